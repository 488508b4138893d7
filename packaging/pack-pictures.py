#!/usr/bin/python3
"""Stores a build's pictures in fewer bytes, drawing the same pixels:
    packaging/pack-pictures.py ASSETS_DIR [PICTURES_TOOL_DLL]
Every PNG is recompressed with optipng. A sprite of few colours (a paper) is then stored in the game's own form,
KEY.qpic in place of KEY.png, where that is smaller: tools/Quorvel.Pictures writes it (built here when its DLL is not
given) with the game's own codec (src/Quorvel.Desktop/Drawing/PictureCodec.cs), which reads it back. A language's copy
of a picture (Sprites/<atlas>/<lang>/KEY.png beside Sprites/<atlas>/KEY.png) is drawn on the same paper as the
original, so most of its pixels are the original's: where the original is of the game's form, the copy is coded over
it. Needs Pillow (python3-pil), optipng and the .NET SDK."""
import glob
import os
import re
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor

from PIL import Image


def optimise(path):
    subprocess.run(["optipng", "-quiet", "-o2", "-strip", "all", path], check=True)


def encode(tool, jobs, tmp, prefix):
    """Runs the picture tool on (picture, original or None) pairs; the .qpic written for each, or None."""
    lines, outs = [], []
    for n, (path, original) in enumerate(jobs):
        ppm, out = os.path.join(tmp, "%s%d.ppm" % (prefix, n)), os.path.join(tmp, "%s%d.qpic" % (prefix, n))
        Image.open(path).convert("RGB").save(ppm)
        line = [ppm, out]
        if original:
            line += [os.path.join(tmp, "%s%d-under.ppm" % (prefix, n)), os.path.basename(original)[:-len(".png")] + ".qpic"]
            Image.open(original).convert("RGB").save(line[2])
        lines.append("\t".join(line))
        outs.append(out)
    if not lines:
        return []
    result = subprocess.run(["dotnet", tool], input="\n".join(lines) + "\n", capture_output=True, text=True, check=True)
    sizes = result.stdout.split()
    assert len(sizes) == len(outs), result.stdout
    return [None if size == "-" else out for size, out in zip(sizes, outs)]


def build_tool(tmp):
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    artifacts = os.path.join(tmp, "tool")
    subprocess.run(["dotnet", "build", os.path.join(root, "tools", "Quorvel.Pictures", "Quorvel.Pictures.csproj"),
                    "-c", "Release", "--artifacts-path", artifacts, "-p:ContinuousIntegrationBuild=true", "-nologo",
                    "-v:quiet"], check=True, stdout=subprocess.DEVNULL)
    return os.path.join(artifacts, "bin", "Quorvel.Pictures", "release", "Quorvel.Pictures.dll")


def original_of(path):
    """The original beside a language's folder (two letters) for a copy in it, else None; no original is a copy."""
    folder, name = os.path.split(path)
    original = os.path.join(os.path.dirname(folder), name)
    return original if re.fullmatch("[a-z]{2}", os.path.basename(folder)) and os.path.isfile(original) else None


def main():
    assets = sys.argv[1]
    pictures = sorted(glob.glob(os.path.join(assets, "**", "*.png"), recursive=True))
    sprites = [p for p in pictures if p.startswith(os.path.join(assets, "Sprites") + os.sep)]
    with ThreadPoolExecutor(os.cpu_count()) as pool, tempfile.TemporaryDirectory() as tmp:
        tool = sys.argv[2] if len(sys.argv) > 2 else build_tool(tmp)
        list(pool.map(optimise, pictures))
        # Every file is written from the pictures' own pixels before any is replaced.
        originals = [p for p in sprites if not original_of(p)]
        own = {p: q for p, q in zip(originals, encode(tool, [(p, None) for p in originals], tmp, "o"))
               if q and os.path.getsize(q) < os.path.getsize(p)}
        # A copy is coded over its original only where the original is of the game's own form too.
        copies = [p for p in sprites if original_of(p) in own]
        own.update((p, q) for p, q in zip(copies, encode(tool, [(p, original_of(p)) for p in copies], tmp, "c"))
                   if q and os.path.getsize(q) < os.path.getsize(p))
        before = sum(os.path.getsize(p) for p in own)
        for path, made in own.items():
            os.replace(made, path[:-len(".png")] + ".qpic")
            os.remove(path)
        after = sum(os.path.getsize(p[:-len(".png")] + ".qpic") for p in own)
    print("  %d pictures, %d of them in the game's own form: %d -> %d bytes" % (len(pictures), len(own), before, after))


if __name__ == "__main__":
    main()
