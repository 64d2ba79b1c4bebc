#!/usr/bin/env python3
"""Lists a release archive and checks it: python3 .ci/release.py ARCHIVE VERSION

The archive's name says its platform. It must hold one folder named like itself with the program, its content
beside it, what starts it on that platform, and native code for that platform's CPU alone (the file headers
say which: ELF for Linux, Mach-O for macOS, PE for Windows). Prints the listing's summary, then each problem;
exits 1 if there is any."""
import os
import plistlib
import re
import struct
import sys
import tarfile
import zipfile

X64_ELF, X64_PE, ARM64_MACHO = 62, 0x8664, 0x0100000C


def kind(head):
    """What a file is, from its first bytes: ('elf', machine), ('macho', [cpu types]), ('pe', machine, managed,
    subsystem) or None."""
    if head[:4] == b"\x7fELF" and len(head) >= 20:
        return ("elf", struct.unpack_from("<H", head, 18)[0])
    if head[:4] == b"\xcf\xfa\xed\xfe" and len(head) >= 8:
        return ("macho", [struct.unpack_from("<i", head, 4)[0]])
    if head[:4] == b"\xca\xfe\xba\xbe" and len(head) >= 8:
        n = struct.unpack_from(">I", head, 4)[0]
        if 0 < n <= 16 and len(head) >= 8 + 20 * n:
            return ("macho", [struct.unpack_from(">i", head, 8 + 20 * i)[0] for i in range(n)])
    if head[:2] == b"MZ" and len(head) >= 0x40:
        pe = struct.unpack_from("<I", head, 0x3C)[0]
        if len(head) >= pe + 24 + 2 and head[pe:pe + 4] == b"PE\0\0":
            machine = struct.unpack_from("<H", head, pe + 4)[0]
            opt = pe + 24
            plus = struct.unpack_from("<H", head, opt)[0] == 0x20B
            subsystem = struct.unpack_from("<H", head, opt + 68)[0]
            clr = opt + (112 if plus else 96) + 14 * 8
            managed = len(head) >= clr + 8 and struct.unpack_from("<I", head, clr)[0] != 0
            return ("pe", machine, managed, subsystem)
    return None


def pe_resource_types(data):
    """The resource types a PE file holds (3 icon images, 14 icon groups, ...)."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    sections, opt_size = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    plus = struct.unpack_from("<H", data, opt)[0] == 0x20B
    rva = struct.unpack_from("<I", data, opt + (112 if plus else 96) + 2 * 8)[0]
    for i in range(sections):
        _, vsize, va, rsize, raw = struct.unpack_from("<8sIIII", data, opt + opt_size + 40 * i)
        if va <= rva < va + max(vsize, rsize):
            base = rva - va + raw
            named, ids = struct.unpack_from("<HH", data, base + 12)
            return {struct.unpack_from("<I", data, base + 16 + 8 * k)[0] for k in range(named, named + ids)}
    return set()


class Archive:
    """The archive's files as name -> (mode, first bytes, reader of the whole file)."""

    def __init__(self, path):
        self.files, self.folders, self.size = {}, set(), 0
        if path.endswith(".zip"):
            z = zipfile.ZipFile(path)
            for info in z.infolist():
                if info.is_dir():
                    self.folders.add(info.filename.rstrip("/"))
                    continue
                with z.open(info) as f:
                    head = f.read(4096)
                self.add(info.filename, (info.external_attr >> 16) & 0o777, head, info.file_size, lambda i=info: z.read(i))
        else:
            t = tarfile.open(path)
            for m in t.getmembers():
                if m.isdir():
                    self.folders.add(m.name.rstrip("/"))
                elif m.isfile():
                    head = t.extractfile(m).read(4096)
                    self.add(m.name, m.mode, head, m.size, lambda m=m: t.extractfile(m).read())
                else:
                    self.add(m.name, m.mode, b"", 0, lambda: b"")

    def add(self, name, mode, head, size, read):
        self.files[name] = (mode, head, read)
        self.size += size


