#!/usr/bin/env bash
# Builds assets/fonts/LXGWWenKai-Subset.ttf: the LXGW WenKai Regular font cut down
# to GB2312 + ASCII + common CJK / full-width punctuation, without hinting, renamed
# as the OFL asks of modified versions. Also writes assets/fonts/OFL.txt.
#
# Usage: tools/font/make-subset.sh [repo-root]
# Needs the Debian packages fonttools and fonts-lxgw-wenkai (installed here when
# missing and running as root). Same input font -> same output bytes.
set -euo pipefail

ROOT="${1:-$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)}"
OUT_DIR="$ROOT/assets/fonts"
OUT="$OUT_DIR/LXGWWenKai-Subset.ttf"
FAMILY="TinyQuest Kai"
PS_NAME="TinyQuestKai-Regular"

find_font() {
  find /usr/share/fonts -type f -name 'LXGWWenKai-Regular.ttf' 2>/dev/null | LC_ALL=C sort | head -n 1
}

SRC="$(find_font || true)"
if ! command -v pyftsubset >/dev/null 2>&1 || [ -z "$SRC" ]; then
  if [ "$(id -u)" -eq 0 ]; then
    apt-get update
    DEBIAN_FRONTEND=noninteractive apt-get install -y fonttools fonts-lxgw-wenkai
    SRC="$(find_font || true)"
  else
    echo "error: need packages fonttools and fonts-lxgw-wenkai (run as root to install)" >&2
    exit 1
  fi
fi
if [ -z "$SRC" ]; then
  echo "error: LXGWWenKai-Regular.ttf not found under /usr/share/fonts" >&2
  exit 1
fi

# pyftsubset's own interpreter has fontTools; use it for the helper steps too.
PY="$(head -n 1 "$(command -v pyftsubset)" | sed -n 's/^#! *//p' | awk '{print $1}')"
if [ -z "$PY" ] || ! "$PY" -c 'import fontTools' 2>/dev/null; then
  PY=python3
fi

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT

# Code points: every valid GB2312 two-byte code, ASCII, and punctuation.
"$PY" - "$WORK/unicodes.txt" <<'PYEOF'
import sys
cps = set(range(0x20, 0x7F))                    # ASCII
for hi in range(0xA1, 0xFF):
    for lo in range(0xA1, 0xFF):
        try:
            s = bytes((hi, lo)).decode("gb2312")
        except UnicodeDecodeError:
            continue
        cps.update(ord(c) for c in s)
cps.update(ord(c) for c in "，。！？、；：“”‘’（）《》…—·「」〈〉【】〔〕～￥　")
cps.update(range(0xFF01, 0xFF5F))               # full-width forms
with open(sys.argv[1], "w") as f:
    for cp in sorted(cps):
        f.write("U+%04X\n" % cp)
print("code points requested:", len(cps))
PYEOF

pyftsubset "$SRC" \
  --unicodes-file="$WORK/unicodes.txt" \
  --output-file="$WORK/subset.ttf" \
  --no-hinting \
  --drop-tables+=BASE,vhea,vmtx,DSIG \
  --layout-features='*' \
  --name-IDs='*' \
  --name-languages=0x0409 \
  --notdef-outline \
  --no-recalc-timestamp

# A subset is a modified version: give it its own family name (the reserved
# names stay with the original) and keep the copyright and licence records.
"$PY" - "$WORK/subset.ttf" "$OUT.tmp" "$FAMILY" "$PS_NAME" "$WORK/unicodes.txt" <<'PYEOF'
import sys
from fontTools.ttLib import TTFont
src, dst, family, ps = sys.argv[1:5]
f = TTFont(src, recalcTimestamp=False)
name = f["name"]
version = name.getDebugName(5) or ""
name.names = [r for r in name.names if r.nameID not in (1, 3, 4, 6, 16, 17, 21, 22)]
for nid, text in ((1, family), (3, family + ":" + version + ";subset"), (4, family), (6, ps)):
    name.setName(text, nid, 3, 1, 0x0409)
    name.setName(text, nid, 1, 0, 0)
f["OS/2"].achVendID = "NONE"
f.save(dst)
want = [int(l[2:], 16) for l in open(sys.argv[5])]
cmap = TTFont(dst).getBestCmap()
missing = [cp for cp in want if cp not in cmap]
print("glyph count:", TTFont(dst)["maxp"].numGlyphs, " code points without glyph:", len(missing))
PYEOF

mkdir -p "$OUT_DIR"
mv "$OUT.tmp" "$OUT"

# Licence: the copyright lines of the font, then the OFL 1.1 text shipped with the package.
COPYRIGHT_FILE=/usr/share/doc/fonts-lxgw-wenkai/copyright
{
  "$PY" -c 'import sys; from fontTools.ttLib import TTFont; print(TTFont(sys.argv[1])["name"].getDebugName(0))' "$SRC"
  echo 'with Reserved Font Names "霞鹜" and "LXGW".'
  echo
  echo "This subset is a Modified Version of LXGW WenKai and is named \"$FAMILY\"."
  echo
  awk 'prev=="" && /^License: OFL-1.1$/{on=1; next} {prev=$0} on && /^[^ ]/{exit} on{sub(/^ /,""); if ($0==".") $0=""; print}' "$COPYRIGHT_FILE"
} > "$OUT_DIR/OFL.txt"

ls -l "$OUT" "$OUT_DIR/OFL.txt"
sha256sum "$OUT"
