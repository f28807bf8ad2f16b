#!/usr/bin/env python3
"""Plays the real game through its window the way a child does, and keeps a screenshot of every answer: in each place it
carries a fruit (or a cup) over every surface of the first-visit layout and lets it go 0.5, 1.5 and 3 units above it, and
carries the place's person over every seat, swing, ride and bed and lets go with the body over it.

    usage: tools/child-play.py OUT_DIR [PLACE ...]    (under xvfb-run -s "-screen 0 1600x900x24"; needs xdotool,
                                                      ImageMagick's import and a Release build)

Screenshots go to OUT_DIR/<place>-<nn>-<what>.png, the game's log to OUT_DIR/data/maple-lane.log. The script finds
objects from the built map and model templates and the item table, and aims with the camera position that
--report-buttons logs; it cannot see where things land: look at the pictures."""
import json, os, re, shutil, subprocess, sys, tempfile, time, zipfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.environ.get("GAME_DLL", os.path.join(ROOT, "src/MapleLane/bin/Release/net10.0/MapleLane.dll"))
ASSETS = os.path.join(os.path.dirname(GAME), "assets")
W, H = 1600, 900
PPU = H / 10.24
# Map buttons of the town map by place; the seaside has none of its own.
PLACE_BUTTONS = {1: "BtnSceneC", 2: "BtnSceneA", 3: "BtnSceneE", 4: "BtnSceneD", 5: "BtnSceneB"}
CONTAINERS = {7, 20, 56, 169, 234, 252, 230, 243, 246}   # their shelves are inside, behind closed doors
PROBES = ["apple_red", "banana_yellow", "cup_coral", "cup_mint", "kitchen_sandwich", "ball_soft_red"]

out = sys.argv[1]
places = [int(p) for p in sys.argv[2:]] or [1, 2, 3, 4, 5]
data = os.path.join(out, "data")
os.makedirs(data, exist_ok=True)
log_path = os.path.join(data, "maple-lane.log")
if os.path.exists(log_path): os.remove(log_path)


def x(*args):
    if args[0] == "mousemove":
        # A point computed while the place still glides may fall outside the window: the pointer stays at its edge.
        args = list(args)
        args[3] = max(1, min(W - 2, int(args[3])))
        args[4] = max(1, min(H - 2, int(args[4])))
    subprocess.run(["xdotool", *map(str, args)], check=True)


def items_table():
    with tempfile.TemporaryDirectory() as d:
        with zipfile.ZipFile(os.path.join(ASSETS, "prefabs/config/gameconfig")) as z: z.extract("item.bytes", d)
        dump = subprocess.run(["dotnet", GAME, "tables", "dump", os.path.join(d, "item.bytes")], check=True, capture_output=True, text=True)
    return {k["id"]: k for k in json.loads(dump.stdout)}


def template(bundle, name):
    with zipfile.ZipFile(os.path.join(ASSETS, bundle)) as z:
        entry = next(n for n in z.namelist() if n.lower() == name.lower() + ".prefab")
        return json.loads(z.read(entry))


def child(node, name):
    return next((c for c in node.get("children", []) if c.get("name") == name), None)


def find(node, name):
    if node.get("name") == name: return node
    for c in node.get("children", []):
        r = find(c, name)
        if r: return r
    return None


def pos(node):
    p = node.get("position") or [0, 0]
    return float(p[0]), float(p[1])


def box(node):
    return next((c for c in node.get("components", []) if c.get("type") == "BoxCollider"), None)


KINDS = items_table()
MODELS = {}


def model(kind):
    m = KINDS[kind]["model"]
    if m not in MODELS: MODELS[m] = child(template("prefabs/model/" + m.lower(), m), "Model")
    return MODELS[m]


def layout(place):
    """Every object of the first-visit layout as (kind, world x, world y), those standing on others included, those in
    containers left out."""
    items = find(template("prefabs/map/map%d" % place, "map%d" % place), "Item")
    found = []
    def walk(n, ox, oy, hidden):
        for c in n.get("children", []):
            kind = c["name"].split(",")[0]
            px, py = pos(c)
            # Things inside a closed fridge or cupboard are out of reach.
            if kind in KINDS and not hidden: found.append((kind, ox + px, oy + py))
            walk(c, ox + px, oy + py, hidden or (kind in KINDS and KINDS[kind]["scriptType"] in CONTAINERS))
    walk(items, 0, 0, False)
    return found


