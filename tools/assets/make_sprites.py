#!/usr/bin/python3
"""Draws every sprite of the game into src/Vellomar.Game/Resources/Sprites.

Run from anywhere: /usr/bin/python3 tools/assets/make_sprites.py
Needs Debian's python3-pil and fonts-noto-cjk (for the title lettering).
Also writes Sprites/MANIFEST.md (name, size, what it shows) and Sprites/slices.json
(the 9-slice borders: left, top, right, bottom in pixels).
"""
import json
import math
import pathlib
import sys

from PIL import Image

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parent))
from draw import (INK, Pic, add, bezier, dark, heart_points, kite_points, light, mix, mul,  # noqa: E402
                  star_points, sub, xf)

ROOT = pathlib.Path(__file__).resolve().parents[2]
OUT = ROOT / "src" / "Vellomar.Game" / "Resources" / "Sprites"
BOLD_FONT = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
BOLD_FACE = 2  # the SC face of the collection

SPRITES = []  # (name, w, h, border or None, description, draw function, ss)


def sprite(name, w, h, desc, border=None, ss=4):
    def deco(fn):
        SPRITES.append((name, w, h, border, desc, fn, ss))
        return fn
    return deco


def register(name, w, h, desc, fn, border=None, ss=4):
    SPRITES.append((name, w, h, border, desc, fn, ss))


# ------------------------------------------------------------------ palette

GOLD = (255, 196, 40)
GOLD_DEEP = (230, 140, 20)
SILVER = (214, 224, 238)
STEEL = (150, 166, 190)
WOOD = (176, 112, 62)
LEATHER = (150, 92, 56)
RED = (236, 72, 80)
GREEN = (92, 196, 70)
BLUE = (66, 146, 236)
CYAN = (52, 200, 230)
PURPLE = (150, 92, 220)
CREAM = (255, 246, 224)
NAVY = (40, 52, 96)
WHITE = (255, 255, 255)

# Quality colours 0..5: the card bands' top colours, plus gold for the upgrade-only sixth.
QUALITY = [(68, 192, 11), (15, 185, 208), (237, 69, 201), (255, 149, 9), (255, 69, 100), (255, 204, 40)]
QUALITY_NAMES = ["green", "cyan", "pink", "orange", "red", "gold"]


# ------------------------------------------------------------------ shared motifs

def coin(p, cx, cy, r):
    p.shadow(p.circle(cx, cy, r), 3, 2.5, 60)
    p.part(p.circle(cx, cy, r), GOLD_DEEP, ow=3, shade=0, hi=0)
    p.paint(p.circle(cx, cy - 1.5, r - 3.5), GOLD)
    p.paint(p.ring(cx, cy - 1.5, r * 0.74, r * 0.64), GOLD_DEEP)
    star = p.poly(xf(star_points(5, r * 0.42, r * 0.18), cx, cy - 1.5))
    p.paint(star, light(GOLD, 0.55))
    p.gloss(cx - r * 0.35, cy - r * 0.45, r * 0.28, r * 0.16, 140, p.circle(cx, cy - 1.5, r - 3.5))


def gem(p, cx, cy, s, base=BLUE):
    """A cut gem seen from the front: crown facets above the girdle, pavilion below."""
    top, gird, bot = cy - 0.55 * s, cy - 0.2 * s, cy + 0.75 * s
    outline = [(cx - 0.9 * s, gird), (cx - 0.5 * s, top), (cx + 0.5 * s, top), (cx + 0.9 * s, gird), (cx, bot)]
    m = p.poly(outline)
    p.shadow(m, 3, 2.5, 60)
    p.part(m, base, ow=3, shade=0, hi=0)
    p.paint(p.poly([(cx - 0.9 * s, gird), (cx - 0.5 * s, top), (cx - 0.2 * s, gird)]), light(base, 0.35))
    p.paint(p.poly([(cx - 0.2 * s, gird), (cx - 0.5 * s, top), (cx + 0.5 * s, top), (cx + 0.2 * s, gird)]), light(base, 0.6))
    p.paint(p.poly([(cx + 0.2 * s, gird), (cx + 0.5 * s, top), (cx + 0.9 * s, gird)]), light(base, 0.2))
    p.paint(p.poly([(cx - 0.9 * s, gird), (cx - 0.2 * s, gird), (cx, bot)]), base)
    p.paint(p.poly([(cx - 0.2 * s, gird), (cx + 0.2 * s, gird), (cx, bot)]), light(base, 0.25))
    p.paint(p.poly([(cx + 0.2 * s, gird), (cx + 0.9 * s, gird), (cx, bot)]), dark(base, 0.25))
    p.sparkle(cx - 0.35 * s, top + 0.12 * s, 0.16 * s)


def sword(p, cx, cy, L, ang, blade=SILVER, guard=GOLD, grip=LEATHER, ow=3, wide=1.0, gem_col=None):
    w = 0.075 * wide
    blade_pts = [(-w, 0.18), (-w, -0.36), (0, -0.5), (w, -0.36), (w, 0.18)]
    p.part(p.poly(xf(blade_pts, cx, cy, ang, L)), blade, ow=ow, shade=0, hi=0)
    p.paint(p.poly(xf([(0, 0.16), (0, -0.46), (w, -0.35), (w * 0.95, 0.16)], cx, cy, ang, L)), dark(blade, 0.12))
    p.part(p.poly(xf([(-0.22, 0.17), (0.22, 0.17), (0.2, 0.25), (-0.2, 0.25)], cx, cy, ang, L)), guard, ow=ow, shade=0, hi=0)
    p.part(p.poly(xf([(-0.045, 0.25), (0.045, 0.25), (0.045, 0.42), (-0.045, 0.42)], cx, cy, ang, L)), grip, ow=ow, shade=0, hi=0)
    (px, py), = xf([(0, 0.46)], cx, cy, ang, L)
    p.part(p.circle(px, py, 0.06 * L), guard, ow=ow, shade=0, hi=0)
    if gem_col:
        (gx, gy), = xf([(0, 0.21)], cx, cy, ang, L)
        p.paint(p.circle(gx, gy, 0.045 * L), gem_col)


def shield(p, cx, cy, s, body, rim, emblem=None, point=1.25):
    outer = p.poly(xf(kite_points(1, 1, point), cx, cy, 0, s))
    p.shadow(outer, 3, 2.5, 60)
    p.part(outer, rim, ow=3, shade=0, hi=0)
    inner = p.shrink(outer, max(3, s * 0.14))
    p.paint(inner, body)
    left = mul(inner, p.halfplane(-1, 0, -cx))
    p.paint(left, light(body, 0.18))
    if emblem == "cross":
        p.paint(mul(inner, add(p.rrect(cx - s * 0.12, cy - s, cx + s * 0.12, cy + s * 1.3, 2),
                               p.rrect(cx - s, cy - s * 0.28, cx + s, cy - s * 0.04, 2))), rim)
    elif emblem == "star":
        p.paint(p.poly(xf(star_points(5, s * 0.42, s * 0.18), cx, cy - s * 0.05)), rim)
    elif emblem == "plus":
        p.paint(add(p.rrect(cx - s * 0.1, cy - s * 0.45, cx + s * 0.1, cy + s * 0.45, 2),
                    p.rrect(cx - s * 0.45, cy - s * 0.1, cx + s * 0.45, cy + s * 0.1, 2)), WHITE)
    p.gloss(cx - s * 0.45, cy - s * 0.6, s * 0.22, s * 0.12, 120, inner)
    return outer


def heart(p, cx, cy, s, col=RED):
    m = p.poly(xf(heart_points(), cx, cy, 0, s))
    p.shadow(m, 3, 2.5, 60)
    p.part(m, col, ow=3, shade=s * 0.12, hi=0)
    p.gloss(cx - s * 0.42, cy - s * 0.38, s * 0.2, s * 0.13, 150, m)
    return m


