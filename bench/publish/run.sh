#!/usr/bin/env bash
# How to publish the player packages: the same self-contained linux-x64 game published several ways, each measured
# for the size of its folder and of its .tar.gz, the first presented frame and the peak RSS on the title screen,
# against the bare Raylib-cs window published self-contained with ReadyToRun, untrimmed and trimmed.
# usage: bench/publish/run.sh [ROUNDS]   (needs xvfb-run; rounds interleave the variants, medians are printed)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
rounds=${1:-7}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export QUILLMARSH_AUDIO=off DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# name and the publish properties it adds to `dotnet publish -c Release -r linux-x64`, which is what ships:
# self-contained, the framework trimmed (partial), ReadyToRun as one composite image with the game
variants=(
    "jit:-p:PublishReadyToRun=false -p:PublishTrimmed=false"
    "r2r:-p:PublishTrimmed=false"
    "r2r-single:-p:PublishTrimmed=false -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=false"
    "r2r-trim-partial:-p:PublishReadyToRunComposite=false"
    "r2r-trim-composite:"
)
for v in "${variants[@]}"; do
    name=${v%%:*}
    # Each variant builds from its own copy, so no build state of one leaks into the next.
    src="$work/src-$name"
    mkdir -p "$src"
    # The analyzers read their settings from .editorconfig: without it, rules turned down there fail the build.
    cp "$root/Directory.Build.props" "$root/.editorconfig" "$src/"
    cp -R "$root/assets" "$src/"
    tar -C "$root" --exclude=bin --exclude=obj -cf - src | tar -C "$src" -xf -
    # shellcheck disable=SC2086
    dotnet publish "$src/src/Quillmarsh/Quillmarsh.csproj" -c Release -r linux-x64 ${v#*:} -o "$work/$name" -nologo > "$work/$name.log" 2>&1 \
        || { echo "$name: publish failed"; tail -5 "$work/$name.log"; continue; }
    warnings=$(grep -E "warning IL[0-9]+" "$work/$name.log" | sort -u | wc -l || true)
    tar -C "$work" -czf "$work/$name.tar.gz" "$name"
    echo "$name folder_mb=$(du -sm "$work/$name" | cut -f1) archive_mb=$(( $(stat -c %s "$work/$name.tar.gz") / 1000000 )) files=$(find "$work/$name" -type f | wc -l) trim_warnings=$warnings"
done
dotnet publish "$root/bench/window/baseline/Baseline.csproj" -c Release -r linux-x64 --self-contained \
    -p:PublishReadyToRun=true -p:PublishTrimmed=false -o "$work/baseline" -nologo -v q >/dev/null
# The bare window trimmed as the game ships, for the like-for-like memory figure.
dotnet publish "$root/bench/window/baseline/Baseline.csproj" -c Release -r linux-x64 --self-contained \
    -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -o "$work/baseline-trimmed" -nologo -v q >/dev/null


xvfb-run -a -s '-screen 0 1024x1024x24' bash "$here/measure.sh" "$work" "$rounds" "$root/assets/fonts/NotoSansJP-Regular.subset.ttf"
