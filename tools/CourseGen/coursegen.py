#!/usr/bin/env python3
"""Writes the course blocks: src/Game/Assets/Prefabs/BlocksPref/{Light,Middle,Hard}/*.block.json.

Run from the repository root:  python3 tools/CourseGen/coursegen.py
Standard library only; the output is deterministic. docs/course.md gives the rules the blocks follow and what
each one holds. Coordinates are the block's own: origin at its centre, x -6.5 .. 6.5, y -3 .. 3.
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
OUT = os.path.join(ROOT, "src", "Game", "Assets", "Prefabs", "BlocksPref")

HALF_W, HALF_H = 6.5, 3.0
STONE_W = {1: 1.2, 2: 2.4, 3: 4.0}
STONE_H = 0.5
WALL_W, WALL_H = 0.5, 2.5

# Sorting layers (src/Game/scene/SortingLayers.cs).
COURSE, HAZARDS, COINS = 0, 10, 15

# Every block starts the same way: a wall at the left edge with the entry stone on top of it, so that
# the block can be reached from a block exit lower (climb the wall) or higher (drop onto the stone).
ENTRY_TOP = -0.4
ENTRY_WALL_TOP = ENTRY_TOP - 0.1
# A second wall under the first carries the entry's face on down past the block's bottom: a block can come up to
# about 4 above the exit before it, and a face that stopped at the block's bottom would leave a gap under it that
# the player walks into (or falls down past, after a late press) instead of climbing. Its centre stays on the
# block's bottom edge.
ENTRY_LOW_WALL_TOP = -HALF_H + WALL_H / 2
EXIT_END = HALF_W - 0.65

# The big rope's grab point sits this far below the pivot so the animal's paws meet the knot.
BIG_ROPE_LEN, SMALL_ROPE_LEN = 2.4, 1.2
BIG_ROPE_OFFSET = 1.886    # rope object below the pivot; the player hangs 0.834 lower still
SMALL_ROPE_OFFSET = 1.52   # the player hangs at the rope object itself


def r(v):
    return round(v, 4)


class Block:
    def __init__(self, name):
        self.name = name
        self.objects = []
        self.ids = {}
        self.solids = []    # (x0, y0, x1, y1) of stones and walls
        self.swings = []    # (px, py, hang distance, angle) of ropes
        self.entry_solids = set()

    def uid(self, base):
        n = self.ids.get(base, 0) + 1
        self.ids[base] = n
        return "%s%d" % (base, n)

    def add(self, o):
        self.objects.append(o)
        return o

    # ----- ground ---------------------------------------------------------------------------------
    def stone(self, kind, cx, top):
        w = STONE_W[kind]
        assert -HALF_W - 1e-6 <= cx - w / 2 and cx + w / 2 <= HALF_W + 1e-6, (self.name, "stone out of the block", cx)
        assert -HALF_H <= top - STONE_H and top <= HALF_H, (self.name, "stone out of the block", top)
        self.solids.append((cx - w / 2, top - STONE_H, cx + w / 2, top))
        return self.add({
            "name": "Stone%d" % kind,
            "pos": [r(cx), r(top - STONE_H / 2)],
            "sprite": "Art/Course/stone%d.svg" % kind,
            "layer": COURSE,
            "box": {"size": [w, STONE_H]},
        })

    def stone_at(self, kind, left, top):
        return self.stone(kind, left + STONE_W[kind] / 2, top)

    def exit_stone(self, kind, top):
        """The last stone. It ends 0.65 short of the block's right edge: a chimney a little wider than the player
        before the next block's entry wall, so that a player who has dropped below the last stone can still
        climb that wall past it (with no gap the stone would close the climb off)."""
        return self.stone(kind, EXIT_END - STONE_W[kind] / 2, top)

    def wall(self, cx, top):
        assert top - WALL_H / 2 >= -HALF_H - 1e-6 and top <= HALF_H + 1e-6, (self.name, "wall out of the block", top)
        self.solids.append((cx - WALL_W / 2, top - WALL_H, cx + WALL_W / 2, top))
        return self.add({
            "name": "Wall",
            "pos": [r(cx), r(top - WALL_H / 2)],
            "sprite": "Art/Course/wall.svg",
            "layer": COURSE,
            "order": -1,
            "box": {"size": [WALL_W, WALL_H]},
        })

    def entry(self):
        self.wall(-HALF_W + WALL_W / 2, ENTRY_WALL_TOP)
        self.wall(-HALF_W + WALL_W / 2, ENTRY_LOW_WALL_TOP)
        self.stone_at(3, -6.2, ENTRY_TOP)
        # One piece: the upper wall fills the space between the stone and the low wall.
        self.entry_solids = set(self.solids[-3:])

    # ----- pickups --------------------------------------------------------------------------------
    def coin(self, x, y):
        return self.add({
            "name": "Coin",
            "pos": [r(x), r(y)],
            "frames": ["Art/Coin/coin_%d.svg" % i for i in range(6)],
            "fps": 12,
            "layer": COINS,
            "circle": {"radius": 0.2, "trigger": True},
            "components": [{"type": "Coin"}],
        })

    def coins(self, points):
        for x, y in points:
            self.coin(x, y)

    def coin_arc(self, x0, top0, n=3, dx=0.45, lift=1.2):
        """Coins along the first half of a jump from (x0, top0): where a well-timed jump passes."""
        pts = []
        for i in range(n):
            t = (i + 1) / (n + 1)
            pts.append((x0 + dx * (i + 1), top0 + 0.5 + lift * (1 - (2 * t - 1) ** 2)))
        self.coins(pts)

    # ----- ropes ----------------------------------------------------------------------------------
    def rope(self, px, py, big=True, speed=2.0, angle=40.0, phase=0.0):
        """A rope hanging from a swinging pivot at (px, py). phase: seconds added to the swing's clock."""
        length = BIG_ROPE_LEN if big else SMALL_ROPE_LEN
        offset = BIG_ROPE_OFFSET if big else SMALL_ROPE_OFFSET
        hang = offset + (0.834 if big else 0.0)
        self.swings.append((px, py, hang, angle))
        top = offset            # the pivot, in the rope object's frame
        bottom = offset - length
        grab_top = offset - length * 0.35
        hw = 0.12
        name = "BigRope" if big else "SmallRope"
        rope = {
            "name": name,
            "pos": [0, r(-offset)],
            "polygon": {"points": [[-hw, r(grab_top)], [hw, r(grab_top)], [hw, r(bottom)], [-hw, r(bottom)]]},
            "children": [{
                "name": "RopeArt",
                "pos": [0, r(top - length / 2)],
                "sprite": "Art/Course/rope_big.svg" if big else "Art/Course/rope_small.svg",
                "layer": COURSE,
                "order": 1,
            }],
        }
        return self.pendulum("RopePivot", px, py, COURSE, 2, speed, angle, phase, [rope])

    def pendulum(self, name, px, py, layer, order, speed, angle, phase, children):
        """A pivot swinging its children between +angle and -angle; phase: seconds added to its clock."""
        fields = {"speed": speed, "angle": angle}
        if phase:
            fields["startTime"] = phase
        return self.add({
            "name": self.uid(name),
            "pos": [r(px), r(py)],
            "sprite": "Art/Course/pivot.svg",
            "layer": layer,
            "order": order,
            "components": [{"type": "MovePendulum", "fields": fields}],
            "children": children,
        })

    # ----- hazards --------------------------------------------------------------------------------
    def bird(self, x, y, travel, smooth=1.0, back_first=False):
        """A bird flying from x to x + travel and back."""
        return self.add({
            "name": "Enemy",
            "pos": [r(x), r(y)],
            "frames": ["Art/Hazards/bird_0.svg", "Art/Hazards/bird_1.svg", "Art/Hazards/bird_2.svg", "Art/Hazards/bird_1.svg"],
            "fps": 10,
            "layer": HAZARDS,
            "circle": {"radius": 0.26, "trigger": True},
            "audio": {"clip": "Sounds/call_bird.wav"},
            "components": [
                {"type": "Bird", "fields": {"xLimit": travel, "smoothTime": smooth,
                                            "currentDirection": "ToStart" if back_first else "ToEnd"}},
                {"type": "ButtonSound", "fields": {"sound": "Sounds/call_bird.wav"}},
            ],
        })

    def _saw(self, x, y, mover, limits, smooth, back_first, sound):
        """A saw moved by the given component; limits are its xLimit / yLimit fields, in the order it lists them."""
        fields = dict(limits, smoothTime=smooth, currentDirection="ToStart" if back_first else "ToEnd")
        o = {
            "name": self.uid("EnemySaw"),
            "pos": [r(x), r(y)],
            "sprite": "Art/Hazards/saw.svg",
            "layer": HAZARDS,
            "circle": {"radius": 0.36, "trigger": True},
            "components": [{"type": mover, "fields": fields}],
        }
        if sound:
            o["audio"] = {"clip": "Sounds/loop_saw.wav", "loop": True, "playOnEnable": True}
        return self.add(o)

    def saw_slide(self, x, y, dx, dy, smooth=1.0, back_first=False, sound=True):
        """A saw sliding from (x, y) to (x + dx, y + dy) and back; it turns by its height, so dy > 0.1."""
        assert dy > 0.1
        return self._saw(x, y, "MoveX", {"xLimit": dx, "yLimit": dy}, smooth, back_first, sound)

    def saw_roll(self, x, y, dx, smooth=1.0, back_first=False, sound=True):
        """A saw rolling along a stone from x to x + dx and back. It moves as a bird flies (turning by its x), so it
        runs the whole way; a sliding saw turns by its height and, with little rise, turns half-way."""
        return self._saw(x, y, "Bird", {"xLimit": dx}, smooth, back_first, sound)

    def saw_lift(self, x, y, dy, smooth=1.0, back_first=False, sound=True):
        """A saw going up from (x, y) by dy and down again."""
        return self._saw(x, y, "MoveY", {"yLimit": dy}, smooth, back_first, sound)

    def spikes(self, x, top, lift=0.0, smooth=1.0, back_first=False):
        """Spikes standing on a stone top; with lift they rise and sink."""
        o = {
            "name": self.uid("EnemySpikes"),
            "pos": [r(x), r(top + 0.15)],
            "sprite": "Art/Hazards/spikes.svg",
            "layer": HAZARDS,
            "box": {"size": [0.9, 0.26], "trigger": True},
        }
        if lift:
            o["components"] = [{"type": "MoveY", "fields": {"yLimit": lift, "smoothTime": smooth,
                                                            "currentDirection": "ToStart" if back_first else "ToEnd"}}]
        return self.add(o)

    def wasp(self, points, speed=2.0, closed=False):
        """A wasp flying through the given waypoints (it starts at the first)."""
        names = []
        for (x, y) in points:
            n = self.uid("WaspPoint")
            names.append(n)
            self.add({"name": n, "pos": [r(x), r(y)]})
        return self.add({
            "name": "Enemy",
            "pos": [r(points[0][0]), r(points[0][1])],
            "frames": ["Art/Hazards/wasp_0.svg", "Art/Hazards/wasp_1.svg"],
            "fps": 12,
            "layer": HAZARDS,
            "circle": {"radius": 0.22, "trigger": True},
            "audio": {"clip": "Sounds/call_wasp.wav"},
            "components": [
                {"type": "MoveByPath", "fields": {"points1List": names, "speed": speed, "isClosedLoop": closed}},
                {"type": "ButtonSound", "fields": {"sound": "Sounds/call_wasp.wav"}},
            ],
        })

    def mace(self, px, py, length, speed=2.0, angle=45.0, phase=0.0):
        """A spiked ball on a chain, swinging from a pivot at (px, py)."""
        chain = []
        n = int(length / 0.3)
        for i in range(n):
            chain.append({
                "name": "Chain",
                "pos": [0, r(-0.15 - 0.3 * i)],
                "sprite": "Art/Hazards/chain.svg",
                "layer": HAZARDS,
                "order": -1,
            })
        chain.append({
            "name": "EnemySpikeBall",
            "pos": [0, r(-length)],
            "sprite": "Art/Hazards/spikeball.svg",
            "layer": HAZARDS,
            "circle": {"radius": 0.3, "trigger": True},
        })
        return self.pendulum("MacePivot", px, py, HAZARDS, 1, speed, angle, phase, chain)

    def fireball(self, cx, cy, radius, period=4.0, clockwise=False, start_angle=0.0, sound=True):
        """A fireball circling (cx, cy) once every `period` seconds."""
        import math
        centre = self.uid("FireCentre")
        self.add({"name": centre, "pos": [r(cx), r(cy)]})
        a = math.radians(start_angle)
        o = {
            "name": self.uid("EnemyFireball"),
            "pos": [r(cx + radius * math.cos(a)), r(cy + radius * math.sin(a))],
            "sprite": "Art/Hazards/fireball.svg",
            "layer": HAZARDS,
            "circle": {"radius": 0.26, "trigger": True},
            "components": [{"type": "MoveAroundItSelf", "fields": {
                "moveAround": centre, "time": period, "angle": 360, "axis": [0, 0, -1 if clockwise else 1]}}],
        }
        if sound:
            o["audio"] = {"clip": "Sounds/loop_fire.wav", "loop": True, "playOnEnable": True}
        return self.add(o)

    def check(self):
        """A rope must never carry the hanging player into a stone or a wall: the touch would set it down
        in mid-air."""
        import math
        for (px, py, hang, angle) in self.swings:
            for i in range(-100, 101):
                a = math.radians(angle * i / 100.0)
                x, y = px + hang * math.sin(a), py - hang * math.cos(a)
                box = (x - 0.3 - 0.12, y - 0.4 - 0.12, x + 0.3 + 0.12, y + 0.3 + 0.12)
                for s in self.solids:
                    assert not (box[0] < s[2] and box[2] > s[0] and box[1] < s[3] and box[3] > s[1]), \
                        (self.name, "the rope at (%g, %g) swings the player into a solid" % (px, py), s)

    def check_stones(self):
        """No stone hangs over another with less than a player's height and a half between them: the player would
        walk in under it and could be shut in there."""
        for i, a in enumerate(self.solids):
            for b in self.solids[i + 1:]:
                if a in self.entry_solids and b in self.entry_solids:
                    continue
                upper, lower = (a, b) if a[1] >= b[1] else (b, a)
                overlap = min(a[2], b[2]) - max(a[0], b[0])
                gap = upper[1] - lower[3]
                if overlap > 0.01 and -0.01 < gap < 1.2:
                    raise AssertionError((self.name, "a stone hangs low over another", upper, lower))

    def to_json(self):
        self.check()
        self.check_stones()
        return {"name": self.name, "objects": self.objects}


