#!/usr/bin/env python3
"""Writes the sample cross-promotion feed's icons: SVG art in the game's look, rendered to 300 x 300 JPEG.

    python3 tools/PromoArt/promoart.py      # from the repository root

Writes samples/promo/art/*.svg (the sources) and samples/promo/games/android/newcrosspromotion/300x300/*.jpg
(what the feed's host serves). Needs rsvg-convert (librsvg2-bin) and ImageMagick's convert. Deterministic.
The sample videos beside them are made by the video tool, not here."""

import os
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
SAMPLES = os.path.join(ROOT, "samples", "promo")
ART = os.path.join(SAMPLES, "art")
ICONS = os.path.join(SAMPLES, "games", "android", "newcrosspromotion", "300x300")

OUTLINE = "#2a2238"


def card(top, bottom, body):
    """A rounded, outlined icon card lit from the top left, with the motif drawn over it."""
    return f"""<svg xmlns="http://www.w3.org/2000/svg" version="1.1" width="300" height="300" viewBox="0 0 300 300">
<defs><linearGradient id="bg" x1="0" y1="0" x2="0.6" y2="1"><stop offset="0" stop-color="{top}"/><stop offset="1" stop-color="{bottom}"/></linearGradient>
<clipPath id="inside"><rect x="8" y="8" width="284" height="284" rx="56"/></clipPath></defs>
<rect x="0" y="0" width="300" height="300" fill="#fffaf0"/>
<rect x="8" y="8" width="284" height="284" rx="56" fill="url(#bg)"/>
<path d="M48 30 L252 30" stroke="#ffffff" stroke-width="8" stroke-linecap="round" opacity="0.45"/>
<g clip-path="url(#inside)">
{body}
</g>
<rect x="8" y="8" width="284" height="284" rx="56" fill="none" stroke="{OUTLINE}" stroke-width="8"/>
</svg>
"""


def eyes(cx, cy, gap=34, r=13):
    parts = []
    for x in (cx - gap / 2, cx + gap / 2):
        parts.append(f'<circle cx="{x}" cy="{cy}" r="{r}" fill="{OUTLINE}"/>')
        parts.append(f'<circle cx="{x - r * 0.35}" cy="{cy - r * 0.4}" r="{r * 0.38}" fill="#ffffff"/>')
    parts.append(f'<ellipse cx="{cx - gap / 2 - 16}" cy="{cy + 20}" rx="11" ry="7" fill="#ff8f9c" opacity="0.55"/>')
    parts.append(f'<ellipse cx="{cx + gap / 2 + 16}" cy="{cy + 20}" rx="11" ry="7" fill="#ff8f9c" opacity="0.55"/>')
    return "\n".join(parts)


def pebble_pilots():
    # A round stone with flying goggles, over a cloud.
    body = f"""<ellipse cx="150" cy="238" rx="96" ry="26" fill="#ffffff" stroke="{OUTLINE}" stroke-width="6"/>
<ellipse cx="150" cy="160" rx="86" ry="72" fill="#c9ab8b" stroke="{OUTLINE}" stroke-width="8"/>
<ellipse cx="124" cy="128" rx="34" ry="18" fill="#e3d4bf" opacity="0.8"/>
<path d="M70 140 L230 140" stroke="#7d6552" stroke-width="14" stroke-linecap="round"/>
<circle cx="124" cy="140" r="26" fill="#8fd0f4" stroke="{OUTLINE}" stroke-width="7"/>
<circle cx="176" cy="140" r="26" fill="#8fd0f4" stroke="{OUTLINE}" stroke-width="7"/>
<circle cx="116" cy="132" r="7" fill="#ffffff"/><circle cx="168" cy="132" r="7" fill="#ffffff"/>
<path d="M128 190 Q150 206 172 190" fill="none" stroke="{OUTLINE}" stroke-width="7" stroke-linecap="round"/>"""
    return card("#8fd0f4", "#4fa9e6", body)


