#!/usr/bin/env python3
"""Draws the nursery's art: the baby's body, its rompers and their folded looks, the baby bed, the sleeping bag laid
out and rolled up, the stretcher and its wheel, the compass and its needle, the teddy and the socket of the drip's tube. Run from the repository
root; the output is committed. The baby's body and rompers are drawn at a grown-up's size in the baby's body units:
the baby's model shows them at half size."""
import os

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SPR = os.path.join(ROOT, "content/sprites/hospital_nursery")
OUT = "#4a3426"
SW = 0.06

def f(v): return ("%.3f" % v).rstrip("0").rstrip(".")
def S(sw=None): return ' stroke="%s" stroke-width="%s" stroke-linejoin="round"' % (OUT, f(sw or SW))
def rect(x0, y0, x1, y1, r, fill, stroke=True):
    return '<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s"%s/>' % (
        f(min(x0, x1)), f(min(y0, y1)), f(abs(x1 - x0)), f(abs(y1 - y0)), f(r), fill, S() if stroke else "")
def circ(cx, cy, r, fill, stroke=True):
    return '<circle cx="%s" cy="%s" r="%s" fill="%s"%s/>' % (f(cx), f(cy), f(r), fill, S() if stroke else "")
def ell(cx, cy, rx, ry, fill, stroke=True):
    return '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"%s/>' % (f(cx), f(cy), f(rx), f(ry), fill, S() if stroke else "")
def path(d, fill, stroke=True): return '<path d="%s" fill="%s"%s/>' % (d, fill, S() if stroke else "")
def line(d, sw=SW, col=OUT):
    return '<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round" stroke-linejoin="round"/>' % (d, col, f(sw))
def star(cx, cy, r, fill):
    import math
    pts = []
    for i in range(10):
        a = math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append("%s %s" % (f(cx + rr * math.cos(a)), f(cy + rr * math.sin(a))))
    return path("M " + " L ".join(pts) + " Z", fill, False)

def sprite(name, bounds, parts, scale=None):
    """bounds: (minx, miny, maxx, maxy) in units around the pivot (0, 0), y up."""
    minx, miny, maxx, maxy = bounds
    pad = 0.05
    minx -= pad; miny -= pad; maxx += pad; maxy += pad
    w, h = round((maxx - minx) * 100), round((maxy - miny) * 100)
    px, py = (0 - minx) * 100 / w, (0 - miny) * 100 / h
    extra = ' data-scale="%s"' % f(scale) if scale else ""
    svg = ('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" data-pivot="%s %s"%s>\n'
           '  <g transform="translate(%s %s) scale(100 -100)">%s</g>\n</svg>\n') % (
        w, h, f(px), f(py), extra, f(-minx * 100), f(maxy * 100), "".join(parts))
    with open(os.path.join(SPR, name + ".svg"), "w") as fh:
        fh.write(svg)

WHITE, SHADE = "#ffffff", "#e4e0dc"
MINT, LILAC, CORAL, SUN, SKY, WOOD = "#7fe0c3", "#b9a2f0", "#ff8a7a", "#ffd45c", "#9bd4f5", "#d99a5b"

# ---- the baby (body units: half size in the world) ----
def baby_body():
    parts = [ell(-0.6, 1.12, 0.19, 0.36, WHITE), ell(0.6, 1.12, 0.19, 0.36, WHITE),   # arms
             ell(-0.28, 0.26, 0.23, 0.3, WHITE), ell(0.28, 0.26, 0.23, 0.3, WHITE),    # legs
             ell(0, 1.02, 0.56, 0.76, WHITE),                                          # tummy
             ell(-0.28, 0.05, 0.2, 0.1, SHADE, False), ell(0.28, 0.05, 0.2, 0.1, SHADE, False)]
    sprite("baby_body", (-0.84, -0.1, 0.84, 1.82), parts, 0.5)

ROMPERS = {1: SUN, 2: MINT, 3: CORAL}
def romper_shape(col):
    d = ("M -0.42 1.66 Q -0.56 1.5 -0.6 1.3 L -0.78 1.18 L -0.7 0.92 L -0.54 0.98 Q -0.56 0.6 -0.5 0.34 "
         "Q -0.3 0.22 -0.06 0.3 L 0 0.42 L 0.06 0.3 Q 0.3 0.22 0.5 0.34 Q 0.56 0.6 0.54 0.98 L 0.7 0.92 "
         "L 0.78 1.18 L 0.6 1.3 Q 0.56 1.5 0.42 1.66 Q 0 1.5 -0.42 1.66 Z")
    return path(d, col)

