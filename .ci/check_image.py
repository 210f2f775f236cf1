#!/usr/bin/env python3
"""Checks that a PNG screenshot shows a scene: it decodes, has a sensible size, is not blank or one
colour, and has both a bright (sky) and a darker (ground, panel) part. Plain python: zlib only.

Usage: check_image.py FILE [MIN_WIDTH MIN_HEIGHT] [--expect NAME:R,G,B:X0,Y0,X1,Y1 ...] [--min-bright FRACTION]
--min-bright lowers the share of bright pixels asked for (2% by default): a window over a dimmed scene has
little sky left, only its bright text and buttons.
An --expect asks for at least a few pixels close to the colour inside the box (fractions of the picture),
for example the health bar of the HUD in the top-left corner.
Prints one line and exits 0 when the picture passes, 1 otherwise.
"""
import struct
import sys
import zlib


def decode_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, width, height, depth, ctype, interlace = 8, 0, 0, 0, 0, 0
    idat = bytearray()
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    if width == 0 or height == 0:
        raise ValueError("no image header")
    if depth != 8 or ctype not in (0, 2, 4, 6) or interlace != 0:
        raise ValueError(f"unsupported PNG layout (depth {depth}, colour type {ctype}, interlace {interlace})")
    channels = {0: 1, 2: 3, 4: 2, 6: 4}[ctype]
    raw = zlib.decompress(bytes(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def find_colour(width, height, channels, rows, rgb, box, tolerance=40):
    x0, y0, x1, y1 = (int(box[0] * width), int(box[1] * height), int(box[2] * width), int(box[3] * height))
    hits = 0
    for y in range(max(0, y0), min(height, y1)):
        row = rows[y]
        for x in range(max(0, x0), min(width, x1)):
            i = x * channels
            if channels < 3:
                continue
            if abs(row[i] - rgb[0]) + abs(row[i + 1] - rgb[1]) + abs(row[i + 2] - rgb[2]) <= tolerance:
                hits += 1
    return hits


def main(argv):
    min_bright = 0.02
    if "--min-bright" in argv:
        k = argv.index("--min-bright")
        min_bright = float(argv[k + 1])
        del argv[k:k + 2]
    expects = []
    while "--expect" in argv:
        k = argv.index("--expect")
        name, colour, box = argv[k + 1].split(":")
        expects.append((name, [int(c) for c in colour.split(",")], [float(b) for b in box.split(",")]))
        argv = argv[:k] + argv[k + 2:]
    if len(argv) < 2:
        print("usage: check_image.py FILE [MIN_WIDTH MIN_HEIGHT]")
        return 1
    path = argv[1]
    min_w = int(argv[2]) if len(argv) > 2 else 320
    min_h = int(argv[3]) if len(argv) > 3 else 180
    try:
        width, height, channels, rows = decode_png(path)
    except (OSError, ValueError, zlib.error) as ex:
        print(f"screenshot check: {path}: {ex}")
        return 1
    if width < min_w or height < min_h:
        print(f"screenshot check: {path} is {width}x{height}, expected at least {min_w}x{min_h}")
        return 1
    colours, lum_sum, lum_sq, n = set(), 0.0, 0.0, 0
    bright = dark = 0
    step = max(1, min(width, height) // 180)
    for y in range(0, height, step):
        row = rows[y]
        for x in range(0, width, step):
            i = x * channels
            if channels >= 3:
                r, g, b = row[i], row[i + 1], row[i + 2]
            else:
                r = g = b = row[i]
            colours.add((r >> 3, g >> 3, b >> 3))
            lum = 0.299 * r + 0.587 * g + 0.114 * b
            lum_sum += lum
            lum_sq += lum * lum
            n += 1
            bright += lum > 150
            dark += lum < 110
    mean = lum_sum / n
    std = max(0.0, lum_sq / n - mean * mean) ** 0.5
    problems = []
    if len(colours) < 64:
        problems.append(f"only {len(colours)} distinct colours")
    if std < 12:
        problems.append(f"brightness hardly varies (std {std:.1f})")
    if bright < n * min_bright or dark < n * 0.02:
        problems.append("no clear bright and dark parts")
    for name, rgb, box in expects:
        if find_colour(width, height, channels, rows, rgb, box) < 30:
            problems.append(f"no {name} (colour {rgb}) in the box {box}")
    summary = f"{width}x{height}, {len(colours)} colours, brightness mean {mean:.0f} std {std:.1f}"
    if problems:
        print(f"screenshot check FAILED: {path}: {summary}: " + "; ".join(problems))
        return 1
    print(f"screenshot check ok: {path}: {summary}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
