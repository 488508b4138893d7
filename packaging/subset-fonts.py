#!/usr/bin/python3
"""Cuts a build's fonts down to the characters the game can show (tools/Quorvel.Glyphs lists them):
    packaging/subset-fonts.py FONTS_DIR CHARACTERS_FILE
IPAexGothic becomes quorvel-gothic.ttf, named "Quorvel Gothic" inside: a changed copy may carry neither the file's nor
the font's name (the IPA Font License, Article 3.1(4)); the game reads ipaexg.ttf first when one is put back beside
it. Inter and Courier Prime keep their names (their OFL reserves none). Outlines, advances and the vertical metrics
stay as they are; only the tables the game's rasteriser never reads (hinting, layout features) are left out.
Needs fontTools (Debian's python3-fonttools)."""
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

FACES = [
    # (file in the repository, file in the build, new family name or None)
    ("ipaexg.ttf", "quorvel-gothic.ttf", "Quorvel Gothic"),
    ("Inter-Medium.otf", "Inter-Medium.otf", None),
    ("CourierPrime-Regular.otf", "CourierPrime-Regular.otf", None),
]


def read_characters(path):
    with open(path, encoding="ascii") as f:
        codes = {int(line.strip()[2:], 16) for line in f if line.startswith("U+")}
    if len(codes) < 100:
        sys.exit("%s holds only %d characters" % (path, len(codes)))
    return codes


def rename(font, family):
    """Every name record that names the font (family, subfamily's full name, unique and PostScript names)."""
    style = font["name"].getDebugName(2) or "Regular"
    postscript = family.replace(" ", "") + "-" + style.replace(" ", "")
    version = font["name"].getDebugName(5) or ""
    names = {1: family, 3: "%s;%s" % (postscript, version), 4: family if style == "Regular" else "%s %s" % (family, style),
             6: postscript, 16: family, 17: style}
    for record in font["name"].names:
        if record.nameID in names:
            record.string = names[record.nameID]


def main():
    folder, characters = sys.argv[1], read_characters(sys.argv[2])
    options = subset.Options()
    options.name_IDs = ["*"]          # the copyright and licence notices stay in the font
    options.name_languages = ["*"]
    options.name_legacy = True
    options.notdef_outline = True
    options.hinting = False
    options.layout_features = []
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "JSTF", "vhea", "vmtx", "VORG"]
    for source, target, family in FACES:
        path = os.path.join(folder, source)
        # The original's time stamps, not the clock's: the same build gives the same bytes.
        font = TTFont(path, recalcTimestamp=False)
        before = os.path.getsize(path)
        subsetter = subset.Subsetter(options)
        subsetter.populate(unicodes=characters)
        subsetter.subset(font)
        if family:
            rename(font, family)
        font.save(os.path.join(folder, target))
        if source != target:
            os.remove(path)
        kept = len(font.getBestCmap())
        print("  %s: %d characters, %d -> %d bytes" % (target, kept, before, os.path.getsize(os.path.join(folder, target))))


if __name__ == "__main__":
    main()
