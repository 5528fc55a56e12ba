#!/usr/bin/env python3
"""Makes the textures of the last levels' pieces: wet dock planks (content/textures/docks/planks.png) and the
tower's stone blocks (content/textures/tower/stone.png). A fixed seed gives the same files on every run; the game
only reads the PNG files. Run from the repository root."""
import os
import random
import struct
import zlib


def write_png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(pixel(x, y))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))


def clamp(v):
    return max(0, min(255, int(v)))


def planks():
    # Four planks across, each its own shade, with grain along the plank and a dark gap between planks.
    rng = random.Random(8)
    size = 64
    shades = [rng.uniform(0.8, 1.15) for _ in range(4)]
    grain = [[rng.uniform(-1, 1) for _ in range(size)] for _ in range(size)]

    def colour(x, y):
        plank = x // 16
        if x % 16 == 0:
            return (28, 22, 18, 255)
        g = (grain[x][y] + grain[x][(y + 1) % size] + grain[x][(y + 2) % size]) / 3.0
        s = shades[plank] * (1.0 + 0.12 * g)
        return (clamp(92 * s), clamp(70 * s), clamp(52 * s), 255)

    write_png(os.path.join("content", "textures", "docks", "planks.png"), size, size, colour)


def stone():
    # Two courses of blocks, the upper one offset by half a block, with mortar lines and speckles.
    rng = random.Random(9)
    size = 64
    shade = {(r, c): rng.uniform(0.85, 1.1) for r in range(2) for c in range(3)}

    def colour(x, y):
        row = y // 32
        col = ((x + (16 if row else 0)) % size) // 32
        if y % 32 == 0 or (x + (16 if row else 0)) % 32 == 0:
            return (70, 68, 64, 255)
        s = shade[(row, col)] * rng.uniform(0.93, 1.07)
        return (clamp(150 * s), clamp(144 * s), clamp(132 * s), 255)

    write_png(os.path.join("content", "textures", "tower", "stone.png"), size, size, colour)


planks()
stone()
