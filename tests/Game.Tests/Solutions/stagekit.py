import json, math, os
# What both stage generators share: the kinds, the environments' tints and far scenery, and the record writer.
ROOT=os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..', '..'))
K=dict(RedDomino=0,Arch1=1,Bench=2,Bush1=5,Campfire1=6,Fall_Pebble1=7,Fall_Pebble2=8,Grass1=9,Lamp1=10,Maple0=11,Maple1=12,Snow1=14,SnowMan=15,
 Spring_Pebble1=16,Spring_Pebble2=17,Table1=18,Tree_Ginkgo=19,Tree_With_Ax=20,Trunk1=21,Tent=23,BlueDomino=27,GreenDomino=28,PinkDomino=29,
 YellowDomino=35,FlowerBed=38,Box=40,Bush2=41,ChristmasPresent=42,ChristmasTree=43,Fence1=44,Fence2=45,PondWithBridge=46,RockFenceL=47,RockFenceR=48,
 SnowHouse=49,SnowRock1=50,SnowRock2=51,SnowTree1=52,StoneFloor1=53,StoneFloor2=54,StoneFloor3=55,Tree1=56,Windmill=57,Cactus1=58,Cactus2=59,Cactus3=60,Cactus4=61,
 DesertArch=62,DesertHouse1=63,DesertHouse2=64,DesertRock1=65,DesertRock2=66,DesertRock3=67,DesertTent=68,DesertTree=69,Fossil=70,START_POS=71,GOAL_OBJ=72,
 CAMPING_CHAIR1=73,CAMPING_CAR_OPEN=76,HOUSE1=77,HOUSE2=78,HOUSE3=79,HOUSE4=80,HOUSE5=81,SIGNPOST=82,LAMP2=83,TREE2=84,TREE3=85,CrossingGate=22,Track1=24,Train0=25)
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

def write(num,env,drags,entries,lines,color=None,backdrop=None):
    name=f"stage_{num:03d}.json"
    c=color or ENV[env]
    entries=entries+[ent(k,x,z,r) for (k,x,z,r) in (backdrop or BACKDROP)[env]]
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
