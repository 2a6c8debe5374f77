#!/usr/bin/env bash
# Plays one's own course file in the real window and edits it meanwhile: the hole, the file broken (its
# error on screen), MENU pressed on that screen, the file mended (the hole built again), screenshots of each.
# Usage: play-course.sh EXE_DLL COURSE_FILE MENDED_FILE OUT_DIR   (run under xvfb-run; needs xdotool and import)
set -euo pipefail
exe="$1"; course="$2"; mended="$3"; out="$4"
source "$(dirname "$0")/lib.sh"
start_game play-course "$course" --world Beach --data-dir "$out/data" --no-ads --no-sound
shot 1-hole
# The tee becomes a cell the format does not know.
sed -i 's/T/Q/' "$course"
sleep 2
shot 2-broken
click 640 650 2        # MENU on the error screen
shot 3-menu
cp "$mended" "$course"
sleep 2.5
shot 4-mended
