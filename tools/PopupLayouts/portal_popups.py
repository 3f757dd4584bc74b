#!/usr/bin/env python3
"""Writes the two portal ad popups into content/Templates/Ui: "PortalAdsPopup" (one reward for an advert) and
"PortalAdsDoubleRewardsPopup" (a cell per reward, "RewardCell1" on, each with its own price button).

Run from the repository root: python3 tools/PopupLayouts/portal_popups.py
"""
from layout import label, node, popup, rect

FULL = rect((0, 0), (0, 0), (0, 0), (1, 1))
CELLS = 2


def icon(name, sprite, size, pos, active=True):
    return node(name, rect(size=size, pos=pos), [{"type": "Image", "sprite": sprite, "preserveAspect": True, "raycastTarget": False}],
                active=active)


def nested(name, template, size, pos, active=True):
    n = {"name": name, "template": template,
         "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": list(size), "anchoredPosition": list(pos)}}
    if not active:
        n["active"] = False
    return n


def look(name, text_name, sprite, icon_name=None, size=(220, 220), text_pos=(0, -150)):
    """A reward's picture with its text; the picture is the block that shows or hides."""
    return node(name, rect(size=(700, 380), pos=(0, 60)), None, [
        icon(icon_name or (name + "Icon"), sprite, size, (0, 50)),
        label(text_name, "", (660, 90), text_pos, 48, color="#F2F5FF"),
    ], active=False)


# The single popup: header, the picture of the group's first reward with its text, the line about the advert and
# the advert button.
popup("PortalAdsPopup", (860, 960), [
    label("Header", "", (700, 110), (0, 380), 64, "Title"),
    look("ImageGold", "TextGold", "Sprites/Icons/RewardIconGold"),
    look("ImageWarrior", "TextWarrior", "Sprites/Icons/RewardIconWarrior", "IconWarrior"),
    look("ImageHammers", "TextHammer", "Sprites/Icons/RewardIconHammer"),
    look("ImageBaffer", "TextBaffer", "Sprites/Icons/RewardIconBaffer"),
    look("ImageCrystals", "TextCrystals", "Sprites/Icons/RewardIconCrystal"),
    look("ImageTimeskip", "TextTimeskip", "Sprites/Icons/RewardIconTimeskip"),
    icon("ImageAds", "Sprites/Icons/Advert", (160, 160), (0, 120), active=False),
    label("Description", "", (740, 80), (0, -190), 38, color="#F2F5FF"),
    nested("AdsButton", "Templates/Ui/AdsPriceButton", (420, 140), (0, -330)),
], [
    ("Header", "Header"), ("Description", "Description"),
    ("ImageGold", "ImageGold"), ("ImageWarrior", "ImageWarrior"), ("ImageHammers", "ImageHammers"), ("ImageBaffer", "ImageBaffer"),
    ("ImageCrystals", "ImageCrystals"), ("ImageTimeskip", "ImageTimeskip"), ("ImageAds", "ImageAds"),
    ("TextGold", "ImageGold/TextGold"), ("TextWarrior", "ImageWarrior/TextWarrior"), ("TextHammer", "ImageHammers/TextHammer"),
    ("TextBaffer", "ImageBaffer/TextBaffer"), ("TextCrystals", "ImageCrystals/TextCrystals"), ("TextTimeskip", "ImageTimeskip/TextTimeskip"),
    ("IconWarrior", "ImageWarrior/IconWarrior"), ("AdsButton", "AdsButton"), ("CloseButton", "CloseButton"),
])


# The double popup: two cells side by side. A cell has a plain and a crystal background, the picture of its reward
# with its text (the warrior's in two places, for a plain and a priced cell) and one price button of four.
CW, CH = 400, 640


