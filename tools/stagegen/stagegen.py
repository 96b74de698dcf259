#!/usr/bin/env python3
"""Writes the stage pieces (content/Maps/MapZ_L.tmj) from the stage plans in this folder.

Each plan (zone1.py, zone2.py, zone3.py) describes its stages left to right with a small builder: ground at a
height, steps, pits, platforms, walls, traps, enemies, flames, checkpoints and the gates. The output is an ordinary
Tiled map with the named layers the game reads (decor, terrain, hazards, pickups, enemies, gates), so a stage can be
opened and touched up in the editor; run this again only for stages you have not edited by hand.

    python3 tools/stagegen/stagegen.py            # every planned stage
    python3 tools/stagegen/stagegen.py 1_3 2_5    # only these

Units in the plans are world units (100 map pixels); y grows upwards from the bottom of the piece.
"""
import json
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
MAPS = os.environ.get("STAGEGEN_OUT") or os.path.normpath(os.path.join(HERE, "..", "..", "content", "Maps"))
PPU = 100
TILE = 50
HEIGHT = 22          # world units: the view is 18 tall, leave room for climbs
BASE = 2.0           # the usual ground height

PALETTES = {1: "Suburban", 2: "FishingVillage", 3: "Forest", 4: "HillLand", 5: "Citadel"}
SKY = {1: "#f4beaa", 2: "#c4e2de", 3: "#1e2e34"}
VOID = {1: "#ff5c3a44", 2: "#ff2c4656", 3: "#ff0c1210"}
STAR = {"main": "Star1", "off": "Star2", "skill": "Star3"}


