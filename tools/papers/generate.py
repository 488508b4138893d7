"""Writes the SVG sources of the 25 atlas pictures into svg/. build.sh renders them to PNG."""

import os
import sys

from papers import PAPERS
from rooms import ROOMS, WIDE

HERE = os.path.dirname(os.path.abspath(__file__))
MIN_TEXT = 40  # px on a 1000 px wide paper: about 19 px in the zoom view


def main(only=None):
    out = os.path.join(HERE, "svg")
    os.makedirs(out, exist_ok=True)
    for key, make in list(PAPERS.items()) + list(ROOMS.items()):
        if only and key not in only:
            continue
        sh = make()
        if key in PAPERS and sh.min_text < MIN_TEXT:
            sys.exit("%s: text of %.0f px is below the %d px floor" % (key, sh.min_text, MIN_TEXT))
        with open(os.path.join(out, key + ".svg"), "w", encoding="utf-8") as f:
            f.write(sh.svg())
        print("svg/%s.svg" % key)
    os.makedirs(os.path.join(out, "wide"), exist_ok=True)
    for key, make in WIDE.items():
        if only and key not in only:
            continue
        with open(os.path.join(out, "wide", key + ".svg"), "w", encoding="utf-8") as f:
            f.write(make().svg())
        print("svg/wide/%s.svg" % key)


if __name__ == "__main__":
    main(sys.argv[1:])
