#!/usr/bin/python3
"""Synthesises the game's sound effects (WAV) and its two music loops (OGG).

Run from anywhere: /usr/bin/python3 tools/assets/make_sounds.py
Needs Debian's python3-numpy and vorbis-tools (oggenc). Output is deterministic:
every noise source is seeded, and the OGG stream serial is fixed.
"""
import os
import pathlib
import shutil
import subprocess
import sys
import tempfile
import wave

import numpy as np

ROOT = pathlib.Path(__file__).resolve().parents[2]
OUT = ROOT / "src" / "Vellomar.Game" / "Resources" / "Sounds"

SFX_RATE = 22050
MUSIC_RATE = 44100
PEAK = 10 ** (-1.0 / 20)  # -1 dBFS: leaves headroom for the players' resamplers

rng = np.random.default_rng(20240611)


# ---------------------------------------------------------------- building blocks

def seconds(dur, sr):
    return np.arange(int(round(dur * sr))) / sr


def note_hz(name):
    """'A4' -> 440, 'C#5', 'Bb3' ..."""
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = names[name[0]]
    rest = name[1:]
    if rest[0] == "#":
        semis += 1
        rest = rest[1:]
    elif rest[0] == "b":
        semis -= 1
        rest = rest[1:]
    octave = int(rest)
    return 440.0 * 2 ** ((semis + 12 * (octave - 4)) / 12)


def phase_of(freq, sr):
    """Phase for a constant or per-sample frequency, so sweeps stay click-free."""
    return 2 * np.pi * np.cumsum(freq / sr)


def sweep(f0, f1, n, curve="exp"):
    x = np.linspace(0, 1, n)
    if curve == "exp":
        return f0 * (f1 / f0) ** x
    return f0 + (f1 - f0) * x


def additive(phase, harmonics):
    """Sum of sine harmonics: [(multiple, gain), ...]. Band-limited, so never buzzy."""
    out = np.zeros_like(phase)
    for mult, gain in harmonics:
        out += gain * np.sin(mult * phase)
    return out


SINE = [(1, 1.0)]
SOFT_SQUARE = [(1, 1.0), (3, 0.28), (5, 0.12), (7, 0.05)]
SOFT_SAW = [(1, 1.0), (2, 0.4), (3, 0.22), (4, 0.12), (5, 0.07), (6, 0.04)]
TRIANGLE = [(1, 1.0), (3, -1 / 9), (5, 1 / 25), (7, -1 / 49)]
BELL = [(1, 1.0), (2.0, 0.35), (3.01, 0.18), (4.2, 0.08)]


def tone(freq, dur, sr, harmonics=SINE, attack=0.005, decay=None, release=0.02, vibrato=0.0, vib_rate=5.5):
    if np.isscalar(freq):
        t = seconds(dur, sr)
        f = np.full(t.shape, float(freq))
    else:
        f = np.asarray(freq, dtype=float)
        t = np.arange(len(f)) / sr
    if vibrato:
        f = f * (1 + vibrato * np.sin(2 * np.pi * vib_rate * t))
    y = additive(phase_of(f, sr), harmonics)
    return y * envelope(len(t), sr, attack, decay, release)


def envelope(n, sr, attack=0.005, decay=None, release=0.02):
    """Attack ramp, optional exponential decay (time constant in s), release ramp."""
    t = np.arange(n) / sr
    env = np.ones(n)
    a = max(1, int(attack * sr))
    env[:a] = np.linspace(0, 1, a) ** 1.5
    if decay:
        env *= np.exp(-np.maximum(t - attack, 0) / decay)
    r = min(n, max(1, int(release * sr)))
    env[n - r:] *= np.linspace(1, 0, r)
    return env


def onepole_lowpass(x, cutoff, sr):
    """One-pole low-pass; cutoff may vary per sample (for sweeps)."""
    c = np.broadcast_to(np.asarray(cutoff, dtype=float), x.shape)
    a = 1 - np.exp(-2 * np.pi * c / sr)
    y = np.empty_like(x)
    acc = 0.0
    for i in range(len(x)):
        acc += a[i] * (x[i] - acc)
        y[i] = acc
    return y


