#!/usr/bin/env python3
"""Makes the game's font: a subset of WenQuanYi Micro Hei (Apache-2.0) that holds Latin, the common Chinese
characters (GB 2312), Japanese kana and kanji (JIS X 0208), the common Hangul syllables (KS X 1001) and every
character the game's sources and resources use.

    apt-get install fonts-wqy-microhei python3-fonttools
    /usr/bin/python3 tools/fonts/subset_font.py

Run it again after adding texts in a script the subset does not hold yet.
"""
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = pathlib.Path(__file__).resolve().parents[2]
SOURCE = pathlib.Path("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")
TARGET = ROOT / "src/Inkbrawl.Desktop/Fonts/WenQuanYiMicroHei-Subset.ttf"

RANGES = [
    (0x0020, 0x007E), (0x00A0, 0x017F), (0x2000, 0x206F), (0x20A0, 0x20CF), (0x2100, 0x218F),
    (0x2190, 0x21FF), (0x2460, 0x24FF), (0x25A0, 0x25FF), (0x2600, 0x26FF), (0x3000, 0x303F),
    (0x3040, 0x30FF), (0x3130, 0x318F), (0xFF00, 0xFFEF),
]


def double_byte_charset(codec, rows, cols=range(0xA1, 0xFF)):
    chars = set()
    for hi in rows:
        for lo in cols:
            try:
                chars.add(bytes([hi, lo]).decode(codec))
            except UnicodeDecodeError:
                pass
    return chars


def used_in_repo():
    chars = set()
    for pattern in ("src/**/*.cs", "src/**/Resources/**/*"):
        for path in ROOT.glob(pattern):
            if path.is_file() and path.stat().st_size < 4_000_000:
                try:
                    chars.update(path.read_text(encoding="utf-8"))
                except UnicodeDecodeError:
                    pass
    return chars


def main():
    wanted = set()
    for lo, hi in RANGES:
        wanted.update(chr(c) for c in range(lo, hi + 1))
    wanted |= double_byte_charset("gb2312", range(0xA1, 0xF8))
    wanted |= double_byte_charset("euc_jp", range(0xA1, 0xF5))
    korean = double_byte_charset("euc_kr", range(0xB0, 0xC9))
    wanted |= {c for c in korean if "\uAC00" <= c <= "\uD7A3"}
    wanted |= {c for c in used_in_repo() if ord(c) >= 0x20}

    font = TTCollection(str(SOURCE)).fonts[0]
    cmap = font.getBestCmap()
    unicodes = sorted(ord(c) for c in wanted if ord(c) in cmap)
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    sub = subset.Subsetter(options)
    sub.populate(unicodes=unicodes)
    sub.subset(font)
    TARGET.parent.mkdir(parents=True, exist_ok=True)
    font.save(str(TARGET))
    print(f"{TARGET.relative_to(ROOT)}: {len(unicodes)} characters, {TARGET.stat().st_size // 1024} KiB")


if __name__ == "__main__":
    sys.exit(main())
