"""Writes the eight built-in levels (python3 tools/LevelBot/levels.py rewrites assets/levels).

Difficulty rises level by level: rolling hills that gas alone finishes, bumps and ramps,
steps, valleys with a jump, steep climbs, then long mixed courses with roofs. Valleys have
a side a bike can climb from a standstill, so nothing is a trap; roofs sit far enough over
the ground that only a careless bounce or wheelie puts the helmet into them.
"""
import sys, os
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from levelgen import S, write


def jump_valley(s, lip=30, depth=None, far_up=140, far_deg=30):
    """A lip, a steep drop to a valley floor at y 455, and a far side that climbs `far_up`
    px at `far_deg` degrees: jump it at speed, or ride out of the floor if short."""
    s.curve(110, -lip)
    drop = 455 - s.y
    s.curve(max(60, drop * 0.35), drop).flat(50)
    s.slope(far_deg, -far_up)
    return s


def bumps(s, n, w=90, h=28, gap=90):
    for _ in range(n): s.hill(w, h).flat(gap)
    return s


# 1 Rolling hills: gentle enough for gas alone.
s = S().flat(350).waves(3, 360, 40).flat(80).hill(600, 120).flat(100) \
    .valley(450, 35).flat(60).hill(450, 80).flat(400)
s.deco("tree", 250).deco("flowers", 560).deco("bush", 1500).deco("tree", 2350).deco("flowers", 3000)
write(1, "meadow", "Rolling Hills", 3300, s)

# 2 Bumps and small ramps.
s = S().flat(300)
bumps(s, 4)
s.kicker(180, 50).flat(150)
bumps(s, 3, 80, 32, 70)
s.curve(250, -100).flat(80).step(60, 150).kicker(200, 60).flat(100).valley(400, 40)
bumps(s, 3, 100, 35, 60)
s.flat(600)
s.deco("tree", 200).deco("sign", 280).deco("bush", 1300).deco("flowers", 2300).deco("tree", 3800)
write(2, "meadow", "Bumps and Ramps", 4150, s)

# 3 Steps up and down: tall faces that throw a fast bike, drops between the flights.
s = S().flat(350)
for h in (45, 55, 60, 65): s.step(-h, 125)
s.to(0.5, 110).flat(130)
for h in (60, 65, 65): s.step(-h, 120)
s.to(0.5, 140).flat(150)
bumps(s, 2, 100, 32, 60)
for h in (55, 60, 65, 65): s.step(-h, 120)
s.to(0.5, 120).flat(140)
for h in (60, 65, 65): s.step(-h, 120)
s.to(0.5, 150).flat(1000)
s.deco("cactus", 300).deco("rock", 1400).deco("cactus", 2500).deco("rock", 3500)
write(3, "desert", "Steps", 4150, s)

# 4 Valleys with jumps: step flights up to lips over canyons, climbs out that need a lean forward.
def canyon(s, lip, steps):
    """A lip, a drop to a floor at y 455 and a step flight up the far side: a jump lands on
    the flight, a short one climbs out of the floor step by step."""
    s.curve(110, -lip)
    drop = 455 - s.y
    s.curve(max(60, drop * 0.35), drop).flat(130)
    s.step(-steps[0], 150)
    for h in steps[1:]: s.step(-h, 90)
s = S().flat(200)
for h in (50, 55, 60): s.step(-h, 90)
canyon(s, 35, (60, 65, 60, 65, 65))
s.slope(48, -120).flat(100)
canyon(s, 40, (60, 65, 65, 60, 65, 60))
canyon(s, 35, (60, 65, 65, 60, 60))
s.flat(300)
s.deco("cactus", 200).deco("rock", 1000).deco("cactus", 2100).deco("rock", 3200).deco("cactus", 4000)
write(4, "desert", "Canyon Jumps", 4150, s)

