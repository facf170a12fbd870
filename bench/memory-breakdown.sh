#!/usr/bin/env bash
# Where the window's memory goes at its first frame: the resident memory of the framework-dependent build (first
# launch, a fresh data folder) and of two bare raylib loops (a window and one cleared frame; a window drawing one frame
# of a scene of the game's size), read from the process's memory map just after the first frame and split by what
# holds it. Linux only; without a display it runs under Xvfb.
# Usage: bench/memory-breakdown.sh
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-noreset -screen 0 1280x1024x24" "$0" "$@"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build "$root/Vellomar.slnx" -c Release -nologo -v q >/dev/null

# Starts the command, waits for its first frame (the game's log line, the bare loop's standard output), stops it
# there, copies its memory map and ends it. The game runs paced at 60 frames a second, so it is stopped before its
# second frame: from that frame on it readies the world's renderer and the menu's pictures.
snapshot() { # out-file first-frame-file command...
  local out=$1 signal=$2; shift 2
  "$@" >"$work/stdout" 2>&1 &
  local pid=$! i
  for i in $(seq 4000); do
    if grep -qs "first frame drawn" "$signal"; then
      kill -STOP "$pid" 2>/dev/null || true
      cat "/proc/$pid/smaps" >"$out" 2>/dev/null || true
      kill -CONT "$pid" 2>/dev/null || true
      break
    fi
    sleep 0.001
  done
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  [ -s "$out" ] || { echo "no first frame from: $*" >&2; cat "$work/stdout" >&2; exit 1; }
}

snapshot "$work/game" "$work/data/vellomar.log" \
  dotnet "$root/src/Vellomar.Desktop/bin/Release/net10.0/Vellomar.dll" --seconds 30 --mute --windowed --data-dir "$work/data"
snapshot "$work/bare" "$work/stdout" \
  dotnet "$root/bench/Vellomar.RenderBench/bin/Release/net10.0/Vellomar.RenderBench.dll" --bare-startup --hold
snapshot "$work/scene" "$work/stdout" \
  dotnet "$root/bench/Vellomar.RenderBench/bin/Release/net10.0/Vellomar.RenderBench.dll" --bare-scene-startup --hold

# Resident KB by kind of mapping.
classify='
  /^[0-9a-f]+-[0-9a-f]+ / { n = split($0, f, " "); name = (n >= 6) ? f[6] : ""; for (i = 7; i <= n; i++) name = name " " f[i]
    k = "other files (libc, X11, the C++ library...)"
    if (name == "") k = "anonymous: GC heap, large native blocks (textures and the font atlas of 128 KiB and more), thread stacks and arenas"
    else if (name == "[heap]") k = "C heap: small native blocks (shader variants, meshes, small textures, driver state)"
    else if (name ~ /doublemapper/) k = "code compiled at run time (JIT) and the runtime'"'"'s type data"
    else if (name ~ /libLLVM|swrast|gallium|_dri\.so|libGL|libglapi|libdrm|libz3|libxml2|libelf|libsensors/) k = "GL driver and its compiler (llvmpipe, LLVM)"
    else if (name ~ /libcoreclr|libclrjit|libhost|libSystem\.|dotnet$/) k = ".NET runtime (native)"
    else if (name ~ /(Vellomar|Raylib-cs|ExcelDataReader|System\.CommandLine)[^\/]*\.dll$/) k = "the game'"'"'s assemblies and its libraries"
    else if (name ~ /\.dll$/) k = ".NET framework assemblies"
    else if (name ~ /libraylib/) k = "raylib"
    else if (name ~ /^\[/) k = "stacks and other special mappings"
    next }
  /^Rss:/ { kb[k] += $2; total += $2 }
  END { for (k in kb) printf "%s\t%d\n", k, kb[k]; printf "total\t%d\n", total }'
awk "$classify" "$work/game" | sort >"$work/game.kb"
awk "$classify" "$work/bare" | sort >"$work/bare.kb"
awk "$classify" "$work/scene" | sort >"$work/scene.kb"

echo "| Resident at the first frame | bare loop | bare scene loop | game | game - bare | game - bare scene |"
echo "|---|---|---|---|---|---|"
join -t $'\t' -a1 -a2 -e 0 -o 0,1.2,2.2 "$work/bare.kb" "$work/scene.kb" |
  join -t $'\t' -a1 -a2 -e 0 -o 0,1.2,1.3,2.2 - "$work/game.kb" | sort -t $'\t' -k4,4nr |
  awk -F '\t' '{ printf "| %s | %.1f MB | %.1f MB | %.1f MB | %+.1f MB | %+.1f MB |\n", $1, $2 / 1024, $3 / 1024, $4 / 1024, ($4 - $2) / 1024, ($4 - $3) / 1024 }'
