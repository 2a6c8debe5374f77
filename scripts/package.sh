#!/usr/bin/env bash
# Builds the downloads players start without the .NET SDK, into dist/:
#   brindlecup-VERSION-linux-x64.tar.gz   the game, a .desktop entry, its icon and an install note
#   brindlecup-VERSION-win-x64.zip        a windowed brindlecup.exe with the icon
#   brindlecup-VERSION-osx-x64.zip, -osx-arm64.zip   "Brindle Cup.app" with Info.plist and icon
# Usage: scripts/package.sh [RID...]   (default: linux-x64 win-x64 osx-x64 osx-arm64)
# Each build is self-contained and trimmed: only the framework's own assemblies lose what nothing calls;
# the game's and the libraries' assemblies are kept whole, since scene data binds art by reflection.
# Everything is then compiled ahead to native code for the download's system (the project's
# PublishReadyToRun): trimming leaves the framework's assemblies as IL only, and a player's first menu
# frame would otherwise wait for the runtime to compile them.
# Needs the .NET 10 SDK, zip and tar. The build happens under dist/.build, apart from the developer build.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
project=src/BrindleCup.Desktop/BrindleCup.Desktop.csproj
all=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
((${#rids[@]})) || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "package.sh: unknown RID \"$rid\" (expected one of: ${all[*]})" >&2; exit 2 ;; esac
done

dist=$root/dist
build=$dist/.build
stage=$build/stage
mkdir -p "$dist" "$build"
version=$(dotnet msbuild "$project" -getProperty:Version)
[ -n "$version" ] || { echo "package.sh: no Version in Directory.Build.props" >&2; exit 1; }
say() { printf 'package: %s\n' "$*" >&2; }
now() { date +%s.%N; }
t0=$(now)

# Trimming and the version are the same for restore and publish, or the publish would restore again.
# The trim analysis warnings are about reflection the partial mode leaves alone: the assemblies it is
# used on are not trimmed.
props=(-p:UseArtifactsOutput=true -p:ArtifactsPath="$build/artifacts" -p:PublishTrimmed=true -p:TrimMode=partial
       -p:SuppressTrimAnalysisWarnings=true -p:EnableTrimAnalyzer=false -p:TreatWarningsAsErrors=false)
ridlist=\"$(IFS=';'; echo "${rids[*]}")\"

say "restoring for ${rids[*]}"
dotnet restore "$project" "${props[@]}" -p:PackageRuntimeIdentifiers="$ridlist" -p:SelfContained=true -v:q -nologo >&2

# The icon is drawn by the game's own code: a framework-dependent build of the tool writes the files.
say "drawing the icon"
dotnet build "$project" -c Release "${props[@]}" -p:PackageRuntimeIdentifiers="$ridlist" --no-restore -v:q -nologo >&2
tool=$build/artifacts/bin/BrindleCup.Desktop/release/brindlecup.dll
[ -f "$tool" ] || { echo "package.sh: the build made no $tool" >&2; exit 1; }
icons=$build/icons
mkdir -p "$icons"
dotnet "$tool" icon --out "$icons/brindlecup.png" --size 256 >&2
dotnet "$tool" icon --out "$icons/brindlecup.ico" >&2
dotnet "$tool" icon --out "$icons/brindlecup.icns" >&2

# The libraries are built now; the RIDs publish side by side, each only its own executable project.
publish() {
  local rid=$1 out=$stage/$1/publish
  rm -rf "$stage/$rid"
  local extra=()
  [[ $rid == win-* ]] && extra+=(-p:ApplicationIcon="$icons/brindlecup.ico")
  dotnet publish "$project" -c Release "${props[@]}" -r "$rid" --self-contained -p:PackageRuntimeIdentifiers="$ridlist" \
    --no-restore -p:BuildProjectReferences=false "${extra[@]}" -o "$out" -v:q -nologo > "$build/publish-$rid.log" 2>&1 \
    || { cat "$build/publish-$rid.log" >&2; return 1; }
  # Debug symbols of the native libraries (libSkiaSharp's alone is 100 MB) and the XML docs of our
  # assemblies are no use to a player; the game's own symbols stay, for line numbers in a crash report.
  find "$out" -maxdepth 1 -name '*.pdb' ! -name 'brindlecup.pdb' ! -name 'BrindleCup.*.pdb' -delete
  for xml in "$out"/*.xml; do [ -e "${xml%.xml}.dll" ] && rm -f "$xml"; done
  return 0
}
pids=()
for rid in "${rids[@]}"; do publish "$rid" & pids+=($!); done
failed=0
for pid in "${pids[@]}"; do wait "$pid" || failed=1; done
((failed == 0)) || { echo "package.sh: a publish failed" >&2; exit 1; }
t1=$(now)

write_linux() {
  local rid=$1 name=brindlecup-$version-$1 dir=$stage/$1/brindlecup-$version-$1
  mv "$stage/$rid/publish" "$dir"
  cp "$icons/brindlecup.png" "$dir/brindlecup.png"
  cat > "$dir/brindlecup.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=Brindle Cup
GenericName=Mini golf
Comment=3D mini golf: 100 holes in five worlds
Exec=brindlecup
Icon=brindlecup
Terminal=false
Categories=Game;SportsGame;
Keywords=golf;minigolf;putt;
StartupWMClass=Brindle Cup
EOF
  cat > "$dir/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds Brindle Cup to the desktop's application menu for this user, pointing at this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/brindlecup.png" "$data/icons/hicolor/256x256/apps/brindlecup.png"
sed -e "s|^Exec=.*|Exec=\"$here/brindlecup\"|" -e "s|^Icon=.*|Icon=$here/brindlecup.png|" \
  "$here/brindlecup.desktop" > "$data/applications/brindlecup.desktop"
echo "Brindle Cup is in the application menu (uninstall: remove $data/applications/brindlecup.desktop)."
EOF
  chmod +x "$dir/install-desktop-entry.sh" "$dir/brindlecup"
  cat > "$dir/INSTALL.txt" <<EOF
Brindle Cup $version for Linux (x86-64)

Play: extract this folder anywhere and run ./brindlecup (or double-click it). Nothing else to install:
the .NET runtime is inside. The game needs OpenGL 3.3 and an X11 or XWayland desktop.

Menu entry: run ./install-desktop-entry.sh once to add Brindle Cup to your application menu.

Saved progress and the log file (brindlecup.log) are in \$XDG_DATA_HOME/BrindleCup,
by default ~/.local/share/BrindleCup. ./brindlecup --help lists the options.
EOF
  tar -C "$stage/$rid" -cf - "$name" | gzip -9 > "$dist/$name.tar.gz"
}

write_windows() {
  local rid=$1 name=brindlecup-$version-$1 dir=$stage/$1/brindlecup-$version-$1
  mv "$stage/$rid/publish" "$dir"
  rm -f "$dist/$name.zip"
  (cd "$stage/$rid" && zip -q -r -9 "$dist/$name.zip" "$name")
}

write_macos() {
  local rid=$1 name=brindlecup-$version-$1 app="$stage/$1/Brindle Cup.app"
  rm -rf "$app"
  mkdir -p "$app/Contents/Resources"
  mv "$stage/$rid/publish" "$app/Contents/MacOS"
  cp "$icons/brindlecup.icns" "$app/Contents/Resources/brindlecup.icns"
  local arch=x86_64
  [[ $rid == osx-arm64 ]] && arch=arm64
  cat > "$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Brindle Cup</string>
  <key>CFBundleDisplayName</key><string>Brindle Cup</string>
  <key>CFBundleIdentifier</key><string>com.plombeck.brindlecup</string>
  <key>CFBundleExecutable</key><string>brindlecup</string>
  <key>CFBundleIconFile</key><string>brindlecup.icns</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.sports-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>LSArchitecturePriority</key><array><string>$arch</string></array>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
  chmod +x "$app/Contents/MacOS/brindlecup"
  rm -f "$dist/$name.zip"
  # -y keeps links as links; zip keeps the executable bits the bundle needs.
  (cd "$stage/$rid" && zip -q -r -9 -y "$dist/$name.zip" "Brindle Cup.app")
}

pids=()
for rid in "${rids[@]}"; do
  case $rid in
    linux-*) write_linux "$rid" & ;;
    win-*) write_windows "$rid" & ;;
    osx-*) write_macos "$rid" & ;;
  esac
  pids+=($!)
done
for pid in "${pids[@]}"; do wait "$pid" || failed=1; done
((failed == 0)) || { echo "package.sh: writing an archive failed" >&2; exit 1; }
rm -rf "$stage"
t2=$(now)
for rid in "${rids[@]}"; do
  f=$(ls "$dist"/brindlecup-"$version"-"$rid".* 2>/dev/null | head -1)
  [ -n "$f" ] || { echo "package.sh: no archive for $rid" >&2; exit 1; }
  printf '%s\t%s bytes\n' "${f#"$root"/}" "$(stat -c %s "$f")"
done
say "$(awk -v a="$t0" -v b="$t1" -v c="$t2" 'BEGIN { printf "built in %.0f s (restore, icon and publish %.0f s, archives %.0f s)", c - a, b - a, c - b }')"
