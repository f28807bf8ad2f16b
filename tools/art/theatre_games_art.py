#!/usr/bin/env python3
"""Draws the art of the operating monitor's games 5 to 7 (picture halves, the syringe on the pet's arm, the puppy
with its needles). Shapes are given in the sprite's own units (y up) and converted to pixels. Run from anywhere; the
output is committed."""
import os
OUT = os.path.join(os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__)))), 'content/sprites/hospital_games')
INK = '#4a3426'

def svg(name, ppu, x0, x1, y0, y1, body, px=None, py=None):
    W = (x1 - x0) * ppu; H = (y1 - y0) * ppu
    pvx = (0 - x0) / (x1 - x0) if px is None else px
    pvy = (0 - y0) / (y1 - y0) if py is None else py
    s = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{W:.0f}" height="{H:.0f}" '
         f'data-pivot="{pvx:.4f} {pvy:.4f}" data-ppu="{ppu}">\n'
         f'  <g transform="matrix({ppu} 0 0 {-ppu} {-x0*ppu:.3f} {y1*ppu:.3f})" stroke-linejoin="round" stroke-linecap="round">\n'
         + body + '  </g>\n</svg>\n')
    open(os.path.join(OUT, name + '.svg'), 'w').write(s)

def halves(name, inner):
    # A square picture card 96 x 90 px cut into its upper and lower half.
    for part, dy in (('a', 0), ('b', -45)):
        s = (f'<svg xmlns="http://www.w3.org/2000/svg" width="96" height="45" data-pivot="0.5 0.5" data-ppu="25">\n'
             f'  <defs><clipPath id="c"><rect x="0" y="{-dy}" width="96" height="45"/></clipPath></defs>\n'
             f'  <g transform="translate(0 {dy})"><g clip-path="url(#c)" stroke-linejoin="round" stroke-linecap="round">\n'
             + inner + '  </g></g>\n</svg>\n')
        open(os.path.join(OUT, f'{name}_{part}.svg'), 'w').write(s)

puppy = f'''    <rect x="3" y="3" width="90" height="84" rx="14" fill="#fff3c4" stroke="{INK}" stroke-width="5"/>
    <rect x="10" y="10" width="76" height="6" rx="3" fill="#ffffff" opacity="0.7"/>
    <ellipse cx="22" cy="42" rx="11" ry="20" fill="#9b6236" stroke="{INK}" stroke-width="5" transform="rotate(18 22 42)"/>
    <ellipse cx="74" cy="42" rx="11" ry="20" fill="#9b6236" stroke="{INK}" stroke-width="5" transform="rotate(-18 74 42)"/>
    <ellipse cx="48" cy="48" rx="27" ry="28" fill="#d99a5b" stroke="{INK}" stroke-width="5"/>
    <ellipse cx="40" cy="36" rx="9" ry="5" fill="#e8b983"/>
    <circle cx="38" cy="40" r="4.5" fill="{INK}"/><circle cx="39.5" cy="38.5" r="1.5" fill="#ffffff"/>
    <circle cx="58" cy="40" r="4.5" fill="{INK}"/><circle cx="59.5" cy="38.5" r="1.5" fill="#ffffff"/>
    <ellipse cx="48" cy="60" rx="15" ry="11" fill="#f6d2b8" stroke="{INK}" stroke-width="4"/>
    <ellipse cx="48" cy="54.5" rx="6" ry="4" fill="{INK}"/>
    <path d="M48 58 L48 62 M41 63 Q48 68 55 63" fill="none" stroke="{INK}" stroke-width="3"/>
    <path d="M44 66 Q48 76 52 66 Z" fill="#ff8a7a" stroke="{INK}" stroke-width="2.5"/>
    <circle cx="30" cy="56" r="4" fill="#ff8a7a" opacity="0.55"/><circle cx="66" cy="56" r="4" fill="#ff8a7a" opacity="0.55"/>
'''
kitten = f'''    <rect x="3" y="3" width="90" height="84" rx="14" fill="#dff7ee" stroke="{INK}" stroke-width="5"/>
    <rect x="10" y="10" width="76" height="6" rx="3" fill="#ffffff" opacity="0.7"/>
    <path d="M22 38 L24 12 L42 26 Z" fill="#ffd45c" stroke="{INK}" stroke-width="5"/>
    <path d="M74 38 L72 12 L54 26 Z" fill="#ffd45c" stroke="{INK}" stroke-width="5"/>
    <path d="M27 30 L28 19 L36 26 Z M69 30 L68 19 L60 26 Z" fill="#ff8a7a"/>
    <ellipse cx="48" cy="50" rx="29" ry="26" fill="#ffd45c" stroke="{INK}" stroke-width="5"/>
    <path d="M42 26 L44 34 M48 25 L48 34 M54 26 L52 34" stroke="#e0a43a" stroke-width="3.5" fill="none"/>
    <ellipse cx="37" cy="42" rx="4.5" ry="6" fill="{INK}"/><circle cx="38.5" cy="40" r="1.6" fill="#ffffff"/>
    <ellipse cx="59" cy="42" rx="4.5" ry="6" fill="{INK}"/><circle cx="60.5" cy="40" r="1.6" fill="#ffffff"/>
    <path d="M44 55 L52 55 L48 60 Z" fill="#ff8a7a" stroke="{INK}" stroke-width="2.5"/>
    <path d="M48 60 Q44 66 40 63 M48 60 Q52 66 56 63" fill="none" stroke="{INK}" stroke-width="3"/>
    <path d="M30 56 L14 53 M30 60 L15 62 M66 56 L82 53 M66 60 L81 62" stroke="{INK}" stroke-width="2.5"/>
    <circle cx="30" cy="50" r="4" fill="#ff8a7a" opacity="0.5"/><circle cx="66" cy="50" r="4" fill="#ff8a7a" opacity="0.5"/>
'''
halves('hosp_g5_puppy', puppy)
halves('hosp_g5_kitten', kitten)

