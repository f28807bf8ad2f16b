#!/usr/bin/env python3
"""Draws the salon's face-care corner: the beauty bed, face sprays, the waxing pot, the mask maker with its lamp,
belt and slats, every picture of the composed mask's four parts, the jewellery bust and its accessories. Run from the
repository root; the output is committed."""
import os, math
ROOT = os.path.join(os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__)))), 'content')
GROUP = 'salon_facecare'
OL = '#4a3426'
CORAL, SUN, MINT, LILAC, WOOD, CREAM, SKY = '#ff8a7a', '#ffd45c', '#7fe0c3', '#b9a2f0', '#d99a5b', '#fbe9c8', '#9bd4f5'
PINK, WHITE, GREY = '#ff9fc0', '#ffffff', '#8f8aa6'


def write(name, w, h, body, pivot='0.5 0', scale=None):
    full = os.path.join(ROOT, 'sprites', GROUP, name + '.svg')
    os.makedirs(os.path.dirname(full), exist_ok=True)
    s = f' data-scale="{scale}"' if scale else ''
    with open(full, 'w') as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" data-pivot="{pivot}"{s}>\n{body}\n</svg>\n')


def g(inner, sw=6):
    return f'<g stroke="{OL}" stroke-width="{sw}" stroke-linejoin="round" stroke-linecap="round">{inner}</g>'


def hl(d, color, sw):
    """A soft highlight line inside a fill."""
    return f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{sw}"/>'


def shade(hexc, k):
    c = [int(hexc[i:i + 2], 16) for i in (1, 3, 5)]
    c = [max(0, min(255, int(v + (255 - v) * k if k > 0 else v * (1 + k)))) for v in c]
    return '#%02x%02x%02x' % tuple(c)


def star(cx, cy, r1, r2, n=5, rot=-90):
    pts = []
    for i in range(2 * n):
        r = r1 if i % 2 == 0 else r2
        a = math.radians(rot + i * 180 / n)
        pts.append(f'{cx + r * math.cos(a):.1f},{cy + r * math.sin(a):.1f}')
    return 'M' + ' L'.join(pts) + ' Z'


def heart(cx, cy, s):
    return (f'M{cx:.1f},{cy + 0.9 * s:.1f} C{cx - 1.3 * s:.1f},{cy + 0.1 * s:.1f} {cx - 1.1 * s:.1f},{cy - 0.9 * s:.1f} {cx:.1f},{cy - 0.35 * s:.1f} '
            f'C{cx + 1.1 * s:.1f},{cy - 0.9 * s:.1f} {cx + 1.3 * s:.1f},{cy + 0.1 * s:.1f} {cx:.1f},{cy + 0.9 * s:.1f} Z')


# ---------------------------------------------------------------- furniture and tools (100 px per unit)
def bed():
    write('fc_bed', 310, 130, g(
        '<rect x="40" y="74" width="16" height="50" rx="4" fill="#c9c4d8"/><rect x="254" y="74" width="16" height="50" rx="4" fill="#c9c4d8"/>'
        f'<rect x="8" y="30" width="294" height="46" rx="18" fill="{LILAC}"/>'
        + hl('M22 40 L288 40', shade(LILAC, 0.45), 6) +
        f'<rect x="14" y="10" width="70" height="30" rx="14" fill="{WHITE}"/>'
        f'<path d="M120 52 L150 52 M170 52 L200 52" stroke="{shade(LILAC, -0.25)}" stroke-width="6"/>'))


def sprays():
    for name, col in (('fc_spray_mint', MINT), ('fc_spray_lilac', PINK)):
        write(name, 80, 120, g(
            f'<rect x="22" y="44" width="42" height="70" rx="12" fill="{col}"/>'
            + hl('M32 56 L32 100', shade(col, 0.5), 6) +
            f'<rect x="30" y="20" width="26" height="26" rx="6" fill="{WHITE}"/>'
            f'<path d="M30 26 L10 26 L10 36 L30 36 Z" fill="{WHITE}"/>'
            f'<path d="M56 30 Q72 34 66 52" fill="none"/>'
            f'<circle cx="43" cy="80" r="9" fill="{WHITE}"/>'))


