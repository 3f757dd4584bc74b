#!/usr/bin/env python3
"""Writes the panel templates of the ad economy's popups (return, doubled return, double income, interstitial) and
the rewarded-ad price button into content/Templates/Ui.

Run from the repository root: python3 tools/PopupLayouts/ad_popups.py
"""
from layout import button, label, node, popup, rect, write


def icon(name, sprite, size, pos, active=True):
    return node(name, rect(size=size, pos=pos), [{"type": "Image", "sprite": sprite, "preserveAspect": True, "raycastTarget": False}],
                active=active)


def ads_button(name, size, pos):
    """A placed copy of the rewarded-ad price button."""
    return {"name": name, "template": "Templates/Ui/AdsPriceButton",
            "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": list(size), "anchoredPosition": list(pos)}}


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
], close=button("CloseButton", "Sprites/Ui/ButtonBlue", (320, 130), (-210, -330), "CloseButtonText", "Claim", font=44))

popup("ReturnRewardScreen", (820, 760), [
    label("Header", "Welcome back", (680, 110), (0, 290), 64, "Title"),
    icon("Icon", "Sprites/Icons/Coins", (240, 240), (0, 70)),
    label("RewardText", "", (720, 100), (0, -120), 60),
], [
    ("Header", "Header"), ("Icon", "Icon"), ("RewardText", "RewardText"), ("CloseButton", "CloseButton"),
    ("GreenButtonText", "CloseButton/GreenButtonText"),
], close=button("CloseButton", "Sprites/Ui/Button", (380, 130), (0, -270), "GreenButtonText", "Claim", font=44))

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
    icon("ImageAds", "Sprites/Icons/Advert", (220, 220), (0, 100)),
    icon("ImageGold", "Sprites/Icons/Coins", (220, 220), (0, 100), active=False),
    icon("ImageHammers", "Sprites/Icons/Hammer", (220, 220), (0, 100), active=False),
    icon("ImageWarrior", "Sprites/Icons/Warrior", (220, 220), (0, 100), active=False),
    label("Description", "", (720, 130), (0, -90), 40, color="#F2F5FF"),
    button("AdsButton", "Sprites/Ui/Button", (400, 130), (0, -280), "AdsButtonText", "Continue", font=44),
], [
    ("Header", "Header"), ("ImageAds", "ImageAds"), ("ImageGold", "ImageGold"), ("ImageHammers", "ImageHammers"),
    ("ImageWarrior", "ImageWarrior"), ("Description", "Description"), ("AdsButton", "AdsButton"),
    ("AdsButtonText", "AdsButton/AdsButtonText"), ("CloseButton", "CloseButton"),
])
