"""Shop items (food, drinks, toys), the currencies and the gift drops."""
import math
from common import *

S = 200
SW = 5


def bone_path(cx, cy, w, h):
    """A cartoon bone lying flat: a shaft with two round knobs at each end."""
    r = h * 0.3
    # the knobs bulge about 1.3 r past the shaft's end: keep them inside the given width
    x0, x1 = cx - w / 2 + 1.3 * r, cx + w / 2 - 1.3 * r
    t = h * 0.2
    return (f"M{n(x0 + r * 0.7)} {n(cy - t)} L{n(x1 - r * 0.7)} {n(cy - t)} "
            f"A{n(r)} {n(r)} 0 1 1 {n(x1 + r * 0.2)} {n(cy - h * 0.02)} "
            f"A{n(r)} {n(r)} 0 1 1 {n(x1 - r * 0.7)} {n(cy + t)} "
            f"L{n(x0 + r * 0.7)} {n(cy + t)} "
            f"A{n(r)} {n(r)} 0 1 1 {n(x0 - r * 0.2)} {n(cy + h * 0.02)} "
            f"A{n(r)} {n(r)} 0 1 1 {n(x0 + r * 0.7)} {n(cy - t)} Z")


def shadow(cx=100, cy=172, rx=62, ry=10):
    return ell(cx, cy, rx, ry, "#7A5A3A", "none", 0, ' fill-opacity="0.15"')


# ------------------------------------------------------------------- food

def bone_biscuit():
    return doc(S, S, shadow() + g(path(bone_path(100, 100, 168, 84), "#E9B872", "#B07F3E", SW) +
               "".join(circ(x, y, 4, "#C9904A", "none") for x, y in [(70, 96), (100, 104), (130, 94), (115, 88)]) +
               shine(70, 84, 22, 6, 0.5, 0), "rotate(-18 100 100)"))


def meat_patty():
    out = shadow(rx=74)
    out += ell(100, 118, 78, 40, "#9C5A3A", "#6E3A22", SW) + ell(100, 108, 78, 38, "#B86B45", "#7E4428", SW)
    for x, y in [(70, 100), (112, 96), (130, 114), (90, 120)]:
        out += line(f"M{x - 10} {y} l20 -6", "#7E4428", 5)
    out += path("M40 112 Q60 130 80 116 Q100 134 120 116 Q140 132 162 112 L162 122 Q140 142 120 126 Q100 144 80 126 Q60 140 40 122 Z", "#8CCB72", "#5E9A4A", 4)
    out += shine(76, 92, 26, 7, 0.35, -8)
    return doc(S, S, out)


def drumstick():
    out = shadow()
    out += g(path("M120 52 Q168 54 162 104 Q156 142 112 138 Q76 134 74 104 Q72 60 120 52 Z", "#D9904E", "#9A5A2A", SW) +
             shine(118, 74, 24, 9, 0.45, -20), "")
    out += path("M92 124 L58 152 L52 148 Z", "#FFF4E0", "#C9B59A", SW)
    out += tube("M84 130 L58 152", "#FFF4E0", 14, "#C9B59A", SW)
    out += circ(48, 150, 12, "#FFF4E0", "#C9B59A", SW) + circ(60, 164, 12, "#FFF4E0", "#C9B59A", SW)
    out += circ(50, 153, 9, "#FFF4E0", "none") + circ(58, 160, 9, "#FFF4E0", "none")
    return doc(S, S, out)


def fish():
    out = shadow()
    out += path("M30 100 Q80 42 140 88 L178 60 Q170 100 178 140 L140 112 Q80 158 30 100 Z", "#7DB8E8", "#4E86B8", SW)
    out += path("M86 62 Q100 50 116 60 L104 70 Z", "#5EA0D8", "#4E86B8", 4)
    out += path("M30 100 Q80 42 140 88 Q100 100 30 100 Z", "#A8D4F5", "none", extra=' fill-opacity="0.6"')
    out += circ(60, 92, 9, "#FFFFFF", "#4E86B8", 3) + circ(62, 93, 4.5, "#2E3A4A", "none")
    out += line("M96 80 Q104 100 96 120 M116 84 Q124 100 116 116", "#4E86B8", 4)
    out += line("M40 108 q8 6 16 2", "#4E86B8", 3)
    return doc(S, S, out)