class Stage:
    def __init__(self, zone, level, teaches):
        self.zone, self.level, self.teaches = zone, level, teaches
        self.x = 0.0
        self.h = BASE
        self.layers = {n: [] for n in ("decor", "terrain", "hazards", "pickups", "enemies", "gates", "lessons")}
        self._next_id = 1
        self._seg_start = None
        self.flames = set()
        self.checkpoints = 0
        self.min_ground = BASE
        # the left edge: a wall the hero cannot pass
        self.rect("terrain", "left wall", -10, 0, 11, HEIGHT, tone="wall")
        self.x = 1.0
        self._seg_start = -10.0

    # ---- raw objects ---------------------------------------------------------------------------------------
    def _obj(self, layer, name, x, y, **kw):
        o = {"id": self._next_id, "name": name, "type": kw.pop("type", ""), "rotation": 0, "visible": not kw.pop("hidden", False),
             "x": round(x * PPU), "y": round((HEIGHT - y) * PPU), "width": 0, "height": 0}
        self._next_id += 1
        o.update(kw.pop("shape", {}))
        props = [p for p in (_prop(k, v) for k, v in kw.items()) if p]
        if props:
            o["properties"] = props
        self.layers[layer].append(o)
        return o

    def rect(self, layer, name, x, y, w, h, **props):
        """A rectangle whose bottom-left corner is (x, y)."""
        o = self._obj(layer, name, x, y + h, **props)
        o["width"], o["height"] = round(w * PPU), round(h * PPU)
        return o

    def point(self, layer, name, x, y, type="", **props):
        o = self._obj(layer, name, x, y, type=type, **props)
        o["point"] = True
        return o

    def ellipse(self, layer, name, x, y, w, h, **props):
        o = self.rect(layer, name, x - w / 2, y, w, h, **props)
        o["ellipse"] = True
        return o

    def polygon(self, layer, name, pts, **props):
        x0, y0 = pts[0]
        o = self._obj(layer, name, x0, y0, **props)
        o["polygon"] = [{"x": round((px - x0) * PPU), "y": round(-(py - y0) * PPU)} for px, py in pts]
        return o

    def traced(self, layer, kind, pts, name=None, **props):
        """A typed piece drawn along a line; pts are (dx, dy) from the cursor and the ground height."""
        o = self.polygon(layer, name or kind, [(self.x + dx, self.h + dy) for dx, dy in pts], type=kind, **props)
        o["polyline"] = o.pop("polygon")
        return o

    # ---- the ground ----------------------------------------------------------------------------------------
    def _close(self):
        if self._seg_start is not None and self.x > self._seg_start:
            self.rect("terrain", "ground", self._seg_start, 0, self.x - self._seg_start, self.h)
        self._seg_start = None

    def _place(self, x0, items):
        """Runs each item (a function of the stage) with the cursor at x0, the start of its segment."""
        end = self.x
        for item in items:
            self.x = x0
            item(self)
        self.x = end

    def ground(self, w, *items):
        """Flat ground for w units at the current height; items are placed from its start."""
        if self._seg_start is None:
            self._seg_start = self.x
        x0 = self.x
        self.x += w
        self._place(x0, items)
        return self

    def step(self, dh, w=0, *items):
        """The ground rises (or drops) by dh here, then runs on for w units."""
        self._close()
        self.h += dh
        self.min_ground = min(self.min_ground, self.h)
        self._seg_start = self.x
        if w:
            self.ground(w, *items)
        return self

    def pit(self, w, *items, to=None, shadow=True):
        """A bottomless gap w wide; the ground beyond is at height `to` (default: the same). Items are placed from
        its start at the height of the ground before it."""
        x0, h0 = self.x, self.h
        self._close()
        left_h = self.h
        self.rect("hazards", "fall", self.x, -6.0, w, 6.5, tag="Hole", draw=False)
        if shadow:
            top = min(left_h, to if to is not None else left_h)
            self.rect("decor", "void", self.x, 0, w, top, fill=VOID[self.zone], top=VOID[self.zone],
                      sortingLayer="Ground", order=-1)
        self.x += w
        end = self.x
        self.h = h0
        self._place(x0, items)
        self.x = end
        if to is not None:
            self.h = to
        self.min_ground = min(self.min_ground, self.h)
        self._seg_start = self.x
        return self

    def water(self, w, *items, to=None):
        """A gap over water: it reads as water and drowns like a pit."""
        x0, h0 = self.x, self.h
        self._close()
        self.rect("hazards", "fall", self.x, -6.0, w, 6.5, tag="Hole", draw=False)
        self.rect("decor", "water", self.x, 0, w, min(self.h, to or self.h) - 0.7,
                  fill="#ff4a7a96", top="#ffa8d4dc", sortingLayer="Ground", order=-1)
        self.x += w
        end = self.x
        self._place(x0, items)
        self.x = end
        if to is not None:
            self.h = to
        self._seg_start = self.x
        return self

    # ---- things on or above the ground ---------------------------------------------------------------------
    def plat(self, dx, dy, w, name="ledge"):
        """A one-way platform w wide whose left end is dx ahead, dy above the ground."""
        return self.rect("terrain", name, self.x + dx, self.h + dy - 0.3, w, 0.3, oneWay=True, tone="platform")

    def block(self, dx, dy, w, h, name="block", tone="platform"):
        """A solid block (bottom-left dx ahead, dy above the ground)."""
        return self.rect("terrain", name, self.x + dx, self.h + dy, w, h, tone=tone)

    def wall(self, dx, h, w=1.5, name="climb wall"):
        """A wall standing on the ground, to cling to and climb."""
        return self.rect("terrain", name, self.x + dx, self.h, w, h, tone="wall")

    def spikes(self, dx, w):
        self.point("hazards", "spikes", self.x + dx + w / 2, self.h, type="Spike", width=float(w))

    def trap(self, kind, dx, dy=0, name=None, **props):
        self.point("hazards", name or kind, self.x + dx, self.h + dy, type=kind, **props)

    def mover(self, kind, dx, dy, travel, speed=2.0, name=None, **props):
        self.point("terrain", name or "moving platform", self.x + dx, self.h + dy, type=kind,
                   travel="%g,%g" % travel, speed=float(speed), **props)

    def enemy(self, kind, dx, dy=0, flip=False, name=None):
        kw = {"flipX": True} if flip else {}
        return self.point("enemies", name or kind, self.x + dx, self.h + dy, type=kind, **kw)

    def flame(self, which, dx, dy=0.8, abs_y=None):
        assert which not in self.flames, which
        self.flames.add(which)
        y = abs_y if abs_y is not None else self.h + dy
        self.point("pickups", "flame " + which, self.x + dx, y, type="StarController", starIndex=STAR[which])

    def checkpoint(self, dx=0):
        self.checkpoints += 1
        self.point("pickups", "checkpoint %d" % self.checkpoints, self.x + dx, self.h, type="CheckpointKovra")

    def coins(self, dx, dy, n, gap=1.0, rise=0.0):
        for i in range(n):
            self.point("pickups", "coin", self.x + dx + i * gap, self.h + dy + i * rise, type="Coin")

    def box(self, dx, gold=5):
        """A breakable box standing on the ground: a blade or a slash breaks it and it drops `gold`."""
        self.point("pickups", "box", self.x + dx, self.h, type="ItemBox", number=int(gold))

    def gather(self, dx, item, number=1, dy=0):
        self.point("pickups", item.lower(), self.x + dx, self.h + dy, type="CollectionObject", itemType=item, number=number)

    def lesson(self, dx, name, dy=0):
        """A named place for a scripted lesson (a character or a trigger zone) to stand."""
        self.point("lessons", name, self.x + dx, self.h + dy)

    def decor(self, kind, dx, dy=0, **kw):
        DECOR[kind](self, self.x + dx, self.h + dy, **kw)

    # ---- gates ---------------------------------------------------------------------------------------------
    def entry(self, back):
        """The entry gate where the hero starts; `back` is where it leads ((zone, level), or None for home)."""
        info = {"Level": 0, "MapType": 6} if back is None else {"Level": back[1], "MapType": back[0]}
        self.point("gates", "entry", self.x + 2, self.h, type="Gate", mapInfo=("MapInfo", info))

    def end(self, to, **wall_look):
        """The end gate 3 units ahead on flat ground, then the right edge (`wall_look`: the edge's own fill and top)."""
        self.ground(3)
        info = {"Level": to[1], "MapType": to[0], "isEndGate": True}
        self.point("gates", "end", self.x, self.h, type="Gate", mapInfo=("MapInfo", info))
        self.ground(7)
        self._close()
        self.rect("terrain", "right wall", self.x - 1, 0, 11, HEIGHT, tone="wall", **wall_look)
        self.x += 10

    # ---- output --------------------------------------------------------------------------------------------
    def check_footing(self):
        """Every enemy, trap and checkpoint must stand on the top of some terrain (a slip in a plan shows here)."""
        tops = []
        for o in self.layers["terrain"]:
            if o.get("type") or "polygon" in o or o.get("point"):
                continue
            x0, x1 = o["x"] / PPU, (o["x"] + o["width"]) / PPU
            tops.append((x0, x1, HEIGHT - o["y"] / PPU))
        bad = []
        for layer in ("enemies", "hazards", "pickups"):
            for o in self.layers[layer]:
                if not o.get("point") or o["type"] in ("StarController", "Coin", "", "ShatterGround", "Crusher", "BatMan", "BigBat", "HangingBandit"):
                    continue
                x, y = o["x"] / PPU, HEIGHT - o["y"] / PPU
                if not any(x0 - 0.01 <= x <= x1 + 0.01 and abs(top - y) < 0.05 for x0, x1, top in tops):
                    bad.append("%s at (%.1f, %.1f)" % (o["name"], x, y))
        if bad:
            print("  Map%d_%d: not on the ground: %s" % (self.zone, self.level, ", ".join(bad)))

    def tmj(self):
        assert self.flames == {"main", "off", "skill"}, (self.zone, self.level, self.flames)
        self.check_footing()
        assert self.checkpoints == 2, (self.zone, self.level)
        width = self.x + 10
        backdrop(self, -10, width)
        tiles_w = int(math.ceil(width * PPU / TILE))
        layers = []
        layer_props = {
            "decor": {"collider": False, "sortingLayer": "Default", "tone": "decor"},
            "hazards": {"layer": 0, "tag": "EnemySpike", "tone": "hazard", "trigger": True},
        }
        for i, name in enumerate(("decor", "terrain", "hazards", "pickups", "enemies", "gates", "lessons")):
            objs = self.layers[name]
            if name == "lessons" and not objs:
                continue
            layer = {"draworder": "topdown", "id": i + 1, "name": name, "objects": objs, "opacity": 1,
                     "type": "objectgroup", "visible": True, "x": 0, "y": 0}
            props = [_prop(k, v) for k, v in layer_props.get(name, {}).items()]
            if props:
                layer["properties"] = props
            layers.append(layer)
        return {
            "backgroundcolor": SKY.get(self.zone, "#f4beaa"), "compressionlevel": -1, "height": HEIGHT * PPU // TILE,
            "infinite": False, "layers": layers, "nextlayerid": len(layers) + 1, "nextobjectid": self._next_id,
            "orientation": "orthogonal",
            "properties": [_prop("palette", PALETTES[self.zone])],
            "renderorder": "right-down", "tiledversion": "1.10.2", "tileheight": TILE, "tilesets": [],
            "tilewidth": TILE, "type": "map", "version": "1.10", "width": tiles_w,
        }


