#!/usr/bin/env bash
# Records tests/e2e/town_level1_passed.script: the seeded monkey's traffic hunter driving the town's first level
# until its 25th hit passes it, cut where the results show the pass. The hunt is a plain script of held keys, exact
# only for this build's physics and traffic: when a change to either makes the end-to-end test miss the pass, record
# it again (and if that seed no longer passes, try others: SEED=n tools/record-town-pass.sh).
# Needs python3. Usage: tools/record-town-pass.sh
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
seed=${SEED:-16}

dotnet build src/Deskrunner -c Release -v quiet -nologo >/dev/null
exe="$root/src/Deskrunner/bin/Release/net10.0/Deskrunner"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
(cd "$work" && "$exe" --headless --monkey "$seed" --start GamePlay --arena --level 1 --minutes 6 --keep-scripts >/dev/null)
python3 - "$work" "$seed" "$exe" "$root/tests/e2e/town_level1_passed.script" <<'PY'
import json, os, subprocess, sys
work, seed, exe, out = sys.argv[1:]
lines = open(os.path.join(work, f"monkey-{seed}.script")).read().splitlines()
args = lines[0].removeprefix("# args: ").split()
# The same moves with a state dump after each one, to find the first after which the pass is on screen.
probe = [lines[0]]
for i, line in enumerate(lines[1:], 1):
    probe.append(line)
    if not line.startswith("#"):
        probe.append(f"state {work}/after-{i}.json")
open(os.path.join(work, "probe.script"), "w").write("\n".join(probe) + "\n")
subprocess.run([exe, "--headless", *args, "--data-dir", os.path.join(work, "data"), "--script",
                os.path.join(work, "probe.script")], check=True, stdout=subprocess.DEVNULL)
for i in range(1, len(lines)):
    path = os.path.join(work, f"after-{i}.json")
    if not os.path.exists(path):
        continue
    state = json.load(open(path))
    if state["gameConstants"]["levelComplete"] and "You Passed The Exam!" in state["texts"]:
        break
else:
    sys.exit(f"seed {seed} did not pass the level in 6 minutes: try another (SEED=n)")
text = [lines[0],
        f"# The town's first level played by the monkey's traffic hunter (seed {seed}), recorded by",
        "# tools/record-town-pass.sh: it smashes traffic until the 25th hit passes the level and pays.",
        *lines[2:i + 1], "state town_level1_passed.json"]
open(out, "w").write("\n".join(text) + "\n")
print(f"wrote {out} ({len(text)} lines, {state['gameTime']:.0f} s of play)")
PY
