#!/usr/bin/env bash
# Window smoke test: runs the built game under a virtual X display for a few hundred frames, saves a
# screenshot and fails if it is missing or of one colour. Builds nothing: pass the built desktop dll, or
# it looks for the Release then the Debug build.
#   usage: .ci/window-smoke.sh [path/to/ParkingGame.Desktop.dll] [frames]
set -uo pipefail
cd "$(dirname "$0")/.."

dll="${1:-}"
frames="${2:-300}"
if [ -z "$dll" ]; then
  for c in Release Debug; do
    f="src/Desktop/bin/$c/net10.0/ParkingGame.Desktop.dll"
    if [ -f "$f" ]; then dll="$f"; break; fi
  done
fi
if [ -z "$dll" ] || [ ! -f "$dll" ]; then
  echo "window-smoke: no built desktop dll found (build the solution first)" >&2
  exit 1
fi

if ! command -v Xvfb >/dev/null 2>&1; then
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth >/dev/null) || {
    echo "window-smoke: Xvfb is missing and could not be installed" >&2
    exit 1
  }
fi

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
shot="$out/smoke.png"
log="$out/run.log"

# Software GL, no sound device needed: the game says once that it runs silent. The display is one of its own.
. .ci/xdisplay.sh
ok=0
LIBGL_ALWAYS_SOFTWARE=1 retry_on_display "$log" timeout 300 \
  dotnet "$dll" --data-dir "$out/data" --window 1280x720 --screenshot "$shot" --frames "$frames" --verbose && ok=1
if [ "$ok" -ne 1 ]; then
  echo "window-smoke: the game exited with an error" >&2
  tail -n 30 "$log" >&2
  exit 1
fi
if [ ! -s "$shot" ]; then
  echo "window-smoke: no screenshot was written" >&2
  tail -n 30 "$log" >&2
  exit 1
fi

# A drawn frame has more than one colour.
python3 .ci/png-colours.py "$shot" window-smoke || exit 1

# The start is where native libraries meet (the display check, the window, the GL driver, the sound device and
# the start's workers): the game is started again and again to its first frame, and one crash fails the test.
starts=20
starts_run() {
  local i
  for i in $(seq 1 "$starts"); do
    LIBGL_ALWAYS_SOFTWARE=1 timeout 60 dotnet "$dll" --data-dir "$out/starts" --frames 1 >"$out/start.log" 2>&1 || {
      echo "window-smoke: start $i of $starts ended with exit code $?" >&2
      tail -n 20 "$out/start.log" >&2
      return 1
    }
  done
}
on_display starts_run || exit 1
echo "window-smoke: $starts starts in a row, none crashed"
