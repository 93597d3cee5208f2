"""Interface pictures: bars, panels, buttons, icons, popups, the gift wheel, the ad overlay, emotes."""
import math
import os
import re
from common import *
import dogs

SW = 6


def planks(x, y, w, h, rows, base, seed=0):
    """Horizontal wooden planks with grain lines, inside the given box."""
    out = []
    ph = h / rows
    for i in range(rows):
        c = mix(base, WOOD_LT, 0.25 if (i + seed) % 2 else 0.0)
        out.append(rect(x, y + i * ph, w, ph, 0, c, "none"))
        yy = y + i * ph
        out.append(line(f"M{n(x)} {n(yy)} L{n(x + w)} {n(yy)}", WOOD_DK, 4) if i else "")
        for k in range(3):
            gx = x + (k * 0.33 + 0.12 + 0.1 * ((i + k + seed) % 3)) * w
            out.append(line(f"M{n(gx)} {n(yy + ph * 0.4)} q{n(w * 0.05)} {n(-ph * 0.12)} {n(w * 0.1)} 0", mix(base, WOOD_DK, 0.45), 3))
        # joints between boards, staggered
        jx = x + w * (0.3 + 0.4 * ((i + seed) % 2))
        out.append(line(f"M{n(jx)} {n(yy + 4)} L{n(jx)} {n(yy + ph - 4)}", WOOD_DK, 4))
        out.append(circ(jx - 12, yy + ph / 2, 3.5, WOOD_DK, "none") + circ(jx + 12, yy + ph / 2, 3.5, WOOD_DK, "none"))
    return "".join(out)


def wood_bar(w, h, top_round):
    r = 46
    if top_round:  # the bottom bar: rounded top corners, flat bottom
        shape = f"M0 {h} L0 {r + 6} Q0 6 {r} 6 L{w - r} 6 Q{w} 6 {w} {r + 6} L{w} {h} Z"
    else:
        shape = f"M0 0 L{w} 0 L{w} {h - r - 6} Q{w} {h - 6} {w - r} {h - 6} L{r} {h - 6} Q0 {h - 6} 0 {h - r - 6} Z"
    cid = "wb"
    defs = clip(cid, f'<path d="{shape}"/>') + lingrad("sh", [(0, "#FFFFFF", 0.25), (0.5, "#FFFFFF", 0), (1, "#5A3A1E", 0.2)])
    body = path(shape, WOOD, WOOD_DK, 0)
    body += g(planks(0, 0, w, h, 3, WOOD, 1 if top_round else 0) + rect(0, 0, w, h, 0, "url(#sh)", "none"), extra=f' clip-path="url(#{cid})"')
    # a lighter rim where the bar meets the scene
    if top_round:
        body += line(f"M6 {h} L6 {r + 6} Q6 14 {r} 14 L{w - r} 14 Q{w - 6} 14 {w - 6} {r + 6} L{w - 6} {h}", WOOD_LT, 6)
    else:
        body += line(f"M6 0 L6 {h - r - 8} Q6 {h - 14} {r} {h - 14} L{w - r} {h - 14} Q{w - 6} {h - 14} {w - 6} {h - r - 8} L{w - 6} 0", WOOD_LT, 6)
    body += path(shape, "none", WOOD_DK, 8)
    return doc(w, h, body, defs)


def panel():
    w = h = 240
    d = lingrad("pp", [(0, "#FFFBF0"), (1, "#FBEBD0")])
    body = rect(4, 4, w - 8, h - 8, 54, WOOD, WOOD_DK, SW)
    body += rect(12, 12, w - 24, h - 24, 46, WOOD_LT, "none")
    body += rect(26, 26, w - 52, h - 52, 34, "url(#pp)", "#C9A274", 5)
    for x, y in [(18, 18), (w - 18, 18), (18, h - 18), (w - 18, h - 18)]:
        body += circ(x, y, 5, WOOD_DK, "none")
    return doc(w, h, body, d)


def title_plate():
    w, h = 400, 110
    body = path("M8 40 L60 40 L60 96 L8 96 L30 68 Z", HONEY_DK, dk(HONEY_DK), 5)
    body += path(f"M{w - 8} 40 L{w - 60} 40 L{w - 60} 96 L{w - 8} 96 L{w - 30} 68 Z", HONEY_DK, dk(HONEY_DK), 5)
    body += path("M44 90 L60 100 L60 88 Z", dk(HONEY_DK, 0.8), "none") + path(f"M{w - 44} 90 L{w - 60} 100 L{w - 60} 88 Z", dk(HONEY_DK, 0.8), "none")
    body += rect(40, 10, w - 80, 80, 24, HONEY, HONEY_DK, 5)
    body += rect(52, 20, w - 104, 60, 16, "none", "#FFE6A8", 4)
    body += shine(120, 26, 50, 5, 0.45, 0)
    return doc(w, h, body)


