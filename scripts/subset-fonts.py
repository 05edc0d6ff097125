#!/usr/bin/python3
"""Regenerates the fonts in content/fonts from the system's copies, keeping only the characters
the game can show: every non-ASCII character in the content files and the C# sources, plus
printable ASCII and Latin-1 (numbers, names, typed text).

Needs fontTools (Debian: python3-fonttools) and the source fonts (fonts-droid-fallback,
fonts-dejavu-core). Run it after adding text to the game; a test fails when a shown character
is missing from the shipped fonts.
"""
import pathlib
import sys

from fontTools import subset

ROOT = pathlib.Path(__file__).resolve().parent.parent
OUT = ROOT / "content" / "fonts"
# Glyph-by-glyph fallback order: the CJK face first, the Latin face for what it lacks.
FACES = [
    ("DroidSansFallback.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"),
    ("DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
]
TEXT_SUFFIXES = {".cs", ".vellum", ".vss", ".json", ".txt", ".tsv"}
# Tables of characters, not texts the game shows.
NOT_SHOWN = {"src/Fusewick.Engine/UI/Text/LineBreaking.cs"}


def shown_characters():
    chars = {chr(c) for c in range(0x20, 0x7F)} | {chr(c) for c in range(0xA0, 0x100)}
    # Replacement marks and the ideographic space.
    chars |= {"\u3000", "\u2026", "\ufffd"}
    for folder in (ROOT / "content", ROOT / "src"):
        for path in sorted(folder.rglob("*")):
            if path.suffix not in TEXT_SUFFIXES or not path.is_file() or "fonts" in path.parts:
                continue
            if "bin" in path.parts or "obj" in path.parts or path.relative_to(ROOT).as_posix() in NOT_SHOWN:
                continue
            text = path.read_text("utf-8", errors="ignore")
            chars.update(c for c in text if ord(c) > 0x7E and c.isprintable())
    return chars


def main():
    chars = shown_characters()
    unicodes = sorted(ord(c) for c in chars)
    for name, source in FACES:
        if not pathlib.Path(source).is_file():
            sys.exit(f"subset-fonts: {source} is missing (install the font's package)")
        options = subset.Options()
        options.layout_features = []
        options.hinting = False
        options.notdef_outline = True
        options.name_IDs = ["*"]
        options.name_languages = ["*"]
        font = subset.load_font(source, options)
        subsetter = subset.Subsetter(options)
        subsetter.populate(unicodes=unicodes)
        subsetter.subset(font)
        target = OUT / name
        subset.save_font(font, str(target), options)
        kept = len(font.getBestCmap())
        print(f"{target.relative_to(ROOT)}: {kept} characters, {target.stat().st_size} bytes")


if __name__ == "__main__":
    main()
