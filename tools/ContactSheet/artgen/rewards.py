"""The little rewards shown over the dog: "+1" (a stroke's happiness) and "+2" (a fetch's bones),
drawn as soft cream strokes with a warm outline, like the rest of the world's cues."""
from common import CREAM, HONEY_DK, doc, line, tube, write

INK = "#B0602A"


def plus(cx, cy, r):
    return tube(f"M{cx - r} {cy} L{cx + r} {cy} M{cx} {cy - r} L{cx} {cy + r}", CREAM, 14, INK, 5)


def one(x, top, bottom):
    return tube(f"M{x - 12} {top + 14} L{x} {top} L{x} {bottom}", CREAM, 14, INK, 5)


def two(x, top, bottom):
    w = 30
    return tube(f"M{x - w} {top + 16} Q{x - w + 4} {top} {x} {top} Q{x + w} {top} {x + w - 2} {top + 20} "
                f"Q{x + w - 6} {top + 36} {x - w} {bottom} L{x + w + 4} {bottom}", CREAM, 14, INK, 5)


def build(root):
    write(root, "UI/World/PlusOne.svg", doc(120, 90, plus(34, 46, 20) + one(88, 14, 76)))
    write(root, "UI/World/PlusTwo.svg", doc(150, 90, plus(34, 46, 20) + two(98, 14, 76)))
