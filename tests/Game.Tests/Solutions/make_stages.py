import json, math, os, sys
# Writes the shipped stages (assets/stages) and their recorded solutions (this folder). Run: python3 make_stages.py
ROOT=os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..', '..'))
K=dict(RedDomino=0,Arch1=1,Bench=2,Bush1=5,Campfire1=6,Fall_Pebble1=7,Fall_Pebble2=8,Grass1=9,Lamp1=10,Maple0=11,Maple1=12,Snow1=14,SnowMan=15,
 Spring_Pebble1=16,Spring_Pebble2=17,Table1=18,Tree_Ginkgo=19,Tree_With_Ax=20,Trunk1=21,Tent=23,BlueDomino=27,GreenDomino=28,PinkDomino=29,
 YellowDomino=35,FlowerBed=38,Box=40,Bush2=41,ChristmasPresent=42,ChristmasTree=43,Fence1=44,Fence2=45,PondWithBridge=46,RockFenceL=47,RockFenceR=48,
 SnowHouse=49,SnowRock1=50,SnowRock2=51,SnowTree1=52,StoneFloor1=53,StoneFloor2=54,StoneFloor3=55,Tree1=56,Windmill=57,Cactus1=58,Cactus2=59,Cactus3=60,Cactus4=61,
 DesertArch=62,DesertHouse1=63,DesertHouse2=64,DesertRock1=65,DesertRock2=66,DesertRock3=67,DesertTent=68,DesertTree=69,Fossil=70,START_POS=71,GOAL_OBJ=72,
 CAMPING_CHAIR1=73,CAMPING_CAR_OPEN=76,HOUSE1=77,HOUSE2=78,HOUSE3=79,HOUSE4=80,HOUSE5=81,SIGNPOST=82,LAMP2=83,TREE2=84,TREE3=85)
# Floor tints: the lit floor comes out about 1.4 times brighter (1.25 under the winter lights).
ENV={'Spring':(0.52,0.63,0.4),'Fall':(0.68,0.55,0.38),'Winter':(0.7,0.75,0.8),'Desert':(0.7,0.6,0.42)}
# Far scenery beyond the reach of the finger, so the upper screen is not bare.
BACKDROP={'Spring':[('HOUSE3',-1.6,4.6,15),('TREE3',0.2,4.9,0),('Windmill',1.8,4.4,0),('TREE2',-0.6,4.3,0),('Bush2',1.0,4.2,0)],
 'Fall':[('Maple0',-1.7,4.4,0),('Tent',-0.4,4.8,-10),('Maple1',0.9,4.5,0),('CAMPING_CAR_OPEN',2.0,4.9,200),('Tree_Ginkgo',-2.4,3.9,0)],
 'Winter':[('SnowHouse',-1.5,4.6,10),('ChristmasTree',0.1,4.8,0),('SnowTree1',1.4,4.3,0),('SnowTree1',2.2,4.9,0),('SnowRock2',-0.7,4.2,30)],
 'Desert':[('DesertHouse1',-1.6,4.6,5),('DesertTree',0.0,4.9,0),('DesertHouse2',1.7,4.5,-8),('Cactus1',-0.6,4.2,20),('DesertRock3',0.9,4.1,0)]}

def ent(kind,x,z,ry=0,y=0,params=()):
    return {"position":{"x":int(round(x*1000)),"y":int(round(y*1000)),"z":int(round(z*1000))},"rotation":{"x":0,"y":int(round(ry*1000)),"z":0},"type":K[kind],"parameters":list(params)}

def row(x0,z0,heading,n,kinds=('RedDomino',)):
    # stage dominoes standing in a row, 0.067 apart, facing `heading` degrees (0 = +z, 90 = +x)
    h=math.radians(heading); out=[]
    for i in range(n):
        out.append(ent(kinds[i%len(kinds)],x0+math.sin(h)*0.067*i,z0+math.cos(h)*0.067*i,heading,y=0.1))
    return out

def fmt(v):
    r=repr(round(v,2))
    return r if '.' in r else r+'.0'

