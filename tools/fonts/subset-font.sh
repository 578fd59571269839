#!/usr/bin/env bash
# Rebuild the game's committed Noto Sans JP subsets from the upstream TTFs.
#
#   tools/fonts/subset-font.sh
#
# Needs: npm, python3, and Debian's pyftsubset (apt-get install -y fonttools).
# Writes tools/fonts/codepoints.txt and assets/fonts/NotoSansJP-{Regular,Bold}.subset.ttf.
# Same inputs give byte-identical outputs (the source files are checked by
# hash, and the subsetter leaves the font's timestamp alone).
set -euo pipefail

PKG="@expo-google-fonts/noto-sans-jp@0.4.3"
REGULAR_SRC="package/400Regular/NotoSansJP_400Regular.ttf"
BOLD_SRC="package/700Bold/NotoSansJP_700Bold.ttf"
REGULAR_SHA256="d930d5d52d15231c283089760f84584272ad5e37e14607ba0d19c798e7a9caec"
BOLD_SHA256="c5b7b9d6a6eb682b0d4e6bbb38509575fd2759a28f147daa74714d1359a7909e"
LICENSE_SHA256="1c05c68c34f9708415aada51f17e1b0092d2cea709bf4a94cd38114f9e73d7d9"

HERE="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
ROOT="$(cd "$HERE/../.." && pwd)"
OUT="$ROOT/assets/fonts"
CODEPOINTS="$HERE/codepoints.txt"

# Debian's python3 is the one that has fontTools next to pyftsubset.
PYTHON="${PYTHON:-/usr/bin/python3}"
PYFTSUBSET="${PYFTSUBSET:-/usr/bin/pyftsubset}"
for tool in npm "$PYTHON" "$PYFTSUBSET"; do
    command -v "$tool" >/dev/null || { echo "missing: $tool" >&2; exit 1; }
done

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT

echo "fetching $PKG"
(cd "$WORK" && npm pack --silent "$PKG" >/dev/null)
tar -xzf "$WORK"/*.tgz -C "$WORK" "$REGULAR_SRC" "$BOLD_SRC" package/LICENSE_FONT

check() {  # file, expected sha256
    local got
    got="$(sha256sum "$1" | cut -d' ' -f1)"
    if [ "$got" != "$2" ]; then
        echo "checksum mismatch for $1: got $got, want $2" >&2
        exit 1
    fi
}
check "$WORK/$REGULAR_SRC" "$REGULAR_SHA256"
check "$WORK/$BOLD_SRC" "$BOLD_SHA256"
check "$WORK/package/LICENSE_FONT" "$LICENSE_SHA256"

"$PYTHON" "$HERE/make_codepoints.py" "$CODEPOINTS"

mkdir -p "$OUT"
subset() {  # source ttf, output ttf
    # No hinting (text is drawn at a handful of pixel sizes from an atlas),
    # no glyph names, and only the layout features a shaper would use on
    # horizontal text: kerning and proportional kana. raylib itself reads
    # neither, so they are there for any later shaping path. Name IDs 13/14
    # keep the licence notice inside the file as well as in OFL.txt.
    "$PYFTSUBSET" "$1" \
        --unicodes-file="$CODEPOINTS" \
        --output-file="$2" \
        --no-hinting \
        --no-glyph-names \
        --layout-features='kern,palt' \
        --name-IDs='0,1,2,3,4,5,6,13,14' \
        --drop-tables+=vhea,vmtx,STAT \
        --no-recalc-timestamp
    echo "$(basename "$2"): $(stat -c %s "$2") bytes"
}
subset "$WORK/$REGULAR_SRC" "$OUT/NotoSansJP-Regular.subset.ttf"
subset "$WORK/$BOLD_SRC" "$OUT/NotoSansJP-Bold.subset.ttf"

cp "$WORK/package/LICENSE_FONT" "$OUT/OFL.txt"

"$PYTHON" "$HERE/verify_subset.py" "$CODEPOINTS" \
    "$WORK/$REGULAR_SRC" "$OUT/NotoSansJP-Regular.subset.ttf" \
    "$WORK/$BOLD_SRC" "$OUT/NotoSansJP-Bold.subset.ttf"