def darker(hexc, f_=0.82):
    r, g, b = (int(hexc[i:i + 2], 16) for i in (1, 3, 5))
    return "#%02x%02x%02x" % (round(r * f_), round(g * f_), round(b * f_))

def romper(n):
    col = ROMPERS[n]
    parts = [romper_shape(col)]
    if n == 1:
        parts += [star(0, 1.02, 0.22, WHITE)]
    elif n == 2:
        parts += [rect(-0.5, y, 0.5, y + 0.08, 0.03, WHITE, False) for y in (0.62, 0.86, 1.1)]
    else:
        parts += [circ(x, y, 0.06, WHITE, False) for x, y in ((-0.25, 1.2), (0.2, 1.28), (0, 0.95), (-0.3, 0.7), (0.3, 0.72))]
    parts += [line("M -0.3 1.6 Q 0 1.46 0.3 1.6", 0.05, darker(col)), circ(0, 0.42, 0.04, WHITE, False)]
    sprite("baby_romper_%d" % n, (-0.84, 0.2, 0.84, 1.72), parts, 0.5)

def fold(n):
    col = ROMPERS[n]
    parts = [rect(-0.26, -0.16, 0.26, 0.16, 0.07, col), rect(-0.26, 0.04, 0.26, 0.16, 0.06, darker(col, 0.9)),
             line("M -0.16 0.1 Q 0 0.02 0.16 0.1", 0.04, darker(col, 0.75))]
    if n == 1: parts.append(star(0, -0.05, 0.08, WHITE))
    elif n == 2: parts.append(rect(-0.22, -0.08, 0.22, -0.03, 0.02, WHITE, False))
    else: parts += [circ(x, -0.06, 0.03, WHITE, False) for x in (-0.12, 0.0, 0.12)]
    sprite("baby_fold_%d" % n, (-0.26, -0.16, 0.26, 0.16), parts)

# ---- the baby bed: frame and mattress behind, bars and panel in front ----
def baby_bed():
    parts = [rect(-1.42, 0, -1.24, 1.95, 0.06, WOOD), rect(1.24, 0, 1.42, 1.7, 0.06, WOOD),
             rect(-1.3, 1.05, -1.2, 1.85, 0.04, "#c98a4c"), rect(-1.3, 1.55, 1.3, 1.66, 0.04, "#c98a4c"),
             rect(-1.25, 0.78, 1.25, 1.06, 0.08, WHITE), rect(-1.2, 0.78, 1.2, 0.86, 0.04, SHADE, False),
             circ(-1.33, 0.1, 0.1, "#6b7a8f"), circ(1.33, 0.1, 0.1, "#6b7a8f")]
    sprite("hosp_baby_bed", (-1.42, 0, 1.42, 1.95), parts)
    front = [rect(-1.3, 0.5, 1.3, 0.98, 0.08, LILAC), rect(-1.22, 0.56, 1.22, 0.64, 0.03, "#a48ee0", False),
             star(-0.6, 0.78, 0.13, SUN), star(0.6, 0.78, 0.13, SUN), circ(0, 0.78, 0.11, MINT, False)]
    for i in range(9):
        x = -1.2 + i * 0.3
        front.append(rect(x - 0.03, 0.96, x + 0.03, 1.5, 0.03, WOOD))
    front.append(rect(-1.3, 1.46, 1.3, 1.56, 0.04, WOOD))
    sprite("hosp_baby_bed_front", (-1.3, 0.5, 1.3, 1.56), front)

# ---- the sleeping bag, laid out and rolled ----
def sleeping_bag():
    parts = [rect(-1.45, 0, 1.45, 0.34, 0.14, SKY), ell(-1.08, 0.38, 0.36, 0.18, WHITE)]
    sprite("hosp_sleeping_bag", (-1.45, 0, 1.45, 0.56), parts)
    front = [path("M -0.62 0.04 L 1.36 0.04 Q 1.5 0.04 1.5 0.2 L 1.5 0.9 Q 1.5 1.04 1.36 1.04 L -0.5 1.04 Q -0.7 1.04 -0.7 0.84 Z", CORAL)]
    front += [line("M %s 0.1 L %s 0.98" % (f(x), f(x)), 0.04, "#e06b5c") for x in (-0.1, 0.4, 0.9)]
    front.append(line("M -0.62 0.94 L 1.44 0.94", 0.05, "#ffd45c"))
    sprite("hosp_sleeping_bag_front", (-0.7, 0.04, 1.5, 1.04), front)
    rolled = [rect(-0.5, 0, 0.5, 0.62, 0.3, CORAL), circ(0.2, 0.31, 0.24, "#ffb3a8"), line("M 0.2 0.31 m -0.12 0 a 0.12 0.12 0 1 0 0.12 -0.12", 0.04),
              rect(-0.3, -0.02, -0.18, 0.64, 0.03, SUN), rect(0.02, -0.02, 0.14, 0.64, 0.03, SUN)]
    sprite("hosp_sleeping_bag_rolled", (-0.5, 0, 0.5, 0.64), rolled)

