#!/bin/sh
# Rebuilds content/Fonts/NotoSansCJK-Bold-Subset.otf: only the CJK and kana glyphs that the game's
# sources and content use, cut from Debian's Noto Sans CJK Bold with fonttools' subsetter.
# Needs: apt-get install fonts-noto-cjk python3-fonttools (Debian's own python3 runs the subsetter)
set -eu
cd "$(dirname "$0")/.."
source=/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc
text=$(mktemp)
trap 'rm -f "$text"' EXIT
python3 - "$text" <<'PY'
import glob, sys
chars = set()
for f in glob.glob('src/**/*.cs', recursive=True) + glob.glob('content/**/*.json', recursive=True):
    for ch in open(f, encoding='utf-8').read():
        # CJK punctuation, kana and ideographs; the Latin UI font covers the rest.
        if 0x3000 <= ord(ch) <= 0x9FFF or 0xFF00 <= ord(ch) <= 0xFFEF:
            chars.add(ch)
open(sys.argv[1], 'w', encoding='utf-8').write(''.join(sorted(chars)))
PY
/usr/bin/python3 -m fontTools.subset "$source" --font-number=0 --text-file="$text" --layout-features='' --no-hinting \
    --output-file=content/Fonts/NotoSansCJK-Bold-Subset.otf
cp "$text" content/Fonts/NotoSansCJK-Bold-Subset.txt
cp /usr/share/doc/fonts-noto-cjk/copyright content/Fonts/NotoSansCJK-Bold-Subset.LICENSE.txt
echo "content/Fonts/NotoSansCJK-Bold-Subset.otf: $(wc -c < content/Fonts/NotoSansCJK-Bold-Subset.otf) bytes, $(wc -m < "$text") characters"
