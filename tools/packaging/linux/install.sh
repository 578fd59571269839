#!/bin/sh
# Installs Quillmarsh from this unpacked folder: for this user (the default: ~/.local and the XDG data folder),
# or under a prefix such as /usr/local. Running ./Quillmarsh from the folder works without installing, too.
# Everything is checked before anything is written: a file already where one of ours would go is replaced only if an
# earlier install of the game put it there, unchanged; nothing is written through a symbolic link. Every file and
# folder made is listed with its checksum in installed-files beside the program, for uninstall.sh; a run that fails
# halfway takes away what it made.
set -eu
unset CDPATH
me=install.sh
header="# Quillmarsh installed-files 2"
usage() { echo "usage: ./install.sh [--user | --prefix DIR]"; }
say() { printf '%s\n' "$*"; }
fail() { printf '%s: %s\n' "$me" "$*" >&2; exit 1; }
usage_error() { printf '%s: %s\n' "$me" "$*" >&2; usage >&2; exit 2; }
again="(move it away, then run $me again)"

# A folder from outside: absolute, one line (the list of what is installed is one path a line, and the menu entry
# must stay one line too), no . or .. parts; printed without repeated or trailing slashes.
plain_folder() {
    case "$2" in
        "") usage_error "$1 needs a folder" ;;
        *[[:cntrl:]]*) fail "$1 holds a control character (a newline or a tab, say): choose a folder without one" ;;
        /*) ;;
        *) fail "$1 must be an absolute folder, not $2" ;;
    esac
    case "$2/" in */./* | */../*) fail "$1 must name its folder without . or .. parts: $2" ;; esac
    # The menu entry is UTF-8 text, and names the program's path.
    if command -v iconv >/dev/null 2>&1 && ! printf '%s' "$2" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
        fail "$1 is not UTF-8 text: choose a folder whose name is"
    fi
    printf '%s' "$2" | tr -s / | sed 's:/*$::'
}

prefix=""; use_prefix=""
while [ $# -gt 0 ]; do
    case "$1" in
        --user) use_prefix="" ;;
        --prefix) [ $# -ge 2 ] || usage_error "--prefix needs a folder"; prefix=$2; use_prefix=1; shift ;;
        --prefix=*) prefix=${1#--prefix=}; use_prefix=1 ;;
        -h | --help) usage; exit 0 ;;
        *) usage_error "unknown option $1" ;;
    esac
    shift
done
if [ -n "$use_prefix" ]; then
    prefix=$(plain_folder --prefix "$prefix")
    [ -n "$prefix" ] ||
        fail "--prefix / would spread the game over the system's top folders: choose one such as /usr/local"
    lib=$prefix/lib/quillmarsh; bin=$prefix/bin; data=$prefix/share
else
    home=$(plain_folder HOME "${HOME:-}")
    lib=$home/.local/lib/quillmarsh; bin=$home/.local/bin; data=$home/.local/share
    # A relative XDG_DATA_HOME is not to be used: it would mean a different folder from each working folder.
    case "${XDG_DATA_HOME:-}" in /*) data=$(plain_folder XDG_DATA_HOME "$XDG_DATA_HOME") ;; esac
    [ -n "$data" ] || fail "XDG_DATA_HOME is /: set it to a folder of your own, such as $home/.local/share"
fi

# The menu entry escapes a % in the program's path as it should, but GLib's desktops then look for the path with
# the escape left in, find nothing and hide the entry.
case "$lib" in
    *%*) fail "$lib holds a %, which the desktop's menu cannot start a program from: choose a folder without one" ;;
esac

here=$(cd -- "$(dirname -- "$0")" && pwd -P)
cd -- "$here"
for need in Quillmarsh uninstall.sh share/applications/quillmarsh.desktop; do
    [ -f "$need" ] || fail "this folder is not a whole Quillmarsh package: $need is missing"
done
for tool in sha256sum find sort; do
    command -v "$tool" >/dev/null 2>&1 || fail "needs $tool (from coreutils or findutils)"
done
tmp=$(mktemp -d)
made=$tmp/made
: > "$made"
writing=""; earlier=""
finish() {
    code=$?
    set +e
    if [ "$code" -ne 0 ] && [ -n "$writing" ]; then
        undo
        printf '%s: stopped; what this run had made is taken away again\n' "$me" >&2
        [ -z "$earlier" ] || printf '%s: the earlier install was removed before; run %s again\n' "$me" "$me" >&2
    fi
    rm -rf -- "$tmp"
    exit "$code"
}
trap finish EXIT
trap 'exit 129' HUP
trap 'exit 130' INT
trap 'exit 143' TERM

# Files first, then folders deepest first; everything listed was made by this run, so nothing is checked.
undo() {
    grep -v '^d ' "$made" | cut -d' ' -f3- | while IFS= read -r p; do
        if [ -L "$p" ] || [ ! -d "$p" ]; then rm -f -- "$p"; fi
    done
    if [ -n "$wrote_list" ]; then rm -f -- "$lib/installed-files"; fi
    grep '^d ' "$made" | cut -d' ' -f3- | LC_ALL=C sort -r | while IFS= read -r p; do rmdir -- "$p" 2>/dev/null; done
}
wrote_list=""

# What an earlier install of the game left that is still as it was: that much may be replaced.
ours=$tmp/ours
: > "$ours"
if [ -L "$lib" ]; then fail "$lib is a symbolic link; nothing is installed through one $again"; fi
if [ -e "$lib/installed-files" ] || [ -L "$lib/installed-files" ]; then
    sh ./uninstall.sh --from "$lib" --list > "$ours" 2>/dev/null ||
        fail "$lib/installed-files is not a list of an install this $me can replace (move $lib away, then run it again)"
    earlier=1
fi
is_ours() { grep -Fxq -e "f $1" -e "l $1" -- "$ours"; }

# The plan: one "KIND SOURCE TARGET" a line, the source relative to this folder: d a folder, f a file, x a program,
# l the command's link, e the menu entry.
tab=$(printf '\t')
plan=$tmp/plan
package() { find . \( -path ./share -o -path ./install.sh \) -prune -o "$@" -print; }
link=$(package -type l | head -n 1)
[ -z "$link" ] || fail "this package is not as it was made: it holds a symbolic link, $link"
{
    package | LC_ALL=C sort | while IFS= read -r rel; do
        if [ -d "$rel" ]; then printf 'd\t-\t%s\n' "$lib${rel#.}"
        elif [ -x "$rel" ]; then printf 'x\t%s\t%s\n' "$rel" "$lib${rel#.}"
        else printf 'f\t%s\t%s\n' "$rel" "$lib${rel#.}"; fi
    done
    printf 'd\t-\t%s\n' "$bin" "$data/applications"
    printf 'l\t-\t%s\n' "$bin/quillmarsh"
    printf 'e\tshare/applications/quillmarsh.desktop\t%s\n' "$data/applications/quillmarsh.desktop"
    for png in share/icons/hicolor/*/apps/quillmarsh.png; do
        [ -f "$png" ] || continue
        size=${png#share/icons/hicolor/}; size=${size%%/*}
        printf 'd\t-\t%s\n' "$data/icons/hicolor/$size/apps"
        printf 'f\t%s\t%s\n' "$png" "$data/icons/hicolor/$size/apps/quillmarsh.png"
    done
} > "$plan"

