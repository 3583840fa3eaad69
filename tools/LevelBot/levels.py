import sys; sys.path.insert(0, __import__('os').path.dirname(__file__))
from levelgen import *
# 1 rolling hills: gas alone finishes
s=S().flat(400).waves(2,500,60).flat(100).waves(2,600,110).flat(100).hill(700,160).flat(300)
write(1,"meadow","Rolling Hills",3300,[s.close(3524)],[("tree",300,415),("bush",1500,415),("flowers",2600,415)])
# 2 bumps and small ramps
s=S().flat(400)
for i in range(4): s.hill(90,30).flat(110)
s.curve(250,-110).flat(60).to(10,110).flat(300)
for i in range(5): s.hill(70,28).flat(80)
s.curve(300,-150).flat(80).to(20,150).flat(300).hill(400,90).flat(150).hill(300,70).flat(300)
write(2,"meadow","Bumps and Ramps",4100,[s.close(4405)],[("tree",250,415),("sign",1000,415),("bush",3000,415)])
# 3 steps up and down, a high block
s=S().flat(450)
for h in (35,40,45,50,55):
    s.curve(25,-h).flat(180)
s.flat(60)
for h in (55,50,45):
    s.to(0.5,h).flat(200)
s.hill(500,160).flat(150)
for h in (45,55,60):
    s.curve(30,-h).flat(200)
s.curve(250,160).flat(150).hill(300,80).flat(300)
write(3,"desert","Steps",4100,[s.close(4405)],[("cactus",350,415),("rock",2200,415),("cactus",3500,415)])
# 4 valley with a jump
s=S().flat(500).curve(300,-90).flat(60).curve(200,-40)
a=s.close(s.x)
# pit: floor at 465
x1=s.x; y1=s.y
pit=[(x1,y1),(x1+520,y1-10)]
left=a
gapw=520
s2=S(415)
s2.pts=[(x1+gapw,y1+10)]
s2.curve(250,415-(y1+10)).flat(300).hill(600,120).flat(200).curve(300,-120).flat(40).curve(150,-30)
x2=s2.x;y2=s2.y
s2.to(460,0)  # placeholder to measure
s2.pts.pop()
s3=S(415); s3.pts=[(x2+460,y2+30)]
s3.curve(300,415-(y2+30)).flat(200).waves(2,300,40).flat(600)
def seg(pts,x0,x1):
    return [(x0,BOTTOM)] + pts + [(x1,BOTTOM)]
pA=s.pts+[(s.x,BOTTOM),(0,BOTTOM)]
pB=s2.pts+[(s2.x,BOTTOM),(s2.pts[0][0],BOTTOM)]
pC=[p for p in s3.pts if p[0]<=4405]+[(4405,s3.y),(4405,BOTTOM),(s3.pts[0][0],BOTTOM)]
floor=box(x1-5,465,x1+gapw+5,BOTTOM)
floor2=box(x2-5,465,x2+465,BOTTOM)
write(4,"desert","Canyon Jump",4100,[pA,floor,pB,floor2,pC],[("cactus",300,415),("rock",1600,465)])

def course(parts, L, y=415):
    """parts: list of builder callables on S; 'gap' tuples split polygons with a floor."""
    polys=[]; s=S(y); start=0.0
    for p in parts:
        if isinstance(p,tuple) and p[0]=='gap':
            _,w,rise=p
            x0,y0=s.x,s.y
            polys.append(s.pts+[(x0,BOTTOM),(start,BOTTOM)])
            polys.append(box(x0-5,465,x0+w+5,BOTTOM))
            s=S(); s.pts=[(x0+w,y0+rise)]; start=x0+w
        elif isinstance(p,tuple) and p[0]=='roof':
            _,x0,w,h=p
            polys.append(box(x0,h-60,x0+w,h))
        else:
            p(s)
    last=[q for q in s.pts if q[0]<=L]
    if last[-1][0]<L: last.append((float(L),last[-1][1]))
    polys.append(last+[(float(L),BOTTOM),(start,BOTTOM)])
    return polys
# 4 again with a kinder second jump
p4=course([lambda s:s.flat(500).curve(300,-90).flat(60).curve(200,-40), ('gap',500,10),
           lambda s:s.curve(250,120).flat(300).hill(600,120).flat(300).curve(300,-130).flat(60).curve(150,-35), ('gap',360,25),
           lambda s:s.curve(300,140).flat(200).waves(2,300,40).flat(600)],4405)
write(4,"desert","Canyon Jump",4100,p4,[("cactus",300,415),("rock",1600,465)])
# 5 steep climbs
p5=course([lambda s:s.flat(500).curve(300,-180).flat(150).curve(250,100).flat(150)
           .curve(320,-260).flat(200).curve(350,180).flat(100).curve(380,-330).flat(250).curve(450,330).flat(200)
           .curve(300,-200).flat(150).curve(250,200).flat(400)],4405)
write(5,"dusk_forest","Steep Climbs",4100,p5,[("pine",300,415),("pine",1700,415),("tree",3900,415)])
# 6 mixed
p6=course([lambda s:s.flat(450).waves(3,120,30).flat(100).curve(25,-45).flat(200).curve(25,-50).flat(250)
           .curve(300,-150).flat(80).curve(150,-30), ('gap',430,40),
           lambda s:s.curve(300,140).flat(200).curve(350,-280).flat(250).curve(300,180).flat(100)
           .curve(30,-55).flat(220).curve(30,-55).flat(300)
           .curve(400,110).flat(200).curve(300,-160).flat(60).curve(120,-30), ('gap',400,60),
           lambda s:s.curve(300,180).flat(300).waves(3,250,60).flat(500)],7048)
write(6,"dusk_forest","Forest Run",6700,p6,[("pine",300,415),("tree",2500,415),("pine",5200,415)])
# 7 snow: roofs and climbs
p7=course([lambda s:s.flat(500).waves(2,200,35).flat(400), ('roof',1100,500,415-185),
           lambda s:s.flat(300).curve(350,-250).flat(300).curve(350,250).flat(250),
           ('roof',2750,450,415-190),
           lambda s:s.flat(600).waves(3,110,30).flat(150).curve(300,-170).flat(80).curve(150,-30), ('gap',380,40),
           lambda s:s.curve(300,160).flat(300).curve(500,-240).flat(150).curve(450,240).flat(200)
           .waves(2,150,30).flat(900)],7048)
write(7,"snow","Low Ceilings",6750,p7,[("pine",300,415),("snowman",2000,415),("pine",4500,415)])
# 8 snow: big drops and long mixed
p8=course([lambda s:s.flat(450).curve(500,-300).flat(200).curve(400,-200).flat(300).to(1,420).flat(500)
           .waves(3,140,35).flat(200).curve(450,-380).flat(250).to(1,380).flat(400).curve(25,-50).flat(200)
           .curve(25,-55).flat(300).curve(300,-150).flat(60).curve(120,-30), ('gap',420,60),
           lambda s:s.curve(350,120).flat(300).waves(2,200,50).flat(1200)],7048)
write(8,"snow","Big Drops",6750,p8,[("pine",300,415),("snowman",3000,415),("pine",6000,415)])
