#!/usr/bin/env bash
# Makes the player packages of the version in Directory.Build.props:
#   Quillmarsh-VERSION-linux-x64.tar.gz   the program folder, a desktop entry, icons, install.sh / uninstall.sh
#   Quillmarsh-VERSION-win-x64.zip        the program folder, Quillmarsh.exe carrying its icon
#   Quillmarsh-VERSION-osx-arm64.zip      Quillmarsh.app (Info.plist, icon), for Apple silicon
#   Quillmarsh-VERSION-osx-x64.zip        Quillmarsh.app, for Intel Macs
# Every package has the licence, the third-party notices made from the package graph, and the font's licence beside
# the font; each archive is checked (check.py) before the script says it is done.
# usage: tools/packaging/package.sh [-o OUTDIR] [RID...]    (default: all four RIDs, into dist/)
# Needs the .NET SDK, python3 and tar.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out="$root/dist"
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        -o) out=$2; shift ;;
        -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1") ;;
        *) echo "package.sh: unknown argument $1 (RIDs: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
    esac
    shift
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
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

for rid in "${rids[@]}"; do
    name="Quillmarsh-$version-$rid"
    echo "$name"
    pub="$work/$rid/publish"
    icon=()
    [ "$rid" = win-x64 ] && icon=(-p:ApplicationIcon="$work/icons/quillmarsh.ico")
    dotnet publish "$root/src/Quillmarsh" -c Release -r "$rid" -o "$pub" "${icon[@]}" -v q -nologo >/dev/null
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
            normalise "$stage"
            tar -C "$stage" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/$name.tar.gz" "$name"
            archive="$out/$name.tar.gz"
            ;;
        win-x64)
            mv "$pub" "$stage/$name"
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
            normalise "$stage"
            rm -f "$out/$name.zip"
            python3 "$here/zipdir.py" "$out/$name.zip" "$stage" Quillmarsh.app
            archive="$out/$name.zip"
            ;;
    esac
    python3 "$here/check.py" "$archive" "$rid" "$version" "$root/assets"
done
echo "packages in $out"
