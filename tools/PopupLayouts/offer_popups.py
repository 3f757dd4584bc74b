#!/usr/bin/env python3
"""Writes the offer popups (beginner, card, supply and no-ads packs), the offers' bank card, the chest and card info popups
and the one-time crystal pack popup into content/Templates/Ui/Offers.

Run from the repository root: python3 tools/PopupLayouts/offer_popups.py
"""
import os

import layout
from layout import button, label, node, rect


FULL = rect((0, 0), (0, 0), (0, 0), (1, 1))
os.makedirs(os.path.join("content", "Templates", "Ui", "Offers"), exist_ok=True)


def rooted(n, path=""):
    """Links of a panel below the root are written relative to its own node; the loader reads them from the root."""
    for c in n.get("components", []):
        if c.get("type") == "Panel" and path:
            for link in c["_links"]:
                link["Object"] = "@" + path + "/" + link["Object"][1:]
    for child in n.get("children", []):
        rooted(child, child["name"] if not path else path + "/" + child["name"])


_write = layout.write


def write(name, root):
    rooted(root)
    _write(name, root)


def popup(name, size, children, links, close=None):
    """The shared popup root with the round close button, written into Offers/."""
    original = layout.write
    layout.write = lambda n, root: write(os.path.join("Offers", n), root)
    try:
        layout.popup(name, size, children, links + [("CloseButton", "CloseButton")], close)
    finally:
        layout.write = original


def icon(name, sprite, size, pos, active=True, color=None):
    c = {"type": "Image", "sprite": sprite, "preserveAspect": True, "raycastTarget": False}
    if color:
        c["color"] = color
    return node(name, rect(size=size, pos=pos), [c], active=active)


def panel(links):
    return {"type": "Panel", "_links": [{"Name": k, "Object": "@" + v} for k, v in links]}


def price_button(name, size, pos, sprite="Sprites/Ui/Button"):
    """A purchase button that is also the price subpanel: its own panel holds "PriceText"."""
    return node(name, rect(size=size, pos=pos), [
        {"type": "Image", "sprite": sprite, "imageType": "Sliced"}, {"type": "Button"}, panel([("PriceText", "PriceText")])],
        [label("PriceText", "", (size[0] - 40, size[1] - 20), (0, 0), 52, "ButtonCaption")])


def main_rewards(size, pos, main_icon):
    """The main reward: icon, count, title and the hero badge of an experience reward."""
    return node("MainRewardsRoot", rect(size=size, pos=pos),
                [panel([("Icon", "Icon"), ("Title", "Title"), ("TextCount", "TextCount"), ("HeroIcon", "HeroIcon")])], [
        icon("Icon", main_icon, (240, 240), (-150, 0)),
        icon("HeroIcon", "Sprites/Icons/Warrior", (110, 110), (-70, -80), active=False),
        label("TextCount", "", (300, 110), (150, 40), 84, "Title", color="#FFE9A8"),
        label("Title", "", (320, 70), (150, -55), 40, color="#F2F5FF"),
    ])