def tab(on):
    w, h = 220, 100
    fill = HONEY if on else "#F2DEC0"
    body = path(f"M6 {h} L6 36 Q6 8 34 8 L{w - 34} 8 Q{w - 6} 8 {w - 6} 36 L{w - 6} {h}", fill, dk(fill) if on else "#C9A274", 5)
    if on:
        body += line(f"M20 {h - 4} L20 40 Q20 22 38 22 L{w - 38} 22 Q{w - 20} 22 {w - 20} 40 L{w - 20} {h - 4}", "#FFE6A8", 4)
        body += shine(70, 24, 34, 5, 0.5, 0)
    return doc(w, h, body)


def pill(w, h, top, bottom, lip, rim, extra="", pressed=False):
    gid = "pg"
    d = lingrad(gid, [(0, top), (1, bottom)])
    r = (h - 20) / 2
    y = 10 if pressed else 4
    body = ""
    if not pressed:
        body += rect(6, 14, w - 12, h - 20, r, lip, dk(lip, 0.8), 5)
    body += rect(6, y, w - 12, h - 20, r, f"url(#{gid})", rim, 5)
    body += rect(22, y + 10, w - 44, (h - 20) * 0.32, (h - 20) * 0.16, "#FFFFFF", "none", extra=' fill-opacity="0.28"')
    return doc(w, h, body + extra, d)


def buttons(root):
    w, h = 300, 110
    write(root, "UI/Button.svg", pill(w, h, "#A6DB78", "#6FBB57", "#4E9445", "#4E9445"))
    write(root, "UI/ButtonPressed.svg", pill(w, h, "#8CCB64", "#5EA84A", "#4E9445", "#437F3B", pressed=True))
    write(root, "UI/ButtonDisabled.svg", pill(w, h, "#E4DCCF", "#CFC5B6", "#A89C8C", "#A89C8C"))
    play = circ(56, 49, 30, "#FFFFFF", "#3E86BE", 4) + path("M46 34 L72 49 L46 64 Z", "#5AA9E6", "#3E86BE", 4)
    write(root, "UI/ButtonBlue.svg", pill(w, h, "#8CCBF4", "#4E9ADB", "#3570A8", "#3570A8", play))


def close_btn():
    w = 110
    d = radgrad("cg", [(0, "#FF9F8E"), (1, "#E8655A")], 0.4, 0.35, 0.7)
    body = circ(55, 58, 46, "#B84A40", "none") + circ(55, 53, 46, "url(#cg)", "#B84A40", 5)
    body += line("M38 36 L72 70 M72 36 L38 70", "#FFF4EC", 12)
    body += shine(40, 30, 12, 6, 0.5, -30)
    return doc(w, w, body, d)


def row():
    w, h = 900, 200
    d = lingrad("rg", [(0, "#FFFBF2"), (1, "#FCEFD8")])
    body = rect(4, 8, w - 8, h - 12, 36, "#E2C9A2", "none") + rect(4, 4, w - 8, h - 14, 36, "url(#rg)", "#D2B084", 5)
    body += rect(16, 14, w - 32, h - 36, 26, "none", "#F3E2C6", 3)
    return doc(w, h, body, d)


def icon_frame():
    w = 160
    d = radgrad("ig", [(0, "#FFFFFF"), (1, "#FDE8CC")])
    body = rect(6, 6, w - 12, w - 12, 30, "url(#ig)", "#D9A86C", 6) + rect(18, 18, w - 36, w - 36, 20, "none", "#F6D9B2", 3)
    return doc(w, w, body, d)


def gear():
    w = 120
    cx = cy = 60
    pts = []
    teeth = 8
    for i in range(teeth * 2):
        a0 = i * math.pi / teeth
        r = 50 if i % 2 == 0 else 40
        for da in (-0.2, 0.2):
            a = a0 + da
            pts.append(f"{n(cx + math.cos(a) * r)} {n(cy + math.sin(a) * r)}")
    body = path("M" + " L".join(pts) + " Z", "#F2DEC0", "#9A7A5A", 6) + circ(cx, cy, 16, "#C98B52", "#9A7A5A", 6)
    body += shine(42, 38, 12, 5, 0.5, -30)
    return doc(w, w, body)


