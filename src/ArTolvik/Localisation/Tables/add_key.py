#!/usr/bin/env python3
"""Adds one key to all five language tables, keeping each table sorted and one entry per line.

    python3 add_key.py KEY "Italian" "English" "French" "German" "Spanish"
    python3 add_key.py --replace KEY ...   (overwrite a key that already exists)
"""
import os
import re
import sys
from xml.sax.saxutils import escape

LANGUAGES = ["Italian", "English", "French", "German", "Spanish"]
ENTRY = re.compile(r"^  <([A-Za-z_][A-Za-z0-9_.-]*)>.*</\1>$")
KEY = re.compile(r"^[A-Za-z_][A-Za-z0-9_.-]*$")


def main(argv):
    replace = "--replace" in argv
    args = [a for a in argv if a != "--replace"]
    if len(args) != 1 + len(LANGUAGES):
        sys.exit(__doc__)
    key, texts = args[0], args[1:]
    if not KEY.match(key) or key.lower().startswith("xml"):
        sys.exit(f"'{key}' is not usable as an XML element name")
    folder = os.path.dirname(os.path.abspath(__file__))
    for language, text in zip(LANGUAGES, texts):
        path = os.path.join(folder, language + ".xml")
        with open(path, encoding="utf-8") as f:
            lines = f.read().splitlines()
        close = lines.index(f"</{language}>")
        entries = {}
        for line in lines[:close]:
            m = ENTRY.match(line)
            if m:
                entries[m.group(1)] = line
        if key in entries and not replace:
            sys.exit(f"{language}.xml already has {key}; use --replace to overwrite")
        entries[key] = f"  <{key}>{escape(text)}</{key}>"
        head = [l for l in lines[:close] if not ENTRY.match(l)]
        body = [entries[k] for k in sorted(entries, key=str.lower)]
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            f.write("\n".join(head + body + lines[close:]) + "\n")
    update_readme(folder)
    print(f"{key} added to {', '.join(l + '.xml' for l in LANGUAGES)} and README.md")


def update_readme(folder):
    """Rewrites the key list at the end of README.md from English.xml."""
    with open(os.path.join(folder, "English.xml"), encoding="utf-8") as f:
        entries = [ENTRY.match(l) for l in f.read().splitlines()]
    rows = []
    for m in entries:
        if m:
            text = re.sub(r"^  <[^>]+>|</[^>]+>$", "", m.group(0)).replace("|", "\\|")
            rows.append(f"| `{m.group(1)}` | {text} |")
    path = os.path.join(folder, "README.md")
    with open(path, encoding="utf-8") as f:
        readme = f.read()
    header = "| Key | English |\n|---|---|\n"
    start = readme.index(header) + len(header)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(readme[:start] + "\n".join(rows) + "\n")


if __name__ == "__main__":
    main(sys.argv[1:])