# Game 6: the syringe in its own units (1 unit = 30 px, shown at 0.3: 100 px a world unit); its tip is the origin.
G6 = 30
SW6 = 0.2    # 6 px outline
svg('hosp_g6_barrel', G6, -1.1, 1.1, -0.1, 2.85, f'''    <path d="M-0.05 0.02 L0.05 0.02 L0.07 0.8 L-0.07 0.8 Z" fill="#c9d3da" stroke="{INK}" stroke-width="0.1"/>
    <rect x="-0.22" y="0.72" width="0.44" height="0.22" rx="0.05" fill="#9bd4f5" stroke="{INK}" stroke-width="{SW6}"/>
    <rect x="-0.7" y="0.88" width="1.4" height="1.8" rx="0.16" fill="#d4eefc" fill-opacity="0.85"/>
''')
svg('hosp_g6_glass', G6, -1.1, 1.1, -0.1, 2.85, f'''    <rect x="-0.7" y="0.88" width="1.4" height="1.8" rx="0.16" fill="none" stroke="{INK}" stroke-width="{SW6}"/>
    <path d="M-0.7 1.3 L-0.35 1.3 M-0.7 1.7 L-0.45 1.7 M-0.7 2.1 L-0.35 2.1 M-0.7 2.5 L-0.45 2.5" stroke="#7a8c99" stroke-width="0.09"/>
    <rect x="0.38" y="1.05" width="0.12" height="1.45" rx="0.06" fill="#ffffff" fill-opacity="0.8"/>
    <rect x="-1.0" y="2.6" width="2.0" height="0.2" rx="0.1" fill="#9bd4f5" stroke="{INK}" stroke-width="{SW6}"/>
''')
# The content: 1.625 units of barrel from 0.95 up (40 px a unit so that the cut rows are whole pixels).
svg('hosp_g6_fill', 40, -0.55, 0.55, 0, 1.625, '''    <path d="M-0.55 1.625 L-0.55 0.14 Q-0.55 0 -0.41 0 L0.41 0 Q0.55 0 0.55 0.14 L0.55 1.625 Z" fill="#ffffff"/>
''', px=0.5, py=0)
# The plunger: its origin sits 1.38 above the rubber's underside, which rests on the content.
svg('hosp_g6_pole', G6, -0.75, 0.75, -1.45, 0.65, f'''    <rect x="-0.13" y="-1.25" width="0.26" height="1.62" rx="0.08" fill="#d9cdfa" stroke="{INK}" stroke-width="{SW6}"/>
    <rect x="-0.6" y="0.3" width="1.2" height="0.26" rx="0.13" fill="#b9a2f0" stroke="{INK}" stroke-width="{SW6}"/>
    <rect x="-0.55" y="-1.38" width="1.1" height="0.2" rx="0.06" fill="#7d6bb0" stroke="{INK}" stroke-width="0.12"/>
''')
svg('hosp_g6_target', G6, -0.6, 0.6, -0.6, 0.6, f'''    <circle cx="0" cy="0" r="0.45" fill="#ffffff" fill-opacity="0.55" stroke="#ff5e57" stroke-width="0.14" stroke-dasharray="0.22 0.14"/>
    <circle cx="0" cy="0" r="0.2" fill="#ff8a7a" stroke="{INK}" stroke-width="0.1"/>
    <path d="M-0.09 0 L0.09 0 M0 -0.09 L0 0.09" stroke="#ffffff" stroke-width="0.07"/>
''')
# The pet's arm lying across the bottom of the screen, a shaved patch where the spot may be.
svg('hosp_g6_arm', G6, -5.05, 5.05, -1.35, 1.35, f'''    <path d="M-4.95 -1.2 L3.6 -1.2 Q4.85 -1.2 4.85 0 Q4.85 1.2 3.6 1.2 L-4.95 1.2 Z" fill="#d99a5b" stroke="{INK}" stroke-width="{SW6}"/>
    <path d="M-4.9 0.85 L3.5 0.85" stroke="#e8b983" stroke-width="0.22"/>
    <circle cx="3.75" cy="0.6" r="0.28" fill="#b97a55"/><circle cx="4.3" cy="0.05" r="0.28" fill="#b97a55"/><circle cx="3.75" cy="-0.55" r="0.28" fill="#b97a55"/>
    <ellipse cx="0" cy="0" rx="1.7" ry="1.05" fill="#f6d2b8" stroke="#c98f6a" stroke-width="0.12"/>
    <path d="M-3.8 -0.4 l0.25 0.3 M-3.2 0.2 l0.25 0.3 M-2.5 -0.6 l0.25 0.3 M2.4 0.3 l0.25 0.3 M3.0 -0.5 l0.25 0.3" stroke="#b97a55" stroke-width="0.12"/>
''')

