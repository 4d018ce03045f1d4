#!/usr/bin/python3
"""Builds the game's CJK font: a subset of Noto Sans CJK SC with every character the game writes.

The characters come from every string in the scene files (src/Game/Content/**/*.json), every
string and character literal in the code (src/**/*.cs), printable ASCII and tools/font/extra_chars.txt.
Writes src/Game/Content/fonts/{NotoSansSC-Subset.otf, chars.txt, OFL.txt}.

Needs Debian's fonts-noto-cjk and python3-fonttools:
    apt-get install -y fonts-noto-cjk python3-fonttools
    /usr/bin/python3 tools/font/build_font_subset.py          # build
    /usr/bin/python3 tools/font/build_font_subset.py --check  # only report characters the subset lacks
"""
import json
import os
import subprocess
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SOURCE_FONT = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
FONT_NUMBER = 2  # the Simplified Chinese face of the collection
LICENCE_SOURCE = "/usr/share/doc/fonts-noto-cjk/copyright"
OUT_DIR = os.path.join(ROOT, "src", "Game", "Content", "fonts")
OUT_FONT = os.path.join(OUT_DIR, "NotoSansSC-Subset.otf")
OUT_CHARS = os.path.join(OUT_DIR, "chars.txt")
OUT_LICENCE = os.path.join(OUT_DIR, "OFL.txt")
EXTRA = os.path.join(os.path.dirname(__file__), "extra_chars.txt")


# ---------------------------------------------------------------- C# literals

def _escape(text, i):
    """Decodes the escape at text[i] == '\\'; returns (chars, next index)."""
    c = text[i + 1] if i + 1 < len(text) else ""
    simple = {"n": "\n", "t": "\t", "r": "\r", "0": "\0", "a": "\a", "b": "\b", "f": "\f", "v": "\v", "e": "\x1b"}
    if c in simple:
        return simple[c], i + 2
    if c == "u":
        return chr(int(text[i + 2:i + 6], 16)), i + 6
    if c == "U":
        return chr(int(text[i + 2:i + 10], 16)), i + 10
    if c == "x":
        j = i + 2
        while j < len(text) and j < i + 6 and text[j] in "0123456789abcdefABCDEF":
            j += 1
        return chr(int(text[i + 2:j], 16)), j
    return c, i + 2


def cs_literals(text):
    """Every string and character literal of C# source text, decoded (interpolation holes are lexed as code)."""
    out = []
    _lex_code(text, 0, out, stop_at_brace=False)
    return out


def _lex_code(text, i, out, stop_at_brace):
    depth = 0
    n = len(text)
    while i < n:
        c = text[i]
        if c == "/" and text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j + 1
        elif c == "/" and text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == "'":
            j = i + 1
            buf = ""
            while j < n and text[j] != "'":
                if text[j] == "\\":
                    s, j = _escape(text, j)
                    buf += s
                else:
                    buf += text[j]
                    j += 1
            out.append(buf)
            i = j + 1
        elif c in "$@\"":
            j = i
            dollars = 0
            verbatim = False
            while j < n and text[j] in "$@":
                if text[j] == "$":
                    dollars += 1
                else:
                    verbatim = True
                j += 1
            if j >= n or text[j] != '"':
                i = j if j > i else i + 1
                continue
            i = _lex_string(text, j, out, dollars, verbatim)
        elif stop_at_brace and c == "{":
            depth += 1
            i += 1
        elif stop_at_brace and c == "}":
            if depth == 0:
                return i + 1
            depth -= 1
            i += 1
        else:
            i += 1
    return i


def _lex_string(text, i, out, dollars, verbatim):
    n = len(text)
    quotes = 0
    while i + quotes < n and text[i + quotes] == '"':
        quotes += 1
    if quotes >= 3:  # raw string literal
        close = '"' * quotes
        j = i + quotes
        buf = ""
        while j < n and not text.startswith(close, j):
            if dollars and text.startswith("{" * dollars, j) and not text.startswith("{" * (dollars + 1), j):
                j = _lex_code(text, j + dollars, out, stop_at_brace=True)
                j += dollars - 1
                continue
            buf += text[j]
            j += 1
        out.append(buf)
        return j + quotes
    if quotes == 2 and not (i + 2 < n and text[i + 2] == '"'):
        out.append("")
        return i + 2
    j = i + 1
    buf = ""
    while j < n:
        c = text[j]
        if verbatim and c == '"':
            if j + 1 < n and text[j + 1] == '"':
                buf += '"'
                j += 2
                continue
            break
        if not verbatim and c == '"':
            break
        if not verbatim and c == "\\":
            s, j = _escape(text, j)
            buf += s
            continue
        if not verbatim and c == "\n":
            break
        if dollars and c == "{":
            if j + 1 < n and text[j + 1] == "{":
                buf += "{"
                j += 2
                continue
            j = _lex_code(text, j + 1, out, stop_at_brace=True)
            continue
        if dollars and c == "}" and j + 1 < n and text[j + 1] == "}":
            buf += "}"
            j += 2
            continue
        buf += c
        j += 1
    out.append(buf)
    return j + 1


