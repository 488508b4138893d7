#!/bin/sh
# Regenerates the 25 atlas pictures: SVG sources into tools/papers/svg/, PNGs into
# assets/Sprites/SpriteAtlas/; then the rooms' wide sides into assets/Sprites/Wide/. Needs python3, rsvg-convert (librsvg2-bin), ImageMagick's convert and
# the fonts IPAexMincho, IPAexGothic, Klee One and DejaVu Sans Mono.
#   tools/papers/build.sh            everything
#   tools/papers/build.sh 2_1 -2     only these keys
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out=${QV_ATLAS_DIR:-$here/../../assets/Sprites/SpriteAtlas}
mkdir -p "$out"
python3 -B "$here/generate.py" "$@" >/dev/null
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
for svg in "$here"/svg/*.svg; do
    key=$(basename "$svg" .svg)
    if [ $# -gt 0 ]; then
        case " $* " in *" $key "*) ;; *) continue ;; esac
    fi
    rsvg-convert "$svg" -o "$tmp/full.png"
    case "$key" in
        -1|-2)  # the room: colour, a palette is enough for its dim gradients
            convert "$tmp/full.png" -dither FloydSteinberg -colors 200 "PNG8:$out/$key.png" ;;
        *)      # a fax page: grey levels only
            convert "$tmp/full.png" -colorspace Gray -dither None -colors 16 "PNG8:$out/$key.png" ;;
    esac
    echo "$key.png $(wc -c <"$out/$key.png") bytes"
done

# The wide rooms: the portrait picture just made goes in the middle as it is, and only the two sides are kept, at
# half size (they are seen beside the canvas, never read).
wide=${QV_WIDE_DIR:-$here/../../assets/Sprites/Wide}
mkdir -p "$wide"
for svg in "$here"/svg/wide/*.svg; do
    key=$(basename "$svg" .svg)
    if [ $# -gt 0 ]; then
        case " $* " in *" $key "*) ;; *) continue ;; esac
    fi
    rsvg-convert "$svg" -o "$tmp/wide.png"
    convert "$tmp/wide.png" "$out/$key.png" -geometry +1700+0 -composite "$tmp/whole.png"
    convert "$tmp/whole.png" -crop 1700x1920+0+0 +repage -resize 50% -dither FloydSteinberg -colors 200 "PNG8:$wide/${key}_left.png"
    convert "$tmp/whole.png" -crop 1700x1920+2780+0 +repage -resize 50% -dither FloydSteinberg -colors 200 "PNG8:$wide/${key}_right.png"
    echo "${key}_left.png ${key}_right.png $(cat "$wide/${key}_left.png" "$wide/${key}_right.png" | wc -c) bytes"
done
