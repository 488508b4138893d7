#!/usr/bin/env bash
# Renders the icon from quorvel.svg: the PNGs for Linux (every hicolor size) and the window, the .ico for Windows and
# the .icns for macOS. Needs rsvg-convert (librsvg2-bin), ImageMagick's convert, png2icns (icnsutils) and the
# IPAexGothic font.
set -euo pipefail
cd "$(dirname "$0")"
rsvg-convert -w 512 -h 512 quorvel.svg -o quorvel-512.png
rsvg-convert -w 256 -h 256 quorvel.svg -o quorvel.png
# Small sizes are rendered from the drawing itself, not shrunk from a large picture, so they stay sharp.
for s in 16 24 32 48 64 128 256 512; do
  mkdir -p "hicolor/${s}x${s}"
  rsvg-convert -w "$s" -h "$s" quorvel.svg -o "hicolor/${s}x${s}/quorvel.png"
done
convert hicolor/16x16/quorvel.png hicolor/32x32/quorvel.png hicolor/48x48/quorvel.png quorvel.png quorvel.ico
png2icns quorvel.icns hicolor/16x16/quorvel.png hicolor/32x32/quorvel.png hicolor/48x48/quorvel.png \
  hicolor/128x128/quorvel.png hicolor/256x256/quorvel.png hicolor/512x512/quorvel.png >/dev/null
mkdir -p ../../assets/Icon
cp quorvel.png ../../assets/Icon/quorvel.png