def _prop(name, value):
    if isinstance(value, tuple) and value[0] == "MapInfo":
        return {"name": name, "propertytype": "MapInfo", "type": "class", "value": value[1]}
    if isinstance(value, tuple) and value[0] == "object":
        return {"name": name, "type": "object", "value": value[1]}
    if isinstance(value, bool):
        return {"name": name, "type": "bool", "value": value}
    if isinstance(value, int):
        return {"name": name, "type": "int", "value": value}
    if isinstance(value, float):
        return {"name": name, "type": "float", "value": value}
    if isinstance(value, str) and value.startswith("#") and len(value) == 9:
        return {"name": name, "type": "color", "value": value}
    return {"name": name, "type": "string", "value": str(value)}


# ---- the zones' backdrops: far and near silhouettes that drift with the camera --------------------------------
def _wave(x0, x1, step, base, amp, phase):
    pts, x, i = [], x0, 0
    while x <= x1 + step:
        pts.append((x, base + amp * math.sin(i * 1.7 + phase) * (0.6 + 0.4 * math.cos(i * 0.61 + phase))))
        x += step
        i += 1
    return pts


def backdrop(s, x0, x1):
    far_base, near_base = s.min_ground + 3.5, s.min_ground + 1.5
    if s.zone == 1:       # lavender hills, then rosier nearer ones
        far = _wave(x0 - 15, x1 + 15, 7, far_base + 3, 1.2, s.level)
        near = _wave(x0 - 15, x1 + 15, 5, near_base + 1.5, 0.8, s.level * 2)
    elif s.zone == 2:     # a sea line with boats far off, a row of pier houses nearer
        far = [(x0 - 15, far_base + 1)]
        x = x0 - 15
        while x < x1 + 15:
            far += [(x + 3, far_base + 1), (x + 3.5, far_base + 1.8), (x + 6, far_base + 1.8), (x + 5.2, far_base + 3.8),
                    (x + 4.6, far_base + 1.8), (x + 6.5, far_base + 1.8), (x + 7, far_base + 1), (x + 13, far_base + 1)]
            x += 13 + (s.level % 3)
        near = [(x0 - 15, near_base)]
        x = x0 - 15
        while x < x1 + 15:
            near += [(x + 1, near_base), (x + 1, near_base + 2.5), (x + 2.5, near_base + 3.6), (x + 4, near_base + 2.5),
                     (x + 4, near_base), (x + 6, near_base), (x + 6, near_base + 0.8), (x + 9, near_base + 0.8), (x + 9, near_base)]
            x += 9 + (s.level % 4)
    else:                 # tall trunks under a ragged canopy
        far = [(x0 - 15, far_base + 9)]
        x = x0 - 15
        i = 0
        while x < x1 + 15:
            far += [(x + 1.5, far_base + 10.5), (x + 3, far_base + 9), (x + 3, far_base), (x + 4.2, far_base), (x + 4.2, far_base + 9.5)]
            x += 4.2 + (i + s.level) % 3
            i += 1
        far.append((x1 + 15, far_base + 9))
        near = [(x0 - 15, near_base + 0.5)]
        x, i = x0 - 15, 0
        while x < x1 + 15:
            near += [(x + 2, near_base + 0.5), (x + 2.3, near_base + 12), (x + 3.6, near_base + 12), (x + 3.9, near_base + 0.5)]
            x += 9 + (i * 3 + s.level) % 5
            i += 1
    for name, pts, layer_name, tone in (("far", far, "Far", "far"), ("near", near, "Near", "near")):
        poly = [(pts[0][0], 0)] + pts + [(pts[-1][0], 0)]
        o = s.polygon("decor", name + " silhouette", poly, sortingLayer=layer_name, tone=tone)
        s.layers["decor"].insert(0, s.layers["decor"].pop())


