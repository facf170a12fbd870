#!/usr/bin/env bash
# Start-up to the first drawn frame and peak memory of each form the game runs in, in one run: dotnet run,
# the framework-dependent build, the self-contained archive, the native archive, and two bare raylib loops: a window
# and one cleared frame, and a window that draws one frame of a scene of the game's size (149 cubes, 25 billboards,
# 14 of the game's pictures as sprites, 6 lines of text). Every launch is a first launch (a fresh data folder); medians of RUNS.
# A second launch of each form runs free for 7 s (the loading screen, then the menu's first seconds) and reads the
# window's log line on the worst frame of the 6 s after the first, and that launch's peak memory.
# Needs the Linux archives (tools/release/release.sh --rid linux-x64). Without a display it runs under Xvfb.
# Usage: bench/startup-forms.sh [RELEASE_DIR (default out/release)] [RUNS (default 5)]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
release=$(cd "${1:-$root/out/release}" && pwd)
runs=${2:-5}
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-noreset -screen 0 1280x1024x24" "$0" "$release" "$runs"
fi
[ -x /usr/bin/time ] || { echo "needs GNU time (apt-get install time)" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/Vellomar.slnx" -c Release -nologo -v q >/dev/null
for form in linux-x64 linux-x64-native; do
  archive=$(ls "$release"/vellomar-*-"$form".tar.gz 2>/dev/null | head -1)
  [ -n "$archive" ] || { echo "no $form archive in $release: run tools/release/release.sh --rid linux-x64" >&2; exit 1; }
  mkdir -p "$work/$form" && tar -xzf "$archive" -C "$work/$form"
done
sc=$(ls -d "$work"/linux-x64/vellomar-*/)vellomar
native=$(ls -d "$work"/linux-x64-native/vellomar-*/)vellomar
game_args=(--frames 1 --mute --windowed)

# One free-running launch of 7 s: prints "<worst frame ms> <worst from 2.5 s on> <frames over 20 ms> <peak resident KB>".
# The menu replaces the loading screen 3 s after the first frame; the log lists the first slow frames with their time.
frames() { # command...
  local data="$work/data-$RANDOM$RANDOM" line late
  /usr/bin/time -f "%M" -o "$work/rss" "$@" --mute --windowed --seconds 7 --data-dir "$data" >"$work/out" 2>&1 || { cat "$work/out" >&2; return 1; }
  line=$(grep -h "start-up frames:" "$data/vellomar.log" | tail -1)
  if [ -n "$line" ]; then
    # A launch with no frame over 20 ms lists none, and grep finding nothing must not end the script.
    late=$({ grep -o '[0-9.]* ms at [0-9.]* s' <<<"$line" || true; } | awk '$4 >= 2.5 && $1 > w { w = $1 } END { print (w ? w : "<20") }')
    echo "$(sed -n 's/.* took \([0-9.]*\) ms, .*/\1/p' <<<"$line") $late $(sed -n 's/.*; \([0-9]*\) took over.*/\1/p' <<<"$line") $(tail -1 "$work/rss")"
  else
    echo "n/a n/a n/a $(tail -1 "$work/rss")"
  fi
}

median() { sort -n | awk '{ a[NR] = $1 } END { print (NR ? a[int((NR + 1) / 2)] : "n/a") }'; }

# One launch: prints "<ms from launch to first frame> <peak resident KB>".
launch() { # label command...
  local data="$work/data-$RANDOM$RANDOM" t0 frame
  t0=$(date +%s%3N)
  /usr/bin/time -f "%M" -o "$work/rss" "$@" --data-dir "$data" >"$work/out" 2>&1 || { cat "$work/out" >&2; return 1; }
  if grep -q "first frame drawn at" "$work/out"; then
    frame=$(sed -n 's/.*first frame drawn at \([0-9]*\).*/\1/p' "$work/out" | head -1)
  else
    local stamp
    stamp=$(grep "first frame drawn" "$data/vellomar.log" | head -1 | cut -c1-23)
    frame=$(date -u -d "$stamp UTC" +%s%3N)
  fi
  echo "$((frame - t0)) $(tail -1 "$work/rss")"
}

measure() { # label command... (the bare loops have no frames to watch)
  local label=$1; shift
  : >"$work/times"; : >"$work/peaks"; : >"$work/worst"; : >"$work/late"; : >"$work/slow"; : >"$work/peaks7"
  for _ in $(seq "$runs"); do
    read -r ms kb < <(launch "$@" "${game_args[@]}")
    echo "$ms" >>"$work/times"; echo "$kb" >>"$work/peaks"
    if [[ "$label" != bare* ]]; then
      read -r worst late slow kb7 < <(frames "$@")
      echo "$worst" >>"$work/worst"; echo "$late" >>"$work/late"; echo "$slow" >>"$work/slow"; echo "$kb7" >>"$work/peaks7"
    fi
  done
  # Kept for the ratios at the end: "<label>\t<first frame ms>\t<peak KB>".
  printf '%s\t%s\t%s\n' "$label" "$(median <"$work/times")" "$(median <"$work/peaks")" >>"$work/summary"
  if [[ "$label" == bare* ]]; then
    printf '| %s | %s ms | %s MB | | | |\n' "$label" "$(median <"$work/times")" "$(( $(median <"$work/peaks") / 1024 ))"
  else
    printf '| %s | %s ms | %s MB | %s ms (%s over 20 ms) | %s ms | %s MB |\n' "$label" "$(median <"$work/times")" "$(( $(median <"$work/peaks") / 1024 ))" \
      "$(median <"$work/worst")" "$(median <"$work/slow")" "$(sed 's/^<20$/0/' "$work/late" | median | sed 's/^0$/<20/')" "$(( $(median <"$work/peaks7") / 1024 ))"
  fi
}

echo "| Form | Launch to first frame (median of $runs) | Peak memory (RSS), first frame | Worst frame of the next 6 s | Worst from 2.5 s on (the menu) | Peak memory, 7 s |"
echo "|---|---|---|---|---|---|"
measure "dotnet run (source checkout)" dotnet run -c Release --project "$root/src/Vellomar.Desktop" --
measure "framework-dependent build (dotnet Vellomar.dll)" dotnet "$root/src/Vellomar.Desktop/bin/Release/net10.0/Vellomar.dll"
measure "self-contained archive (trimmed, ReadyToRun, single file)" "$sc"
measure "native archive (native AOT)" "$native"
# The bare loops ignore the arguments they are given.
measure "bare raylib loop (dotnet, one cleared frame)" dotnet "$root/bench/Vellomar.RenderBench/bin/Release/net10.0/Vellomar.RenderBench.dll" --bare-startup
measure "bare raylib loop (dotnet, one frame of a comparable scene)" dotnet "$root/bench/Vellomar.RenderBench/bin/Release/net10.0/Vellomar.RenderBench.dll" --bare-scene-startup

# The goals: a form's first frame at most 1.5 times a bare loop's, its peak memory at the first frame at most 1.25 times.
echo
echo "| Form | first frame / empty loop | / scene loop | peak memory / empty loop | / scene loop |"
echo "|---|---|---|---|---|"
awk -F '\t' '{ ms[NR] = $2; kb[NR] = $3; name[NR] = $1 }
  END { e = NR - 1; c = NR
    for (i = 1; i < e; i++)
      printf "| %s | %.2f | %.2f | %.2f | %.2f |\n", name[i], ms[i] / ms[e], ms[i] / ms[c], kb[i] / kb[e], kb[i] / kb[c] }' "$work/summary"
