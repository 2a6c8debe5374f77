#!/usr/bin/env bash
# Plays the real game in a window: menu -> Grass -> stage 1 -> a hole-in-one -> next -> pause -> menu ->
# play -> Grass, screenshots along the way, then quits through the quit dialog.
# Usage: play-stage1.sh EXE_DLL DATA_DIR OUT_DIR   (run under xvfb-run; needs xdotool and import)
set -euo pipefail
exe="$1"; data="$2"; out="$3"
source "$(dirname "$0")/lib.sh"
start_game --data-dir "$data" --no-ads --no-sound
shot 1-menu
click 480 575          # PLAY
shot 2-worlds
click 350 280          # Grass
shot 3-grid-before
click 97 222 0.25      # stage 1: the loading screen, while the first hole's drawing is got ready behind it
shot 4-loading
sleep 2.35             # the rest of the loading screen's 1.5 s
shot 4-hole
# The stroke: first press starts the meter, the second (nine dots later) strikes with ten, which holes
# out on this lane. The window's timing can slip a dot under load: then restart the hole and go again.
for attempt in 1 2 3 4 5; do
  xdotool mousemove --window "$wid" 1058 690; sleep 0.2
  xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
  sleep 1.81
  xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
  sleep 5
  grep -q "Hole!!" "$out/game.log" && break
  click 1233 57          # pause
  click 647 555 3        # RESTART
done
shot 5-holed
click 924 560 3        # NEXT: opens stage 2 and plays it
shot 6-stage2
click 1233 57          # pause
click 371 555 2        # MENU
click 480 575          # PLAY
click 350 280          # Grass
shot 7-grid-after
xdotool key --window "$wid" Escape; sleep 0.4   # back to the main menu
xdotool key --window "$wid" Escape; sleep 0.6   # quit dialog
click 511 555 1        # YES
wait $game
