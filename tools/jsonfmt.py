#!/usr/bin/env python3
"""Re-indents content JSON for reading and diffing: an object or list that fits in the width stays on one line,
a longer list of plain values is packed several to a line. python3 tools/jsonfmt.py [--width N] FILE..."""
import json, sys

WIDTH = 150

def scalar(v):
    return not isinstance(v, (dict, list))

def fmt(v, depth=0, used=0):
    flat = json.dumps(v, ensure_ascii=False)
    if used + len(flat) <= WIDTH or scalar(v) or not v:
        return flat
    pad = '  ' * (depth + 1)
    end = '\n' + '  ' * depth
    if isinstance(v, list):
        if all(scalar(x) for x in v):
            lines, line = [], ''
            for x in (json.dumps(x, ensure_ascii=False) for x in v):
                if line and len(pad) + len(line) + len(x) + 2 > WIDTH:
                    lines.append(line + ',')
                    line = ''
                line += (', ' if line else '') + x
            lines.append(line)
            return '[\n' + '\n'.join(pad + l for l in lines) + end + ']'
        return '[\n' + ',\n'.join(pad + fmt(x, depth + 1, len(pad)) for x in v) + end + ']'
    items = []
    for k, x in v.items():
        head = pad + json.dumps(k, ensure_ascii=False) + ': '
        items.append(head + fmt(x, depth + 1, len(head)))
    return '{\n' + ',\n'.join(items) + end + '}'

args = sys.argv[1:]
if args[:1] == ['--width']:
    WIDTH = int(args[1])
    args = args[2:]
for path in args:
    with open(path, encoding='utf-8') as f:
        data = json.load(f)
    with open(path, 'w', encoding='utf-8') as f:
        f.write(fmt(data) + '\n')
