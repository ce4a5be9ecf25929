"""House-ad pictures: one landscape poster per promoted game (1200 x 540, UI pixels), each with one of our
animals as its hero, in the game's sticker look. The card's title is a label, never drawn here."""

import math
import os
import random

import animals
from svg import Doc, Group, OUTLINE, el, num, render, star_points

W, H = 1200, 540
R = 40          # corner radius of the poster
EDGE = 6        # UI outline


def frame_path(inset=3):
    """The poster's rounded rectangle, inset by half the outline."""
    a, b, c, d, r = inset, inset, W - inset, H - inset, R
    return (f"M{a + r} {b} L{c - r} {b} Q{c} {b} {c} {b + r} L{c} {d - r} Q{c} {d} {c - r} {d} "
            f"L{a + r} {d} Q{a} {d} {a} {d - r} L{a} {b + r} Q{a} {b} {a + r} {b}Z")


def ground_path(points, inset=3):
    """A band from a ridge line down to the poster's rounded bottom edge."""
    a, c, d, r = inset, W - inset, H - inset, R
    line = " ".join(f"L{num(x)} {num(y)}" for x, y in points[1:])
    x0, y0 = points[0]
    return (f"M{num(x0)} {num(y0)} {line} L{c} {d - r} Q{c} {d} {c - r} {d} L{a + r} {d} Q{a} {d} {a} {d - r}Z")


def ridge(base, amp, seed, waves=3):
    rnd = random.Random(seed)
    phase = [rnd.uniform(0, 6.28) for _ in range(waves)]
    pts = []
    for i in range(0, 61):
        x = 3 + (W - 6) * i / 60
        y = base + sum(amp / (k + 1) * math.sin(x / (180 / (k + 1)) + phase[k]) for k in range(waves))
        pts.append((x, y))
    return pts


def hero(doc, sp, pose, x, y, scale, flip=False):
    """An animal from the game, placed with its 80 x 80 frame's feet at (x, y)."""
    nodes = animals.standing(doc, sp, pose)
    t = f"translate({num(x)} {num(y)}) scale({num(-scale if flip else scale)} {num(scale)}) translate(-40 -80)"
    return render(Group(nodes, transform=t))


def cloud(cx, cy, s, fill="#ffffff", edge="#c3def2"):
    puffs = [(-60, 8, 34), (-22, -10, 44), (22, -4, 40), (58, 10, 30)]
    out = [el("ellipse", cx=cx, cy=cy + 22 * s, rx=92 * s, ry=20 * s, fill=edge)]
    out += [el("circle", cx=cx + dx * s, cy=cy + dy * s, r=(r + 3) * s, fill=edge) for dx, dy, r in puffs]
    out.append(el("ellipse", cx=cx, cy=cy + 20 * s, rx=88 * s, ry=17 * s, fill=fill))
    out += [el("circle", cx=cx + dx * s, cy=cy + dy * s, r=r * s, fill=fill) for dx, dy, r in puffs]
    return out


def finish(doc):
    """The outline on top, and a soft sheen along the top left edge."""
    doc.add(el("path", d=f"M{R + 20} 18 L{W * 0.45} 18", stroke="#ffffff", stroke_width=8, stroke_linecap="round",
               opacity=0.35))
    doc.add(el("path", d=frame_path(), fill="none", stroke=OUTLINE, stroke_width=EDGE, stroke_linejoin="round"))
    return doc


