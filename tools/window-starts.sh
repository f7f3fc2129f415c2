#!/usr/bin/env bash
# Starts the game in a window N times (default 300), each on a fresh virtual X screen of its own with nothing else
# on it, and counts the starts that did not end cleanly. A windowed start that fails only now and then shows up
# here and not in one test run. Runs as many starts at once as there are cores (JOBS=n to change).
# Needs Xvfb and timeout (Debian: apt-get install xvfb libgl1-mesa-dri coreutils).
# Usage: tools/window-starts.sh [N]
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
count=${1:-300}
jobs=${JOBS:-$(nproc)}

command -v Xvfb >/dev/null 2>&1 || { echo "Xvfb is needed (apt-get install xvfb)" >&2; exit 1; }

dotnet build src/Deskrunner -c Debug -v quiet -nologo >/dev/null
exe="$root/src/Deskrunner/bin/Debug/net10.0/Deskrunner.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'frames 5\nquit\n' >"$work/quit.script"

# start I: one windowed start; its exit code goes to $work/I/code.
start() {
  local dir="$work/$1"
  mkdir -p "$dir"
  # -displayfd: the server takes a free display itself, so this never collides with other X servers here.
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$dir/display" 2>"$dir/xvfb.log" &
  local server=$!
  local waited=0
  until [[ -s "$dir/display" ]] || ((waited > 300)); do sleep 0.1; waited=$((waited + 1)); done
  local code=0
  if [[ -s "$dir/display" ]]; then
    # A start that hangs (say, while connecting to the display) counts as failed, with exit code 124.
    DISPLAY=":$(tr -d '\n' <"$dir/display")" timeout 120 dotnet "$exe" --start GamePlay --level 1 --data-dir "$dir/data" \
      --script "$work/quit.script" >"$dir/out.txt" 2>&1 || code=$?
  else
    echo "Xvfb did not start" >"$dir/out.txt"
    code=255
  fi
  kill "$server" 2>/dev/null || true
  wait "$server" 2>/dev/null || true
  echo "$code" >"$dir/code"
}

# Each worker runs its share of the starts one after another.
for ((w = 0; w < jobs; w++)); do
  (for ((i = w + 1; i <= count; i += jobs)); do start "$i"; done) &
done
wait

failed=0
for ((i = 1; i <= count; i++)); do
  code=$(cat "$work/$i/code")
  if [[ $code != 0 ]]; then
    failed=$((failed + 1))
    if ((failed <= 5)); then
      echo "start $i ended with exit code $code:" >&2
      tail -n 5 "$work/$i/out.txt" >&2
    fi
  fi
done
echo "$failed of $count windowed starts failed"
((failed == 0))
