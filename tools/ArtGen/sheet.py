#!/usr/bin/env python3
"""Contact sheet for looking at the art: one SVG that inlines many SVG files in a grid,
on a checker or sky backdrop. A viewing aid only; the game never loads it.

    python3 tools/ArtGen/sheet.py OUT.svg CELL COLS file1.svg file2.svg ..."""

import re
import sys


def inline(path, idx, x, y, cell):
    src = open(path).read()
    m = re.search(r'viewBox="([^"]+)"', src)
    vb = m.group(1)
    _, _, w, h = (float(v) for v in vb.split())
    s = min(cell / w, cell / h) * 0.92
    inner = src[src.index(">", src.index("<svg")) + 1: src.rindex("</svg>")]
    inner = re.sub(r'id="([^"]+)"', lambda mm: f'id="s{idx}_{mm.group(1)}"', inner)
    inner = re.sub(r'url\(#([^)]+)\)', lambda mm: f'url(#s{idx}_{mm.group(1)})', inner)
    ox, oy = x + (cell - w * s) / 2, y + (cell - h * s) / 2
    frame = (f'<rect x="{ox:.1f}" y="{oy:.1f}" width="{w * s:.1f}" height="{h * s:.1f}" fill="none" '
             f'stroke="#ff00ff" stroke-opacity="0.35" stroke-width="1"/>')
    return (frame + f'<svg x="{ox:.1f}" y="{oy:.1f}" width="{w * s:.1f}" height="{h * s:.1f}" '
            f'viewBox="{vb}" preserveAspectRatio="xMidYMid meet">{inner}</svg>')


def main():
    out, cell, cols = sys.argv[1], float(sys.argv[2]), int(sys.argv[3])
    files = sys.argv[4:]
    rows = (len(files) + cols - 1) // cols
    W, H = cols * cell, rows * cell
    parts = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{W:.0f}" height="{H:.0f}" viewBox="0 0 {W:.0f} {H:.0f}">',
             '<defs><linearGradient id="bg" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#bfe4f7"/>'
             '<stop offset="1" stop-color="#eaf6fc"/></linearGradient></defs>',
             f'<rect width="{W:.0f}" height="{H:.0f}" fill="url(#bg)"/>']
    for i, f in enumerate(files):
        x, y = (i % cols) * cell, (i // cols) * cell
        parts.append(inline(f, i, x, y, cell))
    parts.append("</svg>")
    open(out, "w").write("\n".join(parts))


main()
