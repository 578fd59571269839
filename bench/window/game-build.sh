# shellcheck shell=bash
# Sourced by the window benches. bench_game DIR sets $game to QM_BENCH_GAME when given, else publishes this
# tree as the game ships (ahead-of-time compiled, ReadyToRun, so that start-up is not spent compiling) into DIR.
bench_game() {
    game=${QM_BENCH_GAME:-}
    if [ -z "$game" ]; then
        dotnet publish -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
            "$root/src/Quillmarsh/Quillmarsh.csproj" -o "$1/game" -v q -nologo >/dev/null
        game="$1/game/Quillmarsh.dll"
    fi
}
