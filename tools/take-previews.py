#!/usr/bin/env python3
"""Takes the main menu's level preview pictures from the real levels.

For each level it runs the desktop program under Xvfb at 1280 x 720 with a new player's settings (--scene NAME and a
script that waits for the level to settle and saves a screenshot), cuts the middle of the view out (leaving the HUD's
lines at the top and bottom aside), scales it down to 160 x 90 and writes content/textures/previews/NAME.png, the
picture the menu's level list shows (the names are the ones in the menu's level list in content/scenes/Main Menu.json).

    python3 tools/take-previews.py                   every level of the menu's list but the Wilds
    python3 tools/take-previews.py "Level 1" level2  only these

The Wilds is left out unless named: tools/wilds/make-wilds-content.py draws its picture. Needs dotnet and xvfb-run;
the program is built first (Debug). The pictures are written byte for byte the same for the same screenshot.
"""
import json
import os
import re
import struct
import subprocess
import sys
import tempfile
import zlib

REPO = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
CONTENT = os.path.join(REPO, "content")
PROGRAM = os.path.join(REPO, "src", "Desktop", "bin", "Debug", "net10.0", "Desktop.dll")
WIDTH, HEIGHT = 1280, 720
# The part of the view that becomes the preview: 16:9, above the hint and health lines, below the info and score.
CROP = (213, 80, 854, 480)
PREVIEW = (160, 90)
SETTLE_SECONDS = 3.5
DRAWN_ELSEWHERE = {"The Wilds"}


def menu_levels():
    """(scene name, preview file name) of every entry of the main menu's level list, in its order."""
    with open(os.path.join(CONTENT, "scenes", "Main Menu.json"), encoding="utf-8") as f:
        text = re.sub(r"^\s*//.*$", "", f.read(), flags=re.M)
    for o in json.loads(text)["objects"]:
        for c in o.get("components", []):
            if c.get("type") == "Qorm_Manager":
                return [(l["LevelName"], l["Preview"]["texture"].split("/")[-1] + ".png") for l in c["fields"]["Levels"]]
    raise SystemExit("The main menu has no level list.")


def read_png(path):
    """Width, height and rows of RGB bytes of an 8-bit RGB or RGBA PNG without interlacing."""
    with open(path, "rb") as f:
        data = f.read()
    pos, idat, width, height, channels = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise SystemExit(f"{path}: only 8-bit RGB or RGBA pictures without interlacing are read")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, previous = [], bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            left = line[i - channels] if i >= channels else 0
            up = previous[i]
            corner = previous[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + left) & 255
            elif kind == 2:
                line[i] = (line[i] + up) & 255
            elif kind == 3:
                line[i] = (line[i] + (left + up) // 2) & 255
            elif kind == 4:
                p = left + up - corner
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
                line[i] = (line[i] + (left if pa <= pb and pa <= pc else up if pb <= pc else corner)) & 255
        rows.append(bytes(line) if channels == 3 else bytes(b for i, b in enumerate(line) if i % 4 != 3))
        previous = line
    return width, height, rows


def shrink(rows, crop, size):
    """The crop box averaged down to the size: each target pixel is the mean of the source pixels it covers."""
    x0, y0, w, h = crop
    tw, th = size
    out = []
    for ty in range(th):
        sy0, sy1 = y0 + ty * h // th, y0 + (ty + 1) * h // th
        line = bytearray()
        for tx in range(tw):
            sx0, sx1 = x0 + tx * w // tw, x0 + (tx + 1) * w // tw
            total, n = [0, 0, 0], 0
            for sy in range(sy0, sy1):
                row = rows[sy]
                for sx in range(sx0, sx1):
                    total[0] += row[3 * sx]
                    total[1] += row[3 * sx + 1]
                    total[2] += row[3 * sx + 2]
                    n += 1
            line += bytes((t + n // 2) // n for t in total)
        out.append(bytes(line))
    return out


def write_png(path, width, rows):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    raw = b"".join(b"\0" + r for r in rows)
    png = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, len(rows), 8, 2, 0, 0, 0))
           + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
    with open(path, "wb") as f:
        f.write(png)


def screenshot(scene, folder):
    """Runs the level under Xvfb and returns the path of its screenshot."""
    shot = os.path.join(folder, "shot.png")
    script = os.path.join(folder, "script.txt")
    with open(script, "w", encoding="utf-8") as f:
        f.write(f"wait {SETTLE_SECONDS}\nscreenshot {shot}\nquit\n")
    env = dict(os.environ)
    for var, sub in (("XDG_CONFIG_HOME", "config"), ("XDG_DATA_HOME", "data"), ("XDG_RUNTIME_DIR", "runtime")):
        env[var] = os.path.join(folder, sub)
        os.makedirs(env[var], mode=0o700, exist_ok=True)
    run = subprocess.run(["xvfb-run", "-a", "-s", f"-screen 0 {WIDTH}x{HEIGHT}x24", "dotnet", PROGRAM, "--scene", scene,
                          "--window", f"{WIDTH}x{HEIGHT}", "--script", script],
                         env=env, capture_output=True, text=True, timeout=180)
    if run.returncode != 0 or not os.path.exists(shot) or f"Started in scene '{scene}'" not in run.stdout:
        raise SystemExit(f"{scene}: the program did not show the level (exit {run.returncode})\n{run.stdout}\n{run.stderr}")
    return shot


def main():
    levels = menu_levels()
    names = sys.argv[1:]
    known = {name for name, _ in levels}
    for name in names:
        if name not in known:
            raise SystemExit(f"'{name}' is not in the menu's level list: {', '.join(sorted(known))}")
    chosen = [(n, p) for n, p in levels if (n in names if names else n not in DRAWN_ELSEWHERE)]
    subprocess.run(["dotnet", "build", "-m:2", "-v", "q", os.path.join(REPO, "src", "Desktop")], check=True)
    for scene, picture in chosen:
        with tempfile.TemporaryDirectory(prefix="preview-") as folder:
            width, height, rows = read_png(screenshot(scene, folder))
            if (width, height) != (WIDTH, HEIGHT):
                raise SystemExit(f"{scene}: the screenshot is {width} x {height}, not {WIDTH} x {HEIGHT}")
            out = os.path.join(CONTENT, "textures", "previews", picture)
            write_png(out, PREVIEW[0], shrink(rows, CROP, PREVIEW))
            print(f"{scene}: {os.path.relpath(out, REPO)}")


if __name__ == "__main__":
    main()
