#!/bin/sh
# Installs Quillmarsh from this unpacked folder: for this user (the default: ~/.local and the XDG data folder),
# or under a prefix such as /usr/local. Running ./Quillmarsh from the folder works without installing, too.
set -eu
usage() { echo "usage: ./install.sh [--user | --prefix DIR]"; }
here=$(cd "$(dirname "$0")" && pwd)
prefix=""
while [ $# -gt 0 ]; do
    case "$1" in
        --user) prefix="" ;;
        --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift ;;
        --prefix=*) prefix=${1#--prefix=} ;;
        -h|--help) usage; exit 0 ;;
        *) echo "install.sh: unknown option $1" >&2; usage >&2; exit 2 ;;
    esac
    shift
done
if [ -n "$prefix" ]; then
    case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
    lib="$prefix/lib/quillmarsh"; bin="$prefix/bin"; data="$prefix/share"
else
    lib="$HOME/.local/lib/quillmarsh"; bin="$HOME/.local/bin"; data="${XDG_DATA_HOME:-$HOME/.local/share}"
fi

# A new version replaces the old one whole, so no stale file of it stays behind.
if [ -f "$lib/installed-files" ]; then sh "$lib/uninstall.sh" --from "$lib" --quiet; fi
mkdir -p "$lib" "$bin" "$data/applications"
for f in "$here"/* ; do
    case "$(basename "$f")" in install.sh|share) ;; *) cp -R "$f" "$lib/" ;; esac
done
chmod -R u+rwX,go+rX,go-w "$lib"

manifest="$lib/installed-files"
: > "$manifest"
ln -sf "$lib/Quillmarsh" "$bin/quillmarsh"
echo "$bin/quillmarsh" >> "$manifest"
desktop="$data/applications/quillmarsh.desktop"
sed "s|@EXEC@|\"$lib/Quillmarsh\"|" "$here/share/applications/quillmarsh.desktop" > "$desktop"
echo "$desktop" >> "$manifest"
for png in "$here"/share/icons/hicolor/*/apps/quillmarsh.png; do
    size=$(basename "$(dirname "$(dirname "$png")")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$png" "$data/icons/hicolor/$size/apps/quillmarsh.png"
    echo "$data/icons/hicolor/$size/apps/quillmarsh.png" >> "$manifest"
done
# Desktops pick the entry and icons up sooner when their caches are told; both tools are optional.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Quillmarsh is installed in $lib"
echo "Start it from the desktop's menu, or run: $bin/quillmarsh"
echo "To remove it: $lib/uninstall.sh"