def boot(p, cx, cy, s, body, trim, sole=None, wing=False, buckle=None):
    outline = ([(-0.55, -0.92), (0.32, -0.92)] + bezier((0.32, -0.92), (0.22, -0.2), (0.3, 0.05), 8)[1:]
               + bezier((0.3, 0.05), (0.75, 0.12), (0.92, 0.38), 10)[1:]
               + bezier((0.92, 0.38), (1.08, 0.62), (0.9, 0.8), 8)[1:]
               + [(-0.42, 0.8)] + bezier((-0.42, 0.8), (-0.6, 0.7), (-0.5, 0.3), 6)[1:]
               + bezier((-0.5, 0.3), (-0.4, -0.3), (-0.55, -0.92), 8)[1:])
    m = p.poly(xf(outline, cx, cy, 0, s))
    p.shadow(m, 3, 2.5, 60)
    if wing:
        feather(p, cx - 0.45 * s, cy - 0.25 * s, s * 0.75, WHITE, flip=True)
    p.part(m, body, ow=3, shade=0, hi=0)
    band = mul(m, p.rrect(cx - s, cy - 0.9 * s, cx + s, cy - 0.6 * s, 0))
    p.paint(band, trim)
    p.paint(mul(m, p.rrect(cx - s, cy + 0.64 * s, cx + 1.2 * s, cy + s, 0)), sole or dark(body, 0.45))
    p.paint(mul(m, p.halfplane(1, 0, cx + 0.02 * s)), dark(body, 0.12))
    if buckle:
        p.part(p.rrect(cx - 0.28 * s, cy - 0.1 * s, cx + 0.04 * s, cy + 0.12 * s, 0.05 * s), buckle, ow=2, shade=0, hi=0)
    p.gloss(cx - 0.25 * s, cy - 0.4 * s, 0.08 * s, 0.22 * s, 110, m)
    return m


def feather(p, cx, cy, s, col, flip=False):
    """A wing of three layered feathers fanning up and outwards."""
    sign = -1 if flip else 1
    for k, (ang, ln) in enumerate([(-70, 1.0), (-45, 0.85), (-20, 0.7)]):
        a = math.radians(ang)
        tip = (cx + sign * math.cos(a) * ln * s, cy + math.sin(a) * ln * s)
        ctrl = (cx + sign * math.cos(a + 0.5) * ln * s * 0.7, cy + math.sin(a + 0.5) * ln * s * 0.7)
        ctrl2 = (cx + sign * math.cos(a - 0.35) * ln * s * 0.5, cy + math.sin(a - 0.35) * ln * s * 0.5)
        pts = bezier((cx, cy), ctrl, tip, 12) + bezier(tip, ctrl2, (cx, cy), 12)[1:]
        p.part(p.poly(pts), mix(col, (210, 225, 255), 0.15 * k), ow=2, shade=0, hi=0)


def up_badge(p, cx, cy, r):
    p.part(p.circle(cx, cy, r), GREEN, ow=2.5, shade=0, hi=0)
    arrow = [(0, -0.62), (0.55, 0.0), (0.22, 0.0), (0.22, 0.55), (-0.22, 0.55), (-0.22, 0.0), (-0.55, 0.0)]
    p.paint(p.poly(xf(arrow, cx, cy, 0, r)), WHITE)


def bolt(p, cx, cy, s, col):
    pts = [(0.15, -1.0), (-0.55, 0.12), (-0.05, 0.12), (-0.25, 1.0), (0.55, -0.2), (0.05, -0.2), (0.3, -1.0)]
    m = p.poly(xf(pts, cx, cy, 0, s))
    p.shadow(m, 3, 2.5, 60)
    p.part(m, col, ow=3, shade=0, hi=0)
    p.paint(mul(m, p.halfplane(-1, 0, -cx)), light(col, 0.35))
    return m


def burst(p, cx, cy, r, col, n=10, inner=0.62, rot=-90):
    m = p.poly(xf(star_points(n, r, r * inner, rot), cx, cy))
    p.part(m, col, ow=3, shade=0, hi=0)
    return m


def glow(p, cx, cy, r, col, alpha=150):
    from PIL import ImageFilter
    m = p.circle(cx, cy, r * 0.6).filter(ImageFilter.GaussianBlur(r * 0.35 * p.ss))
    p.paint(m, col, alpha)


def rays(p, cx, cy, r, col, n=12, alpha=90, width=0.13):
    pts = []
    for k in range(n):
        a0 = 2 * math.pi * k / n
        pts = [(cx, cy), (cx + r * math.cos(a0 - width), cy + r * math.sin(a0 - width)),
               (cx + r * math.cos(a0 + width), cy + r * math.sin(a0 + width))]
        p.paint(p.poly(pts), col, alpha)


# ------------------------------------------------------------------ currency and stamina

@sprite("UI/jinbi", 128, 128, "Gold coin: a round gold coin with an embossed star.")
def ui_jinbi(p):
    coin(p, 64, 64, 50)


@sprite("UI/zhuanshi", 128, 128, "Gem: a faceted blue diamond with a sparkle.")
def ui_zhuanshi(p):
    gem(p, 64, 62, 54)


@sprite("UI/tili", 128, 128, "Stamina: a yellow lightning bolt on a green energy drop.")
def ui_tili(p):
    drop = bezier((64, 10), (110, 60), (100, 86), 20) + bezier((100, 86), (64, 130), (28, 86), 20)[1:] + \
        bezier((28, 86), (18, 60), (64, 10), 20)[1:]
    m = p.poly(drop)
    p.shadow(m, 3, 2.5, 60)
    p.part(m, GREEN, ow=3, shade=5, hi=0)
    p.gloss(46, 62, 9, 14, 110, m)
    bolt(p, 66, 76, 32, GOLD)


@sprite("box/gold", 128, 128, "Gem reward of the loot panel: a heap of three gems (blue, violet, cyan).")
def box_gold(p):
    gem(p, 40, 74, 30, PURPLE)
    gem(p, 88, 74, 30, CYAN)
    gem(p, 64, 58, 40, BLUE)


# ------------------------------------------------------------------ lottery wheel slots

@sprite("UI/jiangpin1", 128, 128, "Lottery wheel slot background, ordinary award: a soft lilac tile with a light rim.")
def ui_jiangpin1(p):
    m = p.rrect(8, 8, 120, 120, 22)
    p.shadow(m, 3, 2.5, 60)
    p.part(m, (178, 160, 236), ow=3, shade=6, hi=3)
    p.paint(p.rrect(18, 18, 110, 108, 16), (214, 204, 250))


@sprite("UI/jiangpin2", 128, 128, "Lottery wheel slot background, big prize: a red tile with a gold rim and corner studs.")
def ui_jiangpin2(p):
    m = p.rrect(6, 6, 122, 122, 22)
    p.shadow(m, 3, 2.5, 60)
    p.part(m, GOLD, ow=3, shade=5, hi=3)
    p.part(p.rrect(16, 16, 112, 110, 16), (226, 64, 72), ow=0, outline=False, shade=5, hi=0)
    rays(p, 64, 63, 60, (255, 140, 120), 12, 90, 0.11)
    for x, y in [(16, 16), (112, 16), (16, 110), (112, 110)]:
        p.part(p.circle(x, y, 6), light(GOLD, 0.3), ow=2, shade=0, hi=0)


# ------------------------------------------------------------------ talent tree

TALENT_STATES = [
    ("locked", (150, 154, 168), "grey"),
    ("available", (80, 170, 255), "blue, glowing"),
    ("bought", GOLD, "gold"),
]


def talent_state(k):
    _, col, _ = TALENT_STATES[k]

    def fn(p):
        if k == 1:
            glow(p, 75, 75, 78, (140, 210, 255), 170)
        m = p.circle(75, 75, 62)
        p.shadow(m, 3, 2.5, 60)
        p.part(m, col, ow=3, shade=7, hi=3)
        p.paint(p.circle(75, 73, 50), dark(col, 0.35) if k != 2 else (255, 232, 150))
        p.paint(p.ring(75, 73, 50, 46), dark(col, 0.5), 140)
    return fn


for _k, (_label, _col, _cname) in enumerate(TALENT_STATES):
    register(f"UI/state_{_k}", 150, 150, f"Talent node background, {_label}: a round {_cname} badge.", talent_state(_k))


@sprite("UI/1", 128, 128, "Talent attribute: attack, a silver sword.")
def ui_1(p):
    sword(p, 64, 64, 112, 45)


@sprite("UI/2", 128, 128, "Talent attribute: defence, a blue shield with a gold rim.")
def ui_2(p):
    shield(p, 64, 58, 42, BLUE, GOLD, "star")


