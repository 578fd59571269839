#!/usr/bin/env python3
"""Measure the generated clips and flag any that are too alike.

    python3 tools/sounds/check_sounds.py [DIR]

Prints duration, peak, loudest-50 ms RMS and DC offset of every clip, then the
most similar pairs by spectral shape and loudness contour. Exits non-zero if a
clip clips, is silent, carries DC, or two clips look like near-copies.
Standard library only.
"""

import cmath
import math
import os
import struct
import sys
import wave

FRAME = 1024
HOP = 256
BANDS = 24                 # log-spaced analysis bands between LOW_HZ and HIGH_HZ
LOW_HZ, HIGH_HZ = 100.0, 10000.0
SIMILAR = 0.97             # both spectral and contour correlation above this = near-copy


def read(path):
    with wave.open(path, "rb") as w:
        if w.getsampwidth() != 2 or w.getnchannels() != 1:
            raise ValueError("%s: expected 16-bit mono" % path)
        rate = w.getframerate()
        raw = w.readframes(w.getnframes())
    samples = struct.unpack("<%dh" % (len(raw) // 2), raw)
    return rate, [s / 32768.0 for s in samples]


def fft(x):
    n = len(x)
    a = [complex(v) for v in x]
    j = 0
    for i in range(1, n):
        bit = n >> 1
        while j & bit:
            j ^= bit
            bit >>= 1
        j |= bit
        if i < j:
            a[i], a[j] = a[j], a[i]
    size = 2
    while size <= n:
        step = cmath.exp(-2j * math.pi / size)
        for start in range(0, n, size):
            w = 1.0
            for k in range(size // 2):
                u = a[start + k]
                t = w * a[start + k + size // 2]
                a[start + k] = u + t
                a[start + k + size // 2] = u - t
                w *= step
        size *= 2
    return a


def features(rate, sig):
    """Average log band energies (spectral shape) and per-frame level (contour)."""
    edges = [LOW_HZ * (HIGH_HZ / LOW_HZ) ** (b / BANDS) for b in range(BANDS + 1)]
    bins = [int(round(e * FRAME / rate)) for e in edges]
    window = [0.5 - 0.5 * math.cos(2 * math.pi * i / FRAME) for i in range(FRAME)]
    padded = sig + [0.0] * FRAME
    spectrum = [0.0] * BANDS
    contour = []
    for start in range(0, len(sig), HOP):
        frame = [padded[start + i] * window[i] for i in range(FRAME)]
        mags = [abs(c) ** 2 for c in fft(frame)[:FRAME // 2]]
        for b in range(BANDS):
            spectrum[b] += sum(mags[bins[b]:max(bins[b] + 1, bins[b + 1])])
        contour.append(10 * math.log10(sum(mags) + 1e-12))
    return [10 * math.log10(e + 1e-12) for e in spectrum], contour


def correlation(a, b):
    n = min(len(a), len(b))
    a, b = a[:n], b[:n]
    ma, mb = sum(a) / n, sum(b) / n
    da = [v - ma for v in a]
    db = [v - mb for v in b]
    den = math.sqrt(sum(v * v for v in da) * sum(v * v for v in db))
    return sum(x * y for x, y in zip(da, db)) / den if den else 1.0


def loudest_rms(rate, sig, window=0.05):
    w = int(rate * window)
    best = 0.0
    for start in range(0, max(1, len(sig) - w + 1), max(1, w // 5)):
        chunk = sig[start:start + w]
        best = max(best, math.sqrt(sum(v * v for v in chunk) / len(chunk)))
    return best


def dbfs(v):
    return 20 * math.log10(v) if v > 0 else float("-inf")


def main(argv):
    here = os.path.dirname(os.path.abspath(__file__))
    folder = argv[1] if len(argv) > 1 else os.path.join(here, "..", "..", "assets", "sounds")
    names = sorted(f[:-4] for f in os.listdir(folder) if f.endswith(".wav"))
    problems = []
    feats = {}
    print("%-11s %6s %8s %9s %9s %8s" % ("clip", "secs", "KB", "peak dB", "rms50 dB", "DC"))
    for name in names:
        path = os.path.join(folder, name + ".wav")
        rate, sig = read(path)
        peak = max(abs(v) for v in sig)
        dc = sum(sig) / len(sig)
        rms = loudest_rms(rate, sig)
        print("%-11s %6.3f %8.1f %9.2f %9.2f %8.5f" % (
            name, len(sig) / rate, os.path.getsize(path) / 1024, dbfs(peak), dbfs(rms), dc))
        if peak >= 0.999:
            problems.append("%s clips" % name)
        if rms < 0.005:
            problems.append("%s is nearly silent" % name)
        if abs(dc) > 0.002:
            problems.append("%s has a DC offset" % name)
        if abs(sig[0]) > 0.01 or abs(sig[-1]) > 0.01:
            problems.append("%s does not start and end at silence" % name)
        feats[name] = features(rate, sig)
    pairs = []
    for i, a in enumerate(names):
        for b in names[i + 1:]:
            spec = correlation(feats[a][0], feats[b][0])
            cont = correlation(feats[a][1], feats[b][1])
            pairs.append((min(spec, cont), spec, cont, a, b))
    pairs.sort(reverse=True)
    print("\nmost alike pairs (spectral shape / loudness contour correlation):")
    for _, spec, cont, a, b in pairs[:6]:
        print("  %-11s %-11s %5.2f %5.2f" % (a, b, spec, cont))
        if spec > SIMILAR and cont > SIMILAR:
            problems.append("%s and %s are near-copies" % (a, b))
    for p in problems:
        print("PROBLEM:", p)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
