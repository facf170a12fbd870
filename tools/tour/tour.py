#!/usr/bin/python3
"""Screen tour: drives the game in a window through every screen, saves one picture of each and lays
them out on one contact sheet.

    tools/tour/tour.py [--out DIR] [--sheet FILE] [--jobs N] [--width W --height H]

Each leg is a script in legs/ for the game's --script option, run in its own window on a data folder
made for it (the save record puts the player on the level the leg needs). Legs run side by side; a
leg's pictures, data folder and standard error stay in DIR/LEG. The game's tests run the same legs
headless and check the text of every screen where a picture is taken.

Needs the .NET SDK, xvfb-run when no display is set, and Python with Pillow (Debian's python3-pil).
"""
import argparse
import concurrent.futures
import json
import os
import pathlib
import shutil
import subprocess
import sys

from PIL import Image, ImageDraw, ImageFont

ROOT = pathlib.Path(__file__).resolve().parents[2]
GAME = ROOT / "src" / "Vellomar.Desktop" / "bin" / "Release" / "net10.0" / "Vellomar.dll"
CLOCK = 1750000000
SEED = 1

LEGS = pathlib.Path(__file__).resolve().parent / "legs"


class Leg:
    """A script of legs/ with what its data folder holds, from its "#@" lines (comments to the game):
    "#@ level N" (the level the save record stands on), "#@ hero-level N" (the hero's level, 1 unless
    given), "#@ seed N", "#@ autoplay", "#@ stage-length N" (a copy of the resources where that level's
    stages have N track pieces)."""

    def __init__(self, path):
        self.path = path
        self.name = path.stem
        self.script = path.read_text(encoding="utf-8")
        self.level, self.hero_level, self.seed, self.autoplay, self.stage_length = 1, 1, SEED, False, None
        for line in self.script.splitlines():
            words = line.split()
            if words[:1] != ["#@"]:
                continue
            if words[1] == "level":
                self.level = int(words[2])
            elif words[1] == "hero-level":
                self.hero_level = int(words[2])
            elif words[1] == "seed":
                self.seed = int(words[2])
            elif words[1] == "autoplay":
                self.autoplay = True
            elif words[1] == "stage-length":
                self.stage_length = int(words[2])
            else:
                raise ValueError("%s: unknown line %r" % (path.name, line))
        self.shots = [l.split()[1] for l in self.script.splitlines() if l.startswith("screenshot ")]


def save_record(level, hero_level):
    save = {"Level": hero_level, "CurrempValue": 0, "Currfloor": level, "Tili": 3, "Gold": 5000, "Gem": 500,
            "AllTalentState": [1, 1] + [0] * 36}
    return {"FirstGame_v3": 1, "SaveData": json.dumps(save, indent=2), "MaxTili": 0, "LoginTime": CLOCK}


def fresh_data(folder, prefs):
    data = folder / "data"
    shutil.rmtree(data, ignore_errors=True)
    data.mkdir(parents=True)
    (data / "prefs.json").write_text(json.dumps(prefs), encoding="utf-8")
    return data


def lengthened_resources(folder, level, pieces):
    """A copy of the shipped resources where one level's stages are longer."""
    res = folder / "resources"
    shutil.rmtree(res, ignore_errors=True)
    shutil.copytree(GAME.parent / "Resources", res)
    target = res / "MapInfo" / ("%d.xml" % level)
    text = target.read_text(encoding="utf-8")
    start = text.index("<stageWayNum>")
    end = text.index("</stageWayNum>", start)
    target.write_text(text[:start] + "<stageWayNum>%d" % pieces + text[end:], encoding="utf-8")
    return res


def run_leg(leg, out, size, lang=None):
    folder = out / leg.name
    folder.mkdir(parents=True, exist_ok=True)
    for old in folder.glob("*.png"):
        old.unlink()
    data = fresh_data(folder, save_record(leg.level, leg.hero_level))
    cmd = ["dotnet", str(GAME), "--script", str(leg.path), "--data-dir", str(data), "--seed", str(leg.seed),
           "--clock", str(CLOCK), "--mute", "--windowed", "--width", str(size[0]), "--height", str(size[1])]
    if lang:
        cmd += ["--lang", lang]
    if leg.autoplay:
        cmd.append("--autoplay")
    if leg.stage_length:
        cmd += ["--resources", str(lengthened_resources(folder, leg.level, leg.stage_length))]
    if not os.environ.get("DISPLAY"):
        cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"] + cmd
    # Screenshot names are relative: they land in the folder the game starts in.
    run = subprocess.run(cmd, cwd=folder, capture_output=True, text=True)
    (folder / "stderr.txt").write_text(run.stderr, encoding="utf-8")
    if run.returncode != 0:
        raise RuntimeError("exit %d:\n%s" % (run.returncode, run.stderr[-2000:]))
    missing = [s for s in leg.shots if not (folder / s).exists()]
    if missing:
        raise RuntimeError("pictures not saved: " + ", ".join(missing))
    return [folder / s for s in leg.shots]


