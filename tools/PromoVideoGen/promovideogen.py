#!/usr/bin/env python3
"""Writes the sample promotion videos promo_1.mp4 .. promo_3.mp4 into the sample feed's videos folder
(samples/promo/games/android/newcrosspromotion/videos/): three short, silent, looping clips of the feed's made-up
games (Pebble Pilots, Lantern Lake, Comet Cones), drawn as SVG frames in the game's style, rasterised with rsvg-convert and encoded
with ffmpeg (H.264, yuv420p, no sound).

    python3 tools/PromoVideoGen/promovideogen.py     # from the repository root; needs rsvg-convert and ffmpeg

Each clip's motion is periodic over its frame count, so it loops without a seam."""

import math
import os
import shutil
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, os.path.join(ROOT, "tools", "ArtGen"))

from svg import Doc, OUTLINE, el, num  # noqa: E402

OUT = os.path.join(ROOT, "samples", "promo", "games", "android", "newcrosspromotion", "videos")
W, H = 640, 360
FPS = 24
FRAMES = 72  # 3 seconds
LW = 5


def cloud(doc, cx, cy, k):
    return [el("ellipse", cx=cx, cy=cy, rx=60 * k, ry=22 * k, fill="#ffffff"),
            el("circle", cx=cx - 18 * k, cy=cy - 14 * k, r=24 * k, fill="#ffffff"),
            el("circle", cx=cx + 16 * k, cy=cy - 18 * k, r=30 * k, fill="#ffffff")]


def pebble_pilots(i):
    """Pebble Pilots: a pebble in flying goggles rides its cloud across the sky; the clouds behind scroll past."""
    t = i / FRAMES
    doc = Doc(W, H)
    sky = doc.linear("gSky", [(0, "#4fa9e6"), (1, "#d3eefb")])
    doc.add(el("rect", x=0, y=0, width=W, height=H, fill=sky))
    for k, (y, size) in enumerate(((80, 0.9), (220, 1.2), (300, 0.7))):
        x = (760 - ((t + k / 3) % 1.0) * 880) - 60
        doc.add(group_items(cloud(doc, x, y, size), 0.75))
    bob = 14 * math.sin(2 * math.pi * t)
    tilt = 6 * math.sin(2 * math.pi * t + 1)
    cx, cy = 320, 170 + bob
    rock = doc.radial("gRock", [(0, "#e3d4bf"), (0.6, "#c9ab8b"), (1, "#a88a6f")], 0.35, 0.3, 0.8)
    items = [el("ellipse", cx=cx, cy=cy + 62, rx=110, ry=26, fill="#ffffff", stroke=OUTLINE, stroke_width=LW),
             el("ellipse", cx=cx, cy=cy, rx=92, ry=72, fill=rock, stroke=OUTLINE, stroke_width=LW),
             el("rect", x=cx - 96, y=cy - 26, width=192, height=12, rx=6, fill="#7d6552")]
    for ex in (-30, 30):
        items.append(el("circle", cx=cx + ex, cy=cy - 20, r=24, fill="#bfe7ff", stroke=OUTLINE, stroke_width=LW))
        items.append(el("ellipse", cx=cx + ex - 8, cy=cy - 28, rx=7, ry=5, fill="#ffffff", opacity=0.8))
    items.append(el("path", d=f"M{num(cx - 26)} {num(cy + 26)} Q{num(cx)} {num(cy + 44)} {num(cx + 26)} {num(cy + 26)}",
                    fill="none", stroke=OUTLINE, stroke_width=LW, stroke_linecap="round"))
    scarf = 18 * math.sin(4 * math.pi * t)
    items.append(el("path", d=f"M{num(cx - 70)} {num(cy + 30)} Q{num(cx - 130)} {num(cy + 20 + scarf)} {num(cx - 170)} {num(cy + 40 - scarf)}",
                    fill="none", stroke="#e5483f", stroke_width=12, stroke_linecap="round"))
    doc.add(f'<g transform="rotate({num(tilt)} {num(cx)} {num(cy)})">' + "".join(items) + "</g>")
    return doc.text()


def group_items(items, opacity):
    return f'<g opacity="{num(opacity)}">' + "".join(items) + "</g>"


def lantern_lake(i):
    """Lantern Lake: paper lanterns rise from a still lake at night, their glow mirrored in the water."""
    t = i / FRAMES
    doc = Doc(W, H)
    sky = doc.linear("gNight", [(0, "#241d36"), (1, "#6b5d96")])
    doc.add(el("rect", x=0, y=0, width=W, height=H, fill=sky))
    for k in range(12):
        x, y = (53 * k) % W + 20, 20 + (37 * k) % 150
        tw = 0.4 + 0.6 * abs(math.sin(2 * math.pi * (t + k / 12)))
        doc.add(el("circle", cx=x, cy=y, r=2.2, fill="#fff3b0", opacity=tw))
    water = doc.linear("gLake", [(0, "#5fd0c0"), (1, "#2f8f9a")])
    doc.add(el("rect", x=0, y=270, width=W, height=90, fill=water))
    body = doc.linear("gLantern", [(0, "#ffe08a"), (1, "#e0a93a")])
    for k, x in enumerate((130, 250, 390, 510)):
        p = (t + k / 4) % 1.0
        y = 250 - 230 * p
        sway = 8 * math.sin(2 * math.pi * (p * 2 + k / 4))
        op = min(1.0, p * 6, (1 - p) * 4)
        glow = el("circle", cx=x + sway, cy=y, r=40, fill="#fff8e1", opacity=0.25 * op)
        lan = [el("rect", x=x + sway - 18, y=y - 26, width=36, height=52, rx=10, fill=body, stroke=OUTLINE, stroke_width=LW),
               el("rect", x=x + sway - 22, y=y - 32, width=44, height=9, rx=4, fill="#a9743c", stroke=OUTLINE, stroke_width=3),
               el("ellipse", cx=x + sway, cy=y + 2, rx=8, ry=13, fill="#fffbe6")]
        doc.add(glow, f'<g opacity="{num(op)}">' + "".join(lan) + "</g>")
        doc.add(el("ellipse", cx=x + sway, cy=300 + (250 - y) * 0.1, rx=16, ry=4, fill="#ffe08a", opacity=0.5 * op))
    for k in range(3):
        off = 30 * math.sin(2 * math.pi * (t + k / 3))
        doc.add(el("path", d=f"M{num(60 + off + 180 * k)} {300 + 18 * k} l80 0", fill="none", stroke="#bff0e6",
                   stroke_width=3, stroke_linecap="round", opacity=0.7))
    return doc.text()


