"""Writes the eight built-in levels (python3 tools/LevelBot/levels.py rewrites assets/levels).

Difficulty rises level by level and is measured, not guessed: `LevelBot table` rides the
fixed family of naive input patterns on every level, and the share that finishes must fall
from level to level. Level 1 teaches the gas, level 2 the lean; then steps, canyon jumps,
steep climbs, and long mixed courses under rock ceilings. Every low point has a side a bike
can ride out of, so nothing is a trap; ceilings sit far enough over the ground that only a
careless bounce or wheelie puts the helmet into them.
"""
import sys, os
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from levelgen import S, write


def jump_valley(s, lip=30, far_up=140, far_deg=30, depth=None):
    """A lip, a steep drop to a valley floor (`depth` px below the lip's foot, at most down
    to y 455), and a far side that climbs `far_up` px at `far_deg` degrees: jump it at
    speed, or ride out of the floor if short."""
    floor = min(455, s.y + depth) if depth else 455
    s.curve(110, -lip)
    drop = floor - s.y
    s.curve(max(60, drop * 0.35), drop).flat(50)
    s.slope(far_deg, -far_up)
    return s


def bumps(s, n, w=90, h=28, gap=90):
    for _ in range(n): s.hill(w, h).flat(gap)
    return s


def canyon(s, lip, steps, first_run=150, face=None, depth=None):
    """A lip, a drop to a floor at y 455 and a step flight up the far side: a jump lands on
    the flight, a short one climbs out of the floor step by step. `face` is the width of a
    step's face in step heights (short and steep unless given); the floor lies `depth` px
    below the lip's foot, at most down to y 455."""
    floor = min(455, s.y + depth) if depth else 455
    s.curve(110, -lip)
    drop = floor - s.y
    s.curve(max(60, drop * 0.35), drop).flat(130)
    for i, h in enumerate(steps):
        s.step(-h, first_run if i == 0 else 120, face=h * face if face else None)
    return s


def ceiling(s, length, clearance, inner):
    """Rides `inner(s)` under a rock ceiling `clearance` px over the highest ground."""
    x = s.x
    s.flat(60)
    inner(s)
    s.flat(60)
    s.roof(x, s.x - x, clearance)
    return s


# 1 First Ride: long gentle waves and one low hill; the gas is all it takes.
s = S().flat(450).hint("Hold UP: the gas carries you over the waves", -150)
s.waves(3, 600, 22).flat(200).hint("Keep the gas on up the hill", -150)
s.hill(700, 80).flat(150).valley(600, 30).flat(500)
s.deco("sign", 300)
write(1, "meadow", "First Ride", 3300, s)

# 2 Lean Lesson: bumps that throw the bike a little, a hill to lean over, a valley.
s = S().flat(350).hint("Tap LEFT to lift the front wheel over a bump", -150)
bumps(s, 3, 120, 22, 120)
s.flat(100).hint("Lean RIGHT before you land", 300).hill(800, 85).flat(150)
bumps(s, 2, 140, 20, 100)
s.valley(500, 40).flat(150).hill(700, 60).flat(500)
s.deco("sign", 280)
write(2, "meadow", "Lean Lesson", 4150, s)

# 3 Steps: flights of 20-40 px steps with sloped faces and short drops between them (the
# drops a first taste of letting the bike fall), then one 85 px wall: full gas climbs its
# face and flips over backwards; a lean forward as the front wheel meets it (the lean that
# level 2 taught) carries the bike over.
s = S().flat(350).hint("Tap LEFT to lift the front wheel onto a step", -200)
for h in (20, 25, 30): s.step(-h, 160, face=2 * h)
s.to(0.5, 60).flat(220)
for h in (30, 35, 40): s.step(-h, 150, face=2 * h)
s.to(0.5, 70).flat(220)
bumps(s, 2, 120, 22, 100)
for h in (35, 40): s.step(-h, 150, face=2 * h)
s.hint("Lean RIGHT as the front wheel meets the wall", -250).step(-85, 500).flat(200)
write(3, "desert", "Steps", 4150, s)

