#!/usr/bin/env python3
"""Draws the game's icon (a white parking "P" on a blue rounded square) and writes it as the packages want it:
   icon.py png FILE SIZE | icon.py ico FILE | icon.py icns FILE
The icon is made here rather than kept as a binary file beside the code."""
import struct
import sys
import zlib

BLUE = (33, 98, 206)
WHITE = (255, 255, 255)


def coverage(x, y):
    """What the point (x, y), in 0..1 across the icon, shows: None (outside), BLUE or WHITE."""
    # The rounded square.
    r = 0.18
    cx = min(max(x, r), 1 - r)
    cy = min(max(y, r), 1 - r)
    if (x - cx) ** 2 + (y - cy) ** 2 > r * r:
        return None
    # A thin white ring inside its edge, as on a road sign.
    r2, m = 0.14, 0.06
    cx2 = min(max(x, m + r2), 1 - m - r2)
    cy2 = min(max(y, m + r2), 1 - m - r2)
    d = (x - cx2) ** 2 + (y - cy2) ** 2
    if d > r2 * r2 and d < (r2 + 0.025) ** 2:
        return WHITE
    # The letter: a stem and a bowl.
    if 0.31 <= x <= 0.44 and 0.20 <= y <= 0.80:
        return WHITE
    def stadium(px, py, top, bottom, right_x, radius):
        if px < 0.40:
            return False
        if px <= right_x:
            return top <= py <= bottom
        return (px - right_x) ** 2 + (py - (top + bottom) / 2) ** 2 <= radius * radius
    outer = stadium(x, y, 0.20, 0.58, 0.52, 0.19)
    inner = stadium(x, y, 0.31, 0.47, 0.52, 0.08) and x > 0.44
    if outer and not inner:
        return WHITE
    return BLUE


def pixels(size, samples=3):
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc = [0, 0, 0, 0]
            for sy in range(samples):
                for sx in range(samples):
                    c = coverage((px + (sx + 0.5) / samples) / size, (py + (sy + 0.5) / samples) / size)
                    if c is not None:
                        acc[0] += c[0]; acc[1] += c[1]; acc[2] += c[2]; acc[3] += 255
            n = samples * samples
            a = acc[3] // n
            if a == 0:
                row += b"\0\0\0\0"
            else:
                k = 255 / acc[3]
                row += bytes((int(acc[0] * k), int(acc[1] * k), int(acc[2] * k), a))
        rows.append(bytes(row))
    return rows


def png(size):
    raw = b"".join(b"\0" + row for row in pixels(size))
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico():
    data = png(256)
    # One 256 x 256 image stored as PNG (width and height 0 mean 256).
    return struct.pack("<HHH", 0, 1, 1) + struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(data), 22) + data


def icns():
    body = b""
    for kind, size in ((b"ic07", 128), (b"ic08", 256)):
        data = png(size)
        body += kind + struct.pack(">I", len(data) + 8) + data
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    kind, path = sys.argv[1], sys.argv[2]
    data = {"png": lambda: png(int(sys.argv[3]) if len(sys.argv) > 3 else 256), "ico": ico, "icns": icns}[kind]()
    with open(path, "wb") as f:
        f.write(data)


if __name__ == "__main__":
    main()
