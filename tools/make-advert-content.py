#!/usr/bin/env python3
"""Writes the house adverts of content/adverts/: one JSON file each and its picture, drawn here in plain Python
(a sky gradient, hills, a sun, trees, a tower, a banner strip) and saved as 8-bit RGB PNG files.

The files are committed; run this again after changing an advert here:  python3 tools/make-advert-content.py
"""
import json
import math
import os
import struct
import zlib

FOLDER = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "adverts")
URL = "https://example.com/first-person-action"


class Picture:
    def __init__(self, width, height):
        self.w, self.h = width, height
        self.px = bytearray(width * height * 3)

    def set(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            i = (y * self.w + x) * 3
            self.px[i:i + 3] = bytes(c)

    def gradient(self, top, bottom, y0=0, y1=None):
        y1 = self.h if y1 is None else y1
        for y in range(y0, y1):
            t = (y - y0) / max(1, y1 - y0 - 1)
            c = [round(a + (b - a) * t) for a, b in zip(top, bottom)]
            for x in range(self.w):
                self.set(x, y, c)

    def rect(self, x0, y0, x1, y1, c):
        for y in range(max(0, y0), min(self.h, y1)):
            for x in range(max(0, x0), min(self.w, x1)):
                self.set(x, y, c)

    def disc(self, cx, cy, r, c):
        for y in range(int(cy - r), int(cy + r) + 1):
            for x in range(int(cx - r), int(cx + r) + 1):
                if (x - cx) ** 2 + (y - cy) ** 2 <= r * r:
                    self.set(x, y, c)

    def hills(self, base, amplitude, wavelength, phase, c):
        """Fills everything below a wavy line."""
        for x in range(self.w):
            top = int(base - amplitude * math.sin(x / wavelength * 2 * math.pi + phase))
            for y in range(max(0, top), self.h):
                self.set(x, y, c)

    def tree(self, x, ground, size, trunk, leaves):
        self.rect(x - size // 10, ground - size // 3, x + size // 10 + 1, ground, trunk)
        for row in range(size):
            half = int((row / size) * size * 0.35)
            self.rect(x - half, ground - size // 3 - size + row, x + half + 1, ground - size // 3 - size + row + 1, leaves)

    def save(self, path):
        raw = b"".join(b"\0" + bytes(self.px[y * self.w * 3:(y + 1) * self.w * 3]) for y in range(self.h))

        def chunk(kind, body):
            return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

        data = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
        with open(path, "wb") as f:
            f.write(data)


def wilds(w, h):
    p = Picture(w, h)
    s = w / 800
    p.gradient((90, 140, 219), (214, 228, 240), 0, int(h * 0.7))
    p.disc(w * 0.8, h * 0.22, 38 * s, (255, 226, 140))
    p.hills(h * 0.62, 30 * s, 330 * s, 0.6, (92, 122, 84))
    p.hills(h * 0.74, 22 * s, 210 * s, 2.1, (70, 104, 58))
    p.rect(0, int(h * 0.88), w, h, (58, 86, 46))
    for i, x in enumerate(range(int(40 * s), w, int(95 * s))):
        p.tree(x + int((i * 37) % 30 * s), int(h * (0.86 + (i % 3) * 0.04)), int((60 + (i * 23) % 40) * s), (92, 64, 40), (40, 84, 44))
    return p


def roof(w, h):
    p = Picture(w, h)
    s = w / 800
    p.gradient((40, 36, 70), (230, 140, 96), 0, h)
    p.disc(w * 0.24, h * 0.62, 60 * s, (255, 200, 120))
    for i, x in enumerate(range(0, w, int(70 * s))):
        top = int(h * (0.55 + ((i * 41) % 7) / 30))
        p.rect(x, top, x + int(62 * s), h, (58 + i % 3 * 6, 46, 62))
        for wy in range(top + int(12 * s), h - int(10 * s), int(26 * s)):
            p.rect(x + int(14 * s), wy, x + int(26 * s), wy + int(12 * s), (255, 216, 76) if (wy + i) % 3 else (80, 66, 90))
    p.rect(int(w * 0.62), int(h * 0.18), int(w * 0.68), h, (90, 70, 80))
    p.rect(int(w * 0.6), int(h * 0.14), int(w * 0.7), int(h * 0.2), (120, 90, 96))
    return p


def banner(w, h):
    p = wilds(w, h)
    p.rect(int(w * 0.44), int(h * 0.30), int(w * 0.56), int(h * 0.88), (110, 96, 84))
    p.rect(int(w * 0.41), int(h * 0.22), int(w * 0.59), int(h * 0.32), (140, 122, 104))
    return p


ADVERTS = [
    # file name, JSON fields, picture maker, picture size
    ("the-wilds", {"title": "The Wilds are waiting",
                   "text": "Open country with deer, boars, goats and soldiers, kept alive around you. Pick it from the level list.",
                   "url": URL}, wilds, (800, 400)),
    ("the-roof", {"title": "Ten levels up to the roof",
                  "text": "From the quiet yard to the windy roof: play the whole chain again and beat your score."}, roof, (800, 400)),
    ("banner-wilds", {"placement": "Banner", "title": "Play The Wilds", "text": "Open country, never the same twice.",
                      "url": URL}, banner, (200, 100)),
]


def main():
    os.makedirs(FOLDER, exist_ok=True)
    for name, fields, draw, (w, h) in ADVERTS:
        draw(w, h).save(os.path.join(FOLDER, name + ".png"))
        data = {**fields, "picture": name + ".png"}
        with open(os.path.join(FOLDER, name + ".json"), "w", encoding="utf-8") as f:
            f.write("// A house advert. Written by tools/make-advert-content.py.\n")
            f.write(json.dumps(data, indent=1, ensure_ascii=False) + "\n")


if __name__ == "__main__":
    main()
