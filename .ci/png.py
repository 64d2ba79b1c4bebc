#!/usr/bin/env python3
"""Checks screenshots of the game window with nothing but the standard library.

  png.py varied PATH        succeeds when the picture is not (nearly) one flat colour
  png.py differ PATH PATH [SHARE]
                            succeeds when two pictures of the same size clearly differ: in at least
                            SHARE of their pixels (default 0.005; less for a small thing that moves)
  png.py between BEFORE MID AFTER [SHARE]
                            succeeds when MID is a blend of the other two: all but SHARE of its pixels
                            (default 0.0002) lie between the same pixel of BEFORE and AFTER, so nothing
                            that neither end shows (a picture hidden behind another) shows through
"""
import struct
import sys
import zlib

CHANNELS = {0: 1, 2: 3, 4: 2, 6: 4}


def decode(path):
    """Returns (width, height, rows) with rows as lists of RGB tuples; 8-bit, non-interlaced PNG only."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path}: not a PNG file")
    pos, idat, header = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if header is None:
        raise ValueError(f"{path}: no IHDR chunk")
    width, height, depth, color, _, _, interlace = header
    if depth != 8 or color not in CHANNELS or interlace != 0:
        raise ValueError(f"{path}: unsupported PNG (depth {depth}, colour type {color}, interlace {interlace})")
    n = CHANNELS[color]
    raw = zlib.decompress(b"".join(idat))
    stride = width * n
    prev = bytearray(stride)
    rows = []
    for y in range(height):
        start = y * (stride + 1)
        kind = raw[start]
        line = bytearray(raw[start + 1:start + 1 + stride])
        if kind == 1:
            for i in range(n, stride):
                line[i] = (line[i] + line[i - n]) & 255
        elif kind == 2:
            for i in range(stride):
                line[i] = (line[i] + prev[i]) & 255
        elif kind == 3:
            for i in range(stride):
                left = line[i - n] if i >= n else 0
                line[i] = (line[i] + ((left + prev[i]) >> 1)) & 255
        elif kind == 4:
            for i in range(stride):
                a = line[i - n] if i >= n else 0
                b = prev[i]
                c = prev[i - n] if i >= n else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pred = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[i] = (line[i] + pred) & 255
        elif kind != 0:
            raise ValueError(f"{path}: bad filter {kind} in row {y}")
        if n >= 3:
            rows.append([tuple(line[i:i + 3]) for i in range(0, stride, n)])
        else:
            rows.append([(v, v, v) for v in line[0::n]])
        prev = line
    return width, height, rows


def varied(path):
    w, h, rows = decode(path)
    counts = {}
    for row in rows:
        for px in row:
            counts[px] = counts.get(px, 0) + 1
    top = max(counts.values())
    share = top / (w * h)
    print(f"{path}: {w}x{h}, {len(counts)} colours, the commonest covers {share:.1%}")
    return len(counts) >= 64 and share <= 0.95


def differ(a, b, least=0.005):
    wa, ha, ra = decode(a)
    wb, hb, rb = decode(b)
    if (wa, ha) != (wb, hb):
        print(f"{a} is {wa}x{ha} but {b} is {wb}x{hb}")
        return True
    changed = 0
    for row_a, row_b in zip(ra, rb):
        for pa, pb in zip(row_a, row_b):
            if max(abs(pa[0] - pb[0]), abs(pa[1] - pb[1]), abs(pa[2] - pb[2])) > 24:
                changed += 1
    share = changed / (wa * ha)
    print(f"{a} and {b}: {share:.2%} of the pixels differ")
    return share >= least


def between(before, mid, after, most=0.0002):
    sizes = set()
    pictures = []
    for path in (before, mid, after):
        w, h, rows = decode(path)
        sizes.add((w, h))
        pictures.append(rows)
    if len(sizes) != 1:
        print(f"{before}, {mid} and {after} differ in size: {sorted(sizes)}")
        return False
    w, h = sizes.pop()
    outside = 0
    worst = 0
    for ra, rm, rb in zip(*pictures):
        for pa, pm, pb in zip(ra, rm, rb):
            # how far a channel lies beyond the range of the two ends
            off = max(max(min(a, b) - m, m - max(a, b)) for a, m, b in zip(pa, pm, pb))
            if off > 12:
                outside += 1
                worst = max(worst, off)
    share = outside / (w * h)
    print(f"{mid}: {share:.3%} of the pixels lie outside the blend of {before} and {after} (by up to {worst})")
    return share <= most


if __name__ == "__main__":
    try:
        if len(sys.argv) == 3 and sys.argv[1] == "varied":
            ok = varied(sys.argv[2])
        elif len(sys.argv) in (4, 5) and sys.argv[1] == "differ":
            ok = differ(sys.argv[2], sys.argv[3], *(float(x) for x in sys.argv[4:]))
        elif len(sys.argv) in (5, 6) and sys.argv[1] == "between":
            ok = between(sys.argv[2], sys.argv[3], sys.argv[4], *(float(x) for x in sys.argv[5:]))
        else:
            print(__doc__)
            sys.exit(2)
    except (OSError, ValueError, zlib.error) as e:
        print(e)
        ok = False
    sys.exit(0 if ok else 1)
