"""Builders and checks for the terrain outlines of the level files.

A course is one ground profile (a polyline over x, y down) closed to the bottom, plus
floating roof slabs. `write` checks every level before writing it:
- the profile runs left to right (x never goes back), so the ground polygon cannot cross itself;
- no surface point lies below y 465 (the camera never shows below 480);
- every low point of the ground has a side a bike that comes to rest there can ride out of
  (see `escape`): no pits;
- roofs clear the ground under them and stay apart from it.
"""
import math, os

OUT = os.environ.get("LEVEL_OUT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "levels")
BOTTOM = 720
LOWEST = 465
ESCAPE_DEG = 35.0
BASE = 415.0
WHEEL_RADIUS = 35.0
ROOF_THICK = 700.0


class S:
    """A ground profile built left to right from x 0."""

    def __init__(s, y=BASE):
        s.pts = [(0.0, float(y))]
        s.roofs = []
        s.decos = []
        s.hints = []

    @property
    def x(s): return s.pts[-1][0]

    @property
    def y(s): return s.pts[-1][1]

    def to(s, dx, dy=0.0):
        s.pts.append((s.x + dx, s.y + dy)); return s

    def flat(s, dx): return s.to(dx, 0)

    def curve(s, dx, dy, n=None):
        """Smooth cosine ramp; its steepest slope is atan(pi/2 * dy/dx) in the middle."""
        n = n or max(2, int(dx / 25))
        x0, y0 = s.x, s.y
        for i in range(1, n + 1):
            t = i / n
            s.pts.append((x0 + dx * t, y0 + dy * (1 - math.cos(math.pi * t)) / 2))
        return s

    def slope(s, deg, dy):
        """Ramp whose steepest part is `deg` degrees, rising (dy < 0) or falling by |dy|."""
        dx = abs(dy) * math.pi / 2 / math.tan(math.radians(deg))
        return s.curve(dx, dy)

    def hill(s, w, h, n=None):
        n = n or max(4, int(w / 25))
        x0, y0 = s.x, s.y
        for i in range(1, n + 1):
            t = i / n
            s.pts.append((x0 + w * t, y0 - h * (1 - math.cos(2 * math.pi * t)) / 2))
        return s

    def waves(s, count, w, h):
        for _ in range(count): s.hill(w, h)
        return s

    def step(s, dy, run=180, face=None):
        """A step up (dy < 0) or down with a face `face` px wide (short and steep unless
        given), then `run` px of flat."""
        s.curve(face if face else max(20.0, abs(dy) * 0.5), dy)
        return s.flat(run)

    def kicker(s, w, h, drop_deg=30):
        """A small ramp: up over w, then down at `drop_deg` to where it started."""
        s.curve(w, -h)
        return s.slope(drop_deg, h)

    def valley(s, w, depth):
        """A dip `depth` deep and `w` wide; its sides are pi*depth/w steep at most."""
        return s.curve(w / 2, depth).curve(w / 2, -depth)

    def roof(s, x0, w, clearance, thick=ROOF_THICK):
        """A ceiling over [x0, x0+w]: the underside of a rock mass `clearance` px above the
        highest ground under it, rising `thick` px out of view, so it reads as an overhang of
        a cliff rather than a floating slab."""
        s.roofs.append((x0, w, clearance, thick))
        return s

    def hint(s, text, dx=0.0):
        """A tutorial hint shown when the bike reaches `dx` px past the profile's end so far."""
        s.hints.append((s.x + dx, text))
        return s

    def deco(s, kind, x, dy=0.0):
        s.decos.append((kind, x, dy))
        return s

    def ground_y(s, x):
        p = s.pts
        for i in range(1, len(p)):
            if p[i][0] >= x:
                (x0, y0), (x1, y1) = p[i - 1], p[i]
                if x1 == x0: return min(y0, y1)
                return y0 + (y1 - y0) * (x - x0) / (x1 - x0)
        return p[-1][1]

    def polys(s, L):
        pts = [p for p in s.pts if p[0] <= L]
        if pts[-1][0] < L: pts.append((float(L), pts[-1][1]))
        out = [pts + [(float(L), BOTTOM), (0.0, BOTTOM)]]
        for x0, w, clearance, thick in s.roofs:
            ground = min(s.ground_y(x0 + w * i / 20) for i in range(21))
            y1 = ground - clearance
            # Underside: a lip at each end hanging a little lower than the middle, bulges
            # between; the faces lean outwards as they rise, like an overhanging cliff.
            under = [(x0, y1 + 6)]
            n = max(2, int(w / 70))
            for i in range(1, n):
                under.append((x0 + w * i / n, y1 - (8 if i % 2 else 2)))
            under.append((x0 + w, y1 + 6))
            top = y1 - thick
            out.append(under + [(x0 + w + 60, y1 - 120), (x0 + w + 140, top), (x0 - 140, top), (x0 - 60, y1 - 120)])
        return out


GENTLE = math.tan(math.radians(10.0))
CLIMB = math.tan(math.radians(ESCAPE_DEG))
STEP_HIGH = 65.0
STEP_RUN = 120.0
LEDGE = 150.0


def escape(pts, j, step, floor):
    """Whether a bike resting at pts[j] gets out walking that way: up to the next crest, or
    to a ledge of LEDGE px more than a wheel's radius above the low point, every rise is
    at most ESCAPE_DEG steep, or a step of at most STEP_HIGH px with STEP_RUN px of gentle
    ground before it. Returns (ok, reason)."""
    bottom = pts[j][1]
    run, steep_rise, run_at_step, ledge = floor, 0.0, floor, 0.0
    while 0 <= j + step < len(pts) and pts[j + step][1] <= pts[j][1] + 1e-6:
        (xa, ya), (xb, yb) = pts[j], pts[j + step]
        dx, rise = abs(xb - xa), ya - yb
        j += step
        if dx > 0 and rise / dx <= GENTLE:
            run += dx
            steep_rise = 0.0
            ledge = ledge + dx if bottom - yb > WHEEL_RADIUS else 0.0
            if ledge >= LEDGE: return True, "ledge"
        elif dx > 0 and rise / dx <= CLIMB:
            run, steep_rise, ledge = 0.0, 0.0, 0.0
        else:
            if steep_rise == 0.0: run_at_step = run
            steep_rise += rise
            run, ledge = 0.0, 0.0
            if steep_rise > STEP_HIGH: return False, f"wall {steep_rise:.0f} px high at x {xb:.0f}"
            # A bump no higher than a wheel's radius is rolled over, run-up or not.
            if steep_rise > WHEEL_RADIUS and run_at_step < STEP_RUN: return False, f"step at x {xb:.0f} has {run_at_step:.0f} px run-up"
    return True, "crest"


def check(level, s, L, finish):
    pts = [p for p in s.pts if p[0] <= L]
    problems = []
    for (x0, y0), (x1, y1) in zip(pts, pts[1:]):
        if x1 < x0: problems.append(f"profile goes back at x {x0:.0f}")
    for x, y in pts:
        if y > LOWEST: problems.append(f"surface at ({x:.0f}, {y:.0f}) below {LOWEST}")
    if not (200 <= finish <= L - 150): problems.append(f"finish {finish} too near an end")
    # Low points: walk each way while the ground rises; one side must let a bike out.
    n = len(pts)
    for i in range(1, n - 1):
        y = pts[i][1]
        if not (y >= pts[i - 1][1] and y >= pts[i + 1][1] and (y > pts[i - 1][1] or y > pts[i + 1][1])):
            continue
        if pts[i][0] > finish: continue
        # The flat floor around the low point is the first run-up.
        a = i
        while a > 0 and abs(pts[a - 1][1] - y) < 3: a -= 1
        b = i
        while b < n - 1 and abs(pts[b + 1][1] - y) < 3: b += 1
        floor = pts[b][0] - pts[a][0]
        ok_left, why_left = escape(pts, a, -1, floor)
        ok_right, why_right = escape(pts, b, 1, floor)
        if not (ok_left or ok_right):
            problems.append(f"pit at x {pts[i][0]:.0f}: left {why_left}, right {why_right}")
    for x0, w, clearance, thick in s.roofs:
        if clearance < 100: problems.append(f"roof at {x0} has only {clearance} px clearance")
        if x0 - 200 < finish < x0 + w + 200: problems.append(f"roof at {x0} over the finish")
    if problems:
        raise SystemExit(f"level {level}:\n  " + "\n  ".join(problems))


def fmt(v):
    r = round(v, 1)
    return str(int(r)) if r == int(r) else str(r)


def poly(pts):
    out = []
    for p in pts:
        q = (round(p[0], 1), round(p[1], 1))
        if not out or out[-1] != q: out.append(q)
    if out[0] == out[-1]: out.pop()
    return "poly " + " ".join(f"{fmt(x)},{fmt(y)}" for x, y in out + [out[0]])


LENGTHS = {1: 3524, 2: 4405, 3: 4405, 4: 4405, 5: 4405, 6: 7048, 7: 7048, 8: 7048}


SCATTER = {
    "meadow": ["tree", "bush", "flowers", "rock", "tree", "flowers", "bush", "sign"],
    "desert": ["cactus", "rock", "cactus", "sign", "rock", "cactus"],
    "dusk_forest": ["pine", "bush", "pine", "tree", "rock", "pine"],
    "snow": ["pine", "snowman", "pine", "rock", "pine", "sign"],
}


def scatter(s, theme, L, every=260):
    """Props along the ground so no screen of the level is bare: one about every `every` px,
    kinds in turn from the theme's list, skipping steep ground, the spots under roofs and
    the places near a prop set by hand; where steep ground has gone on too long a rock sits
    on the slope."""
    kinds = SCATTER[theme]
    taken = [x for _, x, _ in s.decos]
    k = 0
    x = 120.0
    last = 0.0
    while x < L - 80:
        slope = abs(s.ground_y(x + 25) - s.ground_y(x - 25)) / 50
        under_roof = any(x0 - 80 <= x <= x0 + w + 80 for x0, w, _, _ in s.roofs)
        free = not under_roof and all(abs(x - t) > 120 for t in taken)
        if free and slope < 0.3:
            s.decos.append((kinds[k % len(kinds)], x, 0.0))
            k += 1
            last = x
            x += every * (0.8 + 0.4 * ((k * 7919) % 11) / 10)
        elif free and slope < 0.8 and x - last > 2 * every:
            s.decos.append(("rock", x, 4.0))
            last = x
            x += every
        else:
            x += 40
    return s


def write(level, theme, name, finish, s):
    L = LENGTHS[level]
    # The ground runs on flat to the level's end.
    if s.x < L: s.flat(L - s.x)
    check(level, s, L, finish)
    scatter(s, theme, L)
    with open(os.path.join(OUT, f"level{level}.txt"), "w") as f:
        f.write(f"# Trial Ridge level {level} (written by tools/LevelBot/levels.py)\n")
        f.write(f"level {level}\nlength {L}\nname {name}\ntheme {theme}\nfinish {fmt(finish)}\n")
        for p in s.polys(L): f.write(poly(p) + "\n")
        for kind, x, dy in s.decos:
            f.write(f"deco {kind} {fmt(x)} {fmt(s.ground_y(x) + dy)}\n")
        for x, text in s.hints:
            f.write(f"hint {fmt(x)} {text}\n")
    if s.x < finish: raise SystemExit(f"level {level}: profile ends at {s.x:.0f}, before the finish")
    ys = [y for x, y in s.pts if x <= L]
    print(f"level {level}: profile to x {s.x:.0f} of {L}, highest y {min(ys):.0f}, lowest {max(ys):.0f}, "
          f"{len(s.roofs)} roofs, {len(s.decos)} decorations")
