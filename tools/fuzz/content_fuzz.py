#!/usr/bin/env python3
"""Mutation fuzz of the shipped content, run headless.

Each case damages one content file of a copy of the resources (a value changed, an attribute or an
element dropped or doubled, a byte flipped, the file cut short, a document type declaration, a side
table grown out of bounds...), then lets the bot play the damaged level headless for a while, with
unlimited stamina. Every case ends in one of:

  refused      start-up stopped with exit 1 and a message naming the damaged file
  refused-anon start-up stopped with exit 1, but the message names no file
  clean        the game ran, nothing was logged as an error
  logged       the game ran; the damaged file was reported in the log (a side table: its reading ends)
  errors       the game ran with errors or exceptions in the log that do not name the file
  stuck        the bot played runs but no level ever ended
  crashed      any other exit code
  hung         the process did not end in time

Usage: content_fuzz.py GAME_DLL [--cases N] [--seed S] [--seconds S] [--report FILE]
The same seed gives the same cases, so two builds can be compared case by case.
"""
import argparse
import json
import os
import random
import re
import shutil
import subprocess
import sys
import tempfile
import zipfile
from collections import Counter, defaultdict

VALUES = ["", "0", "-1", "1", "5", "2147483647", "-2147483648", "99999999999", "x", "1.5", " 3", "guai_99", "boss_9", "changjing_9", "&amp;", "１"]
# Logged at error level by every healthy session: the desktop has no phone host, and a video watched says so.
KNOWN_NOISE = ("AndroidSDK", "广告成功返回")


def level_of(name):
    m = re.fullmatch(r"MapInfo/(\d+)\.xml", name)
    return int(m.group(1)) if m else 1


def mutate_xml(text, rng):
    kinds = ["attr", "attr", "attr", "text", "text", "drop-attr", "drop-element", "dup-element", "flip", "truncate", "dtd", "empty", "bad-utf8"]
    kind = rng.choice(kinds)
    # The talent tree and the lottery have no element text to change.
    if kind == "text" and not re.search(r"<(\w+)>([^<]*)</\1>", text):
        kind = "attr"
    data = text.encode("utf-8")
    if kind == "attr":
        attrs = list(re.finditer(r'(\w+)="([^"]*)"', text))
        m = rng.choice(attrs)
        return kind + ":" + m.group(1), text[:m.start(2)] + rng.choice(VALUES) + text[m.end(2):]
    if kind == "text":
        leaves = list(re.finditer(r"<(\w+)>([^<]*)</\1>", text))
        m = rng.choice(leaves)
        return kind + ":" + m.group(1), text[:m.start(2)] + rng.choice(VALUES) + text[m.end(2):]
    if kind == "drop-attr":
        attrs = list(re.finditer(r' (\w+)="[^"]*"', text))
        m = rng.choice(attrs)
        return kind + ":" + m.group(1), text[:m.start()] + text[m.end():]
    if kind in ("drop-element", "dup-element"):
        elems = list(re.finditer(r"<(\w+)[^<>]*/>|<(\w+)[^<>]*>[^<]*</\2>", text))
        elems += list(re.finditer(r"<(\w+)>\s*(<.*?)</\1>", text, re.S))
        m = rng.choice(elems)
        name = m.group(1) or m.group(2)
        middle = "" if kind == "drop-element" else m.group(0) * 2
        return kind + ":" + name, text[:m.start()] + middle + text[m.end():]
    if kind == "flip":
        i = rng.randrange(len(data))
        b = bytearray(data)
        b[i] ^= 1 << rng.randrange(8)
        return kind, bytes(b)
    if kind == "truncate":
        return kind, data[: rng.randrange(len(data))]
    if kind == "dtd":
        return kind, text.replace("<info>", '<!DOCTYPE info [<!ENTITY e "boom">]>\n<info>', 1)
    if kind == "empty":
        return kind, ""
    i = rng.randrange(len(data))
    return kind, data[:i] + b"\xff\xfe" + data[i:]


def mutate_text_table(data, rng):
    kind = rng.choice(["tabs", "lines", "flip", "truncate", "binary"])
    if kind == "tabs":
        return kind, data + b"\n" + b"\t" * 100_000
    if kind == "lines":
        return kind, b"a\n" * 70_000
    if kind == "flip":
        b = bytearray(data)
        b[rng.randrange(len(b))] ^= 0xFF
        return kind, bytes(b)
    if kind == "truncate":
        return kind, data[: rng.randrange(len(data))]
    return kind, bytes(rng.randrange(256) for _ in range(4096))


def mutate_workbook(data, rng, scratch):
    kind = rng.choice(["far-cell", "far-row", "no-sheet", "flip", "truncate"])
    if kind in ("flip", "truncate"):
        b = bytearray(data)
        if kind == "flip":
            for _ in range(8):
                b[rng.randrange(len(b))] ^= 0xFF
            return kind, bytes(b)
        return kind, bytes(b[: rng.randrange(len(b))])
    src = os.path.join(scratch, "in.xlsx")
    out = os.path.join(scratch, "out.xlsx")
    with open(src, "wb") as f:
        f.write(data)
    with zipfile.ZipFile(src) as zin, zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED) as zout:
        for item in zin.infolist():
            body = zin.read(item.filename)
            if item.filename == "xl/worksheets/sheet1.xml":
                if kind == "no-sheet":
                    continue
                text = body.decode("utf-8")
                ref = "ZZZZZZ99999999" if kind == "far-cell" else "A9999999"
                text = re.sub(r'r="F2"', 'r="%s"' % ref, text, count=1)
                body = text.encode("utf-8")
            zout.writestr(item, body)
    with open(out, "rb") as f:
        return kind, f.read()


