#!/usr/bin/env bash
# Plays one's own course file in the real window and edits it meanwhile: the hole, the file broken (its
# error on screen), MENU pressed on that screen, the file mended (the hole built again), screenshots of each.
# Usage: play-course.sh EXE_DLL COURSE_FILE MENDED_FILE OUT_DIR   (run under xvfb-run; needs xdotool and import)
set -euo pipefail
exe="$1"; course="$2"; mended="$3"; out="$4"
dotnet "$exe" play-course "$course" --world Beach --data-dir "$out/data" --no-ads --no-sound >"$out/game.log" 2>&1 &
game=$!
trap 'kill $game 2>/dev/null || true' EXIT
wid=""
for _ in $(seq 1 100); do wid=$(xdotool search --name "Brindle Cup" 2>/dev/null | head -1 || true); [ -n "$wid" ] && break; sleep 0.2; done
[ -n "$wid" ] || { echo "no window"; exit 3; }
sleep 2
shot() { import -window root "$out/$1.png"; }
# xdotool needs a pause between down and up for the game to see both.
click() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep "${3:-0.6}"; }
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