def write(num,env,drags,entries,lines,color=None):
    name=f"stage_{num:03d}.json"
    c=color or ENV[env]
    entries=entries+[ent(k,x,z,r) for (k,x,z,r) in BACKDROP[env]]
    body=('{"fileName":"%s","backgroundColor":{"r":%s,"g":%s,"b":%s,"a":1.0},"environment":"%s","data":%s,"dragCount":%d}'
          %(name,fmt(c[0]),fmt(c[1]),fmt(c[2]),env,json.dumps(entries,separators=(',',':')),drags))
    open(f"{ROOT}/assets/stages/{name}","w").write(body)
    sol={"stage":name,"lines":[[[round(p[0],3),round(p[1],3)] for p in l] for l in lines]}
    open(f"{ROOT}/tests/Game.Tests/Solutions/{name}","w").write(json.dumps(sol,separators=(',',':'))+"\n")

def smooth(pts,steps=8):
    # Catmull-Rom through the waypoints
    if len(pts)<3: return pts
    P=[pts[0]]+pts+[pts[-1]]; out=[]
    for i in range(1,len(P)-2):
        p0,p1,p2,p3=P[i-1],P[i],P[i+1],P[i+2]
        for s in range(steps):
            t=s/steps; t2=t*t; t3=t2*t
            out.append(tuple(0.5*((2*p1[k])+(-p0[k]+p2[k])*t+(2*p0[k]-5*p1[k]+4*p2[k]-p3[k])*t2+(-p0[k]+3*p1[k]-3*p2[k]+p3[k])*t3) for k in range(2)))
    out.append(pts[-1]); return out

S=(0.0,-2.6)
stages=[]
def cont(prev, *rest, gap=0.075):
    # a line that picks up the chain where the previous one ended, heading on the same way
    a,b=prev[-2],prev[-1]; d=math.hypot(b[0]-a[0],b[1]-a[1]); u=((b[0]-a[0])/d,(b[1]-a[1])/d)
    p0=(b[0]+u[0]*gap,b[1]+u[1]*gap); p1=(p0[0]+u[0]*0.15,p0[1]+u[1]*0.15)
    return smooth([p0,p1]+list(rest))

def stage(env,drags,entries,lines): stages.append((env,drags,entries,lines))

# 0: straight to the flag
stage('Spring',1,[ent('START_POS',*S),ent('GOAL_OBJ',0,1.8),
  ent('Tree1',-1.2,-1.0),ent('TREE3',1.3,0.2),ent('FlowerBed',-1.0,1.5),ent('Spring_Pebble1',1.0,-1.8,30),ent('Grass1',-0.6,0.4),
  ent('Bush1',1.2,2.6),ent('TREE2',-1.5,2.9),ent('Grass1',0.7,-0.6),ent('HOUSE1',1.6,3.5,200)],
  [[S,(0,1.6)]])
# 1: round the fence
stage('Spring',1,[ent('START_POS',*S),ent('GOAL_OBJ',1.0,2.3),
  ent('Fence1',0.35,-0.2),ent('Fence2',0.95,-0.2),ent('Bush2',1.5,-0.2),ent('Tree1',-1.4,-1.6),ent('FlowerBed',-1.2,1.8),
  ent('Spring_Pebble2',0.6,-1.5),ent('TREE3',1.6,1.2),ent('Grass1',-0.4,2.6),ent('Windmill',-1.5,3.2)],
  [smooth([S,(-0.2,-1.6),(-0.45,-0.3),(-0.3,0.9),(0.5,1.7),(0.95,2.1)])])
# 2: two flags, one line
stage('Spring',1,[ent('START_POS',*S),ent('GOAL_OBJ',-0.9,1.9),ent('GOAL_OBJ',0.9,2.6),
  ent('TREE3',0.0,0.6),ent('FlowerBed',0.9,-0.8),ent('Bush1',-1.4,0.2),ent('StoneFloor2',1.5,1.4),ent('Tree1',1.6,-1.9),
  ent('Spring_Pebble1',-1.5,-1.8),ent('HOUSE2',0.0,3.4)],
  [smooth([S,(-0.3,-1.4),(-0.8,-0.2),(-1.0,1.0),(-0.75,1.85),(0.0,2.2),(0.8,2.45)])])