def comet_cones(i):
    """Comet Cones: scoops streak across the sky like comets and land on a waiting cone, which starts the round again."""
    t = i / FRAMES
    doc = Doc(W, H)
    sky = doc.linear("gSky", [(0, "#8fd0f4"), (1, "#d3eefb")])
    doc.add(el("rect", x=0, y=0, width=W, height=H, fill=sky))
    cone = doc.linear("gCone", [(0, "#f3cf8e"), (1, "#c79b6d")])
    doc.add(el("path", d="M280 230 L360 230 L320 340Z", fill=cone, stroke=OUTLINE, stroke_width=LW, stroke_linejoin="round"))
    doc.add(el("path", d="M296 250 L344 300 M344 250 L300 296", fill="none", stroke="#a97b52", stroke_width=3))
    scoop = doc.radial("gScoop", [(0, "#ffd1dc"), (0.7, "#ff8fb0"), (1, "#e0607f")], 0.35, 0.3, 0.8)
    p = min(1.0, t / 0.7)
    x = 40 + 280 * p
    y = 60 + 150 * p * p
    landed = t >= 0.7
    if not landed:
        doc.add(el("path", d=f"M{num(x - 120)} {num(y - 60)} Q{num(x - 50)} {num(y - 25)} {num(x - 20)} {num(y - 8)}",
                   fill="none", stroke="#fff3b0", stroke_width=22, stroke_linecap="round", opacity=0.7))
    sq = 1.0 if not landed else 1.0 + 0.15 * math.sin(math.pi * min(1.0, (t - 0.7) / 0.15))
    doc.add(el("ellipse", cx=x, cy=y if not landed else 210, rx=42 * sq, ry=40 / sq, fill=scoop, stroke=OUTLINE, stroke_width=LW))
    fy = y if not landed else 210
    for ex in (-14, 14):
        doc.add(el("circle", cx=x + ex, cy=fy - 4, r=5, fill=OUTLINE))
    doc.add(el("path", d=f"M{num(x - 10)} {num(fy + 10)} Q{num(x)} {num(fy + 18)} {num(x + 10)} {num(fy + 10)}", fill="none",
               stroke=OUTLINE, stroke_width=3, stroke_linecap="round"))
    fade = 1.0 if t < 0.9 else max(0.0, 1 - (t - 0.9) / 0.1)
    if landed:
        for k in range(6):
            a = 2 * math.pi * k / 6
            r = 60 + 80 * (t - 0.7)
            doc.add(el("circle", cx=320 + r * math.cos(a), cy=210 + r * math.sin(a), r=4, fill="#ffe57a", opacity=fade))
    return doc.text()


CLIPS = [("promo_1", pebble_pilots), ("promo_2", lantern_lake), ("promo_3", comet_cones)]


def encode(name, draw, work):
    for i in range(FRAMES):
        svg = os.path.join(work, f"{name}_{i:03d}.svg")
        with open(svg, "w", encoding="utf-8") as f:
            f.write(draw(i))
        subprocess.run(["rsvg-convert", "-w", str(W), "-h", str(H), "-o", os.path.join(work, f"{name}_{i:03d}.png"), svg],
                       check=True)
    tmp = os.path.join(OUT, f".{name}.mp4.part.mp4")
    subprocess.run(["ffmpeg", "-nostdin", "-hide_banner", "-loglevel", "error", "-y", "-framerate", str(FPS),
                    "-i", os.path.join(work, f"{name}_%03d.png"), "-an", "-c:v", "libx264", "-preset", "slow",
                    "-crf", "28", "-pix_fmt", "yuv420p", "-movflags", "+faststart", "-threads", "1", tmp], check=True)
    final = os.path.join(OUT, f"{name}.mp4")
    os.replace(tmp, final)
    return final


def main():
    for tool in ("rsvg-convert", "ffmpeg"):
        if shutil.which(tool) is None:
            sys.exit(f"{tool} is needed (apt-get install librsvg2-bin ffmpeg)")
    os.makedirs(OUT, exist_ok=True)
    with tempfile.TemporaryDirectory() as work:
        for name, draw in CLIPS:
            path = encode(name, draw, work)
            print(f"{os.path.relpath(path, ROOT)}: {os.path.getsize(path)} bytes")


if __name__ == "__main__":
    main()
