"""Interface art in pixels of the 1920 x 1080 reference screen: panels, buttons, white
glyph icons for buttons, the HUD pill, the spinner, the help hand and the logo emblem."""

import math
import os

import animals
from svg import Doc, OUTLINE, el, group, num, polar, poly_d, render, star_points
import pickups

UI_LINE = 6
BTN = [(0, "#8be37f"), (0.5, "#5cc865"), (1, "#3aa956")]
BTN_PRESSED = [(0, "#6fcf67"), (0.5, "#4db657"), (1, "#34994c")]
BTN_LIP = "#23804a"
CREAM = [(0, "#fffaf0"), (1, "#fbe8c6")]
SHADOW = "#12301f"


# ---------------------------------------------------------------------------
# panels and buttons

def panel():
    w, h = 800, 600
    doc = Doc(w, h)
    g = doc.linear("cream", CREAM, x1=0, y1=0, x2=0, y2=1)
    doc.add(el("rect", x=3, y=3, width=w - 6, height=h - 6, rx=34, fill=g, stroke=OUTLINE, stroke_width=UI_LINE))
    doc.add(el("rect", x=16, y=16, width=w - 32, height=h - 32, rx=24, fill="none", stroke="#efd6a6",
               stroke_width=4))
    doc.add(el("path", d=f"M40 30 L{w - 40} 30", stroke="#ffffff", stroke_width=6, stroke_linecap="round",
               opacity=0.9))
    return doc


def panel_dark():
    w, h = 800, 600
    doc = Doc(w, h)
    g = doc.linear("dark", [(0, "#3b3158", 0.94), (1, "#241d36", 0.94)], x1=0, y1=0, x2=0, y2=1)
    doc.add(el("rect", x=3, y=3, width=w - 6, height=h - 6, rx=34, fill=g, stroke="#15101f", stroke_width=UI_LINE))
    doc.add(el("rect", x=15, y=15, width=w - 30, height=h - 30, rx=24, fill="none", stroke="#6b5d96",
               stroke_width=3, opacity=0.8))
    doc.add(el("path", d=f"M40 28 L{w - 40} 28", stroke="#ffffff", stroke_width=4, stroke_linecap="round",
               opacity=0.2))
    return doc


def button_wide(pressed):
    w, h = 420, 120
    doc = Doc(w, h)
    g = doc.linear("btn", BTN_PRESSED if pressed else BTN, x1=0, y1=0, x2=0, y2=1)
    lip = 4 if pressed else 13
    top = 3 + (13 - lip)
    doc.add(el("rect", x=3, y=top, width=w - 6, height=h - 3 - top, rx=(h - 16) / 2, fill=BTN_LIP, stroke=OUTLINE,
               stroke_width=UI_LINE))
    doc.add(el("rect", x=3, y=top, width=w - 6, height=h - 3 - top - lip, rx=(h - 16 - lip) / 2 + 2, fill=g,
               stroke=OUTLINE, stroke_width=UI_LINE))
    bh = h - 3 - top - lip
    doc.add(el("rect", x=28, y=top + 10, width=w - 56, height=bh * 0.32, rx=bh * 0.16, fill="#ffffff",
               opacity=0.22 if pressed else 0.35))
    return doc


def button_round(pressed):
    s = 140
    doc = Doc(s, s)
    g = doc.linear("btn", BTN_PRESSED if pressed else BTN, x1=0, y1=0, x2=0, y2=1)
    lip = 4 if pressed else 11
    r = (s - 6 - 11) / 2
    cy = 3 + r + (11 - lip)
    doc.add(el("circle", cx=70, cy=cy + lip, r=r, fill=BTN_LIP, stroke=OUTLINE, stroke_width=UI_LINE))
    doc.add(el("circle", cx=70, cy=cy, r=r, fill=g, stroke=OUTLINE, stroke_width=UI_LINE))
    doc.add(el("ellipse", cx=70, cy=cy - r * 0.5, rx=r * 0.62, ry=r * 0.26, fill="#ffffff",
               opacity=0.22 if pressed else 0.35))
    return doc


