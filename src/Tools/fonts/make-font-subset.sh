#!/usr/bin/env bash
# Builds the game's shipped font: a subset of Noto Sans CJK SC (Regular) that covers ASCII,
# Latin-1, general punctuation, CJK punctuation, full-width forms, the 3,755 level-1 characters of
# GB 2312 and every character listed in game-text-chars.txt (the Chinese of the game's own texts).
#
# Needs Debian's fonts-noto-cjk and python3-fonttools (installed with apt-get when run as root).
# Writes assets/Fonts/NotoSansSC-Subset.otf and assets/Fonts/OFL.txt (the font's licence).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../.." && pwd)"
out="$root/assets/Fonts"
src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
copyright=/usr/share/doc/fonts-noto-cjk/copyright
py=/usr/bin/python3

if [ ! -f "$src" ] || ! "$py" -c 'import fontTools' 2>/dev/null; then
  if [ "$(id -u)" = "0" ]; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends fonts-noto-cjk python3-fonttools
  else
    echo "needs the Debian packages fonts-noto-cjk and python3-fonttools" >&2
    exit 1
  fi
fi

mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The text to cover: level-1 GB 2312 (rows 16-55) plus the listed characters.
"$py" - "$here/game-text-chars.txt" "$work/text.txt" <<'EOF'
import sys
chars = set()
for hi in range(0xB0, 0xD8):
    for lo in range(0xA1, 0xFF):
        try:
            chars.add(bytes([hi, lo]).decode("gb2312"))
        except UnicodeDecodeError:
            pass  # the last row ends early
with open(sys.argv[1], encoding="utf-8") as f:
    chars.update(ch for ch in f.read() if not ch.isspace())
with open(sys.argv[2], "w", encoding="utf-8") as f:
    f.write("".join(sorted(chars)))
print(f"{len(chars)} characters from the lists", file=sys.stderr)
EOF

# Font number 2 of the collection is the Simplified Chinese face.
"$py" -m fontTools.subset "$src" --font-number=2 \
  --text-file="$work/text.txt" \
  --unicodes="U+0020-007E,U+00A0-00FF,U+2000-206F,U+20AC,U+2190-2193,U+2200-22FF,U+25A0-25FF,U+3000-303F,U+FF00-FFEF" \
  --layout-features='*' --no-hinting --desubroutinize=false \
  --output-file="$out/NotoSansSC-Subset.otf"

# The licence: the SIL Open Font License stanza of the Debian copyright file.
{
  echo "Noto Sans CJK SC, subset for Framebeat (NotoSansSC-Subset.otf)."
  echo "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'."
  echo "Subset made with fontTools from Debian's fonts-noto-cjk by src/Tools/fonts/make-font-subset.sh."
  echo
  awk 'on && !/^ /{exit} on; prev=="" && /^License: SIL-1.1/{on=1} {prev=$0}' "$copyright" \
    | sed -e 's/^ //' -e 's/^\.$//'
} > "$out/OFL.txt"

ls -l "$out"
