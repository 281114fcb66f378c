#!/usr/bin/env bash
# Builds the game's shipped font, "Peregon Sans", as a subset of Noto Sans CJK SC.
#
#   Regenerate:  bash tools/make-font.sh        (from anywhere; paths are relative to the repo)
#   Needs (Debian packages):  fonts-noto-cjk  python3-fonttools
#       apt-get install -y fonts-noto-cjk python3-fonttools
#
# Output (committed, so the build itself never needs these packages):
#   assets/fonts/PeregonSans-Regular.otf
#   assets/fonts/PeregonSans-Bold.otf
#
# Source: the "Noto Sans CJK SC" face of /usr/share/fonts/opentype/noto/NotoSansCJK-{Regular,Bold}.ttc
# (SIL Open Font License 1.1, see assets/fonts/LICENSE-OFL.txt). It has Latin, Cyrillic and Greek
# next to the hanzi, in one consistent design.
#
# Format: the output keeps the source's CFF (PostScript) outlines, i.e. plain .otf. The renderer
# (FontStashSharp on StbTrueTypeSharp) rasterises CFF outlines correctly, and the CFF subset is
# about a quarter smaller than the same glyphs converted to TrueType quadratics.
#
# What goes in:
#   - fixed Unicode ranges: Basic Latin, Latin-1, Latin Extended-A, Greek, Cyrillic, General
#     Punctuation, super/subscripts, letterlike symbols (No. sign), arrows, a few math operators,
#     geometric shapes, check marks, CJK symbols and punctuation, fullwidth forms;
#   - every character in assets/fonts/charset.txt (the hanzi the game's texts use);
#   - every non-ASCII character (and \u/\U/\x escape) found in any *.cs file under src/, so a new
#     text in the code is picked up by just rerunning this script.
# The family name in the name table is set to "Peregon Sans" (a modified font keeps the OFL but
# goes by its own name).
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
src_dir="${NOTO_CJK_DIR:-/usr/share/fonts/opentype/noto}"

# fontTools comes from Debian's python3-fonttools, which lives in the system interpreter; a
# python3 first on PATH (pyenv, venv) may not see it.
py=""
for cand in ${PYTHON:-} /usr/bin/python3 python3; do
    if command -v "$cand" >/dev/null 2>&1 && "$cand" -c 'import fontTools.subset' 2>/dev/null; then
        py="$cand"
        break
    fi
done
if [[ -z "$py" ]]; then
    echo "make-font: no python3 with fontTools found; apt-get install -y python3-fonttools" >&2
    exit 1
fi
for weight in Regular Bold; do
    if [[ ! -f "$src_dir/NotoSansCJK-$weight.ttc" ]]; then
        echo "make-font: $src_dir/NotoSansCJK-$weight.ttc missing; apt-get install -y fonts-noto-cjk" >&2
        exit 1
    fi
done

cd "$repo_root"
"$py" - "$src_dir" <<'PY'
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

src_dir = sys.argv[1]
out_dir = os.path.join("assets", "fonts")
face_name = "Noto Sans CJK SC"
family = "Peregon Sans"

RANGES = [
    (0x0020, 0x007E),  # Basic Latin
    (0x00A0, 0x00FF),  # Latin-1 Supplement
    (0x0100, 0x017F),  # Latin Extended-A
    (0x0370, 0x03FF),  # Greek
    (0x0400, 0x04FF),  # Cyrillic
    (0x2000, 0x206F),  # General Punctuation
    (0x2070, 0x209F),  # superscripts and subscripts
    (0x20AC, 0x20BD),  # euro ... ruble signs
    (0x2100, 0x214F),  # letterlike symbols (No. sign, degree Celsius)
    (0x2190, 0x21FF),  # arrows
    (0x2212, 0x2212), (0x2215, 0x2215), (0x221E, 0x221E),
    (0x2248, 0x2248), (0x2260, 0x2265),  # minus, slash, infinity, approx, not-equal, <= >=
    (0x25A0, 0x25FF),  # geometric shapes (HUD markers)
    (0x2713, 0x2718),  # check and cross marks
    (0x3000, 0x303F),  # CJK symbols and punctuation
    (0xFF00, 0xFFEF),  # halfwidth and fullwidth forms
]

wanted = set()
for lo, hi in RANGES:
    wanted.update(range(lo, hi + 1))

from_charset = set()
with open(os.path.join(out_dir, "charset.txt"), encoding="utf-8") as f:
    for line in f:
        if line.startswith("#"):
            continue
        from_charset.update(ord(c) for c in line if not c.isspace())
wanted |= from_charset

escape = re.compile(r"\\(?:u([0-9A-Fa-f]{4})|U([0-9A-Fa-f]{8})|x([0-9A-Fa-f]{1,4}))")
from_source = set()
for root, dirs, files in os.walk("src"):
    dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
    for name in files:
        if not name.endswith(".cs"):
            continue
        with open(os.path.join(root, name), encoding="utf-8-sig") as f:
            text = f.read()
        from_source.update(ord(c) for c in text if ord(c) > 0x7F)
        for m in escape.finditer(text):
            cp = int(next(g for g in m.groups() if g), 16)
            if cp > 0x7F:
                from_source.add(cp)
wanted |= from_source


def pick_face(path):
    for font in TTCollection(path).fonts:
        if font["name"].getDebugName(1) == face_name:
            return font
    sys.exit(f"make-font: no '{face_name}' face in {path}")


def rename(font, style):
    ps_name = f"PeregonSans-{style}"
    full = f"{family} {style}"
    name = font["name"]
    version = name.getDebugName(5) or "Version 1.0"
    keep = {0, 5, 7, 8, 9, 11, 12, 13, 14}
    name.names = [r for r in name.names if r.nameID in keep and r.platformID == 3]
    for name_id, value in [
        (1, family),
        (2, style),
        (3, f"{ps_name};{version}"),
        (4, full),
        (6, ps_name),
        (10, f"Subset of {face_name} {style} made for the game Peregon by tools/make-font.sh."),
    ]:
        name.setName(value, name_id, 3, 1, 0x409)
    cff = font["CFF "].cff
    cff.fontNames = [ps_name]
    top = cff.topDictIndex[0]
    top.FullName = full
    top.FamilyName = family
    if hasattr(top, "Weight"):
        top.Weight = style


def build(style):
    font = pick_face(os.path.join(src_dir, f"NotoSansCJK-{style}.ttc"))
    cmap = font.getBestCmap()
    present = sorted(cp for cp in wanted if cp in cmap)
    # The fixed ranges hold unassigned code points, so only listed characters count as missing.
    absent = sorted(cp for cp in from_charset | from_source if cp not in cmap)
    if absent:
        print(f"make-font: {style}: not in the source font: "
              + " ".join(f"U+{cp:04X}" for cp in absent), file=sys.stderr)

    options = subset.Options()
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.glyph_names = False
    options.hinting = False  # rasterised by stb, which ignores hints
    # stb does no shaping, so substitution features would only add unreachable glyphs;
    # pair kerning (GPOS) is the one layout feature it reads.
    options.layout_features = ["kern"]
    sub = subset.Subsetter(options)
    sub.populate(unicodes=present)
    sub.subset(font)
    rename(font, style)

    out = os.path.join(out_dir, f"PeregonSans-{style}.otf")
    font.recalcTimestamp = False  # keep the source date so reruns give identical files
    font.save(out)
    print(f"make-font: {out}: {len(present)} characters, {len(font.getGlyphOrder())} glyphs, "
          f"{os.path.getsize(out)} bytes")


for style in ("Regular", "Bold"):
    build(style)
PY
