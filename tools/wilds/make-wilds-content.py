#!/usr/bin/env python3
"""Writes The Wilds: its terrain (heights and painted layers), the animal and patrol templates the spawner places,
the level scene with its spawner, and the small demo scene of the spawner's walker.

The files are committed; run this again after changing the layout here:  python3 tools/wilds/make-wilds-content.py
"""
import json
import math
import os
import random
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")
SIZE = 512.0          # metres along x and z
HEIGHT = 60.0         # metres of a full-scale sample
RES = 257             # height samples per side (2 m apart)
WEIGHTS = 128         # weight-map cells per side (4 m)
SAND, ROCK_SLOPE = 7.0, 30.0
START = (256.0, 250.0)  # the player's start (x, z)

# Steep hills: (x, z, radius, height). Their flanks are far steeper than the spawner's 35° limit.
HILLS = [(120, 130, 38, 30), (400, 110, 30, 26), (380, 380, 44, 34), (110, 400, 34, 28), (260, 450, 26, 20), (455, 250, 24, 22)]
# Ruins: wall pieces (x, z, length, height, angle) around the old fort east of the start, and rocks (x, z, size).
RUINS = [(300, 260, 14, 4, 0), (300, 274, 14, 3, 0), (293, 267, 14, 3.5, 90), (307, 267, 6, 2, 90),
         (214, 300, 10, 3, 30), (222, 306, 4, 5, 30), (330, 190, 8, 2.5, 70)]
ROCKS = [(240, 230, 4), (275, 215, 6), (205, 262, 5), (318, 300, 7), (180, 200, 5), (350, 240, 4), (230, 330, 6),
         (300, 350, 5), (160, 300, 4), (390, 300, 6), (150, 160, 7), (420, 180, 5)]