def noise(dur, sr):
    return rng.uniform(-1, 1, int(round(dur * sr)))


def bandnoise(dur, sr, low, high):
    n = noise(dur, sr)
    return onepole_lowpass(n - onepole_lowpass(n, low, sr), high, sr)


def mix(total, sr, *parts):
    """parts: (start seconds, signal, gain). Signals past the end are cut."""
    out = np.zeros(int(round(total * sr)))
    for start, sig, gain in parts:
        i = int(round(start * sr))
        j = min(len(out), i + len(sig))
        out[i:j] += gain * sig[: j - i]
    return out


def thump(f0, f1, dur, sr, decay):
    t = seconds(dur, sr)
    f = sweep(f0, f1, len(t))
    return np.sin(phase_of(f, sr)) * envelope(len(t), sr, 0.001, decay, 0.01)


def finish(y, sr, level_db=-1.0):
    """Short fades against clicks, then peak-normalise to level_db."""
    y = np.array(y, dtype=float)
    fi, fo = int(0.002 * sr), int(0.012 * sr)
    y[:fi] *= np.linspace(0, 1, fi)
    y[-fo:] *= np.linspace(1, 0, fo)
    return y * (10 ** (level_db / 20) / np.max(np.abs(y)))


# ---------------------------------------------------------------- sound effects

def sfx_click(sr):
    t = seconds(0.06, sr)
    body = np.sin(phase_of(sweep(1500, 650, len(t)), sr)) * envelope(len(t), sr, 0.001, 0.012, 0.01)
    tick = onepole_lowpass(noise(0.06, sr), 4000, sr) * envelope(len(t), sr, 0.0005, 0.003, 0.01)
    return body + 0.4 * tick


def sfx_open(sr):
    lid = thump(260, 120, 0.12, sr, 0.035) + 0.3 * bandnoise(0.12, sr, 300, 2500) * envelope(int(0.12 * sr), sr, 0.001, 0.02)
    parts = [(0.0, lid, 0.8)]
    for k, n in enumerate(["E6", "G#6", "B6", "E7"]):
        parts.append((0.07 + 0.06 * k, tone(note_hz(n), 0.45, sr, BELL, 0.002, 0.12, 0.05), 0.35))
    return mix(0.75, sr, *parts)


def sfx_zhuangji(sr):
    body = thump(150, 48, 0.28, sr, 0.07)
    crunch = bandnoise(0.28, sr, 200, 1800) * envelope(int(0.28 * sr), sr, 0.001, 0.03)
    pop = tone(420, 0.08, sr, SOFT_SQUARE, 0.001, 0.02)
    return mix(0.3, sr, (0, body, 1.0), (0, crunch, 0.6), (0.005, pop, 0.25))


def sfx_monster_fly(sr):
    dur = 0.5
    n = int(dur * sr)
    x = np.linspace(0, 1, n)
    whoosh = onepole_lowpass(noise(dur, sr), 2200 * (1 - x) + 300, sr) * np.sin(np.pi * x) ** 2
    slide = tone(sweep(950, 280, n), dur, sr, TRIANGLE, 0.01, None, 0.08, vibrato=0.03, vib_rate=14)
    return 0.8 * whoosh + 0.35 * slide


def sfx_player_up(sr):
    parts = []
    for k, n in enumerate(["C5", "E5", "G5", "C6"]):
        parts.append((0.07 * k, tone(note_hz(n), 0.3, sr, SOFT_SQUARE, 0.004, 0.09, 0.05), 0.45))
    for n in ["C6", "E6", "G6"]:
        parts.append((0.28, tone(note_hz(n), 0.65, sr, BELL, 0.003, 0.25, 0.1), 0.25))
    return mix(0.95, sr, *parts)


def sfx_player_shoot(sr):
    # Plays every 0.3 s in battle: short, round and mid-range so it never tires the ear.
    t = seconds(0.14, sr)
    pew = additive(phase_of(sweep(1300, 380, len(t)), sr), TRIANGLE) * envelope(len(t), sr, 0.001, 0.045, 0.02)
    air = onepole_lowpass(noise(0.14, sr), 2500, sr) * envelope(len(t), sr, 0.001, 0.01)
    return pew + 0.25 * air


