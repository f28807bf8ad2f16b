#!/usr/bin/env python3
"""Draws the pets family's art: the pets with every body, eye and mouth look, their food, hats and droppings, the
tap gadgets, the tools on hoses and the number board's digits, and writes the pet models. Run from the repository
root; the output is committed."""
import os, math
ROOT = os.path.join(os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__)))), 'content')
OL = '#4a3426'
SW = 6

def write(path, text):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, 'w') as f: f.write(text)

def svg(name, group, w, h, body, pivot='0.5 0'):
    write(f'sprites/{group}/{name}.svg',
          f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" data-pivot="{pivot}">\n{body}\n</svg>\n')

def g(inner, fill=None, stroke=True, extra=''):
    a = ''
    if stroke:
        a = f' stroke="{OL}"' if 'stroke=' not in extra else ''
        a += f' stroke-width="{SW}"' if 'stroke-width' not in extra else ''
        a += ' stroke-linejoin="round" stroke-linecap="round"'
    f = f' fill="{fill}"' if fill else ''
    return f'<g{a}{f}{extra}>{inner}</g>'

def E(cx, cy, rx, ry, fill=None, extra=''):
    f = f' fill="{fill}"' if fill else ''
    return f'<ellipse cx="{cx:.1f}" cy="{cy:.1f}" rx="{rx:.1f}" ry="{ry:.1f}"{f}{extra}/>'

def P(d, fill=None, extra=''):
    f = f' fill="{fill}"' if fill else ''
    return f'<path d="{d}"{f}{extra}/>'

def R(x, y, w, h, r, fill=None, extra=''):
    f = f' fill="{fill}"' if fill else ''
    return f'<rect x="{x:.1f}" y="{y:.1f}" width="{w:.1f}" height="{h:.1f}" rx="{r:.1f}"{f}{extra}/>'

def shade(hexc, k):
    c = hexc.lstrip('#'); r, gg, b = int(c[0:2], 16), int(c[2:4], 16), int(c[4:6], 16)
    if k > 0: r, gg, b = [int(v + (255 - v) * k) for v in (r, gg, b)]
    else: r, gg, b = [int(v * (1 + k)) for v in (r, gg, b)]
    return '#%02x%02x%02x' % (r, gg, b)

# ------------------------------------------------------------------ pets
# Canvas 200 x 200 px, pivot bottom centre: (x, y) in svg px is ((x-100)/100, (200-y)/100) in local units.
W = H = 200
def U(x, y): return (round((x - 100) / 100, 3), round((200 - y) / 100, 3))

PETS = {
  # id: colours and features; head (cx, cy, r), body ry, ears kind
  'kitten': dict(col='#ffb35c', acc='#e8893a', inner='#ffc9c0', ears='cat', tail='cat', head=(100, 86, 44), whisk=True, stripes=True),
  'cat':    dict(col='#ffb35c', acc='#e8893a', inner='#ffc9c0', ears='cat', tail='cat', head=(100, 72, 40), whisk=True, stripes=True, adult=True),
  'kitten_grey': dict(col='#c7c3d6', acc='#9d98b3', inner='#ffc9c0', ears='cat', tail='cat', head=(100, 86, 44), whisk=True, stripes=True),
  'cat_grey': dict(col='#c7c3d6', acc='#9d98b3', inner='#ffc9c0', ears='cat', tail='cat', head=(100, 72, 40), whisk=True, stripes=True, adult=True),
  'puppy':  dict(col='#e0ac84', acc='#b97a55', inner='#b97a55', ears='dog', tail='dog', head=(100, 86, 44), spot=True),
  'dog':    dict(col='#e0ac84', acc='#b97a55', inner='#b97a55', ears='dog', tail='dog', head=(100, 72, 40), spot=True, adult=True),
  'bunny':  dict(col='#f7f2fb', acc='#d9cfe6', inner='#ffb3c1', ears='bunny', tail='puff', head=(100, 96, 40)),
  'hamster': dict(col='#ffd9a0', acc='#f0b870', inner='#ffb3a8', ears='round', tail='none', head=(100, 100, 42), cheeks=True, small=True),
  'parrot': dict(col='#7fe0c3', acc='#4fbf9f', inner='#ffd45c', ears='crest', tail='feather', head=(100, 86, 38), beak=True),
  'tortoise': dict(col='#8fd16a', acc='#5fa843', inner='#c9e38a', ears='none', tail='none', head=(100, 92, 30), shell=True),
  'foal':   dict(col='#d99a5b', acc='#b97a55', inner='#f6d2b8', ears='pony', tail='mane', head=(100, 78, 38), mane='#b9a2f0', snout=True),
}
GROWN = {'kitten': 'cat', 'kitten_grey': 'cat_grey', 'puppy': 'dog'}

def pet_body(p, fat=False, mess=False, dangle=False):
    col, acc = p['col'], p['acc']
    hx, hy, hr = p['head']
    out = []
    # body
    if p.get('shell'):
        rx = 78 if fat else 66; ry = 46 if fat else 40; cy = 150
        legs = ''.join(E(x, 186, 14, 10, p['inner']) for x in (100 - rx * 0.7, 100 + rx * 0.7))
        shell = E(100, cy, rx, ry, col) + P(f'M{100-rx+10} {cy+10} Q100 {cy+34} {100+rx-10} {cy+10}', 'none')
        tiles = ''.join(P(f'M{100+dx-12} {cy-8+dy} l12 -10 l12 10 l-4 14 h-16 z', acc) for dx, dy in ((-30, 0), (0, -14), (30, 0)))
        out.append(g(legs + shell + tiles))
    else:
        rx = (72 if fat else 50) * (0.9 if p.get('small') else 1)
        ry = (50 if fat else 42) if not p.get('adult') else (54 if fat else 48)
        cy = 196 - ry - 6
        if dangle:
            ry2 = ry + 8; cy = 196 - ry2 - 14
            legs = ''.join(R(x - 9, cy + ry2 - 14, 18, 30, 9, col) for x in (76, 124))
            legs += ''.join(R(x - 8, cy - 10, 16, 26, 8, col) for x in (56, 144))
            body = E(100, cy, rx * 0.9, ry2, col)
        else:
            legs = ''.join(E(x, 190, 16, 10, col) for x in (100 - rx * 0.5, 100 + rx * 0.5))
            body = E(100, cy, rx, ry, col)
        tail = ''
        t = p['tail']
        if t == 'cat': tail = P(f'M{100+rx-6} {cy+20} q34 -4 30 -44 q-2 -16 -14 -12', 'none', ' stroke-width="14"') + P(f'M{100+rx-6} {cy+20} q34 -4 30 -44 q-2 -16 -14 -12', 'none', f' stroke="{col}" stroke-width="6"')
        elif t == 'dog': tail = P(f'M{100+rx-8} {cy} q28 -10 26 -36', 'none', ' stroke-width="14"') + P(f'M{100+rx-8} {cy} q28 -10 26 -36', 'none', f' stroke="{col}" stroke-width="5"')
        elif t == 'puff': tail = E(100 + rx - 2, cy + 14, 14, 14, '#ffffff')
        elif t == 'feather': tail = P(f'M{100-14} {cy+ry-8} l-10 30 h48 l-10 -30 z', acc)
        elif t == 'mane': tail = P(f'M{100+rx-8} {cy-6} q34 6 26 50 q-12 -8 -22 -30 z', p['mane'])
        belly = E(100, cy + 8, rx * 0.55, ry * 0.6, shade(col, 0.35), ' stroke="none"')
        wings = ''
        if p.get('beak'):
            wings = ''.join(P(f'M{100+s*(rx-6)} {cy-20} q{s*22} 20 {s*4} 44 q{-s*14} -14 {-s*10} -40 z', acc) for s in (-1, 1))
        out.append(g(tail + legs + body + wings))
        out.append(belly)
        out.append(E(100 - rx * 0.45, cy - ry * 0.35, rx * 0.18, ry * 0.12, shade(col, 0.6), ' stroke="none"'))
        if p.get('stripes'):
            out.append(g(''.join(P(f'M{100+dx} {cy-ry+6} q4 10 0 18', 'none') for dx in (-18, 0, 18)), extra=f' stroke="{acc}" stroke-width="6" fill="none"', stroke=False))
    # head with ears
    ears = ''
    e = p['ears']
    if e == 'cat':
        ears = ''.join(P(f'M{hx+s*hr*0.95} {hy-hr*0.15} L{hx+s*hr*0.75} {hy-hr*1.15} L{hx+s*hr*0.2} {hy-hr*0.8} z', col) for s in (-1, 1))
        inner = ''.join(P(f'M{hx+s*hr*0.78} {hy-hr*0.35} L{hx+s*hr*0.7} {hy-hr*0.9} L{hx+s*hr*0.38} {hy-hr*0.72} z', p['inner'], ' stroke="none"') for s in (-1, 1))
        ears += inner
    elif e == 'bunny':
        ears = ''.join(E(hx + s * hr * 0.45, hy - hr * 1.35, hr * 0.28, hr * 0.8, col) + E(hx + s * hr * 0.45, hy - hr * 1.3, hr * 0.13, hr * 0.55, p['inner'], ' stroke="none"') for s in (-1, 1))
    elif e == 'round':
        ears = ''.join(E(hx + s * hr * 0.72, hy - hr * 0.78, hr * 0.3, hr * 0.3, col) + E(hx + s * hr * 0.72, hy - hr * 0.78, hr * 0.15, hr * 0.15, p['inner'], ' stroke="none"') for s in (-1, 1))
    elif e == 'crest':
        ears = P(f'M{hx-6} {hy-hr+4} q-6 -30 10 -34 q-2 14 6 20 q6 -18 18 -14 q-10 12 -8 28 z', p['inner'])
    elif e == 'pony':
        ears = ''.join(P(f'M{hx+s*hr*0.7} {hy-hr*0.55} L{hx+s*hr*0.65} {hy-hr*1.25} L{hx+s*hr*0.25} {hy-hr*0.85} z', col) for s in (-1, 1))
        ears += P(f'M{hx-hr*0.5} {hy-hr*0.9} q{hr*0.5} -{hr*0.5} {hr*1.1} -{hr*0.05} q-{hr*0.3} {hr*0.1} -{hr*0.5} {hr*0.4} z', p['mane'])
    head = E(hx, hy, hr * 1.05, hr, col)
    if e == 'dog':
        head += ''.join(P(f'M{hx+s*hr*0.7} {hy-hr*0.7} q{s*hr*0.6} 0 {s*hr*0.45} {hr*1.0} q{-s*hr*0.3} {hr*0.1} {-s*hr*0.45} {-hr*0.4} z', p['acc']) for s in (-1, 1))
    snout = ''
    if p.get('snout'):
        snout = E(hx, hy + hr * 0.5, hr * 0.55, hr * 0.38, p['inner'])
    elif not p.get('beak') and not p.get('shell'):
        snout = E(hx, hy + hr * 0.38, hr * 0.42, hr * 0.26, shade(col, 0.45), ' stroke="none"')
    out.append(g(ears + head + snout))
    if p.get('spot'):
        out.append(E(hx + hr * 0.38, hy - hr * 0.15, hr * 0.3, hr * 0.26, p['acc'], ' stroke="none"'))
    if p.get('cheeks'):
        out.append(''.join(E(hx + s * hr * 0.72, hy + hr * 0.35, hr * 0.22, hr * 0.16, '#ffb3a8', ' stroke="none"') for s in (-1, 1)))
    # nose
    if p.get('beak'):
        out.append(g(P(f'M{hx-12} {hy+6} q12 -10 24 0 q-4 16 -12 20 q-8 -4 -12 -20 z', '#ffd45c')))
    elif not p.get('shell'):
        out.append(g(P(f'M{hx-6} {hy+hr*0.22} h12 l-6 7 z', '#7d4e32'), extra=' stroke-width="3"'))
    if p.get('whisk'):
        out.append(g(''.join(P(f'M{hx+s*hr*0.45} {hy+hr*0.35+dy} l{s*hr*0.45} {dy*0.6}', 'none') for s in (-1, 1) for dy in (-4, 5)), extra=' stroke-width="3"'))
    out.append(E(hx - hr * 0.45, hy - hr * 0.5, hr * 0.22, hr * 0.12, shade(col, 0.6), ' stroke="none"'))
    if mess:
        dirt = '#8a6a4a'
        tufts = ''.join(P(f'M{x} {y} l{-6} {-14} l8 6 l4 -14 l4 14 l8 -6 l-6 14 z', col) for x, y in ((hx - hr * 0.6, hy - hr * 0.85), (hx + hr * 0.3, hy - hr * 0.95), (60, 150), (140, 140)))
        out.append(g(tufts, extra=' stroke-width="4"'))
        out.append(''.join(E(x, y, rx2, ry2, dirt, ' stroke="none" opacity="0.85"') for x, y, rx2, ry2 in ((75, 160, 12, 8), (125, 172, 9, 6), (hx + hr * 0.55, hy + hr * 0.1, 8, 6), (108, 140, 7, 5))))
    return '\n'.join(out)

def eyes_geom(p):
    hx, hy, hr = p['head']
    return hx, hy - hr * 0.05, hr * 0.4, hr * 0.14

def pet_eyes(p, kind):
    ex, ey, dx, r = eyes_geom(p)
    out = []
    for s in (-1, 1):
        x = ex + s * dx
        if kind == 'normal':
            out.append(E(x, ey, r * 0.8, r, '#4a3426', ' stroke="none"') + E(x - r * 0.25, ey - r * 0.35, r * 0.3, r * 0.3, '#ffffff', ' stroke="none"'))
        elif kind == 'close':
            out.append(P(f'M{x-r} {ey} q{r} {r*0.8} {2*r} 0', 'none', f' stroke="{OL}" stroke-width="5" stroke-linecap="round"'))
        elif kind == 'happy':
            out.append(P(f'M{x-r} {ey+r*0.3} q{r} {-r*1.4} {2*r} 0', 'none', f' stroke="{OL}" stroke-width="5" stroke-linecap="round"'))
        elif kind == 'ill':
            out.append(P(f'M{x} {ey} m{-r*0.2} 0 a{r*0.3} {r*0.3} 0 1 1 {r*0.5} {r*0.2} a{r*0.6} {r*0.6} 0 1 1 {-r*1.1} {-r*0.5} a{r*0.95} {r*0.95} 0 1 1 {r*1.6} {r*0.9}', 'none', f' stroke="{OL}" stroke-width="3.5" stroke-linecap="round"'))
    if kind == 'ill':
        out.append(''.join(E(ex + s * dx * 1.25, ey + r * 2.2, r * 0.9, r * 0.5, '#b7e36a', ' stroke="none" opacity="0.8"') for s in (-1, 1)))
    return ''.join(out)

def mouth_geom(p):
    hx, hy, hr = p['head']
    if p.get('beak'): return hx, hy + 14
    if p.get('snout'): return hx, hy + hr * 0.62
    if p.get('shell'): return hx, hy + hr * 0.45
    return hx, hy + hr * 0.5

def pet_mouth(p, kind):
    mx, my = mouth_geom(p)
    if kind == 'normal':
        if p.get('beak'): return P(f'M{mx-8} {my-4} q8 4 16 0', 'none', f' stroke="{OL}" stroke-width="3" stroke-linecap="round"')
        return P(f'M{mx-9} {my-2} q4.5 6 9 0 q4.5 6 9 0', 'none', f' stroke="{OL}" stroke-width="3.5" stroke-linecap="round"')
    # open: a round mouth with a tongue
    return g(E(mx, my + 4, 11, 9, '#a8443a') + P(f'M{mx-6} {my+9} q6 -6 12 0 q-6 4 -12 0 z', '#ff8a7a', ' stroke="none"'), extra=' stroke-width="4"')

def fish_bowl(fat=False, mess=False):
    water = '#bfe8ff' if not mess else '#b6c98e'
    bowl = g(P('M52 40 h96 q0 10 -8 18 q48 30 36 86 q-10 48 -76 50 q-66 -2 -76 -50 q-12 -56 36 -86 q-8 -8 -8 -18 z', water))
    sand = E(100, 178, 60, 12, '#ffd45c', ' stroke="none"')
    weed = g(P('M70 178 q-10 -20 4 -34 q-8 -14 2 -26', 'none') , extra=' stroke="#5fa843" stroke-width="6" fill="none"', stroke=False)
    fr = 34 if fat else 26
    fish = g(P(f'M{100+fr} 112 l26 -18 v36 z', '#ffb35c') + E(100, 112, fr * 1.15, fr * 0.85 if not fat else fr * 0.95, '#ff8a7a'))
    shine = P('M62 92 q-6 26 4 52', 'none', ' stroke="#ffffff" stroke-width="6" stroke-linecap="round" opacity="0.8"')
    algae = ''
    if mess:
        algae = ''.join(E(x, y, 7, 5, '#6f8a3e', ' stroke="none" opacity="0.9"') for x, y in ((70, 80), (140, 100), (128, 160), (76, 140), (108, 70)))
    return bowl + sand + weed + fish + shine + algae

FISH = dict(col='#ff8a7a', head=(88, 112, 34))

def gen_pet(pid):
    p = PETS.get(pid)
    grp = 'pets'
    looks = {}
    if pid == 'fishbowl':
        looks = {'': fish_bowl(), '_fat': fish_bowl(True), '_mess': fish_bowl(False, True), '_fatmess': fish_bowl(True, True)}
        geom = FISH
    else:
        looks = {'': pet_body(p), '_fat': pet_body(p, fat=True), '_mess': pet_body(p, mess=True), '_fatmess': pet_body(p, fat=True, mess=True)}
        if pid in DRAG_POSE: looks['_drag'] = pet_body(p, dangle=True)
        geom = p
    for suf, body in looks.items():
        svg(f'pet_{pid}{suf}', grp, W, H, body)
    for k in ('normal', 'close', 'happy', 'ill'):
        svg(f'pet_{pid}_eye_{k}' if k != 'normal' else f'pet_{pid}_eye', grp, W, H, pet_eyes(geom, k))
    for k in ('normal', 'open'):
        svg(f'pet_{pid}_mouth' + ('' if k == 'normal' else '_open'), grp, W, H, pet_mouth(geom, k) or P('M99 150 h2', 'none', ' stroke="none"'))

DRAG_POSE = {'kitten', 'kitten_grey', 'puppy', 'cat', 'dog', 'cat_grey'}

def bounds_body(pid, fat):
    # visible bounds of the body look in local units (for the Fat/Mess collider shapes)
    if pid == 'fishbowl': return (0, 1.0, 1.7, 1.64)
    p = PETS[pid]
    hx, hy, hr = p['head']
    rx = (72 if fat else 50) * (0.9 if p.get('small') else 1)
    if p.get('shell'): rx = 78 if fat else 66
    top = hy - hr * (1.5 if p['ears'] == 'bunny' else 1.1)
    w = (2 * rx + 12) / 100
    h = (196 - top) / 100
    return (0, round(h / 2 + 0.02, 3), round(max(w, 2 * hr / 100 + 0.1), 3), round(h, 3))

def pet_model(pid):
    geom = FISH if pid == 'fishbowl' else PETS[pid]
    hx, hy, hr = geom['head']
    ex, ey, dx, r = eyes_geom(geom)
    mx, my = mouth_geom(geom)
    mux, muy = U(mx, my)
    head_top = U(hx, hy - hr * (0.95 if geom.get('ears') != 'bunny' else 0.9))
    if pid == 'fishbowl': head_top = U(100, 40)
    fo = bounds_body(pid, True); mo = bounds_body(pid, False)
    drag = ''
    if pid in DRAG_POSE:
        drag = f'''      - name: Drag
        active: false
        sprite: pet_{pid}_drag
'''
    return f'''# A pet: its body looks (normal, "Fat", "Mess" with its fat twin), eyes, mouth (a trigger food reaches) and head
# (a trigger hats are put on). Every look shares the body's canvas, so the parts sit at the model's origin.
children:
  - name: Model
    layer: 9
    sprite: pet_{pid}
    collider: auto
    children:
      - name: Fat
        active: false
        sprite: pet_{pid}_fat
        components:
          - {{type: BoxCollider, offset: [{fo[0]}, {fo[1]}], size: [{fo[2]}, {fo[3]}], enabled: false}}
      - name: Mess
        active: false
        sprite: pet_{pid}_mess
        components:
          - {{type: BoxCollider, offset: [{mo[0]}, {mo[1]}], size: [{mo[2]}, {mo[3]}], enabled: false}}
        children:
          - name: Fat
            active: false
            sprite: pet_{pid}_fatmess
{drag}      - name: Eye
        position: [0, 0, -0.0002]
        sprite: pet_{pid}_eye
        children:
          - {{name: Close, active: false, sprite: pet_{pid}_eye_close}}
          - {{name: Happy, active: false, sprite: pet_{pid}_eye_happy}}
          - {{name: Ill, active: false, sprite: pet_{pid}_eye_ill}}
      - name: Mouth
        position: [0, 0, -0.0002]
        sprite: pet_{pid}_mouth
        components:
          - {{type: BoxCollider, offset: [{mux}, {muy}], size: [0.6, 0.45], isTrigger: true}}
        children:
          - {{name: Open, active: false, sprite: pet_{pid}_mouth_open}}
      - name: Head
        position: [{head_top[0]}, {head_top[1]}, -0.0003]
        components:
          - {{type: BoxCollider, offset: [0, 0.05], size: [0.9, 0.5], isTrigger: true}}
      - name: DragEfc
        position: [0, 0.8]
'''

PET_IDS = list(PETS.keys()) + ['fishbowl']
for pid in PET_IDS:
    gen_pet(pid)
    write(f'models/pets/pet_{pid}.yaml', pet_model(pid))

# ------------------------------------------------------------------ gadgets

T = 'taps'; RP = 'ropes'; PF = 'pets'
# ------------------------------------------------------------ head items, food, droppings
svg('pets_bow', PF, 90, 56, g(P('M45 30 L10 8 q-8 22 0 44 z', '#ff8a7a') + P('M45 30 L80 8 q8 22 0 44 z', '#ff8a7a') + E(45, 30, 11, 11, '#ffd45c')) + P('M18 20 q-2 10 0 20', 'none', ' stroke="#ffb3a8" stroke-width="5" stroke-linecap="round"'))
svg('pets_cap', PF, 110, 60, g(P('M18 52 q0 -46 42 -46 q42 0 42 46 z', '#9bd4f5') + P('M60 52 h46 q4 0 2 5 h-48 z', '#6fb6e0')) + E(60, 8, 7, 5, '#ffd45c', f' stroke="{OL}" stroke-width="4"') + P('M34 40 q4 -24 20 -28', 'none', ' stroke="#d4eefc" stroke-width="6" stroke-linecap="round"'))
svg('pets_cone', PF, 150, 70, g(P('M8 64 L34 8 h82 l26 56 q-67 14 -134 0 z', '#f2f6fb')) + P('M40 16 h70', 'none', ' stroke="#c9d6e6" stroke-width="6"') + P('M24 50 q50 10 102 0', 'none', ' stroke="#c9d6e6" stroke-width="5"'))
svg('pets_crown', PF, 90, 60, g(P('M10 54 L6 14 L28 32 L45 6 L62 32 L84 14 L80 54 z', '#ffd45c')) + E(45, 42, 7, 7, '#ff8a7a', f' stroke="{OL}" stroke-width="3"'))
svg('pets_kibble', PF, 64, 42, g(P('M10 21 q-6 -14 8 -14 q4 -6 10 0 h8 q6 -6 10 0 q14 0 8 14 q6 14 -8 14 q-4 6 -10 0 h-8 q-6 6 -10 0 q-14 0 -8 -14 z', '#d99a5b')) + P('M20 14 h20', 'none', ' stroke="#f0c08a" stroke-width="5" stroke-linecap="round"'))
svg('pets_fish_snack', PF, 84, 46, g(P('M62 23 l18 -16 v32 z', '#7fb8e0') + E(36, 23, 30, 17, '#9bd4f5')) + E(20, 19, 4, 4, OL, ' stroke="none"') + P('M34 14 q8 9 0 18 M44 14 q8 9 0 18', 'none', ' stroke="#6fb6e0" stroke-width="4"'))
svg('pets_carrot', PF, 90, 46, g(P('M10 23 q0 -12 14 -14 l58 12 q4 2 0 4 l-58 12 q-14 -2 -14 -14 z', '#ff9f4a') + P('M12 16 l-8 -10 M12 23 l-10 0 M12 30 l-8 10', 'none', ' stroke="#5fa843"')) + P('M30 16 l4 6 M46 18 l3 5', 'none', ' stroke="#c96a20" stroke-width="3"'))
svg('pets_pill', PF, 70, 40, g(R(6, 6, 58, 28, 14, '#ffffff') + P('M35 6 h15 q14 0 14 14 q0 14 -14 14 h-15 z', '#ff8a7a')) + P('M16 14 h10', 'none', ' stroke="#ffe3de" stroke-width="5" stroke-linecap="round"'))
svg('pets_poison_berry', PF, 60, 64, g(E(22, 42, 15, 15, '#8a4fd1') + E(40, 42, 15, 15, '#7a3fc0') + E(31, 28, 14, 14, '#9b62e0') + P('M31 16 q2 -10 12 -12', 'none')) + P('M36 6 q10 -4 16 4 q-10 4 -16 -4 z', '#5fa843', f' stroke="{OL}" stroke-width="3"') + E(26, 24, 4, 3, '#d9c2f5', ' stroke="none"'))
svg('pets_poop', PF, 62, 46, g(P('M6 40 q-2 -14 14 -14 q-2 -12 12 -12 q2 -10 10 -10 q2 8 8 10 q12 4 6 14 q14 2 12 12 z', '#a0704a')) + P('M22 30 q6 -4 12 0', 'none', ' stroke="#c49268" stroke-width="4" stroke-linecap="round"'))

def simple_model(name, sprite, extra_children='', comment=''):
    ch = f'\n    children:\n{extra_children}' if extra_children else ''
    write(f'models/{GROUP_OF[name]}/{name}.yaml', f'''# {comment}
children:
  - name: Model
    layer: 9
    sprite: {sprite}
    collider: auto{ch}
''')

GROUP_OF = {}
for n, c in [('pets_bow', 'A bow a pet wears on its head.'), ('pets_cap', 'A cap a pet wears on its head.'),
             ('pets_cone', 'A cone of shame: a pet wears it round its head.'), ('pets_crown', 'A paper crown for a pet.'),
             ('pets_kibble', 'Kibble: a meal for a pet.'), ('pets_fish_snack', 'A fish snack: a meal for a pet.'),
             ('pets_carrot', 'A carrot: a meal for a pet.'), ('pets_pill', 'A pill: cures an ill pet.'),
             ('pets_poison_berry', 'A poison berry: a pet that eats it falls ill.'), ('pets_poop', 'A pet\'s dropping: binned to clean up.')]:
    GROUP_OF[n] = 'pets'
    simple_model(n, n, '      - name: DragEfc\n        position: [0, 0.2]\n', c)

# ------------------------------------------------------------ tap objects
# cupboard (open/close looks)
svg('tap_cupboard', T, 140, 180, g(R(6, 6, 128, 168, 12, '#d99a5b')) + R(16, 16, 108, 148, 6, '#a86e3a', ' stroke="none"'))
svg('tap_cupboard_closed', T, 140, 180, g(R(10, 10, 60, 160, 8, '#ffd45c') + R(70, 10, 60, 160, 8, '#ffd45c') + E(60, 90, 5, 5, OL) + E(80, 90, 5, 5, OL)) + P('M22 22 v60', 'none', ' stroke="#ffe9a8" stroke-width="6" stroke-linecap="round"'))
svg('tap_cupboard_open', T, 240, 180, g(R(50, 6, 140, 168, 12, '#d99a5b')) + R(60, 16, 120, 148, 6, '#a86e3a', ' stroke="none"')
    + g(P('M60 64 h120 M60 116 h120', 'none')) + g(R(70, 30, 20, 34, 6, '#ff8a7a') + R(100, 36, 18, 28, 6, '#7fe0c3') + R(128, 28, 24, 36, 8, '#b9a2f0') + E(84, 102, 14, 14, '#d99a5b') + R(112, 84, 40, 32, 6, '#9bd4f5') + R(72, 134, 30, 30, 6, '#ff8a7a') + E(140, 150, 14, 14, '#ffd45c'), extra=' stroke-width="4"')
    + g(P('M50 10 L8 24 v132 L50 170 z', '#ffd45c') + P('M190 10 L232 24 v132 L190 170 z', '#ffd45c')))
# sliding drawer chest
svg('tap_drawer_case', T, 130, 110, g(R(6, 6, 118, 98, 12, '#b9a2f0')) + R(16, 22, 98, 40, 6, '#8a74c0', ' stroke="none"') + R(14, 70, 102, 26, 6, '#9d86d4', ' stroke="none"'))
svg('tap_drawer', T, 110, 48, g(R(6, 6, 98, 36, 8, '#ffd45c') + R(42, 18, 26, 10, 5, '#d99a5b')) + P('M14 14 h20', 'none', ' stroke="#ffe9a8" stroke-width="5" stroke-linecap="round"'), pivot='0.5 0.5')
# lantern with a light, curtain window
svg('tap_lantern', T, 90, 170, g(R(40, 40, 10, 120, 4, '#d99a5b') + E(45, 164, 30, 8, '#d99a5b') + P('M14 50 L30 8 h30 l16 42 z', '#ff8a7a')) + P('M26 40 l10 -26', 'none', ' stroke="#ffb3a8" stroke-width="5" stroke-linecap="round"'))
svg('tap_lantern_light', T, 200, 200, E(100, 150, 80, 60, '#fff3a8', ' opacity="0.55"') + E(100, 150, 45, 34, '#fff8cc', ' opacity="0.7"'))
svg('tap_window', T, 130, 130, g(R(6, 6, 118, 118, 60, '#9bd4f5') + P('M65 6 v118 M6 65 h118', 'none')) + E(40, 40, 14, 8, '#ffffff', ' stroke="none" opacity="0.8"'))
svg('tap_window_curtain', T, 150, 140, g(P('M6 8 h138 v12 h-138 z', '#d99a5b') + P('M10 20 q28 60 0 116 h60 q-10 -60 5 -116 z', '#ff8a7a') + P('M140 20 q-28 60 0 116 h-60 q10 -60 -5 -116 z', '#ff8a7a')), pivot='0.5 0.5')
# hamster wheel and windmill (a "Wheel" under "Back")
def wheel(r, fill, spokes=8, rim='#d99a5b'):
    c = r + 8
    sp = ''.join(P(f'M{c} {c} L{c + r * math.cos(a):.1f} {c + r * math.sin(a):.1f}', 'none') for a in [i * 2 * math.pi / spokes for i in range(spokes)])
    return g(E(c, c, r, r, fill) + sp + E(c, c, 8, 8, rim))
svg('tap_hamster_wheel_stand', T, 180, 180, g(P('M30 174 L86 84 L94 84 L150 174', 'none', ' stroke-width="12"') + P('M30 174 L86 84 L94 84 L150 174', 'none', ' stroke="#7fe0c3" stroke-width="6"') + R(20, 166, 140, 12, 6, '#7fe0c3')))
svg('tap_hamster_wheel', T, 156, 156, wheel(70, '#fbe9c8', 10, '#ffd45c') + E(78, 78, 58, 58, 'none', ' stroke="#ffd45c" stroke-width="6"'), pivot='0.5 0.5')
svg('tap_windmill_tower', T, 120, 300, g(P('M30 294 L48 30 h24 L90 294 z', '#fbe9c8') + R(48, 200, 24, 40, 10, '#d99a5b')) + P('M50 40 L38 280', 'none', ' stroke="#ffffff" stroke-width="6" opacity="0.7"'))
def blades():
    out = ''
    for i in range(4):
        a = i * 90
        out += f'<g transform="rotate({a} 110 110)">' + P('M104 110 L96 16 q14 -10 28 0 L116 110 z', ['#ff8a7a', '#ffd45c', '#7fe0c3', '#b9a2f0'][i]) + '</g>'
    return g(out + E(110, 110, 12, 12, '#d99a5b'))
svg('tap_windmill_blades', T, 220, 220, blades(), pivot='0.5 0.5')
# weather vane (an arrow that steps through angles) on its pole
svg('tap_vane_pole', T, 60, 220, g(R(24, 10, 12, 204, 6, '#a8a0b8') + E(30, 212, 24, 8, '#8a8398')))
svg('tap_vane', T, 200, 90, g(P('M20 45 L60 15 v18 h100 l-10 -22 h34 l-10 34 l10 34 h-34 l10 -22 h-100 v18 z', '#ffd45c')) + E(100, 45, 9, 9, '#ff8a7a', f' stroke="{OL}" stroke-width="4"'), pivot='0.5 0.5')
# counter board and digits
svg('tap_counter', T, 130, 150, g(R(10, 6, 110, 120, 16, '#7fe0c3') + R(26, 22, 78, 88, 10, '#fbe9c8') + R(20, 126, 14, 20, 4, '#d99a5b') + R(96, 126, 14, 20, 4, '#d99a5b')))
DIG = {0: 'M28 10 q14 0 14 26 q0 26 -14 26 q-14 0 -14 -26 q0 -26 14 -26 z', 1: 'M28 10 v52 M18 20 l10 -10', 2: 'M14 14 q14 -10 28 2 q4 14 -28 44 h28', 3: 'M14 12 h28 l-14 18 q18 0 14 18 q-6 18 -28 10', 4: 'M34 62 v-52 l-22 34 h32',
       5: 'M40 10 h-24 l-2 22 q24 -8 28 10 q2 20 -28 18', 6: 'M38 10 q-26 8 -24 36 q2 18 16 16 q14 -2 12 -16 q-2 -14 -26 -8', 7: 'M12 10 h30 l-18 52', 8: 'M28 34 q-14 -2 -12 -12 q2 -12 12 -12 q12 0 12 12 q0 10 -12 12 q16 2 14 14 q-2 14 -14 14 q-14 0 -14 -14 q0 -12 14 -14', 9: 'M40 26 q-2 16 -14 14 q-12 -2 -12 -14 q2 -14 14 -14 q14 2 12 20 q-2 22 -24 30'}
for d, path in DIG.items():
    svg(str(d), 'shared/digits', 56, 72, P(path, 'none', f' stroke="{OL}" stroke-width="8" stroke-linecap="round" stroke-linejoin="round"'), pivot='0.5 0.5')
# trolley with tyres
svg('tap_trolley', T, 200, 150, g(P('M20 30 h160 l-14 90 h-132 z', '#ff8a7a') + P('M180 30 l14 -24', 'none', ' stroke-width="8"')) + g(P('M40 50 h120 M44 80 h112', 'none'), extra=' stroke="#ffb3a8" stroke-width="6" fill="none"', stroke=False) + g(R(60, 0, 80, 30, 12, '#ffd45c') + E(86, 14, 8, 8, '#e0ac84') + E(110, 12, 9, 8, '#c7c3d6'), extra=' stroke-width="4"'))
svg('tap_trolley_tyre', T, 50, 50, g(E(25, 25, 19, 19, '#5a4a46') + E(25, 25, 7, 7, '#ffd45c') + P('M25 8 v10 M25 32 v10', 'none', ' stroke="#ffd45c" stroke-width="3"')), pivot='0.5 0.5')
# wand, popper, jack-in-the-box frames, toy box frames, squeaky duck
svg('tap_wand', T, 60, 160, g(R(24, 40, 12, 116, 6, '#b9a2f0') + P('M30 4 l8 16 l18 2 l-13 12 l4 18 l-17 -9 l-17 9 l4 -18 l-13 -12 l18 -2 z', '#ffd45c')) + E(24, 22, 4, 4, '#ffffff', ' stroke="none"'))
svg('tap_popper', T, 80, 120, g(P('M20 114 L6 30 h68 l-14 84 z', '#b9a2f0') + P('M6 30 q34 -20 68 0', 'none') + R(28, 104, 24, 14, 5, '#ffd45c')) + P('M16 50 l54 20 M12 74 l56 18', 'none', ' stroke="#ffd45c" stroke-width="6"'))
def jack(k):
    box = g(R(20, 80, 120, 96, 12, '#ff8a7a')) + P('M34 96 l20 20 M54 96 l-20 20 M106 140 l20 20 M126 140 l-20 20', 'none', ' stroke="#ffd45c" stroke-width="6" stroke-linecap="round"')
    if k == 0: return box + g(R(14, 66, 132, 18, 8, '#ffd45c'))
    lid = g(P('M20 78 L-0 48 l14 -8 l26 36 z', '#ffd45c')) if k == 2 else g(P('M22 78 L6 52 l130 -20 l8 20 z', '#ffd45c'))
    spring_top = 26 if k == 2 else 56
    spring = P(f'M80 80 l-14 -8 l28 -8 l-28 -8 l28 -8 l-14 -6 V{spring_top + 30}', 'none', f' stroke="{OL}" stroke-width="5"')
    face = g(E(80, spring_top + 14, 24, 22, '#f6d2b8') + P(f'M58 {spring_top} l22 -26 l22 26 z', '#7fe0c3')) + E(72, spring_top + 12, 3, 4, OL) + E(88, spring_top + 12, 3, 4, OL) + P(f'M72 {spring_top + 22} q8 8 16 0', 'none', f' stroke="{OL}" stroke-width="3"') + E(80, spring_top - 26, 6, 6, '#ffd45c', f' stroke="{OL}" stroke-width="3"')
    return spring + face + box + (lid if k else '')
for k in range(3): svg(f'tap_jack_box_{k}', T, 160, 210, '<g transform="translate(0,30)">' + jack(k) + '</g>')
def toybox(k):
    body = g(R(10, 70, 180, 90, 14, '#7fe0c3')) + R(10, 100, 180, 14, 0, '#5fc4a6', ' stroke="none"') + g(E(100, 128, 12, 10, '#ffd45c'), extra=' stroke-width="4"')
    toys = g(E(60, 70, 18, 18, '#ff8a7a') + R(96, 46, 30, 30, 6, '#ffd45c') + E(148, 66, 14, 20, '#b9a2f0'), extra=' stroke-width="4"')
    if k == 0: return body + g(R(4, 52, 192, 26, 12, '#5fc4a6'))
    if k == 1: return toys + body + g(P('M4 72 L20 30 h170 l6 42 z', '#5fc4a6'))
    return toys + body + g(P('M6 70 L16 4 h22 l-6 66 z', '#5fc4a6'))
for k in range(3): svg(f'tap_toybox_{k}', T, 200, 170, toybox(k))
svg('tap_duck', T, 90, 80, g(E(48, 54, 36, 22, '#ffd45c') + E(60, 28, 18, 18, '#ffd45c') + P('M76 28 l12 4 l-12 6 z', '#ff9f4a')) + E(64, 24, 3, 3, OL, ' stroke="none"') + P('M26 50 q12 10 28 2', 'none', ' stroke="#f0b840" stroke-width="5" stroke-linecap="round"'))
svg('tap_duck_squeezed', T, 90, 80, g(E(48, 60, 40, 16, '#ffd45c') + E(62, 38, 18, 14, '#ffd45c') + P('M78 38 l12 2 l-12 6 z', '#ff9f4a')) + P('M58 34 q6 -6 12 0', 'none', f' stroke="{OL}" stroke-width="3"'))
# framed pictures chosen by the kind
def frame(inner):
    return g(R(6, 6, 108, 128, 10, '#d99a5b')) + R(18, 18, 84, 104, 6, '#fbe9c8', ' stroke="none"') + inner
svg('pets_photo_cat', T, 120, 140, frame(g(E(60, 96, 26, 18, '#ffb35c') + P('M40 64 l4 -20 l12 12 h8 l12 -12 l4 20 q0 22 -20 22 q-20 0 -20 -22 z', '#ffb35c'), extra=' stroke-width="4"') + E(52, 66, 3, 4, OL) + E(68, 66, 3, 4, OL)))
svg('pets_photo_dog', T, 120, 140, frame(g(E(60, 98, 26, 18, '#e0ac84') + E(60, 66, 20, 18, '#e0ac84') + P('M40 56 q-10 14 -2 26 l8 -18 z M80 56 q10 14 2 26 l-8 -18 z', '#b97a55'), extra=' stroke-width="4"') + E(53, 64, 3, 4, OL) + E(67, 64, 3, 4, OL)))
svg('pets_photo_fish', T, 120, 140, frame(R(18, 18, 84, 104, 6, '#9bd4f5', ' stroke="none"') + g(P('M80 70 l14 -12 v24 z', '#ffb35c') + E(58, 70, 22, 14, '#ff8a7a'), extra=' stroke-width="4"') + E(48, 66, 3, 3, OL) + E(40, 100, 5, 5, '#ffffff', ' stroke="none"') + E(50, 108, 3, 3, '#ffffff', ' stroke="none"')))
# frogs that only blink (a body and a pair of eyes that squash)
svg('pets_frog', T, 130, 100, g(E(30, 88, 22, 10, '#7cc456') + E(100, 88, 22, 10, '#7cc456') + E(65, 64, 50, 32, '#8fd16a') + E(40, 34, 18, 18, '#8fd16a') + E(90, 34, 18, 18, '#8fd16a')) + E(65, 72, 30, 16, '#c9e38a', ' stroke="none"') + P('M48 56 q17 12 34 0', 'none', f' stroke="{OL}" stroke-width="4" stroke-linecap="round"'))
svg('pets_frog_eyes', T, 90, 30, E(20, 15, 10, 11, '#ffffff', f' stroke="{OL}" stroke-width="3"') + E(70, 15, 10, 11, '#ffffff', f' stroke="{OL}" stroke-width="3"') + E(22, 16, 5, 6, OL) + E(72, 16, 5, 6, OL), pivot='0.5 0.5')
svg('pets_duckling', T, 100, 90, g(E(50, 60, 40, 24, '#ffe27a') + E(66, 30, 20, 20, '#ffe27a') + P('M84 30 l14 4 l-14 6 z', '#ff9f4a')) + P('M30 56 q14 10 30 2', 'none', ' stroke="#f0c040" stroke-width="5" stroke-linecap="round"'))
svg('pets_duckling_eyes', T, 30, 24, E(15, 12, 5, 6, OL, ' stroke="none"') + E(13, 9, 2, 2, '#ffffff', ' stroke="none"'), pivot='0.5 0.5')
svg('pets_perch', T, 120, 250, g(R(54, 40, 12, 200, 6, '#d99a5b') + E(60, 242, 40, 8, '#d99a5b') + R(10, 34, 100, 12, 6, '#d99a5b')) + E(100, 30, 8, 10, '#ff8a7a', f' stroke="{OL}" stroke-width="3"'))

# ------------------------------------------------------------------ hoses
RP = 'ropes'
# stethoscope: ear tubes and the chest piece; the hose joins at the top of the chest piece ("HoseEnd")
svg('pets_stethoscope', RP, 80, 110, g(P('M20 8 q-10 40 20 52 q30 -12 20 -52', 'none', ' stroke-width="14"') + P('M20 8 q-10 40 20 52 q30 -12 20 -52', 'none', ' stroke="#8a94a8" stroke-width="6"') + E(20, 8, 6, 6, '#4a3426') + E(60, 8, 6, 6, '#4a3426') + E(40, 88, 20, 18, '#c9d6e6') + E(40, 88, 10, 9, '#9bd4f5')) + E(34, 82, 4, 3, '#ffffff', ' stroke="none"'), pivot='0.5 0')
svg('pets_stethoscope_box_fold', RP, 150, 90, g(R(8, 20, 134, 64, 14, '#ff8a7a') + R(8, 14, 134, 22, 10, '#ff9f8f') + R(60, 4, 30, 14, 6, '#d99a5b')) + P('M66 52 h18 M75 43 v18', 'none', ' stroke="#ffffff" stroke-width="7" stroke-linecap="round"'), pivot='0.5 0.5')
svg('pets_stethoscope_box_unfold', RP, 150, 150, g(P('M8 74 L2 10 h146 l-6 64 z', '#ff9f8f') + R(8, 74, 134, 70, 14, '#ff8a7a')) + R(20, 84, 110, 48, 10, '#a8443a', ' stroke="none" opacity="0.5"') + P('M66 110 h18 M75 101 v18', 'none', ' stroke="#ffffff" stroke-width="7" stroke-linecap="round"') + P('M20 22 h110', 'none', ' stroke="#ffc0b6" stroke-width="6" stroke-linecap="round"'), pivot='0.5 0.5')
svg('pets_hose_socket', RP, 30, 30, g(E(15, 15, 9, 9, '#8a94a8')), pivot='0.5 0.5')
# squirt gun on its stand
svg('pets_squirt_gun', RP, 130, 90, g(P('M10 20 h90 q14 0 14 14 q0 12 -14 12 h-40 l-8 38 h-26 l4 -38 h-20 q-10 0 -10 -12 z', '#7fe0c3') + R(100, 24, 26, 14, 6, '#ffd45c') + E(40, 16, 18, 12, '#9bd4f5')) + P('M20 28 h50', 'none', ' stroke="#b8f0dd" stroke-width="6" stroke-linecap="round"'), pivot='0.5 0')
svg('pets_squirt_stand', RP, 120, 160, g(R(50, 30, 20, 124, 8, '#9bd4f5') + E(60, 152, 44, 10, '#6fb6e0') + R(20, 20, 80, 20, 8, '#6fb6e0')))
svg('pets_shower_head', RP, 80, 100, g(R(32, 40, 16, 56, 8, '#c9d6e6') + P('M8 40 q32 -44 64 0 z', '#c9d6e6')) + ''.join(E(x, 34, 3, 3, '#6fb6e0', ' stroke="none"') for x in (24, 34, 46, 56)), pivot='0.5 0')
svg('pets_shower_hook', RP, 110, 240, g(R(44, 20, 22, 214, 8, '#c9d6e6') + E(55, 232, 40, 9, '#a8b4c6') + R(24, 14, 62, 24, 10, '#a8b4c6')) + P('M50 40 v180', 'none', ' stroke="#eef3f9" stroke-width="6" opacity="0.8"'))
svg('pets_stethoscope_box_shadow', RP, 160, 20, E(80, 10, 74, 7, '#4a3426', ' opacity="0.18"'))
