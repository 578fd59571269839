#!/bin/sh
# Removes an installed Quillmarsh: the program folder and exactly the files its install.sh listed.
# The saved game is not touched; it lives apart, in the XDG data folder (see below).
set -eu
usage() { echo "usage: uninstall.sh [--user | --prefix DIR]"; }
here=$(cd "$(dirname "$0")" && pwd)
lib=""; quiet=""
if [ -f "$here/installed-files" ]; then lib=$here; fi
while [ $# -gt 0 ]; do
    case "$1" in
        --user) lib="$HOME/.local/lib/quillmarsh" ;;
        --prefix) [ $# -ge 2 ] || { echo "uninstall.sh: --prefix needs a folder" >&2; exit 2; }; lib="$2/lib/quillmarsh"; shift ;;
        --prefix=*) lib="${1#--prefix=}/lib/quillmarsh" ;;
        --from) lib=$2; shift ;;
        --quiet) quiet=1 ;;
        -h|--help) usage; exit 0 ;;
        *) echo "uninstall.sh: unknown option $1" >&2; usage >&2; exit 2 ;;
    esac
    shift
done
[ -n "$lib" ] || lib="$HOME/.local/lib/quillmarsh"
if [ ! -f "$lib/installed-files" ] || [ ! -x "$lib/Quillmarsh" ]; then
    echo "uninstall.sh: Quillmarsh is not installed in $lib" >&2
    exit 1
fi
entries=""; icons=""
while IFS= read -r f; do
    [ -n "$f" ] || continue
    rm -f -- "$f"
    case "$f" in
        */applications/quillmarsh.desktop) entries=$(dirname "$f") ;;
        */icons/hicolor/*) icons="${f%%/icons/hicolor/*}/icons/hicolor" ;;
    esac
done < "$lib/installed-files"
rm -rf -- "$lib"
# The desktop's caches forget the entry and icons too (both tools optional, as in install.sh).
if [ -n "$entries" ] && command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$entries" || true; fi
if [ -n "$icons" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
[ -n "$quiet" ] && exit 0
echo "Quillmarsh is removed."
echo "Your saved game is kept in ${XDG_DATA_HOME:-$HOME/.local/share}/Quillmarsh; delete that folder to remove it too."
