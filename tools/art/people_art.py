#!/usr/bin/env python3
"""Draws the people family's art: the character template's part sprites (bodies, heads, faces, hair, tops, trousers,
shoes), the folded garments, the hanger, wardrobe, rack and ward bed, and writes the character template, the
person and garment models. Run from the repository root; the output is committed."""
import os, colorsys

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SPR = os.path.join(ROOT, "content/sprites/people")
OUT = "#4a3426"
SW = 0.06  # 6 px outline at 100 px per unit

def shade(hexc, f):
    r, g, b = int(hexc[1:3], 16) / 255, int(hexc[3:5], 16) / 255, int(hexc[5:7], 16) / 255
    h, l, s = colorsys.rgb_to_hls(r, g, b)
    l = max(0, min(1, l * f if f < 1 else l + (1 - l) * (f - 1)))
    r, g, b = colorsys.hls_to_rgb(h, l, s)
    return "#%02x%02x%02x" % (round(r * 255), round(g * 255), round(b * 255))

def f(v): return ("%.3f" % v).rstrip("0").rstrip(".")

# ---- shapes in world units, y up ----
def rect(x0, y0, x1, y1, r, fill, stroke=True):
    return '<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s"%s/>' % (
        f(min(x0, x1)), f(min(y0, y1)), f(abs(x1 - x0)), f(abs(y1 - y0)), f(r), fill, S() if stroke else "")

def circ(cx, cy, r, fill, stroke=True):
    return '<circle cx="%s" cy="%s" r="%s" fill="%s"%s/>' % (f(cx), f(cy), f(r), fill, S() if stroke else "")

def ell(cx, cy, rx, ry, fill, stroke=True):
    return '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"%s/>' % (f(cx), f(cy), f(rx), f(ry), fill, S() if stroke else "")

def path(d, fill, stroke=True, sw=None):
    return '<path d="%s" fill="%s"%s/>' % (d, fill, S(sw) if stroke else "")

def line(d, sw=SW, col=OUT):
    return '<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round" stroke-linejoin="round"/>' % (d, col, f(sw))

def S(sw=None):
    return ' stroke="%s" stroke-width="%s" stroke-linejoin="round"' % (OUT, f(sw or SW))

def capsule(x, y0, y1, r, fill, stroke=True):
    """A vertical capsule whose cap circles are centred at y0 and y1 (joint centres)."""
    lo, hi = min(y0, y1), max(y0, y1)
    return rect(x - r, lo - r, x + r, hi + r, r, fill, stroke)

written = set()
def sprite(name, bounds, parts):
    """bounds: (minx, miny, maxx, maxy) in units around the pivot (0, 0)."""
    minx, miny, maxx, maxy = bounds
    pad = 0.05
    minx -= pad; miny -= pad; maxx += pad; maxy += pad
    w, h = round((maxx - minx) * 100), round((maxy - miny) * 100)
    px, py = (0 - minx) * 100 / w, (0 - miny) * 100 / h
    body = "".join(parts)
    svg = ('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" data-pivot="%s %s">\n'
           '  <g transform="translate(%s %s) scale(100 -100)">%s</g>\n</svg>\n') % (
        w, h, f(px), f(py), f(-minx * 100), f(maxy * 100), body)
    os.makedirs(SPR, exist_ok=True)
    with open(os.path.join(SPR, name + ".svg"), "w") as fh:
        fh.write(svg)
    written.add(name)
    return name

WHITE, SHADE = "#ffffff", "#e4e0dc"

# ---- rig geometry (person model, units; origin at the feet) ----
CharacterSit = 0.852 - 0.83   # a sit point on the seat puts the hips (0.83 above the feet) on it
HIP_Y, HIP_X = 0.83, 0.19
SHOULDER_Y, SHOULDER_X = 1.6, 0.34
HEAD_Y = 1.68          # neck, local to Body
HEAD_C = 0.64          # head centre above the neck
FACE_Y = 0.56          # face node above the neck
UPPER_ARM, LOWER_ARM = 0.36, 0.27
# Where a held object's origin (the bottom of most objects) goes on the lower arm: with the arm bent to hold, 0.22
# below the middle of the hand, so that the hand holds a cup or a fruit by its lower half.
TAKE_POINT = [0.207, -0.255]
UPPER_LEG, LOWER_LEG = 0.38, 0.33

# ---- bodies: torso, arms, legs (white, tinted by the body colour) ----
BODIES = {1: dict(hw=0.38, arm=0.105, leg=0.125), 2: dict(hw=0.42, arm=0.115, leg=0.135),
          3: dict(hw=0.46, arm=0.125, leg=0.145), 4: dict(hw=0.4, arm=0.1, leg=0.12)}

def torso(n, b):
    hw = b["hw"]
    top, bot = 1.76, 0.7
    belly = 0.05 if n == 3 else 0
    d = "M %s %s Q %s %s %s %s L %s %s Q %s %s %s %s Z" % (
        f(-hw + 0.02), f(top - 0.12), f(-hw - belly), f((top + bot) / 2), f(-hw + 0.04), f(bot),
        f(hw - 0.04), f(bot), f(hw + belly), f((top + bot) / 2), f(hw - 0.02), f(top - 0.12))
    parts = [rect(-0.11, top - 0.2, 0.11, top + 0.1, 0.06, WHITE),
             path(d + " M %s %s Q 0 %s %s %s" % (f(-hw + 0.02), f(top - 0.12), f(top + 0.02), f(hw - 0.02), f(top - 0.12)), WHITE),
             rect(-hw + 0.1, bot + 0.04, hw - 0.1, bot + 0.14, 0.05, SHADE, False)]
    return sprite("body_torso_%d" % n, (-hw - belly - 0.04, bot - 0.04, hw + belly + 0.04, top + 0.12), parts)

def upper_arm(n, b):
    r = b["arm"]
    return sprite("body_uarm_%d" % n, (-r, -UPPER_ARM - r, r, r), [capsule(0, 0, -UPPER_ARM, r, WHITE)])

def lower_arm(n, b):
    r = b["arm"] * 0.92
    hand = r * 1.35
    parts = [capsule(0, 0, -LOWER_ARM, r, WHITE), circ(0, -LOWER_ARM - 0.06, hand, WHITE),
             circ(-hand * 0.35, -LOWER_ARM - 0.02, hand * 0.45, WHITE)]
    return sprite("body_larm_%d" % n, (-hand * 1.1, -LOWER_ARM - 0.06 - hand, hand, r), parts)

def upper_leg(n, b):
    r = b["leg"]
    return sprite("body_uleg_%d" % n, (-r, -UPPER_LEG - r, r, r), [capsule(0, 0, -UPPER_LEG, r, WHITE)])

def lower_leg(n, b):
    r = b["leg"] * 0.92
    return sprite("body_lleg_%d" % n, (-r, -LOWER_LEG - r, r, r), [capsule(0, 0, -LOWER_LEG, r, WHITE)])

# ---- heads (white, tinted; ears included) ----
HEADS = {1: (0.64, 0.6), 2: (0.68, 0.58), 3: (0.6, 0.64), 4: (0.66, 0.62), 5: (0.62, 0.58), 6: (0.7, 0.62)}

def head(n):
    rx, ry = HEADS[n]
    ear = 0.12
    parts = [circ(-rx + 0.02, -0.04, ear, WHITE), circ(rx - 0.02, -0.04, ear, WHITE)]
    if n == 3:
        parts.append(path("M %s 0 C %s %s %s %s 0 %s C %s %s %s %s %s 0 C %s %s %s %s 0 %s C %s %s %s %s %s 0 Z" % (
            f(-rx), f(-rx), f(ry * 0.9), f(-rx * 0.6), f(ry), f(ry), f(rx * 0.6), f(ry), f(rx), f(ry * 0.9), f(rx),
            f(rx), f(-ry * 0.8), f(rx * 0.5), f(-ry), f(-ry), f(-rx * 0.5), f(-ry), f(-rx), f(-ry * 0.8), f(-rx)), WHITE))
    else:
        parts.append(ell(0, 0, rx, ry, WHITE))
    parts.append(ell(-rx * 0.55, -ry * 0.35, 0.1, 0.06, "#f4e4e0", False))
    parts.append(ell(rx * 0.55, -ry * 0.35, 0.1, 0.06, "#f4e4e0", False))
    return sprite("head_%d" % n, (-rx - ear, -ry, rx + ear, ry), parts)

