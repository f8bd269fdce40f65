#!/usr/bin/env python3
"""Synthesises the game's sound effects and music loop into Assets/Audio as 16-bit mono WAV.

Every sound is made from sine, square, triangle and noise generators with simple envelopes, so the
files are reproducible: run `python3 tools/make_sounds.py` from the repository root. The music loop is
then compressed to OGG Vorbis with `oggenc` (from vorbis-tools) when it is installed.
"""
import math
import os
import random
import shutil
import struct
import subprocess
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "Assets", "Audio")
rng = random.Random(7)


def write(name, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    gain = 0.9 / peak if peak > 0.9 else 1.0
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * gain)) * 32767)) for s in samples))
    print(f"{path}: {len(samples) / RATE:.2f} s")


def frames(seconds):
    return int(seconds * RATE)


def sweep(f0, f1, seconds, shape=math.sin):
    out, phase = [], 0.0
    n = frames(seconds)
    for i in range(n):
        f = f0 * (f1 / f0) ** (i / n)
        phase += 2 * math.pi * f / RATE
        out.append(shape(phase))
    return out


def square(phase):
    return 1.0 if math.sin(phase) >= 0 else -1.0


def triangle(phase):
    return 2.0 / math.pi * math.asin(math.sin(phase))


def noise(seconds):
    return [rng.uniform(-1, 1) for _ in range(frames(seconds))]


def lowpass(samples, cutoff):
    a = 1 - math.exp(-2 * math.pi * cutoff / RATE)
    y, out = 0.0, []
    for s in samples:
        y += a * (s - y)
        out.append(y)
    return out


def decay(samples, rate, attack=0.002):
    n_attack = max(1, frames(attack))
    return [s * min(1.0, i / n_attack) * math.exp(-rate * i / RATE) for i, s in enumerate(samples)]


def mix(*tracks):
    n = max(len(t) for t in tracks)
    return [sum(t[i] for t in tracks if i < len(t)) for i in range(n)]


def note(freq, seconds, shape, volume=1.0, release=0.03):
    n, r = frames(seconds), frames(release)
    out = []
    for i in range(n):
        env = min(1.0, i / 40) * (min(1.0, (n - i) / r) if r else 1.0)
        out.append(shape(2 * math.pi * freq * i / RATE) * env * volume)
    return out


def midi(n):
    return 440.0 * 2 ** ((n - 69) / 12)


def pop():
    return decay(sweep(900, 250, 0.14), 30)


def thud():
    body = decay(sweep(110, 45, 0.3), 14)
    knock = decay(lowpass(noise(0.3), 400), 40)
    return mix(body, [k * 0.6 for k in knock])


def splat():
    wet = decay(lowpass(noise(0.35), 1500), 12, attack=0.004)
    blob = decay(sweep(300, 80, 0.35, triangle), 18)
    return mix(wet, [b * 0.5 for b in blob])


def cheer():
    crowd = lowpass(noise(1.4), 2500)
    swell = [s * math.sin(math.pi * i / len(crowd)) ** 0.7 * 0.5 for i, s in enumerate(crowd)]
    arp = []
    for k, n in enumerate([72, 76, 79, 84]):
        arp += [0.0] * (frames(0.09 * k) - len(arp))
        arp = mix(arp, [0.0] * frames(0.09 * k) + decay(note(midi(n), 0.5, square, 0.25), 5))
    return mix(swell, arp)


def fail():
    out = []
    for n, length in [(67, 0.28), (66, 0.28), (65, 0.28), (64, 0.7)]:
        seg = note(midi(n), length, lambda p: 0.6 * square(p) + 0.4 * triangle(p), 0.4, 0.05)
        wobble = [s * (0.75 + 0.25 * math.sin(2 * math.pi * 6 * i / RATE)) for i, s in enumerate(seg)]
        out += wobble
    return out


def click():
    tick = decay(noise(0.03), 300, attack=0.0005)
    blip = decay(note(2200, 0.03, math.sin, 0.6, 0), 150)
    return mix(tick, blip)


def music():
    bpm, bars = 120, 8
    beat = 60 / bpm
    total = frames(beat * 4 * bars)
    track = [0.0] * total

    def place(at_beats, samples):
        start = frames(at_beats * beat)
        for i, s in enumerate(samples):
            if start + i < total:
                track[start + i] += s

    chords = [(60, 64, 67), (57, 60, 64), (53, 57, 60), (55, 59, 62)] * 2
    lead = [72, 74, 76, 79, 76, 74, 72, 67, 69, 72, 74, 72, 69, 67, 65, 67] * 2
    for bar, chord in enumerate(chords):
        root = chord[0] - 24
        for b in range(4):
            place(bar * 4 + b, note(midi(root + (7 if b % 2 else 0)), beat * 0.9, triangle, 0.45))
            place(bar * 4 + b + 0.5, decay(noise(0.05), 80))
            place(bar * 4 + b, decay(noise(0.04), 150) if b % 2 else decay(sweep(150, 50, 0.12), 25))
        for k, n in enumerate(chord):
            place(bar * 4 + 0.02 * k, note(midi(n), beat * 3.8, square, 0.05, 0.2))
    for i, n in enumerate(lead):
        place(i * 2, note(midi(n), beat * 1.8, square, 0.16, 0.08))
    return track


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for name, make in [("Pop", pop), ("Thud", thud), ("Splat", splat), ("Cheer", cheer), ("Fail", fail),
                       ("Click", click), ("Music", music)]:
        write(name, make())
    wav = os.path.join(OUT, "Music.wav")
    if shutil.which("oggenc"):
        subprocess.run(["oggenc", "-Q", "-q", "4", "-o", os.path.join(OUT, "Music.ogg"), wav], check=True)
        os.remove(wav)
        print("Music.wav compressed to Music.ogg")
