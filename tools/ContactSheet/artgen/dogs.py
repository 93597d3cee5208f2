"""The six breeds: their parts, their templates and their card pictures.

All dogs face right. Each part is drawn so that its pivot sits at a fixed point:
legs at the top centre (hip or shoulder), the head at the neck, the tail at its root,
the ear at its root, the closed-eye overlay exactly over the head.
"""
import json
import math
from common import *

EYE = "#3B2A20"
NOSE = "#3E2C24"
SW = 4  # outline width of dog parts, in pixels


class Breed:
    def __init__(self, id, **kw):
        self.id = id
        self.__dict__.update(kw)
        if self.ear == "erect":
            # room above the face box for the far ear, which stands behind the crown
            W, H = self.head
            self.head = (W, round(W * (1.0 + max(0.0, 0.9 * self.earsize[1] - 0.2) + 0.03)))


BREEDS = [
    Breed(1, name="shiba", fur="#DE7436", light="#FCEBD2", legfur="#DE7436", sock="#FCEBD2", sockf=0.42,
          eyefur="#DE7436", body=(104, 60), leg=(24, 40), legb=(30, 40), head=(92, 92),
          ear="erect", earsize=(0.34, 0.44), ear_rot=10, tail=(56, 58), tailkind="curl"),
    Breed(2, name="dalmatian", fur="#FBF8F2", light="#FFFFFF", legfur="#FBF8F2", sock="#FBF8F2", sockf=0,
          spot="#4B4442", eyefur="#FBF8F2", body=(112, 56), leg=(22, 54), legb=(28, 54), head=(88, 88),
          ear="floppy", earsize=(0.30, 0.52), ear_rot=-4, earfur="#4B4442", tail=(54, 46), tailkind="thin"),
    Breed(3, name="corgi", fur="#F2B25E", light="#FFF8EC", legfur="#F2B25E", sock="#FFF8EC", sockf=0.6,
          eyefur="#F2B25E", body=(140, 60), leg=(26, 32), legb=(32, 32), head=(94, 94),
          ear="erect", earsize=(0.5, 0.64), ear_rot=16, tail=(38, 32), tailkind="stub"),
    Breed(4, name="poodle", fur="#FFF7EC", light="#FFFFFF", legfur="#FFF7EC", sock="#FFF7EC", sockf=0,
          eyefur="#FFF7EC", curl="#CDB79C", body=(104, 66), leg=(22, 56), legb=(26, 56), head=(84, 112),
          ear="curly", earsize=(0.36, 0.62), ear_rot=-2, tail=(46, 62), tailkind="pompom", bow="#F48FA0"),
    Breed(5, name="husky", fur="#8E99A8", light="#F7F8FA", legfur="#8E99A8", sock="#F7F8FA", sockf=0.7,
          eyefur="#F7F8FA", body=(118, 62), leg=(26, 50), legb=(32, 50), head=(94, 94),
          ear="erect", earsize=(0.34, 0.46), ear_rot=8, tail=(62, 64), tailkind="bushy", iris="#4FA3E8"),
    Breed(6, name="beagle", fur="#C98A4B", light="#FFF8EE", legfur="#C98A4B", sock="#FFF8EE", sockf=0.68,
          saddle="#4E3D33", eyefur="#C98A4B", body=(112, 58), leg=(24, 44), legb=(30, 44), head=(90, 90),
          ear="floppy", earsize=(0.34, 0.72), ear_rot=-4, earfur="#A8703A", tail=(40, 60), tailkind="flag"),
]


def outline_of(c):
    # Whites get a warm grey-brown outline instead of plain grey.
    r, gg, b = hex2rgb(c)
    if min(r, gg, b) > 225:
        return "#C4B29C"
    return dk(c)


def F(b):
    return b.head[0]


def face(b, fx, fy):
    """Face coordinates: a square box of side W at the bottom of the head picture."""
    W, H = b.head
    return fx * W, (H - W) + fy * W


# ---------------------------------------------------------------- head

def eye_open(b, x, y, s):
    W = F(b)
    rx, ry = 0.056 * W * s, 0.07 * W * s
    out = ell(x, y, rx, ry, EYE, "none")
    if getattr(b, "iris", None):
        out = ell(x, y, rx, ry, b.iris, dk(b.iris, 0.6), 2.2) + ell(x + rx * 0.1, y + ry * 0.1, rx * 0.5, ry * 0.55, EYE, "none")
    out += circ(x + rx * 0.3, y - ry * 0.35, rx * 0.38, "#FFFFFF", "none")
    out += circ(x - rx * 0.35, y + ry * 0.35, rx * 0.17, "#FFFFFF", "none")
    return out