def sfx_boss_enter(sr):
    dur = 1.7
    n = int(dur * sr)
    x = np.linspace(0, 1, n)
    swell = np.minimum(1, x / 0.45) * np.exp(-np.maximum(x - 0.45, 0) * 3.2)
    tremolo = 1 + 0.15 * np.sin(2 * np.pi * 6 * seconds(dur, sr))
    drone = (additive(phase_of(np.full(n, 55.0), sr), SOFT_SAW)
             + 0.7 * additive(phase_of(np.full(n, 82.4), sr), SOFT_SAW)
             + 0.4 * additive(phase_of(np.full(n, 110.0 * 1.003), sr), SOFT_SAW))
    drone = onepole_lowpass(drone * swell * tremolo, 900, sr)
    drum = thump(90, 40, 0.6, sr, 0.18) + 0.3 * bandnoise(0.6, sr, 80, 1200) * envelope(int(0.6 * sr), sr, 0.001, 0.05)
    return mix(dur, sr, (0, drone, 0.5), (0.0, drum, 0.8), (0.42, drum, 0.9), (0.62, drum, 0.6))


def sfx_boss_atk(sr):
    dur = 0.2
    n = int(dur * sr)
    x = np.linspace(0, 1, n)
    swoosh = onepole_lowpass(noise(dur, sr), 400 + 1800 * x, sr) * x ** 1.5
    hit = thump(110, 38, 0.3, sr, 0.08)
    crunch = bandnoise(0.3, sr, 150, 1500) * envelope(int(0.3 * sr), sr, 0.001, 0.04)
    return mix(0.5, sr, (0, swoosh, 0.6), (0.18, hit, 1.0), (0.18, crunch, 0.55))


def sfx_prop_up(sr):
    dur = 0.6
    n = int(dur * sr)
    rise = tone(sweep(380, 1500, n), dur, sr, SINE, 0.02, None, 0.03)
    rise2 = tone(sweep(380 * 1.5, 1500 * 1.5, n), dur, sr, SINE, 0.02, None, 0.03)
    shimmer = bandnoise(dur, sr, 3000, 8000) * np.linspace(0.2, 1, n)
    parts = [(0, rise, 0.35), (0, rise2, 0.18), (0, shimmer, 0.12)]
    for n_ in ["C6", "G6", "C7"]:
        parts.append((0.56, tone(note_hz(n_), 0.5, sr, BELL, 0.002, 0.18, 0.08), 0.3))
    return mix(1.05, sr, *parts)


def sfx_prop_ref(sr):
    # The loot roll draws 40 times, 0.025 s apart, then reveals after 0.08 s more.
    parts = []
    for k in range(40):
        f = 700 + 900 * k / 39 + (120 if k % 2 else 0)
        parts.append((0.025 * k, tone(f, 0.02, sr, TRIANGLE, 0.0005, 0.006, 0.004), 0.35))
    for n_ in ["A5", "E6"]:
        parts.append((1.08, tone(note_hz(n_), 0.35, sr, BELL, 0.002, 0.12, 0.06), 0.45))
    return mix(1.45, sr, *parts)


def sfx_victory(sr):
    parts = []
    lead = [("G4", 0.0, 0.14), ("C5", 0.14, 0.14), ("E5", 0.28, 0.14), ("G5", 0.42, 0.3), ("E5", 0.72, 0.12), ("G5", 0.84, 1.1)]
    for n_, at, d in lead:
        parts.append((at, tone(note_hz(n_), d + 0.08, sr, SOFT_SAW, 0.01, None, 0.06, vibrato=0.004), 0.32))
    for n_ in ["C4", "E4", "G4", "C5"]:
        parts.append((0.84, tone(note_hz(n_), 1.2, sr, SOFT_SQUARE, 0.03, 0.6, 0.2), 0.14))
    for k, n_ in enumerate(["C7", "G6", "E7", "C7", "G7"]):
        parts.append((0.9 + 0.11 * k, tone(note_hz(n_), 0.3, sr, BELL, 0.002, 0.08, 0.05), 0.08))
    y = mix(2.2, sr, *parts)
    return onepole_lowpass(y, 5000, sr)


