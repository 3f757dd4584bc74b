#!/usr/bin/env python3
"""Writes the reward chest screen, its card frames (the resource card and the four rarity frames), the chest models
drawn on it, the not-enough-resources popup and bubble and the buffs popup's panel into content/Templates/Ui, and the chest visuals' screen models into
content/Configs/ChestVisualConfig.json.

Run from the repository root: python3 tools/PopupLayouts/card_screens.py
"""
import json
import os

from layout import label, node, popup, rect, write

FULL = rect((0, 0), (0, 0), (0, 0), (1, 1))

# Slots of the screen: two rows of four, enough for the largest shipped chest (hammers and up to six card kinds) and gold.
SLOT_X = (-375, -125, 125, 375)
SLOT_Y = (170, -200)
CARD_SIZE = (230, 320)


def image(name, size, pos, color=None, sprite=None, active=True, extra=None, children=None, anchor=(0.5, 0.5), anchor_max=None):
    c = {"type": "Image", "raycastTarget": False}
    if sprite:
        c["sprite"] = sprite
        c["preserveAspect"] = True
    if color:
        c["color"] = color
    if extra:
        c.update(extra)
    return node(name, rect(anchor, size, pos, anchor_max), [c], children, active)


def links(names):
    return [{"Name": k, "Object": "@" + v} for k, v in names]


