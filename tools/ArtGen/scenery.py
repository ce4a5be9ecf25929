"""Sky, far hills and clouds: soft, outline-free and paler than the course, so the
course always reads in front."""

import math
import os
import random

from svg import Doc, el, num, smooth_closed

SKY = [(0, "#4fa9e6"), (0.45, "#8fd0f4"), (0.78, "#d3eefb"), (1, "#fff1d6")]
FAR = "#bcd3f0"       # mountains in the haze
FAR_SNOW = "#e4eefa"
MID = "#a8d6d6"
MID_TREE = "#97cbc9"
NEAR = "#8ccab4"
NEAR2 = "#79bda6"
NEAR_TREE = "#77bba2"


def ridge(w, base, amps, seed, step=24):
    """Closed path of a hill line across width w: sum of sines with whole periods, so
    the left and right ends meet at the same height and slope (tileable)."""
    rnd = random.Random(seed)
    waves = [(a, k, rnd.uniform(0, 2 * math.pi)) for a, k in amps]
    pts = []
    x = 0.0
    while x <= w + 0.01:
        y = base + sum(a * math.sin(2 * math.pi * k * x / w + ph) for a, k, ph in waves)
        pts.append((x, y))
        x += step
    return pts


def ridge_path(pts, bottom):
    d = [f"M{num(pts[0][0])} {num(bottom)} L{num(pts[0][0])} {num(pts[0][1])}"]
    for i in range(1, len(pts)):
        p0 = pts[i - 2] if i >= 2 else pts[i - 1]
        p1, p2 = pts[i - 1], pts[i]
        p3 = pts[i + 1] if i + 1 < len(pts) else pts[i]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6, p1[1] + (p2[1] - p0[1]) / 6)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6, p2[1] - (p3[1] - p1[1]) / 6)
        d.append(f"C{num(c1[0])} {num(c1[1])} {num(c2[0])} {num(c2[1])} {num(p2[0])} {num(p2[1])}")
    d.append(f"L{num(pts[-1][0])} {num(bottom)}Z")
    return "".join(d)


def trees(doc, pts, color, seed, every=(60, 140), size=(14, 26), dark=None):
    """Round bushy tree tops standing on the ridge line."""
    rnd = random.Random(seed)
    out = []
    x = rnd.uniform(*every)
    w = pts[-1][0]
    while x < w - 10:
        # height of the ridge at x
        i = min(len(pts) - 2, int(x / (pts[1][0] - pts[0][0])))
        t = (x - pts[i][0]) / (pts[i + 1][0] - pts[i][0])
        y = pts[i][1] * (1 - t) + pts[i + 1][1] * t
        r = rnd.uniform(*size)
        out.append(el("circle", cx=x, cy=y - r * 0.55, r=r, fill=color))
        out.append(el("circle", cx=x + r * 0.7, cy=y - r * 0.2, r=r * 0.75, fill=color))
        if dark:
            out.append(el("circle", cx=x - r * 0.25, cy=y - r * 0.85, r=r * 0.35, fill=dark, opacity=0.35))
        x += rnd.uniform(*every)
    return out


def pines(pts, color, seed, every=(40, 90)):
    """Small rounded pine silhouettes along a ridge."""
    rnd = random.Random(seed)
    out = []
    x = rnd.uniform(*every)
    while x < pts[-1][0] - 10:
        i = min(len(pts) - 2, int(x / (pts[1][0] - pts[0][0])))
        t = (x - pts[i][0]) / (pts[i + 1][0] - pts[i][0])
        y = pts[i][1] * (1 - t) + pts[i + 1][1] * t + 6
        hgt, wd = rnd.uniform(34, 58), rnd.uniform(11, 16)
        out.append(el("path", d=f"M{num(x - wd)} {num(y)} Q{num(x - wd * 0.4)} {num(y - hgt * 0.6)} {num(x)} {num(y - hgt)} "
                                f"Q{num(x + wd * 0.4)} {num(y - hgt * 0.6)} {num(x + wd)} {num(y)}Z", fill=color))
        x += rnd.uniform(*every)
    return out


