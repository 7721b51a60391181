#!/usr/bin/env python3
"""Checks a package's archive without unpacking it: the layout for its system, the self-contained runtime, the
native libraries, the content and the licences, that the game's assemblies are compiled ahead of time, and the
size limit.
   check_package.py ARCHIVE RID VERSION [--ready-to-run yes|no]"""
import json
import stat
import struct
import sys
import tarfile
import zipfile

LIMIT = 150 * 1000 * 1000


class Archive:
    """Every file of the archive, read once (a compressed tar can only be read from its start)."""

    def __init__(self, path):
        self.files, self.executable = {}, set()
        if path.endswith(".zip"):
            with zipfile.ZipFile(path) as z:
                for info in z.infolist():
                    if not info.is_dir():
                        self.files[info.filename] = z.read(info.filename)
        else:
            with tarfile.open(path) as t:
                for m in t.getmembers():
                    if m.isfile():
                        self.files[m.name] = t.extractfile(m).read()
                        if m.mode & stat.S_IXUSR:
                            self.executable.add(m.name)

    def read(self, name):
        return self.files[name]


def ready_to_run(image):
    """Whether a .NET assembly carries native code compiled ahead of time (a ReadyToRun header)."""
    pe = struct.unpack_from("<I", image, 0x3C)[0]
    magic = struct.unpack_from("<H", image, pe + 24)[0]
    directories = pe + 24 + (96 if magic == 0x10B else 112)
    sections = pe + 24 + struct.unpack_from("<H", image, pe + 20)[0]
    count = struct.unpack_from("<H", image, pe + 6)[0]
    def offset(rva):
        for i in range(count):
            s = sections + 40 * i
            size, address, _, raw = struct.unpack_from("<IIII", image, s + 8)
            if address <= rva < address + max(size, 1):
                return raw + rva - address
        raise ValueError("address outside the sections")
    clr_rva = struct.unpack_from("<I", image, directories + 14 * 8)[0]
    if clr_rva == 0:
        return False
    native_header_rva = struct.unpack_from("<I", image, offset(clr_rva) + 64)[0]
    return native_header_rva != 0


def main():
    path, rid, version = sys.argv[1:4]
    want_r2r = "--ready-to-run" not in sys.argv or sys.argv[sys.argv.index("--ready-to-run") + 1] == "yes"
    problems = []
    archive = Archive(path)
    top = f"ParkingGame-{version}-{rid}/"
    outside = [n for n in archive.files if not n.startswith(top)]
    if outside:
        problems.append(f"entries outside {top}: {outside[:3]}")

    system = rid.split("-")[0]
    game = top + ("Car Parking.app/Contents/MacOS/" if system == "osx" else "")
    exe = game + ("ParkingGame.exe" if system == "win" else "ParkingGame")
    natives = {
        "linux": ["libraylib.so", "libe_sqlite3.so", "libcoreclr.so", "libhostfxr.so"],
        "osx": ["libraylib.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib", "libhostfxr.dylib"],
        "win": ["raylib.dll", "e_sqlite3.dll", "coreclr.dll", "hostfxr.dll"],
    }[system]
    if rid == "linux-arm64" and game + "libraylib.so" not in archive.files:
        natives.remove("libraylib.so")
        print("check: no raylib library in the package; it uses the system's")
    needed = [exe, game + "ParkingGame.Desktop.dll", game + "ParkingGame.dll", game + "ParkingGame.Engine.dll",
              game + "ParkingGame.Desktop.runtimeconfig.json", game + "content/languages/en.txt",
              top + "LICENSE.txt", top + "licenses/dotnet-LICENSE.txt"] + [game + n for n in natives]
    if system == "linux":
        needed += [top + "parking-game.desktop", top + "parking-game.png", top + "install-menu-entry.sh"]
    if system == "osx":
        needed += [top + "Car Parking.app/Contents/Info.plist", top + "Car Parking.app/Contents/Resources/ParkingGame.icns"]
    problems += [f"missing {n}" for n in needed if n not in archive.files]
    if not any(n.startswith(game + "content/levels/") and n.endswith(".json") for n in archive.files):
        problems.append("no level files in content/levels")
    if system != "win" and exe in archive.files and exe not in archive.executable:
        problems.append(f"{exe} is not executable")

    if game + "ParkingGame.Desktop.runtimeconfig.json" in archive.files:
        config = json.loads(archive.read(game + "ParkingGame.Desktop.runtimeconfig.json"))
        if not config["runtimeOptions"].get("includedFrameworks"):
            problems.append("not self-contained: the runtime config asks for an installed .NET")
    if system == "osx" and top + "Car Parking.app/Contents/Info.plist" in archive.files:
        plist = archive.read(top + "Car Parking.app/Contents/Info.plist").decode()
        if f"<string>{version}</string>" not in plist or "<string>ParkingGame</string>" not in plist:
            problems.append("Info.plist does not name the version and the executable")
    if system == "linux" and top + "parking-game.desktop" in archive.files:
        entry = archive.read(top + "parking-game.desktop").decode()
        if "[Desktop Entry]" not in entry or "Exec=" not in entry or "Icon=" not in entry:
            problems.append("the .desktop file lacks its entry, Exec or Icon")

    if system == "win" and exe in archive.files:
        image = archive.read(exe)
        pe = struct.unpack_from("<I", image, 0x3C)[0]
        if struct.unpack_from("<H", image, pe + 24 + 68)[0] != 2:
            problems.append(f"{exe} is not a windowed program: a console opens beside the game")

    compiled = {}
    for dll in ("ParkingGame.dll", "ParkingGame.Engine.dll", "ParkingGame.Desktop.dll"):
        if game + dll in archive.files:
            compiled[dll] = ready_to_run(archive.read(game + dll))
    if want_r2r and not all(compiled.values()):
        problems.append(f"not compiled ahead of time: {[d for d, c in compiled.items() if not c]}")

    size = len(open(path, "rb").read())
    unpacked = sum(len(archive.read(n)) for n in archive.files)
    if size >= LIMIT:
        problems.append(f"{size / 1e6:.1f} MB, over the {LIMIT / 1e6:.0f} MB limit")
    for p in problems:
        print("check: " + p, file=sys.stderr)
    print(f"check: {path}: {len(archive.files)} files, {size / 1e6:.1f} MB packed, {unpacked / 1e6:.1f} MB unpacked, "
          f"ReadyToRun {'yes' if all(compiled.values()) else 'no'}, {'ok' if not problems else 'FAILED'}")
    sys.exit(1 if problems else 0)


if __name__ == "__main__":
    main()