def sausage():
    out = shadow()
    out += g(tube("M44 120 Q100 70 156 120", "#D96A4F", 46, "#9A3E2C", SW) +
             line("M60 100 Q100 70 140 100", "#F0937A", 8, ' stroke-opacity="0.7"'), "")
    out += line("M36 126 l-10 8 M164 126 l10 8", "#C9B59A", 6)
    for x in (80, 100, 120):
        out += line(f"M{x} {96 if x == 100 else 100} l6 10", "#9A3E2C", 4)
    return doc(S, S, out)


def carrot():
    out = shadow()
    out += g(path("M100 64 Q130 64 128 92 L104 170 Q100 178 96 170 L72 92 Q70 64 100 64 Z", "#F59A3E", "#C46A1E", SW) +
             line("M84 100 l14 0 M92 128 l12 0 M100 150 l-8 0", "#C46A1E", 4) +
             shine(90, 84, 8, 14, 0.4, 0) +
             path("M100 64 Q80 30 90 18 Q102 38 100 64 Z", LEAF, LEAF_DK, 4) +
             path("M100 64 Q116 26 132 26 Q122 48 100 64 Z", LEAF, LEAF_DK, 4) +
             path("M100 64 Q70 42 62 46 Q76 64 100 64 Z", LEAF, LEAF_DK, 4), "rotate(24 100 100)")
    return doc(S, S, out)


def cheese():
    out = shadow()
    out += path("M30 140 L170 140 L170 104 L30 104 Z", "#FFD25E", "#C99A24", SW)
    out += path("M30 104 L150 50 L170 104 Z", "#FFE48A", "#C99A24", SW)
    for x, y, r in [(60, 120, 9), (104, 126, 7), (144, 118, 10), (124, 78, 8), (88, 90, 6)]:
        out += circ(x, y, r, "#F2B93C", "#C99A24", 3)
    return doc(S, S, out)


def cake():
    out = shadow(rx=78)
    out += rect(28, 112, 144, 54, 16, "#FFD9E4", "#D98CA8", SW)
    out += rect(40, 70, 120, 50, 16, "#FFF2DA", "#D2B58A", SW)
    out += path("M40 84 Q52 100 64 84 Q76 100 88 84 Q100 100 112 84 Q124 100 136 84 Q148 100 160 84 L160 76 Q160 70 150 70 L50 70 Q40 70 40 76 Z",
                "#F48FA0", "#C9607A", 4)
    out += path("M28 124 Q46 142 64 124 Q82 142 100 124 Q118 142 136 124 Q154 142 172 124 L172 120 L28 120 Z", "#FFFFFF", "#D98CA8", 4)
    for x in (72, 100, 128):
        out += rect(x - 6, 36, 12, 36, 5, "#9FD3F2", "#5A9ACB", 4)
        out += path(f"M{x} 14 Q{x + 10} 26 {x} 34 Q{x - 10} 26 {x} 14 Z", "#FFC94D", "#E08A2A", 3)
    for x, y, c in [(60, 148, "#7CC36A"), (90, 152, "#5AA9E6"), (124, 146, "#FFC94D"), (150, 154, "#C2548A")]:
        out += circ(x, y, 5, c, "none")
    return doc(S, S, out)


# ------------------------------------------------------------------- drinks

def bowl(fill, liquid, extra=""):
    out = shadow(rx=76)
    out += ell(100, 104, 76, 24, liquid, dk(liquid, 0.8), SW)
    out += path("M24 104 Q30 170 100 170 Q170 170 176 104 Q150 126 100 126 Q50 126 24 104 Z", fill, dk(fill), SW)
    out += shine(60, 140, 16, 7, 0.45, 20) + extra
    return out


def water_bowl():
    extra = circ(84, 100, 5, "#FFFFFF", "none", 0, ' fill-opacity="0.8"') + line("M110 98 q12 -6 24 0", "#FFFFFF", 4)
    extra += path("M100 40 Q116 62 116 72 A16 16 0 0 1 84 72 Q84 62 100 40 Z", "#8FD0F2", "#4E9ACB", 4)
    paw = "".join(ell(x, y, r, r * 1.1, "#FFFFFF", "none", 0, ' fill-opacity="0.8"') for x, y, r in
                  [(100, 150, 9), (86, 138, 4), (96, 134, 4), (106, 134, 4), (115, 138, 4)])
    return doc(S, S, bowl("#5AA9E6", "#B8E4FA", extra + paw))


