"""Things the player stands on or grabs: stones, the starting ground, the wall, ropes and
their pivot. Flat tops sit exactly on the top edge of the viewBox."""

import os
import random

from svg import Doc, OUTLINE, LINE, el, num, group, smooth_closed, poly_d

GRASS = [(0, "#a6ec73"), (0.55, "#6fcf4f"), (1, "#4aa83f")]
GRASS_EDGE = "#3f9236"
GRASS_LIGHT = "#d2fa9e"
ROCK = [(0, "#c9ab8b"), (0.5, "#a88a6f"), (1, "#7d6552")]
ROCK_DARK = "#6e5947"
ROCK_LIGHT = "#e3d4bf"
ROPE = "#dcaa62"
ROPE_DARK = "#a9743c"
ROPE_LIGHT = "#f3cf8e"
STEEL = [(0, "#e2e6ef"), (0.5, "#a7aec0"), (1, "#6d748a")]


def grass_cap(doc, w, top, depth, rnd, x0=1.5, x1=None):
    """Grass band with a flat top at `top` and scalloped drips below."""
    x1 = w - 1.5 if x1 is None else x1
    g = doc.linear("grass", GRASS, x1=0, y1=0, x2=0, y2=1)
    r = 5.0
    d = [f"M{num(x0 + r)} {num(top)} L{num(x1 - r)} {num(top)} Q{num(x1)} {num(top)} {num(x1)} {num(top + r)} "
         f"L{num(x1)} {num(top + depth * 0.6)}"]
    # scallops from right to left
    x = x1
    while x > x0 + 6:
        step = rnd.uniform(10, 18)
        nx = max(x0, x - step)
        drop = depth * rnd.uniform(0.75, 1.25)
        d.append(f"Q{num((x + nx) / 2)} {num(top + drop + 6)} {num(nx)} {num(top + depth * 0.6)}")
        x = nx
    d.append(f"L{num(x0)} {num(top + r)} Q{num(x0)} {num(top)} {num(x0 + r)} {num(top)}Z")
    shape = "".join(d)
    out = [el("path", d=shape, fill=g, stroke=OUTLINE, stroke_width=LINE, stroke_linejoin="round")]
    # a sunlit rim along the top, and a few blades drawn inside the band
    out.append(el("path", d=f"M{num(x0 + 7)} {num(top + 3.5)} L{num(x1 - 7)} {num(top + 3.5)}",
                  stroke=GRASS_LIGHT, stroke_width=2.2, stroke_linecap="round", opacity=0.9))
    bx = x0 + 12
    while bx < x1 - 10:
        h = rnd.uniform(4, 7)
        out.append(el("path", d=f"M{num(bx)} {num(top + depth * 0.55 + 2)} l{num(-1.5)} {num(-h)}",
                      stroke=GRASS_EDGE, stroke_width=1.6, stroke_linecap="round", opacity=0.55))
        bx += rnd.uniform(14, 26)
    return out


def rock_body(doc, w, h, top, rnd, rx=14, pebbles=True):
    g = doc.linear("rock", ROCK, x1=0, y1=0, x2=0.25, y2=1)
    x0, x1, y1 = 1.5, w - 1.5, h - 1.5
    d = (f"M{num(x0)} {num(top)} L{num(x1)} {num(top)} L{num(x1)} {num(y1 - rx)} "
         f"Q{num(x1)} {num(y1)} {num(x1 - rx)} {num(y1)} L{num(x0 + rx)} {num(y1)} "
         f"Q{num(x0)} {num(y1)} {num(x0)} {num(y1 - rx)}Z")
    out = [el("path", d=d, fill=g)]
    # shadowed lower lip and lit left face: light comes from the top left
    out.append(el("path", d=f"M{num(x0 + 3)} {num(y1 - rx * 0.55)} Q{num(x0 + 6)} {num(y1 - 3)} "
                              f"{num(x0 + rx + 4)} {num(y1 - 3)} L{num(x1 - rx - 2)} {num(y1 - 3)} "
                              f"Q{num(x1 - 4)} {num(y1 - 3)} {num(x1 - 3)} {num(y1 - rx * 0.6)}",
                  fill="none", stroke=ROCK_DARK, stroke_width=4, stroke_linecap="round", opacity=0.55))
    if pebbles:
        n = max(1, int(w / 45))
        for i in range(n):
            px = x0 + 12 + (x1 - x0 - 24) * (i + rnd.uniform(0.2, 0.8)) / n
            py = rnd.uniform(top + (h - top) * 0.35, y1 - 9)
            rw, rh = rnd.uniform(4, 8), rnd.uniform(2.5, 4)
            out.append(el("ellipse", cx=px, cy=py, rx=rw, ry=rh, fill=ROCK_DARK, opacity=0.5))
            out.append(el("ellipse", cx=px - rw * 0.25, cy=py - rh * 0.45, rx=rw * 0.6, ry=rh * 0.45,
                          fill=ROCK_LIGHT, opacity=0.55))
        # one crack
        cx = rnd.uniform(x0 + 20, x1 - 20)
        out.append(el("path", d=f"M{num(cx)} {num(y1 - 2)} l{num(-3)} {num(-7)} l{num(4)} {num(-5)}",
                      fill="none", stroke=ROCK_DARK, stroke_width=1.8, stroke_linecap="round",
                      stroke_linejoin="round", opacity=0.7))
    out.append(el("path", d=d, fill="none", stroke=OUTLINE, stroke_width=LINE, stroke_linejoin="round"))
    return out


