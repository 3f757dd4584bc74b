#!/usr/bin/env python3
"""Writes the debug overlays that the debug service makes in development builds (content/Templates/Debug): the
frame-rate counter, the temperature list and the HUD-bonus tuning panel. Each is a canvas of its own over the
interface; they stand on the left, below the resource bar and the level caption, clear of the right-hand columns,
the floating debug button and the bottom bar.

Run from the repository root: python3 tools/PopupLayouts/debug_overlays.py
"""
import json
import os

from layout import node, rect

OUT = os.path.join("content", "Templates", "Debug")
TEXT = "#F2F5FF"


def write(name, root):
    with open(os.path.join(OUT, name + ".prefab.json"), "w", encoding="utf-8") as f:
        json.dump({"format": 1, "root": root}, f, indent=2)
        f.write("\n")


def overlay(name, components, children):
    """A screen canvas of its own, above the interface and below the debug menu and the console."""
    return {"name": name, "layer": 5, "rect": rect((0, 0), (1080, 1920)),
            "components": [{"type": "Canvas", "mode": "Overlay", "sortOrder": 900, "referenceResolution": [1080, 1920],
                            "matchWidthOrHeight": 0.5}] + components,
            "children": children}


def top_left(size, pos):
    return rect((0, 1), size, pos, pivot=(0, 1))


def row(name, y, height, font, rich=True):
    """A one-line text across the parent, <y> canvas units below its top."""
    kind = "RichLabel" if rich else "Label"
    return node(name, rect((0, 1), (-24, height), (0, -y), (1, 1), pivot=(0.5, 1)), [
        {"type": kind, "text": "", "fontSize": font, "alignment": "MiddleLeft", "wrap": False, "autoSize": True,
         "minFontSize": 14, "color": TEXT, "raycastTarget": False}])


def scroll_list(name, top, text_name, font, rich):
    """A scrolling text filling the parent below <top>: the list takes drags and the wheel, the text grows with its lines."""
    kind = "RichLabel" if rich else "Label"
    text = node(text_name, rect((0, 1), (0, 0), (0, 0), (1, 1), pivot=(0.5, 1)), [
        {"type": kind, "text": "", "fontSize": font, "alignment": "UpperLeft", "wrap": True, "color": TEXT,
         "raycastTarget": False},
        {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}])
    viewport = node("Viewport", rect((0, 0), (0, 0), (0, 0), (1, 1)), [{"type": "RectMask"}], [text])
    return node(name, rect((0, 0), (-24, -(top + 12)), (0, -(top - 12) / 2), (1, 1)), [
        {"type": "Image", "color": "#00000001", "raycastTarget": True},
        {"type": "ScrollView", "viewport": "@" + path(name, "Viewport"), "content": "@" + path(name, "Viewport", text_name)}],
        [viewport])


def path(*parts):
    return "/".join(("Content",) + parts)


# The counter: six band percentages and the live rate, a second line with the last stage's bands.
label = {"type": "Label", "text": "", "fontSize": 30, "alignment": "UpperLeft", "wrap": False, "color": "#7CFC7C",
         "raycastTarget": False, "enabled": False}
counter = node("Background", top_left((560, 96), (20, -330)),
               [{"type": "Image", "color": "#000000A0", "raycastTarget": False, "enabled": False}],
               [node("Label", rect((0, 0), (-20, -12), (0, 0), (1, 1)), [label, {"type": "FpsCounterUi", "_background": "@Background"}])])
write("FpsCounter", overlay("FpsCounter", [], [counter]))

# The temperature list: one reading a line.
temperature = node("Content", top_left((480, 300), (20, -440)),
                   [{"type": "Image", "color": "#000000B0", "raycastTarget": False}],
                   [row("Title", 6, 40, 28, rich=False), scroll_list("List", 50, "Text", 24, rich=False)], active=False)
temperature["children"][0]["components"][0]["text"] = "Temperature"
write("TemperatureSensor", overlay("TemperatureSensor", [
    {"type": "TemperatureSensorUi", "_contentRectTransform": "@Content", "_temperatureText": "@" + path("List", "Viewport", "Text"),
     "_temperatureScrollRect": "@" + path("List")}], [temperature]))

# The HUD-bonus panel: three lines of timers and the bonus entity over the scrolling description.
panel = node("Content", top_left((600, 640), (20, -760)),
             [{"type": "Image", "color": "#000000C0", "raycastTarget": False}],
             [row("NextBonus", 8, 40, 24), row("Duration", 50, 40, 24), row("Entity", 92, 40, 24),
              scroll_list("Description", 140, "Text", 22, rich=True)], active=False)
write("HudBonusDebugPanel", overlay("HudBonusDebugPanel", [
    {"type": "HudBonusDebugPanelUi", "_contentRectTransform": "@Content", "_nextBonusCooldownText": "@Content/NextBonus",
     "_bonusDurationText": "@Content/Duration", "_currentBonusEntityText": "@Content/Entity",
     "_descriptionText": "@" + path("Description", "Viewport", "Text")}], [panel]))
