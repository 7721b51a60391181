#!/usr/bin/env bash
# Makes the download for one system: a self-contained build (no .NET needed where it runs), compiled ahead of
# time (ReadyToRun), with raylib's and SQLite's native libraries for that system, the content folder and the
# licences; a .desktop file and an icon on Linux, a .app bundle on macOS.
#   usage: bash packaging/package.sh RID        RID: linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64
# Writes dist/ParkingGame-VERSION-RID.tar.gz (Linux, macOS) or .zip (Windows) and checks what it wrote.
# RAYLIB_NATIVE=FILE puts that raylib library into the package where the Raylib-cs package has none for the system.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

rid="${1:-}"
case "$rid" in
  linux-x64|linux-arm64) kind=linux; exe=ParkingGame; raylib=libraylib.so ;;
  osx-x64|osx-arm64) kind=macos; exe=ParkingGame; raylib=libraylib.dylib ;;
  win-x64) kind=windows; exe=ParkingGame.exe; raylib=raylib.dll ;;
  *) echo "usage: bash packaging/package.sh linux-x64|linux-arm64|win-x64|osx-x64|osx-arm64" >&2; exit 2 ;;
esac
started=$(date +%s)

version="$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version -nologo | tr -d '[:space:]')"
[ -n "$version" ] || { echo "package: no version in the project file" >&2; exit 1; }
name="ParkingGame-$version-$rid"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
publish="$work/publish"

extra=()
if [ "$kind" = windows ]; then
  python3 packaging/icon.py ico "$work/ParkingGame.ico"
  extra+=("-p:WindowsPackageIcon=$work/ParkingGame.ico")
fi

echo "package: publishing $name (self-contained, ReadyToRun)"
r2r=yes
if ! dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    -o "$publish" -nologo "${extra[@]}" >"$work/publish.log" 2>&1; then
  # The ahead-of-time compiler for another system may not be had on this machine: build it compiled at start instead.
  if grep -qiE "crossgen|ReadyToRun" "$work/publish.log"; then
    echo "package: ReadyToRun is not available for $rid here; building it without (it starts a little slower)" >&2
    r2r=no
    rm -rf "$publish"
    dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained -p:PublishReadyToRun=false \
      -o "$publish" -nologo "${extra[@]}" >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; exit 1; }
  else
    cat "$work/publish.log" >&2
    exit 1
  fi
fi

# The launcher takes the game's name; it finds ParkingGame.Desktop.dll beside it whatever it is called.
mv "$publish/ParkingGame.Desktop${exe#ParkingGame}" "$publish/$exe"
if [ ! -f "$publish/$raylib" ]; then
  if [ -n "${RAYLIB_NATIVE:-}" ]; then
    cp "$RAYLIB_NATIVE" "$publish/$raylib"
  else
    echo "package: the Raylib-cs package has no raylib library for $rid; this package uses the system's raylib 5.5" \
      "($raylib), or set RAYLIB_NATIVE=FILE to put one in" >&2
  fi
fi

# The licences: ours, and the ones the bundled packages came with.
licences="$work/licenses"
mkdir -p "$licences"
python3 - "$publish" "$licences" "$rid" <<'PY'
import json, os, shutil, subprocess, sys
publish, out, rid = sys.argv[1:4]
root = subprocess.run(["dotnet", "nuget", "locals", "global-packages", "--list"], capture_output=True, text=True).stdout
root = root.split(":", 1)[1].strip()
assets = json.load(open("src/Desktop/obj/project.assets.json"))
def package_dir(name):
    for key, lib in assets["libraries"].items():
        if key.split("/")[0].lower() == name.lower():
            return os.path.join(root, lib["path"])
    return None
runtime = json.load(open(os.path.join(publish, "ParkingGame.Desktop.runtimeconfig.json")))
frameworks = runtime["runtimeOptions"].get("includedFrameworks", [])
netcore = next(f["version"] for f in frameworks if f["name"] == "Microsoft.NETCore.App")
pack = os.path.join(root, "microsoft.netcore.app.runtime." + rid, netcore)
wanted = [
    (pack, "LICENSE.TXT", "dotnet-LICENSE.txt"),
    (pack, "THIRD-PARTY-NOTICES.TXT", "dotnet-THIRD-PARTY-NOTICES.txt"),
    (package_dir("Jitter2"), "LICENSE", "Jitter2-LICENSE.txt"),
    (package_dir("SQLite"), "LICENSE.txt", "SQLite-LICENSE.txt"),
]
for folder, file, target in wanted:
    source = os.path.join(folder or "", file)
    if not os.path.isfile(source):
        sys.exit(f"package: the licence {file} of a bundled package is missing ({source})")
    shutil.copyfile(source, os.path.join(out, target))
PY

stage="$work/stage/$name"
mkdir -p "$stage" dist
cp packaging/LICENSE.txt "$stage/LICENSE.txt"
cp -r "$licences" "$stage/licenses"
case "$kind" in
  linux)
    cp -a "$publish/." "$stage/"
    cp packaging/parking-game.desktop packaging/install-menu-entry.sh "$stage/"
    chmod +x "$stage/install-menu-entry.sh" "$stage/$exe"
    python3 packaging/icon.py png "$stage/parking-game.png" 256
    ;;
  macos)
    app="$stage/Car Parking.app/Contents"
    mkdir -p "$app/MacOS" "$app/Resources"
    cp -a "$publish/." "$app/MacOS/"
    chmod +x "$app/MacOS/$exe"
    sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Info.plist"
    printf 'APPL????' > "$app/PkgInfo"
    python3 packaging/icon.py icns "$app/Resources/ParkingGame.icns"
    ;;
  windows)
    cp -a "$publish/." "$stage/"
    ;;
esac

if [ "$kind" = windows ]; then
  archive="dist/$name.zip"
  rm -f "$archive"
  python3 - "$work/stage" "$name" "$archive" <<'PY'
import os, sys, zipfile
base, name, archive = sys.argv[1:4]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, _, files in os.walk(os.path.join(base, name)):
        for f in sorted(files):
            path = os.path.join(folder, f)
            z.write(path, os.path.relpath(path, base))
PY
else
  archive="dist/$name.tar.gz"
  tar -C "$work/stage" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
fi

python3 packaging/check_package.py "$archive" "$rid" "$version" --ready-to-run "$r2r"
echo "package: $archive, $(du -h "$archive" | cut -f1), made in $(( $(date +%s) - started )) s"