def stone(w, h, seed):
    rnd = random.Random(seed)
    doc = Doc(w, h)
    doc.add(rock_body(doc, w, h, 10, rnd))
    doc.add(grass_cap(doc, w, 1.5, 12, rnd))
    return doc


def ground(closed_sides=True):
    """The starting ground. Without closed sides it tiles: pieces laid edge to edge show no seam."""
    w, h = 800, 150
    rnd = random.Random(7)
    doc = Doc(w, h)
    g = doc.linear("soil", [(0, "#c79b6d"), (0.45, "#a97b52"), (1, "#7e573a")], x1=0, y1=0, x2=0, y2=1)
    body = f"M1.5 12 L{num(w - 1.5)} 12 L{num(w - 1.5)} {num(h)} L1.5 {num(h)}Z"
    doc.add(el("path", d=body, fill=g))
    # strata lines and buried stones
    for y in (62, 104):
        pts = []
        x = 1.5
        while x < w:
            pts.append((x, y + rnd.uniform(-4, 4)))
            x += 40
        pts.append((w - 1.5, y))
        d = "M" + " L".join(f"{num(a)} {num(b)}" for a, b in pts)
        doc.add(el("path", d=d, fill="none", stroke="#6f4c33", stroke_width=2.5, opacity=0.35,
                   stroke_linejoin="round", stroke_linecap="round"))
    for i in range(11):
        px = 30 + i * 72 + rnd.uniform(-12, 12)
        py = rnd.uniform(40, 128)
        rw, rh = rnd.uniform(9, 16), rnd.uniform(6, 9)
        doc.add(el("ellipse", cx=px, cy=py, rx=rw, ry=rh, fill="#b8a48d", stroke=OUTLINE, stroke_width=2,
                   transform=f"rotate({num(rnd.uniform(-15, 15))} {num(px)} {num(py)})"))
        doc.add(el("ellipse", cx=px - rw * 0.3, cy=py - rh * 0.35, rx=rw * 0.45, ry=rh * 0.3,
                   fill=ROCK_LIGHT, opacity=0.8))
    for i in range(16):
        px, py = rnd.uniform(10, w - 10), rnd.uniform(30, 140)
        doc.add(el("circle", cx=px, cy=py, r=rnd.uniform(1.5, 3), fill="#6f4c33", opacity=0.4))
    if closed_sides:
        doc.add(el("path", d=f"M1.5 {num(h)} L1.5 12 M{num(w - 1.5)} 12 L{num(w - 1.5)} {num(h)}",
                   fill="none", stroke=OUTLINE, stroke_width=LINE))
    doc.add(grass_cap(doc, w, 1.5, 16, rnd))
    return doc


def wall():
    w, h = 50, 250
    rnd = random.Random(3)
    doc = Doc(w, h)
    g = doc.linear("rock", ROCK, x1=0, y1=0, x2=1, y2=0.2)
    doc.add(el("rect", x=1.5, y=8, width=w - 3, height=h - 9.5, rx=6, fill=g))
    # staggered blocks
    y = 14
    row = 0
    while y < h - 6:
        bh = rnd.uniform(28, 36)
        y2 = min(h - 1.5, y + bh)
        if y2 < h - 4:
            doc.add(el("path", d=f"M4 {num(y2)} L{num(w - 4)} {num(y2)}", stroke=ROCK_DARK, stroke_width=2.2,
                       stroke_linecap="round", opacity=0.8))
        sx = w * (0.35 if row % 2 else 0.62)
        doc.add(el("path", d=f"M{num(sx)} {num(y + 2)} L{num(sx)} {num(y2 - 2)}", stroke=ROCK_DARK,
                   stroke_width=2.2, stroke_linecap="round", opacity=0.8))
        doc.add(el("path", d=f"M6 {num(y + 4)} L{num(sx - 4)} {num(y + 4)}", stroke=ROCK_LIGHT,
                   stroke_width=2, stroke_linecap="round", opacity=0.7))
        y = y2
        row += 1
    doc.add(el("rect", x=1.5, y=8, width=w - 3, height=h - 9.5, rx=6, fill="none", stroke=OUTLINE,
               stroke_width=LINE))
    doc.add(grass_cap(doc, w, 1.5, 11, rnd))
    return doc


