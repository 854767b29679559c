#!/usr/bin/env python3
"""Draws the game's icon (a winged wheel against the sky) as wheelwing.png, 256x256, 4x supersampled."""
import math, struct, sys, zlib

N, SS = 256, 4
sky_top, sky_low = (63, 116, 196), (188, 214, 238)
tyre, rim, wing, hub = (28, 32, 38), (255, 176, 32), (246, 246, 240), (30, 45, 61)

def inside_rounded(x, y, r=0.18):
    # Rounded square covering the whole icon; x, y in 0..1.
    cx, cy = min(max(x, r), 1 - r), min(max(y, r), 1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r

def wing_poly(side):
    # A swept wing from the hub outwards, tip raised; side = -1 left, 1 right.
    pts = [(0.08, 0.02), (0.46, -0.16), (0.47, -0.09), (0.10, 0.10)]
    return [(0.5 + side * px, 0.52 + py) for px, py in pts]

def in_poly(x, y, poly):
    inside = False
    for i in range(len(poly)):
        (x1, y1), (x2, y2) = poly[i], poly[(i + 1) % len(poly)]
        if (y1 > y) != (y2 > y) and x < x1 + (y - y1) * (x2 - x1) / (y2 - y1):
            inside = not inside
    return inside

wings = [wing_poly(-1), wing_poly(1)]

def colour(x, y):
    if not inside_rounded(x, y):
        return (0, 0, 0, 0)
    t = y
    c = tuple(int(a + (b - a) * t) for a, b in zip(sky_top, sky_low))
    dx, dy = x - 0.5, y - 0.56
    d = math.hypot(dx, dy)
    if any(in_poly(x, y, w) for w in wings):
        c = wing
    if 0.17 <= d <= 0.27:
        c = tyre
    if 0.135 <= d < 0.17:
        c = rim
    if d < 0.05:
        c = hub
    # Spokes between hub and rim.
    if 0.05 <= d < 0.135:
        a = math.atan2(dy, dx)
        if min(abs(((a - k * math.pi / 3) + math.pi) % (2 * math.pi) - math.pi) for k in range(6)) * d < 0.012:
            c = rim
    return c + (255,)

rows = []
for py in range(N):
    row = bytearray([0])
    for px in range(N):
        acc = [0, 0, 0, 0]
        for sy in range(SS):
            for sx in range(SS):
                r, g, b, a = colour((px + (sx + 0.5) / SS) / N, (py + (sy + 0.5) / SS) / N)
                acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
        a = acc[3]
        row += bytes([acc[0] // a if a else 0, acc[1] // a if a else 0, acc[2] // a if a else 0, a // (SS * SS)])
    rows.append(bytes(row))

def chunk(kind, body):
    return struct.pack('>I', len(body)) + kind + body + struct.pack('>I', zlib.crc32(kind + body) & 0xFFFFFFFF)

png = b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', N, N, 8, 6, 0, 0, 0)) \
    + chunk(b'IDAT', zlib.compress(b''.join(rows), 9)) + chunk(b'IEND', b'')
open(sys.argv[1] if len(sys.argv) > 1 else 'wheelwing.png', 'wb').write(png)