def check(path, version):
    problems = []
    name = os.path.basename(path)
    m = re.fullmatch(r"four-walls-(.+)-(linux-x64|win-x64|osx-arm64)\.(tar\.gz|zip)", name)
    if not m:
        return [f"{name}: not named four-walls-VERSION-PLATFORM.tar.gz or .zip"]
    ver, rid, ext = m.groups()
    if ver != version:
        problems.append(f"{name}: version {ver}, the game says {version}")
    if (ext == "zip") != rid.startswith("win-"):
        problems.append(f"{name}: Windows takes .zip, Linux and macOS .tar.gz")
    a = Archive(path)
    top = f"four-walls-{ver}-{rid}"
    outside = [n for n in list(a.files) + list(a.folders) if n != top and not n.startswith(top + "/")]
    if outside:
        problems.append(f"{name}: {len(outside)} entries outside {top}/, e.g. {outside[0]}")

    if rid == "linux-x64":
        program_dir, program = f"{top}/game", f"{top}/game/FourWalls.Desktop"
        natives, cpu = "elf", X64_ELF
        script = a.files.get(f"{top}/four-walls")
        if not script or not script[1].startswith(b"#!") or not script[0] & 0o111:
            problems.append("no executable run script four-walls")
        entry = a.files.get(f"{top}/four-walls.desktop")
        text = entry[2]().decode("utf-8", "replace") if entry else ""
        if not all(re.search(rf"^{k}=.+", text, re.M) for k in ("Type", "Name", "Exec", "Icon")):
            problems.append("no four-walls.desktop entry with Type, Name, Exec and Icon")
        if not a.files.get(f"{top}/four-walls.png", (0, b""))[1].startswith(b"\x89PNG"):
            problems.append("no four-walls.png icon")
    elif rid == "win-x64":
        program_dir, program = top, f"{top}/Four Walls.exe"
        natives, cpu = "pe", X64_PE
        exe = a.files.get(program)
        if exe:
            k = kind(exe[1])
            if not k or k[0] != "pe" or k[2] or k[3] != 2:
                problems.append(f"{program}: not a native Windows program with a window and no console")
            elif not {3, 14} <= pe_resource_types(exe[2]()):
                problems.append(f"{program}: carries no icon")
    else:
        contents = f"{top}/Four Walls.app/Contents"
        program_dir = f"{contents}/MacOS"
        natives, cpu = "macho", ARM64_MACHO
        plist = a.files.get(f"{contents}/Info.plist")
        info = plistlib.loads(plist[2]()) if plist else {}
        program = f"{program_dir}/{info.get('CFBundleExecutable', '?')}"
        if info.get("CFBundleShortVersionString") != ver or info.get("CFBundlePackageType") != "APPL":
            problems.append(f"{contents}/Info.plist: no application of version {ver}")
        icns = a.files.get(f"{contents}/Resources/{info.get('CFBundleIconFile', '?')}.icns")
        if not icns or not icns[1].startswith(b"icns"):
            problems.append("the bundle's icon file is missing")

    exe = a.files.get(program)
    if not exe or not exe[0] & 0o111 and not rid.startswith("win-"):
        problems.append(f"no executable {program}")
    for f in ("FourWalls.Desktop.dll", "FourWalls.dll", "FourWalls.Platform.dll", "content/settings.json",
              "content/Scenes/Menu.json", "content/Menu/AppIcon.svg"):
        if f"{program_dir}/{f}" not in a.files:
            problems.append(f"{program_dir}/{f} is missing")

    native = []
    for n, (_, head, _) in sorted(a.files.items()):
        k = kind(head)
        if not k or (k[0] == "pe" and k[2]):
            continue  # data, or a .NET assembly, which runs anywhere
        native.append(n)
        if k[0] != natives:
            problems.append(f"{n}: native code of another platform ({k[0]})")
        elif (k[1] if k[0] == "macho" else [k[1]]) != [cpu]:
            problems.append(f"{n}: native code for another CPU ({k[1]})")
    if not native:
        problems.append("no native libraries at all")

    libs = sorted(os.path.basename(n) for n in native if n != program and not n.endswith(("createdump", ".exe")))
    print(f"{name}: {len(a.files)} files, {a.size / 1e6:.1f} MB unpacked; program {program}; "
          f"{len(native)} native files for {rid}: {', '.join(libs)}")
    return [f"{name}: {p}" if not p.startswith(name) else p for p in problems]


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    found = check(sys.argv[1], sys.argv[2])
    for p in found:
        print("  " + p)
    sys.exit(1 if found else 0)
