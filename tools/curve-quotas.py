#!/usr/bin/env python3
# Sets every level's quota from the difficulty table, to the curve's rules.
#
#   dotnet run --project src/Ropeway.Desktop -- --check-content --curve curve.csv
#   python3 tools/curve-quotas.py curve.csv content     # writes peopletofinish of each level file
#                                                       (only when every rule is met; --force writes anyway)
#   dotnet run --project src/Ropeway.Desktop -- --set-stars   # then the stars thresholds, from the table's formula
#
# The arrivals in the table do not depend on the quota (each trial plays the level out with everybody to send), so
# the quotas can be chosen afterwards: within what each level allows (the skilled player wins every seed, with one
# person of room from level 13 on; the naive player loses where the rules say; where extras wait the crowd alone
# falls short), and so that the casual player's wins and the skilled player's margins fall group by group with some
# room, the last eight levels stay the casual player's hardest and the last level among the three hardest. A local
# search, then annealing; it prints what it chose and any rule it could not meet. Crowds and hazards are not changed:
# when a rule cannot be met, the level itself needs work. Re-run --check-content afterwards: it checks the rules.
import csv,sys,json,random
rows=[r for r in csv.DictReader(open(sys.argv[1]))]
L=len(rows)
lv=[]
for r in rows:
    n=int(r['level']); N=list(map(int,r['naive_arrivals'].split())); C=list(map(int,r['casual_arrivals'].split())); K=list(map(int,r['skilled_arrivals'].split()))
    lv.append(dict(n=n,N=N,C=C,K=K,crowd=int(r['crowd']),wait=int(r['waiting']),timed=r['timed']=='1',q0=int(r['quota']),seg=int(r['rope_segments'])))
S=len(lv[0]['K'])
# A level whose root carries a LevelHint teaches a kind: it keeps room to learn (the skilled player's mean arrivals at
# least ROOM over the quota, CurveRules.Room) wherever the naive player's loss allows it.
ROOM=0.15
import os,re
content=sys.argv[2] if len(sys.argv)>2 and not sys.argv[2].startswith('--') else 'content'
for l in lv:
    f=f"{content}/levels/level{l['n']:02}.json"
    l['teach']=os.path.exists(f) and re.search(r'"type"\s*:\s*"LevelHint"',open(f).read()) is not None
lastStart=L-8+1
def gap(i): return (1 if i<=2 else 2)/(6*S)
def bounds(l):
    n=l['n']; lo=1; hi=min(l['K'])
    # where the skilled player ever loses somebody, keep one person of room for seeds outside the table
    if n>=13 or min(l['K'])<l['crowd']+l['wait']: hi-=1
    if n<=5: hi=min(hi,min(l['N']),min(l['C']))
    if (n>=6 and l['timed']) or n>=13: lo=max(lo,max(l['N'])+1)
    if n>=8 and l['wait']>0: lo=max(lo,l['crowd']+1)
    if n<lastStart: hi=min(hi,max(l['C']))
    # quotas a person can read: at least half the people
    lo=max(lo,int((l['crowd']+l['wait'])*0.6))
    if l['teach']: hi=max(min(hi,int(sum(l['K'])/S/(1+ROOM))),min(lo,hi))
    return lo,hi
cands={}
hard=[]
for l in lv:
    lo,hi=bounds(l)
    if lo>hi:
        hard.append(l['n']); cands[l['n']]=[min(min(l['K']),max(lo,1))]
    else: cands[l['n']]=list(range(lo,hi+1))
