"""Background scenes 301-306: 1080 x 1500 portrait bands, the walkable ground in the lower third."""
import math
import random
from common import *

W, H = 1080, 1500
GROUND = 1010  # where the ground starts; the dog walks below this line
SW = 6


def sky(gid, top, bottom):
    return lingrad(gid, [(0, top), (1, bottom)]), rect(0, 0, W, H, 0, f"url(#{gid})", "none")


def sun(x, y, r):
    rays = "".join(
        line(f"M{n(x + math.cos(a) * (r + 22))} {n(y + math.sin(a) * (r + 22))} "
             f"L{n(x + math.cos(a) * (r + 58))} {n(y + math.sin(a) * (r + 58))}", "#FFC94D", 14)
        for a in [i * math.pi / 6 for i in range(12)])
    return rays + circ(x, y, r, "#FFE07A", "#F2B544", SW) + shine(x - r * 0.3, y - r * 0.35, r * 0.35, r * 0.2, 0.5)


def puff(x, y, s, fill="#FFFFFF", stroke="#CFE3F0"):
    cc = [(x - 70 * s, y + 10 * s, 42 * s), (x - 20 * s, y - 18 * s, 56 * s), (x + 40 * s, y - 6 * s, 48 * s),
          (x + 86 * s, y + 14 * s, 34 * s), (x + 10 * s, y + 22 * s, 40 * s)]
    return cloud(cc, fill, stroke, SW)


def hill(y0, amp, fill, seed, waves=3):
    pts = [f"M0 {H}", f"L0 {y0}"]
    step = W / waves
    for i in range(waves):
        x1 = step * (i + 0.5)
        x2 = step * (i + 1)
        a = amp * (1 if (i + seed) % 2 == 0 else -0.5)
        pts.append(f"Q{n(x1)} {n(y0 - a)} {n(x2)} {n(y0)}")
    pts.append(f"L{W} {H} Z")
    return path(" ".join(pts), fill, dk(fill, 0.82), SW)


def ground(fill, y=GROUND, wave=24):
    d = f"M-10 {H + 10} L-10 {y} " + " ".join(
        f"Q{n(W * (i + 0.5) / 4)} {n(y - wave if i % 2 == 0 else y + wave * 0.4)} {n(W * (i + 1) / 4)} {y}" for i in range(4))
    d += f" L{W + 10} {y} L{W + 10} {H + 10} Z"
    return path(d, fill, dk(fill, 0.82), SW)


def tufts(rng, y0, y1, color, count):
    out = []
    for _ in range(count):
        x, y = rng.uniform(30, W - 30), rng.uniform(y0, y1)
        out.append(line(f"M{n(x - 12)} {n(y)} q6 -18 10 -24 M{n(x)} {n(y)} l0 -28 M{n(x + 12)} {n(y)} q-6 -18 -10 -24", color, 5))
    return "".join(out)


def flower(x, y, petal, center="#FFD45E", r=16):
    out = line(f"M{n(x)} {n(y + r)} Q{n(x - 6)} {n(y + r * 3)} {n(x)} {n(y + r * 4.5)}", LEAF_DK, 6)
    out += ell(x + 10, y + r * 3.2, 10, 5, LEAF, LEAF_DK, 3, f' transform="rotate(-30 {n(x + 10)} {n(y + r * 3.2)})"')
    for i in range(5):
        a = i * 2 * math.pi / 5 - math.pi / 2
        out += circ(x + math.cos(a) * r, y + math.sin(a) * r, r * 0.72, petal, dk(petal, 0.78), 4)
    out += circ(x, y, r * 0.6, center, dk(center, 0.8), 4)
    return out


def tree(x, base, h, crown, trunk="#A8703F", leaf=LEAF):
    out = path(f"M{n(x - 26)} {n(base)} Q{n(x - 18)} {n(base - h * 0.5)} {n(x - 14)} {n(base - h)} L{n(x + 14)} {n(base - h)} "
               f"Q{n(x + 18)} {n(base - h * 0.5)} {n(x + 26)} {n(base)} Z", trunk, dk(trunk), SW)
    cy = base - h - crown * 0.5
    cc = [(x, cy - crown * 0.35, crown * 0.6), (x - crown * 0.55, cy + crown * 0.1, crown * 0.5),
          (x + crown * 0.55, cy + crown * 0.1, crown * 0.52), (x, cy + crown * 0.25, crown * 0.55)]
    out += cloud(cc, leaf, dk(leaf, 0.75), SW)
    out += shine(x - crown * 0.3, cy - crown * 0.5, crown * 0.25, crown * 0.12, 0.3)
    return out