def head_parts(b, pre):
    W, H = b.head
    f = lambda fx, fy: face(b, fx, fy)
    o = outline_of(b.fur)
    defs = lingrad(pre + "g", [(0, lt(b.fur, 0.18)), (1, b.fur)])
    furfill = f"url(#{pre}g)"
    cx, cy = f(0.46, 0.50)
    R = 0.36 * W
    cranium = f'<ellipse cx="{n(cx)}" cy="{n(cy)}" rx="{n(R)}" ry="{n(R * 0.97)}"'
    defs += clip(pre + "c", cranium + "/>")
    out = []

    # far ear, behind the head, a shade darker
    fe = mix(b.fur, "#6B5040", 0.18)
    if b.ear == "erect":
        ew, eh = b.earsize[0] * W, b.earsize[1] * W
        ex, ey = f(0.64, 0.20)
        out.append(g(erect_ear_shape(b, ew, eh, fe, mix(PINK, b.fur, 0.45)),
                     f"translate({n(ex - ew / 2)} {n(ey - eh * 0.9)}) rotate(-12 {n(ew / 2)} {n(eh * 0.9)})"))
    elif b.ear == "floppy":
        ex, ey = f(0.64, 0.17)
        c = mix(getattr(b, "earfur", b.fur), "#3A2A20", 0.15)
        out.append(ell(ex, ey, 0.08 * W, 0.055 * W, c, outline_of(c), SW))

    # neck blob so the head stays joined to the body when it turns
    nx, ny = f(0.32, 0.78)
    out.append(ell(nx, ny, 0.19 * W, 0.15 * W, b.light if b.name == "corgi" else b.fur, o, SW))
    # cranium
    out.append(cranium + f' {st(furfill, o, SW)}/>')

    # breed markings, clipped to the cranium
    marks = []
    if b.name == "shiba":
        marks.append(ell(*f(0.62, 0.86), 0.34 * W, 0.22 * W, b.light, "none"))
        marks.append(circ(*f(0.50, 0.33), 0.03 * W, b.light, "none"))
        marks.append(circ(*f(0.70, 0.33), 0.026 * W, b.light, "none"))
    elif b.name == "dalmatian":
        for sx, sy, sr in [(0.24, 0.36, 0.05), (0.38, 0.2, 0.035), (0.3, 0.62, 0.03), (0.66, 0.2, 0.03)]:
            marks.append(circ(*f(sx, sy), sr * W, b.spot, "none"))
    elif b.name == "corgi":
        marks.append(path(blaze(b, 0.63, 0.16, 0.05, 0.6), b.light, "none"))
        marks.append(ell(*f(0.56, 0.9), 0.36 * W, 0.24 * W, b.light, "none"))
    elif b.name == "husky":
        x0, y0 = f(0.1, 0.42)
        marks.append(path(f"M{n(x0 - 5)} {n(y0)} " + " ".join(
            f"Q{n(f(a + 0.05, 0.31)[0])} {n(f(a + 0.05, 0.31)[1])} {n(f(a + 0.1, 0.4)[0])} {n(f(a + 0.1, 0.4)[1])}"
            for a in [0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8]) + f" L{n(W)} {n(H)} L0 {n(H)} Z", b.light, "none"))
        marks.append(path(blaze(b, 0.63, 0.12, 0.035, 0.3), b.fur, "none"))
    elif b.name == "beagle":
        marks.append(path(blaze(b, 0.63, 0.14, 0.045, 0.6), b.light, "none"))
        marks.append(ell(*f(0.6, 0.88), 0.3 * W, 0.16 * W, b.light, "none"))
    if marks:
        out.append(g("".join(marks), extra=f' clip-path="url(#{pre}c)"'))
        # the clip hides the rim of the cranium: draw the outline again on top
        out.append(cranium + f' fill="none" stroke="{o}" stroke-width="{SW}"/>')

    if b.name == "poodle":
        # topknot of curls with a bow
        cc = [(0.26, 0.2, 0.12), (0.40, 0.1, 0.13), (0.56, 0.1, 0.12), (0.68, 0.2, 0.1), (0.46, 0.22, 0.12),
              (0.32, 0.04, 0.09), (0.5, -0.02, 0.1)]
        out.append(cloud([(f(x, y)[0], f(x, y)[1], r * W) for x, y, r in cc], b.fur, b.curl, SW))
        for x, y in [(0.4, 0.08), (0.55, 0.12), (0.3, 0.2), (0.48, 0.0)]:
            px, py = f(x, y)
            out.append(line(f"M{n(px - 4)} {n(py)} q4 -5 8 0", b.curl, 2.5))
        bx, by = f(0.66, 0.06)
        out.append(path(f"M{n(bx)} {n(by)} l-12 -8 l0 16 Z", b.bow, dk(b.bow), 3))
        out.append(path(f"M{n(bx)} {n(by)} l12 -8 l0 16 Z", b.bow, dk(b.bow), 3))
        out.append(circ(bx, by, 4.5, b.bow, dk(b.bow), 3))

    # muzzle
    mcol = b.light if b.name != "dalmatian" else "#FFFFFF"
    mx, my = f(0.75, 0.66)
    out.append(ell(mx, my, 0.19 * W, 0.14 * W, mcol, outline_of(b.fur) if b.name not in ("shiba", "corgi", "beagle", "husky") else dk(mcol, 0.8), SW))
    if b.name == "dalmatian":
        out.append(circ(*f(0.7, 0.72), 0.018 * W, b.spot, "none"))
        out.append(circ(*f(0.66, 0.66), 0.014 * W, b.spot, "none"))
    # eyes
    out.append(eye_open(b, *f(0.54, 0.46), 1.0))
    out.append(eye_open(b, *f(0.73, 0.45), 0.86))
    # nose and smile
    nx, ny = f(0.89, 0.59)
    out.append(ell(nx, ny, 0.058 * W, 0.044 * W, NOSE, dk(NOSE, 0.8), 2))
    out.append(shine(nx - 1, ny - 2, 0.02 * W, 0.012 * W, 0.7, 0))
    a, c = f(0.88, 0.64), f(0.78, 0.72)
    out.append(line(f"M{n(a[0])} {n(a[1])} Q{n(a[0] + 1)} {n(c[1] + 1)} {n(c[0])} {n(c[1])}", dk(mcol, 0.55), 3))
    # cheek blush
    out.append(ell(*f(0.55, 0.62), 0.06 * W, 0.032 * W, PINK, "none", 0, ' fill-opacity="0.45"'))
    return defs, "".join(out)


