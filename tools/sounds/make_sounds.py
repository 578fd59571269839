#!/usr/bin/env python3
"""Synthesise the game's sound effects into assets/sounds/<Name>.wav.

Everything is built from oscillators, seeded noise and simple filters, so
running this again produces byte-identical files. Standard library only.

    python3 tools/sounds/make_sounds.py            # writes into assets/sounds/
    python3 tools/sounds/make_sounds.py OUT_DIR    # writes somewhere else
"""

import math
import os
import random
import struct
import sys
import wave
import zlib

RATE = 22050          # plenty for effects, and keeps every clip small
PEAK_DB = -3.0        # default peak level of a finished clip
LOUDNESS_DB = -13.0   # cap on the loudest 50 ms (weighted) RMS, so sustained clips don't shout
TWO_PI = 2.0 * math.pi


# ---------------------------------------------------------------- basics

def secs(t):
    return int(round(t * RATE))


def silence(duration):
    return [0.0] * secs(duration)


def mix(dest, src, at=0.0, gain=1.0):
    """Add src into dest starting at time `at` (seconds); grows dest if needed."""
    start = secs(at)
    end = start + len(src)
    if end > len(dest):
        dest.extend([0.0] * (end - len(dest)))
    for i, v in enumerate(src):
        dest[start + i] += v * gain
    return dest


def mul(a, b):
    return [x * y for x, y in zip(a, b)]


def scale(sig, gain):
    return [v * gain for v in sig]


def db(value):
    return 10.0 ** (value / 20.0)


# ------------------------------------------------------------- envelopes

def env_ar(n, attack, release, curve=2.0):
    """Attack then release over n samples; `curve` > 1 makes the tail exponential-ish."""
    a = max(1, secs(attack))
    r = max(1, secs(release))
    out = []
    for i in range(n):
        if i < a:
            g = 0.5 - 0.5 * math.cos(math.pi * i / a)
        elif i >= n - r:
            x = (n - i) / r
            g = x ** curve
        else:
            g = 1.0
        out.append(g)
    return out


def env_decay(n, attack, tau):
    """Quick raised-cosine attack followed by an exponential decay with time constant tau."""
    a = max(1, secs(attack))
    out = []
    for i in range(n):
        g = math.exp(-(i / RATE) / tau)
        if i < a:
            g *= 0.5 - 0.5 * math.cos(math.pi * i / a)
        out.append(g)
    return out


def env_hump(n, peak_at=0.5, sharpness=1.0):
    """Smooth rise and fall across n samples, peaking at fraction peak_at."""
    out = []
    for i in range(n):
        x = i / max(1, n - 1)
        if x < peak_at:
            g = math.sin(0.5 * math.pi * x / peak_at)
        else:
            g = math.cos(0.5 * math.pi * (x - peak_at) / (1.0 - peak_at))
        out.append(max(0.0, g) ** sharpness)
    return out


def fade_tail(sig, length=0.01):
    """Raised-cosine fade over the last `length` seconds, so a cut-off ring never clicks."""
    n = len(sig)
    m = min(n, secs(length))
    for i in range(m):
        sig[n - m + i] *= 0.5 + 0.5 * math.cos(math.pi * (i + 1) / m)
    return sig


def ramp(n, a, b, curve=1.0):
    """Values gliding from a to b over n samples."""
    return [a + (b - a) * ((i / max(1, n - 1)) ** curve) for i in range(n)]


# ----------------------------------------------------------------- noise

def white(rng, n):
    return [rng.uniform(-1.0, 1.0) for _ in range(n)]