def sfx_defeat(sr):
    parts = []
    for n_, at, d in [("G4", 0.0, 0.3), ("F#4", 0.32, 0.3), ("F4", 0.64, 0.3)]:
        parts.append((at, tone(note_hz(n_), d, sr, TRIANGLE, 0.02, None, 0.06), 0.45))
    parts.append((0.96, tone(note_hz("E4"), 0.85, sr, TRIANGLE, 0.02, 0.5, 0.25, vibrato=0.012, vib_rate=6), 0.5))
    for n_ in ["E3", "B3"]:
        parts.append((0.96, tone(note_hz(n_), 0.85, sr, SINE, 0.05, 0.5, 0.25), 0.25))
    y = mix(1.85, sr, *parts)
    return onepole_lowpass(y, 2500, sr)


def sfx_run(sr):
    # The hero's running loop: one stride of the run pose (0.6 s), two soft steps on packed earth, silent at
    # both ends so it joins without a seam. Its own noise source keeps every other sound's bytes as they were.
    local = np.random.default_rng(60)

    def step(pitch, grit):
        dur = 0.09
        n = int(round(dur * sr))
        thud = thump(120 * pitch, 55 * pitch, dur, sr, 0.022)
        raw = local.uniform(-1, 1, n)
        crunch = onepole_lowpass(raw - onepole_lowpass(raw, 500, sr), 3200, sr) * envelope(n, sr, 0.002, 0.018)
        return thud + grit * crunch

    return mix(0.6, sr, (0.02, step(1.0, 0.9), 1.0), (0.32, step(0.92, 1.1), 0.85))


# Peak level per effect, dBFS. Frequent, small sounds sit lower so they never shout over the rest.
LEVEL_DB = {"click": -5.0, "player_shoot": -6.0, "prop_ref": -3.0, "run": -9.0}

SOUND_EFFECTS = {
    "click": sfx_click,
    "open": sfx_open,
    "zhuangji": sfx_zhuangji,
    "monster_fly": sfx_monster_fly,
    "player_up": sfx_player_up,
    "player_shoot": sfx_player_shoot,
    "boss_enter": sfx_boss_enter,
    "boss_atk": sfx_boss_atk,
    "prop_up": sfx_prop_up,
    "prop_ref": sfx_prop_ref,
    "victory": sfx_victory,
    "defeat": sfx_defeat,
    "run": sfx_run,
}


# ---------------------------------------------------------------- music

class Loop:
    """A stereo buffer of exact loop length; notes running past the end wrap to the start,
    so the loop joins without a seam."""

    def __init__(self, bpm, bars, sr=MUSIC_RATE):
        self.sr = sr
        self.beat = 60.0 / bpm
        self.n = int(round(bars * 4 * self.beat * sr))
        self.buf = np.zeros((2, self.n))

    def add(self, beat, sig, gain=1.0, pan=0.0):
        i = int(round(beat * self.beat * self.sr)) % self.n
        left, right = gain * np.sqrt((1 - pan) / 2), gain * np.sqrt((1 + pan) / 2)
        pos = 0
        while pos < len(sig):
            take = min(len(sig) - pos, self.n - i)
            self.buf[0, i:i + take] += left * sig[pos:pos + take]
            self.buf[1, i:i + take] += right * sig[pos:pos + take]
            pos += take
            i = 0

    def echo(self, beats, feedback, wet):
        """Circular feedback delay: the echo tails wrap too."""
        d = int(round(beats * self.beat * self.sr))
        dry = self.buf.copy()
        tail = np.zeros_like(dry)
        src = dry
        g = wet
        for _ in range(6):
            src = np.roll(src, d, axis=1)[::-1]  # ping-pong between the channels
            tail += g * src
            g *= feedback
        self.buf = dry + tail

    def secs(self, beats):
        return beats * self.beat


def pluck(freq, dur, sr, harmonics=BELL, decay=0.25):
    return tone(freq, dur, sr, harmonics, 0.003, decay, 0.05)


