#!/usr/bin/python3
"""Drops files onto an X window the way a file manager does, through the XDND protocol (version 5).

usage: xdnd-drop.py WINDOW_ID X Y PATH...   (X, Y: a point of the screen over the window)

A source window owns the XdndSelection; the target is sent XdndEnter and XdndPosition, and once it accepts,
XdndDrop; its request for the selection as text/uri-list is answered with the files' URIs; the script ends when the
target sends XdndFinished (exit 0), or fails after 10 seconds (exit 1).
"""
import os
import sys
import time
import urllib.parse

from Xlib import X, Xatom, display
from Xlib.protocol import event


def main():
    target_id, x, y = int(sys.argv[1], 0), int(sys.argv[2]), int(sys.argv[3])
    paths = [os.path.abspath(p) for p in sys.argv[4:]]
    uris = "".join("file://" + urllib.parse.quote(p) + "\r\n" for p in paths).encode()

    d = display.Display()
    atom = lambda name: d.intern_atom(name)
    target = d.create_resource_object("window", target_id)
    source = d.screen().root.create_window(0, 0, 1, 1, 0, X.CopyFromParent, event_mask=X.PropertyChangeMask)
    uri_list = atom("text/uri-list")
    source.set_selection_owner(atom("XdndSelection"), X.CurrentTime)

    # The window that speaks XDND may be the one found or one of its ancestors.
    aware = target.get_full_property(atom("XdndAware"), Xatom.ATOM)
    version = min(5, aware.value[0]) if aware else 5

    def send(name, *data):
        data = list(data) + [0] * (5 - len(data))
        target.send_event(event.ClientMessage(window=target, client_type=atom(name), data=(32, data)), event_mask=0)
        d.flush()

    send("XdndEnter", source.id, version << 24, uri_list)
    send("XdndPosition", source.id, 0, (x << 16) | y, X.CurrentTime, atom("XdndActionCopy"))
    dropped = False
    deadline = time.time() + 10
    while time.time() < deadline:
        if not d.pending_events():
            time.sleep(0.01)
            continue
        e = d.next_event()
        if e.type == X.ClientMessage and e.client_type == atom("XdndStatus"):
            if not dropped and e.data[1][1] & 1:
                send("XdndDrop", source.id, 0, X.CurrentTime)
                dropped = True
            elif not dropped:
                send("XdndPosition", source.id, 0, (x << 16) | y, X.CurrentTime, atom("XdndActionCopy"))
        elif e.type == X.SelectionRequest:
            requestor = e.requestor
            prop = e.property if e.property != X.NONE else e.target
            requestor.change_property(prop, uri_list, 8, uris)
            requestor.send_event(event.SelectionNotify(time=e.time, requestor=requestor, selection=e.selection,
                                                       target=e.target, property=prop), event_mask=0)
            d.flush()
        elif e.type == X.ClientMessage and e.client_type == atom("XdndFinished"):
            print("dropped", len(paths), "item(s)")
            return 0
    print("no XdndFinished from the target", file=sys.stderr)
    return 1


if __name__ == "__main__":
    sys.exit(main())