# ---- small scenery -------------------------------------------------------------------------------------------
def _bush(s, x, y, w=1.3):
    s.ellipse("decor", "bush", x, y - 0.2, w, w * 0.6)


def _fence(s, x, y, n=4):
    for i in range(n):
        s.rect("decor", "fence post", x + i * 0.8, y, 0.15, 0.9, fill="#ff8a5a40")
    s.rect("decor", "fence rail", x - 0.1, y + 0.55, n * 0.8, 0.12, fill="#ff8a5a40")


def _lamp(s, x, y):
    s.rect("decor", "lamp post", x, y, 0.15, 2.6, fill="#ff4a3a48")
    s.ellipse("decor", "lamp", x + 0.07, y + 2.5, 0.45, 0.45, fill="#ffffd98a")


def _post(s, x, y):
    s.rect("decor", "mooring post", x, y, 0.35, 1.0, fill="#ff6a5440")
    s.rect("decor", "rope", x - 0.3, y + 0.7, 0.95, 0.1, fill="#ffd8c08a")


def _nets(s, x, y):
    s.rect("decor", "net frame", x, y, 0.12, 2.2, fill="#ff6a5440")
    s.rect("decor", "net frame", x + 2, y, 0.12, 2.2, fill="#ff6a5440")
    s.rect("decor", "net", x + 0.1, y + 0.8, 1.9, 1.3, fill="#88b8a886")


