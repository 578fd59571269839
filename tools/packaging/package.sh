#!/usr/bin/env bash
# Makes the player packages of the version in Directory.Build.props:
#   Quillmarsh-VERSION-linux-x64.tar.gz   the program folder, a desktop entry, icons, install.sh / uninstall.sh
#   Quillmarsh-VERSION-win-x64.zip        the program folder, Quillmarsh.exe carrying its icon
#   Quillmarsh-VERSION-osx-arm64.zip      Quillmarsh.app (Info.plist, icon), for Apple silicon
#   Quillmarsh-VERSION-osx-x64.zip        Quillmarsh.app, for Intel Macs
# Every package has the licence, the third-party notices made from the package graph, and the font's licence beside
# the font, and for the player, where they see them first: the how-to-play text in English and Japanese, the
# changelog, the licence and the notices. Each archive is checked (check.py) before the script says it is done.
# usage: tools/packaging/package.sh [-o OUTDIR] [--counter-url URL] [RID...]   (default: all four RIDs, into dist/)
#   --counter-url URL   the play/completion counter the packaged game reports to (default http://127.0.0.1:5080,
#                       which only a counter on the player's own machine answers; see docs/COUNTER.md)
# Needs the .NET SDK, python3 and tar.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out="$root/dist"
rids=()
counter_url=""
counter_given=""
while [ $# -gt 0 ]; do
    case "$1" in
        -o) out=$2; shift ;;
        --counter-url) counter_url=${2-}; counter_given=1; [ $# -gt 1 ] && shift ;;
        --counter-url=*) counter_url=${1#--counter-url=}; counter_given=1 ;;
        -h|--help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1") ;;
        *) echo "package.sh: unknown argument $1 (RIDs: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
    esac
    shift
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
baked=()
if [ -n "$counter_given" ]; then
    # Built into the game's assembly as an MSBuild property: only a plain http(s) address may pass, so nothing in
    # it can reach the property list (; and ,) or a shell.
    if ! printf '%s' "$counter_url" | grep -Eq '^https?://([A-Za-z0-9]([A-Za-z0-9-]*[A-Za-z0-9])?(\.[A-Za-z0-9]([A-Za-z0-9-]*[A-Za-z0-9])?)*|\[[0-9A-Fa-f:.]+\])(:[0-9]{1,5})?(/[A-Za-z0-9._~/-]*)?$'; then
        echo "package.sh: --counter-url must be a plain http or https address (scheme, host, optional port and path), not \"$counter_url\"" >&2
        exit 2
    fi
    baked=(-p:QuillmarshCounterUrl="$counter_url")
fi
for tool in dotnet python3 tar; do
    command -v "$tool" >/dev/null || { echo "package.sh: needs $tool" >&2; exit 1; }
done
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props")
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

echo "icons"
dotnet run --project "$here/Icons" -c Release -v q -- "$work/icons" >/dev/null

# Files as a player's unpacker should see them: readable by all, written by the owner, run where they are programs.
normalise() {
    chmod -R u=rwX,go=rX "$1"
    find "$1" -type f \( -name Quillmarsh -o -name createdump -o -name '*.sh' -o -name '*.so' -o -name '*.dylib' \) \
        -exec chmod 755 {} +
}

# The texts a player opens first, at the top of what they unpack: how to play (lines marked "linux| ", "windows| "
# or "macos| " belong to that package only), the changelog, and for the Mac, whose program folder sits deep inside
# the bundle, the licence and the notices again.
players_texts() {
    local dir=$1 platform=$2 minos=${3:-}
    local text
    for text in HOW-TO-PLAY.txt HOW-TO-PLAY-ja.txt; do
        sed -e "s/^$platform| //" -e '/^[a-z]*| /d' -e "s/@VERSION@/$version/g" -e "s/@MINOS@/$minos/g" \
            "$here/players/$text" > "$dir/$text"
    done
    cp "$root/CHANGELOG.md" "$dir/CHANGELOG.md"
}

for rid in "${rids[@]}"; do
    name="Quillmarsh-$version-$rid"
    echo "$name"
    pub="$work/$rid/publish"
    icon=()
    [ "$rid" = win-x64 ] && icon=(-p:ApplicationIcon="$work/icons/quillmarsh.ico")
    dotnet publish "$root/src/Quillmarsh" -c Release -r "$rid" -o "$pub" "${icon[@]}" "${baked[@]}" -v q -nologo >/dev/null
    # The restore just made is the graph of exactly this RID's build.
    python3 "$here/notices.py" "$root/src/Quillmarsh/obj/project.assets.json" "$rid" "$pub/THIRD-PARTY-NOTICES.txt"
    cp "$root/LICENSE" "$pub/LICENSE.txt"

    stage="$work/$rid/stage"
    mkdir -p "$stage"
    case "$rid" in
        linux-x64)
            mv "$pub" "$stage/$name"
            dir="$stage/$name"
            cp "$here/linux/install.sh" "$here/linux/uninstall.sh" "$dir/"
            mkdir -p "$dir/share/applications" "$dir/share/icons"
            # The window's class is its first title, which carries the version; the entry names it so the desktop
            # groups the running window with its launcher.
            sed "s/@VERSION@/$version/g" "$here/linux/quillmarsh.desktop" > "$dir/share/applications/quillmarsh.desktop"
            cp -R "$work/icons/hicolor" "$dir/share/icons/"
            players_texts "$dir" linux
            normalise "$stage"
            tar -C "$stage" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/$name.tar.gz" "$name"
            archive="$out/$name.tar.gz"
            ;;
        win-x64)
            mv "$pub" "$stage/$name"
            players_texts "$stage/$name" windows
            normalise "$stage"
            rm -f "$out/$name.zip"
            python3 "$here/zipdir.py" "$out/$name.zip" "$stage" "$name"
            archive="$out/$name.zip"
            ;;
        osx-*)
            app="$stage/Quillmarsh.app/Contents"
            mkdir -p "$app/Resources"
            mv "$pub" "$app/MacOS"
            cp "$work/icons/Quillmarsh.icns" "$app/Resources/"
            # The oldest macOS the bundle can start on is the newest that any of its libraries asks for.
            minos=$(python3 "$here/check.py" --minos "$app/MacOS")
            sed -e "s/@VERSION@/$version/g" -e "s/@MINOS@/$minos/g" "$here/macos/Info.plist" > "$app/Info.plist"
            players_texts "$stage" macos "$minos"
            cp "$app/MacOS/LICENSE.txt" "$app/MacOS/THIRD-PARTY-NOTICES.txt" "$stage/"
            normalise "$stage"
            rm -f "$out/$name.zip"
            python3 "$here/zipdir.py" "$out/$name.zip" "$stage" Quillmarsh.app HOW-TO-PLAY.txt HOW-TO-PLAY-ja.txt CHANGELOG.md \
                LICENSE.txt THIRD-PARTY-NOTICES.txt
            archive="$out/$name.zip"
            ;;
    esac
    python3 "$here/check.py" "$archive" "$rid" "$version" "$root/assets"
done
echo "packages in $out"
