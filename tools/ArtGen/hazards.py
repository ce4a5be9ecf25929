"""Everything that hurts: warm red and dark iron, spikes, angry eyes."""

import math
import os

from svg import Doc, OUTLINE, LINE, el, num, polar, poly_d, smooth_closed, star_points

RED = [(0, "#ff8a6b"), (0.5, "#e5483f"), (1, "#a8283a")]
RED_DARK = "#a8283a"
RED_DEEP = "#7a1e2c"
IRON = [(0, "#8a84a3"), (0.55, "#4e4866"), (1, "#2f2a40")]
STEEL = [(0, "#f1f3f8"), (0.5, "#b5bacb"), (1, "#7b8198")]
EYE_Y = "#ffe14d"
BEAK = [(0, "#ffd36b"), (1, "#f29a2e")]


def angry_eye(x, y, r, look=(-1, 0.2), brow=1, lw=2.4):
    """Yellow eye with a pupil looking along `look` and a brow slanting down toward the
    middle of the face; brow=+1 for an eye right of the face centre, -1 for left."""
    out = [el("circle", cx=x, cy=y, r=r, fill=EYE_Y, stroke=OUTLINE, stroke_width=lw * 0.8)]
    px, py = x + look[0] * r * 0.35, y + look[1] * r * 0.35
    out.append(el("circle", cx=px, cy=py, r=r * 0.5, fill=OUTLINE))
    out.append(el("circle", cx=px - r * 0.18, cy=py - r * 0.2, r=r * 0.17, fill="#ffffff"))
    # brow: a dark wedge over the top of the eye, lower on the inner side
    inner = -brow
    x_in, x_out = x + inner * r * 1.15, x - inner * r * 1.1
    out.append(el("path", d=f"M{num(x_out)} {num(y - r * 1.25)} L{num(x_in)} {num(y - r * 0.35)} "
                            f"L{num(x_in)} {num(y - r * 0.85)} L{num(x_out)} {num(y - r * 1.7)}Z",
                  fill=OUTLINE, stroke=OUTLINE, stroke_width=1.2, stroke_linejoin="round"))
    return out


def bird(frame):
    """Facing left. frame 0 wings up, 1 level, 2 down."""
    doc = Doc(90, 60)
    red = doc.radial("red", RED, cx=0.35, cy=0.3, r=0.75)
    wing_c = doc.linear("wing", [(0, "#c2303c"), (1, RED_DEEP)], x1=0, y1=0, x2=0, y2=1)
    cy = 33
    # tail feathers, spiky, at the right
    doc.add(el("path", d="M60 30 L82 19 L75 29 L86 31 L75 35 L81 44 L60 38Z", fill=RED_DEEP,
               stroke=OUTLINE, stroke_width=LINE, stroke_linejoin="round"))
    # far wing (behind body)
    doc.add(wing((52, 26), {0: -64, 1: -20, 2: 38}[frame], "#8e2233", 0.85))
    # body
    doc.add(el("ellipse", cx=44, cy=cy, rx=23, ry=18, fill=red, stroke=OUTLINE, stroke_width=LINE))
    doc.add(el("path", d="M27 40 Q38 52 54 46 Q44 44 36 37Z", fill="#ffb199", opacity=0.6))
    # crest of spikes
    doc.add(el("path", d="M32 18 L30 4 L38 15 L42 2 L46 15 L53 6 L51 19Z", fill=RED_DEEP, stroke=OUTLINE,
               stroke_width=LINE, stroke_linejoin="round"))
    # beak, pointing left
    bg = doc.linear("beak", BEAK, x1=0, y1=0, x2=0, y2=1)
    doc.add(el("path", d="M25 27 L6 33 L25 38Z", fill=bg, stroke=OUTLINE, stroke_width=LINE,
               stroke_linejoin="round"))
    doc.add(el("path", d="M24 33 L9 33", stroke=OUTLINE, stroke_width=1.6, stroke_linecap="round"))
    # eyes: near one bigger
    doc.add(angry_eye(30, 24, 5.2, look=(-1, 0.3), brow=-1))
    doc.add(angry_eye(40.5, 23.5, 5.8, look=(-1, 0.3), brow=1))
    # near wing (in front)
    doc.add(wing((50, 31), {0: -46, 1: -6, 2: 52}[frame], wing_c, 1.0))
    return doc