def hud_pill():
    w, h = 360, 110
    doc = Doc(w, h)
    g = doc.linear("pill", [(0, "#3b3158", 0.72), (1, "#1f1930", 0.72)], x1=0, y1=0, x2=0, y2=1)
    doc.add(el("rect", x=3, y=3, width=w - 6, height=h - 6, rx=(h - 6) / 2, fill=g, stroke="#ffffff",
               stroke_width=4, stroke_opacity=0.55))
    doc.add(el("path", d=f"M{h / 2} 18 L{w - h / 2} 18", stroke="#ffffff", stroke_width=5, stroke_linecap="round",
               opacity=0.2))
    return doc


# ---------------------------------------------------------------------------
# glyph icons: white shapes with a soft drop shadow, 96 x 96

def icon(draw):
    doc = Doc(96, 96)
    shade = draw(SHADOW, SHADOW)
    doc.add(group(shade, transform="translate(0 4)", opacity=0.3))
    doc.add(draw("#ffffff", "#3aa956"))
    return doc


def stroke(d, col, w=10, cap="round"):
    return el("path", d=d, fill="none", stroke=col, stroke_width=w, stroke_linecap=cap, stroke_linejoin="round")


def filled(d, col, lw=6, rule=None):
    return el("path", d=d, fill=col, stroke=col, stroke_width=lw, stroke_linejoin="round", fill_rule=rule)


def g_play(c, _):
    return [filled("M34 22 L76 48 L34 74Z", c)]


def g_pause(c, _):
    return [el("rect", x=27, y=22, width=15, height=52, rx=5, fill=c),
            el("rect", x=54, y=22, width=15, height=52, rx=5, fill=c)]


def g_resume(c, _):
    return [el("rect", x=20, y=24, width=12, height=48, rx=5, fill=c), filled("M43 24 L79 48 L43 72Z", c)]


def g_home(c, _):
    return [filled("M48 18 L82 46 L72 46 L72 78 L56 78 L56 60 L40 60 L40 78 L24 78 L24 46 L14 46Z", c, lw=6)]


def g_replay(c, _):
    # a circle running anticlockwise on screen, arrow head at the upper right
    cx, cy, r = 48, 50, 23
    a0, a1 = -50, 220
    p0, p1 = polar((cx, cy), r, a0), polar((cx, cy), r, a1)
    arc = f"M{num(p1[0])} {num(p1[1])} A{r} {r} 0 1 0 {num(p0[0])} {num(p0[1])}"
    t = math.radians(a0)
    dx, dy = math.sin(t), -math.cos(t)          # direction of travel at the arrow end
    nx, ny = -dy, dx
    tip = (p0[0] + dx * 13, p0[1] + dy * 13)
    head = [tip, (p0[0] + nx * 12 - dx * 3, p0[1] + ny * 12 - dy * 3),
            (p0[0] - nx * 12 - dx * 3, p0[1] - ny * 12 - dy * 3)]
    return [stroke(arc, c, 11, cap="butt"), filled(poly_d(head), c, lw=5)]


def speaker(c):
    return filled("M16 38 L30 38 L46 22 L46 74 L30 58 L16 58Z", c, lw=6)


def g_sound_on(c, _):
    return [speaker(c), stroke("M58 36 Q66 48 58 60", c, 7), stroke("M67 26 Q82 48 67 70", c, 7)]


def g_sound_off(c, _):
    return [speaker(c), stroke("M58 36 L80 60 M80 36 L58 60", c, 8)]


