# Writes the game's UI pictures (clear and failure ribbons, the clear glow, the target cursor, the hint hand) as RGBA PNGs.
#   python3 tools/make_ui_images.py   -> content/UI/
import math, os, struct, zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "UI")


def png(path, w, h, pixel):
    rows = bytearray()
    for y in range(h):
        rows.append(0)
        for x in range(w):
            r, g, b, a = pixel(x, y)
            rows += bytes((int(r), int(g), int(b), int(a)))

    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(rows), 9)))
        f.write(chunk(b"IEND", b""))


def clamp01(v):
    return max(0.0, min(1.0, v))


def banner(name, top, bottom):
    # A rounded ribbon with a dark rim; the banner's words are drawn over it as text in the game's font.
    w, h, r, rim = 640, 200, 40, 6

    def pixel(x, y):
        rx, ry = min(x, w - 1 - x), min(y, h - 1 - y)
        corner = rx < r and ry < r
        d = r - ((r - rx) ** 2 + (r - ry) ** 2) ** 0.5 if corner else min(rx, ry)
        if d < 0: return (0, 0, 0, 0)
        if d < rim: return (40, 30, 70, 255)
        t = y / h
        return tuple(255 * (a + (b - a) * t) for a, b in zip(top, bottom)) + (240,)

    png(os.path.join(ROOT, name + ".png"), w, h, pixel)


def glow():
    s = 256

    def pixel(x, y):
        dx, dy = (x - s / 2 + 0.5) / (s / 2), (y - s / 2 + 0.5) / (s / 2)
        d = math.hypot(dx, dy)
        ang = math.atan2(dy, dx)
        rays = 0.5 + 0.5 * math.cos(ang * 12)
        a = clamp01(1 - d) * (0.45 + 0.55 * rays)
        return (255, 236, 150, 255 * a)

    png(os.path.join(ROOT, "ClearGlow.png"), s, s, pixel)


def cursor():
    s = 128

    def pixel(x, y):
        dx, dy = x - s / 2 + 0.5, y - s / 2 + 0.5
        d = math.hypot(dx, dy)
        ring = clamp01(1 - abs(d - 50) / 6)
        ang = math.degrees(math.atan2(dy, dx)) % 90
        gap = 1.0 if 12 < ang < 78 else 0.0
        tick = clamp01(1 - abs(d - 30) / 4) if ang < 8 or ang > 82 else 0.0
        a = max(ring * gap, tick)
        return (255, 236, 70, 255 * a)

    png(os.path.join(ROOT, "TargetCursor.png"), s, s, pixel)


def edge_arrow():
    # A rounded triangle pointing right (+x), drawn at the screen edge towards an unseen target.
    s = 64

    def pixel(x, y):
        px, py = x + 0.5 - s / 2, y + 0.5 - s / 2
        # Signed distances to the three edges of the triangle (tip at +x).
        tip, back, half = 26.0, -18.0, 22.0
        d_back = back - px
        n = math.hypot(tip - back, half)
        d_top = ((py - half) * (tip - back) + (px - back) * half) / n
        d_bot = ((-py - half) * (tip - back) + (px - back) * half) / n
        d = max(d_back, d_top, d_bot)
        fill = clamp01(0.5 - d / 2.0)
        edge = clamp01(0.5 - (abs(d + 2.5) - 2.5) / 1.5)
        r, g, b = (255, 236, 70) if d < -3.5 else (40, 30, 10)
        return (r, g, b, 255 * max(fill * (1 if d < -3.5 else 0), edge))

    png(os.path.join(ROOT, "EdgeArrow.png"), s, s, pixel)


def hand():
    # A pointing hand seen from the back, finger up, white with a dark outline; the fingertip is at
    # (0.42, 0.06) of the picture, which the hint places on the pressed point.
    w, h = 96, 128

    def capsule(px, py, ax, ay, bx, by, r):
        vx, vy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - ax - t * vx, py - ay - t * vy) - r

    def dist(px, py):
        d = capsule(px, py, 40, 14, 40, 70, 10)                # index finger
        d = min(d, capsule(px, py, 56, 58, 56, 80, 9))          # folded fingers
        d = min(d, capsule(px, py, 70, 62, 70, 84, 8.5))
        d = min(d, capsule(px, py, 22, 78, 12, 62, 8))          # thumb
        d = min(d, capsule(px, py, 44, 86, 58, 100, 22))        # palm
        d = min(d, capsule(px, py, 50, 104, 50, 124, 16))       # wrist
        return d

    def pixel(x, y):
        d = dist(x + 0.5, y + 0.5)
        if d < -4: return (255, 255, 255, 255)
        if d < 0: return (40, 30, 70, 255)
        return (40, 30, 70, 255 * clamp01(1 - d))

    png(os.path.join(ROOT, "HintHand.png"), w, h, pixel)


os.makedirs(ROOT, exist_ok=True)
hand()
edge_arrow()
banner("ClearBanner", (0.98, 0.62, 0.12), (0.88, 0.42, 0.17))
banner("FailBanner", (0.42, 0.33, 0.78), (0.27, 0.2, 0.55))
glow()
cursor()
