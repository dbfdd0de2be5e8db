#!/usr/bin/env python3
"""Writes the character list of one shipped font: the script's common set plus every character of the texts.

    charsets.py SET TEXT_FOLDER... > chars.txt

SET is one of latin, sc, tc, ja, ko, thai. Each character is written as U+XXXX on a line of its own, as
pyftsubset's --unicodes-file reads it.
"""
import os
import sys


def decoded(encoding, lead_range, trail_range):
    chars = set()
    for lead in lead_range:
        for trail in trail_range:
            try:
                chars.update(bytes([lead, trail]).decode(encoding))
            except UnicodeDecodeError:
                pass
    return chars


def common(name):
    ascii_set = {chr(c) for c in range(0x20, 0x7F)}
    punctuation = {chr(c) for c in range(0x2000, 0x2070)} | {chr(c) for c in range(0x20A0, 0x20C0)}
    cjk_punctuation = {chr(c) for c in range(0x3000, 0x3040)} | {chr(c) for c in range(0xFF00, 0xFFF0)}
    if name == "latin":
        # Latin with its extensions (Vietnamese among them), combining marks, Greek and Cyrillic.
        ranges = [(0x20, 0x250), (0x250, 0x370), (0x370, 0x400), (0x400, 0x530), (0x1E00, 0x1F00), (0x2100, 0x2200)]
        return {chr(c) for lo, hi in ranges for c in range(lo, hi)} | punctuation
    if name == "sc":
        # GB2312: rows 0xA1-0xF7, cells 0xA1-0xFE.
        return decoded("gb2312", range(0xA1, 0xF8), range(0xA1, 0xFF)) | ascii_set | punctuation | cjk_punctuation
    if name == "tc":
        # Big5 symbols (0xA140-0xA3BF) and the common characters (0xA440-0xC67E).
        return decoded("big5", range(0xA1, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF))) | ascii_set | punctuation | cjk_punctuation
    if name == "ja":
        # JIS X 0208 as EUC-JP: rows 0xA1-0xF4, cells 0xA1-0xFE.
        return decoded("euc_jp", range(0xA1, 0xF5), range(0xA1, 0xFF)) | ascii_set | punctuation | cjk_punctuation
    if name == "ko":
        # KS X 1001 as EUC-KR: its symbols, jamo and the 2,350 Hangul syllables (rows 0xA1-0xC8).
        return decoded("euc_kr", range(0xA1, 0xC9), range(0xA1, 0xFF)) | ascii_set | punctuation | cjk_punctuation
    if name == "thai":
        return {chr(c) for c in range(0x0E00, 0x0E80)} | ascii_set | punctuation
    raise SystemExit("unknown set " + name)


def text_characters(folders):
    chars = set()
    for folder in folders:
        for root, _, files in os.walk(folder):
            for f in files:
                if f.endswith((".csv", ".json", ".txt")):
                    with open(os.path.join(root, f), encoding="utf-8", errors="ignore") as fh:
                        chars.update(fh.read())
    return {c for c in chars if ord(c) >= 0x20}


def main():
    if len(sys.argv) < 2:
        raise SystemExit(__doc__)
    chars = common(sys.argv[1]) | text_characters(sys.argv[2:])
    for c in sorted(chars):
        print("U+%04X" % ord(c))


if __name__ == "__main__":
    main()
