"""A small SVG builder for fax papers: paper grain, fax-printed ink, typed and hand-written text,
and the pen marks of the hidden thread. Everything is deterministic for a given seed, so that a
rebuild gives byte-identical SVG files."""

import math
import random
from xml.sax.saxutils import escape

from fontmetrics import font

INK = "#1d1d1f"
PEN = "#2b2d33"
PAPER = "#f3f0e8"

TYPED = "IPAexMincho"
GOTHIC = "IPAexGothic"
HAND = "Klee One"
MONO = "DejaVu Sans Mono"

# The faces each edition prints in, by the role a paper asks for. Japanese uses the role names as they are.
FACES = {
    "ja": {},
    "en": {TYPED: "Courier Prime", GOTHIC: "Inter", HAND: "Klee One", MONO: MONO},
}
RECEIVED = {"ja": "受信", "en": "RECEIVED"}


def fmt(v):
    return ("%.1f" % v).rstrip("0").rstrip(".")


class Sheet:
    def __init__(self, key, width=1000, height=1414, seed=1, lang="ja"):
        self.key = key
        self.lang = lang
        self.faces = FACES[lang]
        self.width = width
        self.height = height
        self.rng = random.Random("%s/%d" % (key, seed))
        self.defs = []
        self.back = []      # drawn on the paper, under the ink
        self.ink = []       # fax-printed: goes through the print filter
        self.pen = []       # hand-written notes and marks of the sender, printed by the fax as well
        self.boxes = {}     # named character boxes, for the thread marks
        self.rings = []     # the characters circled, in the order they were circled
        self.min_text = 10 ** 9

    # ---- paper ---------------------------------------------------------------------------

    def paper(self):
        w, h, r = self.width, self.height, self.rng
        s1, s2, s3 = r.randrange(1, 999), r.randrange(1, 999), r.randrange(1, 999)
        self.defs.append(f'''<filter id="mottle" x="0" y="0" width="100%" height="100%" color-interpolation-filters="sRGB">
  <feTurbulence type="fractalNoise" baseFrequency="0.006 0.011" numOctaves="3" seed="{s1}" result="n"/>
  <feColorMatrix in="n" type="matrix" values="0 0 0 0 0.42  0 0 0 0 0.40  0 0 0 0 0.36  0.16 0 0 0 -0.04"/>
</filter>
<filter id="fibre" x="0" y="0" width="100%" height="100%" color-interpolation-filters="sRGB">
  <feTurbulence type="fractalNoise" baseFrequency="0.9 0.35" numOctaves="1" seed="{s2}" result="n"/>
  <feColorMatrix in="n" type="matrix" values="0 0 0 0 0.3  0 0 0 0 0.3  0 0 0 0 0.28  0.13 0 0 0 -0.055"/>
</filter>
<filter id="speck" x="0" y="0" width="100%" height="100%" color-interpolation-filters="sRGB">
  <feTurbulence type="fractalNoise" baseFrequency="0.8" numOctaves="1" seed="{s3}" result="n"/>
  <feColorMatrix in="n" type="matrix" values="0 0 0 0 0  0 0 0 0 0  0 0 0 0 0  -7 0 0 0 2.75" result="a"/>
  <feComponentTransfer in="a"><feFuncA type="discrete" tableValues="0 0 0 0 0 0 0 0 0 0 0 0 1"/></feComponentTransfer>
</filter>
<filter id="print" x="-2%" y="-2%" width="104%" height="104%" color-interpolation-filters="sRGB">
  <feTurbulence type="fractalNoise" baseFrequency="0.8" numOctaves="2" seed="{s1 + 7}" result="n"/>
  <feDisplacementMap in="SourceGraphic" in2="n" scale="3" xChannelSelector="R" yChannelSelector="G" result="d"/>
  <feGaussianBlur in="d" stdDeviation="0.55" result="b"/>
  <feComponentTransfer in="b"><feFuncA type="linear" slope="1.7" intercept="-0.2"/></feComponentTransfer>
</filter>
<linearGradient id="curl" x1="0" y1="0" x2="0" y2="1">
  <stop offset="0" stop-color="#000" stop-opacity="0.07"/>
  <stop offset="0.08" stop-color="#000" stop-opacity="0"/>
  <stop offset="0.9" stop-color="#000" stop-opacity="0"/>
  <stop offset="1" stop-color="#000" stop-opacity="0.06"/>
</linearGradient>''')
        self.back.append(f'<rect width="{w}" height="{h}" fill="{PAPER}"/>')
        self.back.append(f'<rect width="{w}" height="{h}" fill="#fff" filter="url(#mottle)"/>')
        self.back.append(f'<rect width="{w}" height="{h}" fill="#fff" filter="url(#fibre)"/>')
        self.back.append(f'<rect width="{w}" height="{h}" fill="url(#curl)"/>')
        # thermal head streaks: a few faint lines along the feed direction
        for _ in range(r.randrange(3, 6)):
            y = r.uniform(60, h - 60)
            self.back.append(f'<rect x="0" y="{fmt(y)}" width="{w}" height="{fmt(r.uniform(1, 2.5))}" '
                             f'fill="#000" opacity="{fmt(r.uniform(0.03, 0.07))}"/>')
        self.back.append(f'<rect width="{w}" height="{h}" fill="#000" opacity="0.55" filter="url(#speck)"/>')

    def header(self, number):
        """The line the fax prints on top of every page it receives."""
        self.text(70, 84, "QV-1080", 40, GOTHIC)
        self.text(330, 84, RECEIVED[self.lang], 40, GOTHIC)
        self.text(930, 84, "No.%02d" % number, 40, GOTHIC, anchor="end")
        self.line(70, 104, 930, 104, 3)

    # ---- ink -----------------------------------------------------------------------------

    def text(self, x, y, s, size, family=TYPED, anchor="start", bold=False, fill=INK,
             name=None, layer=None, spacing=0.0):
        """One line of printed text; returns the x of its left edge. Named lines keep per-character
        boxes so that a pen mark can be put around one character later."""
        family = self.faces.get(family, family)
        f = font(family)
        missing = [c for c in s if not f.has(c) and c != " "]
        if missing:
            raise ValueError("%s lacks %r" % (family, missing))
        width = f.width(s, size, spacing)
        x0 = x - width if anchor == "end" else x - width / 2 if anchor == "middle" else x
        self._fits(s, x0, x0 + width)
        self.min_text = min(self.min_text, size)
        weight = ' stroke="%s" stroke-width="%s" stroke-linejoin="round"' % (fill, fmt(size / 42)) if bold else ""
        sp = ' letter-spacing="%s"' % fmt(spacing) if spacing else ""
        (self.ink if layer is None else layer).append(
            f'<text x="{fmt(x0)}" y="{fmt(y)}" font-family="{family}" font-size="{fmt(size)}" '
            f'fill="{fill}"{weight}{sp} xml:space="preserve">{escape(s)}</text>')
        if name:
            boxes, cx = [], x0
            for c in s:
                a = f.advance(c, size)
                boxes.append((c, cx, cx + a) + self._char_top_bottom(f, c, y, size))
                cx += a + spacing
            self.boxes[name] = boxes
        return x0

    def _char_top_bottom(self, f, c, y, size):
        """The height a loop around one character has to cover: a kana fills its em square, a Latin
        small letter only its x-height (the dots of i and j, and the capitals, reach the cap height)."""
        if self.lang == "ja":
            return y - size * 0.88, y + size * 0.12
        tall = not (c.islower() and c in "acemnorsuvwxz")
        return y - size * (f.cap_height if tall else f.x_height), y + size * 0.02

    def _fits(self, s, left, right):
        if left < 40 or right > self.width - 40:
            raise ValueError("%s: %r runs off the page (%d..%d)" % (self.key, s, left, right))

    def lines(self, x, y, rows, size, step=None, **kw):
        step = step or size * 1.55
        for i, row in enumerate(rows):
            if row:
                self.text(x, y + i * step, row, size, **kw)
        return y + len(rows) * step

    def hand(self, x, y, s, size, rot=-2.0, anchor="start", fill=PEN, family=HAND, jitter=1.0,
             name=None, layer=None):
        """Hand-written text: each character placed on its own with a little wobble."""
        family = self.faces.get(family, family)
        # drawn at weight 600; the Latin advances differ from the regular face's
        f = font(family, "semibold") if self.lang != "ja" else font(family)
        missing = [c for c in s if not f.has(c) and c != " "]
        if missing:
            raise ValueError("%s lacks %r" % (family, missing))
        width = f.width(s, size) * 1.03
        x0 = x - width if anchor == "end" else x - width / 2 if anchor == "middle" else x
        self._fits(s, x0, x0 + width)
        self.min_text = min(self.min_text, size * 0.96)
        out, cx, boxes = [], x0, []
        for c in s:
            a = f.advance(c, size) * 1.03
            if c != " ":
                sz = size * (1 + self.rng.uniform(-0.04, 0.04) * jitter)
                dy = self.rng.uniform(-3, 3) * jitter
                rr = self.rng.uniform(-5, 5) * jitter
                out.append(f'<text x="{fmt(cx)}" y="{fmt(y + dy)}" font-family="{family}" font-size="{fmt(sz)}" '
                           f'font-weight="600" fill="{fill}" stroke="{fill}" stroke-width="{fmt(size / 45)}" stroke-linejoin="round" '
                           f'transform="rotate({fmt(rr)} {fmt(cx + a / 2)} {fmt(y - size * 0.35)})">{escape(c)}</text>')
            boxes.append((c, cx, cx + a) + self._char_top_bottom(f, c, y, size))
            cx += a
        cy = y - size * 0.35
        (self.pen if layer is None else layer).append(
            f'<g transform="rotate({fmt(rot)} {fmt(x0)} {fmt(cy)})">' + "".join(out) + "</g>")
        if name:
            self.boxes[name] = boxes
        return x0, cx

    def line(self, x1, y1, x2, y2, w=4, color=INK, layer=None, dash=None):
        d = f' stroke-dasharray="{dash}"' if dash else ""
        (self.ink if layer is None else layer).append(
            f'<line x1="{fmt(x1)}" y1="{fmt(y1)}" x2="{fmt(x2)}" y2="{fmt(y2)}" stroke="{color}" '
            f'stroke-width="{fmt(w)}" stroke-linecap="round"{d}/>')

    def raw(self, svg, layer=None):
        (self.ink if layer is None else layer).append(svg)

    # ---- pen marks -----------------------------------------------------------------------

    def pen_line(self, points, w=4.5, color=PEN, wobble=1.5):
        """A hand-drawn polyline through the given points, each segment slightly bowed."""
        r = self.rng
        d = "M%s,%s" % (fmt(points[0][0] + r.uniform(-wobble, wobble)), fmt(points[0][1] + r.uniform(-wobble, wobble)))
        for (ax, ay), (bx, by) in zip(points, points[1:]):
            mx, my = (ax + bx) / 2, (ay + by) / 2
            nx, ny = -(by - ay), bx - ax
            ln = math.hypot(nx, ny) or 1
            bow = r.uniform(-wobble, wobble) * 2
            d += " Q%s,%s %s,%s" % (fmt(mx + nx / ln * bow), fmt(my + ny / ln * bow),
                                    fmt(bx + r.uniform(-wobble, wobble)), fmt(by + r.uniform(-wobble, wobble)))
        self.pen.append(f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{fmt(w)}" '
                        f'stroke-linecap="round" stroke-linejoin="round"/>')

    def pen_arrow(self, x1, y1, x2, y2, w=4.5, head=22):
        self.pen_line([(x1, y1), (x2, y2)], w)
        ang = math.atan2(y2 - y1, x2 - x1)
        for s in (-1, 1):
            a = ang + math.pi - s * 0.45
            self.pen_line([(x2 + head * math.cos(a), y2 + head * math.sin(a)), (x2, y2)], w, wobble=0.5)

    def ring(self, cx, cy, rx, ry, w=5.0):
        """A loop drawn by hand: one turn and a little more, not quite closed on itself."""
        r = self.rng
        start = r.uniform(-2.6, -2.0)
        turn = 2 * math.pi + r.uniform(0.25, 0.45)
        tilt = r.uniform(-0.12, 0.12)
        pts = []
        n = 28
        for i in range(n + 1):
            t = start + turn * i / n
            grow = 1 + 0.07 * i / n
            px, py = rx * grow * math.cos(t), ry * grow * math.sin(t)
            pts.append((cx + px * math.cos(tilt) - py * math.sin(tilt), cy + px * math.sin(tilt) + py * math.cos(tilt)))
        d = "M" + " L".join("%s,%s" % (fmt(px), fmt(py)) for px, py in pts)
        self.pen.append(f'<path d="{d}" fill="none" stroke="{PEN}" stroke-width="{fmt(w)}" '
                        f'stroke-linecap="round" stroke-linejoin="round"/>')

    def ring_char(self, name, index, expect):
        """Circle one character of a named line: a piece of the hidden thread."""
        c, x0, x1, top, bottom = self.boxes[name][index]
        if c != expect:
            raise ValueError("%s: character %d of %r is %r, not %r" % (self.key, index, name, c, expect))
        self.rings.append(c)
        if self.lang == "ja":
            self.ring((x0 + x1) / 2, (top + bottom) / 2 + 2, (x1 - x0) / 2 + 9, (bottom - top) / 2 + 7)
        else:
            # a Latin small letter is low: a loop as tight as the letter reads as a printed ◎
            self.ring((x0 + x1) / 2, (top + bottom) / 2, (x1 - x0) / 2 + 7, (bottom - top) / 2 + 18)

    # ---- output --------------------------------------------------------------------------

    def svg(self):
        w, h = self.width, self.height
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n'
                f'<!-- generated by tools/papers/generate.py; edit the generator, not this file -->\n'
                "<defs>\n" + "\n".join(self.defs) + "\n</defs>\n"
                + "\n".join(self.back) + "\n"
                + '<g filter="url(#print)">\n' + "\n".join(self.ink) + "\n</g>\n"
                + '<g filter="url(#print)">\n' + "\n".join(self.pen) + "\n</g>\n</svg>\n")