# ---- face parts (not tinted) ----
EYE_X = 0.22
def eyes(n):
    parts = []
    for s in (-1, 1):
        x = s * EYE_X
        if n == 1: parts += [ell(x, 0, 0.07, 0.09, OUT, False), circ(x + 0.025, 0.035, 0.025, WHITE, False)]
        elif n == 2: parts += [ell(x, 0, 0.09, 0.11, OUT, False), circ(x + 0.03, 0.04, 0.035, WHITE, False), circ(x - 0.03, -0.04, 0.015, WHITE, False)]
        elif n == 3: parts += [ell(x, 0, 0.06, 0.075, OUT, False), circ(x + 0.02, 0.03, 0.02, WHITE, False)]
        else: parts += [ell(x, 0, 0.075, 0.095, OUT, False), circ(x + 0.025, 0.035, 0.028, WHITE, False),
                        line("M %s %s L %s %s" % (f(x + s * 0.05), f(0.07), f(x + s * 0.11), f(0.11)), 0.03)]
    return sprite("face_eye_%d" % n, (-0.36, -0.12, 0.36, 0.13), parts)

def eye_variant(kind):
    parts = []
    for s in (-1, 1):
        x = s * EYE_X
        if kind == "close": parts.append(line("M %s 0 Q %s -0.06 %s 0" % (f(x - 0.08), f(x), f(x + 0.08)), 0.045))
        elif kind == "happy": parts.append(line("M %s -0.02 Q %s 0.08 %s -0.02" % (f(x - 0.08), f(x), f(x + 0.08)), 0.045))
        else: parts.append(line("M %s 0.02 Q %s -0.05 %s 0.02 M %s -0.035 L %s -0.035" % (f(x - 0.08), f(x), f(x + 0.08), f(x - 0.05), f(x + 0.05)), 0.035))
    return sprite("face_eye_" + kind, (-0.36, -0.12, 0.36, 0.13), parts)

def brows(n):
    parts = []
    for s in (-1, 1):
        x = s * EYE_X
        if n == 1: parts.append(line("M %s 0 Q %s 0.05 %s 0" % (f(x - 0.08), f(x), f(x + 0.08)), 0.035))
        elif n == 2: parts.append(line("M %s 0.01 L %s 0.01" % (f(x - 0.07), f(x + 0.07)), 0.04))
        elif n == 3: parts.append(line("M %s 0 Q %s 0.05 %s 0.01" % (f(x - 0.09), f(x), f(x + 0.09)), 0.06))
        else: parts.append(line("M %s 0 Q %s 0.04 %s 0" % (f(x - 0.06), f(x), f(x + 0.06)), 0.025))
    return sprite("face_brow_%d" % n, (-0.34, -0.05, 0.34, 0.08), parts)

def brow_ill():
    parts = [line("M %s 0.04 L %s -0.01" % (f(s * (EYE_X + 0.07)), f(s * (EYE_X - 0.07))), 0.035) for s in (-1, 1)]
    return sprite("face_brow_ill", (-0.34, -0.05, 0.34, 0.08), parts)

def nose(n):
    if n == 1: parts = [ell(0, 0, 0.035, 0.028, "#d9826f", False)]
    elif n == 2: parts = [line("M -0.03 0.03 Q 0.04 0 -0.02 -0.03", 0.03)]
    else: parts = [ell(0, 0, 0.06, 0.045, "#f2a08f")]
    return sprite("face_nose_%d" % n, (-0.08, -0.06, 0.08, 0.06), parts)

MOUTH_RED = "#d9574a"
def mouth(n):
    if n == 1: parts = [line("M -0.1 0.02 Q 0 -0.08 0.1 0.02", 0.04)]
    elif n == 2: parts = [path("M -0.12 0.03 Q 0 0.0 0.12 0.03 Q 0.1 -0.12 0 -0.12 Q -0.1 -0.12 -0.12 0.03 Z", MOUTH_RED, True, 0.035),
                          path("M -0.08 0.015 L 0.08 0.015 L 0.07 -0.02 L -0.07 -0.02 Z", WHITE, False)]
    elif n == 3: parts = [line("M -0.06 0.01 Q 0 -0.05 0.06 0.01", 0.035)]
    else: parts = [line("M -0.14 0.03 Q 0 -0.09 0.14 0.03", 0.04), line("M -0.15 0.05 L -0.13 0.02 M 0.15 0.05 L 0.13 0.02", 0.03)]
    return sprite("face_mouth_%d" % n, (-0.17, -0.14, 0.17, 0.08), parts)

def mouth_variant(kind):
    if kind == "open": parts = [ell(0, -0.04, 0.09, 0.08, MOUTH_RED, True), ell(0, -0.08, 0.05, 0.03, "#ff9c8f", False)]
    else: parts = [line("M -0.1 -0.02 Q -0.05 0.02 0 -0.02 Q 0.05 -0.06 0.1 -0.02", 0.035)]
    return sprite("face_mouth_" + kind, (-0.17, -0.14, 0.17, 0.08), parts)

def feature(n):
    if n == 1:
        parts = []
        for s in (-1, 1):
            for dx, dy in ((0, 0), (0.06, 0.03), (0.05, -0.04), (-0.05, -0.02)):
                parts.append(circ(s * 0.3 + dx, -0.1 + dy, 0.017, "#c97d55", False))
        b = (-0.4, -0.17, 0.4, -0.03)
    elif n == 2:
        parts = [circ(s * EYE_X, 0.06, 0.13, "#ffffff55") for s in (-1, 1)]
        parts = ['<g fill-opacity="0.35">' + "".join(circ(s * EYE_X, 0.06, 0.13, "#e8f6ff", False) for s in (-1, 1)) + '</g>',
                 line("M %s 0.06 A 0.13 0.13 0 1 0 %s 0.06 A 0.13 0.13 0 1 0 %s 0.06 M %s 0.06 A 0.13 0.13 0 1 0 %s 0.06 A 0.13 0.13 0 1 0 %s 0.06 M -0.09 0.08 Q 0 0.12 0.09 0.08"
                      % (f(-EYE_X - 0.13), f(-EYE_X + 0.13), f(-EYE_X - 0.13), f(EYE_X - 0.13), f(EYE_X + 0.13), f(EYE_X - 0.13)), 0.035)]
        b = (-0.38, -0.1, 0.38, 0.22)
    else:
        parts = [ell(s * 0.32, -0.1, 0.09, 0.05, "#ff9c8f", False) for s in (-1, 1)]
        b = (-0.42, -0.16, 0.42, -0.04)
    return sprite("face_feature_%d" % n, b, parts)

# ---- the further face parts the face-lift machine steps through (eyes to 10, noses to 6, brows to 16, mouths to 13,
# features to 11) ----
MAX_EYE, MAX_NOSE, MAX_BROW, MAX_MOUTH, MAX_FEATURE = 10, 6, 16, 13, 11
IRIS = "#7d4e32"
def more_eyes(n):
    parts = []
    for s in (-1, 1):
        x = s * EYE_X
        if n == 5: parts += [ell(x, 0, 0.08, 0.1, OUT, False), circ(x + 0.03, 0.04, 0.03, WHITE, False),
                             line("M %s 0.08 L %s 0.13 M %s 0.09 L %s 0.14" % (f(x - s * 0.02), f(x - s * 0.04), f(x + s * 0.03), f(x + s * 0.05)), 0.025)]
        elif n == 6: parts += [ell(x, 0, 0.07, 0.115, OUT, False), ell(x + 0.02, 0.04, 0.03, 0.045, WHITE, False)]
        elif n == 7: parts += [circ(x, 0, 0.045, OUT, False)]
        elif n == 8: parts += [path("M %s 0.01 Q %s -0.11 %s 0.01 Z" % (f(x - 0.09), f(x), f(x + 0.09)), OUT, False),
                               line("M %s 0.02 L %s 0.02" % (f(x - 0.1), f(x + 0.1)), 0.035)]
        elif n == 9: parts += [ell(x, 0, 0.085, 0.1, OUT, False),
                               path("M %s 0.06 L %s 0.035 L %s 0.03 L %s 0.015 L %s -0.01 L %s 0.015 L %s 0.03 L %s 0.035 Z" % (
                                   f(x + 0.02), f(x + 0.028), f(x + 0.05), f(x + 0.032), f(x + 0.02), f(x + 0.008), f(x - 0.01), f(x + 0.012)), WHITE, False)]
        else: parts += [ell(x, 0, 0.1, 0.1, WHITE), circ(x, -0.01, 0.055, IRIS, False), circ(x, -0.01, 0.03, OUT, False),
                        circ(x + 0.02, 0.02, 0.015, WHITE, False)]
    return sprite("face_eye_%d" % n, (-0.36, -0.12, 0.36, 0.16), parts)

BROW_FORMS = {5: (0.03, 0.06, 0.0, 0.08), 6: (0.05, 0.0, 0.02, 0.08), 7: (0.025, 0.03, -0.03, 0.07), 8: (0.07, 0.03, 0.0, 0.09),
              9: (0.035, 0.07, 0.0, 0.06), 10: (0.04, 0.0, -0.025, 0.09), 11: (0.03, 0.05, 0.03, 0.07), 12: (0.055, 0.05, 0.0, 0.1),
              13: (0.02, 0.02, 0.0, 0.05), 14: (0.045, 0.08, 0.02, 0.08), 15: (0.06, 0.0, 0.0, 0.06), 16: (0.035, 0.04, -0.04, 0.1)}
