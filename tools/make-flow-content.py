#!/usr/bin/env python3
"""Writes the game-flow content: the main menu scene, the pause menu, level entry, resolution button and demo walker
templates, the Demo Walker's room, and content/build.json.

The chain's level scenes (Level 1 ... Level 10, "level2") are not written here: they are hand-edited files owned by
the level designers, built from the pieces in content/templates/build/ (docs/level-pieces.md). This tool never
touches them. It draws a stand-in menu preview only for a level that has no picture yet, so the pictures that
tools/take-previews.py takes of the real levels stay as they are.

The files are committed; run this again after changing the menus here:  python3 tools/make-flow-content.py
"""
import json
import os
import subprocess

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
MENU = "Main Menu"

# The build order. Index 0 is the menu; the level triggers load 2, 3, 4, 5, 7, 8, 9, 10 by index and "level2" by
# name, so the chain runs 1 → 2 → 3 → 4 → 5 → level2 → 7 → 8 → 9 → 10 → back to the menu. Index 6 is loaded by no
# trigger: it is the demo walker's room, reached from the menu's level list.
LEVELS = [
    # scene name, number, title, description, trigger component (None: the end of the chain), colours
    ("Level 1", 1, "The Yard", "A quiet yard to find your feet. Walk into the light to move on.", "TriggerFase2", (0.42, 0.48, 0.38), (0.62, 0.58, 0.5)),
    ("Level 2", 2, "The Hall", "A long grey hall.", "TriggerFase3", (0.4, 0.4, 0.44), (0.55, 0.55, 0.6)),
    ("Level 3", 3, "The Cellar", "Low light, cold stone.", "TriggerFase4", (0.3, 0.28, 0.26), (0.45, 0.4, 0.36)),
    ("Level 4", 4, "The Garden", "Hedges and gravel.", "TriggerFase5", (0.3, 0.5, 0.3), (0.35, 0.45, 0.3)),
    ("Level 5", 5, "The Gate", "The way to the old town.", "LoadLevelTwo", (0.5, 0.45, 0.35), (0.6, 0.5, 0.4)),
    ("Demo Walker", 6, "Demo Walker", "The pause-menu demo: walk, look around and pause.", "TriggerFase2", (0.36, 0.4, 0.5), (0.5, 0.52, 0.6)),
    ("showcase", 7, "Showcase", "Doors, teleporters, signs and coins.", None, None, None),
    ("Level 8", 8, "The Docks", "Wet planks and crates.", "Triggerlevelpop", (0.32, 0.36, 0.42), (0.45, 0.38, 0.3)),
    ("Level 9", 9, "The Tower", "Up the stairs, into the wind.", "TriggerlevelEND", (0.5, 0.5, 0.52), (0.62, 0.6, 0.58)),
    ("Level 10", 10, "The Roof", "The last level. Walk into the light to return to the menu.", "END", (0.45, 0.3, 0.3), (0.6, 0.45, 0.4)),
    ("level2", 11, "The Old Town", "Narrow streets between the gate and the showcase.", "Triggerlevel2", (0.46, 0.42, 0.36), (0.66, 0.56, 0.46)),
    # Written by tools/wilds/make-wilds-content.py; its old fort's gate leads back to the menu.
    ("The Wilds", 12, "The Wilds", "Open country kept alive by the world spawner: deer, boars and goats, beasts in the rocks, soldiers and hunters.", None, (0.36, 0.5, 0.28), (0.5, 0.48, 0.44)),
]
# Scenes after the chain's: the test scenes, the open country and the spawner's demo walker, reached by name only.
LATE = ["The Wilds"]
BUILD = [MENU] + [l[0] for l in LEVELS if l[0] not in LATE] + ["Example", "player-test"] + LATE + ["Vorn Demo", "sample-data"]
LOCKED = {"Level 8", "Level 9", "Level 10"}


def write(rel, header, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write("// " + header + "\n// Written by tools/make-flow-content.py.\n")
        f.write(json.dumps(data, indent=1, ensure_ascii=False) + "\n")


# ---- UI building blocks (canvas units: 1280 x 720 reference, origin top left, y down) ----

def rect(size, pos=(0, 0), anchor=(0.5, 0.5), pivot=(0.5, 0.5), anchor_max=None):
    return {"type": "UiRect", "fields": {"AnchorMin": list(anchor), "AnchorMax": list(anchor_max or anchor),
                                          "Pivot": list(pivot), "Position": list(pos), "Size": list(size)}}


def stretch():
    return {"type": "UiRect", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0]}}


def image(colour, texture=None, raycast=True):
    fields = {"Colour": colour}
    if texture:
        fields["Texture"] = {"texture": texture}
    if not raycast:
        fields["RaycastTarget"] = False
    return {"type": "UiImage", "fields": fields}


def text(value, size=18, colour="#FFFFFF", align="Centre", wrap=True):
    return {"type": "UiText", "fields": {"Text": value, "FontSize": size, "Colour": colour, "Alignment": align,
                                         "Wrap": wrap, "RaycastTarget": False}}


def call(target, component, method, arg=None, dynamic=False):
    c = {"target": target, "component": component, "call": method}
    if arg is not None:
        c["arg"] = arg
    if dynamic:
        c["dynamic"] = True
    return c


class Ui:
    """Collects the objects of one file."""

    def __init__(self):
        self.objects = []

    def add(self, oid, parent=None, components=(), name=None, active=True, **extra):
        o = {"id": oid}
        if name:
            o["name"] = name
        if parent:
            o["parent"] = parent
        if not active:
            o["active"] = False
        o.update(extra)
        if components:
            o["components"] = list(components)
        self.objects.append(o)
        return oid

    def label(self, oid, parent, value, size, pos, box, anchor=(0.5, 0.5), pivot=(0.5, 0.5), colour="#FFFFFF", align="Centre"):
        return self.add(oid, parent, [rect(box, pos, anchor, pivot), text(value, size, colour, align)], name=oid)

    def button(self, oid, parent, caption, pos, size, calls, anchor=(0.5, 0.5), pivot=(0.5, 0.5), extra=(), font=18, name=None):
        self.add(oid, parent, [rect(size, pos, anchor, pivot), image("#2E3A4C"),
                               {"type": "UiButton", "fields": {"NormalColour": "#FFFFFF", "HoverColour": "#9FC8FF",
                                                               "PressedColour": "#6E9AD8", "Clicked": calls}},
                               *extra], name=name or caption)
        self.add(oid + "Text", oid, [stretch(), text(caption, font)], name="Text")
        return oid