def wing(root, angle, fill, size):
    """A wing pointing back along +x from its root, then turned by angle; three feather
    scallops along the trailing edge."""
    d = ("M-1 -5 Q14 -12 31 -3 Q28 3 24 2 Q24 7.5 17 6 Q16 10.5 9.5 7.5 Q6 9.5 1 6.5 Q-3 3 -1 -5Z")
    return el("path", d=d, fill=fill, stroke=OUTLINE, stroke_width=LINE / size, stroke_linejoin="round",
              transform=f"translate({num(root[0])} {num(root[1])}) rotate({num(angle)}) scale({num(size)})")


def saw():
    doc = Doc(80, 80)
    c = (40, 40)
    st = doc.radial("steel", STEEL, cx=0.35, cy=0.3, r=0.8)
    teeth = []
    n = 14
    for i in range(n):
        a = i * 360 / n
        teeth.append(polar(c, 27.5, a - 11))
        teeth.append(polar(c, 38, a + 4))        # hooked tooth tip
        teeth.append(polar(c, 30, a + 9))
    doc.add(el("path", d=poly_d(teeth), fill=st, stroke=OUTLINE, stroke_width=LINE, stroke_linejoin="round"))
    iron = doc.radial("iron", IRON, cx=0.35, cy=0.3, r=0.8)
    doc.add(el("circle", cx=40, cy=40, r=22, fill=iron, stroke=OUTLINE, stroke_width=2.5))
    # red danger ring and hub
    red = doc.radial("red", RED, cx=0.35, cy=0.3, r=0.8)
    doc.add(el("circle", cx=40, cy=40, r=13, fill=red, stroke=OUTLINE, stroke_width=2.5))
    for i in range(3):
        a = i * 120 + 30
        x, y = polar(c, 8, a)
        doc.add(el("circle", cx=x, cy=y, r=2, fill=RED_DEEP))
    doc.add(el("circle", cx=40, cy=40, r=4.2, fill="#f1f3f8", stroke=OUTLINE, stroke_width=2))
    # sheen on the blade, top left
    doc.add(el("path", d="M21 31 A21 21 0 0 1 31 20", fill="none", stroke="#ffffff", stroke_width=2.6,
               stroke_linecap="round", opacity=0.55))
    return doc


def spikeball():
    doc = Doc(70, 70)
    c = (35, 35)
    st = doc.linear("spike", [(0, "#f1f3f8"), (1, "#8a90a6")], x1=0, y1=0, x2=1, y2=1)
    for i in range(10):
        a = i * 36 - 90
        tip = polar(c, 33.5, a)
        l, r = polar(c, 20, a - 17), polar(c, 20, a + 17)
        doc.add(el("path", d=poly_d([l, tip, r]), fill=st, stroke=OUTLINE, stroke_width=2.6,
                   stroke_linejoin="round"))
    iron = doc.radial("iron", IRON, cx=0.38, cy=0.32, r=0.75)
    doc.add(el("circle", cx=35, cy=35, r=21, fill=iron, stroke=OUTLINE, stroke_width=LINE))
    doc.add(el("path", d="M20 28 A16 16 0 0 1 30 18.5", fill="none", stroke="#c9c5dc", stroke_width=2.6,
               stroke_linecap="round", opacity=0.7))
    # angry face, glowing red mouth
    doc.add(angry_eye(28, 34, 4.6, look=(0, 0.4), brow=-1))
    doc.add(angry_eye(42, 34, 4.6, look=(0, 0.4), brow=1))
    doc.add(el("path", d="M27 45 L31 42.5 L35 45 L39 42.5 L43 45 L41 48 L29 48Z", fill="#e5483f",
               stroke=OUTLINE, stroke_width=1.8, stroke_linejoin="round"))
    return doc


