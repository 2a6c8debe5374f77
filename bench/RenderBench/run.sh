#!/usr/bin/env bash
# Frame times of the real window under Xvfb, for one or more builds of the game, measured in turns so
# that a machine shared with other work loads every build alike. Prints one line per run and, at the
# end, the median over the runs of each build's median and 95th percentile, with the CPU time the whole
# process (rasteriser threads included) spent per frame: on a busy machine that moves much less than
# the wall-clock times do.
#
#   bench/RenderBench/run.sh [--rounds N] [--frames N] [--scene NAME] [--stage N] LABEL=EXE[:ARGS] ...
#
# EXE is a built brindlecup (src/BrindleCup.Desktop/bin/Release/net10.0/brindlecup); ARGS are extra
# flags, with commas for spaces (e.g. old=/tmp/old/brindlecup:--low-quality).
set -euo pipefail
rounds=3 frames=600 scene=Snow stage=15
builds=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --scene) scene=$2; shift 2 ;;
    --stage) stage=$2; shift 2 ;;
    *=*) builds+=("$1"); shift ;;
    *) echo "unknown argument: $1" >&2; exit 2 ;;
  esac
done
if [[ ${#builds[@]} -eq 0 ]]; then
  here=$(cd "$(dirname "$0")/../.." && pwd)
  exe="$here/src/BrindleCup.Desktop/bin/Release/net10.0/brindlecup"
  builds=("default=$exe" "low=$exe:--low-quality")
fi
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
for ((r = 1; r <= rounds; r++)); do
  for b in "${builds[@]}"; do
    label=${b%%=*}; rest=${b#*=}; exe=${rest%%:*}; args=""
    [[ "$rest" == *:* ]] && args=${rest#*:} && args=${args//,/ }
    log=$( { /usr/bin/time -f "cpu %U %S" xvfb-run -a -s "-screen 0 1280x800x24" "$exe" screenshot --scene "$scene" --stage "$stage" \
      --frames "$frames" --frame-times --size 1280x800 --out "$out/$label.png" $args; } 2>&1 )
    median=$(sed -n 's/^frame-time median=\([0-9.]*\)ms.*/\1/p' <<<"$log")
    p95=$(sed -n 's/^frame-time .*p95=\([0-9.]*\)ms.*/\1/p' <<<"$log")
    cpu=$(awk -v f="$frames" '/^cpu/ { printf "%.1f", ($2 + $3) * 1000 / f }' <<<"$log")
    load=$(cut -d' ' -f1 /proc/loadavg)
    echo "$label round=$r median=${median}ms p95=${p95}ms cpu/frame=${cpu}ms load=$load"
    echo "$median $p95 $cpu" >>"$out/$label.txt"
  done
done
for b in "${builds[@]}"; do
  label=${b%%=*}
  mid() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
  echo "$label: median of medians $(cut -d' ' -f1 "$out/$label.txt" | mid)ms, of p95 $(cut -d' ' -f2 "$out/$label.txt" | mid)ms, cpu/frame $(cut -d' ' -f3 "$out/$label.txt" | mid)ms over $rounds runs"
done
