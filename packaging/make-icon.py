#!/usr/bin/env python3
"""Draws the game's icon once: colorclaim.png (256 px, the window's and the desktop entry's) and colorclaim.ico
(256, 48, 32 and 16 px, for the Windows executable). A board of four claimed areas with balls in them, walls
between, on a rounded tile. Standard library only; run again only to change the drawing."""
import math
import os
import struct
import zlib

TILE = (0x24, 0x2B, 0x47)
WALL = (0xF4, 0xF6, 0xFA)
AREAS = [(0x3B, 0x82, 0xF6), (0xEF, 0x44, 0x44), (0xF5, 0xB0, 0x0B), (0x22, 0xC5, 0x5E)]


def coverage(size, x, y):
    """Colour and alpha of the drawing at a point of a unit square (0..1 both ways)."""
    def rounded(px, py, lo, r):
        # Inside the square from lo to 1 - lo whose corners are rounded with radius r.
        dx = max(abs(px - 0.5) - (0.5 - lo) + r, 0)
        dy = max(abs(py - 0.5) - (0.5 - lo) + r, 0)
        return abs(px - 0.5) <= 0.5 - lo and abs(py - 0.5) <= 0.5 - lo and math.hypot(dx, dy) <= r

    if not rounded(x, y, 0.02, 0.2):
        return None
    inner_lo, inner_hi = 0.14, 0.86
    if not (inner_lo <= x <= inner_hi and inner_lo <= y <= inner_hi):
        return TILE
    mid = 0.5
    wall = 0.025
    if abs(x - mid) < wall or abs(y - mid) < wall:
        return WALL
    area = (1 if x > mid else 0) + (2 if y > mid else 0)
    colour = AREAS[area]
    # Balls: a light rim makes each one read as a sphere.
    cx0 = inner_lo if x <= mid else mid
    cy0 = inner_lo if y <= mid else mid
    span = mid - inner_lo
    for i in range(2):
        for j in range(2):
            bx = cx0 + span * (0.28 + 0.44 * i)
            by = cy0 + span * (0.28 + 0.44 * j)
            d = math.hypot(x - bx, y - by)
            if d < span * 0.19:
                shade = 1.0 + 0.35 * max(0.0, 1 - math.hypot(x - bx + span * 0.06, y - by + span * 0.06) / (span * 0.12))
                return tuple(min(255, int(c * shade)) for c in colour)
    return tuple(int(c * 0.72) for c in colour)


def render(size, samples=4):
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc = [0, 0, 0, 0]
            for sy in range(samples):
                for sx in range(samples):
                    c = coverage(size, (px + (sx + 0.5) / samples) / size, (py + (sy + 0.5) / samples) / size)
                    if c is not None:
                        acc[0] += c[0]
                        acc[1] += c[1]
                        acc[2] += c[2]
                        acc[3] += 1
            n = samples * samples
            if acc[3]:
                row += bytes((acc[0] // acc[3], acc[1] // acc[3], acc[2] // acc[3], 255 * acc[3] // n))
            else:
                row += bytes(4)
        rows.append(bytes(row))
    return rows


def png(size, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + r for r in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    head = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return head + entries + blobs


here = os.path.dirname(os.path.abspath(__file__))
pngs = {s: png(s, render(s)) for s in (256, 48, 32, 16)}
with open(os.path.join(here, "colorclaim.png"), "wb") as f:
    f.write(pngs[256])
with open(os.path.join(here, "colorclaim.ico"), "wb") as f:
    f.write(ico([(s, pngs[s]) for s in (256, 48, 32, 16)]))
