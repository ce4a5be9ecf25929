#!/usr/bin/env python3
"""Writes the sample promotion videos samples/promo/videos/promo_1.mp4 .. promo_3.mp4: three short, silent,
looping clips of made-up games, drawn as SVG frames in the game's style, rasterised with rsvg-convert and encoded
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

from svg import Doc, OUTLINE, el, num, star_points, poly_d  # noqa: E402

OUT = os.path.join(ROOT, "samples", "promo", "videos")
W, H = 640, 360
FPS = 24
FRAMES = 72  # 3 seconds
LW = 5


def backdrop(doc, top, bottom, ground):
    sky = doc.linear("gSky", [(0, top), (1, bottom)])
    doc.add(el("rect", x=0, y=0, width=W, height=H, fill=sky))
    doc.add(el("path", d=f"M0 290 C160 262 480 262 640 290 L640 360 L0 360Z", fill=ground))


def star_stacker(i):
    """Gold stars fall one by one onto a growing pile, which then sinks away to start again."""
    t = i / FRAMES
    doc = Doc(W, H)
    backdrop(doc, "#3b3158", "#6b5d96", "#241d36")
    gold = doc.linear("gGold", [(0, "#fff3b0"), (0.5, "#ffc93c"), (1, "#e0961e")], 0, 0, 1, 1)
    slots = [(250, 262), (320, 262), (390, 262), (285, 212), (355, 212), (320, 162)]
    landed = int(t * 6 * 1.0)
    sink = max(0.0, (t - 0.9) / 0.1) * 120
    for k, (x, y) in enumerate(slots):
        if k < landed:
            doc.add(el("path", d=poly_d(star_points(x, y + sink, 34, 15, 5)), fill=gold, stroke=OUTLINE, stroke_width=LW,
                       stroke_linejoin="round"))
    if landed < len(slots) and t < 0.9:
        x, y = slots[landed]
        p = (t * 6) % 1.0
        fy = -40 + (y + 40) * p * p
        spin = 360 * p
        pts = star_points(0, 0, 34, 15, 5, start=-90 + spin)
        doc.add(el("path", d=poly_d([(x + a, fy + b) for a, b in pts]), fill=gold, stroke=OUTLINE, stroke_width=LW,
                   stroke_linejoin="round"))
    for k in range(7):
        a = 2 * math.pi * (k / 7 + t)
        doc.add(el("circle", cx=320 + 280 * math.cos(a), cy=70 + 20 * math.sin(2 * a), r=3, fill="#ffe57a", opacity=0.7))
    return doc.text()


def ball_bounce(i):
    """A ball bounces between two paddles that follow it."""
    t = i / FRAMES
    doc = Doc(W, H)
    backdrop(doc, "#8fd0f4", "#d3eefb", "#8ccab4")
    x = 320 + 230 * math.sin(2 * math.pi * t)
    y = 170 - 90 * abs(math.sin(4 * math.pi * t))
    for px in (60, 580):
        py = 170 - 90 * abs(math.sin(4 * math.pi * t)) * 0.6
        doc.add(el("rect", x=px - 16, y=py - 55, width=32, height=110, rx=16, fill="#5cc865", stroke=OUTLINE, stroke_width=LW))
    shade = doc.radial("gBall", [(0, "#ffb566"), (0.7, "#f58a2e"), (1, "#d9661d")], 0.35, 0.3, 0.8)
    squash = 1.0 + 0.15 * math.cos(4 * math.pi * t) ** 8
    doc.add(el("ellipse", cx=x, cy=292, rx=30 * (1.2 - (170 - y) / 300), ry=7, fill="#2a2238", opacity=0.25))
    doc.add(el("ellipse", cx=x, cy=y, rx=30 * squash, ry=30 / squash, fill=shade, stroke=OUTLINE, stroke_width=LW))
    doc.add(el("ellipse", cx=x - 10, cy=y - 11, rx=8, ry=5, fill="#ffffff", opacity=0.7))
    return doc.text()


def frog_leap(i):
    """A green hopper leaps from lily pad to lily pad across a pond, and the pads drift back."""
    t = i / FRAMES
    doc = Doc(W, H)
    water = doc.linear("gWater", [(0, "#4fa9e6"), (1, "#2f6fb0")])
    doc.add(el("rect", x=0, y=0, width=W, height=H, fill=water))
    for k in range(5):
        yy = 60 + k * 60
        off = 40 * math.sin(2 * math.pi * (t + k / 5))
        doc.add(el("path", d=f"M{num(40 + off)} {yy} Q{num(120 + off)} {yy - 8} {num(200 + off)} {yy}", fill="none",
                   stroke="#8fd0f4", stroke_width=3, stroke_linecap="round", opacity=0.6))
    shift = -160 * t
    pads = [80 + 160 * k + shift for k in range(6)]
    for px in pads:
        doc.add(el("ellipse", cx=px, cy=280, rx=62, ry=20, fill="#6fcf4f", stroke=OUTLINE, stroke_width=LW))
    p = (t * 3) % 1.0
    hx = 240 + 0 * p
    hy = 250 - 120 * math.sin(math.pi * p)
    body = doc.linear("gFrog", [(0, "#86e6b6"), (1, "#2a9a68")], 0, 0, 1, 1)
    doc.add(el("ellipse", cx=hx, cy=hy, rx=34, ry=26, fill=body, stroke=OUTLINE, stroke_width=LW))
    for ex in (-14, 14):
        doc.add(el("circle", cx=hx + ex, cy=hy - 22, r=11, fill=body, stroke=OUTLINE, stroke_width=LW))
        doc.add(el("circle", cx=hx + ex, cy=hy - 22, r=5, fill=OUTLINE))
    doc.add(el("path", d=f"M{num(hx - 14)} {num(hy + 4)} Q{num(hx)} {num(hy + 14)} {num(hx + 14)} {num(hy + 4)}", fill="none",
               stroke=OUTLINE, stroke_width=3, stroke_linecap="round"))
    return doc.text()


CLIPS = [("promo_1", star_stacker), ("promo_2", ball_bounce), ("promo_3", frog_leap)]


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