@sprite("UI/3", 128, 128, "Talent attribute: hit points, a red heart.")
def ui_3(p):
    heart(p, 64, 62, 50)


@sprite("UI/4", 128, 128, "Talent attribute: speed, a green boot with motion streaks.")
def ui_4(p):
    for k, y in enumerate([44, 62, 80]):
        p.paint(p.rrect(8 + 6 * k, y, 34 + 6 * k, y + 6, 3), (140, 220, 255))
    boot(p, 70, 62, 44, GREEN, GOLD)


@sprite("UI/5", 128, 128, "Talent attribute: critical chance, a red target with a white centre.")
def ui_5(p):
    m = p.circle(64, 64, 50)
    p.shadow(m, 3, 2.5, 60)
    p.part(m, RED, ow=3, shade=0, hi=0)
    p.paint(p.circle(64, 64, 36), WHITE)
    p.paint(p.circle(64, 64, 24), RED)
    p.paint(p.circle(64, 64, 10), WHITE)
    for ang in (0, 90, 180, 270):
        p.paint(p.poly(xf([(-3, -58), (3, -58), (3, -40), (-3, -40)], 64, 64, ang)), INK)


@sprite("UI/6", 128, 128, "Talent attribute: critical damage, an orange burst with a sword striking through.")
def ui_6(p):
    burst(p, 64, 64, 56, (255, 150, 40), 12, 0.6)
    burst(p, 64, 64, 36, GOLD, 10, 0.6, -72)
    sword(p, 64, 64, 96, -45)


@sprite("UI/7", 128, 128, "Talent attribute: attack bonus, a sword with a green up-arrow badge.")
def ui_7(p):
    sword(p, 58, 62, 104, 45)
    up_badge(p, 96, 96, 22)


@sprite("UI/8", 128, 128, "Talent attribute: defence bonus, a shield with a green up-arrow badge.")
def ui_8(p):
    shield(p, 58, 54, 38, BLUE, GOLD, "cross")
    up_badge(p, 96, 96, 22)


# ------------------------------------------------------------------ loot cards

def card_frame(q):
    top = QUALITY[q]

    def fn(p):
        w, h = p.w, p.h
        outer = p.rrect(4, 4, w - 4, h - 4, 26)
        inner = p.rrect(18, 18, w - 18, h - 18, 14)
        ring = sub(outer, inner)
        p.shadow(ring, 3, 2.5, 70)
        p.part(ring, top, ow=3, shade=4, hi=2)
        p.paint(sub(p.rrect(12, 12, w - 12, h - 12, 20), p.rrect(14, 14, w - 14, h - 14, 18)), light(top, 0.5), 200)
        for x, y in [(18, 18), (w - 18, 18), (18, h - 18), (w - 18, h - 18)]:
            p.part(p.poly(xf([(0, -10), (10, 0), (0, 10), (-10, 0)], x, y)), light(top, 0.35), ow=2, shade=0, hi=0)
            p.paint(p.circle(x, y, 3), WHITE)
        if q >= 3:
            p.part(p.poly(xf(star_points(5, 14, 6), w / 2, 12)), GOLD, ow=2, shade=0, hi=0)
    return fn


for _q in range(5):
    register(f"box/k_{_q + 1}", 192, 240,
             f"Loot card frame, quality {_q} ({QUALITY_NAMES[_q]}): rounded rim with diamond corner studs"
             + (", a star on top" if _q >= 3 else "") + "; transparent centre.",
             card_frame(_q), border=(44, 44, 44, 44))


@sprite("box/jn_di", 156, 156, "Skill icon background: a deep blue disc with a light ring and four small stars.")
def box_jn_di(p):
    m = p.circle(78, 78, 72)
    p.part(m, (52, 70, 150), ow=3, shade=0, hi=0)
    p.paint(p.ring(78, 78, 64, 60), (120, 160, 255), 200)
    p.paint(p.circle(78, 78, 56), (62, 88, 176))
    for ang in (45, 135, 225, 315):
        x, y = 78 + 66 * math.cos(math.radians(ang)), 78 + 66 * math.sin(math.radians(ang))
        p.sparkle(x, y, 7, (200, 220, 255))


@sprite("box/zb_di", 156, 156, "Equipment and gem icon background: a warm brown rounded square with diagonal stripes.")
def box_zb_di(p):
    m = p.rrect(6, 6, 150, 150, 26)
    p.part(m, (120, 82, 58), ow=3, shade=0, hi=0)
    inner = p.rrect(16, 16, 140, 140, 18)
    p.paint(inner, (146, 104, 72))
    for k in range(-6, 7):
        x = 78 + k * 22
        p.paint(mul(inner, p.poly([(x - 6, 0), (x + 4, 0), (x + 4 - 156, 156), (x - 6 - 156, 156)])), (160, 118, 84))
    p.paint(sub(inner, p.rrect(20, 20, 136, 136, 15)), (186, 146, 104))


# ------------------------------------------------------------------ skills

@sprite("box/bj_skill", 128, 128, "Skill, critical strike: a red-orange burst with a white exclamation mark.")
def skill_bj(p):
    burst(p, 64, 64, 58, (235, 70, 50), 10, 0.58)
    burst(p, 64, 64, 40, (255, 160, 40), 10, 0.6, -72)
    p.part(p.rrect(56, 30, 72, 76, 7), WHITE, ow=2.5, shade=0, hi=0, out_color=(150, 40, 30))
    p.part(p.circle(64, 92, 8), WHITE, ow=2.5, shade=0, hi=0, out_color=(150, 40, 30))


@sprite("box/lj_skill", 128, 128, "Skill, double hit: two cyan chevrons striking forward, one after the other.")
def skill_lj(p):
    for k, x in enumerate([26, 62]):
        pts = [(x, 24), (x + 24, 24), (x + 52, 64), (x + 24, 104), (x, 104), (x + 28, 64)]
        m = p.poly(pts)
        p.shadow(m, 3, 2.5, 60)
        p.part(m, CYAN if k else light(CYAN, 0.3), ow=3, shade=0, hi=0)
        p.paint(mul(m, p.halfplane(0, -1, -64)), light(CYAN, 0.55))


@sprite("box/mj_skill", 128, 128, "Skill, agility: a green wing of layered feathers with speed streaks.")
def skill_mj(p):
    for k, y in enumerate([86, 98, 110]):
        p.paint(p.rrect(10 + 8 * k, y, 44 + 8 * k, y + 5, 2.5), (170, 240, 160))
    feather(p, 40, 96, 88, (120, 210, 90))


@sprite("box/sl_skill", 128, 128, "Skill, divine strength: a golden war hammer with a glow behind it.")
def skill_sl(p):
    glow(p, 64, 56, 64, (255, 230, 140), 170)
    rays(p, 64, 56, 62, (255, 220, 120), 10, 120, 0.12)
    p.part(p.poly(xf([(-6, -20), (6, -20), (6, 58), (-6, 58)], 64, 64, 30)), WOOD, ow=3, shade=0, hi=0)
    head = p.poly(xf([(-34, -46), (34, -46), (34, -14), (-34, -14)], 64, 64, 30))
    p.part(head, GOLD, ow=3, shade=0, hi=0)
    p.paint(mul(head, p.poly(xf([(-34, -46), (34, -46), (34, -36), (-34, -36)], 64, 64, 30))), light(GOLD, 0.5))
    (bx, by), = xf([(0, -30)], 64, 64, 30)
    p.paint(p.circle(bx, by, 7), RED)


@sprite("box/sq_skill", 128, 128, "Skill, sturdy body: a red heart with a white plus.")
def skill_sq(p):
    heart(p, 64, 62, 52)
    p.paint(add(p.rrect(56, 42, 72, 82, 4), p.rrect(44, 54, 84, 70, 4)), WHITE)


@sprite("box/tz_skill", 128, 128, "Skill, tough body: a steel-blue shield with a white plus.")
def skill_tz(p):
    shield(p, 64, 56, 42, (70, 120, 200), SILVER, "plus")


# ------------------------------------------------------------------ equipment

