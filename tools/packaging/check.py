#!/usr/bin/env python3
"""Checks one player package before it is handed out.

usage: check.py ARCHIVE RID VERSION ASSETS_DIR    exit 0 and one "ok" line, or exit 1 listing what is wrong
       check.py --minos FOLDER                    the newest macOS version any Mach-O file in FOLDER asks for

A package must hold the executable (runnable, and on Windows a windowed program carrying its icon), every file of
the assets folder, the project's licence, the third-party notices naming the packages that ship, the font's licence
beside the font, and the native window, drawing and runtime libraries built for its RID, and none built for another;
and where the player unpacks it, the how-to-play texts of its platform, the changelog of its version, the licence and
the notices.
"""
import re
import io
import os
import plistlib
import struct
import sys
import tarfile
import zipfile

MACHO_CPU = {"osx-arm64": 0x0100000C, "osx-x64": 0x01000007}


def macho_slices(data):
    """(cpu type, thin Mach-O bytes) for a thin or universal file; [] when it is not Mach-O."""
    if data[:4] == b"\xcf\xfa\xed\xfe":
        return [(struct.unpack("<I", data[4:8])[0], data)]
    if data[:4] == b"\xca\xfe\xba\xbe":
        n = struct.unpack(">I", data[4:8])[0]
        out = []
        for i in range(n):
            cpu, _, off, size, _ = struct.unpack(">IIIII", data[8 + 20 * i:28 + 20 * i])
            out.append((cpu, data[off:off + size]))
        return out
    return []


def load_commands(thin):
    """(command, bytes of the command) for each load command of a thin Mach-O file."""
    ncmds = struct.unpack("<I", thin[16:20])[0]
    off = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack("<II", thin[off:off + 8])
        yield cmd, thin[off:off + size]
        off += size


def macho_minos(thin):
    for cmd, body in load_commands(thin):
        if cmd == 0x32:  # LC_BUILD_VERSION
            v = struct.unpack("<I", body[12:16])[0]
            return (v >> 16, (v >> 8) & 0xFF)
        if cmd == 0x24:  # LC_VERSION_MIN_MACOSX
            v = struct.unpack("<I", body[8:12])[0]
            return (v >> 16, (v >> 8) & 0xFF)
    return (0, 0)


def macho_signed(thin):
    return any(cmd == 0x1D for cmd, _ in load_commands(thin))  # LC_CODE_SIGNATURE


def pe_machine(data):
    if data[:2] != b"MZ":
        return None
    pe = struct.unpack("<I", data[0x3C:0x40])[0]
    return struct.unpack("<H", data[pe + 4:pe + 6])[0] if data[pe:pe + 4] == b"PE\0\0" else None


def pe_subsystem(data):
    """2 for a windowed Windows program, 3 for a console one (a double-click opens a console beside it)."""
    pe = struct.unpack("<I", data[0x3C:0x40])[0]
    return struct.unpack("<H", data[pe + 24 + 68:pe + 24 + 70])[0]


def pe_resource_types(data):
    """The top-level resource type ids of a PE file (3 = icon, 14 = icon group)."""
    pe = struct.unpack("<I", data[0x3C:0x40])[0]
    nsections, = struct.unpack("<H", data[pe + 6:pe + 8])
    opt_size, = struct.unpack("<H", data[pe + 20:pe + 22])
    opt = pe + 24
    dirs = opt + (112 if struct.unpack("<H", data[opt:opt + 2])[0] == 0x20B else 96)
    rva, size = struct.unpack("<II", data[dirs + 16:dirs + 24])
    if not rva:
        return set()
    for i in range(nsections):
        s = opt + opt_size + 40 * i
        vsize, vaddr, rawsize, rawptr = struct.unpack("<IIII", data[s + 8:s + 24])
        if vaddr <= rva < vaddr + max(vsize, rawsize):
            base = rawptr + rva - vaddr
            named, ids = struct.unpack("<HH", data[base + 12:base + 16])
            entries = base + 16
            return {struct.unpack("<I", data[entries + 8 * j:entries + 8 * j + 4])[0]
                    for j in range(named, named + ids)}
    return set()


def elf_x64(data):
    return data[:4] == b"\x7fELF" and struct.unpack("<H", data[18:20])[0] == 62


class Package:
    def __init__(self, path):
        self.files = {}  # path -> (mode, reader)
        if path.endswith(".tar.gz"):
            self.tar = tarfile.open(path)
            for m in self.tar.getmembers():
                if m.isfile():
                    self.files[m.name] = (m.mode, lambda m=m: self.tar.extractfile(m).read())
        else:
            self.zip = zipfile.ZipFile(path)
            for i in self.zip.infolist():
                if not i.is_dir():
                    self.files[i.filename] = ((i.external_attr >> 16) & 0o7777, lambda i=i: self.zip.read(i))

    def read(self, name):
        return self.files[name][1]()


