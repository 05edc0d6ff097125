"""Checks that the main menu's labels are drawn as Chinese glyphs, not boxes or nothing.

In each area the ink edges met along each row are counted: a box drawn for a missing glyph gives
at most two a row, a Chinese character up to its strokes' worth. The area passes when several
rows meet more edges than boxes could give (more than two a character).
"""
import sys

import png

# (name, characters, left, top, right, bottom, ink is dark): the areas at 1280x720.
AREAS = [
    ("button 创建游戏", 4, 520, 412, 760, 454, True),
    ("button 设置", 2, 560, 511, 720, 553, True),
    ("label 教程", 2, 80, 610, 150, 648, False),
]

width, height, channels, rows = png.read(sys.argv[1])
if (width, height) != (1280, 720):
    sys.exit(f"the menu screenshot is {width}x{height}, not 1280x720")
failed = False
for name, characters, left, top, right, bottom, dark in AREAS:
    per_row = []
    for y in range(top, bottom):
        edges, was = 0, False
        for x in range(left, right):
            lum = png.luminance(rows, channels, x, y)
            on = lum < 110 if dark else lum > 190
            edges += on and not was
            was = on
        per_row.append(edges)
    busy = sum(1 for e in per_row if e > 2 * characters)
    print(f"menu text, {name}: {max(per_row)} ink edges in the busiest row, {busy} rows with more than two a character")
    if busy < 2:
        print(f"ci: the {name} shows no Chinese text", file=sys.stderr)
        failed = True
sys.exit(1 if failed else 0)