def sky_pirates():
    """Sky Pirates: the fox at the wheel of a little airship above the clouds."""
    doc = Doc(W, H)
    sky = doc.linear("sky", [(0, "#4fa9e6"), (0.6, "#8fd0f4"), (1, "#d3eefb")], x1=0, y1=0, x2=0, y2=1)
    doc.add(el("path", d=frame_path(), fill=sky))
    glow = doc.radial("sun", [(0, "#fff8e1", 0.95), (1, "#fff8e1", 0)], cx=980, cy=120, r=150, user=True)
    doc.add(el("circle", cx=980, cy=120, r=150, fill=glow), el("circle", cx=980, cy=120, r=46, fill="#fffbea"))
    doc.add(cloud(200, 130, 1.1), cloud(1040, 300, 0.8))
    # the cloud sea
    sea = ridge(440, 18, 3)
    doc.add(el("path", d=ground_path([(x, y - 8) for x, y in sea]), fill="#c3def2"))
    doc.add(el("path", d=ground_path(sea), fill="#ffffff"))
    # balloon
    env = doc.linear("env", [(0, "#ff8a6b"), (0.55, "#e5483f"), (1, "#a8283a")], x1=0, y1=0, x2=1, y2=1)
    doc.add(el("ellipse", cx=560, cy=150, rx=230, ry=105, fill=env, stroke=OUTLINE, stroke_width=EDGE))
    for dx in (-120, 0, 120):
        doc.add(el("path", d=f"M{560 + dx * 0.2} 47 Q{560 + dx} 150 {560 + dx * 0.2} 253", fill="none",
                   stroke="#ffd35a", stroke_width=10, stroke_linecap="round"))
    doc.add(el("ellipse", cx=480, cy=100, rx=80, ry=22, fill="#ffffff", opacity=0.35))
    # ropes and the boat
    for x0, x1 in ((420, 470), (700, 650)):
        doc.add(el("path", d=f"M{x0} 230 L{x1} 330", stroke=OUTLINE, stroke_width=5, stroke_linecap="round"))
    hull = doc.linear("hull", [(0, "#c79b6d"), (0.5, "#a97b52"), (1, "#7e573a")], x1=0, y1=0, x2=0, y2=1)
    doc.add(el("path", d="M400 330 L720 330 Q700 410 620 410 L500 410 Q420 410 400 330Z", fill=hull,
               stroke=OUTLINE, stroke_width=EDGE, stroke_linejoin="round"))
    for x in (460, 520, 580, 640):
        doc.add(el("circle", cx=x, cy=368, r=10, fill="#ffe08a", stroke=OUTLINE, stroke_width=4))
    doc.add(hero(doc, animals.FOX, animals.idle(0), 560, 336, 1.6))
    # a flag at the stern
    doc.add(el("path", d="M720 330 L720 250", stroke=OUTLINE, stroke_width=6, stroke_linecap="round"))
    doc.add(el("path", d="M720 252 L790 268 L720 286Z", fill="#ffc93c", stroke=OUTLINE, stroke_width=5,
               stroke_linejoin="round"))
    # coins floating by
    for cx, cy in ((180, 320), (250, 280), (860, 210)):
        doc.add(el("circle", cx=cx, cy=cy, r=22, fill="#ffc93c", stroke=OUTLINE, stroke_width=5))
        doc.add(el("polygon", points=" ".join(f"{num(x)},{num(y)}" for x, y in star_points(cx, cy, 12, 5, 5)),
                   fill="#ffe57a"))
    return finish(doc)


def frog_dive():
    """Frog Dive: the frog leaps into a sunny lagoon full of bubbles and fish."""
    doc = Doc(W, H)
    sky = doc.linear("sky", [(0, "#8fd0f4"), (1, "#fff1d6")], x1=0, y1=0, x2=0, y2=1)
    doc.add(el("path", d=frame_path(), fill=sky))
    doc.add(cloud(260, 90, 0.9), cloud(900, 70, 0.7))
    water = doc.linear("water", [(0, "#6fd3e0"), (0.5, "#2fa6c4"), (1, "#1d6f9a")], x1=0, y1=0, x2=0, y2=1)
    surface = ridge(220, 10, 5)
    doc.add(el("path", d=ground_path(surface), fill=water))
    doc.add(el("path", d="M" + " L".join(f"{num(x)} {num(y)}" for x, y in surface), fill="none", stroke="#d3f6fb",
               stroke_width=8, stroke_linecap="round", opacity=0.9))
    # sand with a rock and weeds
    sand = ridge(480, 12, 9)
    doc.add(el("path", d=ground_path(sand), fill="#e8c98f"))
    for x, h in ((150, 90), (190, 120), (1010, 100), (1060, 70)):
        doc.add(el("path", d=f"M{x} 490 Q{x - 20} {490 - h / 2} {x} {490 - h}", fill="none", stroke="#3f9236",
                   stroke_width=12, stroke_linecap="round"))
    # bubbles
    rnd = random.Random(4)
    for _ in range(14):
        x, y, r = rnd.uniform(250, 1000), rnd.uniform(260, 450), rnd.uniform(6, 16)
        doc.add(el("circle", cx=num(x), cy=num(y), r=num(r), fill="#ffffff", opacity=0.35, stroke="#ffffff",
                   stroke_width=3))
    # fish
    for cx, cy, col, flip in ((330, 390, "#ff8a6b", 1), (860, 340, "#ffc93c", -1), (720, 440, "#ff8f9c", 1)):
        s = flip
        doc.add(el("path", d=f"M{cx - 40 * s} {cy} Q{cx} {cy - 30} {cx + 34 * s} {cy} Q{cx} {cy + 30} {cx - 40 * s} {cy}Z",
                   fill=col, stroke=OUTLINE, stroke_width=5, stroke_linejoin="round"))
        doc.add(el("path", d=f"M{cx - 38 * s} {cy} L{cx - 62 * s} {cy - 18} L{cx - 62 * s} {cy + 18}Z", fill=col,
                   stroke=OUTLINE, stroke_width=5, stroke_linejoin="round"))
        doc.add(el("circle", cx=cx + 18 * s, cy=cy - 6, r=5, fill=OUTLINE))
    # a lily pad and the frog in mid-leap, with a splash ring below it
    doc.add(el("ellipse", cx=600, cy=226, rx=120, ry=14, fill="none", stroke="#ffffff", stroke_width=6, opacity=0.8))
    doc.add(el("ellipse", cx=930, cy=222, rx=80, ry=18, fill="#6fcf4f", stroke=OUTLINE, stroke_width=5))
    doc.add(hero(doc, animals.FROG, animals.jump(), 600, 200, 1.9))
    return finish(doc)


