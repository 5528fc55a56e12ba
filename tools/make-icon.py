#!/usr/bin/env python3
"""Draws the game's icon, packaging/linux/first-person-action.png (256 x 256): a sight's ring and cross in the menu's
warm yellow with a red centre, on its dark blue rounded square. Standard library only:  python3 tools/make-icon.py
"""
import math
import os
import struct
import zlib

SIZE = 256
BACK = (0x14, 0x1C, 0x28)
SIGHT = (0xFF, 0xE9, 0xA8)
DOT = (0xFF, 0x8A, 0x7A)


def coverage(inside, x, y, samples=4):
    """The share of the pixel's sub-samples that fall inside the shape (smooth edges)."""
    hits = 0
    for i in range(samples):
        for j in range(samples):
            if inside(x + (i + 0.5) / samples, y + (j + 0.5) / samples):
                hits += 1
    return hits / (samples * samples)


def rounded_square(px, py, margin=8, radius=40):
    lo, hi = margin, SIZE - margin
    cx = min(max(px, lo + radius), hi - radius)
    cy = min(max(py, lo + radius), hi - radius)
    return lo <= px <= hi and lo <= py <= hi and (px - cx) ** 2 + (py - cy) ** 2 <= radius ** 2


def sight(px, py):
    d = math.hypot(px - 128, py - 128)
    ring = 69 <= d <= 83
    arm = (abs(px - 128) <= 6 and (28 <= py <= 92 or 164 <= py <= 228)) or \
          (abs(py - 128) <= 6 and (28 <= px <= 92 or 164 <= px <= 228))
    return ring or arm


def dot(px, py):
    return math.hypot(px - 128, py - 128) <= 12


def pixel(x, y):
    alpha = coverage(rounded_square, x, y)
    if alpha == 0:
        return (0, 0, 0, 0)
    colour = BACK
    for shape, ink in ((sight, SIGHT), (dot, DOT)):
        share = coverage(shape, x, y)
        colour = tuple(round(c + (k - c) * share) for c, k in zip(colour, ink))
    return colour + (round(255 * alpha),)


def png(rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in rows)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def main():
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
    rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    with open(os.path.join(root, "packaging", "linux", "first-person-action.png"), "wb") as f:
        f.write(png(rows))


if __name__ == "__main__":
    main()