def dump(value, indent=0):
    """JSON with one object per line where it is short: easy to read and to diff."""
    pad = " " * indent
    if isinstance(value, dict):
        flat = json.dumps(value, separators=(", ", ": "))
        if len(flat) + indent <= 150 or not any(isinstance(v, (dict, list)) and v and k in ("objects", "children", "components") for k, v in value.items()):
            if len(flat) + indent <= 150:
                return flat
        items = []
        for k, v in value.items():
            items.append(pad + "  " + json.dumps(k) + ": " + dump(v, indent + 2).lstrip())
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(value, list):
        flat = json.dumps(value, separators=(", ", ": "))
        if len(flat) + indent <= 150:
            return flat
        items = [pad + "  " + dump(v, indent + 2).lstrip() for v in value]
        return "[\n" + ",\n".join(items) + "\n" + pad + "]"
    return json.dumps(value)


def write(folder, b):
    path = os.path.join(OUT, folder, b.name + ".block.json")
    with open(path, "w", encoding="utf-8") as f:
        f.write(dump(b.to_json()))
        f.write("\n")


from blocks import light_blocks, middle_blocks, hard_blocks  # noqa: E402


def main():
    for folder, make in (("Light", light_blocks), ("Middle", middle_blocks), ("Hard", hard_blocks)):
        d = os.path.join(OUT, folder)
        os.makedirs(d, exist_ok=True)
        for f in os.listdir(d):
            if f.endswith(".block.json"):
                os.remove(os.path.join(d, f))
        for b in make(Block):
            write(folder, b)


if __name__ == "__main__":
    main()