# Game 7: a puppy lying on its tummy (1 unit = 50 px, shown at 0.5).
G7 = 50
SW7 = 0.12
svg('hosp_g7_body', G7, -2.75, 3.1, -1.75, 1.75, f'''    <path d="M-1.55 -0.1 Q-2.3 0.2 -2.55 -0.45 Q-2.2 -0.3 -1.7 -0.55 Z" fill="#d99a5b" stroke="{INK}" stroke-width="{SW7}"/>
    <ellipse cx="-1.25" cy="-1.35" rx="0.45" ry="0.25" fill="#fbe9c8" stroke="{INK}" stroke-width="{SW7}"/>
    <ellipse cx="1.35" cy="-1.35" rx="0.45" ry="0.25" fill="#fbe9c8" stroke="{INK}" stroke-width="{SW7}"/>
    <ellipse cx="0.15" cy="-0.4" rx="2.1" ry="1.1" fill="#fbe9c8" stroke="{INK}" stroke-width="{SW7}"/>
    <path d="M-1.2 0.5 Q-0.5 0.85 0.1 0.55 Q-0.2 0.05 -0.9 0.1 Z" fill="#d99a5b"/>
    <path d="M0.7 -1.2 Q1.3 -0.9 1.6 -1.25 Q1.3 -1.45 0.9 -1.45 Z" fill="#d99a5b"/>
    <path d="M-1.6 -0.9 Q-0.2 -1.55 1.5 -1.0" fill="none" stroke="#ead3ad" stroke-width="0.14"/>
    <ellipse cx="-0.6" cy="-1.45" rx="0.42" ry="0.22" fill="#fbe9c8" stroke="{INK}" stroke-width="{SW7}"/>
    <ellipse cx="2.15" cy="0.45" rx="0.8" ry="0.72" fill="#fbe9c8" stroke="{INK}" stroke-width="{SW7}"/>
    <ellipse cx="1.62" cy="0.55" rx="0.24" ry="0.5" fill="#9b6236" stroke="{INK}" stroke-width="{SW7}" transform="rotate(-25 1.62 0.55)"/>
    <ellipse cx="2.55" cy="0.15" rx="0.4" ry="0.28" fill="#f6d2b8" stroke="{INK}" stroke-width="0.09"/>
    <ellipse cx="2.8" cy="0.25" rx="0.12" ry="0.09" fill="{INK}"/>
    <path d="M2.0 0.6 Q2.12 0.5 2.24 0.6 M2.5 0.6 Q2.62 0.5 2.74 0.6" fill="none" stroke="{INK}" stroke-width="0.08"/>
    <circle cx="2.2" cy="0.3" r="0.1" fill="#ff8a7a" fill-opacity="0.6"/>
    <path d="M-1.9 0.35 Q-0.3 0.85 1.3 0.45" fill="none" stroke="#ffffff" stroke-width="0.12" stroke-opacity="0.8"/>
''')
svg('hosp_g7_wound', G7, -0.5, 0.5, -0.28, 0.28, f'''    <ellipse cx="0" cy="0" rx="0.42" ry="0.2" fill="#ffc2b4" stroke="#e58c7c" stroke-width="0.05"/>
    <path d="M-0.28 -0.05 Q0 0.06 0.28 -0.03" fill="none" stroke="#d2504a" stroke-width="0.07"/>
''')
svg('hosp_g7_mark', G7, -0.18, 0.18, -0.02, 0.14, '''    <path d="M-0.15 0 Q-0.05 0.11 0 0.11 Q0.05 0.11 0.15 0 Z" fill="#c2453f"/>
''', px=0.5, py=0.02 / 0.16)
svg('hosp_g7_needle', G7, -0.3, 0.3, -0.5, 0.62, f'''    <path d="M-0.035 0.2 L-0.025 -0.42 L0 -0.47 L0.025 -0.42 L0.035 0.2 Z" fill="#dfe7ec" stroke="{INK}" stroke-width="0.05"/>
    <circle cx="0" cy="0.33" r="0.19" fill="#7fe0c3" stroke="{INK}" stroke-width="{SW7}"/>
    <circle cx="-0.06" cy="0.39" r="0.05" fill="#ffffff"/>
''')
