#!/usr/bin/env bash
# The test command: installs what the tests need, checks the code's format (dotnet format), runs the whole suite,
# and ends with the line "N passed, N failed, N skipped" (exit code 0 only when nothing failed; a format failure
# counts as one failed). CI runs this same command (.ci/run).
# System packages (Debian, apt; only those missing): X11 and Mesa's GL for the window, Xvfb for the window
# tests, PulseAudio for the audio check. The fonts ship with the game (content/fonts).
# --package (CI passes it): first the package's checks (tools/package-check.sh), each counted as one test.
set -uo pipefail
cd "$(dirname "$0")/.."
package_checks=0
if [ "${1:-}" = "--package" ]; then
  package_checks=1
  shift
fi

install_system_packages() {
  local pkgs=(xvfb xauth x11-utils libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libgl1 libgl1-mesa-dri libglx-mesa0
              pulseaudio pulseaudio-utils)
  local missing=() p
  for p in "${pkgs[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  if [ ${#missing[@]} -eq 0 ]; then
    echo "system packages: all present"
    return 0
  fi
  echo "installing: ${missing[*]}"
  local sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  export DEBIAN_FRONTEND=noninteractive
  $sudo apt-get update -qq && $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

if ! command -v dotnet >/dev/null; then
  echo "the .NET 10 SDK is needed (dotnet is not on PATH)"
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi
install_system_packages || { echo "dependency install failed"; echo "0 passed, 1 failed, 0 skipped"; exit 1; }

results="$(mktemp -d)"
trap 'rm -rf -- "$results"' EXIT

# The code's layout, style and analyzer findings as .editorconfig sets them (the SDK's dotnet format), checked
# beside the build, which it only reads: one restore first serves both. A failure is counted, and the tests still
# run so that one run shows everything. The suite then runs on that one build.
format_failed=0
dotnet restore Fusemaze.slnx -v q >"$results/restore.log" 2>&1 || cat "$results/restore.log"
dotnet format Fusemaze.slnx --verify-no-changes --no-restore -v q >"$results/format.log" 2>&1 &
format_pid=$!
dotnet build Fusemaze.slnx --no-restore -v q -nologo 2>&1 | tee "$results/console.log"
rc=${PIPESTATUS[0]}
wait "$format_pid"
format_rc=$?
cat "$results/format.log"
case $format_rc in
  0) echo "format check: clean" ;;
  2) echo "format check FAILED: the files above differ from the layout and style in .editorconfig; 'dotnet format Fusemaze.slnx' mends them"
     format_failed=1 ;;
  *) echo "format check FAILED: dotnet format could not check the code (see above)"
     format_failed=1 ;;
esac

package_passed=0; package_failed=0
if [ "$package_checks" -eq 1 ]; then
  package_log="$(mktemp)"
  bash tools/package-check.sh 2>&1 | tee "$package_log"
  counts="$(tail -n 1 "$package_log")"
  rm -f "$package_log"
  package_passed="$(echo "$counts" | sed -n 's/^\([0-9]*\) passed, \([0-9]*\) failed$/\1/p')"
  package_failed="$(echo "$counts" | sed -n 's/^\([0-9]*\) passed, \([0-9]*\) failed$/\2/p')"
  # No closing line: the checks did not run to their end.
  [ -n "$package_passed" ] || { package_passed=0; package_failed=1; }
fi

if [ "$rc" -eq 0 ]; then
  dotnet test Fusemaze.slnx --no-build --logger "trx" --results-directory "$results" 2>&1 | tee -a "$results/console.log"
  rc=${PIPESTATUS[0]}
fi

passed=0; failed=0; skipped=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
  get() { echo "$line" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
  p=$(get passed); fl=$(get failed); ne=$(get notExecuted); er=$(get error); to=$(get timeout)
  passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0} + ${er:-0} + ${to:-0})); skipped=$((skipped + ${ne:-0}))
done
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # The build or a test host failed before any test could report.
  failed=1
fi
failed=$((failed + format_failed + package_failed))
passed=$((passed + package_passed))
echo "$passed passed, $failed failed, $skipped skipped"
[ "$rc" -eq 0 ] && [ "$failed" -eq 0 ]
