#!/usr/bin/python3
"""Cuts the shipped UI font down to ASCII plus every character the game's texts use.

The characters come from tools/font-chars.txt and from every non-ASCII character found in string
literals under src/ and in assets/stages/. Writes the subset font, a list of its characters (the loader
reads it to ask for exactly these glyphs) and the licence beside it in assets/fonts/.

Needs Debian's fonts-wqy-microhei and python3-fonttools:
    /usr/bin/python3 tools/make-font-subset.py   (Debian's python, which has fontTools)
"""
import os
import re
import shutil
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE_FONT = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
COPYRIGHT = "/usr/share/doc/fonts-wqy-microhei/copyright"
APACHE = "/usr/share/common-licenses/Apache-2.0"
OUT_DIR = os.path.join(ROOT, "assets", "fonts")
OUT_FONT = os.path.join(OUT_DIR, "wqy-microhei-subset.ttf")
OUT_CHARS = os.path.join(OUT_DIR, "wqy-microhei-subset.chars.txt")
OUT_LICENCE = os.path.join(OUT_DIR, "LICENSE-wqy-microhei.txt")


def chars_from_list(path):
    found = set()
    with open(path, encoding="utf-8") as f:
        for line in f:
            if line.startswith("#"):
                continue
            found.update(c for c in line.strip() if ord(c) > 0x7E)
    return found


def chars_from_sources():
    found = set()
    literal = re.compile(r'"((?:[^"\\\n]|\\.)*)"')
    for base, exts in ((os.path.join(ROOT, "src"), (".cs",)), (os.path.join(ROOT, "assets", "stages"), (".json",))):
        for folder, _, files in os.walk(base):
            if os.sep + "bin" in folder or os.sep + "obj" in folder:
                continue
            for name in files:
                if not name.endswith(exts):
                    continue
                with open(os.path.join(folder, name), encoding="utf-8", errors="replace") as f:
                    for m in literal.finditer(f.read()):
                        found.update(c for c in m.group(1) if ord(c) > 0x7E and not c.isspace())
    return found


def main():
    if not os.path.exists(SOURCE_FONT):
        sys.exit(f"missing {SOURCE_FONT}: apt-get install fonts-wqy-microhei")
    chars = set(chr(c) for c in range(0x20, 0x7F))
    chars |= chars_from_list(os.path.join(ROOT, "tools", "font-chars.txt"))
    chars |= chars_from_sources()
    chars.discard("\ufffd")
    ordered = sorted(chars)
    os.makedirs(OUT_DIR, exist_ok=True)
    text = "".join(ordered)
    subprocess.run(
        [sys.executable, "-m", "fontTools.subset", SOURCE_FONT, "--font-number=0",
         "--text=" + text, "--output-file=" + OUT_FONT,
         "--layout-features=*", "--no-hinting", "--desubroutinize", "--name-IDs=*", "--name-languages=*"],
        check=True)
    # The font holds only what it was asked for, except characters it never had: keep the list honest.
    from fontTools.ttLib import TTFont
    cmap = TTFont(OUT_FONT).getBestCmap()
    kept = [c for c in ordered if ord(c) in cmap]
    missing = [c for c in ordered if ord(c) not in cmap]
    with open(OUT_CHARS, "w", encoding="utf-8") as f:
        f.write("".join(kept))
    with open(OUT_LICENCE, "w", encoding="utf-8") as out:
        with open(COPYRIGHT, encoding="utf-8") as f:
            out.write(f.read())
        if os.path.exists(APACHE):
            out.write("\n\n----- Apache License 2.0 (one of the font's two licences) -----\n\n")
            with open(APACHE, encoding="utf-8") as f:
                out.write(f.read())
    print(f"{OUT_FONT}: {len(kept)} characters, {os.path.getsize(OUT_FONT)} bytes"
          + (f"; not in the face: {''.join(missing)}" if missing else ""))


if __name__ == "__main__":
    main()