def more_brows(n):
    w, curve, tilt, half = BROW_FORMS[n]
    parts = []
    for s in (-1, 1):
        x = s * EYE_X
        parts.append(line("M %s %s Q %s %s %s %s" % (f(x - half), f(0.02 - s * tilt), f(x), f(0.02 + curve), f(x + half), f(0.02 + s * tilt)), w))
    return sprite("face_brow_%d" % n, (-0.34, -0.05, 0.34, 0.12), parts)

def more_nose(n):
    if n == 4: parts = [path("M 0 0.04 L -0.04 -0.03 L 0.04 -0.03 Z", "#e8957f", True, 0.03)]
    elif n == 5: parts = [circ(-0.025, 0, 0.018, "#b86a55", False), circ(0.025, 0, 0.018, "#b86a55", False)]
    else: parts = [ell(0, 0, 0.07, 0.05, "#ff9c8f"), circ(0.025, 0.018, 0.015, WHITE, False)]
    return sprite("face_nose_%d" % n, (-0.08, -0.06, 0.08, 0.06), parts)

def more_mouth(n):
    if n == 5: parts = [path("M -0.13 0.03 L 0.13 0.03 Q 0.12 -0.12 0 -0.12 Q -0.12 -0.12 -0.13 0.03 Z", MOUTH_RED, True, 0.035)]
    elif n == 6: parts = [ell(0, -0.03, 0.05, 0.055, MOUTH_RED, True)]
    elif n == 7: parts = [line("M -0.1 0.0 Q -0.05 -0.07 0 0.0 Q 0.05 -0.07 0.1 0.0", 0.035)]
    elif n == 8: parts = [path("M -0.14 0.03 Q 0 0.0 0.14 0.03 Q 0.12 -0.1 0 -0.1 Q -0.12 -0.1 -0.14 0.03 Z", WHITE, True, 0.035),
                          line("M -0.13 0.0 L 0.13 0.0", 0.02)]
    elif n == 9: parts = [line("M -0.09 -0.02 Q 0.02 -0.04 0.11 0.04", 0.04)]
    elif n == 10: parts = [line("M -0.11 0.02 Q 0 -0.05 0.11 0.02", 0.04), path("M -0.04 -0.02 L 0.04 -0.02 L 0.04 -0.08 Q 0 -0.13 -0.04 -0.08 Z", "#ff9c8f", True, 0.03)]
    elif n == 11: parts = [line("M -0.07 -0.01 L 0.07 -0.01", 0.035)]
    elif n == 12: parts = [line("M -0.12 0.0 Q -0.06 0.04 0 0.0 Q 0.06 -0.04 0.12 0.0", 0.035)]
    else: parts = [path("M -0.12 0.03 Q 0 0.0 0.12 0.03 Q 0.1 -0.13 0 -0.13 Q -0.1 -0.13 -0.12 0.03 Z", MOUTH_RED, True, 0.035),
                   ell(0, -0.085, 0.06, 0.035, "#ff9c8f", False)]
    return sprite("face_mouth_%d" % n, (-0.17, -0.14, 0.17, 0.08), parts)

def more_feature(n):
    if n == 4:
        parts = [circ(s * 0.3 + dx, -0.12 + dy, 0.02, "#b86a55", False) for s in (-1, 1) for dx, dy in ((0, 0), (0.05, 0.03), (-0.04, 0.03))]
        b = (-0.4, -0.17, 0.4, -0.05)
    elif n == 5:
        parts = [path("M 0.32 -0.02 L 0.345 -0.075 L 0.4 -0.08 L 0.36 -0.115 L 0.37 -0.17 L 0.32 -0.14 L 0.27 -0.17 L 0.28 -0.115 L 0.24 -0.08 L 0.295 -0.075 Z", "#ffd45c", True, 0.025)]
        b = (0.22, -0.19, 0.42, 0.0)
    elif n == 6:
        parts = [path("M -0.3 -0.16 Q -0.4 -0.08 -0.36 -0.05 Q -0.32 -0.02 -0.3 -0.07 Q -0.28 -0.02 -0.24 -0.05 Q -0.2 -0.08 -0.3 -0.16 Z", "#ff6f7d", True, 0.02)]
        b = (-0.4, -0.18, -0.19, -0.02)
    elif n == 7:
        parts = [ell(s * 0.3, -0.1, 0.12, 0.07, "#ff8a9a", False) for s in (-1, 1)]
        b = (-0.43, -0.18, 0.43, -0.02)
    elif n == 8:
        parts = [rect(s * EYE_X - 0.13, -0.07, s * EYE_X + 0.13, 0.12, 0.04, "none") for s in (-1, 1)] + [line("M -0.09 0.05 L 0.09 0.05", 0.035)]
        b = (-0.38, -0.1, 0.38, 0.15)
    elif n == 9:
        parts = [path("M 0 -0.2 Q -0.1 -0.14 -0.2 -0.22 Q -0.12 -0.26 0 -0.22 Q 0.12 -0.26 0.2 -0.22 Q 0.1 -0.14 0 -0.2 Z", "#7d4e32", True, 0.025)]
        b = (-0.22, -0.27, 0.22, -0.13)
    elif n == 10:
        parts = ['<g transform="rotate(-20)">' + rect(-0.12, -0.17, 0.12, -0.09, 0.03, "#f7d6a8") + '</g>']
        b = (-0.16, -0.22, 0.16, -0.02)
    else:
        parts = [circ(0.26, -0.16, 0.022, "#5a3a28", False)]
        b = (0.22, -0.2, 0.3, -0.12)
    return sprite("face_feature_%d" % n, b, parts)

# ---- hair (white, tinted by the hair colour); drawn around the head centre ----
def hair_front(n):
    rx, ry = 0.68, 0.64
    if n == 1:   # short crop
        d = "M -0.66 0.05 Q -0.7 0.7 0 0.72 Q 0.7 0.7 0.66 0.05 Q 0.5 0.32 0.1 0.34 Q -0.3 0.36 -0.5 0.2 Q -0.6 0.2 -0.66 0.05 Z"
    elif n == 2: # side-swept
        d = "M -0.68 -0.05 Q -0.74 0.72 0.05 0.74 Q 0.72 0.72 0.68 0.0 Q 0.6 0.3 0.3 0.36 Q -0.1 0.44 -0.5 0.12 Q -0.55 0.05 -0.68 -0.05 Z"
    elif n == 3: # spiky
        d = "M -0.66 0.05 L -0.72 0.45 L -0.5 0.5 L -0.5 0.78 L -0.22 0.66 L -0.05 0.92 L 0.12 0.68 L 0.38 0.84 L 0.44 0.58 L 0.72 0.5 L 0.66 0.05 Q 0.4 0.36 0 0.34 Q -0.4 0.36 -0.66 0.05 Z"
    elif n == 4: # bob with fringe
        d = "M -0.72 -0.2 Q -0.78 0.74 0 0.74 Q 0.78 0.74 0.72 -0.2 L 0.56 -0.2 Q 0.58 0.24 0.46 0.3 Q 0 0.4 -0.46 0.3 Q -0.58 0.24 -0.56 -0.2 Z"
    elif n == 5: # long straight, middle part
        d = "M -0.72 -0.3 Q -0.78 0.74 0 0.74 Q 0.78 0.74 0.72 -0.3 L 0.58 -0.3 Q 0.6 0.36 0.04 0.52 Q -0.6 0.36 -0.58 -0.3 Z"
    elif n == 6: # swept with ponytail (tail is at the back)
        d = "M -0.68 0.0 Q -0.72 0.74 0.02 0.74 Q 0.7 0.72 0.68 0.1 Q 0.46 0.4 -0.2 0.36 Q -0.5 0.3 -0.68 0.0 Z"
    elif n == 7: # two buns
        d = "M -0.68 0.0 Q -0.72 0.72 0 0.72 Q 0.72 0.72 0.68 0.0 Q 0.56 0.3 0.25 0.34 L 0 0.28 L -0.25 0.34 Q -0.56 0.3 -0.68 0.0 Z"
    elif n == 8: # curls
        d = ("M -0.7 0.0 " + " ".join("A 0.2 0.2 0 0 1 %s %s" % (f(x), f(y)) for x, y in
             ((-0.74, 0.3), (-0.56, 0.56), (-0.3, 0.74), (0.0, 0.8), (0.3, 0.74), (0.56, 0.56), (0.74, 0.3), (0.7, 0.0)))
             + " Q 0.4 0.3 0 0.3 Q -0.4 0.3 -0.7 0.0 Z")
    elif n == 9: # grandpa: side tufts only
        return sprite("hair_front_9", (-0.8, -0.2, 0.8, 0.42), [
            path("M -0.66 -0.12 Q -0.78 0.2 -0.56 0.4 Q -0.5 0.18 -0.58 -0.12 Z", WHITE),
            path("M 0.66 -0.12 Q 0.78 0.2 0.56 0.4 Q 0.5 0.18 0.58 -0.12 Z", WHITE),
            path("M -0.16 0.6 Q 0 0.7 0.16 0.6", "none")])
    else:        # neat grandma waves
        d = "M -0.7 -0.05 Q -0.76 0.72 0 0.74 Q 0.76 0.72 0.7 -0.05 Q 0.6 0.22 0.36 0.3 Q 0.2 0.4 0 0.32 Q -0.2 0.4 -0.36 0.3 Q -0.6 0.22 -0.7 -0.05 Z"
    parts = [path(d, WHITE)]
    if n != 8:
        parts.append(path("M -0.3 0.62 Q 0 0.7 0.3 0.62", "none") if False else line("M -0.28 0.6 Q -0.05 0.68 0.16 0.62", 0.03, "#ffffff"))
    top = 0.92 if n == 3 else 0.84 if n == 8 else 0.76
    return sprite("hair_front_%d" % n, (-0.82, -0.34, 0.82, top), parts)