def seed_save(data_dir, floor):
    save = {"Level": 1 + floor * 7 // 10, "CurrempValue": 0, "Currfloor": floor, "Tili": 3, "Gold": 0, "Gem": 0, "AllTalentState": [1, 1] + [0] * 36}
    prefs = {"FirstGame_v3": 1, "SaveData": json.dumps(save), "MaxTili": 1, "MaxTiliTime": 2_000_000_000, "LoginTime": 1_000_000}
    os.makedirs(data_dir, exist_ok=True)
    with open(os.path.join(data_dir, "prefs.json"), "w") as f:
        json.dump(prefs, f)


def run_case(dll, resources, data_dir, seconds, timeout):
    cmd = ["dotnet", dll, "--headless", "--autoplay", "--seconds", str(seconds), "--data-dir", data_dir,
           "--resources", resources, "--seed", "1", "--clock", "1000000"]
    try:
        p = subprocess.run(cmd, capture_output=True, text=True, timeout=timeout, errors="replace")
    except subprocess.TimeoutExpired:
        return "hung", "", ""
    log = ""
    path = os.path.join(data_dir, "vellomar.log")
    if os.path.exists(path):
        with open(path, encoding="utf-8", errors="replace") as f:
            log = f.read()
    return p.returncode, p.stdout + p.stderr, log


def names(text, name):
    """True when the text names the file: its resource path, with or without the extension."""
    stem = name.rsplit(".", 1)[0]
    return re.search(re.escape(stem) + r"(?![0-9])", text) is not None


def classify(code, out, log, name):
    if code == "hung":
        return "hung", ""
    if code == 1:
        message = out.strip().splitlines()[-1] if out.strip() else ""
        return ("refused" if names(message, name) else "refused-anon"), message
    if code != 0:
        return "crashed", "exit %s: %s" % (code, out.strip()[-300:])
    errors = [l for l in log.splitlines() if re.search(r"\[(Error|Exception|Assert)\]", l) and not any(n in l for n in KNOWN_NOISE)]
    summary = re.search(r'"runs":(\d+),"won":(\d+),"lost":(\d+)', out)
    runs, won, lost = (int(g) for g in summary.groups()) if summary else (0, 0, 0)
    if errors:
        first = re.sub(r"^\S+ \S+ ", "", errors[0])
        return ("logged" if all(names(e, name) for e in errors) else "errors"), "%d: %s" % (len(errors), first[:300])
    if runs > 0 and won + lost == 0:
        return "stuck", "runs %d, no level ended" % runs
    return "clean", ""


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("dll")
    ap.add_argument("--cases", type=int, default=300)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--seconds", type=float, default=240)
    ap.add_argument("--timeout", type=float, default=60)
    ap.add_argument("--report")
    args = ap.parse_args()

    shipped = os.path.join(os.path.dirname(os.path.abspath(args.dll)), "Resources")
    rng = random.Random(args.seed)
    work = tempfile.mkdtemp(prefix="vellomar-fuzz-")
    resources = os.path.join(work, "res")
    shutil.copytree(shipped, resources)
    files = ["MapInfo/%d.xml" % n for n in range(1, 31)] + ["MapInfo/tianfu.xml"] * 6 + ["MapInfo/zhuanpan.xml"] * 6 \
        + ["floor2.txt"] * 4 + ["Tables/floor2.xlsx"] * 4
    outcomes = Counter()
    by_file = defaultdict(Counter)
    examples = defaultdict(list)
    rows = []
    try:
        for case in range(args.cases):
            name = rng.choice(files)
            path = os.path.join(resources, name)
            with open(path, "rb") as f:
                original = f.read()
            if name.endswith(".xml"):
                kind, damaged = mutate_xml(original.decode("utf-8"), rng)
            elif name.endswith(".txt"):
                kind, damaged = mutate_text_table(original, rng)
            else:
                kind, damaged = mutate_workbook(original, rng, work)
            with open(path, "wb") as f:
                f.write(damaged.encode("utf-8") if isinstance(damaged, str) else damaged)
            data = os.path.join(work, "data-%d" % case)
            seed_save(data, level_of(name))
            try:
                code, out, log = run_case(args.dll, resources, data, args.seconds, args.timeout)
            finally:
                with open(path, "wb") as f:
                    f.write(original)
                shutil.rmtree(data, ignore_errors=True)
            outcome, detail = classify(code, out, log, name)
            outcomes[outcome] += 1
            group = "level" if re.fullmatch(r"MapInfo/\d+\.xml", name) else name
            by_file[group][outcome] += 1
            if len(examples[outcome]) < 12:
                examples[outcome].append("%s %s: %s" % (name, kind, detail))
            rows.append({"case": case, "file": name, "mutation": kind, "outcome": outcome, "detail": detail})
            print("%4d %-22s %-20s %-12s %s" % (case, name, kind, outcome, detail[:140]), flush=True)
    finally:
        shutil.rmtree(work, ignore_errors=True)

    print("\n%d cases:" % args.cases, ", ".join("%s %d" % kv for kv in outcomes.most_common()))
    for group, counts in sorted(by_file.items()):
        print("  %-22s" % group, ", ".join("%s %d" % kv for kv in counts.most_common()))
    for outcome, lines in examples.items():
        if outcome == "clean":
            continue
        print("\n" + outcome + ":")
        for line in lines:
            print("  " + line[:240])
    if args.report:
        with open(args.report, "w") as f:
            json.dump(rows, f, ensure_ascii=False, indent=1)
    return 0


if __name__ == "__main__":
    sys.exit(main())
