#!/usr/bin/python3
"""Cuts the Noto fonts down to the characters the game can show.

Latin, Cyrillic and Arabic keep their whole blocks, so any text a translator adds in those
scripts renders without a rerun; the CJK faces keep only the characters that the data and the
C# sources use, because a whole CJK face is many megabytes.
"""
import argparse
import os
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

CORE = "/usr/share/fonts/truetype/noto"
CJK = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
CJK_FACES = {"NotoSansCJKjp.otf": "Noto Sans CJK JP",
             "NotoSansCJKsc.otf": "Noto Sans CJK SC",
             "NotoSansCJKtc.otf": "Noto Sans CJK TC"}


def ranges(*pairs):
    out = set()
    for lo, hi in pairs:
        out.update(range(lo, hi + 1))
    return out


ASCII = ranges((0x20, 0x7E))
PUNCT = ranges((0x2000, 0x206F), (0x20A0, 0x20BF), (0x2100, 0x214F), (0x2190, 0x21FF),
               (0x2460, 0x24FF), (0x25A0, 0x25FF), (0x2600, 0x26FF), (0x2700, 0x27BF))
LATIN = ASCII | ranges((0xA0, 0xFF), (0x100, 0x17F), (0x180, 0x24F), (0x2B0, 0x36F),
                       (0x1E00, 0x1EFF)) | PUNCT
CYRILLIC = ranges((0x400, 0x52F))
# HarfBuzz shapes from the base block through the font's own substitutions, so the
# presentation-form blocks are not needed.
ARABIC = ranges((0x600, 0x6FF), (0x750, 0x77F)) | ASCII | ranges((0xA0, 0xBF)) | PUNCT
# Kana whole: a player may type the pet's name in any of them.
CJK_ALWAYS = ASCII | ranges((0x3000, 0x303F), (0x3040, 0x30FF), (0x31F0, 0x31FF), (0xFF00, 0xFFEF), (0x2010, 0x2027), (0x2030, 0x203B))


def is_cjk(cp):
    return (0x2E80 <= cp <= 0x9FFF or 0xF900 <= cp <= 0xFAFF or 0xFE30 <= cp <= 0xFE4F
            or 0xFF00 <= cp <= 0xFFEF or 0x20000 <= cp <= 0x2FFFF)


def used_characters(root):
    """Every character of the JSON assets and of the C# sources."""
    chars = set()
    files = []
    assets = root / "assets"
    if assets.is_dir():
        files += [p for p in assets.rglob("*.json")]
    src = root / "src"
    if src.is_dir():
        files += [p for p in src.rglob("*.cs") if "/obj/" not in str(p) and "/bin/" not in str(p)]
    for path in sorted(files):
        text = path.read_text(encoding="utf-8", errors="replace")
        # JSON files may carry \uXXXX escapes instead of the characters themselves.
        if path.suffix == ".json" and "\\u" in text:
            import json
            try:
                text += json.dumps(json.loads(text), ensure_ascii=False)
            except ValueError:
                pass
        chars.update(ord(c) for c in text)
    return chars, len(files)


def options():
    opts = subset.Options()
    opts.layout_features = ["*"]
    opts.name_IDs = ["*"]
    opts.name_languages = ["*"]
    opts.notdef_outline = True
    opts.glyph_names = False
    opts.hinting = False
    opts.drop_tables += ["DSIG"]
    return opts


def cut(font, codepoints, out):
    cmap = font.getBestCmap()
    keep = sorted(cp for cp in codepoints if cp in cmap)
    sub = subset.Subsetter(options())
    sub.populate(unicodes=keep)
    sub.subset(font)
    # Timestamps stay as they were so a rerun with the same input leaves git clean.
    font.recalcTimestamp = False
    font.save(str(out))
    print(f"{out.name}: {len(keep)} characters, {out.stat().st_size} bytes")


def licence(out):
    """The SIL Open Font Licence text, taken from the Debian package's copyright file."""
    lines = pathlib.Path("/usr/share/doc/fonts-noto-cjk/copyright").read_text(encoding="utf-8").splitlines()
    start = next(i for i, l in enumerate(lines) if l.startswith("License: SIL-1.1")
                 and i + 1 < len(lines) and "----" in lines[i + 1])
    body = []
    for line in lines[start + 1:]:
        if line and not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    head = ["Noto Sans, Noto Sans Arabic and Noto Sans CJK (subsets in this folder)",
            "Copyright 2010-2020 Google Inc. / Google LLC. No Reserved Font Name.",
            "Subsetting by tools/fonts/subset.sh changes nothing but the set of glyphs.",
            "",
            "This Font Software is licensed under the SIL Open Font License, Version 1.1.",
            ""]
    out.write_text("\n".join(head + body).rstrip() + "\n", encoding="utf-8")


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--root", default=str(pathlib.Path(__file__).resolve().parents[2]))
    args = parser.parse_args()
    root = pathlib.Path(args.root)
    out_dir = root / "assets" / "Fonts"
    out_dir.mkdir(parents=True, exist_ok=True)

    used, nfiles = used_characters(root)
    cjk_used = {cp for cp in used if is_cjk(cp)}
    print(f"{nfiles} files scanned: {len(used)} distinct characters, {len(cjk_used)} CJK")
    other_used = {cp for cp in used if not is_cjk(cp) and cp >= 0x20}

    for name in ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"):
        cut(TTFont(os.path.join(CORE, name), recalcTimestamp=False),
            LATIN | CYRILLIC | other_used, out_dir / name)
    cut(TTFont(os.path.join(CORE, "NotoSansArabic-Regular.ttf"), recalcTimestamp=False),
        ARABIC | {cp for cp in other_used if 0x600 <= cp <= 0x6FF or 0xFB50 <= cp <= 0xFEFF},
        out_dir / "NotoSansArabic-Regular.ttf")

    collection = TTCollection(CJK)
    names = [f["name"].getDebugName(4) for f in collection.fonts]
    for file_name, face in CJK_FACES.items():
        if face not in names:
            sys.exit(f"{CJK} has no face named {face}")
        font = TTFont(CJK, fontNumber=names.index(face), recalcTimestamp=False)
        # Every used character, not only the CJK ones: the CJK faces also stand in for signs such
        # as U+2212 that the other faces lack.
        cut(font, CJK_ALWAYS | used, out_dir / file_name)

    licence(out_dir / "OFL.txt")


if __name__ == "__main__":
    main()