def surfaces(kind, wx, wy):
    k = KINDS[kind]
    if not k.get("canPlaceTypes") or k["placeAttachType"] != 0 or k["scriptType"] in CONTAINERS: return []
    m = model(kind)
    mx, my = pos(m)
    s = k["scale"] or 1
    found = []
    for a in m.get("children", []):
        if not a["name"].startswith("Platform"): continue
        ax, ay = pos(a)
        for sf in a.get("children", []):
            b = box(sf)
            if not b or b.get("isTrigger"): continue
            sx, sy = pos(sf)
            ox, oy = b.get("offset", [0, 0])
            cx = wx + s * (mx + ax + sx + ox)
            top = wy + s * (my + ay + sy + oy + b["size"][1] / 2)
            found.append((cx, top, s * b["size"][0]))
    return found


def model_top(kind, wx, wy):
    m = model(kind)
    b = box(m)
    s = KINDS[kind]["scale"] or 1
    mx, my = pos(m)
    return wy + s * (my + b["offset"][1] + b["size"][1] / 2) if b else wy + 1


def anchor(kind, wx, wy, name):
    a = child(model(kind), name)
    if not a: return None
    s = KINDS[kind]["scale"] or 1
    mx, my = pos(model(kind))
    ax, ay = pos(a)
    return wx + s * (mx + ax), wy + s * (my + ay)


# ---- the window ----

game = subprocess.Popen(["dotnet", GAME, "--data-dir", data, "--window", "%dx%d" % (W, H), "--report-buttons"],
                        stdout=open(os.path.join(data, "game.out"), "w"), stderr=subprocess.STDOUT)


def buttons():
    if not os.path.exists(log_path): return {}
    line = None
    with open(log_path, errors="replace") as f:
        for l in f:
            if " buttons: " in l: line = l
    if not line: return {}
    found = {}
    for part in line.split(" buttons: ", 1)[1].strip().split("; "):
        m = re.match(r"(.*)@(-?\d+),(-?\d+)$", part)
        if m: found[m.group(1)] = (int(m.group(2)), int(m.group(3)))
    return found


def where(pattern):
    for path, at in buttons().items():
        if re.search(pattern, path): return at
    return None


def wait_for(pattern, seconds=60):
    end = time.time() + seconds
    while time.time() < end:
        if game.poll() is not None: sys.exit("the game ended while waiting for " + pattern)
        at = where(pattern)
        if at: return at
        time.sleep(0.2)
    sys.exit("no " + pattern + " within %d s" % seconds)


def camera():
    c = where("^Camera$")
    return (c[0] / 100, c[1] / 100) if c else (0, 5.12)


def screen(wx, wy):
    cx, cy = camera()
    return int(W / 2 + (wx - cx) * PPU), int(H / 2 - (wy - cy) * PPU)


def press(pattern, next_pattern):
    for _ in range(5):
        at = wait_for(pattern)
        x("mousemove", "--window", window, *at, "click", "1")
        end = time.time() + 10
        while time.time() < end:
            if where(next_pattern): return
            time.sleep(0.2)
    sys.exit("pressing %s did not lead to %s" % (pattern, next_pattern))


def drag(points, hold=0.25):
    x("mousemove", "--window", window, *points[0])
    x("mousedown", "1")
    time.sleep(hold)
    for p in points[1:]:
        x("mousemove", "--window", window, *p)
        time.sleep(0.03)
    time.sleep(0.5)
    x("mouseup", "1")


def line(a, b, steps=20):
    return [(int(a[0] + (b[0] - a[0]) * i / steps), int(a[1] + (b[1] - a[1]) * i / steps)) for i in range(steps + 1)]


