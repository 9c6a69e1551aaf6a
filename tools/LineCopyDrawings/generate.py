"""Builds the line copy drawings (src/Frostbrush.Game/content/line-copy.json).

Each drawing is a path of straights and arcs starting just ahead of the machine's start in the first arena,
resampled to evenly spaced vertices, and checked: no bend tighter than the stock machine turns, the line well in
from the boards, and room for the machine's nose. The times are the autopilot's stock-machine time plus about a
quarter (`dotnet run --project tools/Frostbrush.Autopilot -- --line-copy`); re-run that check after any change.

    python3 tools/LineCopyDrawings/generate.py [--preview drawings.png]
"""
import json
import math
import os
import struct
import sys
import zlib

# The first arena's boards, centred on the origin.
LENGTH, WIDTH, CORNER = 60.0, 26.0, 8.5

# The machine starts at (-22, 0) facing +x with its cleaning point 1.6 m behind: the first vertex is in reach
# straight ahead.
START = (-20.0, 0.0)
SPACING = 1.5

# The stock machine turns a 15.9 m circle at 3 m/s, a little wider at its top speed.
MIN_RADIUS = 9.5

# The cleaning point keeps this far in from the boards, and the front corners of the body (3.7 m ahead of the
# cleaning point, 1.1 m either side) this far.
LINE_ROOM = 3.0
NOSE, HALF_WIDTH, NOSE_ROOM = 3.7, 1.1, 0.8

OUTPUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'src', 'Frostbrush.Game', 'content', 'line-copy.json')


def boards_distance(x, z):
    """Signed distance from the boards, negative inside the rink."""
    qx = abs(x) - (LENGTH / 2 - CORNER)
    qz = abs(z) - (WIDTH / 2 - CORNER)
    return math.hypot(max(qx, 0), max(qz, 0)) + min(max(qx, qz), 0) - CORNER


def trace(path, step=0.02):
    """Walks a path of ('S', metres) straights and ('A', radius, degrees) arcs, positive degrees towards +z."""
    x, z = START
    heading = 0.0
    points = [(x, z)]
    for piece in path:
        if piece[0] == 'S':
            n = max(1, round(piece[1] / step))
            for _ in range(n):
                x += math.cos(heading) * piece[1] / n
                z += math.sin(heading) * piece[1] / n
                points.append((x, z))
        else:
            turn = math.radians(piece[2])
            arc = piece[1] * abs(turn)
            n = max(1, round(arc / step))
            for _ in range(n):
                mid = heading + turn / n / 2
                heading += turn / n
                x += math.cos(mid) * arc / n
                z += math.sin(mid) * arc / n
                points.append((x, z))
    return points


def resample(dense, spacing):
    """Evenly spaced vertices along the walked path, as near `spacing` as divides its length."""
    along = [0.0]
    for i in range(1, len(dense)):
        along.append(along[-1] + math.dist(dense[i - 1], dense[i]))
    total = along[-1]
    n = max(1, round(total / spacing))
    vertices, j = [], 0
    for k in range(n + 1):
        s = total * k / n
        while j < len(dense) - 2 and along[j + 1] < s:
            j += 1
        seg = along[j + 1] - along[j]
        t = 0 if seg == 0 else (s - along[j]) / seg
        vertices.append((dense[j][0] + (dense[j + 1][0] - dense[j][0]) * t, dense[j][1] + (dense[j + 1][1] - dense[j][1]) * t))
    return vertices, total


def problems(path, dense):
    found = []
    tightest = min((p[1] for p in path if p[0] == 'A'), default=math.inf)
    if tightest < MIN_RADIUS:
        found.append(f"a bend of radius {tightest} m")
    line = nose = -math.inf
    for (x, z), (nx, nz) in zip(dense, dense[1:]):
        line = max(line, boards_distance(x, z))
        length = math.hypot(nx - x, nz - z) or 1
        fx, fz = (nx - x) / length, (nz - z) / length
        for side in (-HALF_WIDTH, HALF_WIDTH):
            nose = max(nose, boards_distance(x + fx * NOSE - fz * side, z + fz * NOSE + fx * side))
    if line > -LINE_ROOM + 0.01:
        found.append(f"the line comes {-line:.2f} m from the boards")
    if nose > -NOSE_ROOM:
        found.append(f"the nose comes {-nose:.2f} m from the boards")
    return found


def s_bend(shift, radius):
    """Two opposite arcs that move the path sideways by `shift` (its sign gives the side) and keep the heading."""
    degrees = math.degrees(math.acos(1 - abs(shift) / (2 * radius)))
    side = 1 if shift > 0 else -1
    return [('A', radius, side * degrees), ('A', radius, -side * degrees)]


def figure_eight(radius, alpha, lead_radius):
    """Two lobes either side of a crossing at the rink's centre, joined by diagonals at +-alpha degrees; the
    lead-in runs along the centre line and bends onto the first diagonal where that passes through the centre."""
    a = math.radians(alpha)
    arc_x, arc_z = lead_radius * math.sin(a), lead_radius * (1 - math.cos(a))
    bend_start = -arc_x + arc_z / math.tan(a)
    arm = radius / math.tan(a)
    turn = 180 + 2 * alpha
    return [('S', bend_start - START[0]), ('A', lead_radius, -alpha), ('S', arm - arc_z / math.sin(a)),
            ('A', radius, turn), ('S', 2 * arm), ('A', radius, -turn), ('S', arm)]