def speaker(on):
    w = 120
    body = path("M22 46 L42 46 L66 24 L66 96 L42 74 L22 74 Z", "#F2DEC0", "#9A7A5A", 6)
    if on:
        body += line("M78 46 Q88 60 78 74 M88 34 Q106 60 88 86", "#9A7A5A", 7)
    else:
        body += line("M80 46 L104 72 M104 46 L80 72", "#E8655A", 8)
    return doc(w, w, body)


def hud_button(icon):
    w = 170
    d = radgrad("hg", [(0, "#FFE39A"), (1, "#F6B94A")], 0.4, 0.35, 0.7)
    body = circ(85, 92, 74, WOOD_DK, "none") + circ(85, 85, 74, WOOD, WOOD_DK, 6) + circ(85, 85, 60, "url(#hg)", HONEY_DK, 5)
    body += shine(62, 52, 20, 9, 0.45, -30)
    return doc(w, w, body + icon, d)


def icons_hud(root):
    # status: a pet card with a heart
    card = rect(52, 44, 66, 82, 12, "#FFF8EA", "#C9A274", 5) + path(heart_d(85, 82, 22), PINK, dk(PINK), 4)
    card += line("M64 112 L106 112", "#C9A274", 5)
    write(root, "UI/BtnStatus.svg", hud_button(card))
    bag = path("M48 72 L122 72 L114 128 Q112 134 104 134 L66 134 Q58 134 56 128 Z", RED, dk(RED), 5)
    bag += line("M68 78 L68 62 Q68 44 85 44 Q102 44 102 62 L102 78", dk(RED), 6)
    bag += paw_shape(85, 108, 0.5, "#FFF4DC")
    write(root, "UI/BtnShop.svg", hud_button(bag))
    frame = rect(44, 50, 82, 70, 10, "#FFF8EA", WOOD_DK, 6)
    frame += path("M52 112 L74 84 L90 102 L100 92 L118 112 Z", LEAF, LEAF_DK, 4) + circ(104, 70, 8, GOLD, HONEY_DK, 3)
    write(root, "UI/BtnScene.svg", hud_button(frame))


def heart_d(cx, cy, s):
    return (f"M{n(cx)} {n(cy + s * 0.9)} C{n(cx - s * 1.4)} {n(cy - s * 0.1)} {n(cx - s * 0.9)} {n(cy - s * 1.1)} {n(cx)} {n(cy - s * 0.45)} "
            f"C{n(cx + s * 0.9)} {n(cy - s * 1.1)} {n(cx + s * 1.4)} {n(cy - s * 0.1)} {n(cx)} {n(cy + s * 0.9)} Z")


def paw_shape(cx, cy, s, fill, stroke="none", sw=0):
    out = ell(cx, cy + 8 * s, 22 * s, 18 * s, fill, stroke, sw)
    for dx, dy in [(-26, -14), (-10, -30), (10, -30), (26, -14)]:
        out += ell(cx + dx * s, cy + dy * s, 9 * s, 11 * s, fill, stroke, sw)
    return out


def backdrop_paws():
    """A tile of paw prints for the backdrop around the play area; it repeats in both directions,
    so each print sits well inside the tile. Drawn faintly over the softened scene."""
    w = h = 400
    body = ""
    for x, y, a, s in [(90, 110, -18, 1.0), (290, 70, 14, 0.8), (230, 250, -6, 1.1), (70, 320, 24, 0.75), (340, 350, -28, 0.9)]:
        body += g(paw_shape(0, 0, s, "#FFF4DC"), f"translate({x} {y}) rotate({a})")
    return doc(w, h, body)


def add_badge():
    w = 80
    body = circ(40, 43, 34, "#4E9445", "none") + circ(40, 39, 34, "#8CCB64", "#4E9445", 5) + line("M40 22 L40 56 M23 39 L57 39", "#FFFFFF", 10)
    return doc(w, w, body)


def counter():
    w, h = 320, 100
    body = rect(6, 12, w - 12, h - 18, 41, "#6E4A2A", "none", extra=' fill-opacity="0.35"')
    body += rect(6, 6, w - 12, h - 18, 41, "#FFF4DC", "#B07F4A", 5) + rect(20, 14, w - 40, 18, 9, "#FFFFFF", "none", extra=' fill-opacity="0.5"')
    return doc(w, h, body)