def blaze(b, fx, fy, half, depth):
    """A stripe from the forehead down to the muzzle (corgi, beagle, husky)."""
    f = lambda x, y: face(b, x, y)
    t = f(fx, fy)
    l, r = f(fx - half, fy + 0.08), f(fx + half, fy + 0.08)
    bl, br = f(fx - half * 2.2, fy + depth), f(fx + half * 2.6, fy + depth)
    return (f"M{n(t[0])} {n(t[1])} Q{n(l[0])} {n(l[1])} {n(bl[0])} {n(bl[1])} "
            f"L{n(br[0])} {n(br[1])} Q{n(r[0])} {n(r[1])} {n(t[0])} {n(t[1])} Z")


HEAD_PIVOT = (0.30, 0.86)  # neck, in face coordinates


def head_pivot(b):
    W, H = b.head
    x, y = face(b, *HEAD_PIVOT)
    return x / W, 1 - y / H


def eyes_closed_parts(b, pre):
    out = []
    for fx, fy, s in [(0.54, 0.46, 1.0), (0.73, 0.45, 0.86)]:
        x, y = face(b, fx, fy)
        W = F(b)
        out.append(ell(x, y, 0.074 * W * s, 0.086 * W * s, b.eyefur, "none"))
        w = 0.055 * W * s
        out.append(line(f"M{n(x - w)} {n(y - 1)} Q{n(x)} {n(y + w * 0.9)} {n(x + w)} {n(y - 1)}", EYE, 3.5))
    return "", "".join(out)


# ---------------------------------------------------------------- ears

def erect_ear_shape(b, w, h, fill, inner):
    o = outline_of(fill)
    d = (f"M{n(w * 0.1)} {n(h * 0.9)} Q{n(w * 0.12)} {n(h * 0.3)} {n(w * 0.46)} {n(h * 0.07)} "
         f"Q{n(w * 0.56)} {n(h * 0.04)} {n(w * 0.64)} {n(h * 0.14)} Q{n(w * 0.92)} {n(h * 0.5)} {n(w * 0.9)} {n(h * 0.9)} "
         f"Q{n(w * 0.5)} {n(h * 0.98)} {n(w * 0.1)} {n(h * 0.9)} Z")
    di = (f"M{n(w * 0.28)} {n(h * 0.84)} Q{n(w * 0.28)} {n(h * 0.4)} {n(w * 0.5)} {n(h * 0.22)} "
          f"Q{n(w * 0.74)} {n(h * 0.5)} {n(w * 0.72)} {n(h * 0.84)} Q{n(w * 0.5)} {n(h * 0.9)} {n(w * 0.28)} {n(h * 0.84)} Z")
    return path(d, fill, o, SW) + path(di, inner, "none")


