#!/usr/bin/env python3
"""Draws the block map's tile texture for the sample game: tiles.png, 128 x 128, cut into quarters the way
the block view's mesh reads them (u across, v up; ground, wall / water, safety area / hiding place, other),
each tile with a darker rim so the cells read as a grid. Run it from anywhere: python3 content/maps/make_tiles.py
"""
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
TILE = 32
SIZE = TILE * 4
# (column, row from the top, colour) by block type; the colours the sample game's legend shows.
TILES = [
    (0, 0, (70, 104, 62)),     # 0 ground
    (1, 0, (46, 42, 50)),      # 1 wall
    (0, 1, (52, 92, 150)),     # 2 water
    (1, 1, (112, 190, 110)),   # 3 safety area
    (0, 2, (150, 110, 70)),    # 4 hiding place
    (1, 2, (30, 30, 30)),      # other types
]

pixels = bytearray(SIZE * SIZE * 4)
for column, row, (r, g, b) in TILES:
    for y in range(TILE):
        for x in range(TILE):
            rim = x < 1 or y < 1 or x >= TILE - 1 or y >= TILE - 1
            i = ((row * TILE + y) * SIZE + column * TILE + x) * 4
            k = 0.85 if rim else 1.0
            pixels[i:i + 4] = bytes((int(r * k), int(g * k), int(b * k), 255))


def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)


raw = b"".join(b"\x00" + bytes(pixels[y * SIZE * 4:(y + 1) * SIZE * 4]) for y in range(SIZE))
png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)) \
    + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
with open(os.path.join(HERE, "tiles.png"), "wb") as f:
    f.write(png)
print("tiles.png: %d bytes" % len(png))
