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

if ! command -v xvfb-run >/dev/null 2>&1; then
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth >/dev/null) || {
    echo "window-smoke: xvfb-run is missing and could not be installed" >&2
    exit 1
  }
fi

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
shot="$out/smoke.png"
log="$out/run.log"

# Software GL, no sound device needed: the game says once that it runs silent. xvfb-run -a can hand two
# runs started at the same moment the same display number, and the later one then loses its display when
# the other ends; a run whose display went away is tried again on a fresh server, any other failure is not.
run_game() {
  LIBGL_ALWAYS_SOFTWARE=1 timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$dll" --data-dir "$out/data" --window 1280x720 --screenshot "$shot" --frames "$frames" >"$log" 2>&1
}
ok=0
for attempt in 1 2 3; do
  if run_game; then ok=1; break; fi
  grep -qE "Failed to open display|can't be reached" "$log" || break
  echo "window-smoke: the virtual display went away (attempt $attempt); trying again" >&2
  sleep 1
done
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
python3 .ci/png-colours.py "$shot" window-smoke
