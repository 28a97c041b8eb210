#!/usr/bin/env bash
# Re-subsets the game's font from WenQuanYi Micro Hei (Debian package fonts-wqy-microhei) so that it
# covers ASCII, Latin-1, common punctuation, the common simplified and traditional Chinese characters,
# and every character used in the game's texts (assets/cfg/*.json and README.md).
# Run it again whenever the texts gain characters; it needs python3 with fontTools.
#
#   tools/subset-font.sh [source-font]        (default: the Debian package's .ttc)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
src="${1:-/usr/share/fonts/truetype/wqy/wqy-microhei.ttc}"
out="$root/assets/fonts/WenQuanYiMicroHei-subset.ttf"

if [[ ! -f "$src" ]]; then
  echo "subset-font: $src not found; install it with: apt-get install fonts-wqy-microhei" >&2
  exit 1
fi
py=""
for candidate in python3 /usr/bin/python3; do
  if command -v "$candidate" >/dev/null && "$candidate" -c 'import fontTools' 2>/dev/null; then py="$candidate"; break; fi
done
if [[ -z "$py" ]]; then
  echo "subset-font: python3 with fontTools missing; install it with: apt-get install python3-fonttools" >&2
  exit 1
fi

"$py" - "$src" "$out" "$root" <<'PY'
import glob, io, os, sys
from fontTools.ttLib import TTFont, TTCollection
from fontTools import subset

src, out, root = sys.argv[1], sys.argv[2], sys.argv[3]
chars = set()
def add_range(a, b):
    chars.update(range(a, b + 1))

add_range(0x20, 0x7E)        # ASCII
add_range(0xA0, 0xFF)        # Latin-1
add_range(0x2010, 0x2027)    # dashes, quotes, bullet, ellipsis
add_range(0x2030, 0x203A)    # per mille, primes, angle quotes
add_range(0x2190, 0x2193)    # arrows
add_range(0x2460, 0x2473)    # circled numbers
add_range(0x25A0, 0x25CF)    # squares, triangles, circles
add_range(0x2605, 0x2606)    # stars
add_range(0x3000, 0x303F)    # CJK punctuation
add_range(0xFF01, 0xFF5E)    # full-width forms
chars.update([0x20AC, 0x2122, 0x00D7, 0x00F7, 0xFFE5])

def decode_all(codec, hi_range, lo_range):
    found = set()
    for hi in hi_range:
        for lo in lo_range:
            try:
                found.update(ord(c) for c in bytes([hi, lo]).decode(codec))
            except UnicodeDecodeError:
                pass
    return found

# The 3755 most common simplified characters (GB2312 level 1) and the 5401 common traditional
# characters (Big5 level 1).
chars |= decode_all("gb2312", range(0xB0, 0xD8), range(0xA1, 0xFF))
big5 = set()
for hi in range(0xA4, 0xC7):
    for lo in list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)):
        if hi == 0xC6 and lo > 0x7E:
            continue
        try:
            big5.update(ord(c) for c in bytes([hi, lo]).decode("big5"))
        except UnicodeDecodeError:
            pass
chars |= big5

texts = sorted(glob.glob(os.path.join(root, "assets", "cfg", "*.json"))) + [os.path.join(root, "README.md")]
from_texts = set()
for path in texts:
    if os.path.isfile(path):
        with open(path, encoding="utf-8") as f:
            from_texts.update(ord(c) for c in f.read() if ord(c) >= 0x20)
chars |= from_texts

if src.lower().endswith(".ttc"):
    font = TTCollection(src).fonts[0]
else:
    font = TTFont(src)
cmap = font.getBestCmap()
missing = sorted(c for c in from_texts if c not in cmap and c > 0x20)
opts = subset.Options()
opts.name_IDs = ["*"]
opts.name_languages = ["*"]
opts.notdef_outline = True
opts.hinting = False
opts.layout_features = ["*"]
sub = subset.Subsetter(opts)
sub.populate(unicodes=[c for c in chars if c in cmap])
sub.subset(font)
font.save(out)
print(f"subset-font: {len(chars & set(cmap))} characters, {os.path.getsize(out)} bytes -> {out}")
if missing:
    print("subset-font: the font lacks " + "".join(chr(c) for c in missing), file=sys.stderr)
PY
