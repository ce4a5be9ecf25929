#!/usr/bin/env python3
"""Writes every SVG of the game into src/Game/Assets (standard library only).

    python3 tools/ArtGen/artgen.py          # from the repository root

The outputs are committed; run this again after changing the art code."""

import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import ads  # noqa: E402
import animals  # noqa: E402
import course  # noqa: E402
import hazards  # noqa: E402
import pickups  # noqa: E402
import scenery  # noqa: E402
import ui  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
ASSETS = os.path.join(ROOT, "src", "Game", "Assets")
ART = os.path.join(ASSETS, "Art")


def main():
    files = animals.write_all(os.path.join(ART, "Characters"), os.path.join(ASSETS, "Swing"))
    for mod in MODULES:
        files += mod.write_all(ART)
    print(f"{len(files)} files written under {os.path.relpath(ASSETS, ROOT)}")


MODULES = [course, hazards, pickups, scenery, ui, ads]

if __name__ == "__main__":
    main()