def ear_parts(b, pre):
    W = F(b)
    w, h = round(b.earsize[0] * W), round(b.earsize[1] * W)
    if b.ear == "erect":
        body = erect_ear_shape(b, w, h, b.fur, mix(PINK, b.fur, 0.3) if b.name != "husky" else mix(PINK, "#FFFFFF", 0.4))
        pivot = (0.5, 0.1)
    elif b.ear == "floppy":
        c = b.earfur
        d = (f"M{n(w * 0.36)} {n(h * 0.06)} Q{n(w * 0.6)} {n(h * 0.02)} {n(w * 0.72)} {n(h * 0.1)} "
             f"Q{n(w * 0.96)} {n(h * 0.5)} {n(w * 0.84)} {n(h * 0.86)} Q{n(w * 0.6)} {n(h * 0.99)} {n(w * 0.36)} {n(h * 0.9)} "
             f"Q{n(w * 0.04)} {n(h * 0.72)} {n(w * 0.1)} {n(h * 0.4)} Q{n(w * 0.16)} {n(h * 0.12)} {n(w * 0.36)} {n(h * 0.06)} Z")
        body = path(d, c, outline_of(c), SW) + line(
            f"M{n(w * 0.5)} {n(h * 0.2)} Q{n(w * 0.42)} {n(h * 0.55)} {n(w * 0.5)} {n(h * 0.8)}", dk(c, 0.85), 2.5)
        pivot = (0.5, 0.92)
    else:  # curly
        cc = [(0.5, 0.14, 0.3), (0.42, 0.36, 0.34), (0.58, 0.52, 0.34), (0.44, 0.7, 0.34), (0.56, 0.84, 0.3)]
        body = cloud([(x * w, y * h, r * w) for x, y, r in cc], b.fur, b.curl, SW)
        for x, y in [(0.45, 0.35), (0.55, 0.6), (0.45, 0.8)]:
            body += line(f"M{n(x * w - 4)} {n(y * h)} q4 -5 8 0", b.curl, 2.5)
        pivot = (0.5, 0.9)
    return w, h, "", body, pivot


def ear_root(b):
    """Where the ear's pivot sits on the head picture, in face coordinates."""
    return {"erect": (0.36, 0.2), "floppy": (0.32, 0.26), "curly": (0.3, 0.28)}[b.ear]


# ---------------------------------------------------------------- body

