"""Things in the pet's world beside the dog: bowls, the fetch ball, crumbs, cues above the dog
(thought bubble, sleep "z") and the plain sheet the evening tint is drawn with."""
import math
from common import *
from items import shadow

S = 200
SW = 5


def food_bowl():
    out = shadow(rx=80, cy=170)
    out += ell(100, 112, 80, 26, "#7A4A2A", "#5A3620", SW)
    out += path("M20 112 Q26 172 100 172 Q174 172 180 112 Q152 136 100 136 Q48 136 20 112 Z", RED, dk(RED), SW)
    out += path("M40 150 Q100 164 160 150", "none", "#FFF4DC", 8)
    out += shine(58, 146, 16, 6, 0.45, 18)
    return doc(S, S, out)


def water_bowl():
    out = shadow(rx=80, cy=170)
    out += ell(100, 112, 80, 26, "#B8E4FA", "#6FB3DA", SW)
    out += path("M70 108 q14 -7 28 0", "none", "#FFFFFF", 5) + circ(128, 112, 5, "#FFFFFF", "none", 0, ' fill-opacity="0.85"')
    out += path("M20 112 Q26 172 100 172 Q174 172 180 112 Q152 136 100 136 Q48 136 20 112 Z", BLUE, dk(BLUE), SW)
    paw = "".join(ell(x, y, r, r * 1.1, "#FFFFFF", "none", 0, ' fill-opacity="0.8"') for x, y, r in
                  [(100, 156, 8), (88, 146, 3.5), (96, 142, 3.5), (104, 142, 3.5), (112, 146, 3.5)])
    out += paw + shine(56, 146, 14, 6, 0.45, 18)
    return doc(S, S, out)


def fetch_ball():
    d = radgrad("fb", [(0, "#F4F79A"), (1, "#C9D63A")], 0.38, 0.35, 0.7)
    out = circ(100, 100, 80, "url(#fb)", "#8E9A22", 7)
    out += path("M30 62 Q100 112 30 150", "none", "#FFFFFF", 10) + path("M170 50 Q100 96 170 142", "none", "#FFFFFF", 10)
    out += circ(100, 100, 80, "none", "#8E9A22", 7)
    out += shine(72, 62, 22, 10, 0.6, -30)
    return doc(S, S, out, d)


def ground_shadow():
    return doc(100, 40, ell(50, 20, 46, 16, "#5A3A20", "none", 0, ' fill-opacity="0.28"'))


def crumb():
    return doc(40, 40, path("M8 22 Q10 8 22 8 Q34 10 32 22 Q30 34 18 32 Q6 30 8 22 Z", "#E9B872", "#B07F3E", 4))


def thought():
    """A cloud of a thought with two small puffs trailing down to the dog's head; the need's
    picture is drawn inside it by the game."""
    out = circ(44, 182, 8, PAPER, "#C9A27A", 4) + circ(64, 160, 12, PAPER, "#C9A27A", 4)
    out += cloud([(100, 80, 52), (60, 92, 36), (140, 92, 36), (80, 58, 34), (122, 56, 34), (100, 112, 40)], PAPER, "#C9A27A", 5)
    out += shine(70, 60, 16, 8, 0.7, -25)
    return doc(S, S, out)


def sleep_z():
    z = "M22 26 L78 26 L26 78 L80 78"
    return doc(100, 100, tube(z, "#FFFFFF", 14, "#6A7BB8", 5))


def moon():
    # a soft full moon with a faint glow, drawn under the evening tint like the rest of the world
    out = circ(120, 120, 112, "#FFF6D2", "none", 0, ' fill-opacity="0.22"')
    out += circ(120, 120, 84, "#FFF2C2", "#E0C77E", SW)
    out += circ(96, 96, 14, "#F2E0A6", "none") + circ(146, 138, 18, "#F2E0A6", "none") + circ(104, 152, 9, "#F2E0A6", "none")
    out += shine(92, 78, 22, 11, 0.5, -25)
    return doc(240, 240, out)


def night_star():
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = 24 if i % 2 == 0 else 11
        pts.append(f"{n(30 + math.cos(a) * rr)} {n(32 + math.sin(a) * rr)}")
    return doc(60, 60, path("M" + " L".join(pts) + " Z", "#FFE58A", dk("#FFE58A", 0.78), 4))


def sun_cover(cx, cy, r, top, bottom, height=1500):
    """A square of a scene's own sky over its sun: the sky's gradient over exactly the square's
    span and no transparent edge, so at night the sun goes without a trace."""
    y0, y1 = (cy - r) / height, (cy + r) / height
    stops = [(0, mix(top, bottom, y0)), (1, mix(top, bottom, y1))]
    d = lingrad("c", stops)
    return doc(2 * r, 2 * r, rect(0, 0, 2 * r, 2 * r, 0, "url(#c)", "none"), d)


def tint_sheet():
    return doc(100, 100, '<rect x="0" y="0" width="100" height="100" fill="#FFFFFF"/>')


def build(root):
    write(root, "UI/World/FoodBowl.svg", food_bowl())
    write(root, "UI/World/WaterBowl.svg", water_bowl())
    write(root, "UI/World/Ball.svg", fetch_ball())
    write(root, "UI/World/Shadow.svg", ground_shadow())
    write(root, "UI/World/Crumb.svg", crumb())
    write(root, "UI/World/Thought.svg", thought())
    write(root, "UI/World/Sleep.svg", sleep_z())
    write(root, "UI/World/Tint.svg", tint_sheet())
    write(root, "UI/World/Moon.svg", moon())
    write(root, "UI/World/Star.svg", night_star())
    # the sunny scenes' suns (see scenes.py): the garden's at (860, 230) r 100, the beach's at (200, 220) r 90, rays and all
    write(root, "UI/World/SunCover301.svg", sun_cover(860, 230, 170, "#8FCDF2", "#DDF3FB"))
    write(root, "UI/World/SunCover303.svg", sun_cover(200, 220, 160, "#7FC6F0", "#E6F7FC"))
