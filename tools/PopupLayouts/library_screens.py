#!/usr/bin/env python3
"""Writes the library (its screen, shelves and shelf cards), the card upgrade popup, the upgrade card screen, the
generator card screen and the reward unbubble popup into content/Templates/Ui, and their clips into content/Animations.

Run from the repository root: python3 tools/PopupLayouts/library_screens.py
"""
import json
import os

from layout import label, node, popup, rect, write

FULL = rect((0, 0), (0, 0), (0, 0), (1, 1))
CARD = (230, 320)
HEADER_STATES = (("BlueState", "#2F5FA8"), ("VioletState", "#6A3FA8"), ("GoldState", "#B0862A"), ("PinkState", "#B03A7A"))


def links(prefix, names):
    return [{"Name": k, "Object": "@" + prefix + v} for k, v in names]


def image(name, size, pos, color=None, sprite=None, active=True, children=None, raycast=False, sliced=False):
    c = {"type": "Image", "raycastTarget": raycast}
    if sprite:
        c["sprite"] = sprite
        if sliced:
            c["imageType"] = "Sliced"
        else:
            c["preserveAspect"] = True
    if color:
        c["color"] = color
    return node(name, rect(size=size, pos=pos), [c], children, active)


def header(name, prefix, size, pos, extra=None):
    """The rarity header: four coloured ribbons, one shown at a time, each with its label."""
    states = [node(state, FULL, [
        {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": color, "raycastTarget": False},
        {"type": "RichLabel", "text": "", "fontSize": 44, "alignment": "MiddleCenter", "raycastTarget": False, "style": "Title",
         "autoSize": True, "minFontSize": 24},
    ], active=(state == "BlueState")) for state, color in HEADER_STATES]
    components = [{"type": "Panel", "_links": links(prefix + name + "/", [(s, s) for s, _ in HEADER_STATES])}]
    if extra:
        components.append(extra)
    return node(name, rect(size=size, pos=pos), components, states)


def stretch(size=(0, 0), pos=(0, 0)):
    return rect((0, 0), size, pos, (1, 1))


def library_screen():
    names = [("ContentRoot", "Scroll/ContentRoot"), ("CloseButton", "BottomBar/CloseButton"), ("TopPanel", "TopPanel"),
             ("Title", "Title"), ("TitleDescription", "TitleDescription")]
    content = node("ContentRoot", rect((0, 1), (0, 0), (0, 0), (1, 1), pivot=(0.5, 1)), [
        {"type": "VerticalLayoutGroup", "spacing": 36, "childControlHeight": True, "childControlWidth": False,
         "childForceExpandHeight": False, "childForceExpandWidth": False, "childAlignment": "UpperCenter"},
        {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"},
    ])
    content["rect"]["anchorMin"] = [0, 1]
    write("UpgradeBuildingsScreen", {
        "name": "UpgradeBuildingsScreen", "layer": 5, "rect": FULL,
        "components": [{"type": "Image", "color": "#141B33"}, {"type": "Panel", "_links": links("", names)}],
        "children": [
            label("Title", "", (900, 100), (0, 690), 72, "Title"),
            label("TitleDescription", "", (940, 70), (0, 615), 36, color="#C9CED9"),
            node("Scroll", stretch((-40, -560), (0, -120)), [
                {"type": "Image", "color": "#00000000"},
                {"type": "RectMask"},
                {"type": "ScrollView", "content": "@Scroll/ContentRoot", "vertical": True, "horizontal": False},
            ], [content]),
            node("BottomBar", rect((0, 0), (0, 170), (0, 0), (1, 0), pivot=(0.5, 0)), [{"type": "Image", "color": "#0A0F1E"}], [
                node("CloseButton", rect(size=(420, 130), pos=(0, 0)),
                     [{"type": "Image", "sprite": "Sprites/Ui/Button", "imageType": "Sliced"}, {"type": "Button"}],
                     [label("CloseText", "Back", (380, 110), (0, 0), 48, "ButtonCaption")]),
            ]),
            {"name": "TopPanel", "template": "Templates/Ui/MainScreen/ResourcesPanel"},
        ],
    })


def shelf():
    write(os.path.join("Cards", "LibraryShelf"), {
        "name": "LibraryShelf", "layer": 5, "rect": rect(size=(1000, 0)),
        "components": [
            {"type": "Panel", "_links": links("", [("CardRoot", "CardRoot"), ("HeaderRoot", "HeaderRoot")])},
            {"type": "VerticalLayoutGroup", "spacing": 20, "childControlHeight": True, "childControlWidth": False,
             "childForceExpandHeight": False, "childForceExpandWidth": False, "childAlignment": "UpperCenter"},
        ],
        "children": [
            header("HeaderRoot", "", (700, 90), (0, 0), {"type": "LayoutElement", "preferredHeight": 90}),
            node("CardRoot", rect(size=(1000, 0)), [
                {"type": "GridLayoutGroup", "cellSize": list(CARD), "spacing": [22, 26], "columns": 4, "childAlignment": "UpperCenter"},
            ]),
        ],
    })


def shelf_card(name, tutorial):
    names = [("CardButton", "CardButton")] + ([("TutorialBox", "TutorialBox")] if tutorial else [])
    children = [node("CardButton", FULL, [{"type": "Image", "color": "#00000000"}, {"type": "Button"}])]
    if tutorial:
        children.append(node("TutorialBox", rect(size=(CARD[0] + 20, CARD[1] + 20))))
    write(os.path.join("Cards", name), {
        "name": name, "layer": 5, "rect": rect(size=CARD),
        "components": [{"type": "Panel", "_links": links("", names)}],
        "children": children,
    })


def cost_texts(prefix):
    return node("BuyText", rect(size=(440, 60), pos=(0, 0)), [{"type": "Panel", "_links": links(prefix + "BuyText/", [
        ("RedCardText", "RedCardText"), ("WhiteCardText", "WhiteCardText"), ("RedHammerText", "RedHammerText"),
        ("WhiteHammerText", "WhiteHammerText")])}], [
        label("RedCardText", "", (200, 56), (-110, 0), 38, color="#FF6A5A"),
        label("WhiteCardText", "", (200, 56), (-110, 0), 38),
        label("RedHammerText", "", (200, 56), (110, 0), 38, color="#FF6A5A"),
        label("WhiteHammerText", "", (200, 56), (110, 0), 38),
    ])


def upgrade_popup():
    p = "PopupAnimator/"
    button = node("UpdateButton", rect(size=(480, 170), pos=(0, -470)),
                  [{"type": "Image", "sprite": "Sprites/Ui/Button", "imageType": "Sliced"}, {"type": "Button"}], [
        label("UpgradeCaption", "Upgrade", (440, 70), (0, 35), 46, "ButtonCaption"),
        cost_texts(p + "UpdateButton/"),
    ])
    button["children"][1]["rect"]["anchoredPosition"] = [0, -35]
    popup("LibraryUpdateCardPopup", (900, 1380), [
        header("RarirtyHeader", p, (640, 84), (0, 620)),
        label("HeaderText", "", (760, 90), (0, 530), 60, "Title"),
        label("LevelText", "", (400, 60), (0, 465), 40, color="#FFE9A8"),
        node("CardRoot", rect(size=CARD, pos=(0, 250))),
        label("BoostedText", "", (760, 60), (0, 40), 40, color="#C9CED9"),
        label("IncomeText", "", (800, 80), (0, -30), 48),
        label("DescriptionText", "", (780, 110), (0, -130), 34, color="#F2F5FF"),
        node("Ribbon", rect(size=(560, 64), pos=(0, -300)), [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#3C7A4A", "raycastTarget": False}],
             [label("RibbonText", "", (520, 56), (0, 0), 34, color="#FFFFFF")], active=False),
        button,
        node("ButtonDisabled", rect(size=(480, 150), pos=(0, -470)),
             [{"type": "Image", "sprite": "Sprites/Ui/Button", "imageType": "Sliced", "color": "#8A8F99"}],
             [label("ButtonDisabledText", "", (440, 120), (0, 0), 44, "ButtonCaption")], active=False),
        node("TutorialBox", rect(size=(520, 190), pos=(0, -470))),
        {"name": "NotEnoughResources", "template": "Templates/Ui/AnimatedMessage", "rect": {"anchoredPosition": [0, -360]}},
    ], [
        ("RarirtyHeader", "RarirtyHeader"), ("HeaderText", "HeaderText"), ("LevelText", "LevelText"), ("CardRoot", "CardRoot"),
        ("BoostedText", "BoostedText"), ("IncomeText", "IncomeText"), ("DescriptionText", "DescriptionText"), ("Ribbon", "Ribbon"),
        ("RibbonText", "Ribbon/RibbonText"), ("UpdateButton", "UpdateButton"), ("BuyText", "UpdateButton/BuyText"),
        ("ButtonDisabled", "ButtonDisabled"), ("ButtonDisabledText", "ButtonDisabled/ButtonDisabledText"),
        ("TutorialBox", "TutorialBox"), ("NotEnoughResources", "NotEnoughResources"), ("CloseButton", "CloseButton"),
    ])


def marker(name, controller, size=(0, 0), pos=(0, 0), children=None):
    return node(name, rect(size=size, pos=pos), [{"type": "Animator", "controller": controller}, {"type": "AnimationMarkerTrigger"}], children)


def upgrade_screen():
    write("UpgradeCardScreen", {
        "name": "UpgradeCardScreen", "layer": 5, "rect": FULL,
        "components": [{"type": "Image", "color": "#060A16F2"}, {"type": "Panel", "_links": links("", [
            ("HeaderRoot", "HeaderRoot"), ("CardRoot", "CardRoot"), ("IncomeText", "IncomeText"), ("ParametrText", "ParametrText"),
            ("ContinueText", "ContinueText"), ("RibbonText", "Ribbon/RibbonText"), ("CloseButton", "CloseButton"),
            ("TextMarker", "TextMarker")])}],
        "children": [
            node("Ribbon", rect(size=(820, 120), pos=(0, 620)), [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#B0862A", "raycastTarget": False}],
                 [label("RibbonText", "", (760, 100), (0, 0), 64, "Title")]),
            header("HeaderRoot", "", (600, 84), (0, 480)),
            node("CardRoot", rect(size=(CARD[0] * 1.4, CARD[1] * 1.4), pos=(0, 150)),
                 [{"type": "Panel", "_links": links("CardRoot/", [("Marker", "Marker")])}],
                 [marker("Marker", "Animations/UpgradeCardMarker", (420, 560), (0, 0),
                         [image("Glow", (420, 560), (0, 0), "#FFE9A822", "Sprites/Ui/Glow")])]),
            label("ParametrText", "", (760, 70), (0, -230), 44, color="#C9CED9"),
            label("IncomeText", "", (800, 90), (0, -310), 60),
            marker("TextMarker", "Animations/UpgradeCardText", (10, 10), (0, -310)),
            node("CloseButton", FULL, [{"type": "Image", "color": "#00000000"}, {"type": "Button"}]),
            label("ContinueText", "", (700, 80), (0, -700), 46, color="#FFFFFF"),
        ],
    })


def generator_screen():
    a = "Animator/"
    write("GeneratorCardScreen", {
        "name": "GeneratorCardScreen", "layer": 5, "rect": FULL,
        "components": [{"type": "Image", "color": "#060A16F5"}, {"type": "Panel", "_links": links("", [
            ("CloseButton", "CloseButton"), ("SkipButton", "SkipButton"), ("ContainerCard", a + "ContainerCard"),
            ("RarityRoot", a + "RarityRoot"), ("Animator", "Animator"), ("TitleText", a + "TitleText"),
            ("ClaimText", "CloseButton/ClaimText")])}],
        "children": [
            node("Animator", FULL, [{"type": "Animator", "controller": "Animations/GeneratorCardScreen"}, {"type": "AnimationMarkerTrigger"}], [
                image("Glow", (700, 700), (0, 120), "#FFE9A833", "Sprites/Ui/Glow"),
                label("TitleText", "", (900, 110), (0, 640), 72, "Title"),
                header("RarityRoot", a, (600, 84), (0, 520)),
                node("ContainerCard", rect(size=(CARD[0] * 1.4, CARD[1] * 1.4), pos=(0, 120))),
            ]),
            node("SkipButton", FULL, [{"type": "Image", "color": "#00000000"}, {"type": "Button"}]),
            node("CloseButton", FULL, [{"type": "Image", "color": "#00000000"}, {"type": "Button"}],
                 [label("ClaimText", "", (700, 80), (0, -620), 48, color="#FFFFFF")], active=False),
        ],
    })


def price_button(name, prefix, pos, color, ads_icon=False, free=False, active=True):
    base = prefix + name + "/"
    face = {"type": "Image", "sprite": "Sprites/Ui/Button", "imageType": "Sliced"}
    if color:
        face["color"] = color
    if free:
        return node(name, rect(size=(400, 130), pos=pos), [{"type": "Panel", "_links": links(base, [
            ("ButtonObj", "ButtonObj"), ("EnabledText", "ButtonObj/EnabledText")])}], [
            node("ButtonObj", rect(size=(400, 130)), [face, {"type": "Button"}],
                 [label("EnabledText", "", (360, 110), (0, 0), 46, "ButtonCaption")]),
        ], active)
    icon = [image("Icon", (70, 70), (-140, 0), sprite="Sprites/Icons/Advert")] if ads_icon else []
    return node(name, rect(size=(400, 130), pos=pos), [{"type": "Panel", "_links": links(base, [
        ("ButtonObj", "ButtonObj"), ("EnabledObject", "ButtonObj/EnabledObject"), ("DisabledObject", "ButtonObj/DisabledObject"),
        ("EnabledText", "ButtonObj/EnabledObject/EnabledText"), ("DisabledText", "ButtonObj/DisabledObject/DisabledText")])}], [
        node("ButtonObj", rect(size=(400, 130)), [face, {"type": "Button"}], [
            node("EnabledObject", FULL, None, icon + [label("EnabledText", "", (300, 110), (30 if ads_icon else 0, 0), 46, "ButtonCaption")]),
            node("DisabledObject", FULL, None, [label("DisabledText", "", (360, 110), (0, 0), 46, "ButtonCaption", color="#FF686C")], active=False),
        ]),
    ], active)


def unbubble_popup():
    p = "PopupAnimator/"
    popup("RewardUnbubblePopup", (860, 720), [
        label("HeaderText", "", (700, 100), (0, 270), 60, "Title"),
        label("NextChargeText", "", (740, 70), (0, 170), 38, color="#F2F5FF"),
        node("Timer", rect(size=(360, 90), pos=(0, 85)), [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#1B2033", "raycastTarget": False}],
             [label("TimeLeftText", "", (320, 80), (0, 0), 52, color="#FFE9A8")]),
        label("UnlockForText", "", (740, 70), (0, -20), 38, color="#C9CED9"),
        price_button("CrystalsButton", p, (-200, -170), None),
        price_button("AdsButton", p, (200, -170), None, ads_icon=True),
        price_button("FreeButton", p, (0, -170), None, free=True, active=False),
        node("ButtonTutorBox", rect(size=(440, 170), pos=(0, -170))),
    ], [
        ("HeaderText", "HeaderText"), ("NextChargeText", "NextChargeText"), ("TimeLeftText", "Timer/TimeLeftText"),
        ("UnlockForText", "UnlockForText"), ("CrystalsButton", "CrystalsButton"), ("AdsButton", "AdsButton"),
        ("FreeButton", "FreeButton"), ("ButtonTutorBox", "ButtonTutorBox"), ("CloseButton", "CloseButton"),
    ])


def clip(name, clip_json):
    with open(os.path.join("content", "Animations", name + ".json"), "w", encoding="utf-8") as f:
        json.dump(clip_json, f, indent=2)
        f.write("\n")


def clips():
    # The card switches to its new level at 0.6 s, the value text at 0.9 s; each fires once.
    for name, at, path in (("UpgradeCardMarker", 0.6, "Glow"), ("UpgradeCardText", 0.9, None)):
        tracks = [{"path": path, "property": "localScale", "keys": [[0, [0.6, 0.6, 1]], [at, [1.15, 1.15, 1]], [at + 0.3, [1, 1, 1]]]}] if path else []
        clip(name, {
            "parameters": [],
            "layers": [{"defaultState": "Play", "states": [
                {"name": "Play", "length": at + 0.3, "tracks": tracks, "events": [{"time": at, "function": "Trigger"}]},
                {"name": "Done", "length": 1.0, "loop": True, "tracks": []},
            ], "transitions": [{"from": "Play", "to": "Done", "exitTime": 1.0}]}],
        })
    clip("GeneratorCardScreen", {
        "parameters": [{"name": "Force", "type": "Trigger"}],
        "layers": [{"defaultState": "Intro", "states": [
            {"name": "Intro", "length": 1.2, "tracks": [
                {"path": "Glow", "property": "localScale", "keys": [[0, [0.2, 0.2, 1]], [0.8, [1.2, 1.2, 1]], [1.2, [1, 1, 1]]]},
                {"path": "Glow", "property": "localEulerAngles", "keys": [[0, [0, 0, 0]], [1.2, [0, 0, 90]]]}],
             "events": [{"time": 0.9, "function": "TriggerWithId", "string": "ShowCard"}]},
            {"name": "Force", "length": 0.1, "tracks": [
                {"path": "Glow", "property": "localScale", "keys": [[0, [1, 1, 1]]]}],
             "events": [{"time": 0.02, "function": "TriggerWithId", "string": "ShowCardForce"}]},
            {"name": "Idle", "length": 4.0, "loop": True, "tracks": [
                {"path": "Glow", "property": "localEulerAngles", "keys": [[0, [0, 0, 90]], [4.0, [0, 0, 450]]]}]},
        ], "transitions": [
            {"from": "Any", "to": "Force", "conditions": [{"param": "Force", "mode": "If"}]},
            {"from": "Intro", "to": "Idle", "exitTime": 1.0},
            {"from": "Force", "to": "Idle", "exitTime": 1.0},
        ]}],
    })


os.makedirs(os.path.join("content", "Templates", "Ui", "Cards"), exist_ok=True)
library_screen()
shelf()
shelf_card("LibraryCardShelf", False)
shelf_card("LibraryCardShelfBuilding", True)
upgrade_popup()
upgrade_screen()
generator_screen()
unbubble_popup()
clips()