def minos_of(folder):
    best = (0, 0)
    for dirpath, _, names in os.walk(folder):
        for n in names:
            with open(os.path.join(dirpath, n), "rb") as f:
                head = f.read(4)
                if head not in (b"\xcf\xfa\xed\xfe", b"\xca\xfe\xba\xbe"):
                    continue
                data = head + f.read()
            for _, thin in macho_slices(data):
                best = max(best, macho_minos(thin))
    return "%d.%d" % best


PLAYER_TEXTS = ("HOW-TO-PLAY.txt", "HOW-TO-PLAY-ja.txt", "CHANGELOG.md", "LICENSE.txt", "THIRD-PARTY-NOTICES.txt")
SAVES = {"linux-x64": "~/.local/share/Quillmarsh", "win-x64": "%APPDATA%\\Quillmarsh"}


def check_player_texts(pkg, shown, rid, version, problems):
    """The texts at the top of what the player unpacks (shown: that folder inside the archive)."""
    for text in PLAYER_TEXTS:
        if shown + text not in pkg.files:
            problems.append(f"no {text} where the player unpacks the package ({shown + text})")
            continue
        body = pkg.read(shown + text).decode("utf-8")
        if text.startswith("HOW-TO-PLAY"):
            saves = SAVES.get(rid, "~/Library/Application Support/Quillmarsh")
            if version not in body or saves not in body:
                problems.append(f"{text} does not give version {version} and the saves folder {saves}")
            if re.search(r"@[A-Z]+@|^[a-z]+\| ", body, re.M):
                problems.append(f"{text} holds an unfilled mark or another platform's lines")
        if text == "CHANGELOG.md" and not re.search(rf"^## {re.escape(version)}\b", body, re.M):
            problems.append(f"the changelog has no entry for {version}")


