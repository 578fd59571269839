#!/usr/bin/env python3
"""Resident memory by kind from /proc/PID/smaps, in MB, one column per process or saved smaps file.

usage: bench/window/smaps.py PID|FILE [PID|FILE ...]

Kinds: the managed runtime's files and JIT code, the GL driver (Mesa's LLVM and DRI), SkiaSharp, the HTTP stack,
the game's assemblies, the C library's main heap ([heap]), and anonymous memory (the managed heap, other malloc
arenas and large blocks, textures on software GL, thread stacks).
"""
import re
import sys
from collections import Counter


def kind(path):
    if path == "":
        return "anonymous"
    if path == "[heap]":
        return "C heap ([heap])"
    if path.startswith("[stack"):
        return "main stack"
    if path.startswith("["):
        return "other"
    if "doublemapper" in path:
        return "JIT code and stubs"
    base = path.split("/")[-1]
    if "LLVM" in base:
        return "Mesa: libLLVM"
    if "dri" in path or "gallium" in base or "swrast" in base:
        return "Mesa: DRI driver"
    if base.startswith(("libGL", "libEGL", "libglapi")):
        return "GL dispatch"
    if "coreclr" in base or "clrjit" in base:
        return "runtime (coreclr, clrjit)"
    if base.startswith("System.Private.CoreLib"):
        return "CoreLib"
    if "kia" in base:
        return "SkiaSharp"
    if base.startswith(("System.Net", "System.Security")) or "Http" in base:
        return "HTTP stack"
    if base.startswith(("System.", "Microsoft.")):
        return "other framework assemblies"
    if base.startswith(("Quillmarsh", "WindowBaseline", "WindowPeer", "MonoGame", "StbTrueType", "NVorbis")):
        return "the program's assemblies"
    if "raylib" in base.lower():
        return "raylib"
    if base.endswith((".ttf", ".otf")):
        return "fonts"
    if base.startswith(("libX", "libxcb")):
        return "X11"
    if base.startswith("libicu"):
        return "ICU"
    if base.startswith("lib"):
        return "other native libraries"
    return "other files"


def breakdown(src):
    text = open(f"/proc/{src}/smaps" if src.isdigit() else src).read()
    kinds, current = Counter(), None
    for line in text.splitlines():
        m = re.match(r"^[0-9a-f]+-[0-9a-f]+ \S+ \S+ \S+ \S+\s*(.*)$", line)
        if m:
            current = kind(m.group(1).strip())
        elif line.startswith("Rss:"):
            kinds[current] += int(line.split()[1])
    kinds["TOTAL"] = sum(kinds.values())
    return kinds


columns = [breakdown(s) for s in sys.argv[1:]]
names = sorted(set().union(*columns), key=lambda k: (k != "TOTAL", -max(c[k] for c in columns)))
print(f"{'':28s}" + "".join(f"{s.split('/')[-1][:14]:>15s}" for s in sys.argv[1:]))
for k in names:
    if max(c[k] for c in columns) >= 100:
        print(f"{k:28s}" + "".join(f"{c[k] / 1024:15.1f}" for c in columns))