def chain():
    doc = Doc(10, 30)
    # an oval link face-on, with half of the edge-on link at each end so segments stack
    doc.add(el("rect", x=3.6, y=0.8, width=2.8, height=5, rx=1.4, fill="#4e4866", stroke=OUTLINE,
               stroke_width=1.6))
    doc.add(el("rect", x=3.6, y=24.2, width=2.8, height=5, rx=1.4, fill="#4e4866", stroke=OUTLINE,
               stroke_width=1.6))
    doc.add(el("rect", x=2.4, y=3.5, width=5.2, height=23, rx=2.6, fill="none", stroke=OUTLINE, stroke_width=4.4))
    doc.add(el("rect", x=2.4, y=3.5, width=5.2, height=23, rx=2.6, fill="none", stroke="#8a84a3",
               stroke_width=1.8))
    doc.add(el("path", d="M2.4 8 L2.4 13", stroke="#d6d2e6", stroke_width=0.9, stroke_linecap="round"))
    return doc


def wasp(frame):
    """Facing up (the path mover turns its top toward its heading)."""
    doc = Doc(60, 60)
    # wings, translucent, spread left and right
    ang = -24 if frame == 0 else 10
    wg = doc.linear("wingw", [(0, "#ffffff", 0.95), (1, "#c9e6f7", 0.8)], x1=0, y1=0, x2=0, y2=1)
    for side in (-1, 1):
        doc.add(el("ellipse", cx=30 + side * 14, cy=24, rx=13, ry=6.5, fill=wg, stroke=OUTLINE,
                   stroke_width=2.4, transform=f"rotate({num(side * ang)} {num(30 + side * 3)} 26)"))
        doc.add(el("path", d=f"M{num(30 + side * 6)} 24.5 L{num(30 + side * 22)} 23.5", stroke="#9fc3da",
                   stroke_width=1.4, stroke_linecap="round",
                   transform=f"rotate({num(side * ang)} {num(30 + side * 3)} 26)"))
    red = doc.radial("red", RED, cx=0.35, cy=0.3, r=0.8)
    # abdomen with dark stripes, stinger down
    doc.add(el("path", d="M30 58.5 L26.5 50 L33.5 50Z", fill="#3b344c", stroke=OUTLINE, stroke_width=2,
               stroke_linejoin="round"))
    doc.add(el("ellipse", cx=30, cy=40, rx=10, ry=12, fill=red, stroke=OUTLINE, stroke_width=LINE))
    for y, w in ((36, 9.2), (43, 8.6)):
        doc.add(el("path", d=f"M{num(30 - w)} {num(y)} Q30 {num(y + 3)} {num(30 + w)} {num(y)} "
                             f"L{num(30 + w * 0.93)} {num(y + 3.4)} Q30 {num(y + 6.4)} {num(30 - w * 0.93)} {num(y + 3.4)}Z",
                   fill=OUTLINE))
    doc.add(el("ellipse", cx=30, cy=40, rx=10, ry=12, fill="none", stroke=OUTLINE, stroke_width=LINE))
    # thorax and head
    doc.add(el("ellipse", cx=30, cy=26, rx=7, ry=6, fill="#3b344c", stroke=OUTLINE, stroke_width=2.4))
    doc.add(el("circle", cx=30, cy=15, r=9, fill=red, stroke=OUTLINE, stroke_width=LINE))
    # antennae
    for side in (-1, 1):
        doc.add(el("path", d=f"M{num(30 + side * 3)} 7.5 Q{num(30 + side * 5)} 2.5 {num(30 + side * 9)} 2.5",
                   fill="none", stroke=OUTLINE, stroke_width=2.2, stroke_linecap="round"))
    doc.add(angry_eye(26, 14.5, 3.4, look=(0, -0.5), brow=-1, lw=2))
    doc.add(angry_eye(34, 14.5, 3.4, look=(0, -0.5), brow=1, lw=2))
    doc.add(el("path", d="M27 20 L30 18.6 L33 20", fill="none", stroke=OUTLINE, stroke_width=1.6,
               stroke_linecap="round", stroke_linejoin="round"))
    return doc