def note(c):
    return [el("ellipse", cx=30, cy=68, rx=11, ry=8.5, fill=c, transform="rotate(-20 30 68)"),
            el("ellipse", cx=66, cy=60, rx=11, ry=8.5, fill=c, transform="rotate(-20 66 60)"),
            stroke("M39 66 L39 24 L75 16 L75 58", c, 7, cap="butt"),
            filled("M39 24 L75 16 L75 28 L39 36Z", c, lw=3)]


def g_music_on(c, _):
    return note(c)


def g_music_off(c, d):
    return note(c) + [stroke("M18 18 L80 80", d if c == "#ffffff" else c, 13), stroke("M18 18 L80 80", c, 7)]


def g_settings(c, _):
    pts = []
    for i in range(8):
        a = i * 45
        for da, r in ((-14, 26), (-9, 33), (9, 33), (14, 26)):
            pts.append(polar((48, 48), r, a + da))
    outer = poly_d(pts)
    hole = f"M48 38 A10 10 0 1 0 48.01 38Z"
    return [el("path", d=outer + " " + hole, fill=c, stroke=c, stroke_width=4, stroke_linejoin="round",
               fill_rule="evenodd")]


def g_characters(c, _):
    return [el("ellipse", cx=48, cy=60, rx=19, ry=16, fill=c),
            el("ellipse", cx=24, cy=42, rx=7.5, ry=9.5, fill=c, transform="rotate(-20 24 42)"),
            el("ellipse", cx=38, cy=28, rx=7.5, ry=10, fill=c, transform="rotate(-6 38 28)"),
            el("ellipse", cx=58, cy=28, rx=7.5, ry=10, fill=c, transform="rotate(6 58 28)"),
            el("ellipse", cx=72, cy=42, rx=7.5, ry=9.5, fill=c, transform="rotate(20 72 42)")]


def g_close(c, _):
    return [stroke("M26 26 L70 70 M70 26 L26 70", c, 14)]


def heart_d(cx, cy, s):
    return (f"M{num(cx)} {num(cy + 26 * s)} C{num(cx - 8 * s)} {num(cy + 18 * s)} {num(cx - 30 * s)} {num(cy + 4 * s)} "
            f"{num(cx - 30 * s)} {num(cy - 10 * s)} C{num(cx - 30 * s)} {num(cy - 22 * s)} {num(cx - 20 * s)} "
            f"{num(cy - 28 * s)} {num(cx - 13 * s)} {num(cy - 28 * s)} C{num(cx - 6 * s)} {num(cy - 28 * s)} "
            f"{num(cx - 1 * s)} {num(cy - 23 * s)} {num(cx)} {num(cy - 18 * s)} C{num(cx + 1 * s)} {num(cy - 23 * s)} "
            f"{num(cx + 6 * s)} {num(cy - 28 * s)} {num(cx + 13 * s)} {num(cy - 28 * s)} C{num(cx + 20 * s)} "
            f"{num(cy - 28 * s)} {num(cx + 30 * s)} {num(cy - 22 * s)} {num(cx + 30 * s)} {num(cy - 10 * s)} "
            f"C{num(cx + 30 * s)} {num(cy + 4 * s)} {num(cx + 8 * s)} {num(cy + 18 * s)} {num(cx)} {num(cy + 26 * s)}Z")


def g_revive(c, d):
    out = [filled(heart_d(48, 50, 1.12), c, lw=4)]
    if c == "#ffffff":
        # a small plus: revive = one more life
        out.append(stroke("M48 38 L48 60 M37 49 L59 49", "#ff5a6b", 7))
    return out


def g_quit(c, _):
    r = 25
    p0, p1 = polar((48, 52), r, -58), polar((48, 52), r, 238)
    return [stroke(f"M{num(p0[0])} {num(p0[1])} A{r} {r} 0 1 1 {num(p1[0])} {num(p1[1])}", c, 10),
            stroke("M48 16 L48 46", c, 10)]


def g_star(c, _):
    return [filled(poly_d(star_points(48, 51, 34, 15, 5)), c, lw=7)]