def lantern_lake():
    # A glowing lantern over gentle waves at dusk.
    body = f"""<circle cx="150" cy="130" r="78" fill="#fff8e1" opacity="0.35"/>
<path d="M150 46 L150 70" stroke="{OUTLINE}" stroke-width="8" stroke-linecap="round"/>
<rect x="108" y="70" width="84" height="18" rx="8" fill="#e0a93a" stroke="{OUTLINE}" stroke-width="6"/>
<rect x="112" y="88" width="76" height="92" rx="22" fill="#ffd35a" stroke="{OUTLINE}" stroke-width="8"/>
<ellipse cx="150" cy="134" rx="18" ry="28" fill="#fffbe6"/>
<rect x="108" y="178" width="84" height="16" rx="7" fill="#e0a93a" stroke="{OUTLINE}" stroke-width="6"/>
<path d="M24 230 Q60 214 96 230 T168 230 T240 230 T300 230 L300 292 L8 292 L8 230 Z" fill="#5cc8c0" stroke="{OUTLINE}" stroke-width="7"/>
<path d="M40 258 Q66 248 92 258 M170 262 Q196 252 222 262" fill="none" stroke="#ffffff" stroke-width="6" stroke-linecap="round" opacity="0.7"/>"""
    return card("#6b5d96", "#3b3158", body)


def comet_cones():
    # An ice-cream cone with a comet's tail, smiling.
    body = f"""<path d="M40 70 Q110 80 150 120" fill="none" stroke="#fff3b0" stroke-width="26" stroke-linecap="round" opacity="0.8"/>
<path d="M60 50 Q120 70 150 112" fill="none" stroke="#ffffff" stroke-width="10" stroke-linecap="round" opacity="0.8"/>
<path d="M108 160 L150 262 L192 160 Z" fill="#dcaa62" stroke="{OUTLINE}" stroke-width="8" stroke-linejoin="round"/>
<path d="M124 176 L168 220 M176 176 L132 220" stroke="#a9743c" stroke-width="6" stroke-linecap="round"/>
<circle cx="150" cy="130" r="52" fill="#ff9ec4" stroke="{OUTLINE}" stroke-width="8"/>
<circle cx="130" cy="110" r="14" fill="#ffd6e6"/>
{eyes(150, 130, gap=36, r=10)}
<path d="M138 150 Q150 160 162 150" fill="none" stroke="{OUTLINE}" stroke-width="6" stroke-linecap="round"/>"""
    return card("#d3eefb", "#8fd0f4", body)


def valtorin_hop():
    # This game's own icon: the fox on a grassy stone (its feed entry is skipped by the game itself).
    body = f"""<rect x="40" y="200" width="220" height="64" rx="22" fill="#a88a6f" stroke="{OUTLINE}" stroke-width="7"/>
<path d="M40 214 Q40 196 62 196 L238 196 Q260 196 260 214 L260 222 L40 222 Z" fill="#6fcf4f" stroke="{OUTLINE}" stroke-width="7"/>
<path d="M96 70 L118 122 L76 120 Z M204 70 L182 122 L224 120 Z" fill="#f58a2e" stroke="{OUTLINE}" stroke-width="7" stroke-linejoin="round"/>
<ellipse cx="150" cy="140" rx="70" ry="58" fill="#f58a2e" stroke="{OUTLINE}" stroke-width="8"/>
<ellipse cx="150" cy="166" rx="40" ry="26" fill="#fff3de"/>
{eyes(150, 134, gap=48, r=11)}
<ellipse cx="150" cy="156" rx="9" ry="6" fill="{OUTLINE}"/>"""
    return card("#d3eefb", "#a6ec73", body)


ICON_ART = {
    "pebble_pilots": pebble_pilots,
    "lantern_lake": lantern_lake,
    "comet_cones": comet_cones,
    "valtorin_hop": valtorin_hop,
}


def render(svg_path, jpg_path):
    with tempfile.TemporaryDirectory() as tmp:
        png = os.path.join(tmp, "icon.png")
        subprocess.run(["rsvg-convert", "-w", "300", "-h", "300", "-o", png, svg_path], check=True)
        subprocess.run(["convert", png, "-background", "#fffaf0", "-flatten", "-strip", "-quality", "90", jpg_path], check=True)


def main():
    os.makedirs(ART, exist_ok=True)
    os.makedirs(ICONS, exist_ok=True)
    for name, draw in ICON_ART.items():
        svg = os.path.join(ART, name + ".svg")
        with open(svg, "w", encoding="utf-8") as f:
            f.write(draw())
        render(svg, os.path.join(ICONS, name + ".jpg"))
    print(f"{len(ICON_ART)} icons written under {os.path.relpath(ICONS, ROOT)}")


if __name__ == "__main__":
    sys.exit(main())