def pad(freq, dur, sr):
    t = seconds(dur, sr)
    y = sum(additive(phase_of(np.full(len(t), freq * d), sr), TRIANGLE) for d in (0.997, 1.0, 1.004))
    return y * envelope(len(t), sr, 0.35, None, 0.5) / 3


def kick(sr):
    return thump(120, 42, 0.35, sr, 0.09)


def snare(sr):
    body = thump(220, 170, 0.18, sr, 0.04)
    rattle = bandnoise(0.18, sr, 1200, 7000) * envelope(int(0.18 * sr), sr, 0.001, 0.05)
    return 0.5 * body + 0.8 * rattle


def hat(sr, length=0.05):
    return bandnoise(length, sr, 6000, 12000) * envelope(int(length * sr), sr, 0.0005, length / 4)


def shaker(sr):
    return bandnoise(0.08, sr, 3500, 9000) * envelope(int(0.08 * sr), sr, 0.015, 0.02)


def chord_notes(root, kind):
    base = note_hz(root)
    steps = {"maj": (0, 4, 7), "min": (0, 3, 7)}[kind]
    return [base * 2 ** (s / 12) for s in steps]


def melody(loop, start, notes, voice, gain, pan=0.0):
    """Lays (beat, note, beats) triples from the given beat on; voice(freq, seconds) makes each note."""
    for beat, n_, length in notes:
        loop.add(start + beat, voice(note_hz(n_), loop.secs(length)), gain, pan)


