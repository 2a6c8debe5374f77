#!/usr/bin/env bash
# Plays the real game with the keyboard only (after one quick click on the settings gear): the menu to Grass stage 1 with Enter and the arrows, a stroke
# with Space twice, F11 to fullscreen and back, then quits through the quit dialog (Left to yes, Enter).
# Usage: keys-only.sh EXE_DLL DATA_DIR OUT_DIR   (run under xvfb-run; needs xdotool and import)
set -euo pipefail
exe="$1"; data="$2"; out="$3"
source "$(dirname "$0")/lib.sh"
start_game --data-dir "$data" --no-ads --no-sound
geometry() { xdotool getwindowgeometry "$wid" | awk '/Geometry/ {print $2}'; }
# One click with no pause between press and release (both reach the game between two frames) on the
# settings gear: the window, 1228x768 on this screen, draws the 1280x800 canvas at 0.96.
xdotool mousemove --window "$wid" 815 644; sleep 0.3; xdotool click 1; sleep 0.8
shot k0-settings
key Escape 0.6         # closes the settings; the highlight shows, on PLAY
shot k1-menu
key Return             # PLAY
key Return             # Grass
key Right              # stage 1 -> stage 2 is locked: the highlight stays on stage 1
key Return 2.6         # stage 1, and the loading screen's 1.5 s
shot k2-hole
key space 1.85         # the meter starts
key space 4            # and strikes
shot k3-struck
echo "windowed $(geometry)" >"$out/geometry.txt"
key F11 1.5
echo "fullscreen $(geometry)" >>"$out/geometry.txt"
shot k4-fullscreen
key F11 1.5
echo "back $(geometry)" >>"$out/geometry.txt"
key Escape 0.8         # pause (or, after a hole-in-one, the level-complete screen stays)
key Left 0.3           # from RESUME to RESTART
key Left 0.3           # and to MENU
key Return 2
key Escape 0.8         # quit dialog, highlight on NO
shot k5-quit
key Left 0.3
key Return 1           # YES
for _ in $(seq 1 50); do kill -0 $game 2>/dev/null || break; sleep 0.2; done
kill -0 $game 2>/dev/null && { echo "the game did not quit"; exit 4; }
wait $game
