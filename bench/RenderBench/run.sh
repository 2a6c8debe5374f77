#!/usr/bin/env bash
# The real window under Xvfb, for one or more builds of the game, measured in turns: every round runs
# each case once per build, one build right after the other, so a machine shared with other work loads
# every build alike. Prints a line per run and, at the end, per case and build the median over the
# rounds. See README.md in this folder for how to read the figures.
#
#   bench/RenderBench/run.sh [--rounds N] [--frames N] [--holes "Snow:15 Grass:1"] [--quality "default low"]
#                            [--threads "default 4"] [--no-menu] LABEL=EXE[:ARGS] ...
#
# EXE is a built brindlecup (src/BrindleCup.Desktop/bin/Release/net10.0/brindlecup); ARGS are extra
# flags, with commas for spaces (e.g. old=/tmp/old/brindlecup:--no-sound).
set -euo pipefail
rounds=3 frames=600 holes="Snow:15" qualities="default" threads="default" menu=1
builds=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --holes) holes=$2; shift 2 ;;
    --quality) qualities=$2; shift 2 ;;
    --threads) threads=$2; shift 2 ;;
    --no-menu) menu=0; shift ;;
    # The old single-hole form still works.
    --scene) holes="$2:${holes#*:}"; shift 2 ;;
    --stage) holes="${holes%%:*}:$2"; shift 2 ;;
    *=*) builds+=("$1"); shift ;;
    *) echo "unknown argument: $1" >&2; exit 2 ;;
  esac
done
if [[ ${#builds[@]} -eq 0 ]]; then
  here=$(cd "$(dirname "$0")/../.." && pwd)
  builds=("this=$here/src/BrindleCup.Desktop/bin/Release/net10.0/brindlecup")
fi
for b in "${builds[@]}"; do
  exe=${b#*=}; exe=${exe%%:*}
  [[ -x "$exe" ]] || { echo "not an executable: $exe" >&2; exit 2; }
done
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

# One run: prints "p50 p95 cpu cpuall rss ready startup" (a dash for a figure the build did not print).
# cpu is the game's own figure (the measured frames only); cpuall is the whole process's CPU from start
# to exit over the frames, taken from outside, so builds that print no figure of their own compare too.
measure() {
  local exe=$1 args=$2 scene=$3 stage=$4 quality=$5 lp=$6 n=$7 log
  local extra=()
  [[ $quality == low ]] && extra+=(--low-quality)
  local envs=()
  [[ $lp != default ]] && envs+=("LP_NUM_THREADS=$lp")
  # shellcheck disable=SC2086
  log=$(env "${envs[@]}" xvfb-run -a -s "-screen 0 1280x800x24" /usr/bin/time -f "outside %U %S %M" "$exe" screenshot --scene "$scene" --stage "$stage" \
    --frames "$n" --frame-times --size 1280x800 --out "$out/shot.png" "${extra[@]}" $args 2>&1 || true)
  awk '
    /^frame-time / { for (i = 2; i <= NF; i++) { split($i, kv, "="); sub("ms", "", kv[2]); if (kv[1] == "median") p50 = kv[2]; if (kv[1] == "p95") p95 = kv[2] } }
    /^frame-cpu / { split($2, kv, "="); sub("ms", "", kv[2]); cpu = kv[2] }
    /^memory / { split($2, kv, "="); sub("MB", "", kv[2]); rss = kv[2] }
    /^scene-ready / && ready == "" { split($3, kv, "="); sub("ms", "", kv[2]); ready = kv[2] }
    /^startup first-frame=/ { split($2, kv, "="); sub("ms", "", kv[2]); start = kv[2] }
    /^outside / { all = sprintf("%.1f", ($2 + $3) * 1000 / n); if (!rss) rss = sprintf("%.0f", $4 / 1024) }
    END { d = "-"; printf "%s %s %s %s %s %s %s\n", p50 ? p50 : d, p95 ? p95 : d, cpu ? cpu : d, all ? all : d, rss ? rss : d, ready ? ready : d, start ? start : d }
  ' n="$n" <<<"$log"
}

loads=()
for ((r = 1; r <= rounds; r++)); do
  cases=()
  [[ $menu == 1 ]] && cases+=("Menu:1:default:default")
  for h in $holes; do for q in $qualities; do for t in $threads; do cases+=("$h:$q:$t"); done; done; done
  for c in "${cases[@]}"; do
    IFS=: read -r scene stage quality lp <<<"$c"
    n=$frames
    [[ $scene == Menu ]] && n=60
    for b in "${builds[@]}"; do
      label=${b%%=*}; rest=${b#*=}; exe=${rest%%:*}; args=""
      [[ "$rest" == *:* ]] && args=${rest#*:} && args=${args//,/ }
      read -r p50 p95 cpu all rss ready start < <(measure "$exe" "$args" "$scene" "$stage" "$quality" "$lp" "$n")
      load=$(cut -d' ' -f1 /proc/loadavg)
      loads+=("$load")
      printf '%-8s round=%d %-14s quality=%-7s threads=%-7s p50=%sms p95=%sms cpu/frame=%sms (all %sms) peak-rss=%sMB ready=%sms start=%sms load=%s\n' \
        "$label" "$r" "$scene:$stage" "$quality" "$lp" "$p50" "$p95" "$cpu" "$all" "$rss" "$ready" "$start" "$load"
      echo "$p50 $p95 $cpu $all $rss $ready $start" >>"$out/$(tr ':/' '__' <<<"$c")=$label.txt"
    done
  done
done

mid() { grep -v '^-$' | sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo
echo "medians over $rounds rounds (load average $(printf '%s\n' "${loads[@]}" | sort -n | head -1)..$(printf '%s\n' "${loads[@]}" | sort -n | tail -1))"
printf '%-14s %-7s %-7s %-8s %8s %8s %10s %8s %8s %8s %8s\n' case quality threads build p50ms p95ms cpu/frame cpu-all peakMB readyms startms
for c in "${cases[@]}"; do
  IFS=: read -r scene stage quality lp <<<"$c"
  for b in "${builds[@]}"; do
    label=${b%%=*}; f="$out/$(tr ':/' '__' <<<"$c")=$label.txt"
    printf '%-14s %-7s %-7s %-8s %8s %8s %10s %8s %8s %8s %8s\n' "$scene:$stage" "$quality" "$lp" "$label" \
      "$(cut -d' ' -f1 "$f" | mid)" "$(cut -d' ' -f2 "$f" | mid)" "$(cut -d' ' -f3 "$f" | mid)" "$(cut -d' ' -f4 "$f" | mid)" \
      "$(cut -d' ' -f5 "$f" | mid)" "$(cut -d' ' -f6 "$f" | mid)" "$(cut -d' ' -f7 "$f" | mid)"
  done
done