def g_document(c, d):
    out = [filled("M24 14 L58 14 L74 30 L74 82 L24 82Z", c, lw=5)]
    if c == "#ffffff":
        out.append(filled("M58 14 L58 30 L74 30Z", "#cfe9d4", lw=3))
        for y in (44, 55, 66):
            out.append(stroke(f"M34 {y} L64 {y}", d, 5))
    return out


def g_mail(c, d):
    out = [el("rect", x=14, y=24, width=68, height=48, rx=7, fill=c)]
    if c == "#ffffff":
        out.append(stroke("M20 31 L48 52 L76 31", d, 5))
        out.append(stroke("M20 66 L38 48 M76 66 L58 48", d, 4))
    return out


def g_lock(c, d):
    out = [stroke("M32 44 L32 32 A16 16 0 0 1 64 32 L64 44", c, 10, cap="butt"),
           el("rect", x=20, y=42, width=56, height=42, rx=9, fill=c)]
    if c == "#ffffff":
        out.append(el("circle", cx=48, cy=58, r=6, fill=d))
        out.append(stroke("M48 60 L48 72", d, 6))
    return out


def icon_coin():
    doc = Doc(96, 96)
    doc.add(el("circle", cx=48, cy=52, r=38, fill=SHADOW, opacity=0.3))
    g = doc.radial("gold", pickups.GOLD, cx=0.35, cy=0.3, r=0.8)
    doc.add(el("circle", cx=48, cy=48, r=38, fill=g, stroke=OUTLINE, stroke_width=UI_LINE))
    doc.add(el("circle", cx=48, cy=48, r=28, fill="none", stroke=pickups.RIM, stroke_width=4, opacity=0.85))
    doc.add(el("path", d=poly_d(star_points(48, 49, 19, 8.5, 5)), fill="#ffe57a", stroke=pickups.RIM,
               stroke_width=3, stroke_linejoin="round"))
    doc.add(el("path", d="M24 40 A26 26 0 0 1 40 23", fill="none", stroke="#ffffff", stroke_width=4.5,
               stroke_linecap="round", opacity=0.85))
    return doc


def spinner():
    doc = Doc(128, 128)
    n = 12
    for i in range(n):
        a = i * 360 / n - 90
        p0, p1 = polar((64, 64), 34, a), polar((64, 64), 52, a)
        op = 0.18 + 0.82 * (i + 1) / n
        doc.add(el("path", d=f"M{num(p0[0])} {num(p0[1])} L{num(p1[0])} {num(p1[1])}", stroke="#ffffff",
                   stroke_width=11, stroke_linecap="round", opacity=op))
    return doc