# ---- the stretcher: frame, mattress and pillow; its sheet in front; a wheel ----
def stretcher():
    parts = [rect(-1.2, 0.3, -1.08, 1.16, 0.04, "#9aa7b5"), rect(1.08, 0.3, 1.2, 1.16, 0.04, "#9aa7b5"),
             rect(-1.5, 0.98, 1.5, 1.12, 0.05, "#9aa7b5"), rect(-1.45, 1.1, 1.45, 1.32, 0.1, "#dfe9f2"),
             ell(-1.08, 1.4, 0.34, 0.14, WHITE), rect(1.5, 0.98, 1.62, 1.6, 0.04, "#9aa7b5"), rect(1.44, 1.5, 1.74, 1.6, 0.04, "#9aa7b5")]
    sprite("hosp_stretcher", (-1.5, 0.3, 1.74, 1.6), parts)
    sheet = [path("M -0.66 1.12 L 1.46 1.12 L 1.46 1.62 Q 1.46 1.76 1.32 1.76 L -0.56 1.76 Q -0.72 1.76 -0.72 1.6 Z", MINT),
             line("M -0.6 1.66 L 1.4 1.66", 0.05, WHITE)]
    sprite("hosp_stretcher_front", (-0.72, 1.12, 1.46, 1.76), sheet)
    wheel = [circ(0, 0, 0.2, "#6b7a8f"), circ(0, 0, 0.07, "#dfe9f2"), rect(-0.03, 0.07, 0.03, 0.18, 0.01, "#dfe9f2", False)]
    sprite("hosp_stretcher_wheel", (-0.2, -0.2, 0.2, 0.2), wheel)

# ---- the compass: a dial on a little stand, and its needle ----
def compass():
    parts = [rect(-0.2, 0, 0.2, 0.14, 0.05, WOOD), circ(0, 0.56, 0.44, SUN), circ(0, 0.56, 0.34, WHITE),
             circ(0, 0.9, 0.035, OUT, False), circ(0, 0.22, 0.035, OUT, False), circ(-0.34, 0.56, 0.035, OUT, False), circ(0.34, 0.56, 0.035, OUT, False)]
    sprite("hosp_compass", (-0.44, 0, 0.44, 1.0), parts, 0.5)
    needle = [path("M 0 0.3 L 0.07 0 L -0.07 0 Z", CORAL), path("M 0 -0.3 L 0.07 0 L -0.07 0 Z", SKY), circ(0, 0, 0.04, OUT, False)]
    sprite("hosp_compass_needle", (-0.07, -0.3, 0.07, 0.3), needle, 0.5)

def teddy():
    col = "#c98a4c"
    parts = [circ(-0.17, 0.62, 0.09, col), circ(0.17, 0.62, 0.09, col), ell(0, 0.2, 0.22, 0.22, col),
             circ(0, 0.5, 0.18, col), ell(0, 0.45, 0.08, 0.05, "#f3d9b8", False), circ(-0.06, 0.54, 0.022, OUT, False),
             circ(0.06, 0.54, 0.022, OUT, False), ell(0, 0.18, 0.12, 0.12, "#f3d9b8", False)]
    sprite("hosp_teddy", (-0.26, 0, 0.26, 0.71), parts)

# ---- the drip's tube socket on the bracelet's dock ----
def tube_socket():
    sprite("hosp_drip_tube_socket", (-0.09, -0.09, 0.09, 0.09), [circ(0, 0, 0.08, "#dfe9f2"), circ(0, 0, 0.03, "#a9d3e8", False)])

def main():
    os.makedirs(SPR, exist_ok=True)
    baby_body()
    for n in ROMPERS: romper(n); fold(n)
    baby_bed(); sleeping_bag(); stretcher(); compass(); teddy(); tube_socket()

if __name__ == "__main__":
    main()