def waxer():
    body = (f'<rect x="10" y="40" width="86" height="52" rx="16" fill="{CORAL}"/>'
            + hl('M22 52 L84 52', shade(CORAL, 0.45), 6) +
            f'<ellipse cx="53" cy="40" rx="40" ry="12" fill="{SUN}"/>'
            f'<rect x="64" y="6" width="12" height="40" rx="5" fill="{WOOD}" transform="rotate(20 70 26)"/>'
            f'<circle cx="53" cy="72" r="10" fill="{WHITE}"/><path d="M53 72 L58 66"/>')
    write('fc_waxer', 106, 100, g(body))


def maker():
    body = (f'<rect x="12" y="20" width="196" height="276" rx="22" fill="{LILAC}"/>'
            + hl('M28 40 L28 270', shade(LILAC, 0.45), 6) +
            f'<rect x="30" y="46" width="160" height="150" rx="16" fill="{CREAM}"/>'
            f'<rect x="52" y="212" width="116" height="70" rx="14" fill="{shade(LILAC, -0.15)}"/>'
            f'<rect x="26" y="290" width="34" height="14" rx="5" fill="{GREY}"/><rect x="160" y="290" width="34" height="14" rx="5" fill="{GREY}"/>')
    write('fc_maker_body', 220, 310, g(body))
    # The belt: its legs and frame; the slats run along its top.
    belt = (f'<rect x="26" y="40" width="16" height="66" rx="4" fill="{GREY}"/><rect x="398" y="40" width="16" height="66" rx="4" fill="{GREY}"/>'
            f'<rect x="6" y="14" width="428" height="34" rx="17" fill="#6d6882"/>'
            f'<circle cx="24" cy="31" r="10" fill="{GREY}"/><circle cx="416" cy="31" r="10" fill="{GREY}"/>')
    write('fc_maker_belt', 440, 110, g(belt))
    write('fc_maker_slat', 30, 20, g(f'<rect x="5" y="4" width="20" height="12" rx="5" fill="{SUN}"/>', 4), pivot='0.5 0.5')
    for i in range(4):
        glow = [WHITE, shade(SUN, 0.5), SUN, CORAL][i]
        rays = ''
        if i > 0:
            rays = ''.join(f'<path d="M{45 + 34 * math.cos(math.radians(a)):.1f} {52 - 34 * math.sin(math.radians(a)):.1f} '
                           f'L{45 + 44 * math.cos(math.radians(a)):.1f} {52 - 44 * math.sin(math.radians(a)):.1f}" stroke="{SUN}" stroke-width="6"/>'
                           for a in (30, 90, 150)[:i])
        write(f'fc_maker_lamp_{i}', 90, 70, rays + g(
            f'<path d="M19 58 Q19 22 45 22 Q71 22 71 58 Z" fill="{glow}"/><rect x="12" y="54" width="66" height="12" rx="5" fill="{GREY}"/>'))


def bust():
    body = (f'<rect x="20" y="138" width="120" height="26" rx="10" fill="{WOOD}"/>'
            f'<rect x="60" y="112" width="40" height="30" rx="6" fill="{shade(WOOD, 0.3)}"/>'
            f'<path d="M22 116 Q30 62 80 58 Q130 62 138 116 Z" fill="{LILAC}"/>'
            + hl('M40 104 Q48 76 70 70', shade(LILAC, 0.45), 6) +
            f'<rect x="66" y="32" width="28" height="32" rx="10" fill="#f3eafc"/>')
    write('fc_jewel_bust', 160, 170, g(body))
    write('fc_bust_face', 90, 50, g(
        '<path d="M14 14 Q24 24 34 14 M56 14 Q66 24 76 14" fill="none"/><path d="M36 36 Q45 44 54 36" fill="none"/>', 5), pivot='0.5 0.5')