def music_menu():
    """Calm major piece for the menu, 40 bars at 96 bpm = 100 s, in five sections of 8 bars:
    A (the theme), B (the theme answered by a bell counter-line), C (a bridge in other chords,
    the lead on bells), D (a quiet breakdown of pad and plucks that builds back), A' (the theme
    in full with a harmony line). The last bar ends on the dominant, which leads into bar one."""
    loop = Loop(96, 40)
    sr = loop.sr
    home = [("C4", "maj"), ("A3", "min"), ("F3", "maj"), ("G3", "maj")] * 2
    bridge = [("F3", "maj"), ("G3", "maj"), ("E3", "min"), ("A3", "min"),
              ("D3", "min"), ("G3", "maj"), ("C4", "maj"), ("G3", "maj")]
    roots = {"C4": "C2", "A3": "A1", "F3": "F1", "G3": "G1", "E3": "E2", "D3": "D2"}
    sections = [("A", home), ("B", home), ("C", bridge), ("D", home), ("A2", home)]

    lead = lambda f, d: tone(f, d + 0.15, sr, SOFT_SQUARE, 0.02, 0.9, 0.12, vibrato=0.003)
    bell = lambda f, d: pluck(f, d + 0.3, sr, BELL, 0.35)
    flute = lambda f, d: tone(f, d + 0.2, sr, TRIANGLE, 0.05, 1.2, 0.2, vibrato=0.005)

    for si, (name, prog) in enumerate(sections):
        s0 = si * 32
        quiet = name == "D"
        for bar, (root, kind) in enumerate(prog):
            b0 = s0 + bar * 4
            notes = chord_notes(root, kind)
            for f in notes:
                loop.add(b0, pad(f, loop.secs(4.2), sr), 0.11 if quiet else 0.09, pan=-0.3)
            if quiet:
                # Half-speed plucks, joined by the shaker in the last two bars as it builds back.
                for k, f in enumerate([notes[0], notes[2], notes[1] * 2, notes[2]]):
                    loop.add(b0 + k, pluck(f * 2, 0.9, sr, BELL, 0.3), 0.09, pan=0.35)
                if bar >= 6:
                    for k in range(8):
                        loop.add(b0 + 0.5 * k + 0.25, shaker(sr), 0.02 + 0.005 * k, pan=0.5)
                continue
            arp = [notes[0], notes[1], notes[2], notes[1] * 2, notes[2], notes[1], notes[0] * 2, notes[2]]
            if name == "C":
                arp = [notes[0], notes[2], notes[0] * 2, notes[2], notes[1] * 2, notes[2], notes[0] * 2, notes[1]]
            for k, f in enumerate(arp):
                loop.add(b0 + 0.5 * k, pluck(f * 2, 0.6, sr, BELL, 0.18), 0.11, pan=0.35)
            bass = note_hz(roots[root])
            loop.add(b0, tone(bass, loop.secs(1.8), sr, TRIANGLE, 0.01, 0.6, 0.15), 0.32)
            loop.add(b0 + 2, tone(bass * 1.5, loop.secs(1.6), sr, TRIANGLE, 0.01, 0.5, 0.15), 0.22)
            if name == "C":
                loop.add(b0 + 3.5, tone(bass * 2, loop.secs(0.5), sr, TRIANGLE, 0.01, 0.3, 0.1), 0.16)
            for k in range(8):
                loop.add(b0 + 0.5 * k + 0.25, shaker(sr), 0.05 if k % 2 else 0.03, pan=0.5)

    theme = [  # (beat, note, length in beats), 8 bars
        (0, "E5", 1.5), (1.5, "G5", 0.5), (2, "A5", 1), (3, "G5", 1),
        (4, "E5", 2), (6, "D5", 1), (7, "C5", 1),
        (8, "A4", 1.5), (9.5, "C5", 0.5), (10, "D5", 1), (11, "E5", 1),
        (12, "D5", 3), (15, "G4", 1),
        (16, "E5", 1.5), (17.5, "G5", 0.5), (18, "A5", 1), (19, "C6", 1),
        (20, "G5", 2), (22, "E5", 1), (23, "D5", 1),
        (24, "C5", 1.5), (25.5, "D5", 0.5), (26, "E5", 1), (27, "D5", 1),
        (28, "C5", 3.5),
    ]
    answer = [  # the bell's replies in the gaps of the theme
        (4.5, "G5", 0.5), (5, "C6", 1), (13, "F5", 0.5), (13.5, "A5", 0.5), (14, "B5", 1),
        (20.5, "C6", 0.5), (21, "E6", 1), (29, "G5", 0.5), (29.5, "E5", 0.5), (30, "C5", 1.5),
    ]
    bridge_tune = [
        (0, "A5", 2), (2, "C6", 1), (3, "A5", 1), (4, "B5", 3), (7, "G5", 1),
        (8, "G5", 1.5), (9.5, "E5", 0.5), (10, "B5", 2), (12, "C6", 2), (14, "E5", 2),
        (16, "F5", 1.5), (17.5, "A5", 0.5), (18, "D6", 2), (20, "B5", 1), (21, "G5", 1), (22, "D5", 2),
        (24, "E5", 1), (25, "G5", 1), (26, "C6", 2), (28, "B5", 2), (30, "D5", 2),
    ]
    breakdown_tune = [(0, "E5", 3), (8, "C5", 3), (16, "A4", 3), (20, "C5", 2), (24, "D5", 4), (28, "G5", 4)]
    harmony = [(b, n_, l) for b, n_, l in theme]
    third_below = {"E5": "C5", "G5": "E5", "A5": "F5", "D5": "B4", "C5": "A4", "A4": "F4", "C6": "A5", "G4": "E4"}

    melody(loop, 0, theme, lead, 0.13)
    melody(loop, 32, theme, lead, 0.12)
    melody(loop, 32, answer, bell, 0.1, pan=0.4)
    melody(loop, 64, bridge_tune, bell, 0.14, pan=-0.1)
    melody(loop, 96, breakdown_tune, flute, 0.1, pan=0.2)
    melody(loop, 128, theme, lead, 0.13)
    melody(loop, 128, [(b, third_below[n_], l) for b, n_, l in harmony], flute, 0.07, pan=-0.35)
    melody(loop, 128, answer, bell, 0.08, pan=0.4)
    # The piece ends on the dominant; a last rising line leads back into the theme's first note.
    melody(loop, 156, [(0, "G4", 1), (1, "B4", 1), (2, "D5", 1), (3, "G5", 1)], bell, 0.09, pan=0.3)
    loop.echo(0.75, 0.35, 0.22)
    return loop