EQUIP_SLOTS = {
    "yf": ["a plain tunic", "a long robe", "a hooded cape", "a cape with a jewelled clasp",
           "heavy plate armour with pauldrons", "winged holy plate armour"],
    "wq": ["a wooden staff with an orb", "a staff crowned with leaves", "a hunting bow",
           "a recurve war bow with a gem", "a greatsword", "a winged radiant blade"],
    "xz": ["soft shoes", "light running boots", "hunter's boots with a buckle",
           "tall boots with a jewelled buckle", "plated war boots", "winged boots"],
    "dp": ["a round buckler", "a crystal kite shield", "a kite shield",
           "a kite shield with a star", "a heater shield with a cross", "a winged shield"],
}


def quality_glow(p, q, cx=64, cy=64):
    if q >= 4:
        glow(p, cx, cy, 70, light(QUALITY[q], 0.3), 120 if q == 4 else 170)
    if q == 5:
        rays(p, cx, cy, 64, (255, 236, 150), 12, 110, 0.1)


def quality_sparkles(p, q):
    if q >= 3:
        p.sparkle(104, 22, 9)
    if q >= 4:
        p.sparkle(22, 100, 7)
    if q == 5:
        p.sparkle(108, 98, 6)


def equip_yf(p, q):
    c = QUALITY[q]
    quality_glow(p, q)
    if q <= 1:
        length = 92 if q == 0 else 112
        body = [(30, 30), (50, 22), (78, 22), (98, 30), (116, 56), (100, 66), (92, 56), (92, length),
                (36, length), (36, 56), (28, 66), (12, 56)]
        if q == 1:
            body[8] = (98, length)
            body[9] = (30, length)
        m = p.poly(body)
        p.shadow(m, 3, 2.5, 60)
        p.part(m, light(c, 0.15), ow=3, shade=0, hi=0)
        p.paint(mul(m, p.poly([(50, 22), (78, 22), (64, 44)])), dark(c, 0.3))
        p.paint(mul(m, p.rrect(0, 70, 128, 78, 0)), dark(c, 0.25))
        p.paint(mul(m, p.halfplane(1, 0, 64)), dark(c, 0.1))
    elif q <= 3:
        cape = bezier((44, 22), (20, 70), (14, 116), 16) + [(64, 108)] + bezier((114, 116), (108, 70), (84, 22), 16)
        m = p.poly(cape)
        p.shadow(m, 3, 2.5, 60)
        p.part(m, c, ow=3, shade=0, hi=0)
        p.paint(mul(m, p.halfplane(1, 0, 64)), dark(c, 0.15))
        hood = p.ellipse(36, 8, 92, 46)
        p.part(hood, dark(c, 0.1), ow=3, shade=0, hi=0)
        p.paint(p.ellipse(46, 18, 82, 44), dark(c, 0.55))
        clasp = GOLD if q == 2 else (90, 220, 255)
        p.part(p.circle(64, 48, 8 if q == 2 else 10), clasp, ow=2.5, shade=0, hi=0)
    else:
        if q == 5:
            feather(p, 34, 56, 56, WHITE, flip=True)
            feather(p, 94, 56, 56, WHITE)
        plate = [(36, 30), (92, 30), (96, 80), (64, 112), (32, 80)]
        m = p.poly(plate)
        p.shadow(m, 3, 2.5, 60)
        metal = SILVER if q == 4 else (255, 232, 160)
        p.part(m, metal, ow=3, shade=0, hi=0)
        p.paint(mul(m, p.halfplane(1, 0, 64)), dark(metal, 0.12))
        p.paint(mul(m, p.poly([(60, 30), (68, 30), (68, 112), (60, 112)])), c)
        for x in (30, 98):
            p.part(p.ellipse(x - 20, 20, x + 20, 50), c, ow=3, shade=4, hi=0)
        p.part(p.poly(xf([(0, -9), (9, 0), (0, 9), (-9, 0)], 64, 60)), light(c, 0.3) if q == 4 else RED, ow=2, shade=0, hi=0)
    quality_sparkles(p, q)


def equip_wq(p, q):
    c = QUALITY[q]
    quality_glow(p, q)
    if q <= 1:
        p.part(p.poly(xf([(-5, -40), (5, -40), (6, 56), (-6, 56)], 64, 64, 35)), WOOD, ow=3, shade=0, hi=0)
        (ox, oy), = xf([(0, -46)], 64, 64, 35)
        if q == 1:
            for ang in range(0, 360, 60):
                lx, ly = ox + 14 * math.cos(math.radians(ang)), oy + 14 * math.sin(math.radians(ang))
                p.part(p.poly(xf([(0, -11), (6, 0), (0, 11), (-6, 0)], lx, ly, ang + 90)), (120, 200, 80), ow=2, shade=0, hi=0)
        p.part(p.circle(ox, oy, 14 if q == 0 else 12), c, ow=3, shade=0, hi=0)
        p.gloss(ox - 4, oy - 5, 5, 3, 180)
    elif q <= 3:
        ang = -35
        arc = [xf([(math.sin(t) * 28 - 8, -math.cos(t) * 52)], 64, 64, ang)[0]
               for t in [i * math.pi / 20 for i in range(21)]]
        if q == 3:
            arc = [xf([(math.sin(t) * 28 - 8 - 10 * math.sin(2 * t) ** 2, -math.cos(t) * 52)], 64, 64, ang)[0]
                   for t in [i * math.pi / 20 for i in range(21)]]
        top, bottom = arc[0], arc[-1]
        p.paint(p.stroke([top, bottom], 2), (240, 240, 240))
        m = p.stroke(arc, 9)
        p.shadow(m, 3, 2.5, 60)
        p.part(m, WOOD if q == 2 else c, ow=3, shade=0, hi=0)
        p.part(p.stroke(arc[8:13], 10), dark(c, 0.2) if q == 3 else c, ow=0, outline=False, shade=0, hi=0)
        p.part(p.poly(xf([(-3, -4), (46, -4), (46, 4), (-3, 4)], 52, 70, ang)), SILVER, ow=2, shade=0, hi=0)
        (ax, ay), = xf([(50, 0)], 52, 70, ang)
        p.part(p.poly(xf([(0, -9), (14, 0), (0, 9)], ax, ay, ang)), SILVER, ow=2, shade=0, hi=0)
        if q == 3:
            (gx, gy), = xf([(20, 0)], 64, 64, ang)
            p.part(p.circle(gx, gy, 7), (90, 220, 255), ow=2, shade=0, hi=0)
    else:
        if q == 5:
            (wx, wy), = xf([(0, 28)], 64, 64, 45)
            feather(p, wx - 4, wy - 8, 40, WHITE, flip=True)
            feather(p, wx + 4, wy - 8, 40, WHITE)
        sword(p, 64, 64, 120, 45, blade=SILVER if q == 4 else (255, 240, 190), guard=c if q == 4 else GOLD,
              wide=1.4, gem_col=RED)
    quality_sparkles(p, q)


def equip_xz(p, q):
    c = QUALITY[q]
    quality_glow(p, q)
    if q == 0:
        shoe = bezier((16, 92), (14, 56), (40, 54), 12) + bezier((40, 54), (56, 66), (74, 64), 12)[1:] + \
            bezier((74, 64), (112, 66), (114, 92), 12)[1:] + [(114, 100), (16, 100)]
        m = p.poly(shoe)
        p.shadow(m, 3, 2.5, 60)
        p.part(m, c, ow=3, shade=0, hi=0)
        p.paint(mul(m, p.rrect(0, 90, 128, 128, 0)), dark(c, 0.45))
        p.paint(p.ellipse(26, 58, 56, 70), dark(c, 0.45))
        for x in (62, 72, 82):
            p.paint(p.stroke([(x, 68), (x + 4, 76)], 3), light(c, 0.5))
    else:
        body = c if q != 4 else SILVER
        trim = light(c, 0.35) if q < 4 else c
        boot(p, 58, 60, 46, body, trim, buckle=(GOLD if q in (2, 4, 5) else (90, 220, 255) if q == 3 else None),
             wing=(q == 5))
    quality_sparkles(p, q)