def hair_back(n):
    if n == 1 or n == 3 or n == 9:
        return None
    if n == 2: d, b = "M -0.7 0.1 Q -0.74 0.74 0 0.74 Q 0.74 0.74 0.7 0.1 Q 0.6 -0.2 0.5 -0.3 L -0.5 -0.3 Q -0.62 -0.2 -0.7 0.1 Z", (-0.76, -0.34, 0.76, 0.78)
    elif n == 4: d, b = "M -0.78 -0.3 Q -0.84 0.76 0 0.76 Q 0.84 0.76 0.78 -0.3 Q 0.6 -0.4 0 -0.4 Q -0.6 -0.4 -0.78 -0.3 Z", (-0.86, -0.44, 0.86, 0.8)
    elif n == 5: d, b = "M -0.8 -1.05 Q -0.86 0.76 0 0.76 Q 0.86 0.76 0.8 -1.05 Q 0.4 -1.15 0 -1.1 Q -0.4 -1.15 -0.8 -1.05 Z", (-0.88, -1.18, 0.88, 0.8)
    elif n == 6:
        return sprite("hair_back_6", (-0.76, -0.9, 1.2, 0.8), [
            path("M -0.7 0.1 Q -0.74 0.76 0 0.76 Q 0.74 0.76 0.7 0.1 Q 0.5 -0.3 0 -0.3 Q -0.5 -0.3 -0.7 0.1 Z", WHITE),
            path("M 0.56 0.36 Q 1.2 0.3 1.06 -0.5 Q 1.0 -0.86 0.8 -0.84 Q 0.9 -0.4 0.6 0.0 Z", WHITE),
            circ(0.62, 0.34, 0.1, "#ff8a7a")])
    elif n == 7:
        return sprite("hair_back_7", (-0.9, -0.1, 0.9, 1.02), [
            circ(-0.56, 0.66, 0.26, WHITE), circ(0.56, 0.66, 0.26, WHITE),
            path("M -0.7 0.1 Q -0.74 0.76 0 0.76 Q 0.74 0.76 0.7 0.1 Z", WHITE)])
    elif n == 8: d, b = ("M -0.84 -0.2 " + " ".join("A 0.2 0.2 0 0 1 %s %s" % (f(x), f(y)) for x, y in
                    ((-0.9, 0.24), (-0.74, 0.62), (-0.42, 0.88), (0.0, 0.96), (0.42, 0.88), (0.74, 0.62), (0.9, 0.24), (0.84, -0.2)))
                    + " Q 0 -0.36 -0.84 -0.2 Z"), (-1.0, -0.34, 1.0, 1.08)
    else:
        return sprite("hair_back_10", (-0.76, -0.2, 0.76, 1.04), [
            circ(0, 0.8, 0.22, WHITE), path("M -0.7 0.0 Q -0.74 0.76 0 0.76 Q 0.74 0.76 0.7 0.0 Z", WHITE)])
    return sprite("hair_back_%d" % n, b, [path(d, WHITE)])

# ---- tops: front on the body, back, sleeves (coloured) ----
TOPS = {1: ("#ff8a7a", "short", "tee"), 2: ("#7fe0c3", "short", "stripe"), 3: ("#ffd45c", "long", "hoodie"),
        4: ("#b9a2f0", "short", "blouse"), 5: ("#9bd4f5", "long", "sweater"), 6: ("#f8f6f0", "long", "coat"),
        7: ("#ffb3c1", "short", "nurse"), 8: ("#f05a4f", "none", "tank"), 9: ("#5a7fb8", "long", "stripe"),
        10: ("#8fd16a", "short", "dress")}

def tops_front(n):
    col, sleeve, kind = TOPS[n]
    hw = 0.5
    bot = 0.86 if kind != "dress" else 0.46
    coat = kind == "coat"
    if coat: bot = 0.5
    d = "M %s 1.74 Q %s 1.74 %s 1.5 L %s %s Q 0 %s %s %s L %s 1.5 Q %s 1.74 %s 1.74 Q 0 1.6 %s 1.74 Z" % (
        f(-0.32), f(-hw), f(-hw + 0.02), f(-hw + (0.02 if kind != "dress" else -0.12)), f(bot), f(bot - 0.03),
        f(hw - (0.02 if kind != "dress" else -0.12)), f(bot), f(hw - 0.02), f(hw), f(0.32), f(-0.32))
    if kind == "tank":
        d = "M -0.26 1.74 L -0.42 1.5 L -0.46 0.86 Q 0 0.83 0.46 0.86 L 0.42 1.5 L 0.26 1.74 Q 0 1.5 -0.26 1.74 Z"
    parts = [path(d, col)]
    parts.append(rect(-hw + 0.08, bot + 0.02, hw - 0.08, bot + 0.1, 0.04, shade(col, 0.85), False))
    if kind == "stripe":
        parts += [rect(-hw + 0.04, y, hw - 0.04, y + 0.07, 0.02, "#ffffff" if n == 2 else "#f6f1e6", False) for y in (1.0, 1.2, 1.4)]
    elif kind == "hoodie":
        parts += [line("M -0.08 1.62 L -0.1 1.36 M 0.08 1.62 L 0.1 1.36", 0.03), rect(-0.24, 0.96, 0.24, 1.18, 0.08, shade(col, 0.9))]
    elif kind == "blouse":
        parts += [circ(0, y, 0.035, "#ffffff") for y in (1.2, 1.4)] + [path("M -0.2 1.74 L 0 1.56 L 0.2 1.74 Z", "#ffffff")]
    elif kind == "sweater":
        parts += [rect(-hw + 0.04, 0.88, hw - 0.04, 0.98, 0.04, shade(col, 0.88), False),
                  path("M -0.26 1.74 Q 0 1.5 0.26 1.74", "none"), line("M -0.24 1.72 Q 0 1.56 0.24 1.72", 0.05, shade(col, 0.8))]
    elif coat:
        parts += [line("M 0 1.6 L 0 0.52", 0.03), path("M -0.3 1.74 L -0.06 1.3 L -0.14 1.74 Z", "#dfe9f2"),
                  path("M 0.3 1.74 L 0.06 1.3 L 0.14 1.74 Z", "#dfe9f2"), rect(0.14, 1.1, 0.36, 1.26, 0.04, "#dfe9f2"),
                  circ(0.08, 1.0, 0.03, "#9bd4f5", False), circ(0.08, 0.8, 0.03, "#9bd4f5", False)]
    elif kind == "nurse":
        parts += [rect(0.14, 1.28, 0.34, 1.34, 0.02, "#ffffff", False), rect(0.21, 1.21, 0.27, 1.41, 0.02, "#ffffff", False),
                  path("M -0.22 1.74 L 0 1.52 L 0.22 1.74 Z", "#ffffff")]
    elif kind == "tank":
        parts += [rect(-0.3, 1.1, 0.3, 1.18, 0.03, "#ffd45c", False)]
    elif kind == "dress":
        parts += [rect(-0.44, 1.0, 0.44, 1.08, 0.03, "#ffd45c", False)] + [circ(x, 0.66, 0.04, "#ffffff", False) for x in (-0.3, -0.1, 0.1, 0.3)]
    else:
        parts += [line("M -0.24 1.72 Q 0 1.58 0.24 1.72", 0.04, shade(col, 0.8))]
    return sprite("tops_%d" % n, (-0.64, bot - 0.06, 0.64, 1.78), parts)

