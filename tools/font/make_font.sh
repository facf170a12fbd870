#!/usr/bin/env bash
# Cuts the game's font: Noto Sans CJK SC (face 2 of the Debian collection) reduced to
# printable ASCII plus every non-ASCII character the game's sources and data use,
# plus tools/font/extra-chars.txt. Re-run whenever texts change.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
src_font="/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
out_dir="$root/src/Vellomar.Game/Resources/Fonts"
out_font="$out_dir/game.otf"
py=/usr/bin/python3

need=()
[ -f "$src_font" ] || need+=(fonts-noto-cjk)
"$py" -c 'import fontTools.subset' 2>/dev/null || need+=(python3-fonttools)
if [ ${#need[@]} -gt 0 ]; then
    sudo_cmd=""
    [ "$(id -u)" -eq 0 ] || sudo_cmd="sudo"
    $sudo_cmd apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}"
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
chars="$work/chars.txt"

# Every non-ASCII character found in the game's text-bearing files, plus the extra list.
"$py" - "$root/src" "$here/extra-chars.txt" "$chars" <<'PY'
import pathlib, sys, unicodedata
src, extra, out = pathlib.Path(sys.argv[1]), pathlib.Path(sys.argv[2]), pathlib.Path(sys.argv[3])
found = set()
for pattern in ("*.cs", "*.xml", "*.txt", "*.json"):
    for f in sorted(src.rglob(pattern)):
        if any(part in ("bin", "obj") for part in f.parts):
            continue
        found.update(c for c in f.read_text(encoding="utf-8-sig") if ord(c) > 0x7E)
found.update(c for c in extra.read_text(encoding="utf-8") if ord(c) > 0x20)
# Control and format characters (BOM, zero-width marks) have no glyph to keep.
keep = sorted(c for c in found if unicodedata.category(c)[0] != "C" and not c.isspace())
out.write_text("".join(keep), encoding="utf-8")
print(f"{len(keep)} characters beyond ASCII")
PY

mkdir -p "$out_dir"
"$py" -m fontTools.subset "$src_font" --font-number=2 \
    --text-file="$chars" --unicodes=U+0020-007E --name-IDs="*" \
    --output-file="$out_font"
echo "wrote $(stat -c %s "$out_font") bytes to src/Vellomar.Game/Resources/Fonts/game.otf"