def slider(root):
    w, h = 600, 50
    write(root, "UI/SliderBg.svg", doc(w, h, rect(4, 4, w - 8, h - 8, 21, "#E9D6B8", "#B99268", 5) + rect(14, 10, w - 28, 10, 5, "#D7BE98", "none")))
    d = lingrad("fg", [(0, "#FFD36A"), (1, "#F59A5A")], 0, 0, 1, 0) + lingrad("fs", [(0, "#FFFFFF", 0.45), (0.5, "#FFFFFF", 0)])
    write(root, "UI/SliderFill.svg", doc(w, h, rect(4, 4, w - 8, h - 8, 21, "url(#fg)", "#D9822E", 5) + rect(8, 8, w - 16, h - 24, 13, "url(#fs)", "none"), d))
    body = circ(30, 32, 25, WOOD_DK, "none") + circ(30, 29, 25, "#FFF4DC", WOOD_DK, 5) + paw_shape(30, 31, 0.42, WOOD)
    write(root, "UI/SliderHandle.svg", doc(60, 60, body))
    w, h = 800, 60
    write(root, "UI/LoadingBarBg.svg", doc(w, h, rect(4, 4, w - 8, h - 8, 26, "#6E4A2A", "#4A2E18", 5, ' fill-opacity="0.55"') + rect(14, 12, w - 28, 8, 4, "#FFFFFF", "none", ' fill-opacity="0.15"')))
    d = lingrad("lg", [(0, "#FFE08A"), (1, "#F6B94A")]) + lingrad("ls", [(0, "#FFFFFF", 0.5), (0.5, "#FFFFFF", 0)])
    write(root, "UI/LoadingBarFill.svg", doc(w, h, rect(4, 4, w - 8, h - 8, 26, "url(#lg)", HONEY_DK, 5) + rect(10, 8, w - 20, 20, 10, "url(#ls)", "none"), d))


def loading():
    w, h = 1080, 1920
    d = lingrad("bg", [(0, "#FFE9C4"), (1, "#F7C58E")]) + radgrad("glow", [(0, "#FFFFFF", 0.7), (1, "#FFFFFF", 0)])
    body = rect(0, 0, w, h, 0, "url(#bg)", "none") + circ(540, 760, 520, "url(#glow)", "none")
    # a trail of paw prints wandering up the screen
    for i, (x, y, a) in enumerate([(180, 1800, -20), (300, 1660, -10), (240, 1500, -25), (370, 1360, -10), (300, 1200, -30),
                                   (780, 420, 20), (900, 300, 30), (820, 160, 20)]):
        body += g(paw_shape(0, 0, 1.3, "#E8A870"), f"translate({x} {y}) rotate({a})", ' opacity="0.55"')
    # a big friendly dog, sitting, drawn from the shiba's own parts
    dd, db = dogs.card_group(1, 540, 1180, 3.6, {"Head": 8, "Tail": -10})
    body += ell(540, 1186, 380, 40, "#A8602A", "none", 0, ' fill-opacity="0.15"') + db
    # hearts above its head
    for x, y, s in [(330, 560, 26), (760, 520, 34), (620, 430, 20)]:
        body += path(heart_d(x, y, s), PINK, dk(PINK), 5)
    return doc(w, h, body, d + dd)


def qipao():
    w, h = 420, 220
    body = path("M40 4 L380 4 Q416 4 416 40 L416 144 Q416 180 380 180 L58 180 L26 214 Q20 218 22 210 L30 178 Q4 172 4 140 L4 40 Q4 4 40 4 Z",
                "#FFFFFF", "#C9A274", 6)
    body += rect(26, 16, 240, 14, 7, "#FFF4DC", "none")
    return doc(w, h, body)


def tip_strip():
    w, h = 900, 140
    body = rect(6, 10, w - 12, h - 16, 60, "#4A2E18", "none", extra=' fill-opacity="0.3"')
    # No shine along the top: stretched by the nine-slice it became a hard white line over the text.
    body += rect(6, 6, w - 12, h - 18, 58, "#6E4A2A", "#4A2E18", 5, ' fill-opacity="0.88"')
    return doc(w, h, body)


def rays():
    w = 700
    c = w / 2
    d = radgrad("rg", [(0, "#FFE27A", 0.95), (0.55, "#FFD25E", 0.55), (1, "#FFD25E", 0)])
    body = ""
    k = 16
    for i in range(k):
        a0 = i * 2 * math.pi / k
        a1 = a0 + math.pi / k * 0.9
        body += path(f"M{c} {c} L{n(c + math.cos(a0) * c)} {n(c + math.sin(a0) * c)} "
                     f"A{c} {c} 0 0 1 {n(c + math.cos(a1) * c)} {n(c + math.sin(a1) * c)} Z", "url(#rg)", "none")
    body += circ(c, c, 120, "url(#rg)", "none")
    return doc(w, w, body, d)


