"""The sixteen papers of the English edition: the same puzzles and the same numbers as papers.py,
worded for a reader of English (docs/puzzle-design.md, English edition). Where a Japanese clue
lives in the language (holiday names, the zodiac's readings) the English paper has its own clue
to the same number. The circled letters of the shared papers spell O SIX O SEVEN."""

import re

import figures as fig
from drawing import GOTHIC, HAND, MONO, TYPED, Sheet
from fontmetrics import font

BODY = 50   # Courier Prime: 30 px a character, 29 to a line from the left margin


def sheet(key, number):
    sh = Sheet(key, lang="en")
    sh.paper()
    sh.header(number)
    return sh


def say(sh, x, y, row, size=BODY, **kw):
    """One typed line. A letter in braces gets a hand-drawn loop: a piece of the thread."""
    ring = re.search(r"\{(.)\}", row)
    plain = row.replace("{", "").replace("}", "")
    name = "line%d" % y if ring else None
    sh.text(x, y, plain, size, TYPED, bold=True, name=name, **kw)
    if ring:
        sh.ring_char(name, ring.start(), ring.group(1))


def rows(sh, x, y, lines, size=BODY, step=80):
    for i, row in enumerate(lines):
        if row:
            say(sh, x, y + i * step, row, size)
    return y + len(lines) * step


def title(sh, text, y=215):
    sh.text(90, y, text, 64, GOTHIC, bold=True)
    sh.line(90, y + 26, 90 + font(sh.faces[GOTHIC]).width(text, 64), y + 26, 5)


def examples(sh, y, pairs):
    """Worked examples of the four-digit form: what is meant, an arrow, the digits."""
    for i, (t, n) in enumerate(pairs):
        yy = y + i * 100
        sh.text(500, yy, t, 52, GOTHIC, bold=True, anchor="end")
        sh.text(540, yy, "→", 52, GOTHIC, bold=True)
        sh.text(630, yy, n, 60, MONO, bold=True)


# ---- paper 1: how to play, then the first fax ------------------------------------------------

def how_to_play():
    sh = sheet("-3", 1)
    sh.text(500, 215, "HOW TO PLAY", 66, GOTHIC, anchor="middle", bold=True)
    steps = [("1", ["Click Items at the top left", "to read the papers you have."]),
             ("2", ["Click a paper to enlarge it."]),
             ("3", ["Click the fax keypad, enter a", "four-digit number and send it."])]
    y = 320
    for n, lines in steps:
        sh.raw(f'<rect x="90" y="{y - 50}" width="64" height="64" rx="10" fill="#1d1d1f"/>')
        sh.text(122, y + 2, n, 50, GOTHIC, anchor="middle", bold=True, fill="#f3f0e8")
        for i, row in enumerate(lines):
            sh.text(185, y + i * 62, row, 46, GOTHIC)
        y += 62 * len(lines) + 34
    sh.line(90, y - 6, 910, y - 6, 4, dash="18 12")
    y += 96
    rows(sh, 90, y, ["Hello.",
                     "I need to test this machine.",
                     "",
                     "Nothing has started yet.",
                     "Send the digit for “nothing,”",
                     "four of them in a row."])
    return sh


# ---- stage 2: a clock time -------------------------------------------------------------------

def p2():
    sh = sheet("2_1", 2)
    title(sh, "Question 1")
    say(sh, 90, 390, "First, a time {o}f day.")
    rows(sh, 90, 490, ["Send times as four digits."])
    sh.text(90, 660, "For example:", 52, GOTHIC, bold=True)
    # a morning and an evening time: the leading zero, and the evening counted on to 24
    examples(sh, 780, (("7:05 a.m.", "0705"), ("7:30 p.m.", "1930")))
    return sh


def p3_first():
    sh = sheet("2_2_1", 3)
    rows(sh, 90, 220, ["That day, when I came into", "this room, the clock said:"], step=84)
    fig.analog_clock(sh, 500, 680, 300, hour=4, minute=0)
    # "evening" would not do: to an English reader four o'clock is afternoon
    rows(sh, 90, 1130, ["It was still light outside.", "Late afternoon."], step=84)
    return sh


def p3_later():
    sh = sheet("2_2_2", 3)
    say(sh, 90, 215, "This time: when I leave.")
    fig.digital_clock(sh, 500, 390, "13:00")
    rows(sh, 90, 630, ["But the clock in this room", "only has the numbers 1 to 12."])
    fig.analog_clock(sh, 500, 960, 205)
    sh.hand(500, 990, "?", 90, rot=4, anchor="middle")
    # the dial cannot say p.m., so paper 2's way of counting on to 24 is no way to read it
    rows(sh, 90, 1240, ["This dial has no a.m. or p.m.", "Send the time just as its", "hands would show it."],
         size=46, step=60)
    return sh


# ---- stage 3: what is not written ------------------------------------------------------------