def check(archive, rid, version, assets):
    pkg = Package(archive)
    problems = []
    name = f"Quillmarsh-{version}-{rid}"
    if rid.startswith("osx"):
        top = "Quillmarsh.app/Contents/MacOS/"
    else:
        top = f"{name}/"
    if os.path.basename(archive) != name + (".tar.gz" if rid == "linux-x64" else ".zip"):
        problems.append(f"archive is named {os.path.basename(archive)}, not after {name}")

    def need(rel, what):
        if top + rel not in pkg.files:
            problems.append(f"no {what} ({top + rel})")
            return False
        return True

    exe = "Quillmarsh.exe" if rid == "win-x64" else "Quillmarsh"
    if need(exe, "executable"):
        mode, _ = pkg.files[top + exe]
        data = pkg.read(top + exe)
        if rid == "win-x64":
            if pe_machine(data) != 0x8664:
                problems.append("Quillmarsh.exe is not an x64 Windows program")
            elif pe_subsystem(data) != 2:
                problems.append(f"Quillmarsh.exe is not a windowed program (PE subsystem {pe_subsystem(data)})")
            elif not {3, 14} <= pe_resource_types(data):
                problems.append("Quillmarsh.exe carries no icon")
            elif 16 not in pe_resource_types(data) or version.encode("utf-16-le") not in data:
                problems.append(f"Quillmarsh.exe carries no version {version} for its Properties")
        else:
            if not mode & 0o111:
                problems.append(f"{exe} is not executable (mode {oct(mode)})")
            if rid == "linux-x64" and not elf_x64(data):
                problems.append(f"{exe} is not an x86-64 Linux program")
            if rid in MACHO_CPU and [c for c, _ in macho_slices(data)] != [MACHO_CPU[rid]]:
                problems.append(f"{exe} is not built for {rid}")

    for dirpath, _, names in os.walk(assets):
        for n in names:
            rel = os.path.relpath(os.path.join(dirpath, n), assets).replace(os.sep, "/")
            entry = pkg.files.get(f"{top}assets/{rel}")
            if entry is None:
                problems.append(f"asset missing: assets/{rel}")
            elif entry[1]() != open(os.path.join(dirpath, n), "rb").read():
                problems.append(f"asset differs from the checkout: assets/{rel}")

    need("LICENSE.txt", "project licence")
    need("assets/fonts/OFL.txt", "font licence beside the font")
    if need("THIRD-PARTY-NOTICES.txt", "third-party notices"):
        notices = pkg.read(top + "THIRD-PARTY-NOTICES.txt").decode("utf-8")
        for pkgname in ("Raylib-cs", "SkiaSharp", f"Microsoft.NETCore.App.Runtime.{rid}"):
            if f"- {pkgname} " not in notices:
                problems.append(f"the notices do not list {pkgname}")

    natives = {
        "linux-x64": ["libraylib.so", "libSkiaSharp.so", "libcoreclr.so"],
        "win-x64": ["raylib.dll", "libSkiaSharp.dll", "coreclr.dll"],
    }.get(rid, ["libraylib.dylib", "libSkiaSharp.dylib", "libcoreclr.dylib"])
    for lib in natives:
        if not need(lib, "native library"):
            continue
        data = pkg.read(top + lib)
        ok = (elf_x64(data) if rid == "linux-x64" else
              pe_machine(data) == 0x8664 if rid == "win-x64" else
              MACHO_CPU[rid] in [c for c, _ in macho_slices(data)])
        if not ok:
            problems.append(f"{lib} is not built for {rid}")
    foreign = {"linux-x64": (".dylib",), "win-x64": (".so", ".dylib")}.get(rid, (".so",))
    for f in pkg.files:
        if f.endswith(foreign) or (rid != "win-x64" and os.path.basename(f) in ("raylib.dll", "libSkiaSharp.dll")):
            problems.append(f"a library of another platform: {f}")
        if f.endswith(".pdb"):
            problems.append(f"a symbol file: {f}")

    if rid == "linux-x64":
        for rel in ("install.sh", "uninstall.sh"):
            if need(rel, "installer script") and not pkg.files[top + rel][0] & 0o111:
                problems.append(f"{rel} is not executable")
        if need("share/applications/quillmarsh.desktop", "desktop entry"):
            entry = pkg.read(top + "share/applications/quillmarsh.desktop").decode("utf-8")
            for line in ("[Desktop Entry]", "Type=Application", "Icon=quillmarsh", "Exec=@EXEC@",
                         f"StartupWMClass=Quillmarsh {version}"):
                if line not in entry.splitlines():
                    problems.append(f"desktop entry lacks {line}")
        for size in (16, 24, 32, 48, 64, 128, 256, 512):
            rel = f"share/icons/hicolor/{size}x{size}/apps/quillmarsh.png"
            if need(rel, f"{size} px icon"):
                png = pkg.read(top + rel)
                if png[:8] != b"\x89PNG\r\n\x1a\n" or struct.unpack(">II", png[16:24]) != (size, size):
                    problems.append(f"{rel} is not a {size}x{size} PNG")
    if rid.startswith("osx"):
        plist_name = "Quillmarsh.app/Contents/Info.plist"
        if plist_name not in pkg.files:
            problems.append("no Info.plist")
        else:
            plist = plistlib.loads(pkg.read(plist_name))
            if plist.get("CFBundleExecutable") != "Quillmarsh":
                problems.append("Info.plist names another executable")
            if plist.get("CFBundleShortVersionString") != version:
                problems.append(f"Info.plist carries version {plist.get('CFBundleShortVersionString')}, not {version}")
            icon = plist.get("CFBundleIconFile", "")
            data = pkg.files.get(f"Quillmarsh.app/Contents/Resources/{icon}")
            if data is None or data[1]()[:4] != b"icns":
                problems.append("the bundle's icon is missing or not an .icns")
        # Apple silicon runs no unsigned code: every arm64 program and library needs at least an ad-hoc signature.
        if rid == "osx-arm64":
            for f, (_, read) in pkg.files.items():
                if f.endswith(("Quillmarsh", ".dylib", "createdump")):
                    for cpu, thin in macho_slices(read()):
                        if cpu == MACHO_CPU[rid] and not macho_signed(thin):
                            problems.append(f"{f} is not signed, so Apple silicon will not run it")
            if not plist.get("CFBundleIdentifier", "").startswith("org.quillmarsh."):
                problems.append(f"Info.plist carries the bundle identifier {plist.get('CFBundleIdentifier')}")
            for key in ("CFBundleDisplayName", "LSApplicationCategoryType", "NSHumanReadableCopyright"):
                if not plist.get(key):
                    problems.append(f"Info.plist lacks {key}")
            if plist.get("NSHighResolutionCapable") is not True:
                problems.append("Info.plist does not say the app draws at high resolution")
            minos = max([macho_minos(thin) for f, (_, read) in pkg.files.items() if f.startswith(top)
                         for _, thin in macho_slices(read())], default=(0, 0))
            if plist.get("LSMinimumSystemVersion") != "%d.%d" % minos:
                problems.append(f"Info.plist asks for macOS {plist.get('LSMinimumSystemVersion')}, its libraries for {minos}")
        outside = [f for f in pkg.files if not f.startswith("Quillmarsh.app/") and f not in PLAYER_TEXTS]
        if outside:
            problems.append(f"files outside Quillmarsh.app: {', '.join(outside[:5])}")
    check_player_texts(pkg, "" if rid.startswith("osx") else f"{name}/", rid, version, problems)

    if problems:
        print(f"{os.path.basename(archive)}: NOT OK", file=sys.stderr)
        for p in problems:
            print(f"  {p}", file=sys.stderr)
        return 1
    size = os.path.getsize(archive)
    print(f"ok {os.path.basename(archive)}: {len(pkg.files)} files, {size / 1e6:.1f} MB")
    return 0


if __name__ == "__main__":
    if len(sys.argv) == 3 and sys.argv[1] == "--minos":
        print(minos_of(sys.argv[2]))
        sys.exit(0)
    if len(sys.argv) != 5:
        sys.exit(__doc__)
    sys.exit(check(*sys.argv[1:5]))