def ring():
    w = 420
    c = w / 2
    d = lingrad("ring", [(0, "#FFE8A0"), (1, "#F2A83A")])
    body = circ(c, c, 180, "none", "#C98A22", 40) + circ(c, c, 180, "none", "url(#ring)", 30)
    body += circ(c, c, 180, "none", "#FFF4C8", 4, ' stroke-opacity="0.8"')
    for i in range(8):
        a = i * math.pi / 4 + math.pi / 8
        x, y = c + math.cos(a) * 180, c + math.sin(a) * 180
        body += path(f"M{n(x)} {n(y - 16)} Q{n(x + 3)} {n(y - 3)} {n(x + 16)} {n(y)} Q{n(x + 3)} {n(y + 3)} {n(x)} {n(y + 16)} "
                     f"Q{n(x - 3)} {n(y + 3)} {n(x - 16)} {n(y)} Q{n(x - 3)} {n(y - 3)} {n(x)} {n(y - 16)} Z", "#FFFFFF", "none")
    return doc(w, w, body, d)


def toggles(root):
    w = 90
    box = rect(8, 10, 74, 74, 18, "#C9A274", "none") + rect(8, 6, 74, 74, 18, "#FFF8EA", "#B08A5A", 5)
    tick = line("M26 46 L40 60 L66 28", "#4E9445", 13) + line("M26 46 L40 60 L66 28", "#8CCB64", 7)
    write(root, "UI/Toggle.svg", doc(w, w, box))
    write(root, "UI/Check.svg", doc(w, w, tick))


def wheel(root):
    w, h = 800, 620
    d = lingrad("wf", [(0, "#F6C06A"), (1, "#D98A3A")])
    outer = f"M36 0 L{w - 36} 0 Q{w} 0 {w} 36 L{w} {h - 36} Q{w} {h} {w - 36} {h} L36 {h} Q0 {h} 0 {h - 36} L0 36 Q0 0 36 0 Z"
    hole = f"M80 50 L{w - 80} 50 Q{w - 50} 50 {w - 50} 80 L{w - 50} {h - 80} Q{w - 50} {h - 50} {w - 80} {h - 50} L80 {h - 50} Q50 {h - 50} 50 {h - 80} L50 80 Q50 50 80 50 Z"
    body = f'<path d="{outer} {hole}" fill-rule="evenodd" {st("url(#wf)", "#9A5A22", 0)}/>'
    body += path(outer, "none", "#9A5A22", 8) + path(hole, "none", "#9A5A22", 8)
    body += rect(14, 14, w - 28, h - 28, 26, "none", "#FFE6A8", 4)
    # bulbs around the frame
    for i in range(10):
        x = 70 + i * (w - 140) / 9
        body += circ(x, 25, 9, "#FFF4C8", "#D9A020", 3) + circ(x, h - 25, 9, "#FFF4C8", "#D9A020", 3)
    for i in range(1, 6):
        y = 25 + i * (h - 50) / 6
        body += circ(25, y, 9, "#FFF4C8", "#D9A020", 3) + circ(w - 25, y, 9, "#FFF4C8", "#D9A020", 3)
    # three stacked windows: soft separators, the centre one ringed and marked by arrows
    win = (h - 100) / 3
    for k in (1, 2):
        y = 50 + k * win
        body += line(f"M56 {n(y)} L{w - 56} {n(y)}", "#9A5A22", 8, ' stroke-opacity="0.55"')
    y0 = 50 + win
    body += rect(58, y0 + 4, w - 116, win - 8, 18, "none", "#FFE27A", 10) + rect(58, y0 + 4, w - 116, win - 8, 18, "none", "#E8A020", 3)
    body += path(f"M4 {n(y0 + win / 2 - 28)} L48 {n(y0 + win / 2)} L4 {n(y0 + win / 2 + 28)} Z", RED, dk(RED), 5)
    body += path(f"M{w - 4} {n(y0 + win / 2 - 28)} L{w - 48} {n(y0 + win / 2)} L{w - 4} {n(y0 + win / 2 + 28)} Z", RED, dk(RED), 5)
    write(root, "UI/WheelFrame.svg", doc(w, h, body, d))
    write(root, "UI/WheelSlot.svg", doc(260, 180, rect(6, 6, 248, 168, 26, "#FFF8EA", "#D2B084", 5) + rect(18, 16, 224, 20, 10, "#FFFFFF", "none", ' fill-opacity="0.7"')))
    write(root, "UI/WheelMask.svg", doc(700, 520, rect(0, 0, 700, 520, 30, "#FFFFFF", "none")))