# ---------------------------------------------------------------- sources

def json_strings(value, out):
    if isinstance(value, str):
        out.append(value)
    elif isinstance(value, list):
        for v in value:
            json_strings(v, out)
    elif isinstance(value, dict):
        for v in value.values():
            json_strings(v, out)


def source_files(folder, ext):
    for dirpath, dirnames, filenames in os.walk(folder):
        dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
        for f in sorted(filenames):
            if f.endswith(ext):
                yield os.path.join(dirpath, f)


def game_texts():
    """(character, first file it was found in) for every character the game can write."""
    found = {}

    def add(s, where):
        for ch in s:
            if ord(ch) >= 0x20 and not (0xD800 <= ord(ch) <= 0xDFFF) and ch not in found:
                found[ch] = where

    for path in source_files(os.path.join(ROOT, "src", "Game", "Content"), ".json"):
        with open(path, encoding="utf-8") as f:
            strings = []
            json_strings(json.load(f), strings)
        for s in strings:
            add(s, os.path.relpath(path, ROOT))
    for path in source_files(os.path.join(ROOT, "src"), ".cs"):
        with open(path, encoding="utf-8-sig") as f:
            for s in cs_literals(f.read()):
                add(s, os.path.relpath(path, ROOT))
    add("".join(chr(c) for c in range(0x20, 0x7F)), "printable ASCII")
    if os.path.exists(EXTRA):
        with open(EXTRA, encoding="utf-8") as f:
            add(f.read().replace("\n", ""), os.path.relpath(EXTRA, ROOT))
    return found


def main():
    check_only = "--check" in sys.argv[1:]
    try:
        from fontTools.ttLib import TTFont
    except ImportError:
        sys.exit("fontTools is missing: apt-get install -y python3-fonttools, and run with /usr/bin/python3")
    if not os.path.exists(SOURCE_FONT):
        sys.exit(f"{SOURCE_FONT} is missing: apt-get install -y fonts-noto-cjk")

    found = game_texts()
    cmap = TTFont(SOURCE_FONT, fontNumber=FONT_NUMBER, lazy=True).getBestCmap()
    missing = [(ch, where) for ch, where in found.items() if ord(ch) not in cmap]
    for ch, where in missing:
        print(f"U+{ord(ch):04X} {ch!r} (first in {where}) is not in the source font", file=sys.stderr)
    chars = "".join(sorted(ch for ch in found if ord(ch) in cmap))
    if check_only:
        have = set()
        if os.path.exists(OUT_CHARS):
            with open(OUT_CHARS, encoding="utf-8") as f:
                have = set(f.read().replace("\n", ""))
        stale = [ch for ch in chars if ch not in have]
        for ch in stale:
            print(f"U+{ord(ch):04X} {ch!r} (first in {found[ch]}) is not in the committed subset", file=sys.stderr)
        print(f"{len(chars)} characters, {len(missing)} missing from the source font, {len(stale)} missing from the subset")
        return 1 if missing or stale else 0

    os.makedirs(OUT_DIR, exist_ok=True)
    with open(OUT_CHARS, "w", encoding="utf-8", newline="\n") as f:
        # Sixty-four characters a line keeps diffs readable.
        for k in range(0, len(chars), 64):
            f.write(chars[k:k + 64] + "\n")
    subprocess.run(
        [sys.executable, "-m", "fontTools.subset", SOURCE_FONT, f"--font-number={FONT_NUMBER}",
         f"--text-file={OUT_CHARS}", f"--output-file={OUT_FONT}", "--layout-features=*", "--no-hinting"],
        check=True)
    write_licence(TTFont(OUT_FONT))
    size = os.path.getsize(OUT_FONT)
    print(f"{os.path.relpath(OUT_FONT, ROOT)}: {len(chars)} characters, {size // 1024} KB")
    return 1 if missing else 0


def write_licence(font):
    notice = font["name"].getDebugName(0) or ""
    with open(LICENCE_SOURCE, encoding="utf-8") as f:
        lines = f.read().splitlines()
    # The licence text is the stand-alone paragraph, not the one-line field of the Files stanza.
    start = next(i for i, l in enumerate(lines)
                 if l.strip() == "License: SIL-1.1" and i + 2 < len(lines) and "OPEN FONT LICENSE" in lines[i + 2])
    body = []
    for l in lines[start + 1:]:
        if l.startswith("License:"):
            break
        t = l[1:] if l.startswith(" ") else l
        body.append("" if t == "." else t)
    while body and not body[-1].strip():
        body.pop()
    with open(OUT_LICENCE, "w", encoding="utf-8", newline="\n") as f:
        f.write("NotoSansSC-Subset.otf is a subset of Noto Sans CJK SC (NotoSansCJK-Regular.ttc, face 2).\n")
        f.write(notice.strip() + "\n\n")
        f.write("\n".join(body) + "\n")


if __name__ == "__main__":
    sys.exit(main())