def body_parts(b, pre):
    w, h = b.body
    o = outline_of(b.fur)
    m = SW
    x0, y0, bw, bh = m, m, w - 2 * m, h - 2 * m
    r = bh * 0.46
    shape = f'<rect x="{n(x0)}" y="{n(y0)}" width="{n(bw)}" height="{n(bh)}" rx="{n(r)}" ry="{n(r)}"'
    defs = lingrad(pre + "g", [(0, lt(b.fur, 0.2)), (1, b.fur)]) + clip(pre + "c", shape + "/>")
    out = []
    if b.name == "poodle":
        cc = []
        for i in range(6):
            cc.append((x0 + 14 + i * (bw - 28) / 5, y0 + 14, 15))
            cc.append((x0 + 14 + i * (bw - 28) / 5, y0 + bh - 14, 15))
        cc += [(x0 + 13, h / 2, 14), (x0 + bw - 13, h / 2, 15), (w / 2, h / 2, 26), (w * 0.3, h / 2, 20), (w * 0.7, h / 2, 20)]
        out.append(cloud(cc, b.fur, b.curl, SW))
        for x, y in [(0.25, 0.35), (0.45, 0.55), (0.65, 0.3), (0.8, 0.6), (0.35, 0.7), (0.55, 0.25)]:
            out.append(line(f"M{n(x * w - 5)} {n(y * h)} q5 -6 10 0", b.curl, 2.5))
        return w, h, "", "".join(out)
    out.append(shape + f" {st(f'url(#{pre}g)', o, SW)}/>")
    marks = []
    if b.name == "shiba":
        marks.append(ell(w * 0.55, h * 1.02, w * 0.42, h * 0.38, b.light, "none"))
        marks.append(ell(w * 0.94, h * 0.62, w * 0.12, h * 0.42, b.light, "none"))
    elif b.name == "corgi":
        marks.append(ell(w * 0.5, h * 1.0, w * 0.5, h * 0.42, b.light, "none"))
        marks.append(ell(w * 0.92, h * 0.5, w * 0.16, h * 0.6, b.light, "none"))
    elif b.name == "dalmatian":
        for sx, sy, sr in [(0.2, 0.3, 6), (0.38, 0.62, 5), (0.52, 0.28, 7), (0.7, 0.58, 5), (0.84, 0.3, 4.5),
                           (0.3, 0.8, 3.5), (0.62, 0.82, 4), (0.12, 0.6, 4)]:
            marks.append(circ(sx * w, sy * h, sr, b.spot, "none"))
    elif b.name == "husky":
        d = f"M0 {n(h * 0.58)} " + " ".join(
            f"Q{n(w * (i + 0.5) / 6)} {n(h * 0.48)} {n(w * (i + 1) / 6)} {n(h * 0.6)}" for i in range(6)) + f" L{w} {h} L0 {h} Z"
        marks.append(path(d, b.light, "none"))
        marks.append(ell(w * 0.95, h * 0.55, w * 0.1, h * 0.4, b.light, "none"))
    elif b.name == "beagle":
        marks.append(ell(w * 0.5, h * 0.95, w * 0.46, h * 0.36, b.light, "none"))
        marks.append(ell(w * 0.96, h * 0.6, w * 0.1, h * 0.44, b.light, "none"))
        marks.append(path(f"M{n(w * 0.16)} 0 Q{n(w * 0.12)} {n(h * 0.5)} {n(w * 0.3)} {n(h * 0.6)} "
                          f"Q{n(w * 0.5)} {n(h * 0.7)} {n(w * 0.7)} {n(h * 0.52)} Q{n(w * 0.8)} {n(h * 0.3)} {n(w * 0.76)} 0 Z",
                          b.saddle, "none"))
    out.append(g("".join(marks), extra=f' clip-path="url(#{pre}c)"'))
    out.append(shape + f' fill="none" stroke="{o}" stroke-width="{SW}"/>')
    out.append(shine(w * 0.4, h * 0.26, w * 0.18, h * 0.07, 0.35, -4))
    return w, h, defs, "".join(out)


# ---------------------------------------------------------------- legs

def leg_parts(b, pre, back):
    w, h = b.legb if back else b.leg
    o = outline_of(b.legfur)
    out = []
    cw = w * (0.5 if back else 0.62)
    if b.name == "poodle":
        cw = w * 0.46
    sockc = b.sock
    sh = h * b.sockf
    colx = (w - cw) / 2
    col = f'<rect x="{n(colx)}" y="2" width="{n(cw)}" height="{n(h - 12)}" rx="{n(cw / 2)}" ry="{n(cw / 2)}"'
    defs = clip(pre + "c", col + "/>")
    if back:
        out.append(ell(w / 2, h * 0.22, w / 2 - 3, min(h * 0.22, 14), b.legfur, o, SW))
    out.append(col + f" {st(b.legfur, o, SW)}/>")
    if sh > 0:
        out.append(rect(0, h - 10 - sh, w, sh + 10, 0, sockc, "none", extra=f' clip-path="url(#{pre}c)"'))
        out.append(col + f' fill="none" stroke="{o}" stroke-width="{SW}"/>')
    if back:
        out.append(ell(w / 2, h * 0.22, w / 2 - 3 - SW / 2, min(h * 0.22, 14) - SW / 2, b.legfur, "none"))
    if b.name == "dalmatian":
        out.append(circ(w * 0.45, h * 0.55, 3.2, b.spot, "none"))
    if b.name == "poodle":
        cc = [(w * 0.3, h - 17, 7), (w * 0.7, h - 17, 7), (w * 0.5, h - 22, 7), (w * 0.5, h - 13, 7)]
        out.append(cloud(cc, b.fur, b.curl, 3))
    px, py = w / 2 + 2, h - 8
    pc = sockc if b.sockf > 0 else b.legfur
    # the paw keeps the leg's outline tone so socks read as part of the leg, not as rings
    out.append(ell(px, py, w / 2 - 3, 5.5, pc, o, SW))
    out.append(line(f"M{n(px + 2)} {n(py - 2)} l0 3 M{n(px + 6)} {n(py - 2)} l0 3", o, 2))
    return w, h, defs, "".join(out)


LEG_PIVOT_TOP = 8  # px below the leg picture's top edge


# ---------------------------------------------------------------- tails