def pine(x, base, h, fill="#5FA36A", snow=False):
    out = rect(x - 14, base - 40, 28, 44, 8, "#9A6A40", "#6E4A2C", SW)
    for i in range(3):
        w = h * (0.5 - i * 0.1)
        yb = base - 30 - i * h * 0.26
        yt = yb - h * 0.42
        out += path(f"M{n(x - w)} {n(yb)} Q{n(x)} {n(yb + 16)} {n(x + w)} {n(yb)} L{n(x + 8)} {n(yt)} Q{n(x)} {n(yt - 10)} {n(x - 8)} {n(yt)} Z",
                    fill, dk(fill, 0.72), SW)
        if snow:
            out += path(f"M{n(x - w * 0.36)} {n(yt + (yb - yt) * 0.42)} Q{n(x)} {n(yt + (yb - yt) * 0.55)} {n(x + w * 0.36)} {n(yt + (yb - yt) * 0.42)} "
                        f"L{n(x + 8)} {n(yt)} Q{n(x)} {n(yt - 10)} {n(x - 8)} {n(yt)} Z", "#FFFFFF", "#C9DCEB", 4)
    return out


def fence(y, color="#FFF6E6", stroke="#CDB594", x0=-20, x1=W + 20):
    out = rect(x0, y + 40, x1 - x0, 22, 8, color, stroke, SW) + rect(x0, y + 110, x1 - x0, 22, 8, color, stroke, SW)
    x = x0 + 20
    while x < x1:
        out += path(f"M{x} {y + 170} L{x} {y + 20} L{x + 22} {y} L{x + 44} {y + 20} L{x + 44} {y + 170} Z", color, stroke, SW)
        x += 78
    return out


def stars(rng, count, y1, color="#FFF2B0"):
    out = []
    for _ in range(count):
        x, y, r = rng.uniform(20, W - 20), rng.uniform(20, y1), rng.uniform(3, 7)
        out.append(circ(x, y, r, color, "none", 0, f' fill-opacity="{n(rng.uniform(0.5, 1.0))}"'))
    return "".join(out)


def star(x, y, r, fill="#FFE58A"):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.5
        pts.append(f"{n(x + math.cos(a) * rr)} {n(y + math.sin(a) * rr)}")
    return path("M" + " L".join(pts) + " Z", fill, dk(fill, 0.78), 5)


# ------------------------------------------------------------------- scenes

def garden():
    rng = random.Random(301)
    d, b = sky("s", "#8FCDF2", "#DDF3FB")
    out = [b, sun(860, 230, 100), puff(260, 250, 1.2), puff(640, 470, 0.9)]
    out.append(hill(820, 120, "#A8DB8A", 0))
    out.append(hill(900, 80, "#8CCB72", 1, 2))
    out.append(fence(760))
    out.append(ground("#7FC46A"))
    # a winding path of stepping stones
    for i, (x, y) in enumerate([(170, 1090), (300, 1170), (470, 1230), (650, 1300), (820, 1390), (960, 1470)]):
        out.append(ell(x, y, 70 - i * 2, 30, "#EADBC0", "#C4AE8A", SW))
    out.append(tufts(rng, 1060, 1480, LEAF_DK, 26))
    for x, y, c in [(90, 900, PINK), (190, 930, GOLD), (900, 910, "#B88BE0"), (1000, 940, PINK), (60, 1240, "#FFFFFF"),
                    (1010, 1180, GOLD), (380, 1420, "#B88BE0")]:
        out.append(flower(x, y, c))
    # butterflies
    for x, y in [(420, 640), (720, 860)]:
        out.append(ell(x - 14, y, 16, 12, "#FFB8D0", "#D98CA8", 4) + ell(x + 14, y, 16, 12, "#FFB8D0", "#D98CA8", 4)
                   + rect(x - 4, y - 12, 8, 26, 4, "#8E5A30", "none"))
    return doc(W, H, "".join(out), d)