# 4 Canyon Jumps: a bump and a low canyon that full gas jumps, then a climb onto a mesa
# over a deep canyon: full gas off its top flies the whole floor into the far wall's foot and
# folds the bike; let go of the gas at the top (as level 3's drops hinted) and it drops in,
# lands on the floor and climbs out by the step flight.
s = S().flat(300)
bumps(s, 1, 110, 24, 120)
s.slope(30, -60).flat(200)
canyon(s, 20, (30, 30), face=2)
s.flat(150).slope(35, -120).flat(260)
s.curve(110, -20)
s.slope(50, 455 - s.y).flat(380)
for h in (30, 30, 35): s.step(-h, 130, face=2.5 * h)
s.flat(600)
write(4, "desert", "Canyon Jumps", 4150, s)

# 5 Steep Climbs: 38-44 degree climbs (lean forward) after step flights, drops back down.
s = S().flat(300)
for h in (30, 35): s.step(-h, 140, face=2 * h)
# The first crest is long and its drop gentle: let go of the gas on it and roll down (gas
# over the edge flies the bike onto the floor hard enough to fold it); the later drops are steep.
s.slope(39, -150).flat(300)
for deg, rise, drop, down in ((38, 150, 200, 50), (42, 160, 200, 41), (46, 170, 220, 41)):
    s.slope(down, drop).flat(250).step(-40, 160, face=80)
    s.slope(deg, -rise).flat(160)
s.flat(260)
write(5, "dusk_forest", "Steep Climbs", 4150, s)

# 6 Forest Run: everything so far, and a first rock ceiling.
s = S().flat(300)
bumps(s, 1, 110, 24, 100)
for h in (30, 35): s.step(-h, 150, face=2 * h)
s.slope(30, 80).slope(34, -160).flat(150)
jump_valley(s, lip=15, far_up=80, far_deg=26, depth=70)
s.flat(150)
ceiling(s, 0, 170, lambda s: bumps(s, 2, 120, 22, 90))
s.slope(40, -200).flat(150).slope(30, 180).flat(150)
s.step(45, 150, face=90).slope(30, -80).flat(100)
jump_valley(s, lip=25, far_up=110, depth=110)
s.flat(120).slope(42, -200).flat(100)
ceiling(s, 0, 165, lambda s: bumps(s, 1, 110, 24, 80))
s.slope(30, 120).flat(500)
write(6, "dusk_forest", "Forest Run", 6750, s)

# 7 Low Ceilings: rock ceilings over bumps, steps and a slope, two valley jumps.
s = S().flat(350)
bumps(s, 2, 120, 22, 100)
ceiling(s, 0, 175, lambda s: s.flat(220))
for h in (35, 40): s.step(-h, 150, face=2 * h)
ceiling(s, 0, 155, lambda s: bumps(s, 2, 110, 26, 70))
s.flat(100).slope(30, 100)
jump_valley(s, lip=30, far_up=120)
s.flat(150)
ceiling(s, 0, 170, lambda s: s.flat(60).step(-35, 150, face=70).step(-40, 150, face=80))
s.slope(30, 120).slope(42, -220).flat(150)
ceiling(s, 0, 160, lambda s: s.slope(25, 100).flat(150))
jump_valley(s, lip=35, far_up=140)
s.flat(120)
ceiling(s, 0, 155, lambda s: bumps(s, 2, 100, 26, 70))
s.flat(700)
write(7, "snow", "Low Ceilings", 6750, s)

# 8 Big Drops: high climbs, cliff drops, a deep valley jump, two ceilings.
s = S().flat(300).slope(36, -200).flat(150).slope(40, -200).flat(200)
s.slope(30, 200).flat(250)
s.slope(42, -220).flat(150)
jump_valley(s, lip=35, far_up=220)
s.flat(150)
ceiling(s, 0, 155, lambda s: bumps(s, 3, 100, 28, 70))
s.slope(44, -220).flat(120).to(0.5, 200).flat(200)
s.step(50, 120, face=100)
jump_valley(s, lip=35, far_up=120)
s.flat(100)
ceiling(s, 0, 150, lambda s: bumps(s, 2, 100, 28, 70))
s.slope(38, -130).flat(700)
write(8, "snow", "Big Drops", 6750, s)
