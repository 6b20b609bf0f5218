#!/usr/bin/env python3
"""Synthesises the game's sound clips into data/resources/Sounds/ as 16-bit mono WAV files.

Everything is made from sine, triangle and square waves and seeded noise, so a rerun writes the
same bytes. Each file starts with a LIST/INFO chunk that says it was generated and by this script.

    python3 tools/sounds/make_sounds.py
"""

import math
import os
import random
import struct

RATE = 22050
SCRIPT = "tools/sounds/make_sounds.py"
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "data", "resources", "Sounds")


def sine(phase):
    return math.sin(2 * math.pi * phase)


def triangle(phase):
    p = phase % 1.0
    return 4 * p - 1 if p < 0.5 else 3 - 4 * p


def square(phase, duty=0.5):
    return 1.0 if phase % 1.0 < duty else -1.0


def envelope(t, length, attack=0.005, release=0.05):
    """A short attack, then an exponential fall that reaches silence at the end."""
    if t < attack:
        return t / attack
    fall = math.exp(-4.0 * (t - attack) / max(length - attack, 1e-6))
    tail = 1.0 if t < length - release else max(0.0, (length - t) / release)
    return fall * tail


def render(length, voice):
    """Samples of a voice: a function of time (s) and sample index giving a value in -1..1."""
    return [voice(i / RATE, i) for i in range(int(length * RATE))]


def sweep(start, end, length, wave=sine):
    """A tone whose pitch glides from start to end Hz, keeping its phase continuous."""
    state = {"phase": 0.0}

    def voice(t, _):
        freq = start + (end - start) * min(1.0, t / length)
        state["phase"] += freq / RATE
        return wave(state["phase"])

    return voice


def noise(seed, smoothing):
    """Seeded white noise through a one-pole low-pass (smoothing 0..1: more is duller)."""
    rng = random.Random(seed)
    state = {"last": 0.0}

    def voice(_t, _i):
        state["last"] = state["last"] * smoothing + rng.uniform(-1.0, 1.0) * (1.0 - smoothing)
        return state["last"] * (1.0 / max(1.0 - smoothing, 0.05)) ** 0.5

    return voice


def notes(sequence, wave=triangle, gap=0.0):
    """Notes (Hz, seconds) one after the other, each with its own envelope."""
    out = []
    for freq, length in sequence:
        phase = 0.0
        for i in range(int(length * RATE)):
            t = i / RATE
            phase += freq / RATE
            out.append(wave(phase) * envelope(t, length, release=0.02))
        out.extend([0.0] * int(gap * RATE))
    return out


def mix(*tracks):
    length = max(len(track) for track, _ in tracks)
    return [sum(track[i] * gain for track, gain in tracks if i < len(track)) for i in range(length)]


def shaped(samples, length, attack=0.005, release=0.05):
    return [s * envelope(i / RATE, length, attack, release) for i, s in enumerate(samples)]


def grab():
    length = 0.14
    tone = shaped(render(length, sweep(320, 980, length)), length, release=0.03)
    click = shaped(render(0.02, noise(1, 0.2)), 0.02, attack=0.001, release=0.01)
    return mix((tone, 0.6), (click, 0.35))


def release():
    length = 0.28
    air = render(length, noise(2, 0.85))
    swell = [s * math.sin(math.pi * i / len(air)) for i, s in enumerate(air)]
    return mix((swell, 0.7))


def bump():
    length = 0.4
    state = {"phase": 0.0}

    def boing(t, _):
        freq = 170 + 60 * math.sin(2 * math.pi * 9 * t) * math.exp(-5 * t)
        state["phase"] += freq / RATE
        return sine(state["phase"])

    return mix((shaped(render(length, boing), length), 0.8))


def cannon():
    length = 0.6
    thump = shaped(render(length, sweep(110, 38, 0.35)), length, attack=0.002)
    blast = shaped(render(0.3, noise(3, 0.6)), 0.3, attack=0.001)
    return mix((thump, 0.8), (blast, 0.5))


def spawn():
    length = 0.32
    rise = shaped(render(length, sweep(260, 820, length, wave=triangle)), length, attack=0.01, release=0.06)
    puff = shaped(render(0.12, noise(4, 0.7)), 0.12, attack=0.002)
    return mix((rise, 0.45), (puff, 0.3))


def finish():
    c5, e5, g5, c6 = 523.25, 659.25, 783.99, 1046.5
    tune = notes([(c5, 0.12), (e5, 0.12), (g5, 0.12), (c6, 0.45)])
    sparkle = notes([(c6 * 2, 0.08), (g5 * 2, 0.08), (c6 * 2, 0.3)], wave=sine)
    pad = [0.0] * int(0.36 * RATE) + sparkle
    return mix((tune, 0.5), (pad, 0.2))


def coin():
    return mix((notes([(987.77, 0.07), (1318.5, 0.22)], wave=square), 0.22))


def music():
    """Four bars at 120 beats a minute that loop: a pentatonic tune over a walking bass."""
    beat = 0.5
    scale = [392.0, 440.0, 523.25, 587.33, 659.25, 783.99]
    rng = random.Random(7)
    melody = []
    for bar in range(4):
        for step in range(8):
            if step % 2 == 1 and rng.random() < 0.35:
                melody.append((0.0, beat / 2))
            else:
                melody.append((scale[(bar * 2 + rng.randrange(len(scale))) % len(scale)], beat / 2))
    bass_notes = [98.0, 98.0, 110.0, 130.81, 98.0, 146.83, 130.81, 110.0]
    bass = [(freq, beat * 2) for freq in bass_notes]
    lead = []
    for freq, length in melody:
        if freq == 0.0:
            lead.extend([0.0] * int(length * RATE))
        else:
            lead.extend(notes([(freq, length)], wave=triangle))
    low = notes(bass, wave=sine)
    return mix((lead, 0.28), (low, 0.35))


CLIPS = {
    "Grab": grab,
    "Release": release,
    "Bump": bump,
    "Cannon": cannon,
    "Spawn": spawn,
    "Finish": finish,
    "Coin": coin,
    "Music": music,
}


def chunk(kind, body):
    pad = b"\0" if len(body) % 2 else b""
    return kind + struct.pack("<I", len(body)) + body + pad


def info(name):
    text = f"Generated by {SCRIPT}; rerun it to make this clip again.".encode("ascii") + b"\0"
    title = name.encode("ascii") + b"\0"
    return chunk(b"LIST", b"INFO" + chunk(b"ICMT", text) + chunk(b"INAM", title))


def wav_bytes(name, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.9 / peak if peak > 0.9 else 1.0
    pcm = b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, s * scale)) * 32767))) for s in samples)
    fmt = struct.pack("<HHIIHH", 1, 1, RATE, RATE * 2, 2, 16)
    body = b"WAVE" + info(name) + chunk(b"fmt ", fmt) + chunk(b"data", pcm)
    return b"RIFF" + struct.pack("<I", len(body)) + body


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, make in CLIPS.items():
        path = os.path.join(OUT, name + ".wav")
        with open(path, "wb") as out:
            out.write(wav_bytes(name, make()))
        print(f"wrote {os.path.relpath(path)}")


if __name__ == "__main__":
    main()
