#!/usr/bin/env python3
"""Draws the chat emote atlas "chatface": chatface.png, its atlas description
chatface.atlas.json and the atlas template chatface_atlas.json.

Static emotes are "01" to "30" (32 x 32 faces); animated emotes "31" to "36"
have the frames "31_01" to "31_04" (a chat key of that form animates); "40" is
a tall 48 x 64 emote; "line_common_white" is the strike line of inserts.
Run it from anywhere: python3 content/ui/atlas/make_chatface.py
"""
import json
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
WIDTH, HEIGHT = 512, 256
CELL = 32

pixels = bytearray(WIDTH * HEIGHT * 4)


def put(x, y, c):
    if 0 <= x < WIDTH and 0 <= y < HEIGHT:
        i = (y * WIDTH + x) * 4
        pixels[i:i + 4] = bytes(c)


def disc(cx, cy, r, c, ox, oy, w, h):
    for y in range(oy, oy + h):
        for x in range(ox, ox + w):
            if (x + 0.5 - cx) ** 2 + (y + 0.5 - cy) ** 2 <= r * r:
                put(x, y, c)


def face(ox, oy, w, h, skin, mood, phase):
    cx, cy = ox + w / 2, oy + h / 2
    r = min(w, h) / 2 - 1
    disc(cx, cy, r, (40, 30, 20, 255), ox, oy, w, h)
    disc(cx, cy, r - 1.5, skin, ox, oy, w, h)
    ink = (40, 30, 20, 255)
    blink = phase == 2
    for ex in (-r * 0.38, r * 0.38):
        if blink or mood == 3:
            for x in range(int(cx + ex - 3), int(cx + ex + 3)):
                put(x, int(cy - r * 0.25), ink)
        else:
            disc(cx + ex, cy - r * 0.25, 2.2, ink, ox, oy, w, h)
    # Mouth: a smile, a frown, an open mouth or a straight line, moving with the phase.
    lift = math.sin(phase * math.pi / 2) * 2
    for k in range(-6, 7):
        x = int(cx + k)
        if mood == 0:
            y = cy + r * 0.35 + (36 - k * k) / 14 - lift
        elif mood == 1:
            y = cy + r * 0.55 - (36 - k * k) / 14
        elif mood == 2:
            y = None
        else:
            y = cy + r * 0.4
        if y is not None:
            put(x, int(y), ink)
            put(x, int(y) + 1, ink)
    if mood == 2:
        disc(cx, cy + r * 0.4, 3 + abs(lift), (150, 30, 30, 255), ox, oy, w, h)


def png(path, w, h, data):
    raw = b"".join(b"\x00" + bytes(data[y * w * 4:(y + 1) * w * 4]) for y in range(h))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def skin_of(n):
    hue = (n * 47) % 360
    c = [0, 0, 0]
    for i, shift in enumerate((0, 120, 240)):
        c[i] = int(200 + 55 * math.cos(math.radians(hue - shift)))
    return (min(c[0], 255), min(c[1], 255), max(min(c[2], 255), 60), 255)


sprites = []
slot = 0


def place(name, w, h, skin, mood, phase):
    global slot
    per_row = WIDTH // CELL
    ox, oy = (slot % per_row) * CELL, (slot // per_row) * CELL
    slot += (w + CELL - 1) // CELL
    face(ox, oy, w, h, skin, mood, phase)
    sprites.append({"name": name, "rect": [ox, oy, w, h]})


for n in range(1, 31):
    place(f"{n:02d}", CELL, CELL, skin_of(n), n % 4, 0)
for n in range(31, 37):
    for frame in range(1, 5):
        place(f"{n}_{frame:02d}", CELL, CELL, skin_of(n), n % 3, frame - 1)

# The tall emote takes two rows at the start of the free space.
slot = ((slot + WIDTH // CELL - 1) // (WIDTH // CELL)) * (WIDTH // CELL)
tall_x, tall_y = 0, (slot // (WIDTH // CELL)) * CELL
face(tall_x, tall_y, 48, 64, (255, 210, 90, 255), 2, 0)
sprites.append({"name": "40", "rect": [tall_x, tall_y, 48, 64]})
line_x = 64
for y in range(tall_y, tall_y + 2):
    for x in range(line_x, line_x + 8):
        put(x, y, (255, 255, 255, 255))
sprites.append({"name": "line_common_white", "rect": [line_x, tall_y, 8, 2]})

png(os.path.join(HERE, "chatface.png"), WIDTH, HEIGHT, pixels)
with open(os.path.join(HERE, "chatface.atlas.json"), "w") as f:
    json.dump({"texture": "chatface.png", "sprites": sprites}, f, indent=1)
    f.write("\n")
template = {
    "name": "chatface_atlas",
    "components": [{"type": "AtlasInfos", "spts": [f"ui/atlas/chatface.atlas.json#{s['name']}" for s in sprites]}],
}
with open(os.path.join(HERE, "chatface_atlas.json"), "w") as f:
    json.dump(template, f, indent=1)
    f.write("\n")
print(f"chatface: {len(sprites)} sprites")
