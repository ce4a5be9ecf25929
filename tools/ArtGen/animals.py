"""The playable animals: one rig, three species. Every sprite faces right.

Walking sprites are 80 x 80 with the feet on the bottom edge; swing sprites are
80 x 120 with the paws gripping at (40, 4)."""

import math

from svg import (Doc, Group, Limb, OUTLINE, LINE, SIL_LINE, circle, ellipse, path, raw_circle,
                 raw_ellipse, raw_path, render, rot, smooth_closed, smooth_open, num, el)

BLUSH = "#ff8f9c"
EYE = "#2a2238"


class Species:
    def __init__(self, key, folder, **c):
        self.key, self.folder = key, folder
        self.c = c


# limb / limb_far colour the arms and legs, end / end_far the paws and feet
FOX = Species("fox", "01_Fox", base="#f58a2e", light="#ffb566", shade="#d9661d", cream="#fff3de",
              cream_shade="#f3dcbc", limb="#f07f27", limb_far="#c95d1c", end="#5c3a33", end_far="#462b26",
              inner="#5c3a33")
PANDA = Species("panda", "02_Panda", base="#fbfaf4", light="#ffffff", shade="#d9d6cc", cream="#ffffff",
                cream_shade="#ecebe4", limb="#3d3649", limb_far="#2c2637", end="#3d3649", end_far="#2c2637",
                inner="#3d3649")
FROG = Species("frog", "03_Frog", base="#45c48a", light="#86e6b6", shade="#2a9a68", cream="#f2f8c4",
               cream_shade="#dfeaa4", limb="#3cb57d", limb_far="#2b8f61", end="#4fd095", end_far="#2b8f61",
               inner="#2a9a68")
ALL = [FOX, PANDA, FROG]


def fur(doc, sp, gid="fur"):
    c = sp.c
    return doc.radial(f"{gid}_{sp.key}", [(0, c["light"]), (0.55, c["base"]), (1, c["shade"])],
                      cx=0.38, cy=0.32, r=0.75)


def belly_grad(doc, sp):
    c = sp.c
    return doc.linear(f"belly_{sp.key}", [(0, c["cream"]), (1, c["cream_shade"])])


# ---------------------------------------------------------------------------
# Face pieces (head-local coordinates, head centre at 0,0, looking right)

def eye(x, y, s=1.0, state="open"):
    if state == "closed":
        return raw_path(f"M{num(x - 3 * s)} {num(y)} Q{num(x)} {num(y + 2.6 * s)} {num(x + 3 * s)} {num(y)}",
                        stroke=EYE, width=2.2)
    if state == "squint":
        return raw_path(f"M{num(x - 3 * s)} {num(y + 1)} L{num(x + 2.6 * s)} {num(y - 0.6)} "
                        f"L{num(x - 2.4 * s)} {num(y - 2.6)}", stroke=EYE, width=2.2)
    return [raw_ellipse(x, y, 2.7 * s, 3.5 * s, EYE),
            raw_circle(x - 0.8 * s, y - 1.3 * s, 1.15 * s, "#ffffff"),
            raw_circle(x + 1.0 * s, y + 1.5 * s, 0.5 * s, "#ffffff", opacity=0.8)]


def mouth(x, y, state="smile", s=1.0):
    if state == "open":
        return [raw_path(f"M{num(x - 3 * s)} {num(y)} Q{num(x)} {num(y + 5.5 * s)} {num(x + 3 * s)} {num(y)}Z",
                         fill="#7a2d3a", stroke=EYE, width=1.6),
                raw_ellipse(x, y + 2.6 * s, 1.6 * s, 1.0 * s, "#ff8f9c")]
    return raw_path(f"M{num(x - 3 * s)} {num(y - 0.4 * s)} Q{num(x)} {num(y + 3 * s)} {num(x + 3 * s)} {num(y - 0.6 * s)}",
                    stroke=EYE, width=1.6)


def fox_mouth(state):
    if state == "open":
        return [raw_path("M25 6.2 Q22 12.5 17.5 9.6 Q21 8.6 25 6.2Z", fill="#7a2d3a", stroke=EYE, width=1.5)]
    return raw_path("M25.5 5.6 Q23.5 9.6 19.5 9", stroke=EYE, width=1.5)


