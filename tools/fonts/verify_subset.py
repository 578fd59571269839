#!/usr/bin/env python3
"""Check each subset against its source font: every listed code point the
source can draw must still map to a glyph with the same advance and outline.

Usage: verify_subset.py CODEPOINTS.txt SOURCE.ttf SUBSET.ttf [SOURCE.ttf SUBSET.ttf ...]
Exits non-zero on the first subset that lost something.
"""
import sys

from fontTools.ttLib import TTFont


def read_codepoints(path):
    with open(path, encoding="ascii") as f:
        return [int(line.strip()[2:], 16) for line in f if line.strip()]


def outline(font, glyph_name):
    glyf = font["glyf"]
    g = glyf[glyph_name]
    coords, ends, _ = g.getCoordinates(glyf)
    return list(coords), list(ends)


def verify(wanted, source_path, subset_path):
    src, sub = TTFont(source_path), TTFont(subset_path)
    src_cmap, sub_cmap = src.getBestCmap(), sub.getBestCmap()

    lacking = [cp for cp in wanted if cp not in src_cmap]
    drawable = [cp for cp in wanted if cp in src_cmap]
    lost = [cp for cp in drawable if cp not in sub_cmap]
    changed = []
    for cp in drawable:
        if cp in lost:
            continue
        a, b = src_cmap[cp], sub_cmap[cp]
        if src["hmtx"][a][0] != sub["hmtx"][b][0] or outline(src, a) != outline(sub, b):
            changed.append(cp)

    name = subset_path.rsplit("/", 1)[-1]
    print(f"{name}: {len(wanted)} listed, {len(drawable)} in source, "
          f"{len(sub_cmap)} in subset cmap, {len(sub.getGlyphOrder())} glyphs")
    if lacking:
        shown = " ".join(f"U+{cp:04X}({chr(cp)})" for cp in lacking)
        print(f"  source font lacks {len(lacking)}: {shown}")
    ok = True
    if lost:
        print(f"  LOST {len(lost)}: " + " ".join(f"U+{cp:04X}" for cp in lost[:50]))
        ok = False
    if changed:
        print(f"  CHANGED {len(changed)}: " + " ".join(f"U+{cp:04X}" for cp in changed[:50]))
        ok = False
    return ok


def main():
    args = sys.argv[1:]
    if len(args) < 3 or len(args) % 2 == 0:
        raise SystemExit(__doc__)
    wanted = read_codepoints(args[0])
    pairs = list(zip(args[1::2], args[2::2]))
    if not all([verify(wanted, s, t) for s, t in pairs]):
        raise SystemExit("subset check failed")
    print("subset check passed")


if __name__ == "__main__":
    main()
