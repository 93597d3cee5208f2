#!/usr/bin/env python3
"""Renders every sound described in sounds.json into assets/Audio/ as mono 16-bit WAV.

Run from the repository root:  python3 tools/synth/synth.py  [name ...]
Pure standard library; deterministic (every sound seeds its own generator from its name).
"""
import itertools
import json
import math
import os
import random
import re
import sys
import wave
import zlib
from array import array
from concurrent.futures import ProcessPoolExecutor

SR = 22050
TABLE = 8192
MASK = TABLE - 1
# Partials above this are dropped so that high notes do not fold back below Nyquist.
BAND_LIMIT = 9000.0

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
OUT_DIR = os.path.join(ROOT, "assets", "Audio")
DESC = os.path.join(HERE, "sounds.json")

NOTE_RE = re.compile(r"^([A-Ga-g])([#b]?)(-?\d)$")
CHORD_RE = re.compile(r"^([A-G])([#b]?)(maj7|m7|m|7|sus4|sus2|dim)?$")
PITCH_CLASS = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}
CHORD_SHAPES = {
    None: [0, 4, 7], "m": [0, 3, 7], "7": [0, 4, 7, 10], "maj7": [0, 4, 7, 11],
    "m7": [0, 3, 7, 10], "sus4": [0, 5, 7], "sus2": [0, 2, 7], "dim": [0, 3, 6],
}


# ---------------------------------------------------------------- pitch helpers

def note_midi(name):
    m = NOTE_RE.match(name)
    if not m:
        raise ValueError("bad note name %r" % name)
    pc = PITCH_CLASS[m.group(1).upper()] + {"#": 1, "b": -1, "": 0}[m.group(2)]
    return 12 * (int(m.group(3)) + 1) + pc


def midi_freq(midi):
    return 440.0 * 2.0 ** ((midi - 69) / 12.0)


def parse_chord(sym):
    m = CHORD_RE.match(sym)
    if not m:
        raise ValueError("bad chord %r" % sym)
    pc = (PITCH_CLASS[m.group(1)] + {"#": 1, "b": -1, "": 0}[m.group(2)]) % 12
    return pc, CHORD_SHAPES[m.group(3)]


def chord_degree(chord, root_midi, token):
    """Degree 1/3/5/7 of the chord, +7 per octave (8, 10, 12 ...); each trailing '-' drops an octave."""
    drop = len(token) - len(token.rstrip("-"))
    d = int(token.rstrip("-"))
    octave, step = divmod(d - 1, 7)
    if step not in (0, 2, 4, 6):
        raise ValueError("chord degree %r is not 1, 3, 5 or 7" % token)
    shape = chord[1]
    idx = step // 2
    # A triad has no seventh: degree 7 falls back to the octave so templates fit every chord.
    interval = shape[idx] if idx < len(shape) else 12
    return root_midi + interval + 12 * (octave - drop)


# ---------------------------------------------------------------- oscillators

_tables = {}


def wavetable(wave_name, harmonics):
    key = (wave_name, harmonics)
    if key in _tables:
        return _tables[key]
    coeffs = []
    for k in range(1, harmonics + 1):
        if wave_name == "sine":
            a = 1.0 if k == 1 else 0.0
        elif wave_name == "triangle":
            a = 0.0 if k % 2 == 0 else (1.0 if k % 4 == 1 else -1.0) / (k * k)
        elif wave_name == "square":
            a = 0.0 if k % 2 == 0 else 1.0 / k
        elif wave_name == "saw":
            a = 1.0 / k
        else:
            raise ValueError("unknown wave %r" % wave_name)
        # Lanczos sigma softens the truncated series, so there is no Gibbs ringing edge.
        if k > 1 and a:
            x = math.pi * k / (harmonics + 1)
            a *= math.sin(x) / x
        if a:
            coeffs.append((k, a))
    tab = [0.0] * TABLE
    for k, a in coeffs:
        w = 2.0 * math.pi * k / TABLE
        for i in range(TABLE):
            tab[i] += a * math.sin(w * i)
    peak = max(abs(v) for v in tab) or 1.0
    tab = [v / peak for v in tab]
    _tables[key] = tab
    return tab


def sine_table():
    return wavetable("sine", 1)


_noise = None