def tail_parts(b, pre):
    w, h = b.tail
    rx, ry = w - 8, h - 8  # root
    out = []
    if b.tailkind == "curl":
        d = f"M{rx} {ry} C{rx - 2} {h * 0.3} {w * 0.5} {h * 0.1} {w * 0.3} {h * 0.22} C{w * 0.14} {h * 0.32} {w * 0.22} {h * 0.55} {w * 0.4} {h * 0.5}"
        out.append(tube(d, b.fur, 13, outline_of(b.fur), SW))
        out.append(line(f"M{w * 0.3} {h * 0.3} C{w * 0.22} {h * 0.36} {w * 0.28} {h * 0.46} {w * 0.38} {h * 0.44}", b.light, 5))
    elif b.tailkind == "thin":
        d = f"M{rx} {ry} Q{w * 0.5} {h * 0.72} {w * 0.16} {h * 0.2}"
        out.append(tube(d, b.fur, 8, outline_of(b.fur), SW))
        out.append(circ(w * 0.42, h * 0.56, 2.6, b.spot, "none"))
    elif b.tailkind == "stub":
        out.append(cloud([(w * 0.56, h * 0.5, h * 0.28), (w * 0.34, h * 0.44, h * 0.26), (w * 0.74, h * 0.6, h * 0.22)],
                         b.fur, outline_of(b.fur), SW))
        out.append(ell(w * 0.36, h * 0.38, w * 0.12, h * 0.1, b.light, "none"))
    elif b.tailkind == "pompom":
        d = f"M{rx} {ry} Q{w * 0.62} {h * 0.6} {w * 0.42} {h * 0.36}"
        out.append(tube(d, b.fur, 6, b.curl, 3))
        out.append(cloud([(w * 0.36, h * 0.28, 11), (w * 0.24, h * 0.2, 9), (w * 0.44, h * 0.16, 9), (w * 0.3, h * 0.36, 9)],
                         b.fur, b.curl, SW))
        out.append(line(f"M{n(w * 0.28)} {n(h * 0.26)} q4 -5 8 0", b.curl, 2.5))
    elif b.tailkind == "bushy":
        d = (f"M{rx + 2} {ry - 6} C{w * 0.9} {h * 0.4} {w * 0.6} {h * 0.06} {w * 0.26} {h * 0.1} "
             f"C{w * 0.08} {h * 0.14} {w * 0.04} {h * 0.32} {w * 0.16} {h * 0.38} "
             f"C{w * 0.3} {h * 0.3} {w * 0.52} {h * 0.34} {w * 0.62} {h * 0.56} "
             f"C{w * 0.68} {h * 0.72} {w * 0.72} {h * 0.84} {rx - 6} {ry + 2} Z")
        defs = clip(pre + "c", f'<path d="{d}"/>')
        out.append(path(d, b.fur, outline_of(b.fur), SW))
        out.append(g(ell(w * 0.14, h * 0.24, w * 0.16, h * 0.16, b.light, "none"), extra=f' clip-path="url(#{pre}c)"'))
        out.append(path(d, "none", outline_of(b.fur), SW))
        out.append(line(f"M{w * 0.5} {h * 0.2} q6 4 8 12 M{w * 0.7} {h * 0.36} q4 6 4 12", dk(b.fur, 0.85), 2.5))
        return w, h, defs, "".join(out)
    elif b.tailkind == "flag":
        d = f"M{rx} {ry} Q{w * 0.4} {h * 0.6} {w * 0.36} {h * 0.3}"
        out.append(tube(d, b.fur, 9, outline_of(b.fur), SW))
        out.append(tube(f"M{w * 0.36} {h * 0.3} Q{w * 0.35} {h * 0.2} {w * 0.4} {h * 0.12}", b.light, 9, outline_of(b.light), SW))
        out.append(line(f"M{rx} {ry} Q{w * 0.4} {h * 0.6} {w * 0.36} {h * 0.3}", b.fur, 9))
    return w, h, "", "".join(out)


# ---------------------------------------------------------------- templates

def sprite(path_, order, pivot, color="#FFFFFFFF"):
    return {"sprite": path_, "order": order, "flipX": False, "color": color,
            "pivot": [round(pivot[0], 3), round(pivot[1], 3)]}


def node(name, pos, spr=None, children=None, rot=0, active=True):
    d = {"name": name, "active": active, "pos": [round(pos[0], 3), round(pos[1], 3)], "scale": [1, 1], "rot": rot}
    if spr:
        d["sprite"] = spr
    if children:
        d["children"] = children
    return d


FAR_TINT = "#D9CFC6FF"