# ---- Templates ----

def level_entry():
    ui = Ui()
    root = ui.add("entry", None, [
        rect((300, 120)), image("#1C2430E0"),
        {"type": "AnimationController", "fields": {"ControllerName": "menu-entry", "UpdateMode": "RealTime"}},
        {"type": "UiPointerEvents", "fields": {
            "Entered": [call("entry", "Qorm_LevelInfo", "EventMouse", True)],
            "Exited": [call("entry", "Qorm_LevelInfo", "EventMouse", False)]}},
        {"type": "Qorm_LevelInfo", "fields": {
            "Title": {"ref": "title", "component": "UiText"}, "Description": {"ref": "description", "component": "UiText"},
            "PlayText": {"ref": "playText", "component": "UiText"}, "Preview": {"ref": "preview", "component": "UiImage"},
            "LevelUI": {"ref": "levelUi"}, "LockUI": {"ref": "lock"}}},
    ])
    ui.add("preview", root, [rect((112, 63), (10, 10), (0, 0), (0, 0)), image("#FFFFFF", raycast=False)], name="Preview")
    ui.label("title", root, "Title", 18, (130, 8), (162, 24), (0, 0), (0, 0), "#FFE9A8", "Left")
    ui.label("description", root, "Description", 12, (130, 32), (162, 48), (0, 0), (0, 0), "#D0D6E0", "TopLeft")
    ui.add("levelUi", root, [rect((112, 22), (10, 82), (0, 0), (0, 0))], name="Level")
    ui.label("levelText", "levelUi", "LEVEL: 0", 14, (0, 0), (112, 22), colour="#9FC8FF")
    ui.button("play", root, "QUICKPLAY >", (-10, -8), (150, 30), [call("entry", "Qorm_LevelInfo", "OpenLevel")],
              (1, 1), (1, 1), font=16, name="Play")
    ui.add("lock", root, [rect((300, 80), (0, 0), (0, 0), (0, 0)), image("#000000A0", raycast=False)], name="Lock")
    ui.label("lockText", "lock", "LOCKED", 24, (0, 0), (300, 80), colour="#FF8A7A")
    write("templates/flow/Level Entry.json", "One entry of the main menu's level list.", {"objects": ui.objects})


def resolution_button():
    ui = Ui()
    ui.button("button", None, "0 x 0", (0, 0), (130, 26), [], font=14, name="Resolution Button")
    write("templates/flow/Resolution Button.json", "One resolution button of the pause options page.", {"objects": ui.objects})


def option_row(ui, parent, y, caption, buttons, target, method):
    ui.label(f"{method}Label", parent, caption, 16, (20, y), (150, 28), (0, 0), (0, 0), "#D0D6E0", "Left")
    x = 175
    for i, (label, arg) in enumerate(buttons):
        ui.button(f"{method}{i}", parent, label, (x, y), (92, 28), [call(target, "kx_PauseOptions", method, arg)],
                  (0, 0), (0, 0), font=14, name=label)
        x += 97


def not_applicable(ui, parent, y, method, font, caption_width):
    """The skin weights row of an options window: its caption and, where the choices would be, why there are none."""
    x = 20 if font == 16 else 24
    ui.label(f"{method}Label", parent, "Skin weights", font, (x, y), (caption_width, 28 if font == 16 else 40), (0, 0), (0, 0), "#D0D6E0", "Left")
    ui.label(f"{method}NotApplicable", parent, "Not applicable: nothing is skinned", font - 2, (x + caption_width + 5, y),
             (380, 28 if font == 16 else 40), (0, 0), (0, 0), "#8C96A6", "Left")


def slider(ui, oid, parent, pos, size, minimum, maximum, value, calls, anchor=(0, 0), pivot=(0, 0)):
    ui.add(oid, parent, [rect(size, pos, anchor, pivot), image("#3A4658"),
                         {"type": "UiSlider", "fields": {"MinValue": minimum, "MaxValue": maximum, "Value": value,
                                                         "Fill": {"ref": oid + "Fill", "component": "UiRect"},
                                                         "ValueChanged": calls}}], name=oid)
    ui.add(oid + "Fill", oid, [{"type": "UiRect", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0, 0.5], "Size": [0, 0]}},
                               image("#6EA8FF", raycast=False)], name="Fill")


def toggle(ui, oid, parent, pos, caption, on, calls, anchor=(0, 0), pivot=(0, 0)):
    ui.add(oid, parent, [rect((28, 28), pos, anchor, pivot), image("#3A4658"),
                         {"type": "UiToggle", "fields": {"IsOn": on, "Checkmark": {"ref": oid + "Check", "component": "UiImage"},
                                                         "ValueChanged": calls}}], name=oid)
    ui.add(oid + "Check", oid, [rect((18, 18)), image("#6EA8FF", raycast=False)], name="Checkmark")
    ui.add(oid + "Label", oid, [rect((200, 28), (36, 0), (0, 0), (0, 0)), text(caption, 16, "#D0D6E0", "Left")], name="Label")


# ---- The controls and the look-and-comfort pages, opened from the menu's options window and the pause options ----

def set_active(target, on):
    return {"target": target, "call": "SetActive", "arg": on}


def binding_row():
    """One row of the controls page: the action's name, two key slots and a gamepad slot."""
    ui = Ui()
    ui.add("row", None, [rect((388, 30))], name="Binding Row")
    ui.label("name", "row", "Action", 14, (0, 0), (122, 30), (0, 0), (0, 0), "#D0D6E0", "Left")
    for i, x in enumerate([124, 212, 300]):
        ui.button(f"slot{i}", "row", "-", (x, 1), (84, 28), [], (0, 0), (0, 0), font=13, name=f"Slot {i + 1}")
    write("templates/flow/Binding Row.json", "One row of the controls page.", {"objects": ui.objects})