# A folder that is missing is made with the ones above it, in the first one that is there, which must be writable;
# within the program's folder, none may be a link.
check_folder() {
    p=$1
    while [ ! -e "$p" ] && [ ! -L "$p" ]; do p=$(dirname -- "$p"); done
    case "$p/" in
        "$lib"/*) if [ -L "$p" ]; then fail "$p is a symbolic link; nothing is installed through one $again"; fi ;;
    esac
    [ -d "$p" ] || fail "$p is in the way: it is not a folder $again"
    [ -w "$p" ] || fail "cannot write in $p (install for yourself without --prefix, or run as root)"
}
check_file() {
    if [ ! -e "$1" ] && [ ! -L "$1" ] || is_ours "$1"; then return 0; fi
    [ ! -L "$1" ] || fail "$1 is a symbolic link that this game did not make; nothing is written through one $again"
    fail "$1 is in the way: an earlier install of this game did not put it there, or it was changed since $again"
}
while IFS="$tab" read -r kind src dst; do
    if [ "$kind" = d ]; then check_folder "$dst"; else check_file "$dst"; fi
done < "$plan"
if [ -z "$earlier" ]; then check_file "$lib/installed-files"; fi

# Writing. Each thing is listed before it is made, so a failure takes away even a half-written file.
record() { printf '%s %s %s\n' "$1" "$2" "$3" >> "$made"; }
file_sum() { sha256sum < "$1" | cut -c1-64; }
make_folder() {
    missing=""; p=$1
    while [ ! -e "$p" ] && [ ! -L "$p" ]; do
        missing="$p
$missing"
        p=$(dirname -- "$p")
    done
    while IFS= read -r d; do
        [ -n "$d" ] || continue
        record d - "$d"
        mkdir -- "$d"
        chmod 755 -- "$d"
    done <<EOF
$missing
EOF
}
# Exec holds the program's path in double quotes, with \ " ` $ escaped (a % was refused); as in every value of the file,
# each backslash is then escaped once more. TryExec is a plain value, with only that last step.
entry_value() { printf '%s' "$1" | sed 's/\\/\\\\/g'; }
write_entry() {
    quoted=$(printf '%s' "$lib/Quillmarsh" | sed -e 's/\\/\\\\/g' -e 's/"/\\"/g' -e 's/`/\\`/g' -e 's/\$/\\$/g')
    exec_value=$(entry_value "\"$quoted\"")
    try_value=$(entry_value "$lib/Quillmarsh")
    while IFS= read -r line; do
        case "$line" in
            Exec=@EXEC@) say "Exec=$exec_value" ;;
            TryExec=@TRYEXEC@) say "TryExec=$try_value" ;;
            *) say "$line" ;;
        esac
    done < share/applications/quillmarsh.desktop
}

writing=1
# The earlier install goes first (what of it is still as installed), by this package's uninstall.sh; the folders it
# had made and keeps, because they hold something else, stay ours.
if [ -n "$earlier" ]; then sh ./uninstall.sh --from "$lib" --quiet; fi
while IFS="$tab" read -r kind src dst; do
    case "$kind" in
        d) make_folder "$dst" ;;
        f | x)
            record f "$(file_sum "$src")" "$dst"
            cp -- "$src" "$dst"
            if [ "$kind" = x ]; then chmod 755 -- "$dst"; else chmod 644 -- "$dst"; fi
            ;;
        l)
            record l "$(printf '%s' "$lib/Quillmarsh" | sha256sum | cut -c1-64)" "$dst"
            ln -s -- "$lib/Quillmarsh" "$dst"
            ;;
        e)
            write_entry > "$tmp/entry"
            record f "$(file_sum "$tmp/entry")" "$dst"
            cp -- "$tmp/entry" "$dst"
            chmod 644 -- "$dst"
            ;;
    esac
done < "$plan"
grep '^d ' "$ours" | cut -d' ' -f2- | while IFS= read -r d; do
    if [ -d "$d" ] && [ ! -L "$d" ] && ! grep -Fxq -- "d - $d" "$made"; then record d - "$d"; fi
done
wrote_list=1
{ say "$header"; cat "$made"; } > "$lib/installed-files"
chmod 644 -- "$lib/installed-files"
writing=""

# Desktops pick the entry and icons up sooner when caches that are there are told; a missing one is not made (the
# desktop reads the folders without it). Both tools are optional.
if [ -f "$data/applications/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$data/applications" || true
fi
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t -f "$data/icons/hicolor" 2>/dev/null || true
fi

say "Quillmarsh is installed in $lib"
say "Start it from the desktop's menu, or run: $bin/quillmarsh"
say "To remove it: $lib/uninstall.sh"
