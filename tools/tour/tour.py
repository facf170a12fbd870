#!/usr/bin/python3
"""Screen tour: drives the game in a window through every screen, saves one picture of each and lays
them out on one contact sheet.

    tools/tour/tour.py [--out DIR] [--sheet FILE] [--jobs N] [--width W --height H]

Each leg is a script for the game's --script option, run on a data folder made for it (the save
record puts the player on the level the leg needs). Where a picture must be taken in the middle of
a boss battle, the leg is first run headless with dumps to find the frame: window and headless runs
step the same fixed 1/60 s frames, so the frame found is the frame shown. The scripts the tour ran
are kept beside the pictures (DIR/LEG/tour.txt) to re-run a leg by hand.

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

# Frames of the boss battle to let pass before the picture: the boss has risen and both sides attack.
BATTLE_FRAMES = 100

MENU = """
frames 30
screenshot 01-loading.png
until main
wait 1
screenshot 02-menu-battle.png
click btn_zb
wait 0.5
screenshot 03-menu-equipment.png
click btn_hd
wait 0.5
screenshot 04-menu-activity.png
click btn_tf
wait 0.5
screenshot 05-menu-talents.png
tap 375 315
wait 0.4
screenshot 06-talent-detail.png
click btn_yx
wait 0.5
screenshot 07-menu-shop.png
click btn_gemGet
wait 0.7
screenshot 08-wheel-spinning.png
wait 8
key F1
wait 0.3
tap 250 55
wait 0.3
screenshot 09-console.png
"""

START = """
until main
wait 0.5
click btn_start
"""

# (leg, level, what to photograph). "run" is the track in the level's theme, "boss" the battle,
# "win"/"lost-battle" the result view and the share panel after it, "settlement" the loot panel
# after the first of two bosses.
LEVELS = [
    ("meadow", 1, "boss_1", ["run", "boss", "win", "share"]),
    ("boss2", 4, "boss_2", ["boss", "settlement"]),
    ("boss3", 7, "boss_3", ["boss"]),
    ("desert", 11, "boss_4", ["run", "boss", "lost-battle", "share"]),
    ("boss5", 14, "boss_5", ["boss"]),
    ("boss6", 17, "boss_6", ["boss"]),
    ("snow", 21, "boss_7", ["run", "boss"]),
    ("boss8", 26, "boss_8", ["boss"]),
]


def save_record(level, **more):
    save = {"Level": 1, "CurrempValue": 0, "Currfloor": level, "Tili": 3, "Gold": 5000, "Gem": 500,
            "AllTalentState": [1, 1] + [0] * 36}
    save.update(more)
    return {"FirstGame_v3": 1, "SaveData": json.dumps(save, indent=2), "MaxTili": 0, "LoginTime": CLOCK}


def game(args, cwd, window, size=None):
    cmd = ["dotnet", str(GAME), "--clock", str(CLOCK)] + args
    if "--seed" not in args:
        cmd += ["--seed", str(SEED)]
    if window:
        cmd += ["--mute", "--windowed", "--width", str(size[0]), "--height", str(size[1])]
        if not os.environ.get("DISPLAY"):
            cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"] + cmd
    else:
        cmd.append("--headless")
    run = subprocess.run(cmd, cwd=cwd, capture_output=True, text=True)
    if run.returncode != 0:
        raise RuntimeError(" ".join(cmd) + " ended with " + str(run.returncode) + ":\n" + run.stderr[-2000:])
    return run


def fresh_data(folder, prefs):
    data = folder / "data"
    shutil.rmtree(data, ignore_errors=True)
    data.mkdir(parents=True)
    (data / "prefs.json").write_text(json.dumps(prefs), encoding="utf-8")
    return data


def probe_battle(folder, level, extra):
    """Frames from the start click until the boss battle is under way, and until the result shows."""
    script = START + "dump\n" + "frames 5\ndump\n" * 1200
    (folder / "probe.txt").write_text(script, encoding="utf-8")
    data = fresh_data(folder, save_record(level))
    run = game(["--script", "probe.txt", "--data-dir", str(data)] + extra, folder, window=False)
    start = boss = None
    for line in run.stdout.splitlines():
        dump = json.loads(line)
        start = dump["frame"] if start is None else start
        if boss is None and dump.get("boss"):
            boss = dump["frame"]
        if dump["panels"]["result"] or dump["panels"]["box"]:
            if boss is None:
                raise RuntimeError("level %d: a panel opened before any boss battle" % level)
            return boss - start, dump["frame"] - start
    raise RuntimeError("level %d: no boss battle within the probe" % level)


def level_script(folder, level, what, boss_name):
    boss_at, end_at = probe_battle(folder, level, [])
    shot_at = min(boss_at + BATTLE_FRAMES, end_at - 20)
    lines = [START]
    done = 0
    if "run" in what:
        lines.append("wait 3\nscreenshot run-%s.png\n" % folder.name)
        done = 180
    lines.append("frames %d\nscreenshot battle-%s.png\n" % (shot_at - done, boss_name))
    if "settlement" in what:
        lines.append("until box\nwait 0.6\nscreenshot settlement.png\n")
    for outcome in ("win", "lost-battle"):
        if outcome in what:
            lines.append("until result\nwait 1.2\nscreenshot result-%s.png\n" % outcome)
            if "share" in what:
                lines.append("click bt_share\nwait 2.5\nscreenshot share-%s.png\n" % outcome)
    return "".join(lines)


def legs():
    """(name, level, script or a function making it, extra game options, resources patch)."""
    out = [("menu", 1, MENU, [], None)]
    for name, level, boss, what in LEVELS:
        out.append((name, level, (lambda f, lv=level, w=what, b=boss: level_script(f, lv, w, b)), [], None))
    # With this seed the first box lies in the middle lane, where the hero runs when nobody steers.
    out.append(("box", 1, START + "until box 60\nwait 1.5\nscreenshot box.png\n", ["--seed", "2"], None))
    # Dying on the track takes seventy rams: a long level and the bot steering into every monster.
    out.append(("lost-track", 30, START + "until result 900\nwait 1.2\nscreenshot result-lost-track.png\n",
                ["--autoplay"], ("MapInfo/30.xml", "<stageWayNum>", "<stageWayNum>400</stageWayNum>")))
    return out


def patched_resources(folder, patch):
    """A copy of the shipped resources with one level lengthened."""
    res = folder / "resources"
    shutil.rmtree(res, ignore_errors=True)
    shutil.copytree(GAME.parent / "Resources", res)
    path, marker, replacement = patch
    target = res / path
    text = target.read_text(encoding="utf-8")
    start = text.index(marker)
    end = text.index("\n", start)
    target.write_text(text[:start] + replacement + text[end:], encoding="utf-8")
    return ["--resources", str(res)]


def run_leg(leg, out, size):
    name, level, script, extra, patch = leg
    folder = out / name
    folder.mkdir(parents=True, exist_ok=True)
    for old in folder.glob("*.png"):
        old.unlink()
    if patch:
        extra = extra + patched_resources(folder, patch)
    if callable(script):
        script = script(folder)
    (folder / "tour.txt").write_text(script, encoding="utf-8")
    data = fresh_data(folder, save_record(level))
    game(["--script", "tour.txt", "--data-dir", str(data)] + extra, folder, window=True, size=size)
    shots = sorted(folder.glob("*.png"))
    expected = [l.split()[1] for l in script.splitlines() if l.startswith("screenshot ")]
    missing = [e for e in expected if not (folder / e).exists()]
    if missing:
        raise RuntimeError(name + ": pictures not saved: " + ", ".join(missing))
    return name, [folder / e for e in expected]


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
    sheet.save(path, optimize=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default="tour-out", help="folder for the legs' pictures (default: tour-out)")
    parser.add_argument("--sheet", help="contact sheet file (default: OUT/contact-sheet.png)")
    parser.add_argument("--jobs", type=int, default=min(6, os.cpu_count() or 1), help="legs run at once")
    parser.add_argument("--width", type=int, default=540)
    parser.add_argument("--height", type=int, default=960)
    parser.add_argument("--no-build", action="store_true", help="use the game as last built")
    parser.add_argument("legs", nargs="*", help="only these legs (default: all)")
    a = parser.parse_args()

    if not a.no_build:
        subprocess.run(["dotnet", "build", str(ROOT / "src" / "Vellomar.Desktop"), "-c", "Release", "-v", "q", "-nologo"], check=True)
    out = pathlib.Path(a.out).resolve()
    out.mkdir(parents=True, exist_ok=True)
    chosen = [l for l in legs() if not a.legs or l[0] in a.legs]
    results = {}
    failed = False
    with concurrent.futures.ThreadPoolExecutor(max_workers=max(1, a.jobs)) as pool:
        futures = {pool.submit(run_leg, leg, out, (a.width, a.height)): leg[0] for leg in chosen}
        for future in concurrent.futures.as_completed(futures):
            try:
                name, files = future.result()
                results[name] = files
                print("%-12s %d pictures" % (name, len(files)), flush=True)
            except Exception as e:  # one failed leg must not cost the others' pictures
                failed = True
                print("%-12s FAILED: %s" % (futures[future], e), file=sys.stderr, flush=True)
    pictures = []
    for leg in chosen:
        for f in results.get(leg[0], []):
            pictures.append((f.stem, f))
    if pictures:
        sheet = pathlib.Path(a.sheet).resolve() if a.sheet else out / "contact-sheet.png"
        contact_sheet(pictures, sheet)
        print("contact sheet:", sheet, "(%d pictures)" % len(pictures))
    return 1 if failed or not pictures else 0


if __name__ == "__main__":
    sys.exit(main())