def controls_page(ui, oid, parent, offset, columns=3, gap=6, row_height=30, row_gap=4, prompt_y=0):
    """The controls page, centred on the screen over its parent window (offset: the screen centre from the parent's);
    its binding rows row_height high with row_gap between them, in columns 388 wide with gap between them; the
    waiting prompt's box prompt_y below the centre."""
    page = ui.add(oid, parent, [
        rect((1220, 640), offset), image("#101822FF"),
        {"type": "ControlsPage", "fields": {
            "RowPanel": {"ref": oid + "Rows"}, "RowTemplate": {"template": "flow/Binding Row"},
            "Prompt": {"ref": oid + "Prompt"}, "PromptText": {"ref": oid + "PromptText", "component": "UiText"},
            "MessageText": {"ref": oid + "Message", "component": "UiText"}}},
    ], name="Controls Page", active=False)
    ui.label(oid + "Title", page, "CONTROLS", 28, (0, 12), (400, 36), (0.5, 0), (0.5, 0), "#FFE9A8")
    ui.label(oid + "Hint", page, "Click a binding, then press the key, mouse button or gamepad button for it.", 15,
             (0, 50), (1000, 22), (0.5, 0), (0.5, 0), "#9FB0C8")
    for c in range(columns):
        x = 20 + c * (388 + gap)
        for caption, dx, w in [("Action", 0, 122), ("Key", 124, 84), ("Key", 212, 84), ("Gamepad", 300, 84)]:
            ui.label(f"{oid}Head{c}{dx}", page, caption, 13, (x + dx, 80), (w, 20), (0, 0), (0, 0), "#FFE9A8",
                     "Left" if dx == 0 else "Centre")
    ui.add(oid + "Rows", page, [rect((1182, 420), (20, 102), (0, 0), (0, 0)),
                                {"type": "UiGridLayout", "fields": {"CellSize": [388, row_height], "Spacing": [gap, row_gap], "Columns": columns}}],
           name="Rows")
    ui.label(oid + "Message", page, "", 17, (0, -72), (1100, 28), (0.5, 1), (0.5, 1), "#FFD27A")
    ui.button(oid + "Reset", page, "RESET TO DEFAULTS", (-130, -16), (240, 44), [call(oid, "ControlsPage", "ResetToDefaults")],
              (0.5, 1), (0.5, 1), font=18)
    ui.button(oid + "Back", page, "BACK", (130, -16), (200, 44), [set_active(oid, False)], (0.5, 1), (0.5, 1), font=20)
    # The prompt covers the page while a binding waits, so a click is taken as the binding, not as a button press.
    prompt = ui.add(oid + "Prompt", page, [stretch(), image("#000000C8")], name="Prompt")
    ui.add(oid + "PromptBox", prompt, [rect((760, 90), (0, prompt_y)), image("#1E2A3CFA", raycast=False)], name="Prompt Box")
    ui.label(oid + "PromptText", oid + "PromptBox", "Press a key", 22, (0, 0), (740, 80), colour="#FFFFFF")


def look_page(ui, oid, parent):
    """The look and comfort page over its parent window (640 x 600)."""
    target = oid
    fields = {"InvertMouseToggle": {"ref": oid + "InvMouse", "component": "UiToggle"},
              "InvertGamepadToggle": {"ref": oid + "InvPad", "component": "UiToggle"},
              "SubtitlesToggle": {"ref": oid + "Subs", "component": "UiToggle"}}
    page = ui.add(oid, parent, [stretch(), image("#141C28FF"), {"type": "LookOptionsPage", "fields": fields}],
                  name="Look Page", active=False)
    ui.label(oid + "Title", page, "LOOK AND COMFORT", 28, (0, 12), (500, 36), (0.5, 0), (0.5, 0), "#FFE9A8")
    toggle(ui, oid + "InvMouse", page, (24, 64), "Invert mouse look", False,
           [call(target, "LookOptionsPage", "InvertMouse", dynamic=True)])
    toggle(ui, oid + "InvPad", page, (24, 102), "Invert gamepad look", False,
           [call(target, "LookOptionsPage", "InvertGamepad", dynamic=True)])
    sliders = [("GamepadSensitivity", "Gamepad look speed", 0.25, 3, 1, False),
               ("FieldOfView", "Field of view", 60, 110, 70, True),
               ("HeadBob", "Head bob", 0, 100, 100, True),
               ("Roll", "Camera roll", 0, 100, 100, True),
               ("LandingDip", "Landing dip", 0, 100, 100, True)]
    for i, (method, caption, lo, hi, value, whole) in enumerate(sliders):
        y = 150 + i * 52
        ui.label(f"{oid}{method}Caption", page, caption, 18, (24, y), (200, 32), (0, 0), (0, 0), "#D0D6E0", "Left")
        sid = f"{oid}{method}"
        slider(ui, sid, page, (230, y + 8), (280, 16), lo, hi, value, [call(target, "LookOptionsPage", method, dynamic=True)])
        if whole:
            ui.objects[-2]["components"][2]["fields"]["WholeNumbers"] = True
        ui.label(sid + "Value", page, "", 18, (520, y), (96, 32), (0, 0), (0, 0), "#FFFFFF", "Left")
        fields[method + "Slider"] = {"ref": sid, "component": "UiSlider"}
        fields[method + "Text"] = {"ref": sid + "Value", "component": "UiText"}
    toggle(ui, oid + "Subs", page, (24, 418), "Subtitles for spoken lines", False,
           [call(target, "LookOptionsPage", "Subtitles", dynamic=True)])
    ui.button(oid + "Back", page, "BACK", (0, -14), (200, 40), [set_active(oid, False)], (0.5, 1), (0.5, 1), font=20)


