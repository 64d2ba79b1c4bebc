#!/usr/bin/env python3
"""Stamps the colour-clue symbols into the art, so no clue is told by colour alone.

Every colour the puzzles use has one symbol, the same wherever that colour is a clue (a book and the
butterfly's bar of its colour, a key and the strip's square, a car and the podium's wheel). Each symbol is a
group with id "cue-<symbol>" (the content test reads them), drawn white with a dark outline so it reads on
any colour and in grey scale. Rerunning replaces the symbols already there.

    python3 tools/cues/stamp.py            # from the repository root
"""
import math
import os
import re
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")

# colour family -> symbol; the families are the hues the art uses for clues
SYMBOL = {
    "red": "circle", "orange": "triangle", "yellow": "diamond", "green": "square", "teal": "hexagon",
    "blue": "plus", "purple": "heart", "pink": "cross", "brown": "bars",
}


# symbols that are one polygon, as corners on a unit radius
POLYGONS = {
    "triangle": [(0, -0.95), (0.95, 0.7), (-0.95, 0.7)],
    "diamond": [(0, -1), (0.78, 0), (0, 1), (-0.78, 0)],
    "check": [(-0.95, 0.05), (-0.55, -0.35), (-0.2, 0.0), (0.6, -0.8), (1.0, -0.4), (-0.2, 0.8)],
    "bolt": [(0.15, -1), (-0.6, 0.15), (-0.05, 0.15), (-0.2, 1), (0.6, -0.2), (0.05, -0.2)],
}


def shape(kind, cx, cy, r):
    """SVG elements of one symbol of radius r at (cx, cy)."""
    def pts(p):
        return " ".join(f"{cx + x * r:.1f},{cy + y * r:.1f}" for x, y in p)
    if kind in POLYGONS:
        return f'<polygon points="{pts(POLYGONS[kind])}"/>'
    if kind == "circle":
        return f'<circle cx="{cx:.1f}" cy="{cy:.1f}" r="{0.78 * r:.1f}"/>'
    if kind == "square":
        return f'<rect x="{cx - 0.7 * r:.1f}" y="{cy - 0.7 * r:.1f}" width="{1.4 * r:.1f}" height="{1.4 * r:.1f}"/>'
    if kind == "hexagon":
        return f'<polygon points="{pts([(math.cos(a), math.sin(a)) for a in (k * math.pi / 3 for k in range(6))])}"/>'
    if kind in ("plus", "cross"):
        t = 0.3
        arm = [(-t, -1), (t, -1), (t, -t), (1, -t), (1, t), (t, t), (t, 1), (-t, 1), (-t, t), (-1, t), (-1, -t), (-t, -t)]
        if kind == "cross":
            c, s = math.cos(math.pi / 4), math.sin(math.pi / 4)
            arm = [(x * c - y * s, x * s + y * c) for x, y in arm]
        return f'<polygon points="{pts(arm)}"/>'
    if kind == "heart":
        return (f'<path d="M{cx:.1f} {cy + 0.9 * r:.1f} C{cx - 1.3 * r:.1f} {cy - 0.1 * r:.1f} {cx - 0.75 * r:.1f} {cy - 1.15 * r:.1f} '
                f'{cx:.1f} {cy - 0.45 * r:.1f} C{cx + 0.75 * r:.1f} {cy - 1.15 * r:.1f} {cx + 1.3 * r:.1f} {cy - 0.1 * r:.1f} {cx:.1f} {cy + 0.9 * r:.1f}Z"/>')
    if kind == "dash":
        return f'<rect x="{cx - 0.85 * r:.1f}" y="{cy - 0.25 * r:.1f}" width="{1.7 * r:.1f}" height="{0.5 * r:.1f}" rx="{0.1 * r:.1f}"/>'
    if kind == "lock":
        arc = (f'M{cx - 0.45 * r:.1f} {cy - 0.05 * r:.1f} V{cy - 0.45 * r:.1f} A{0.45 * r:.1f} {0.45 * r:.1f} 0 0 1 '
               f'{cx + 0.45 * r:.1f} {cy - 0.45 * r:.1f} V{cy - 0.05 * r:.1f}')
        return (f'<path d="{arc}" fill="none" stroke-width="{0.5 * r:.1f}"/>'
                f'<path d="{arc}" fill="none" stroke="#ffffff" stroke-width="{0.24 * r:.1f}"/>'
                f'<rect x="{cx - 0.75 * r:.1f}" y="{cy - 0.1 * r:.1f}" width="{1.5 * r:.1f}" height="{1.05 * r:.1f}" rx="{0.15 * r:.1f}"/>')
    if kind == "bars":
        h = 0.32 * r
        return (f'<rect x="{cx - 0.9 * r:.1f}" y="{cy - 0.62 * r:.1f}" width="{1.8 * r:.1f}" height="{h:.1f}"/>'
                f'<rect x="{cx - 0.9 * r:.1f}" y="{cy + 0.3 * r:.1f}" width="{1.8 * r:.1f}" height="{h:.1f}"/>')
    raise ValueError(kind)


# states told by a light's colour: what the light means, not its colour
STATE = {"done": "check", "not yet": "dash", "power": "bolt", "locked": "lock"}


def group(family, cx, cy, r):
    kind = SYMBOL.get(family) or STATE[family]
    w = max(1.5, 0.2 * r)
    return (f'<g id="cue-{kind}" fill="#ffffff" stroke="#1a1a1a" stroke-width="{w:.1f}" stroke-linejoin="round">'
            f'{shape(kind, cx, cy, r)}</g>')


