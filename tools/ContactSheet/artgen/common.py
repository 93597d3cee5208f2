"""Shared drawing helpers for the Quillmere art generator.

Every picture is plain SVG 1.1 that Svg.Skia renders: shapes, linear and radial
gradients, clip paths. No text, no filters, no external references.
"""
import os

# The warm palette every picture draws from.
CREAM = "#FFF4DC"
PAPER = "#FFF8EA"
HONEY = "#F6B94A"
HONEY_DK = "#C98A22"
PEACH = "#F7B58C"
PINK = "#F48FA0"
BROWN = "#A86A3D"
BROWN_DK = "#7A4A2A"
WOOD = "#C98B52"
WOOD_LT = "#DDA66B"
WOOD_DK = "#8E5A30"
SKY = "#9FD3F2"
SKY_LT = "#D8F0FC"
LEAF = "#7CC36A"
LEAF_DK = "#4E9445"
BERRY = "#C2548A"
RED = "#E8655A"
BLUE = "#5AA9E6"
GOLD = "#FFD25E"


def _clamp(v):
    return max(0, min(255, int(round(v))))


def hex2rgb(c):
    c = c.lstrip("#")
    return tuple(int(c[i:i + 2], 16) for i in (0, 2, 4))


def rgb2hex(r, g, b):
    return "#%02X%02X%02X" % (_clamp(r), _clamp(g), _clamp(b))


def dk(c, f=0.68):
    """Outline tone: the fill darkened, with a warm lean so whites outline in soft brown-grey."""
    r, g, b = hex2rgb(c)
    return rgb2hex(r * f + 18 * (1 - f), g * f + 8 * (1 - f), b * f)


def lt(c, f=0.35):
    r, g, b = hex2rgb(c)
    return rgb2hex(r + (255 - r) * f, g + (255 - g) * f, b + (255 - b) * f)


def mix(a, b, t):
    ra, ga, ba = hex2rgb(a)
    rb, gb, bb = hex2rgb(b)
    return rgb2hex(ra + (rb - ra) * t, ga + (gb - ga) * t, ba + (bb - ba) * t)


def n(v):
    """Compact number formatting."""
    if isinstance(v, float):
        s = ("%.2f" % v).rstrip("0").rstrip(".")
        return "0" if s in ("-0", "") else s
    return str(v)


def st(fill, stroke=None, sw=4, extra=""):
    """Fill plus a soft, round-joined outline in a darker tone of the fill."""
    if stroke is None and fill not in ("none",) and not fill.startswith("url("):
        stroke = dk(fill)
    if stroke is None or stroke == "none" or sw == 0:
        return f'fill="{fill}" stroke="none"{extra}'
    return (f'fill="{fill}" stroke="{stroke}" stroke-width="{n(sw)}" '
            f'stroke-linejoin="round" stroke-linecap="round"{extra}')


def ell(cx, cy, rx, ry, fill, stroke=None, sw=4, extra=""):
    return f'<ellipse cx="{n(cx)}" cy="{n(cy)}" rx="{n(rx)}" ry="{n(ry)}" {st(fill, stroke, sw, extra)}/>'


def circ(cx, cy, r, fill, stroke=None, sw=4, extra=""):
    return f'<circle cx="{n(cx)}" cy="{n(cy)}" r="{n(r)}" {st(fill, stroke, sw, extra)}/>'


def rect(x, y, w, h, r, fill, stroke=None, sw=4, extra=""):
    return (f'<rect x="{n(x)}" y="{n(y)}" width="{n(w)}" height="{n(h)}" rx="{n(r)}" ry="{n(r)}" '
            f'{st(fill, stroke, sw, extra)}/>')


def path(d, fill, stroke=None, sw=4, extra=""):
    return f'<path d="{d}" {st(fill, stroke, sw, extra)}/>'


def line(d, color, sw=4, extra=""):
    """An open stroked path, round ends."""
    return (f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{n(sw)}" '
            f'stroke-linecap="round" stroke-linejoin="round"{extra}/>')


def tube(d, fill, width, outline=None, sw=4, extra=""):
    """A rounded tube along a path: a wide outline stroke under a narrower fill stroke."""
    outline = outline or dk(fill)
    return line(d, outline, width + 2 * sw, extra) + line(d, fill, width, extra)


def cloud(circles, fill, stroke=None, sw=4):
    """A bumpy blob (curls, fluff, clouds, bushes): outlined circles, then their fills on top,
    so only the outer rim of the union keeps an outline."""
    stroke = stroke or dk(fill)
    out = [f'<circle cx="{n(x)}" cy="{n(y)}" r="{n(r + sw / 2)}" fill="{stroke}"/>' for x, y, r in circles]
    out += [f'<circle cx="{n(x)}" cy="{n(y)}" r="{n(r - sw / 2)}" fill="{fill}"/>' for x, y, r in circles]
    return "".join(out)


def lingrad(gid, stops, x1=0, y1=0, x2=0, y2=1):
    s = "".join(f'<stop offset="{n(o)}" stop-color="{c}"' + (f' stop-opacity="{n(a)}"' if a != 1 else "") + "/>"
                for o, c, a in [(t[0], t[1], t[2] if len(t) > 2 else 1) for t in stops])
    return f'<linearGradient id="{gid}" x1="{n(x1)}" y1="{n(y1)}" x2="{n(x2)}" y2="{n(y2)}">{s}</linearGradient>'


def radgrad(gid, stops, cx=0.5, cy=0.5, r=0.5):
    s = "".join(f'<stop offset="{n(o)}" stop-color="{c}"' + (f' stop-opacity="{n(a)}"' if a != 1 else "") + "/>"
                for o, c, a in [(t[0], t[1], t[2] if len(t) > 2 else 1) for t in stops])
    return f'<radialGradient id="{gid}" cx="{n(cx)}" cy="{n(cy)}" r="{n(r)}">{s}</radialGradient>'


def clip(cid, shape):
    return f'<clipPath id="{cid}">{shape}</clipPath>'


def g(content, transform=None, extra=""):
    t = f' transform="{transform}"' if transform else ""
    return f"<g{t}{extra}>{content}</g>"


def shine(cx, cy, rx, ry, a=0.55, rot=-20):
    """A soft highlight that makes rounded things look plump."""
    return (f'<ellipse cx="{n(cx)}" cy="{n(cy)}" rx="{n(rx)}" ry="{n(ry)}" fill="#FFFFFF" '
            f'fill-opacity="{n(a)}" transform="rotate({rot} {n(cx)} {n(cy)})"/>')


def doc(w, h, body, defs=""):
    # Everything is clipped to the picture's own box: renderers that draw the recorded picture
    # without its cull rectangle would otherwise show strokes and scenery that run past the edge.
    d = f'<defs>{defs}<clipPath id="frame"><rect x="0" y="0" width="{w}" height="{h}"/></clipPath></defs>'
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" '
            f'viewBox="0 0 {w} {h}">{d}<g clip-path="url(#frame)">{body}</g></svg>\n')


def write(root, rel, text):
    p = os.path.join(root, rel)
    os.makedirs(os.path.dirname(p), exist_ok=True)
    # One element per line keeps diffs of regenerated pictures readable.
    text = text.replace("><", ">\n<")
    with open(p, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