def park():
    rng = random.Random(302)
    d, b = sky("s", "#92CBEF", "#E4F5FB")
    out = [b, puff(230, 200, 1.0), puff(800, 330, 1.3)]
    out.append(hill(860, 90, "#B6DE96", 1, 2))
    out.append(tree(160, 1020, 220, 260, leaf="#6DBB62"))
    out.append(tree(930, 1000, 260, 280, leaf="#7CC36A"))
    out.append(tree(560, 900, 120, 150, leaf="#94D07A"))
    out.append(ground("#86C870"))
    # path
    out.append(path(f"M380 {H + 10} Q470 1200 560 1020 L680 1020 Q700 1200 860 {H + 10} Z", "#EFDDB8", "#CDB488", SW))
    # bench: drawn large and near, so the dog on the path stands about as tall as its seat
    bx, by = 0, -150
    bench = rect(bx - 10, by + 60, 22, 90, 6, "#7A5A44", "#5A4030", SW) + rect(bx + 250, by + 60, 22, 90, 6, "#7A5A44", "#5A4030", SW)
    for i in range(3):
        bench += rect(bx - 40, by - 40 + i * 34, 360, 24, 10, WOOD, WOOD_DK, SW)
    bench += rect(bx - 50, by + 60, 380, 30, 12, WOOD_LT, WOOD_DK, SW)
    out.append(g(bench, "translate(720 1080) scale(1.3)"))
    out.append(tufts(rng, 1060, 1480, LEAF_DK, 22))
    for x, y in [(90, 1150), (1000, 1250), (300, 1430)]:
        out.append(cloud([(x - 40, y, 40), (x + 10, y - 20, 50), (x + 60, y, 38)], "#6DB45E", "#4E9445", SW))
    # a lamp post
    out.append(rect(40, 640, 22, 400, 10, "#6E7C8A", "#4F5A66", SW) + circ(51, 620, 40, "#FFF1B8", "#D9B95E", SW))
    for x, y in [(330, 1110), (910, 1120)]:
        out.append(flower(x, y, "#FFFFFF", r=12))
    return doc(W, H, "".join(out), d)


def beach():
    rng = random.Random(303)
    d, b = sky("s", "#7FC6F0", "#E6F7FC")
    d += lingrad("sea", [(0, "#5AB7E0"), (1, "#9BDCEB")])
    out = [b, sun(200, 220, 90), puff(720, 230, 1.1)]
    out.append(rect(-10, 760, W + 20, 320, 0, "url(#sea)", "none"))
    for y in (820, 900, 980):
        out.append(line(" ".join(f"M{x} {y} q30 -18 60 0" for x in range(30, W, 190)), "#E8F8FF", 6))
    # a sail on the horizon
    out.append(path("M760 720 L760 620 L830 720 Z", "#FFFFFF", "#BCD3DF", SW) + path("M730 730 L870 730 L850 756 L752 756 Z", RED, dk(RED), SW))
    out.append(line(f"M-10 {GROUND - 30} " + " ".join(f"Q{n(60 + i * 135)} {GROUND - 60} {n(135 * (i + 1))} {GROUND - 30}" for i in range(8)), "#FFFFFF", 14))
    out.append(ground("#F6DDA6", GROUND, 16))
    # umbrella
    ux, uy = 820, 860
    out.append(line(f"M{ux} {uy} L{ux + 30} {uy + 300}", "#9A7A5A", 10))
    out.append(path(f"M{ux - 190} {uy + 30} Q{ux} {uy - 170} {ux + 190} {uy + 30} Q{ux + 95} {uy - 10} {ux} {uy + 30} Q{ux - 95} {uy - 10} {ux - 190} {uy + 30} Z",
                    "#FF8C7A", dk("#FF8C7A"), SW))
    out.append(path(f"M{ux - 60} {uy - 54} Q{ux} {uy - 80} {ux + 60} {uy - 54} L{ux + 40} {uy + 14} Q{ux} {uy + 6} {ux - 40} {uy + 14} Z", "#FFF4DC", "none"))
    # sandcastle
    cx, cy = 200, 1230
    out.append(rect(cx - 110, cy - 60, 220, 110, 14, "#EBC787", "#C9A260", SW))
    out.append(rect(cx - 40, cy - 150, 80, 100, 10, "#EBC787", "#C9A260", SW))
    for x in (cx - 110, cx - 50, cx + 10, cx + 70):
        out.append(rect(x, cy - 82, 40, 30, 6, "#EBC787", "#C9A260", SW))
    out.append(line(f"M{cx} {cy - 150} L{cx} {cy - 210}", "#9A7A5A", 5) + path(f"M{cx} {cy - 210} l40 14 l-40 14 Z", RED, dk(RED), 4))
    # shells and a starfish
    for x, y in [(520, 1340), (920, 1440), (640, 1180)]:
        out.append(path(f"M{x - 24} {y} Q{x} {y - 40} {x + 24} {y} Q{x} {y + 10} {x - 24} {y} Z", "#FFD2C2", "#D9A290", 4)
                   + line(f"M{x} {y - 26} L{x} {y + 4} M{x - 12} {y - 18} L{x - 6} {y + 4} M{x + 12} {y - 18} L{x + 6} {y + 4}", "#D9A290", 3))
    out.append(star(980, 1150, 40, "#FFA86B"))
    for _ in range(30):
        x, y = rng.uniform(20, W - 20), rng.uniform(1060, 1480)
        out.append(circ(x, y, 3, "#D9BC82", "none"))
    return doc(W, H, "".join(out), d)


