#!/usr/bin/env python3
"""Writes the built-in promotion clip, our own animation of the default offer (a berry market), as a loop of SVG
frames the game plays without any video decoder, and the frame drawn over the popup's video.

    python3 tools/ArtGen/offerclip.py       # from the repository root

Frames: src/Game/Assets/Videos/DefaultOffer/frame_NN.svg (320 x 180, 16:9), played at 15 fps and looped;
the motion is periodic over the frame count, so the loop has no seam."""

import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from svg import Doc, OUTLINE, el, num  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
ASSETS = os.path.join(ROOT, "src", "Game", "Assets")
FRAMES = 30
W, H = 320, 180
LW = 3


def berry(doc, cx, cy, r, kind, squash=1.0):
    """A strawberry (red, seeds, leaf cap) or a blueberry (blue, star crown), outlined in plum."""
    if kind == "straw":
        fill = doc.linear("gStraw", [(0, "#ff8a7a"), (0.55, "#e5483f"), (1, "#a8283a")], 0, 0, 1, 1)
        rx, ry = r * 1.0 / squash ** 0.5, r * 1.15 * squash
        d = (f"M{num(cx)} {num(cy + ry)} C{num(cx - rx * 1.4)} {num(cy + ry * 0.2)} {num(cx - rx * 1.1)} {num(cy - ry)} "
             f"{num(cx)} {num(cy - ry * 0.8)} C{num(cx + rx * 1.1)} {num(cy - ry)} {num(cx + rx * 1.4)} {num(cy + ry * 0.2)} "
             f"{num(cx)} {num(cy + ry)}Z")
        out = [el("path", d=d, fill=fill, stroke=OUTLINE, stroke_width=LW, stroke_linejoin="round")]
        for sx, sy in ((-0.4, -0.1), (0.35, -0.2), (0, 0.25), (-0.2, 0.55), (0.3, 0.45)):
            out.append(el("ellipse", cx=cx + sx * rx, cy=cy + sy * ry, rx=1.3, ry=2, fill="#ffe57a"))
        leaf = (f"M{num(cx - rx * 0.8)} {num(cy - ry * 0.75)} L{num(cx)} {num(cy - ry * 0.55)} L{num(cx + rx * 0.8)} "
                f"{num(cy - ry * 0.75)} L{num(cx + rx * 0.2)} {num(cy - ry * 1.05)} L{num(cx)} {num(cy - ry * 1.3)} "
                f"L{num(cx - rx * 0.2)} {num(cy - ry * 1.05)}Z")
        out.append(el("path", d=leaf, fill="#6fcf4f", stroke=OUTLINE, stroke_width=2.4, stroke_linejoin="round"))
        out.append(el("ellipse", cx=cx - rx * 0.45, cy=cy - ry * 0.35, rx=rx * 0.22, ry=ry * 0.12, fill="#ffffff", opacity=0.6))
        return out
    fill = doc.radial("gBlue", [(0, "#9db8ff"), (0.6, "#4e6fd8"), (1, "#2f3f8f")], 0.35, 0.3, 0.75)
    out = [el("ellipse", cx=cx, cy=cy, rx=r / squash ** 0.5, ry=r * squash, fill=fill, stroke=OUTLINE, stroke_width=LW)]
    out.append(el("circle", cx=cx, cy=cy - r * squash * 0.55, r=r * 0.22, fill="#2f3f8f"))
    out.append(el("ellipse", cx=cx - r * 0.4, cy=cy - r * 0.35, rx=r * 0.22, ry=r * 0.14, fill="#ffffff", opacity=0.7))
    return out


