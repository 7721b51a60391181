#!/usr/bin/env bash
# Package smoke test: makes the Linux package, unpacks it into an empty folder and starts it with no .NET on the
# PATH under a virtual X display, for a screenshot of the main menu; fails if it does not start or draws nothing.
#   usage: .ci/package-smoke.sh
set -uo pipefail
cd "$(dirname "$0")/.."

bash packaging/package.sh linux-x64 || { echo "package-smoke: the package could not be made" >&2; exit 1; }
version="$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version -nologo | tr -d '[:space:]')"
archive="dist/ParkingGame-$version-linux-x64.tar.gz"

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
mkdir -p "$out/unpacked" "$out/bin" "$out/home"
tar -xzf "$archive" -C "$out/unpacked"
game="$out/unpacked/ParkingGame-$version-linux-x64/ParkingGame"

# A PATH with the system's tools but no dotnet, and none of the .NET variables.
for f in /usr/bin/* /usr/sbin/*; do
  case "$(basename "$f")" in dotnet) ;; *) [ -e "$out/bin/$(basename "$f")" ] || ln -s "$f" "$out/bin/" ;; esac
done
bare() { env -i HOME="$out/home" PATH="$out/bin" LIBGL_ALWAYS_SOFTWARE=1 DISPLAY="${DISPLAY:-}" "$@"; }
if bare sh -c 'command -v dotnet' >/dev/null; then echo "package-smoke: dotnet is still on the PATH" >&2; exit 1; fi

shown="$(bare "$game" --version)"
if [ "$shown" != "Car Parking $version" ]; then
  echo "package-smoke: --version printed '$shown', not 'Car Parking $version'" >&2
  exit 1
fi

shot="$out/menu.png"
log="$out/run.log"
. .ci/xdisplay.sh
ok=0
retry_on_display "$log" bare timeout 300 "$game" --data-dir "$out/data" --window 1280x720 --screenshot "$shot" --frames 120 --verbose && ok=1
if [ "$ok" -ne 1 ] || [ ! -s "$shot" ]; then
  echo "package-smoke: the unpacked game did not start and draw its main menu" >&2
  tail -n 30 "$log" >&2
  exit 1
fi
python3 .ci/png-colours.py "$shot" package-smoke || exit 1
if ! grep -q "Car Parking $version starting" "$out/data/game.log" 2>/dev/null; then
  echo "package-smoke: the game kept no game.log in its data folder" >&2
  exit 1
fi
[ -n "${PACKAGE_SMOKE_SHOT:-}" ] && cp "$shot" "$PACKAGE_SMOKE_SHOT"

# A crash on purpose in the window: exit code 4, the report in the data folder, named on standard error, and
# the last screen drawn.
crash_shot="$out/crash.png"
retry_on_display "$log" bare timeout 300 "$game" --data-dir "$out/crash-data" --window 1280x720 --screenshot "$crash_shot" \
  --frames 120 --verbose --crash-test game
rc=$?
report="$(ls "$out/crash-data"/crash-*.log 2>/dev/null | head -n1)"
if [ "$rc" -ne 4 ] || [ -z "$report" ] || ! grep -qF "$report" "$log"; then
  echo "package-smoke: a crash on purpose did not end with exit code 4 and a crash report named on standard error (exit code $rc)" >&2
  tail -n 30 "$log" >&2
  exit 1
fi
python3 .ci/png-colours.py "$crash_shot" package-smoke-crash || exit 1
echo "package-smoke: $archive starts without .NET, draws the main menu, and a crash leaves its report"
