#!/usr/bin/python3
"""Rebuilds the interface font from the game's own texts.

Collects every character of the string literals under src/ and the developer's runner (its test scenes draw in this
font) (comments do not count), adds printable ASCII, writes
src/Wildborn.Content/Fonts/charset.txt, and subsets the Simplified Chinese face of Noto Sans CJK Bold to exactly those
characters as src/Wildborn.Content/Fonts/wildborn-ui.otf. The licence travels beside it as OFL.txt.

keep.txt beside this script holds texts the game shows whose code may land on a branch after the font was last
built (the prompts, the game-over causes): their characters stay in the font either way.

Needs Debian's fonts-noto-cjk and python3-fonttools:  apt-get install fonts-noto-cjk python3-fonttools
Run from anywhere:  /usr/bin/python3 tools/font/build_font.py
"""
import os
import sys
import tempfile

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SOURCES = os.path.join(ROOT, "src")
RUNNER = os.path.join(ROOT, "tools", "Wildborn.DevRunner")
FONTS = os.path.join(SOURCES, "Wildborn.Content", "Fonts")
COLLECTION = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"
FACE = "Noto Sans CJK SC"


def literals(code):
    """The contents of the C# string and character literals in code, comments skipped."""
    out = []
    i, n = 0, len(code)
    while i < n:
        c = code[i]
        if code.startswith("//", i):
            i = code.find("\n", i)
            i = n if i < 0 else i
        elif code.startswith("/*", i):
            i = code.find("*/", i + 2)
            i = n if i < 0 else i + 2
        elif code.startswith('"""', i):
            end = code.find('"""', i + 3)
            end = n if end < 0 else end
            out.append(code[i + 3:end])
            i = end + 3
        elif c == "@" and code.startswith('@"', i) or code.startswith('$@"', i) or code.startswith('@$"', i):
            j = code.find('"', i) + 1
            start = j
            while j < n:
                if code[j] == '"':
                    if code.startswith('""', j):
                        j += 2
                        continue
                    break
                j += 1
            out.append(code[start:j])
            i = j + 1
        elif c == '"' or c == "'":
            j = i + 1
            while j < n and code[j] != c and code[j] != "\n":
                j += 2 if code[j] == "\\" else 1
            out.append(code[i + 1:j])
            i = j + 1
        else:
            i += 1
    return out


def game_characters():
    chars = set(chr(c) for c in range(0x20, 0x7F))
    for folder, _, files in [w for top in (SOURCES, RUNNER) for w in os.walk(top)]:
        if os.sep + "bin" in folder or os.sep + "obj" in folder:
            continue
        for name in files:
            if name.endswith(".cs"):
                with open(os.path.join(folder, name), encoding="utf-8") as f:
                    for text in literals(f.read()):
                        chars.update(ch for ch in text if ord(ch) > 0x7E)
    with open(os.path.join(os.path.dirname(__file__), "keep.txt"), encoding="utf-8") as f:
        chars.update(ch for ch in f.read() if ord(ch) > 0x7E)
    return sorted(chars)


def licence():
    """The font's copyright line and the SIL Open Font License text, from the Debian package's copyright file."""
    with open(COPYRIGHT, encoding="utf-8") as f:
        lines = f.read().split("\n")
    # The stand-alone licence paragraph, not the "Files:" stanza's one-line reference to it.
    start = next(i for i, line in enumerate(lines) if line == "License: SIL-1.1" and lines[i + 1].startswith(" "))
    body = []
    for line in lines[start + 1:]:
        if not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    return ("Noto Sans CJK SC (subset as wildborn-ui.otf)\n"
            "Copyright \u00a9 2014-2021 Adobe (http://www.adobe.com/), as the font file itself states.\n"
            "(Debian's packaging record of the font, fonts-noto-cjk, lists: Copyright 2010-2012, Google Corporation.)\n"
            "Noto is a trademark of Google Inc.\n"
            "License: SIL Open Font License 1.1\n\n" + "\n".join(body).strip("\n") + "\n")


def main():
    chars = game_characters()
    os.makedirs(FONTS, exist_ok=True)
    charset = os.path.join(FONTS, "charset.txt")
    with open(charset, "w", encoding="utf-8", newline="\n") as f:
        f.write("".join(chars) + "\n")

    collection = TTCollection(COLLECTION)
    face = next((font for font in collection.fonts if font["name"].getDebugName(1) == FACE), None)
    if face is None:
        sys.exit(f"No face '{FACE}' in {COLLECTION}.")
    with tempfile.TemporaryDirectory() as tmp:
        whole = os.path.join(tmp, "sc.otf")
        face.save(whole)
        options = subset.Options()
        options.name_IDs = ["*"]
        options.name_languages = ["*"]
        options.notdef_outline = True
        options.hinting = False
        font = subset.load_font(whole, options)
        subsetter = subset.Subsetter(options)
        subsetter.populate(text="".join(chars))
        subsetter.subset(font)
        subset.save_font(font, os.path.join(FONTS, "wildborn-ui.otf"), options)

    with open(os.path.join(FONTS, "OFL.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write(licence())
    print(f"{len(chars)} characters -> {os.path.relpath(FONTS, ROOT)}/wildborn-ui.otf")


if __name__ == "__main__":
    main()