def template(b, ear_pivot):
    base = f"Dog/Parts/{b.id}/"
    bw, bh = b.body
    lw, lh = b.leg
    lbw, lbh = b.legb
    hip = lh - LEG_PIVOT_TOP
    body_y = hip - 6 + bh / 2
    leg_pv = (0.5, 1 - LEG_PIVOT_TOP / lh)
    legb_pv = (0.5, 1 - LEG_PIVOT_TOP / lbh)
    fx, bx = bw * 0.31, -bw * 0.30
    W, H = b.head
    hp = head_pivot(b)
    hpx, hpy = hp[0] * W, (1 - hp[1]) * H
    erx, ery = face(b, *ear_root(b))
    tw, th = b.tail
    tail_pv = (1 - 8 / tw, 8 / th)
    u = 0.01
    head = node("Head", ((bw * 0.40) * u, (bh * 0.2) * u), sprite(base + "head", 4, hp), [
        node("Ear", ((erx - hpx) * u, (hpy - ery) * u), sprite(base + "ear", 5, ear_pivot), rot=b.ear_rot),
        node("Eyes", (0, 0), sprite(base + "eyes_closed", 6, hp), active=False),
    ])
    tail = node("Tail", (-bw * 0.45 * u, bh * 0.18 * u), sprite(base + "tail", 1, tail_pv))
    body = node("Body", (0, body_y * u), sprite(base + "body", 2, (0.5, 0.5)), [head, tail])
    # The dog faces right, so its left side faces the viewer: left legs are the near ones.
    legs_far = [node("LegBR", ((bx + 12) * u, hip * u), sprite(base + "leg_back", 1, legb_pv, FAR_TINT)),
                node("LegFR", ((fx + 12) * u, hip * u), sprite(base + "leg_front", 1, leg_pv, FAR_TINT))]
    legs_near = [node("LegBL", (bx * u, hip * u), sprite(base + "leg_back", 3, legb_pv)),
                 node("LegFL", (fx * u, hip * u), sprite(base + "leg_front", 3, leg_pv))]
    kids = legs_far + [body] + legs_near
    root = {"name": f"Dog{b.id}", "active": True, "pos": [0, 0], "scale": [1, 1], "rot": 0,
            "components": ["DogController"], "animator": "Dog/Dog", "children": kids}
    # The engine looks children up by path; keep the brief's order of names for readers.
    return {"objects": [root]}


# ---------------------------------------------------------------- composition (card pictures)

def flatten(nd, parent, out, parts):
    """World transform of each node, as (tx, ty, rot) in px, y up; rotations compose."""
    px, py, pr = parent
    lx, ly = nd["pos"][0] * 100, nd["pos"][1] * 100
    c, s = math.cos(math.radians(pr)), math.sin(math.radians(pr))
    wx, wy = px + c * lx - s * ly, py + s * lx + c * ly
    wr = pr + nd.get("rot", 0)
    if nd.get("sprite") and nd.get("active", True):
        out.append((nd["sprite"]["order"], len(out), nd, (wx, wy, wr)))
    for ch in nd.get("children", []):
        flatten(ch, (wx, wy, wr), out, parts)


def placed(tpl, parts, overrides):
    """The template's drawable nodes in drawing order, with world transforms, and their bounds."""
    tpl = json.loads(json.dumps(tpl))

    def walk(nd):
        if nd["name"] in overrides:
            nd["rot"] = overrides[nd["name"]]
        for ch in nd.get("children", []):
            walk(ch)
    walk(tpl["objects"][0])
    items = []
    flatten(tpl["objects"][0], (0, 0, 0), items, parts)
    items.sort(key=lambda t: (t[0], t[1]))
    xs, ys = [], []
    for _, _, nd, (x, y, r) in items:
        pw, ph, _, _ = parts[nd["sprite"]["sprite"]]
        pvx, pvy = nd["sprite"]["pivot"]
        for cx, cy in [(0, 0), (pw, 0), (0, ph), (pw, ph)]:
            dx, dy = cx - pvx * pw, cy - pvy * ph
            c, s = math.cos(math.radians(r)), math.sin(math.radians(r))
            xs.append(x + c * dx - s * dy)
            ys.append(y + s * dx + c * dy)
    return items, (min(xs), max(xs), min(min(ys), 0), max(ys))


