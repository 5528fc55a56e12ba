#!/usr/bin/env python3
"""Writes the surface textures of content/textures/materials: for each material a colour texture NAME.png and a
normal map NAME_n.png (tangent space: red along the texture's u, green along v, blue out of the surface), both
128 x 128 and tiling without seams. Each is drawn from a height field (mortar and grooves low, noise on top), and
the normal map is that field's slope. Fixed seeds give the same files on every run; only Python's standard library
is used. The game only reads the PNG files; run this again to change them:  python3 tools/make-material-textures.py
"""
import math
import os
import struct
import zlib

SIZE = 128
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "textures", "materials")


def lattice(seed, x, y):
    h = (x * 374761393 + y * 668265263 + seed * 2147483647) & 0xFFFFFFFF
    h = ((h ^ (h >> 13)) * 1274126177) & 0xFFFFFFFF
    return ((h ^ (h >> 16)) & 0xFFFF) / 65535.0


def noise(seed, x, y, cells):
    """Smooth value noise that wraps every SIZE pixels, with the given number of cells across."""
    fx, fy = x * cells / SIZE, y * cells / SIZE
    x0, y0 = int(math.floor(fx)), int(math.floor(fy))
    tx, ty = fx - x0, fy - y0
    tx, ty = tx * tx * (3 - 2 * tx), ty * ty * (3 - 2 * ty)
    a = lattice(seed, x0 % cells, y0 % cells)
    b = lattice(seed, (x0 + 1) % cells, y0 % cells)
    c = lattice(seed, x0 % cells, (y0 + 1) % cells)
    d = lattice(seed, (x0 + 1) % cells, (y0 + 1) % cells)
    return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty


def fractal(seed, x, y):
    return 0.5 * noise(seed, x, y, 8) + 0.3 * noise(seed + 1, x, y, 16) + 0.2 * noise(seed + 2, x, y, 32)


def groove(d, width):
    """0 in a groove of the given half width around distance d = 0, rising smoothly to 1 outside it."""
    t = min(abs(d) / width, 1.0)
    return t * t * (3 - 2 * t)


def brick(x, y):
    rows, cols = 8, 4
    h = SIZE / rows
    row = int(y // h)
    w = SIZE / cols
    off = (w / 2) if row % 2 else 0
    dy = min(y % h, h - y % h)
    dx = min((x + off) % w, w - (x + off) % w)
    shape = min(groove(dy, 1.6), groove(dx, 1.6))
    cell = lattice(7, int((x + off) // w) % cols, row)
    tone = 0.85 + 0.3 * cell
    grain = fractal(11, x, y)
    height = shape * (0.75 + 0.25 * grain)
    mortar = (0.62, 0.6, 0.56)
    face = tuple(c * tone * (0.85 + 0.3 * grain) for c in (0.6, 0.3, 0.22))
    return height, mix(mortar, face, shape)


def plaster(x, y):
    grain = fractal(21, x, y)
    fine = noise(24, x, y, 64)
    height = 0.6 * grain + 0.4 * fine
    tone = 0.88 + 0.2 * grain
    return height, tuple(c * tone for c in (0.78, 0.75, 0.7))


def tiles(x, y):
    n = 4
    w = SIZE / n
    dx = min(x % w, w - x % w)
    dy = min(y % w, w - y % w)
    shape = min(groove(dx, 1.4), groove(dy, 1.4))
    cell = lattice(31, int(x // w), int(y // w))
    grain = fractal(33, x, y)
    height = shape * (0.85 + 0.15 * grain)
    grout = (0.35, 0.34, 0.32)
    face = tuple(c * (0.9 + 0.15 * cell) * (0.92 + 0.16 * grain) for c in (0.62, 0.6, 0.56))
    return height, mix(grout, face, shape)


def planks(x, y):
    n = 4
    w = SIZE / n
    plank = int(y // w)
    dy = min(y % w, w - y % w)
    end = (x + lattice(41, plank, 0) * SIZE) % SIZE
    dx = min(end, SIZE - end)
    shape = min(groove(dy, 1.2), groove(dx, 1.2))
    rings = 0.5 + 0.5 * math.sin((y % w) * 0.9 + 6 * noise(43, x, y, 4) + plank)
    grain = noise(44, x, y, 32)
    height = shape * (0.8 + 0.12 * rings + 0.08 * grain)
    tone = 0.8 + 0.25 * lattice(45, plank, 1)
    wood = tuple(c * tone * (0.8 + 0.25 * rings) for c in (0.55, 0.38, 0.22))
    return height, mix((0.2, 0.14, 0.08), wood, shape)


def metal(x, y):
    n = 2
    w = SIZE / n
    dx = min(x % w, w - x % w)
    dy = min(y % w, w - y % w)
    shape = min(groove(dx, 1.2), groove(dy, 1.2))
    # A rivet near each plate corner.
    rivet = 0.0
    for cx in (6, w - 6):
        for cy in (6, w - 6):
            d = math.hypot(x % w - cx, y % w - cy)
            rivet = max(rivet, max(0.0, 1 - d / 2.6))
    scratches = noise(51, x, y, 32) * 0.5 + noise(52, x * 4 % SIZE, y, 16) * 0.5
    height = shape * (0.8 + 0.05 * scratches) + 0.35 * math.sqrt(rivet)
    tone = 0.85 + 0.2 * scratches
    return height, tuple(c * tone for c in (0.5, 0.52, 0.55))


def mix(a, b, t):
    return tuple(p + (q - p) * t for p, q in zip(a, b))


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(pixels[y * SIZE * 3:(y + 1) * SIZE * 3]) for y in range(SIZE))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def write(name, surface, depth):
    """The colour and normal map of a surface; depth is how far its height field's 0..1 reaches, in pixels."""
    heights = [0.0] * (SIZE * SIZE)
    colour = bytearray(SIZE * SIZE * 3)
    for y in range(SIZE):
        for x in range(SIZE):
            h, c = surface(x, y)
            heights[y * SIZE + x] = h
            for k in range(3):
                colour[(y * SIZE + x) * 3 + k] = max(0, min(255, round(c[k] * 255)))
    normals = bytearray(SIZE * SIZE * 3)
    for y in range(SIZE):
        for x in range(SIZE):
            du = (heights[y * SIZE + (x + 1) % SIZE] - heights[y * SIZE + (x - 1) % SIZE]) * 0.5 * depth
            dv = (heights[((y + 1) % SIZE) * SIZE + x] - heights[((y - 1) % SIZE) * SIZE + x]) * 0.5 * depth
            n = (-du, -dv, 1.0)
            length = math.sqrt(sum(c * c for c in n))
            for k in range(3):
                normals[(y * SIZE + x) * 3 + k] = round((n[k] / length * 0.5 + 0.5) * 255)
    png(os.path.join(OUT, name + ".png"), colour)
    png(os.path.join(OUT, name + "_n.png"), normals)


def main():
    os.makedirs(OUT, exist_ok=True)
    write("brick", brick, 3.0)
    write("plaster", plaster, 1.2)
    write("tiles", tiles, 2.5)
    write("planks", planks, 2.5)
    write("metal", metal, 2.0)


if __name__ == "__main__":
    main()
