#!/usr/bin/env bash
# Runs every test of the solution. Installs what the display tests need when it can (as root); otherwise says
# what to install and still runs the headless tests.
set -uo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl-mesa0 fonts-dejavu-core fonts-droid-fallback fonts-nanum)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "Installing: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
      || echo "warning: could not install ${missing[*]}"
  else
    echo "Display tests need: sudo apt-get install ${missing[*]} (skipping them if Xvfb is absent)"
  fi
fi

echo "Restoring and building..."
dotnet build Vantiro.slnx -c Debug -nologo -clp:ErrorsOnly -v quiet || { echo "Build failed."; exit 1; }

# Summary lines, and the first lines of each failure's message.
summary() { awk '/^(Passed|Failed)!|\[FAIL\]|Aborted|error/ {print; next} /^  Failed / {print; n=12; next} n > 0 {print; n--}'; }

log=$(mktemp)
status=0
echo "Headless tests..."
dotnet test Vantiro.slnx --no-build -c Debug --filter "Category!=Display" 2>&1 | tee -a "$log" \
  | summary
[ "${PIPESTATUS[0]}" = 0 ] || status=1

if command -v xvfb-run >/dev/null; then
  # One test assembly at a time: each display test drives real windows on a software renderer, and several at
  # once starve each other's real-time waits.
  echo "Display tests (under Xvfb)..."
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Vantiro.slnx --no-build -c Debug --filter "Category=Display" -m:1 2>&1 \
    | tee -a "$log" | summary
  [ "${PIPESTATUS[0]}" = 0 ] || status=1
else
  echo "Xvfb is not installed: display tests skipped."
fi

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "Tests: ${passed} passed, ${failed} failed"
[ "$failed" = 0 ] || status=1
[ "$passed" -gt 0 ] || { echo "No test ran."; status=1; }
exit $status