def music_run():
    """Driving minor piece for the run, 52 bars at 128 bpm = 97.5 s: a groove of drums and bass
    (4 bars), A with the hook (8), B in other chords with a second hook (8), a breakdown without
    the kick (8), a build of rising arpeggio and snare roll (4), A' with the hook doubled an octave
    up (8), C with call and response (8), and drums and bass again (4), which run on into bar one."""
    loop = Loop(128, 52)
    sr = loop.sr
    a_prog = [("A3", "min"), ("F3", "maj"), ("C4", "maj"), ("G3", "maj")]
    b_prog = [("D3", "min"), ("F3", "maj"), ("A3", "min"), ("E3", "maj")]
    c_prog = [("F3", "maj"), ("G3", "maj"), ("A3", "min"), ("A3", "min")]
    roots = {"A3": "A1", "F3": "F1", "C4": "C2", "G3": "G1", "D3": "D2", "E3": "E2"}
    plan = ([("groove", a_prog[b % 4]) for b in range(4)] + [("A", a_prog[b % 4]) for b in range(8)]
            + [("B", b_prog[b % 4]) for b in range(8)] + [("break", a_prog[b % 4]) for b in range(8)]
            + [("build", a_prog[b % 4]) for b in range(4)] + [("A2", a_prog[b % 4]) for b in range(8)]
            + [("C", c_prog[b % 4]) for b in range(8)] + [("groove", a_prog[b % 4]) for b in range(4)])
    k_, s_, h_, ho = kick(sr), snare(sr), hat(sr), hat(sr, 0.14)
    for bar, (part, (root, kind)) in enumerate(plan):
        b0 = bar * 4
        notes = chord_notes(root, kind)
        full = part in ("A", "B", "A2", "C")
        if part != "break":
            for beat in range(4):
                loop.add(b0 + beat, k_, 0.55 if part != "build" else 0.4 + 0.04 * (bar % 4))
                loop.add(b0 + beat + 0.5, ho, 0.07, pan=0.3)
                loop.add(b0 + beat + 0.25, h_, 0.05, pan=0.3)
                loop.add(b0 + beat + 0.75, h_, 0.05, pan=0.3)
                if part == "B":
                    loop.add(b0 + beat + 0.125, h_, 0.03, pan=-0.3)
        if part == "build":
            # A roll that thickens over the four bars.
            steps = 4 * (2 ** min(bar % 4, 2))
            for k in range(steps):
                loop.add(b0 + 4 * k / steps, s_, 0.08 + 0.05 * (bar % 4) * k / steps, pan=-0.1)
        elif part == "break":
            loop.add(b0 + 2, s_, 0.22, pan=-0.1)
        else:
            loop.add(b0 + 1, s_, 0.28, pan=-0.1)
            loop.add(b0 + 3, s_, 0.28, pan=-0.1)
            if bar % 4 == 3 and full:
                loop.add(b0 + 3.5, s_, 0.16, pan=0.1)
                loop.add(b0 + 3.75, s_, 0.2, pan=0.1)
        fb = note_hz(roots[root])
        if part == "break":
            loop.add(b0, tone(fb, loop.secs(3.5), sr, SOFT_SAW, 0.02, 1.2, 0.3), 0.16)
        else:
            for e in range(8):
                f = fb * (2 if e % 2 else 1)
                loop.add(b0 + 0.5 * e, tone(f, loop.secs(0.45), sr, SOFT_SAW, 0.004, 0.12, 0.03), 0.2)
        if part != "groove":
            arp = [notes[0], notes[1], notes[2], notes[0] * 2]
            if part == "build":
                arp = [notes[0], notes[1], notes[2], notes[0] * 2, notes[1] * 2, notes[2] * 2, notes[0] * 4, notes[2] * 2]
            for st in range(16):
                f = arp[st % len(arp)] * 2
                loop.add(b0 + 0.25 * st, pluck(f, 0.2, sr, SOFT_SQUARE, 0.06), 0.07 if part == "break" else 0.06,
                         pan=0.4 if st % 2 else -0.4)
            for f in notes:
                loop.add(b0, pad(f, loop.secs(4.1), sr), 0.09 if part == "break" else 0.05)

    lead = lambda f, d: tone(f, d, sr, SOFT_SQUARE, 0.006, 0.5, 0.04, vibrato=0.004)
    bell = lambda f, d: pluck(f, d + 0.2, sr, BELL, 0.3)
    hook = [
        (0, "A5", 0.5), (0.5, "C6", 0.5), (1, "E6", 1), (2.5, "D6", 0.5), (3, "C6", 1),
        (4, "A5", 0.5), (4.5, "C6", 0.5), (5, "F6", 1), (6.5, "E6", 0.5), (7, "C6", 1),
        (8, "G5", 0.5), (8.5, "C6", 0.5), (9, "E6", 1), (10.5, "G6", 0.5), (11, "E6", 1),
        (12, "D6", 1.5), (13.5, "C6", 0.5), (14, "B5", 1), (15, "G5", 1),
    ]
    hook_b = [
        (0, "D6", 1), (1, "F6", 0.5), (1.5, "E6", 0.5), (2, "D6", 1), (3, "A5", 1),
        (4, "C6", 1), (5, "F6", 1), (6, "E6", 0.5), (6.5, "C6", 0.5), (7, "A5", 1),
        (8, "E6", 1.5), (9.5, "C6", 0.5), (10, "A5", 1), (11, "C6", 1),
        (12, "B5", 1), (13, "G#5", 1), (14, "E5", 2),
    ]
    call = [(0, "F5", 0.5), (0.5, "A5", 0.5), (1, "C6", 1)]
    reply = [(0, "E6", 0.5), (0.5, "D6", 0.5), (1, "C6", 0.5), (1.5, "A5", 0.5)]
    for rep in (16, 32):
        melody(loop, rep, hook, lead, 0.1)
    melody(loop, 48, hook_b, lead, 0.1)
    melody(loop, 64, hook_b, lead, 0.1)
    for half in (0, 16):  # fragments of the hook on bells over the breakdown
        melody(loop, 80 + half, hook[:5], bell, 0.09, pan=0.2)
    for rep in (128, 144):
        melody(loop, rep, hook, lead, 0.1)
        melody(loop, rep, [(b, n_[:-1] + str(int(n_[-1]) - 1), l) for b, n_, l in hook], bell, 0.06, pan=-0.3)
    for k in range(8):  # call and response, two bars each
        b = 160 + 4 * k
        melody(loop, b, call, lead, 0.1, pan=-0.2)
        melody(loop, b + 2, reply, bell, 0.09, pan=0.3)
    loop.echo(0.75, 0.3, 0.18)
    return loop