def p4():
    sh = sheet("3_1", 4)
    title(sh, "Question 2")
    rows(sh, 90, 390, ["Don’t send the numbers", "I write as they stand."], step=84)
    # one of a pair, as in Japanese: "the other side" sent players to the back of the boards
    rows(sh, 90, 630, ["What I write is only ever", "one of a pair."], step=84)
    rows(sh, 90, 840, ["The answer i{s} the other one:", "the one I didn’t write."], step=84)
    return sh


def p5_first():
    sh = sheet("3_2_1", 5)
    rows(sh, 90, 220, ["Outbound, the train passed", "the stations in this order."], step=84)
    fig.station_line(sh, 640, [6, 3, 5, 9], label="Out", stop="station")
    rows(sh, 90, 1000, ["It returns on the same line.", "Send the station numbers", "in the order it passes them",
                        "on the way back."], step=84)
    return sh


def p5_later():
    sh = sheet("3_2_2", 5)
    rows(sh, 90, 220, ["This car has seats", "numbered 1 to 9."], step=84)
    sh.raw('<rect x="150" y="430" width="700" height="360" rx="18" fill="none" stroke="#1d1d1f" stroke-width="9"/>')
    sh.raw('<rect x="150" y="430" width="700" height="96" rx="18" fill="#1d1d1f"/>')
    sh.text(500, 496, "RESERVED", 50, GOTHIC, anchor="middle", bold=True, fill="#f3f0e8")
    sh.text(500, 690, "1, 2, 4, 6, 8", 80, GOTHIC, anchor="middle", bold=True)
    rows(sh, 90, 960, ["Send the numbers of the", "seats I can sit in,", "smallest first."], step=90)
    return sh


# ---- stage 4: a date by its name ---------------------------------------------------------------

# Japanese drops の日 from holiday names; English drops " Day". 2026: February starts on a Sunday.
NAMED_DAYS = ((2, "Groundhog Day"), (14, "Valentine’s Day"))
WEEKDAYS = ("Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat")


def p6_first():
    sh = sheet("4_1_1", 6)
    bottom = fig.month_calendar(sh, 130, 2, 0, 28, dict(NAMED_DAYS), title="February", weekdays=WEEKDAYS)
    y = bottom + 150
    for d, name in NAMED_DAYS:
        sh.raw(f'<rect x="200" y="{y - 50}" width="96" height="66" rx="6" fill="#1d1d1f"/>')
        sh.text(248, y, "%d" % d, 44, GOTHIC, anchor="middle", bold=True, fill="#f3f0e8")
        sh.text(340, y, name, 54, GOTHIC, bold=True)
        y += 92
    return sh


def p6_later():
    sh = sheet("4_1_2", 6)
    bottom = fig.tear_off_calendar(sh, 500, 190, header="DAY BY DAY", labels=None)
    rows(sh, 90, bottom + 110, ["The date on this calendar", "has worn away.",
                                "But you know today’s date."], step=82)
    return sh


def p7():
    sh = sheet("4_2", 7)
    title(sh, "Question 3")
    rows(sh, 90, 390, ["Days are known by all", "k{i}nds of names."], step=84)
    # day-first and month-first readers alike: say the order, then show it on a day of 12 or less
    rows(sh, 90, 620, ["Send dates month first,", "then day: two digits each."], step=84)
    sh.text(90, 830, "For example:", 52, GOTHIC, bold=True)
    examples(sh, 950, (("May 4", "0504"), ("December 25", "1225")))
    return sh


def date_memo(key, last):
    sh = sheet(key, 8)
    fig.memo(sh, 130, 230, 870, 880, lines_every=150)
    rows_ = (("Groundhog", "0202"), ("Valentine’s", "0214"), (last, "????"))
    for i, (word, num) in enumerate(rows_):
        y = 350 + i * 180
        sh.hand(175, y, word, 62, rot=-2.5, jitter=0.6)
        sh.hand(555, y - 6, "→", 62, rot=-2, jitter=0.6)
        sh.hand(650, y - 10, num, 64, rot=-2.5, jitter=0.6)
    say(sh, 90, 1080, "Send the last line’s number.")
    return sh


# ---- stage 5: a pattern on a phone's number pad ------------------------------------------------

def p9():
    sh = sheet("5_1", 9)
    # the loop's line comes first, above the pad: under a drawing of circles a loop is easy to pass over
    rows(sh, 90, 215, ["I e{x}pect you see a screen", "like this every day."], size=48, step=84)
    fig.keypad(sh, 370, symbols=("*", "#"))
    rows(sh, 90, 1270, ["But the fog on this one has", "wiped the digits off its keys."], size=48, step=80)
    return sh


def keypad_marks(key, order):
    sh = sheet(key, 10)
    rows(sh, 90, 215, ["Four fingerprints were left", "on the screen."], step=84)
    fig.keypad(sh, 370, {k: i + 1 for i, k in enumerate(order)}, symbols=("*", "#"))
    rows(sh, 90, 1270, ["The small numbers show the", "order they were pressed."], step=80)
    return sh


# ---- stage 6: letters counted ------------------------------------------------------------------

