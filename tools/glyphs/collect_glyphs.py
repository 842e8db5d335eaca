#!/usr/bin/env python3
"""Write src/Vantorel/Assets/Fonts/glyphs.txt: every non-ASCII character the game can show
(found in src/**/*.cs, src/Vantorel/Assets/**/*.json and tools/font/game-texts.txt). The window
rasterises printable ASCII plus these characters only, so its glyph atlases stay small.
Run it after adding texts; a test fails, naming the characters, when it is out of date."""

import glob
import os

root = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
sources = (glob.glob(os.path.join(root, "src", "**", "*.cs"), recursive=True)
           + glob.glob(os.path.join(root, "src", "Vantorel", "Assets", "**", "*.json"), recursive=True)
           + [os.path.join(root, "tools", "font", "game-texts.txt")])
found = set()
for path in sources:
    if f"{os.sep}obj{os.sep}" in path or f"{os.sep}bin{os.sep}" in path or not os.path.exists(path):
        continue
    with open(path, encoding="utf-8") as f:
        lines = f.read().splitlines()
    if path.endswith(".cs"):
        # Comment lines are never shown; their signs (a minus, a dash) need not be in the font.
        lines = [l for l in lines if not l.lstrip().startswith("//")]
    for ch in "\n".join(lines):
        if ord(ch) > 0x7E and ch.isprintable():
            found.add(ch)
out = os.path.join(root, "src", "Vantorel", "Assets", "Fonts", "glyphs.txt")
with open(out, "w", encoding="utf-8") as f:
    f.write("".join(sorted(found)) + "\n")
print(f"{len(found)} characters -> {os.path.relpath(out, root)}")
