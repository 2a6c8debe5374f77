#!/usr/bin/env bash
# Runs the stroke solver over many holes in parallel and prints one line per hole, in level order.
# Usage: scripts/solve-courses.sh [-j JOBS] [--replay] [--scripts DIR] [--frames N] [--budget S] [LEVEL...]   (all 100 holes when no level is given)
#   --replay       also replays every answer's script with "brindlecup headless" on a fresh data folder and
#                  prints "level N par P best K replay ok|MISS strokes..." (ok: the replay holed out within
#                  par and printed exactly the states the solver saw)
#   --scripts DIR  keep the answers' scripts in DIR (level-NNN.txt); a temporary folder otherwise
#   --frames N     frames of play the search of one hole may run (check-courses' default otherwise); the
#                  same on every machine, so a full run gives the same table wherever it runs
#   --budget S     also give up a hole's search after S processor seconds
# A run over all 100 holes also writes docs/holes.md. Every hole is one single-threaded process, so JOBS
# processes use JOBS cores; the holes with the highest par (the slowest) start first.
set -euo pipefail
jobs=$(( $(nproc) > 2 ? $(nproc) - 1 : 1 ))
replay=0
scripts=""
budget=()
levels=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    -j) jobs="$2"; shift 2 ;;
    --replay) replay=1; shift ;;
    --scripts) scripts="$2"; shift 2 ;;
    --budget) budget+=(--budget "$2"); shift 2 ;;
    --frames) budget+=(--frames "$2"); shift 2 ;;
    -*) echo "solve-courses.sh: unknown option $1 (expected -j JOBS, --replay, --scripts DIR, --frames N, --budget S or level numbers)" >&2; exit 2 ;;
    *) levels+=("$1"); shift ;;
  esac