def blush(x, y, s=1.0):
    return raw_ellipse(x, y, 3.4 * s, 2.0 * s, BLUSH, opacity=0.55)


def head_nodes(doc, sp, face="open", mouth_state="smile", ear_tilt=0.0):
    """Nodes of the head, centre (0, 0), about 40 wide including the snout."""
    c = sp.c
    f = fur(doc, sp)
    if sp.key == "fox":
        def ear(bx, tip, w, back):
            base_l, base_r = (bx - w, -11), (bx + w, -13)
            tx, ty = rot(tip, ear_tilt, (bx, -12))
            outer = path(f"M{num(base_l[0])} {num(base_l[1])} Q{num(tx - 3)} {num(ty + 6)} {num(tx)} {num(ty)} "
                         f"Q{num(tx + 5)} {num(ty + 7)} {num(base_r[0])} {num(base_r[1])}Z",
                         c["shade"] if back else c["base"],
                         markings=[raw_path(f"M{num(bx - w * 0.45)} {num(-12)} Q{num(tx - 1)} {num(ty + 7)} "
                                            f"{num(tx + 0.6)} {num(ty + 3.5)} Q{num(tx + 3)} {num(ty + 8)} "
                                            f"{num(bx + w * 0.5)} {num(-13)}Z", fill=c["inner"])])
            return outer
        head = path(smooth_closed([(0, -17), (10, -15.5), (17, -9), (21, -3), (27.5, 3), (23, 8.5),
                                   (13, 14.5), (1, 16.5), (-9, 15.5), (-19, 11.5), (-19.5, 1),
                                   (-15.5, -10), (-8, -15.5)]), f,
                    markings=[
                        path(smooth_closed([(27.2, 3.4), (22.5, 8.2), (13, 14), (2, 16), (-5, 13.5),
                                            (-3, 8.5), (4, 5.5), (13, 3.5), (20, 2.2)]),
                             belly_grad(doc, sp), outline=False),
                    ])
        return [ear(-9, (-13, -31), 6.5, True), ear(3, (4, -32), 7.0, False), head,
                raw_ellipse(26.6, 2.6, 2.6, 2.1, EYE), raw_circle(25.8, 1.8, 0.7, "#ffffff", opacity=0.8),
                eye(12.5, -3.5, 1.0, face), eye(2.0, -3.8, 0.9, face),
                blush(9.5, 6.5), fox_mouth(mouth_state)]
    if sp.key == "panda":
        ears = [circle(-12.5, -13.5, 6.5, c["limb_far"]), circle(9, -15.5, 6.8, c["limb"])]
        head = ellipse(1, 0, 20, 17, f, markings=[
            ellipse(13, 8, 8, 5.8, belly_grad(doc, sp), outline=False)])
        patches = [raw_ellipse(0, -1.5, 5.2, 6.8, c["limb"], transform="rotate(18 0 -1.5)"),
                   raw_ellipse(12, -1.5, 4.8, 6.4, c["limb"], transform="rotate(-22 12 -1.5)")]
        eyes = []
        if face == "open":
            for x, s in ((0.6, 0.9), (12.4, 1.0)):
                eyes += [raw_circle(x, -2.2, 2.6 * s, "#ffffff"), raw_circle(x + 0.5, -1.8, 1.8 * s, EYE),
                         raw_circle(x - 0.1, -2.6, 0.7 * s, "#ffffff")]
        else:
            eyes += [raw_path("M-2 -1.5 Q0.6 0.8 3.2 -1.5", stroke="#ffffff", width=2),
                     raw_path("M9.4 -1.5 Q12.2 0.8 15 -1.5", stroke="#ffffff", width=2)]
        return (ears + [head] + patches + eyes +
                [raw_ellipse(15.5, 4.6, 2.8, 2.0, EYE), raw_circle(14.8, 4.0, 0.7, "#ffffff", opacity=0.8),
                 blush(-6, 7.5, 0.9), blush(20.6, 5.5, 0.7), mouth(15.3, 8.8, mouth_state, 0.8)])
    # frog: wide head, eyes sitting on top
    head = ellipse(1, 1, 21.5, 14.5, f, markings=[
        path("M-18 6 Q1 19 22 5 Q21 12.5 12 15 Q1 17.5 -12 14 Q-17 11 -18 6Z",
             belly_grad(doc, sp), outline=False)])
    bumps = []
    for x, y, r, s in ((-6.5, -11, 7.5, 0.9), (9.5, -12, 8.2, 1.0)):
        inner = [raw_circle(x + 0.6, y - 0.3, r * 0.68, "#ffffff")]
        if face == "open":
            inner += [raw_ellipse(x + 1.8, y + 0.2, 2.9 * s, 3.6 * s, EYE),
                      raw_circle(x + 1.0, y - 1.2, 1.1 * s, "#ffffff")]
        else:
            inner += [raw_path(f"M{num(x - 3)} {num(y)} Q{num(x + 0.6)} {num(y + 3)} {num(x + 4)} {num(y)}",
                               stroke=EYE, width=2.2)]
        bumps.append(circle(x, y, r, f, markings=inner))
    smile = raw_path("M4 5.5 Q13 11 21 3.5", stroke=EYE, width=1.8)
    if mouth_state == "open":
        smile = [raw_path("M5 5 Q13 14 21 3.5 Q13 8 5 5Z", fill="#7a2d3a", stroke=EYE, width=1.6)]
    return ([bumps[0], head, bumps[1], smile,
             raw_circle(18.5, -2.5, 0.9, EYE), raw_circle(21.2, -3.2, 0.9, EYE),
             blush(-2, 6, 0.9), blush(17, 6.5, 0.7),
             raw_circle(-12, -1, 1.6, c["shade"], opacity=0.6), raw_circle(-8, 4, 1.1, c["shade"], opacity=0.6)])


