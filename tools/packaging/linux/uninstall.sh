#!/bin/sh
# Removes an installed Quillmarsh: exactly what its install.sh listed in installed-files. A file goes only while its
# content is still what was installed (one you changed or put in its place stays, and is named); a folder goes only
# if install.sh made it and it is empty now. The saved game is not touched; it lives apart, in the XDG data folder.
set -eu
unset CDPATH
me=uninstall.sh
header="# Quillmarsh installed-files 2"
usage() { echo "usage: uninstall.sh [--user | --prefix DIR]"; }
say() { printf '%s\n' "$*"; }
fail() { printf '%s: %s\n' "$me" "$*" >&2; exit 1; }
usage_error() { printf '%s: %s\n' "$me" "$*" >&2; usage >&2; exit 2; }

# A folder from outside: absolute, one line, no . or .. parts; printed without repeated or trailing slashes.
plain_folder() {
    case "$2" in
        "") usage_error "$1 needs a folder" ;;
        *[[:cntrl:]]*) fail "$1 holds a control character (a newline or a tab, say): choose a folder without one" ;;
        /*) ;;
        *) fail "$1 must be an absolute folder, not $2" ;;
    esac
    case "$2/" in */./* | */../*) fail "$1 must name its folder without . or .. parts: $2" ;; esac
    printf '%s' "$2" | tr -s / | sed 's:/*$::'
}

here=$(cd -- "$(dirname -- "$0")" && pwd -P)
lib=""; quiet=""; list=""
if [ -f "$here/installed-files" ]; then lib=$here; fi
while [ $# -gt 0 ]; do
    case "$1" in
        --user) lib="" ;;
        --prefix)
            [ $# -ge 2 ] || usage_error "--prefix needs a folder"
            lib="$(plain_folder --prefix "$2")/lib/quillmarsh"
            shift
            ;;
        --prefix=*) lib="$(plain_folder --prefix "${1#--prefix=}")/lib/quillmarsh" ;;
        # For install.sh: --from names the install to act on, --list prints what of it is still ours and removes
        # nothing ("f PATH" or "l PATH" for a file or link, "d PATH" for a folder), --quiet leaves out the goodbye.
        --from) [ $# -ge 2 ] || usage_error "--from needs a folder"; lib=$2; shift ;;
        --list) list=1 ;;
        --quiet) quiet=1 ;;
        -h | --help) usage; exit 0 ;;
        *) usage_error "unknown option $1" ;;
    esac
    shift
done
[ -n "$lib" ] || lib="$(plain_folder HOME "${HOME:-}")/.local/lib/quillmarsh"
manifest=$lib/installed-files
if [ -L "$manifest" ] || [ ! -f "$manifest" ]; then fail "Quillmarsh is not installed in $lib"; fi
command -v sha256sum >/dev/null 2>&1 || fail "needs sha256sum (from coreutils) to tell the files still as installed"
if [ "$(head -n 1 -- "$manifest")" != "$header" ]; then
    fail "$manifest is not a list this uninstall.sh can read; remove that install with the uninstall.sh beside it"
fi

# What install.sh wrote is recognised by its checksum; a link's content is the path it points to.
still_ours() {
    case "$1" in
        f) [ -f "$3" ] && [ ! -L "$3" ] && [ "$(sha256sum < "$3" | cut -c1-64)" = "$2" ] ;;
        l) [ -L "$3" ] && [ "$(readlink -- "$3" | tr -d '\n' | sha256sum | cut -c1-64)" = "$2" ] ;;
        *) false ;;
    esac
}

dirs=""; entries=""; icons=""
{
    IFS= read -r _
    while IFS= read -r line; do
        kind=${line%% *}; rest=${line#* }; sum=${rest%% *}; path=${rest#* }
        case "$path" in /*) ;; *) continue ;; esac
        if [ "$kind" = d ]; then
            if [ -d "$path" ] && [ ! -L "$path" ]; then
                dirs="$dirs$path
"
                if [ -n "$list" ]; then say "d $path"; fi
            fi
            continue
        fi
        if [ ! -e "$path" ] && [ ! -L "$path" ]; then continue; fi
        if ! still_ours "$kind" "$sum" "$path"; then
            [ -n "$list" ] || say "Kept $path: it is not what install.sh put there (changed or replaced since)."
            continue
        fi
        if [ -n "$list" ]; then say "$kind $path"; continue; fi
        rm -f -- "$path"
        case "$path" in
            */applications/quillmarsh.desktop) entries=$(dirname -- "$path") ;;
            */icons/hicolor/*) icons="${path%%/icons/hicolor/*}/icons/hicolor" ;;
        esac
    done
} < "$manifest"
[ -z "$list" ] || exit 0
rm -f -- "$manifest"
# Deepest first, so a folder is emptied of the folders it holds before its own turn.
printf '%s' "$dirs" | LC_ALL=C sort -r | while IFS= read -r d; do rmdir -- "$d" 2>/dev/null || true; done

# The desktop's caches forget the entry and icons; a cache that is not there is not made (desktops read the
# folders without one). Both tools are optional, as in install.sh.
if [ -n "$entries" ] && [ -f "$entries/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$entries" || true
fi
if [ -n "$icons" ] && [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t -f "$icons" 2>/dev/null || true
fi
[ -z "$quiet" ] || exit 0
if [ -n "$(ls -A -- "$lib" 2>/dev/null)" ]; then say "Kept $lib: it holds files that install.sh did not put there."; fi
say "Quillmarsh is removed."
case "${XDG_DATA_HOME:-}" in /*) data=$XDG_DATA_HOME ;; *) data=${HOME:-"~"}/.local/share ;; esac
say "Your saved game is kept in $data/Quillmarsh; delete that folder to remove it too."
