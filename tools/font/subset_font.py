#!/usr/bin/env python3
"""Cut the Simplified Chinese face out of the Noto Sans CJK collection and keep
only the characters the game can show, as TrueType (quadratic) outlines so that
the renderer's TrueType path reads it without relying on CFF support."""

import argparse
import glob
import os
import re
import sys

from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.subset import Options, Subsetter
from fontTools.ttLib import TTCollection, newTable

FAMILY = "Noto Sans CJK SC"

# Fixed ranges: what any label may contain even before it is written.
RANGES = [
    (0x0020, 0x007E),  # printable ASCII
    (0x00A0, 0x00BF),  # Latin-1 punctuation and signs
    (0x00D7, 0x00D7),  # multiplication sign
    (0x00F7, 0x00F7),  # division sign
    (0x2010, 0x2027),  # dashes, quotes, bullet, ellipsis
    (0x2030, 0x203B),  # per mille, primes, reference mark
    (0x2190, 0x2193),  # arrows
    (0x2460, 0x2473),  # circled numbers
    (0x25A0, 0x25CF),  # squares, triangles, circles
    (0x3000, 0x303F),  # CJK symbols and punctuation
    (0xFF01, 0xFF5E),  # full-width forms
    (0xFFE0, 0xFFE6),  # full-width signs
]


def gb2312_level1():
    """The 3,755 common characters: GB2312 rows 0xB0..0xD7, cells 0xA1..0xFE
    (row 0xD7 ends at 0xF9)."""
    chars = []
    for row in range(0xB0, 0xD8):
        last = 0xF9 if row == 0xD7 else 0xFE
        for cell in range(0xA1, last + 1):
            chars.append(bytes([row, cell]).decode("gb2312"))
    return chars


def non_ascii_in(paths):
    found = set()
    for path in paths:
        with open(path, encoding="utf-8") as f:
            for ch in f.read():
                if ord(ch) > 0x7E and ch.isprintable():
                    found.add(ch)
    return found


def to_truetype(font):
    """Replace the CFF outlines with quadratic glyf outlines."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = {}
    for name in order:
        pen = TTGlyphPen(glyph_set)
        # 1.0 font unit of tolerance on a 1000-unit em: invisible at UI sizes.
        glyph_set[name].draw(Cu2QuPen(pen, max_err=1.0, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    font["glyf"] = glyf
    font["loca"] = newTable("loca")
    for tag in ("CFF ", "VORG"):
        if tag in font:
            del font[tag]
    maxp = font["maxp"]
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs",
                  "maxInstructionDefs", "maxStackElements", "maxSizeOfInstructions",
                  "maxComponentElements", "maxPoints", "maxContours",
                  "maxCompositePoints", "maxCompositeContours", "maxComponentDepth"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    head = font["head"]
    head.indexToLocFormat = 1
    head.glyphDataFormat = 0
    post = font["post"]
    post.formatType = 3.0  # no glyph names: smaller, and nothing reads them
    font.sfntVersion = "\0\1\0\0"
    font.recalcBBoxes = True


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--collection", required=True, help="NotoSansCJK-*.ttc")
    ap.add_argument("--out", required=True)
    ap.add_argument("--repo", required=True, help="repository root to scan")
    ap.add_argument("--texts", action="append", default=[],
                    help="extra text files whose characters must be covered")
    ap.add_argument("--charset-out", help="write the covered characters here")
    args = ap.parse_args()

    collection = TTCollection(args.collection)
    font = next((f for f in collection.fonts if f["name"].getDebugName(1) == FAMILY), None)
    if font is None:
        sys.exit(f"no face named {FAMILY!r} in {args.collection}")

    chars = set()
    for lo, hi in RANGES:
        chars.update(chr(c) for c in range(lo, hi + 1))
    chars.update(gb2312_level1())
    sources = glob.glob(os.path.join(args.repo, "src", "**", "*.cs"), recursive=True)
    sources += glob.glob(os.path.join(args.repo, "src", "Vantorel", "Assets", "**", "*.json"),
                         recursive=True)
    sources = [p for p in sources if f"{os.sep}bin{os.sep}" not in p and f"{os.sep}obj{os.sep}" not in p]
    found = non_ascii_in(sources + args.texts)
    chars |= found

    cmap = font.getBestCmap()
    missing = sorted(c for c in chars if ord(c) not in cmap)
    # Range members the face lacks are expected; characters the game uses are not.
    used_missing = sorted(c for c in found if ord(c) not in cmap and not c.isspace())
    if used_missing:
        print("warning: not in the face: " + " ".join(f"U+{ord(c):04X}" for c in used_missing),
              file=sys.stderr)
    codepoints = sorted(ord(c) for c in chars if ord(c) in cmap)

    opts = Options()
    # The renderer draws glyphs one by one: only pair kerning could ever be read.
    opts.layout_features = ["kern"]
    opts.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    opts.name_languages = [0x0409]
    opts.notdef_outline = True
    opts.hinting = False
    opts.desubroutinize = True
    opts.drop_tables += ["vhea", "vmtx", "VORG", "BASE", "DSIG", "GSUB"]
    sub = Subsetter(opts)
    sub.populate(unicodes=codepoints)
    sub.subset(font)
    to_truetype(font)

    os.makedirs(os.path.dirname(os.path.abspath(args.out)), exist_ok=True)
    # Keep the face's own timestamp so that a rerun over the same texts gives the same bytes.
    font.recalcTimestamp = False
    font.save(args.out)
    if args.charset_out:
        with open(args.charset_out, "w", encoding="utf-8") as f:
            f.write("".join(chr(c) for c in codepoints if c > 0x20) + "\n")
    print(f"{args.out}: {len(codepoints)} characters, {len(missing)} requested but not in the face, "
          f"{len(found)} found in sources, {os.path.getsize(args.out)} bytes")


if __name__ == "__main__":
    main()
