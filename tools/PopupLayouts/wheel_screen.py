#!/usr/bin/env python3
"""Writes the fortune wheel screen and its information popup into content/Templates/Ui, the wheel's three prize
flights into content/Templates/Ui/Flights and the wheel's animation controller into content/Animations.

The wheel's geometry: "WheelContainer" holds "WheelParent" (turned by the screen to the prize's index x 45 degrees)
and in it "Wheel" (turned by the spin clips), whose children are the eight prize cells in slot order. Cell i sits at 90 - 45 i degrees on the wheel (cell 0 straight up,
under the pointer), so with "Wheel" at rest (a whole number of turns) and "WheelParent" at i x 45 degrees cell i is
under the pointer. The presentation clip moves the prize cell from the pointer's place to the centre.

Run from the repository root: python3 tools/PopupLayouts/wheel_screen.py
"""
import json
import math
import os

from layout import button, label, node, popup, rect, write

FULL = rect((0, 0), (0, 0), (0, 0), (1, 1))
WHEEL_SIZE = 800
CELL_RADIUS = 250
CELL_SIZE = (150, 170)
REWARD_SCALE = 1.6
# The two spin clips: seconds and whole turns (clockwise).
SPINS = ((4.0, 5), (4.6, 6))
SHOW_LENGTH = 0.6
HIDE_LENGTH = 0.25


def image(name, size, pos, sprite=None, color=None, active=True, children=None, components=None):
    c = {"type": "Image", "raycastTarget": False}
    if sprite:
        c["sprite"] = sprite
        c["preserveAspect"] = True
    if color:
        c["color"] = color
    return node(name, rect(size=size, pos=pos), [c] + (components or []), children, active)


def prize_cell(name, base, pos, degrees, back=None, scale=None):
    """A prize cell: its own panel with "Icon" and "Text"; base is its path from the template's root."""
    comps = []
    if back:
        comps.append({"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": back, "raycastTarget": False})
    comps.append({"type": "Panel", "_links": [{"Name": "Icon", "Object": base + "/Icon"}, {"Name": "Text", "Object": base + "/Text"}]})
    n = node(name, rect(size=CELL_SIZE, pos=pos), comps, [
        image("Icon", (100, 100), (0, 22), sprite="Sprites/Icons/Coins"),
        label("Text", "", (150, 48), (0, -58), 34, color="#FFFFFF"),
    ])
    if degrees:
        n["rect"]["rotation"] = [0, 0, degrees]
    if scale is not None:
        n["rect"]["scale"] = [scale, scale, 1]
    return n


def cells():
    out = []
    for i in range(8):
        a = math.radians(90 - 45 * i)
        pos = (round(CELL_RADIUS * math.cos(a), 3), round(CELL_RADIUS * math.sin(a), 3))
        out.append(prize_cell("Cell_%d" % i, "@WheelContainer/WheelParent/Wheel/Cell_%d" % i, pos, -45 * i))
    return out


