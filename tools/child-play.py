#!/usr/bin/env python3
"""Plays the real game through its window the way a child does, and keeps a screenshot of every answer. In each place
it scrolls from one end to the other; on the way it carries a fruit (or a cup) over every surface in view and lets it go
3 units above it (or just under the surface above), carries the place's person (or one from the drawer) over every
seat, swing, ride and bed and lets go with the body over it, and taps every object that answers a tap. At both ends it
takes a picture.

    usage: tools/child-play.py OUT_DIR [PLACE ...]    (places 1 to 6, all by default; the seaside is reached by the
                                                      hospital's lift. Under xvfb-run -s "-screen 0 2200x900x24";
                                                      needs xdotool, ImageMagick's import and a Release build)
    CHILD_PLAY_WINDOW=WxH sets the window (1600x900 by default; 1200x900 is 4:3, 2100x900 is 21:9).

Screenshots go to OUT_DIR/<place>-<nn>-<what>.png, the game's log to OUT_DIR/data/maple-lane.log, and a line per
drop and seat to OUT_DIR/drops.txt: "landed" when the surface's object holds the thing (or holds what the thing came to
rest on), "sits on" or "lies in" when the seat holds the person, "not counted" with the reason for surfaces that take
only some things or are shut, and a count per place. The script aims at what the game reports with --report-buttons:
the buttons, the camera, and the bounds and holders of the objects and surfaces in view."""
import json, os, re, subprocess, sys, tempfile, time, zipfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.environ.get("GAME_DLL", os.path.join(ROOT, "src/MapleLane/bin/Release/net10.0/MapleLane.dll"))
ASSETS = os.path.join(os.path.dirname(GAME), "assets")
W, H = (int(v) for v in os.environ.get("CHILD_PLAY_WINDOW", "1600x900").split("x"))
PPU = H / 10.24
# Map buttons of the town map by place; the seaside is reached by the lift or the cable car.
PLACE_BUTTONS = {1: "BtnSceneC", 2: "BtnSceneA", 3: "BtnSceneE", 4: "BtnSceneD", 5: "BtnSceneB"}
CONTAINERS = {7, 20, 56, 169, 234, 252, 230, 243, 246, 41, 92, 102}   # their inner shelves are behind doors
LIDDED = {44, 229, 81, 253}   # chests, the cat's box and a bush: shut, they take things out of sight or not at all
TOGGLES = {164, 253}                                       # a tap shuts them (the lift's doors, a bush's leaves)
TAKERS = {31, 138, 49, 168, 134}   # they take in what is given (packers, bins, the medicine machine)
TRANSPORTS = {73, 153, 154, 185, 202}                    # a tap on them may leave the place
PROBES = ["apple_red", "banana_yellow", "cup_coral", "cup_mint", "kitchen_sandwich", "ball_soft_red"]
DROP = 3.0

out = sys.argv[1]
places = [int(p) for p in sys.argv[2:]] or [1, 2, 3, 4, 5, 6]
data = os.path.join(out, "data")
os.makedirs(data, exist_ok=True)
log_path = os.path.join(data, "maple-lane.log")
if os.path.exists(log_path): os.remove(log_path)
drops = open(os.path.join(out, "drops.txt"), "a")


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


KINDS = items_table()


def kind_of(name):
    """The kind of a reported object: its node is named "INDEX.KIND.MODEL"."""
    parts = name.split(".")
    return parts[1] if len(parts) >= 3 else None


# ---- what the game reports ----

def last_line(tag):
    """The text after tag on the log's latest line that has it (read from the log's end)."""
    if not os.path.exists(log_path): return None
    with open(log_path, "rb") as f:
        f.seek(0, os.SEEK_END)
        size = f.tell()
        for back in (1 << 18, 1 << 21, size):
            f.seek(max(0, size - back))
            lines = f.read().decode("utf-8", "replace").split("\n")
            for l in reversed(lines[1:] if back < size else lines):
                if tag in l: return l.split(tag, 1)[1].strip()
            if back >= size: break
    return None


def buttons():
    found = {}
    for part in (last_line(" buttons: ") or "").split("; "):
        m = re.match(r"(.*)@(-?\d+),(-?\d+)$", part)
        if m: found[m.group(1)] = (int(m.group(2)), int(m.group(3)))
    return found


