#!/usr/bin/env bash
# One played session in the real window (under xvfb-run, with xdotool and ImageMagick's import): the menu,
# then stage 1 of each of the five worlds in turn, back to the menu after each. Prints the resident memory
# (now and the peak so far) and the process's CPU time after every step, then the game's own scene-ready
# and memory lines. See README.md in this folder.
#
#   xvfb-run -a -s "-screen 0 1280x800x24" bench/RenderBench/session.sh EXE OUT_DIR [game flags, e.g. --no-sound]
set -euo pipefail
exe=$1; out=$2; shift 2
rm -rf "$out/data"; mkdir -p "$out"
"$exe" --data-dir "$out/data" --no-ads --unlock-all --frame-times --size 1280x800 "$@" >"$out/game.log" 2>&1 &
game=$!
trap 'kill $game 2>/dev/null || true' EXIT
wid=""
for _ in $(seq 1 100); do wid=$(xdotool search --name "Brindle Cup" 2>/dev/null | head -1 || true); [ -n "$wid" ] && break; sleep 0.2; done
[ -n "$wid" ] || { echo "no window" >&2; exit 3; }
sleep 2
# xdotool needs a pause between down and up for the game to see both.
click() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep "${3:-0.6}"; }
step() {
  printf '%-8s rss=%sMB peak=%sMB cpu=%sms\n' "$1" \
    "$(awk '/^VmRSS/ { print int($2 / 1024) }' /proc/$game/status)" "$(awk '/^VmHWM/ { print int($2 / 1024) }' /proc/$game/status)" \
    "$(awk -v hz="$(getconf CLK_TCK)" '{ print int(($14 + $15) * 1000 / hz) }' /proc/$game/stat)"
}
step menu
n=0
# The world cards on the world choice screen, Grass to CartoonEnv.
for card in "350 280" "640 280" "928 280" "503 565" "793 565"; do
  n=$((n + 1))
  click 480 575              # PLAY
  click $card
  click 97 222 4             # stage 1, the loading screen's wait and a moment of the hole
  step "hole-$n"
  import -window root "$out/hole-$n.png"
  click 1233 57              # pause
  click 371 555 2.5          # MENU
  step "menu-$n"
done
xdotool key --window "$wid" Escape; sleep 0.6   # the quit dialog
click 511 555 1                                 # YES
wait $game || true
trap - EXIT
grep -E '^(scene-ready|memory) ' "$out/game.log"