def cell(number, x):
    name = "RewardCell%d" % number
    base = "@PopupAnimator/" + name + "/"
    children = [
        node("BgDefault", FULL, [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#2C3A5E",
                                  "raycastTarget": False}]),
        node("BgCrystal", FULL, [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#5A2D7A",
                                  "raycastTarget": False}], active=False),
        node("ImageWarrior", rect(size=(CW - 40, 400), pos=(0, 90)), None, [
            node("ShadowWarriorDefault", rect(size=(220, 50), pos=(0, -40)),
                 [{"type": "Image", "sprite": "Sprites/Ui/Shadow", "color": "#000000AA", "raycastTarget": False}]),
            node("ShadowWarriorCrystals", rect(size=(260, 60), pos=(0, -40)),
                 [{"type": "Image", "sprite": "Sprites/Ui/Shadow", "color": "#B070FFCC", "raycastTarget": False}],
                 active=False),
            icon("IconWarrior", "Sprites/Icons/RewardIconWarrior", (220, 220), (0, 60)),
            label("TextWarriorDefault", "", (CW - 60, 70), (0, -120), 44, color="#F2F5FF"),
            label("TextWarriorCrystals", "", (CW - 60, 70), (0, -120), 48, color="#FFE27A", active=False),
        ], active=False),
        node("ImageGold", rect(size=(CW - 40, 400), pos=(0, 90)), None, [
            icon("GoldIcon", "Sprites/Icons/RewardIconGold", (220, 220), (0, 60)),
            label("TextGold", "", (CW - 60, 70), (0, -120), 44, color="#F2F5FF")], active=False),
        node("ImageHammers", rect(size=(CW - 40, 400), pos=(0, 90)), None, [
            icon("HammersIcon", "Sprites/Icons/RewardIconHammer", (220, 220), (0, 60)),
            label("TextHammer", "", (CW - 60, 70), (0, -120), 44, color="#F2F5FF")], active=False),
        node("ImageBaffer", rect(size=(CW - 40, 400), pos=(0, 90)), None, [
            icon("BafferIcon", "Sprites/Icons/RewardIconBaffer", (220, 220), (0, 60)),
            label("TextBaffer", "", (CW - 60, 70), (0, -120), 36, color="#F2F5FF")], active=False),
        nested("AdsButton", "Templates/Ui/AdsPriceButton", (340, 120), (0, -230), active=False),
        nested("CrystalsButton", "Templates/Ui/CrystalsPriceButton", (340, 120), (0, -230), active=False),
        nested("HammersButton", "Templates/Ui/HammersPriceButton", (340, 120), (0, -230), active=False),
        nested("SoftPriceButton", "Templates/Ui/SoftPriceButton", (340, 120), (0, -230), active=False),
    ]
    names = [("BgDefault", "BgDefault"), ("BgCrystal", "BgCrystal"), ("ImageWarrior", "ImageWarrior"),
             ("ShadowWarriorDefault", "ImageWarrior/ShadowWarriorDefault"), ("ShadowWarriorCrystals", "ImageWarrior/ShadowWarriorCrystals"),
             ("IconWarrior", "ImageWarrior/IconWarrior"), ("TextWarriorDefault", "ImageWarrior/TextWarriorDefault"),
             ("TextWarriorCrystals", "ImageWarrior/TextWarriorCrystals"), ("ImageGold", "ImageGold"), ("TextGold", "ImageGold/TextGold"),
             ("ImageHammers", "ImageHammers"), ("TextHammer", "ImageHammers/TextHammer"), ("ImageBaffer", "ImageBaffer"),
             ("TextBaffer", "ImageBaffer/TextBaffer"), ("AdsButton", "AdsButton"), ("CrystalsButton", "CrystalsButton"),
             ("HammersButton", "HammersButton"), ("SoftPriceButton", "SoftPriceButton")]
    return node(name, rect(size=(CW, CH), pos=(x, -70)), [{"type": "Panel", "_links": [{"Name": k, "Object": base + v} for k, v in names]}],
                children)


popup("PortalAdsDoubleRewardsPopup", (940, 1040), [
    label("Header", "", (760, 110), (0, 420), 64, "Title"),
    label("Description", "", (800, 70), (0, 320), 38, color="#F2F5FF"),
    cell(1, -215),
    cell(2, 215),
], [("Header", "Header"), ("Description", "Description")] + [("RewardCell%d" % i, "RewardCell%d" % i) for i in range(1, CELLS + 1)]
  + [("CloseButton", "CloseButton")])
