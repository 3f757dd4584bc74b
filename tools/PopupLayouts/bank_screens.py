#!/usr/bin/env python3
"""Writes the bank's templates into content/Templates/Ui/Bank: the bank screen with its shelves and generic card, the
chest popups, the buy popups, the not-enough-crystals popup, the found-card popup and the time-skip result screen.

Run from the repository root: python3 tools/PopupLayouts/bank_screens.py
"""
import os

from layout import label, node, rect, write

FULL = rect((0, 0), (0, 0), (0, 0), (1, 1))
CARD = (320, 420)
SHELF_WIDTH = 1020
RED = "#FF686C"


def bank(name, root):
    write(os.path.join("Bank", name), root)


def image(name, size, pos, sprite=None, color=None, active=True, children=None, raycast=False):
    c = {"type": "Image", "raycastTarget": raycast}
    if sprite:
        c["sprite"] = sprite
        c["preserveAspect"] = True
    if color:
        c["color"] = color
    return node(name, rect(size=size, pos=pos), [c], children, active)


def back(name, size, pos, sprite, color=None, children=None, active=True, button=False):
    c = {"type": "Image", "sprite": sprite, "imageType": "Sliced", "raycastTarget": button}
    if color:
        c["color"] = color
    comps = [c] + ([{"type": "Button"}] if button else [])
    return node(name, rect(size=size, pos=pos), comps, children, active)


def links(base, names):
    return [{"Name": k, "Object": "@" + base + v} for k, v in names]


def panel(names, base=""):
    return {"type": "Panel", "_links": links(base, names)}


