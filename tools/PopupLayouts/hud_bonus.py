#!/usr/bin/env python3
"""Writes the HUD bonus button (content/Templates/Ui/MainScreen/HudBonusButton), the HUD bonus popup and the
button's animator (content/Animations/HudBonusButton).

Run from the repository root: python3 tools/PopupLayouts/hud_bonus.py
"""
import json
import os

from layout import label, node, popup, rect, write

REWARD_TYPES = ["Warrior", "Baffer", "Gold", "Hammer", "Dynamite", "Crystal", "Timeskip", "Hero"]


def icon(name, sprite, size, pos, active=True):
    return node(name, rect(size=size, pos=pos), [{"type": "Image", "sprite": sprite, "preserveAspect": True, "raycastTarget": False}],
                active=active)


def prices(name, size, pos, scale=1.0):
    r = {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": list(size), "anchoredPosition": list(pos)}
    if scale != 1.0:
        r["scale"] = [scale, scale, 1]
    return {"name": name, "template": "Templates/Ui/PricesSubpanel", "rect": r}


def message(pos):
    return {"name": "AnimatedMessage", "template": "Templates/Ui/AnimatedMessage",
            "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [800, 120], "anchoredPosition": list(pos)}}


# The button: a rounded card with the reward's icon, its short text, the time bar and a small price button. The
# "Animator" child is what shows and hides; "FadingRect" is the area a dragged finger is tested against.
W, H = 180, 250
icons = [icon("RewardIcon" + t, "Sprites/Icons/RewardIcon" + t, (110, 110), (0, 50), active=False) for t in REWARD_TYPES]
animator = node("Animator", rect((0, 0), (0, 0), (0, 0), (1, 1)), [
    {"type": "CanvasGroup"},
    {"type": "Animator", "controller": "Animations/HudBonusButton"},
], [
    node("Highlight", rect(size=(W + 24, H + 24)), [{"type": "Image", "sprite": "Sprites/Ui/Button", "imageType": "Sliced",
                                                    "color": "#FFD54AAA", "raycastTarget": False}]),
    node("PopupButton", rect((0, 0), (0, 0), (0, 0), (1, 1)), [{"type": "Image", "sprite": "Sprites/Ui/PopupBack", "imageType": "Sliced"},
                                                               {"type": "Button"}]),
    *icons,
    label("TitleText", "", (W - 16, 44), (0, -24), 32, "Counter"),
    node("TimerSlider", rect(size=(W - 30, 16), pos=(0, -56)),
         [{"type": "Image", "raycastTarget": False, "sprite": "Sprites/Ui/ProgressBarFrame", "imageType": "Sliced"},
          {"type": "Slider", "fillRect": "@Animator/TimerSlider/Fill", "interactable": False}],
         [node("Fill", rect((0, 0), (0, 0), (0, 0), (1, 1)),
               [{"type": "Image", "sprite": "Sprites/Ui/ProgressBarFill", "imageType": "Sliced", "raycastTarget": False}])]),
    prices("PricesSubpanel", (380, 130), (0, -96), 0.42),
])
write(os.path.join("MainScreen", "HudBonusButton"), {
    "name": "HudBonusButton", "layer": 5, "rect": rect((0.5, 0), (W, H), (0, 0), pivot=(0.5, 0)),
    "components": [{"type": "Panel", "_links": [
        {"Name": "PopupButton", "Object": "@Animator/PopupButton"},
        {"Name": "PricesSubpanel", "Object": "@Animator/PricesSubpanel"},
        {"Name": "TimerSlider", "Object": "@Animator/TimerSlider"},
        {"Name": "TitleText", "Object": "@Animator/TitleText"},
        {"Name": "Animator", "Object": "@Animator"},
        {"Name": "FadingRect", "Object": "@FadingRect"},
        {"Name": "AnimatedMessage", "Object": "@AnimatedMessage"},
    ] + [{"Name": "RewardIcon" + t, "Object": "@Animator/RewardIcon" + t} for t in REWARD_TYPES]}],
    "children": [node("FadingRect", rect((0, 0), (0, 0), (0, 0), (1, 1))), animator,
                 {"name": "AnimatedMessage", "template": "Templates/Ui/AnimatedMessage", "active": False,
                  "rect": {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "sizeDelta": [600, 120], "anchoredPosition": [-200, 90]}}],
})


# The popup: one content block per reward kind, the price line and the price button.
def block(name, text_name, sprite, icon_name=None):
    children = [icon(icon_name or (name + "Icon"), sprite, (220, 220), (0, 60)),
                label(text_name, "", (700, 110), (0, -110), 44, color="#F2F5FF")]
    return node(name, rect(size=(760, 400), pos=(0, 90)), None, children, active=False)


popup("HudBonusPopup", (860, 1000), [
    label("Header", "", (700, 110), (0, 400), 64, "Title"),
    block("ContentGold", "TextGold", "Sprites/Icons/RewardIconGold"),
    block("ContentWarrior", "TextWarrior", "Sprites/Icons/RewardIconWarrior", "IconWarrior"),
    block("ContentHammers", "TextHammer", "Sprites/Icons/RewardIconHammer"),
    node("ContentAds", rect(size=(760, 400), pos=(0, 90)), None, [icon("AdsIcon", "Sprites/Icons/Advert", (220, 220), (0, 60))], active=False),
    block("ContentBaffer", "TextBaffer", "Sprites/Icons/RewardIconBaffer"),
    block("ContentCrystals", "TextCrystals", "Sprites/Icons/RewardIconCrystal"),
    block("ContentTimeskip", "TextTimeskip", "Sprites/Icons/RewardIconTimeskip"),
    block("ContentHero", "TextHero", "Sprites/Icons/RewardIconHero", "IconHero"),
    block("ContentDynamite", "TextDynamite", "Sprites/Icons/RewardIconDynamite"),
    label("Description", "", (740, 80), (0, -200), 38, color="#F2F5FF"),
    prices("PricesSubpanel", (380, 130), (0, -350)),
    message((0, -60)),
], [
    ("Header", "Header"), ("Description", "Description"),
    ("ContentGold", "ContentGold"), ("ContentWarrior", "ContentWarrior"), ("ContentHammers", "ContentHammers"),
    ("ContentAds", "ContentAds"), ("ContentBaffer", "ContentBaffer"), ("ContentCrystals", "ContentCrystals"),
    ("ContentTimeskip", "ContentTimeskip"), ("ContentHero", "ContentHero"), ("ContentDynamite", "ContentDynamite"),
    ("TextGold", "ContentGold/TextGold"), ("TextWarrior", "ContentWarrior/TextWarrior"), ("TextHammer", "ContentHammers/TextHammer"),
    ("TextBaffer", "ContentBaffer/TextBaffer"), ("TextCrystals", "ContentCrystals/TextCrystals"),
    ("TextTimeskip", "ContentTimeskip/TextTimeskip"), ("TextHero", "ContentHero/TextHero"), ("TextDynamite", "ContentDynamite/TextDynamite"),
    ("IconWarrior", "ContentWarrior/IconWarrior"), ("IconHero", "ContentHero/IconHero"),
    ("PricesSubpanel", "PricesSubpanel"), ("AnimatedMessage", "AnimatedMessage"), ("CloseButton", "CloseButton"),
])


# The button's animator: a show layer (scale in and out; a forced hide drops at once), a highlight layer (the glow
# pulses) and a fade layer (the card goes see-through).
def state(name, length, tracks, loop=False):
    s = {"name": name, "length": length, "tracks": tracks}
    if loop:
        s["loop"] = True
    return s


def scale(keys, path=None):
    t = {"property": "localScale", "keys": keys}
    if path:
        t["path"] = path
    return t


animations = {
    "parameters": [
        {"name": "is_show", "type": "Bool"}, {"name": "is_faded", "type": "Bool"}, {"name": "is_highlight", "type": "Bool"},
        {"name": "is_force_hide", "type": "Bool"}, {"name": "reset", "type": "Trigger"},
    ],
    "layers": [
        {
            "defaultState": "Hidden",
            "states": [
                state("Hidden", 1.0, [scale([[0, [0, 0, 1]]])], loop=True),
                state("Showing", 0.25, [scale([[0, [0.3, 0.3, 1]], [0.18, [1.08, 1.08, 1]], [0.25, [1, 1, 1]]])]),
                state("Shown", 1.0, [scale([[0, [1, 1, 1]]])], loop=True),
                state("Hiding", 0.2, [scale([[0, [1, 1, 1]], [0.2, [0, 0, 1]]])]),
            ],
            "transitions": [
                {"from": "Any", "to": "Hidden", "conditions": [{"param": "reset", "mode": "If"}]},
                {"from": "Hidden", "to": "Showing", "conditions": [{"param": "is_show", "mode": "If"}]},
                {"from": "Showing", "to": "Shown", "exitTime": 1.0},
                {"from": "Showing", "to": "Hidden", "conditions": [{"param": "is_show", "mode": "IfNot"}]},
                {"from": "Shown", "to": "Hidden", "conditions": [{"param": "is_show", "mode": "IfNot"}, {"param": "is_force_hide", "mode": "If"}]},
                {"from": "Shown", "to": "Hiding", "conditions": [{"param": "is_show", "mode": "IfNot"}]},
                {"from": "Hiding", "to": "Hidden", "exitTime": 1.0},
                {"from": "Hiding", "to": "Showing", "conditions": [{"param": "is_show", "mode": "If"}]},
            ],
        },
        {
            "defaultState": "Calm",
            "states": [
                state("Calm", 1.0, [scale([[0, [0, 0, 1]]], "Highlight")], loop=True),
                state("Glow", 0.8, [scale([[0, [0.96, 0.96, 1]], [0.4, [1.06, 1.06, 1]], [0.8, [0.96, 0.96, 1]]], "Highlight")], loop=True),
            ],
            "transitions": [
                {"from": "Calm", "to": "Glow", "conditions": [{"param": "is_highlight", "mode": "If"}]},
                {"from": "Glow", "to": "Calm", "conditions": [{"param": "is_highlight", "mode": "IfNot"}]},
            ],
        },
        {
            "defaultState": "Opaque",
            "states": [
                state("Opaque", 1.0, [{"property": "alpha", "keys": [[0, 1]]}], loop=True),
                state("Faded", 0.15, [{"property": "alpha", "keys": [[0, 1], [0.15, 0.3]]}]),
                state("FadedIdle", 1.0, [{"property": "alpha", "keys": [[0, 0.3]]}], loop=True),
            ],
            "transitions": [
                {"from": "Opaque", "to": "Faded", "conditions": [{"param": "is_faded", "mode": "If"}]},
                {"from": "Faded", "to": "FadedIdle", "exitTime": 1.0},
                {"from": "Faded", "to": "Opaque", "conditions": [{"param": "is_faded", "mode": "IfNot"}]},
                {"from": "FadedIdle", "to": "Opaque", "conditions": [{"param": "is_faded", "mode": "IfNot"}]},
            ],
        },
    ],
}
with open(os.path.join("content", "Animations", "HudBonusButton.json"), "w", encoding="utf-8") as f:
    json.dump(animations, f, indent=2)
    f.write("\n")
