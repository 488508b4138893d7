"""Drawings that the puzzles need: clocks, a station line, calendars, a phone keypad, a door, a
wooden tag, a lock screen and a cicada. Each takes the sheet it draws on."""

import math

from drawing import GOTHIC, HAND, INK, MONO, TYPED, fmt

GREY = "#8a8a8a"
LIGHT = "#c9c6bd"


def analog_clock(sh, cx, cy, r, hour=None, minute=0, numerals=True):
    sh.raw(f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="none" stroke="{INK}" stroke-width="12"/>')
    sh.raw(f'<circle cx="{cx}" cy="{cy}" r="{r - 16}" fill="none" stroke="{INK}" stroke-width="3"/>')
    for i in range(60):
        a = math.radians(i * 6 - 90)
        inner = r - (52 if i % 5 == 0 else 34)
        w = 7 if i % 5 == 0 else 3
        sh.line(cx + inner * math.cos(a), cy + inner * math.sin(a),
                cx + (r - 22) * math.cos(a), cy + (r - 22) * math.sin(a), w)
    if numerals:
        size = max(44, r * 0.19)
        for n in range(1, 13):
            a = math.radians(n * 30 - 90)
            rr = r - 58 - size * (0.8 if n in (10, 11, 12, 1, 2) else 0.7)
            sh.text(cx + rr * math.cos(a), cy + rr * math.sin(a) + size * 0.36, str(n), size, GOTHIC,
                    anchor="middle", bold=True)
    if hour is not None:
        ha = math.radians((hour % 12 + minute / 60) * 30 - 90)
        ma = math.radians(minute * 6 - 90)
        sh.raw(hand_shape(cx, cy, ha, r * 0.5, 22))
        sh.raw(hand_shape(cx, cy, ma, r * 0.78, 14))
        sh.raw(f'<circle cx="{cx}" cy="{cy}" r="16" fill="{INK}"/>')


def hand_shape(cx, cy, a, length, width):
    ux, uy = math.cos(a), math.sin(a)
    px, py = -uy, ux
    tail = length * 0.16
    pts = [(cx - ux * tail + px * width / 2, cy - uy * tail + py * width / 2),
           (cx + ux * length * 0.85 + px * width / 2, cy + uy * length * 0.85 + py * width / 2),
           (cx + ux * length, cy + uy * length),
           (cx + ux * length * 0.85 - px * width / 2, cy + uy * length * 0.85 - py * width / 2),
           (cx - ux * tail - px * width / 2, cy - uy * tail - py * width / 2)]
    return '<polygon points="%s" fill="%s"/>' % (" ".join("%s,%s" % (fmt(x), fmt(y)) for x, y in pts), INK)


SEGMENTS = {"0": "abcdef", "1": "bc", "2": "abdeg", "3": "abcdg", "4": "bcfg", "5": "acdfg", "6": "acdefg",
            "7": "abc", "8": "abcdefg", "9": "abcdfg"}


def seven_segment(sh, x, y, digit, h=150, w=80, t=16):
    """A digit of a digital clock: top-left corner (x, y), height h."""
    half = h / 2
    segs = {
        "a": (x + t / 2, y, x + w - t / 2, y, True), "g": (x + t / 2, y + half, x + w - t / 2, y + half, True),
        "d": (x + t / 2, y + h, x + w - t / 2, y + h, True),
        "f": (x, y + t / 2, x, y + half - t / 2, False), "b": (x + w, y + t / 2, x + w, y + half - t / 2, False),
        "e": (x, y + half + t / 2, x, y + h - t / 2, False), "c": (x + w, y + half + t / 2, x + w, y + h - t / 2, False),
    }
    for s in SEGMENTS[digit]:
        x1, y1, x2, y2, horizontal = segs[s]
        if horizontal:
            pts = [(x1, y1), (x1 + t / 2, y1 - t / 2), (x2 - t / 2, y2 - t / 2), (x2, y2), (x2 - t / 2, y2 + t / 2),
                   (x1 + t / 2, y1 + t / 2)]
        else:
            pts = [(x1, y1), (x1 + t / 2, y1 + t / 2), (x2 + t / 2, y2 - t / 2), (x2, y2), (x2 - t / 2, y2 - t / 2),
                   (x1 - t / 2, y1 + t / 2)]
        sh.raw('<polygon points="%s" fill="%s"/>' % (" ".join("%s,%s" % (fmt(a), fmt(b)) for a, b in pts), INK))


def digital_clock(sh, cx, cy, text):
    """A desk clock with a segment display, e.g. "13:00"."""
    dw, gap, colon = 86, 30, 40
    width = sum(colon if c == ":" else dw for c in text) + gap * (len(text) - 1)
    bw, bh = width + 120, 250
    sh.raw(f'<rect x="{fmt(cx - bw / 2)}" y="{fmt(cy - bh / 2)}" width="{fmt(bw)}" height="{bh}" rx="34" '
           f'fill="none" stroke="{INK}" stroke-width="10"/>')
    sh.raw(f'<rect x="{fmt(cx - bw / 2 + 26)}" y="{fmt(cy - bh / 2 + 26)}" width="{fmt(bw - 52)}" '
           f'height="{bh - 52}" rx="14" fill="none" stroke="{INK}" stroke-width="3"/>')
    sh.line(cx - bw / 2 + 40, cy + bh / 2 + 4, cx - bw / 2 + 70, cy + bh / 2 + 30, 10)
    sh.line(cx + bw / 2 - 40, cy + bh / 2 + 4, cx + bw / 2 - 70, cy + bh / 2 + 30, 10)
    x = cx - width / 2
    for c in text:
        if c == ":":
            for yy in (cy - 32, cy + 32):
                sh.raw(f'<rect x="{fmt(x + 10)}" y="{fmt(yy - 10)}" width="20" height="20" fill="{INK}"/>')
            x += colon + gap
        else:
            seven_segment(sh, x, cy - 75, c, 150, dw, 17)
            x += dw + gap


def station_line(sh, y, numbers, label="行き", stop="駅"):
    xs = [170 + i * (660 / (len(numbers) - 1)) for i in range(len(numbers))]
    sh.raw(f'<rect x="{xs[0] - 40}" y="{y - 9}" width="{xs[-1] - xs[0] + 80}" height="18" fill="{INK}"/>')
    for i in range(int((xs[-1] - xs[0] + 80) / 40)):
        sh.raw(f'<rect x="{xs[0] - 40 + i * 40 + 4}" y="{y - 5}" width="20" height="10" fill="#f3f0e8"/>')
    for x, n in zip(xs, numbers):
        sh.raw(f'<rect x="{fmt(x - 62)}" y="{y - 200}" width="124" height="124" rx="8" fill="#f3f0e8" '
               f'stroke="{INK}" stroke-width="7"/>')
        sh.text(x, y - 105, str(n), 84, GOTHIC, anchor="middle", bold=True)
        sh.line(x, y - 76, x, y - 12, 7)
        sh.raw(f'<rect x="{fmt(x - 20)}" y="{y - 20}" width="40" height="40" fill="{INK}"/>')
        sh.text(x, y + 76, stop, 44, GOTHIC, anchor="middle")
    # the direction the train went, as a bold printed arrow
    ay = y + 140
    sh.text(xs[0] - 40, ay + 18, label, 48, GOTHIC, bold=True)
    sh.line(xs[0] + 80, ay, xs[-1] + 20, ay, 9)
    sh.raw(f'<polygon points="{fmt(xs[-1] + 50)},{ay} {fmt(xs[-1] + 8)},{ay - 24} {fmt(xs[-1] + 8)},{ay + 24}" '
           f'fill="{INK}"/>')


def month_calendar(sh, top, month, first_weekday, days, holidays, title=None, weekdays="日月火水木金土"):
    """A printed month page; holidays (day -> name) are printed in reverse."""
    sh.text(500, top + 110, title or "%d月" % month, 120, GOTHIC, anchor="middle", bold=True)
    cols = [150 + i * 116.7 for i in range(7)]
    wy = top + 205
    for x, wd in zip(cols, weekdays):
        sh.text(x, wy, wd, 42, GOTHIC, anchor="middle", bold=True)
    sh.line(90, wy + 22, 910, wy + 22, 4)
    row_h = 88
    for d in range(1, days + 1):
        idx = first_weekday + d - 1
        x, y = cols[idx % 7], wy + 100 + (idx // 7) * row_h
        if d in holidays:
            sh.raw(f'<rect x="{fmt(x - 48)}" y="{fmt(y - 52)}" width="96" height="72" rx="6" fill="{INK}"/>')
            sh.text(x, y, str(d), 50, GOTHIC, anchor="middle", bold=True, fill="#f3f0e8")
        else:
            sh.text(x, y, str(d), 50, GOTHIC, anchor="middle", bold=(idx % 7 == 0))
    return wy + 100 + ((first_weekday + days - 1) // 7) * row_h


def tear_off_calendar(sh, cx, top, width=560, height=640, header="日めくり", labels=("月", "日")):
    """A tear-off day calendar whose printed date has worn away. Without labels the page is an
    English one: the month's name above the day, the weekday below it, all worn off."""
    x0, x1 = cx - width / 2, cx + width / 2
    sh.raw(f'<rect x="{fmt(x0)}" y="{top}" width="{width}" height="110" fill="{INK}"/>')
    for x in (cx - 150, cx + 150):
        sh.raw(f'<rect x="{fmt(x - 14)}" y="{top - 40}" width="28" height="90" rx="12" fill="none" '
               f'stroke="{INK}" stroke-width="9"/>')
    sh.text(cx, top + 76, header, 52, GOTHIC, anchor="middle", bold=True, fill="#f3f0e8")
    # a few stubs of torn-off pages under the header
    r = sh.rng
    pts = [(x0, top + 110)]
    for i in range(1, 29):
        pts.append((x0 + i * width / 28, top + 128 + r.uniform(-8, 10)))
    sh.raw('<polyline points="%s" fill="none" stroke="%s" stroke-width="3"/>'
           % (" ".join("%s,%s" % (fmt(a), fmt(b)) for a, b in pts), INK))
    page_top = top + 146
    sh.raw(f'<rect x="{fmt(x0)}" y="{page_top}" width="{width}" height="{height - 146}" fill="none" '
           f'stroke="{INK}" stroke-width="7"/>')
    # the month line and the big day, both printed but worn off: only their frames remain
    dash = f'fill="none" stroke="{GREY}" stroke-width="4" stroke-dasharray="14 10"'
    if labels:
        sh.raw(f'<rect x="{fmt(cx - 150)}" y="{page_top + 40}" width="150" height="84" {dash}/>')
        sh.text(cx + 20, page_top + 106, labels[0], 64, TYPED, bold=True)
    else:
        sh.raw(f'<rect x="{fmt(cx - 160)}" y="{page_top + 40}" width="320" height="84" {dash}/>')
    sh.raw(f'<rect x="{fmt(cx - 190)}" y="{page_top + 160}" width="380" height="250" {dash}/>')
    if labels:
        sh.text(cx + 210, page_top + 400, labels[1], 64, TYPED, bold=True)
    else:
        sh.raw(f'<rect x="{fmt(cx - 130)}" y="{page_top + 428}" width="260" height="42" {dash}/>')
    for i in range(40):
        x = r.uniform(cx - 180, cx + 180)
        y = r.uniform(page_top + 175, page_top + 400)
        sh.raw(f'<rect x="{fmt(x)}" y="{fmt(y)}" width="{fmt(r.uniform(8, 40))}" height="{fmt(r.uniform(3, 8))}" '
               f'fill="{GREY}" opacity="0.7"/>')
    return page_top + height - 146


KEY_COLS = (330, 500, 670)


def keypad(sh, top, smudges=None, symbols=("＊", "＃")):
    """A phone's number pad whose digits have rubbed off. smudges maps a key (digit as text) to the
    order in which it was pressed; the order is written beside the key by hand."""
    x0, x1, y0, y1 = 205, 795, top, top + 800
    sh.raw(f'<rect x="{x0}" y="{y0}" width="{x1 - x0}" height="{y1 - y0}" rx="60" fill="none" stroke="{INK}" '
           f'stroke-width="11"/>')
    sh.raw(f'<rect x="{x0 + 30}" y="{y0 + 30}" width="{x1 - x0 - 60}" height="{y1 - y0 - 60}" rx="34" fill="none" '
           f'stroke="{INK}" stroke-width="3"/>')
    sh.raw(f'<rect x="{430}" y="{y0 + 14}" width="140" height="10" rx="5" fill="{INK}"/>')
    # the entry line above the keys, empty
    for i in range(4):
        sh.line(360 + i * 80, y0 + 112, 410 + i * 80, y0 + 112, 6)
    rows = (y0 + 225, y0 + 380, y0 + 535, y0 + 690)
    layout = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "*", "0", "#"]
    for i, k in enumerate(layout):
        kx, ky = KEY_COLS[i % 3], rows[i // 3]
        sh.raw(f'<circle cx="{kx}" cy="{ky}" r="64" fill="none" stroke="{INK}" stroke-width="6"/>')
        if k == "*" and symbols[0] == "*":
            # a Latin asterisk is small and sits up at the cap height
            sh.text(kx, ky + 50, symbols[0], 96, GOTHIC, anchor="middle", bold=True)
        elif k == "*":
            sh.text(kx, ky + 22, symbols[0], 60, GOTHIC, anchor="middle", bold=True)
        elif k == "#":
            sh.text(kx, ky + 22, symbols[1], 60, GOTHIC, anchor="middle", bold=True)
        if smudges and k in smudges:
            fingerprint(sh, kx, ky)
            order = smudges[k]
            tx, ty = kx - 68, ky - 52
            sh.raw(f'<rect x="{tx - 30}" y="{ty - 46}" width="58" height="62" rx="8" fill="#f3f0e8" '
                   f'stroke="{INK}" stroke-width="4"/>', layer=sh.pen)
            sh.hand(tx - 1, ty + 2, str(order), 54, rot=0, anchor="middle", jitter=0.5)
    return y1


def fingerprint(sh, cx, cy):
    r = sh.rng
    tilt = r.uniform(-25, 25)
    rings = []
    for i in range(7):
        rx, ry = 10 + i * 6.5, 14 + i * 8
        gap = r.uniform(0.5, 1.8)
        start = r.uniform(0, 6.28)
        pts = []
        for j in range(25):
            t = start + gap + (2 * math.pi - gap) * j / 24
            pts.append("%s,%s" % (fmt(rx * math.cos(t)), fmt(ry * math.sin(t))))
        rings.append('<polyline points="%s" fill="none" stroke="#555" stroke-width="4"/>' % " ".join(pts))
    sh.raw(f'<g transform="translate({cx} {cy}) rotate({fmt(tilt)})" opacity="0.85">'
           f'<ellipse rx="52" ry="62" fill="#9a9890" opacity="0.55"/>' + "".join(rings) + "</g>")


def door(sh, cx, top, plate="door"):
    w, h = 330, 620
    x0 = cx - w / 2
    sh.raw(f'<rect x="{fmt(x0 - 26)}" y="{top - 26}" width="{w + 52}" height="{h + 26}" fill="none" stroke="{INK}" '
           f'stroke-width="10"/>')
    sh.raw(f'<rect x="{fmt(x0)}" y="{top}" width="{w}" height="{h}" fill="none" stroke="{INK}" stroke-width="8"/>')
    for (px, py, pw, ph) in ((x0 + 40, top + 150, w - 80, 190), (x0 + 40, top + 380, w - 80, 200)):
        sh.raw(f'<rect x="{fmt(px)}" y="{py}" width="{pw}" height="{ph}" fill="none" stroke="{INK}" stroke-width="4"/>')
    # a name plate with the word, a knob and a keyhole
    sh.raw(f'<rect x="{fmt(cx - 100)}" y="{top + 40}" width="200" height="78" rx="6" fill="#f3f0e8" '
           f'stroke="{INK}" stroke-width="5"/>')
    sh.text(cx, top + 96, plate, 52, MONO, anchor="middle", bold=True)
    kx, ky = x0 + w - 50, top + 360
    sh.raw(f'<circle cx="{fmt(kx)}" cy="{ky}" r="24" fill="{INK}"/>')
    sh.raw(f'<path d="M{fmt(kx - 8)},{ky + 50} a9,9 0 1 1 16,0 l6,30 h-28 z" fill="{INK}"/>')
    sh.line(x0 - 60, top + h, x0 + w + 60, top + h, 8)
    return top + h


def zodiac_tag(sh, top, kanji, readings, face=TYPED):
    x0, x1 = 130, 870
    h = 400
    sh.raw(f'<path d="M{x0 + 60},{top} H{x1 - 60} L{x1},{top + 60} V{top + h} H{x0} V{top + 60} Z" fill="none" '
           f'stroke="{INK}" stroke-width="10"/>')
    sh.raw(f'<circle cx="500" cy="{top + 48}" r="16" fill="none" stroke="{INK}" stroke-width="6"/>')
    sh.pen_line([(500, top + 32), (470, top - 30), (440, top - 80)], 5)
    # wood grain
    r = sh.rng
    for i in range(6):
        y = top + 90 + i * 55 + r.uniform(-8, 8)
        sh.raw(f'<path d="M{x0 + 20},{fmt(y)} C{fmt(x0 + 250)},{fmt(y - 14)} {fmt(x1 - 250)},{fmt(y + 14)} '
               f'{x1 - 20},{fmt(y)}" fill="none" stroke="{LIGHT}" stroke-width="3"/>')
    n = len(kanji)
    for i, (k, rd) in enumerate(zip(kanji, readings)):
        x = x0 + (x1 - x0) * (i + 0.5) / n
        sh.text(x, top + 150, rd, 46, GOTHIC, anchor="middle")
        sh.text(x, top + 330, k, 150, face, anchor="middle", bold=True)
    return top + h


def lock_screen(sh, top, clock="9:41", date_labels=True):
    """A phone's lock screen: status icons on top, the clock, torch and camera below; the date has
    worn off."""
    x0, x1, y0, y1 = 225, 775, top, top + 900
    sh.raw(f'<rect x="{x0}" y="{y0}" width="{x1 - x0}" height="{y1 - y0}" rx="64" fill="none" stroke="{INK}" '
           f'stroke-width="11"/>')
    sh.raw(f'<rect x="{x0 + 28}" y="{y0 + 28}" width="{x1 - x0 - 56}" height="{y1 - y0 - 56}" rx="38" '
           f'fill="none" stroke="{INK}" stroke-width="3"/>')
    # status bar: signal bars, wi-fi fan, battery
    for i in range(4):
        bh = 12 + i * 9
        sh.raw(f'<rect x="{x0 + 62 + i * 16}" y="{y0 + 92 - bh}" width="11" height="{bh}" fill="{INK}"/>')
    wx, wy = x1 - 200, y0 + 92
    for rr in (14, 28, 42):
        sh.raw(f'<path d="M{wx - rr * 0.7:.1f},{wy - rr * 0.7:.1f} A{rr},{rr} 0 0 1 {wx + rr * 0.7:.1f},'
               f'{wy - rr * 0.7:.1f}" fill="none" stroke="{INK}" stroke-width="7"/>')
    sh.raw(f'<circle cx="{wx}" cy="{wy - 2}" r="5" fill="{INK}"/>')
    bx, by = x1 - 130, y0 + 58
    sh.raw(f'<rect x="{bx}" y="{by}" width="64" height="34" rx="6" fill="none" stroke="{INK}" stroke-width="5"/>')
    sh.raw(f'<rect x="{bx + 6}" y="{by + 6}" width="40" height="22" fill="{INK}"/>')
    sh.raw(f'<rect x="{bx + 66}" y="{by + 10}" width="7" height="14" fill="{INK}"/>')
    # padlock
    lx, ly = 500, y0 + 150
    sh.raw(f'<rect x="{lx - 24}" y="{ly}" width="48" height="38" rx="6" fill="{INK}"/>')
    sh.raw(f'<path d="M{lx - 15},{ly} v-12 a15,15 0 0 1 30,0 v12" fill="none" stroke="{INK}" stroke-width="7"/>')
    # the date line: only the frame of where it was is left, boxes for month, day and weekday
    dy = y0 + 300
    sh.raw(f'<rect x="{x0 + 70}" y="{dy - 70}" width="{x1 - x0 - 140}" height="100" rx="10" fill="none" '
           f'stroke="{GREY}" stroke-width="4" stroke-dasharray="12 9"/>')
    if date_labels:
        sh.text(438, dy, "月", 52, GOTHIC, bold=True)
        sh.text(578, dy, "日", 52, GOTHIC, bold=True)
        sh.text(630, dy, "(", 52, GOTHIC, bold=True)
        sh.text(704, dy, ")", 52, GOTHIC, bold=True)
        blanks = ((300, 425), (478, 565), (650, 698))
    else:
        # weekday, month, day: an English line such as "Thursday, June 7", every word gone
        blanks = ((300, 480), (500, 630), (640, 700))
    for (a, b) in blanks:
        sh.line(a + 6, dy + 6, b - 6, dy + 6, 5, GREY)
    # the big clock, intact: the paper says only the date faded, and a smear here made the time look
    # asked for. 9:41 is no month-and-day, so it cannot pass for the answer.
    sh.text(500, dy + 235, clock, 190, GOTHIC, anchor="middle")
    # notification-free middle, then torch and camera buttons and the swipe bar
    for (cx, icon) in ((x0 + 110, "torch"), (x1 - 110, "camera")):
        cy = y1 - 150
        sh.raw(f'<circle cx="{cx}" cy="{cy}" r="54" fill="none" stroke="{INK}" stroke-width="6"/>')
        if icon == "torch":
            sh.raw(f'<path d="M{cx - 18},{cy - 32} h36 l-8,22 v40 h-20 v-40 z" fill="{INK}"/>')
        else:
            sh.raw(f'<rect x="{cx - 32}" y="{cy - 18}" width="64" height="44" rx="8" fill="{INK}"/>')
            sh.raw(f'<rect x="{cx - 12}" y="{cy - 28}" width="24" height="12" fill="{INK}"/>')
            sh.raw(f'<circle cx="{cx}" cy="{cy + 4}" r="13" fill="#f3f0e8"/>')
    sh.raw(f'<rect x="{430}" y="{y1 - 60}" width="140" height="10" rx="5" fill="{INK}"/>')
    return y1


def cicada(sh, cx, cy, s=1.0):
    """A cicada seen from above: a broad head with wide-set eyes, a heavy thorax and two long clear
    wings folded like a roof over the body."""
    def p(x, y):
        return "%s,%s" % (fmt(cx + x * s), fmt(cy + y * s))
    parts = []
    # abdomen tip, seen between the wing tips
    parts.append(f'<path d="M{p(-55, 0)} C{p(-60, 150)} {p(-25, 250)} {p(0, 270)} C{p(25, 250)} {p(60, 150)} '
                 f'{p(55, 0)} Z" fill="{INK}"/>')
    for sx in (-1, 1):
        wing = (f'M{p(sx * 70, -110)} C{p(sx * 165, -95)} {p(sx * 190, 110)} {p(sx * 150, 290)} '
                f'C{p(sx * 132, 350)} {p(sx * 80, 372)} {p(sx * 48, 340)} C{p(sx * 18, 280)} {p(sx * 6, 120)} '
                f'{p(sx * 12, -40)} Z')
        parts.append(f'<path d="{wing}" fill="#f3f0e8" fill-opacity="0.6" stroke="{INK}" '
                     f'stroke-width="{fmt(8 * s)}" stroke-linejoin="round"/>')
        # long veins from the shoulder, and the cells near the tip
        for (bx, by, ex, ey) in ((150, 20, 140, 250), (110, 40, 100, 300), (60, 60, 55, 290)):
            parts.append(f'<path d="M{p(sx * 70, -90)} Q{p(sx * bx, by)} {p(sx * ex, ey)}" fill="none" '
                         f'stroke="{INK}" stroke-width="{fmt(4 * s)}"/>')
        for (ax, ay, bx, by) in ((140, 250, 100, 300), (100, 300, 55, 290), (150, 200, 108, 215),
                                 (108, 215, 60, 220)):
            parts.append(f'<path d="M{p(sx * ax, ay)} L{p(sx * bx, by)}" fill="none" stroke="{INK}" '
                         f'stroke-width="{fmt(4 * s)}"/>')
    # thorax and head on top of the wing roots
    parts.append(f'<path d="M{p(-95, -105)} C{p(-100, -40)} {p(-70, 10)} {p(0, 20)} C{p(70, 10)} {p(100, -40)} '
                 f'{p(95, -105)} Z" fill="{INK}"/>')
    parts.append(f'<path d="M{p(-115, -110)} L{p(-100, -175)} L{p(100, -175)} L{p(115, -110)} Z" fill="{INK}"/>')
    parts.append(f'<path d="M{p(-100, -178)} C{p(-80, -235)} {p(80, -235)} {p(100, -178)} Z" fill="{INK}"/>')
    for sx in (-1, 1):
        parts.append(f'<ellipse cx="{fmt(cx + sx * 108 * s)}" cy="{fmt(cy - 192 * s)}" rx="{fmt(30 * s)}" '
                     f'ry="{fmt(24 * s)}" fill="{INK}"/>')
        parts.append(f'<path d="M{p(sx * 60, -225)} L{p(sx * 85, -260)}" stroke="{INK}" '
                     f'stroke-width="{fmt(5 * s)}" stroke-linecap="round"/>')
    # the pale marks on the back
    light = "#f3f0e8"
    parts.append(f'<path d="M{p(-60, -90)} Q{p(0, -50)} {p(60, -90)} M{p(-30, -40)} L{p(0, -5)} L{p(30, -40)}" '
                 f'fill="none" stroke="{light}" stroke-width="{fmt(6 * s)}" stroke-linecap="round"/>')
    parts.append(f'<path d="M{p(-80, -145)} L{p(80, -145)}" stroke="{light}" stroke-width="{fmt(4 * s)}"/>')
    sh.raw("".join(parts))


def memo(sh, x0, y0, x1, y1, lines_every=96):
    """A ruled memo sheet stuck on with tape."""
    sh.raw(f'<rect x="{x0}" y="{y0}" width="{x1 - x0}" height="{y1 - y0}" fill="none" stroke="{INK}" '
           f'stroke-width="5"/>')
    y = y0 + lines_every
    while y < y1 - 20:
        sh.line(x0 + 20, y, x1 - 20, y, 2, LIGHT)
        y += lines_every
    sh.raw(f'<rect x="{(x0 + x1) / 2 - 90}" y="{y0 - 26}" width="180" height="52" fill="#d8d4ca" opacity="0.9" '
           f'transform="rotate(-4 {(x0 + x1) / 2} {y0})"/>')


__all__ = ["analog_clock", "digital_clock", "station_line", "month_calendar", "tear_off_calendar", "keypad",
           "door", "zodiac_tag", "lock_screen", "cicada", "memo", "HAND", "GREY"]