def living_room():
    d = lingrad("wall", [(0, "#FCE7C8"), (1, "#F8D9AE")]) + lingrad("floor", [(0, "#D49A62"), (1, "#B97E4A")])
    d += lingrad("win", [(0, "#A8DBF5"), (1, "#E1F4FC")])
    out = [rect(0, 0, W, H, 0, "url(#wall)", "none")]
    for x in range(60, W, 120):
        out.append(rect(x, 0, 40, 900, 0, "#F7D3A2", "none", extra=' fill-opacity="0.6"'))
    # window with curtains
    out.append(rect(300, 180, 480, 420, 30, "url(#win)", "#B98A5C", 14))
    out.append(puff(460, 330, 0.6) + line("M540 190 L540 590 M310 390 L770 390", "#B98A5C", 10))
    out.append(path("M270 150 Q300 400 250 640 L330 640 Q370 400 340 150 Z", "#E87F76", dk("#E87F76"), SW))
    out.append(path("M810 150 Q780 400 830 640 L750 640 Q710 400 740 150 Z", "#E87F76", dk("#E87F76"), SW))
    out.append(rect(240, 130, 600, 30, 15, WOOD, WOOD_DK, SW))
    # a framed paw picture
    out.append(rect(70, 300, 150, 180, 16, "#FFF6E6", WOOD_DK, 10))
    for dx, dy, r in [(145, 410, 26), (110, 365, 11), (135, 350, 11), (160, 350, 11), (183, 365, 11)]:
        out.append(ell(dx, dy, r, r * 1.1, PEACH, dk(PEACH), 4))
    # lamp
    out.append(rect(935, 560, 16, 300, 8, "#A08060", "#7A5C40", SW) + path("M880 560 L1006 560 L970 460 L916 460 Z", GOLD, dk(GOLD), SW)
               + ell(943, 870, 60, 16, "#A08060", "#7A5C40", SW))
    # sofa
    sx, sy = 60, 700
    out.append(rect(sx, sy, 560, 220, 60, "#7FB3D9", dk("#7FB3D9"), SW))
    out.append(rect(sx - 30, sy + 90, 110, 200, 44, "#6FA4CC", dk("#6FA4CC"), SW) + rect(sx + 510, sy + 90, 110, 200, 44, "#6FA4CC", dk("#6FA4CC"), SW))
    out.append(rect(sx + 70, sy + 150, 420, 120, 30, "#8CC0E3", dk("#8CC0E3"), SW))
    out.append(rect(sx + 100, sy + 50, 120, 100, 30, "#FFD27A", dk("#FFD27A"), SW))
    # floor and rug
    out.append(rect(-10, GROUND - 20, W + 20, H - GROUND + 40, 0, "url(#floor)", "#9A6A3D", SW))
    for y in range(GROUND + 70, H, 110):
        out.append(line(f"M0 {y} L{W} {y}", "#A8723F", 4))
    out.append(rect(0, GROUND - 40, W, 40, 0, "#E9C99C", "#C9A274", SW))
    out.append(ell(560, 1270, 430, 150, "#E8A0A0", dk("#E8A0A0"), SW) + ell(560, 1270, 340, 105, "#F6C2B6", "none")
               + ell(560, 1270, 240, 66, "#FBE0D4", "none"))
    # toy ball on the rug and a dog bed
    out.append(ell(930, 1160, 120, 46, "#C98B52", WOOD_DK, SW) + ell(930, 1150, 90, 28, "#F4D9B8", "none"))
    out.append(circ(250, 1160, 34, RED, dk(RED), SW) + path("M218 1150 Q250 1175 282 1150", "none", "#FFFFFF", 6))
    return doc(W, H, "".join(out), d)


