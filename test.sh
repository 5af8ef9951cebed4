#!/usr/bin/env bash
# Runs every test of the solution, then makes the players' packages and checks them (the Linux one run from an
# empty folder, the Windows one under Wine). Installs what the display tests and the package checks need when it
# can (as root); otherwise says what to install and still runs the headless tests.
set -uo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl-mesa0 fonts-dejavu-core fonts-droid-fallback fonts-nanum zip)
[ "$(uname -m)" = x86_64 ] && packages+=(wine64)   # runs the Windows package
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
    echo "Display tests and package checks need: sudo apt-get install ${missing[*]} (skipping what lacks them)"
  fi
fi

echo "Restoring and building..."
dotnet build Vantiro.slnx -c Debug -nologo -clp:ErrorsOnly -v quiet || { echo "Build failed."; exit 1; }

# Summary lines, and the first lines of each failure's message.
summary() { awk '/^(Passed|Failed|Skipped)!|\[FAIL\]|Aborted|error/ {print; next} /^  Failed / {print; n=12; next} n > 0 {print; n--}'; }

log=$(mktemp)
status=0
echo "Headless tests..."
dotnet test Vantiro.slnx --no-build -c Debug --filter "Category!=Display&Category!=Package" 2>&1 | tee -a "$log" \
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

# The packages: all four made, each checked for its layout; the Linux one run without .NET, the Windows one under
# Wine (Debian's wine64). What each check found is printed after it.
echo "Packages (./package.sh)..."
package_failed=0
package_log=$(mktemp)
package_start=$(date +%s)
if ./package.sh >"$package_log" 2>&1; then
  sed -n '/^Packages:/,$p' "$package_log"
  echo "  made in $(( $(date +%s) - package_start )) s"
  filter="Category=Package"
  wine=$(ls /usr/lib/wine/wine64 /usr/bin/wine64 /usr/bin/wine 2>/dev/null | head -1)
  if ! command -v xvfb-run >/dev/null; then
    filter="Category=Package&FullyQualifiedName~PackageLayoutTests"
    echo "Xvfb is not installed: the packages are checked but not run."
  elif [ "$(uname -m)" != x86_64 ]; then
    filter="Category=Package&FullyQualifiedName~PackageLayoutTests"
    echo "Not an x64 machine: the x64 packages are checked but not run."
  elif [ -z "$wine" ]; then
    filter="Category=Package&Needs!=Wine"
    echo "Wine is not installed (apt-get install wine64): the Windows package is not run."
  fi
  rm -f dist/package-checks.txt
  check_start=$(date +%s)
  run=(dotnet test tests/Vantiro.Package.Tests --no-build -c Debug --filter "$filter")
  command -v xvfb-run >/dev/null && run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}")
  "${run[@]}" 2>&1 | tee -a "$log" | summary
  [ "${PIPESTATUS[0]}" = 0 ] || status=1
  echo "Package checks found (in $(( $(date +%s) - check_start )) s):"
  sed 's/^/  /' dist/package-checks.txt 2>/dev/null || echo "  (no report)"
else
  echo "package.sh failed:"
  tail -40 "$package_log"
  package_failed=1
  status=1
fi
rm -f "$package_log"

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk -v extra="$package_failed" '{s+=$2} END {print s+extra}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
# Skipped tests lacked what they need here (a display, Wine): counted apart, never as passed.
echo "Tests: ${passed} passed, ${failed} failed, ${skipped} skipped"
[ "$failed" = 0 ] || status=1
[ "$passed" -gt 0 ] || { echo "No test ran."; status=1; }
exit $status
