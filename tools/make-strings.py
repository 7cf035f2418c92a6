#!/usr/bin/env python3
"""Writes assets/strings/en.json: every text the game shows, in English, as the game writes it.

The texts are the plain string literals of the game's code that a player reads (captions, labels,
headings, messages; log lines, names of objects and file names are left out) and the instruction
lines, titles and signs of the level files, and the templates of the texts the game composes as it
runs (the first argument of Strings.Format, with its places such as "{coins}"), and the texts marked
with Strings.Text or looked up with Strings.Get (those that look like names: "Gas", "km/h"). A translation copies
en.json to CODE.json, changes the values (keeping every place of a template) and may name its language
under "@language".

It also writes pseudo.json, a test language that shows every text of the table in «brackets»: a text on
screen without them does not come from the table.

Run it again after adding texts:  python3 tools/make-strings.py
Check that the tables are up to date (writes nothing, fails if not):  python3 tools/make-strings.py --check
"""
import json, os, re, sys

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
sources = [os.path.join(root, "src", p) for p in ("HeavyHaul", "HeavyHaul.Engine")]
# folders whose texts a player never reads (the test pilots, the command line and scripts, physics, saved values)
quiet = {"autopilot", "host", "physics", "prefs"}
# files that speak only to whoever edits the content (the --check-content report)
quiet_files = {"ContentCheck.cs", "LevelTuning.cs", "ContentJson.cs"}
skip_line = re.compile(r"Debug\.|Console\.|throw |Exception\(|Analytics|LogWarning|LogEvent|GetString\(|SetString\(|GetInt\(|SetInt\(|PlayerPrefs|Resources\.|Find\(|Asset\(|\[Description|Register\(|StartupClock\.")
literal = re.compile(r'(?<![$@\w])"((?:[^"\\\n]|\\.)*)"')
template = re.compile(r'Strings\.(?:Format|Text|Get)\(\s*"((?:[^"\\\n]|\\.)*)"')
texts = set()

def wanted(s):
    if len(s) < 2 or "{" in s or "/" in s and " " not in s: return False
    if re.fullmatch(r"[A-Za-z_][A-Za-z0-9_.()\[\]:-]*", s) and not re.fullmatch(r"[A-Z][A-Z0-9 .,!?'&%-]+", s): return False
    if re.search(r"\.(json|png|wav|txt|cs|tmp)\b", s): return False
    if s.startswith(("#", "@", "--", "opt.", "win.", "-", ",", ")", "(")) or s != s.strip(): return False
    return bool(re.search(r"[A-Za-z]{2}", s))

for d, dirs, files in (w for src in sources if os.path.isdir(src) for w in os.walk(src)):
    dirs[:] = [x for x in dirs if x not in quiet and x not in ("bin", "obj")]
    for f in files:
        if not f.endswith(".cs") or f in quiet_files: continue
        for line in open(os.path.join(d, f), encoding="utf-8"):
            for m in template.finditer(line):
                texts.add(json.loads('"' + m.group(1) + '"'))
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

def jsonc(path):
    """A level file: JSON with // comments (outside strings) and trailing commas."""
    out, i, src = [], 0, open(path, encoding="utf-8").read()
    while i < len(src):
        c = src[i]
        if c == '"':
            j = i + 1
            while src[j] != '"': j += 2 if src[j] == "\\" else 1
            out.append(src[i:j + 1]); i = j + 1
        elif src.startswith("//", i):
            while i < len(src) and src[i] != "\n": i += 1
        elif src.startswith("/*", i):
            i = src.index("*/", i) + 2
        else:
            out.append(c); i += 1
    return json.loads(re.sub(r",(\s*[}\]])", r"\1", "".join(out)))

lv = os.path.join(root, "assets", "levels")
for d, _, files in os.walk(lv):
    for f in files:
        if f.endswith(".json"): walk(jsonc(os.path.join(d, f)))

def dump(table):
    return json.dumps(table, ensure_ascii=False, indent=1) + "\n"

english = {t: t for t in sorted(texts)}
pseudo = {"@language": "«PSEUDO (brackets)»"}
pseudo.update({t: "«" + t + "»" for t in sorted(texts)})
check = "--check" in sys.argv[1:]
stale = []
for name, table in (("en.json", english), ("pseudo.json", pseudo)):
    out = os.path.join(root, "assets", "strings", name)
    text = dump(table)
    if check:
        old = open(out, encoding="utf-8").read() if os.path.exists(out) else ""
        if old != text: stale.append(out)
        continue
    with open(out, "w", encoding="utf-8") as fh:
        fh.write(text)
    print(f"{out}: {len(table)} texts", file=sys.stderr)
if stale:
    print("out of date (run python3 tools/make-strings.py): " + ", ".join(stale), file=sys.stderr)
    sys.exit(1)
