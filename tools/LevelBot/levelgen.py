"""Builders for the terrain outlines of the level files (python3 levels.py rewrites assets/levels)."""
import math, os, sys
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "levels")
BOTTOM = 720
class S:
    def __init__(s, y=415):
        s.pts=[(0.0,float(y))]
    @property
    def x(s): return s.pts[-1][0]
    @property
    def y(s): return s.pts[-1][1]
    def to(s, dx, dy=0):
        s.pts.append((s.x+dx, s.y+dy)); return s
    def flat(s, dx): return s.to(dx,0)
    def curve(s, dx, dy, n=None):
        # smooth cosine ramp
        n = n or max(2,int(dx/25))
        x0,y0=s.x,s.y
        for i in range(1,n+1):
            t=i/n
            s.pts.append((x0+dx*t, y0+dy*(1-math.cos(math.pi*t))/2))
        return s
    def hill(s, w, h, n=None):
        n = n or max(4,int(w/25))
        x0,y0=s.x,s.y
        for i in range(1,n+1):
            t=i/n
            s.pts.append((x0+w*t, y0-h*(1-math.cos(2*math.pi*t))/2))
        return s
    def waves(s, count, w, h):
        for _ in range(count): s.hill(w,h)
        return s
    def close(s, L):
        if s.x < L: s.pts.append((float(L), s.y))
        pts=[p for p in s.pts if p[0]<=L]
        if pts[-1][0] < L: pts.append((float(L), pts[-1][1]))
        return pts + [(float(L),BOTTOM),(0.0,BOTTOM)]
def fmt(v):
    r=round(v,1)
    return str(int(r)) if r==int(r) else str(r)
def poly(pts):
    # dedupe consecutive
    out=[]
    for p in pts:
        q=(round(p[0],1),round(p[1],1))
        if not out or out[-1]!=q: out.append(q)
    if out[0]==out[-1]: out.pop()
    return "poly " + " ".join(f"{fmt(x)},{fmt(y)}" for x,y in out+[out[0]])
def box(x0,y0,x1,y1): return [(x0,y0),(x1,y0),(x1,y1),(x0,y1)]
def write(level, theme, name, finish, polys, decos=()):
    with open(os.path.join(OUT, f"level{level}.txt"), "w") as f:
        f.write(f"# Trial Ridge level {level}\n")
        f.write(f"level {level}\nname {name}\ntheme {theme}\nfinish {finish}\n")
        for p in polys: f.write(poly(p)+"\n")
        for d in decos: f.write(f"deco {d[0]} {fmt(d[1])} {fmt(d[2])}\n")
