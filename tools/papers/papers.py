"""The sixteen papers. The puzzle behind each is explained in docs/puzzle-design.md; the circled
characters on the papers that both playthroughs share are the hidden thread (まるろくまるなな)."""

import figures as fig
from drawing import GOTHIC, HAND, MONO, TYPED, Sheet

BODY = 56


def sheet(key, number):
    sh = Sheet(key)
    sh.paper()
    sh.header(number)
    return sh


def title(sh, text, y=215):
    sh.text(90, y, text, 64, GOTHIC, bold=True)
    sh.line(90, y + 26, 90 + 64 * len(text), y + 26, 5)


# ---- paper 1: how to play, then the first fax ------------------------------------------------

def how_to_play():
    sh = sheet("-3", 1)
    sh.text(500, 215, "あそびかた", 66, GOTHIC, anchor="middle", bold=True)
    steps = [("1", ["左上のアイテムボタンで、", "届いた紙を読む。"]),
             ("2", ["紙をクリックすると、", "大きく表示される。"]),
             ("3", ["FAXのキーパッドをクリックして、", "4桁の番号を入力し、送信する。"])]
    y = 320
    for n, rows in steps:
        sh.raw(f'<rect x="90" y="{y - 50}" width="64" height="64" rx="10" fill="#1d1d1f"/>')
        sh.text(122, y + 2, n, 50, GOTHIC, anchor="middle", bold=True, fill="#f3f0e8")
        for i, row in enumerate(rows):
            sh.text(185, y + i * 62, row, 48, GOTHIC)
        y += 62 * len(rows) + 34
    sh.line(90, y - 6, 910, y - 6, 4, dash="18 12")
    y += 96
    sh.lines(90, y, ["はじめまして。",
                     "この機械が動くか、確かめたい。",
                     "",
                     "まだ、何も始まっていない。",
                     "「何もない」をあらわす数字を",
                     "4つ並べて、送ってほしい。"], 54, step=80, bold=True)
    return sh


# ---- stage 2: a clock time -------------------------------------------------------------------

def p2():
    sh = sheet("2_1", 2)
    title(sh, "問一")
    sh.text(90, 390, "まず、時刻を聞く。", BODY, bold=True, name="a")
    sh.ring_char("a", 0, "ま")
    sh.text(90, 490, "時刻は4桁で送ること。", BODY, bold=True)
    sh.text(90, 660, "例）", 52, GOTHIC, bold=True)
    for i, (t, n) in enumerate((("7時05分", "0705"), ("19時30分", "1930"))):
        y = 660 + i * 100
        sh.text(470, y, t, 52, GOTHIC, bold=True, anchor="end")
        sh.text(530, y, "→", 52, GOTHIC, bold=True)
        sh.text(630, y, n, 60, MONO, bold=True)
    return sh


def p3_first():
    sh = sheet("2_2_1", 3)
    sh.lines(90, 220, ["あの日、私がこの部屋に", "入ったときの時計。"], BODY, step=84, bold=True)
    fig.analog_clock(sh, 500, 680, 300, hour=4, minute=0)
    sh.lines(90, 1130, ["外はまだ明るい、", "夕方だった。"], BODY, step=84, bold=True)
    return sh


def p3_later():
    sh = sheet("2_2_2", 3)
    sh.text(90, 215, "今度は、ここを出る時刻。", BODY, bold=True)
    fig.digital_clock(sh, 500, 390, "13:00")
    sh.lines(90, 630, ["でも、この部屋の時計には", "12までしか数字がない。"], BODY, step=80, bold=True)
    fig.analog_clock(sh, 500, 1010, 240)
    sh.hand(500, 1040, "？", 90, rot=4, anchor="middle")
    sh.text(90, 1330, "この時計で読んだ時刻を送れ。", 54, bold=True)
    return sh


# ---- stage 3: what is not written ------------------------------------------------------------

def p4():
    sh = sheet("3_1", 4)
    title(sh, "問二")
    sh.lines(90, 390, ["書いてある数字を、", "そのまま送ってはいけない。"], BODY, step=90, bold=True)
    # "the other one of a pair", not "the other side": a side was read as the back of the station
    # boards, a mirrored keypad or nine's complements
    sh.text(90, 650, "私が書くのは、いつも片方だけ。", BODY, bold=True)
    sh.text(90, 760, "答えは、書いていない", BODY, bold=True)
    sh.text(90, 850, "もう片方にある。", BODY, bold=True, name="a")
    sh.ring_char("a", 6, "る")
    return sh


