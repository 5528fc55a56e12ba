#!/usr/bin/env python3
"""Writes the NPCs' content: the two animation controllers ("npc" for the people, "npc-beast" for the four-legged
creature), their clips, and the NPC templates in content/templates/npc/ (soldier, follower, hunter, beast), each
with a model built from the renderer's meshes.

The files are committed; run this again after changing a pose, a colour or a value here:
    python3 tools/make-npc-content.py
The sounds the templates name are made by tools/make-sounds.sh.
"""
import json
import math
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
ANIMATION = os.path.join(ROOT, "animation")
TEMPLATES = os.path.join(ROOT, "templates", "npc")
NPC_LAYER = "NPC"


def write(path, header, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write("// " + header + "\n// Written by tools/make-npc-content.py.\n")
        f.write(json.dumps(data, indent=1, ensure_ascii=False) + "\n")


def r3(v):
    return [round(float(x), 4) for x in v]


# ---- Clips -------------------------------------------------------------------------------------------------------
# A pose maps a joint path (from the model, the controller's object) to a local rotation in Euler degrees; the
# channels below also carry positions and scales. Every clip of a layer writes every channel of that layer, so a
# cross-fade from any state to any other blends the whole body and nothing keeps a stale value.


class Rig:
    """The animated channels of one body: (path, property, rest value)."""

    def __init__(self, channels):
        self.channels = channels

    def clip(self, length, loop, sample, times, events=None):
        """A clip whose keys at `times` come from `sample(t)` → {(path, property): value}; missing ones rest."""
        curves = []
        for path, prop, rest in self.channels:
            keys = []
            for t in times:
                value = sample(t).get((path, prop), rest)
                keys.append({"time": round(t, 4), "value": r3(value)})
            curves.append({"path": path, "property": prop, "keys": keys})
        clip = {"length": length, "loop": loop, "curves": curves}
        if events:
            clip["events"] = events
        return clip


def cycle(length, steps):
    return [length * i / steps for i in range(steps + 1)]


def add(a, b):
    return [a[0] + b[0], a[1] + b[1], a[2] + b[2]]


# ---- The people's rig --------------------------------------------------------------------------------------------

HIPS = "Hips"
TORSO = "Hips/Torso"
CHEST = "Hips/Torso/Chest"
HEAD = "Hips/Torso/Head"
ARMS = "Hips/Torso/Arms"
SHOULDER_L = "Hips/Torso/Arms/ShoulderL"
ELBOW_L = "Hips/Torso/Arms/ShoulderL/ElbowL"
SHOULDER_R = "Hips/Torso/Arms/ShoulderR"
ELBOW_R = "Hips/Torso/Arms/ShoulderR/ElbowR"
HIP_L = "Hips/HipL"
KNEE_L = "Hips/HipL/KneeL"
HIP_R = "Hips/HipR"
KNEE_R = "Hips/HipR/KneeR"

HIPS_HEIGHT = 0.95
ARMS_HEIGHT = 0.47
CHEST_SIZE = [0.42, 0.5, 0.24]

# Standing with the gun held low, pointing at the ground ahead (the right forearm carries the gun along it).
REST = {
    HIPS: [0, 0, 0], TORSO: [0, 0, 0], HEAD: [0, 0, 0],
    SHOULDER_R: [-25, 0, 8], ELBOW_R: [-48, 0, 0],
    SHOULDER_L: [-32, 28, -6], ELBOW_L: [-52, 0, 0],
    HIP_L: [0, 0, -2], KNEE_L: [4, 0, 0], HIP_R: [0, 0, 2], KNEE_R: [4, 0, 0],
}
# Aiming: both arms up, the gun level at the shoulder, knees a little bent, head down to the sights.
AIM = {
    HIPS: [0, 0, 0], TORSO: [4, -6, 0], HEAD: [6, 6, 0],
    SHOULDER_R: [-86, 0, 0], ELBOW_R: [-4, 0, 0],
    SHOULDER_L: [-78, 34, 0], ELBOW_L: [-28, 0, 0],
    HIP_L: [-14, 0, -4], KNEE_L: [18, 0, 0], HIP_R: [10, 0, 4], KNEE_R: [12, 0, 0],
}

PERSON = Rig(
    [(HIPS, "localPosition", [0, HIPS_HEIGHT, 0])]
    + [(p, "localRotation", [0, 0, 0]) for p in (HIPS, TORSO, HEAD, SHOULDER_L, ELBOW_L, SHOULDER_R, ELBOW_R, HIP_L, KNEE_L, HIP_R, KNEE_R)]
    + [(CHEST, "localScale", CHEST_SIZE)]
)
# The recoil layer moves only the arms' common parent, which no base clip touches.
PERSON_RECOIL = Rig([(ARMS, "localPosition", [0, ARMS_HEIGHT, 0]), (ARMS, "localRotation", [0, 0, 0])])


def pose(base, **extra):
    out = {(p, "localRotation"): v for p, v in base.items()}
    out.update(extra)
    return out


def person_idle(t, length=3.0):
    # One slow breath: the chest swells, the shoulders rise a little, the head nods.
    b = (1 - math.cos(2 * math.pi * t / length)) / 2
    p = pose(REST)
    p[(TORSO, "localRotation")] = [-2.5 * b, 0, 0]
    p[(HEAD, "localRotation")] = [2 * b, 4 * math.sin(2 * math.pi * t / length), 0]
    p[(SHOULDER_R, "localRotation")] = add(REST[SHOULDER_R], [-3 * b, 0, 0])
    p[(SHOULDER_L, "localRotation")] = add(REST[SHOULDER_L], [-3 * b, 0, 0])
    p[(CHEST, "localScale")] = [CHEST_SIZE[0] * (1 + 0.04 * b), CHEST_SIZE[1] * (1 + 0.02 * b), CHEST_SIZE[2] * (1 + 0.1 * b)]
    p[(HIPS, "localPosition")] = [0, HIPS_HEIGHT - 0.008 * b, 0]
    return p


def person_stride(t, length, thigh, knee, arm, gun_arm, lean, bob, elbow, twist):
    w = 2 * math.pi * t / length
    s, c = math.sin(w), math.cos(w)
    p = pose(REST)
    p[(HIP_L, "localRotation")] = [-thigh * s, 0, -2]
    p[(HIP_R, "localRotation")] = [thigh * s, 0, 2]
    # The swinging leg bends most as its thigh passes under the body going forward.
    p[(KNEE_L, "localRotation")] = [6 + knee * max(0.0, c), 0, 0]
    p[(KNEE_R, "localRotation")] = [6 + knee * max(0.0, -c), 0, 0]
    p[(SHOULDER_L, "localRotation")] = add(REST[SHOULDER_L], [arm * s, 0, 0])
    p[(SHOULDER_R, "localRotation")] = add(REST[SHOULDER_R], [-gun_arm * s, 0, 0])
    p[(ELBOW_L, "localRotation")] = [elbow, 0, 0]
    p[(ELBOW_R, "localRotation")] = [elbow, 0, 0]
    p[(HIPS, "localRotation")] = [lean * 0.4, twist * s, 0]
    p[(TORSO, "localRotation")] = [lean, -twist * 1.4 * s, 0]
    # Highest as a leg passes under the body, lowest with the legs apart.
    p[(HIPS, "localPosition")] = [0, HIPS_HEIGHT - bob * s * s, 0]
    return p


def person_walk(t):
    return person_stride(t, 1.0, thigh=24, knee=40, arm=18, gun_arm=8, lean=3, bob=0.035, elbow=-50, twist=5)


def person_run(t):
    return person_stride(t, 0.6, thigh=46, knee=85, arm=38, gun_arm=16, lean=14, bob=0.07, elbow=-82, twist=8)


def person_shoot(t, length=1.2):
    # The aim pose, held with a little sway.
    w = 2 * math.pi * t / length
    p = pose(AIM)
    p[(TORSO, "localRotation")] = add(AIM[TORSO], [0.8 * math.sin(w), 0, 1.0 * math.sin(w)])
    p[(HIPS, "localPosition")] = [0, HIPS_HEIGHT - 0.06, 0]
    p[(CHEST, "localScale")] = [CHEST_SIZE[0] * 1.02, CHEST_SIZE[1], CHEST_SIZE[2] * 1.05]
    return p


def rest_recoil(_):
    return {}


def person_kick(t):
    # The shot leaves when the wind-up ends (0.35 s after the trigger): the arms and gun jerk up and back, twice for
    # the burst, and settle.
    kicks = [(0.35, 1.0), (0.55, 0.6)]
    up, back = 0.0, 0.0
    for at, size in kicks:
        if t >= at:
            k = math.exp(-(t - at) / 0.06) * size
            up += k
            back += k
    return {(ARMS, "localRotation"): [-14 * up, 0, 0], (ARMS, "localPosition"): [0, ARMS_HEIGHT + 0.02 * up, -0.08 * back]}


KICK_TIMES = [0, 0.35, 0.36, 0.38, 0.42, 0.48, 0.55, 0.56, 0.58, 0.62, 0.7, 0.8, 0.95]


# ---- The beast's rig ---------------------------------------------------------------------------------------------

LUNGE = "Lunge"
SPINE = "Lunge/Spine"
NECK = "Lunge/Spine/Neck"
JAW = "Lunge/Spine/Neck/Jaw"
TAIL = "Lunge/Spine/Tail"
LEGS = {name: f"Lunge/Spine/{name}" for name in ("FrontL", "FrontR", "BackL", "BackR")}
KNEES = {name: f"Lunge/Spine/{name}/{name}Knee" for name in LEGS}
SPINE_HEIGHT = 0.78
BODY_SIZE = [0.55, 0.5, 1.3]

BEAST = Rig(
    [(SPINE, "localPosition", [0, SPINE_HEIGHT, 0])]
    + [(p, "localRotation", [0, 0, 0]) for p in (SPINE, NECK, JAW, TAIL)]
    + [(p, "localRotation", [0, 0, 0]) for p in LEGS.values()]
    + [(p, "localRotation", [0, 0, 0]) for p in KNEES.values()]
    + [("Lunge/Spine/Body", "localScale", BODY_SIZE)]
)
BEAST_LUNGE = Rig([(LUNGE, "localPosition", [0, 0, 0]), (LUNGE, "localRotation", [0, 0, 0])])


def beast_idle(t, length=2.4):
    b = (1 - math.cos(2 * math.pi * t / length)) / 2
    s = math.sin(2 * math.pi * t / length)
    return {
        ("Lunge/Spine/Body", "localScale"): [BODY_SIZE[0] * (1 + 0.08 * b), BODY_SIZE[1] * (1 + 0.05 * b), BODY_SIZE[2]],
        (NECK, "localRotation"): [6 * b, 14 * s, 0],
        (TAIL, "localRotation"): [0, 25 * s, 0],
        (SPINE, "localPosition"): [0, SPINE_HEIGHT - 0.01 * b, 0],
        (JAW, "localRotation"): [4 * b, 0, 0],
    }


def beast_gait(t, length, swing, knee, pair_lag, rock, bob, neck, tail):
    # Walk: diagonal pairs (front left with back right) a half cycle apart. Gallop: front pair and back pair.
    w = 2 * math.pi * t / length
    phases = {"FrontL": 0.0, "BackR": pair_lag, "FrontR": math.pi, "BackL": math.pi + pair_lag}
    p = {}
    for leg, phase in phases.items():
        s, c = math.sin(w + phase), math.cos(w + phase)
        p[(LEGS[leg], "localRotation")] = [-swing * s, 0, 0]
        bend = knee * max(0.0, c)
        # Front knees fold backwards, hind hocks forwards.
        p[(KNEES[leg], "localRotation")] = [bend if leg.startswith("Front") else -bend, 0, 0]
    p[(SPINE, "localRotation")] = [rock * math.sin(w), 0, 0]
    p[(SPINE, "localPosition")] = [0, SPINE_HEIGHT - bob * math.sin(2 * w) ** 2, 0]
    p[(NECK, "localRotation")] = [neck + 5 * math.sin(2 * w), 0, 0]
    p[(TAIL, "localRotation")] = [-tail, 20 * math.sin(w), 0]
    return p


def beast_walk(t):
    return beast_gait(t, 0.9, swing=22, knee=35, pair_lag=math.pi, rock=0, bob=0.02, neck=8, tail=5)


def beast_run(t):
    # A gallop: the pairs reach together, the spine rocks, head low, tail out.
    p = beast_gait(t, 0.5, swing=40, knee=60, pair_lag=0.0, rock=7, bob=0.06, neck=18, tail=35)
    w = 2 * math.pi * t / 0.5
    for leg in ("FrontR", "BackR"):
        p[(LEGS[leg], "localRotation")] = [-40 * math.sin(w + 0.5), 0, 0]
    return p


def beast_attack_stance(t, length=1.0):
    # Crouched to spring: head low and forward, jaw open, forelegs braced apart, hind legs gathered, tail up.
    s = math.sin(2 * math.pi * t / length)
    return {
        (SPINE, "localPosition"): [0, SPINE_HEIGHT - 0.1, 0],
        (SPINE, "localRotation"): [6, 0, 0],
        (NECK, "localRotation"): [22 + 2 * s, 0, 0],
        (JAW, "localRotation"): [32 + 4 * s, 0, 0],
        (TAIL, "localRotation"): [-40, 10 * s, 0],
        (LEGS["FrontL"], "localRotation"): [-20, 0, -10], (KNEES["FrontL"], "localRotation"): [25, 0, 0],
        (LEGS["FrontR"], "localRotation"): [-20, 0, 10], (KNEES["FrontR"], "localRotation"): [25, 0, 0],
        (LEGS["BackL"], "localRotation"): [25, 0, 0], (KNEES["BackL"], "localRotation"): [-40, 0, 0],
        (LEGS["BackR"], "localRotation"): [25, 0, 0], (KNEES["BackR"], "localRotation"): [-40, 0, 0],
        ("Lunge/Spine/Body", "localScale"): [BODY_SIZE[0] * 1.06, BODY_SIZE[1] * 1.04, BODY_SIZE[2]],
    }


def beast_lunge(t):
    # The bite when the wind-up ends: a spring forward and down, then back.
    k = 0.0
    if t >= 0.3:
        k = math.exp(-((t - 0.38) / 0.09) ** 2)
    return {(LUNGE, "localPosition"): [0, -0.05 * k, 0.45 * k], (LUNGE, "localRotation"): [10 * k, 0, 0]}


LUNGE_TIMES = [0, 0.3, 0.32, 0.35, 0.38, 0.41, 0.45, 0.5, 0.6, 0.75]


def controller(prefix, kick_clip):
    """The NPC controller: "AnimState" picks the body's loop, the "Attack" trigger plays a one-off on its own layer."""
    return {
        "parameters": [{"name": "AnimState", "type": "int", "default": 0}, {"name": "Attack", "type": "trigger"}],
        "layers": [
            {
                "name": "Base",
                "defaultState": "Idle",
                "states": [
                    {"name": "Idle", "clip": f"{prefix}-idle"},
                    {"name": "Walk", "clip": f"{prefix}-walk"},
                    {"name": "Run", "clip": f"{prefix}-run"},
                    {"name": "Shoot", "clip": f"{prefix}-shoot"},
                ],
                "anyState": [
                    {"to": "Idle", "conditions": [{"parameter": "AnimState", "mode": "equals", "value": 0}], "duration": 0.25},
                    {"to": "Walk", "conditions": [{"parameter": "AnimState", "mode": "equals", "value": 1}], "duration": 0.2},
                    {"to": "Run", "conditions": [{"parameter": "AnimState", "mode": "equals", "value": 2}], "duration": 0.15},
                    {"to": "Shoot", "conditions": [{"parameter": "AnimState", "mode": "equals", "value": 3}], "duration": 0.12},
                ],
            },
            {
                "name": "Attack",
                "defaultState": "Ready",
                "states": [
                    {"name": "Ready", "clip": f"{prefix}-ready"},
                    {"name": "Fire", "clip": kick_clip, "transitions": [{"to": "Ready", "exitTime": 1, "duration": 0}]},
                ],
                "anyState": [{"to": "Fire", "conditions": [{"parameter": "Attack", "mode": "if"}], "duration": 0, "canTransitionToSelf": True}],
            },
        ],
    }


def animation():
    def put(name, header, data):
        write(os.path.join(ANIMATION, name), header, data)

    put("npc-idle.clip.json", "NPC idle: standing, gun low, one slow breath.", PERSON.clip(3.0, True, person_idle, cycle(3.0, 12)))
    put("npc-walk.clip.json", "NPC walk: one stride of both legs per second, arms swinging against them.", PERSON.clip(1.0, True, person_walk, cycle(1.0, 16)))
    put("npc-run.clip.json", "NPC run: longer, faster strides, knees high, leaning forward, elbows bent.", PERSON.clip(0.6, True, person_run, cycle(0.6, 16)))
    put("npc-shoot.clip.json", "NPC aim: both arms up, the gun level at the shoulder.", PERSON.clip(1.2, True, person_shoot, cycle(1.2, 8)))
    put("npc-ready.clip.json", "NPC attack layer at rest: the arms where the body's clips put them.", PERSON_RECOIL.clip(1.0, True, rest_recoil, [0, 1.0]))
    put("npc-attack.clip.json", "NPC shot: the arms kick up and back as the shot leaves at the end of the wind-up.", PERSON_RECOIL.clip(0.95, False, person_kick, KICK_TIMES))
    put("npc.controller.json", "NPC controller: \"AnimState\" 0 idle, 1 walk, 2 run, 3 aim; the \"Attack\" trigger kicks the arms.", controller("npc", "npc-attack"))

    put("npc-beast-idle.clip.json", "Beast idle: breathing, looking about, tail swaying.", BEAST.clip(2.4, True, beast_idle, cycle(2.4, 12)))
    put("npc-beast-walk.clip.json", "Beast walk: diagonal pairs of legs.", BEAST.clip(0.9, True, beast_walk, cycle(0.9, 16)))
    put("npc-beast-run.clip.json", "Beast run: a gallop, the spine rocking.", BEAST.clip(0.5, True, beast_run, cycle(0.5, 16)))
    put("npc-beast-shoot.clip.json", "Beast attack stance: crouched to spring, jaw open.", BEAST.clip(1.0, True, beast_attack_stance, cycle(1.0, 8)))
    put("npc-beast-ready.clip.json", "Beast attack layer at rest.", BEAST_LUNGE.clip(1.0, True, rest_recoil, [0, 1.0]))
    put("npc-beast-attack.clip.json", "Beast bite: a lunge forward at the end of the wind-up.", BEAST_LUNGE.clip(0.75, False, beast_lunge, LUNGE_TIMES))
    put("npc-beast.controller.json", "Beast controller: the NPC parameters with the beast's clips; the \"Attack\" trigger lunges.", controller("npc-beast", "npc-beast-attack"))


# ---- Models ------------------------------------------------------------------------------------------------------


class Model:
    """Scene objects of one template: ids, parents, poses and components, in the order they are listed."""

    def __init__(self):
        self.objects = []

    def node(self, oid, name, parent, position=(0, 0, 0), rotation=None, scale=None, components=None):
        o = {"id": oid, "name": name, "layer": NPC_LAYER}
        if parent:
            o["parent"] = parent
        o["position"] = r3(position)
        if rotation is not None:
            o["rotation"] = r3(rotation)
        if scale is not None:
            o["scale"] = r3(scale)
        if components:
            o["components"] = components
        self.objects.append(o)
        return oid

    def mesh(self, oid, name, parent, kind, colour, position, scale, rotation=None):
        return self.node(oid, name, parent, position, rotation, scale, [renderer(kind, colour)])


def muzzle_flash(m, parent, colour):
    """The flash the NPC gun shows for a moment at every shot: a bright ball and a short-lived point light."""
    m.node("flash", "Muzzle Flash", parent, components=[
        renderer("Sphere", colour),
        {"type": "Light", "fields": {"Kind": "Point", "Colour": r3(colour) + [1], "Intensity": 3, "Range": 5}},
    ], scale=(0.16, 0.16, 0.16))
    m.objects[-1]["active"] = False


def renderer(kind, colour):
    return {"type": "MeshRenderer", "fields": {"Mesh": kind, "Material": {"Colour": r3(colour)}}}


def person_model(m, look):
    """A person of about 1.8 m: the joints are empty objects the clips turn; the meshes hang under them."""
    m.node("model", "Model", "npc", components=[{"type": "AnimationController", "fields": {"ControllerName": "npc"}}])
    m.node("hips", "Hips", "model", (0, HIPS_HEIGHT, 0))
    m.mesh("pelvis", "Pelvis", "hips", "Box", look["legs"], (0, -0.02, 0), (0.36, 0.2, 0.22))
    m.mesh("belt", "Belt", "hips", "Box", look["belt"], (0, 0.07, 0), (0.38, 0.06, 0.24))
    m.node("torso", "Torso", "hips", (0, 0.05, 0))
    m.mesh("chest", "Chest", "torso", "Box", look["body"], (0, 0.27, 0), CHEST_SIZE)
    m.mesh("vest", "Vest", "torso", "Box", look["vest"], (0, 0.3, 0.02), (0.36, 0.34, 0.25))
    m.node("head", "Head", "torso", (0, 0.55, 0))
    m.mesh("neck", "Neck", "head", "Cylinder", look["skin"], (0, 0.0, 0), (0.1, 0.05, 0.1))
    m.mesh("skull", "Skull", "head", "Sphere", look["skin"], (0, 0.13, 0), (0.22, 0.25, 0.23))
    m.mesh("visor", "Visor", "head", "Box", look["visor"], (0, 0.15, 0.1), (0.17, 0.05, 0.05))
    hat_kind, hat_position, hat_scale = look["hat"]
    m.mesh("hat", "Hat", "head", hat_kind, look["hat_colour"], hat_position, hat_scale)
    m.node("arms", "Arms", "torso", (0, ARMS_HEIGHT, 0))
    for side, x in (("L", -0.27), ("R", 0.27)):
        s = side.lower()
        m.node(f"shoulder{s}", f"Shoulder{side}", "arms", (x, 0, 0))
        m.mesh(f"pad{s}", f"Pad{side}", f"shoulder{s}", "Sphere", look["vest"], (0, 0, 0), (0.15, 0.13, 0.15))
        m.mesh(f"upperarm{s}", f"UpperArm{side}", f"shoulder{s}", "Capsule", look["body"], (0, -0.16, 0), (0.11, 0.16, 0.11))
        m.node(f"elbow{s}", f"Elbow{side}", f"shoulder{s}", (0, -0.32, 0))
        m.mesh(f"forearm{s}", f"Forearm{side}", f"elbow{s}", "Capsule", look["body"], (0, -0.14, 0), (0.1, 0.14, 0.1))
        m.mesh(f"hand{s}", f"Hand{side}", f"elbow{s}", "Sphere", look["gloves"], (0, -0.3, 0), (0.09, 0.1, 0.09))
    # The gun lies along the right forearm, its muzzle past the hand: level when the arm is raised to aim.
    m.node("gun", "Gun", "elbowr", (0, -0.3, 0), rotation=(90, 0, 0))
    m.mesh("receiver", "Receiver", "gun", "Box", look["gun"], (0, 0.03, 0.1), (0.07, 0.1, 0.42))
    m.mesh("barrel", "Barrel", "gun", "Cylinder", look["gun_metal"], (0, 0.05, 0.42), (0.035, 0.12, 0.035), rotation=(90, 0, 0))
    m.mesh("magazine", "Magazine", "gun", "Box", look["gun_metal"], (0, -0.06, 0.16), (0.05, 0.14, 0.07))
    m.mesh("stock", "Stock", "gun", "Box", look["gun"], (0, 0.0, -0.16), (0.06, 0.09, 0.16))
    m.node("muzzle", "Muzzle", "gun", (0, 0.05, 0.56))
    muzzle_flash(m, "muzzle", (1.0, 0.85, 0.3))
    for side, x in (("L", -0.11), ("R", 0.11)):
        s = side.lower()
        m.node(f"hip{s}", f"Hip{side}", "hips", (x, -0.05, 0))
        m.mesh(f"thigh{s}", f"Thigh{side}", f"hip{s}", "Capsule", look["legs"], (0, -0.21, 0), (0.15, 0.22, 0.15))
        m.node(f"knee{s}", f"Knee{side}", f"hip{s}", (0, -0.43, 0))
        m.mesh(f"shin{s}", f"Shin{side}", f"knee{s}", "Capsule", look["legs"], (0, -0.2, 0), (0.13, 0.21, 0.13))
        m.mesh(f"boot{s}", f"Boot{side}", f"knee{s}", "Box", look["boots"], (0, -0.43, 0.04), (0.13, 0.08, 0.26))


def beast_model(m, look):
    """A four-legged beast about 1.1 m high and 1.6 m long, horns forward."""
    m.node("model", "Model", "npc", components=[{"type": "AnimationController", "fields": {"ControllerName": "npc-beast"}}])
    m.node("lunge", "Lunge", "model")
    m.node("spine", "Spine", "lunge", (0, SPINE_HEIGHT, 0))
    m.mesh("body", "Body", "spine", "Box", look["body"], (0, 0, 0), BODY_SIZE)
    m.mesh("mane", "Mane", "spine", "Box", look["mane"], (0, 0.24, 0.25), (0.4, 0.16, 0.7))
    m.mesh("belly", "Belly", "spine", "Box", look["belly"], (0, -0.22, 0), (0.45, 0.1, 1.0))
    m.node("neck", "Neck", "spine", (0, 0.12, 0.62))
    m.mesh("head", "Skull", "neck", "Box", look["head"], (0, 0.06, 0.22), (0.36, 0.32, 0.46))
    m.mesh("eyel", "EyeL", "neck", "Sphere", look["eyes"], (-0.13, 0.14, 0.42), (0.07, 0.07, 0.07))
    m.mesh("eyer", "EyeR", "neck", "Sphere", look["eyes"], (0.13, 0.14, 0.42), (0.07, 0.07, 0.07))
    m.node("jaw", "Jaw", "neck", (0, -0.08, 0.1))
    m.mesh("jawbone", "Jawbone", "jaw", "Box", look["head"], (0, -0.04, 0.22), (0.3, 0.08, 0.4))
    m.mesh("teeth", "Teeth", "jaw", "Box", look["horns"], (0, 0.01, 0.38), (0.26, 0.04, 0.06))
    # The horns are the beast's weapon.
    m.mesh("hornl", "HornL", "neck", "Cylinder", look["horns"], (-0.14, 0.26, 0.38), (0.06, 0.16, 0.06), rotation=(55, 0, -20))
    m.mesh("hornr", "HornR", "neck", "Cylinder", look["horns"], (0.14, 0.26, 0.38), (0.06, 0.16, 0.06), rotation=(55, 0, 20))
    m.node("tail", "Tail", "spine", (0, 0.12, -0.65))
    m.mesh("tailbone", "Tailbone", "tail", "Capsule", look["mane"], (0, 0, -0.25), (0.08, 0.25, 0.08), rotation=(80, 0, 0))
    for name, x, z in (("FrontL", -0.2, 0.48), ("FrontR", 0.2, 0.48), ("BackL", -0.2, -0.48), ("BackR", 0.2, -0.48)):
        k = name.lower()
        m.node(k, name, "spine", (x, -0.15, z))
        m.mesh(f"{k}upper", f"{name}Upper", k, "Capsule", look["body"], (0, -0.17, 0), (0.15, 0.18, 0.15))
        m.node(f"{k}knee", f"{name}Knee", k, (0, -0.34, 0))
        m.mesh(f"{k}lower", f"{name}Lower", f"{k}knee", "Capsule", look["legs"], (0, -0.13, 0), (0.11, 0.14, 0.11))
        m.mesh(f"{k}paw", f"{name}Paw", f"{k}knee", "Box", look["claws"], (0, -0.27, 0.05), (0.15, 0.06, 0.2))
    m.node("muzzle", "Muzzle", "neck", (0, 0.0, 0.5))
    muzzle_flash(m, "muzzle", (1.0, 0.35, 0.2))


# ---- Templates ---------------------------------------------------------------------------------------------------


def clips(*names):
    return [{"clip": n} for n in names]


FOOTSTEPS = clips("footstep-1", "footstep-2", "footstep-3", "footstep-4")

SOLDIER_LOOK = {
    "body": (0.55, 0.12, 0.1), "vest": (0.3, 0.07, 0.06), "legs": (0.22, 0.2, 0.2), "belt": (0.1, 0.08, 0.06),
    "skin": (0.78, 0.6, 0.48), "visor": (0.05, 0.05, 0.05), "gloves": (0.12, 0.1, 0.1), "boots": (0.1, 0.08, 0.07),
    "gun": (0.16, 0.16, 0.17), "gun_metal": (0.3, 0.3, 0.32),
    "hat": ("Sphere", (0, 0.2, -0.01), (0.26, 0.17, 0.27)), "hat_colour": (0.18, 0.05, 0.05),
}
FOLLOWER_LOOK = {
    "body": (0.15, 0.4, 0.75), "vest": (0.85, 0.8, 0.2), "legs": (0.2, 0.25, 0.4), "belt": (0.35, 0.25, 0.15),
    "skin": (0.55, 0.38, 0.26), "visor": (0.2, 0.8, 1.0), "gloves": (0.85, 0.8, 0.2), "boots": (0.3, 0.2, 0.12),
    "gun": (0.2, 0.22, 0.25), "gun_metal": (0.45, 0.45, 0.5),
    "hat": ("Cylinder", (0, 0.25, 0), (0.25, 0.04, 0.25)), "hat_colour": (0.2, 0.6, 0.25),
}
HUNTER_LOOK = {
    "body": (0.12, 0.12, 0.12), "vest": (0.95, 0.45, 0.05), "legs": (0.08, 0.08, 0.08), "belt": (0.95, 0.45, 0.05),
    "skin": (0.7, 0.55, 0.45), "visor": (1.0, 0.15, 0.1), "gloves": (0.95, 0.45, 0.05), "boots": (0.05, 0.05, 0.05),
    "gun": (0.1, 0.1, 0.1), "gun_metal": (0.5, 0.5, 0.5),
    "hat": ("Box", (0, 0.19, 0), (0.25, 0.2, 0.26)), "hat_colour": (0.1, 0.1, 0.1),
}
BEAST_LOOK = {
    "body": (0.35, 0.22, 0.4), "mane": (0.18, 0.1, 0.22), "belly": (0.55, 0.45, 0.5), "head": (0.3, 0.18, 0.35),
    "legs": (0.28, 0.18, 0.32), "claws": (0.15, 0.12, 0.1), "horns": (0.92, 0.9, 0.8), "eyes": (1.0, 0.85, 0.1),
}

PERSON_AI = {
    "walkSpeed": 1.5, "runSpeed": 5, "eyeHeight": 1.6, "pickNextDestDist": 2.5,
    "shootRange": 15, "attackRange": 30, "listenRange": 30, "shotDuration": 0.2, "delayShootTime": 0.35,
    "footSteps": FOOTSTEPS, "footStepVol": 0.5, "walkStepTime": 0.5, "runStepTime": 0.3,
    "vocalVol": 0.8, "alertVol": 0.8, "tauntVol": 0.8, "tauntDelay": 4, "tauntChance": 0.4,
}

# The people's rifle: bursts of 3 or 4 rounds, 0.12 s apart; a short pause between bursts; a 24-round magazine.
RIFLE = {
    "fireRate": 0.12, "fireInterval": 0.3, "burstSize": 3, "burstExtra": 1, "inaccuracy": 3, "range": 150,
    "magazineSize": 24, "ammo": 24, "reloadTime": 2.5, "fireSound": {"clip": "npc-gunshot"}, "fireVolume": 0.9,
}
# The beast's bite: one blow per attack, reaching 3 m, never reloading for long.
BITE = {
    "fireRate": 0.5, "fireInterval": 0.8, "burstSize": 1, "burstExtra": 0, "inaccuracy": 6, "damage": 15, "range": 3,
    "force": 6, "magazineSize": 1000, "ammo": 1000, "reloadTime": 0.5, "fireSound": {"clip": "beast-bite"}, "fireVolume": 1,
}

TEMPLATE_ROWS = [
    # file, header, model, look, AI fields, hit points, NPC attack fields, agent fields
    (
        "Soldier", "A hostile soldier (faction 2): red and black, helmeted; patrols or stands watch and shoots the player and friends on sight.",
        person_model, SOLDIER_LOOK,
        {**PERSON_AI, "factionNum": 2, "alertSnds": clips("alert-1", "alert-2"), "tauntSnds": clips("taunt-1", "taunt-2", "taunt-3")},
        100, {**RIFLE, "damage": 3, "inaccuracy": 4}, {"Radius": 0.4, "Height": 1.9},
    ),
    (
        "Follower", "A friendly follower (faction 1): blue with a yellow vest and a green cap; the use key makes it follow or stay, and it fights hostiles.",
        person_model, FOLLOWER_LOOK,
        {
            **PERSON_AI, "factionNum": 1, "followOnUse": True, "walkSpeed": 1.8, "runSpeed": 5.5, "pickNextDestDist": 3,
            "stayFx1": {"clip": "stay-1"}, "stayFx2": {"clip": "stay-2"},
            "followFx1": {"clip": "follow-1"}, "followFx2": {"clip": "follow-2"},
            "moveToFx1": {"clip": "move-to-1"}, "moveToFx2": {"clip": "move-to-2"},
            "jokeFx": {"clip": "joke-1"}, "jokeFx2": {"clip": "joke-2"},
            "alertSnds": clips("ally-alert-1", "ally-alert-2"), "tauntSnds": clips("ally-taunt-1", "ally-taunt-2"),
            "tauntChance": 0.3,
        },
        150, {**RIFLE, "damage": 8, "inaccuracy": 2}, {"Radius": 0.4, "Height": 1.9},
    ),
    (
        "Hunter", "A hunter: black and orange, red visor; hunts the player from the moment it appears, running, and never gives up.",
        person_model, HUNTER_LOOK,
        {
            **PERSON_AI, "factionNum": 2, "huntPlayer": True, "runSpeed": 6, "shootRange": 12,
            "alertSnds": clips("hunter-alert"), "tauntSnds": clips("hunter-taunt-1", "hunter-taunt-2"), "tauntChance": 0.5, "tauntDelay": 3,
        },
        80, {**RIFLE, "damage": 3, "burstSize": 2, "burstExtra": 1, "inaccuracy": 4}, {"Radius": 0.4, "Height": 1.9},
    ),
    (
        "Beast", "A beast (faction 3, hostile to all): purple, four-legged, horned; charges and bites at close range.",
        beast_model, BEAST_LOOK,
        {
            "factionNum": 3, "walkSpeed": 2, "runSpeed": 7, "eyeHeight": 0.95, "pickNextDestDist": 2.5,
            "shootRange": 2.5, "attackRange": 25, "listenRange": 25, "shotDuration": 0, "delayShootTime": 0.3,
            "footSteps": clips("beast-step-1", "beast-step-2"), "footStepVol": 0.45, "walkStepTime": 0.45, "runStepTime": 0.25,
            "vocalVol": 0.9, "alertSnds": clips("beast-roar"), "alertVol": 1, "tauntSnds": clips("beast-growl-1", "beast-growl-2"),
            "tauntVol": 0.8, "tauntDelay": 3, "tauntChance": 0.6,
        },
        120, BITE, {"Radius": 0.55, "Height": 1.2},
    ),
]


def template(name, header, build_model, look, ai, hit_points, attack, agent):
    m = Model()
    beast = build_model is beast_model
    collider = (
        {"type": "ColliderBox", "fields": {"Size": [0.6, 1.1, 1.7], "Center": [0, 0.6, 0.05]}}
        if beast
        else {"type": "ColliderCapsule", "fields": {"Radius": 0.4, "Height": 1.85, "Center": [0, 0.925, 0]}}
    )
    m.node("npc", name, None, components=[
        {"type": "PhysicsBody", "fields": {"IsKinematic": True, "UseGravity": False}},
        collider,
        {"type": "NavAgent", "fields": {**agent, "AngularSpeed": 540}},
        {"type": "FpkCharacterDamage", "fields": {"hitPoints": hit_points, "dieSound": {"clip": "beast-death" if beast else "npc-death"}}},
        {"type": "FpkNpcAttack", "fields": {**attack, "muzzleFlash": {"ref": "flash"}}},
        {"type": "AI", "fields": {**ai, "objectWithAnims": {"ref": "model"}}},
    ])
    build_model(m, look)
    m.objects[0].pop("position")
    write(os.path.join(TEMPLATES, name + ".json"), header, {"objects": m.objects})


def main():
    animation()
    for row in TEMPLATE_ROWS:
        template(*row)


if __name__ == "__main__":
    main()
