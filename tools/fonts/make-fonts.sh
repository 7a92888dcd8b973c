#!/usr/bin/env bash
# Builds content/fonts from Debian's font packages.
#
#   sudo apt-get install -y fonts-nanum fonts-noto-core fonts-noto-cjk python3-fonttools
#   tools/fonts/make-fonts.sh [extra-text-file ...]
#
# Output (content/fonts):
#   NanumBarunGothicBold.ttf   primary face, unmodified; fonts.txt excludes its Han, kana and CJK
#                              punctuation so Japanese/Chinese lines come from one CJK face
#   NotoSans-Bold.ttf          accented Latin (Vietnamese, Turkish ...), Greek, Cyrillic
#   NotoSansDevanagari-Bold.ttf, NotoSansThai-Bold.ttf
#   NotoSansCJKjp/sc/tc-Bold.otf  subsets: kana, CJK punctuation, fullwidth forms, common symbols and
#                              the region's Han set (JIS X 0208 / GB2312 / Big5 level 1), plus any
#                              character in the extra text files (e.g. exported localisation tables)
#   fonts.txt                  fallback order read by FontLibrary
#   *.OFL.txt                  licence beside each font (SIL OFL 1.1, from the Debian copyright files)
# Rerunning gives the same files for the same package versions.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="$ROOT/content/fonts"
PY=/usr/bin/python3   # Debian's python carries python3-fonttools
NANUM=/usr/share/fonts/truetype/nanum/NanumBarunGothicBold.ttf
NOTO=/usr/share/fonts/truetype/noto
CJK=/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc
for f in "$NANUM" "$NOTO/NotoSans-Bold.ttf" "$NOTO/NotoSansDevanagari-Bold.ttf" "$NOTO/NotoSansThai-Bold.ttf" "$CJK"; do
  [[ -f "$f" ]] || { echo "missing $f: install fonts-nanum fonts-noto-core fonts-noto-cjk" >&2; exit 1; }
done
"$PY" -c 'import fontTools' 2>/dev/null || { echo "install python3-fonttools" >&2; exit 1; }

