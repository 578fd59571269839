#!/usr/bin/env python3
"""THIRD-PARTY-NOTICES for one published RID, from the restore's package graph (obj/project.assets.json).

usage: notices.py PROJECT_ASSETS_JSON RID OUT_FILE

Lists every NuGet package whose files ship in that RID's folder (a package that gives the RID nothing, such as
another platform's native assets, is left out), plus the runtime and app-host packs a self-contained build
carries, each with its licence as its nuspec states it and the licence and notice files the package holds.
A licence expression with no text in the package or in licenses/ stops the script: someone must read it first.
"""
import json
import os
import sys
import xml.etree.ElementTree as ET

here = os.path.dirname(os.path.abspath(__file__))
assets_json, rid, out_file = sys.argv[1:4]
graph = json.load(open(assets_json, encoding="utf-8"))
folders = list(graph["packageFolders"])
target = graph["targets"].get(f"net10.0/{rid}")
if target is None:
    sys.exit(f"notices.py: {assets_json} was not restored for {rid}")


def ships(entry):
    files = [f for kind in ("runtime", "native") for f in entry.get(kind, {})]
    return any(not f.endswith("/_._") for f in files)


packages = []
for key, entry in target.items():
    if entry["type"] == "package" and ships(entry):
        name, version = key.split("/")
        packages.append((name, version))
for dep in graph["project"]["frameworks"]["net10.0"].get("downloadDependencies", []):
    name = dep["name"]
    if name in (f"Microsoft.NETCore.App.Runtime.{rid}", f"Microsoft.NETCore.App.Host.{rid}"):
        packages.append((name, dep["version"].strip("[]").split(",")[0].strip()))
if not packages:
    sys.exit("notices.py: no shipped packages found; the graph is not what this script expects")


def package_dir(name, version):
    for root in folders:
        d = os.path.join(root, name.lower(), version.lower())
        if os.path.isdir(d):
            return d
    sys.exit(f"notices.py: {name} {version} is not in the package folders {folders}")


def text_of(path):
    with open(path, encoding="utf-8-sig", errors="replace") as f:
        return f.read().strip()


out = [
    "Quillmarsh ships with the following third-party packages. Each is listed with the licence its package",
    "declares, followed by the licence and notice texts the package carries. The Noto Sans JP font is under the",
    "SIL Open Font License 1.1, whose text is beside the font (assets/fonts/OFL.txt).",
    "",
]
body = []
seen = {}
for name, version in sorted(packages, key=lambda p: p[0].lower()):
    d = package_dir(name, version)
    nuspec = next(os.path.join(d, f) for f in os.listdir(d) if f.endswith(".nuspec"))
    meta = ET.parse(nuspec).getroot().find("{*}metadata")

    def field(tag):
        e = meta.find("{*}" + tag)
        return e.text.strip() if e is not None and e.text else ""

    lic = meta.find("{*}license")
    expression = lic.text.strip() if lic is not None and lic.get("type") == "expression" else ""
    texts = []
    if lic is not None and lic.get("type") == "file":
        texts.append(text_of(os.path.join(d, lic.text.strip())))
    for f in sorted(os.listdir(d)):
        upper = f.upper()
        if (upper.startswith("LICENSE") or upper.startswith("THIRD-PARTY-NOTICES")) and os.path.isfile(os.path.join(d, f)):
            t = text_of(os.path.join(d, f))
            if t not in texts:
                texts.append(t)
    if not texts:
        known = os.path.join(here, "licenses", f"{expression}.txt")
        if not expression or not os.path.isfile(known):
            sys.exit(f"notices.py: {name} {version} declares licence '{expression or 'none'}' and carries no text; "
                     f"add licenses/{expression or 'NAME'}.txt after reading it")
        texts.append(text_of(known))
    out.append(f"- {name} {version}: {expression or 'licence file in the package'}")
    body += ["", "=" * 78, f"{name} {version}", f"Licence: {expression or 'see below'}"]
    for label in ("copyright", "authors", "projectUrl"):
        if field(label):
            body.append(f"{label[0].upper() + label[1:]}: {field(label)}")
    for t in texts:
        if t in seen:
            body += ["", f"(The same text as for {seen[t]} above.)"]
        else:
            seen[t] = f"{name} {version}"
            body += ["", t]

with open(out_file, "w", encoding="utf-8") as f:
    f.write("\n".join(out + body) + "\n")
