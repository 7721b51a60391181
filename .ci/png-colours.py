#!/usr/bin/env python3
"""Fails unless the PNG given is a drawn frame: more than one colour in a sample of its pixels.
   png-colours.py FILE [LABEL]"""
import struct, sys, zlib
path = sys.argv[1]
label = sys.argv[2] if len(sys.argv) > 2 else 'png-colours'
data = open(path, 'rb').read()
if data[:8] != b'\x89PNG\r\n\x1a\n':
    sys.exit(f"{label}: the screenshot is not a PNG")
pos, idat, width = 8, b'', 0
while pos < len(data):
    n = struct.unpack('>I', data[pos:pos + 4])[0]
    kind, body = data[pos + 4:pos + 8], data[pos + 8:pos + 8 + n]
    pos += 12 + n
    if kind == b'IHDR':
        width, height, depth, ctype = struct.unpack('>IIBB', body[:10])
    elif kind == b'IDAT':
        idat += body
bpp = {2: 3, 6: 4}.get(ctype)
if bpp is None or depth != 8:
    sys.exit(f"{label}: unexpected PNG format")
raw = zlib.decompress(idat)
stride = width * bpp
prev = bytearray(stride)
colours = set()
o = 0
for y in range(height):
    f = raw[o]; o += 1
    line = bytearray(raw[o:o + stride]); o += stride
    for x in range(stride):
        a = line[x - bpp] if x >= bpp else 0
        b = prev[x]
        c = prev[x - bpp] if x >= bpp else 0
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    if y % 8 == 0:
        for x in range(0, width, 8):
            colours.add(bytes(line[x * bpp:x * bpp + 3]))
    prev = line
if len(colours) < 2:
    sys.exit(f"{label}: the screenshot is of one colour")
print(f"{label}: {width}x{height} screenshot with {len(colours)} distinct sampled colours")
