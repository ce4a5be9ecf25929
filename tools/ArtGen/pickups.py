"""Coins (six spin frames) and the sparkle of their burst."""

import math
import os

from svg import Doc, OUTLINE, el, num, poly_d, star_points

GOLD = [(0, "#fff3b0"), (0.45, "#ffc93c"), (1, "#e0961e")]
RIM = "#c77a12"
EDGE = [(0, "#f0a52a"), (1, "#b96a0c")]


def coin_face(doc, cx, cy, r, sx, back=False):
    """Gold face squeezed horizontally by sx (0..1), with a raised star."""
    g = doc.radial("gold", GOLD, cx=0.35, cy=0.3, r=0.8)
    out = [el("ellipse", cx=cx, cy=cy, rx=r * sx, ry=r, fill=g, stroke=OUTLINE, stroke_width=2.6)]
    out.append(el("ellipse", cx=cx, cy=cy, rx=r * 0.74 * sx, ry=r * 0.74, fill="none", stroke=RIM,
                  stroke_width=1.8, opacity=0.8))
    star = star_points(0, 0, r * 0.5, r * 0.22, 5)
    t = f"translate({num(cx)} {num(cy)}) scale({num(-sx if back else sx)} 1)"
    out.append(el("path", d=poly_d(star), fill="#ffe57a", stroke=RIM, stroke_width=1.5, stroke_linejoin="round",
                  transform=t))
    if sx > 0.4:
        out.append(el("path", d=f"M{num(cx - r * 0.62 * sx)} {num(cy - r * 0.3)} "
                                f"A{num(r * 0.7 * sx)} {num(r * 0.7)} 0 0 1 {num(cx - r * 0.2 * sx)} {num(cy - r * 0.66)}",
                      fill="none", stroke="#ffffff", stroke_width=1.8, stroke_linecap="round", opacity=0.85))
    return out


def coin(frame):
    doc = Doc(40, 40)
    r = 17.5
    a = math.radians(frame * 30)
    sx = abs(math.cos(a))
    # the rim shows on the side turning away: left while the front turns, right for the back
    thick = 3.2 * math.sin(a) * (-1 if frame < 3 else 1)
    eg = doc.linear("edge", EDGE, x1=0, y1=0, x2=1, y2=0)
    if sx < 0.05:
        doc.add(el("rect", x=20 - 3.2, y=20 - r, width=6.4, height=2 * r, rx=3.2, fill=eg, stroke=OUTLINE,
                   stroke_width=2.6))
        doc.add(el("path", d=f"M18.6 {num(20 - r + 5)} L18.6 {num(20 + r - 5)}", stroke="#ffe57a",
                   stroke_width=1.4, stroke_linecap="round"))
        return doc
    cx = 20 - thick / 2
    # the coin's edge: a band between the face and a copy shifted by its thickness
    if abs(thick) > 0.3:
        doc.add(el("ellipse", cx=cx + thick, cy=20, rx=r * sx, ry=r, fill=eg, stroke=OUTLINE, stroke_width=2.6))
        doc.add(el("rect", x=min(cx, cx + thick), y=20 - r, width=abs(thick), height=2 * r, fill=eg))
    doc.add(coin_face(doc, cx, 20, r, sx, back=frame > 3))
    return doc


def sparkle():
    doc = Doc(15, 15)
    g = doc.radial("spark", [(0, "#ffffff"), (0.5, "#fff6b8"), (1, "#ffc93c")], cx=0.5, cy=0.5, r=0.5)
    pts = star_points(7.5, 7.5, 7, 1.8, 4, start=-90)
    doc.add(el("path", d=poly_d(pts), fill=g, stroke="#e0961e", stroke_width=0.8, stroke_linejoin="round"))
    doc.add(el("circle", cx=7.5, cy=7.5, r=1.6, fill="#ffffff"))
    return doc


def write_all(art):
    d = os.path.join(art, "Coin")
    os.makedirs(d, exist_ok=True)
    docs = {f"coin_{i}": coin(i) for i in range(6)}
    docs["sparkle"] = sparkle()
    files = []
    for name, doc in docs.items():
        p = os.path.join(d, name + ".svg")
        with open(p, "w") as fh:
            fh.write(doc.text())
        files.append(p)
    return files
