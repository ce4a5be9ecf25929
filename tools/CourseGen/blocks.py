"""The blocks themselves. Each function builds one block with the helpers of coursegen.Block.

Every block keeps to the same frame (docs/course.md): the entry (a wall at the left edge with a 4-wide stone on
top, at -0.4) is laid by entry(); the last stone ends at the right edge, with its top between 0.7 and 1.4; left of the
centre no stone stands above -0.2, so that the camera is not lifted much before the next block is placed.
"""


def light_blocks(Block):
    # Light blocks are loaded but the spawner never draws them: calm stretches. The tests start the player
    # on BlockLight1 in front of the block under test.
    b = Block("BlockLight1")
    b.entry()
    b.stone_at(2, -1.6, 0.2)
    b.exit_stone(3, 1.0)
    yield b

    b = Block("BlockLight2")
    b.entry()
    b.stone_at(2, -1.4, -0.3)
    b.stone_at(2, 1.6, 0.4)
    b.exit_stone(1, 1.1)
    b.coin_arc(-2.2, -0.4)
    b.coin_arc(1.0, -0.3)
    yield b

    b = Block("BlockLight3")
    b.entry()
    b.stone_at(3, -0.6, -0.4)
    b.exit_stone(2, 0.8)
    b.coins([(-1.4, 0.6), (1.0, 0.6), (3.0, 1.9)])
    yield b


def middle_blocks(Block):
    # Numbered gentlest first, by the course report (each block alone and in whole runs from Play): a course
    # begins with one of the first three, whose hazards keep out of a single jump's way. Each block leaves a
    # stride of clear stone after every landing: a press a little early or late there is what people lose a
    # Middle block to, not the hazard itself.

    # 1. A fireball circling high above the middle stone: out of a single jump's reach, in a double jump's.
    b = Block("BlockMiddle1")
    b.entry()
    b.stone_at(2, -1.0, -0.2)
    b.exit_stone(3, 0.7)
    # A wall under the exit stone's left end: a late landing can leave the player in the gap before the step, its
    # side to the face, where a stone's face gives no jumps back and every jump goes straight up; a wall's face
    # does, and the player climbs out as at an entry.
    b.wall(2.1, 0.6)
    b.fireball(0.2, 2.85, 0.5, period=6.0)
    b.coins([(0.2, 2.85), (3.2, 1.5)])
    yield b

    # 2. A spiked ball swinging high over the pit, on a short chain: a single jump passes under it, a double
    # jump meets it unless timed to its swing.
    b = Block("BlockMiddle2")
    b.entry()
    b.stone_at(2, -0.9, -0.2)
    b.exit_stone(3, 0.7)
    b.wall(2.1, 0.6)    # the gap before the step gives the jumps back, as in BlockMiddle1
    b.mace(-1.55, 3.0, 0.6, speed=1.1, angle=55)
    b.coins([(-1.55, 0.1), (1.7, 1.7)])
    yield b

    # 3. A pit too wide for a jump: the rope carries you over (a perfect double jump just makes it too).
    b = Block("BlockMiddle3")
    b.entry()
    b.rope(-0.5, 2.7, big=True, speed=2.0, angle=40)
    b.exit_stone(3, 0.9)
    b.coins([(-1.7, 1.0), (-0.5, 0.2), (0.7, 1.0)])
    yield b

    # 4. Stepping stones under a bird: time the jump up to the last stone. The bird flies clear of a single
    # jump from the stone, into a double jump's way.
    b = Block("BlockMiddle4")
    b.entry()
    b.stone_at(2, -0.8, -0.1)
    b.exit_stone(3, 0.7)
    b.coin_arc(-2.2, -0.4)
    b.bird(-0.5, 2.7, 3.2, smooth=2.0)
    yield b

    # 5. A saw rising out of the gap between two stones, to just above their height: it takes a player who
    # leaves the jump too late. The last stone is narrow.
    b = Block("BlockMiddle5")
    b.entry()
    b.stone_at(2, -1.7, -0.4)
    b.stone_at(2, 2.2, 0.0)
    b.exit_stone(1, 0.8)
    b.saw_lift(1.6, -1.9, 1.2, smooth=2.6)
    b.coins([(1.6, 0.9), (4.55, 1.7)])
    yield b

    # 6. A saw rolling in a slot along the floor, then a step up. The slot is where the stone begins, so the
    # jump in from the entry clears it and lands on clear stone, and the stone runs on to the step's foot.
    b = Block("BlockMiddle6")
    b.entry()
    b.stone_at(3, -1.7, -0.2)
    b.stone_at(1, 2.25, -0.2)
    b.saw_roll(-1.3, -0.26, 1.0, smooth=2.6)
    b.exit_stone(2, 0.7)
    b.coins([(-0.8, 0.9), (3.7, 1.2), (3.7, 1.7)])
    yield b

    # 7. A wasp going up and down in the first gap, slowly enough that its way down leaves room to cross.
    b = Block("BlockMiddle7")
    b.entry()
    b.stone_at(2, -1.0, -0.6)
    b.exit_stone(3, 0.8)
    b.wasp([(-1.6, -1.6), (-1.6, 1.4)], speed=0.75)
    b.coins([(1.6, 1.0), (1.6, 1.6)])
    yield b

    # 8. Spikes at the foot of the entry, then a wall to climb. The jump in from the entry (or from the step's
    # face, for a late press) clears the spikes and lands a stride short of the wall; past the wall the stone
    # is clear, wherever the climb comes down.
    b = Block("BlockMiddle8")
    b.entry()
    b.stone_at(3, -2.2, -0.2)
    b.spikes(-1.3, -0.2)
    b.wall(1.55, 0.7)
    b.exit_stone(3, 0.7)
    b.coins([(-1.3, 0.9), (1.55, 1.4)])
    yield b


