#!/usr/bin/env python3
"""Checks the written art: every SVG parses, uses only the allowed elements, carries no
text, and draws nothing outside its viewBox (rendered with rsvg-convert on a widened
viewBox; needs the librsvg2-bin package).

    python3 tools/ArtGen/check.py [files...]     # default: every SVG under src/Game/Assets"""

import os
import re
import struct
import subprocess
import sys
import tempfile
import xml.etree.ElementTree as ET
import zlib

ALLOWED = {"svg", "defs", "g", "path", "circle", "ellipse", "rect", "line", "polyline", "polygon",
           "linearGradient", "radialGradient", "stop"}
HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))


def read_png(data):
    assert data[:8] == b"\x89PNG\r\n\x1a\n"
    pos, idat, w = 8, b"", 0
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        chunk = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR":
            w, h, depth, ctype = struct.unpack(">IIBB", chunk[:10])
            assert depth == 8 and ctype == 6, "expect RGBA8"
        elif kind == b"IDAT":
            idat += chunk
        pos += 12 + n
    raw = zlib.decompress(idat)
    stride, rows, prev, i = w * 4, [], bytearray(w * 4), 0
    while i < len(raw):
        f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - 4] if x >= 4 else 0
            b = prev[x]
            c = prev[x - 4] if x >= 4 else 0
            if f == 1:
                line[x] = (line[x] + a) & 255
            elif f == 2:
                line[x] = (line[x] + b) & 255
            elif f == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return w, rows


def outside_pixels(path, margin=0.25, px=160):
    src = open(path).read()
    vb = [float(v) for v in re.search(r'viewBox="([^"]+)"', src).group(1).split()]
    x, y, w, h = vb
    mx, my = w * margin, h * margin
    big = (x - mx, y - my, w + 2 * mx, h + 2 * my)
    scale = px / max(w, h)
    W, H = round(big[2] * scale), round(big[3] * scale)
    src2 = re.sub(r'viewBox="[^"]+"', 'viewBox="%g %g %g %g"' % big, src, count=1)
    src2 = re.sub(r'(<svg[^>]*?)width="[^"]+"', r'\1width="%d"' % W, src2, count=1)
    src2 = re.sub(r'(<svg[^>]*?)height="[^"]+"', r'\1height="%d"' % H, src2, count=1)
    with tempfile.NamedTemporaryFile("w", suffix=".svg", delete=False) as t:
        t.write(src2)
    png = subprocess.run(["rsvg-convert", t.name], capture_output=True, check=True).stdout
    os.unlink(t.name)
    pw, rows = read_png(png)
    ix0, iy0 = round(mx * scale) - 1, round(my * scale) - 1
    ix1, iy1 = round((mx + w) * scale) + 1, round((my + h) * scale) + 1
    bad = 0
    for j, row in enumerate(rows):
        for i in range(pw):
            if row[i * 4 + 3] > 40 and not (ix0 <= i < ix1 and iy0 <= j < iy1):
                bad += 1
    return bad


def main():
    files = sys.argv[1:]
    if not files:
        for d, _, names in os.walk(os.path.join(ROOT, "src", "Game", "Assets")):
            files += [os.path.join(d, n) for n in sorted(names) if n.endswith(".svg")]
    problems = 0
    for f in sorted(files):
        tree = ET.parse(f)
        tags = {e.tag.split("}")[-1] for e in tree.iter()}
        extra = tags - ALLOWED
        size = os.path.getsize(f)
        bad = outside_pixels(f)
        if extra or bad or size > 40000:
            problems += 1
            print(f"{os.path.relpath(f, ROOT)}: outside={bad} size={size} extra={sorted(extra)}")
    print(f"{len(files)} files checked, {problems} with problems")
    return 1 if problems else 0


sys.exit(main())
