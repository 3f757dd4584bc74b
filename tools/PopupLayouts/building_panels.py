#!/usr/bin/env python3
"""Writes the templates of the building panels on the field (owned, locked, their subpanels) into content/Templates/Ui.

Run from the repository root: python3 tools/PopupLayouts/building_panels.py
World panels are drawn in interface units at a scale of 0.01 (100 units per field unit); their subpanels hang under
"SubpanelParent", which tilts them toward the camera.
"""
import json
import os

OUT = os.path.join("content", "Templates", "Ui")
LAYER = 6


def rect(size=(0, 0), pos=(0, 0), anchor=(0.5, 0.5), anchor_max=None, pivot=(0.5, 0.5)):
    return {"anchorMin": list(anchor), "anchorMax": list(anchor_max or anchor), "pivot": list(pivot),
            "sizeDelta": list(size), "anchoredPosition": list(pos)}


def node(name, r, components=None, children=None, active=True):
    n = {"name": name, "layer": LAYER, "rect": r}
    if not active:
        n["active"] = False
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def image(sprite=None, color=None, sliced=False, raycast=False, **extra):
    c = {"type": "Image", "raycastTarget": raycast}
    if sprite:
        c["sprite"] = sprite
    if color:
        c["color"] = color
    if sliced:
        c["imageType"] = "Sliced"
    elif sprite and sprite.startswith("Sprites/Icons"):
        c["preserveAspect"] = True
    c.update(extra)
    return c


def label(name, text, size, pos, font=30, style="Counter", color=None, align="MiddleCenter"):
    c = {"type": "RichLabel", "text": text, "fontSize": font, "alignment": align, "raycastTarget": False, "style": style,
         "wrap": False, "autoSize": True, "minFontSize": 14}
    if color:
        c["color"] = color
    return node(name, rect(size, pos), [c])


def panel(links):
    return {"type": "Panel", "_links": [{"Name": k, "Object": "@" + v} for k, v in links]}


def write(name, root):
    with open(os.path.join(OUT, name + ".prefab.json"), "w", encoding="utf-8") as f:
        json.dump({"format": 1, "root": root}, f, indent=2)
        f.write("\n")


def world_panel(file_name, size, lift=0):
    """A panel of the field's world-space canvas (which scales it) with the tilted holder of its subpanels.

    The holder turns about its bottom edge, which stands `lift` units (1/100 of a field unit) over the panel's point,
    so a panel placed on the ground at its building's middle shows above the roof instead of over the building."""
    root = node(file_name, rect(size, pivot=(0.5, 0), anchor=(0, 0)), [
        panel([("SubpanelParent", "SubpanelParent")]),
    ], [node("SubpanelParent", rect(size, (0, lift), anchor=(0.5, 0), pivot=(0.5, 0)))])
    root["children"][0]["rect"]["rotation"] = [50, 0, 0]
    write(file_name, root)


def bar(name, size, pos, fill_color, back=True):
    """A slider whose fill grows from the left."""
    children = [node("Fill", rect((0, 0), anchor=(0, 0), anchor_max=(1, 1)), [image("Sprites/Ui/ProgressBarFill", fill_color, sliced=True)])]
    comps = [image("Sprites/Ui/ProgressBarFrame", sliced=True) if back else image(color="#00000000"),
             {"type": "Slider", "fillRect": "@" + name + "/Fill", "interactable": False}]
    return name, size, pos, comps, children


# Field panels fit the column of their building: one tile is 100 units wide. Their texts are sized like the
# interface's on the 1080 x 1920 design canvas, where a tile shows about 110 pixels wide, so they read on a phone.
COLUMN = 104
TEXT = 26


