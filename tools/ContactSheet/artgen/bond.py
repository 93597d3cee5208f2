"""The bond's pictures: the collar tags of the status panel, one for each few bond levels.

A tag hangs from its ring: plain leather at first, then bronze (level 3), silver (5), gold (8)
and gold with a ribbon and a heart (10). Each carries the paw print of the game's buttons.
"""
from common import (BROWN, GOLD, HONEY_DK, PINK, RED, circ, dk, doc, g, lingrad, lt, path, rect,
                    shine, write)
import ui

# (file, tag colour, rim colour, paw colour, with ribbon)
TAGS = [
    ("Badge1", "#C98B52", "#8E5A30", "#FFF4DC", False),
    ("Badge2", "#D9925A", "#9C5A2C", "#FFE2C4", False),
    ("Badge3", "#D7DEE6", "#8D99A6", "#8D99A6", False),
    ("Badge4", GOLD, HONEY_DK, "#B9781E", False),
    ("Badge5", GOLD, HONEY_DK, PINK, True),
]


def tag(fill, rim, paw, ribbon, gid):
    w = h = 160
    body = ""
    if ribbon:
        # Two ribbon tails behind the tag.
        body += path("M62 96 L40 150 L56 142 L66 156 L80 104 Z", RED, dk(RED), 4)
        body += path("M98 96 L120 150 L104 142 L94 156 L80 104 Z", RED, dk(RED), 4)
    # The ring the tag hangs from, and the tag itself: round, plump, softly outlined.
    body += circ(80, 24, 14, "none", "#8E5A30", 6)
    body += circ(80, 24, 14, "none", lt("#C98B52", 0.2), 3)
    body += circ(80, 88, 54, f"url(#{gid})", rim, 6)
    body += circ(80, 88, 42, "none", lt(fill, 0.45), 3)
    body += g(ui.paw_shape(0, 0, 0.9, paw), "translate(80 94)")
    if ribbon:
        body += path(ui.heart_d(80, 54, 11), PINK, dk(PINK), 3)
    body += shine(58, 62, 14, 7, 0.55, -35)
    defs = lingrad(gid, [(0, lt(fill, 0.3)), (1, fill)])
    return doc(w, h, body, defs)


def build(root):
    for name, fill, rim, paw, ribbon in TAGS:
        write(root, f"UI/Bond/{name}.svg", tag(fill, rim, paw, ribbon, "g" + name))