def slot(name, pos):
    return node(name, rect(size=(300, 110), pos=pos), [
        {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#2A3152", "raycastTarget": False},
        panel([("Icon", "Icon"), ("CountText", "CountText")])], [
        icon("Icon", "Sprites/Icons/Hammer", (86, 86), (-90, 0)),
        label("CountText", "", (180, 80), (50, 0), 44, "Counter", color="#FFFFFF"),
    ])


def offer_content(size, main_icon, value=False, y=0):
    """The offer's appearance: texts, rewards, timer, info button and the purchase button with its price."""
    h = size[1] / 2
    links = [("HeaderText", "HeaderText"), ("DescriptionText", "DescriptionText"), ("TimerText", "OfferTimeObj/TimerText"),
             ("OfferTimeObj", "OfferTimeObj"), ("PricePanel", "PurchaseButton"), ("MainRewardsRoot", "MainRewardsRoot"),
             ("AdditionalRewardsRoot", "AdditionalRewardsRoot"), ("PurchaseButton", "PurchaseButton"),
             ("InfoButton", "MainRewardsRoot/InfoButton"), ("HeroIcon", "MainRewardsRoot/HeroIcon")]
    children = [
        label("HeaderText", "", (size[0] - 220, 110), (0, h - 80), 64, "Title"),
        node("OfferTimeObj", rect(size=(300, 60), pos=(0, h - 160)),
             [{"type": "Image", "sprite": "Sprites/Ui/Slot", "imageType": "Sliced", "color": "#1B2033CC", "raycastTarget": False}], [
            icon("Clock", "Sprites/Icons/Clock", (46, 46), (-110, 0)),
            label("TimerText", "", (220, 56), (25, 0), 36, "Counter", color="#FFFFFF"),
        ]),
        main_rewards((size[0] - 80, 260), (0, h - 340), main_icon),
        label("DescriptionText", "", (size[0] - 120, 100), (0, h - 530), 38, color="#F2F5FF"),
        node("AdditionalRewardsRoot", rect(size=(size[0] - 120, 120), pos=(0, h - 660)),
             [panel([("Slot1", "Slot1"), ("Slot2", "Slot2")])], [slot("Slot1", (-165, 0)), slot("Slot2", (165, 0))]),
        price_button("PurchaseButton", (440, 130), (0, -h + 110)),
    ]
    # The info button sits on the main reward's icon.
    children[2]["children"].append(node("InfoButton", rect(size=(80, 80), pos=(-50, 100)),
                                        [{"type": "Image", "sprite": "Sprites/Ui/ButtonBlue", "imageType": "Sliced"}, {"type": "Button"}],
                                        [label("InfoText", "i", (60, 60), (0, 0), 48, "ButtonCaption")], active=False))
    if value:
        links.append(("ValueText", "ValueBadge/ValueText"))
        children.append(node("ValueBadge", rect(size=(200, 90), pos=(-size[0] / 2 + 130, h - 70)),
                             [{"type": "Image", "sprite": "Sprites/Ui/ButtonRed", "imageType": "Sliced", "raycastTarget": False}],
                             [label("ValueText", "", (180, 76), (0, 0), 36, "ButtonCaption")]))
    return node("OfferContent", rect(size=size, pos=(0, y)), [panel(links)], children)


POPUPS = {
    "OfferBeginnerPack": ("Sprites/Icons/Crystal", True, "#3A2A6A"),
    "OfferCardPack": ("Sprites/Icons/Card", False, "#1F4A3A"),
    "OfferSupplyPack": ("Sprites/Icons/CrystalPack", True, "#1F4A3A"),
    "OfferNoAdsPack": ("Sprites/Icons/NoAds", False, "#3A2A6A"),
}

for name, (main_icon, value, tint) in POPUPS.items():
    size = (880, 980)
    back = node("Background", rect((0, 0), (-24, -24), (0, 0), (1, 1)),
                [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": tint, "raycastTarget": False}])
    popup(name, size, [back, offer_content(size, main_icon, value)], [("OfferContent", "OfferContent")])

# The bank card of every offer: the same appearance on a card of the offers shelf.
card_size = (960, 980)
write(os.path.join("Offers", "OfferShelfItem"), {
    "name": "OfferShelfItem", "layer": 5, "rect": rect(size=card_size),
    "components": [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#2A3152"},
                   panel([("OfferContent", "OfferContent"), ("CloseButton", "CloseButton")])],
    "children": [offer_content(card_size, "Sprites/Icons/CrystalPack", True),
                 {"name": "CloseButton", "template": "Templates/Ui/CloseButton",
                  "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-24, -24]}}],
})


def reward_row(key, y, header_bind, text_bind, sprite, root=None):
    row = node(root or (header_bind + "Row"), rect(size=(640, 76), pos=(0, y)), None, [
        icon("RowIcon", sprite, (64, 64), (-280, 0)),
        label(header_bind, "", (400, 64), (-40, 0), 36, color="#F2F5FF", align="MiddleLeft"),
        label(text_bind, "", (160, 64), (240, 0), 40, "Counter", color="#FFE9A8", align="MiddleRight"),
    ])
    return row


# What an offer's chest holds.
rows = [
    reward_row("hammers", 120, "HammersHeader", "HammersText", "Sprites/Icons/Hammer", "HammersRow"),
    reward_row("common", 40, "CommonCardHeader", "CommonCardText", "Sprites/Icons/Card", "CommonCardRoot"),
    reward_row("rare", -40, "RareCardsHeader", "RareCardsText", "Sprites/Icons/Card", "RareCardRoot"),
    reward_row("epic", -120, "EpicCardHeader", "EpicCardText", "Sprites/Icons/Card", "EpicCardRoot"),
    reward_row("legendary", -200, "LegendaryCardHeader", "LegendaryCardText", "Sprites/Icons/Card", "LegendaryCardRoot"),
]
reward_links = [("HammersHeader", "HammersRow/HammersHeader"), ("HammersText", "HammersRow/HammersText")]
for root, header, text in [("CommonCardRoot", "CommonCardHeader", "CommonCardText"), ("RareCardRoot", "RareCardsHeader", "RareCardsText"),
                           ("EpicCardRoot", "EpicCardHeader", "EpicCardText"), ("LegendaryCardRoot", "LegendaryCardHeader", "LegendaryCardText")]:
    reward_links += [(root, root), (header, root + "/" + header), (text, root + "/" + text)]
popup("ChestInfoPopup", (820, 1040), [
    label("Header", "", (640, 110), (0, 420), 60, "Title"),
    icon("Icon", "Sprites/Icons/Chest", (260, 260), (0, 230)),
    node("RewardRoot", rect(size=(700, 460), pos=(0, -130)), [panel(reward_links)], rows),
], [("Header", "Header"), ("Icon", "Icon"), ("RewardRoot", "RewardRoot")])

# An offer's card.
popup("CardInfoPopup", (860, 1160), [
    label("HeaderText", "", (640, 100), (0, 480), 60, "Title"),
    label("RarirtyHeader", "", (400, 60), (0, 400), 36, color="#FFE9A8"),
    node("CardRoot", rect(size=(230, 320), pos=(0, 190))),
    label("LevelText", "", (720, 60), (0, -20), 38, color="#F2F5FF"),
    label("DescriptionText", "", (720, 100), (0, -110), 34, color="#F2F5FF"),
    label("BoostedText", "", (720, 60), (0, -200), 36, color="#FFE9A8"),
    label("IncomeText", "", (720, 60), (0, -270), 36, "Counter", color="#FFFFFF"),
    button("CloseButtonAlternative", "Sprites/Ui/ButtonBlue", (360, 120), (0, -450), "CloseButtonAlternativeText", "OK", font=44),
], [("HeaderText", "HeaderText"), ("RarirtyHeader", "RarirtyHeader"), ("CardRoot", "CardRoot"), ("LevelText", "LevelText"),
    ("DescriptionText", "DescriptionText"), ("BoostedText", "BoostedText"), ("IncomeText", "IncomeText"),
    ("CloseButtonAlternative", "CloseButtonAlternative")])

# The one-time crystal pack: its own resource bar at the top, the close button hidden until its delay has passed.
a = "PopupAnimator/"
write(os.path.join("Offers", "OfferGemsPopup"), {
    "name": "OfferGemsPopup", "layer": 5, "rect": FULL,
    "components": [{"type": "Image", "color": "#0A0F1ECC"}, panel([
        ("PopupAnimator", "PopupAnimator"), ("TopPanel", "TopPanel"), ("Description", a + "Description"), ("Value", a + "ValueBadge/Value"),
        ("CrystalsCount", a + "CrystalsCount"), ("BuyButton", a + "BuyButton"), ("CrystalAnimator", a + "CrystalAnimator"),
        ("CloseButton", a + "CloseButton")])],
    "children": [
        {"name": "TopPanel", "template": "Templates/Ui/MainScreen/ResourcesPanel"},
        node("PopupAnimator", rect(size=(820, 960)), [
            {"type": "Image", "sprite": "Sprites/Ui/PopupBack", "imageType": "Sliced"}, {"type": "CanvasGroup"},
            {"type": "Animator", "controller": "Animations/Popup"}], [
            label("Description", "", (640, 110), (0, 370), 52, "Title"),
            node("CrystalAnimator", rect(size=(320, 320), pos=(0, 140)), [{"type": "Animator", "controller": "Animations/Popup"}, {"type": "CanvasGroup"}],
                 [icon("CrystalIcon", "Sprites/Icons/CrystalPack", (320, 320), (0, 0))]),
            label("CrystalsCount", "", (460, 120), (0, -90), 96, "Title", color="#7FE3FF"),
            node("ValueBadge", rect(size=(220, 100), pos=(250, 270)),
                 [{"type": "Image", "sprite": "Sprites/Ui/ButtonRed", "imageType": "Sliced", "raycastTarget": False}],
                 [label("Value", "", (200, 84), (0, 0), 38, "ButtonCaption")]),
            price_button("BuyButton", (440, 140), (0, -320)),
            {"name": "CloseButton", "template": "Templates/Ui/CloseButton",
             "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-24, -24]}},
        ]),
    ],
})
