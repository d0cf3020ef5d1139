#!/usr/bin/env bash
# Mutation testing (Stryker.NET, pinned in .config/dotnet-tools.json) of the game's rule folders (rules, missions,
# state, flow, run) and of the desktop's progress store and replays: two runs, one after the other, never at once.
# Reports go to StrykerOutput/game and StrykerOutput/desktop (or the folder given). Stryker puts its mutated
# assemblies in the test projects' bin folders: build again before the ordinary tests. Further arguments go to both
# runs (e.g. --log-to-file, whose log says which mutants are tried against every test).
#
# The tests run are those that can reach the mutated code in the test process: the game's sound and the two slow
# colour and autoplay sweeps are left out of the game's run; the desktop's run takes the store's and the replays'
# tests less those that play the real program in a child process or a window (a mutant is never active there, so
# they cannot kill one).
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
out=$(realpath -m "${1:-$root/StrykerOutput}")
shift || true
cd "$root"
dotnet tool restore >/dev/null
(cd tests/Skyhop.Game.Tests && dotnet dotnet-stryker -f ../mutation/game.json -O "$out/game" "$@")
(cd tests/Skyhop.Desktop.Tests && dotnet dotnet-stryker -f ../mutation/desktop.json -O "$out/desktop" "$@")
