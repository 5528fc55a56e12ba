"""For each scripted shot in a walk-through log, the loudest 10 ms of the recording in the 0.3 s after it.

Arguments: the game log (with "Script started at UTC-TIME" and "Script T s: STEP" lines), a file holding the
recording's start as UTC seconds, and the raw recording (s16le, 48 kHz, stereo). Exit code 1 when a shot is not
heard (its loudest 10 ms is not 10 times the quiet of the script's first second, before anything moves).
"""
import datetime
import math
import re
import struct
import sys

log_path, start_path, raw_path = sys.argv[1:4]
rate = 48000
log = open(log_path, encoding="utf-8").read()
started = re.search(r"Script started at (\S+)", log)
if not started:
    sys.exit("no 'Script started at' line in the log")
text = started.group(1).rstrip("Z").replace("T", " ")
script_start = datetime.datetime.fromisoformat(text).replace(tzinfo=datetime.timezone.utc).timestamp()
record_start = float(open(start_path).read().strip())
data = open(raw_path, "rb").read()
frames = len(data) // 4
left = struct.unpack("<%dh" % (frames * 2), data[: frames * 4])[0::2]

def peak_rms(t0, t1):
    a, b = max(0, int(t0 * rate)), min(frames, int(t1 * rate))
    best = 0.0
    win = rate // 100
    for i in range(a, max(a + 1, b - win), win // 2):
        chunk = left[i : i + win]
        if chunk:
            best = max(best, math.sqrt(sum(x * x for x in chunk) / len(chunk)) / 32768.0)
    return best

def onset(t0, t1, level):
    """Seconds after t0 of the first 5 ms window louder than level and twice as loud as the one before (so the tail
    of an earlier sound does not count), or None."""
    win = rate // 200
    before = None
    for i in range(max(0, int(t0 * rate)), min(frames, int(t1 * rate)) - win, win):
        chunk = left[i : i + win]
        rms = math.sqrt(sum(x * x for x in chunk) / len(chunk)) / 32768.0
        if before is not None and rms > level and rms > 2 * before:
            return i / rate - t0
        before = rms
    return None

weapon = "Pistol"
names = {"One": "Pistol", "Two": "Silenced Pistol", "Three": "Automatic Rifle", "Four": "Scoped Rifle", "Five": "Knife"}
shots = []
for m in re.finditer(r"Script ([0-9.]+) s: (press|hold) (\S+)", log):
    t, key = float(m.group(1)), m.group(3)
    if key in names:
        weapon = names[key]
    elif key == "LeftControl":
        shots.append((t, weapon))
if not shots:
    sys.exit("no shots in the log")
offset = script_start - record_start
quiet = peak_rms(offset + 0.2, offset + 1.2)
print(f"quiet of the first second: {quiet:.5f} RMS")
failed = False
for t, w in shots:
    at = offset + t
    level = peak_rms(at, at + 0.3)
    heard = level > max(10 * quiet, 0.001)
    failed |= not heard
    start = onset(at - 0.05, at + 0.3, level * 0.3)
    if start is None:
        # A sound that swells slowly (the knife's whoosh): the first window past the level.
        start = next((k * 0.005 for k in range(70) if peak_rms(at - 0.05 + k * 0.005, at - 0.04 + k * 0.005) > level * 0.3), None)
    late = f"starts {1000 * (start - 0.05):+.0f} ms from the step" if start is not None else "no onset"
    print(f"{w:16} shot at {t:7.3f} s: loudest 10 ms {level:.4f} RMS, {late} ({'heard' if heard else 'NOT HEARD'})")
sys.exit(1 if failed else 0)