def body_nodes(doc, sp, rx=14.0, ry=13.0):
    c = sp.c
    f = fur(doc, sp, "bfur")
    if sp.key == "panda":
        # black shoulder band across the top of the white body
        return [ellipse(0, 0, rx, ry, f, markings=[
            path(f"M{num(-rx + 1)} {num(-3)} Q{num(-rx + 2)} {num(-ry + 1)} 0 {num(-ry + 0.2)} "
                 f"Q{num(rx - 2)} {num(-ry + 1)} {num(rx - 0.5)} {num(-4)} Q0 {num(-ry * 0.2)} {num(-rx + 1)} -3Z",
                 c["limb"], outline=False)])]
    return [ellipse(0, 0, rx, ry, f, markings=[
        ellipse(rx * 0.3, ry * 0.22, rx * 0.55, ry * 0.62, belly_grad(doc, sp), outline=False)])]


def tail_nodes(doc, sp, angle):
    """Tail in body coordinates, rooted at the back of the body; angle 0 = straight back-up."""
    c = sp.c
    if sp.key == "fox":
        d = smooth_closed([(1, -3), (-5, -8), (-12, -12), (-19, -18.5), (-24, -27), (-27.5, -19),
                           (-25.5, -10), (-18, -2.5), (-8, 2.5), (0, 3)])
        tip = smooth_closed([(-19.6, -19.2), (-24, -26.2), (-26.8, -19), (-25.4, -13), (-22.5, -14.5)])
        t = path(d, fur(doc, sp, "tfur"), markings=[path(tip, c["cream"], outline=False)])
        return [Group([t], transform=f"translate(-11 2) rotate({num(angle)})")]
    if sp.key == "panda":
        return [Group([circle(0, 0, 4.5, c["limb"])], transform=f"translate(-13 2)")]
    return []


def foot(sp, ankle, angle, far, size=1.0):
    c = sp.c
    sc = f" scale({num(size)})" if size != 1.0 else ""
    col = c["end_far"] if far else c["end"]
    if sp.key == "frog":
        return Group([ellipse(3.5, 0.5, 6.8, 3.2, col, markings=[
            raw_circle(9.2, 0.4, 1.6, c["light"], opacity=0.7)])],
            transform=f"translate({num(ankle[0])} {num(ankle[1])}) rotate({num(angle)}){sc}")
    return Group([ellipse(2.4, 0, 5.6, 3.6, col)],
                 transform=f"translate({num(ankle[0])} {num(ankle[1])}) rotate({num(angle)}){sc}")


