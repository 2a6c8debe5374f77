#!/usr/bin/env bash
# Plays the real game in a window with the house ads filling at once, and closes every card the way a
# player does. Screenshots along the way; "mark NAME" lines in OUT/steps.txt say when each step happened.
# Usage: play-ad-cards.sh EXE_DLL DATA_DIR OUT_DIR full    (1280x800: a video skipped by click, cards closed by click and Escape)
#        play-ad-cards.sh EXE_DLL DATA_DIR OUT_DIR card WxH (the quit video's card at that size, skipped with Enter)
# Run under xvfb-run with a screen of the window's size; needs xdotool and import.
set -euo pipefail
exe="$1"; data="$2"; out="$3"; mode="$4"; size="${5:-1280x800}"
source "$(dirname "$0")/lib.sh"
start_game --data-dir "$data" --no-sound --ad-fill 1 --ad-latency 0.3 --size "$size"
mark() { echo "mark $1 $(wc -l <"$out/game.log")" >>"$out/steps.txt"; }
alive() { kill -0 $game 2>/dev/null || { echo "the game ended at: $1"; exit 4; }; }

if [ "$mode" = card ]; then
  key Escape 3.6         # the quit confirmation opens with a video; its skip shows after 3 s
  shot card-"$size"
  key Return 1
  shot after-"$size"
  click $(( ${size%x*} * 511 / 1280 )) $(( ${size#*x} * 555 / 800 )) 1   # YES
  wait $game
  exit 0
fi

shot 1-menu
# The quit video: a YES clicked while it plays must not quit; its skip is clicked after 3 s.
key Escape 0.8
shot 2-video-early
click 511 555 0.5       # YES, under the card
key Escape 2.2           # back, under the card
alive "the quit video"
shot 3-video-skip
click 1181 54 0.8        # SKIP
shot 4-quit-dialog
click 700 550            # NO: the main menu, and a new banner
alive "the quit dialog"
click 480 575            # PLAY
click 350 280 1.2        # Grass: the hole grid, with the banner
shot 5-grid-banner
click 97 222 3           # stage 1, and the loading screen's 1.5 s
mark hole
# Pause: the interstitial. Clicks on MENU and RESTART under it, then its close control after 3 s.
click 1233 57 0.8
shot 6-card-early
click 371 555 0.4        # MENU, under the card
click 647 555 2.2        # RESTART, under the card
shot 7-card-close
click 1181 54 0.8        # CLOSE
shot 8-pause
click 924 560 1          # RESUME
mark resumed
click 1058 690 0.5       # HIT: the meter starts...
click 1058 690 1         # ...and the stroke
mark stroke-1
sleep 1.5
# The back key pauses (the ball may still roll); Escape closes this card, then Resume.
key Escape 3.6
shot 9-card-escape
key Escape 0.8
shot 10-pause-escape
click 924 560 1          # RESUME
mark resumed-2
click 1058 690 0.5
click 1058 690 1
mark stroke-2