def tap_hand():
    w = 300
    doc = Doc(w, w)
    # ripples where the finger touches
    for r, op in ((40, 0.9), (70, 0.55), (100, 0.3)):
        doc.add(el("ellipse", cx=120, cy=96, rx=r, ry=r * 0.42, fill="none", stroke="#4fb6e8", stroke_width=8,
                   opacity=op))
    # the jump it makes: an arc arrow
    doc.add(el("path", d="M186 70 Q226 6 276 56", fill="none", stroke=OUTLINE, stroke_width=16,
               stroke_linecap="round"))
    doc.add(el("path", d="M186 70 Q226 6 276 56", fill="none", stroke="#ffc93c", stroke_width=8,
               stroke_linecap="round"))
    doc.add(el("path", d="M262 36 L282 62 L252 66Z", fill="#ffc93c", stroke=OUTLINE, stroke_width=5,
               stroke_linejoin="round"))
    # hand pointing down-left with the index finger, cuff at the lower right
    skin = doc.linear("skin", [(0, "#ffe7cf"), (1, "#f6c79c")], x1=0, y1=0, x2=1, y2=1)
    hand = ("M112 98 C104 98 100 104 101 112 L106 176 C96 170 84 168 76 176 C70 184 76 192 84 198 "
            "L132 246 C142 256 154 262 170 262 L196 262 C226 262 244 240 244 212 L244 170 C244 160 236 154 228 156 "
            "C224 146 214 142 206 146 C202 136 190 132 182 138 C178 130 168 128 160 132 L160 164 "
            "L132 112 C128 104 122 98 112 98Z")
    doc.add(el("path", d=hand, fill=skin, stroke=OUTLINE, stroke_width=UI_LINE, stroke_linejoin="round"))
    # fix the index finger shape: straight finger from the knuckles to the tip
    doc.add(el("path", d="M182 138 L184 176 M206 146 L206 180 M228 156 L228 186", fill="none", stroke=OUTLINE,
               stroke_width=4, stroke_linecap="round", opacity=0.55))
    doc.add(el("path", d="M110 106 Q112 102 118 104", fill="none", stroke="#ffffff", stroke_width=4,
               stroke_linecap="round", opacity=0.8))
    cuff = doc.linear("cuff", BTN, x1=0, y1=0, x2=0, y2=1)
    doc.add(el("path", d="M146 256 L242 214 L258 248 L164 290Z", fill=cuff, stroke=OUTLINE, stroke_width=UI_LINE,
               stroke_linejoin="round"))
    doc.add(el("path", d="M156 262 L240 226", stroke="#ffffff", stroke_width=4, stroke_linecap="round",
               opacity=0.4))
    return doc


# ---------------------------------------------------------------------------
# logo emblem: the fox swinging on a rope over the hills, 400 x 250

