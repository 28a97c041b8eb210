#!/usr/bin/env bash
# Makes the builds a player downloads: one self-contained folder (and archive) per system, each running
# without a .NET install, with the game's assets beside the program and the application version in its
# name: dist/tanklanes-VERSION-RID/ and dist/tanklanes-VERSION-RID.tar.gz (.zip for Windows).
# The Linux build also carries a desktop entry and the game's icon.
#
#   tools/build-release.sh [RID ...]      (default: linux-x64 win-x64 osx-arm64 osx-x64)
#
# DIST=folder moves the output (default: dist/ in the checkout). Prints each build's size at the end.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

rids=("$@")
(( ${#rids[@]} > 0 )) || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64|osx-x64) ;;
    *) echo "build-release: unknown system '$rid' (linux-x64, win-x64, osx-arm64 or osx-x64)" >&2; exit 1 ;;
  esac
done

dist="${DIST:-$root/dist}"
mkdir -p "$dist"
dist="$(cd "$dist" && pwd)"
# The one application version, as the build itself reads it.
version="$(dotnet msbuild src/TankLanes/TankLanes.csproj -getProperty:Version -nologo | tr -d '[:space:]')"
[[ -n "$version" ]] || { echo "build-release: could not read the application version" >&2; exit 1; }
# Publishing leaves its intermediate files apart from a developer's own builds.
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

make_icon() {
  dotnet run --project tools/TankLanes.ArtPreview -c Release -- --icon "$1" 256 >/dev/null
}

sizes=()
for rid in "${rids[@]}"; do
  name="tanklanes-$version-$rid"
  out="$dist/$name"
  rm -rf "$out" "$out.tar.gz" "$out.zip"
  echo "build-release: $name"
  TANKLANES_ARTIFACTS="$work/artifacts" dotnet publish src/TankLanes/TankLanes.csproj -c Release -r "$rid" --self-contained true \
    -p:DebugType=none -p:DebugSymbols=false -p:SatelliteResourceLanguages=en -o "$out" -nologo -v quiet
  [[ -f "$out/assets/settings.json" ]] || { echo "build-release: $name has no assets folder" >&2; exit 1; }
  case "$rid" in
    linux-x64)
      make_icon "$out/tanklanes.png"
      # A desktop entry that finds the program beside it once installed (tools/install-desktop-entry.sh
      # writes one with the absolute path into the user's applications folder).
      cat > "$out/tanklanes.desktop" <<EOF
[Desktop Entry]
Type=Application
Version=1.0
Name=Tank Lanes
GenericName=Tank battle game
Comment=Lane battles of tanks, solo against the AI or with friends
Exec=tanklanes
Icon=tanklanes
Terminal=false
Categories=Game;ActionGame;StrategyGame;
Keywords=tank;battle;lanes;
X-AppVersion=$version
EOF
      cat > "$out/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds Tank Lanes to the desktop's application menu of this user, pointing at this folder.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/tanklanes.png" "$icons/tanklanes.png"
sed -e "s|^Exec=.*|Exec=\"$here/tanklanes\"|" -e "s|^Icon=.*|Icon=$icons/tanklanes.png|" "$here/tanklanes.desktop" > "$apps/tanklanes.desktop"
echo "Tank Lanes added to the application menu ($apps/tanklanes.desktop)"
EOF
      chmod +x "$out/install-desktop-entry.sh" "$out/tanklanes"
      tar -C "$dist" -czf "$out.tar.gz" "$name"
      archive="$out.tar.gz"
      ;;
    win-x64)
      if command -v zip >/dev/null; then (cd "$dist" && zip -qr "$name.zip" "$name")
      else (cd "$dist" && python3 -m zipfile -c "$name.zip" "$name" >/dev/null); fi
      archive="$out.zip"
      ;;
    osx-*)
      chmod +x "$out/tanklanes"
      tar -C "$dist" -czf "$out.tar.gz" "$name"
      archive="$out.tar.gz"
      ;;
  esac
  sizes+=("$(printf '%-28s folder %4s MiB, archive %4s MiB' "$name" \
    "$(( $(du -sk "$out" | cut -f1) / 1024 ))" "$(( $(stat -c %s "$archive") / 1048576 ))")")
done

echo "build-release: builds in $dist"
printf '  %s\n' "${sizes[@]}"