def tops_back(n):
    col, sleeve, kind = TOPS[n]
    c = shade(col, 0.78)
    if kind == "hoodie":
        return sprite("tops_%d_back" % n, (-0.5, 1.5, 0.5, 2.1), [path("M -0.44 1.6 Q -0.5 2.08 0 2.08 Q 0.5 2.08 0.44 1.6 Z", c)])
    if kind == "coat":
        return sprite("tops_%d_back" % n, (-0.56, 0.4, 0.56, 1.82), [path("M -0.34 1.8 L 0.34 1.8 L 0.52 0.44 L -0.52 0.44 Z", c)])
    return sprite("tops_%d_back" % n, (-0.4, 1.6, 0.4, 1.84), [path("M -0.34 1.66 Q 0 1.86 0.34 1.66 L 0.3 1.62 Q 0 1.7 -0.3 1.62 Z", c)])

def sleeve_upper(n):
    col, sleeve, kind = TOPS[n]
    if sleeve == "none":
        return None
    r = 0.14
    end = -UPPER_ARM * (0.55 if sleeve == "short" else 1.0)
    parts = [capsule(0, 0.02, end, r, col)]
    if sleeve == "short": parts.append(rect(-r, end - r, r, end - r + 0.06, 0.03, shade(col, 0.85), False))
    return sprite("tops_%d_su" % n, (-r, end - r, r, r + 0.02), parts)

def sleeve_lower(n):
    col, sleeve, kind = TOPS[n]
    if sleeve != "long":
        return None
    r = 0.13
    parts = [capsule(0, 0, -LOWER_ARM + 0.06, r, col), rect(-r, -LOWER_ARM + 0.06 - r, r, -LOWER_ARM + 0.12 - r, 0.03, shade(col, 0.85), False)]
    return sprite("tops_%d_sl" % n, (-r, -LOWER_ARM + 0.06 - r, r, r), parts)

# ---- trousers and skirts: front on the body, back, trouser legs ----
PANTS = {1: ("#5a7fb8", "long"), 2: ("#b87a42", "long"), 3: ("#ff8a7a", "shorts"), 4: ("#b9a2f0", "skirt"),
         5: ("#6fbf5a", "long"), 6: ("#8c8c96", "long"), 7: ("#ffd45c", "shorts"), 8: ("#f8f6f0", "long")}

def pants_front(n):
    col, kind = PANTS[n]
    if kind == "skirt":
        parts = [path("M -0.44 1.02 L 0.44 1.02 L 0.62 0.5 Q 0 0.44 -0.62 0.5 Z", col),
                 rect(-0.44, 0.94, 0.44, 1.02, 0.03, shade(col, 0.85), False),
                 line("M -0.3 0.9 L -0.38 0.54 M 0 0.9 L 0 0.5 M 0.3 0.9 L 0.38 0.54", 0.025, shade(col, 0.75))]
        return sprite("pants_%d" % n, (-0.66, 0.42, 0.66, 1.06), parts)
    parts = [path("M -0.45 1.02 L 0.45 1.02 L 0.46 0.74 Q 0.3 0.66 0.06 0.72 L 0 0.8 L -0.06 0.72 Q -0.3 0.66 -0.46 0.74 Z", col),
             rect(-0.45, 0.94, 0.45, 1.02, 0.03, shade(col, 0.82), False)]
    return sprite("pants_%d" % n, (-0.5, 0.64, 0.5, 1.06), parts)

def pants_back(n):
    col, kind = PANTS[n]
    return sprite("pants_%d_back" % n, (-0.48, 0.86, 0.48, 1.04), [rect(-0.46, 0.9, 0.46, 1.0, 0.04, shade(col, 0.7))])

def pants_leg_upper(n):
    col, kind = PANTS[n]
    if kind == "skirt":
        return None
    r = 0.165
    end = -UPPER_LEG * (0.5 if kind == "shorts" else 1.0)
    parts = [capsule(0, 0.04, end, r, col)]
    if kind == "shorts": parts.append(rect(-r, end - r, r, end - r + 0.06, 0.03, shade(col, 0.82), False))
    return sprite("pants_%d_lu" % n, (-r, end - r, r, r + 0.04), parts)

def pants_leg_lower(n):
    col, kind = PANTS[n]
    if kind != "long":
        return None
    r = 0.15
    end = -LOWER_LEG + 0.04
    parts = [capsule(0, 0, end, r, col), rect(-r, end - r, r, end - r + 0.06, 0.03, shade(col, 0.82), False)]
    return sprite("pants_%d_ll" % n, (-r, end - r, r, r), parts)

# ---- shoes (drawn at the ankle, toes outward) ----
SHOES = {1: ("#ff8a7a", "sneaker"), 2: ("#5a7fb8", "sneaker"), 3: ("#7d4e32", "boot"), 4: ("#b9a2f0", "flat"),
         5: ("#ffd45c", "sandal"), 6: ("#4a4a52", "flat"), 7: ("#f8f6f0", "sneaker"), 8: ("#8fd16a", "boot")}

def shoe(n):
    col, kind = SHOES[n]
    if kind == "boot":
        parts = [path("M -0.15 0.12 L 0.13 0.12 L 0.14 -0.06 Q 0.3 -0.06 0.3 -0.16 L -0.16 -0.16 Z", col),
                 rect(-0.16, -0.16, 0.3, -0.11, 0.02, shade(col, 0.7), False)]
    elif kind == "sandal":
        parts = [rect(-0.16, -0.16, 0.28, -0.1, 0.03, col), line("M -0.1 -0.1 L 0.06 0.0 L 0.2 -0.1", 0.045, shade(col, 0.7))]
    elif kind == "flat":
        parts = [path("M -0.15 -0.02 Q 0.0 0.04 0.16 -0.02 Q 0.3 -0.04 0.3 -0.12 L -0.16 -0.14 Z", col)]
    else:
        parts = [path("M -0.16 0.02 Q -0.02 0.08 0.12 0.02 Q 0.3 0.0 0.3 -0.1 L -0.17 -0.14 Z", col),
                 rect(-0.17, -0.16, 0.31, -0.1, 0.03, "#ffffff"), line("M 0.0 0.03 L 0.08 -0.03 M 0.06 0.04 L 0.14 -0.02", 0.025)]
    return sprite("shoe_%d" % n, (-0.2, -0.2, 0.34, 0.14), parts)

# ---- folded garments (the garment's lying look) ----
def fold_tops(n):
    col, sleeve, kind = TOPS[n]
    parts = [rect(-0.28, -0.2, 0.28, 0.2, 0.07, col), rect(-0.24, -0.17, 0.24, -0.1, 0.03, shade(col, 0.85), False),
             path("M -0.14 0.2 Q 0 0.08 0.14 0.2", shade(col, 0.8)), line("M -0.2 0.05 L 0.2 0.05", 0.025, shade(col, 0.75))]
    if kind == "stripe": parts += [rect(-0.24, y, 0.24, y + 0.05, 0.02, "#ffffff", False) for y in (-0.06, 0.1)]
    return sprite("fold_tops_%d" % n, (-0.31, -0.23, 0.31, 0.23), parts)

def fold_pants(n):
    col, kind = PANTS[n]
    parts = [rect(-0.29, -0.18, 0.29, 0.18, 0.06, col), rect(-0.29, 0.08, 0.29, 0.18, 0.04, shade(col, 0.82)),
             line("M 0 0.06 L 0 -0.15", 0.025, shade(col, 0.72))]
    return sprite("fold_pants_%d" % n, (-0.32, -0.21, 0.32, 0.21), parts)

# ---- furniture of the family ----
def hanger():
    return sprite("people_hanger", (-0.42, -0.24, 0.42, 0.2), [
        line("M 0 0.16 Q 0.1 0.16 0.1 0.08 Q 0.1 0.0 0 -0.02", 0.045),
        path("M 0 -0.02 L 0.4 -0.2 L -0.4 -0.2 Z", "#d99a5b")])

def rack():
    return sprite("people_rack", (-1.4, 0, 1.4, 3.0), [
        rect(-1.3, 0, -1.16, 2.9, 0.06, "#b87a42"), rect(1.16, 0, 1.3, 2.9, 0.06, "#b87a42"),
        rect(-1.4, 2.78, 1.4, 2.94, 0.08, "#d99a5b"), rect(-1.45, 0, -0.95, 0.12, 0.05, "#b87a42"),
        rect(0.95, 0, 1.45, 0.12, 0.05, "#b87a42")])

def wardrobe():
    return sprite("people_wardrobe", (-1.6, 0, 1.6, 4.4), [
        rect(-1.55, 0.1, 1.55, 4.3, 0.16, "#d99a5b"), rect(-1.4, 0.3, 1.4, 4.05, 0.1, "#f3d9b8"),
        rect(-1.55, 3.95, 1.55, 4.35, 0.14, "#c9874a"), rect(-1.45, 0, -1.2, 0.16, 0.05, "#b87a42"),
        rect(1.2, 0, 1.45, 0.16, 0.05, "#b87a42"), rect(-1.3, 3.5, 1.3, 3.6, 0.05, "#a9a9b2"),
        rect(-1.3, 0.3, 1.3, 1.0, 0.06, "#c9874a"), circ(0, 0.66, 0.06, "#ffd45c")])