# 5 Steep climbs that need a lean forward, step flights up to them, drops back down.
s = S().flat(200)
for h in (50, 55, 60): s.step(-h, 90)
s.slope(46, -200).flat(70)
for deg, rise, drop in ((50, 220, 350), (52, 240, 380), (54, 240, 400)):
    s.to(0.5, drop).flat(130).step(-60, 150)
    for h in (65, 60, 65): s.step(-h, 90)
    s.slope(deg, -rise).flat(70)
s.flat(300)
s.deco("pine", 250).deco("pine", 900).deco("tree", 1800).deco("pine", 2800).deco("pine", 3900)
write(5, "dusk_forest", "Steep Climbs", 4150, s)

# 6 Forest run: everything so far, and a first roof.
s = S().flat(350)
bumps(s, 3, 100, 32, 80)
for h in (45, 55): s.step(-h, 130)
s.slope(35, 100).slope(40, -220).flat(120)
jump_valley(s, lip=35, far_up=150)
x = s.x; s.flat(60); bumps(s, 3, 100, 30, 50); s.flat(60); s.roof(x, s.x - x, 150)
s.slope(44, -250).flat(100).slope(35, 200)
bumps(s, 2, 110, 35, 80)
s.step(60, 130).slope(35, -100).flat(80)
jump_valley(s, lip=40, far_up=120)
s.flat(150).slope(45, -250).flat(100)
x = s.x; s.flat(60); bumps(s, 3, 100, 30, 50); s.flat(60); s.roof(x, s.x - x, 148)
s.slope(35, 150).flat(400)
s.deco("pine", 250).deco("tree", 1300).deco("pine", 2500).deco("tree", 3700).deco("pine", 5200).deco("pine", 6500)
write(6, "dusk_forest", "Forest Run", 6750, s)

# 7 Snow: low ceilings over climbs and bumps.
s = S().flat(350)
bumps(s, 2, 100, 30, 80)
x = s.x; s.flat(450).roof(x, 450, 165)
for h in (60, 60, 60, 60): s.step(-h, 120)
x = s.x; s.flat(60); bumps(s, 3, 100, 30, 50); s.flat(60); s.roof(x, s.x - x, 150)
s.flat(80).slope(35, 180)
jump_valley(s, lip=30, far_up=120)
s.flat(100)
x = s.x; s.flat(70).step(-60, 130).step(-60, 130); s.roof(x, s.x - x, 175)
s.slope(35, 150).slope(44, -260).flat(100)
x = s.x; s.slope(30, 120).flat(200); s.roof(x, s.x - x, 160)
bumps(s, 2, 110, 35, 80)
jump_valley(s, lip=40, far_up=150)
x = s.x; s.flat(60); bumps(s, 3, 100, 30, 50); s.flat(60); s.roof(x, s.x - x, 148)
s.flat(600)
s.deco("pine", 250).deco("snowman", 1800).deco("pine", 3000).deco("pine", 4500).deco("snowman", 6000)
write(7, "snow", "Low Ceilings", 6750, s)

# 8 Snow: big drops, jumps to land on both wheels, roofs.
s = S().flat(350).slope(38, -250).flat(100).slope(42, -250).flat(150)
s.to(0.5, 250).flat(200)
bumps(s, 2, 110, 35, 70)
s.slope(44, -250).flat(120)
jump_valley(s, lip=40, far_up=250)
s.flat(100)
x = s.x; s.flat(60); bumps(s, 3, 100, 30, 50); s.flat(60); s.roof(x, s.x - x, 150)
s.slope(45, -260).flat(120).to(0.5, 220).flat(200)
for h in (55, 60): s.step(h, 130)
jump_valley(s, lip=40, far_up=120)
x = s.x; s.flat(60); bumps(s, 3, 100, 30, 50); s.flat(60); s.roof(x, s.x - x, 148)
s.slope(40, -150).flat(600)
s.deco("pine", 250).deco("pine", 1200).deco("snowman", 2600).deco("pine", 4000).deco("snowman", 5400).deco("pine", 6600)
write(8, "snow", "Big Drops", 6750, s)