# Name: (seconds allowed, path).
DRAWINGS = {
    "Gentle S": (17, [('S', 3), ('A', 14, 40), ('A', 14, -80), ('A', 14, 40), ('S', 4)]),
    "Slalom": (16, [('S', 1), ('A', 9.5, 32), ('A', 9.5, -64), ('A', 9.5, 64), ('A', 9.5, -64), ('A', 9.5, 32)]),
    "Zig-zag": (15, [('S', 1), ('A', 9.5, 40), ('S', 5), ('A', 9.5, -80), ('S', 5), ('A', 9.5, 40), ('S', 2)]),
    "Waves": (15, [('S', 1), ('A', 9.5, 40), ('A', 9.5, -80), ('A', 9.5, 80), ('A', 9.5, -40), ('S', 1)]),
    "Hairpin": (27, [('S', 1)] + s_bend(-9.25, 12) + [('S', 11.5), ('A', 9.5, 180), ('S', 20)]),
    "Loop": (31, [('S', 1)] + s_bend(-9.5, 12) + [('S', 2), ('A', 9.6, 360), ('S', 14)]),
    "Figure eight": (45, figure_eight(9.5, 40, 10)),
    "Lap": (41, [('S', 1)] + s_bend(-9.5, 12) + [('S', 13), ('A', 9.5, 180), ('S', 30), ('A', 9.5, 180), ('S', 10)]),
    "Hook": (25, [('S', 1)] + s_bend(9.5, 12) + [('S', 6), ('A', 9.5, -270), ('S', 3)]),
    "Chicane": (15, [('S', 4), ('A', 9.5, 35), ('A', 9.5, -70), ('A', 9.5, 35), ('S', 3), ('A', 9.5, -30), ('A', 9.5, 30), ('S', 2)]),
    "Double loop": (47, [('S', 1)] + s_bend(-9.5, 12) + [('A', 9.6, 360), ('S', 10), ('A', 9.6, 360), ('S', 3)]),
    "Spectacles": (52, [('S', 1)] + s_bend(-9.5, 9.5) + [('A', 9.5, 360), ('A', 9.5, 90), ('A', 9.5, -90), ('A', 9.5, -360), ('S', 2)]),
    "Round trip": (30, [('S', 1)] + s_bend(-9.25, 12) + [('S', 11.5), ('A', 9.5, 180), ('S', 2), ('A', 11, 25), ('A', 11, -50), ('A', 11, 50), ('A', 11, -25), ('S', 2)]),
}


def write_atomically(path, data):
    """Writes text or bytes beside the file first, so a failed run leaves the old file whole."""
    temp = path + '.tmp'
    with open(temp, 'wb') as f:
        f.write(data.encode('utf-8') if isinstance(data, str) else data)
    os.replace(temp, path)


def preview(path, drawings, scale=12):
    """A PNG of the drawings on the rink, three to a row: the start vertex green, the machine's start black."""
    w, h = int(LENGTH * scale) + 20, int(WIDTH * scale) + 20
    cols = 3
    rows = (len(drawings) + cols - 1) // cols
    width, height = w * cols, h * rows
    img = bytearray([255] * (width * height * 3))

    def put(px, py, colour, r=0):
        for a in range(-r, r + 1):
            for b in range(-r, r + 1):
                if 0 <= px + a < width and 0 <= py + b < height:
                    o = ((py + b) * width + px + a) * 3
                    img[o:o + 3] = bytes(colour)

    for k, vertices in enumerate(drawings):
        ox, oy = (k % cols) * w + 10, (k // cols) * h + 10
        to_px = lambda x, z: (ox + int((x + LENGTH / 2) * scale), oy + int((WIDTH / 2 - z) * scale))
        for px in range(w - 20):
            for py in range(h - 20):
                d = boards_distance(px / scale - LENGTH / 2, WIDTH / 2 - py / scale)
                if d < 0:
                    put(ox + px, oy + py, (225, 240, 250) if d < -LINE_ROOM else (200, 215, 235))
        for i, (x, z) in enumerate(vertices):
            put(*to_px(x, z), (200, 30, 30) if i else (0, 150, 0), 2 if i else 4)
        put(*to_px(-22, 0), (0, 0, 0), 3)
    raw = b''.join(b'\x00' + bytes(img[y * width * 3:(y + 1) * width * 3]) for y in range(height))

    def chunk(kind, data):
        return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)

    write_atomically(path, b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', width, height, 8, 2, 0, 0, 0))
                     + chunk(b'IDAT', zlib.compress(raw)) + chunk(b'IEND', b''))


def main(args):
    entries, shown, failed = [], [], False
    for name, (seconds, path) in DRAWINGS.items():
        dense = trace(path)
        vertices, total = resample(dense, SPACING)
        found = problems(path, dense)
        failed |= bool(found)
        print(f"{name:14} {len(vertices):4} vertices {total:6.1f} m {seconds:4} s  {'; '.join(found) or 'ok'}")
        points = json.dumps([[round(x, 2), round(z, 2)] for x, z in vertices], separators=(', ', ': '))
        entries.append(f'    {{ "name": {json.dumps(name)}, "arenaIndex": 0, "time": {seconds},\n      "points": {points} }}')
        shown.append(vertices)
    if '--preview' in args:
        at = args.index('--preview') + 1
        if at == len(args):
            print("--preview needs a file name for the PNG.")
            return 2
        preview(args[at], shown)
    if failed:
        print("Not written: fix the drawings above.")
        return 1
    write_atomically(os.path.normpath(OUTPUT), '{\n  "lines": [\n' + ',\n'.join(entries) + '\n  ]\n}\n')
    return 0


if __name__ == '__main__':
    sys.exit(main(sys.argv[1:]))