def W(l,q): return sum(1 for c in l['C'] if c>=q)
def M(l,q): return (sum(l['K'])/S-q)/q
def CM(l,q): return (sum(l['C'])/S-q)/q
def groups(f,q):
    gs={}
    for l in lv: gs.setdefault((l['n']-1)//6,[]).append(f(l,q[l['n']]))
    return [sum(v)/len(v) for k,v in sorted(gs.items())]
def violations(q):
    v=[]
    cw=groups(lambda l,x:W(l,x)/S,q); sm=groups(M,q)
    for i in range(1,len(cw)):
        if cw[i]>=cw[i-1]-gap(i)+1e-9: v.append(f'casual group {i}')
        if sm[i]>=sm[i-1]-0.004: v.append(f'margin group {i}')
    early=[W(l,q[l['n']]) for l in lv if l['n']<lastStart]
    late=[W(l,q[l['n']]) for l in lv if l['n']>=lastStart]
    for l in lv:
        if l['n']<lastStart and W(l,q[l['n']])<2: v.append(f"casual zero {l['n']}")
        if l['n']>=lastStart and W(l,q[l['n']])>min(early)-1: v.append(f"late easy {l['n']}")
    last=lv[-1]
    for name,f in (('cw',W),('cm',CM),('sm',M)):
        h=sum(1 for l in lv if f(l,q[l['n']])<f(last,q[last['n']])-1e-12)
        if h>=3: v.append(f'last not hardest {name} ({h})')
    return v
def soft(q):
    c=0
    for l in lv:
        x=q[l['n']]; ppl=l['crowd']+l['wait']
        t=0.6*(1-(l['n']-1)/(L-1))**1.5   # a margin that falls from 60 % to none
        # the last levels but the very last keep some room for a human, who is no built-in player
        if lastStart<=l['n']<L: t=max(t,0.03)
        c+= abs(M(l,x)-t)*3
    return c
def excess(q):
    e=0.0
    cw=groups(lambda l,x:W(l,x)/S,q); sm=groups(M,q)
    for i in range(1,len(cw)):
        e+=max(0.0,cw[i]-cw[i-1]+gap(i))*50+max(0.0,sm[i]-sm[i-1]+0.001)*200
    early=[W(l,q[l['n']]) for l in lv if l['n']<lastStart]
    for l in lv:
        if l['n']>=lastStart: e+=max(0,W(l,q[l['n']])-min(early))
    return e
def cost(q): return len(violations(q))*1000+excess(q)*100+soft(q)
random.seed(1)
best=None
for restart in range(30):
    q={l['n']:(max(cands[l['n']]) if restart==0 else random.choice(cands[l['n']])) for l in lv}
    cur=cost(q)
    for it in range(30):
        imp=False
        for l in lv:
            n=l['n']
            for x in cands[n]:
                if x==q[n]: continue
                old=q[n]; q[n]=x; c=cost(q)
                if c<cur-1e-9: cur=c; imp=True
                else: q[n]=old
        if not imp: break
    if best is None or cur<best[0]: best=(cur,dict(q))
cur,q=best
# anneal from the best: random single and double moves, accepting worse ones now and then
import math
T=50.0
qq=dict(q); cc=cur
for step in range(60000):
    n=random.choice(list(cands)); m=random.choice(list(cands))
    old=(qq[n],qq[m]); qq[n]=random.choice(cands[n])
    if random.random()<0.5: qq[m]=random.choice(cands[m])
    c=cost(qq)
    if c<cc or random.random()<math.exp((cc-c)/T):
        cc=c
        if c<cur: cur=c; q=dict(qq)
    else:
        qq[n],qq[m]=old
    T=max(0.05,T*0.9998)

print('cost',round(cur,3),'violations',violations(q),'infeasible',hard)
print('casual groups',[round(x,3) for x in groups(lambda l,x:W(l,x)/S,q)])
print('margin groups',[round(x,4) for x in groups(M,q)])
for l in lv:
    n=l['n']; Q=q[n]; ppl=l['crowd']+l['wait']
    room='' if not l['teach'] else (' teaches' if M(l,Q)>=ROOM-1e-9 else f' teaches, room {M(l,Q):.3f} below {ROOM} (the naive player would win)')
    print(f"{n:2} q {l['q0']:3}->{Q:3} [{cands[n][0]}..{cands[n][-1]}] people {ppl} casual {W(l,Q)}/{S} margin {M(l,Q):.3f}{room}")

if len(sys.argv)>2 and violations(q) and '--force' not in sys.argv:
    print('not written: the search left rules broken (run again after a change, or rework the level; --force writes anyway)')
    sys.exit(1)
if len(sys.argv)>2:
    import re
    for l in lv:
        n=l['n']
        p=f'{sys.argv[2]}/levels/level{int(n):02}.json'; s=open(p).read()
        s,k=re.subn(r'"peopletofinish":\s*\d+',f'"peopletofinish": {q[n]}',s,1); assert k==1,p
        open(p,'w').write(s)
    print('written to',sys.argv[2],'(now set the stars: --set-stars)')
