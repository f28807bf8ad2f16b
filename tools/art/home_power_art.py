#!/usr/bin/env python3
"""Draws the home garage's art: the rolling shutter with its garage and lintel, the sliding door with its doorway and
wall pocket, the dynamo with its wheel, pointer and liquid, the electric machine, the cat machine with its box and the
clothing machine with its door, lamps, display arrows and garment buttons. Run from the repository root; the output
is committed."""
import os
ROOT = os.path.join(os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__)))), 'content')
OL = '#4a3426'
GROUP = 'home_power'
ST = f'stroke="{OL}" stroke-width="6" stroke-linejoin="round" stroke-linecap="round"'
THIN = f'stroke="{OL}" stroke-width="4" stroke-linejoin="round" stroke-linecap="round"'


def svg(name, w, h, body, pivot='0.5 0', scale=None):
    extra = f' data-scale="{scale}"' if scale else ''
    path = os.path.join(ROOT, 'sprites', GROUP, name + '.svg')
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" data-pivot="{pivot}"{extra}>\n{body}\n</svg>\n')


def rect(x, y, w, h, r, fill, s=ST, extra=''):
    return f'  <rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{r}" fill="{fill}" {s}{extra}/>'


def circle(cx, cy, r, fill, s=ST):
    return f'  <circle cx="{cx}" cy="{cy}" r="{r}" fill="{fill}" {s}/>'


def path(d, fill, s=ST):
    return f'  <path d="{d}" fill="{fill}" {s}/>'


# ---- rolling shutter: the garage (4.2 x 3.0), the shutter and the lintel it rolls up behind ----
svg('hp_garage_back', 420, 300, '\n'.join([
    rect(6, 6, 408, 288, 10, '#b98a66'),
    rect(18, 18, 384, 264, 6, '#8c6248', s=THIN),
    # a pegboard with painted tools
    rect(40, 40, 150, 110, 8, '#d99a5b', s=THIN),
    path('M70 130 L100 60 M92 58 a12 12 0 1 0 16 6', 'none', s=THIN),
    path('M140 130 L140 70 M126 70 L154 70', 'none', s=THIN),
    # a shelf plank with tins
    rect(230, 110, 160, 14, 4, '#d99a5b', s=THIN),
    rect(246, 76, 34, 34, 5, '#7fe0c3', s=THIN),
    rect(292, 84, 30, 26, 5, '#ff8a7a', s=THIN),
    rect(334, 70, 34, 40, 5, '#ffd45c', s=THIN),
    # the lamp at the top that lights the garage
    path('M210 18 L210 40', 'none', s=THIN),
    circle(210, 52, 14, '#ffd45c', s=THIN),
    # the garage floor
    rect(12, 262, 396, 26, 4, '#a98064', s=THIN),
]))

slats = '\n'.join(f'  <path d="M14 {y} L406 {y}" fill="none" stroke="#8f79c9" stroke-width="5"/>' for y in range(40, 280, 30))
svg('hp_garage_door', 420, 300, '\n'.join([
    rect(6, 6, 408, 288, 8, '#b9a2f0'),
    slats,
    rect(170, 252, 80, 18, 8, '#f3ecff', s=THIN),
    rect(6, 6, 408, 288, 8, 'none'),
]))

svg('hp_garage_lintel', 460, 316, '\n'.join([
    rect(6, 6, 448, 304, 12, '#d99a5b'),
    rect(26, 26, 408, 200, 10, '#e8b27d', s=THIN),
    # the sign: a car in a roundel, no words
    circle(230, 120, 60, '#fbe9c8', s=THIN),
    path('M186 138 Q194 98 230 98 Q266 98 274 138 Z', '#ff8a7a', s=THIN),
    circle(204, 142, 10, '#4a3426', s=THIN),
    circle(256, 142, 10, '#4a3426', s=THIN),
    # the drum box the shutter rolls into
    rect(14, 240, 432, 64, 14, '#a56f3f'),
]))

# ---- sliding door: the panel (1.8 x 3.4), the doorway behind it, the wall pocket it slides into ----
svg('hp_slide_door', 180, 340, '\n'.join([
    rect(6, 6, 168, 328, 10, '#7fe0c3'),
    rect(30, 34, 120, 110, 10, '#dff3fb', s=THIN),
    rect(30, 170, 120, 140, 10, '#a8ecd6', s=THIN),
    rect(140, 200, 16, 60, 8, '#ffd45c', s=THIN),
]))