def consent():
    w, h = 400, 300
    dd, db = dogs.card_group(6, 150, 272, 1.3, {"Head": 10, "Tail": -12})
    body = ell(200, 274, 170, 16, "#A8602A", "none", 0, ' fill-opacity="0.15"') + db
    # the document, held up in front of the dog, its lines standing for text
    doc_g = rect(0, 0, 130, 160, 14, "#FFFFFF", "#B9A48A", 5) + path("M96 0 L130 34 L96 34 Z", "#EFE4D2", "#B9A48A", 4)
    for i, lw in enumerate([80, 96, 90, 70, 96]):
        doc_g += line(f"M18 {46 + i * 20} L{18 + lw} {46 + i * 20}", "#D2C2AA", 6)
    doc_g += path("M80 138 L92 150 L116 122", "none", "#4E9445", 7)
    body += g(doc_g, "translate(262 74) rotate(8) scale(0.88)")
    body += paw_shape(262, 206, 0.55, "#C98A4B", "#8E5A30", 3)
    return doc(w, h, body, dd)


def ad_frame():
    w, h = 1080, 1920
    body = rect(0, 0, w, h, 0, "#2A2230", "none", ' fill-opacity="0.92"')
    body += rect(60, 590, 960, 680, 44, "#3C3444", "#5A5064", 8) + rect(90, 620, 900, 620, 28, "#15121A", "none")
    body += circ(540, 1310, 10, "#5A5064", "none")
    return doc(w, h, body)


def ad_scene(frame):
    w, h = 900, 600
    d = lingrad("s", [(0, "#8FCDF2"), (1, "#E4F6FC")])
    shift = frame * 40
    body = rect(0, 0, w, h, 0, "url(#s)", "none")
    body += circ(760, 110, 56, "#FFE07A", "#F2B544", 6)
    for x, y, s in [(180 - shift, 110, 0.7), (560 - shift * 0.6, 170, 0.55), (980 - shift, 90, 0.6)]:
        body += cloud([(x - 50 * s, y, 36 * s), (x, y - 16 * s, 48 * s), (x + 50 * s, y, 36 * s)], "#FFFFFF", "#CFE3F0", 5)
    body += path(f"M-10 {h} L-10 380 Q{200 - shift} 300 {420 - shift} 380 Q{640 - shift} 450 {900 - shift} 360 Q{1100 - shift} 300 {1300 - shift} 380 L{w + 10} {h} Z",
                 "#A8DB8A", "#86BE6C", 6)
    body += path(f"M-10 {h} L-10 470 Q225 430 450 470 Q675 510 910 470 L{w + 10} {h} Z", "#86C870", "#6AAA58", 6)
    for i, x in enumerate([100, 320, 560, 800]):
        xx = (x - frame * 90) % (w + 100) - 50
        body += flower_small(xx, 520 + (i % 2) * 30)
    # the dog runs after a bouncing ball
    swing = [30, 0, -30][frame]
    ov = {"LegFL": swing, "LegBR": swing, "LegFR": -swing, "LegBL": -swing, "Tail": [-20, 0, 20][frame], "Head": 6}
    dx = 230 + frame * 70
    bounce = [0, 18, 4][frame]
    dd, db = dogs.card_group(1, dx, 512 - bounce, 2.0, ov)
    body += ell(dx, 516, 150, 14, "#4E7A3A", "none", 0, ' fill-opacity="0.2"') + db
    bx = 560 + frame * 90
    by = [380, 300, 420][frame]
    body += ell(bx, 516, 40 - (500 - by) * 0.08, 8, "#4E7A3A", "none", 0, ' fill-opacity="0.2"')
    body += circ(bx, by, 34, RED, dk(RED), 6) + path(f"M{bx - 30} {by - 10} Q{bx} {by + 12} {bx + 30} {by - 10}", "none", "#FFF4DC", 8)
    body += line(f"M{bx - 60} {by + 10} l-40 0 M{bx - 56} {by + 30} l-28 0", "#FFFFFF", 6, ' stroke-opacity="0.8"')
    return doc(w, h, body, d + dd)


def flower_small(x, y):
    out = line(f"M{n(x)} {n(y)} l0 34", LEAF_DK, 5)
    for i in range(5):
        a = i * 2 * math.pi / 5
        out += circ(x + math.cos(a) * 10, y + math.sin(a) * 10, 8, "#FFFFFF", "#D9CFC0", 3)
    return out + circ(x, y, 7, GOLD, HONEY_DK, 3)