def p5_first():
    sh = sheet("3_2_1", 5)
    sh.lines(90, 220, ["行きの電車は、", "この順に駅を通った。"], BODY, step=84, bold=True)
    fig.station_line(sh, 640, [6, 3, 5, 9])
    sh.lines(90, 1000, ["帰りは、同じ線路を戻る。", "帰りに通る駅の番号を、", "通る順に送れ。"], BODY, step=90,
             bold=True)
    return sh


def p5_later():
    sh = sheet("3_2_2", 5)
    sh.lines(90, 220, ["この車両の席は、", "1番から9番まで。"], BODY, step=84, bold=True)
    sh.raw('<rect x="150" y="430" width="700" height="360" rx="18" fill="none" stroke="#1d1d1f" stroke-width="9"/>')
    sh.raw('<rect x="150" y="430" width="700" height="96" rx="18" fill="#1d1d1f"/>')
    sh.text(500, 496, "予約済みの席", 50, GOTHIC, anchor="middle", bold=True, fill="#f3f0e8")
    sh.text(500, 690, "1・2・4・6・8", 80, GOTHIC, anchor="middle", bold=True)
    sh.lines(90, 960, ["私が座れる席の番号を、", "小さい順に送れ。"], BODY, step=90, bold=True)
    return sh


# ---- stage 4: a date by its name ---------------------------------------------------------------

def p6_first():
    sh = sheet("4_1_1", 6)
    bottom = fig.month_calendar(sh, 130, 5, 1, 31, {3: "憲法記念日", 4: "みどりの日", 5: "こどもの日"})
    y = bottom + 130
    for d, name in ((3, "憲法記念日"), (4, "みどりの日"), (5, "こどもの日")):
        sh.raw(f'<rect x="200" y="{y - 50}" width="96" height="66" rx="6" fill="#1d1d1f"/>')
        sh.text(248, y, "%d日" % d, 44, GOTHIC, anchor="middle", bold=True, fill="#f3f0e8")
        sh.text(340, y, name, 54, GOTHIC, bold=True)
        y += 92
    return sh


def p6_later():
    sh = sheet("4_1_2", 6)
    bottom = fig.tear_off_calendar(sh, 500, 190)
    sh.lines(90, bottom + 110, ["この日めくりは、数字が", "かすれて読めない。",
                                "でも、今日が何月何日かは、", "あなたが知っている。"], 54, step=82, bold=True)
    return sh


def p7():
    sh = sheet("4_2", 7)
    title(sh, "問三")
    sh.text(90, 390, "日にちには、いろいろな", BODY, bold=True, name="a")
    sh.ring_char("a", 7, "ろ")
    sh.text(90, 480, "呼び名がある。", BODY, bold=True)
    sh.text(90, 640, "日付は、月2桁と日2桁で。", BODY, bold=True)
    sh.text(90, 800, "例）", 52, GOTHIC, bold=True)
    for i, (t, n) in enumerate((("5月4日", "0504"), ("12月25日", "1225"))):
        y = 800 + i * 100
        sh.text(470, y, t, 52, GOTHIC, bold=True, anchor="end")
        sh.text(530, y, "→", 52, GOTHIC, bold=True)
        sh.text(630, y, n, 60, MONO, bold=True)
    return sh


def date_memo(key, last):
    sh = sheet(key, 8)
    fig.memo(sh, 130, 230, 870, 880, lines_every=150)
    rows = (("みどり", "0504"), ("こども", "0505"), (last, "？？？？"))
    for i, (word, num) in enumerate(rows):
        y = 350 + i * 180
        sh.hand(190, y, word, 72, rot=-2.5)
        sh.hand(455, y - 6, "→", 72, rot=-2)
        sh.hand(560, y - 10, num, 72, rot=-2.5)
    sh.text(90, 1080, "最後の行の番号を送れ。", BODY, bold=True)
    return sh


# ---- stage 5: a pattern on a phone's number pad ------------------------------------------------

def p9():
    sh = sheet("5_1", 9)
    sh.text(90, 215, "くもった画面のボタンから、", 54, bold=True, name="a")
    sh.ring_char("a", 0, "く")
    sh.text(90, 300, "数字が消えている。", 54, bold=True)
    fig.keypad(sh, 370)
    sh.lines(90, 1270, ["あなたも毎日、", "この画面を見ているはずだ。"], 54, step=80, bold=True)
    return sh


def keypad_marks(key, order):
    sh = sheet(key, 10)
    sh.lines(90, 215, ["画面に、指のあとが", "4つ残っていた。"], 54, step=84, bold=True)
    fig.keypad(sh, 370, {k: i + 1 for i, k in enumerate(order)})
    sh.lines(90, 1270, ["書き込んだ数字は、", "押された順番。"], 54, step=80, bold=True)
    return sh