def look_at(wx):
    """Scrolls the place by dragging its floor (in front of everything standing on it) until the camera is at wx (or stays at an end)."""
    still = 0
    for _ in range(16):
        cx, _ = camera()
        d = int((wx - cx) * PPU)
        if abs(d) < 20: return
        d = max(-700, min(700, d))
        drag(line((W // 2 + d // 2, H - 40), (W // 2 - d // 2, H - 40), 12), hold=0.1)
        time.sleep(1.2)
        if abs(camera()[0] - cx) < 0.05:
            still += 1
            if still == 2: return
        else: still = 0


shots = 0


def shot(place, what):
    global shots
    shots += 1
    time.sleep(1.4)
    path = os.path.join(out, "%d-%02d-%s.png" % (place, shots, re.sub(r"[^a-z0-9_.+-]", "_", what)))
    subprocess.run(["import", "-window", "root", path], check=True)
    print(path, flush=True)


def carry(grab, target):
    """Presses the thing at world point grab and lets go with that point at world point target. A target out of view is
    reached as a child does: the thing is held at the edge of the window, which scrolls the place, until it shows."""
    look_at(grab[0])
    at = screen(*grab)
    x("mousemove", "--window", window, *at)
    x("mousedown", "1")
    time.sleep(0.25)
    end = time.time() + 40
    while time.time() < end:
        b = screen(*target)
        if 0.24 * W < b[0] < 0.76 * W: break
        edge = (int(W * 0.04) if b[0] < W / 2 else int(W * 0.96), max(40, min(H - 40, b[1])))
        for p in line(at, edge, 8):
            x("mousemove", "--window", window, *p)
            time.sleep(0.03)
        at = edge
        time.sleep(0.5)
    for i in range(1, 21):
        b = screen(*target)
        p = (int(at[0] + (b[0] - at[0]) * i / 20), int(at[1] + (b[1] - at[1]) * i / 20))
        x("mousemove", "--window", window, *p)
        time.sleep(0.03)
    time.sleep(0.6)
    x("mousemove", "--window", window, *screen(*target))
    time.sleep(0.2)
    if os.environ.get("CHILD_PLAY_DEBUG"): shot(0, "before-release")
    x("mouseup", "1")


def enter(place):
    name = PLACE_BUTTONS[place]
    for _ in range(8):
        at = where("MapView/.*" + name + "/Image$")
        if at:
            press("MapView/.*" + name + "/Image$", "GameView/BtnBack")
            time.sleep(4)    # the loading curtain lifts
            return
        # The map scrolls: drag it toward the button's side.
        order = ["BtnSceneA", "BtnSceneC", "BtnSceneB", "BtnSceneE", "BtnSceneD"]
        seen = [b for b in order if where("MapView/.*" + b + "/Image$")]
        left = not seen or order.index(name) < order.index(seen[0])
        drag(line((W // 2 + (-500 if left else 500), H // 2), (W // 2 + (500 if left else -500), H // 2), 15), hold=0.05)
        time.sleep(1.5)
    sys.exit("no map button for place %d" % place)


try:
    window = subprocess.run(["xdotool", "search", "--sync", "--limit", "1", "--name", "^Maple Lane$"], check=True,
                            capture_output=True, text=True).stdout.split()[0]
    press("PrivacyPolicyView/Content/BtnConfirm", "MainView/BtnStart")
    press("MainView/BtnStart", "MapView/.*BtnScene")
    people = {}
    drawer = find(template("prefabs/map/storagebox", "storagebox"), "Item")
    for c in (drawer or {}).get("children", []):
        parts = c["name"].split(",")
        if len(parts) == 4 and parts[1] != "0": people.setdefault(int(parts[1]), (parts[0], float(parts[2]), float(parts[3])))
    for place in places:
        enter(place)
        things = layout(place)
        probe = next(((k, px, py) for k, px, py in things if k in PROBES), None)
        if probe:
            kind, px, py = probe
            held = (px, py + 0.25)    # a point on the thing to press
            lift = 0.25
            for host, hx, hy in sorted(things, key=lambda t: t[1]):
                if host in PROBES: continue
                for cx, top, width in surfaces(host, hx, hy):
                    for h in (0.5, 1.5, 3.0):
                        if top + h + 0.8 > 10.0: continue
                        target = (cx, top + h + lift)
                        carry(held, target)
                        held = (cx, top + lift)
                    shot(place, "%s-%s-on-%s" % (kind, "drops", host))
        person = people.get(place)
        if person:
            pid, fx, fy = person
            body = (fx, fy + 1.5)
            for seat, sx, sy in sorted(things, key=lambda t: t[1]):
                k = KINDS[seat]
                if not (k["canSit"] or k["lieType"]): continue
                top = max([t for _, t, _ in surfaces(seat, sx, sy)] or [model_top(seat, sx, sy)])
                feet = (sx, top - 0.6) if k["canSit"] else (sx, top - 0.3)
                carry(body, (feet[0], feet[1] + 1.5))
                if not k["canSit"]:
                    lp = anchor(seat, sx, sy, "LiePoint") or (sx, top)
                    body = (lp[0] - 1.2, lp[1] + 0.2)
                    shot(place, "%s-lies-in-%s" % (pid, seat))
                else:
                    sp = anchor(seat, sx, sy, "SitPoint") or (sx, top + 0.85)
                    body = (sp[0], sp[1] - 0.852 + 1.2)
                    shot(place, "%s-sits-on-%s" % (pid, seat))
        press("GameView/BtnBack", "MapView/.*BtnScene")
finally:
    game.terminate()
    try: game.wait(30)
    except subprocess.TimeoutExpired: game.kill()
print("%d screenshots in %s" % (shots, out))