def equip_dp(p, q):
    c = QUALITY[q]
    quality_glow(p, q)
    if q == 0:
        m = p.circle(64, 64, 50)
        p.shadow(m, 3, 2.5, 60)
        p.part(m, c, ow=3, shade=0, hi=0)
        p.paint(p.circle(64, 64, 40), WOOD)
        for x in (50, 64, 78):
            p.paint(mul(p.circle(64, 64, 40), p.rrect(x - 1, 0, x + 1, 128, 0)), dark(WOOD, 0.3))
        p.part(p.circle(64, 64, 12), SILVER, ow=2, shade=0, hi=0)
    elif q == 1:
        outer = shield(p, 64, 58, 42, light(c, 0.35), c)
        p.paint(mul(outer, p.poly([(64, 14), (84, 60), (64, 112), (44, 60)])), light(c, 0.65), 200)
    elif q <= 3:
        shield(p, 64, 58, 42, light(c, 0.15), SILVER if q == 2 else GOLD, "star" if q == 3 else None)
    else:
        if q == 5:
            feather(p, 26, 52, 50, WHITE, flip=True)
            feather(p, 102, 52, 50, WHITE)
        shield(p, 64, 56, 42, c, GOLD if q == 5 else SILVER, "cross", point=1.15)
    quality_sparkles(p, q)


EQUIP_DRAW = {"yf": equip_yf, "wq": equip_wq, "xz": equip_xz, "dp": equip_dp}
EQUIP_KIND = {"yf": "Armour", "wq": "Weapon", "xz": "Boots", "dp": "Shield"}

for _slot, _descs in EQUIP_SLOTS.items():
    for _q, _d in enumerate(_descs):
        register(f"box/{_slot}_{_q}", 128, 128,
                 f"{EQUIP_KIND[_slot]}, quality {_q} ({QUALITY_NAMES[_q]}): {_d}.",
                 (lambda s, q: lambda p: EQUIP_DRAW[s](p, q))(_slot, _q))


# ------------------------------------------------------------------ UI kit: panels, buttons, bars

@sprite("Kit/panel", 160, 160, "Panel background: cream with a violet rim and a thin inner line (9-slice).", border=(48, 48, 48, 48))
def kit_panel(p):
    m = p.rrect(4, 4, 156, 156, 36)
    p.shadow(m, 4, 3, 70)
    p.part(m, (120, 98, 190), ow=3, shade=5, hi=2)
    p.paint(p.rrect(14, 14, 146, 144, 28), CREAM)
    p.paint(sub(p.rrect(22, 22, 138, 136, 22), p.rrect(24, 24, 136, 134, 20)), (232, 214, 180))


@sprite("Kit/panel_dark", 128, 128, "HUD panel: translucent deep navy with a soft light edge (9-slice).", border=(36, 36, 36, 36))
def kit_panel_dark(p):
    m = p.rrect(2, 2, 126, 126, 28)
    p.paint(m, NAVY, 200)
    p.paint(sub(m, p.rrect(5, 5, 123, 123, 25)), (140, 170, 255), 150)


@sprite("Kit/panel_solid", 128, 128, "Pop-up panel: opaque deep navy with a soft light edge and a shadow, for boxes over busy screens (9-slice).", border=(36, 36, 36, 36))
def kit_panel_solid(p):
    m = p.rrect(4, 4, 124, 124, 26)
    p.shadow(m, 3, 2.5, 80)
    p.paint(m, NAVY)
    p.paint(sub(m, p.rrect(7, 7, 121, 121, 23)), (140, 170, 255), 170)


@sprite("Kit/panel_title", 360, 96, "Title ribbon for panels: a red banner with folded ends (stretches in the middle).", border=(90, 0, 90, 0))
def kit_panel_title(p):
    for x0, x1, sgn in [(4, 70, 1), (290, 356, -1)]:
        tail = [(x0, 30), (x1, 30), (x1, 86), (x0, 86), (x0 + 18 * sgn if sgn > 0 else x1 - 18, 58)]
        if sgn < 0:
            tail = [(x0, 30), (x1, 30), (x1 - 18, 58), (x1, 86), (x0, 86)]
        p.part(p.poly(tail), dark(RED, 0.25), ow=3, shade=0, hi=0)
    m = p.rrect(40, 12, 320, 76, 14)
    p.shadow(m, 3, 2.5, 70)
    p.part(m, RED, ow=3, shade=6, hi=3)
    p.paint(sub(p.rrect(48, 19, 312, 69, 10), p.rrect(50, 21, 310, 67, 8)), light(RED, 0.45), 200)


BUTTON_COLOURS = {
    "green": (88, 196, 72), "blue": (64, 150, 240), "orange": (255, 160, 40),
    "red": (236, 80, 84), "gray": (160, 164, 178), "purple": (150, 100, 224),
}


def button(w, h, col):
    def fn(p):
        r = min(h / 2 - 6, 30)
        lip = p.rrect(4, 8, w - 4, h - 4, r)
        face = p.rrect(4, 4, w - 4, h - 12, r)
        p.shadow(lip, 3, 2.5, 70)
        p.paint(p.grow(add(lip, face), 3), dark(col, 0.55))
        p.paint(lip, dark(col, 0.3))
        p.paint(face, col)
        top = mul(face, p.rrect(10, 8, w - 10, (h - 12) * 0.45, r * 0.8))
        p.paint(top, light(col, 0.3))
        p.gloss(r + 8, 14, 10, 4, 170)
    return fn


for _cname, _col in BUTTON_COLOURS.items():
    register(f"Kit/btn_{_cname}", 200, 88, f"Button, {_cname}: a rounded pill with a raised lip and a glossy top (9-slice).",
             button(200, 88, _col), border=(40, 36, 40, 44))
    register(f"Kit/btn_wide_{_cname}", 400, 104, f"Wide button, {_cname}: as the normal button, longer and taller (9-slice).",
             button(400, 104, _col), border=(48, 40, 48, 52))


@sprite("Kit/btn_close", 96, 96, "Close button: a red round button with a white cross.")
def kit_btn_close(p):
    m = p.circle(48, 48, 40)
    p.shadow(m, 3, 2.5, 70)
    p.part(m, RED, ow=3, shade=6, hi=3)
    x = add(p.stroke([(33, 33), (63, 63)], 10), p.stroke([(63, 33), (33, 63)], 10))
    p.paint(x, WHITE)


@sprite("Kit/btn_gear", 96, 96, "Settings button: a blue round button with a white gear.")
def kit_btn_gear(p):
    m = p.circle(48, 48, 40)
    p.shadow(m, 3, 2.5, 70)
    p.part(m, (64, 150, 240), ow=3, shade=6, hi=3)
    # Eight square teeth around a ring, with a hole: a cog, not a flower.
    gear = p.circle(48, 48, 16)
    for i in range(8):
        a = math.radians(i * 45)
        ca, sa = math.cos(a), math.sin(a)
        pts = []
        for r, w in ((12, 5.5), (23, 4.5)):
            pts.append((48 + r * ca - w * sa, 48 + r * sa + w * ca))
        for r, w in ((23, -4.5), (12, -5.5)):
            pts.append((48 + r * ca - w * sa, 48 + r * sa + w * ca))
        gear = add(gear, p.poly(pts))
    p.paint(sub(gear, p.circle(48, 48, 7)), WHITE)


@sprite("Kit/icon_video", 96, 96, "Video reward icon: a small screen with a white play triangle.")
def kit_icon_video(p):
    m = p.rrect(8, 18, 88, 78, 14)
    p.shadow(m, 3, 2.5, 70)
    p.part(m, (255, 120, 60), ow=3, shade=5, hi=2)
    p.paint(p.poly([(40, 32), (66, 48), (40, 64)]), WHITE)


@sprite("Kit/bar_frame", 256, 40, "Progress bar frame: a dark rounded trough with a light rim (9-slice).", border=(20, 16, 20, 16))
def kit_bar_frame(p):
    m = p.rrect(3, 3, 253, 37, 17)
    p.paint(p.grow(m, 2), INK)
    p.paint(m, (58, 48, 84))
    p.paint(sub(m, p.shift(m, 0, 4)), (30, 24, 44))


BAR_FILLS = {"green": GREEN, "red": RED, "blue": BLUE, "yellow": GOLD}
for _cname, _col in BAR_FILLS.items():
    def _bar(p, col=_col):
        m = p.rrect(2, 2, 246, 30, 14)
        p.paint(m, col)
        p.paint(mul(m, p.rrect(0, 18, 248, 32, 0)), dark(col, 0.2))
        p.paint(mul(m, p.rrect(8, 5, 240, 12, 4)), light(col, 0.5), 200)
    register(f"Kit/bar_fill_{_cname}", 248, 32, f"Progress bar fill, {_cname}, with a light stripe along the top (9-slice).",
             _bar, border=(16, 12, 16, 12))


