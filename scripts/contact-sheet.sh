#!/usr/bin/env bash
# Draws every hole from above ("brindlecup screenshot --overview") and lays the hundred pictures out on one
# contact sheet, a world to a pair of rows, each picture named after its course file.
# Usage: scripts/contact-sheet.sh [-j JOBS] [OUT.png]      (default docs/holes.png; needs ImageMagick's montage)
set -euo pipefail
jobs=4
if [[ "${1:-}" == "-j" ]]; then jobs="$2"; shift 2; fi
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/docs/holes.png}"
command -v montage >/dev/null || { echo "contact-sheet: needs ImageMagick's montage (apt-get install imagemagick)" >&2; exit 2; }
dotnet build "$root/src/BrindleCup.Desktop" -c Release -v q -nologo >/dev/null
exe="$root/src/BrindleCup.Desktop/bin/Release/net10.0/brindlecup.dll"
shots="$(mktemp -d)"
trap 'rm -rf "$shots"' EXIT
for world in Grass Road Beach Snow CartoonEnv; do
  for stage in $(seq 1 20); do echo "$world $stage"; done
done | xargs -P "$jobs" -L 1 sh -c '
  name=$(printf "%s-%02d" "$(echo "$1" | tr "[:upper:]" "[:lower:]")" "$2")
  xvfb-run -a -s "-screen 0 640x400x24" dotnet "$0" screenshot --overview --scene "$1" --stage "$2" --size 640x400 --frames 20 --out "'"$shots"'/$name.png" >/dev/null 2>&1 \
    || echo "contact-sheet: no picture of $name" >&2
' "$exe"
files=()
for world in grass road beach snow cartoonenv; do
  for stage in $(seq -w 1 20); do files+=("$shots/$world-$stage.png"); done
done
# 8-bit colour and small tiles keep the sheet a few megabytes; the label is the course file's name.
montage -label '%t' "${files[@]}" -font DejaVu-Sans -pointsize 13 -fill white -background '#20242c' \
  -tile 10x10 -geometry 288x180+3+3 -depth 8 "$out"
echo "contact sheet written to $out"
