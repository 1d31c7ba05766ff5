#!/usr/bin/env bash
# Builds the release archives into artifacts/: Linux and macOS as .tar.gz, Windows as .zip. Each holds the
# self-contained game (one executable, its native window library, assets/ and settings.json), the README with the
# play instructions and the font's licence; the Linux one also a desktop entry with the icon.
#
#   tools/release.sh [VERSION]     VERSION defaults to <Version> in src/App/App.csproj
set -euo pipefail
cd "$(dirname "$0")/.."

version="${1:-$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/App/App.csproj | head -n 1)}"
if [[ ! "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-+][0-9A-Za-z.-]+)?$ ]]; then
  echo "release.sh: '$version' is not a version such as 0.2.0" >&2
  exit 2
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rm -rf artifacts/publish artifacts/stage
mkdir -p artifacts/stage
for rid in linux-x64 win-x64 osx-arm64; do
  echo "== $rid"
  dotnet publish src/App -p:PublishProfile="$rid" -p:Version="$version" --nologo -v quiet
  name="Tumbletrail-$version-$rid"
  stage="artifacts/stage/$name"
  cp -r "artifacts/publish/$rid" "$stage"
  cp README.md "$stage/README.md"
  cp assets/fonts/LICENSE-wqy-microhei.txt "$stage/FONT-LICENSE.txt"
  case "$rid" in
    linux-*)
      cp assets/images/icon.png "$stage/tumbletrail.png"
      # Opens the game from wherever the folder was unpacked (%k is this file's own path).
      cat > "$stage/tumbletrail.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Name=Tumbletrail
Comment=Draw lines, raise dominoes, topple them through every flag
Exec=sh -c 'cd "$(dirname "$1")" && exec ./Tumbletrail' sh %k
Icon=tumbletrail
Terminal=false
Categories=Game;LogicGame;
EOF
      # Puts the entry and the icon in the desktop's menus, pointing at this folder.
      cat > "$stage/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/tumbletrail.png" "$icons/tumbletrail.png"
sed -e "s|^Exec=.*|Exec=\"$here/Tumbletrail\"|" -e "s|^Icon=.*|Icon=$icons/tumbletrail.png|" \
  "$here/tumbletrail.desktop" > "$apps/tumbletrail.desktop"
echo "added Tumbletrail to $apps"
EOF
      chmod +x "$stage/install-desktop-entry.sh" "$stage/Tumbletrail"
      tar -C artifacts/stage -czf "artifacts/$name.tar.gz" "$name"
      ;;
    osx-*)
      chmod +x "$stage/Tumbletrail"
      tar -C artifacts/stage -czf "artifacts/$name.tar.gz" "$name"
      ;;
    win-*)
      rm -f "artifacts/$name.zip"
      if command -v zip >/dev/null; then (cd artifacts/stage && zip -qr "../$name.zip" "$name")
      else (cd artifacts/stage && python3 -m zipfile -c "../$name.zip" "$name"); fi
      ;;
  esac
done
rm -rf artifacts/stage
echo "== archives"
ls -l artifacts/*.tar.gz artifacts/*.zip