# 3: a row of dominoes already waits
stage('Spring',1,[ent('START_POS',*S),ent('GOAL_OBJ',-1.0,2.2)]+row(-1.0,1.2,0,14,('BlueDomino','YellowDomino'))+[
  ent('Tree1',0.6,0.6),ent('TREE2',1.4,2.0),ent('Fence1',-0.35,0.8,90),ent('FlowerBed',0.9,-1.4),ent('Bench',-1.5,0.0,90),ent('Grass1',0.3,2.6)],
  [smooth([S,(-0.2,-1.6),(-0.75,-0.4),(-1.0,0.5),(-1.0,1.1)])])
# 4: autumn camp, two lines
stage('Fall',2,[ent('START_POS',0.8,-2.6),ent('GOAL_OBJ',-1.2,2.8),
  ent('Tent',0.2,-0.6),ent('Campfire1',-0.9,-0.2),ent('Maple0',1.4,0.6),ent('Maple1',-1.6,1.2),ent('Trunk1',0.0,1.4),ent('Fall_Pebble1',1.0,2.0),
  ent('CAMPING_CHAIR1',-0.5,-0.9,40),ent('Fall_Pebble2',-1.4,-2.0),ent('CAMPING_CAR_OPEN',1.3,3.2,-20)],
  [l4:=smooth([(0.8,-2.6),(0.9,-1.5),(0.95,-0.3),(0.75,0.6)]), cont(l4,(0.4,1.0),(-0.3,0.95),(-0.8,1.6),(-1.15,2.6))])
# 5: autumn, two flags apart
stage('Fall',2,[ent('START_POS',*S),ent('GOAL_OBJ',-1.4,1.8),ent('GOAL_OBJ',1.4,2.8),
  ent('Tree_Ginkgo',0.0,0.8),ent('Maple0',-0.8,-0.6),ent('Maple1',1.0,-0.4),ent('Trunk1',0.3,2.3,90),ent('Table1',-0.3,3.2),
  ent('Fall_Pebble1',0.6,-1.6),ent('Tree_With_Ax',-1.6,0.4),ent('Fall_Pebble2',1.6,1.0)],
  [l5:=smooth([S,(-0.3,-1.3),(-0.35,0.2),(-0.8,1.1),(-1.15,1.55)]), cont(l5,(-1.1,2.1),(-0.6,2.3),(0.2,2.6),(0.8,2.9),(1.25,2.85))])
# 6: winter gap in the rocks
stage('Winter',1,[ent('START_POS',*S),ent('GOAL_OBJ',0.0,2.6),
  ent('SnowRock2',-1.4,0.4),ent('SnowRock1',-0.75,0.4),ent('SnowRock1',0.75,0.4),ent('SnowRock2',1.4,0.4),
  ent('SnowTree1',-1.3,-1.4),ent('SnowTree1',1.3,1.8),ent('SnowMan',-1.0,2.2),ent('Snow1',0.8,-1.2),ent('ChristmasPresent',1.5,-0.4)],
  [smooth([S,(0.3,-1.4),(0.2,-0.4),(0.0,0.4),(0.0,1.4),(0.0,2.4)])])
# 7: winter, two flags and stage dominoes
stage('Winter',2,[ent('START_POS',*S),ent('GOAL_OBJ',1.3,1.6),ent('GOAL_OBJ',-1.2,3.0)]+row(-0.2,2.0,-45,18,('WhiteDomino' if False else 'RedDomino','GreenDomino'))+[
  ent('SnowHouse',-1.0,0.2),ent('ChristmasTree',0.4,0.9),ent('SnowRock1',1.5,-0.6),ent('Snow1',-0.4,-1.0),ent('SnowTree1',1.6,2.6),ent('SnowMan',-1.6,1.6),ent('ChristmasPresent',-0.3,-1.7)],
  [l7:=smooth([S,(0.35,-1.6),(0.9,-0.3),(1.1,0.7),(1.15,1.45)]), cont(l7,(1.1,1.95),(0.7,2.15),(0.2,2.1),(-0.13,2.0))])
