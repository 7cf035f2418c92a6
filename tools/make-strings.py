#!/usr/bin/env python3
"""Writes assets/strings/en.json: every text the game shows, in English, as the game writes it.

The texts are the plain string literals of the game's code that a player reads (captions, labels,
headings, messages; log lines, names of objects and file names are left out) and the instruction
lines, titles and signs of the level files. A translation copies en.json to CODE.json and changes
the values. Run it again after adding texts:  python3 tools/make-strings.py
"""
import json, os, re, sys

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
src = os.path.join(root, "src", "HeavyHaul")
skip_line = re.compile(r"Debug\.|Console\.|throw |Exception\(|Analytics|LogWarning|LogEvent|GetString\(|SetString\(|GetInt\(|SetInt\(|PlayerPrefs|Resources\.|Find\(|Asset\(|\[Description|Register\(")
literal = re.compile(r'(?<![$@\w])"((?:[^"\\\n]|\\.)*)"')
texts = set()

def wanted(s):
    if len(s) < 2 or "{" in s or "/" in s and " " not in s: return False
    if re.fullmatch(r"[A-Za-z_][A-Za-z0-9_.()\[\]:-]*", s) and not re.fullmatch(r"[A-Z][A-Z0-9 .,!?'&%-]+", s): return False
    if re.search(r"\.(json|png|wav|txt|cs|tmp)\b", s): return False
    if s.startswith(("#", "--", "opt.", "win.", "-", ",", ")", "(")) or s != s.strip(): return False
    return bool(re.search(r"[A-Za-z]{2}", s))

for d, _, files in os.walk(src):
    for f in files:
        if not f.endswith(".cs"): continue
        for line in open(os.path.join(d, f), encoding="utf-8"):
            code = line.split("//")[0] if "\"" not in line.split("//")[0][-1:] else line
            if skip_line.search(code) or code.lstrip().startswith(("///", "//", "[", "case ")): continue
            code = re.sub(r'\$@?"(?:[^"\\\n]|\\.)*"', "", code)  # composed texts are not looked up whole
            for m in literal.finditer(code):
                s = bytes(m.group(1), "utf-8").decode("unicode_escape").encode("latin-1", "ignore").decode("utf-8", "ignore") if "\\" in m.group(1) else m.group(1)
                if wanted(s): texts.add(s)

def walk(v, key=""):
    if isinstance(v, dict):
        for k, x in v.items(): walk(x, k)
    elif isinstance(v, list):
        for x in v: walk(x, key)
    elif isinstance(v, str) and key in ("title", "instructions", "text", "lines", "sign", "signs", "name") and " " in v:
        texts.add(v)

lv = os.path.join(root, "assets", "levels")
for d, _, files in os.walk(lv):
    for f in files:
        if f.endswith(".json"): walk(json.load(open(os.path.join(d, f), encoding="utf-8")))

out = os.path.join(root, "assets", "strings", "en.json")
with open(out, "w", encoding="utf-8") as fh:
    json.dump({t: t for t in sorted(texts)}, fh, ensure_ascii=False, indent=1)
    fh.write("\n")
print(f"{out}: {len(texts)} texts", file=sys.stderr)