def frame(i):
    t = i / FRAMES
    doc = Doc(W, H)
    sky = doc.linear("gSky", [(0, "#8fd0f4"), (0.7, "#d3eefb"), (1, "#fff1d6")])
    doc.add(el("rect", x=0, y=0, width=W, height=H, fill=sky))
    doc.add(el("circle", cx=262, cy=40, r=22, fill="#fffbea"))
    doc.add(el("circle", cx=262, cy=40, r=30, fill="#fff8e1", opacity=0.45))
    # Far hills and the market square.
    doc.add(el("path", d="M0 120 C60 92 110 104 160 112 C220 96 270 92 320 108 L320 180 L0 180Z", fill="#a8d6d6"))
    doc.add(el("path", d="M0 146 C80 132 240 132 320 146 L320 180 L0 180Z", fill="#e3d4bf"))
    # The stall: posts, counter and a striped awning that sways a little.
    sway = 2.0 * math.sin(2 * math.pi * t)
    for x in (70, 250):
        doc.add(el("rect", x=x - 5, y=62, width=10, height=86, rx=3, fill="#c79b6d", stroke=OUTLINE, stroke_width=LW))
    counter = doc.linear("gWood", [(0, "#dcaa62"), (1, "#a9743c")])
    doc.add(el("rect", x=52, y=120, width=216, height=34, rx=8, fill=counter, stroke=OUTLINE, stroke_width=LW))
    doc.add(el("line", x1=60, y1=131, x2=260, y2=131, stroke="#a9743c", stroke_width=2, stroke_linecap="round"))
    stripes = []
    for k in range(8):
        x0 = 44 + k * 29
        col = "#e5483f" if k % 2 == 0 else "#fffaf0"
        d = (f"M{num(x0)} 40 L{num(x0 + 29)} 40 L{num(x0 + 29 + sway * 0.3)} 66 "
             f"Q{num(x0 + 14.5 + sway)} {num(78 + sway * 0.5)} {num(x0 + sway * 0.3)} 66Z")
        stripes.append(el("path", d=d, fill=col, stroke=OUTLINE, stroke_width=2.4, stroke_linejoin="round"))
    doc.add(*stripes)
    doc.add(el("rect", x=40, y=32, width=240, height=12, rx=6, fill="#a8283a", stroke=OUTLINE, stroke_width=LW))
    # The basket on the counter; berries fall into it one after another and bounce.
    basket = doc.linear("gBasket", [(0, "#f3cf8e"), (1, "#a9743c")])
    doc.add(el("path", d="M122 104 L198 104 L190 132 Q160 140 130 132Z", fill=basket, stroke=OUTLINE, stroke_width=LW,
               stroke_linejoin="round"))
    for k in range(3):
        doc.add(el("line", x1=128 + k * 26, y1=108, x2=133 + k * 24, y2=131, stroke="#a9743c", stroke_width=2,
                   stroke_linecap="round"))
    doc.add(el("path", d="M128 104 Q160 72 192 104", fill="none", stroke=OUTLINE, stroke_width=7, stroke_linecap="round"))
    doc.add(el("path", d="M128 104 Q160 72 192 104", fill="none", stroke="#dcaa62", stroke_width=3.5, stroke_linecap="round"))
    # Piled berries already in the basket.
    for cx, cy, kind in ((140, 102, "blue"), (160, 99, "straw"), (180, 102, "blue")):
        doc.add(berry(doc, cx, cy, 8, kind))
    # Three berries on staggered phases: fall, land with a squash, then fade out above the pile.
    for k, (x, kind) in enumerate(((150, "straw"), (172, "blue"), (161, "straw"))):
        p = (t + k / 3.0) % 1.0
        if p < 0.6:
            y = 26 + (p / 0.6) ** 2 * 66
            squash = 1.0
        else:
            q = (p - 0.6) / 0.4
            y = 92 - 10 * math.sin(math.pi * q) * (1 - q)
            squash = 1.0 - 0.18 * math.sin(math.pi * min(1.0, q * 3))
        doc.add(berry(doc, x, y, 9, kind, squash))
    # A sparkle that twinkles over the basket.
    s = 0.5 + 0.5 * math.sin(2 * math.pi * t * 2)
    r = 4 + 5 * s
    cx, cy = 206, 76
    d = (f"M{num(cx)} {num(cy - r)} L{num(cx + r * 0.25)} {num(cy - r * 0.25)} L{num(cx + r)} {num(cy)} "
         f"L{num(cx + r * 0.25)} {num(cy + r * 0.25)} L{num(cx)} {num(cy + r)} L{num(cx - r * 0.25)} {num(cy + r * 0.25)} "
         f"L{num(cx - r)} {num(cy)} L{num(cx - r * 0.25)} {num(cy - r * 0.25)}Z")
    doc.add(el("path", d=d, fill="#fff3b0", opacity=0.5 + 0.5 * s))
    return doc.text()


def video_frame():
    """Drawn over the popup's 800 x 450 video: a plum outline whose outer corners are filled with the panel's cream,
    so the picture gets round corners."""
    w, h, r = 800, 450, 28
    doc = Doc(w, h)
    corners = (f"M0 0 L{r} 0 A{r} {r} 0 0 0 0 {r}Z M{w} 0 L{w} {r} A{r} {r} 0 0 0 {w - r} 0Z "
               f"M{w} {h} L{w - r} {h} A{r} {r} 0 0 0 {w} {h - r}Z M0 {h} L0 {h - r} A{r} {r} 0 0 0 {r} {h}Z")
    doc.add(el("path", d=corners, fill="#fcefd8"))
    doc.add(el("rect", x=3, y=3, width=w - 6, height=h - 6, rx=r - 3, fill="none", stroke=OUTLINE, stroke_width=6))
    return doc.text()


def main():
    out = os.path.join(ASSETS, "Videos", "DefaultOffer")
    os.makedirs(out, exist_ok=True)
    for old in os.listdir(out):
        if old.startswith("frame_") and old.endswith(".svg"):
            os.remove(os.path.join(out, old))
    files = []
    for i in range(FRAMES):
        p = os.path.join(out, f"frame_{i:02d}.svg")
        with open(p, "w", encoding="utf-8") as f:
            f.write(frame(i))
        files.append(p)
    p = os.path.join(ASSETS, "Art", "UI", "video_frame.svg")
    with open(p, "w", encoding="utf-8") as f:
        f.write(video_frame())
    files.append(p)
    print(f"{len(files)} files written")


if __name__ == "__main__":
    main()