def draw_items(items, parts, ox, gy, sc):
    body, defs = [], []
    for _, _, nd, (x, y, r) in items:
        pw, ph, pdefs, pbody = parts[nd["sprite"]["sprite"]]
        pvx, pvy = nd["sprite"]["pivot"]
        tr = (f"translate({n(ox + x * sc)} {n(gy - y * sc)}) scale({n(sc)}) rotate({n(-r)}) "
              f"translate({n(-pvx * pw)} {n(-(1 - pvy) * ph)})")
        body.append(g(pbody, tr))
        if nd["sprite"]["color"] != "#FFFFFFFF":
            # the far legs' darker tint, as the engine's colour multiply would give it
            body.append(g(shade_copy(pbody), tr))
        if pdefs not in defs:
            defs.append(pdefs)
    return "".join(defs), "".join(body)


def compose(b, tpl, parts, W, H, margin, overrides=None):
    """Draw the template into one picture of W x H, feet on a soft shadow."""
    items, (minx, maxx, miny, maxy) = placed(tpl, parts, overrides or {})
    sc = min((W - 2 * margin) / (maxx - minx), (H - 2 * margin - 10) / (maxy - miny))
    ox = W / 2 - (minx + maxx) / 2 * sc
    gy = H - margin - 10
    shadow = ell(W / 2, gy + 2, (maxx - minx) * sc * 0.42, 10, "#7A5A3A", "none", 0, ' fill-opacity="0.18"')
    defs, body = draw_items(items, parts, ox, gy, sc)
    return doc(W, H, shadow + body, defs)


BUILT = {}


def card_group(breed_id, x, ground_y, scale, overrides=None):
    """A breed drawn into another picture: feet centred on (x, ground_y), parts scaled by scale."""
    tpl, parts = BUILT[breed_id]
    items, (minx, maxx, _, _) = placed(tpl, parts, overrides or {})
    return draw_items(items, parts, x - (minx + maxx) / 2 * scale, ground_y, scale)


def shade_copy(svgtext):
    """The same shapes filled with a translucent brown: the far legs' darker tint."""
    import re
    t = re.sub(r'fill="(?!none)[^"]*"', 'fill="#5A4030"', svgtext)
    t = re.sub(r'stroke="(?!none)[^"]*"', 'stroke="#5A4030"', t)
    t = re.sub(r'fill-opacity="[^"]*"', "", t)
    # A clipped patch (the white socks) lies inside the leg's own outline; unclipped it showed as
    # a tinted box, so the shade leaves it out.
    t = re.sub(r'<[a-z]+ [^>]*clip-path="[^"]*"[^>]*/>', "", t)
    t = re.sub(r'clip-path="[^"]*"', "", t)
    return f'<g opacity="0.16">{t}</g>'


PIVOTS = {}


def build(root):
    pivots = PIVOTS
    for b in BREEDS:
        pre = f"d{b.id}"
        parts = {}
        base = f"Dog/Parts/{b.id}/"

        def put(name, w, h, defs, body):
            parts[base + name] = (w, h, defs, body)
            write(root, f"Dog/Parts/{b.id}/{name}.svg", doc(w, h, body, defs))

        w, h, d, bd = body_parts(b, pre + "b")
        put("body", w, h, d, bd)
        W, H = b.head
        d, bd = head_parts(b, pre + "h")
        put("head", W, H, d, bd)
        d, bd = eyes_closed_parts(b, pre + "e")
        put("eyes_closed", W, H, d, bd)
        ew, eh, d, bd, ear_pv = ear_parts(b, pre + "r")
        put("ear", ew, eh, d, bd)
        w, h, d, bd = tail_parts(b, pre + "t")
        put("tail", w, h, d, bd)
        w, h, d, bd = leg_parts(b, pre + "lf", False)
        put("leg_front", w, h, d, bd)
        w, h, d, bd = leg_parts(b, pre + "lb", True)
        put("leg_back", w, h, d, bd)
        tpl = template(b, ear_pv)
        BUILT[b.id] = (tpl, parts)
        write(root, f"Prefabs/Dog/{b.id}.json", json.dumps(tpl, indent=2))
        # card picture: a happy pose, head tilted up a little, tail raised
        write(root, f"Dog/{b.id}.svg", compose(b, tpl, parts, 300, 260, 14, {"Head": 6, "Tail": -8}))
        pivots[b.id] = {
            "head": head_pivot(b), "ear": ear_pv, "tail": (1 - 8 / b.tail[0], 8 / b.tail[1]),
            "leg_front": (0.5, 1 - LEG_PIVOT_TOP / b.leg[1]), "leg_back": (0.5, 1 - LEG_PIVOT_TOP / b.legb[1]),
            "body": (0.5, 0.5)}
    return pivots
