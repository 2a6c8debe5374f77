#!/usr/bin/env bash
# Installs what the game and its tests need on a fresh Debian/Ubuntu machine (idempotent).
# The .NET 10 SDK is expected on PATH. zip and Wine are for the downloads (scripts/package.sh, check-packages.sh).
set -euo pipefail
packages=(xvfb xauth xdotool imagemagick fonts-comfortaa fonts-dejavu-core libasound2 libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 xdg-utils zip unzip wine64)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]})); then
  sudo_cmd=()
  if [ "$(id -u)" -ne 0 ]; then sudo_cmd=(sudo); fi
  export DEBIAN_FRONTEND=noninteractive
  "${sudo_cmd[@]}" apt-get update -qq
  "${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi
if ! command -v dotnet >/dev/null; then
  echo "setup: the .NET 10 SDK (dotnet) is not on PATH; install it from https://dot.net" >&2
  exit 1
fi