svg('hp_slide_opening', 200, 350, '\n'.join([
    rect(6, 6, 188, 338, 8, '#d99a5b'),
    rect(20, 20, 160, 330, 4, '#5a4234', s=THIN),
    # a pantry behind the door: shelves with jars
    rect(34, 110, 132, 10, 3, '#d99a5b', s=THIN),
    rect(34, 210, 132, 10, 3, '#d99a5b', s=THIN),
    rect(48, 74, 28, 36, 6, '#ffd45c', s=THIN),
    rect(90, 80, 26, 30, 6, '#ff8a7a', s=THIN),
    rect(126, 70, 26, 40, 6, '#7fe0c3', s=THIN),
    rect(56, 176, 40, 34, 6, '#b9a2f0', s=THIN),
    rect(110, 170, 36, 40, 6, '#9bd4f5', s=THIN),
]))

svg('hp_slide_pocket', 390, 360, '\n'.join([
    rect(6, 6, 378, 348, 10, '#e6dcfb'),
    rect(22, 22, 346, 316, 8, '#d8cbf6', s=THIN),
    # a picture of a sun over hills hanging on the pocket wall
    rect(120, 70, 150, 110, 8, '#fbe9c8', s=THIN),
    circle(195, 112, 20, '#ffd45c', s=THIN),
    path('M128 172 Q170 130 210 160 Q240 140 262 172 Z', '#8fd16a', s=THIN),
]), pivot='0 0')

# ---- dynamo: body (2.0 x 2.4), wheel, pointer, liquid and its stream ----
svg('hp_dynamo_body', 220, 240, '\n'.join([
    rect(16, 40, 170, 194, 14, '#7fe0c3'),
    # the gauge at the top
    path('M58 40 A44 44 0 0 1 146 40 Z', '#fbe9c8'),
    path('M70 32 L75 28 M102 6 L102 13 M134 32 L129 28', 'none', s=THIN),
    # the glass slot of the liquid
    rect(128, 78, 44, 118, 14, '#dff3fb', s=THIN),
    # the spout on the right
    path('M186 120 L212 120 L212 150 L196 150 L196 136 L186 136 Z', '#b9a2f0'),
    # the axle plate behind the wheel
    circle(72, 140, 22, '#5fc4a6', s=THIN),
]), pivot='0.4545 0')

svg('hp_dynamo_wheel', 130, 130, '\n'.join([
    circle(65, 65, 50, '#ffd45c'),
    path('M65 20 L65 110 M20 65 L110 65 M33 33 L97 97 M97 33 L33 97', 'none', s=THIN),
    circle(65, 65, 12, '#ff8a7a', s=THIN),
    circle(100, 30, 13, '#ff8a7a'),
]), pivot='0.5 0.5')

svg('hp_dynamo_pointer', 20, 50, '\n'.join([
    path('M10 4 L15 40 L5 40 Z', '#ff8a7a', s=THIN),
    circle(10, 40, 5, '#4a3426', s=THIN),
]), pivot='0.5 0.2')

svg('hp_dynamo_liquid', 36, 106, '\n'.join([
    rect(4, 4, 28, 98, 12, '#ffffff', s=THIN),
    rect(10, 14, 6, 40, 3, '#ffffff', s=''),
]))

svg('hp_dynamo_stream', 26, 100, '\n'.join([
    rect(4, 4, 18, 92, 9, '#ffffff', s=THIN),
]), pivot='0.5 1')

# ---- the electric machine: a small gadget with a lightning bolt ----
svg('hp_electric_machine', 100, 90, '\n'.join([
    rect(6, 20, 88, 64, 12, '#ffd45c'),
    rect(28, 6, 14, 18, 4, '#b9a2f0', s=THIN),
    rect(58, 6, 14, 18, 4, '#b9a2f0', s=THIN),
    path('M54 30 L36 56 L50 56 L44 76 L66 46 L52 46 Z', '#ff8a7a', s=THIN),
]))