# 8: winter, three flags, two lines
stage('Winter',2,[ent('START_POS',*S),ent('GOAL_OBJ',-1.3,1.6),ent('GOAL_OBJ',0.0,3.1),ent('GOAL_OBJ',1.3,1.8),
  ent('SnowRock2',0.0,0.0),ent('SnowTree1',-0.7,0.9),ent('SnowTree1',0.7,0.9),ent('Snow1',0.0,1.9),ent('SnowMan',1.5,-1.2),ent('SnowRock1',-1.5,-0.5),ent('ChristmasTree',1.6,3.0)],
  [l8:=smooth([S,(-0.4,-1.3),(-1.0,-0.2),(-1.2,0.8),(-1.15,1.45)]), cont(l8,(-0.9,2.2),(-0.5,2.6),(0.0,2.85),(0.7,2.5),(1.15,1.95))])
# 9: desert zigzag through cacti
stage('Desert',1,[ent('START_POS',*S),ent('GOAL_OBJ',0.9,2.9),
  ent('Cactus1',-0.5,-1.4),ent('Cactus3',0.7,-1.0),ent('Cactus4',0.0,-0.1),ent('DesertRock3',-1.1,0.6),ent('Cactus2',1.0,0.9),ent('Cactus1',0.0,1.7),
  ent('Fossil',-1.2,2.4),ent('DesertRock1',1.6,-0.4),ent('DesertTree',-1.6,-1.6),ent('DesertHouse1',-0.4,3.5)],
  [smooth([S,(0.1,-1.9),(0.5,-0.5),(0.55,0.3),(0.0,0.8),(-0.5,1.4),(0.3,2.3),(0.8,2.7)])])
# 10: desert, three flags, three lines
stage('Desert',3,[ent('START_POS',*S),ent('GOAL_OBJ',-1.45,1.6),ent('GOAL_OBJ',1.4,1.6),ent('GOAL_OBJ',0.0,3.3),
  ent('DesertArch',0.0,0.3),ent('Cactus4',-0.6,-1.2),ent('Cactus4',0.6,-1.2),ent('DesertRock2',-1.55,2.9),ent('DesertRock2',1.6,2.9),
  ent('DesertTent',0.0,1.6),ent('Cactus2',-1.6,-0.4),ent('Fossil',1.4,-0.2)],
  [l10a:=smooth([S,(0,-1.4),(0,0.2),(-0.6,0.7),(-1.15,1.2),(-1.2,1.85)]), l10b:=cont(l10a,(-1.1,2.4),(-0.7,2.8),(-0.15,3.05)), cont(l10b,(0.5,3.0),(1.1,2.4),(1.3,1.8))])
# 11: desert finale, three flags, one line
stage('Desert',1,[ent('START_POS',*S),ent('GOAL_OBJ',1.35,1.5),ent('GOAL_OBJ',-1.35,2.0),ent('GOAL_OBJ',1.1,3.3),
  ent('DesertHouse2',0.0,-0.9),ent('Cactus1',-0.9,-1.6),ent('DesertRock3',0.3,1.0),ent('Cactus3',-0.2,2.5),ent('DesertRock1',1.65,0.3),
  ent('Cactus4',-1.6,0.5),ent('DesertTree',-1.0,3.3),ent('Fossil',1.0,-2.2),ent('Cactus2',1.6,2.5)],
  [smooth([S,(0.5,-1.7),(0.9,-0.8),(1.1,0.3),(1.2,1.4),(0.8,1.9),(0.0,1.7),(-0.8,1.6),(-1.2,2.15),(-0.8,2.7),(0.2,3.0),(0.95,3.2)])])

# replace only the stages this script makes; later ones (the prop stages) come from make_prop_stages.py
for i in range(len(stages)):
    old = f"{ROOT}/assets/stages/stage_{i:03d}.json"
    if os.path.exists(old): os.remove(old)
for i,(env,drags,entries,lines) in enumerate(stages):
    write(i,env,drags,entries,lines)
print(len(stages),"stages")