TMP="$(mktemp -d)"; trap 'rm -rf "$TMP"' EXIT
mkdir -p "$OUT"
rm -f "$OUT"/*.ttf "$OUT"/*.otf "$OUT"/*.OFL.txt

# Character lists, one file of unicode ranges per CJK region.
"$PY" - "$TMP" "$@" <<'PYEOF'
import sys
tmp, extra = sys.argv[1], sys.argv[2:]

def decode_grid(codec, lead, trail):
    out = set()
    for a in lead:
        for b in trail:
            try:
                s = bytes([a, b]).decode(codec)
            except UnicodeDecodeError:
                continue
            out.update(ord(c) for c in s)
    return out

shared = set()
for lo, hi in [(0x3000, 0x303F), (0x3040, 0x309F), (0x30A0, 0x30FF), (0x31F0, 0x31FF),
               (0xFF00, 0xFFEF), (0x2000, 0x206F), (0x2190, 0x21FF), (0x2460, 0x24FF),
               (0x25A0, 0x25FF), (0x2600, 0x26FF), (0x3200, 0x32FF), (0x3300, 0x33FF),
               (0xFE30, 0xFE4F), (0x20, 0x7E), (0xA0, 0xFF)]:
    shared.update(range(lo, hi + 1))
for path in extra:
    with open(path, encoding='utf-8') as f:
        shared.update(ord(c) for c in f.read() if ord(c) >= 0x20)

# JIS X 0208 (levels 1 and 2 hold every Joyo kanji), GB2312 (both levels), Big5 level 1 (common).
jp = decode_grid('euc_jp', range(0xA1, 0xF5), range(0xA1, 0xFF))
sc = decode_grid('gb2312', range(0xA1, 0xF8), range(0xA1, 0xFF))
tc = decode_grid('big5', range(0xA1, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))
tc.update(range(0x3100, 0x3130))  # Bopomofo
jp.add(0x20B9F)                   # the one Joyo kanji outside JIS X 0208

for name, chars in [('jp', jp), ('sc', sc), ('tc', tc)]:
    with open(f'{tmp}/{name}.txt', 'w') as f:
        f.write(','.join(f'U+{c:04X}' for c in sorted(chars | shared)))
    print(f'{name}: {len(chars | shared)} code points')
PYEOF

SUBSET=("$PY" -m fontTools.subset --name-IDs='*' --name-languages='*' --notdef-outline --glyph-names=0 --drop-tables+=DSIG)

# Nanum and the non-CJK Noto faces ship unmodified (Nanum's licence reserves its name for
# unmodified copies); fonts.txt keeps Nanum's Han and kana out of use instead.
cp "$NANUM" "$NOTO/NotoSans-Bold.ttf" "$NOTO/NotoSansDevanagari-Bold.ttf" "$NOTO/NotoSansThai-Bold.ttf" "$OUT/"

idx_jp=0; idx_sc=2; idx_tc=3
for r in jp sc tc; do
  idx_var="idx_$r"
  # Horizontal text only, one region per file: vertical and regional-variant lookups would pull
  # in thousands of extra glyphs.
  "${SUBSET[@]}" "$CJK" --layout-features-='locl,vert,vrt2,vkrn,vpal,valt,vhal' --drop-tables+=vhea,vmtx,VORG --font-number="${!idx_var}" --unicodes-file="$TMP/$r.txt" --output-file="$OUT/NotoSansCJK$r-Bold.otf"
done

# Licences: the "Files: *" copyright lines plus the OFL text of each Debian copyright file.
"$PY" - "$OUT" <<'PYEOF'
import itertools, re, sys
out = sys.argv[1]

def licence(pkg):
    text = open(f'/usr/share/doc/{pkg}/copyright', encoding='utf-8').read()
    holders, body = [], None
    for p in text.split('\n\n'):
        lines = p.split('\n')
        if lines[0].strip() == 'Files: *':
            holders = [l.replace('Copyright:', '').strip() for l in
                       itertools.takewhile(lambda l: not l.startswith('License'), lines[1:])]
        for i, l in enumerate(lines):
            if re.match(r'License: (OFL-1\.1|SIL-1\.1)\s*$', l) and len(lines) - i > 3:
                rest = []
                for r in lines[i + 1:]:
                    if not r.startswith(' '):
                        break
                    rest.append('' if r.strip() == '.' else r[1:])
                body = '\n'.join(rest)
    if body is None:
        sys.exit(f'no OFL text in {pkg}')
    return ('Copyright ' + '\n'.join(h for h in holders if h) + '\n\n'
            + 'This Font Software is licensed under the SIL Open Font License, Version 1.1.\n\n'
            + body.strip() + '\n')

files = {'fonts-nanum': ['NanumBarunGothicBold'],
         'fonts-noto-core': ['NotoSans-Bold', 'NotoSansDevanagari-Bold', 'NotoSansThai-Bold'],
         'fonts-noto-cjk': ['NotoSansCJKjp-Bold', 'NotoSansCJKsc-Bold', 'NotoSansCJKtc-Bold']}
for pkg, names in files.items():
    t = licence(pkg)
    for n in names:
        open(f'{out}/{n}.OFL.txt', 'w', encoding='utf-8').write(t)
PYEOF

cat > "$OUT/fonts.txt" <<'TXT'
# Font fallback order: for each character the first font that has a glyph is used.
# The first line is the primary face (also drawn for characters no font has).
# "exclude=" lists code point ranges the font is never used for (Nanum's Cyrillic is set
# on wide CJK advances; its Han and kana would mix with the CJK faces in one line).
# "lang=" moves a font ahead of the other fonts carrying a lang= tag when the game
# runs in one of those languages (Han glyph shapes differ by region).
NanumBarunGothicBold.ttf exclude=U+0400-052F,U+3000-30FF,U+31F0-31FF,U+3400-4DBF,U+4E00-9FFF,U+F900-FAFF,U+FF00-FFEF
NotoSans-Bold.ttf
NotoSansDevanagari-Bold.ttf
NotoSansThai-Bold.ttf
NotoSansCJKjp-Bold.otf lang=ja
NotoSansCJKsc-Bold.otf lang=zh,zh-Hans,zh-CN,zh-SG
NotoSansCJKtc-Bold.otf lang=zh-Hant,zh-TW,zh-HK,zh-MO
TXT

du -ch "$OUT"/*.ttf "$OUT"/*.otf | tail -1