def smooth_random(rng, n, rate_hz, depth):
    """Slowly wandering value around 1.0 (for organic flutter of pitch or level)."""
    step = max(1, int(RATE / rate_hz))
    points = [1.0 + rng.uniform(-depth, depth) for _ in range(n // step + 2)]
    out = []
    for i in range(n):
        k, frac = divmod(i, step)
        frac /= step
        w = 0.5 - 0.5 * math.cos(math.pi * frac)
        out.append(points[k] * (1.0 - w) + points[k + 1] * w)
    return out


# --------------------------------------------------------------- filters

def biquad(sig, kind, freq, q=0.707):
    """RBJ cookbook biquad: 'lp', 'hp' or 'bp' (0 dB peak)."""
    w0 = TWO_PI * freq / RATE
    cw, sw = math.cos(w0), math.sin(w0)
    alpha = sw / (2.0 * q)
    if kind == "lp":
        b0, b1, b2 = (1 - cw) / 2, 1 - cw, (1 - cw) / 2
    elif kind == "hp":
        b0, b1, b2 = (1 + cw) / 2, -(1 + cw), (1 + cw) / 2
    elif kind == "bp":
        b0, b1, b2 = alpha, 0.0, -alpha
    else:
        raise ValueError(kind)
    a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
    b0, b1, b2, a1, a2 = b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0
    x1 = x2 = y1 = y2 = 0.0
    out = []
    for x in sig:
        y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, x, y1, y
        out.append(y)
    return out


def sweep_bp(sig, freqs, q):
    """Band-pass whose centre follows `freqs` sample by sample (TPT state-variable filter)."""
    k = 1.0 / q
    ic1 = ic2 = 0.0
    out = []
    for x, f in zip(sig, freqs):
        g = math.tan(math.pi * min(f, 0.45 * RATE) / RATE)
        a1 = 1.0 / (1.0 + g * (g + k))
        a2 = g * a1
        a3 = g * a2
        v3 = x - ic2
        v1 = a1 * ic1 + a2 * v3
        v2 = ic2 + a2 * ic1 + a3 * v3
        ic1 = 2 * v1 - ic1
        ic2 = 2 * v2 - ic2
        out.append(v1 * k)  # k * band = unity gain at the centre
    return out


def modes(duration, partials, rng=None, jitter=0.0):
    """Sum of decaying sines: partials are (freq Hz, amplitude, decay tau s)."""
    n = secs(duration)
    out = [0.0] * n
    for freq, amp, tau in partials:
        if rng is not None and jitter:
            freq *= 1.0 + rng.uniform(-jitter, jitter)
        phase = rng.uniform(0, TWO_PI) if rng is not None else 0.0
        w = TWO_PI * freq / RATE
        for i in range(n):
            out[i] += amp * math.exp(-(i / RATE) / tau) * math.sin(w * i + phase)
    # a 0.5 ms ramp takes the edge off the very first sample
    for i in range(min(n, secs(0.0005))):
        out[i] *= i / secs(0.0005)
    return fade_tail(out)


def tone(freqs, amps=None, harmonics=((1, 1.0),)):
    """Oscillator following a per-sample frequency list, with optional harmonics."""
    out = []
    phase = 0.0
    for i, f in enumerate(freqs):
        phase += TWO_PI * f / RATE
        v = 0.0
        for h, a in harmonics:
            v += a * math.sin(h * phase)
        out.append(v * (amps[i] if amps else 1.0))
    return out


# -------------------------------------------------------- building blocks

def tick(rng, duration, center, q, tau, body=None):
    """A small mechanical click: a burst of band-passed noise plus an optional body mode."""
    n = secs(duration)
    burst = mul(white(rng, n), env_decay(n, 0.0003, tau))
    out = biquad(burst, "bp", center, q)
    if body:
        freq, amp, btau = body
        mix(out, modes(duration, [(freq, amp, btau)], rng))
    return fade_tail(out)


def bubble(f0, rise, tau, duration):
    """A liquid bubble: a sine whose pitch climbs as it decays."""
    n = secs(duration)
    freqs = [f0 * (1.0 + rise * i / RATE) for i in range(n)]
    return mul(tone(freqs), env_decay(n, 0.002, tau))


# ------------------------------------------------------------ the sounds

def snd_click(rng):
    """Crisp UI button click: a bright transient on a short woody body."""
    out = silence(0.10)
    mix(out, tick(rng, 0.03, 3800, 1.2, 0.0025))
    mix(out, modes(0.08, [(1850, 0.35, 0.012), (2900, 0.18, 0.007), (620, 0.25, 0.015)], rng), 0.0005)
    return out, {}


def snd_input(rng):
    """Soft, short tick for a dial or unit step: rounder and duller than Click."""
    out = silence(0.05)
    mix(out, biquad(tick(rng, 0.025, 2400, 2.0, 0.0015), "lp", 3500), 0.0)
    mix(out, modes(0.04, [(1150, 0.45, 0.006), (2300, 0.08, 0.004)], rng))
    return out, {"peak_db": -4.5}


def snd_connect(rng):
    """Plug sliding in: a short friction rub, a first catch, then the firm snap home."""
    out = silence(0.26)
    rub = white(rng, secs(0.05))
    rub = mul(biquad(biquad(rub, "bp", 2200, 1.5), "lp", 5000), env_hump(len(rub), 0.7))
    mix(out, rub, 0.0, 0.12)
    mix(out, tick(rng, 0.05, 1700, 3.0, 0.004, body=(1250, 0.3, 0.010)), 0.045, 0.55)
    mix(out, tick(rng, 0.12, 3300, 2.5, 0.005, body=(2450, 0.45, 0.018)), 0.115)
    mix(out, modes(0.12, [(190, 0.5, 0.018), (4700, 0.12, 0.012)], rng), 0.115)
    return out, {}


def snd_usb_detect(rng):
    """Friendly two-note rising chime, like a device being recognised."""
    def bell(freq, length):
        n = secs(length)
        partials = [(freq, 1.0, 0.22), (2 * freq, 0.28, 0.12), (3 * freq, 0.07, 0.07)]
        return mul(modes(length, partials), env_ar(n, 0.006, 0.05))
    out = silence(0.62)
    mix(out, bell(784.0, 0.30), 0.0, 0.8)      # G5
    mix(out, bell(1174.7, 0.50), 0.12, 0.9)    # D6
    return out, {}


def snd_unlock(rng):
    """Bolt clack as the mechanism turns, then a small bright confirmation ping."""
    out = silence(0.60)
    mix(out, tick(rng, 0.15, 2600, 2.0, 0.006, body=(160, 0.6, 0.03)), 0.0)
    mix(out, modes(0.10, [(1780, 0.3, 0.02), (3150, 0.2, 0.012)], rng), 0.0)
    mix(out, tick(rng, 0.08, 3400, 3.0, 0.004, body=(2100, 0.35, 0.015)), 0.055, 0.8)
    n = secs(0.42)
    ping = mul(modes(0.42, [(1568.0, 1.0, 0.12), (3136.0, 0.25, 0.06), (4704.0, 0.06, 0.03)]),
               env_ar(n, 0.004, 0.06))
    mix(out, ping, 0.16, 0.45)
    return out, {}


def snd_open_door(rng):
    """Handle latch click, then the door swinging: soft air whoosh with a gentle hinge creak."""
    length = 1.35
    out = silence(length)
    # handle going down, then the latch tongue springing free
    mix(out, tick(rng, 0.1, 1400, 1.5, 0.006, body=(220, 0.5, 0.02)), 0.0, 0.9)
    mix(out, tick(rng, 0.08, 2900, 2.5, 0.004, body=(1900, 0.3, 0.012)), 0.075, 0.8)
    # the swing: low band-passed air whose centre rises then settles
    n = secs(1.1)
    centre = [450 + 550 * e for e in env_hump(n, 0.4)]
    air = sweep_bp(white(rng, n), centre, 1.2)
    air = mul(air, mul(env_hump(n, 0.35, 1.5), smooth_random(rng, n, 12, 0.15)))
    mix(out, biquad(air, "lp", 1800), 0.16, 0.55)
    # hinge creak: a stick-slip pulse train through two resonances
    n = secs(0.7)
    pulses = [0.0] * n
    rate_curve = [95 + 45 * math.sin(math.pi * i / n) for i in range(n)]
    t = 0.0
    while True:
        i = int(t * RATE)
        if i >= n:
            break
        pulses[i] = 1.0
        t += (1.0 / rate_curve[i]) * (1.0 + rng.uniform(-0.08, 0.08))
    creak = sweep_bp(pulses, [3.0 * r * 2.6 for r in rate_curve], 6.0)
    creak = [a + 0.6 * b for a, b in zip(creak, biquad(pulses, "bp", 1350, 5.0))]
    creak = mul(creak, env_hump(n, 0.45, 2.0))
    mix(out, creak, 0.3, 4.0)
    return out, {}


def snd_open_locker(rng):
    """Metal locker door: latch clack, a ringing sheet-metal clank and a short rattle."""
    out = silence(0.80)
    sheet = [(410, 0.7, 0.16), (1130, 0.5, 0.12), (1730, 0.35, 0.10),
             (2680, 0.3, 0.07), (3920, 0.2, 0.05), (5230, 0.1, 0.03)]
    mix(out, tick(rng, 0.06, 3000, 1.5, 0.004), 0.0, 0.7)
    mix(out, tick(rng, 0.35, 1800, 0.9, 0.008), 0.05)
    mix(out, modes(0.7, sheet, rng, jitter=0.01), 0.05, 0.8)
    for at, gain in ((0.16, 0.45), (0.215, 0.3), (0.255, 0.18), (0.285, 0.1)):
        mix(out, tick(rng, 0.05, 2600, 1.5, 0.003), at, gain)
        mix(out, modes(0.45, sheet[1:], rng, jitter=0.03), at, gain * 0.6)
    return out, {}


def snd_coffee(rng):
    """Coffee pouring into a cup: a hissing stream with gurgling bubbles rising in pitch as it fills."""
    length = 1.45
    n = secs(length)
    out = [0.0] * n
    shape = env_ar(n, 0.08, 0.3, 1.5)
    flutter = smooth_random(rng, n, 18, 0.35)
    # the stream's resonance climbs as the cup fills
    stream = sweep_bp(white(rng, n), [900 + 500 * (i / n) for i in range(n)], 1.4)
    stream = biquad(stream, "lp", 3000)
    mix(out, mul(stream, mul(shape, flutter)), 0.0, 0.4)
    hiss = biquad(biquad(white(rng, n), "hp", 3000), "lp", 7000)
    mix(out, mul(hiss, mul(shape, smooth_random(rng, n, 25, 0.5))), 0.0, 0.035)
    t = 0.03
    while t < length - 0.3:
        fill = t / length
        f0 = rng.uniform(450, 900) * (1.0 + 0.9 * fill)
        mix(out, bubble(f0, rng.uniform(2.0, 6.0), rng.uniform(0.008, 0.02), 0.06),
            t, rng.uniform(0.12, 0.3))
        t += rng.uniform(0.012, 0.045)
    return out, {}


def snd_drink(rng):
    """A sip of air and liquid followed by a soft throaty gulp."""
    out = silence(0.55)
    n = secs(0.18)
    sip = sweep_bp(white(rng, n), ramp(n, 2200, 3600), 2.0)
    mix(out, mul(sip, env_hump(n, 0.75, 1.5)), 0.0, 0.35)
    n = secs(0.14)
    gulp_pitch = [170 + 260 * math.sin(math.pi * min(1.0, i / (0.8 * n))) for i in range(n)]
    gulp = tone(gulp_pitch, env_hump(n, 0.3, 1.3), harmonics=((1, 1.0), (2, 0.35), (3, 0.1)))
    mix(out, biquad(gulp, "lp", 1400), 0.22)
    throat = sweep_bp(white(rng, n), [g * 2 for g in gulp_pitch], 4.0)
    mix(out, mul(throat, env_hump(n, 0.3, 1.5)), 0.22, 0.25)
    mix(out, bubble(520, 3.0, 0.012, 0.05), 0.36, 0.25)
    mix(out, bubble(640, 3.0, 0.010, 0.05), 0.40, 0.15)
    return out, {}


def snd_put(rng):
    """Ceramic cup set down on a desk: a light rim touch then the soft base tap."""
    out = silence(0.30)
    ceramic = [(2150, 0.5, 0.05), (3420, 0.35, 0.035), (5180, 0.15, 0.02)]
    for at, gain in ((0.0, 0.35), (0.022, 1.0)):
        mix(out, biquad(tick(rng, 0.05, 1500, 0.8, 0.002), "lp", 4000), at, gain * 0.6)
        mix(out, modes(0.2, ceramic, rng, jitter=0.02), at, gain * 0.6)
        mix(out, modes(0.08, [(170, 0.9, 0.018)], rng), at, gain)
    return out, {}


def snd_screw(rng):
    """Screwdriver turning: three ratcheting scrape strokes."""
    out = silence(0.80)
    for s, at in enumerate((0.0, 0.27, 0.54)):
        n = secs(0.2)
        scrape = sweep_bp(white(rng, n), ramp(n, 2300 + 150 * s, 2900 + 150 * s), 3.0)
        mix(out, mul(scrape, env_hump(n, 0.4, 1.2)), at, 0.18)
        t = 0.01
        while t < 0.18:
            mix(out, tick(rng, 0.02, 4200, 4.0, 0.0015, body=(3100, 0.15, 0.004)),
                at + t, 0.7 * math.sin(math.pi * t / 0.19))
            t += rng.uniform(0.022, 0.03)
    return out, {}


def snd_blind(rng):
    """Venetian blind pulled up: a cord zip over slats clattering ever faster, then a stop."""
    length = 0.82
    out = silence(length)
    n = secs(0.7)
    zip_ = sweep_bp(white(rng, n), ramp(n, 1500, 3200, 0.7), 2.5)
    mix(out, mul(zip_, mul(env_hump(n, 0.3, 1.0), smooth_random(rng, n, 40, 0.4))), 0.0, 0.15)
    t = 0.02
    while t < 0.66:
        rate = 28 + 70 * (t / 0.66)
        gain = 0.3 + 0.4 * rng.random()
        mix(out, tick(rng, 0.02, rng.uniform(2200, 4200), 3.0, 0.0015), t, gain)
        t += (1.0 / rate) * rng.uniform(0.7, 1.3)
    mix(out, tick(rng, 0.1, 1800, 1.5, 0.006, body=(300, 0.4, 0.02)), 0.68, 0.9)
    return out, {}


def snd_whiteboard(rng):
    """Board swung over: a short pivot squeak, then a hollow panel thump that wobbles out."""
    out = silence(0.62)
    n = secs(0.16)
    pitch = [1900 + 250 * math.sin(TWO_PI * 9 * i / RATE) + 150 * i / n for i in range(n)]
    squeak = tone(pitch, env_hump(n, 0.4, 1.5), harmonics=((1, 1.0), (2, 0.3), (3, 0.12)))
    squeak = mul(squeak, smooth_random(rng, n, 60, 0.3))
    mix(out, biquad(squeak, "lp", 5000), 0.0, 0.28)
    n = secs(0.2)
    swish = biquad(white(rng, n), "lp", 900)
    mix(out, mul(swish, env_hump(n, 0.8, 1.5)), 0.05, 0.3)
    n = secs(0.4)
    thump_pitch = ramp(n, 140, 85, 0.4)
    thump = mul(tone(thump_pitch), env_decay(n, 0.002, 0.06))
    mix(out, thump, 0.22)
    panel = modes(0.4, [(310, 0.35, 0.09), (760, 0.18, 0.06), (1480, 0.06, 0.03)], rng)
    wobble = [1.0 - 0.4 * math.sin(TWO_PI * 14 * i / RATE) ** 2 for i in range(len(panel))]
    mix(out, mul(panel, wobble), 0.22)
    mix(out, tick(rng, 0.04, 1200, 1.0, 0.003), 0.22, 0.4)
    return out, {}


def snd_camera_move(rng):
    """Small servo motor: a geared whirr that spins up, holds and winds down to a stop tick."""
    length = 0.62
    n = secs(0.52)
    speed = [0.0] * n
    for i in range(n):
        x = i / n
        speed[i] = min(1.0, x / 0.15) if x < 0.7 else max(0.0, 1.0 - (x - 0.7) / 0.3)
    pitch = [120 + 130 * s for s in speed]
    motor = tone(pitch, harmonics=((1, 1.0), (2, 0.5), (3, 0.35), (4, 0.2), (5, 0.12)))
    gears = tone([p * 7 for p in pitch], harmonics=((1, 0.3), (2, 0.08)))
    body = [m + g for m, g in zip(motor, gears)]
    teeth = [0.75 + 0.25 * math.sin(TWO_PI * 0.5 * sum_p) for sum_p in _phase_cycles(pitch)]
    level = [0.15 + 0.85 * s for s in speed]
    body = mul(body, mul(teeth, mul(level, env_ar(n, 0.02, 0.05))))
    out = silence(length)
    mix(out, biquad(body, "bp", 900, 0.6), 0.0, 0.6)
    grit = mul(biquad(white(rng, n), "bp", 3000, 1.5), mul(level, env_ar(n, 0.02, 0.05)))
    mix(out, grit, 0.0, 0.07)
    mix(out, tick(rng, 0.05, 2600, 2.5, 0.003, body=(1400, 0.2, 0.008)), 0.52, 0.45)
    return out, {}


def _phase_cycles(freqs):
    """Running count of cycles of a varying frequency (for effects locked to motor speed)."""
    total = 0.0
    out = []
    for f in freqs:
        total += f / RATE
        out.append(total)
    return out


SOUNDS = {
    "Blind": snd_blind,
    "CameraMove": snd_camera_move,
    "Click": snd_click,
    "Coffee": snd_coffee,
    "Connect": snd_connect,
    "Drink": snd_drink,
    "Input": snd_input,
    "OpenDoor": snd_open_door,
    "OpenLocker": snd_open_locker,
    "Put": snd_put,
    "Screw": snd_screw,
    "USBDetect": snd_usb_detect,
    "Unlock": snd_unlock,
    "Whiteboard": snd_whiteboard,
}


# ------------------------------------------------------------- finishing

def loudest_rms(sig, window=0.05):
    """Highest RMS over sliding windows; closer to how loud a short clip feels than whole-file RMS.

    Lows are filtered out first because the ear hears them as quieter than the meter does."""
    sig = biquad(sig, "hp", 250.0, 0.5)
    w = secs(window)
    hop = max(1, w // 5)
    best = 0.0
    for start in range(0, max(1, len(sig) - w + 1), hop):
        chunk = sig[start:start + w]
        best = max(best, math.sqrt(sum(v * v for v in chunk) / len(chunk)))
    return best


def finish(sig, peak_db=PEAK_DB):
    """Remove DC, fade the ends to silence and set the level."""
    sig = biquad(sig, "hp", 30.0)
    n = len(sig)
    fade_in, fade_out = secs(0.001), secs(0.012)
    for i in range(min(n, fade_in)):
        sig[i] *= i / fade_in
    for i in range(min(n, fade_out)):
        sig[n - 1 - i] *= i / fade_out
    peak = max(abs(v) for v in sig)
    gain = min(db(peak_db) / peak, db(LOUDNESS_DB) / loudest_rms(sig))
    return [v * gain for v in sig]


def write_wav(path, sig):
    frames = struct.pack("<%dh" % len(sig),
                         *(max(-32767, min(32767, int(round(v * 32767)))) for v in sig))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)


def main(argv):
    root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
    out_dir = argv[1] if len(argv) > 1 else os.path.join(root, "assets", "sounds")
    os.makedirs(out_dir, exist_ok=True)
    for name, make in sorted(SOUNDS.items()):
        # each clip seeds from its own name, so editing one sound never changes another
        rng = random.Random(zlib.crc32(name.encode("ascii")))
        sig, opts = make(rng)
        sig = finish(sig, **opts)
        path = os.path.join(out_dir, name + ".wav")
        write_wav(path, sig)
        print("%-11s %5.2f s  %6d bytes" % (name, len(sig) / RATE, os.path.getsize(path)))


if __name__ == "__main__":
    main(sys.argv)