def background():
    w, h = 1920, 1080
    doc = Doc(w, h)
    sky = doc.linear("sky", SKY, x1=0, y1=0, x2=0, y2=1)
    doc.add(el("rect", x=0, y=0, width=w, height=h, fill=sky))
    # sun glow right of centre, kept away from the edges so 4:3 crops keep it
    glow = doc.radial("glow", [(0, "#fff8e1", 0.95), (0.35, "#fff1c4", 0.5), (1, "#fff1c4", 0)],
                      cx=1260, cy=300, r=290, user=True)
    doc.add(el("circle", cx=1260, cy=300, r=290, fill=glow))
    doc.add(el("circle", cx=1260, cy=300, r=70, fill="#fff6d8", opacity=0.9))
    doc.add(el("circle", cx=1260, cy=300, r=56, fill="#fffbea"))
    # long thin haze streaks give the sky depth without competing with the clouds
    for x, y, rx, op in ((420, 230, 260, 0.35), (760, 150, 180, 0.25), (1640, 440, 220, 0.3),
                         (260, 470, 180, 0.25)):
        doc.add(el("ellipse", cx=x, cy=y, rx=rx, ry=12, fill="#ffffff", opacity=op))
    # distant mountains, then two bands of hills with trees; all reach the bottom edge
    far = ridge(w, 630, [(80, 2), (45, 5), (22, 11)], 11, step=20)
    doc.add(el("path", d=ridge_path(far, h), fill=FAR))
    # pale caps on the highest peaks
    for i in range(1, len(far) - 1):
        x, y = far[i]
        if y < far[i - 1][1] and y < far[i + 1][1] and y < 600 and 40 < x < w - 40:
            doc.add(el("path", d=f"M{num(x - 34)} {num(y + 26)} Q{num(x - 12)} {num(y + 2)} {num(x)} {num(y + 1)} "
                                 f"Q{num(x + 12)} {num(y + 2)} {num(x + 34)} {num(y + 26)} "
                                 f"L{num(x + 14)} {num(y + 20)} L{num(x)} {num(y + 28)} L{num(x - 16)} {num(y + 19)}Z",
                       fill=FAR_SNOW, opacity=0.9))
    mid = ridge(w, 770, [(38, 3), (22, 7)], 12)
    doc.add(pines(mid, MID_TREE, 5))
    doc.add(el("path", d=ridge_path(mid, h), fill=MID))
    near = ridge(w, 890, [(45, 2), (20, 6)], 13)
    doc.add(trees(doc, near, NEAR_TREE, 6, every=(110, 220), size=(22, 34)))
    hg = doc.linear("near", [(0, NEAR), (1, NEAR2)], x1=0, y1=0, x2=0, y2=1)
    doc.add(el("path", d=ridge_path(near, h), fill=hg))
    line = ridge_path(near, h)
    top = "M" + line[line.index("L") + 1:].rsplit("L", 1)[0]
    doc.add(el("path", d=top, fill="none", stroke="#b5e3cf", stroke_width=6, opacity=0.8))
    return doc


def hills():
    """Optional far layer for parallax: tiles horizontally; fill continues below it."""
    w, h = 1920, 400
    doc = Doc(w, h)
    back = ridge(w, 170, [(50, 2), (25, 5)], 21)
    doc.add(pines(back, MID_TREE, 7))
    doc.add(el("path", d=ridge_path(back, h), fill=MID))
    front = ridge(w, 260, [(40, 3), (18, 8)], 22)
    doc.add(trees(doc, front, NEAR_TREE, 8, every=(100, 200), size=(18, 30)))
    g = doc.linear("h", [(0, NEAR), (1, NEAR2)], x1=0, y1=0, x2=0, y2=1)
    doc.add(el("path", d=ridge_path(front, h), fill=g))
    return doc


def cloud(w, h, seed, puffs):
    rnd = random.Random(seed)
    doc = Doc(w, h)
    base = h - 14
    circles = []
    for i in range(puffs):
        t = (i + 0.5) / puffs
        cx = 22 + (w - 44) * t
        # taller in the middle
        r = (h - 24) * (0.45 + 0.55 * math.sin(math.pi * t)) * rnd.uniform(0.85, 1.0) * 0.62
        r = min(r, base - 6, cx - 4, w - 4 - cx)
        circles.append((cx, base - r * 0.8, r))
    under = doc.linear("cu", [(0, "#ffffff"), (0.6, "#f6fbff"), (1, "#d6e8f6")], x1=0, y1=0, x2=0, y2=h,
                       user=True)
    body = [el("rect", x=10, y=base - 26, width=w - 20, height=26, rx=13, fill=under)]
    for cx, cy, r in circles:
        body.append(el("circle", cx=cx, cy=cy, r=r, fill=under))
    # soft blue edge behind, so white clouds still show against the pale horizon
    edge = [el("rect", x=7, y=base - 29, width=w - 14, height=32, rx=16, fill="#c3def2")]
    for cx, cy, r in circles:
        edge.append(el("circle", cx=cx, cy=cy, r=r + 3, fill="#c3def2"))
    doc.add(edge)
    doc.add(body)
    # underside shade band and top highlights
    return doc


def write_all(art):
    d = os.path.join(art, "Scenery")
    os.makedirs(d, exist_ok=True)
    docs = {"background": background(), "hills": hills(), "cloud_0": cloud(250, 110, 1, 4),
            "cloud_1": cloud(300, 130, 2, 5), "cloud_2": cloud(200, 95, 3, 3)}
    files = []
    for name, doc in docs.items():
        p = os.path.join(d, name + ".svg")
        with open(p, "w") as fh:
            fh.write(doc.text())
        files.append(p)
    return files