def _firefly(s, x, y):
    s.ellipse("decor", "firefly", x, y, 0.18, 0.18, fill="#ffd8f070")


def _mushroom(s, x, y):
    s.rect("decor", "mushroom stem", x, y, 0.15, 0.35, fill="#ffd8ccb0")
    s.ellipse("decor", "mushroom cap", x + 0.07, y + 0.3, 0.55, 0.3, fill="#ffc0503a")


def _root(s, x, y, w=2.0):
    s.ellipse("decor", "root", x, y - 0.25, w, 0.5, fill="#ff3a2e24")


DECOR = {"bush": _bush, "fence": _fence, "lamp": _lamp, "post": _post, "nets": _nets, "firefly": _firefly,
         "mushroom": _mushroom, "root": _root}

# ---- items: what stands on a segment, at an offset from its start ---------------------------------------------
def enemy(kind, at, dy=0, flip=False):
    return lambda s: s.enemy(kind, at, dy, flip)


def spikes(at, w):
    return lambda s: s.spikes(at, w)


def trap(kind, at, dy=0, name=None, **props):
    return lambda s: s.trap(kind, at, dy, name, **props)


def mover(kind, at, dy, travel, speed=2.0, name=None, **props):
    return lambda s: s.mover(kind, at, dy, travel, speed, name, **props)


def plat(at, dy, w, name="ledge"):
    return lambda s: s.plat(at, dy, w, name)


def block(at, dy, w, h, name="block", tone="platform"):
    return lambda s: s.block(at, dy, w, h, name, tone)


def wall(at, h, w=1.5, name="climb wall"):
    return lambda s: s.wall(at, h, w, name)


def flame(which, at, dy=0.8):
    return lambda s: s.flame(which, at, dy)


def checkpoint(at):
    return lambda s: s.checkpoint(at)


def coins(at, dy, n, gap=1.0, rise=0.0):
    return lambda s: s.coins(at, dy, n, gap, rise)


def decor(kind, at, dy=0, **kw):
    return lambda s: s.decor(kind, at, dy, **kw)


def lesson(at, name, dy=0):
    return lambda s: s.lesson(at, name, dy)