MUSIC = {"bgm_0": music_menu, "bgm_1": music_run}


# ---------------------------------------------------------------- output

def write_wav(path, data, sr):
    """16-bit PCM; data is mono (n,) or stereo (2, n)."""
    data = np.atleast_2d(data)
    pcm = np.clip(np.round(data.T * 32767), -32768, 32767).astype("<i2")
    with wave.open(str(path), "wb") as w:
        w.setnchannels(data.shape[0])
        w.setsampwidth(2)
        w.setframerate(sr)
        w.writeframes(pcm.tobytes())


def main():
    if not shutil.which("oggenc"):
        sys.exit("oggenc not found: apt-get install vorbis-tools")
    OUT.mkdir(parents=True, exist_ok=True)
    for name, make in SOUND_EFFECTS.items():
        write_wav(OUT / f"{name}.wav", finish(make(SFX_RATE), SFX_RATE, LEVEL_DB.get(name, -1.0)), SFX_RATE)
        print(f"{name}.wav")
    for name, make in MUSIC.items():
        loop = make()
        buf = loop.buf * (PEAK / np.max(np.abs(loop.buf)))
        with tempfile.TemporaryDirectory() as tmp:
            wav = os.path.join(tmp, "loop.wav")
            write_wav(wav, buf, loop.sr)
            subprocess.run(["oggenc", "--quiet", "-q", "4", "-s", "1", "-o", str(OUT / f"{name}.ogg"), wav], check=True)
        print(f"{name}.ogg ({loop.n / loop.sr:.2f} s loop)")


if __name__ == "__main__":
    main()
