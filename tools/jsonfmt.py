#!/usr/bin/env python3
"""Re-indents content JSON so that short objects and lists stay on one line: python3 tools/jsonfmt.py FILE..."""
import json, sys

def fmt(v, depth=0, used=0, width=110):
    flat = json.dumps(v, ensure_ascii=False)
    if used + len(flat) <= width or not isinstance(v, (dict, list)) or not v:
        return flat
    pad = '  ' * (depth + 1)
    end = '\n' + '  ' * depth
    if isinstance(v, list):
        return '[\n' + ',\n'.join(pad + fmt(x, depth + 1, len(pad)) for x in v) + end + ']'
    items = []
    for k, x in v.items():
        head = pad + json.dumps(k, ensure_ascii=False) + ': '
        items.append(head + fmt(x, depth + 1, len(head)))
    return '{\n' + ',\n'.join(items) + end + '}'

for path in sys.argv[1:]:
    with open(path, encoding='utf-8') as f:
        data = json.load(f)
    with open(path, 'w', encoding='utf-8') as f:
        f.write(fmt(data) + '\n')