def accessories():
    write('fc_tiara', 110, 60, g(
        f'<path d="M10 52 L14 22 L34 38 L55 10 L76 38 L96 22 L100 52 Z" fill="{SUN}"/>'
        + hl('M22 46 L88 46', shade(SUN, 0.5), 5) +
        f'<circle cx="55" cy="34" r="8" fill="{PINK}"/><circle cx="28" cy="44" r="5" fill="{MINT}"/><circle cx="82" cy="44" r="5" fill="{MINT}"/>'))
    flowers = ''.join(f'<circle cx="{x}" cy="{y}" r="13" fill="{c}"/><circle cx="{x}" cy="{y}" r="5" fill="{SUN}"/>'
                      for x, y, c in ((22, 36, CORAL), (50, 26, PINK), (80, 26, LILAC), (108, 36, CORAL)))
    write('fc_flower_crown', 130, 60, g(f'<path d="M10 44 Q65 14 120 44" fill="none" stroke="#6fb85a" stroke-width="10"/>' + flowers))
    write('fc_glasses_heart', 110, 56, g(
        f'<path d="{heart(29, 30, 20)}" fill="{CORAL}"/><path d="{heart(81, 30, 20)}" fill="{CORAL}"/>'
        f'<path d="M47 24 Q55 17 63 24" fill="none"/>'
        + hl('M21 23 L26 19 M73 23 L78 19', shade(CORAL, 0.6), 5)), pivot='0.5 0.5')


# ---------------------------------------------------------------- the composed mask (drawn at 1/0.42 scale)
MSW = 14   # the outline seen at 6 px once the mask is drawn at 0.42


def mask_bases():
    # Canvas 300 x 340; the origin lies 120 px above the bottom, the face 0.3 above the origin.
    cx, cy = 150, 190
    face = lambda col: f'<ellipse cx="{cx}" cy="{cy}" rx="125" ry="135" fill="{col}"/>'
    shine = lambda col: hl(f'M{cx - 80} {cy - 60} Q{cx - 60} {cy - 105} {cx - 10} {cy - 112}', shade(col, 0.5), 12)
    looks = []
    looks.append(face(CORAL) + shine(CORAL))
    looks.append(f'<path d="M50 120 L60 18 L130 70 Z M250 120 L240 18 L170 70 Z" fill="{LILAC}"/>' + face(LILAC) + shine(LILAC)
                 + f'<path d="M72 92 L76 50 L106 72 Z M228 92 L224 50 L194 72 Z" fill="{PINK}" stroke="none"/>')
    looks.append(f'<circle cx="56" cy="80" r="42" fill="{WOOD}"/><circle cx="244" cy="80" r="42" fill="{WOOD}"/>'
                 f'<circle cx="56" cy="80" r="18" fill="{shade(WOOD, 0.4)}" stroke="none"/><circle cx="244" cy="80" r="18" fill="{shade(WOOD, 0.4)}" stroke="none"/>'
                 + face(WOOD) + shine(WOOD))
    petals = ''.join(f'<circle cx="{cx + 118 * math.cos(math.radians(a)):.1f}" cy="{cy + 126 * math.sin(math.radians(a)):.1f}" r="26" fill="{SUN}"/>'
                     for a in range(0, 360, 30))
    looks.append(petals + f'<ellipse cx="{cx}" cy="{cy}" rx="115" ry="125" fill="{MINT}"/>' + shine(MINT))
    for i, body in enumerate(looks):
        write(f'fc_mask_base_{i}', 300, 340, g(body, MSW), pivot=f'0.5 {120 / 340:.4f}', scale='0.5')


def mask_eyes():
    # Canvas 240 x 120, centred; the eyes sit 55 px either side of the middle.
    def pair(f):
        return f(65) + f(175)
    looks = [
        pair(lambda x: f'<ellipse cx="{x}" cy="60" rx="42" ry="36" fill="{WHITE}"/><ellipse cx="{x}" cy="62" rx="20" ry="22" fill="{OL}" stroke="none"/>'),
        pair(lambda x: f'<path d="M{x - 48} 62 Q{x} 10 {x + 48} 58 Q{x} 100 {x - 48} 62 Z" fill="{MINT}"/>'
                       f'<ellipse cx="{x}" cy="60" rx="9" ry="22" fill="{OL}" stroke="none"/>'),
        pair(lambda x: f'<path d="{star(x, 62, 50, 24)}" fill="{SUN}"/><circle cx="{x}" cy="62" r="14" fill="{OL}" stroke="none"/>'),
        pair(lambda x: f'<path d="{heart(x, 62, 38)}" fill="{CORAL}"/><circle cx="{x}" cy="58" r="13" fill="{OL}" stroke="none"/>'),
    ]
    for i, body in enumerate(looks):
        write(f'fc_mask_eyes_{i}', 240, 120, g(body, MSW), pivot='0.5 0.5', scale='0.5')


