import json, math, os
# Writes the prop stages that follow the twelve of make_stages.py (stage_012.json on) and their recorded solutions.
# Run: python3 make_prop_stages.py (make_stages.py leaves these stages alone)
from stagekit import *

# The prop stages keep their own far scenery (their Spring stage has a windmill of its own).
PROP_BACKDROP={'Spring':[('HOUSE3',-1.6,4.6,15),('TREE3',0.2,4.9,0),('TREE2',-0.6,4.3,0),('Bush2',1.0,4.2,0)],
 'Winter':[('SnowHouse',-1.5,4.6,10),('ChristmasTree',0.1,4.8,0),('SnowTree1',1.4,4.3,0),('SnowTree1',2.2,4.9,0),('SnowRock2',-0.7,4.2,30)]}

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
    write(12+i,env,drags,entries,lines,backdrop=PROP_BACKDROP)
print(len(stages),"prop stages")
