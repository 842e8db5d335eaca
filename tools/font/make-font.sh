#!/usr/bin/env bash
# Regenerates the game's font: Noto Sans CJK SC Regular and Bold, subset to the
# characters the game can show, into src/Vantorel/Assets/Fonts/.
# Run from anywhere: bash tools/font/make-font.sh
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/src/Vantorel/Assets/Fonts"
fonts=/usr/share/fonts/opentype/noto
copyright=/usr/share/doc/fonts-noto-cjk/copyright
# Debian's fontTools lives with Debian's Python, whatever python3 is first on PATH.
py=/usr/bin/python3

need=()
[ -f "$fonts/NotoSansCJK-Regular.ttc" ] || need+=(fonts-noto-cjk)
"$py" -c 'import fontTools' 2>/dev/null || need+=(python3-fonttools)
if [ ${#need[@]} -gt 0 ]; then
  sudo=""; [ "$(id -u)" -eq 0 ] || sudo=sudo
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}"
fi

mkdir -p "$out"
for weight in Regular Bold; do
  "$py" "$here/subset_font.py" \
    --collection "$fonts/NotoSansCJK-$weight.ttc" \
    --out "$out/NotoSansCJKsc-$weight.ttf" \
    --repo "$repo" \
    --texts "$here/game-texts.txt" \
    --charset-out "$here/charset-$weight.txt"
done
# Both weights get the same characters; keep one list.
mv "$here/charset-Regular.txt" "$here/charset.txt"
cmp -s "$here/charset.txt" "$here/charset-Bold.txt" || { echo "weights differ in coverage" >&2; exit 1; }
rm "$here/charset-Bold.txt"

# The licence travels with the font: the font's own copyright notice, then the
# SIL OFL 1.1 text exactly as Debian's package ships it (its "License: SIL-1.1"
# stanza, with the Debian control-file indentation taken off).
{
  "$py" -c 'import sys; from fontTools.ttLib import TTFont; print(TTFont(sys.argv[1])["name"].getDebugName(0))' \
    "$out/NotoSansCJKsc-Regular.ttf"
  echo
  # The stanza that holds the text is the one whose first line is the License field.
  awk 'prev == "" && /^License: SIL-1.1$/ {on=1; prev=$0; next}
       on && !/^ / {exit}
       on {sub(/^ /, ""); if ($0 == ".") $0 = ""; print}
       {prev=$0}' "$copyright"
} > "$out/OFL.txt"
grep -q "SIL OPEN FONT LICENSE Version 1.1" "$out/OFL.txt" || { echo "licence text not found in $copyright" >&2; exit 1; }

# Read the results back to prove they load.
"$py" - "$out"/NotoSansCJKsc-*.ttf <<'PY'
import os, sys
from fontTools.ttLib import TTFont
for path in sys.argv[1:]:
    f = TTFont(path)
    cmap = f.getBestCmap()
    assert "glyf" in f and ord("电") in cmap and ord("A") in cmap, path
    print(f"{os.path.basename(path)}: {len(cmap)} characters, {f['maxp'].numGlyphs} glyphs, "
          f"{os.path.getsize(path) / 1e6:.2f} MB")
PY
