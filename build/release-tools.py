#!/usr/bin/env python3
"""Helpers of build/release that tar and coreutils lack.

  zip DIR OUT EPOCH           writes DIR (its own name as the top folder) to OUT: entries sorted, every time
                              set to EPOCH (seconds, UTC), fixed permissions, so equal inputs give equal bytes
  png-stats PNG               prints the picture's width, height and mean brightness (0 to 255), for checks
  licenses DEPS PKGS OUT      writes the licence of every NuGet package DEPS (a .deps.json) ships, found in the
                              package folder PKGS, into OUT: the package's own licence files where it has them,
                              else a notice with its licence expression, copyright and the standard text
"""
import json
import os
import re
import shutil
import sys
import struct
import time
import zipfile
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
TEXTS = os.path.join(HERE, "..", "packaging", "licenses")


def make_zip(src, out, epoch):
    stamp = time.gmtime(max(int(epoch), 315532800))[:6]  # zip times start in 1980
    entries = []
    for root, dirs, files in os.walk(src):
        dirs.sort()
        rel = os.path.relpath(root, os.path.dirname(os.path.normpath(src)))
        entries.append((rel.replace(os.sep, "/") + "/", None))
        for f in sorted(files):
            entries.append((os.path.join(rel, f).replace(os.sep, "/"), os.path.join(root, f)))
    entries.sort(key=lambda e: e[0])
    with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for name, path in entries:
            info = zipfile.ZipInfo(name, stamp)
            info.create_system = 3
            if path is None:
                info.external_attr = (0o40755 << 16) | 0x10
                z.writestr(info, b"")
                continue
            mode = 0o755 if os.access(path, os.X_OK) else 0o644
            info.external_attr = (0o100000 | mode) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())



def png_stats(path):
    """Width, height and mean brightness of an 8-bit RGB or RGBA PNG without interlacing (what the game writes)."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path} is not a PNG")
    at, idat = 8, b""
    while at < len(data):
        (n,) = struct.unpack(">I", data[at:at + 4])
        kind, body = data[at + 4:at + 8], data[at + 8:at + 8 + n]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                sys.exit(f"{path}: only 8-bit RGB or RGBA without interlacing is read here")
        elif kind == b"IDAT":
            idat += body
        at += 12 + n
    bpp = 3 if colour == 2 else 4
    raw, stride = zlib.decompress(idat), width * bpp
    prev, total = bytearray(stride), 0
    for y in range(height):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b, c = prev[x], prev[x - bpp] if x >= bpp else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        total += sum(line) - (sum(line[3::4]) if bpp == 4 else 0)
        prev = line
    return width, height, total / (width * height * 3)


def licenses(deps, packages, out):
    os.makedirs(out, exist_ok=True)
    with open(deps, encoding="utf-8") as f:
        libs = json.load(f)["libraries"]
    missing = []
    for key, lib in sorted(libs.items()):
        if lib.get("type") not in ("package", "runtimepack"):
            continue
        name, version = key.split("/")
        if lib["type"] == "runtimepack":
            name = name[len("runtimepack."):]
        folder = os.path.join(packages, name.lower(), version)
        if not os.path.isdir(folder):
            missing.append(key)
            continue
        own = [f for f in sorted(os.listdir(folder)) if re.match(r"(?i)^(licen[cs]e|third-party-notices)(\.(txt|md))?$", f)]
        nuspec = next((os.path.join(folder, f) for f in os.listdir(folder) if f.endswith(".nuspec")), None)
        meta = {}
        if nuspec:
            with open(nuspec, encoding="utf-8-sig") as f:
                text = f.read()
            for tag in ("authors", "copyright", "projectUrl", "license", "licenseUrl"):
                m = re.search(r"<%s[^>]*>([^<]*)</%s>" % (tag, tag), text)
                if m:
                    meta[tag] = m.group(1).strip()
            if re.search(r'<license\s+type="file"', text):
                meta["license"] = "the package's own file, below"
        lines = [f"{name} {version}"]
        for tag, label in (("license", "Licence"), ("copyright", "Copyright"), ("authors", "Authors"), ("projectUrl", "Project")):
            if tag in meta:
                lines.append(f"{label}: {meta[tag]}")
        body = "\n".join(lines) + "\n"
        if own:
            for f in own:
                with open(os.path.join(folder, f), encoding="utf-8", errors="replace") as src:
                    body += "\n----- " + f + " -----\n\n" + src.read()
        else:
            expression = meta.get("license", "")
            ids = [i for i in re.split(r"\s+(?:OR|AND|WITH)\s+|[()]", expression) if i]
            if not ids:
                # A package without a licence field: its project states one; the note in packaging/licenses says which.
                ids = [name]
            for i in ids:
                path = os.path.join(TEXTS, i + ".txt")
                if not os.path.exists(path):
                    missing.append(f"{key} (no text for {i})")
                    continue
                with open(path, encoding="utf-8") as src:
                    body += "\n----- " + i + " -----\n\n" + src.read()
        with open(os.path.join(out, f"{name}.txt"), "w", encoding="utf-8", newline="\n") as dst:
            dst.write(body)
    if missing:
        sys.exit("licences not found for: " + ", ".join(missing))


if __name__ == "__main__":
    if len(sys.argv) == 5 and sys.argv[1] == "zip":
        make_zip(sys.argv[2], sys.argv[3], sys.argv[4])
    elif len(sys.argv) == 3 and sys.argv[1] == "png-stats":
        print("%d %d %.1f" % png_stats(sys.argv[2]))
    elif len(sys.argv) == 5 and sys.argv[1] == "licenses":
        licenses(sys.argv[2], sys.argv[3], sys.argv[4])
    else:
        sys.exit(__doc__)
