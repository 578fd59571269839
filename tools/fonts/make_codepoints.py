#!/usr/bin/env python3
"""Write the code points the game's font subset must cover, one U+XXXX a line.

Usage: make_codepoints.py OUT.txt

The list is broad on purpose: every character a writer is likely to type in
Japanese or English text, not only the ones the current texts use, so a new
line of dialogue never needs a new font build.
"""
import sys

# JIS X 0208 level-1 kanji: rows 16-47, row 47 stops at cell 51.
LEVEL1_KANJI_COUNT = 2965


def jis_char(codec, row, cell):
    """The character at a JIS X 0208 row/cell, or None if the codec has none."""
    try:
        ch = bytes((row + 0xA0, cell + 0xA0)).decode(codec)
    except UnicodeDecodeError:
        return None
    return ch if len(ch) == 1 else None


def sjis_char(row, cell):
    """Same cell through cp932, which maps a few symbols to other code points
    (U+FF5E for the wave dash, U+FF0D for minus, U+FFE0.. for the currency
    signs); Windows-typed text uses those, so both forms are wanted."""
    # Row/cell to Shift_JIS lead/trail bytes.
    lead = (row + 1) // 2 + (0x80 if row <= 62 else 0xC0)
    if row % 2:
        trail = cell + (0x3F if cell <= 63 else 0x40)
    else:
        trail = cell + 0x9E
    try:
        ch = bytes((lead, trail)).decode("cp932")
    except UnicodeDecodeError:
        return None
    return ch if len(ch) == 1 else None


def level1_kanji():
    out = []
    for row in range(16, 48):
        last = 51 if row == 47 else 94
        for cell in range(1, last + 1):
            ch = jis_char("euc_jp", row, cell)
            if ch is None:
                raise SystemExit(f"euc_jp has no character at row {row} cell {cell}")
            out.append(ord(ch))
    if len(out) != LEVEL1_KANJI_COUNT or len(set(out)) != LEVEL1_KANJI_COUNT:
        raise SystemExit(f"expected {LEVEL1_KANJI_COUNT} level-1 kanji, got {len(set(out))}")
    return out


def jis_symbols():
    """Everything in rows 1-8: symbols, full-width digits and letters, kana,
    Greek, Cyrillic and box drawing. Unassigned cells decode to nothing."""
    out = set()
    for row in range(1, 9):
        for cell in range(1, 95):
            for ch in (jis_char("euc_jp", row, cell), sjis_char(row, cell)):
                if ch is not None:
                    out.add(ord(ch))
    return out


def ranges(*pairs):
    return {cp for lo, hi in pairs for cp in range(lo, hi + 1)}


def main():
    if len(sys.argv) != 2:
        raise SystemExit("usage: make_codepoints.py OUT.txt")

    cps = set()
    cps |= ranges((0x0020, 0x007E))      # printable ASCII (# $ & ! ? are puzzle symbols)
    cps |= ranges((0x00A0, 0x00FF))      # Latin-1: × ÷ ° · « » and accented letters (café)
    # General punctuation, only the points Noto Sans JP draws:
    # ‐ ‑ ‒ – — ― ‖ ‘ ’ ‚ “ ” „ † ‡ • ‥ … ‧ ‰ ′ ″ ‵ ‹ › ※ ‼
    cps |= ranges((0x2010, 0x2016), (0x2018, 0x201A), (0x201C, 0x201E),
                  (0x2020, 0x2022), (0x2025, 0x2027))
    cps |= {0x2030, 0x2032, 0x2033, 0x2035, 0x2039, 0x203A, 0x203B, 0x203C}
    cps |= {0x2047, 0x2048, 0x2049}      # ⁇ ⁈ ⁉
    cps |= {0x20AC, 0x2103, 0x2116, 0x2121, 0x2122, 0x2160, 0x2161, 0x2162}  # € ℃ № ℡ ™ Ⅰ Ⅱ Ⅲ
    cps |= ranges((0x2190, 0x2199))      # arrows ← ↑ → ↓ ↔ ↕ and diagonals
    cps |= {0x21D2, 0x21D4}              # ⇒ ⇔
    cps |= ranges((0x2460, 0x2473))      # circled numbers ①-⑳
    cps |= {0x25A0, 0x25A1, 0x25B2, 0x25B3, 0x25B6, 0x25B7, 0x25BC, 0x25BD,
            0x25C0, 0x25C1, 0x25C6, 0x25C7, 0x25CB, 0x25CE, 0x25CF, 0x25EF}  # ■ □ ▲ △ ▶ ▷ ▼ ▽ ◀ ◁ ◆ ◇ ○ ◎ ● ◯
    cps |= {0x2605, 0x2606, 0x260E,
            0x2660, 0x2661, 0x2663, 0x2664, 0x2665, 0x2666, 0x2667,
            0x266A, 0x266B, 0x266D, 0x266F}  # ★ ☆ ☎ card suits ♪ ♫ ♭ ♯
    cps |= {0x2713}                      # ✓ (the font has no other tick or cross)
    cps |= ranges((0x3000, 0x303F))      # CJK symbols and punctuation
    cps |= ranges((0x3040, 0x309F))      # hiragana
    cps |= ranges((0x30A0, 0x30FF))      # katakana
    cps |= ranges((0xFF01, 0xFF9F))      # full-width ASCII and half-width katakana
    cps |= ranges((0xFFE0, 0xFFE6))      # full-width ¢ £ ¬ ￣ ¦ ¥ ₩
    cps |= jis_symbols()
    cps |= set(level1_kanji())

    # Controls never reach the font (U+0020 is the first printable point).
    cps = sorted(cp for cp in cps if cp >= 0x20)
    with open(sys.argv[1], "w", encoding="ascii", newline="\n") as f:
        for cp in cps:
            f.write(f"U+{cp:04X}\n")
    print(f"{len(cps)} code points ({LEVEL1_KANJI_COUNT} level-1 kanji) -> {sys.argv[1]}")


if __name__ == "__main__":
    main()
