"""Fails unless a PNG screenshot shows a real picture: not blank, not one colour (and with
--not-washed-out: many colours and no large pure-white area)."""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path} is not a PNG")
    pos, idat, width, height, ctype = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
            if depth != 8 or ctype not in (2, 6):
                sys.exit(f"{path}: unsupported PNG format (depth {depth}, colour type {ctype})")
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    bpp = 4 if ctype == 6 else 3
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev, at = [], bytearray(stride), 0
    for _ in range(height):
        filt, line = raw[at], bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b, c = prev[i], prev[i - bpp] if i >= bpp else 0
            if filt == 1:
                line[i] = (line[i] + a) & 255
            elif filt == 2:
                line[i] = (line[i] + b) & 255
            elif filt == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif filt == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def washed_out(path, width, height, bpp, rows):
    """A picture blown out to white or faded to one pale tone: few colours or a large pure-white area."""
    colours, white, total = set(), 0, 0
    for y in range(0, height, 4):
        row = rows[y]
        for x in range(0, width, 4):
            r, g, b = row[x * bpp:x * bpp + 3]
            colours.add((r >> 3, g >> 3, b >> 3))
            total += 1
            if r >= 250 and g >= 250 and b >= 250:
                white += 1
    if len(colours) < 200:
        return f"{path}: only {len(colours)} distinct colours; the picture looks washed out"
    if white > total * 0.03:
        return f"{path}: {100 * white / total:.1f} % of the picture is pure white; it looks blown out"
    return None


def main(path, check_washed_out=False):
    width, height, bpp, rows = read_png(path)
    if check_washed_out:
        fault = washed_out(path, width, height, bpp, rows)
        if fault:
            sys.exit(fault)
    colours = set()
    for y in range(0, height, 8):
        row = rows[y]
        for x in range(0, width, 8):
            colours.add(row[x * bpp:x * bpp + 3])
    if len(colours) < 16:
        sys.exit(f"{path}: only {len(colours)} distinct colours in {width}x{height}; the picture looks blank")
    if all(c == b"\x00\x00\x00" for c in colours):
        sys.exit(f"{path}: the picture is black")
    print(f"{path}: {width}x{height}, {len(colours)} distinct sampled colours")


if __name__ == "__main__":
    args = [a for a in sys.argv[1:] if a != "--not-washed-out"]
    main(args[0], check_washed_out="--not-washed-out" in sys.argv)
