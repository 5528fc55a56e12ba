#!/usr/bin/env python3
"""Makes the level objects' textures and sounds: four water frames with matching normal maps (PNG) and the door,
teleporter, hum, hit and shot sounds (WAV, with sox). Run from the repository root."""
import math
import os
import struct
import subprocess
import zlib

TEXTURES = os.path.join("content", "textures", "level")
SOUNDS = os.path.join("content", "sounds", "level")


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
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))


def ripple(x, y, phase):
    return math.sin((x + y * 0.5) * 0.35 + phase) * 0.5 + math.sin((x * 0.6 - y) * 0.27 - phase * 2.0) * 0.5


def textures():
    os.makedirs(TEXTURES, exist_ok=True)
    size = 64
    for frame in range(4):
        phase = frame * math.pi / 2.0
        def colour(x, y):
            r = ripple(x, y, phase)
            return (int(30 + 25 * r), int(100 + 40 * r), int(180 + 50 * r), 255)
        def normal(x, y):
            dx = ripple(x + 1, y, phase) - ripple(x - 1, y, phase)
            dy = ripple(x, y + 1, phase) - ripple(x, y - 1, phase)
            n = (-dx, -dy, 2.0)
            length = math.sqrt(sum(c * c for c in n))
            return tuple(int((c / length * 0.5 + 0.5) * 255) for c in n) + (255,)
        write_png(os.path.join(TEXTURES, f"water{frame}.png"), size, size, colour)
        write_png(os.path.join(TEXTURES, f"water{frame}_n.png"), size, size, normal)
    write_png(os.path.join(TEXTURES, "door.png"), 16, 16, lambda x, y: (150, 110, 70, 255) if (x // 4 + y // 4) % 2 else (120, 85, 55, 255))
    write_png(os.path.join(TEXTURES, "pad.png"), 16, 16, lambda x, y: (90, 200, 255, 255) if 3 < x < 12 and 3 < y < 12 else (40, 60, 120, 255))


def sounds():
    os.makedirs(SOUNDS, exist_ok=True)
    recipes = {
        "door.wav": ["synth", "0.9", "brownnoise", "fade", "q", "0.05", "0.9", "0.3", "lowpass", "600", "vol", "0.6"],
        "teleport.wav": ["synth", "0.8", "sine", "300-1400", "fade", "q", "0.02", "0.8", "0.3", "vol", "0.5"],
        "hum.wav": ["synth", "3.0", "sine", "110", "sine", "165", "tremolo", "4", "40", "vol", "0.4"],
        "hit.wav": ["synth", "0.25", "square", "180-60", "fade", "q", "0.0", "0.25", "0.2", "vol", "0.5"],
        "shot.wav": ["synth", "0.3", "whitenoise", "fade", "q", "0.0", "0.3", "0.28", "lowpass", "2500", "vol", "0.6"],
        "chime.wav": ["synth", "0.6", "pluck", "880", "fade", "q", "0.0", "0.6", "0.5", "vol", "0.5"],
    }
    for name, effect in recipes.items():
        subprocess.run(["sox", "-n", "-r", "44100", "-c", "1", "-b", "16", os.path.join(SOUNDS, name)] + effect, check=True)


if __name__ == "__main__":
    textures()
    sounds()
