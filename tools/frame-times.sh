#!/usr/bin/env bash
# Measures what a frame of a level costs: plays it in an uncapped window on a virtual 1920x1080 X screen with
# software OpenGL, OK on the objective, then SECONDS of play, and prints each scene's median frame time and world
# draw calls. Usage: tools/frame-times.sh [LEVEL [SECONDS]] (default: 1, 10).
# Needs xvfb-run (Debian: apt-get install xvfb xauth libgl1-mesa-dri).
set -euo pipefail
cd "$(dirname "$0")/.."
level=${1:-1}
seconds=${2:-10}

dotnet build src/Deskrunner -c Release -v quiet -nologo >/dev/null
exe="$(pwd)/src/Deskrunner/bin/Release/net10.0/Deskrunner.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'frames 3\nclick OkObjectiveButton_OnClick\nwait %s\nquit\n' "$seconds" >"$work/script.txt"
(cd "$work" && DESKRUNNER_UNCAPPED=1 DESKRUNNER_FRAME_STATS=1 LIBGL_ALWAYS_SOFTWARE=1 \
    xvfb-run -a -s "-screen 0 1920x1080x24" \
    dotnet "$exe" --data-dir "$work/data" --seed 1 --no-ads --start GamePlay --level "$level" --script script.txt 2>&1 |
    grep '^frame stats')