def rarity_frame(name, color, edge):
    a = "Animator/"
    root = {
        "name": name, "layer": 5, "rect": FULL,
        "components": [{"type": "Panel", "_links": links([
            ("Animator", "Animator"), ("Icon", a + "Icon"), ("TextHeader", a + "TextHeader"), ("TextLevel", a + "TextLevel"),
            ("TextDescription", a + "TextDescription"), ("TextNewObj", a + "TextNewObj"), ("TextNew", a + "TextNewObj/TextNew"),
            ("ProgressState", a + "ProgressState"), ("ProgressSlider", a + "ProgressState/ProgressSlider"),
            ("CardsText", a + "ProgressState/CardsText"), ("UpdateArrow", a + "ProgressState/UpdateArrow"),
            ("Cards", a + "ProgressState/Cards"), ("LockedState", a + "LockedState"), ("LockedIcon", a + "LockedState/LockedIcon"),
            ("LockedText", a + "LockedState/LockedText"), ("CountText", a + "CountText"),
        ])}],
        "children": [node("Animator", FULL, [
            {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": color, "raycastTarget": False},
            {"type": "Animator", "controller": "Animations/CardReward"},
            {"type": "AnimationMarkerTrigger"},
        ], [
            image("Edge", (-16, -16), (0, 0), edge, anchor=(0, 0), anchor_max=(1, 1)),
            image("Icon", (150, 150), (0, 40), sprite="Sprites/Icons/Card"),
            label("TextHeader", "", (210, 50), (0, 130), 30, color="#FFFFFF"),
            label("TextLevel", "1", (56, 44), (-82, 78), 28, color="#FFE9A8"),
            label("TextDescription", "", (210, 60), (0, -40), 22, active=False),
            node("TextNewObj", rect(size=(96, 40), pos=(70, 78)),
                 [{"type": "Image", "sprite": "Sprites/Ui/ButtonRed", "imageType": "Sliced", "pixelsPerUnitMultiplier": 2, "raycastTarget": False}],
                 [label("TextNew", "New", (92, 36), (0, 0), 24, color="#FFFFFF")], active=False),
            node("ProgressState", rect(size=(200, 40), pos=(0, -70)), None, [
                image("ProgressBack", (200, 36), (0, 0), None, "Sprites/Ui/ProgressBarFrame", extra={"preserveAspect": False, "imageType": "Sliced"}),
                image("ProgressSlider", (196, 32), (0, 0), "#3FA9F5", "Sprites/Ui/ProgressBarFill",
                      extra={"preserveAspect": False, "imageType": "Filled", "fillMethod": "Horizontal", "fillOrigin": 0, "fillAmount": 0}),
                image("UpdateArrow", (30, 30), (-80, 0), None, "Sprites/Icons/ArrowUp", active=False),
                image("Cards", (30, 30), (-80, 0), None, "Sprites/Icons/Card"),
                label("CardsText", "0/2", (150, 34), (10, 0), 26, color="#FFFFFF"),
            ]),
            node("LockedState", FULL, [{"type": "Image", "color": "#0A0F1ECC", "raycastTarget": False}], [
                image("LockedIcon", (70, 70), (0, 40), None, "Sprites/Icons/Lock"),
                label("LockedText", "", (210, 80), (0, -50), 24, color="#FFFFFF"),
            ], active=False),
            label("CountText", "", (200, 50), (0, -125), 36, color="#FFFFFF", active=False),
        ])],
    }
    write(os.path.join("Cards", name), root)


def resource_card():
    root = {
        "name": "ResourceCard", "layer": 5, "rect": FULL,
        "components": [{"type": "Panel", "_links": links([
            ("Animator", "Animator"), ("Header", "Animator/Header"), ("Icon", "Animator/Icon"), ("CountText", "Animator/CountText")])}],
        "children": [node("Animator", FULL, [
            {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#3C7A4A", "raycastTarget": False},
            {"type": "Animator", "controller": "Animations/CardReward"},
            {"type": "AnimationMarkerTrigger"},
        ], [
            label("Header", "", (210, 50), (0, 130), 30, color="#FFFFFF"),
            image("Icon", (150, 150), (0, 20), sprite="Sprites/Icons/Hammer"),
            label("CountText", "", (200, 56), (0, -110), 40, color="#FFFFFF", active=False),
        ])],
    }
    write(os.path.join("Cards", "ResourceCard"), root)


def chest_card():
    write(os.path.join("Cards", "ChestRewardCard"), {
        "name": "ChestRewardCard", "layer": 5, "rect": rect(size=CARD_SIZE),
        "components": [{"type": "Panel", "_links": []}],
    })


def ui_chest(name):
    """A chest of the sprite forge's pieces on the interface layer; its animations move the "Model" child and lift the
    "Lid", the root keeps the visual's scale."""
    write(os.path.join("Chests", name), {
        "name": name + "Chest", "layer": 5, "rect": rect(size=(320, 300)),
        "components": [{"type": "Animator", "controller": "Animations/UiChest"}, {"type": "AnimationMarkerTrigger"}],
        "children": [node("Model", rect(size=(320, 300)), None, [
            image("Shadow", (340, 70), (0, -140), "#000000AA", "Sprites/Ui/Shadow", extra={"preserveAspect": False}),
            image("Body", (280, 160), (0, -60), None, "Sprites/Ui/Chests/" + name + "Body"),
            image("Lid", (300, 90), (0, 62), None, "Sprites/Ui/Chests/" + name + "Lid"),
            image("Lock", (50, 60), (0, 10), None, "Sprites/Ui/Chests/Lock"),
        ])],
    })


def screen():
    slots = [node("Slot_%d" % (i + 1), rect(size=CARD_SIZE, pos=(x, y)))
             for i, (y, x) in enumerate((y, x) for y in SLOT_Y for x in SLOT_X)]
    names = [
        ("HeaderText", "HeaderText"), ("ChestName", "ChestName"), ("ChestParent", "ChestParent"), ("MiddlePoint", "MiddlePoint"),
        ("CardsRoot", "CardsRoot"), ("SkipButton", "SkipButton"), ("TextSkip", "TextSkip"), ("CloseButton", "CloseButton"),
        ("TextRoot", "TextRoot"), ("ContinueText", "TextRoot/ContinueText"), ("IntertitialMarker", "TextRoot/IntertitialMarker"),
    ]
    write("RewardChestScreen", {
        "name": "RewardChestScreen", "layer": 5, "rect": FULL,
        "components": [{"type": "Image", "color": "#060A16FA"}, {"type": "Panel", "_links": links(names)}],
        "children": [
            label("HeaderText", "", (900, 110), (0, 800), 72, "Title"),
            node("ChestName", rect(size=(900, 80), pos=(0, 700)), [
                {"type": "RichLabel", "text": "", "fontSize": 52, "alignment": "MiddleCenter", "raycastTarget": False, "style": "Body",
                 "color": "#FFE9A8", "autoSize": True, "minFontSize": 24},
                {"type": "Animator", "controller": "Animations/ChestName"}]),
            node("ChestParent", rect(size=(320, 300), pos=(0, 430))),
            node("MiddlePoint", rect(size=(10, 10), pos=(0, 150))),
            node("CardsRoot", rect(size=(1000, 760), pos=(0, -300)), None, slots),
            node("SkipButton", FULL, [{"type": "Image", "color": "#00000000"}, {"type": "Button"}]),
            label("TextSkip", "", (800, 70), (0, -820), 40, color="#C9CED9"),
            node("CloseButton", FULL, [{"type": "Image", "color": "#00000000"}, {"type": "Button"}], active=False),
            node("TextRoot", rect(size=(800, 90), pos=(0, -820)), None, [
                label("ContinueText", "", (640, 80), (0, 0), 48, color="#FFFFFF"),
                image("IntertitialMarker", (70, 70), (360, 0), sprite="Sprites/Icons/Advert", active=False),
            ], active=False),
        ],
    })


def plate_item(name, pos, active=True):
    base = "@PopupAnimator/RewardsPlate/" + name + "/"
    return node(name, rect(size=(220, 240), pos=pos), [
        {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#2A3350", "raycastTarget": False},
        {"type": "Panel", "_links": [{"Name": k, "Object": base + k} for k in ("Icon", "TextCount", "TextDescription")]},
    ], [
        image("Icon", (120, 120), (0, 40), sprite="Sprites/Icons/Hammer"),
        label("TextCount", "", (200, 50), (0, -45), 40, color="#FFFFFF"),
        label("TextDescription", "", (200, 44), (0, -92), 28, color="#C9CED9"),
    ], active)


def not_enough_resources_popup():
    plate_base = "@PopupAnimator/RewardsPlate/"
    plate = node("RewardsPlate", rect(size=(760, 260), pos=(0, 40)), [
        {"type": "Panel", "_links": [{"Name": k, "Object": plate_base + k} for k in
                                     ("Reward_1", "Reward_2", "Reward_3", "Plus_1", "Plus_2")]},
    ], [
        plate_item("Reward_1", (-250, 0)),
        label("Plus_1", "+", (60, 80), (-125, 0), 64, color="#FFFFFF"),
        plate_item("Reward_2", (0, 0)),
        label("Plus_2", "+", (60, 80), (125, 0), 64, color="#FFFFFF", active=False),
        plate_item("Reward_3", (250, 0), active=False),
    ])
    claim = node("ClaimButton", rect(size=(380, 130), pos=(0, -300)),
                 [{"type": "Image", "sprite": "Sprites/Ui/Button", "imageType": "Sliced"}, {"type": "Button"}], [
        label("TextCrystalsWhite", "", (340, 100), (0, 0), 48, "ButtonCaption"),
        label("TextCrystalsRed", "", (340, 100), (0, 0), 48, "ButtonCaption", color="#FF686C", active=False),
    ])
    popup("NotEnoughResourcesPopup", (840, 860), [
        label("HeaderText", "", (700, 100), (0, 350), 60, "Title"),
        label("DescriptionText", "", (740, 110), (0, 240), 36, color="#F2F5FF"),
        plate,
        claim,
    ], [
        ("HeaderText", "HeaderText"), ("DescriptionText", "DescriptionText"), ("RewardsPlate", "RewardsPlate"),
        ("ClaimButton", "ClaimButton"), ("TextCrystalsWhite", "ClaimButton/TextCrystalsWhite"),
        ("TextCrystalsRed", "ClaimButton/TextCrystalsRed"), ("CloseButton", "CloseButton"),
    ])


def bubble():
    """The not-enough bubble beside an upgrade's cost texts; a cost-text holder places it as its "Bubble" child."""
    write(os.path.join("Cards", "NotEnoughResourcesBubble"), {
        "name": "NotEnoughResourcesBubble", "layer": 5, "rect": rect(size=(360, 120)),
        "components": [{"type": "Panel", "_links": links([("Animator", "Animator"), ("Description", "Animator/Description")])}],
        "children": [node("Animator", FULL, [
            {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#F2F5FF", "raycastTarget": False},
            {"type": "Animator", "controller": "Animations/NotEnoughBubble"}], [
            label("Description", "", (320, 90), (0, 0), 30, color="#1B2033"),
            image("Arrow", (30, 30), (0, -68), "#F2F5FF", "Sprites/Ui/BubbleArrow", extra={"preserveAspect": False}),
        ])],
    })


def chest_visuals():
    path = os.path.join("content", "Configs", "ChestVisualConfig.json")
    with open(path, encoding="utf-8") as f:
        config = json.load(f)
    models = {"wooden": "Wooden", "wooden_chest": "Wooden", "iron": "Iron", "silver": "Silver", "silver_chest": "Silver",
              "golden": "Golden", "golden_chest": "Golden"}
    for key, visual in config["_chestData"].items():
        visual["UiChestTemplate"] = "Templates/Ui/Chests/" + models.get(key, "Wooden")
        visual["UiChestOffset"] = [0, 0, 0]
        visual["UiChestRotation"] = [0, 0, 0]
        visual["UiChestScale"] = [1, 1, 1]
    with open(path, "w", encoding="utf-8") as f:
        json.dump(config, f, indent=2)
        f.write("\n")


os.makedirs(os.path.join("content", "Templates", "Ui", "Cards"), exist_ok=True)
os.makedirs(os.path.join("content", "Templates", "Ui", "Chests"), exist_ok=True)
for frame, color, edge in (("RarityCardBlue", "#2F5FA8", "#3E78CC55"), ("RarityCardPurple", "#6A3FA8", "#8A5BD055"),
                           ("RarityCardGold", "#B0862A", "#E0B44A55"), ("RarityCardPink", "#B03A7A", "#E060A055")):
    rarity_frame(frame, color, edge)
resource_card()
chest_card()
for kind in ("Wooden", "Iron", "Silver", "Golden"):
    ui_chest(kind)
screen()
not_enough_resources_popup()
bubble()
chest_visuals()