def hard_blocks(Block):
    # Numbered gentlest first, by the course report: the spawner draws the first half only before 300.
    # 1. A chain of two ropes over a long pit.
    b = Block("BlockHard1")
    b.entry()
    b.rope(-2.0, 2.9, big=True, speed=2.2, angle=40)
    b.rope(2.2, 2.9, big=True, speed=2.2, angle=40, phase=0.7)
    b.exit_stone(1, 1.2)
    b.coins([(-2.0, 0.4), (0.1, 1.6), (2.2, 0.4)])
    yield b

    # 4. Two birds over the stones, out of a single jump's reach from the stone under them: a second jump in the air
    # meets them.
    b = Block("BlockHard4")
    b.entry()
    b.stone_at(2, -1.6, -0.3)
    b.stone_at(1, 1.4, 0.3)
    b.exit_stone(2, 1.1)
    b.bird(-1.6, 2.4, 2.2, smooth=1.8)
    b.bird(1.0, 3.0, 2.4, smooth=1.7, back_first=True)
    b.coins([(0.4, 0.9), (2.8, 1.6)])
    yield b

    # 8. A saw on the floor, a wall, and another saw on the last stone: two jumps timed to a mover, a climb between.
    b = Block("BlockHard8")
    b.entry()
    b.stone_at(3, -2.2, -0.4)
    b.saw_slide(-1.6, -0.1, 1.6, 0.2, smooth=2.2)
    b.wall(1.55, 0.9)
    b.exit_stone(3, 0.9)
    b.saw_slide(3.4, 0.95, 0.6, 0.15, smooth=2.6, back_first=True, sound=False)
    b.coins([(1.55, 1.6)])
    yield b

    # 6. Two spiked balls swinging over the gaps between narrow stones: they pass over a player standing on a
    # stone, but not over one in the air.
    b = Block("BlockHard6")
    b.entry()
    b.stone_at(1, -0.6, -0.3)
    b.stone_at(2, 1.7, 0.3)
    b.exit_stone(1, 1.0)
    b.mace(-1.4, 2.6, 1.9, speed=1.15, angle=55)
    b.mace(1.5, 2.9, 1.6, speed=1.15, angle=55, phase=1.4)
    b.coins([(-1.4, 1.2), (1.5, 1.6)])
    yield b

    # 5. Two fireballs on one wheel, and a third one by the last stone.
    b = Block("BlockHard5")
    b.entry()
    b.stone_at(2, -1.2, -0.3)
    b.exit_stone(3, 1.0)
    b.fireball(0.0, 0.5, 1.4, period=8.5)
    b.fireball(0.0, 0.5, 1.4, period=8.5, start_angle=180, sound=False)
    b.fireball(4.8, 2.8, 0.8, period=7.5, clockwise=True, sound=False)
    b.coins([(0.0, 0.5), (4.8, 2.8)])
    yield b

    # 7. Two wasps going up and down in the gaps between narrow stones, out of step with each other.
    b = Block("BlockHard7")
    b.entry()
    b.stone_at(1, -1.4, -0.3)
    b.stone_at(1, 1.3, 0.3)
    b.exit_stone(2, 1.0)
    # Each wasp flies clear of a player standing at the edge of the stone either side of its gap. At 0.8 the gap
    # stays clear long enough for a press a little off; faster (1.0) or slower (0.7) both cost more crossings.
    b.wasp([(0.55, -2.8), (0.55, 1.6)], speed=0.8)
    b.wasp([(3.32, -2.4), (3.32, 2.4)], speed=0.8)
    b.coins([(0.55, 1.0), (3.32, 1.7)])
    yield b

    # 2. A short rope with a bird crossing its swing, then a step up to a narrow last stone.
    b = Block("BlockHard2")
    b.entry()
    b.rope(0.0, 2.6, big=False, speed=2.6, angle=45)
    b.stone_at(2, 2.2, 0.8)
    b.exit_stone(1, 1.4)
    b.bird(-2.2, 2.3, 4.0, smooth=0.9)
    b.coins([(0.0, 0.9), (2.0, 1.6), (5.2, 2.2)])
    yield b

    # 3. Rising spikes on a stone, a saw lifting out of the next gap, then a step up to a narrow last stone.
    b = Block("BlockHard3")
    b.entry()
    b.stone_at(2, -1.6, -0.3)
    b.spikes(-1.0, -0.3, lift=0.2, smooth=2.0)
    b.stone_at(2, 1.6, 0.4)
    b.exit_stone(1, 1.2)
    b.saw_lift(1.2, -2.0, 1.6, smooth=2.0)
    b.coins([(1.2, 1.2), (4.55, 1.9)])
    yield b
