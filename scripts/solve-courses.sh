#!/usr/bin/env bash
# Runs the stroke solver over many holes in parallel and prints one line per hole, in level order.
# Usage: scripts/solve-courses.sh [-j JOBS] [LEVEL...]     (all 100 holes when no level is given)
# A hole takes 30-60 s on one core; the solver is single-threaded, so JOBS processes use JOBS cores.
set -euo pipefail
jobs=$(( $(nproc) > 2 ? $(nproc) - 1 : 1 ))
if [[ "${1:-}" == "-j" ]]; then jobs="$2"; shift 2; fi
levels=("$@")
if [[ ${#levels[@]} -eq 0 ]]; then mapfile -t levels < <(seq 1 100); fi
root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$root/src/BrindleCup.Desktop" -c Release -v q -nologo >/dev/null
exe="$root/src/BrindleCup.Desktop/bin/Release/net10.0/brindlecup.dll"
printf '%s\n' "${levels[@]}" |
  xargs -P "$jobs" -I{} sh -c 'dotnet "$1" check-courses --level "$2" --solve 2>/dev/null || true' _ "$exe" {} |
  sort -t' ' -k2,2n