@sprite("Kit/slot_round", 128, 128, "Round slot frame: a gold ring around a dark hollow (the centre is see-through).")
def kit_slot_round(p):
    p.paint(p.circle(64, 64, 52), NAVY, 140)
    ring = p.ring(64, 64, 60, 50)
    p.part(ring, GOLD, ow=3, shade=3, hi=2)


@sprite("Kit/slot_square", 128, 128, "Square slot frame for item grids: a rounded dark cell with a light rim (9-slice).", border=(32, 32, 32, 32))
def kit_slot_square(p):
    m = p.rrect(6, 6, 122, 122, 22)
    p.paint(p.grow(m, 2.5), INK)
    p.paint(m, (70, 80, 130))
    p.paint(p.rrect(14, 14, 114, 114, 16), (46, 54, 96))
    p.paint(sub(p.rrect(14, 14, 114, 114, 16), p.shift(p.rrect(14, 14, 114, 114, 16), 0, 4)), (28, 32, 60))


@sprite("Kit/white", 16, 16, "Plain white square, for tinted fills and bands.")
def kit_white(p):
    p.paint(p.rrect(0, 0, 16, 16, 0), WHITE)


@sprite("Kit/white_round", 64, 64, "White rounded rectangle, for tinted card bands and pills (9-slice).", border=(24, 24, 24, 24))
def kit_white_round(p):
    p.paint(p.rrect(1, 1, 63, 63, 20), WHITE)


@sprite("Kit/tip_bg", 400, 72, "Floating tip background: a translucent dark pill (9-slice).", border=(36, 30, 36, 30))
def kit_tip_bg(p):
    m = p.rrect(2, 2, 398, 70, 34)
    p.paint(m, (24, 20, 40), 190)
    p.paint(sub(m, p.rrect(4, 4, 396, 68, 32)), (255, 255, 255), 70)


@sprite("Kit/glow", 128, 128, "Soft white radial glow, for highlights and effects.")
def kit_glow(p):
    glow(p, 64, 64, 96, WHITE, 255)


@sprite("Kit/star", 64, 64, "A small gold star.")
def kit_star(p):
    p.part(p.poly(xf(star_points(5, 28, 12), 32, 34)), GOLD, ow=2.5, shade=3, hi=0)


@sprite("Kit/hook", 96, 96, "Bought mark: a green round badge with a white tick.")
def kit_hook(p):
    m = p.circle(48, 48, 40)
    p.shadow(m, 3, 2.5, 70)
    p.part(m, GREEN, ow=3, shade=5, hi=2)
    p.paint(p.stroke([(28, 50), (42, 63), (68, 34)], 10), WHITE)


@sprite("Kit/lock", 96, 96, "Locked mark: a grey padlock.")
def kit_lock(p):
    p.part(sub(p.rrect(26, 10, 70, 58, 22), p.rrect(36, 20, 60, 58, 12)), STEEL, ow=3, shade=0, hi=0)
    body = p.rrect(16, 40, 80, 88, 10)
    p.part(body, (170, 176, 192), ow=3, shade=5, hi=2)
    p.paint(add(p.circle(48, 58, 7), p.rrect(45, 58, 51, 74, 2)), INK)


@sprite("Kit/talent_node", 150, 150, "Talent node frame: a gold ring with four studs, laid over a state background.")
def kit_talent_node(p):
    ring = p.ring(75, 75, 70, 62)
    p.part(ring, GOLD, ow=3, shade=3, hi=2)
    for ang in (0, 90, 180, 270):
        x, y = 75 + 66 * math.cos(math.radians(ang)), 75 + 66 * math.sin(math.radians(ang))
        p.part(p.circle(x, y, 6), light(GOLD, 0.3), ow=2, shade=0, hi=0)


@sprite("Kit/talent_line", 24, 64, "Talent connector line: a light bar with rounded ends, drawn vertically (9-slice; rotate for diagonals).", border=(0, 12, 0, 12))
def kit_talent_line(p):
    m = p.rrect(4, 2, 20, 62, 8)
    p.paint(p.grow(m, 2), dark(GOLD, 0.5))
    p.paint(m, (255, 226, 140))
    p.paint(mul(m, p.rrect(4, 2, 9, 62, 0)), WHITE, 160)


# ------------------------------------------------------------------ lottery wheel and tabs

@sprite("Kit/wheel", 600, 600, "Lottery wheel board: ten coloured segments on a disc with a gold rim of light bulbs and a star hub.")
def kit_wheel(p):
    cx = cy = 300
    disc = p.circle(cx, cy, 290)
    p.shadow(disc, 6, 5, 80)
    p.part(disc, GOLD_DEEP, ow=4, shade=0, hi=0)
    p.paint(p.circle(cx, cy, 266), (200, 60, 70))
    seg_cols = [(255, 214, 120), (255, 150, 160)]
    for k in range(10):
        a0, a1 = math.radians(-90 + 36 * k - 18), math.radians(-90 + 36 * k + 18)
        pts = [(cx, cy)] + [(cx + 256 * math.cos(a0 + (a1 - a0) * i / 12), cy + 256 * math.sin(a0 + (a1 - a0) * i / 12)) for i in range(13)]
        p.paint(p.poly(pts), seg_cols[k % 2])
    for k in range(20):
        a = math.radians(-90 + 18 * k)
        x, y = cx + 278 * math.cos(a), cy + 278 * math.sin(a)
        p.part(p.circle(x, y, 7), (255, 250, 220) if k % 2 == 0 else (255, 220, 120), ow=2, shade=0, hi=0)
    hub = p.circle(cx, cy, 62)
    p.part(hub, GOLD, ow=4, shade=8, hi=4)
    p.paint(p.poly(xf(star_points(5, 40, 17), cx, cy)), (255, 246, 200))


@sprite("Kit/wheel_highlight", 140, 140, "Lottery slot highlight: a glowing yellow rounded frame.")
def kit_wheel_highlight(p):
    from PIL import ImageFilter
    ring = sub(p.rrect(8, 8, 132, 132, 26), p.rrect(18, 18, 122, 122, 18))
    p.paint(ring.filter(ImageFilter.GaussianBlur(4 * p.ss)), (255, 240, 120), 230)
    p.paint(ring, (255, 236, 110))
    p.paint(sub(p.rrect(11, 11, 129, 129, 24), p.rrect(15, 15, 125, 125, 20)), WHITE, 220)


@sprite("Kit/wheel_pointer", 96, 120, "Lottery pointer: a red arrow pointing down with a gold cap.")
def kit_wheel_pointer(p):
    m = p.poly([(18, 30), (78, 30), (48, 114)])
    p.shadow(m, 3, 2.5, 70)
    p.part(m, RED, ow=3, shade=0, hi=0)
    p.part(p.circle(48, 32, 24), GOLD, ow=3, shade=4, hi=2)


@sprite("Kit/tab_bar", 128, 140, "Bottom tab bar background: a deep violet strip with a light top edge (9-slice).", border=(40, 40, 40, 40))
def kit_tab_bar(p):
    p.paint(p.rrect(0, 0, 128, 140, 0), (64, 52, 112))
    p.paint(p.rrect(0, 0, 128, 6, 0), (150, 130, 230))
    p.paint(p.rrect(0, 6, 128, 10, 0), (40, 32, 76))


@sprite("Kit/tab_highlight", 156, 128, "Selected tab highlight: a warm rounded tile that slides under the chosen tab.")
def kit_tab_highlight(p):
    m = p.rrect(6, 6, 150, 122, 24)
    p.part(m, (255, 190, 70), ow=3, shade=6, hi=3)


