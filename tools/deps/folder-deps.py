#!/usr/bin/env python3
"""Which folders of a C# project refer to which, and the pairs that refer to each other both ways.

Every type declared at the top of a file (class, struct, interface, enum, record, delegate) belongs to the
folder of that file. A folder refers to another when one of its files names a type of the other (comments and
string literals left out). A name declared in two folders counts for both. Nested and private types are not
counted: only types declared at the start of a line belong to a folder. A name is not counted where it is a
member reached through a dot (`log.Frame`) or where it is itself declared (`long Frame { get; }`, `void Frame()`),
so that a property named like a type of another folder makes no dependency.

    python3 tools/deps/folder-deps.py [project folder]   (default: src/TinyGarage.Platform)

Prints each folder with the folders it refers to, then the two-way pairs and their count. With --why A B it
lists, for each file of A that refers to B, the names of B it uses.
"""

import os
import re
import sys
from collections import defaultdict

DECLARATION = re.compile(
    r"^(?:(?:public|internal|sealed|static|abstract|readonly|partial|unsafe|ref|file)\s+)*"
    r"(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?|delegate\s+[\w<>\[\],.? ]+?)\s+(\w+)",
    re.MULTILINE,
)
IDENTIFIER = re.compile(r"[A-Za-z_]\w*")
# Words after which a name is a type in use, not a member being declared.
KEYWORDS = set(
    "new case is as return in out ref readonly static sealed public private internal protected const await throw "
    "typeof nameof default sizeof params this class struct interface record enum override virtual abstract partial "
    "where else using var yield not and or with namespace global unsafe file required".split()
)


def strip(source):
    """The source without comments, string and character literals (an interpolation's code goes with its string)."""
    out = []
    i, n = 0, len(source)
    while i < n:
        c = source[i]
        if source.startswith("//", i):
            j = source.find("\n", i)
            i = n if j < 0 else j
        elif source.startswith("/*", i):
            j = source.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif source.startswith('"""', i):
            j = source.find('"""', i + 3)
            i = n if j < 0 else j + 3
            out.append(" ")
        elif c == '"' or (c in "@$" and i + 1 < n and source[i + 1] in '"@$'):
            verbatim = False
            while i < n and source[i] in "@$":
                verbatim |= source[i] == "@"
                i += 1
            i += 1
            while i < n:
                if verbatim and source.startswith('""', i):
                    i += 2
                elif not verbatim and source[i] == "\\":
                    i += 2
                elif source[i] == '"':
                    i += 1
                    break
                else:
                    i += 1
            out.append(" ")
        elif c == "'":
            j = i + 1
            while j < n and source[j] != "'":
                j += 2 if source[j] == "\\" else 1
            i = j + 1
            out.append(" ")
        else:
            out.append(c)
            i += 1
    return "".join(out)


def type_names(text, namespaces):
    """The names in the text that may refer to types: not members reached through a dot, not declared here."""
    names = set()
    for m in IDENTIFIER.finditer(text):
        name, start, end = m.group(), m.start(), m.end()
        before = text[:start].rstrip()
        if before.endswith(".") and not before.endswith(".."):
            qualifier = IDENTIFIER.findall(before[-80:-1])
            if not qualifier or qualifier[-1] not in namespaces:
                continue
        after = text[end : end + 40].lstrip()
        previous = IDENTIFIER.findall(before[-40:])
        typed = before.endswith((">", "]", "?", ")")) or (
            previous and before.endswith(previous[-1]) and previous[-1] not in KEYWORDS
        )
        if typed and after[:1] in ("{", "(", ";", "=", ",", ")"):
            continue
        names.add(name)
    return names


def folder_of(root, path):
    relative = os.path.relpath(path, root)
    parts = relative.split(os.sep)
    return parts[0] if len(parts) > 1 else "(top)"


def scan(root):
    files = []
    for directory, dirs, names in os.walk(root):
        dirs[:] = sorted(d for d in dirs if d not in ("bin", "obj"))
        for name in sorted(names):
            if name.endswith(".cs"):
                path = os.path.join(directory, name)
                with open(path, encoding="utf-8-sig") as f:
                    files.append((path, folder_of(root, path), strip(f.read())))
    owners = defaultdict(set)
    for _, folder, text in files:
        for name in DECLARATION.findall(text):
            owners[name].add(folder)
    refs = defaultdict(lambda: defaultdict(lambda: defaultdict(set)))
    namespaces = {"TinyGarage", "Platform"} | {folder for _, folder, _ in files}
    for path, folder, text in files:
        for name in type_names(text, namespaces):
            for owner in owners.get(name, ()):
                if owner != folder:
                    refs[folder][owner][os.path.relpath(path, root)].add(name)
    folders = sorted({folder for _, folder, _ in files})
    return folders, refs


def main(argv):
    why = None
    if "--why" in argv:
        k = argv.index("--why")
        why = argv[k + 1 : k + 3]
        argv = argv[:k] + argv[k + 3 :]
    root = argv[1] if len(argv) > 1 else os.path.join("src", "TinyGarage.Platform")
    folders, refs = scan(root)
    if why:
        for path, names in sorted(refs[why[0]][why[1]].items()):
            print(f"{path}: {', '.join(sorted(names))}")
        return 0
    width = max(len(f) for f in folders)
    print(f"Folders of {root} and the folders they refer to:")
    for folder in folders:
        print(f"  {folder:<{width}} -> {', '.join(sorted(refs[folder])) or '(none)'}")
    pairs = [(a, b) for a in folders for b in folders if a < b and b in refs[a] and a in refs[b]]
    print(f"Pairs that refer to each other both ways: {len(pairs)}")
    for a, b in pairs:
        print(f"  {a} <-> {b}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
