#!/usr/bin/env bash
# Builds the game's shipped fonts from Debian's Noto packages, so that any song title or artist name draws:
#  - NotoSansCJKsc-Regular.otf: the Simplified Chinese face of Noto Sans CJK (Regular) with every character it
#    maps (CJK ideographs of the unified block, extension A and the common ones of extension B, kana, Hangul,
#    CJK punctuation, full-width forms, basic Latin, Greek and Cyrillic). The layout tables (GSUB, GPOS) and the
#    vertical metrics are left out: the game lays text out from the advances alone.
#  - NotoSans-Regular.ttf: Noto Sans (Regular) for Latin with every accent, Greek (with polytonic) and Cyrillic
#    that the CJK face lacks, and U+FFFD, the shape drawn for a character no font has.
# The chain's order (CJK face first: its metrics set the line) is in chain.txt beside the fonts.
#
# Needs Debian's fonts-noto-cjk, fonts-noto-core and python3-fonttools (installed with apt-get when run as root).
# Writes the two fonts, chain.txt and OFL.txt (the fonts' licence) into assets/Fonts.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../.." && pwd)"
out="$root/assets/Fonts"
cjk=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
latin=/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf
py=/usr/bin/python3

if [ ! -f "$cjk" ] || [ ! -f "$latin" ] || ! "$py" -c 'import fontTools' 2>/dev/null; then
  if [ "$(id -u)" = "0" ]; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends fonts-noto-cjk fonts-noto-core python3-fonttools
  else
    echo "needs the Debian packages fonts-noto-cjk, fonts-noto-core and python3-fonttools" >&2
    exit 1
  fi
fi

mkdir -p "$out"
rm -f "$out"/*.otf "$out"/*.ttf
drop='GSUB,GPOS,GDEF,BASE,vhea,vmtx,VORG'

# Font number 2 of the collection is the Simplified Chinese face.
"$py" -m fontTools.subset "$cjk" --font-number=2 --unicodes='*' \
  --layout-features='' --no-layout-closure --drop-tables+="$drop" --no-hinting --desubroutinize=false \
  --output-file="$out/NotoSansCJKsc-Regular.otf"

# Latin (with the extended blocks and the combining accents), Greek, Cyrillic, punctuation, currency, U+FFFD.
"$py" -m fontTools.subset "$latin" \
  --unicodes='U+0020-024F,U+0250-02FF,U+0300-036F,U+0370-03FF,U+0400-052F,U+1AB0-1AFF,U+1C80-1C8F,U+1D00-1DFF,U+1E00-1EFF,U+1F00-1FFF,U+2000-206F,U+20A0-20CF,U+2100-214F,U+2C60-2C7F,U+2DE0-2DFF,U+A640-A69F,U+A720-A7FF,U+AB30-AB6F,U+FB00-FB06,U+FFFD' \
  --layout-features='' --no-layout-closure --drop-tables+="$drop" --no-hinting \
  --output-file="$out/NotoSans-Regular.ttf"

printf '%s\n' "# The font chain, first font first: a character missing from one font is drawn from the next." \
  "NotoSansCJKsc-Regular.otf" "NotoSans-Regular.ttf" > "$out/chain.txt"

# The licence: the SIL Open Font License stanza of the Debian copyright file (both packages carry the same text).
{
  echo "The fonts in this folder are licensed under the SIL Open Font License, Version 1.1 (below)."
  echo
  echo "NotoSansCJKsc-Regular.otf: Noto Sans CJK SC, subset for Framebeat."
  echo "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'."
  echo "Made with fontTools from Debian's fonts-noto-cjk by src/Tools/fonts/make-font-subset.sh."
  echo
  echo "NotoSans-Regular.ttf: Noto Sans, subset for Framebeat."
  echo "Copyright 2010, 2012-2020 Google Inc., 2015-2020 Google LLC."
  echo "Made with fontTools from Debian's fonts-noto-core by src/Tools/fonts/make-font-subset.sh."
  echo
  awk 'on && !/^ /{exit} on; prev=="" && /^License: SIL-1.1/{on=1} {prev=$0}' /usr/share/doc/fonts-noto-cjk/copyright \
    | sed -e 's/^ //' -e 's/^\.$//'
} > "$out/OFL.txt"

ls -l "$out"