done
all=0
if [[ ${#levels[@]} -eq 0 ]]; then mapfile -t levels < <(seq 1 100); all=1; fi
root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$root/src/BrindleCup.Desktop" -c Release -v q -nologo >/dev/null
exe="$root/src/BrindleCup.Desktop/bin/Release/net10.0/brindlecup.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
[[ -n "$scripts" ]] || scripts="$work/scripts"
mkdir -p "$scripts" "$work/out"

# The par table, level 1 first, as the game writes it at first run.
mapfile -t pars < <(sed -n '/ParTable = new\[\]/,/};/p' "$root/src/BrindleCup/Game/Progress.cs" | grep -oE '\b[0-9]+\b')

solve_one() {
  local exe="$1" scripts="$2" out="$3" n="$4"
  shift 4
  dotnet "$exe" check-courses --level "$n" --solve --emit-scripts "$scripts" "$@" >"$out/$n.solve" 2>"$out/$n.log" || true
  local file
  file="$scripts/$(printf 'level-%03d.txt' "$n")"
  if [[ -f "$file" ]]; then
    local data
    data="$(mktemp -d)"
    dotnet "$exe" headless --script "$file" --data-dir "$data" 2>&1 | grep '^state ' >"$out/$n.replay" || true
    rm -rf "$data"
  fi
}
export -f solve_one

for n in "${levels[@]}"; do echo "${pars[$((n - 1))]} $n"; done | sort -k1,1nr -k2,2n | cut -d' ' -f2 |
  xargs -P "$jobs" -I{} bash -c 'solve_one "$@"' _ "$exe" "$scripts" "$work/out" {} "${budget[@]}"

# Replay verdict: the replay's state lines are exactly the ones the script expects, and the last one
# shows the hole made within par.
verdict() {
  local n="$1" par="$2" file="$scripts/$(printf 'level-%03d.txt' "$1")"
  [[ -f "$file" && -f "$work/out/$n.replay" ]] || { echo MISS; return; }
  local last turn
  last="$(tail -n 1 "$work/out/$n.replay")"
  turn="$(grep -oE ' turn=[0-9]+' <<<"$last" | cut -d= -f2)"
  if diff -q <(sed -n 's/^# expect //p' "$file") "$work/out/$n.replay" >/dev/null && [[ "$last" == *" isRO=true"* && -n "$turn" && "$turn" -le "$par" ]]; then
    echo ok
  else
    echo MISS
  fi
}

table="$work/table"
: >"$table"
for n in $(printf '%s\n' "${levels[@]}" | sort -n); do
  par="${pars[$((n - 1))]}"
  line="$(cat "$work/out/$n.solve" 2>/dev/null || true)"
  [[ -n "$line" ]] || line="level $n: the solver stopped without an answer"
  if [[ "$line" =~ holed\ in\ ([0-9]+)\ .*:\ (.*)$ ]]; then
    best="${BASH_REMATCH[1]}"
    strokes="${BASH_REMATCH[2]}"
  else
    best="-"
    strokes=""
  fi
  if [[ $replay -eq 1 ]]; then
    v="$(verdict "$n" "$par")"
    echo "level $n par $par best $best replay $v ${strokes:-(${line#level $n: })}"
  else
    echo "$line"
    v="-"
  fi
  echo "$n|$par|$best|$v|$strokes" >>"$table"
done

# Where the time went: the solver's own account of each hole's search.
cat "$work"/out/*.log 2>/dev/null | grep -E ' plays, ' | awk '{ plays += $3; strokes += $5; frames += $7; meter += substr($9, 2); cpu += $(NF-4) }
  END { if (NR) printf "searched %d holes: %d plays, %d strokes, %d frames (%d waiting for the meter), %.0f s of processor time\n", NR, plays, strokes, frames, meter, cpu }' >&2

if [[ $all -eq 1 ]]; then
  doc="$root/docs/holes.md"
  {
    echo "# The holes and a way round each"
    echo
    echo "Written by \`scripts/solve-courses.sh$([[ $replay -eq 1 ]] && echo ' --replay')${budget[*]:+ ${budget[*]}}\` from a full run of the course solver, which plays"
    echo "every hole through the controls: the camera turned with sideways drags, then two presses of the stroke"
    echo "button the meter's time apart. A heading is how far the camera is turned, in degrees clockwise (a drag"
    echo "to the right) from the view the hole opens with; dots are the lit dots when the stroke is released."
    echo "Best is the fewest strokes the solver found, not always the fewest possible."
    [[ $replay -eq 1 ]] && echo "Replay tells whether the answer's headless script, replayed on a fresh data folder, holed out within par exactly as the solver played it."
    echo
    if [[ $replay -eq 1 ]]; then
      echo "| Level | World | Stage | Name | Par | Best | Replay | Strokes (heading, dots) |"
      echo "|---:|---|---:|---|---:|---:|---|---|"
    else
      echo "| Level | World | Stage | Name | Par | Best | Strokes (heading, dots) |"
      echo "|---:|---|---:|---|---:|---:|---|"
    fi
    worlds=(Grass Road Beach Snow CartoonEnv)
    while IFS='|' read -r n par best v strokes; do
      w=$(( (n - 1) / 20 )); stage=$(( (n - 1) % 20 + 1 ))
      world="${worlds[$w]}"
      file="$root/src/BrindleCup.Content/Courses/Data/$(tr 'A-Z' 'a-z' <<<"$world")-$(printf '%02d' "$stage").course"
      name="$(sed -n 's/^name: *//p' "$file" 2>/dev/null | head -n 1)"
      shown="$(sed -E 's/(-?[0-9.]+)deg x([0-9]+)/\1°, \2 dots/g; s/dots, /dots; /g' <<<"$strokes")"
      if [[ -z "$strokes" ]]; then shown="none found within par"; v="–"; fi
      if [[ $replay -eq 1 ]]; then
        echo "| $n | $world | $stage | $name | $par | $best | $v | $shown |"
      else
        echo "| $n | $world | $stage | $name | $par | $best | $shown |"
      fi
    done <"$table"
  } >"$doc"
  echo "wrote $doc" >&2
fi