def tab_icon(kind):
    def fn(p):
        if kind == "battle":
            sword(p, 56, 56, 96, 45)
            sword(p, 56, 56, 96, -45)
        elif kind == "talent":
            m = p.poly(xf(star_points(5, 46, 20), 56, 58))
            p.shadow(m, 3, 2.5, 60)
            p.part(m, PURPLE, ow=3, shade=5, hi=0)
            p.paint(p.poly(xf(star_points(5, 22, 10), 56, 58)), light(PURPLE, 0.5))
        elif kind == "shop":
            bag = p.rrect(18, 38, 94, 100, 14)
            p.part(sub(p.rrect(36, 14, 76, 54, 18), p.rrect(44, 22, 68, 54, 10)), dark(GOLD_DEEP, 0.2), ow=3, shade=0, hi=0)
            p.shadow(bag, 3, 2.5, 60)
            p.part(bag, (255, 150, 60), ow=3, shade=6, hi=3)
            coin(p, 56, 72, 16)
        elif kind == "equip":
            plate = [(30, 24), (82, 24), (86, 70), (56, 100), (26, 70)]
            m = p.poly(plate)
            p.shadow(m, 3, 2.5, 60)
            p.part(m, SILVER, ow=3, shade=0, hi=0)
            p.paint(mul(m, p.halfplane(1, 0, 56)), dark(SILVER, 0.12))
            for x in (24, 88):
                p.part(p.ellipse(x - 18, 14, x + 18, 42), BLUE, ow=3, shade=4, hi=0)
        elif kind == "event":
            box = p.rrect(18, 44, 94, 100, 8)
            p.shadow(box, 3, 2.5, 60)
            p.part(box, RED, ow=3, shade=5, hi=0)
            lid = p.rrect(12, 32, 100, 52, 6)
            p.part(lid, light(RED, 0.15), ow=3, shade=0, hi=0)
            p.paint(add(p.rrect(48, 32, 64, 100, 0)), GOLD)
            p.part(add(p.ellipse(28, 12, 56, 36), p.ellipse(56, 12, 84, 36)), GOLD, ow=3, shade=0, hi=0)
    return fn


TABS = {"battle": "crossed swords", "talent": "a violet star", "shop": "an orange shopping bag with a coin",
        "equip": "a breastplate", "event": "a red gift box with a gold ribbon"}
for _kind, _d in TABS.items():
    register(f"Kit/tab_{_kind}", 112, 112, f"Main menu tab icon, {_kind}: {_d}.", tab_icon(_kind))


# ------------------------------------------------------------------ battle banner, top card frame

@sprite("Kit/boss_banner", 640, 200, "Boss battle banner: a dark red ribbon with horned ends and gold \"BOSS\" lettering.")
def kit_boss_banner(p):
    rib = p.poly([(0, 60), (90, 40), (550, 40), (640, 60), (600, 100), (640, 140), (550, 160), (90, 160), (0, 140), (40, 100)])
    p.shadow(rib, 4, 3, 80)
    p.part(rib, (150, 28, 44), ow=4, shade=10, hi=4)
    for x, sgn in [(120, -1), (520, 1)]:
        horn = bezier((x - 18 * sgn, 52), (x + 10 * sgn, 0), (x + 50 * sgn, 6), 14) + bezier((x + 50 * sgn, 6), (x + 14 * sgn, 20), (x + 20 * sgn, 56), 14)[1:]
        p.part(p.poly(horn), (240, 226, 200), ow=3, shade=0, hi=0)
    letters = p.text("BOSS", 320, 100, 96, BOLD_FONT, BOLD_FACE)
    p.paint(p.grow(letters, 5), INK)
    p.gradient(letters, (255, 240, 150), GOLD_DEEP, 60, 140)


@sprite("Kit/biankuang", 300, 380, "Top-card decoration: an ornate gold frame with a soft glow and corner stars (9-slice).", border=(64, 64, 64, 64))
def kit_biankuang(p):
    from PIL import ImageFilter
    w, h = p.w, p.h
    ring = sub(p.rrect(10, 10, w - 10, h - 10, 34), p.rrect(30, 30, w - 30, h - 30, 20))
    p.paint(ring.filter(ImageFilter.GaussianBlur(6 * p.ss)), (255, 230, 120), 220)
    p.part(ring, GOLD, ow=3, shade=4, hi=2)
    p.paint(sub(p.rrect(18, 18, w - 18, h - 18, 28), p.rrect(21, 21, w - 21, h - 21, 25)), (255, 250, 220), 220)
    for x, y in [(26, 26), (w - 26, 26), (26, h - 26), (w - 26, h - 26)]:
        p.part(p.poly(xf(star_points(4, 20, 7), x, y)), (255, 248, 210), ow=2, shade=0, hi=0)


# ------------------------------------------------------------------ result pictures

@sprite("Kit/result_win", 520, 360, "Win picture: a gold trophy with a star, laurel sprigs and light rays.", ss=2)
def kit_result_win(p):
    cx = 260
    glow(p, cx, 170, 230, (255, 236, 160), 200)
    rays(p, cx, 170, 250, (255, 226, 130), 16, 110, 0.09)
    for sgn in (-1, 1):
        for k in range(6):
            a = math.radians(110 + 22 * k) if sgn < 0 else math.radians(70 - 22 * k)
            x, y = cx + 150 * math.cos(a), 190 + 130 * math.sin(a) * -1 + 60
            p.part(p.poly(xf([(0, -18), (9, 0), (0, 18), (-9, 0)], x, y, math.degrees(a) + 90)), GREEN, ow=3, shade=0, hi=0)
    cup = bezier((170, 70), (170, 210), (260, 220), 20) + bezier((260, 220), (350, 210), (350, 70), 20)[1:]
    m = p.poly(cup)
    for sgn in (-1, 1):
        p.part(p.ring(cx + sgn * 100, 120, 40, 26), GOLD_DEEP, ow=4, shade=0, hi=0)
    p.shadow(m, 5, 4, 80)
    p.part(m, GOLD, ow=4, shade=14, hi=5)
    p.paint(mul(m, p.halfplane(1, 0, cx + 30)), dark(GOLD, 0.12))
    p.part(p.rrect(244, 216, 276, 270, 6), GOLD_DEEP, ow=4, shade=0, hi=0)
    p.part(p.rrect(196, 266, 324, 300, 10), (150, 92, 56), ow=4, shade=8, hi=3)
    p.paint(p.poly(xf(star_points(5, 40, 17), cx, 135)), (255, 246, 200))
    for x, y, r in [(120, 60, 16), (400, 70, 14), (430, 230, 10), (90, 240, 12)]:
        p.sparkle(x, y, r)


@sprite("Kit/result_lose", 520, 360, "Loss picture: a sword snapped in two lying on the ground under a grey rain cloud.", ss=2)
def kit_result_lose(p):
    glow(p, 260, 200, 220, (170, 180, 210), 160)
    p.part(p.ellipse(90, 282, 430, 340), (128, 116, 104), ow=4, shade=0, hi=0)
    blade = Pic(p.w, p.h, p.ss)
    sword(blade, 210, 284, 240, 90, blade=(190, 196, 210), guard=(160, 150, 120), grip=(110, 84, 64), ow=4)
    # Snap the blade along a jagged line and lay the broken end beside it.
    blade.erase(blade.poly([(270, 240), (520, 240), (520, 330), (276, 330), (268, 300), (278, 288), (264, 276)]))
    p.img = Image.alpha_composite(p.img, blade.img)
    tip = [(0, -11), (64, -11), (92, 0), (64, 11), (6, 11), (-4, 4), (6, -2)]
    p.part(p.poly(xf(tip, 300, 296, -10)), (190, 196, 210), ow=4, shade=0, hi=0)
    p.paint(p.poly(xf([(6, 0), (64, 0), (88, 0), (64, 9), (6, 9)], 300, 296, -10)), dark((190, 196, 210), 0.12))
    cloud = add(p.circle(200, 80, 48), p.circle(260, 62, 60), p.circle(320, 84, 46), p.rrect(160, 80, 360, 126, 23))
    p.shadow(cloud, 4, 3, 70)
    p.part(cloud, (150, 156, 176), ow=4, shade=10, hi=4)
    for x, y in [(190, 150), (240, 170), (290, 150), (340, 168), (215, 205), (315, 210)]:
        p.paint(p.stroke([(x, y), (x - 6, y + 22)], 6), (120, 170, 230))


# ------------------------------------------------------------------ title and backgrounds

