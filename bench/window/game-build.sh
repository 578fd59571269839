# shellcheck shell=bash
# Sourced by the window benches. bench_game DIR sets $game to QM_BENCH_GAME when given, else publishes this
# tree as the game ships (self-contained, the framework trimmed, compiled ahead of time with it as one image)
# into DIR and sets $game to its executable. Either form runs through game_cmd (measure.sh).
bench_game() {
    game=${QM_BENCH_GAME:-}
    if [ -z "$game" ]; then
        dotnet publish -c Release -r linux-x64 "$root/src/Quillmarsh/Quillmarsh.csproj" -o "$1/game" -v q -nologo >/dev/null
        game="$1/game/Quillmarsh"
    fi
}

# game_cmd BUILD: sets the array $cmd to the command that runs a build: `dotnet BUILD` for a framework-dependent
# Quillmarsh.dll, BUILD itself for the executable of a self-contained folder (what a player gets).
game_cmd() { if [[ $1 == *.dll ]]; then cmd=(dotnet "$1"); else cmd=("$1"); fi; }

# bench_floors DIR: publishes the two programs the game is compared with, each as the game ships (Shipped.props),
# into DIR, and sets $base (the bare Raylib-cs window, the floor) and $peer (a bare MonoGame window, what a
# developer might pick instead) to their executables.
bench_floors() {
    dotnet publish -c Release -r linux-x64 "$root/bench/window/baseline/Baseline.csproj" -o "$1/baseline" -v q -nologo >/dev/null
    dotnet publish -c Release -r linux-x64 "$root/bench/window/peer/Peer.csproj" -o "$1/peer" -v q -nologo >/dev/null
    base="$1/baseline/WindowBaseline" peer="$1/peer/WindowPeer"
}

# with_floors SCRIPT ARGS...: publishes the floor and the peer into a scratch folder and runs SCRIPT ARGS in one
# Xvfb session with QM_BENCH_INNER, QM_BENCH_BASE and QM_BENCH_PEER set; returns its exit code.
with_floors() {
    local out code=0
    out=$(mktemp -d)
    bench_floors "$out"
    QM_BENCH_INNER=1 QM_BENCH_BASE="$base" QM_BENCH_PEER="$peer" xvfb-run -a -s '-screen 0 1024x1024x24' "$@" || code=$?
    rm -rf "$out"
    return $code
}
