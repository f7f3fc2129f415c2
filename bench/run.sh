#!/usr/bin/env bash
# Measures the game's performance figures against their budgets and writes docs/performance.md.
# Usage: bash bench/run.sh [--quick]   (--quick: 2 runs a figure and short benchmarks, to check the bench itself)
# Needs xvfb-run and Mesa's OpenGL for the window figures (Debian: apt-get install xvfb xauth libgl1-mesa-dri).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out="$root/bench/out"

runs=5
micro_args=()
report="$root/docs/performance.md"
if [ "${1:-}" = "--quick" ]; then
  runs=2
  micro_args=(--quick)
  report="$out/performance-quick.md"
fi

command -v xvfb-run >/dev/null 2>&1 || { echo "xvfb-run is needed (apt-get install xvfb xauth libgl1-mesa-dri)" >&2; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"

for project in Runner Replay Micro; do
  dotnet build "bench/Deskrunner.Bench.$project" -c Release -v quiet -nologo
done

# ReadyToRun copies of the measured programs; the report says why when the toolchain cannot make them.
rm -rf "$out/r2r"
mkdir -p "$out/r2r"
status=ok
for pair in game:src/Deskrunner replay:bench/Deskrunner.Bench.Replay runner:bench/Deskrunner.Bench.Runner; do
  name=${pair%%:*}
  project=${pair#*:}
  if ! dotnet publish "$project" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
      -o "$out/r2r/$name" -v quiet -nologo >"$out/r2r/$name.log" 2>&1; then
    status="failed for $project: $(grep -m1 -E 'error' "$out/r2r/$name.log" || tail -n 1 "$out/r2r/$name.log")"
    rm -rf "$out/r2r/$name"
  fi
done
if [ "$status" = ok ]; then
  status="ok (dotnet publish -r linux-x64 --self-contained false -p:PublishReadyToRun=true)"
fi
echo "$status" >"$out/r2r/status.txt"

# The small figures first, on an idle machine.
(cd "$out" && dotnet "$root/bench/Deskrunner.Bench.Micro/bin/Release/net10.0/Deskrunner.Bench.Micro.dll" \
  "$out/micro.json" "${micro_args[@]}" >"$out/micro.log" 2>&1) || { tail -n 40 "$out/micro.log" >&2; exit 1; }

screen="1920x1080x24"
xvfb-run -a -s "-screen 0 $screen" \
  "$root/bench/Deskrunner.Bench.Runner/bin/Release/net10.0/Deskrunner.Bench.Runner" report \
  --root "$root" --runs "$runs" --out "$report" --micro "$out/micro.json" \
  --screen "Xvfb $screen, Mesa" --commit "$(git rev-parse --short HEAD 2>/dev/null || echo unknown)"
