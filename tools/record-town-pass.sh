#!/usr/bin/env bash
# Records tests/e2e/town_level1_passed.script: the seeded monkey's traffic hunter driving the town's first level
# until its 25th hit passes it. The hunt is a plain script of held keys, exact only for this build's physics and
# traffic: when a change to either makes the end-to-end test miss the pass, record it again (and, if that seed no
# longer passes in time, try others: SEED=n MINUTES=m tools/record-town-pass.sh, an even seed, one that keeps off
# the gates' roads).
# Usage: tools/record-town-pass.sh
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
seed=${SEED:-16}
minutes=${MINUTES:-2.84}

dotnet build src/Deskrunner -c Release -v quiet -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
(cd "$work" && "$root/src/Deskrunner/bin/Release/net10.0/Deskrunner" --headless --monkey "$seed" --start GamePlay \
  --arena --level 1 --minutes "$minutes" --keep-scripts)
out="$root/tests/e2e/town_level1_passed.script"
{
  head -n 1 "$work/monkey-$seed.script"
  echo "# The town's first level played by the monkey's traffic hunter (seed $seed, $minutes simulated minutes),"
  echo "# recorded by tools/record-town-pass.sh: it smashes traffic until the 25th hit passes the level and pays."
  tail -n +3 "$work/monkey-$seed.script"
  echo "state town_level1_passed.json"
} >"$out"
echo "wrote $out ($(wc -l <"$out") lines)"
