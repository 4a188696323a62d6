#!/usr/bin/env python3
"""Checks what the release command built, by reading the files themselves.

  check-package.py exe FILE.exe     the Windows executable: a windowed program (PE subsystem 2) with an icon resource
  check-package.py app Vexlark.app  the macOS bundle: Info.plist naming the executable and the icon, both there

One line per check; exit 1 if any fails.
"""
import os, plistlib, struct, sys

RT_ICON, RT_GROUP_ICON = 3, 14
failures = []

def check(ok, what):
    print(("ok   " if ok else "FAIL ") + what)
    if not ok:
        failures.append(what)

def pe(path):
    data = open(path, "rb").read()
    check(data[:2] == b"MZ", f"{path}: starts with MZ")
    pe_at = struct.unpack_from("<I", data, 0x3C)[0]
    check(data[pe_at:pe_at + 4] == b"PE\0\0", "PE signature")
    sections, opt_size = struct.unpack_from("<H", data, pe_at + 6)[0], struct.unpack_from("<H", data, pe_at + 20)[0]
    opt = pe_at + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    check(subsystem == 2, f"subsystem {subsystem} (2: Windows GUI, 3: console)")
    dirs = opt + (96 if magic == 0x10B else 112)
    res_rva, res_size = struct.unpack_from("<II", data, dirs + 2 * 8)
    check(res_rva != 0, f"a resource directory (rva {res_rva:#x}, {res_size} bytes)")
    # The resource directory's file offset, from the section that holds it.
    sec = opt + opt_size
    base = None
    for i in range(sections):
        vsize, va, raw_size, raw_at = struct.unpack_from("<IIII", data, sec + 40 * i + 8)
        if va <= res_rva < va + max(vsize, raw_size):
            base = raw_at + (res_rva - va)
    check(base is not None, "the resource directory lies in a section")
    if base is None:
        return
    named, ids = struct.unpack_from("<HH", data, base + 12)
    types = {}
    for i in range(named + ids):
        ident, target = struct.unpack_from("<II", data, base + 16 + 8 * i)
        if not ident & 0x80000000 and target & 0x80000000:
            sub = base + (target & 0x7FFFFFFF)
            types[ident] = sum(struct.unpack_from("<HH", data, sub + 12))
    check(types.get(RT_GROUP_ICON, 0) >= 1, f"an icon group resource ({types.get(RT_GROUP_ICON, 0)})")
    check(types.get(RT_ICON, 0) >= 1, f"icon pictures ({types.get(RT_ICON, 0)})")

def app(path):
    contents = os.path.join(path, "Contents")
    plist_path = os.path.join(contents, "Info.plist")
    check(os.path.isfile(plist_path), "Contents/Info.plist")
    if not os.path.isfile(plist_path):
        return
    info = plistlib.load(open(plist_path, "rb"))
    exe = os.path.join(contents, "MacOS", info.get("CFBundleExecutable", ""))
    check(info.get("CFBundleExecutable") == "vexlark", "CFBundleExecutable is vexlark")
    check(os.path.isfile(exe) and os.access(exe, os.X_OK), "Contents/MacOS/vexlark, executable")
    head = open(exe, "rb").read(8) if os.path.isfile(exe) else b""
    check(head[:4] == b"\xcf\xfa\xed\xfe" and struct.unpack_from("<I", head, 4)[0] == 0x0100000C, "a 64-bit arm Mach-O executable")
    if os.path.isfile(exe):
        # Apple silicon runs no unsigned code: the SDK signs the executable ad hoc (LC_CODE_SIGNATURE, 0x1d).
        d = open(exe, "rb").read(1 << 16)
        ncmds, at, cmds = struct.unpack_from("<I", d, 16)[0], 32, []
        for _ in range(ncmds):
            cmd, size = struct.unpack_from("<II", d, at)
            cmds.append(cmd)
            at += size
        check(0x1D in cmds, "the executable carries a code signature")
    icon = info.get("CFBundleIconFile", "")
    icon_path = os.path.join(contents, "Resources", icon if icon.endswith(".icns") else icon + ".icns")
    check(os.path.isfile(icon_path) and open(icon_path, "rb").read(4) == b"icns", f"the icon Contents/Resources/{os.path.basename(icon_path)}")
    for key in ("CFBundleIdentifier", "CFBundleShortVersionString", "CFBundleVersion"):
        check(bool(info.get(key)), f"{key} = {info.get(key)}")

if len(sys.argv) != 3 or sys.argv[1] not in ("exe", "app"):
    sys.exit(__doc__)
(pe if sys.argv[1] == "exe" else app)(sys.argv[2])
sys.exit(1 if failures else 0)