def subtitle_bar(ui, parent):
    """The subtitle of the spoken line playing now, at the bottom of the screen (shown only while a line is up)."""
    ui.add("subtitles", parent, [{"type": "SubtitleDisplay", "fields": {
        "Bar": {"ref": "subtitleBar"}, "Text": {"ref": "subtitleText", "component": "UiText"}}}], name="Subtitles")
    ui.add("subtitleBar", "subtitles", [rect((640, 44), (0, -30), (0.5, 1), (0.5, 1)), image("#000000B4", raycast=False)],
           name="Subtitle Bar")
    ui.add("subtitleText", "subtitleBar", [stretch(), text("", 22, "#FFFFFF")], name="Subtitle Text")


def settings_page_buttons(ui, parent, controls, look):
    """The two buttons in a window's top corners that open the controls and the look pages."""
    ui.button(controls + "Open", parent, "CONTROLS", (16, 14), (130, 34), [set_active(controls, True)], (0, 0), (0, 0), font=16)
    ui.button(look + "Open", parent, "LOOK", (-16, 14), (130, 34), [set_active(look, True)], (1, 0), (1, 0), font=16)


def pause_menu():
    ui = Ui()
    root = ui.add("pause", None, [
        {"type": "UiCanvas", "fields": {"SortOrder": 50}},
        {"type": "kx_PauseMenu", "fields": {
            "PauseUI": {"ref": "panel"}, "OptionsUI": {"ref": "options"}, "CreditsUI": {"ref": "credits"},
            "Overlay": {"ref": "overlay", "component": "UiCanvasGroup"}}},
    ], name="Pause Menu")
    ui.add("events", root, [{"type": "UiEventSystem"}], name="EventSystem")
    ui.add("overlay", root, [stretch(), {"type": "UiCanvasGroup", "fields": {"Alpha": 0, "BlocksRaycasts": False}}], name="Overlay")
    ui.add("overlayImage", "overlay", [stretch(), image("#000000", raycast=False)], name="Dim")
    ui.add("fps", root, [rect((200, 24), (12, 8), (0, 0), (0, 0)), text("", 16, "#00FF00", "Left")], name="FPS")
    ui.add("logic", root, [{"type": "kx_PauseOptions", "fields": {
        "ResolutionPanel": {"ref": "resolutions"}, "ResolutionButtons": {"template": "flow/Resolution Button"},
        "FPSFrames": {"ref": "fps", "component": "UiText"}}}], name="Pause Options")
    subtitle_bar(ui, root)

    # The panel; its clips move it aside by 300 units and fade its group.
    panel = ui.add("panel", root, [
        rect((340, 430)), image("#141C28F0"), {"type": "UiCanvasGroup"},
        {"type": "AnimationController", "fields": {"ControllerName": "pause-panel", "UpdateMode": "RealTime"}},
        {"type": "kx_AnimationEventHelper", "fields": {"OptionsUI": {"ref": "options"}, "CreditsUI": {"ref": "credits"}}},
    ], name="Pause Panel")
    ui.label("panelTitle", panel, "PAUSED", 34, (0, 22), (300, 44), (0.5, 0), (0.5, 0), "#FFE9A8")
    sound = {"type": "kx_PauseMenuUISounds", "fields": {"Sound": {"clip": "ui-hover"}}}
    for i, (caption, method) in enumerate([("RESUME", "DoPause"), ("OPTIONS", "DoOptions"), ("CREDITS", "DoCredits"),
                                          ("RESTART", "SimpleRestart"), ("QUIT", "Quit")]):
        ui.button(f"b{method}", panel, caption, (0, 90 + i * 64), (260, 48), [call("pause", "kx_PauseMenu", method)],
                  (0.5, 0), (0.5, 0), extra=[sound], font=22)

    # The options page, right of the moved panel.
    page = {"type": "AnimationController", "fields": {"ControllerName": "page", "UpdateMode": "RealTime"}}
    options = ui.add("options", root, [
        rect((640, 600), (175, 0)), image("#141C28F0"), {"type": "UiCanvasGroup"}, page,
        {"type": "Qorm_DialogUI", "fields": {"m_Animator": {"ref": "options", "component": "AnimationController"}}},
    ], name="Options Page")
    ui.label("optionsTitle", options, "OPTIONS", 28, (0, 12), (400, 36), (0.5, 0), (0.5, 0), "#FFE9A8")
    ui.label("resLabel", options, "Resolution", 16, (20, 56), (150, 28), (0, 0), (0, 0), "#D0D6E0", "Left")
    ui.add("resolutions", options, [rect((450, 120), (175, 56), (0, 0), (0, 0)),
                                     {"type": "UiGridLayout", "fields": {"CellSize": [108, 26], "Spacing": [4, 4], "Columns": 4}}],
           name="Resolutions")
    option_row(ui, options, 184, "Quality", [("Low", 1), ("Medium", 2), ("High", 3), ("Ultra", 5)], "logic", "ChangeQuality")
    option_row(ui, options, 218, "Anti-aliasing", [("Off", 0), ("2x", 2), ("4x", 4), ("8x", 8)], "logic", "AntiAliasing")
    option_row(ui, options, 252, "Anisotropic", [("Off", 0), ("On", 1), ("Forced", 2)], "logic", "UpdateAnisotropic")
    option_row(ui, options, 286, "Vertical sync", [("Off", 0), ("Every", 1), ("Second", 2)], "logic", "VSync")
    option_row(ui, options, 320, "Textures", [("Full", 0), ("Half", 1), ("Quarter", 2)], "logic", "TextureQuality")
    option_row(ui, options, 354, "Shadows", [("None", 0), ("Two", 2), ("Four", 4)], "logic", "ShadowsCascades")
    # Nothing in the game is skinned (its characters are rigid parts), so the row says so instead of offering bones.
    not_applicable(ui, options, 388, "BlendWight", 16, 150)
    ui.label("volLabel", options, "Volume", 16, (20, 426), (150, 28), (0, 0), (0, 0), "#D0D6E0", "Left")
    slider(ui, "volume", options, (175, 432), (300, 16), 0, 1, 1, [call("logic", "kx_PauseOptions", "UpdateVolumen", dynamic=True)])
    ui.label("sensLabel", options, "Look sensitivity", 16, (20, 460), (150, 28), (0, 0), (0, 0), "#D0D6E0", "Left")
    slider(ui, "sensitivity", options, (175, 466), (300, 16), 1, 15, 5, [call("logic", "kx_PauseOptions", "UpdateSensitivity", dynamic=True)])
    toggle(ui, "showFps", options, (20, 500), "Show frame rate", True, [call("logic", "kx_PauseOptions", "ChangeFPSFrames", dynamic=True)])
    toggle(ui, "softVeg", options, (320, 500), "Soft vegetation", True, [call("logic", "kx_PauseOptions", "SoftVegetation", dynamic=True)])
    ui.button("optionsBack", options, "BACK", (0, -14), (200, 40), [call("pause", "kx_PauseMenu", "DoMain")], (0.5, 1), (0.5, 1), font=20)
    settings_page_buttons(ui, options, "pauseControls", "pauseLook")
    look_page(ui, "pauseLook", options)
    controls_page(ui, "pauseControls", options, (-175, 0))

    credits = ui.add("credits", root, [
        rect((640, 600), (175, 0)), image("#141C28F0"), {"type": "UiCanvasGroup"}, page,
        {"type": "Qorm_DialogUI", "fields": {"m_Animator": {"ref": "credits", "component": "AnimationController"}}},
    ], name="Credits Page")
    ui.label("creditsTitle", credits, "CREDITS", 28, (0, 12), (400, 36), (0.5, 0), (0.5, 0), "#FFE9A8")
    ui.label("creditsText", credits,
             "Design, code and levels\nThe first-person action team\n\nEngine\nOur own engine on Jitter2 physics and raylib\n\n"
             "Sounds\nMade with sox and espeak-ng\n\nThanks for playing!", 18, (0, 70), (560, 440), (0.5, 0), (0.5, 0), "#D0D6E0", "Top")
    ui.button("creditsBack", credits, "BACK", (0, -14), (200, 40), [call("pause", "kx_PauseMenu", "DoMain")], (0.5, 1), (0.5, 1), font=20)
    write("templates/flow/Pause Menu.json", "The pause menu of every level: panel, options and credits pages, overlay, frame-rate display.",
          {"objects": ui.objects})


