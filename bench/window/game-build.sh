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