def popup(name, size, children, names):
    """A dimmed full-screen root with the animated window and its round close button."""
    closer = {"name": "CloseButton", "template": "Templates/Ui/CloseButton",
              "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-24, -24]}}
    bank(name, {
        "name": name, "layer": 5, "rect": FULL,
        "components": [
            {"type": "Image", "color": "#0A0F1E99"},
            {"type": "Panel", "_links": [{"Name": "PopupAnimator", "Object": "@PopupAnimator"}]
             + [{"Name": k, "Object": "@PopupAnimator/" + v} for k, v in names + [("CloseButton", "CloseButton")]]},
        ],
        "children": [node("PopupAnimator", rect(size=size), [
            {"type": "Image", "sprite": "Sprites/Ui/PopupBack", "imageType": "Sliced"},
            {"type": "CanvasGroup"},
            {"type": "Animator", "controller": "Animations/Popup"}], children + [closer])],
    })


def price(name, pos, text_names, size=(280, 84)):
    """A price plate: the button look with its labels on top of each other (white, then the red one hidden)."""
    labels = [label(text_names[0], "", (size[0] - 30, size[1] - 10), (0, 0), 40, "ButtonCaption")]
    if len(text_names) > 1:
        labels.append(label(text_names[1], "", (size[0] - 30, size[1] - 10), (0, 0), 40, "ButtonCaption", color=RED, active=False))
    return back(name, size, pos, "Sprites/Ui/Button", children=labels)


# The generic card's looks; each state root has its own panel with the binds of its look.

def card_look(name, extra_children=None, extra_names=None, price_node=None, active=False):
    """A look on its state root; its panel's links are paths from the card's root."""
    children = [
        label("HeaderText", "", (290, 60), (0, 165), 38, color="#FFFFFF"),
        image("Icon", (190, 190), (0, 40)),
        label("CountText", "", (290, 50), (0, -90), 32, color="#FFE9A8"),
    ] + (extra_children or [])
    names = [("HeaderText", "HeaderText"), ("Icon", "Icon"), ("CountText", "CountText")] + (extra_names or [])
    if price_node is not None:
        children.append(price_node[0])
        names += price_node[1]
    return node(name, FULL, [{"type": "Panel", "_links": [{"Name": k, "Object": "@" + name + "/" + v} for k, v in names]}], children, active)


def chest_look(name, extra_children=None, extra_names=None, active=True, base=""):
    children = [
        label("HeaderText", "", (290, 60), (0, 165), 34, color="#FFFFFF"),
        image("Icon", (220, 200), (0, 40)),
        label("TextNext", "", (300, 70), (0, -100), 24, color="#C9CED9"),
        back("PriceBack", (280, 84), (0, -165), "Sprites/Ui/Button", children=[
            label("PriceText", "", (250, 74), (0, 0), 34, "ButtonCaption")]),
    ] + (extra_children or [])
    names = [("HeaderText", "HeaderText"), ("Icon", "Icon"), ("TextNext", "TextNext"), ("PriceText", "PriceBack/PriceText")] + (extra_names or [])
    return node(name, FULL, [{"type": "Panel", "_links": [{"Name": k, "Object": "@" + base + name + "/" + v} for k, v in names]}], children, active)


def bank_card():
    price_back = lambda: back("PriceBack", (280, 84), (0, -165), "Sprites/Ui/Button", children=[
        label("PriceText", "", (250, 74), (0, 0), 38, "ButtonCaption")])
    crystals = card_look("CrystalsState", price_node=(
        node("PricePanel", rect(size=(280, 84), pos=(0, -165)), [
            {"type": "Image", "sprite": "Sprites/Ui/ButtonBlue", "imageType": "Sliced", "raycastTarget": False},
            {"type": "Panel", "_links": [{"Name": "PriceText", "Object": "@CrystalsState/PricePanel/PriceText"}]}],
            [label("PriceText", "", (250, 74), (0, 0), 38, "ButtonCaption")]),
        [("PricePanel", "PricePanel")]))
    hammers = card_look("HammersState", price_node=(price_back(), [("PriceText", "PriceBack/PriceText")]))
    skipper = card_look("TimeSkipperState", price_node=(price_back(), [("PriceText", "PriceBack/PriceText")]))
    chest = chest_look("ChestState", active=False)
    free = chest_look("FreeState", active=False, base="ChestFreeState/")
    rewarded = chest_look("RewardedState", active=False, base="ChestFreeState/", extra_children=[
        image("ReadyState", (64, 64), (120, 120), "Sprites/Icons/Advert"),
        node("NotReadyState", rect(size=(280, 84), pos=(0, -165)), [{"type": "Image", "color": "#1A1A2ACC", "raycastTarget": False}], [
            label("NotReadyPrice", "", (250, 74), (0, 0), 30, color="#B8BCCB")], active=False),
    ], extra_names=[("ReadyState", "ReadyState"), ("NotReadyState", "NotReadyState"), ("NotReadyPrice", "NotReadyState/NotReadyPrice")])
    free_card = node("ChestFreeState", FULL, [{"type": "Panel", "_links": [
        {"Name": "FreeState", "Object": "@ChestFreeState/FreeState"}, {"Name": "RewardedState", "Object": "@ChestFreeState/RewardedState"}]}], [free, rewarded], active=False)
    bank("BankCard", {
        "name": "BankCard", "layer": 5, "rect": rect(size=CARD),
        "components": [
            {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#2A3350", "raycastTarget": False},
            panel([(n, n) for n in ("ChestState", "HammersState", "CrystalsState", "ChestFreeState", "TimeSkipperState", "Button")]),
        ],
        "children": [chest, hammers, crystals, free_card, skipper,
                     node("Button", FULL, [{"type": "Image", "color": "#00000000"}, {"type": "Button"}])],
    })


def header():
    return node("Header", rect(size=(SHELF_WIDTH, 71)), [
        {"type": "RichLabel", "text": "", "fontSize": 50, "alignment": "MiddleLeft", "raycastTarget": False, "style": "Title",
         "autoSize": True, "minFontSize": 28}])


def shelves():
    bank("BankShelf", {
        "name": "BankShelf", "layer": 5, "rect": rect((0.5, 1), (SHELF_WIDTH, 500), (0, 0), pivot=(0.5, 1)),
        "components": [
            {"type": "VerticalLayoutGroup", "spacing": 16, "childControlHeight": False, "childControlWidth": False,
             "childAlignment": "UpperCenter"},
            {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"},
            panel([("Header", "Header"), ("CardRoot", "CardRoot")]),
        ],
        "children": [header(), node("CardRoot", rect((0.5, 1), (SHELF_WIDTH, 420), (0, 0), pivot=(0.5, 1)), [
            {"type": "GridLayoutGroup", "cellSize": list(CARD), "spacing": [30, 30], "columns": 3, "childAlignment": "UpperLeft"},
            {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}])],
    })
    bank("OfferShelf", {
        "name": "OfferShelf", "layer": 5, "rect": rect((0.5, 1), (SHELF_WIDTH, 71), (0, 0), pivot=(0.5, 1)),
        "components": [
            {"type": "VerticalLayoutGroup", "spacing": 16, "childControlHeight": False, "childControlWidth": False,
             "childAlignment": "UpperCenter"},
            panel([("Header", "Header"), ("CardRoot", "CardRoot")]),
        ],
        "children": [header(), node("CardRoot", rect((0.5, 1), (SHELF_WIDTH, 0), (0, 0), pivot=(0.5, 1)), [
            {"type": "VerticalLayoutGroup", "spacing": 20, "padding": {"Left": 0, "Right": 0, "Top": 10, "Bottom": 10},
             "childControlHeight": False, "childControlWidth": False, "childAlignment": "UpperCenter"}])],
    })


def bank_screen():
    names = [("CloseButton", "CloseButton"), ("ContentRoot", "ScrollRectRoot/ContentRoot"), ("ScrollRectRoot", "ScrollRectRoot"),
             ("Title", "Title"), ("TitleDescription", "TitleDescription"), ("TopPanel", "TopPanel")]
    bank("BankScreen", {
        "name": "BankScreen", "layer": 5, "rect": FULL,
        "components": [{"type": "Image", "color": "#0D1220FA", "raycastTarget": True},
                       {"type": "Panel", "_links": [{"Name": k, "Object": "@" + v} for k, v in names]}],
        "children": [
            node("ScrollRectRoot", rect((0, 0), (0, -330), (0, -165), (1, 1)), [
                {"type": "Image", "color": "#00000000", "raycastTarget": True},
                {"type": "RectMask"},
                {"type": "ScrollView", "viewport": "@ScrollRectRoot", "content": "@ScrollRectRoot/ContentRoot"}], [
                node("ContentRoot", rect((0, 1), (0, 0), (0, 0), (1, 1), pivot=(0.5, 1)), [
                    {"type": "VerticalLayoutGroup", "spacing": 40, "padding": {"Left": 0, "Right": 0, "Top": 20, "Bottom": 60},
                     "childControlHeight": False, "childControlWidth": False, "childAlignment": "UpperCenter"},
                    {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}])]),
            {"name": "TopPanel", "template": "Templates/Ui/MainScreen/ResourcesPanel",
             "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 124], "anchoredPosition": [0, -8]}},
            node("Title", rect((0.5, 1), (760, 110), (0, -200)), [
                {"type": "RichLabel", "text": "", "fontSize": 72, "alignment": "MiddleCenter", "raycastTarget": False, "style": "Title",
                 "wrap": False, "autoSize": True, "minFontSize": 36}]),
            node("TitleDescription", rect((0.5, 1), (760, 40), (0, -270)), [
                {"type": "RichLabel", "text": "", "fontSize": 30, "alignment": "MiddleCenter", "raycastTarget": False, "color": "#C9CED9"}]),
            {"name": "CloseButton", "template": "Templates/Ui/CloseButton",
             "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-90, -200]}},
        ],
    })


def reward_view(pos):
    """The chest reward view: hammers, then one row per rarity (hidden when the chest gives none of it)."""
    rows = [("Hammers", "HammersHeader", "HammersText", None)] + [
        (r, h, t, r + "CardRoot") for r, h, t in (("Common", "CommonCardHeader", "CommonCardText"), ("Rare", "RareCardsHeader", "RareCardsText"),
                                                  ("Epic", "EpicCardHeader", "EpicCardText"), ("Legendary", "LegendaryCardHeader", "LegendaryCardText"))]
    children, names = [], []
    colors = {"Hammers": "#FFE9A8", "Common": "#F2F5FF", "Rare": "#6FB8FF", "Epic": "#C58BFF", "Legendary": "#FFC94A"}
    for i, (kind, head, text, root) in enumerate(rows):
        y = 120 - i * 60
        row_name = root or "HammersRow"
        children.append(node(row_name, rect(size=(620, 56), pos=(0, y)), None, [
            label(head, "", (440, 52), (-90, 0), 32, color=colors[kind], align="MiddleLeft"),
            label(text, "", (160, 52), (230, 0), 34, color="#FFFFFF", align="MiddleRight"),
        ]))
        names += [(head, row_name + "/" + head), (text, row_name + "/" + text)]
        if root:
            names.append((root, root))
    return node("RewardRoot", rect(size=(640, 320), pos=pos), [
        {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#1B2033", "raycastTarget": False},
        {"type": "Panel", "_links": [{"Name": k, "Object": "@PopupAnimator/RewardRoot/" + v} for k, v in names]}], children)


def chest_popups():
    common = [
        label("Title", "", (700, 90), (0, 480), 60, "Title"),
        label("Header", "", (700, 60), (0, 400), 36, color="#C9CED9"),
        image("Icon", (300, 260), (0, 220)),
        reward_view((0, -90)),
    ]
    common_names = [("Title", "Title"), ("Header", "Header"), ("Icon", "Icon"), ("RewardRoot", "RewardRoot")]
    popup("FreeChestPopup", (860, 1120), common + [
        label("NextInText", "", (760, 60), (0, -300), 32, color="#FFFFFF"),
        {"name": "ButtonObj", "template": "Templates/Ui/AdsPriceButton",
         "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [400, 130], "anchoredPosition": [0, -420]}},
        back("FreeButton", (400, 130), (0, -420), "Sprites/Ui/Button", button=True, active=False,
             children=[label("FreeButtonText", "", (360, 110), (0, 0), 48, "ButtonCaption")]),
        back("DisableButton", (400, 130), (0, -420), "Sprites/Ui/Button", color="#6B6F7D", active=False,
             children=[label("DisableButtonText", "", (360, 110), (0, 0), 44, "ButtonCaption", color="#D0D3DC")]),
    ], common_names + [("NextInText", "NextInText"), ("ButtonObj", "ButtonObj"), ("FreeButton", "FreeButton"),
                       ("FreeButtonText", "FreeButton/FreeButtonText"), ("DisableButton", "DisableButton"),
                       ("DisableButtonText", "DisableButton/DisableButtonText")])
    popup("ChestPopup", (860, 1120), common + [
        back("ClaimButton", (400, 130), (0, -420), "Sprites/Ui/Button", button=True, children=[
            label("ClaimButtonText", "", (360, 110), (0, 0), 48, "ButtonCaption"),
            label("NoResoursesText", "", (360, 110), (0, 0), 48, "ButtonCaption", color=RED, active=False)]),
    ], common_names + [("ClaimButton", "ClaimButton"), ("ClaimButtonText", "ClaimButton/ClaimButtonText"),
                       ("NoResoursesText", "ClaimButton/NoResoursesText")])


def buy_popups():
    popup("BuyHammersPopup", (840, 900), [
        label("Header", "", (700, 100), (0, 350), 60, "Title"),
        image("IconCrystals", (240, 240), (0, 130), "Sprites/Icons/Crystal", active=False),
        node("IconHammers", rect(size=(260, 260), pos=(0, 130)), None, [image("HammerIcon", (240, 240), (0, 0), "Sprites/Icons/Hammer")]),
        label("HeaderText", "", (600, 90), (0, -50), 64, color="#FFFFFF"),
        label("CountText", "", (700, 60), (0, -130), 38, color="#FFE9A8"),
        back("ButtonCrystals", (400, 130), (0, -300), "Sprites/Ui/ButtonBlue", button=True, active=False,
             children=[label("ButtonCrystalsText", "", (360, 110), (0, 0), 44, "ButtonCaption")]),
        back("ButtonHammers", (400, 130), (0, -300), "Sprites/Ui/Button", button=True, children=[
            label("PriceText", "", (360, 110), (0, 0), 48, "ButtonCaption"),
            label("NotHammersText", "", (360, 110), (0, 0), 48, "ButtonCaption", color=RED, active=False)]),
    ], [("Header", "Header"), ("IconCrystals", "IconCrystals"), ("IconHammers", "IconHammers"), ("HammerIcon", "IconHammers/HammerIcon"),
        ("HeaderText", "HeaderText"), ("CountText", "CountText"), ("ButtonCrystals", "ButtonCrystals"),
        ("ButtonCrystalsText", "ButtonCrystals/ButtonCrystalsText"), ("ButtonHammers", "ButtonHammers"),
        ("PriceText", "ButtonHammers/PriceText"), ("NotHammersText", "ButtonHammers/NotHammersText")])
    popup("TimeSkipperPopup", (860, 1060), [
        label("Header", "", (700, 100), (0, 430), 60, "Title"),
        image("Icon", (240, 240), (0, 240)),
        label("TimeHeader", "", (600, 70), (0, 85), 48, color="#FFE9A8"),
        label("DescriptionText", "", (740, 110), (0, -30), 34, color="#F2F5FF"),
        label("PriceDescriptionText", "", (740, 60), (0, -130), 32, color="#C9CED9"),
        label("RewardText", "", (600, 80), (0, -210), 56, color="#FFFFFF"),
        back("BuyButton", (400, 130), (0, -380), "Sprites/Ui/Button", button=True, children=[
            label("Price", "", (360, 110), (0, 0), 48, "ButtonCaption"),
            label("PriceNotResources", "", (360, 110), (0, 0), 48, "ButtonCaption", color=RED, active=False)]),
    ], [("Header", "Header"), ("Icon", "Icon"), ("TimeHeader", "TimeHeader"), ("DescriptionText", "DescriptionText"),
        ("PriceDescriptionText", "PriceDescriptionText"), ("RewardText", "RewardText"), ("BuyButton", "BuyButton"),
        ("Price", "BuyButton/Price"), ("PriceNotResources", "BuyButton/PriceNotResources")])
    popup("NotEnoughCrystalsPopup", (840, 860), [
        label("Header", "", (700, 100), (0, 320), 60, "Title"),
        image("IconCrystals", (240, 240), (0, 110), "Sprites/Icons/Crystal"),
        image("IconHammers", (240, 240), (0, 110), "Sprites/Icons/Hammer", active=False),
        label("TextCrystals", "", (740, 120), (0, -90), 38, color="#F2F5FF"),
        back("ButtonCrystals", (400, 130), (0, -280), "Sprites/Ui/Button", button=True,
             children=[label("ButtonCrystalsText", "", (360, 110), (0, 0), 48, "ButtonCaption")]),
        back("ButtonHammers", (400, 130), (0, -280), "Sprites/Ui/Button", button=True, active=False),
    ], [("Header", "Header"), ("IconCrystals", "IconCrystals"), ("IconHammers", "IconHammers"), ("TextCrystals", "TextCrystals"),
        ("ButtonCrystals", "ButtonCrystals"), ("ButtonCrystalsText", "ButtonCrystals/ButtonCrystalsText"), ("ButtonHammers", "ButtonHammers")])
    popup("CardBuyPopupBank", (860, 1060), [
        label("HeaderText", "", (700, 100), (0, 430), 58, "Title"),
        image("CardIcon", (220, 220), (0, 250), "Sprites/Icons/Card"),
        label("LevelText", "", (700, 60), (0, 110), 36, color="#FFE9A8"),
        label("DescriptionText", "", (740, 110), (0, 10), 32, color="#F2F5FF"),
        label("BoostedText", "", (740, 60), (0, -80), 34, color="#C9CED9"),
        label("IncomeText", "", (740, 60), (0, -145), 38, color="#FFFFFF"),
        label("BankText", "", (740, 60), (0, -230), 34, color="#FFE9A8"),
        back("UpdateButton", (400, 130), (0, -380), "Sprites/Ui/Button", button=True,
             children=[label("BuyButtonText", "", (360, 110), (0, 0), 44, "ButtonCaption")]),
    ], [("HeaderText", "HeaderText"), ("LevelText", "LevelText"), ("DescriptionText", "DescriptionText"), ("BoostedText", "BoostedText"),
        ("IncomeText", "IncomeText"), ("BankText", "BankText"), ("UpdateButton", "UpdateButton"),
        ("BuyButtonText", "UpdateButton/BuyButtonText")])


def time_skipper_screen():
    names = [("TopPanel", "TopPanel"), ("PriceDescriptionText", "CanvasGroup/PriceDescriptionText"), ("TimeHeader", "TimeHeader"),
             ("RewardText", "CanvasGroup/RewardRoot/RewardText"), ("IconTime", "IconRoot/IconTime"), ("Icon", "IconRoot/Icon"),
             ("RewardRoot", "CanvasGroup/RewardRoot"), ("IconRoot", "IconRoot"), ("CanvasGroup", "CanvasGroup")]
    bank("TimeSkipperScreen", {
        "name": "TimeSkipperScreen", "layer": 5, "rect": FULL,
        "components": [{"type": "Image", "color": "#060A16F0", "raycastTarget": True},
                       {"type": "Panel", "_links": [{"Name": k, "Object": "@" + v} for k, v in names]}],
        "children": [
            {"name": "TopPanel", "template": "Templates/Ui/MainScreen/ResourcesPanel",
             "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 124], "anchoredPosition": [0, -8]}},
            node("IconRoot", rect(size=(420, 480), pos=(0, 330)), None, [
                image("Icon", (360, 360), (0, 50)),
                label("IconTime", "", (420, 80), (0, -190), 52, color="#FFE9A8")]),
            node("TimeHeader", rect(size=(800, 130), pos=(0, -10)), [
                {"type": "RichLabel", "text": "", "fontSize": 110, "alignment": "MiddleCenter", "raycastTarget": False, "style": "Title",
                 "wrap": False, "autoSize": True, "minFontSize": 48}]),
            node("CanvasGroup", rect(size=(900, 300), pos=(0, -260)), [{"type": "CanvasGroup"}], [
                label("PriceDescriptionText", "", (860, 70), (0, 80), 40, color="#C9CED9"),
                node("RewardRoot", rect(size=(600, 120), pos=(0, -40)), None, [
                    label("RewardText", "", (560, 110), (0, 0), 84, color="#FFFFFF")])]),
        ],
    })


bank_card()
shelves()
bank_screen()
chest_popups()
buy_popups()
time_skipper_screen()
