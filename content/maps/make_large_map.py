#!/usr/bin/env python3
"""Writes the sample 1024 x 1024 block map (sample_large.txt) and its placed objects.

The map is built from a fixed seed, so running it again gives the same files:
walls in rows of rooms with doorways, scattered rocks, two rivers of blue
ground with fords, green safety areas around the spawn point and the towns,
and patches of hiding places. Usage: python3 content/maps/make_large_map.py
"""
import json
import os
import random

W = H = 1024
WHITE, RED, BLUE, GREEN, GREP = 0, 1, 2, 3, 4

rng = random.Random(20261225)
cells = bytearray(b"0" * (W * H))


def put(x, y, t):
    if 0 <= x < W and 0 <= y < H:
        cells[x + y * W] = ord("0") + t


def rect(x0, y0, x1, y1, t):
    for y in range(max(0, y0), min(H, y1)):
        row = y * W
        cells[row + max(0, x0):row + min(W, x1)] = bytes([ord("0") + t]) * (min(W, x1) - max(0, x0))


# The border.
rect(0, 0, W, 2, RED)
rect(0, H - 2, W, H, RED)
rect(0, 0, 2, H, RED)
rect(W - 2, 0, W, H, RED)

# Rooms: a grid of walls every 64 cells with a doorway of 6 cells in each wall piece.
for k in range(64, W, 64):
    rect(k, 0, k + 2, H, RED)
    rect(0, k, W, k + 2, RED)
for k in range(64, W, 64):
    for m in range(0, W, 64):
        d = m + rng.randrange(8, 50)
        rect(k, d, k + 2, d + 6, WHITE)
        d = m + rng.randrange(8, 50)
        rect(d, k, d + 6, k + 2, WHITE)

# Rocks: short wall pieces scattered inside the rooms.
for _ in range(9000):
    x, y = rng.randrange(4, W - 8), rng.randrange(4, H - 8)
    if rng.random() < 0.5:
        rect(x, y, x + rng.randrange(2, 7), y + 1, RED)
    else:
        rect(x, y, x + 1, y + rng.randrange(2, 7), RED)

# Two rivers of blue ground winding across the map, with white fords.
for river_y in (300, 740):
    y = river_y
    for x in range(2, W - 2):
        y += rng.choice((-1, 0, 0, 1))
        rect(x, y - 3, x + 1, y + 4, BLUE)
        if x % 97 == 0:
            rect(x, y - 3, x + 5, y + 4, WHITE)

# Safety areas around the spawn point and three towns; hiding places in the woods.
for cx, cy in ((32, 32), (352, 352), (672, 160), (864, 864)):
    rect(cx - 12, cy - 12, cx + 12, cy + 12, GREEN)
for _ in range(120):
    x, y = rng.randrange(8, W - 16), rng.randrange(8, H - 16)
    rect(x, y, x + rng.randrange(3, 8), y + rng.randrange(3, 8), GREP)

folder = os.path.dirname(os.path.abspath(__file__))
with open(os.path.join(folder, "sample_large.txt"), "w", encoding="ascii", newline="") as f:
    f.write(f"{W},{H},{cells.decode('ascii')}")


def free_cell():
    while True:
        x, y = rng.randrange(4, W - 4), rng.randrange(4, H - 4)
        if cells[x + y * W] in (ord("0"), ord("3")):
            return x, y


objects = [{"type": 5, "typeId": 0, "x": 32, "y": 32, "yRotation": 180}]
monsters = [102001, 102002, 102003]
for i in range(60):
    x, y = free_cell()
    objects.append({"type": 3, "typeId": monsters[i % 3], "x": x, "y": y, "yRotation": rng.randrange(0, 360, 45)})
for i, npc in enumerate((102101, 102102)):
    x, y = free_cell()
    objects.append({"type": 16, "typeId": npc, "x": x, "y": y, "yRotation": 180})
for i in range(20):
    x, y = free_cell()
    objects.append({"type": 6, "typeId": 102201, "x": x, "y": y, "yRotation": 0})
objects.append({"type": 2, "typeId": 2002, "x": 1000, "y": 1000, "yRotation": 0, "toMapId": 101, "toX": 4, "toY": 4})
with open(os.path.join(folder, "sample_large.objects.json"), "w", encoding="utf-8") as f:
    json.dump(objects, f, ensure_ascii=False, indent=1)
    f.write("\n")