def paw(sp, p, far, r=4.2):
    c = sp.c
    col = c["end_far"] if far else c["end"]
    return circle(p[0], p[1], r, col)


def chain(start, a1, l1, a2, l2):
    """Two-segment limb from start; angles in degrees from straight down, positive toward +x."""
    k = (start[0] + l1 * math.sin(math.radians(a1)), start[1] + l1 * math.cos(math.radians(a1)))
    e = (k[0] + l2 * math.sin(math.radians(a2)), k[1] + l2 * math.cos(math.radians(a2)))
    return [start, k, e]


def short(a, b, d):
    """Point d units before b on the segment a-b."""
    dx, dy = b[0] - a[0], b[1] - a[1]
    n = math.hypot(dx, dy) or 1.0
    return (b[0] - dx / n * d, b[1] - dy / n * d)


def limb_color(sp, far):
    c = sp.c
    if sp.key == "frog":
        return c["limb_far"] if far else c["limb"]
    return c["limb_far"] if far else c["limb"]


LEG_W, ARM_W = 8.0, 6.5


# ---------------------------------------------------------------------------
# Standing / walking / jumping rig in the 80 x 80 frame

def standing(doc, sp, p):
    """p: dict of pose numbers. Returns a node list."""
    bx, by, brot = p["body"]
    hx, hy, hrot = p["head"]
    bc = (bx, by)

    def att(dx, dy):
        return rot((bx + dx, by + dy), brot, bc)

    legs = {}
    for side, hip in (("far", (-4, 8)), ("near", (3, 8.5))):
        a1, a2, fa = p[side + "_leg"]
        legs[side] = chain(att(*hip), a1, 7.5, a2, 7.5) + [fa]
    arms = {}
    for side, sh in (("far", (1, -6)), ("near", (7, -5))):
        a1, a2 = p[side + "_arm"]
        arms[side] = chain(att(*sh), a1, 6, a2, 5.5)

    def leg(side):
        pl = legs[side]
        far = side == "far"
        return [Limb(pl[:2] + [short(pl[1], pl[2], 2.5)], LEG_W if sp.key != "frog" else 7.5,
                     limb_color(sp, far)), foot(sp, pl[2], pl[3], far)]

    def arm(side):
        pl = arms[side]
        far = side == "far"
        return [Limb(pl[:2] + [short(pl[1], pl[2], 2.0)], ARM_W, limb_color(sp, far)),
                paw(sp, pl[2], far, 3.9)]

    body = Group(body_nodes(doc, sp), transform=f"translate({num(bx)} {num(by)}) rotate({num(brot)})"
                 + (f" scale(1 {num(p.get('body_sy', 1.0))})" if p.get("body_sy", 1.0) != 1.0 else ""))
    tail = Group(tail_nodes(doc, sp, p.get("tail", 0)),
                 transform=f"translate({num(bx)} {num(by)}) rotate({num(brot)})")
    head = Group(head_nodes(doc, sp, p.get("face", "open"), p.get("mouth", "smile"), p.get("ears", 0)),
                 transform=f"translate({num(hx)} {num(hy)}) rotate({num(hrot)}) scale({num(p.get('head_s', 1))})")
    return [Group([tail, arm("far"), leg("far"), leg("near"), body, head, arm("near")],
                  transform=f"translate(40 80) scale({FIT}) translate(-40 -80)")]


FIT = 0.88   # the rig is drawn a little large and fitted so ears and feet stay inside


BASE = dict(body=(39, 51.5, 0), head=(45, 25.5, 0), far_leg=(0, 0, 0), near_leg=(0, 0, 0),
            far_arm=(18, 10), near_arm=(-12, -4), tail=0)


def pose(**kw):
    p = dict(BASE)
    p.update(kw)
    return p