def produce_subpanel():
    """The owned building's panel, one column wide, bottom to top: the income bar (or the collect button), the
    building's card with the gold of one period beside it, the upgrade band's progress with its multiplier, and the
    level-up button with the building's level on its corner."""
    up_prog = bar("UpgradeProgress", (COLUMN, 12), (0, 0), "#F5C542", back=False)
    next_prog = bar("NextUpgradeProgress", (COLUMN, 12), (0, 0), "#FFF0B0")
    # The sliders sit under the highlight animator; their fill paths count from the template root.
    for b in (up_prog, next_prog):
        b[3][1]["fillRect"] = "@UpgradeProgressAnimator/" + b[0] + "/Fill"

    def card_group(name, icon_name, baff_name, button_name, extra):
        return node(name, rect((50, 50), (-27, 57), anchor=(0.5, 0)), None, [
            node(baff_name, rect((50, 50)), [image("Sprites/Ui/PanelBack", sliced=True)]),
            node(button_name, rect((46, 46)), [image(color="#FFFFFF01", raycast=True), {"type": "Button"}], [
                node(icon_name, rect((38, 38)), [image("Sprites/Icons/Buildings/default")]),
            ]),
        ] + extra)

    upgrade_children = lambda suffix: [
        node("LevelBack" + suffix, rect((30, 30), (-48, 30)), [image("Sprites/Ui/ButtonBlue", sliced=True)]),
        label("LevelText" + suffix, "1", (28, 28), (-48, 30), 20),
        label("UpgradeLevelsText" + suffix, "+1 level", (COLUMN - 8, 28), (0, 13), TEXT),
        label("UpgradeCostText" + suffix, "<sprite=9>0", (COLUMN - 8, 28), (0, -14), TEXT),
    ]
    root = node("ProduceBuildingSubpanel", rect((COLUMN, 170), pivot=(0.5, 0), anchor=(0.5, 0)), [panel([
        ("ProduceProgress", "ProduceProgress"), ("ProgressBack", "ProgressBack"),
        ("ProduceAmountText", "ProduceAmountText"),
        ("TakeMoneyButton", "TakeMoneyButton"), ("CollectGoldTutorBox", "CollectGoldTutorBox"),
        ("UpgradeProgressAnimator", "UpgradeProgressAnimator"),
        ("UpgradeProgress", "UpgradeProgressAnimator/UpgradeProgress"),
        ("NextUpgradeProgress", "UpgradeProgressAnimator/NextUpgradeProgress"),
        ("HammerRoot", "HammerRoot"),
        ("Multiplicator", "Multiplicator"), ("MultiplicatorText", "Multiplicator/MultiplicatorText"),
        ("UpgradeButton", "UpgradeButton"), ("UpgradeLevelsText", "UpgradeButton/UpgradeLevelsText"),
        ("UpgradeCostText", "UpgradeButton/UpgradeCostText"), ("LevelText", "UpgradeButton/LevelText"),
        ("UpgradeButtonDisabled", "UpgradeButtonDisabled"),
        ("UpgradeLevelsTextDisabled", "UpgradeButtonDisabled/UpgradeLevelsTextDisabled"),
        ("UpgradeCostTextDisabled", "UpgradeButtonDisabled/UpgradeCostTextDisabled"),
        ("LevelTextDisabled", "UpgradeButtonDisabled/LevelTextDisabled"),
        ("UpgradeButtonTutorBox", "UpgradeButtonTutorBox"),
        ("NonAutomatedState", "NonAutomatedState"), ("AutomateButton", "NonAutomatedState/AutomateButton"),
        ("BuildingNonAutomatedIcon", "NonAutomatedState/AutomateButton/BuildingNonAutomatedIcon"),
        ("BaffAutomateStateOff", "NonAutomatedState/BaffAutomateStateOff"),
        ("EnoughCardsButtonState", "NonAutomatedState/EnoughCardsButtonState"),
        ("EnoughToUpgradeCardsButtonState", "NonAutomatedState/EnoughToUpgradeCardsButtonState"),
        ("NotEnoughCardsButtonState", "NonAutomatedState/NotEnoughCardsButtonState"),
        ("AutomateButtonTutorBox", "NonAutomatedState/AutomateButtonTutorBox"),
        ("AutomatedState", "AutomatedState"), ("UpgradeCardButton", "AutomatedState/UpgradeCardButton"),
        ("BuildingAutomatedIcon", "AutomatedState/UpgradeCardButton/BuildingAutomatedIcon"),
        ("BaffAutomateStateOn", "AutomatedState/BaffAutomateStateOn"),
    ])], [
        node("ProgressBack", rect((COLUMN, 22), (0, 4), anchor=(0.5, 0), pivot=(0.5, 0)), [image("Sprites/Ui/ProgressBarFrame", sliced=True)]),
        node("ProduceProgress", rect((COLUMN - 8, 12), (0, 9), anchor=(0.5, 0), pivot=(0.5, 0)),
             [image("Sprites/Ui/ProgressBarFill", imageType="Filled", fillMethod="Horizontal", fillOrigin=0, fillAmount=0)]),
        node("AmountIcon", rect((22, 22), (10, 57), anchor=(0.5, 0)), [image("Sprites/Icons/Coins")]),
        label("ProduceAmountText", "", (32, 28), (38, 57), 22, align="MiddleLeft"),
        node("TakeMoneyButton", rect((COLUMN, 32), (0, 0), anchor=(0.5, 0), pivot=(0.5, 0)),
             [image("Sprites/Ui/Button", sliced=True, raycast=True), {"type": "Button"}], [
                 node("TakeMoneyIcon", rect((28, 28)), [image("Sprites/Icons/Coins"), {"type": "Animator", "controller": "Animations/FlyingCoin"}]),
             ], active=False),
        node("CollectGoldTutorBox", rect((COLUMN + 10, 42), (0, 16), anchor=(0.5, 0))),
        node("UpgradeProgressAnimator", rect((COLUMN, 12), (0, 92), anchor=(0.5, 0)),
             [{"type": "Animator", "controller": "Animations/UpgradeProgress"}],
             [node(b[0], rect(b[1], b[2]), b[3], b[4]) for b in (next_prog, up_prog)]),
        node("HammerRoot", rect((10, 10), (COLUMN // 2, 92), anchor=(0.5, 0))),
        node("Multiplicator", rect((40, 26), (40, 92), anchor=(0.5, 0)), [{"type": "Animator", "controller": "Animations/MultiplierBadge"}], [
            node("Badge", rect((40, 26)), [image("Sprites/Ui/ButtonRed", sliced=True)]),
            label("MultiplicatorText", "", (36, 22), (0, 0), 18),
        ]),
        node("UpgradeButton", rect((COLUMN, 60), (0, 134), anchor=(0.5, 0)),
             [image("Sprites/Ui/Button", sliced=True, raycast=True), {"type": "Button"}], upgrade_children("")),
        node("UpgradeButtonDisabled", rect((COLUMN, 60), (0, 134), anchor=(0.5, 0)),
             [image("Sprites/Ui/Button", "#8E8E8E", sliced=True, raycast=True)], upgrade_children("Disabled"), active=False),
        node("UpgradeButtonTutorBox", rect((COLUMN + 10, 70), (0, 134), anchor=(0.5, 0))),
        card_group("NonAutomatedState", "BuildingNonAutomatedIcon", "BaffAutomateStateOff", "AutomateButton", [
            node("EnoughCardsButtonState", rect((20, 20), (19, 19)), [image("Sprites/Icons/Star")], active=False),
            node("EnoughToUpgradeCardsButtonState", rect((20, 20), (19, 19)), [image("Sprites/Icons/Hammer")], active=False),
            node("NotEnoughCardsButtonState", rect((18, 18), (19, 19)), [image("Sprites/Icons/Card", "#9A9A9A")], active=False),
            node("AutomateButtonTutorBox", rect((62, 62))),
        ]),
        card_group("AutomatedState", "BuildingAutomatedIcon", "BaffAutomateStateOn", "UpgradeCardButton", [
            node("AutomatedMark", rect((18, 18), (-19, -19)), [image("Sprites/Icons/Star")]),
        ]),
    ])
    for child in root["children"]:
        if child["name"] == "AutomatedState":
            child["active"] = False
    write("ProduceBuildingSubpanel", root)


def claim_subpanel(width=COLUMN + 16):
    """The claim button over a captured building, and over a beaten gate, whose panel is wider."""
    write("ClaimBuildingRewardSubpanel", node("ClaimBuildingRewardSubpanel", rect((width, 60), pivot=(0.5, 0), anchor=(0.5, 0)), [panel([
        ("ClaimRewardButton", "ClaimRewardButton"), ("ClaimRewardButtonText", "ClaimRewardButton/ClaimRewardButtonText"),
        ("TutorialBox", "TutorialBox"),
    ])], [
        node("ClaimRewardButton", rect((width, 56), (0, 0), anchor=(0.5, 0), pivot=(0.5, 0)),
             [image("Sprites/Ui/Button", sliced=True, raycast=True), {"type": "Button"}], [
                 node("ChestIcon", rect((34, 34), (-width // 2 + 22, 0)), [image("Sprites/Icons/Chest")]),
                 label("ClaimRewardButtonText", "Claim", (width - 48, 44), (18, 0), 28, "ButtonCaption"),
             ]),
        node("TutorialBox", rect((width + 20, 70), (0, 28), anchor=(0.5, 0))),
    ]))


def cage_subpanel():
    write("ClaimCageRewardSubpanel", node("ClaimCageRewardSubpanel", rect((COLUMN, 60), pivot=(0.5, 0), anchor=(0.5, 0)), [panel([
        ("ClaimRewardButton", "ClaimRewardButton"), ("ClaimRewardButtonText", "ClaimRewardButton/ClaimRewardButtonText"),
    ])], [
        node("ClaimRewardButton", rect((COLUMN, 56), (0, 0), anchor=(0.5, 0), pivot=(0.5, 0)),
             [image("Sprites/Ui/Button", sliced=True, raycast=True), {"type": "Button"}], [
                 label("ClaimRewardButtonText", "Free", (COLUMN - 12, 44), (0, 0), 28, "ButtonCaption"),
             ]),
    ]))


def locked_subpanel():
    def look(name, damaged):
        links = [("LevelLabel", "LevelBadge/LevelLabel")]
        children = [node("LevelBadge", rect((40, 40), (-46, 44)), [image("Sprites/Ui/ButtonBlue", sliced=True)], [label("LevelLabel", "1", (36, 36), (0, 0), 24)])]
        if damaged:
            links += [("HealthProgress", "HealthBack/HealthProgress"), ("TimeLeftText", "TimeLeftText")]
            children += [
                node("HealthBack", rect((COLUMN, 20), (0, 4)), [image("Sprites/Ui/ProgressBarFrame", sliced=True)], [
                    node("HealthProgress", rect((COLUMN - 8, 12)), [image("Sprites/Ui/ProgressBarFill", "#E5483A", imageType="Filled", fillMethod="Horizontal", fillOrigin=0, fillAmount=1)]),
                ]),
                label("TimeLeftText", "", (COLUMN, 24), (0, -20), 20),
            ]
        # "@" paths count from the template's root.
        links = [(k, name + "/" + v) for k, v in links]
        return node(name, rect((200, 50), (0, 0), anchor=(0.5, 0), pivot=(0.5, 0)), [panel(links)], children, active=not damaged)

    write("LockedBuildingUiSubpanel", node("LockedBuildingUi", rect((220, 170), pivot=(0.5, 0), anchor=(0.5, 0)), [panel([
        ("Icon", "IconButton/Icon"), ("IconButton", "IconButton"),
        ("BuildingNonDamaged", "BuildingNonDamaged"), ("BuildingDamaged", "BuildingDamaged"),
    ])], [
        node("IconButton", rect((96, 110), (0, 40), anchor=(0.5, 0), pivot=(0.5, 0)),
             [image("Sprites/Icons/Card", raycast=True), {"type": "Button"}], [
                 node("Icon", rect((64, 64), (0, -6)), [image("Sprites/Icons/Buildings/default")]),
             ]),
        look("BuildingNonDamaged", False),
        look("BuildingDamaged", True),
    ]))


# The owned panel and the broken cage's stand on the ground at their object's middle; the locked card stands one
# unit over its building's box already.
world_panel("ProduceBuildingUi", (COLUMN, 200), lift=110)
world_panel("LockedBuildingUi", (COLUMN + 16, 170))
world_panel("ClaimCageRewardPanel", (COLUMN, 60), lift=110)
cage_subpanel()
produce_subpanel()
claim_subpanel()
locked_subpanel()