CUE = re.compile(r'<g id="cue-[a-z]+"[^>]*>.*?</g>\n?', re.S)


def read(rel):
    with open(os.path.join(ROOT, rel), encoding="utf-8") as f:
        return f.read()


def rect_center(rel, width, height):
    """Centre of the first rectangle of this size: each sprite keeps its canvas coordinates."""
    m = re.search(rf'<rect x="([\d.]+)" y="([\d.]+)" width="{width}" height="{height}"', read(rel))
    return float(m.group(1)) + float(width) / 2, float(m.group(2)) + float(height) / 2


def circle_center(rel, r):
    m = re.search(rf'<circle cx="([\d.]+)" cy="([\d.]+)" r="{r}" fill="#ffffff"', read(rel))
    return float(m.group(1)), float(m.group(2))


def view_center(rel):
    m = re.search(r'<svg[^>]* width="([\d.]+)" height="([\d.]+)"', read(rel))
    return float(m.group(1)) / 2, float(m.group(2)) / 2


def stamp_center(rel, family, scale):
    """A state symbol at the middle of a small light or lamp, sized to it."""
    cx, cy = view_center(rel)
    stamp(rel, [(family, cx, cy, scale * min(cx, cy))])


def stamp(rel, cues, inside_last_group=False):
    """Writes the cues into one file: before its closing </g> (art drawn in a translated group) or </svg>."""
    path = os.path.join(ROOT, rel)
    with open(path, encoding="utf-8") as f:
        svg = CUE.sub("", f.read())
    marks = "".join(group(*c) + "\n" for c in cues)
    end = svg.rindex("</g>") if inside_last_group else svg.rindex("</svg>")
    svg = svg[:end] + marks + svg[end:]
    with open(path, "w", encoding="utf-8") as f:
        f.write(svg)


def main():
    books = ["red", "orange", "yellow", "green", "teal", "blue", "purple", "brown"]
    # the book's dark label square, in the book's own drawing coordinates
    for i, fam in enumerate(books, 1):
        rel = f"Sprites/Props/Book{i}.svg"
        x, y = rect_center(rel, "60.0", "60.0")
        stamp(rel, [(fam, x, y, 22)], inside_last_group=True)
    # the butterfly's wing bars under the lens, one per book in shelf order, symbol at each bar's foot
    bars_x = [174, 226, 278, 330, 470, 522, 574, 626]
    stamp("Inventory Items/ButterflyZoomBig.svg", [(fam, x + 20, 376, 15) for fam, x in zip(books, bars_x)])

    keys = ["red", "orange", "yellow", "green", "teal", "blue", "purple", "pink", "brown"]
    # the key's face, right of its digit
    for n, fam in enumerate(keys, 1):
        rel = f"Sprites/Props/Key{n}.svg"
        x, y = rect_center(rel, "124.0", "120.0")
        stamp(rel, [(fam, x + 37, y - 35, 14)], inside_last_group=True)
    # the unlocked computer's strip: nine squares in the keys' order 6 2 9 4 1 8 3 7 5
    order = [6, 2, 9, 4, 1, 8, 3, 7, 5]
    stamp("Sprites/Wall9.svg", [(keys[k - 1], 470 + 120 * i, 300, 30) for i, k in enumerate(order)])

    cars = ["green", "purple", "orange", "red", "blue", "yellow", "pink", "teal"]
    # the car's roof, above its number
    for i, fam in enumerate(cars, 1):
        rel = f"Sprites/Props/Car{i}.svg"
        x, y = circle_center(rel, "13.0")
        stamp(rel, [(fam, x + 1, y - 21, 9)], inside_last_group=True)
    wheels = ["red", "orange", "yellow", "green", "teal", "blue", "purple", "pink"]
    for i, fam in enumerate(wheels):
        stamp(f"Sprites/ColorAutoNumber/c{i}.svg", [(fam, 45, 45, 20)])

    # the fuses and their sockets: red and blue
    stamp("Inventory Items/FuseRed.svg", [("red", 64, 64, 20)])
    stamp("Inventory Items/FuseBlue.svg", [("blue", 64, 64, 20)])
    stamp("Sprites/Props/FuseInSocketRed.svg", [("red", 60, 100, 22)])
    stamp("Sprites/Props/FuseInSocketBlue.svg", [("blue", 60, 100, 22)])
    stamp("Sprites/FuseBox.svg", [("red", 560, 360, 34), ("blue", 1360, 360, 34)])

    # lights whose colour tells a state
    for rel, state, k in [
        ("Sprites/Props/LedRed.svg", "not yet", 0.5), ("Sprites/Props/LedGreen.svg", "done", 0.5),
        ("Part_2_Resources/Sprites/Props/CD_LedRed.svg", "not yet", 0.5), ("Part_2_Resources/Sprites/Props/CD_LedGreen.svg", "done", 0.5),
        ("Part_2_Resources/Sprites/Props/PW_PowerLamp.svg", "power", 0.5), ("Part_2_Resources/Sprites/Props/CL_Led.svg", "done", 0.55),
    ]:
        stamp_center(rel, state, k)
    # symbols shown over a tinted light by its tint (the keypad's light, the belt clips)
    for state in ("locked", "not yet", "done"):
        name = STATE[state].capitalize()
        path = os.path.join(ROOT, "Menu", "Cues", f"{name}.svg")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w", encoding="utf-8") as f:
            f.write('<svg xmlns="http://www.w3.org/2000/svg" width="60" height="60" viewBox="0 0 60 60">\n' + group(state, 30, 30, 24) + "\n</svg>\n")


if __name__ == "__main__":
    sys.exit(main())