def milk():
    out = shadow(rx=50)
    out += path("M72 62 L128 62 L140 88 L140 160 Q140 172 128 172 L72 172 Q60 172 60 160 L60 88 Z", "#FFFFFF", "#B9C4CF", SW)
    out += rect(80, 28, 40, 36, 8, "#5AA9E6", dk("#5AA9E6"), SW)
    out += rect(60, 104, 80, 44, 0, "#9FD3F2", "none")
    out += path("M60 104 L140 104 L140 148 L60 148 Z", "none", "#B9C4CF", 4)
    for x, y, r in [(100, 128, 10), (88, 114, 4), (98, 110, 4), (108, 110, 4), (116, 116, 4)]:
        out += ell(x, y, r, r * 1.1, "#FFFFFF", "none")
    out += shine(72, 88, 5, 14, 0.7, 0)
    return doc(S, S, out)


def glass(liquid, straw, deco):
    out = shadow(rx=52)
    out += path("M52 52 L148 52 L136 166 Q134 174 124 174 L76 174 Q66 174 64 166 Z", "#EAF6FC", "#A9C9DA", SW)
    out += path("M58 84 L142 84 L134 162 Q132 168 124 168 L76 168 Q68 168 66 162 Z", liquid, dk(liquid, 0.8), 4)
    out += line("M112 20 L122 20 L106 120", straw, 9)
    out += deco
    out += shine(74, 110, 5, 22, 0.55, 6)
    return out


def apple_juice():
    deco = circ(142, 54, 22, "#8CCB72", "#5E9A4A", SW) + line("M142 32 l2 -10", "#7A4A2A", 4) + path("M146 28 q12 -10 18 0 q-10 6 -18 0 Z", LEAF, LEAF_DK, 3)
    return doc(S, S, glass("#F6C44A", "#E8655A", deco))


def carrot_juice():
    deco = g(path("M150 40 Q164 40 164 54 L150 92 Q148 96 146 92 L134 54 Q134 40 150 40 Z", "#F59A3E", "#C46A1E", 4) +
             path("M150 40 Q140 22 146 16 Q154 28 150 40 Z M150 40 Q160 22 168 22 Q162 34 150 40 Z", LEAF, LEAF_DK, 3), "rotate(20 150 60)")
    return doc(S, S, glass("#FFA552", "#5AA9E6", deco))


def soup():
    extra = circ(78, 102, 8, "#F59A3E", "#C46A1E", 3) + circ(116, 106, 7, "#8CCB72", "#5E9A4A", 3) + circ(134, 98, 6, "#F59A3E", "#C46A1E", 3)
    extra += line("M80 66 q-10 -12 0 -24 q10 -12 0 -24 M104 62 q-10 -12 0 -24 q10 -12 0 -24 M128 66 q-10 -12 0 -24", "#E8D8C8", 6)
    out = bowl("#F2A24A", "#FFD98A", extra)
    out += tube("M150 92 L186 56", "#D0D6DC", 8, "#9AA4AE", 4)
    return doc(S, S, out)


def smoothie():
    deco = circ(140, 46, 14, "#C2548A", "#8E3A62", 4) + circ(156, 56, 12, "#7A5AB8", "#553C8A", 4) + circ(134, 62, 4, "#FFFFFF", "none", 0, ' fill-opacity="0.6"')
    deco += path("M58 84 Q80 74 100 84 Q120 94 142 84 L142 92 L58 92 Z", "#FFFFFF", "none", extra=' fill-opacity="0.5"')
    return doc(S, S, glass("#D873A8", "#FFD25E", deco))


# ------------------------------------------------------------------- toys

