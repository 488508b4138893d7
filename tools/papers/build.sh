#!/bin/sh
# Regenerates the atlas pictures: SVG sources into tools/papers/svg/, PNGs into
# assets/Sprites/SpriteAtlas/, then the rooms' wide sides into assets/Sprites/Wide/; with --lang en the
# English papers, into svg/en/ and SpriteAtlas/en/.
# Needs python3, rsvg-convert (librsvg2-bin), ImageMagick's convert and the fonts IPAexMincho,
# IPAexGothic, Klee One and DejaVu Sans Mono; for English also Courier Prime, Inter and DejaVu Serif.
#   tools/papers/build.sh                  everything
#   tools/papers/build.sh 2_1 -2           only these keys
#   tools/papers/build.sh --lang en [key]  the English papers
set -eu
here=$(cd "$(dirname "$0")" && pwd)
lang=ja
if [ "${1:-}" = "--lang" ]; then lang=$2; shift 2; fi
sub=; [ "$lang" = ja ] || sub=/$lang
out=${QV_ATLAS_DIR:-$here/../../assets/Sprites/SpriteAtlas}$sub
mkdir -p "$out"
# fonts.conf keeps fontconfig off the mislabelled Courier Prime files, for the metrics and rsvg alike
export FONTCONFIG_FILE="$here/fonts.conf"
python3 -B "$here/generate.py" --lang "$lang" "$@" >/dev/null
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
for svg in "$here"/svg$sub/*.svg; do
    key=$(basename "$svg" .svg)
    if [ $# -gt 0 ]; then
        case " $* " in *" $key "*) ;; *) continue ;; esac
    fi
    rsvg-convert "$svg" -o "$tmp/full.png"
    # no time stamps: a rebuild gives the same bytes
    case "$key" in
        -1|-2)  # the room: colour, a palette is enough for its dim gradients
            convert "$tmp/full.png" -dither FloydSteinberg -colors 200 -define png:exclude-chunks=date,time "PNG8:$out/$key.png" ;;
        *)      # a fax page: grey levels only
            convert "$tmp/full.png" -colorspace Gray -dither None -colors 16 -define png:exclude-chunks=date,time "PNG8:$out/$key.png" ;;
    esac
    echo "$key.png $(wc -c <"$out/$key.png") bytes"
done

# The wide rooms (no words, so Japanese only): the portrait picture just made goes in the middle as it is, and only
# the two sides are kept, at half size (they are seen beside the canvas, never read).
[ "$lang" = ja ] || exit 0
wide=${QV_WIDE_DIR:-$here/../../assets/Sprites/Wide}
mkdir -p "$wide"
for svg in "$here"/svg/wide/*.svg; do
    key=$(basename "$svg" .svg)
    if [ $# -gt 0 ]; then
        case " $* " in *" $key "*) ;; *) continue ;; esac
    fi
    rsvg-convert "$svg" -o "$tmp/wide.png"
    convert "$tmp/wide.png" "$out/$key.png" -geometry +1700+0 -composite "$tmp/whole.png"
    for side in left:0 right:2780; do
        convert "$tmp/whole.png" -crop "1700x1920+${side#*:}+0" +repage -resize 50% -dither FloydSteinberg -colors 200 \
            -define png:exclude-chunks=date,time "PNG8:$wide/${key}_${side%%:*}.png"
    done
    echo "${key}_left.png ${key}_right.png $(cat "$wide/${key}_left.png" "$wide/${key}_right.png" | wc -c) bytes"
done
