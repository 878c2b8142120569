#!/usr/bin/env python3
"""Writes the sample game's sounds (mono 16-bit WAV, 22050 Hz) into
content/package/sound/, beside the banks that name them: two interface
clicks, a chime and a three-second ambience that loops without a seam. Deterministic: the same
script always writes the same bytes. Run from anywhere: python3 make_sounds.py"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "package", "sound")


def write(name, samples):
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32000)) for s in samples))


def click(seconds, tone, seed):
    rng = random.Random(seed)
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        env = math.exp(-t * 90)
        out.append(env * (0.55 * math.sin(2 * math.pi * tone * t) + 0.35 * (rng.random() * 2 - 1)))
    return out


def chime(seconds):
    n = int(seconds * RATE)
    partials = [(880.0, 1.0, 3.0), (1320.0, 0.5, 4.0), (1760.0, 0.3, 5.5), (2640.0, 0.15, 7.0)]
    out = []
    for i in range(n):
        t = i / RATE
        attack = min(1.0, t / 0.005)
        out.append(0.5 * attack * sum(a * math.exp(-t * d) * math.sin(2 * math.pi * f * t) for f, a, d in partials))
    return out


def ambience(seconds):
    # Whole cycles of every tone in the loop's length, and noise that fades across the seam.
    n = int(seconds * RATE)
    rng = random.Random(7)
    noise = [rng.random() * 2 - 1 for _ in range(n)]
    smooth, level = [], 0.0
    for _ in range(2):
        for x in noise:
            level += 0.02 * (x - level)
            smooth.append(level)
    smooth = smooth[n:]
    out = []
    for i in range(n):
        t = i / RATE
        hum = 0.18 * math.sin(2 * math.pi * 55 * t) + 0.1 * math.sin(2 * math.pi * 110 * t)
        swell = 0.6 + 0.4 * math.sin(2 * math.pi * t / seconds)
        out.append(hum * swell + 1.6 * smooth[i])
    return out


def main():
    os.makedirs(OUT, exist_ok=True)
    write("click1.wav", click(0.06, 1800, 1))
    write("click2.wav", click(0.06, 2200, 2))
    write("chime.wav", chime(1.2))
    write("ambience.wav", ambience(3.0))


if __name__ == "__main__":
    main()
