#!/usr/bin/env python3
"""Zips folders with their Unix modes kept (so the macOS app and the Linux-made Windows folder unpack runnable).

usage: zipdir.py OUT.zip BASE ENTRY...   (each ENTRY is a folder or file under BASE, stored under its own name)
"""
import os
import sys
import zipfile

out, base, entries = sys.argv[1], sys.argv[2], sys.argv[3:]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for entry in entries:
        top = os.path.join(base, entry)
        walk = [(base, [], [entry])] if os.path.isfile(top) else os.walk(top)
        for dirpath, dirs, files in walk:
            dirs.sort()
            for name in sorted(files):
                path = os.path.join(dirpath, name)
                info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, base))
                info.compress_type = zipfile.ZIP_DEFLATED
                info.create_system = 3  # Unix, so the mode bits below are honoured
                info.external_attr = (os.stat(path).st_mode & 0xFFFF) << 16
                with open(path, "rb") as f:
                    z.writestr(info, f.read(), compresslevel=9)
