#!/usr/bin/env bash
# Plays the downloads in dist/ as a player's machine would run them (after scripts/package.sh):
#  - Linux: extracted into an empty folder and started with no .NET anywhere (as root, the SDK's folder
#    is hidden in a mount namespace of this script's own): --version, a headless hole played to the
#    finish, and a screenshot under Xvfb that must show the main menu.
#  - Windows, under Wine when wine64 is installed: --version and holes played one after another with
#    the collector running often (an emitted method freed under Wine once crashed the game there).
# Usage: scripts/check-packages.sh   (needs xvfb-run and ImageMagick's convert; Wine is optional)
set -euo pipefail
[ -n "${BRINDLECUP_TRACE:-}" ] && set -x
cd "$(dirname "$0")/.."
root=$PWD
say() { printf 'check: %s\n' "$*" >&2; }
fail() { printf 'check-packages.sh: %s\n' "$*" >&2; exit 1; }

if [ -z "${BRINDLECUP_CHECK_INNER:-}" ]; then
  version=$(dotnet msbuild src/BrindleCup.Desktop/BrindleCup.Desktop.csproj -getProperty:Version)
  sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
  export BRINDLECUP_CHECK_INNER=1 BRINDLECUP_VERSION=$version
  # The rest runs where dotnet is not on PATH and, given the rights, its folder is empty.
  path=""
  IFS=: read -ra dirs <<<"$PATH"
  for d in "${dirs[@]}"; do [ -n "$d" ] && [ ! -e "$d/dotnet" ] && path+="$d:"; done
  if [ "$(id -u)" -eq 0 ] && command -v unshare >/dev/null; then
    exec unshare -m env PATH="${path%:}:/usr/bin:/bin" BRINDLECUP_HIDE="$sdk" bash "$0"
  fi
  say "not root: the SDK stays on disk; only PATH leaves it out"
  exec env PATH="${path%:}" bash "$0"
fi

if [ -n "${BRINDLECUP_HIDE:-}" ]; then
  mount -t tmpfs none "$BRINDLECUP_HIDE"
fi
unset DOTNET_ROOT DOTNET_HOST_PATH MSBuildExtensionsPath MSBuildSDKsPath
if command -v dotnet >/dev/null && dotnet --version >/dev/null 2>&1; then fail "dotnet still runs: $(command -v dotnet)"; fi
version=$BRINDLECUP_VERSION
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# ---- Linux ----
archive=$root/dist/brindlecup-$version-linux-x64.tar.gz
[ -f "$archive" ] || fail "no $archive (run scripts/package.sh first)"
mkdir "$work/linux"
tar -C "$work/linux" -xzf "$archive"
game=$work/linux/brindlecup-$version-linux-x64
[ -x "$game/brindlecup" ] || fail "the archive has no executable brindlecup"
for f in brindlecup.desktop brindlecup.png INSTALL.txt install-desktop-entry.sh; do [ -f "$game/$f" ] || fail "the archive has no $f"; done
export HOME=$work/home
mkdir -p "$HOME"

got=$("$game/brindlecup" --version)
[ "$got" = "brindlecup $version" ] || fail "--version printed \"$got\", expected \"brindlecup $version\""
say "linux-x64 --version: $got"

# Menu -> PLAY -> Grass -> stage 1, a ten-dot stroke that holes out, then NEXT saves the result.
cat > "$work/hole.txt" <<'EOF'
frames 3
tap 480 575
tap 350 280
tap 97 222
seconds 2
tap 1058 690
seconds 1.8
tap 1058 690
seconds 6
tap 924 560
seconds 2
dump
EOF
out=$("$game/brindlecup" headless --script "$work/hole.txt" --data-dir "$work/data")
for line in "scene Grass" "log info Hole!!" "store best1=1" "store lock_2=0" "store curStage=2"; do
  grep -qxF "$line" <<<"$out" || fail "the headless hole printed no \"$line\":"$'\n'"$out"
done
say "linux-x64 headless: stage 1 holed in one, saved, stage 2 open"

shot=$work/menu.png
xvfb-run -a -s "-screen 0 1280x800x24" "$game/brindlecup" screenshot --out "$shot" --frames 30 --data-dir "$work/shot" >"$work/shot.log" 2>&1 \
  || fail "the screenshot failed: $(cat "$work/shot.log")"
mean() { convert "$shot" -crop "$1" +repage -resize '1x1!' -format '%[fx:int(255*r)] %[fx:int(255*g)] %[fx:int(255*b)]' info:; }
[ "$(identify -format '%wx%h' "$shot")" = 1280x800 ] || fail "the screenshot is not 1280x800"
read -r r g b <<<"$(mean 1280x60+0+0)"; ((b > r + 40)) || fail "no sky at the top of the menu ($r $g $b)"
read -r r g b <<<"$(mean 150x40+400+595)"; ((g > r + 40 && g > b + 40)) || fail "no green PLAY button ($r $g $b)"
read -r r g b <<<"$(mean 150x40+710+595)"; ((b > r + 60)) || fail "no blue MORE GAMES button ($r $g $b)"
head -1 "$work/shot/brindlecup.log" | grep -qF "Brindle Cup $version (linux-x64" || fail "the log's first line is not the version: $(head -1 "$work/shot/brindlecup.log")"
[ -n "${BRINDLECUP_KEEP_SHOT:-}" ] && cp "$shot" "$BRINDLECUP_KEEP_SHOT"
say "linux-x64 screenshot: the main menu is on screen"

# ---- Windows under Wine ----
wine=$(command -v wine64 || true)
[ -n "$wine" ] || [ ! -x /usr/lib/wine/wine64 ] || wine=/usr/lib/wine/wine64
if [ -z "$wine" ]; then
  say "no wine64: the Windows build is not run"
  exit 0
fi
archive=$root/dist/brindlecup-$version-win-x64.zip
[ -f "$archive" ] || fail "no $archive"
mkdir "$work/win"
(cd "$work/win" && unzip -q "$archive")
exe=$work/win/brindlecup-$version-win-x64/brindlecup.exe
export WINEPREFIX=$work/wine WINEDEBUG=-all
got=$("$wine" "$exe" --version 2>/dev/null | tr -d '\r')
[ "$got" = "brindlecup $version" ] || fail "under Wine --version printed \"$got\""
{
  head -5 "$work/hole.txt"
  for _ in 1 2 3 4 5 6; do printf 'tap 1058 690\nseconds 1.8\ntap 1058 690\nseconds 6\ntap 649 554\nseconds 2\n'; done
} > "$work/holes.txt"
set +e
DOTNET_GCgen0size=0x80000 "$wine" "$exe" headless --script "Z:${work//\//\\}\\holes.txt" --data-dir "Z:${work//\//\\}\\windata" >"$work/wine.out" 2>"$work/wine.err"
code=$?
set -e
holes=$(grep -c "Hole!!" "$work/wine.out" || true)
((code == 0 && holes == 6)) || fail "under Wine: exit $code after $holes of 6 holes: $(tail -5 "$work/wine.err")"
say "win-x64 under Wine: --version, and 6 holes in a row under frequent collections"