def ball():
    d = radgrad("bg", [(0, "#FF9D8C"), (1, "#E8655A")], 0.38, 0.35, 0.7)
    out = shadow(rx=56)
    out += circ(100, 100, 64, "url(#bg)", "#B84A40", SW)
    out += path("M44 72 Q100 110 156 72", "none", "#FFF4DC", 12) + path("M44 128 Q100 90 156 128", "none", "#FFF4DC", 12)
    out += circ(100, 100, 64, "none", "#B84A40", SW)
    out += shine(76, 66, 18, 9, 0.6, -30)
    return doc(S, S, out, d)


def frisbee():
    out = shadow(rx=76, cy=160)
    out += ell(100, 110, 82, 40, "#3E9BD8", "#2A6E9E", SW)
    out += ell(100, 100, 82, 40, "#5AA9E6", "#2A6E9E", SW)
    out += ell(100, 100, 54, 24, "#7FC0EE", "#2A6E9E", 4)
    out += ell(100, 100, 26, 11, "#FFD25E", "#C99A24", 4)
    out += shine(66, 86, 18, 5, 0.5, -10)
    return doc(S, S, out)


def duck():
    out = shadow(rx=66)
    out += path("M36 118 Q36 90 70 92 L112 92 Q120 70 126 70 L150 120 Q160 170 100 170 Q36 170 36 118 Z", "#FFD84E", "#D9A020", SW)
    out += circ(120, 70, 38, "#FFD84E", "#D9A020", SW)
    out += path("M150 74 Q180 70 178 84 Q170 94 148 88 Z", "#FF9A4A", "#D0662A", SW)
    out += circ(126, 62, 7, "#3B2A20", "none") + circ(128, 60, 2.5, "#FFFFFF", "none")
    out += path("M62 118 Q84 106 110 120 Q96 146 62 134 Z", "#FFE88A", "#D9A020", 4)
    out += ell(112, 80, 8, 5, PINK, "none", 0, ' fill-opacity="0.5"')
    out += shine(100, 50, 14, 6, 0.5, -20)
    return doc(S, S, out)


def rope():
    out = shadow(rx=72)
    d = "M40 70 Q100 140 160 70"
    out += tube(d, "#F2E2C4", 22, "#B49A72", SW)
    for i in range(1, 9):
        t = i / 9
        x = (1 - t) ** 2 * 40 + 2 * (1 - t) * t * 100 + t * t * 160
        y = (1 - t) ** 2 * 70 + 2 * (1 - t) * t * 140 + t * t * 70
        out += line(f"M{n(x - 6)} {n(y - 8)} l10 16", "#E8655A" if i % 2 else "#5AA9E6", 5)
    for x, y in ((40, 70), (160, 70)):
        out += circ(x, y, 22, "#F2E2C4", "#B49A72", SW) + line(f"M{x - 8} {y - 10} l14 20 M{x + 6} {y - 12} l-12 22", "#B49A72", 3)
        for k, dx in enumerate((-10, 0, 10)):
            out += tube(f"M{x + dx} {y + 18} l{dx / 2} 26", "#F2E2C4", 5, "#B49A72", 3)
    return doc(S, S, out)


def bear():
    c, o = "#C98B52", "#8E5A30"
    out = shadow(rx=60)
    out += circ(60, 130, 20, c, o, SW) + circ(140, 130, 20, c, o, SW)
    out += ell(100, 132, 46, 40, c, o, SW) + ell(100, 140, 26, 24, "#F2D2A8", "none")
    out += circ(62, 44, 18, c, o, SW) + circ(138, 44, 18, c, o, SW) + circ(62, 44, 9, "#F2D2A8", "none") + circ(138, 44, 9, "#F2D2A8", "none")
    out += circ(100, 74, 44, c, o, SW)
    out += ell(100, 88, 20, 15, "#F2D2A8", o, 3) + ell(100, 82, 7, 5, "#4A3226", "none")
    out += circ(84, 68, 5, "#3B2A20", "none") + circ(116, 68, 5, "#3B2A20", "none")
    out += line("M100 88 q-6 8 -10 4 M100 88 q6 8 10 4", "#4A3226", 3)
    out += path("M78 112 L100 120 L122 112 L120 128 L100 122 L80 128 Z", RED, dk(RED), 3)
    out += ell(80, 84, 7, 4, PINK, "none", 0, ' fill-opacity="0.5"') + ell(120, 84, 7, 4, PINK, "none", 0, ' fill-opacity="0.5"')
    return doc(S, S, out)


