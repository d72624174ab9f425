#!/usr/bin/env python3
"""Checks that a screenshot of the game is a real picture: a readable 8-bit PNG of more than one colour."""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    at, idat, width, height, channels = 8, bytearray(), 0, 0, 0
    while at + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[at:at + 8])
        body = data[at + 8:at + 8 + length]
        if kind == b"IHDR":
            width, height, depth, color_type, _, _, interlace = struct.unpack(">IIBBBBB", body)
            channels = {2: 3, 6: 4}.get(color_type, 0)
            if depth != 8 or channels == 0 or interlace != 0:
                raise ValueError(f"unsupported PNG (depth {depth}, colour type {color_type}, interlace {interlace})")
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
        at += 12 + length
    raw = zlib.decompress(bytes(idat))
    stride = width * channels
    pixels = bytearray(stride * height)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        src = y * (stride + 1) + 1
        row = y * stride
        for x in range(stride):
            a = pixels[row + x - channels] if x >= channels else 0
            b = pixels[row - stride + x] if y > 0 else 0
            c = pixels[row - stride + x - channels] if x >= channels and y > 0 else 0
            v = raw[src + x]
            if kind == 0:
                out = v
            elif kind == 1:
                out = v + a
            elif kind == 2:
                out = v + b
            elif kind == 3:
                out = v + (a + b) // 2
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                out = v + (a if pa <= pb and pa <= pc else b if pb <= pc else c)
            else:
                raise ValueError(f"bad filter {kind}")
            pixels[row + x] = out & 0xFF
    return width, height, channels, pixels


def main():
    if len(sys.argv) != 2:
        print("usage: check_png.py PATH", file=sys.stderr)
        return 2
    path = sys.argv[1]
    try:
        width, height, channels, pixels = read_png(path)
    except (OSError, ValueError, zlib.error) as e:
        print(f"screenshot check failed: {path}: {e}")
        return 1
    colours = {bytes(pixels[i:i + 3]) for i in range(0, len(pixels), channels)}
    print(f"screenshot {path}: {width}x{height}, {len(colours)} colours")
    if len(colours) < 2:
        print("screenshot check failed: the picture is a single colour")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
