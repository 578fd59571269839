"""A screen reader's view of one application, through pyatspi, for the tests to drive line by line.

    /usr/bin/python3 atspi_client.py APPLICATION

Reads commands on stdin, one a line; writes JSON lines on stdout:
    app             {"kind": "app", "found": true|false}
    tree            {"kind": "tree", "nodes": [NODE...]}: the application's objects, depth first, each with its
                    depth, role, name, description, states, extents (screen pixels), actions and value
    act NAME        {"kind": "acted", ...}: does the first action of the first object called NAME
    focus NAME      {"kind": "focused", ...}: asks that object to take the focus, as a screen reader's own keys do
and, as they come, every event of the application: {"kind": "event", "type", "detail1", "detail2", "text",
"source": NODE}. A command that fails answers {"kind": "error", "command", "error"}.
"""

import json
import sys
import time

import pyatspi
from gi.repository import GLib

EVENTS = [
    "focus:",
    "window:activate",
    "window:create",
    "window:destroy",
    "object:state-changed",
    "object:property-change:accessible-name",
    "object:property-change:accessible-value",
    "object:children-changed",
    "object:announcement",
    "object:text-changed",
]

application_name = sys.argv[1]


def say(**fields):
    print(json.dumps(fields, ensure_ascii=False), flush=True)


def application():
    for app in pyatspi.Registry.getDesktop(0):
        if app is not None and app.name == application_name:
            return app
    return None


def node(acc, depth=0):
    fields = {
        "depth": depth,
        "role": acc.getRoleName(),
        "name": acc.name,
        "description": acc.description,
        "states": sorted(pyatspi.stateToString(s) for s in acc.getState().getStates()),
    }
    try:
        e = acc.queryComponent().getExtents(pyatspi.DESKTOP_COORDS)
        fields["extents"] = [e.x, e.y, e.width, e.height]
    except NotImplementedError:
        pass
    try:
        action = acc.queryAction()
        fields["actions"] = [action.getName(i) for i in range(action.nActions)]
    except NotImplementedError:
        pass
    try:
        fields["value"] = acc.queryValue().currentValue
    except NotImplementedError:
        pass
    return fields


def walk(acc, depth=0):
    # Fresh from the application, not from what earlier events left in the library's cache (clearing the
    # application's own does not always reach its descendants).
    acc.clearCache()
    yield acc, depth
    for child in acc:
        if child is not None:
            yield from walk(child, depth + 1)


def tree(tries=5):
    """The whole tree; walked again when an object went away during the walk (the game moved on meanwhile)."""
    for attempt in range(tries):
        app = application()
        if app is None:
            raise LookupError(f"no application {application_name}")
        try:
            return [node(acc, depth) for acc, depth in walk(app)]
        except GLib.Error:
            if attempt == tries - 1:
                raise
            time.sleep(0.1)


def named(name):
    app = application()
    if app is None:
        raise LookupError(f"no application {application_name}")
    for acc, _ in walk(app):
        if acc.name == name:
            return acc
    raise LookupError(f"nothing called {name!r}")


def run(command):
    verb, _, argument = command.partition(" ")
    if verb == "app":
        say(kind="app", found=application() is not None)
    elif verb == "tree":
        say(kind="tree", nodes=tree())
    elif verb == "act":
        acc = named(argument)
        say(kind="acted", done=acc.queryAction().doAction(0), source=node(acc))
    elif verb == "focus":
        acc = named(argument)
        say(kind="focused", done=acc.queryComponent().grabFocus(), source=node(acc))
    else:
        raise ValueError(f"unknown command {verb!r}")


def on_event(event):
    try:
        if event.host_application is None or event.host_application.name != application_name:
            return
        text = event.any_data if isinstance(event.any_data, str) else None
        say(kind="event", type=event.type, detail1=event.detail1, detail2=event.detail2, text=text,
            source=node(event.source))
    except Exception as e:  # an object gone by the time it is asked: say so rather than lose the event
        say(kind="event", type=event.type, detail1=event.detail1, detail2=event.detail2, error=str(e))


def on_input(source, condition):
    line = sys.stdin.readline()
    if not line:
        pyatspi.Registry.stop()
        return False
    line = line.strip()
    if line:
        try:
            run(line)
        except Exception as e:
            say(kind="error", command=line, error=f"{type(e).__name__}: {e}")
    return True


pyatspi.Registry.registerEventListener(on_event, *EVENTS)
GLib.io_add_watch(sys.stdin, GLib.IO_IN | GLib.IO_HUP, on_input)
say(kind="ready")
pyatspi.Registry.start()