def screen():
    links = [
        ("CloseButton", "CloseButton"), ("TopPanel", "TopPanel"), ("DescriptionText", "DescriptionText"),
        ("SpinsDescriptionText", "SpinsDescriptionText"), ("TimerDescriptionText", "TimerDescriptionText"),
        ("SpinButton", "SpinButton"), ("FreeSpinButton", "FreeSpinButton"), ("NotReadyState", "NotReadyState"),
        ("InfoButton", "InfoButton"), ("Reward", "WheelContainer/Center/Reward"),
        ("RewardText", "TimeSkipperContainer/RewardText"), ("TimeSkipperContainer", "TimeSkipperContainer"),
        ("WheelParent", "WheelContainer/WheelParent"), ("Wheel", "WheelContainer/WheelParent/Wheel"),
        ("WheelContainer", "WheelContainer"), ("Center", "WheelContainer/Center"),
        ("PriceDescriptionText", "TimeSkipperContainer/PriceDescriptionText"),
        ("Title", "Title"), ("FreeSpinText", "FreeSpinButton/Caption"), ("NotReadyText", "NotReadyState/Caption"),
    ]
    wheel = node("Wheel", rect(size=(WHEEL_SIZE, WHEEL_SIZE)), [
        {"type": "Image", "sprite": "Sprites/Ui/FortuneWheel", "preserveAspect": True, "raycastTarget": False},
    ], cells())
    container = node("WheelContainer", rect(size=(840, 840), pos=(0, 90)), [
        {"type": "Animator", "controller": "Animations/FortuneWheel", "keepStateOnDisable": True},
        {"type": "AnimationMarkerTrigger"},
    ], [
        node("WheelParent", FULL, None, [wheel]),
        image("Hub", (130, 130), (0, 0), sprite="Sprites/Ui/WheelHub"),
        image("Pointer", (96, 112), (0, WHEEL_SIZE / 2 + 10), sprite="Sprites/Ui/WheelPointer"),
        node("Center", rect(size=(10, 10)), None, [
            prize_cell("Reward", "@WheelContainer/Center/Reward", (0, CELL_RADIUS), 0, back="#2A3350", scale=0),
        ]),
    ])
    time_skip = node("TimeSkipperContainer", rect(size=(640, 150), pos=(0, -120)), [
        {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#1B2033E6", "raycastTarget": False},
        {"type": "CanvasGroup", "alpha": 0},
    ], [
        label("PriceDescriptionText", "", (600, 50), (0, 38), 34, color="#C9CED9"),
        label("RewardText", "", (600, 70), (0, -28), 52, color="#FFE9A8"),
    ])
    not_ready = node("NotReadyState", rect(size=(460, 150), pos=(0, -690)),
                     [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#5A5F70", "raycastTarget": False}],
                     [label("Caption", "Spin", (420, 130), (0, 0), 52, "ButtonCaption", "#D8DBE5")],
                     active=False)
    free = button("FreeSpinButton", "Sprites/Ui/Button", (460, 150), (0, -690), "Caption", "Free spin", font=52)
    info = node("InfoButton", rect(size=(90, 90), pos=(-430, 690)),
                [{"type": "Image", "sprite": "Sprites/Ui/ButtonBlue", "imageType": "Sliced"}, {"type": "Button"}],
                [label("Caption", "i", (70, 70), (0, 0), 52, "ButtonCaption")])
    write("FortuneWheelScreen", {
        "name": "FortuneWheelScreen", "layer": 5, "rect": FULL,
        "components": [{"type": "Image", "color": "#060A16F0", "raycastTarget": True},
                       {"type": "Panel", "_links": [{"Name": k, "Object": "@" + v} for k, v in links]}],
        "children": [
            {"name": "TopPanel", "template": "Templates/Ui/MainScreen/ResourcesPanel",
             "rect": rect((0, 1), (0, 124), (0, -8), (1, 1), (0.5, 1))},
            label("Title", "Fortune Wheel", (700, 100), (0, 690), 72, "Title"),
            info,
            label("DescriptionText", "", (900, 90), (0, 585), 38, color="#F2F5FF"),
            container,
            time_skip,
            label("SpinsDescriptionText", "", (800, 60), (0, -470), 40, color="#F2F5FF"),
            label("TimerDescriptionText", "", (800, 60), (0, -535), 36, color="#C9CED9"),
            free,
            {"name": "SpinButton", "template": "Templates/Ui/AdsPriceButton",
             "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [460, 150], "anchoredPosition": [0, -690]}},
            not_ready,
            {"name": "CloseButton", "template": "Templates/Ui/CloseButton",
             "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-80, -210]}},
        ],
    })


def info_popup():
    confirm = button("ConfirmButton", "Sprites/Ui/Button", (380, 130), (0, -230), "ConfirmText", "Claim")
    popup("TutorialFortuneWheelPopUp", (820, 720), [
        label("TitleText", "", (700, 100), (0, 270), 60, "Title"),
        image("Icon", (200, 200), (0, 110), sprite="Sprites/Ui/FortuneWheel"),
        label("DescriptionText", "", (720, 160), (0, -60), 36, color="#F2F5FF"),
        confirm,
    ], [("TitleText", "TitleText"), ("DescriptionText", "DescriptionText"), ("ConfirmButton", "ConfirmButton"),
        ("ConfirmText", "ConfirmButton/ConfirmText"), ("CloseButton", "CloseButton")])


def flights():
    """The wheel's prize flights, copies of the gold one with their own icons."""
    path = os.path.join("content", "Templates", "Ui", "Flights")
    with open(os.path.join(path, "FortuneWheelGold.prefab.json"), encoding="utf-8") as f:
        gold = json.load(f)
    for name, sprite in (("FortuneWheelHammer", "Sprites/Icons/Hammer"), ("FortuneWheelCrystal", "Sprites/Icons/Crystal")):
        copy = json.loads(json.dumps(gold))
        copy["root"]["name"] = name
        copy["root"]["children"][0]["children"][0]["components"][0]["sprite"] = sprite
        with open(os.path.join(path, name + ".prefab.json"), "w", encoding="utf-8") as f:
            json.dump(copy, f, indent=2)
            f.write("\n")


def spin_keys(length, turns):
    """The wheel's angle: a fast start easing out to rest after whole turns, one key every 0.1 s."""
    steps = int(round(length * 10))
    keys = []
    for s in range(steps + 1):
        t = length * s / steps
        u = t / length
        angle = -360.0 * turns * (1 - (1 - u) ** 3)
        keys.append([round(t, 3), [0, 0, round(angle, 3)]])
    return keys


def controller():
    states = [{"name": "Idle", "length": 1.0, "loop": True}]
    for i, (length, turns) in enumerate(SPINS):
        states.append({
            "name": "Spin%d" % i, "length": length,
            "tracks": [{"path": "WheelParent/Wheel", "property": "localEulerAngles", "keys": spin_keys(length, turns)}],
            "events": [{"time": round(length * 0.25, 3), "function": "TriggerWithId", "string": "MaxSpin"},
                       {"time": length, "function": "TriggerWithId", "string": "Finished"}],
        })
    states.append({
        "name": "Show", "length": SHOW_LENGTH,
        "tracks": [
            {"path": "Center/Reward", "property": "localPosition", "keys": [[0, [0, CELL_RADIUS, 0]], [SHOW_LENGTH, [0, 0, 0]]]},
            {"path": "Center/Reward", "property": "localScale",
             "keys": [[0, [1, 1, 1]], [SHOW_LENGTH * 0.8, [REWARD_SCALE * 1.1, REWARD_SCALE * 1.1, 1]], [SHOW_LENGTH, [REWARD_SCALE, REWARD_SCALE, 1]]]},
        ],
        "events": [{"time": SHOW_LENGTH, "function": "TriggerWithId", "string": "RewardCentered"}],
    })
    states.append({
        "name": "Hide", "length": HIDE_LENGTH,
        "tracks": [{"path": "Center/Reward", "property": "localScale", "keys": [[0, [REWARD_SCALE, REWARD_SCALE, 1]], [HIDE_LENGTH, [0, 0, 1]]]}],
    })
    transitions = []
    for i in range(len(SPINS)):
        transitions.append({"from": "Any", "to": "Spin%d" % i, "conditions": [
            {"param": "Spin", "mode": "If"}, {"param": "SpinIndex", "mode": "Equals", "threshold": i}]})
        transitions.append({"from": "Spin%d" % i, "to": "Show", "conditions": [{"param": "IsShow", "mode": "If"}]})
    transitions.append({"from": "Show", "to": "Hide", "conditions": [{"param": "IsShow", "mode": "IfNot"}]})
    transitions.append({"from": "Hide", "to": "Idle", "exitTime": 1.0})
    data = {
        "parameters": [{"name": "Spin", "type": "Trigger"}, {"name": "SpinIndex", "type": "Int", "default": 0},
                       {"name": "IsShow", "type": "Bool", "default": False}],
        "layers": [{"defaultState": "Idle", "states": states, "transitions": transitions}],
    }
    with open(os.path.join("content", "Animations", "FortuneWheel.json"), "w", encoding="utf-8") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


screen()
info_popup()
flights()
controller()
