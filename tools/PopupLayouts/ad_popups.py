#!/usr/bin/env python3
"""Writes the panel templates of the ad economy's popups (return, doubled return, double income, interstitial) and
the rewarded-ad price button into content/Templates/Ui.

Run from the repository root: python3 tools/PopupLayouts/ad_popups.py
"""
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


def button(name, sprite, size, pos, caption_name, caption, active=True):
    return node(name, rect(size=size, pos=pos), [{"type": "Image", "sprite": sprite, "imageType": "Sliced"}, {"type": "Button"}],
                [label(caption_name, caption, (size[0] - 40, size[1] - 20), (0, 0), 44, "ButtonCaption")], active)


def icon(name, sprite, size, pos, active=True):
    return node(name, rect(size=size, pos=pos), [{"type": "Image", "sprite": sprite, "preserveAspect": True, "raycastTarget": False}],
                active=active)


def write(name, root):
    with open(os.path.join(OUT, name + ".prefab.json"), "w", encoding="utf-8") as f:
        json.dump({"format": 1, "root": root}, f, indent=2)
        f.write("\n")


def ads_button(name, size, pos):
    """A placed copy of the rewarded-ad price button."""
    return {"name": name, "template": "Templates/Ui/AdsPriceButton",
            "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": list(size), "anchoredPosition": list(pos)}}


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


# The rewarded-ad price button: the button fills the panel; the enabled and disabled looks each carry their text.
write("AdsPriceButton", {
    "name": "AdsPriceButton", "layer": 5, "rect": rect(size=(400, 130)),
    "components": [{"type": "Panel", "_links": [
        {"Name": "ButtonObj", "Object": "@ButtonObj"},
        {"Name": "EnabledObject", "Object": "@ButtonObj/EnabledObject"},
        {"Name": "DisabledObject", "Object": "@ButtonObj/DisabledObject"},
        {"Name": "EnabledText", "Object": "@ButtonObj/EnabledObject/EnabledText"},
        {"Name": "DisabledText", "Object": "@ButtonObj/DisabledObject/DisabledText"},
    ]}],
    "children": [node("ButtonObj", rect((0, 0), (0, 0), (0, 0), (1, 1)),
                      [{"type": "Image", "sprite": "Sprites/Ui/Button", "imageType": "Sliced"}, {"type": "Button"}], [
        node("EnabledObject", rect((0, 0), (0, 0), (0, 0), (1, 1)), None, [
            node("EnabledText", rect((0, 0), (-30, -16), (0, 0), (1, 1)),
                 [{"type": "RichLabel", "text": "", "fontSize": 44, "alignment": "MiddleCenter", "raycastTarget": False,
                   "style": "ButtonCaption", "wrap": False, "autoSize": True, "minFontSize": 24}])]),
        node("DisabledObject", rect((0, 0), (0, 0), (0, 0), (1, 1)), [{"type": "Image", "color": "#1A1A2A88"}], [
            node("DisabledText", rect((0, 0), (-30, -16), (0, 0), (1, 1)),
                 [{"type": "RichLabel", "text": "", "fontSize": 44, "alignment": "MiddleCenter", "raycastTarget": False,
                   "style": "ButtonCaption", "color": "#B8BCCB", "wrap": False, "autoSize": True, "minFontSize": 24}])],
             active=False),
    ])],
})

popup("ReturnScreen", (860, 900), [
    label("Header", "Welcome back", (700, 110), (0, 360), 64, "Title"),
    label("LevelText", "Level", (700, 60), (0, 270), 40, color="#F2F5FF"),
    icon("Icon", "Sprites/Icons/Coins", (220, 220), (0, 90)),
    label("RewardText", "", (760, 90), (0, -70), 56),
    label("DataText", "", (760, 70), (0, -160), 36, color="#F2F5FF"),
    ads_button("IncreaseButton", (380, 130), (200, -330)),
], [
    ("Header", "Header"), ("LevelText", "LevelText"), ("Icon", "Icon"), ("RewardText", "RewardText"), ("DataText", "DataText"),
    ("IncreaseButton", "IncreaseButton"), ("CloseButton", "CloseButton"), ("CloseButtonText", "CloseButton/CloseButtonText"),
], close=button("CloseButton", "Sprites/Ui/ButtonBlue", (320, 130), (-210, -330), "CloseButtonText", "Claim"))

