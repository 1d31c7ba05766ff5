import json, math, os, sys
# Writes the shipped stages (assets/stages) and their recorded solutions (this folder). Run: python3 make_stages.py
from stagekit import *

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
