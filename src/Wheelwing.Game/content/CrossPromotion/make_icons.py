#!/usr/bin/env python3
"""Paints the cross-promotion icons: one 128x128 PNG per game of every publisher list.

Run from this folder: python3 make_icons.py. Only the standard library is used. Each icon is a
rounded tile with a two-colour gradient and an emblem, all picked from the game's bundle id, so the
same list always gives the same pictures.
"""
import hashlib
import math
import os
import struct
import xml.etree.ElementTree as ET
import zlib

SIZE = 128
SS = 3  # supersampling for smooth edges


def png(path, w, h, rgba):
    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(rgba[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def hsv(h, s, v):
    i = int(h * 6) % 6
    f = h * 6 - int(h * 6)
    p, q, t = v * (1 - s), v * (1 - f * s), v * (1 - (1 - f) * s)
    return [(v, t, p), (q, v, p), (p, v, t), (p, q, v), (t, p, v), (v, p, q)][i]


def inside_emblem(kind, x, y):
    # x, y in -1..1 around the tile centre
    if kind == 0:  # wing chevron
        return abs(x) < 0.75 and -0.35 < y + 0.55 * abs(x) < 0.05
    if kind == 1:  # disc with a ring
        r = math.hypot(x, y)
        return r < 0.28 or 0.45 < r < 0.58
    if kind == 2:  # mountain
        return y < 0.5 and y > -0.5 + 1.6 * abs(x + 0.15) - 0.3 or (y < 0.5 and y > 0.05 + 1.8 * abs(x - 0.4))
    return abs(x) + abs(y) < 0.62 and not abs(x) + abs(y) < 0.32  # diamond frame


def paint(bundle):
    d = hashlib.sha256(bundle.encode()).digest()
    h1 = d[0] / 255
    c1 = hsv(h1, 0.65, 0.95)
    c2 = hsv((h1 + 0.12 + d[1] / 255 * 0.2) % 1, 0.8, 0.55)
    kind = d[2] % 4
    px = bytearray(SIZE * SIZE * 4)
    radius = 0.22
    for py in range(SIZE):
        for qx in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    u = (qx + (sx + 0.5) / SS) / SIZE
                    v = (py + (sy + 0.5) / SS) / SIZE
                    # rounded tile
                    cx = min(max(u, radius), 1 - radius)
                    cy = min(max(v, radius), 1 - radius)
                    if math.hypot(u - cx, v - cy) > radius:
                        continue
                    t = (u + v) / 2
                    col = [c1[i] * (1 - t) + c2[i] * t for i in range(3)]
                    if inside_emblem(kind, u * 2 - 1, v * 2 - 1):
                        col = [0.97, 0.97, 0.95]
                    for i in range(3):
                        acc[i] += col[i]
                    acc[3] += 1
            n = SS * SS
            o = (py * SIZE + qx) * 4
            if acc[3] > 0:
                for i in range(3):
                    px[o + i] = int(acc[i] / acc[3] * 255 + 0.5)
            px[o + 3] = int(acc[3] / n * 255 + 0.5)
    return px


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    lists = os.path.join(here, "Developers")
    for file in sorted(os.listdir(lists)):
        if not file.endswith(".xml"):
            continue
        member = file[:-4]
        out = os.path.join(here, "Icons", member)
        os.makedirs(out, exist_ok=True)
        for game in ET.parse(os.path.join(lists, file)).getroot():
            bundle = game.find("bundleid").text
            png(os.path.join(out, bundle + ".png"), SIZE, SIZE, paint(bundle))
            print(member, bundle)


if __name__ == "__main__":
    main()