def idle(i):
    if i == 0:
        return pose(far_leg=(-4, -2, 0), near_leg=(5, 3, 0), far_arm=(14, 6), near_arm=(16, 30))
    return pose(body=(39, 51, 0), body_sy=1.04, head=(45, 24.7, -2), far_leg=(-4, -3, 0),
                near_leg=(6, 4, 0), far_arm=(18, 10), near_arm=(12, 26), tail=-6, ears=-4)


def walk(i):
    """A bounding 4-frame trot with a flight phase. Feet touch the ground only in frames 0
    and 2 (front foot planted about 12 ahead of the hip); in frames 1 and 3 the body is up and
    both feet are off the ground, one kicked back, one tucked forward. So no planted foot is
    ever shown twice and nothing slides: at 8 frames a second the footfalls land 0.6 units
    apart, which is the 2.4 units a second the player walks."""
    up = (1.2, -3.0, 1.2, -3.0)[i]
    if i in (0, 2):
        front, back = (38, 18, -6), (-40, -58, 40)
        fa, ba = (-60, -20), (45, 60)
    else:
        front, back = (-52, -74, 48), (68, -6, -15)
        fa, ba = (70, 80), (-40, -70)
    near_leg, far_leg = (front, back) if i in (0, 1) else (back, front)
    near_arm, far_arm = (fa, ba) if i in (0, 1) else (ba, fa)
    if i in (1, 3):
        # passing frames: swap which arm leads
        near_arm, far_arm = far_arm, near_arm
    return pose(body=(40, 51.5 + up, 4), head=(46, 25.5 + up * 0.8, 2 if i in (1, 3) else 0),
                near_leg=near_leg, far_leg=far_leg, near_arm=near_arm, far_arm=far_arm,
                tail=-10 if i in (1, 3) else 6, ears=-6 if i in (1, 3) else 3,
                mouth="smile")


def jump():
    return pose(body=(41, 47, -12), head=(48, 22, -6), near_leg=(55, -10, -25), far_leg=(-30, -80, 30),
                near_arm=(80, 100), far_arm=(-125, -150), tail=-4, ears=-14, mouth="open")


def fixed_feet(p):
    return p


def standing_doc(sp, p, silhouette=False):
    doc = Doc(80, 80)
    nodes = standing(doc, sp, p)
    if silhouette:
        # the silhouette's outline is drawn all outside the shape: shrink it to stay in the frame
        nodes = [Group(nodes, transform="translate(40 78.4) scale(0.95) translate(-40 -80)")]
    emit(doc, nodes, silhouette)
    return doc


def emit(doc, nodes, silhouette):
    if silhouette:
        doc.ids.discard("sil")
        doc.defs = []
        doc.add(render(nodes, "sil_line"))
        doc.add(render(nodes, "sil_fill"))
    else:
        doc.add(render(nodes))


# ---------------------------------------------------------------------------
# Hanging rig in the 80 x 120 frame, grip at (40, 4)

# rope angle shown by each swing frame (the frame tables of the player), degrees
SWING_ANGLES = [-45.5, -36.5, -27.5, -18.5, -7, 2.5, 10, 20, 30, 38.5, 46,
                46, 38.5, 34, 30, 20, 10, 2.5, -7, -18.5, -27.5, -36.5, -45.5]


def swing_params(i):
    theta = SWING_ANGLES[i]
    forward = i <= 10
    if forward:
        t = (theta + 50) / 100
        legs = -40 + 100 * t ** 2.0          # legs trail behind, then kick forward at the end
        tail = None                          # set from the speed below
    else:
        t = (50 - theta) / 100
        legs = 60 - 100 * t ** 2.0           # legs trail ahead (to the right), then swing back
        tail = None
    tilt = 0.34 * theta                      # body leans out along the rope
    # fastest in the middle of the sweep: pose squashes along the motion a little
    speed = math.cos(math.radians(theta * 1.8))
    # the tail hangs down-left at the ends of the sweep and streams out behind while moving:
    # straight back (left) going forward, tucked down under the body going back
    tail = (-122 + 28 * speed + 12 * (theta + 50) / 100) if forward else (-118 + 6 * speed)
    return theta, forward, tilt, legs, tail, speed


