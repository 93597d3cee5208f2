"""Writes every Quillmere picture and the dog templates.

Usage: python3 gen.py ASSET_ROOT
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import dogs  # noqa: E402


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else "assets"
    pivots = dogs.build(root)
    for mod in ("scenes", "items", "ui", "world", "bond", "album", "rewards"):
        __import__(mod).build(root)
    print(json.dumps({k: {p: [round(a, 3), round(b, 3)] for p, (a, b) in v.items()} for k, v in pivots.items()}))


if __name__ == "__main__":
    main()