def ward_bed(name="people_ward_bed", frame="#a9c7e0", wheel="#6b7a8f", base="#dfe9f2"):
    return sprite(name, (-1.6, 0, 1.6, 1.9), [
        rect(-1.55, 0, -1.4, 1.8, 0.06, frame), rect(1.4, 0, 1.55, 1.3, 0.06, frame),
        rect(-1.5, 0.55, 1.5, 0.85, 0.1, base), rect(-1.45, 0.85, 1.45, 1.12, 0.12, "#ffffff"),
        ell(-1.05, 1.2, 0.32, 0.14, "#ffffff"), circ(-1.3, 0.12, 0.1, wheel), circ(1.3, 0.12, 0.1, wheel)])

def ward_bed_front(name="people_ward_bed_front", cover="#9bd4f5", seam="#7fb9e0"):
    return sprite(name, (-1.0, 0.7, 1.5, 1.62), [
        path("M -0.85 1.5 Q 0.3 1.62 1.46 1.46 L 1.46 0.78 L -0.85 0.78 Q -0.95 1.1 -0.85 1.5 Z", cover),
        line("M -0.75 1.38 Q 0.3 1.5 1.4 1.34", 0.03, "#ffffff"),
        line("M -0.2 1.2 L -0.2 0.86 M 0.5 1.24 L 0.5 0.86", 0.025, seam)])

def pillow_chair():
    return sprite("people_armchair", (-0.75, 0, 0.75, 1.8), [
        rect(-0.7, 0.3, -0.5, 1.7, 0.1, "#b9a2f0"), rect(0.5, 0.3, 0.7, 1.3, 0.1, "#b9a2f0"),
        rect(-0.6, 0.9, 0.6, 1.2, 0.1, "#cbb8f5"), rect(-0.62, 0.3, 0.62, 0.95, 0.12, "#b9a2f0"),
        rect(-0.6, 0, -0.45, 0.34, 0.04, "#7d4e32"), rect(0.45, 0, 0.6, 0.34, 0.04, "#7d4e32")])

def main():
    for n, b in BODIES.items():
        torso(n, b); upper_arm(n, b); lower_arm(n, b); upper_leg(n, b); lower_leg(n, b)
    for n in HEADS: head(n)
    for n in range(1, 5): eyes(n); brows(n); mouth(n)
    for k in ("close", "happy", "ill"): eye_variant(k)
    brow_ill(); mouth_variant("open"); mouth_variant("ill")
    for n in range(1, 4): nose(n); feature(n)
    for n in range(5, MAX_EYE + 1): more_eyes(n)
    for n in range(5, MAX_BROW + 1): more_brows(n)
    for n in range(4, MAX_NOSE + 1): more_nose(n)
    for n in range(5, MAX_MOUTH + 1): more_mouth(n)
    for n in range(4, MAX_FEATURE + 1): more_feature(n)
    for n in range(1, 11): hair_front(n); hair_back(n)
    for n in TOPS: tops_front(n); tops_back(n); sleeve_upper(n); sleeve_lower(n); fold_tops(n)
    for n in PANTS: pants_front(n); pants_back(n); pants_leg_upper(n); pants_leg_lower(n); fold_pants(n)
    for n in SHOES: shoe(n)
    hanger(); rack(); wardrobe(); ward_bed(); ward_bed_front(); pillow_chair()
    ward_bed("people_home_bed", "#d99a5b", "#b87a42", "#f3d9b8"); ward_bed_front("people_home_bed_front", "#ff8a7a", "#e06b5c")
    for fn in os.listdir(SPR):
        if fn.endswith(".svg") and fn[:-4] not in written:
            os.remove(os.path.join(SPR, fn))
    print(len(written), "sprites")

if __name__ == "__main__":
    main()

# ---- templates, models and the item table ----
import json
def Y(v):
    return json.dumps(v)

def node(name, pos=None, children=None, sprite=None, comps=None, scale=None, active=None, layer=None, rotation=None, collider=None):
    n = {"name": str(name)}
    if active is False: n["active"] = False
    if layer is not None: n["layer"] = layer
    if pos is not None: n["position"] = [round(p, 4) for p in pos]
    if rotation is not None: n["rotation"] = rotation
    if scale is not None: n["scale"] = scale
    if sprite: n["sprite"] = sprite
    if collider: n["collider"] = collider
    if comps: n["components"] = comps
    if children: n["children"] = children
    return n

def emit(n, ind=0):
    pad = "  " * ind
    lines = []
    keys = [k for k in n if k != "children"]
    first = True
    for k in keys:
        lines.append(pad + ("- " if first else "  ") + k + ": " + Y(n[k]))
        first = False
    if "children" in n:
        lines.append(pad + "  children:")
        for c in n["children"]:
            lines += emit(c, ind + 2)
    return lines

def write_yaml(rel, comment, roots):
    path_ = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path_), exist_ok=True)
    out = ["# " + l for l in comment.strip().splitlines()] + ["children:"]
    for r in roots: out += emit(r, 1)
    with open(path_, "w") as fh: fh.write("\n".join(out) + "\n")

SV = [{"type": "SpriteView"}]
def spr(_name="", pos=None, **kw): return node("Sprite", pos, comps=SV, **kw)
def box(off, size, trig=False):
    c = {"type": "BoxCollider", "offset": off, "size": size}
    if trig: c["isTrigger"] = True
    return [c]

def variants(prefix_fn, ids, pos=(0, 0)):
    out = []
    for i in ids:
        s = prefix_fn(i)
        if s and s in written: out.append(node(i, list(pos), sprite=s))
    return out

BABY_TOPS = (1, 2, 3)

def character_template():
    tops, pants = list(TOPS), list(PANTS)
    def arm(side):
        return node(side, [SHOULDER_X if side == "LeftHand" else -SHOULDER_X, SHOULDER_Y], [
            node("UpperArm", None,
                 variants(lambda i: "body_uarm_%d" % i, BODIES) +
                 [node("Clothing", None, variants(lambda i: "tops_%d_su" % i, tops)),
                  node("LowerArm", [0, -UPPER_ARM],
                       variants(lambda i: "body_larm_%d" % i, BODIES) +
                       [node("Clothing", None, variants(lambda i: "tops_%d_sl" % i, tops))])])])
    def leg(side):
        return node(side, [HIP_X if side == "LeftLeg" else -HIP_X, HIP_Y], [
            node("UpperLeg", None,
                 variants(lambda i: "body_uleg_%d" % i, BODIES) +
                 [node("Clothing", None, variants(lambda i: "pants_%d_lu" % i, pants)),
                  node("LowerLeg", [0, -UPPER_LEG],
                       variants(lambda i: "body_lleg_%d" % i, BODIES) +
                       [node("Clothing", None, variants(lambda i: "pants_%d_ll" % i, pants)),
                        node("Shoe", [0, -LOWER_LEG], variants(lambda i: "shoe_%d" % i, SHOES))])])])
    topsn = []
    for i in tops:
        topsn.append(node(i, [0, 0], sprite="tops_%d" % i))
        topsn.append(node("%dBack" % i, [0, 0], sprite="tops_%d_back" % i))
    pantsn = []
    for i in pants:
        pantsn.append(node(i, [0, 0], sprite="pants_%d" % i))
        pantsn.append(node("%dBack" % i, [0, 0], sprite="pants_%d_back" % i))
    face = node("Face", [0, FACE_Y], [
        node("Brow", None, variants(lambda i: "face_brow_%d" % i, range(1, MAX_BROW + 1)) + [node("Ill", [0, 0], sprite="face_brow_ill")]),
        node("Eye", None, variants(lambda i: "face_eye_%d" % i, range(1, MAX_EYE + 1)) +
             [node("Close", [0, 0], sprite="face_eye_close"), node("Happy", [0, 0], sprite="face_eye_happy"), node("Ill", [0, 0], sprite="face_eye_ill")]),
        node("Nose", None, variants(lambda i: "face_nose_%d" % i, range(1, MAX_NOSE + 1))),
        node("Mouth", None, variants(lambda i: "face_mouth_%d" % i, range(1, MAX_MOUTH + 1)) +
             [node("Open", [0, 0], sprite="face_mouth_open"), node("Ill", [0, 0], sprite="face_mouth_ill")]),
        node("Feature", None, variants(lambda i: "face_feature_%d" % i, range(1, MAX_FEATURE + 1)))])
    head = node("Head", [0, HEAD_Y], variants(lambda i: "head_%d" % i, HEADS, (0, HEAD_C)) + [
        face,
        node("FrontHair", [0, HEAD_C], variants(lambda i: "hair_front_%d" % i, range(1, 11))),
        node("BackHair", [0, HEAD_C], variants(lambda i: "hair_back_%d" % i, range(1, 11)))])
    body = node("Body", None, variants(lambda i: "body_torso_%d" % i, BODIES) + [
        node("Tops", None, topsn), node("Pants", None, pantsn), head,
        # The baby's rompers, drawn by tools/art/nursery_art.py at the baby's own size.
        node("BabyClothing", None, [node(i, [0, 0], sprite="baby_romper_%d" % i) for i in BABY_TOPS]),
        arm("LeftHand"), arm("RightHand"), leg("LeftLeg"), leg("RightLeg")])
    write_yaml("content/character/charactermodel.yaml", """
The character template: every look of a person's parts, by decimal id. A person copies the sprite (and the local x
and y) of "Model/Body/..." + id into its own rig; the eye, brow and mouth variants ("Close", "Happy", "Ill",
"Open") sit beside the ids. Generated by tools/art/people_art.py.""", [node("Model", None, [body])])