@sprite("Kit/logo", 640, 220, "Title logo: \"Vellomar\" in chunky gold letters with a violet outline, a sword underline and stars.", ss=2)
def kit_logo(p):
    letters = p.text("Vellomar", 320, 96, 132, BOLD_FONT, BOLD_FACE)
    p.shadow(letters, 8, 4, 110)
    p.paint(p.grow(letters, 10), (90, 60, 170))
    p.paint(p.grow(letters, 5), WHITE)
    p.gradient(letters, (255, 244, 160), (255, 140, 30), 40, 150)
    band = mul(letters, p.rrect(0, 40, 640, 80, 0))
    p.paint(band, WHITE, 70)
    swoosh = bezier((120, 178), (320, 212), (520, 172), 30)
    p.paint(p.stroke(swoosh, 16), (90, 60, 170))
    p.paint(p.stroke(swoosh, 8), GOLD)
    p.part(p.poly(xf(star_points(5, 22, 9), 320, 194)), (255, 246, 200), ow=3, shade=0, hi=0)
    for x, y, r in [(40, 50, 16), (600, 40, 18), (590, 150, 11), (60, 160, 10)]:
        p.sparkle(x, y, r)



def app_icon(p):
    """The window and desktop icon, drawn on a 256 grid and scaled: a sky tile, the three-lane road and a gold V.
    The smallest sizes drop the lane marks and the sparkle, which would only blur."""
    k = p.w / 256
    small = p.w <= 32
    tile = p.rrect(8 * k, 8 * k, 248 * k, 248 * k, 52 * k)
    p.paint(p.grow(tile, 2 * k), (90, 60, 170))
    p.gradient(tile, (96, 170, 250), (190, 228, 255), 0, 150 * k)
    hills = mul(tile, p.poly([(0, 150 * k), (70 * k, 118 * k), (130 * k, 140 * k), (196 * k, 112 * k), (256 * k, 140 * k),
                              (256 * k, 256 * k), (0, 256 * k)]))
    p.paint(hills, GREEN)
    road = mul(tile, p.poly([(112 * k, 128 * k), (144 * k, 128 * k), (236 * k, 256 * k), (20 * k, 256 * k)]))
    p.paint(road, (214, 170, 120))
    if not small:
        for a, b in [(122.7, 84), (133.3, 172)]:
            p.paint(mul(tile, p.stroke([(a * k, 130 * k), (b * k, 256 * k)], 5 * k)), (245, 230, 205))
    v = p.poly([(46 * k, 40 * k), (98 * k, 40 * k), (128 * k, 128 * k), (158 * k, 40 * k), (210 * k, 40 * k), (150 * k, 196 * k),
                (106 * k, 196 * k)])
    p.shadow(v, 6 * k, 3 * k, 110)
    p.paint(p.grow(v, 7 * k), (90, 60, 170))
    p.gradient(v, (255, 244, 160), (255, 140, 30), 40 * k, 196 * k)
    if not small:
        p.paint(sub(v, p.shift(v, 0, 5 * k)), WHITE, 120)
        p.sparkle(212 * k, 44 * k, 20 * k)


for _size in (16, 24, 32, 48, 64, 128, 256):
    register(f"Icon/vellomar_{_size}", _size, _size,
             f"Window and desktop icon, {_size} px: a gold V over the three-lane road on a sky tile.", app_icon)

def background(sky_top, sky_bottom, hills, road, sun):
    def fn(p):
        w, h = p.w, p.h
        p.gradient(p.rrect(0, 0, w, h, 0), sky_top, sky_bottom, 0, h * 0.6)
        glow(p, w * 0.72, h * 0.2, 260, sun, 200)
        p.paint(p.circle(w * 0.72, h * 0.2, 70), light(sun, 0.4))
        for cx, cy, s in [(150, 260, 1.0), (560, 420, 0.8), (330, 140, 0.6)]:
            cloud = add(p.circle(cx - 50 * s, cy, 40 * s), p.circle(cx, cy - 20 * s, 54 * s), p.circle(cx + 52 * s, cy, 38 * s),
                        p.rrect(cx - 90 * s, cy, cx + 90 * s, cy + 36 * s, 18 * s))
            p.paint(cloud, WHITE, 220)
        for k, (col, base, amp) in enumerate(hills):
            pts = [(0, h)]
            for i in range(0, 31):
                x = w * i / 30
                y = h * base - amp * (0.6 * math.sin(i * 0.55 + k * 1.7) + 0.4 * math.sin(i * 1.3 + k))
                pts.append((x, y))
            pts.append((w, h))
            p.paint(p.poly(pts), col)
        if road:
            horizon = h * 0.56
            p.paint(p.poly([(w * 0.44, horizon), (w * 0.56, horizon), (w * 1.05, h), (-w * 0.05, h)]), road)
            for t in (1 / 3, 2 / 3):
                x_top = w * (0.44 + 0.12 * t)
                x_bot = -w * 0.05 + w * 1.1 * t
                p.paint(p.poly([(x_top - 1.5, horizon), (x_top + 1.5, horizon), (x_bot + 10, h), (x_bot - 10, h)]), light(road, 0.55))
            p.paint(p.poly([(w * 0.44, horizon), (w * 0.445, horizon), (-w * 0.02, h), (-w * 0.05, h)]), dark(road, 0.3))
            p.paint(p.poly([(w * 0.555, horizon), (w * 0.56, horizon), (w * 1.05, h), (w * 1.02, h)]), dark(road, 0.3))
    return fn


register("Kit/loading_bg", 750, 1334,
         "Loading screen background: a bright sky with a sun and clouds over green hills and a three-lane road to the horizon.",
         background((96, 170, 255), (200, 236, 255),
                    [((150, 214, 120), 0.58, 40), ((104, 190, 90), 0.62, 30), ((74, 160, 72), 0.72, 24)],
                    (196, 160, 120), (255, 236, 150)), ss=1)
register("Kit/menu_bg", 750, 1334,
         "Main menu background: a dusk-violet sky with a warm sun and clouds over layered lilac hills.",
         background((88, 70, 168), (255, 184, 170),
                    [((170, 130, 200), 0.55, 50), ((130, 100, 180), 0.64, 40), ((96, 72, 150), 0.78, 30)],
                    None, (255, 210, 140)), ss=1)


# ------------------------------------------------------------------ output

def save(name, img):
    path = OUT / f"{name}.png"
    path.parent.mkdir(parents=True, exist_ok=True)
    if img.getextrema()[3][0] == 255:
        img = img.convert("RGB")  # opaque backgrounds need no alpha channel
    img.save(path, optimize=True)


def write_manifest():
    lines = [
        "# Sprites",
        "",
        "Generated by `tools/assets/make_sprites.py`; do not edit the PNG files by hand.",
        "A sprite's name is its path below this folder without `.png`; the game loads",
        "\"UI/jinbi\" from `UI/jinbi.png`. Names under `box/` are the loot panel's sprites,",
        "loaded as a group from the resource path \"box\" and keyed by their short name (\"k_1\").",
        "`Kit/` holds the game's own interface kit. Sizes are in pixels; 9-slice borders",
        "(left, top, right, bottom) are also in `slices.json`.",
        "",
        "| name | size | 9-slice | shows |",
        "|---|---|---|---|",
    ]
    for name, w, h, border, desc, _, _ in SPRITES:
        b = ", ".join(str(v) for v in border) if border else ""
        lines.append(f"| {name} | {w}x{h} | {b} | {desc} |")
    (OUT / "MANIFEST.md").write_text("\n".join(lines) + "\n", encoding="utf-8")
    slices = {name: list(border) for name, _, _, border, _, _, _ in SPRITES if border}
    body = ",\n".join(f"  {json.dumps(k)}: {json.dumps(v)}" for k, v in sorted(slices.items()))
    (OUT / "slices.json").write_text("{\n" + body + "\n}\n", encoding="utf-8")


def main(only=None):
    OUT.mkdir(parents=True, exist_ok=True)
    names = [s[0] for s in SPRITES]
    assert len(names) == len(set(names)), "duplicate sprite name"
    for name, w, h, border, desc, fn, ss in SPRITES:
        if only and not any(name.startswith(o) for o in only):
            continue
        p = Pic(w, h, ss)
        fn(p)
        save(name, p.image())
    write_manifest()
    print(f"{len(SPRITES)} sprites")


if __name__ == "__main__":
    main(sys.argv[1:] or None)