def noise_table():
    global _noise
    if _noise is None:
        r = random.Random(1234567)
        _noise = [r.uniform(-1.0, 1.0) for _ in range(SR * 2)]
    return _noise


def noise(n, rng):
    tab = noise_table()
    start = rng.randrange(len(tab))
    out = []
    while len(out) < n:
        out.extend(tab[start:start + n - len(out)])
        start = 0
    return out


def pitch_multiplier(inst, n):
    """Per-sample frequency ratio from sweep, pitch curve and vibrato, or None when constant."""
    mult = None
    if "sweep" in inst:
        r0, r1, secs = inst["sweep"]
        m = max(1, int(secs * SR))
        lr0, lr1 = math.log(r0), math.log(r1)
        mult = [math.exp(lr0 + (lr1 - lr0) * min(i, m) / m) for i in range(n)]
    if "pitch_curve" in inst:
        pts = inst["pitch_curve"]
        curve = []
        for i in range(n):
            t = i / SR
            j = 0
            while j < len(pts) - 2 and t > pts[j + 1][0]:
                j += 1
            (t0, v0), (t1, v1) = pts[j], pts[j + 1]
            u = min(1.0, max(0.0, (t - t0) / (t1 - t0))) if t1 > t0 else 1.0
            curve.append(v0 + (v1 - v0) * u)
        mult = curve if mult is None else [a * b for a, b in zip(mult, curve)]
    if "vibrato" in inst:
        rate, depth, delay = inst["vibrato"]
        d0 = int(delay * SR)
        ramp = max(1, int(0.2 * SR))
        w = 2.0 * math.pi * rate / SR
        k = math.log(2.0) / 12.0 * depth
        vib = [1.0 if i < d0 else math.exp(k * min(1.0, (i - d0) / ramp) * math.sin(w * (i - d0)))
               for i in range(n)]
        mult = vib if mult is None else [a * b for a, b in zip(mult, vib)]
    return mult


def phases(freq, n, mult):
    inc = freq * TABLE / SR
    if mult is None:
        return [i * inc for i in range(n)]
    return list(itertools.accumulate((inc * m for m in mult), initial=0.0))[:n]


def lookup(tab, ph):
    return [tab[int(p) & MASK] for p in ph]


def osc_wave(inst, freq, n, mult):
    wname = inst.get("wave", "sine")
    top = freq * (max(mult) if mult else 1.0)
    nh = max(1, min(inst.get("harmonics", 12), int(BAND_LIMIT / top)))
    ph = phases(freq, n, mult)
    out = lookup(wavetable(wname, nh), ph)
    if "morph_to" in inst:
        # Brightness fades from the first wave to the second: a cheap plucked-string decay.
        soft = lookup(wavetable(inst["morph_to"], max(1, min(inst.get("harmonics", 12), nh))), ph)
        c = 1.0 / max(1.0, inst.get("morph_time", 0.1) * SR)
        out = [s + (b - s) * math.exp(-i * c) for i, (b, s) in enumerate(zip(out, soft))]
    if "detune" in inst:
        ratio = 2.0 ** (inst["detune"] / 1200.0)
        ph2 = phases(freq * ratio, n, mult)
        other = lookup(wavetable(wname, max(1, int(nh / ratio))), ph2)
        out = [0.5 * (a + b) for a, b in zip(out, other)]
    return out


def osc_partials(inst, freq, n):
    tab = sine_table()
    out = [0.0] * n
    for ratio, amp, decay in inst["partials"]:
        f = freq * ratio
        if f >= BAND_LIMIT:
            continue
        inc = f * TABLE / SR
        c = 1.0 / (decay * SR)
        out = [o + amp * math.exp(-i * c) * tab[int(i * inc) & MASK] for i, o in enumerate(out)]
    return out


def osc_formant(inst, freq, n, mult):
    """Harmonics of a moving fundamental weighted by fixed resonances (vowel-like)."""
    tab = sine_table()
    mult = mult or [1.0] * n
    top = freq * max(mult)
    kmax = max(1, int(BAND_LIMIT / top))
    formants = inst["formants"]
    ph = phases(freq, n, mult)
    out = [0.0] * n
    block = 32
    for b0 in range(0, n, block):
        f0 = freq * mult[b0]
        amps = []
        for k in range(1, kmax + 1):
            fk = f0 * k
            g = sum(gain / (1.0 + ((fk - fc) / bw) ** 2) for fc, bw, gain in formants)
            amps.append((k, g))
        for i in range(b0, min(n, b0 + block)):
            p = ph[i]
            out[i] = sum(g * tab[int(p * k) & MASK] for k, g in amps)
    peak = max(abs(v) for v in out) or 1.0
    return [v / peak for v in out]