def fireball():
    doc = Doc(60, 60)
    c = (30, 30)
    outer = []
    n = 9
    for i in range(n):
        a = i * 360 / n - 90
        outer.append(polar(c, 28.5, a))
        outer.append(polar(c, 17.5, a + 30))
    fl = doc.radial("flame", [(0, "#ffd35a"), (0.5, "#ff7a2f"), (0.85, "#e5483f"), (1, "#c2303c")],
                    cx=0.5, cy=0.5, r=0.5)
    doc.add(el("path", d=smooth_closed(outer, 0.55), fill=fl, stroke=OUTLINE, stroke_width=LINE,
               stroke_linejoin="round"))
    inner = []
    for i in range(n):
        a = i * 360 / n - 70
        inner.append(polar(c, 20, a))
        inner.append(polar(c, 13, a + 30))
    doc.add(el("path", d=smooth_closed(inner, 0.6), fill="#ffcc4d"))
    core = doc.radial("core", [(0, "#fffbe6"), (1, "#ffe17a")], cx=0.4, cy=0.35, r=0.7)
    doc.add(el("circle", cx=30, cy=31, r=10.5, fill=core))
    doc.add(angry_eye(25.5, 30, 3.3, look=(0, 0.3), brow=-1, lw=2))
    doc.add(angry_eye(34.5, 30, 3.3, look=(0, 0.3), brow=1, lw=2))
    doc.add(el("path", d="M26.5 36.5 Q30 34 33.5 36.5", fill="none", stroke=OUTLINE, stroke_width=1.8,
               stroke_linecap="round"))
    return doc


def spikes():
    doc = Doc(100, 30)
    st = doc.linear("spike", [(0, "#f1f3f8"), (0.5, "#b5bacb"), (1, "#6f7590")], x1=0, y1=0, x2=1, y2=0)
    n = 5
    w = 100 / n
    for i in range(n):
        x = i * w
        doc.add(el("path", d=poly_d([(x + 2, 23), (x + w / 2, 2), (x + w - 2, 23)]), fill=st, stroke=OUTLINE,
                   stroke_width=2.6, stroke_linejoin="round"))
        doc.add(el("path", d=f"M{num(x + w / 2)} 5 L{num(x + w / 2 - 3.5)} 19", stroke="#ffffff",
                   stroke_width=1.4, stroke_linecap="round", opacity=0.8))
        doc.add(el("path", d=f"M{num(x + w / 2 - 1.6)} 6.2 L{num(x + w / 2)} 2 L{num(x + w / 2 + 1.6)} 6.2Z",
                   fill="#e5483f"))
    red = doc.linear("base", [(0, "#c2303c"), (1, RED_DEEP)], x1=0, y1=0, x2=0, y2=1)
    doc.add(el("rect", x=1.5, y=20, width=97, height=8.5, rx=3, fill=red, stroke=OUTLINE, stroke_width=LINE))
    for i in range(5):
        doc.add(el("circle", cx=10 + i * 20, cy=24.3, r=1.5, fill="#ffb199", opacity=0.7))
    return doc


def write_all(art):
    d = os.path.join(art, "Hazards")
    os.makedirs(d, exist_ok=True)
    docs = {"bird_0": bird(0), "bird_1": bird(1), "bird_2": bird(2), "saw": saw(), "spikeball": spikeball(),
            "chain": chain(), "wasp_0": wasp(0), "wasp_1": wasp(1), "fireball": fireball(), "spikes": spikes()}
    files = []
    for name, doc in docs.items():
        p = os.path.join(d, name + ".svg")
        with open(p, "w") as fh:
            fh.write(doc.text())
        files.append(p)
    return files