def write_json(rel, header, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write("// " + header + "\n// Written by tools/wilds/make-wilds-content.py.\n")
        f.write(json.dumps(data, indent=1, ensure_ascii=False) + "\n")


def write_pgm(rel, width, height, values, maxval):
    path = os.path.join(ROOT, rel)
    with open(path, "wb") as f:
        f.write(b"P5\n%d %d\n%d\n" % (width, height, maxval))
        fmt = ">H" if maxval > 255 else "B"
        f.write(b"".join(struct.pack(fmt, v) for v in values))


# ---- terrain ----

def smooth_noise(seed, cells):
    rnd = random.Random(seed)
    grid = [[rnd.random() for _ in range(cells + 1)] for _ in range(cells + 1)]

    def at(u, v):
        x, z = u * cells, v * cells
        i, j = min(int(x), cells - 1), min(int(z), cells - 1)
        fx, fz = x - i, z - j
        sx, sz = fx * fx * (3 - 2 * fx), fz * fz * (3 - 2 * fz)
        a = grid[j][i] + (grid[j][i + 1] - grid[j][i]) * sx
        b = grid[j + 1][i] + (grid[j + 1][i + 1] - grid[j + 1][i]) * sx
        return a + (b - a) * sz
    return at


def height_at(x, z, n1, n2):
    u, v = x / SIZE, z / SIZE
    h = 6.0 + 8.0 * n1(u, v) + 3.0 * n2(u, v)
    # A shallow lake south-west of the start, ringed by sand.
    d = math.hypot(x - 190, z - 210)
    h -= 6.0 * max(0.0, 1.0 - d / 45.0) ** 1.5
    for (hx, hz, r, top) in HILLS:
        d = math.hypot(x - hx, z - hz)
        if d < r:
            t = 1.0 - d / r
            h += top * min(1.0, t * 2.2) ** 1.3
    # The start and the fort stay level enough to walk.
    return max(0.5, h)


def terrain():
    n1, n2 = smooth_noise(7, 6), smooth_noise(11, 20)
    step = SIZE / (RES - 1)
    heights = [[height_at(x * step, z * step, n1, n2) for x in range(RES)] for z in range(RES)]
    # The image's top row is the far (+z) edge.
    values = []
    for row in reversed(range(RES)):
        values.extend(int(round(min(1.0, heights[row][x] / HEIGHT) * 65535)) for x in range(RES))
    write_pgm("terrain/the-wilds-height.pgm", RES, RES, values, 65535)

    def sample(x, z):
        gx, gz = min(RES - 1.001, x / step), min(RES - 1.001, z / step)
        i, j = int(gx), int(gz)
        fx, fz = gx - i, gz - j
        a = heights[j][i] + (heights[j][i + 1] - heights[j][i]) * fx
        b = heights[j + 1][i] + (heights[j + 1][i + 1] - heights[j + 1][i]) * fx
        return a + (b - a) * fz

    grass, rock, sand = [], [], []
    cell = SIZE / WEIGHTS
    for row in reversed(range(WEIGHTS)):
        for col in range(WEIGHTS):
            x, z = (col + 0.5) * cell, (row + 0.5) * cell
            h = sample(x, z)
            dx = (sample(x + 2, z) - sample(x - 2, z)) / 4
            dz = (sample(x, z + 2) - sample(x, z - 2)) / 4
            slope = math.degrees(math.atan(math.hypot(dx, dz)))
            if slope > ROCK_SLOPE or h > 26:
                w = (0, 255, 0)
            elif h < SAND:
                w = (0, 0, 255)
            else:
                w = (255, 0, 0)
            grass.append(w[0])
            rock.append(w[1])
            sand.append(w[2])
    for name, values in (("grass", grass), ("rock", rock), ("sand", sand)):
        write_pgm(f"terrain/the-wilds-{name}.pgm", WEIGHTS, WEIGHTS, values, 255)
    write_json("terrain/the-wilds.json", "The Wilds: 512 m of meadow, steep rocky hills and a sandy lake shore.", {
        "size": [SIZE, HEIGHT, SIZE], "heights": "the-wilds-height.pgm",
        "layers": [{"texture": "terrain/grass", "tileSize": [8, 8]}, {"texture": "terrain/rock", "tileSize": [8, 8]},
                   {"texture": "terrain/sand", "tileSize": [6, 6]}],
        "weights": ["the-wilds-grass.pgm", "the-wilds-rock.pgm", "the-wilds-sand.pgm"]})
    return sample


# ---- templates ----

def mesh(kind, colour, instanced=True):
    # Instanced: the many animals, rocks and walls share a handful of mesh and colour pairs, one draw call each.
    return {"type": "MeshRenderer", "fields": {"Mesh": kind, "Material": {"Colour": colour}, "Instanced": instanced}}


def animal(name, body, legs, colour, dark, speed, flee):
    """A four-legged animal made of boxes and spheres: body, head, four leg joints that the walk swings."""
    length, width, height = body
    leg = legs
    top = leg + height / 2
    objects = [
        {"id": "root", "name": name, "components": [
            {"type": "NavAgent", "fields": {"Speed": speed, "Acceleration": 12, "AngularSpeed": 300, "Radius": max(0.3, width / 2),
                                            "Height": top + height / 2, "AddsCollider": False}},
            {"type": "ColliderBox", "fields": {"Size": [width, height + leg, length], "Center": [0, (height + leg) / 2, 0]}},
            {"type": "PhysicsBody", "fields": {"IsKinematic": True, "UseGravity": False}},
            {"type": "WildAnimal", "fields": {"walkSpeed": speed, "fleeSpeed": flee, "body": {"ref": "body"},
                                              "legs": [{"ref": "legFL"}, {"ref": "legFR"}, {"ref": "legBR"}, {"ref": "legBL"}]}},
            {"type": "RemoveSpawnedObject"}]},
        {"id": "body", "name": "Body", "parent": "root", "position": [0, top, 0]},
        {"id": "trunk", "name": "Trunk", "parent": "body", "scale": [width, height, length], "components": [mesh("Box", colour)]},
        {"id": "neck", "name": "Neck", "parent": "body", "position": [0, height * 0.45, length * 0.5], "rotation": [-35, 0, 0],
         "scale": [width * 0.45, width * 0.45, length * 0.45], "components": [mesh("Box", colour)]},
        {"id": "head", "name": "Head", "parent": "body", "position": [0, height * 0.75, length * 0.68],
         "scale": [width * 0.55, width * 0.5, length * 0.3], "components": [mesh("Box", dark)]},
        {"id": "tail", "name": "Tail", "parent": "body", "position": [0, height * 0.3, -length * 0.52], "rotation": [30, 0, 0],
         "scale": [width * 0.15, width * 0.15, length * 0.2], "components": [mesh("Box", dark)]},
    ]
    for lid, x, z in (("legFL", -1, 1), ("legFR", 1, 1), ("legBR", 1, -1), ("legBL", -1, -1)):
        objects.append({"id": lid, "name": lid, "parent": "root", "position": [x * width * 0.35, leg, z * length * 0.38]})
        objects.append({"id": lid + "Mesh", "name": "Leg", "parent": lid, "position": [0, -leg / 2, 0],
                        "scale": [width * 0.18, leg, width * 0.18], "components": [mesh("Box", dark)]})
    return {"objects": objects}


def patrol():
    """A soldier with its own route round the spot it is put: a square of four waypoints, 12 m across."""
    points = [("wpA", -6, -6), ("wpB", 6, -6), ("wpC", 6, 6), ("wpD", -6, 6)]
    objects = [
        {"id": "root", "name": "Soldier Patrol", "components": [{"type": "RemoveSpawnedObject"}]},
        {"id": "route", "name": "Patrol Route", "parent": "root",
         "components": [{"type": "FpkWaypointGroup", "fields": {"wayPoints": [{"ref": p[0]} for p in points]}}]},
    ]
    objects += [{"id": p[0], "name": p[0], "parent": "route", "position": [p[1], 0, p[2]]} for p in points]
    objects.append({"id": "soldier", "template": "npc/Soldier", "parent": "root",
                    "components": [{"type": "AI", "fields": {"waypointGroup": {"ref": "route"}}}]})
    return {"objects": objects}


# ---- the level ----

def box(oid, name, pos, scale, colour, rot=0, layer="World"):
    return {"id": oid, "name": name, "static": True, "layer": layer, "position": pos, "rotation": [0, rot, 0], "scale": scale,
            "components": [{"type": "ColliderBox", "fields": {"Walkable": True}}, mesh("Box", colour)]}


def category(templates):
    """The per-template lists of one spawn category, from (template, id, rarity, group, scatter, limit, height)."""
    c = {"ToSpawn": [], "RarityEnumNumber": [], "FoldOutNames": [], "MinGroupAmount": [], "MaxGroupAmount": [],
         "SpawnRadius": [], "SpawnId": [], "GroupEnumNumber": [], "CurrentPopulation": [], "MaxPopulation": [],
         "SpawnHeightMin": [], "SpawnHeightMax": [], "HeightTypeEnumNumber": []}
    for (template, sid, name, rarity, group, scatter, limit) in templates:
        c["ToSpawn"].append({"template": template})
        c["RarityEnumNumber"].append(rarity)
        c["FoldOutNames"].append(name)
        c["MinGroupAmount"].append(group[0] if group else 1)
        c["MaxGroupAmount"].append(group[1] if group else 1)
        c["GroupEnumNumber"].append(0 if group else 1)
        c["SpawnRadius"].append(scatter)
        c["SpawnId"].append(sid)
        c["CurrentPopulation"].append(0)
        c["MaxPopulation"].append(limit)
        c["SpawnHeightMin"].append(0)
        c["SpawnHeightMax"].append(0)
        c["HeightTypeEnumNumber"].append(1)
    return c


def biome(name, textures, odds, wildlife, creatures, npcs):
    b = {"CategoryName": name, "TerrainTextures": [{"texture": t} for t in textures],
         "WildlifeOdds": odds[0], "CreaturesOdds": odds[1], "NPCOdds": odds[2]}
    for prefix, templates in (("Wildlife", wildlife), ("Creatures", creatures), ("NPC", npcs)):
        for key, value in category(templates).items():
            b[prefix + key] = value
    return b


BIOMES = [
    biome("Meadow", ["terrain/grass"], (70, 18, 12),
          [("wilds/Deer", "deer", "Deer", 0, (2, 4), 6, 14), ("wilds/Boar", "boar", "Boar", 1, (1, 3), 4, 8)],
          [("npc/Beast", "beast", "Beast", 1, None, 0, 3)],
          [("wilds/Soldier Patrol", "patrol", "Soldier Patrol", 0, None, 0, 3), ("npc/Hunter", "hunter", "Hunter", 2, None, 0, 2)]),
    biome("Rocks", ["terrain/rock"], (45, 40, 15),
          [("wilds/Goat", "goat", "Goat", 0, (2, 3), 5, 8)],
          [("npc/Beast", "beast-rocks", "Beast", 0, (1, 2), 6, 3)],
          [("wilds/Soldier Patrol", "patrol-rocks", "Soldier Patrol", 0, None, 0, 1)]),
    biome("Shore", ["terrain/sand"], (80, 10, 10),
          [("wilds/Boar", "boar-shore", "Boar", 0, (2, 3), 4, 6), ("wilds/Deer", "deer-shore", "Deer", 1, (1, 2), 4, 4)],
          [("npc/Beast", "beast-shore", "Beast", 2, None, 0, 1)],
          [("npc/Hunter", "hunter-shore", "Hunter", 0, None, 0, 1)]),
]


def hud(title, help_text):
    return [
        {"id": "hud", "name": "Level HUD", "components": [{"type": "UiCanvas", "fields": {"SortOrder": 5}}]},
        {"id": "info", "name": "Info", "parent": "hud", "components": [
            {"type": "UiRect", "fields": {"AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "Position": [0, 20], "Size": [1240, 30]}},
            {"type": "UiText", "fields": {"Text": title + "  -  " + help_text, "FontSize": 18, "Colour": "#FFFFFF", "Alignment": "Centre",
                                          "Wrap": True, "RaycastTarget": False}}]},
    ]


def wilds_scene(sample):
    sx, sz = START
    objects = [
        {"id": "sun", "name": "Sun", "rotation": [48, -35, 0], "components": [{"type": "Light", "fields": {"Kind": "Directional", "Intensity": 1.05}}]},
        {"id": "sky", "name": "Sky", "components": [{"type": "Atmosphere", "fields": {
            "SkyTop": [0.3, 0.5, 0.78, 1], "SkyHorizon": [0.74, 0.8, 0.84, 1], "Ambient": [0.34, 0.36, 0.38, 1],
            "Fog": True, "FogColour": [0.74, 0.8, 0.84, 1], "FogStart": 40, "FogEnd": 170}}]},
        {"id": "terrain", "name": "Terrain", "static": True, "layer": "World", "components": [
            {"type": "TerrainTile", "fields": {"Source": "terrain/the-wilds.json"}}, {"type": "ColliderTerrain"}]},
        {"id": "rig", "template": "player/Player Rig", "position": [sx, sample(sx, sz) + 0.05, sz], "rotation": [0, 20, 0],
         "overrides": {"player": {"components": [{"type": "PlayerHealth", "fields": {"useHitSounds": True, "hitSounds": [{"clip": "level/hit"}]}}]}}},
        {"id": "healthHud", "template": "level/Health Bar",
         "overrides": {"bar": {"components": [{"type": "UiRect", "fields": {"Position": [20, -80]}}]}}},
        {"id": "npcManager", "name": "NPC Manager", "components": [{"type": "FpkNpcRegistry"}]},
        {"id": "spawner", "name": "Vorn", "components": [{"type": "Vorn", "fields": {
            "UseObjectPooling": 1, "SpawnType": 1, "SpawnIDsEnabled": True, "_PlayerObject": {"ref": "rig/player"},
            "StartingAIAmount": 30, "_MaxObjectsToSpawn": 45, "_MinRadius": 22, "_MaxRadius": 120, "_DespawnRadius": 180,
            "SpawnNodeDeactivateDistance": 125, "maxSteepness": 35, "useLayerDetection": True, "AILayerMask": 1 << 10,
            "AILayerMaskDectectionDistance": 12, "_SpawnOffset": 0.05, "Biome": BIOMES}}]},
        {"id": "options", "name": "Scene Options", "components": [{"type": "Qorm_SceneOptions"}]},
        {"id": "pause", "template": "flow/Pause Menu"},
    ]
    for i, (x, z, length, height, angle) in enumerate(RUINS):
        objects.append(box(f"ruin{i}", "Ruin Wall", [x, sample(x, z) + height / 2 - 0.3, z], [length, height, 1.2], [0.58, 0.54, 0.48, 1], angle))
    for i, (x, z, size) in enumerate(ROCKS):
        objects.append({"id": f"rock{i}", "name": "Rock", "static": True, "layer": "World",
                        "position": [x, sample(x, z) + size * 0.25, z], "rotation": [i * 17 % 40, i * 53 % 360, 0],
                        "scale": [size, size * 0.7, size * 0.9],
                        "components": [{"type": "ColliderBox", "fields": {"Size": [0.8, 0.8, 0.8]}}, mesh("Sphere", [0.46, 0.45, 0.43, 1])]})
    # The exit: an old gate inside the fort, leading back to the menu.
    gx, gz = 300.0, 267.0
    gy = sample(gx, gz)
    objects.append({"id": "exit", "name": "Level Exit", "position": [gx, gy + 1, gz], "scale": [4, 2, 4], "components": [
        {"type": "ColliderBox", "fields": {"IsTrigger": True}},
        mesh("Box", [1, 0.85, 0.3, 0.6], instanced=False), {"type": "Qorm_LevelInfo"},
        {"type": "OnEnterTag", "fields": {"_OnTriggerEnter": [{"target": "exit", "component": "Qorm_LevelInfo", "call": "LoadLevel", "arg": "Main Menu"}]}}]})
    objects += hud("THE WILDS", "WASD move, mouse look, Shift sprint, Space jump, mouse fire, Y spawn by ID, Esc pause. The old fort's gate leads home.")
    write_json("scenes/The Wilds.json", "The Wilds: open terrain kept populated by the world spawner (wildlife, beasts, soldiers and hunters).",
               {"objects": objects})


def demo_scene():
    """The spawner's walker on a small terrain of its own, with a stamina bar and a meadow of deer around it."""
    objects = [
        {"id": "sun", "name": "Sun", "rotation": [50, 30, 0], "components": [{"type": "Light", "fields": {"Kind": "Directional", "Intensity": 1}}]},
        {"id": "sky", "name": "Sky", "components": [{"type": "Atmosphere", "fields": {"Fog": True, "FogStart": 40, "FogEnd": 160}}]},
        {"id": "terrain", "name": "Terrain", "static": True, "layer": "World", "position": [-64, 0, -64], "components": [
            {"type": "TerrainTile", "fields": {"Source": "terrain/vorn-demo.json"}}, {"type": "ColliderTerrain"}]},
        {"id": "walker", "name": "Walker", "position": [0, 6, 0], "components": [
            {"type": "ColliderCapsule", "fields": {"Radius": 0.4, "Height": 1.8, "Center": [0, 0.9, 0]}},
            {"type": "PhysicsBody", "fields": {"Mass": 70}},
            {"type": "AudioSource", "fields": {"PlayOnCreation": False, "SpatialBlend": 0}},
            {"type": "VornCharacterController", "fields": {"footStepSound": {"clip": "footstep-1"}, "walkFootStepSeconds": 0.5, "runFootStepSeconds": 0.3}},
            {"type": "VornHideMouse"}]},
        {"id": "camera", "name": "Main Camera", "tag": "MainCamera", "parent": "walker", "position": [0, 1.6, 0],
         "components": [{"type": "Camera", "fields": {"IsMain": True, "FieldOfView": 70, "FarPlane": 400}}]},
        {"id": "spawner", "name": "Vorn", "components": [{"type": "Vorn", "fields": {
            "UseObjectPooling": 1, "SpawnType": 1, "_PlayerObject": {"ref": "walker"}, "StartingAIAmount": 12, "_MaxObjectsToSpawn": 16,
            "_MinRadius": 12, "_MaxRadius": 45, "_DespawnRadius": 70, "SpawnNodeDeactivateDistance": 60, "_SpawnOffset": 0.05,
            "Biome": [biome("Demo Meadow", ["terrain/grass", "terrain/sand"], (100, 0, 0),
                            [("wilds/Deer", "demo-deer", "Deer", 0, (1, 3), 4, 10), ("wilds/Goat", "demo-goat", "Goat", 0, (1, 2), 3, 6)], [], [])]}}]},
        {"id": "ui", "name": "Stamina UI", "components": [{"type": "UiCanvas", "fields": {"SortOrder": 5}}]},
        {"id": "bar", "name": "StaminaBar", "parent": "ui", "components": [
            {"type": "UiRect", "fields": {"AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "Position": [20, -20], "Size": [240, 18]}},
            {"type": "UiImage", "fields": {"Colour": "#202830C0"}},
            {"type": "UiSlider", "fields": {"MinValue": 0, "MaxValue": 1, "Value": 1, "Interactable": False, "Fill": {"ref": "fill", "component": "UiRect"}}}]},
        {"id": "fill", "name": "Fill", "parent": "bar", "components": [
            {"type": "UiRect", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0]}},
            {"type": "UiImage", "fields": {"Colour": "#E8C040", "RaycastTarget": False}}]},
    ]
    objects += hud("VORN DEMO", "WASD walk, Shift run (stamina), Space jump, Esc frees the mouse")
    write_json("scenes/Vorn Demo.json", "The spawner's demo walker with its hidden cursor on a small terrain of its own.", {"objects": objects})
    write_json("terrain/vorn-demo.json", "The demo walker's terrain: 128 m of gentle hills, grass with sandy hollows.", {
        "size": [128, 14, 128], "noise": {"resolution": 65, "seed": 21, "octaves": 3, "featureSize": 48},
        "layers": [{"texture": "terrain/sand", "tileSize": [6, 6]}, {"texture": "terrain/grass", "tileSize": [8, 8]}], "paint": "height"})


def preview():
    """The level list's picture (160 x 90): sky, a far rocky hill, green rolling ground and the fort's wall."""
    w, h = 160, 90
    rows = []
    for y in range(h):
        row = bytearray([0])
        for x in range(w):
            t = y / h
            colour = (int(90 + 94 * t), int(140 + 72 * t), int(219 + 21 * t))
            hill = 40 + 18 * math.exp(-((x - 112) / 22.0) ** 2) + 4 * math.sin(x / 9.0)
            ground = 58 + 6 * math.sin(x / 23.0 + 1) + 3 * math.sin(x / 7.0)
            if y > 90 - hill * 0.9 and y <= ground:
                colour = (118, 114, 106) if abs(x - 112) < 26 else (84, 120, 70)
            if y > ground:
                shade = 1.0 - (y - ground) / 90.0
                colour = (int(86 * shade + 20), int(128 * shade + 20), int(60 * shade + 12))
            if 30 <= x <= 54 and 50 <= y <= 62 and not (38 <= x <= 45 and y >= 55):
                colour = (148, 138, 122)
            row += bytes(colour)
        rows.append(bytes(row))
    raw = zlib.compress(b"".join(rows), 9)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0)) + chunk(b"IDAT", raw) + chunk(b"IEND", b"")
    with open(os.path.join(ROOT, "textures", "previews", "the-wilds.png"), "wb") as f:
        f.write(png)


def main():
    preview()
    sample = terrain()
    write_json("templates/wilds/Deer.json", "A deer: brown, long-legged; grazes, wanders and bolts from the player.",
               animal("Deer", (1.4, 0.45, 0.55), 0.85, [0.55, 0.36, 0.2, 1], [0.32, 0.2, 0.12, 1], 1.6, 9))
    write_json("templates/wilds/Boar.json", "A boar: dark and low; roots about and runs from the player.",
               animal("Boar", (1.1, 0.5, 0.55), 0.4, [0.26, 0.22, 0.2, 1], [0.15, 0.13, 0.12, 1], 1.3, 7))
    write_json("templates/wilds/Goat.json", "A mountain goat: pale grey; wanders the rocks and keeps away from the player.",
               animal("Goat", (0.9, 0.35, 0.45), 0.6, [0.82, 0.8, 0.76, 1], [0.4, 0.38, 0.36, 1], 1.4, 8))
    write_json("templates/wilds/Soldier Patrol.json", "A soldier walking a square route round the spot the spawner put it.", patrol())
    wilds_scene(sample)
    demo_scene()


if __name__ == "__main__":
    main()