# ---- cat machine: the frame with its hatch hole (3.2 x 1.8), the sliding door, the box behind ----
svg('hp_cat_frame', 320, 180, '\n'.join([
    # the frame with a window cut out on the left (fill-rule evenodd)
    f'  <path d="M6 12 Q6 6 12 6 L308 6 Q314 6 314 12 L314 168 Q314 174 308 174 L12 174 Q6 174 6 168 Z '
    f'M22 24 L158 24 L158 160 L22 160 Z" fill="#ff8a7a" fill-rule="evenodd" {ST}/>',
    # a cat's face on the panel the door rests over when open
    circle(238, 92, 40, '#ffd45c', s=THIN),
    path('M204 72 L208 44 L226 60 Z M272 72 L268 44 L250 60 Z', '#ffd45c', s=THIN),
    circle(224, 88, 5, '#4a3426', s=THIN),
    circle(252, 88, 5, '#4a3426', s=THIN),
    path('M230 104 Q238 112 246 104', 'none', s=THIN),
]))

svg('hp_cat_door', 150, 144, '\n'.join([
    rect(6, 6, 138, 132, 10, '#d99a5b'),
    path('M30 40 L120 40 M30 72 L120 72 M30 104 L120 104', 'none', s=THIN),
    rect(110, 60, 18, 24, 6, '#fbe9c8', s=THIN),
]))

svg('hp_cat_box', 130, 120, '\n'.join([
    rect(6, 6, 118, 108, 8, '#c9906a'),
    rect(16, 16, 98, 80, 6, '#8c6248', s=THIN),
    path('M24 96 Q65 78 106 96 Z', '#9bd4f5', s=THIN),
]))

# ---- clothing machine: body (2.6 x 4.2), door, upper panel, lamps, tips, arrows, buttons ----
svg('hp_cm_body', 260, 420, '\n'.join([
    rect(6, 6, 248, 396, 18, '#b9a2f0'),
    rect(20, 402, 40, 14, 4, '#8f79c9', s=THIN),
    rect(200, 402, 40, 14, 4, '#8f79c9', s=THIN),
    # the window where the garment hangs
    rect(34, 148, 192, 132, 12, '#6e5a98', s=THIN),
    path('M60 162 L200 162', 'none', s=THIN),
    # the button strip
    rect(20, 330, 220, 70, 12, '#d8cbf6', s=THIN),
]))

svg('hp_cm_door', 196, 132, '\n'.join([
    rect(6, 6, 184, 120, 10, '#7fe0c3'),
    path('M24 36 L172 36 M24 66 L172 66 M24 96 L172 96', 'none', s=THIN),
]))

svg('hp_cm_mask', 260, 140, '\n'.join([
    rect(6, 6, 248, 128, 14, '#b9a2f0'),
    # the print display's screen
    rect(80, 22, 100, 64, 10, '#fbe9c8', s=THIN),
]))

svg('hp_cm_lamp_off', 36, 36, circle(18, 18, 13, '#d8cbf6', s=THIN), pivot='0.5 0.5')
svg('hp_cm_lamp_on', 36, 36, circle(18, 18, 13, '#ffd45c', s=THIN), pivot='0.5 0.5')
svg('hp_cm_tips_0', 60, 40, '\n'.join([
    rect(4, 4, 52, 32, 10, '#d8cbf6', s=THIN),
    path('M16 28 L44 12', 'none', s=THIN),
]), pivot='0.5 0.5')
svg('hp_cm_tips_1', 60, 40, '\n'.join([
    rect(4, 4, 52, 32, 10, '#ff8a7a', s=THIN),
    path('M16 28 L44 12', 'none', s=THIN),
    circle(44, 12, 4, '#ffffff', s=THIN),
]), pivot='0.5 0.5')
svg('hp_cm_arrow_up', 60, 60, '\n'.join([
    rect(4, 4, 52, 52, 12, '#ffd45c', s=THIN),
    path('M24 16 L40 30 L24 44 Z', '#4a3426', s=THIN),
]), pivot='0.5 0.5')
svg('hp_cm_arrow_down', 60, 60, '\n'.join([
    rect(4, 8, 52, 48, 12, '#e5b93f', s=THIN),
    path('M24 20 L40 32 L24 44 Z', '#4a3426', s=THIN),
]), pivot='0.5 0.5')
svg('hp_cm_btn_up', 66, 60, rect(4, 4, 58, 52, 12, '#fbe9c8', s=THIN), pivot='0.5 0.5')
svg('hp_cm_btn_down', 66, 60, rect(4, 10, 58, 46, 12, '#e6d2ad', s=THIN), pivot='0.5 0.5')
