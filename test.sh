#!/usr/bin/env bash
# Runs every test project and the style gate, and prints one summary line: "N passed, N failed[, N skipped]".
# On a fresh Debian machine it first installs what the window tests need (Xvfb and the GL/audio libraries).
set -uo pipefail
cd "$(dirname "$0")"

need=()
for pkg in xvfb xauth xdotool libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxi6 libasound2; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    echo "installing: ${need[*]}"
    apt-get update -qq >/dev/null 2>&1
    if ! DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null 2>&1; then
      # One unknown name (libasound2 is libasound2t64 on newer releases) must not block the rest.
      for pkg in "${need[@]}"; do
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$pkg" >/dev/null 2>&1 \
          || echo "warning: could not install $pkg; window tests may fail" >&2
      done
    fi
  else
    echo "warning: missing ${need[*]} (run as root or install them); window tests may fail" >&2
  fi
fi

log=$(mktemp)
if [ $# -gt 0 ]; then
  # Extra arguments (a --filter, a logger…) go to one plain run of the whole solution.
  dotnet test Vellomar.slnx -c Release --nologo "$@" 2>&1 | tee "$log"
  status=${PIPESTATUS[0]}
else
  # Build once, then run the test processes side by side. The game keeps its session in statics, so
  # its tests run one at a time inside a process; split into processes by area, they run in parallel.
  # The last game share takes every area not named before it, so a new area is never left out.
  dotnet build Vellomar.slnx -c Release --nologo -v q -clp:NoSummary 2>&1 | tee "$log"
  status=${PIPESTATUS[0]}
  if [ "$status" -eq 0 ]; then
    g=Vellomar.Game.Tests
    areas=("$g.Battle.AutoplayTests." "$g.Battle." "$g.Flows.|$g.Hosting." "$g.Loot.|$g.Menu." "$g.Run.|$g.Core.")
    # On a machine already busy with other work, more processes only make every test slower: then the
    # game tests stay in one process.
    cores=$(nproc 2>/dev/null || echo 1)
    load=$(cut -d' ' -f1 /proc/loadavg 2>/dev/null | cut -d. -f1)
    if [ $((cores - ${load:-0})) -lt 8 ]; then areas=(); fi
    runs=("tests/Vellomar.Engine.Tests" "tests/Vellomar.Desktop.Tests")
    filters=("" "")
    taken=""
    for a in "${areas[@]}"; do
      f=""
      IFS='|' read -ra parts <<<"$a"
      for p in "${parts[@]}"; do f="${f:+$f|}FullyQualifiedName~$p"; done
      [ -n "$taken" ] && f="($f)&$taken"
      runs+=("tests/$g"); filters+=("$f")
      for p in "${parts[@]}"; do taken="${taken:+$taken&}FullyQualifiedName!~$p"; done
    done
    runs+=("tests/$g"); filters+=("$taken")
    dir=$(mktemp -d)
    # The style gate (.editorconfig: formatting, field names, dead code) runs beside the tests and
    # counts as one test.
    dotnet format Vellomar.slnx --verify-no-changes --no-restore >"$dir/format.log" 2>&1 &
    format_pid=$!
    pids=()
    for i in "${!runs[@]}"; do
      args=(test "${runs[$i]}" -c Release --no-build --nologo)
      [ -n "${filters[$i]}" ] && args+=(--filter "${filters[$i]}")
      dotnet "${args[@]}" >"$dir/$i.log" 2>&1 &
      pids+=($!)
    done
    for i in "${!pids[@]}"; do
      wait "${pids[$i]}" || status=1
      cat "$dir/$i.log" | tee -a "$log"
    done
    # The analyzers' findings are warnings in the build (so a finding never stops a build) and fail here.
    grep -oE '[^ ]+\.cs\([0-9]+,[0-9]+\): warning CA[0-9]+' "$log" | sort -u >>"$dir/format.log"
    if wait "$format_pid" && ! grep -q ': warning CA' "$dir/format.log"; then
      gate_passed=1
      echo "style gate: dotnet format --verify-no-changes and the analyzers are clean"
    else
      gate_failed=1; status=1
      echo "style gate failed (run 'dotnet format Vellomar.slnx' to fix the formatting):"
      grep -oE '^[^ ]+\.cs\([0-9]+,[0-9]+\): [a-z]+ [A-Z]+[0-9]*' "$dir/format.log" | sed -E 's#^'"$PWD"'/##; s/\([0-9]+,[0-9]+\): [a-z]+ / /' | sort | uniq -c | sed 's/^ */  /'
      grep -qE '\.cs\(' "$dir/format.log" || tail -20 "$dir/format.log"
    fi
    rm -rf "$dir"
  fi
fi
passed=${gate_passed:-0}; failed=${gate_failed:-0}; skipped=0; seen=0
while IFS= read -r line; do
  f=$(sed -n 's/.*Failed: *\([0-9]*\),.*/\1/p' <<<"$line")
  p=$(sed -n 's/.*Passed: *\([0-9]*\),.*/\1/p' <<<"$line")
  s=$(sed -n 's/.*Skipped: *\([0-9]*\),.*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0})); skipped=$((skipped + ${s:-0})); seen=$((seen + 1))
done < <(grep -E '^(Passed|Failed)! +- Failed: ' "$log")
rm -f "$log"

# A build error or a crashed test host counts as a failure even if no summary line says so.
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if [ "$skipped" -gt 0 ]; then
  echo "$passed passed, $failed failed, $skipped skipped"
else
  echo "$passed passed, $failed failed"
fi
[ "$status" -eq 0 ] && [ "$seen" -gt 0 ]