popup("ReturnRewardScreen", (820, 760), [
    label("Header", "Welcome back", (680, 110), (0, 290), 64, "Title"),
    icon("Icon", "Sprites/Icons/Coins", (240, 240), (0, 70)),
    label("RewardText", "", (720, 100), (0, -120), 60),
], [
    ("Header", "Header"), ("Icon", "Icon"), ("RewardText", "RewardText"), ("CloseButton", "CloseButton"),
    ("GreenButtonText", "CloseButton/GreenButtonText"),
], close=button("CloseButton", "Sprites/Ui/Button", (380, 130), (0, -270), "GreenButtonText", "Claim"))

popup("DoubleIncomePopup", (860, 900), [
    label("Header", "Double Income", (680, 110), (0, 360), 64, "Title"),
    icon("Icon", "Sprites/Icons/Coins", (200, 200), (-90, 170)),
    label("MultiplierText", "X2", (200, 120), (120, 170), 88, "Title", color="#FFD54A"),
    label("DescriptionText", "", (760, 130), (0, 0), 40, color="#F2F5FF"),
    node("ProgressBar", rect(size=(640, 64), pos=(0, -140)), [{"type": "Image", "sprite": "Sprites/Ui/ProgressBarFrame", "imageType": "Sliced"}], [
        node("ProgressFill", rect((0, 0), (-12, -12), (0, 0), (1, 1)),
             [{"type": "Image", "sprite": "Sprites/Ui/ProgressBarFill", "imageType": "Filled", "fillMethod": "Horizontal",
               "fillOrigin": 0, "fillAmount": 0, "raycastTarget": False}]),
        node("ProgressTimeText", rect((0, 0), (0, 0), (0, 0), (1, 1)),
             [{"type": "RichLabel", "text": "", "fontSize": 36, "alignment": "MiddleCenter", "wrap": False, "style": "Counter",
               "raycastTarget": False}]),
    ]),
    ads_button("AdsButton", (460, 130), (0, -320)),
    node("MaxedButtonState", rect(size=(460, 130), pos=(0, -320)), [{"type": "Image", "sprite": "Sprites/Ui/ButtonBlue", "imageType": "Sliced", "color": "#8A90A8"}], [
        label("MaxedText", "Maximum time", (420, 110), (0, 0), 40, "ButtonCaption")], active=False),
], [
    ("Header", "Header"), ("MultiplierText", "MultiplierText"), ("DescriptionText", "DescriptionText"),
    ("ProgressTimeText", "ProgressBar/ProgressTimeText"), ("ProgressFill", "ProgressBar/ProgressFill"),
    ("AdsButton", "AdsButton"), ("MaxedButtonState", "MaxedButtonState"), ("MaxedText", "MaxedButtonState/MaxedText"),
    ("CloseButton", "CloseButton"),
])

popup("InterstitialPopup", (820, 780), [
    label("Header", "Ad break", (680, 110), (0, 300), 64, "Title"),
    icon("ImageAds", "Sprites/Icons/Star", (220, 220), (0, 100)),
    icon("ImageGold", "Sprites/Icons/Coins", (220, 220), (0, 100), active=False),
    icon("ImageHammers", "Sprites/Icons/Hammer", (220, 220), (0, 100), active=False),
    icon("ImageWarrior", "Sprites/Icons/Warrior", (220, 220), (0, 100), active=False),
    label("Description", "", (720, 130), (0, -90), 40, color="#F2F5FF"),
    button("AdsButton", "Sprites/Ui/Button", (400, 130), (0, -280), "AdsButtonText", "Continue"),
], [
    ("Header", "Header"), ("ImageAds", "ImageAds"), ("ImageGold", "ImageGold"), ("ImageHammers", "ImageHammers"),
    ("ImageWarrior", "ImageWarrior"), ("Description", "Description"), ("AdsButton", "AdsButton"),
    ("AdsButtonText", "AdsButton/AdsButtonText"), ("CloseButton", "CloseButton"),
])