def logo():
    w, h = 400, 250
    doc = Doc(w, h)
    sky = doc.linear("lsky", [(0, "#5fb4ea"), (0.7, "#bfe6fa"), (1, "#fff1d6")], x1=0, y1=0, x2=0, y2=1)
    badge = "M60 10 L340 10 Q390 10 390 60 L390 190 Q390 240 340 240 L60 240 Q10 240 10 190 L10 60 Q10 10 60 10Z"
    doc.add(el("path", d=badge, fill=sky))
    glow = doc.radial("lglow", [(0, "#fff8e1", 0.95), (1, "#fff8e1", 0)], cx=92, cy=78, r=80, user=True)
    doc.add(el("circle", cx=92, cy=78, r=80, fill=glow))
    doc.add(el("circle", cx=92, cy=78, r=26, fill="#fffbea"))
    doc.add(el("path", d="M10 178 Q80 140 150 170 Q230 204 300 160 Q350 132 390 150 L390 190 Q390 240 340 240 "
                         "L60 240 Q10 240 10 190Z", fill="#a8d6d6"))
    doc.add(el("path", d="M10 212 Q100 182 190 206 Q280 230 390 196 L390 190 Q390 240 340 240 L60 240 Q10 240 10 190Z",
               fill="#8ccab4"))
    # a stone to land on, lower right
    doc.add(el("path", d="M276 212 L348 212 L348 232 Q348 238 342 238 L282 238 Q276 238 276 232Z", fill="#b09a82",
               stroke=OUTLINE, stroke_width=4, stroke_linejoin="round"))
    doc.add(el("path", d="M272 204 L352 204 Q356 204 356 208 L356 214 Q348 222 338 214 Q326 224 314 214 "
                         "Q302 224 290 214 Q280 222 272 214 L272 208 Q272 204 276 204Z", fill="#6fcf4f", stroke=OUTLINE,
               stroke_width=4, stroke_linejoin="round"))
    # motion swoosh along the swing arc
    piv = (168, 26)
    L = 96
    for a0, a1, rr, wid, op in ((-16, 14, L + 48, 7, 0.8), (-8, 12, L + 72, 5, 0.55)):
        p0 = (piv[0] + rr * math.sin(math.radians(a0)), piv[1] + rr * math.cos(math.radians(a0)))
        p1 = (piv[0] + rr * math.sin(math.radians(a1)), piv[1] + rr * math.cos(math.radians(a1)))
        doc.add(el("path", d=f"M{num(p0[0])} {num(p0[1])} A{num(rr)} {num(rr)} 0 0 0 {num(p1[0])} {num(p1[1])}",
                   fill="none", stroke="#ffffff", stroke_width=wid, stroke_linecap="round", opacity=op))
    # rope from the pivot to the fox's paws
    ang = 30
    grip = (piv[0] + L * math.sin(math.radians(ang)), piv[1] + L * math.cos(math.radians(ang)))
    doc.add(el("line", x1=piv[0], y1=piv[1], x2=grip[0], y2=grip[1], stroke=OUTLINE, stroke_width=10,
               stroke_linecap="round"))
    doc.add(el("line", x1=piv[0], y1=piv[1], x2=grip[0], y2=grip[1], stroke="#dcaa62", stroke_width=4.5,
               stroke_linecap="round"))
    doc.add(el("circle", cx=piv[0], cy=piv[1], r=11, fill="#a7aec0", stroke=OUTLINE, stroke_width=4))
    doc.add(el("circle", cx=piv[0], cy=piv[1], r=4.5, fill="#e0a93a", stroke=OUTLINE, stroke_width=2))
    # the fox in a forward-swing pose, scaled to the emblem
    fox = animals.hanging_nodes(doc, animals.FOX, 8)
    s = 1.2
    doc.add(group(render(fox), transform=f"translate({num(grip[0] - 40 * s)} {num(grip[1] - 4 * s)}) scale({s})"))
    # coins on the arc ahead
    for cx, cy, r in ((300, 74, 13), (336, 112, 11), (358, 154, 9)):
        g = doc.radial("lgold", pickups.GOLD, cx=0.35, cy=0.3, r=0.8)
        doc.add(el("circle", cx=cx, cy=cy, r=r, fill=g, stroke=OUTLINE, stroke_width=3.5))
        doc.add(el("path", d=poly_d(star_points(cx, cy + 0.5, r * 0.5, r * 0.22, 5)), fill="#ffe57a",
                   stroke=pickups.RIM, stroke_width=1.5, stroke_linejoin="round"))
    doc.add(el("path", d=poly_d(star_points(322, 52, 9, 2.5, 4)), fill="#ffffff"))
    doc.add(el("path", d=badge, fill="none", stroke=OUTLINE, stroke_width=UI_LINE + 2, stroke_linejoin="round"))
    doc.add(el("path", d="M62 22 L338 22", stroke="#ffffff", stroke_width=5, stroke_linecap="round", opacity=0.5))
    return doc


GLYPHS = {"icon_play": g_play, "icon_pause": g_pause, "icon_resume": g_resume, "icon_home": g_home,
          "icon_replay": g_replay, "icon_sound_on": g_sound_on, "icon_sound_off": g_sound_off,
          "icon_music_on": g_music_on, "icon_music_off": g_music_off, "icon_settings": g_settings,
          "icon_characters": g_characters, "icon_close": g_close, "icon_revive": g_revive, "icon_quit": g_quit,
          "icon_star": g_star, "icon_document": g_document, "icon_mail": g_mail, "icon_lock": g_lock}


def write_all(art):
    d = os.path.join(art, "UI")
    os.makedirs(d, exist_ok=True)
    docs = {"panel": panel(), "panel_dark": panel_dark(), "button_wide": button_wide(False),
            "button_wide_pressed": button_wide(True), "button_round": button_round(False),
            "button_round_pressed": button_round(True), "hud_pill": hud_pill(), "spinner": spinner(),
            "tap_hand": tap_hand(), "logo": logo(), "icon_coin": icon_coin()}
    for name, fn in GLYPHS.items():
        docs[name] = icon(fn)
    files = []
    for name, doc in docs.items():
        p = os.path.join(d, name + ".svg")
        with open(p, "w") as fh:
            fh.write(doc.text())
        files.append(p)
    return files
