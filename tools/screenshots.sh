#!/usr/bin/env bash
# Regenerates the pictures in docs/ by playing the real game in a window on a virtual 1920x1080 X screen.
# Needs xvfb-run (Debian: apt-get install xvfb xauth libgl1-mesa-dri).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

command -v xvfb-run >/dev/null 2>&1 || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }

dotnet build src/Deskrunner -c Release -v quiet -nologo
exe="$root/src/Deskrunner/bin/Release/net10.0/Deskrunner.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# shot NAME SCRIPT [OPTIONS...]: runs SCRIPT (which saves shot.png) in a fresh install and keeps docs/NAME.png.
shot() {
  local name=$1 script=$2
  shift 2
  local dir="$work/$name"
  mkdir -p "$dir"
  printf '%s\n' "$script" >"$dir/script.txt"
  if ! (cd "$dir" && xvfb-run -a -s "-screen 0 1920x1080x24" \
        dotnet "$exe" --data-dir "$dir/data" --seed 1 --script script.txt "$@" >out.txt 2>&1); then
    echo "screenshot '$name' failed:" >&2
    tail -n 20 "$dir/out.txt" >&2
    exit 1
  fi
  cp "$dir/shot.png" "docs/$name.png"
  echo "docs/$name.png"
}

# The front end, from a fresh install's first start: the emblem fading in, then the menu and its dialogs.
shot splash "frames 16
screenshot shot.png
quit" --no-ads

shot main-menu "frames 100
screenshot shot.png
quit" --no-ads

shot exit-dialog "frames 100
key escape
frames 5
screenshot shot.png
quit" --no-ads

shot level-selection "frames 100
click PlayButton_OnClick
frames 60
screenshot shot.png
quit" --no-ads

# The strip's last page: level 10 alone, the Next arrow gray.
shot level-selection-last "frames 100
click PlayButton_OnClick
frames 5
key right
wait 0.6
key right
wait 0.6
key right
wait 0.6
screenshot shot.png
quit" --no-ads

shot lock-dialog "frames 100
click PlayButton_OnClick
frames 5
click PressedLeveButton_OnClick 2
frames 5
screenshot shot.png
quit" --no-ads

# The car selection as a direct start finds it: car 0 owned, then the next car with its price and lock; the video
# offer of cars 1 to 4 is up once its video has loaded.
shot car-selection-owned "frames 60
screenshot shot.png
quit" --start CarSelection --level 3 --no-ads

shot car-selection-locked "frames 40
click NextCar
frames 40
screenshot shot.png
quit" --start CarSelection --level 3 --no-ads

# The buy question names the price.
shot buy-dialog "progress cash 5000
frames 40
click NextCar
frames 5
click PurchaseCar
frames 5
screenshot shot.png
quit" --start CarSelection --level 3 --no-ads

# Out of time short of the mark: the one revive a level.
shot revive "frames 3
click OkObjectiveButton_OnClick
wait 60.5
screenshot shot.png
quit" --start GamePlay --level 1 --no-ads

# The first pass of a player who has never answered: the rate-us question over the results.
shot rate-us "frames 3
click OkObjectiveButton_OnClick
wait 0.5
press OnPointerDown 3
wait 6
release OnPointerUp
wait 57
screenshot shot.png
quit" --start GamePlay --level 1 --no-ads

shot objective-day "frames 30
screenshot shot.png
quit" --start GamePlay --level 1

shot objective-night "frames 30
screenshot shot.png
quit" --start GamePlay --level 2

shot classroom "frames 10
click OkObjectiveButton_OnClick
wait 2
screenshot shot.png
quit" --start GamePlay --level 1

# Pausing shows an interstitial card first; without ads the dialog itself is in the picture.
shot pause "frames 10
click OkObjectiveButton_OnClick
wait 1
click PauseButton_OnClick
frames 10
screenshot shot.png
quit" --start GamePlay --level 3 --no-ads

shot settings "frames 10
click OkObjectiveButton_OnClick
wait 1
click PauseButton_OnClick
click SettingsButton_OnClick
click MusicVolumeDown_OnClick
click MusicVolumeDown_OnClick
click MusicVolumeDown_OnClick
frames 10
screenshot shot.png
quit" --start GamePlay --level 3 --no-ads

shot copying "frames 10
click OkObjectiveButton_OnClick
wait 1
press OnPointerDown 1
wait 1.5
screenshot shot.png
quit" --start GamePlay --level 1

# The level 1 path of the end-to-end checks: copy while the teacher walks, back in time, sit out the clock; the
# rate-us question that a first pass brings is answered "later".
shot results "frames 3
click OkObjectiveButton_OnClick
wait 0.5
press OnPointerDown 3
wait 6
release OnPointerUp
wait 57
click RateUs_No
screenshot shot.png
quit" --start GamePlay --level 1 --no-ads

shot fullscreen-1080p "frames 10
click OkObjectiveButton_OnClick
wait 2
screenshot shot.png
quit" --start GamePlay --level 2 --fullscreen

# Two seconds before her first inspection the amber sign and the ring count down to it.
shot teacher-turning "frames 10
click OkObjectiveButton_OnClick
wait 7.3
screenshot shot.png
quit" --start GamePlay --level 1 --no-ads

shot teacher-laser "frames 10
click OkObjectiveButton_OnClick
wait 9.5
screenshot shot.png
quit" --start GamePlay --level 1

shot caught "frames 3
click OkObjectiveButton_OnClick
wait 0.5
press OnPointerDown 3
wait 9
screenshot shot.png
quit" --start GamePlay --level 1

# Three seconds after the catch: the caught title, and without Next the two buttons left stand at both ends.
shot results-caught "frames 3
click OkObjectiveButton_OnClick
wait 0.5
press OnPointerDown 3
wait 12.5
screenshot shot.png
quit" --start GamePlay --level 1 --no-ads

shot countdown-warning "frames 3
click OkObjectiveButton_OnClick
wait 51.3
screenshot shot.png
quit" --start GamePlay --level 1

# The town's own guide behind "?": its goal, what ends it, and the controls as the action table binds them.
shot town-guide "frames 3
click OkObjectiveButton_OnClick
wait 1
click GuideButton
frames 10
screenshot shot.png
quit" --start GamePlay --arena --level 1 --no-ads

# The robot on the last level, standing while the enemies shoot it: the HUD's hits, knocks, gates and the health
# after its first hits, over the minimap's roads.
shot town-hud "frames 3
click OkObjectiveButton_OnClick
wait 1
key t
wait 12
keydown s
wait 4
keyup s
wait 30
screenshot shot.png
quit" --start GamePlay --arena --level 10 --no-ads

# Parked on the last level: the first enemy shell, aimed at the middle of the car, reaches its roof.
shot town-shell "frames 3
click OkObjectiveButton_OnClick
wait 33
frames 8
screenshot shot.png
quit" --start GamePlay --arena --level 10 --no-ads

# The car run into a road barrier, the end-to-end crash's drive: the results say so under the title.
shot town-results "frames 3
click OkObjectiveButton_OnClick
wait 1
keydown w
wait 3.2
keyup w
keydown d
wait 1.9
keyup d
keydown w
wait 1.0
keyup w
wait 1.2
keydown a
wait 1.5
keyup a
keydown w
wait 1.9
keyup w
wait 2
screenshot shot.png
quit" --start GamePlay --arena --level 1 --no-ads
