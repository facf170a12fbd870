#!/usr/bin/python3
"""Lays sprites out on one checkered sheet for a quick look: contact_sheet.py OUT.png [PREFIX ...]"""
import pathlib
import sys

from PIL import Image, ImageDraw

ROOT = pathlib.Path(__file__).resolve().parents[2]
SPRITES = ROOT / "src" / "Vellomar.Game" / "Resources" / "Sprites"
CELL = 160


def main(out, prefixes):
    files = sorted(f for f in SPRITES.rglob("*.png")
                   if not prefixes or any(str(f.relative_to(SPRITES)).startswith(p) for p in prefixes))
    cols = 8
    rows = (len(files) + cols - 1) // cols
    sheet = Image.new("RGB", (cols * CELL, rows * (CELL + 16)), (255, 255, 255))
    d = ImageDraw.Draw(sheet)
    for i, f in enumerate(files):
        x, y = (i % cols) * CELL, (i // cols) * (CELL + 16)
        for cy in range(0, CELL, 16):
            for cx in range(0, CELL, 16):
                if (cx + cy) // 16 % 2:
                    d.rectangle([x + cx, y + cy, x + cx + 15, y + cy + 15], fill=(222, 222, 230))
        img = Image.open(f).convert("RGBA")
        img.thumbnail((CELL - 8, CELL - 8))
        sheet.paste(img, (x + (CELL - img.width) // 2, y + (CELL - img.height) // 2), img)
        d.text((x + 4, y + CELL + 2), str(f.relative_to(SPRITES))[:-4], fill=(0, 0, 0))
    sheet.save(out)


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2:])