def squeaky_bone():
    out = shadow()
    out += g(path(bone_path(100, 100, 170, 84), "#7FC0EE", "#3E86BE", SW) + shine(72, 86, 22, 6, 0.55, 0) +
             circ(100, 100, 10, "#FFD25E", "#C99A24", 4), "rotate(-18 100 100)")
    out += line("M150 42 q10 -8 20 -2 M156 30 q6 -10 16 -8", "#F6B94A", 5)
    return doc(S, S, out)


# ------------------------------------------------------------------- currency and drops

def bone_currency():
    w, h = 160, 100
    out = ell(80, 88, 56, 7, "#7A5A3A", "none", 0, ' fill-opacity="0.15"')
    out += path(bone_path(80, 46, 146, 62), "#FFF4E0", "#C9A878", 5)
    out += shine(56, 38, 22, 5, 0.7, 0) + line("M50 54 q30 6 60 0", "#EBDCC0", 5)
    return doc(w, h, out)


def can():
    w, h = 140, 160
    d = lingrad("cg", [(0, "#D0D8E0"), (0.5, "#F4F7FA"), (1, "#B8C2CC")], 0, 0, 1, 0)
    out = ell(70, 150, 52, 7, "#7A5A3A", "none", 0, ' fill-opacity="0.15"')
    out += rect(18, 22, 104, 124, 16, "url(#cg)", "#8E9AA6", 5)
    out += rect(18, 52, 104, 66, 0, "#F6B94A", "none") + path("M18 52 L122 52 M18 118 L122 118", "none", "#C98A22", 4)
    out += ell(70, 24, 52, 12, "#E4EAF0", "#8E9AA6", 5) + ell(70, 24, 40, 7, "#C8D0D8", "none")
    out += ell(70, 146, 52, 10, "none", "#8E9AA6", 5, ' stroke-dasharray="0"').replace('fill="none"', 'fill="none"')
    for x, y, r in [(70, 92, 13), (53, 74, 6), (65, 68, 6), (77, 68, 6), (88, 74, 6)]:
        out += ell(x, y, r, r * 1.1, "#A8602A", "none")
    out += shine(34, 84, 5, 26, 0.6, 0)
    return doc(w, h, out, d)


def gift(box, ribbon, w=150):
    out = ell(75, 138, 56, 7, "#7A5A3A", "none", 0, ' fill-opacity="0.15"')
    out += rect(22, 64, 106, 72, 12, box, dk(box), 5)
    out += rect(14, 44, 122, 30, 10, lt(box, 0.15), dk(box), 5)
    out += rect(64, 44, 22, 92, 4, ribbon, dk(ribbon), 4)
    out += path("M75 44 Q44 10 34 28 Q30 44 75 44 Z", ribbon, dk(ribbon), 4) + path("M75 44 Q106 10 116 28 Q120 44 75 44 Z", ribbon, dk(ribbon), 4)
    out += circ(75, 42, 9, ribbon, dk(ribbon), 4)
    out += shine(38, 54, 12, 4, 0.6, 0)
    for x, y in [(40, 100), (108, 90), (44, 124), (112, 122)]:
        out += circ(x, y, 5, lt(box, 0.5), "none")
    return doc(w, w, out)


def build(root):
    for i, fn in enumerate([bone_biscuit, meat_patty, drumstick, fish, sausage, carrot, cheese, cake]):
        write(root, f"Shop/Food/{101 + i}.svg", fn())
    for i, fn in enumerate([water_bowl, milk, apple_juice, carrot_juice, soup, smoothie]):
        write(root, f"Shop/Drink/{201 + i}.svg", fn())
    for i, fn in enumerate([ball, frisbee, duck, rope, bear, squeaky_bone]):
        write(root, f"Shop/Toy/{401 + i}.svg", fn())
    write(root, "Drop/Bone.svg", bone_currency())
    write(root, "UI/Can.svg", can())
    write(root, "Drop/Gift1.svg", gift("#E8655A", "#FFD25E"))
    write(root, "Drop/Gift2.svg", gift("#5AA9E6", "#F48FA0"))
