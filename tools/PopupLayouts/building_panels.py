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


def world_panel(file_name, size):
    """A panel of the field's world-space canvas (which scales it) with the tilted holder of its subpanels."""
    root = node(file_name, rect(size, pivot=(0.5, 0), anchor=(0, 0)), [
        panel([("SubpanelParent", "SubpanelParent")]),
    ], [node("SubpanelParent", rect(size, anchor=(0, 0), anchor_max=(1, 1)))])
    root["children"][0]["rect"]["rotation"] = [50, 0, 0]
    write(file_name, root)


def bar(name, size, pos, fill_color, back=True):
    """A slider whose fill grows from the left."""
    children = [node("Fill", rect((0, 0), anchor=(0, 0), anchor_max=(1, 1)), [image("Sprites/Ui/ProgressBarFill", fill_color, sliced=True)])]
    comps = [image("Sprites/Ui/ProgressBarFrame", sliced=True) if back else image(color="#00000000"),
             {"type": "Slider", "fillRect": "@" + name + "/Fill", "interactable": False}]
    return name, size, pos, comps, children


def produce_subpanel():
    up_prog = bar("UpgradeProgress", (180, 14), (0, 0), "#F5C542", back=False)
    next_prog = bar("NextUpgradeProgress", (180, 14), (0, 0), "#FFF0B0")
    # The sliders sit under the highlight animator; their fill paths count from the template root.
    for b in (up_prog, next_prog):
        b[3][1]["fillRect"] = "@UpgradeProgressAnimator/" + b[0] + "/Fill"

    def card_group(name, icon_name, baff_name, button_name, extra):
        return node(name, rect((76, 76), (-104, 44), anchor=(0.5, 0)), None, [
            node(baff_name, rect((76, 76)), [image("Sprites/Ui/PanelBack", sliced=True)]),
            node(button_name, rect((70, 70)), [image(color="#FFFFFF01", raycast=True), {"type": "Button"}], [
                node(icon_name, rect((58, 58)), [image("Sprites/Icons/Buildings/default")]),
            ]),
        ] + extra)

    upgrade_children = lambda suffix: [
        label("LevelText" + suffix, "1", (40, 40), (-70, 0), 28),
        label("UpgradeLevelsText" + suffix, "+1 level", (130, 26), (16, 12), 22),
        label("UpgradeCostText" + suffix, "<sprite=9>0", (130, 28), (16, -12), 24),
    ]
    root = node("ProduceBuildingSubpanel", rect((280, 160), pivot=(0.5, 0), anchor=(0.5, 0)), [panel([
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
        node("ProgressBack", rect((180, 26), (36, 0), anchor=(0.5, 0), pivot=(0.5, 0)), [image("Sprites/Ui/ProgressBarFrame", sliced=True)]),
        node("ProduceProgress", rect((170, 16), (36, 5), anchor=(0.5, 0), pivot=(0.5, 0)),
             [image("Sprites/Ui/ProgressBarFill", imageType="Filled", fillMethod="Horizontal", fillOrigin=0, fillAmount=0)]),
        node("AmountIcon", rect((26, 26), (-20, 40), anchor=(0.5, 0)), [image("Sprites/Icons/Coins")]),
        label("ProduceAmountText", "", (110, 28), (60, 40), 26, align="MiddleLeft"),
        node("TakeMoneyButton", rect((130, 56), (36, 0), anchor=(0.5, 0), pivot=(0.5, 0)),
             [image("Sprites/Ui/Button", sliced=True, raycast=True), {"type": "Button"}], [
                 node("TakeMoneyIcon", rect((44, 44)), [image("Sprites/Icons/Coins"), {"type": "Animator", "controller": "Animations/FlyingCoin"}]),
             ], active=False),
        node("CollectGoldTutorBox", rect((150, 76), (36, 28), anchor=(0.5, 0))),
        node("UpgradeProgressAnimator", rect((180, 14), (36, 64), anchor=(0.5, 0)),
             [{"type": "Animator", "controller": "Animations/UpgradeProgress"}],
             [node(b[0], rect(b[1], b[2]), b[3], b[4]) for b in (next_prog, up_prog)]),
        node("HammerRoot", rect((10, 10), (126, 64), anchor=(0.5, 0))),
        node("Multiplicator", rect((60, 34), (150, 66), anchor=(0.5, 0)), [{"type": "Animator", "controller": "Animations/MultiplierBadge"}], [
            node("Badge", rect((60, 34)), [image("Sprites/Ui/ButtonRed", sliced=True)]),
            label("MultiplicatorText", "", (56, 30), (0, 0), 22),
        ]),
        node("UpgradeButton", rect((190, 60), (36, 110), anchor=(0.5, 0)),
             [image("Sprites/Ui/Button", sliced=True, raycast=True), {"type": "Button"}], upgrade_children("")),
        node("UpgradeButtonDisabled", rect((190, 60), (36, 110), anchor=(0.5, 0)),
             [image("Sprites/Ui/Button", "#8E8E8E", sliced=True, raycast=True)], upgrade_children("Disabled"), active=False),
        node("UpgradeButtonTutorBox", rect((210, 80), (36, 110), anchor=(0.5, 0))),
        card_group("NonAutomatedState", "BuildingNonAutomatedIcon", "BaffAutomateStateOff", "AutomateButton", [
            node("EnoughCardsButtonState", rect((28, 28), (30, 30)), [image("Sprites/Icons/Star")], active=False),
            node("EnoughToUpgradeCardsButtonState", rect((28, 28), (30, 30)), [image("Sprites/Icons/Hammer")], active=False),
            node("NotEnoughCardsButtonState", rect((26, 26), (30, 30)), [image("Sprites/Icons/Card", "#9A9A9A")], active=False),
            node("AutomateButtonTutorBox", rect((92, 92))),
        ]),
        card_group("AutomatedState", "BuildingAutomatedIcon", "BaffAutomateStateOn", "UpgradeCardButton", [
            node("AutomatedMark", rect((26, 26), (-30, -30)), [image("Sprites/Icons/Star")]),
        ]),
    ])
    for child in root["children"]:
        if child["name"] == "AutomatedState":
            child["active"] = False
    write("ProduceBuildingSubpanel", root)


def claim_subpanel():
    write("ClaimBuildingRewardSubpanel", node("ClaimBuildingRewardSubpanel", rect((260, 90), pivot=(0.5, 0), anchor=(0.5, 0)), [panel([
        ("ClaimRewardButton", "ClaimRewardButton"), ("ClaimRewardButtonText", "ClaimRewardButton/ClaimRewardButtonText"),
        ("TutorialBox", "TutorialBox"),
    ])], [
        node("ClaimRewardButton", rect((240, 80), (0, 0), anchor=(0.5, 0), pivot=(0.5, 0)),
             [image("Sprites/Ui/Button", sliced=True, raycast=True), {"type": "Button"}], [
                 node("ChestIcon", rect((56, 56), (-82, 0)), [image("Sprites/Icons/Chest")]),
                 label("ClaimRewardButtonText", "Claim", (150, 56), (26, 0), 32, "ButtonCaption"),
             ]),
        node("TutorialBox", rect((260, 100), (0, 40), anchor=(0.5, 0))),
    ]))


def cage_subpanel():
    write("ClaimCageRewardSubpanel", node("ClaimCageRewardSubpanel", rect((260, 90), pivot=(0.5, 0), anchor=(0.5, 0)), [panel([
        ("ClaimRewardButton", "ClaimRewardButton"), ("ClaimRewardButtonText", "ClaimRewardButton/ClaimRewardButtonText"),
    ])], [
        node("ClaimRewardButton", rect((240, 80), (0, 0), anchor=(0.5, 0), pivot=(0.5, 0)),
             [image("Sprites/Ui/Button", sliced=True, raycast=True), {"type": "Button"}], [
                 label("ClaimRewardButtonText", "Free", (220, 56), (0, 0), 32, "ButtonCaption"),
             ]),
    ]))


def locked_subpanel():
    def look(name, damaged):
        links = [("LevelLabel", "LevelBadge/LevelLabel")]
        children = [node("LevelBadge", rect((40, 40), (-46, 44)), [image("Sprites/Ui/ButtonBlue", sliced=True)], [label("LevelLabel", "1", (36, 36), (0, 0), 24)])]
        if damaged:
            links += [("HealthProgress", "HealthBack/HealthProgress"), ("TimeLeftText", "TimeLeftText")]
            children += [
                node("HealthBack", rect((150, 22), (0, 4)), [image("Sprites/Ui/ProgressBarFrame", sliced=True)], [
                    node("HealthProgress", rect((142, 14)), [image("Sprites/Ui/ProgressBarFill", "#E5483A", imageType="Filled", fillMethod="Horizontal", fillOrigin=0, fillAmount=1)]),
                ]),
                label("TimeLeftText", "", (150, 24), (0, -20), 20),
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


world_panel("ProduceBuildingUi", (280, 180))
world_panel("LockedBuildingUi", (220, 170))
world_panel("ClaimCageRewardPanel", (260, 100))
cage_subpanel()
produce_subpanel()
claim_subpanel()
locked_subpanel()