def rope(h):
    w = 12
    doc = Doc(w, h)
    knot_top = h - 30
    g = doc.linear("rope", [(0, ROPE_LIGHT), (0.45, ROPE), (1, ROPE_DARK)], x1=0, y1=0, x2=1, y2=0)
    # strand
    doc.add(el("rect", x=3, y=1.5, width=6, height=knot_top, fill=g, stroke=OUTLINE, stroke_width=LINE))
    y = 4
    while y < knot_top:
        doc.add(el("path", d=f"M3.6 {num(y + 3.5)} L8.4 {num(y)}", stroke=ROPE_DARK, stroke_width=1.6,
                   stroke_linecap="round"))
        y += 6
    # the grip: a fat knot and a frayed end
    doc.add(el("path", d=f"M3.5 {num(knot_top + 12)} L2.8 {num(h - 5.5)} M6 {num(knot_top + 12)} L6 {num(h - 3.5)} "
                         f"M8.5 {num(knot_top + 12)} L9.2 {num(h - 5.5)}",
               stroke=OUTLINE, stroke_width=4.2, stroke_linecap="round"))
    doc.add(el("path", d=f"M3.5 {num(knot_top + 12)} L2.8 {num(h - 5.5)} M6 {num(knot_top + 12)} L6 {num(h - 3.5)} "
                         f"M8.5 {num(knot_top + 12)} L9.2 {num(h - 5.5)}",
               stroke=ROPE, stroke_width=1.6, stroke_linecap="round"))
    kg = doc.radial("knot", [(0, ROPE_LIGHT), (0.6, ROPE), (1, ROPE_DARK)], cx=0.35, cy=0.3, r=0.8)
    doc.add(el("ellipse", cx=6, cy=knot_top + 6, rx=4.5, ry=7.5, fill=kg, stroke=OUTLINE, stroke_width=LINE))
    doc.add(el("path", d=f"M2.8 {num(knot_top + 4)} Q6 {num(knot_top + 7.5)} 9.2 {num(knot_top + 4)}",
               fill="none", stroke=ROPE_DARK, stroke_width=1.4, stroke_linecap="round"))
    doc.add(el("path", d=f"M2.8 {num(knot_top + 8.5)} Q6 {num(knot_top + 12)} 9.2 {num(knot_top + 8.5)}",
               fill="none", stroke=ROPE_DARK, stroke_width=1.4, stroke_linecap="round"))
    return doc


def pivot():
    doc = Doc(40, 40)
    g = doc.radial("steel", STEEL, cx=0.35, cy=0.3, r=0.8)
    doc.add(el("circle", cx=20, cy=20, r=16.5, fill=g, stroke=OUTLINE, stroke_width=LINE))
    doc.add(el("circle", cx=20, cy=20, r=11, fill="none", stroke="#5d6479", stroke_width=2, opacity=0.6))
    for a in (45, 135, 225, 315):
        import math
        x, y = 20 + 11 * math.cos(math.radians(a)), 20 + 11 * math.sin(math.radians(a))
        doc.add(el("circle", cx=x, cy=y, r=1.8, fill="#4b5165"))
    bg = doc.radial("bolt", [(0, "#ffe08a"), (0.6, "#e0a93a"), (1, "#9c6a1e")], cx=0.35, cy=0.3, r=0.8)
    doc.add(el("circle", cx=20, cy=20, r=6.5, fill=bg, stroke=OUTLINE, stroke_width=2.5))
    doc.add(el("circle", cx=18, cy=18, r=2, fill="#fff6cf", opacity=0.9))
    doc.add(el("path", d="M9 13 Q12 7.5 18 6.5", fill="none", stroke="#ffffff", stroke_width=2.2,
               stroke_linecap="round", opacity=0.7))
    return doc


def write_all(art):
    d = os.path.join(art, "Course")
    os.makedirs(d, exist_ok=True)
    docs = {"stone1": stone(120, 50, 1), "stone2": stone(240, 50, 2), "stone3": stone(400, 50, 3),
            "ground": ground(), "ground_tile": ground(closed_sides=False), "wall": wall(), "rope_big": rope(240), "rope_small": rope(120),
            "pivot": pivot()}
    files = []
    for name, doc in docs.items():
        p = os.path.join(d, name + ".svg")
        with open(p, "w") as fh:
            fh.write(doc.text())
        files.append(p)
    return files
