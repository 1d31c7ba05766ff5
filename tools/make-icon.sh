#!/usr/bin/env bash
# Draws the game's icon (a teal tile with a row of toppling dominoes on a sandy floor) with ImageMagick and writes
# assets/images/icon.png. The window and the Linux desktop entry both use that file.
set -euo pipefail
cd "$(dirname "$0")/.."
out=assets/images/icon.png
convert -size 256x256 xc:none \
  -fill '#21A197' -draw 'roundrectangle 8,8 247,247 44,44' \
  -fill '#F6EBD2' -draw 'roundrectangle 28,176 227,206 12,12' \
  -fill '#FFFFFF' -stroke '#263347' -strokewidth 6 \
  -draw 'translate 56,178 rotate 0 rectangle -12,-92 12,0' \
  -draw 'translate 96,178 rotate 12 rectangle -12,-92 12,0' \
  -draw 'translate 136,180 rotate 32 rectangle -12,-92 12,0' \
  -fill '#F5B53D' -draw 'translate 166,184 rotate 62 rectangle -12,-92 12,0' \
  -depth 8 "$out"
echo "wrote $out"