def rig_arm(side):
    left = side == "LeftHand"
    return node(side, [SHOULDER_X if left else -SHOULDER_X, SHOULDER_Y], [
        node("UpperArm", None, [spr("s"), node("Clothing", None, [spr("s")]),
            node("LowerArm", [0, -UPPER_ARM], [spr("s"), node("Clothing", None, [spr("s")]),
                 node("TakePoint", TAKE_POINT)], comps=box([0, -0.18], [0.5, 0.62], True))])],
        scale=None if left else [-1, 1, 1])

def rig_leg(side):
    left = side == "LeftLeg"
    return node(side, [HIP_X if left else -HIP_X, HIP_Y], [
        node("UpperLeg", None, [spr("s"), node("Clothing", None, [spr("s")]),
            node("LowerLeg", [0, -UPPER_LEG], [spr("s"), node("Clothing", None, [spr("s")]),
                 node("Shoe", [0, -LOWER_LEG], [spr("s")]), node("AttachPoint", [0, -0.16])])])],
        comps=box([0, -0.38], [0.36, 0.82]), scale=None if left else [-1, 1, 1])

def fix_sprites(n):
    if n.get("name") == "Sprite" and "components" in n: pass
    for c in n.get("children", []): fix_sprites(c)

def person_model():
    face = node("Face", [0, FACE_Y], [
        node("Brow", [0, 0.21], [spr("s")]), node("Eye", [0, 0.03], [spr("s")]), node("Nose", [0, -0.11], [spr("s")]),
        node("Mouth", [0, -0.27], [spr("s")], comps=box([0, -0.03], [0.4, 0.26], True)),
        node("Feature", [0, -0.02], [spr("s")])], comps=box([0, 0], [0.92, 0.72], True))
    head = node("Head", [0, HEAD_Y], [spr("s"), face,
        node("FrontHair", [0, HEAD_C], [spr("s")]), node("BackHair", [0, HEAD_C], [spr("s")])],
        comps=box([0, HEAD_C + 0.32], [1.2, 0.64], True))
    body = node("Body", None, [spr("s"),
        node("Tops", None, [spr("s"), node("Back", None, [spr("s")]), node("Icon", None, [spr("s")])]),
        node("Pants", None, [spr("s"), node("Back", None, [spr("s")])]),
        head, rig_arm("LeftHand"), rig_arm("RightHand"), rig_leg("LeftLeg"), rig_leg("RightLeg")],
        comps=box([0, 1.22], [0.9, 0.96], True))
    m = node("Model", None, [body, node("DragEfc", [0, 1.5])], layer=9, comps=box([0, 1.55], [1.3, 3.0]))
    write_yaml("content/models/people/person.yaml", """
A person: the rig under "Model/Body" whose sprites the person copies from the character template by its look ids.
Arms and legs of the right side are mirrored so that both sides swing outward by the same angles. The part
colliders are the triggers that other objects touch (hands, mouth, face, head, body) and the legs that feel seats.
Generated by tools/art/people_art.py.""", [m])

def garment_models():
    for n in TOPS:
        s = 0.68; y0 = 0.08 - 0.86 * s
        def arm(side):
            left = side == "LeftHand"
            return node(side, [SHOULDER_X if left else -SHOULDER_X, SHOULDER_Y], [
                node("UpperArm", None, [node("Clothing", None, [spr("s")]), node("LowerArm", [0, -UPPER_ARM], [node("Clothing", None, [spr("s")])])],
                     rotation=12)], scale=None if left else [-1, 1, 1])
        body = node("Body", [0, y0], [node("Tops", None, [spr("s"), node("Back", None, [spr("s")]), node("Icon", None, [spr("s")])]),
                                      arm("LeftHand"), arm("RightHand")], scale=[s, s, 1], active=False)
        m = node("Model", None, [node("Icon", [0, 0.21], sprite="fold_tops_%d" % n), body, node("DragEfc", [0, 0.3])],
                 layer=9, comps=box([0, 0.21], [0.57, 0.426]))
        write_yaml("content/models/people/garment_tops_%d.yaml" % n, """
A tops garment: "Icon" is its folded look; "Body" the unfolded preview it builds from the character template.""", [m])
    for n in PANTS:
        s = 0.65; y0 = 0.015
        def leg(side):
            left = side == "LeftLeg"
            return node(side, [HIP_X if left else -HIP_X, HIP_Y], [
                node("UpperLeg", None, [node("Clothing", None, [spr("s")]), node("LowerLeg", [0, -UPPER_LEG], [node("Clothing", None, [spr("s")])])],
                     rotation=4)], scale=None if left else [-1, 1, 1])
        body = node("Body", [0, y0], [node("Pants", None, [spr("s"), node("Back", None, [spr("s")])]), leg("LeftLeg"), leg("RightLeg")],
                    scale=[s, s, 1], active=False)
        m = node("Model", None, [node("Icon", [0, 0.19], sprite="fold_pants_%d" % n), body, node("DragEfc", [0, 0.3])],
                 layer=9, comps=box([0, 0.19], [0.58, 0.38]))
        write_yaml("content/models/people/garment_pants_%d.yaml" % n, """
A trousers garment: "Icon" is its folded look; "Body" the unfolded preview it builds from the character template.""", [m])
    for n in SHOES:
        body = node("Body", [0, 0.16], [node("Left", [0.12, 0], [spr("s")]), node("Right", [-0.12, 0], [spr("s")], scale=[-1, 1, 1])])
        m = node("Model", None, [body, node("DragEfc", [0, 0.15])], layer=9, comps=box([0, 0.12], [0.72, 0.3]))
        write_yaml("content/models/people/shoes_%d.yaml" % n, """
A pair of shoes, drawn from the character template's shoe parts.""", [m])

# A bed's "Platform" starts below the floor, so that a person held high or low over the bed still lies down, and
# reaches to the top of the view; its surface is the top of the blanket, so that things put on the bed stay in sight.
BED_NOTE = """a person let go with the body anywhere over it lies down at "LiePoint" with the head on the
pillow, under the blanket ("Front"). "Platform" starts below the floor so that a person held high or low still lies
down, and reaches to the top of the view; things put on the bed rest on top of the blanket, in sight."""