def teacher(at, kind, name, **props):
    """A scripted lesson's character or zone (typed, in the lessons layer)."""
    return lambda s: s.point("lessons", name, s.x + at, s.h, type=kind, **props)


def weakness_lesson(at, *foes, name="weakness lesson"):
    """The weakness lesson's second zone at `at` (its first, "Weak.StartShowTut", is a teacher zone placed earlier)
    and the enemies (enemy(...) items) whose weakness bars it brings up, listed on the lesson by their ids."""
    def build(s):
        refs = {"listEnemyShowWeaks[%d]" % i: ("object", foe(s)["id"]) for i, foe in enumerate(foes)}
        s.point("lessons", name, s.x + at, s.h, type="TutorialEnemyWeak", **refs)
        s.point("lessons", name + " zone", s.x + at, s.h, type="TrigerPlayer", Trigger="Weak.StartQuest2",
                zoneWidth=0.5, zoneHeight=8.0)
    return build


def traced(kind, pts, layer="terrain", name=None, **props):
    """A piece that fits itself to the line it is drawn along (see StageDressingLooks)."""
    return lambda s: s.traced(layer, kind, pts, name, **props)


def piece(kind, at, dy=0, layer="decor", name=None, **props):
    """A typed point placed anywhere (a stage effect, a lantern, a switch)."""
    return lambda s: s.point(layer, name or kind, s.x + at, s.h + dy, type=kind, **props)


def gather(at, item, number=1):
    return lambda s: s.gather(at, item, number)


def box(at, gold=5):
    return lambda s: s.box(at, gold)


def secret_room(at, which="skill"):
    """A cracked wall on the ground with a small room behind it (5 wide); the way on goes over its roof."""
    def build(s):
        s.trap("HiddenGroundController", at + 0.75, name="cracked wall")
        s.block(at - 0.01, 3.0, 5.0, 0.6, name="room roof", tone="wall")
        s.block(at + 4.3, 0, 0.7, 3.0, name="room back", tone="wall")
        s.flame(which, at + 2.9, 0.9)
    return build


def climb_column(at, h=7.5, which="skill"):
    """A column hanging over the way (walk under it), climbed by jumping off its side again and again, with a shelf
    on top holding a flame."""
    def build(s):
        s.block(at, 2.9, 1.2, h - 2.9, name="climb column", tone="wall")
        s.block(at + 1.2, h - 0.5, 2.5, 0.5, name="column shelf", tone="wall")
        s.flame(which, at + 2.4, h + 0.8)
    return build


def ladder(at, n=3, rise=2.4, gap=4, w=3, which=None):
    """One-way ledges climbing to the right; a flame on the last when asked."""
    def build(s):
        for i in range(n):
            s.plat(at + i * gap, rise * (i + 1), w)
        if which:
            s.flame(which, at + (n - 1) * gap + w / 2, rise * n + 0.8)
    return build


PLANS = {}


def plan(zone, level, teaches):
    """Registers a stage plan: the function gets a fresh Stage and lays it out."""
    def wrap(fn):
        PLANS[(zone, level)] = (teaches, fn)
        return fn
    return wrap


def main(argv):
    sys.path.insert(0, HERE)
    for mod in ("zone1", "zone2", "zone3"):
        if os.path.exists(os.path.join(HERE, mod + ".py")):
            __import__(mod)
    if argv[:1] == ["--table"]:
        for (zone, level), (teaches, _) in sorted(PLANS.items()):
            print("| z%dmap%d | %s |" % (zone, level, teaches))
        return
    wanted = set(argv)
    for (zone, level), (teaches, fn) in sorted(PLANS.items()):
        key = "%d_%d" % (zone, level)
        if wanted and key not in wanted:
            continue
        s = Stage(zone, level, teaches)
        fn(s)
        path = os.path.join(MAPS, "Map%s.tmj" % key)
        with open(path, "w", encoding="utf-8") as f:
            json.dump(s.tmj(), f, indent=1)
            f.write("\n")
        print("wrote %s (%d units)" % (os.path.relpath(path), s.x))


if __name__ == "__main__":
    sys.modules.setdefault("stagegen", sys.modules[__name__])
    main(sys.argv[1:])
