#!/usr/bin/env python3
"""Writes the game's calm music loops: soft pad chords, a plucked bass and a slow bell melody.

Each loop is 8 bars that end where they begin, so it repeats without a seam. Needs oggenc
(Debian's vorbis-tools). Run from this folder: python3 componer.py
"""
import math, struct, subprocess, wave, os

RATE = 22050

# Each piece: beats per minute, a chord per bar (root MIDI note, minor?), melody notes per half bar (MIDI or None), timbre.
PIECES = {
    "menu":     (76, [(60, 0), (57, 1), (53, 0), (55, 0)] * 2, [72, 76, 74, None, 72, 69, 67, None, 69, 72, 74, 76, 74, 72, 71, None], 0.0),
    "fundo":    (84, [(55, 0), (60, 0), (62, 0), (55, 0)] * 2, [67, 71, 74, 71, 72, 76, 74, None, 71, 74, 79, 76, 74, 71, 67, None], 0.3),
    "hospital": (70, [(53, 0), (57, 1), (58, 0), (60, 0)] * 2, [69, None, 72, 70, 69, None, 67, None, 65, 69, 72, None, 70, 69, 67, None], 0.1),
    "catedral": (60, [(50, 1), (46, 0), (53, 0), (57, 0)] * 2, [62, 65, 69, None, 70, 69, 65, None, 62, None, 64, 65, 64, 61, 62, None], 0.6),
    "molino":   (90, [(57, 1), (53, 0), (60, 0), (55, 0)] * 2, [69, 72, 76, 72, 77, 76, 72, None, 74, 72, 71, 67, 69, None, 64, None], 0.2),
    "plaza":    (80, [(58, 0), (55, 1), (51, 0), (53, 0)] * 2, [70, 74, 77, 74, 75, 74, 70, None, 72, 74, 75, 77, 74, 72, 70, None], 0.4),
}


def hz(note):
    return 440.0 * 2 ** ((note - 69) / 12)


def render(bpm, chords, melody, brightness):
    bar = 4 * 60.0 / bpm
    n = int(bar * len(chords) * RATE)
    out = [0.0] * n

    def add(freq, start, length, amp, attack, harmonics):
        s0 = int(start * RATE)
        count = int(length * RATE)
        for i in range(count):
            j = (s0 + i) % n  # the tail wraps to the start, so the loop has no seam
            t = i / RATE
            env = min(1.0, t / attack) * math.exp(-3.0 * t / length)
            v = 0.0
            for k, h in enumerate(harmonics):
                v += h * math.sin(2 * math.pi * freq * (k + 1) * t)
            out[j] += amp * env * v

    for b, (root, minor) in enumerate(chords):
        third = 3 if minor else 4
        for step in (0, third, 7, 12):
            add(hz(root + step), b * bar, bar * 1.15, 0.05, 0.6, [1.0, 0.2 * brightness, 0.05])
        add(hz(root - 12), b * bar, bar * 0.5, 0.12, 0.02, [1.0, 0.3])
        add(hz(root - 12), b * bar + bar / 2, bar * 0.5, 0.09, 0.02, [1.0, 0.3])
    half = bar / 2
    for m, note in enumerate(melody):
        if note is not None:
            add(hz(note), m * half, half * 1.6, 0.09, 0.01, [1.0, 0.25 + 0.3 * brightness, 0.1, 0.05])
    peak = max(abs(v) for v in out) or 1.0
    return [v / peak * 0.6 for v in out]


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    for name, (bpm, chords, melody, brightness) in PIECES.items():
        samples = render(bpm, chords, melody, brightness)
        wav = os.path.join(here, name + ".wav")
        with wave.open(wav, "wb") as w:
            w.setnchannels(1)
            w.setsampwidth(2)
            w.setframerate(RATE)
            w.writeframes(b"".join(struct.pack("<h", int(v * 32767)) for v in samples))
        subprocess.run(["oggenc", "-Q", "-q", "0", "-o", os.path.join(here, name + ".ogg"), wav], check=True)
        os.remove(wav)


if __name__ == "__main__":
    main()