def snowy():
    rng = random.Random(305)
    d, b = sky("s", "#B8D6EE", "#EEF6FB")
    out = [b, puff(300, 230, 1.2, "#FFFFFF", "#C9DCEB"), puff(820, 380, 1.0, "#FFFFFF", "#C9DCEB")]
    out.append(hill(830, 110, "#EAF3FA", 0))
    out.append(pine(120, 930, 320, snow=True))
    out.append(pine(960, 900, 380, snow=True))
    out.append(pine(760, 880, 230, "#6FAE78", snow=True))
    out.append(hill(920, 70, "#F4F9FD", 1, 2))
    out.append(ground("#FBFDFF"))
    # snowman
    mx, my = 300, 1040
    out.append(circ(mx, my, 110, "#FFFFFF", "#BFD3E3", SW) + circ(mx, my - 160, 76, "#FFFFFF", "#BFD3E3", SW))
    out.append(circ(mx - 26, my - 174, 8, "#4A3A30", "none") + circ(mx + 24, my - 174, 8, "#4A3A30", "none"))
    out.append(path(f"M{mx} {my - 152} L{mx + 60} {my - 140} L{mx} {my - 134} Z", "#FF9A4A", dk("#FF9A4A"), 4))
    out.append(path(f"M{mx - 70} {my - 100} Q{mx} {my - 70} {mx + 70} {my - 100} L{mx + 74} {my - 80} Q{mx} {my - 48} {mx - 74} {my - 80} Z", RED, dk(RED), SW))
    out.append(rect(mx + 30, my - 90, 30, 80, 10, RED, dk(RED), SW))
    for yy in (my - 30, my + 20):
        out.append(circ(mx, yy, 9, "#6A5040", "none"))
    out.append(path(f"M{mx - 60} {my - 226} L{mx + 60} {my - 226} L{mx + 46} {my - 290} L{mx - 46} {my - 290} Z", "#5A6F8E", dk("#5A6F8E"), SW))
    out.append(line(f"M{mx - 100} {my - 40} L{mx - 180} {my - 110} M{mx + 100} {my - 40} L{mx + 180} {my - 100}", "#8E6A48", 8))
    for x, y in [(700, 1300), (820, 1380), (560, 1440)]:
        out.append(ell(x, y, 14, 9, "#DCE9F4", "none") + ell(x + 30, y - 20, 14, 9, "#DCE9F4", "none"))
    for _ in range(60):
        x, y, r = rng.uniform(10, W - 10), rng.uniform(10, 1480), rng.uniform(5, 11)
        out.append(circ(x, y, r, "#FFFFFF", "#D4E4F0", 2.5))
    return doc(W, H, "".join(out), d)


def night():
    rng = random.Random(306)
    d, b = sky("s", "#1F2D5C", "#5A5C9E")
    out = [b, stars(rng, 70, 900)]
    for x, y, r in [(160, 180, 24), (900, 520, 20), (520, 320, 16), (760, 140, 14)]:
        out.append(star(x, y, r))
    # moon
    out.append(circ(820, 260, 110, "#FFF2C2", "#E0C77E", SW))
    out.append(circ(790, 230, 18, "#F2E0A6", "none") + circ(860, 300, 24, "#F2E0A6", "none") + circ(770, 320, 12, "#F2E0A6", "none"))
    out.append(hill(860, 80, "#2F4A6E", 0))
    out.append(fence(790, "#C9C3D8", "#8C86A8"))
    out.append(ground("#3F6E5A"))
    # doghouse
    hx, hy = 780, 1010
    out.append(rect(hx - 150, hy - 200, 300, 220, 16, "#C98B52", "#7A4A2A", SW))
    out.append(path(f"M{hx - 190} {hy - 190} L{hx} {hy - 340} L{hx + 190} {hy - 190} Z", "#C2548A", dk("#C2548A"), SW))
    out.append(path(f"M{hx - 60} {hy + 20} L{hx - 60} {hy - 70} Q{hx} {hy - 150} {hx + 60} {hy - 70} L{hx + 60} {hy + 20} Z", "#4A3226", "#3A2218", SW))
    out.append(ell(hx, hy - 262, 34, 20, "#FFF4DC", "#C9A274", 4))
    # fireflies and glowing grass
    for _ in range(14):
        x, y = rng.uniform(40, W - 40), rng.uniform(820, 1400)
        out.append(circ(x, y, 14, "#FFF3A0", "none", 0, ' fill-opacity="0.25"') + circ(x, y, 6, "#FFF6B8", "none"))
    out.append(tufts(rng, 1070, 1480, "#2F5646", 20))
    # a food bowl by the house
    out.append(path("M520 1090 L640 1090 L620 1130 L540 1130 Z", "#E8655A", dk("#E8655A"), SW))
    return doc(W, H, "".join(out), d)


def build(root):
    for id_, fn in [(301, garden), (302, park), (303, beach), (304, living_room), (305, snowy), (306, night)]:
        write(root, f"Shop/Sence/{id_}.svg", fn())