def mask_lower():
    looks = [
        ('fc_mask_low_0', 160, 90, f'<path d="M24 30 Q80 90 136 30" fill="none"/>'),
        ('fc_mask_low_1', 160, 100, f'<path d="M24 24 Q80 30 136 24 Q130 90 80 90 Q30 90 24 24 Z" fill="{OL}"/>'
                                    f'<ellipse cx="80" cy="72" rx="30" ry="14" fill="{CORAL}" stroke="none"/>'),
        ('fc_mask_low_2', 160, 120, f'<path d="M60 40 L60 84 Q80 112 100 84 L100 40 Z" fill="{CORAL}"/><path d="M80 52 L80 84" stroke="{shade(CORAL, -0.2)}" stroke-width="8"/>'
                                    f'<path d="M20 36 Q80 70 140 36" fill="none"/>'),
        ('fc_mask_low_3', 120, 110, f'<ellipse cx="60" cy="55" rx="32" ry="40" fill="{OL}"/><ellipse cx="60" cy="66" rx="18" ry="16" fill="{CORAL}" stroke="none"/>'),
        ('fc_mask_low_4', 300, 110, ''.join(f'<path d="M{x1} {y1} L{x2} {y2}" fill="none"/>' for x1, y1, x2, y2 in (
            (20, 30, 100, 50), (14, 58, 100, 60), (20, 86, 100, 70), (280, 30, 200, 50), (286, 58, 200, 60), (280, 86, 200, 70)))),
        ('fc_mask_low_5', 300, 90, f'<ellipse cx="60" cy="45" rx="44" ry="28" fill="{PINK}"/><ellipse cx="240" cy="45" rx="44" ry="28" fill="{PINK}"/>'
                                   + hl('M40 40 L56 34 M220 40 L236 34', shade(PINK, 0.6), 10)),
        ('fc_mask_low_6', 260, 100, f'<path d="M130 40 Q90 10 60 40 Q40 70 14 50 Q30 90 80 74 Q110 64 130 50 Q150 64 180 74 Q230 90 246 50 Q220 70 200 40 Q170 10 130 40 Z" fill="{WOOD}"/>'),
    ]
    for name, w, h, body in looks:
        write(name, w, h, g(body, MSW), pivot='0.5 0.5', scale='0.5')


def mask_mid():
    looks = [
        ('fc_mask_mid_0', 100, 80, f'<ellipse cx="50" cy="40" rx="32" ry="24" fill="{PINK}"/>' + hl('M36 34 L48 30', WHITE, 8)),
        ('fc_mask_mid_1', 110, 120, f'<path d="M55 12 L96 60 L55 108 L14 60 Z" fill="{SKY}"/>' + hl('M40 44 L55 28', WHITE, 8)),
        ('fc_mask_mid_2', 130, 80, f'<path d="M65 40 L18 14 L18 66 Z M65 40 L112 14 L112 66 Z" fill="{CORAL}"/><circle cx="65" cy="40" r="14" fill="{shade(CORAL, -0.15)}"/>'),
        ('fc_mask_mid_3', 110, 110, f'<path d="{star(55, 58, 46, 20)}" fill="{SUN}"/>'),
        ('fc_mask_mid_4', 110, 100, f'<path d="{heart(55, 48, 36)}" fill="{CORAL}"/>'),
        ('fc_mask_mid_5', 110, 110, f'<path d="M55 10 Q62 48 100 55 Q62 62 55 100 Q48 62 10 55 Q48 48 55 10 Z" fill="{MINT}"/>'),
    ]
    for name, w, h, body in looks:
        write(name, w, h, g(body, MSW), pivot='0.5 0.5', scale='0.5')


if __name__ == '__main__':
    bed(); sprays(); waxer(); maker(); bust(); accessories()
    mask_bases(); mask_eyes(); mask_lower(); mask_mid()
