#!/usr/bin/python3
"""Stores a build's pictures in fewer bytes, drawing the same pixels:
    packaging/pack-pictures.py ASSETS_DIR
A language's copy of a picture (Sprites/<atlas>/<lang>/KEY.png beside Sprites/<atlas>/KEY.png) is drawn on the same
paper as the original, so most of its pixels are the original's: it is stored as an overlay, a palette picture whose
index 0 means "as the original" and whose other indices are the pixels it changes, marked by a private critical
chunk (OvEr, holding the original's file name) that any other reader refuses rather than show holes. The game's
loader puts the two together (src/Quorvel.Desktop/Drawing/PictureFile.cs). An overlay is kept only where it is
smaller than the whole picture. Every picture is first recompressed with optipng. Needs Pillow (python3-pil), NumPy
(python3-numpy) and optipng."""
import glob
import os
import re
import struct
import subprocess
import sys
import tempfile
import zlib
from concurrent.futures import ThreadPoolExecutor

import numpy
from PIL import Image

CHUNK = b"OvEr"


def optimise(path):
    subprocess.run(["optipng", "-quiet", "-o2", "-strip", "all", path], check=True)


def rgb(path):
    image = Image.open(path)
    if image.mode not in ("P", "L", "RGB") or "transparency" in image.info:
        return None  # a picture with its own transparency stays whole
    return image.convert("RGB")


def overlay(original, copy):
    """The copy's pixels that differ from the original's, as a palette picture with index 0 for the rest."""
    a, b = numpy.asarray(original), numpy.asarray(copy)
    changed = (a != b).any(axis=2)
    colours, inverse = numpy.unique(b[changed], axis=0, return_inverse=True)
    if len(colours) > 255:
        return None
    indices = numpy.zeros(changed.shape, dtype=numpy.uint8)
    indices[changed] = inverse.reshape(-1) + 1
    picture = Image.fromarray(indices, mode="P")
    picture.putpalette([0, 0, 0] + [int(v) for v in colours.reshape(-1)])
    return picture


def insert_chunk(path, name):
    data = open(path, "rb").read()
    at = data.index(b"IDAT") - 4  # before the first data chunk, as the format asks of chunks that shape the image
    body = name.encode("ascii")
    chunk = struct.pack(">I", len(body)) + CHUNK + body + struct.pack(">I", zlib.crc32(CHUNK + body) & 0xFFFFFFFF)
    open(path, "wb").write(data[:at] + chunk + data[at:])


def candidate(path, tmp):
    """An overlay for a language's copy of a picture, written unoptimised into tmp, or None."""
    folder, name = os.path.split(path)
    original = os.path.join(os.path.dirname(folder), name)
    # Only a language's folder (two letters) holds copies; so no original is itself a copy.
    if not re.fullmatch("[a-z]{2}", os.path.basename(folder)) or not os.path.isfile(original):
        return None
    a, b = rgb(original), rgb(path)
    if a is None or b is None or a.size != b.size:
        return None
    picture = overlay(a, b)
    if picture is None:
        return None
    out = os.path.join(tmp, "%d.png" % len(os.listdir(tmp)))
    picture.save(out, transparency=0)
    return out


def main():
    assets = sys.argv[1]
    pictures = sorted(glob.glob(os.path.join(assets, "**", "*.png"), recursive=True))
    with ThreadPoolExecutor(os.cpu_count()) as pool, tempfile.TemporaryDirectory() as tmp:
        list(pool.map(optimise, pictures))
        # The pictures are read one after another; only optipng, a program of its own, runs side by side.
        made = [(path, c) for path in pictures if (c := candidate(path, tmp))]
        list(pool.map(optimise, [c for _, c in made]))
        before = after = overlays = 0
        for path, c in made:
            insert_chunk(c, os.path.basename(path))
            whole, packed = os.path.getsize(path), os.path.getsize(c)
            if packed < whole:
                os.replace(c, path)
                before, after, overlays = before + whole, after + packed, overlays + 1
    print("  %d pictures, %d of them overlays: %d -> %d bytes" % (len(pictures), overlays, before, after))


if __name__ == "__main__":
    main()