def world():
    """Objects ("NAME") and surfaces ("NAME/PLATFORM/Surface", numbered "#2" on when a name repeats) in view: name -> (centre x, centre y, width, height, x, y), the
    bounds of the box and the object's position."""
    return world_at()[1]


class Report(dict):
    """name -> box, and .holders: name -> the node of the object it stands, sits or lies on."""
    def __init__(self):
        super().__init__()
        self.holders = {}


def world_at():
    """The latest world report as (frame, objects)."""
    found = Report()
    frame = -1
    for part in (last_line(" world: ") or "").split("; "):
        if part.startswith("frame "):
            frame = int(part[6:])
            continue
        m = re.match(r"(.*)@(-?[\d.]+),(-?[\d.]+),([\d.]+),([\d.]+),(-?[\d.]+),(-?[\d.]+)(?:\^(.*))?$", part)
        if m:
            found[m.group(1)] = tuple(float(m.group(i)) for i in range(2, 8))
            if m.group(8): found.holders[m.group(1)] = m.group(8)
    return frame, found


def fresh_world():
    """A world report made after this call."""
    start, _ = world_at()
    end = time.time() + 30
    while time.time() < end:
        time.sleep(0.3)
        frame, now = world_at()
        if frame > start: return now
    return world()


def resting(name, seconds=30):
    """The report once the named object has stopped moving: the same place in two reports made at least a second of
    frames after the release and apart (or whatever is known after some seconds)."""
    start, _ = world_at()
    last = None
    seen_frame = start
    end = time.time() + seconds
    while time.time() < end:
        time.sleep(0.3)
        frame, now = world_at()
        if frame < start + 60 or frame == seen_frame: continue
        seen_frame = frame
        at = now.get(name, (0,) * 6)[4:6]
        if last is not None and abs(at[0] - last[0]) < 0.01 and abs(at[1] - last[1]) < 0.01: return now
        last = at
    return world()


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