def panda_peaks():
    """Panda Peaks: the panda hops between snowy peaks under a starry dusk."""
    doc = Doc(W, H)
    sky = doc.linear("sky", [(0, "#3b3158"), (0.55, "#8a84a3"), (1, "#ffd8b0")], x1=0, y1=0, x2=0, y2=1)
    doc.add(el("path", d=frame_path(), fill=sky))
    rnd = random.Random(7)
    for _ in range(22):
        x, y = rnd.uniform(60, 1140), rnd.uniform(40, 200)
        doc.add(el("circle", cx=num(x), cy=num(y), r=num(rnd.uniform(2, 4)), fill="#fffbea", opacity=0.85))
    doc.add(el("circle", cx=220, cy=120, r=50, fill="#fff6d8"))
    far = ridge(330, 70, 11)
    doc.add(el("path", d=ground_path(far), fill="#bcd3f0"))
    near = ridge(430, 40, 12)
    snow = doc.linear("snow", [(0, "#ffffff"), (1, "#e4eefa")], x1=0, y1=0, x2=0, y2=1)
    doc.add(el("path", d=ground_path(near), fill=snow))
    # pines on the slope
    for x in (110, 170, 990, 1060, 1120):
        y = 430 + 40 * math.sin(x / 180) - 10
        doc.add(el("path", d=f"M{x} {y - 90} L{x + 34} {y} L{x - 34} {y}Z", fill="#4aa83f", stroke=OUTLINE,
                   stroke_width=5, stroke_linejoin="round"))
    # a stone with a grass cap, and the panda on top waving
    doc.add(el("path", d="M500 400 L700 400 L700 450 Q700 466 684 466 L516 466 Q500 466 500 450Z", fill="#c9ab8b",
               stroke=OUTLINE, stroke_width=EDGE, stroke_linejoin="round"))
    doc.add(el("path", d="M494 388 L706 388 Q712 388 712 394 L712 404 Q690 418 670 404 Q640 420 610 404 "
                         "Q580 420 550 404 Q520 418 494 404 L494 394 Q494 388 500 388Z", fill="#6fcf4f",
               stroke=OUTLINE, stroke_width=EDGE, stroke_linejoin="round"))
    doc.add(hero(doc, animals.PANDA, animals.idle(1), 600, 392, 2.2))
    # a big star to reach
    doc.add(el("polygon", points=" ".join(f"{num(x)},{num(y)}" for x, y in star_points(860, 180, 58, 26, 5)),
               fill="#ffc93c", stroke=OUTLINE, stroke_width=EDGE, stroke_linejoin="round"))
    doc.add(el("path", d="M830 160 Q842 146 856 144", fill="none", stroke="#fff3b0", stroke_width=6,
               stroke_linecap="round"))
    return finish(doc)


def write_all(art):
    d = os.path.join(art, "Ads")
    os.makedirs(d, exist_ok=True)
    docs = {"sky_pirates": sky_pirates(), "frog_dive": frog_dive(), "panda_peaks": panda_peaks()}
    files = []
    for name, doc in docs.items():
        p = os.path.join(d, name + ".svg")
        with open(p, "w") as fh:
            fh.write(doc.text())
        files.append(p)
    return files
