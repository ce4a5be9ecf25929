"""Tiny SVG writer: documents with gradient defs, and a node tree that can be drawn
normally or as a flat silhouette (the locked look of a character)."""

import math

# One outline colour and weight for everything that lives in the course.
OUTLINE = "#2a2238"
LINE = 3.0          # world outline, in SVG units (100 units = 1 world unit)
SIL_FILL = "#eef1f6"
SIL_LINE = "#8a93a8"


def num(v):
    """Short number text: two decimals at most, no trailing zeros."""
    s = f"{v:.2f}".rstrip("0").rstrip(".")
    if s == "-0":
        s = "0"
    return s


def attrs(d):
    out = []
    for k, v in d.items():
        if v is None:
            continue
        k = k.rstrip("_").replace("_", "-")
        if isinstance(v, float) or isinstance(v, int):
            v = num(v)
        out.append(f'{k}="{v}"')
    return " ".join(out)


def el(tag, **a):
    return f"<{tag} {attrs(a)}/>"


def pts(points):
    return " ".join(f"{num(x)},{num(y)}" for x, y in points)


def rot(p, deg, c=(0.0, 0.0)):
    """Rotate point p by deg (SVG sense: positive turns clockwise on screen) about c."""
    a = math.radians(deg)
    x, y = p[0] - c[0], p[1] - c[1]
    return (c[0] + x * math.cos(a) - y * math.sin(a), c[1] + x * math.sin(a) + y * math.cos(a))


def polar(c, r, deg):
    a = math.radians(deg)
    return (c[0] + r * math.cos(a), c[1] + r * math.sin(a))


class Doc:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.defs = []
        self.ids = set()
        self.body = []

    def linear(self, gid, stops, x1=0, y1=0, x2=0, y2=1, user=False, transform=None):
        if gid in self.ids:
            return f"url(#{gid})"
        self.ids.add(gid)
        a = dict(id=gid, x1=x1, y1=y1, x2=x2, y2=y2)
        if user:
            a["gradientUnits"] = "userSpaceOnUse"
        if transform:
            a["gradientTransform"] = transform
        self.defs.append(f"<linearGradient {attrs(a)}>{_stops(stops)}</linearGradient>")
        return f"url(#{gid})"

    def radial(self, gid, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None, user=False):
        if gid in self.ids:
            return f"url(#{gid})"
        self.ids.add(gid)
        a = dict(id=gid, cx=cx, cy=cy, r=r, fx=fx, fy=fy)
        if user:
            a["gradientUnits"] = "userSpaceOnUse"
        self.defs.append(f"<radialGradient {attrs(a)}>{_stops(stops)}</radialGradient>")
        return f"url(#{gid})"

    def add(self, *items):
        for it in items:
            if isinstance(it, (list, tuple)):
                self.add(*it)
            elif it:
                self.body.append(it)

    def text(self):
        head = (f'<svg xmlns="http://www.w3.org/2000/svg" version="1.1" '
                f'width="{num(self.w)}" height="{num(self.h)}" viewBox="0 0 {num(self.w)} {num(self.h)}">')
        defs = f"<defs>{''.join(self.defs)}</defs>" if self.defs else ""
        return head + "\n" + defs + ("\n" if defs else "") + "\n".join(self.body) + "\n</svg>\n"


def _stops(stops):
    out = []
    for s in stops:
        off, col = s[0], s[1]
        op = s[2] if len(s) > 2 else None
        a = dict(offset=off, stop_color=col)
        if op is not None:
            a["stop-opacity"] = op
        out.append(f"<stop {attrs(a)}/>")
    return "".join(out)


def group(items, transform=None, opacity=None):
    inner = []
    for it in items:
        if isinstance(it, (list, tuple)):
            inner.extend(it)
        elif it:
            inner.append(it)
    a = attrs(dict(transform=transform, opacity=opacity))
    return f"<g {a}>" + "".join(inner) + "</g>" if a else "<g>" + "".join(inner) + "</g>"


# ---------------------------------------------------------------------------
# Node tree for the animals. A Shape is a filled primitive with the world outline;
# its markings are painted over its fill and under its outline, so they may touch
# the edge. A Limb is a round-capped polyline drawn as outline stroke + fill stroke.

class Shape:
    def __init__(self, tag, fill, a, outline=True, detail=False, markings=None, lw=LINE):
        self.tag, self.fill, self.a = tag, fill, a
        self.outline, self.detail, self.markings, self.lw = outline, detail, markings or [], lw


class Limb:
    def __init__(self, points, width, color, detail=False):
        self.points, self.width, self.color, self.detail = points, width, color, detail


class Group:
    def __init__(self, children, transform=None, opacity=None):
        self.children, self.transform, self.opacity = children, transform, opacity


class Raw:
    """Plain SVG text, always a detail (faces, highlights)."""

    def __init__(self, text):
        self.text = text
        self.detail = True