def settled_camera():
    a = camera()
    for _ in range(20):
        time.sleep(0.6)
        b = camera()
        if abs(a[0] - b[0]) < 0.02: return b
        a = b
    return a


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
        if not where(pattern):
            # The press took: the next screen is only slow (a place being built).
            wait_for(next_pattern, 120)
            return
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
    """Scrolls the place by dragging its floor (in front of everything standing on it) until the camera is at wx (or stays
    at an end); slow drags, so that the place does not glide on."""
    still = 0
    for _ in range(30):
        cx, _ = settled_camera()
        d = int((wx - cx) * PPU)
        if abs(d) < 30: return
        d = max(-600, min(600, d))
        drag(line((W // 2 + d // 2, H - 30), (W // 2 - d // 2, H - 30), 12), hold=0.1)
        if abs(settled_camera()[0] - cx) < 0.05:
            still += 1
            if still == 2: return
        else: still = 0


shots = 0


def shot(place, what):
    global shots
    shots += 1
    time.sleep(1.0)
    path = os.path.join(out, "%d-%02d-%s.png" % (place, shots, re.sub(r"[^a-z0-9_.+-]", "_", what.lower())))
    subprocess.run(["import", "-window", window, path], check=True)
    print(path, flush=True)


def carry(grab, target):
    """Presses at world point grab and moves the pointer in small steps to world point target, then lets go."""
    a = screen(*grab)
    b = screen(*target)
    x("mousemove", "--window", window, *a)
    x("mousedown", "1")
    time.sleep(0.3)
    for p in line(a, b, 20)[1:]:
        x("mousemove", "--window", window, *p)
        time.sleep(0.04)
    # Passing near an edge of the view scrolls the place: aim again where the target is now.
    for _ in range(3):
        time.sleep(0.7)
        c = screen(*target)
        if abs(c[0] - b[0]) < 4 and abs(c[1] - b[1]) < 4: break
        for p in line(b, c, 6)[1:]:
            x("mousemove", "--window", window, *p)
            time.sleep(0.04)
        b = c
    time.sleep(0.3)
    x("mouseup", "1")


def carry_thing(seen, name, centre):
    """Carries the named thing so that the centre of its box ends at centre. It is pressed where no other object's box
    covers it (a person behind a climbing frame is taken by the head), or else at its centre. A thing near an edge of
    the view, where moving it scrolls the place, is first brought to the middle."""
    for _ in range(3):
        if not 0.22 * W < screen(*seen[name][:2])[0] < 0.78 * W:
            press_and_carry(seen, name, (camera()[0], 6.0))
            seen = resting(name, 10)
            if name not in seen: return
        if 0.25 * W < screen(*centre)[0] < 0.75 * W: break
        # Bringing it over scrolled the place: the target is brought back to the middle.
        look_at(centre[0])
        seen = fresh_world()
        if name not in seen: return
    press_and_carry(seen, name, centre)


def press_and_carry(seen, name, centre):
    bx, by, bw, bh = seen[name][:4]
    covering = [b for n, b in seen.items() if "/" not in n and n != name and seen.holders.get(n) != name]
    grab = (bx, by)
    for p in [(bx, by), (bx, by + bh / 2 - 0.35), (bx - bw * 0.3, by), (bx + bw * 0.3, by), (bx, by - bh / 2 + 0.4)]:
        if not any(abs(p[0] - b[0]) < b[2] / 2 and abs(p[1] - b[1]) < b[3] / 2 for b in covering):
            grab = p
            break
    carry(grab, (centre[0] + grab[0] - bx, centre[1] + grab[1] - by))


def in_view(box, margin=0.3):
    cx, _ = camera()
    half = W / PPU / 2
    return cx - half * (1 - 2 * margin) < box[0] < cx + half * (1 - 2 * margin)


def enter(place):
    name = PLACE_BUTTONS[place]
    for _ in range(8):
        if where("MapView/.*" + name + "/Image$"):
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


def world_everywhere(kind):
    """Scrolls the place from its left end until an object of the kind is in view; yields its box."""
    look_at(-1000)
    last = None
    while True:
        for n, b in fresh_world().items():
            if "/" not in n and kind_of(n) == kind:
                yield b
                return
        cx = settled_camera()[0]
        if last is not None and cx <= last + 0.3: return
        last = cx
        look_at(cx + W / PPU * 0.6)


def probes(seen, stuck):
    """Fruit and cups in view, then other small things a hand can hold (none that a press could not pick up before, none
    riding a treadmill or a conveyor), best first."""
    moving = {n for n in seen if KINDS.get(kind_of(n), {}).get("scriptType") in (136, 222)}
    loose = [n for n in seen if "/" not in n and n not in stuck and seen.holders.get(n) not in moving
             and 0.5 < seen[n][1] < 9.5 and in_view(seen[n], 0.05)]
    found = [n for n in loose if kind_of(n) in PROBES]
    for n in loose:
        k = KINDS.get(kind_of(n), {})
        # Only plain things: a tool on a hose or a rope goes back to its hook when let go.
        if k.get("canDrag") and k.get("canHold") and k.get("scriptType") == 0 and seen[n][2] < 1.2 and seen[n][3] < 1.2 and n not in found:
            found.append(n)
    for n in loose:
        k = KINDS.get(kind_of(n), {})
        if k.get("canDrag") and k.get("placeType") and k.get("scriptType") not in (1, 220) and seen[n][2] < 1.6 and seen[n][3] < 1.6 and n not in found:
            found.append(n)
    return found


def pick_probe(seen, stuck):
    return next(iter(probes(seen, stuck)), None)


ID_PLATFORM = 54   # a stand that takes only the kind its settings name (the reception's card reader)


def accepts(host, thing):
    """Whether the host's surfaces take the thing at all (its kind lists the thing's place type, or any)."""
    k = KINDS.get(host, {})
    if k.get("scriptType") == ID_PLATFORM and k.get("scriptParams") != thing: return False
    types = k.get("canPlaceTypes") or []
    return 0 in types or KINDS.get(thing, {}).get("placeType") in types


def free_spot(seen, person, cx, probe):
    """An x in the middle of the view, and in the next view too, where the person stands clear of other objects, or
    else where the least of the person is behind them (never inside a climbing frame, where a press takes the frame)."""
    view = W / PPU
    pw, ph = seen[person][2:4]
    others = [b for n, b in seen.items() if "/" not in n and n not in (person, probe) and seen.holders.get(n) != person]

    def hidden(at):
        area = 0.0
        for b in others:
            w = min(at + pw / 2, b[0] + b[2] / 2) - max(at - pw / 2, b[0] - b[2] / 2)
            h = min(1.2 + ph, b[1] + b[3] / 2) - max(1.2, b[1] - b[3] / 2)
            if w > 0 and h > 0: area += w * h
        return area

    spots = [cx - 0.05 * view + i * 0.3 * view / 15 for i in range(16)]
    return min(spots, key=lambda at: (round(hidden(at), 2), abs(at - cx)))


def from_drawer(seen, cx, probe):
    """Opens the drawer of townsfolk, carries the first one in it out to a free spot and shuts it: (person, report)."""
    button = next((n for n in seen if n == "Drawer/Btn/Open"), None)
    if button is None: return None, seen
    x("mousemove", "--window", window, *screen(*seen[button][:2]), "click", "1")
    time.sleep(2)
    seen = fresh_world()
    inside = sorted((n for n in seen if (kind_of(n) or "").startswith("character") and in_view(seen[n], 0.0)
                     and seen[n][0] > cx + W / PPU * 0.25), key=lambda n: -seen[n][1])
    person = None
    if inside:
        person = inside[0]
        carry(seen[person][:2], (free_spot(seen, person, cx, probe), 5.0))
        seen = resting(person)
    close = next((n for n in seen if n == "Drawer/Btn/Close"), None)
    if close is not None:
        x("mousemove", "--window", window, *screen(*seen[close][:2]), "click", "1")
        time.sleep(2)
        seen = fresh_world()
    return (person if person in seen else None), seen


def play(place):
    done = set()
    probe = None      # the node name of the thing carried over the surfaces
    stuck = set()     # things a press did not pick up
    person = None
    tally = [0, 0, 0]   # landed, missed, landed on a thing standing on the surface
    seats_tally = [0, 0]
    look_at(-1000)
    shot(place, "left-end")
    left = settled_camera()[0]
    cx = left
    while True:
        seen = fresh_world()
        if probe not in seen: probe = pick_probe(seen, stuck)
        # A person standing in the place, in view (the drawer at the right edge holds others).
        person = person if person in seen and in_view(seen[person], 0.1) else next(
            (n for n in seen if (kind_of(n) or "").startswith("character") and 0 < seen[n][1] < 10 and in_view(seen[n], 0.1)), None)
        if person is None:
            person, seen = from_drawer(seen, cx, probe)
        surfaces = sorted((n for n in seen if re.search(r"/Surface(#\d+)?$", n) and n not in done and in_view(seen[n])), key=lambda n: seen[n][0])
        for s in surfaces:
            host = kind_of(s.split("/")[0])
            k = KINDS.get(host, {})
            if probe is None or probe not in seen or s not in seen: continue
            done.add(s)
            # Hosts that take only some things, only so many (a pot with its plant) or one at a point are not counted.
            sx, sy, sw, sh, _, _ = seen[s]
            top = sy + sh / 2
            px, py, pw, ph, _, _ = seen[probe]
            # A shelf inside a cupboard or a machine (below its top) is behind its door.
            own = seen.get(s.split("/")[0])
            inner = k.get("scriptType") in CONTAINERS and own is not None and top < own[1] + own[3] / 2 - 0.3
            if not accepts(host, kind_of(probe)):
                # Another thing in view that this surface takes is carried from now on (a cup for a bed, not a thermometer).
                other = next((n for n in probes(seen, stuck) if accepts(host, kind_of(n))), None)
                if other is not None:
                    probe = other
                    px, py, pw, ph, _, _ = seen[probe]
            # A surface narrower than the thing refuses it.
            why = "behind the door of its cupboard or machine" if inner else "shut or hiding what it holds (a chest, a hatch, a bush)" if k.get("scriptType") in LIDDED \
                else "takes in what it is given" if k.get("scriptType") in TAKERS \
                else "takes only some kinds" if not accepts(host, kind_of(probe)) \
                else "holds only so many" if k.get("placeAmount", 0) > 0 else "holds one thing at a point" if k.get("placeAttachType", 0) != 0 \
                else "narrower than the %s" % kind_of(probe) if sw < pw else None
            if why:
                drops.write("place %d: not counted: %s (%s)\n" % (place, s, why))
                continue
            # Let go 3 units above, or as high as the view allows, and under the next surface above.
            h = min(DROP, 9.9 - top - ph)
            for o, (ox, oy, ow, oh, _, _) in seen.items():
                if re.search(r"/Surface(#\d+)?$", o) and oy - oh / 2 > top + 0.05 and abs(ox - sx) < (ow + sw) / 2:
                    h = min(h, oy - oh / 2 - top - ph - 0.1)
            if h < 0.3:
                drops.write("place %d: not counted: %s (another surface just above it, or the top of the view)\n" % (place, s))
                continue
            if not 0.25 * W < screen(sx, top)[0] < 0.75 * W:
                # Near an edge of the view a carried thing scrolls the place: bring the surface to the middle first.
                look_at(sx)
                seen = fresh_world()
                if s not in seen or probe not in seen: continue
                sx, sy, sw, sh, _, _ = seen[s]
                top = sy + sh / 2
                px, py, pw, ph, _, _ = seen[probe]
            carry_thing(seen, probe, (sx, top + h + ph / 2))
            after = resting(probe)
            rest = after.get(probe)
            if rest is not None and abs(rest[4] - seen[probe][4]) < 0.01 and abs(rest[5] - seen[probe][5]) < 0.01:
                # The press took something in front of it (a cake before a cup): another thing is carried from now on.
                drops.write("place %d: %s could not be picked up where it stands; trying another thing\n" % (place, kind_of(probe)))
                stuck.add(probe)
                done.discard(s)
                seen = after
                probe = pick_probe(seen, stuck)
                continue
            owner = s.split("/")[0]
            chain = []
            h_of = after.holders.get(probe)
            while h_of is not None and h_of not in chain:
                chain.append(h_of)
                h_of = after.holders.get(h_of)
            landed = chain[:1] == [owner]
            # On a plate, a cake or a cup already standing there: the thing is on the surface's stack.
            stacked = not landed and owner in chain
            tally[0 if landed else 2 if stacked else 1] += 1
            what = "landed" if landed else "landed on %s standing there" % kind_of(chain[0]) if stacked else "did not land"
            if rest is not None and not landed and not stacked:
                what += " (rests at %.2f, %.2f on %s; surface top %.2f, x %.2f to %.2f)" % (
                    rest[4], rest[5], kind_of(chain[0]) if chain else "the ground", top, sx - sw / 2, sx + sw / 2)
            drops.write("place %d: %s let go %.1f above %s: %s\n" % (place, kind_of(probe), h, s, what))
            drops.flush()
            shot(place, "%s-on-%s" % (kind_of(probe), host))
            seen = after
        if abs(camera()[0] - cx) > 0.3:
            look_at(cx)
            seen = fresh_world()
        seats = sorted((n for n in seen if "/" not in n and "seat:" + n not in done and in_view(seen[n])
                        and (KINDS.get(kind_of(n), {}).get("canSit") or KINDS.get(kind_of(n), {}).get("lieType"))), key=lambda n: seen[n][0])
        for s in seats:
            done.add("seat:" + s)
            if person is None or person not in seen or s not in seen:
                done.discard("seat:" + s)
                continue
            k = KINDS[kind_of(s)]
            sitter = next((n for n, h in seen.holders.items() if h == s and (kind_of(n) or "").startswith("character")), None)
            if sitter is not None and sitter != person and not k.get("sitType") == 2:
                drops.write("place %d: not counted: %s (%s is on it)\n" % (place, s, kind_of(sitter)))
                continue
            if not 0.25 * W < screen(seen[s][0], 0)[0] < 0.75 * W:
                look_at(seen[s][0])
                seen = fresh_world()
                if s not in seen or person not in seen: continue
            sx, sy, sw, sh, _, _ = seen[s]
            top = sy + sh / 2
            px, py, pw, ph, _, _ = seen[person]
            feet = top - 0.6 if k["canSit"] else top - 0.2
            carry_thing(seen, person, (sx, feet + ph / 2))
            seen = resting(person, 12)
            took = seen.holders.get(person) == s
            for _ in range(4):
                # A swing sways on with its sitter: look at a few more reports.
                if took: break
                seen = fresh_world()
                took = seen.holders.get(person) == s
            seats_tally[0 if took else 1] += 1
            verb = "sits on" if k["canSit"] else "lies in"
            drops.write("place %d: person carried over %s: %s\n" % (place, s, verb if took else "did not take the person"))
            drops.flush()
            shot(place, "person-%s-%s" % (verb.replace(" ", "-"), kind_of(s)))
        if abs(camera()[0] - cx) > 0.3:
            look_at(cx)
            seen = fresh_world()
        taps = sorted((n for n in seen if "/" not in n and n not in done and in_view(seen[n])
                       and KINDS.get(kind_of(n), {}).get("canTouch") and KINDS[kind_of(n)].get("scriptType") not in TRANSPORTS), key=lambda n: seen[n][0])
        for t in taps:
            if t not in seen: continue
            done.add(t)
            tx, ty = seen[t][:2]
            a = screen(tx, ty)
            x("mousemove", "--window", window, *a, "click", "1")
            shot(place, "taps-%s" % kind_of(t))
            if KINDS[kind_of(t)].get("scriptType") in TOGGLES:
                # A second tap puts it back as it was (the lift's doors open again for the drop over its floor).
                x("mousemove", "--window", window, *a, "click", "1")
                shot(place, "taps-%s-again" % kind_of(t))
        if probe in seen:
            # Take the fruit along: it is let go right of the middle, which stays in view after the scroll. Things are
            # let go only in the middle of the view: near its edges a carried thing scrolls the place.
            carry_thing(seen, probe, (cx + W / PPU * 0.15, 4.5))
            seen = fresh_world()
        if person in seen:
            # And the person, to a free spot left of the fruit (behind a climbing frame a press would take the frame).
            carry_thing(seen, person, (free_spot(seen, person, cx, probe), 5.0))
        look_at(cx + W / PPU * 0.38)
        nx = settled_camera()[0]
        if nx <= cx + 0.3: break
        cx = nx
    shot(place, "right-end")
    summary = "place %d: %d of %d drops landed (%d of them on a thing standing there); the person sat or lay on %d of %d seats and beds" % (
        place, tally[0] + tally[2], sum(tally), tally[2], seats_tally[0], sum(seats_tally))
    print(summary, flush=True)
    drops.write(summary + "\n")


game = subprocess.Popen(["dotnet", GAME, "--data-dir", data, "--window", "%dx%d" % (W, H), "--report-buttons", "--log"],
                        stdout=open(os.path.join(data, "game.out"), "w"), stderr=subprocess.STDOUT)
try:
    window = subprocess.run(["xdotool", "search", "--sync", "--limit", "1", "--name", "^Maple Lane$"], check=True,
                            capture_output=True, text=True).stdout.split()[0]
    press("PrivacyPolicyView/Content/BtnConfirm", "MainView/BtnStart")
    press("MainView/BtnStart", "MapView/.*BtnScene")
    for place in places:
        if place == 6:
            # The seaside has no map button: the hospital's lift goes there.
            enter(1)
            lift = next((n for n in world_everywhere("elevator_lift")), None)
            if lift is None: sys.exit("no lift in the hospital")
            look_at(lift[0] - 2)
            button = next(n for n in fresh_world() if n.endswith("/Btns/6"))
            x("mousemove", "--window", window, *screen(*world()[button][:2]), "click", "1")
            time.sleep(3)
            wait_for("GameView/BtnBack", 120)
            time.sleep(4)
        else:
            enter(place)
        try:
            play(place)
        except Exception:
            # One place's fault is written down; the others are still played.
            import traceback
            traceback.print_exc()
            drops.write("place %d: the play-through stopped here: %s\n" % (place, traceback.format_exc().strip().splitlines()[-1]))
            drops.flush()
        press("GameView/BtnBack", "MapView/.*BtnScene")
finally:
    game.terminate()
    try: game.wait(30)
    except subprocess.TimeoutExpired: game.kill()
print("%d screenshots in %s" % (shots, out))