def contact_sheet(pictures, path, columns=6, cell=(270, 480)):
    """The pictures in tour order, each scaled to a cell and named below it."""
    label = 26
    rows = (len(pictures) + columns - 1) // columns
    pad = 10
    sheet = Image.new("RGB", (columns * (cell[0] + pad) + pad, rows * (cell[1] + label + pad) + pad), (34, 34, 40))
    draw = ImageDraw.Draw(sheet)
    try:
        font = ImageFont.truetype("DejaVuSans.ttf", 16)
    except OSError:
        font = ImageFont.load_default()
    for i, (caption, file) in enumerate(pictures):
        x = pad + (i % columns) * (cell[0] + pad)
        y = pad + (i // columns) * (cell[1] + label + pad)
        with Image.open(file) as im:
            sheet.paste(im.convert("RGB").resize(cell, Image.LANCZOS), (x, y))
        draw.text((x + 4, y + cell[1] + 4), caption, fill=(230, 230, 235), font=font)
    if path.suffix.lower() in (".jpg", ".jpeg"):
        sheet.save(path, quality=88, optimize=True)  # a fraction of the PNG's size, for committing
    else:
        sheet.save(path, optimize=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default="tour-out", help="folder for the legs' pictures (default: tour-out)")
    parser.add_argument("--sheet", help="contact sheet file (default: OUT/contact-sheet.png)")
    parser.add_argument("--jobs", type=int, default=min(6, os.cpu_count() or 1), help="legs run at once")
    parser.add_argument("--width", type=int, default=540)
    parser.add_argument("--height", type=int, default=960)
    parser.add_argument("--no-build", action="store_true", help="use the game as last built")
    parser.add_argument("--lang", choices=["zh", "en"], help="language of the texts (default: the game's, Chinese)")
    parser.add_argument("legs", nargs="*", help="only these legs, by name with or without its number (default: all); "
                        "the sheet keeps the other legs' pictures from their last run in OUT")
    a = parser.parse_args()

    if not a.no_build:
        subprocess.run(["dotnet", "build", str(ROOT / "src" / "Vellomar.Desktop"), "-c", "Release", "-v", "q", "-nologo"], check=True)
    out = pathlib.Path(a.out).resolve()
    out.mkdir(parents=True, exist_ok=True)
    every = [Leg(p) for p in sorted(LEGS.glob("*.txt"))]
    chosen = [l for l in every if not a.legs or l.name in a.legs or l.name[3:] in a.legs]
    results = {}
    failed = False
    with concurrent.futures.ThreadPoolExecutor(max_workers=max(1, a.jobs)) as pool:
        futures = {pool.submit(run_leg, leg, out, (a.width, a.height), a.lang): leg.name for leg in chosen}
        for future in concurrent.futures.as_completed(futures):
            name = futures[future]
            try:
                results[name] = future.result()
                print("%-16s %d pictures" % (name, len(results[name])), flush=True)
            except Exception as e:  # one failed leg must not cost the others' pictures
                failed = True
                print("%-16s FAILED: %s" % (name, e), file=sys.stderr, flush=True)
    # Legs not run this time keep the pictures of their last run, so one leg can be redone alone.
    for leg in every:
        if leg not in chosen:
            kept = [out / leg.name / shot for shot in leg.shots]
            if kept and all(f.exists() for f in kept):
                results[leg.name] = kept
    pictures = [(f.stem, f) for leg in every for f in results.get(leg.name, [])]
    if pictures:
        sheet = pathlib.Path(a.sheet).resolve() if a.sheet else out / "contact-sheet.png"
        contact_sheet(pictures, sheet)
        print("contact sheet:", sheet, "(%d pictures)" % len(pictures))
    return 1 if failed or not pictures else 0


if __name__ == "__main__":
    sys.exit(main())