def render(node, mode="normal"):
    """mode: normal | sil_line | sil_fill"""
    if node is None:
        return []
    if isinstance(node, list):
        out = []
        for n in node:
            out.extend(render(n, mode))
        return out
    if isinstance(node, Group):
        inner = render(node.children, mode)
        if not inner:
            return []
        if node.transform or node.opacity is not None:
            return [group(inner, node.transform, node.opacity if mode == "normal" else None)]
        return inner
    if mode != "normal" and node.detail:
        return []
    if isinstance(node, Raw):
        return [node.text]
    if isinstance(node, Limb):
        p = pts(node.points)
        tag = "polyline" if len(node.points) > 2 else "line"
        if tag == "line":
            (x1, y1), (x2, y2) = node.points
            geo = dict(x1=x1, y1=y1, x2=x2, y2=y2)
        else:
            geo = dict(points=p)
        common = dict(fill="none", stroke_linecap="round", stroke_linejoin="round")
        if mode == "normal":
            return [el(tag, **geo, **common, stroke=OUTLINE, stroke_width=node.width + 2 * LINE),
                    el(tag, **geo, **common, stroke=node.color, stroke_width=node.width)]
        if mode == "sil_line":
            return [el(tag, **geo, **common, stroke=SIL_LINE, stroke_width=node.width + 2 * LINE)]
        return [el(tag, **geo, **common, stroke=SIL_FILL, stroke_width=node.width)]
    # Shape
    if mode == "sil_line":
        return [el(node.tag, **node.a, fill=SIL_LINE, stroke=SIL_LINE, stroke_width=2 * LINE,
                   stroke_linejoin="round")]
    if mode == "sil_fill":
        return [el(node.tag, **node.a, fill=SIL_FILL)]
    if not node.outline:
        return [el(node.tag, **node.a, fill=node.fill)] + render(node.markings, mode)
    if not node.markings:
        return [el(node.tag, **node.a, fill=node.fill, stroke=OUTLINE, stroke_width=node.lw,
                   stroke_linejoin="round")]
    return ([el(node.tag, **node.a, fill=node.fill)] + render(node.markings, mode) +
            [el(node.tag, **node.a, fill="none", stroke=OUTLINE, stroke_width=node.lw,
                stroke_linejoin="round")])


def ellipse(cx, cy, rx, ry, fill, **kw):
    return Shape("ellipse", fill, dict(cx=cx, cy=cy, rx=rx, ry=ry), **kw)


def circle(cx, cy, r, fill, **kw):
    return Shape("circle", fill, dict(cx=cx, cy=cy, r=r), **kw)


def path(d, fill, **kw):
    return Shape("path", fill, dict(d=d), **kw)


def raw_ellipse(cx, cy, rx, ry, fill, opacity=None, transform=None):
    return Raw(el("ellipse", cx=cx, cy=cy, rx=rx, ry=ry, fill=fill, opacity=opacity, transform=transform))


def raw_circle(cx, cy, r, fill, opacity=None):
    return Raw(el("circle", cx=cx, cy=cy, r=r, fill=fill, opacity=opacity))


def raw_path(d, fill="none", stroke=None, width=None, opacity=None, cap="round"):
    return Raw(el("path", d=d, fill=fill, stroke=stroke, stroke_width=width, opacity=opacity,
                  stroke_linecap=cap if stroke else None, stroke_linejoin="round" if stroke else None))


def smooth_closed(points, tension=1.0):
    """Closed Catmull-Rom curve through points, as cubic Bezier path data."""
    n = len(points)
    d = [f"M{num(points[0][0])} {num(points[0][1])}"]
    for i in range(n):
        p0, p1, p2, p3 = points[i - 1], points[i], points[(i + 1) % n], points[(i + 2) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        d.append(f"C{num(c1[0])} {num(c1[1])} {num(c2[0])} {num(c2[1])} {num(p2[0])} {num(p2[1])}")
    return "".join(d) + "Z"


def smooth_open(points, tension=1.0):
    n = len(points)
    d = [f"M{num(points[0][0])} {num(points[0][1])}"]
    for i in range(n - 1):
        p0 = points[i - 1] if i > 0 else points[i]
        p1, p2 = points[i], points[i + 1]
        p3 = points[i + 2] if i + 2 < n else points[i + 1]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        d.append(f"C{num(c1[0])} {num(c1[1])} {num(c2[0])} {num(c2[1])} {num(p2[0])} {num(p2[1])}")
    return "".join(d)


def star_points(cx, cy, r_out, r_in, n, start=-90):
    out = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        out.append(polar((cx, cy), r, start + i * 180 / n))
    return out


def poly_d(points):
    return "M" + " L".join(f"{num(x)} {num(y)}" for x, y in points) + "Z"
