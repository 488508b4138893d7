"""Writes the SVG sources of the atlas pictures into svg/ (Japanese) or svg/<lang>/ (the other
editions, whose atlas holds the papers: the rooms carry no words), and the rooms' wide versions into
svg/wide/. build.sh renders them to PNG.
  generate.py [--lang en] [key ...]"""

import os
import sys

import papers
import papers_en
from rooms import ROOMS, WIDE

HERE = os.path.dirname(os.path.abspath(__file__))
MIN_TEXT = 40  # px on a 1000 px wide paper: about 19 px in the zoom view
EDITIONS = {"ja": papers, "en": papers_en}


def thread(edition):
    """The circled characters of the shared papers, in paper order: must spell the edition's message."""
    got = "".join("".join(edition.PAPERS[key]().rings) for key in edition.SHARED)
    if got != edition.THREAD:
        sys.exit("the hidden thread reads %r, not %r" % (got, edition.THREAD))


def main(args):
    lang = "ja"
    if args[:1] == ["--lang"]:
        lang, args = args[1], args[2:]
    edition = EDITIONS[lang]
    thread(edition)
    out = os.path.join(HERE, "svg") if lang == "ja" else os.path.join(HERE, "svg", lang)
    os.makedirs(out, exist_ok=True)
    pictures = list(edition.PAPERS.items()) + (list(ROOMS.items()) if lang == "ja" else [])
    for key, make in pictures:
        if args and key not in args:
            continue
        sh = make()
        if key in edition.PAPERS and sh.min_text < MIN_TEXT:
            sys.exit("%s: text of %.0f px is below the %d px floor" % (key, sh.min_text, MIN_TEXT))
        with open(os.path.join(out, key + ".svg"), "w", encoding="utf-8") as f:
            f.write(sh.svg())
        print(os.path.relpath(os.path.join(out, key + ".svg"), HERE))
    if lang != "ja":
        return
    os.makedirs(os.path.join(out, "wide"), exist_ok=True)
    for key, make in WIDE.items():
        if args and key not in args:
            continue
        with open(os.path.join(out, "wide", key + ".svg"), "w", encoding="utf-8") as f:
            f.write(make().svg())
        print("svg/wide/%s.svg" % key)


if __name__ == "__main__":
    main(sys.argv[1:])
