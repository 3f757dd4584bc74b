"""Shared helpers of the popup layout scripts: nodes, labels, buttons and the popup root of content/Templates/Ui."""
import json
import os

OUT = os.path.join("content", "Templates", "Ui")


def rect(anchor=(0.5, 0.5), size=(0, 0), pos=(0, 0), anchor_max=None, pivot=(0.5, 0.5)):
    return {"anchorMin": list(anchor), "anchorMax": list(anchor_max or anchor), "pivot": list(pivot),
            "sizeDelta": list(size), "anchoredPosition": list(pos)}


def node(name, r, components=None, children=None, active=True):
    n = {"name": name, "rect": r}
    if not active:
        n["active"] = False
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def label(name, text, size, pos, font=44, style="Body", color=None, align="MiddleCenter", active=True):
    c = {"type": "RichLabel", "text": text, "fontSize": font, "alignment": align, "raycastTarget": False, "style": style,
         "autoSize": True, "minFontSize": 24}
    if color:
        c["color"] = color
    return node(name, rect(size=size, pos=pos), [c], active=active)


def button(name, sprite, size, pos, caption_name, caption, active=True, font=48):
    return node(name, rect(size=size, pos=pos), [{"type": "Image", "sprite": sprite, "imageType": "Sliced"}, {"type": "Button"}],
                [label(caption_name, caption, (size[0] - 40, size[1] - 20), (0, 0), font, "ButtonCaption")], active)


def box(name, size, pos, children=None, active=True, color=None):
    comps = [{"type": "Image", "color": color}] if color else None
    return node(name, rect(size=size, pos=pos), comps, children, active)


def write(name, root):
    with open(os.path.join(OUT, name + ".prefab.json"), "w", encoding="utf-8") as f:
        json.dump({"format": 1, "root": root}, f, indent=2)
        f.write("\n")


def popup(name, size, children, links, close=None):
    """A dimmed full-screen root with the animated window; close is None (the round close button) or a node."""
    closer = close or {"name": "CloseButton", "template": "Templates/Ui/CloseButton",
                       "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-24, -24]}}
    root = {
        "name": name, "layer": 5, "rect": rect((0, 0), (0, 0), (0, 0), (1, 1)),
        "components": [
            {"type": "Image", "color": "#0A0F1E99"},
            {"type": "Panel", "_links": [{"Name": "PopupAnimator", "Object": "@PopupAnimator"}]
             + [{"Name": k, "Object": "@PopupAnimator/" + v} for k, v in links]},
        ],
        "children": [node("PopupAnimator", rect(size=size), [
            {"type": "Image", "sprite": "Sprites/Ui/PopupBack", "imageType": "Sliced"},
            {"type": "CanvasGroup"},
            {"type": "Animator", "controller": "Animations/Popup"}], children + [closer])],
    }
    write(name, root)
