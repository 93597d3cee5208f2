"""The album's pictures: the sticker every entry sits on, and the pictures of the stickers that
have no shop or dog picture of their own (adopting, a hundred fetches, a trick, a week and a
month together, every item given). The trick picture is drawn pale so the album can tint it."""
import math
from common import (BLUE, BROWN, BROWN_DK, CREAM, GOLD, HONEY, HONEY_DK, LEAF, PAPER, PEACH, PINK, RED,
                    circ, dk, doc, ell, g, line, lingrad, lt, path, rect, shine, write)
import items
import ui

S = 200


def scallop(cx, cy, r, bumps, depth):
    """A round badge edge with soft bumps, like a punched sticker."""
    pts = []
    for i in range(bumps * 8):
        a = 2 * math.pi * i / (bumps * 8)
        rr = r + depth * math.cos(a * bumps)
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return "M" + " L".join(f"{x:.1f} {y:.1f}" for x, y in pts) + " Z"


def sticker_base():
    body = path(scallop(100, 106, 88, 12, 4), "#7A5A3A", "none", 0, ' fill-opacity="0.18"')
    body += path(scallop(100, 100, 88, 12, 4), "#FFFFFF", "#E6D2B4", 5)
    body += circ(100, 100, 74, "url(#face)", "#F1E2C8", 3)
    body += shine(72, 64, 26, 10, 0.5, -35)
    return doc(S, S, body, lingrad("face", [(0, PAPER), (1, "#FCEBD0")]))


def adopt():
    body = path(ui.heart_d(100, 104, 62), PINK, dk(PINK), 6)
    body += g(ui.paw_shape(0, 0, 1.05, "#FFFFFF"), "translate(100 112)")
    body += shine(72, 70, 14, 7, 0.55, -35)
    return doc(S, S, body)


def fetch100():
    body = ""
    for cx, cy, c in [(62, 128, RED), (138, 128, BLUE), (100, 78, LEAF)]:
        body += circ(cx, cy, 36, c, dk(c), 5) + line(f"M{cx - 30} {cy - 6} Q{cx} {cy + 14} {cx + 30} {cy - 6}", "#FFFFFF", 5)
        body += shine(cx - 12, cy - 14, 9, 5, 0.55, -30)
    body += star(160, 52, 18, GOLD)
    return doc(S, S, body)


def star(cx, cy, r, fill):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.48
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    d = "M" + " L".join(f"{x:.1f} {y:.1f}" for x, y in pts) + " Z"
    return path(d, fill, dk(fill), 4)


def trick():
    # Pale, so the album's tint gives each trick its own colour.
    body = g(ui.paw_shape(0, 0, 1.5, "#FFFDF6", "#C9B8A0", 5), "translate(96 118)")
    body += star(150, 56, 24, "#FFFDF6") + star(56, 50, 14, "#FFFDF6")
    return doc(S, S, body)


def calendar(dots, accent):
    body = rect(34, 44, 132, 124, 18, "#FFFFFF", "#C9B8A0", 5)
    body += rect(34, 44, 132, 34, 16, accent, dk(accent), 5)
    body += rect(58, 30, 12, 28, 6, BROWN, BROWN_DK, 3) + rect(130, 30, 12, 28, 6, BROWN, BROWN_DK, 3)
    cols = 7 if dots > 7 else dots
    rows = (dots + cols - 1) // cols
    for i in range(dots):
        x = 54 + (i % cols) * (92 / max(1, cols - 1))
        y = 100 + (i // cols) * (52 / max(1, rows)) if rows > 1 else 118
        body += circ(x, y, 6 if dots > 7 else 8, PINK if i == dots - 1 else HONEY, "none", 0)
    return doc(S, S, body)


def all_items():
    body = g(path(items.bone_path(70, 110, 100, 48), "#E9B872", "#B07F3E", 5), "rotate(-20 70 110)")
    body += ell(132, 140, 44, 18, "#5AA9E6", dk("#5AA9E6"), 5) + ell(132, 132, 40, 12, "#BFE4FA", "none", 0)
    body += circ(118, 70, 28, RED, dk(RED), 5) + line("M94 66 Q118 82 142 66", "#FFFFFF", 5)
    body += star(168, 44, 16, GOLD)
    return doc(S, S, body)


def build(root):
    write(root, "UI/Album/Sticker.svg", sticker_base())
    write(root, "UI/Album/Adopt.svg", adopt())
    write(root, "UI/Album/Fetch100.svg", fetch100())
    write(root, "UI/Album/Trick.svg", trick())
    write(root, "UI/Album/Week.svg", calendar(7, "#8CCB64"))
    write(root, "UI/Album/Month.svg", calendar(30, "#F29A6B"))
    write(root, "UI/Album/AllItems.svg", all_items())
