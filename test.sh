#!/usr/bin/env bash
# Runs every test project and prints one summary line: "N passed, N failed[, N skipped]".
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
dotnet test Vellomar.slnx -c Release --nologo "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

passed=0; failed=0; skipped=0; seen=0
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