def emotes(root):
    w = 140

    def bubble(fill="#FFFFFF", stroke="#C9A274"):
        return path("M70 12 Q128 12 128 62 Q128 108 76 110 L52 132 L56 108 Q12 100 12 62 Q12 12 70 12 Z", fill, stroke, 6)

    q = bubble() + line("M52 48 Q52 28 72 28 Q92 28 92 46 Q92 60 72 66 L72 76", "#5AA9E6", 13) + circ(72, 94, 8, "#5AA9E6", "none")
    write(root, "UI/Emo/Doubt.svg", doc(w, w, q))
    love = path(heart_d(60, 74, 40), "#F47A8E", dk("#F47A8E"), 6) + path(heart_d(108, 40, 22), "#FFA8B8", dk("#FFA8B8"), 5)
    love += shine(44, 56, 10, 6, 0.55, -30) + circ(30, 28, 5, GOLD, "none") + circ(120, 100, 6, GOLD, "none")
    write(root, "UI/Emo/Love.svg", doc(w, w, love))
    pts = []
    for i in range(20):
        a = -math.pi / 2 + i * math.pi / 10
        r = 64 if i % 2 == 0 else 44
        pts.append(f"{n(70 + math.cos(a) * r)} {n(70 + math.sin(a) * r)}")
    shock = path("M" + " L".join(pts) + " Z", GOLD, HONEY_DK, 6)
    shock += tube("M70 36 L70 78", "#E8655A", 12, dk("#E8655A"), 4) + circ(70, 100, 9, "#E8655A", dk("#E8655A"), 4)
    write(root, "UI/Emo/Shock.svg", doc(w, w, shock))
    dots = bubble() + circ(44, 62, 9, "#A8906E", "none") + circ(70, 62, 9, "#A8906E", "none") + circ(96, 62, 9, "#A8906E", "none")
    write(root, "UI/Emo/Slient.svg", doc(w, w, dots))


# ------------------------------------------------------------------- listing

NINE = {
    "UI/WoodTop": (60, 60, 60, 0), "UI/WoodBottom": (60, 0, 60, 60), "UI/Panel": (60, 60, 60, 60),
    "UI/TitlePlate": (90, 30, 90, 30), "UI/Tab": (50, 10, 50, 50), "UI/TabOn": (50, 10, 50, 50),
    "UI/Button": (55, 55, 55, 55), "UI/ButtonPressed": (55, 55, 55, 55), "UI/ButtonDisabled": (55, 55, 55, 55),
    "UI/ButtonBlue": (100, 55, 55, 55), "UI/Row": (40, 40, 40, 40), "UI/IconFrame": (40, 40, 40, 40),
    "UI/CounterBg": (50, 48, 50, 48), "UI/SliderBg": (25, 25, 25, 25), "UI/SliderFill": (25, 25, 25, 25),
    "UI/LoadingBarBg": (30, 30, 30, 30), "UI/LoadingBarFill": (30, 30, 30, 30), "UI/QiPao": (60, 60, 60, 60),
    "UI/TipStrip": (70, 70, 70, 70), "UI/WheelSlot": (40, 40, 40, 40), "UI/WheelMask": (40, 40, 40, 40),
}

NOTES = {
    "UI/TipStrip": "dark translucent strip: draw its text in a light colour",
    "UI/CounterBg": "cream pill: the currency icon sits over its left end, the count in dark brown",
    "UI/QiPao": "tail in the bottom-left corner square, so it never stretches",
    "UI/WheelFrame": "the opening is transparent: draw the reel under the frame, clipped by WheelMask",
    "UI/AdFrame": "the screen area is 900 x 620 at (90, 620): an ad scene fits it at scale 1",
    "UI/Rays": "semi-transparent: the popup turns two copies in opposite directions",
    "UI/ButtonBlue": "the play mark takes the left 100 px: start its label after that",
}