def p11():
    sh = sheet("6_1", 11)
    title(sh, "Question 4")
    rows(sh, 90, 390, ["A rule that turns a w{o}rd", "into a number."], step=84)
    for i, (word, num) in enumerate((("banana", "3100"), ("baby", "1200"), ("code", "0011"))):
        y = 640 + i * 150
        sh.text(170, y, word, 72, MONO, bold=True)
        sh.text(520, y - 4, "→", 64, GOTHIC, bold=True)
        sh.text(630, y, num, 72, MONO, bold=True)
    return sh


def p12_first():
    sh = sheet("6_2_1", 12)
    rows(sh, 90, 215, ["The same way, turn", "this door into a number."], step=84)
    bottom = fig.door(sh, 500, 420)
    y = bottom + 170
    sh.text(170, y, "door", 72, MONO, bold=True)
    sh.text(400, y - 4, "→", 64, GOTHIC, bold=True)
    sh.text(500, y, "????", 72, GOTHIC, bold=True)
    return sh


def p12_later():
    sh = sheet("6_2_2", 12)
    rows(sh, 90, 215, ["The same way, turn", "the next word into a number."], step=84)
    sh.text(500, 560, "calendar", 96, MONO, bold=True, anchor="middle")
    sh.text(380, 720, "→", 72, GOTHIC, bold=True, anchor="middle")
    sh.text(480, 720, "????", 72, GOTHIC, bold=True)
    sh.hand(140, 960, "This isn’t about dates.", 60, rot=-3, jitter=0.6)
    sh.hand(200, 1060, "Just take it as a word.", 60, rot=-3, jitter=0.6)
    return sh


# ---- stage 7: an order everyone knows ----------------------------------------------------------

def p13():
    sh = sheet("7_1", 13)
    title(sh, "Question 5")
    say(sh, 90, 390, "Two more to go.")
    rows(sh, 90, 540, ["On the next paper is", "{s}omething you know well."], step=90)
    rows(sh, 90, 790, ["Recognize it, and the number", "comes at once."], step=90)
    return sh


def p14_first():
    sh = sheet("7_2_1", 14)
    rows(sh, 90, 215, ["An old wooden tag turned up", "at the back of a drawer."], step=84)
    # the zodiac's order is one every Japanese reader knows; the Greek alphabet's first two are
    # one every English reader knows (and read as A and B they count the same)
    fig.zodiac_tag(sh, 520, "αβαβ", ["alpha", "beta", "alpha", "beta"], face="DejaVu Serif")
    say(sh, 90, 1090, "Send the number on the tag.")
    return sh


def p14_later():
    sh = sheet("7_2_2", 14)
    fig.lock_screen(sh, 150, date_labels=False)
    # a phone, not "your screen": on a desktop the screen is the monitor, and the clock on the paper is not the part worn off
    rows(sh, 90, 1180, ["Only the date has worn off.", "Send what your own phone", "would show there today."], step=80)
    return sh


# ---- stage 8: the last number ----------------------------------------------------------------

def p15():
    sh = sheet("8_1", 15)
    say(sh, 90, 215, "This will b{e} my last letter.")
    fig.cicada(sh, 500, 610, 1.05)
    rows(sh, 90, 1080, ["I am looking for someone.", "Someone who sol{v}es what", "nobody else can solve."], step=88)
    return sh


def p16():
    sh = sheet("8_2", 16)
    sh.text(90, 260, "Send the last number.", 62, GOTHIC, bold=True)
    sh.line(90, 290, 90 + font(sh.faces[GOTHIC]).width("Send the last number.", 62), 290, 5)
    rows(sh, 90, 480, ["Whatev{e}r number you send,", "the door of this room", "will ope{n}."], step=90)
    rows(sh, 90, 820, ["But the true number is", "already in your hands."], step=90)
    return sh


SHARED = ("2_1", "3_1", "4_2", "5_1", "6_1", "7_1", "8_1", "8_2")
THREAD = "osixoseven"

PAPERS = {
    "-3": how_to_play,
    "2_1": p2,
    "2_2_1": p3_first,
    "2_2_2": p3_later,
    "3_1": p4,
    "3_2_1": p5_first,
    "3_2_2": p5_later,
    "4_1_1": p6_first,
    "4_1_2": p6_later,
    "4_2": p7,
    "4_3_1": lambda: date_memo("4_3_1", "New Year’s"),
    "4_3_2": lambda: date_memo("4_3_2", "Today"),
    "5_1": p9,
    "5_2_1": lambda: keypad_marks("5_2_1", "2476"),
    "5_2_2": lambda: keypad_marks("5_2_2", "1648"),
    "6_1": p11,
    "6_2_1": p12_first,
    "6_2_2": p12_later,
    "7_1": p13,
    "7_2_1": p14_first,
    "7_2_2": p14_later,
    "8_1": p15,
    "8_2": p16,
}

__all__ = ["PAPERS", "SHARED", "THREAD", "HAND"]