# ---------------------------------------------------------------- filters and envelopes

def lowpass(xs, cutoff, poles=1):
    a = 1.0 - math.exp(-2.0 * math.pi * cutoff / SR)
    for _ in range(poles):
        xs = list(itertools.accumulate(xs, lambda y, x: y + a * (x - y), initial=0.0))[1:]
    return xs


def highpass(xs, cutoff):
    return [x - y for x, y in zip(xs, lowpass(xs, cutoff))]


def envelope(adsr, gate):
    a, d, s, r = adsr
    na, nd, nr = max(1, int(a * SR)), max(1, int(d * SR)), max(1, int(r * SR))
    if s <= 0.0:
        gate = min(gate, na + nd)
    env = [i / na for i in range(min(na, gate))]
    left = gate - len(env)
    dec = [s + (1.0 - s) * (1.0 - j / nd) ** 2 for j in range(min(nd, left))]
    env.extend(dec)
    left -= len(dec)
    if left > 0:
        env.extend([s] * left)
    level = env[-1] if env else 0.0
    env.extend(level * (1.0 - j / nr) ** 2 for j in range(1, nr + 1))
    return env


def render_note(inst, freq, gate, rng):
    env = envelope(inst.get("adsr", [0.005, 0.1, 0.7, 0.1]), gate)
    n = len(env)
    mult = pitch_multiplier(inst, n)
    if "partials" in inst:
        sig = osc_partials(inst, freq, n)
    elif "formants" in inst:
        sig = osc_formant(inst, freq, n, mult)
    elif inst.get("wave") == "noise":
        sig = noise(n, rng)
    else:
        sig = osc_wave(inst, freq, n, mult)
    if inst.get("noise"):
        nz = noise(n, rng)
        if "noise_lowpass" in inst:
            nz = lowpass(nz, inst["noise_lowpass"])
        if "noise_highpass" in inst:
            nz = highpass(nz, inst["noise_highpass"])
        level = inst["noise"]
        # The noise has its own (usually faster) decay, so a tone can start with a breathy chiff.
        nd = inst.get("noise_decay")
        if nd:
            c = 1.0 / (nd * SR)
            sig = [s + level * z * math.exp(-i * c) for i, (s, z) in enumerate(zip(sig, nz))]
        else:
            sig = [s + level * z for s, z in zip(sig, nz)]
    if "highpass" in inst:
        sig = highpass(sig, inst["highpass"])
    if "lowpass" in inst:
        sig = lowpass(sig, inst["lowpass"], inst.get("poles", 1))
    g = inst.get("gain", 1.0)
    return [g * e * x for e, x in zip(env, sig)]


# ---------------------------------------------------------------- sequencer

def expand(text, patterns):
    """Replaces $name with its pattern (recursively) so sections can be reused."""
    for _ in range(10):
        new = re.sub(r"\$(\w+)", lambda m: " " + patterns[m.group(1)] + " ", text)
        if new == text:
            break
        text = new
    return text


def parse_bars(items):
    bars = set()
    for item in items or []:
        if isinstance(item, int):
            bars.add(item)
        else:
            a, b = item.split("-")
            bars.update(range(int(a), int(b) + 1))
    return bars


def parse_token(tok):
    vel = 1.0
    if "@" in tok:
        tok, v = tok.split("@")
        vel = float(v)
    name, beats = tok.split(":")
    return name, float(beats), vel


def parse_progression(text, patterns, bars, bpb):
    """List of (start_beat, end_beat, chord or None) covering the whole piece."""
    cells = [c.split() for c in expand(text, patterns).split("|") if c.strip()]
    if len(cells) != bars:
        raise ValueError("progression has %d bars, expected %d" % (len(cells), bars))
    spans = []
    for b, cell in enumerate(cells):
        w = bpb / len(cell)
        for j, sym in enumerate(cell):
            chord = None if sym == "-" else parse_chord(sym)
            spans.append((b * bpb + j * w, b * bpb + (j + 1) * w, chord))
    return spans


