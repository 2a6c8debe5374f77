# Shared by the window scripts: start the game, find its window, and press, click and photograph it.
# Source it after setting $exe and $out; then `start_game ARGS...` runs `dotnet $exe ARGS...` with its
# output in $out/game.log and sets $game (its process) and $wid (its window).

start_game() {
  dotnet "$exe" "$@" >"$out/game.log" 2>&1 &
  game=$!
  trap 'kill $game 2>/dev/null || true' EXIT
  wid=""
  for _ in $(seq 1 100); do wid=$(xdotool search --name "Brindle Cup" 2>/dev/null | head -1 || true); [ -n "$wid" ] && break; sleep 0.2; done
  [ -n "$wid" ] || { echo "no window"; exit 3; }
  sleep 2
}

# xdotool needs a pause between down and up for the game to see both.
click() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep "${3:-0.6}"; }
# A key that quits the game may find no window left for its release.
key() { xdotool keydown --window "$wid" "$1"; sleep 0.12; xdotool keyup --window "$wid" "$1" 2>/dev/null || true; sleep "${2:-0.6}"; }
shot() { import -window root "$out/$1.png"; }