def furniture_models():
    write_yaml("content/models/people/people_hanger.yaml", """
A clothes hanger: a garment let go over it hangs unfolded from "Platform/Point" (0.68 above the garment's origin).""",
        [node("Model", None, [node("Platform", None, [node("Point", [0, -0.02])], layer=11, comps=box([0, -0.5], [0.9, 1.2], True))],
              layer=9, sprite="people_hanger", comps=box([0, 0], [0.8, 0.36]))])
    write_yaml("content/models/people/people_rack.yaml", """
A clothes rack: the rail that the hangers of the salon hang from.""", [node("Model", None, [], layer=9, sprite="people_rack", collider="auto")])
    write_yaml("content/models/people/people_wardrobe.yaml", """
The bedroom's open wardrobe: hangers hang from its rail, shoes stand on its bottom shelf ("Platform", whose area reaches
up to the wardrobe's top) and things put on top of it rest on its roof ("Platform1", up to the top of the view).""",
        [node("Model", None, [node("Platform", None, [node("Surface", [0, 1.0], comps=box([0, -0.05], [2.6, 0.1]), layer=10)],
                                   layer=11, comps=box([0, 2.6], [2.7, 3.4], True)),
                              node("Platform1", None, [node("Surface", [0, 4.4], comps=box([0, -0.05], [3.1, 0.1]), layer=10)],
                                   layer=11, comps=box([0, 8.85], [3.2, 9.1], True))], layer=9, sprite="people_wardrobe", collider="auto")])
    write_yaml("content/models/people/people_ward_bed.yaml", """
A ward bed: """ + BED_NOTE + """""",
        [node("Model", None, [node("Front", None, sprite="people_ward_bed_front"),
                               node("Platform", [0, -0.6], [node("Surface", [0, 2.12], comps=box([0, -0.05], [2.8, 0.1]), layer=10)],
                                    layer=11, comps=box([0, 6.57], [3.0, 9.1], True)),
                               node("LiePoint", [1.3, 0.85]), node("DragEfc", [0, 1.0])],
              layer=9, sprite="people_ward_bed", collider="auto")])
    write_yaml("content/models/people/people_home_bed.yaml", """
The bedroom's bed: """ + BED_NOTE + """""",
        [node("Model", None, [node("Front", None, sprite="people_home_bed_front"),
                               node("Platform", [0, -0.6], [node("Surface", [0, 2.12], comps=box([0, -0.05], [2.8, 0.1]), layer=10)],
                                    layer=11, comps=box([0, 6.57], [3.0, 9.1], True)),
                               node("LiePoint", [1.3, 0.85]), node("DragEfc", [0, 1.0])],
              layer=9, sprite="people_home_bed", collider="auto")])
    write_yaml("content/models/people/people_armchair.yaml", """
An armchair: "SitPoint" is on the seat; a seated person hangs 0.852 below it, its feet on the floor, its hips on the seat.""",
        [node("Model", None, [node("Platform", None, [node("Surface", [0, 0.95], comps=box([0, -0.05], [1.1, 0.1]), layer=10)],
                                   layer=11, comps=box([0, 5.4], [1.3, 9.1], True)),
                              node("SitPoint", [0, 0.95 + CharacterSit]), node("DragEfc", [0, 0.9])],
              layer=9, sprite="people_armchair", collider="auto")])

def main2():
    character_template(); person_model(); garment_models(); furniture_models()

main2()

PEOPLE = [
    # id, name, scale, head, hair, body, tops, pants, shoes, brow, eye, nose, mouth, feature, hair colour, skin
    (1, "Mia, a girl", 0.84, 1, 6, 1, 1, 4, 1, 1, 2, 1, 1, 3, "#8a5a3a", "#f6d2b8"),
    (2, "Leo, a boy", 0.84, 5, 3, 1, 2, 3, 2, 2, 1, 1, 2, 1, "#f2c14e", "#e0ac84"),
    (3, "Ava, a girl", 0.82, 3, 7, 4, 10, 7, 4, 4, 2, 3, 1, 0, "#3a2a24", "#7d4e32"),
    (4, "Noah, a boy", 0.84, 1, 8, 1, 5, 1, 7, 1, 3, 1, 3, 0, "#3a2a24", "#b97a55"),
    (5, "Mum", 1.0, 3, 5, 2, 4, 2, 4, 4, 4, 2, 1, 0, "#c0612b", "#f6d2b8"),
    (6, "Dad", 1.0, 4, 2, 3, 9, 1, 3, 3, 1, 2, 4, 2, "#5a3a2a", "#e0ac84"),
    (7, "Grandma", 0.96, 6, 10, 3, 4, 4, 6, 4, 3, 3, 1, 2, "#e6e2de", "#f6d2b8"),
    (8, "Grandpa", 0.96, 6, 9, 3, 5, 6, 6, 3, 1, 3, 4, 0, "#dedad4", "#b97a55"),
    (9, "the baby-sitter", 1.0, 2, 4, 2, 3, 5, 5, 1, 2, 1, 2, 3, "#3a2a24", "#7d4e32"),
    (10, "the vet", 1.0, 4, 1, 2, 6, 2, 6, 2, 1, 2, 1, 2, "#5a3a2a", "#e0ac84"),
    (11, "the nurse", 1.0, 1, 4, 4, 7, 8, 7, 1, 4, 1, 3, 0, "#f2c14e", "#f6d2b8"),
    (12, "the salon keeper", 1.0, 2, 5, 2, 2, 4, 1, 4, 4, 3, 2, 3, "#b9a2f0", "#b97a55"),
    (13, "the cafe owner", 1.0, 5, 8, 3, 1, 2, 3, 3, 1, 3, 4, 1, "#3a2a24", "#7d4e32"),
    (14, "the lifeguard", 1.0, 4, 2, 3, 8, 7, 5, 2, 3, 1, 2, 0, "#f2c14e", "#e0ac84"),
    (15, "Lily, a little girl", 0.78, 5, 7, 4, 3, 3, 8, 1, 2, 1, 3, 3, "#c0612b", "#e0ac84"),
    (16, "Sam, a big boy", 0.92, 3, 1, 1, 5, 5, 2, 2, 1, 1, 1, 1, "#7d4e32", "#f6d2b8"),
]
TOPS_NAMES = {1: "coral T-shirt", 2: "mint striped T-shirt", 3: "sunflower hoodie", 4: "lilac blouse", 5: "sky-blue sweater",
              6: "vet's white coat", 7: "nurse's pink top", 8: "lifeguard's red vest", 9: "navy striped shirt", 10: "green dress"}
PANTS_NAMES = {1: "blue jeans", 2: "brown trousers", 3: "coral shorts", 4: "lilac skirt", 5: "green trousers",
               6: "grey trousers", 7: "yellow shorts", 8: "white trousers"}
SHOES_NAMES = {1: "coral sneakers", 2: "blue sneakers", 3: "brown boots", 4: "lilac flats", 5: "yellow sandals",
               6: "grey shoes", 7: "white sneakers", 8: "green boots"}

def item_table():
    out = ["# Kinds of the people family: the townsfolk (\"character<N>\", N is also the person's index), their garments",
           "# and shoes, and the furniture to hang, keep, sit and lie on. Generated by tools/art/people_art.py.", ""]
    for (n, name, scale, hd, hr, bd, tp, pt, sh, br, ey, no, mo, fe, hc, sk) in PEOPLE:
        out += ["- id: character%d" % n, "  name: %s" % name, "  model: person", "  scriptType: 1", "  canDrag: true",
                "  headId: %d" % hd, "  hairId: %d" % hr, "  bodyId: %d" % bd, "  topsId: %d" % tp, "  pantsId: %d" % pt,
                "  shoesId: %d" % sh, "  browId: %d" % br, "  eyeId: %d" % ey, "  noseId: %d" % no, "  mouthId: %d" % mo,
                "  featureId: %d" % fe, '  hairColor: "%s"' % hc, '  bodyColor: "%s"' % sk, ""]
    for n, nm in TOPS_NAMES.items():
        out += ["- id: tops_%d" % n, "  name: %s" % nm, "  model: garment_tops_%d" % n, "  scriptType: 14", "  type: 4",
                "  topsId: %d" % n, "  placeType: 3", "  scale: 1.15", "  canDrag: true", "  canDestroy: true", ""]
    for n, nm in PANTS_NAMES.items():
        out += ["- id: pants_%d" % n, "  name: %s" % nm, "  model: garment_pants_%d" % n, "  scriptType: 14", "  type: 5",
                "  pantsId: %d" % n, "  placeType: 5", "  scale: 1.15", "  canDrag: true", "  canDestroy: true", ""]
    for n, nm in SHOES_NAMES.items():
        out += ["- id: shoes_%d" % n, "  name: %s" % nm, "  model: shoes_%d" % n, "  scriptType: 15",
                "  shoesId: %d" % n, "  placeType: 1", "  scale: 1.5", "  canDrag: true", "  canDestroy: true", ""]
    out += ["# A hanger holds one garment; it stays where it hangs.",
            "- id: people_hanger", "  name: clothes hanger", "  model: people_hanger", "  type: 3", "  placeAttachType: 1",
            "  canPlaceTypes: [3, 5]", "  placeAmount: 1", "  canTouch: true", "",
            "- id: people_rack", "  name: clothes rack", "  model: people_rack", "",
            "- id: people_wardrobe", "  name: wardrobe", "  model: people_wardrobe", "  canPlaceTypes: [1, 3, 5]", "",
            "- id: people_ward_bed", "  name: ward bed", "  model: people_ward_bed", "  lieType: 1",
            "  canPlaceTypes: [1, 3, 5]", "  onlyAboveCanPlace: true", "  canTouch: true", "",
            "- id: people_home_bed", "  name: bed", "  model: people_home_bed", "  lieType: 1",
            "  canPlaceTypes: [1, 3, 5]", "  onlyAboveCanPlace: true", "  canTouch: true", "",
            "- id: people_armchair", "  name: armchair", "  model: people_armchair", "  canDrag: true", "  canSit: true",
            "  sitType: 1", "  placeType: 1", "  canPlaceTypes: [1024]", "  placeAmount: 1", ""]
    with open(os.path.join(ROOT, "content/tables/items/people.yaml"), "w") as fh:
        fh.write("\n".join(out))

item_table()
