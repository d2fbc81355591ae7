#!/usr/bin/env python3
"""Rewrites content JSON in the house layout: two-space indents, and any array of plain numbers
(vectors, colours, quaternions) on one line. The values never change: each file is parsed before
and after, and a file whose parsed value would differ is left alone and reported.

    python3 tools/format_content.py            # every .json under content/
    python3 tools/format_content.py FILE...    # only these
    python3 tools/format_content.py --check    # list files not in the layout; exit 1 if any
"""
import json, os, sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")


def is_number(v):
    return isinstance(v, (int, float)) and not isinstance(v, bool)


def dump(value, indent=0):
    pad = "  " * indent
    inner = "  " * (indent + 1)
    if isinstance(value, dict):
        if not value:
            return "{}"
        items = [inner + json.dumps(k, ensure_ascii=False) + ": " + dump(v, indent + 1) for k, v in value.items()]
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(value, list):
        if not value:
            return "[]"
        if all(is_number(v) for v in value):
            return "[" + ", ".join(json.dumps(v) for v in value) + "]"
        return "[\n" + ",\n".join(inner + dump(v, indent + 1) for v in value) + "\n" + pad + "]"
    return json.dumps(value, ensure_ascii=False)


def same(a, b):
    # Type-exact comparison: 1 and 1.0 read the same in the game but must stay as written.
    if type(a) is not type(b):
        return False
    if isinstance(a, dict):
        return list(a.keys()) == list(b.keys()) and all(same(a[k], b[k]) for k in a)
    if isinstance(a, list):
        return len(a) == len(b) and all(same(x, y) for x, y in zip(a, b))
    return a == b


def main(argv):
    check = "--check" in argv
    files = [a for a in argv if a != "--check"]
    if not files:
        files = sorted(os.path.join(d, f) for d, _, fs in os.walk(ROOT) for f in fs if f.endswith(".json"))
    bad = 0
    for path in files:
        with open(path, encoding="utf-8") as f:
            text = f.read()
        try:
            before = json.loads(text)
        except ValueError as e:
            print(f"{path}: not JSON ({e}); left alone", file=sys.stderr)
            bad += 1
            continue
        out = dump(before) + "\n"
        if not same(before, json.loads(out)):
            print(f"{path}: the layout would change a value; left alone", file=sys.stderr)
            bad += 1
            continue
        if out == text:
            continue
        if check:
            print(f"{path}: not in the house layout (run tools/format_content.py)")
            bad += 1
        else:
            with open(path, "w", encoding="utf-8") as f:
                f.write(out)
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