def listing(root):
    rows = []
    for dirpath, _, files in os.walk(root):
        for f in files:
            if f.endswith(".svg"):
                p = os.path.join(dirpath, f)
                rel = os.path.relpath(p, root).replace(os.sep, "/")[:-4]
                with open(p, encoding="utf-8") as fh:
                    head = fh.read(300)
                m = re.search(r'width="(\d+)" height="(\d+)"', head)
                rows.append((rel, m.group(1), m.group(2)))
    rows.sort()
    out = ["# Pictures", "",
           "Every picture of the game, by the path the game loads it with (no extension), its natural size in",
           "pixels (world sprites: 100 px = 1 world unit) and, where it stretches, the 9-slice borders in",
           "pixels as left, bottom, right, top. The pictures are written by `tools/ContactSheet/artgen/gen.py`;",
           "`tools/ContactSheet` renders them all onto `docs/art/contact-sheet.png` for review.", "",
           "| picture | size | 9-slice (l, b, r, t) | note |", "| --- | --- | --- | --- |"]
    for rel, w, h in rows:
        nine = ", ".join(str(v) for v in NINE[rel]) if rel in NINE else ""
        out.append(f"| {rel} | {w} x {h} | {nine} | {NOTES.get(rel, '')} |")
    out += ["", "## Dog parts", "",
            "Each breed's parts face right. Their pivots, in the picture's normalised coordinates with (0, 0) at",
            "the bottom-left, as the templates `Prefabs/Dog/<id>.json` set them: body at its centre, head at the",
            "neck, ear at its root (the bottom of a standing ear, the top of a hanging one), tail at its root,",
            "legs at the shoulder or hip 8 px below the top edge. `eyes_closed` has the head's size and pivot",
            "and sits at (0, 0) under the head, so it covers the open eyes exactly.", "",
            "| breed | head, eyes_closed | ear | tail | leg_front | leg_back |", "| --- | --- | --- | --- | --- | --- |"]
    for b in dogs.BREEDS:
        p = dogs.PIVOTS[b.id]
        cell = lambda k: "%s, %s" % (round(p[k][0], 3), round(p[k][1], 3))
        out.append(f"| {b.id} {b.name} | {cell('head')} | {cell('ear')} | {cell('tail')} | {cell('leg_front')} | {cell('leg_back')} |")
    out += ["", "The dog faces right, so its left side faces the viewer: LegFL and LegBL are the near legs (order 3),",
            "LegFR and LegBR the far ones (order 1, tinted darker). Body 2, tail 1, head 4, ear 5, closed eyes 6",
            "(inactive until a blink). The root's origin is at the feet, centred; mirror the whole dog (root",
            "scale x of -1) to make it face left, since the parts sit on both sides of the root.", ""]
    with open(os.path.join(root, "UI", "README.md"), "w", encoding="utf-8", newline="\n") as fh:
        fh.write("\n".join(out))


def build(root):
    write(root, "UI/WoodTop.svg", wood_bar(1080, 220, False))
    write(root, "UI/WoodBottom.svg", wood_bar(1080, 260, True))
    write(root, "UI/Panel.svg", panel())
    write(root, "UI/TitlePlate.svg", title_plate())
    write(root, "UI/Tab.svg", tab(False))
    write(root, "UI/TabOn.svg", tab(True))
    buttons(root)
    write(root, "UI/Close.svg", close_btn())
    write(root, "UI/Row.svg", row())
    write(root, "UI/IconFrame.svg", icon_frame())
    write(root, "UI/SettingsIcon.svg", gear())
    write(root, "UI/SoundOn.svg", speaker(True))
    write(root, "UI/SoundOff.svg", speaker(False))
    icons_hud(root)
    write(root, "UI/BtnAdd.svg", add_badge())
    write(root, "UI/CounterBg.svg", counter())
    slider(root)
    write(root, "UI/Loading.svg", loading())
    write(root, "UI/QiPao.svg", qipao())
    write(root, "UI/TipStrip.svg", tip_strip())
    write(root, "UI/Rays.svg", rays())
    write(root, "UI/Ring.svg", ring())
    toggles(root)
    wheel(root)
    write(root, "UI/Consent.svg", consent())
    write(root, "UI/AdFrame.svg", ad_frame())
    for i in range(3):
        write(root, f"UI/AdScene{i + 1}.svg", ad_scene(i))
    write(root, "UI/Paw.svg", doc(80, 80, paw_shape(40, 46, 0.95, PEACH, dk(PEACH), 4)))
    write(root, "UI/BackdropPaws.svg", backdrop_paws())
    write(root, "UI/Heart.svg", doc(60, 60, path(heart_d(30, 30, 22), PINK, dk(PINK), 4) + shine(20, 20, 6, 3, 0.55, -30)))
    # soft edges for a scrolling text inside a row frame: the frame's own cream fading out, so a
    # line half scrolled out of view dissolves instead of being cut
    write(root, "UI/FadeTop.svg", doc(100, 40, rect(0, 0, 100, 40, 0, "url(#f)", "none"),
                                      lingrad("f", [(0, "#FFFAF0", 1), (0.45, "#FFFAF0", 0.85), (1, "#FFFAF0", 0)])))
    write(root, "UI/FadeBottom.svg", doc(100, 40, rect(0, 0, 100, 40, 0, "url(#f)", "none"),
                                         lingrad("f", [(0, "#FCF0DA", 0), (0.55, "#FCF0DA", 0.85), (1, "#FCF0DA", 1)])))
    # the thirst a drink quenches: a round water drop, beside the bowl (hunger) and the heart (happiness)
    write(root, "UI/WaterDrop.svg", doc(60, 60, path("M30 6 C30 6 11 28 11 39 C11 50 19.5 56 30 56 C40.5 56 49 50 49 39 C49 28 30 6 30 6 Z",
                                                    BLUE, dk(BLUE), 4) + shine(22, 38, 5, 8, 0.55, 20)))
    emotes(root)
    listing(root)