# ---- stage 6: letters counted ------------------------------------------------------------------

def p11():
    sh = sheet("6_1", 11)
    title(sh, "問四")
    sh.text(90, 390, "ことばを番号にする決まり。", BODY, bold=True, name="a")
    sh.ring_char("a", 10, "ま")
    for i, (word, num) in enumerate((("banana", "3100"), ("baby", "1200"), ("code", "0011"))):
        y = 600 + i * 150
        sh.text(170, y, word, 72, MONO, bold=True)
        sh.text(520, y - 4, "→", 64, GOTHIC, bold=True)
        sh.text(630, y, num, 72, MONO, bold=True)
    return sh


def p12_first():
    sh = sheet("6_2_1", 12)
    sh.lines(90, 215, ["同じやり方で、", "この扉を番号にせよ。"], BODY, step=84, bold=True)
    bottom = fig.door(sh, 500, 420)
    y = bottom + 170
    sh.text(170, y, "door", 72, MONO, bold=True)
    sh.text(400, y - 4, "→", 64, GOTHIC, bold=True)
    sh.text(500, y, "？？？？", 72, GOTHIC, bold=True)
    return sh


def p12_later():
    sh = sheet("6_2_2", 12)
    sh.lines(90, 215, ["同じやり方で、", "次のことばを番号にせよ。"], BODY, step=84, bold=True)
    sh.text(500, 560, "calendar", 96, MONO, bold=True, anchor="middle")
    sh.text(380, 720, "→", 72, GOTHIC, bold=True, anchor="middle")
    sh.text(480, 720, "？？？？", 72, GOTHIC, bold=True)
    sh.hand(140, 960, "日付のことではない。", 60, rot=-3)
    sh.hand(200, 1060, "ただの、ことばとして。", 60, rot=-3)
    return sh


# ---- stage 7: an order everyone knows ----------------------------------------------------------

def p13():
    sh = sheet("7_1", 13)
    title(sh, "問五")
    sh.text(90, 390, "あと二つ。", BODY, bold=True)
    sh.text(90, 540, "次の紙にあるのは、", BODY, bold=True)
    sh.text(90, 630, "あなたがよく知っているものだ。", 54, bold=True, name="a")
    sh.ring_char("a", 10, "る")
    sh.lines(90, 790, ["思い出せば、", "番号はすぐにわかる。"], BODY, step=90, bold=True)
    return sh


def p14_first():
    sh = sheet("7_2_1", 14)
    sh.lines(90, 215, ["引き出しの奥から、", "古い木の札が出てきた。"], BODY, step=84, bold=True)
    fig.zodiac_tag(sh, 520, "子丑子丑", ["ね", "うし", "ね", "うし"])
    sh.text(90, 1090, "札の番号を送れ。", BODY, bold=True)
    return sh


def p14_later():
    sh = sheet("7_2_2", 14)
    fig.lock_screen(sh, 150)
    sh.lines(90, 1180, ["日付だけが、かすれている。", "あなたの画面と同じものを送れ。"], 54, step=84, bold=True)
    return sh


# ---- stage 8: the last number ----------------------------------------------------------------

def p15():
    sh = sheet("8_1", 15)
    sh.text(90, 215, "これが最後の便りになる。", BODY, bold=True, name="a")
    sh.ring_char("a", 9, "な")
    fig.cicada(sh, 500, 610, 1.05)
    sh.lines(90, 1080, ["私は、ある人を探している。", "誰にも解けない問いを、", "解いてしまう人を。"], BODY, step=88,
             bold=True)
    return sh


def p16():
    sh = sheet("8_2", 16)
    sh.text(90, 260, "最後の番号を送れ。", 66, GOTHIC, bold=True)
    sh.line(90, 290, 90 + 66 * 9, 290, 5)
    sh.text(90, 480, "どんな番号でも、", BODY, bold=True, name="a")
    sh.ring_char("a", 2, "な")
    sh.text(90, 570, "この部屋の扉は開く。", BODY, bold=True)
    sh.lines(90, 780, ["ただ、本当の番号は、", "もう渡してある。"], BODY, step=90, bold=True)
    return sh


# the papers both playthroughs share, in paper order: they carry the thread
SHARED = ("2_1", "3_1", "4_2", "5_1", "6_1", "7_1", "8_1", "8_2")
THREAD = "まるろくまるなな"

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
    "4_3_1": lambda: date_memo("4_3_1", "元"),
    "4_3_2": lambda: date_memo("4_3_2", "今日"),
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

__all__ = ["PAPERS", "SHARED", "THREAD", "HAND", "TYPED"]