def demo_walker():
    objects = [
        {"id": "player", "name": "Player", "tag": "Player", "layer": "Player", "components": [
            {"type": "CharacterMover", "fields": {"Radius": 0.4, "Height": 1.8, "Center": [0, 0.9, 0]}},
            {"type": "Zell_Controller"}]},
        {"id": "camera", "name": "Main Camera", "tag": "MainCamera", "parent": "player", "position": [0, 1.6, 0], "components": [
            {"type": "Camera", "fields": {"FieldOfView": 70, "IsMain": True}},
            {"type": "Zell_MouseLook", "fields": {"player": {"ref": "player"}}}]},
    ]
    write("templates/flow/Demo Walker.json", "The demo walker: a character mover that walks and turns, with a mouse-look camera; frozen while paused.",
          {"objects": objects})


def box(oid, name, pos, scale, colour, collider=True, parent=None):
    comps = [{"type": "MeshRenderer", "fields": {"Mesh": "Box", "Material": {"Colour": colour}}}]
    if collider:
        comps.append({"type": "ColliderBox"})
    o = {"id": oid, "name": name, "static": True, "position": pos, "scale": scale, "components": comps}
    if parent:
        o["parent"] = parent
    return o


def room(floor, walls):
    """A lit room 16 m wide and 24 m long, the player start near the south wall, the exit at the north end."""
    f = list(floor)
    w = list(walls)
    return [
        {"id": "sun", "name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "Light", "fields": {"Kind": "Directional", "Intensity": 1}}]},
        {"id": "lamp", "name": "Lamp", "position": [0, 4, 8], "components": [{"type": "Light", "fields": {"Kind": "Point", "Intensity": 1.5, "Range": 14, "Colour": [1, 0.92, 0.75]}}]},
        {"id": "sky", "name": "Sky", "components": [{"type": "Atmosphere"}]},
        box("floor", "Floor", [0, -0.5, 8], [16, 1, 24], f),
        box("wallW", "West Wall", [-8.5, 1.5, 8], [1, 3, 24], w),
        box("wallE", "East Wall", [8.5, 1.5, 8], [1, 3, 24], w),
        box("wallS", "South Wall", [0, 1.5, -4.5], [18, 3, 1], w),
        box("wallN", "North Wall", [0, 1.5, 20.5], [18, 3, 1], w),
        box("crate1", "Crate", [-4, 0.5, 4], [1, 1, 1], [0.55, 0.4, 0.25]),
        box("crate2", "Crate", [5, 0.75, 12], [1.5, 1.5, 1.5], [0.55, 0.4, 0.25]),
        box("pillar", "Pillar", [-5, 1.5, 14], [0.8, 3, 0.8], [0.7, 0.7, 0.72]),
    ]


def demo_walker_room():
    """The pause-menu demo's room: the walker, the pause menu and the exit on to Level 2."""
    name, number, title, _desc, trigger, floor, walls = next(l for l in LEVELS if l[0] == "Demo Walker")
    objects = room(floor, walls)
    objects.append({"id": "start", "name": "Player Start", "position": [0, 0, 0], "rotation": [0, 10, 0]})
    objects.append({"id": "walker", "template": "flow/Demo Walker", "position": [0, 0, 0], "rotation": [0, 10, 0]})
    objects.append({"id": "options", "name": "Scene Options", "components": [{"type": "Qorm_SceneOptions"}]})
    objects.append({"id": "pause", "template": "flow/Pause Menu"})
    objects.append({"id": "exit", "name": "Level Exit", "position": [1.5, 1, 9], "scale": [5, 2, 1.5], "components": [
        {"type": "ColliderBox", "fields": {"IsTrigger": True}},
        {"type": "MeshRenderer", "fields": {"Mesh": "Box", "Material": {"Colour": [1, 0.85, 0.3, 0.6]}}},
        {"type": trigger}]})
    ui = Ui()
    ui.add("hud", None, [{"type": "UiCanvas", "fields": {"SortOrder": 5}}], name="Level HUD")
    ui.add("info", "hud", [rect((1240, 30), (0, 20), (0.5, 0), (0.5, 0)),
                            text(f"LEVEL {number}: {title.upper()}  -  W/S walk, A/D turn, mouse look, Esc pause", 18, "#FFFFFF")],
           name="Info")
    ui.add("zell", "hud", [{"type": "Zell_Test", "fields": {"Info": {"ref": "info", "component": "UiText"}}}], name="Info Switch")
    objects.extend(ui.objects)
    write(f"scenes/{name}.json", f"{title}: a lit room with the player start, the pause menu and the exit trigger.", {"objects": objects})


def main_menu():
    ui = Ui()
    ui.objects.extend([
        {"id": "sun", "name": "Sun", "rotation": [40, 30, 0], "components": [{"type": "Light", "fields": {"Kind": "Directional", "Intensity": 1}}]},
        {"id": "sky", "name": "Sky", "components": [{"type": "Atmosphere", "fields": {"SkyTop": [0.1, 0.14, 0.24], "SkyHorizon": [0.36, 0.4, 0.5]}}]},
        {"id": "camera", "name": "Main Camera", "tag": "MainCamera", "position": [0, 2, -8], "rotation": [8, 0, 0],
         "components": [{"type": "Camera", "fields": {"FieldOfView": 60, "IsMain": True}}]},
        box("ground", "Ground", [0, -0.5, 10], [60, 1, 60], [0.3, 0.34, 0.3]),
        box("block1", "Block", [-5, 1.5, 6], [2, 3, 2], [0.55, 0.5, 0.45]),
        box("block2", "Block", [4, 1, 8], [3, 2, 2], [0.45, 0.5, 0.6]),
    ])
    ui.add("events", None, [{"type": "UiEventSystem"}], name="EventSystem")
    canvas = ui.add("canvas", None, [{"type": "UiCanvas"}], name="Menu Canvas")
    levels_fields = []
    for (name, number, title, desc, trigger, _f, _w) in LEVELS:
        levels_fields.append({"LevelName": name, "isLock": name in LOCKED, "Title": title, "Description": desc,
                              "Level": number, "Preview": {"texture": "previews/" + name.replace(" ", "-").lower()}})
    ui.add("menu", None, [{"type": "Qorm_Manager", "fields": {
        "Levels": levels_fields,
        "Windows": [{"ref": "mainWindow"}, {"ref": "levelsWindow"}, {"ref": "optionsWindow"}, {"ref": "aboutWindow"}],
        "Dialogs": [{"ref": "quitDialog", "component": "Qorm_DialogUI"}, {"ref": "lockedDialog", "component": "Qorm_DialogUI"}],
        "LevelPrefab": {"template": "flow/Level Entry"}, "LevelPanel": {"ref": "levelPanel"},
        "LoadingOverlay": {"ref": "loading"}, "LoadingTime": 1.5}}], name="Menu Manager")

    # Window 0: the main window.
    main = ui.add("mainWindow", canvas, [rect((420, 520), (80, 0), (0, 0.5), (0, 0.5)), image("#101822D8")], name="Main Window")
    ui.label("gameTitle", main, "FIRST-PERSON\nACTION", 40, (0, 24), (400, 110), (0.5, 0), (0.5, 0), "#FFE9A8")
    for i, (caption, calls) in enumerate([
            ("PLAY", [call("menu", "Qorm_Manager", "ChangeWindow", 1)]),
            ("OPTIONS", [call("menu", "Qorm_Manager", "ChangeWindow", 2), call("settings", "Qorm_Options", "WndowAnimation", True)]),
            ("ABOUT", [call("menu", "Qorm_Manager", "ChangeWindow", 3)]),
            ("QUIT", [call("menu", "Qorm_Manager", "ShowDialog", 0)])]):
        ui.button("main" + caption.title(), main, caption, (0, 170 + i * 76), (320, 56), calls, (0.5, 0), (0.5, 0), font=24)

    # Window 1: the level list.
    levels = ui.add("levelsWindow", canvas, [stretch(), image("#0C121AE8")], name="Levels Window", active=False)
    ui.label("levelsTitle", levels, "SELECT A LEVEL", 32, (20, -16), (600, 44), (0, 1), (0, 1), "#FFE9A8", "Left")
    # Rows of 125 with 60 between them, the top 340 above the centre: the banner's band at the centre
    # (y -25..25) falls between the second row and the third.
    ui.add("levelPanel", levels, [rect((1240, 495), (0, -340), (0.5, 0.5), (0.5, 0)),
                                   {"type": "UiGridLayout", "fields": {"CellSize": [302, 125], "Spacing": [10, 60], "Columns": 4}}],
           name="Level Panel")
    ui.button("levelsBack", levels, "BACK", (-20, -16), (180, 44), [call("menu", "Qorm_Manager", "ChangeWindow", 0)], (1, 1), (1, 1), font=20)

    # The options window's settings live on an object of their own that is active from the start, so the stored
    # volume and full-screen choice apply when the menu starts, not only once the window is first opened.
    ui.add("settings", None, [
        {"type": "Qorm_Options", "fields": {
            "Anim": {"ref": "optionsWindow", "component": "AnimationController"},
            "AnimCN": {"ref": "namePanel", "component": "AnimationController"},
            "PlayerNameText": {"ref": "playerName", "component": "UiText"},
            "QualityText": {"ref": "qualityValue", "component": "UiText"},
            "AntiStropicText": {"ref": "anisoValue", "component": "UiText"},
            "AntiAliasingText": {"ref": "aaValue", "component": "UiText"},
            "vSyncText": {"ref": "vsyncValue", "component": "UiText"},
            "ResolutionText": {"ref": "resolutionValue", "component": "UiText"},
            "VolumenSlider": {"ref": "volume", "component": "UiSlider"},
            "FullScreenToggle": {"ref": "fullScreen", "component": "UiToggle"}}}], name="Settings")

    # Window 2: the options window, opened over the main window.
    opts = ui.add("optionsWindow", canvas, [
        rect((640, 600), (-60, 0), (1, 0.5), (1, 0.5)), image("#141C28F0"), {"type": "UiCanvasGroup"},
        {"type": "AnimationController", "fields": {"ControllerName": "page", "UpdateMode": "RealTime"}},
        {"type": "kx_AnimationEventHelper"},
    ], name="Options Window", active=False)
    ui.label("optionsTitle", opts, "OPTIONS", 30, (0, 14), (400, 40), (0.5, 0), (0.5, 0), "#FFE9A8")
    rows = [("Quality", "GameQuality", "qualityValue"), ("Anisotropic", "AntiStropic", "anisoValue"),
            ("Anti-aliasing", "AntiAliasing", "aaValue"), ("Vertical sync", "VSyncCount", "vsyncValue"),
            ("Skin weights", "blendWeights", "blendValue"), ("Resolution", "Resolution", "resolutionValue")]
    for i, (caption, method, value) in enumerate(rows):
        y = option_row_y(i)
        if method == "blendWeights":
            not_applicable(ui, opts, y, method, 18, 170)
            continue
        ui.label(method + "Caption", opts, caption, 18, (24, y), (170, 40), (0, 0), (0, 0), "#D0D6E0", "Left")
        ui.button(method + "Prev", opts, "<", (226, y), (44, 40), [call("settings", "Qorm_Options", method, False)], (0, 0), (0, 0), font=22)
        ui.label(value, opts, "-", 18, (276, y), (254, 40), (0, 0), (0, 0), "#FFFFFF", "Centre")
        ui.button(method + "Next", opts, ">", (536, y), (44, 40), [call("settings", "Qorm_Options", method, True)], (0, 0), (0, 0), font=22)
    ui.label("volumeCaption", opts, "Volume", 18, (24, 424), (170, 40), (0, 0), (0, 0), "#D0D6E0", "Left")
    slider(ui, "volume", opts, (226, 436), (354, 16), 0, 1, 1, [call("settings", "Qorm_Options", "Volumen", dynamic=True)])
    toggle(ui, "fullScreen", opts, (24, 464), "Full screen", False, [call("settings", "Qorm_Options", "FullScreen", dynamic=True)])
    adverts_option(ui, opts)
    ui.label("nameCaption", opts, "Player", 18, (24, 500), (100, 36), (0, 0), (0, 0), "#D0D6E0", "Left")
    ui.label("playerName", opts, "Player", 18, (120, 500), (240, 36), (0, 0), (0, 0), "#FFE9A8", "Left")
    ui.button("changeName", opts, "CHANGE NAME", (380, 500), (200, 36), [call("settings", "Qorm_Options", "CNAnimationWindow")], (0, 0), (0, 0), font=16)
    ui.button("apply", opts, "APPLY", (-110, -16), (200, 44), [call("settings", "Qorm_Options", "Apply")], (0.5, 1), (0.5, 1), font=20)
    ui.button("optionsClose", opts, "CLOSE", (110, -16), (200, 44), [
        call("settings", "Qorm_Options", "WndowAnimation", False), call("menu", "Qorm_Manager", "ChangeWindow", 0)],
        (0.5, 1), (0.5, 1), font=20)
    settings_page_buttons(ui, opts, "menuControls", "menuLook")
    look_page(ui, "menuLook", opts)
    controls_page(ui, "menuControls", opts, (-260, 0), **CONTROLS_CLEAR_OF_BANNER)
    # The change-name panel, over the options.
    namePanel = ui.add("namePanel", opts, [
        rect((420, 170), (0, 120)), image("#1E2A3CFA"), {"type": "UiCanvasGroup"},
        {"type": "AnimationController", "fields": {"ControllerName": "page", "UpdateMode": "RealTime"}},
        {"type": "kx_AnimationEventHelper"}], name="Change Name Panel", active=False)
    ui.label("nameTitle", namePanel, "YOUR NAME", 22, (0, 12), (380, 30), (0.5, 0), (0.5, 0), "#FFE9A8")
    ui.add("nameField", namePanel, [rect((360, 40), (0, 52), (0.5, 0), (0.5, 0)), image("#FFFFFF"),
                                     {"type": "UiInputField", "fields": {"CharacterLimit": 20,
                                                                         "TextDisplay": {"ref": "nameFieldText", "component": "UiText"},
                                                                         "Placeholder": {"ref": "nameFieldHint", "component": "UiText"}}}],
           name="Name Field")
    ui.add("nameFieldText", "nameField", [stretch(), text("", 18, "#101010", "Left", False)], name="Text")
    ui.add("nameFieldHint", "nameField", [stretch(), text("Type a name...", 18, "#808080", "Left", False)], name="Placeholder")
    ui.button("nameOk", namePanel, "OK", (0, -14), (160, 40), [
        call("settings", "Qorm_Options", "ChangeName", {"ref": "nameField", "component": "UiInputField"})], (0.5, 1), (0.5, 1), font=20)

    # Window 3: about, with the social button.
    about = ui.add("aboutWindow", canvas, [rect((560, 420)), image("#101822F0")], name="About Window", active=False)
    ui.label("aboutTitle", about, "ABOUT", 30, (0, 16), (400, 40), (0.5, 0), (0.5, 0), "#FFE9A8")
    ui.label("aboutText", about, "A first-person action game on our own engine.\nWalk through the levels, pause with Esc.",
             18, (0, 80), (500, 100), (0.5, 0), (0.5, 0), "#D0D6E0", "Top")
    ui.button("social", about, "VISIT OUR PAGE", (0, 250), (300, 48),
              [call("menu", "Qorm_Manager", "SocialButton", "https://example.com/first-person-action")], (0.5, 0), (0.5, 0), font=20)
    ui.button("aboutBack", about, "BACK", (0, -18), (180, 44), [call("menu", "Qorm_Manager", "ChangeWindow", 0)], (0.5, 1), (0.5, 1), font=20)

    # Dialogs.
    for did, message, buttons in [
            ("quitDialog", "Do you really want to quit?",
             [("YES", [call("menu", "Qorm_Manager", "QuitApp")], -90), ("NO", [call("quitDialog", "Qorm_DialogUI", "Close")], 90)]),
            ("lockedDialog", "This level is locked.", [("OK", [call("lockedDialog", "Qorm_DialogUI", "Close")], 0)])]:
        d = ui.add(did, canvas, [rect((460, 200)), image("#1E2A3CFA"), {"type": "UiCanvasGroup"},
                                 {"type": "AnimationController", "fields": {"ControllerName": "page", "UpdateMode": "RealTime"}},
                                 {"type": "Qorm_DialogUI", "fields": {"mText": {"ref": did + "Text", "component": "UiText"},
                                                                      "m_Animator": {"ref": did, "component": "AnimationController"}}}],
                   name=did[0].upper() + did[1:], active=False)
        ui.label(did + "Text", d, message, 22, (0, 12), (420, 60), (0.5, 0), (0.5, 0), "#FFFFFF")
        for caption, calls, x in buttons:
            ui.button(did + caption, d, caption, (x, -20), (150, 44), calls, (0.5, 1), (0.5, 1), font=20)

    # The loading overlay, over everything; its controller fades the group out on "hide".
    loading = ui.add("loading", None, [{"type": "UiCanvas", "fields": {"SortOrder": 100}}, {"type": "UiCanvasGroup"},
                                        {"type": "AnimationController", "fields": {"ControllerName": "loading-overlay"}}], name="Loading Overlay")
    ui.add("loadingImage", loading, [stretch(), image("#06090E")], name="Backdrop")
    ui.label("loadingText", loading, "LOADING...", 36, (0, 0), (600, 60), colour="#FFE9A8")
    adverts(ui)
    write(f"scenes/{MENU}.json", "The main menu: main, level list, options and about windows, dialogs, loading overlay, adverts.",
          {"objects": ui.objects})


# ---- Adverts ----
# The banner is drawn at the screen's centre, 320 x 50 canvas units (x -160..160, y -25..25 from the centre); the
# menu's buttons keep clear of that band.
CHAIN_END = "Level 10"
# The menu's controls page in two columns, either side of the banner (the page spans x -610..610 from the centre,
# its rows start 590 left of it: the columns are -590..-202 and 188..576), the rows closer so that the 15 of each
# column end above the page's message line; the waiting prompt above the banner.
CONTROLS_CLEAR_OF_BANNER = {"columns": 2, "gap": 390, "row_height": 29, "row_gap": 0, "prompt_y": -115}


def adverts(ui):
    """The banner, and the full-screen advert for a player back from the chain's last level (not at a fresh start,
    where it would stand between the player and the menu)."""
    ui.add("bannerAds", None, [{"type": "BannerAds"}], name="Banner Ads")
    ui.add("chainEndAdvert", None, [{"type": "AdsManager"}], name="Chain End Advert", active=False)
    ui.add("afterChain", None, [{"type": "ActivateAfterScene", "fields": {
        "afterScenes": [CHAIN_END], "target": {"ref": "chainEndAdvert"}}}], name="After The Chain")


def option_row_y(i):
    """The top of the options window's i-th row: rows 48 apart, the fifth and sixth below the banner's band (the
    window's top is 300 above the centre, so the band is 275..325 from its top)."""
    return 64 + 48 * i + (76 if i >= 4 else 0)


def adverts_option(ui, opts):
    """The options window's adverts switch, stored at once by its own always-active object."""
    toggle(ui, "advertsToggle", opts, (300, 464), "Adverts", True,
           [call("advertsSetting", "AdvertsToggle", "SetAdverts", dynamic=True)])
    ui.add("advertsSetting", None, [{"type": "AdvertsToggle", "fields": {
        "Toggle": {"ref": "advertsToggle", "component": "UiToggle"}}}], name="Adverts Setting")


def hexc(c):
    return "#%02X%02X%02X" % tuple(int(round(v * 255)) for v in c)


def previews():
    """Draws a stand-in preview (160 x 90) with ImageMagick for each level that has no picture yet: sky, walls, floor
    and the glowing exit. tools/take-previews.py replaces it with a picture of the real level."""
    folder = os.path.join(ROOT, "textures", "previews")
    os.makedirs(folder, exist_ok=True)
    for (name, number, title, desc, trigger, floor, walls) in LEVELS:
        if name in LATE:
            continue  # drawn by the level's own tool
        floor = floor or (0.42, 0.45, 0.4)
        walls = walls or (0.6, 0.58, 0.55)
        out = os.path.join(folder, name.replace(" ", "-").lower() + ".png")
        if os.path.exists(out):
            continue
        subprocess.run(["convert", "-size", "160x90", "gradient:#5A8CDB-#B8D4F0",
                        "-fill", hexc(walls), "-draw", "polygon 0,20 40,34 40,62 0,90",
                        "-draw", "polygon 160,20 120,34 120,62 160,90",
                        "-fill", hexc([v * 0.85 for v in walls]), "-draw", "rectangle 40,34 120,62",
                        "-fill", hexc(floor), "-draw", "polygon 0,90 40,62 120,62 160,90",
                        "-fill", "#FFD84C", "-draw", "rectangle 70,48 96,62",
                        "-fill", "#8C6640", "-draw", "rectangle %d,66 %d,78" % (20 + number * 7, 34 + number * 7),
                        "-strip", "-define", "png:exclude-chunks=date,time", out], check=True)


def main():
    previews()
    level_entry()
    resolution_button()
    binding_row()
    pause_menu()
    demo_walker()
    demo_walker_room()
    main_menu()
    path = os.path.join(ROOT, "build.json")
    with open(path, "w", encoding="utf-8") as f:
        f.write("// The build order: a scene's place in this list is its build index; the game starts with scene 0.\n")
        f.write("// Written by tools/make-flow-content.py. The level triggers load 2, 3, 4, 5, 7, 8, 9, 10 and \"level2\".\n")
        f.write(json.dumps({"scenes": BUILD}, indent=2) + "\n")


if __name__ == "__main__":
    main()
