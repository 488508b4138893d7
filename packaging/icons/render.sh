#!/usr/bin/env bash
# Renders the icon from quorvel.svg: the PNGs for Linux and the window, and the .ico for Windows.
# Needs rsvg-convert (librsvg2-bin), ImageMagick's convert and the IPAexGothic font.
set -euo pipefail
cd "$(dirname "$0")"
rsvg-convert -w 512 -h 512 quorvel.svg -o quorvel-512.png
rsvg-convert -w 256 -h 256 quorvel.svg -o quorvel.png
# Small sizes are rendered from the drawing itself, not shrunk from a large picture, so they stay sharp.
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
for s in 16 32 48; do
  rsvg-convert -w "$s" -h "$s" quorvel.svg -o "$tmp/$s.png"
done
convert "$tmp/16.png" "$tmp/32.png" "$tmp/48.png" quorvel.png quorvel.ico
mkdir -p ../../assets/Icon
cp quorvel.png ../../assets/Icon/quorvel.png