def hanging_nodes(doc, sp, i, scale=1.0):
    theta, forward, tilt, legs, tail, speed = swing_params(i)
    # local frame: grip at (0, 0), body hanging down +y. The arms rise behind the head and
    # the paws close over the rope in front of everything.
    paw_near, paw_far = (2.6, 3), (-2.6, 3.6)
    el_near, el_far = (10, 17), (-9.5, 17.5)
    sh_near, sh_far = (7, 47), (-7, 47)
    head_c = (2, 33)
    body_c = (0, 58)
    hip_near, hip_far = (4, 66), (-4, 65)
    # knees bend with the swing: shins tuck under a forward kick and flick back when trailing
    def knee(a):
        return a - (10 + 0.55 * a) if a > 0 else a + 0.5 * a

    far_legs = legs - 16 if forward else legs + 5
    lnear = chain(hip_near, legs, 8, knee(legs), 8)
    lfar = chain(hip_far, far_legs, 8, knee(far_legs), 8)
    mouth_state = "open" if speed > 0.75 else "smile"
    ear_tilt = -28 if forward else 18

    def leg(pl, far, a):
        return [Limb(pl[:2] + [short(pl[1], pl[2], 2.5)], 7.5, limb_color(sp, far)),
                foot(sp, pl[2], a, far, 0.8 if sp.key == "frog" else 1.0)]

    def arm(shoulder, elbow, p, far):
        return Limb([shoulder, elbow, p], ARM_W, limb_color(sp, far))

    nodes = [
        Group(tail_nodes(doc, sp, tail), transform=f"translate({num(body_c[0])} {num(body_c[1])}) scale(0.78)"),
        leg(lfar, True, knee(far_legs) * 0.7 - 8),
        leg(lnear, False, knee(legs) * 0.7),
        arm(sh_far, el_far, paw_far, True),
        arm(sh_near, el_near, paw_near, False),
        Group(body_nodes(doc, sp, 12.5, 13.5), transform=f"translate({num(body_c[0])} {num(body_c[1])})"),
        Group(head_nodes(doc, sp, "open", mouth_state, ear_tilt),
              transform=f"translate({num(head_c[0])} {num(head_c[1])}) rotate({num(-tilt * 0.3)}) scale(0.9)"),
        paw(sp, paw_far, True, 4.4),
        paw(sp, paw_near, False, 4.4),
    ]
    return Group(nodes, transform=f"translate(40 4) rotate({num(-tilt)}) scale({num(scale * 0.93)})")


def swing_doc(sp, i):
    doc = Doc(80, 120)
    doc.add(render(hanging_nodes(doc, sp, i)))
    return doc


def icon_doc(sp):
    doc = Doc(100, 100)
    nodes = Group(head_nodes(doc, sp), transform=icon_transform(sp))
    doc.add(render(nodes))
    return doc


def icon_transform(sp):
    # centre the head with its ears inside the 100 x 100 portrait
    if sp.key == "fox":
        return "translate(46 62) scale(1.72)"
    if sp.key == "panda":
        return "translate(48 56) scale(1.95)"
    return "translate(48 59) scale(1.85)"


def write_all(out_dir, swing_copy_dir):
    import os
    files = []
    for sp in ALL:
        d = os.path.join(out_dir, sp.folder)
        os.makedirs(d, exist_ok=True)
        docs = {"idle_0": standing_doc(sp, idle(0)), "idle_1": standing_doc(sp, idle(1)),
                "jump_0": standing_doc(sp, jump()), "locked": standing_doc(sp, idle(0), silhouette=True),
                "icon": icon_doc(sp)}
        for i in range(4):
            docs[f"walk_{i}"] = standing_doc(sp, walk(i))
        for i in range(23):
            docs[f"swing_{i:02d}"] = swing_doc(sp, i)
        for name, doc in docs.items():
            p = os.path.join(d, name + ".svg")
            with open(p, "w") as fh:
                fh.write(doc.text())
            files.append(p)
            if sp is ALL[0] and name.startswith("swing_"):
                os.makedirs(swing_copy_dir, exist_ok=True)
                q = os.path.join(swing_copy_dir, name + ".svg")
                with open(q, "w") as fh:
                    fh.write(doc.text())
                files.append(q)
    return files
