import json, math, os
# Writes the prop stages that follow the twelve of make_stages.py (stage_012.json on) and their recorded solutions.
# Run after make_stages.py (which clears the stage folder): python3 make_prop_stages.py
ROOT=os.path.abspath(os.path.join(os.path.dirname(__file__), '..', '..', '..'))
K=dict(RedDomino=0,Arch1=1,Bush1=5,Campfire1=6,Grass1=9,Lamp1=10,SnowMan=15,Spring_Pebble1=16,Tree_With_Ax=20,CrossingGate=22,
 Track1=24,Train0=25,BlueDomino=27,GreenDomino=28,YellowDomino=35,FlowerBed=38,Bush2=41,ChristmasPresent=42,ChristmasTree=43,Fence1=44,
 SnowHouse=49,SnowRock1=50,SnowRock2=51,SnowTree1=52,Tree1=56,Windmill=57,START_POS=71,GOAL_OBJ=72,HOUSE1=77,HOUSE3=79,LAMP2=83,TREE2=84,TREE3=85,Snow1=14)
ENV={'Spring':(0.52,0.63,0.4),'Winter':(0.7,0.75,0.8)}
BACKDROP={'Spring':[('HOUSE3',-1.6,4.6,15),('TREE3',0.2,4.9,0),('TREE2',-0.6,4.3,0),('Bush2',1.0,4.2,0)],
 'Winter':[('SnowHouse',-1.5,4.6,10),('ChristmasTree',0.1,4.8,0),('SnowTree1',1.4,4.3,0),('SnowTree1',2.2,4.9,0),('SnowRock2',-0.7,4.2,30)]}

def ent(kind,x,z,ry=0,y=0,params=()):
    return {"position":{"x":int(round(x*1000)),"y":int(round(y*1000)),"z":int(round(z*1000))},"rotation":{"x":0,"y":int(round(ry*1000)),"z":0},"type":K[kind],"parameters":list(params)}

def row(x0,z0,heading,n,kinds=('RedDomino',)):
    h=math.radians(heading); out=[]
    for i in range(n):
        out.append(ent(kinds[i%len(kinds)],x0+math.sin(h)*0.067*i,z0+math.cos(h)*0.067*i,heading,y=0.1))
    return out

def fmt(v):
    r=repr(round(v,2))
    return r if '.' in r else r+'.0'

def write(num,env,drags,entries,lines):
    name=f"stage_{num:03d}.json"
    c=ENV[env]
    entries=entries+[ent(k,x,z,r) for (k,x,z,r) in BACKDROP[env]]
    body=('{"fileName":"%s","backgroundColor":{"r":%s,"g":%s,"b":%s,"a":1.0},"environment":"%s","data":%s,"dragCount":%d}'
          %(name,fmt(c[0]),fmt(c[1]),fmt(c[2]),env,json.dumps(entries,separators=(',',':')),drags))
    open(f"{ROOT}/assets/stages/{name}","w").write(body)
    sol={"stage":name,"lines":[[[round(p[0],3),round(p[1],3)] for p in l] for l in lines]}
    open(f"{ROOT}/tests/Game.Tests/Solutions/{name}","w").write(json.dumps(sol,separators=(',',':'))+"\n")

def smooth(pts,steps=8):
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
def stage(env,drags,entries,lines): stages.append((env,drags,entries,lines))

# 12: the chain lights a lamp and knocks the crossing gate open; the train runs into a row that leads to the flag
TRACK_Z=1.5
stage('Spring',1,[ent('START_POS',*S),ent('GOAL_OBJ',1.45,TRACK_Z),
  ent('Lamp1',0.22,-1.3),ent('CrossingGate',0.0,0.3,0,params=[1]),
  ent('Train0',-2.4,TRACK_Z,0,params=[-35,int(TRACK_Z*1000),300,1,1])]+
  [ent('Track1',x,TRACK_Z) for x in (-2.0,-1.0,0.0)]+row(0.1,TRACK_Z,90,18,('BlueDomino','YellowDomino'))+[
  ent('Tree1',-1.2,-1.0),ent('FlowerBed',1.0,-1.6),ent('Windmill',1.5,-0.2),ent('Grass1',-0.7,0.2),ent('Bush1',1.3,2.4),ent('TREE2',-1.5,2.7)],
  [smooth([S,(0.0,-1.6),(0.0,-0.5),(0.0,0.22)])])
# 13: a winter walk past a snowman, a campfire and a snowy pine, by the flag and into the windmill
stage('Winter',1,[ent('START_POS',*S),ent('GOAL_OBJ',-0.13,2.4),ent('Windmill',0.0,3.0),
  ent('SnowMan',-0.22,-0.7),ent('Campfire1',0.27,0.7),ent('SnowTree1',-0.24,1.6),
  ent('SnowRock1',1.3,-1.2),ent('SnowRock2',-1.4,0.2),ent('Snow1',0.9,1.8),ent('ChristmasPresent',1.4,0.6),ent('SnowTree1',-1.3,-1.7)],
  [smooth([S,(0.0,-1.6),(0.0,0.0),(0.0,1.4),(0.0,2.3),(0.0,2.82)])])

for i,(env,drags,entries,lines) in enumerate(stages):
    write(12+i,env,drags,entries,lines)
print(len(stages),"prop stages")