def root_in_range(chord, low_midi):
    return low_midi + (chord[0] - low_midi) % 12


def part_events(part, sound, patterns, spans, inst):
    """(start_beat, [midi...], beats, velocity) for one part."""
    bpb = sound.get("beats_per_bar", 4)
    bars = sound.get("bars")
    skip = parse_bars(part.get("skip"))
    default = note_midi(inst["pitch"]) if "pitch" in inst else 69
    events = []
    if "notes" in part:
        t = 0.0
        for tok in expand(part["notes"], patterns).split():
            name, beats, vel = parse_token(tok)
            if name != "r" and (int(t // bpb) + 1) not in skip:
                midis = [default if n == "x" else note_midi(n) for n in name.split("+")]
                events.append((t, midis, beats, vel))
            t += beats
        if bars and abs(t - bars * bpb) > 1e-6:
            raise ValueError("part %r lasts %g beats, piece has %g" % (part.get("name"), t, bars * bpb))
    elif "follow" in part:
        template = [parse_token(tok) for tok in part["follow"].split()]
        if abs(sum(b for _, b, _ in template) - bpb) > 1e-6:
            raise ValueError("follow template must fill one bar")
        low = note_midi(part.get("range_from", "C3"))
        for bar in range(bars):
            if bar + 1 in skip:
                continue
            t = bar * bpb
            for name, beats, vel in template:
                if name != "r":
                    # A template note that outlasts its chord is split where the harmony changes.
                    for s, e, chord in spans:
                        a, b = max(s, t), min(e, t + beats)
                        if b - a > 1e-9 and chord is not None:
                            root = root_in_range(chord, low)
                            midis = [chord_degree(chord, root, d) for d in name.split("+")]
                            events.append((a, midis, b - a, vel))
                t += beats
    elif "grid" in part:
        grid = part["grid"].replace(" ", "")
        step = bpb / len(grid)
        levels = {"x": 1.0, "o": 0.55, "-": 0.3}
        for bar in range(bars):
            if bar + 1 in skip:
                continue
            for j, ch in enumerate(grid):
                if ch in levels:
                    events.append((bar * bpb + j * step, [default], step, levels[ch]))
    return events


def tick_events(part):
    """Times in seconds of ticks whose rate eases out, like a wheel losing speed."""
    count, t0, t1, ease = part["count"], part["from"], part["to"], part.get("ease", 2.0)
    pitches = [note_midi(p) for p in part.get("pitches", ["A5"])]
    v0, v1 = part.get("velocity", [1.0, 1.0])
    out = []
    for k in range(count):
        u = 1.0 - (1.0 - k / count) ** (1.0 / ease)
        out.append((t0 + (t1 - t0) * u, pitches[k % len(pitches)], v0 + (v1 - v0) * k / max(1, count - 1)))
    return out


def mix_into(buf, note, start, vel, wrap):
    n, L = len(note), len(buf)
    pos, i = start % L if wrap else start, 0
    while i < n:
        if pos >= L:
            if not wrap:
                return
            pos = 0
        m = min(n - i, L - pos)
        seg = note[i:i + m]
        buf[pos:pos + m] = [b + vel * x for b, x in zip(buf[pos:pos + m], seg)]
        i += m
        pos += m


def roll(buf, d):
    d %= len(buf)
    return buf[-d:] + buf[:-d] if d else buf[:]


def render_sound(name, sound, instruments, patterns):
    rng = random.Random(zlib.crc32(name.encode()))
    loop = sound.get("loop", False)
    tempo = sound.get("tempo", 120.0)
    spb = SR * 60.0 / tempo
    length = int(round(sound["length"] * SR))
    if loop:
        beats = sound["bars"] * sound.get("beats_per_bar", 4)
        exact = beats * spb
        if abs(exact - length) > 1e-6:
            raise ValueError("%s: %g bars at %g bpm is %g samples, length says %d"
                             % (name, sound["bars"], tempo, exact, length))
    spans = None
    if "progression" in sound:
        spans = parse_progression(sound["progression"], patterns, sound["bars"], sound.get("beats_per_bar", 4))
    dry = [0.0] * length
    send = [0.0] * length
    cache = {}
    for part in sound["parts"]:
        inst = instruments[part["instrument"]]
        level = part.get("level", 1.0)
        legato = part.get("legato", 0.9)
        noisy = inst.get("wave") == "noise" or inst.get("noise")
        target = [dry]
        if part.get("echo"):
            target.append(send)
        if "count" in part:
            evs = [(int(round(t * SR)), [m], int(part.get("gate", 0.03) * SR), v)
                   for t, m, v in tick_events(part)]
        else:
            evs = [(int(round(t * spb)), midis, max(1, int(round(b * spb * legato))), v)
                   for t, midis, b, v in part_events(part, sound, patterns, spans, inst)]
        for k, (start, midis, gate, vel) in enumerate(evs):
            for midi in midis:
                # Noise hits come in a few variants so repeated drums do not sound stamped.
                key = (part["instrument"], midi, gate, k % 4 if noisy else 0)
                if key not in cache:
                    cache[key] = render_note(inst, midi_freq(midi), gate, rng)
                for buf, amount in zip(target, (level, level * part.get("echo", 0.0))):
                    mix_into(buf, cache[key], start, vel * amount, loop)
    if "echo" in sound and any(send):
        e = sound["echo"]
        d = int(round(e["delay_beats"] * spb)) if "delay_beats" in e else int(e["delay"] * SR)
        wet = [0.0] * length
        tap = send
        for j in range(1, e.get("taps", 3) + 1):
            tap = roll(tap, d) if loop else [0.0] * min(d, length) + tap[:max(0, length - d)]
            g = e["feedback"] ** j
            wet = [w + g * x for w, x in zip(wet, tap)]
        if "lowpass" in e:
            # Repeats are darker than the source, as in a room; run twice round so a loop stays circular.
            wet = lowpass(wet + wet, e["lowpass"])[length:] if loop else lowpass(wet, e["lowpass"])
        dry = [a + b for a, b in zip(dry, wet)]
    return finish(dry, loop, sound)


def finish(buf, loop, sound):
    n = len(buf)
    if loop:
        mean = sum(buf) / n
        buf = [x - mean for x in buf]
        # The seam gets a short dip to zero on both sides: the arrangement keeps it quiet there,
        # this only guarantees that the first and last samples meet at silence.
        fade = int(sound.get("seam_ms", 3) * SR / 1000)
    else:
        # A gentle DC blocker keeps one-sided transients (sweeps, clicks) centred on zero.
        buf = [x - y for x, y in zip(buf, lowpass(buf, 15.0))]
        fade = int(sound.get("tail_ms", 6) * SR / 1000)
    for i in range(fade):
        w = 0.5 - 0.5 * math.cos(math.pi * i / fade)
        buf[n - 1 - i] *= w
        if loop:
            buf[i] *= w
    peak = max(abs(x) for x in buf) or 1.0
    scale = 10.0 ** (sound["peak_db"] / 20.0) / peak
    return [x * scale for x in buf]


def write_wav(path, samples):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    data = array("h", (max(-32767, min(32767, int(round(x * 32767.0)))) for x in samples))
    if sys.byteorder != "little":
        data.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(data.tobytes())


def load():
    with open(DESC, encoding="utf-8") as f:
        return json.load(f)


def job(name):
    desc = load()
    sound = desc["sounds"][name]
    samples = render_sound(name, sound, desc["instruments"], desc.get("patterns", {}))
    path = os.path.join(OUT_DIR, sound["file"])
    write_wav(path, samples)
    return name, sound["file"], len(samples), max(abs(x) for x in samples)


def main(argv):
    desc = load()
    names = argv or list(desc["sounds"])
    # The long music loops go first so the short sounds fill in around them.
    names.sort(key=lambda k: -desc["sounds"][k]["length"])
    with ProcessPoolExecutor(max_workers=min(len(names), os.cpu_count() or 1)) as pool:
        results = list(pool.map(job, names))
    for name, rel, n, peak in sorted(results, key=lambda r: r[1]):
        print("%-22s %-24s %8.3f s  peak %6.2f dBFS" % (name, rel, n / SR, 20 * math.log10(peak)))


if __name__ == "__main__":
    main(sys.argv[1:])
