#!/usr/bin/env python3
"""Checks that a desktop entry's Exec line, unquoted as freedesktop.org's desktop entry standard says, is
exactly one argument naming the program: desktop_exec.py ENTRY PROGRAM."""
import sys

entry, program = sys.argv[1], sys.argv[2]
line = next(l for l in open(entry, encoding="utf-8") if l.startswith("Exec="))[len("Exec="):].rstrip("\n")


def fail(why):
    sys.exit(f"packages: the menu entry's Exec {line!r}: {why}")


# A string value's escapes first: \s \n \t \r \\ (any other backslash stays as it is).
value, i = "", 0
while i < len(line):
    if line[i] == "\\" and i + 1 < len(line) and line[i + 1] in "sntr\\":
        value += {"s": " ", "n": "\n", "t": "\t", "r": "\r", "\\": "\\"}[line[i + 1]]
        i += 2
    else:
        value += line[i]
        i += 1
# Then one quoted argument: inside it " ` $ \ must each follow a backslash.
if not value.startswith('"'):
    fail("not a quoted argument")
arg, i = "", 1
while True:
    if i >= len(value):
        fail("the quote is never closed")
    c = value[i]
    if c == "\\":
        if i + 1 >= len(value) or value[i + 1] not in '"`$\\':
            fail("a backslash that escapes nothing")
        arg += value[i + 1]
        i += 2
    elif c == '"':
        break
    elif c in "`$":
        fail(f"an unescaped {c}")
    else:
        arg += c
        i += 1
if i != len(value) - 1:
    fail("more than one argument")
if arg != program:
    fail(f"starts {arg!r}, not {program!r}")
print("packages: the installed menu entry validates and starts the unpacked game")
