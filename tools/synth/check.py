#!/usr/bin/env python3
"""Measures the rendered files against sounds.json and fails on any fault.

Run from the repository root after synth.py:  python3 tools/synth/check.py
"""
import json
import math
import os
import sys
import wave
from array import array

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
OUT_DIR = os.path.join(ROOT, "assets", "Audio")
SR = 22050


def read(path):
    with wave.open(path, "rb") as w:
        fmt = (w.getnchannels(), w.getsampwidth(), w.getframerate())
        data = array("h", w.readframes(w.getnframes()))
    if sys.byteorder != "little":
        data.byteswap()
    return fmt, [x / 32768.0 for x in data]


def db(x):
    return 20 * math.log10(x) if x > 0 else -999.0


def main():
    with open(os.path.join(HERE, "sounds.json"), encoding="utf-8") as f:
        sounds = json.load(f)["sounds"]
    faults = []
    print("%-26s %8s %8s %7s %7s %8s %7s %7s %8s %8s"
          % ("file", "seconds", "stated", "peak", "rms", "dc", "first", "last", "seam", "edge"))
    for name, s in sorted(sounds.items(), key=lambda kv: kv[1]["file"]):
        fmt, x = read(os.path.join(OUT_DIR, s["file"]))
        n = len(x)
        peak = max(abs(v) for v in x)
        rms = math.sqrt(sum(v * v for v in x) / n)
        dc = sum(x) / n
        seam = abs(x[0] - x[-1])
        # Loudness of the 50 ms either side of the seam relative to the whole file.
        k = int(0.05 * SR)
        edge = math.sqrt(sum(v * v for v in x[:k] + x[-k:]) / (2 * k))
        print("%-26s %8.4f %8.4f %7.2f %7.2f %8.5f %7.4f %7.4f %8.5f %8.2f"
              % (s["file"], n / SR, s["length"], db(peak), db(rms), dc, x[0], x[-1], seam, db(edge) - db(rms)))
        if fmt != (1, 2, SR):
            faults.append("%s: format %r" % (s["file"], fmt))
        if n != round(s["length"] * SR):
            faults.append("%s: %d samples, stated %g s" % (s["file"], n, s["length"]))
        if db(peak) > -1.0:
            faults.append("%s: peak %.2f dBFS" % (s["file"], db(peak)))
        if abs(db(peak) - s["peak_db"]) > 0.1:
            faults.append("%s: peak %.2f dBFS, wanted %g" % (s["file"], db(peak), s["peak_db"]))
        if abs(dc) > 1e-3:
            faults.append("%s: DC offset %.5f" % (s["file"], dc))
        if abs(x[0]) > 0.01 or abs(x[-1]) > 0.01:
            faults.append("%s: ends at %.4f / %.4f" % (s["file"], x[0], x[-1]))
        if s.get("loop"):
            if n < 60 * SR:
                faults.append("%s: loop shorter than a minute" % s["file"])
            # Each half-minute of a loop must carry music: a silent stretch means a part went missing.
            for a in range(0, n - SR, 8 * SR):
                seg = x[a:a + 8 * SR]
                if db(math.sqrt(sum(v * v for v in seg) / len(seg))) < db(rms) - 10:
                    faults.append("%s: quiet stretch at %d s" % (s["file"], a // SR))
    for f in faults:
        print("FAULT", f)
    return 1 if faults else 0


if __name__ == "__main__":
    sys.exit(main())
