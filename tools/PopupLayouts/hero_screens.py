#!/usr/bin/env python3
"""Writes the heroes screen, its hero panel, selector, tooltips, summon offers, ability blocks, the ability info popup
with its parts, the experience purchase popup, the HUD hero timer and the heroes' screen models into
content/Templates/Ui/Heroes, and the heroes screen's art and models into content/Configs/HeroObjectsConfig.json.

Run from the repository root: python3 tools/PopupLayouts/hero_screens.py
"""
import copy
import json
import os

from layout import OUT, label, node, rect

FULL = rect((0, 0), (0, 0), (0, 0), (1, 1))
DIR = "Heroes"
HEROES = ("Knight", "Mage", "Merchant")


def write(name, root):
    with open(os.path.join(OUT, DIR, name + ".prefab.json"), "w", encoding="utf-8") as f:
        json.dump({"format": 1, "root": root}, f, indent=2)
        f.write("\n")


def image(name, size, pos, color=None, sprite=None, active=True, children=None, raycast=False, sliced=False, extra=None):
    c = {"type": "Image", "raycastTarget": raycast}
    if sprite:
        c["sprite"] = sprite
        if sliced:
            c["imageType"] = "Sliced"
        else:
            c["preserveAspect"] = True
    if color:
        c["color"] = color
    if extra:
        c.update(extra)
    return node(name, rect(size=size, pos=pos), [c], children, active)


def button(name, size, pos, children=None, sprite="Sprites/Ui/Button", color=None, active=True):
    c = {"type": "Image", "sprite": sprite, "imageType": "Sliced"}
    if color:
        c["color"] = color
    return node(name, rect(size=size, pos=pos), [c, {"type": "Button"}], children, active)


def links(pairs, prefix=""):
    return [{"Name": k, "Object": "@" + prefix + v} for k, v in pairs]


def panel_root(name, size, pairs, children, pos=(0, 0), components=None, anchor=(0.5, 0.5), anchor_max=None):
    comps = (components or []) + [{"type": "Panel", "_links": links(pairs)}]
    root = node(name, rect(anchor, size, pos, anchor_max), comps, children)
    root["layer"] = 5
    return root


def nested(name, template, size, pos):
    return {"name": name, "template": template, "rect": rect(size=size, pos=pos)}


def bar(name, size, pos, fill="#3FA9F5"):
    w, h = size
    return node(name, rect(size=size, pos=pos), [
        {"type": "Image", "sprite": "Sprites/Ui/ProgressBarFrame", "imageType": "Sliced", "raycastTarget": False},
        {"type": "Slider", "fillRect": None, "interactable": False}], [
        node("Fill", rect((0, 0), (-8, -8), (0, 0), (1, 1)),
             [{"type": "Image", "sprite": "Sprites/Ui/ProgressBarFill", "imageType": "Sliced", "color": fill, "raycastTarget": False}]),
    ])


def with_fill(bar_node, path):
    bar_node["components"][1]["fillRect"] = "@" + path + "/Fill"
    return bar_node


# ----- The hero panel -----

def hint(name, pos, text_pos=(0, 0)):
    """A tooltip bubble (starts hidden); its toggle button lives elsewhere on the panel."""
    return node(name, rect(size=(560, 170), pos=pos), [{"type": "Panel", "_links": []}], [
        node("Animator", FULL, [
            {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#F2F5FF", "raycastTarget": False},
            {"type": "CanvasGroup"},
            {"type": "Animator", "controller": "Animations/HeroHint"}], [
            label("Text", "", (520, 140), text_pos, 28, color="#1B2033"),
        ]),
    ])


def hero_panel():
    a = "HeroPanel/Content/"
    hints = [hint("HintSkillpoints", (0, -40)), hint("HintLevel", (-160, 150)), hint("HintExp", (120, 150))]
    for h, btn in zip(hints, ("Info/PointsHintButton", "Info/LevelHintButton", "Info/ExpHintButton")):
        h["components"][0]["_links"] = [
            {"Name": "Animator", "Object": "@" + a + "Hints/" + h["name"] + "/Animator"},
            {"Name": "Text", "Object": "@" + a + "Hints/" + h["name"] + "/Animator/Text"},
            {"Name": "Button", "Object": "@" + a + btn},
        ]

    hints_panel = node("Hints", FULL, [{"type": "Panel", "_links": [
        {"Name": n, "Object": "@" + a + "Hints/" + n} for n in ("HintSkillpoints", "HintLevel", "HintExp")]
        + [{"Name": "HideButton", "Object": "@" + a + "HideHints"}]}], hints)

    selector_prefix = a + "HeroSelector/"
    selector = node("HeroSelector", rect(size=(1000, 420), pos=(0, 420)), [{"type": "Panel", "_links": links([
        ("ButtonLeft", "ButtonLeft"), ("ButtonRight", "ButtonRight"), ("LockedState", "LockedState"),
        ("ModelRoot", "ModelRoot"), ("LockedStateText", "LockedState/LockedStateText")], selector_prefix)}], [
        image("Pedestal", (440, 70), (0, -135), "#000000CC", "Sprites/Ui/Shadow", extra={"preserveAspect": False}),
        node("ModelRoot", rect(size=(10, 10), pos=(0, -40))),
        button("ButtonLeft", (120, 120), (-400, 0), [label("Arrow", "<", (100, 100), (0, 0), 72, "ButtonCaption")], "Sprites/Ui/ButtonBlue"),
        button("ButtonRight", (120, 120), (400, 0), [label("Arrow", ">", (100, 100), (0, 0), 72, "ButtonCaption")], "Sprites/Ui/ButtonBlue"),
        # Below the model's feet and above the level row, so the lock's caption never covers the hero.
        node("LockedState", rect(size=(640, 44), pos=(0, -196)),
             [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#0A0F1EDD", "raycastTarget": False}],
             [label("LockedStateText", "", (600, 44), (0, 0), 30, color="#FFE9A8")], active=False),
    ])

    info = node("Info", rect(size=(1000, 170), pos=(0, 120)), None, [
        node("LevelText", rect(size=(220, 80), pos=(-370, 40)), [
            {"type": "RichLabel", "text": "", "fontSize": 44, "alignment": "MiddleCenter", "raycastTarget": False, "style": "Title",
             "autoSize": True, "minFontSize": 24}]),
        button("LevelHintButton", (56, 56), (-240, 40), [label("Q", "?", (50, 50), (0, 0), 36, "ButtonCaption")], "Sprites/Ui/ButtonBlue"),
        image("ProgressbarHighlight", (600, 70), (60, 40), "#FFE9A800"),
        with_fill(bar("Progressbar", (560, 50), (60, 40)), a + "Info/Progressbar"),
        label("ProgressbarText", "", (540, 46), (60, 40), 30, color="#FFFFFF"),
        button("ExpHintButton", (56, 56), (372, 40), [label("Q", "?", (50, 50), (0, 0), 36, "ButtonCaption")], "Sprites/Ui/ButtonBlue"),
        button("BuyExpButton", (90, 90), (450, 40), [label("Plus", "+", (80, 80), (0, 0), 64, "ButtonCaption")]),
        image("CounterSkillpointsIcon", (64, 64), (-120, -50), sprite="Sprites/Icons/Heroes/SkillpointKnight"),
        label("AbilityPointsText", "", (300, 70), (60, -50), 36, color="#FFFFFF"),
        button("PointsHintButton", (56, 56), (240, -50), [label("Q", "?", (50, 50), (0, 0), 36, "ButtonCaption")], "Sprites/Ui/ButtonBlue"),
    ])

    names = [
        ("NameText", "NameText"), ("AbilityPointsText", "Info/AbilityPointsText"), ("ProgressbarText", "Info/ProgressbarText"),
        ("LevelText", "Info/LevelText"), ("Progressbar", "Info/Progressbar"), ("ProgressbarHighlight", "Info/ProgressbarHighlight"),
        ("CounterSkillpointsIcon", "Info/CounterSkillpointsIcon"), ("PanelAnimator", ""), ("BuyExpButton", "Info/BuyExpButton"),
        ("InputLocker", "InputLocker"), ("Ability_1", "Ability_1"), ("Ability_2", "Ability_2"), ("Hints", "Hints"),
        ("HeroSelector", "HeroSelector"),
    ]
    pairs = [{"Name": k, "Object": "@" + (a + v if v else "HeroPanel/Content")} for k, v in names]
    return node("HeroPanel", rect(size=(1080, 1280), pos=(0, 60)), [{"type": "Panel", "_links": pairs}], [
        node("Content", FULL, [{"type": "Animator", "controller": "Animations/HeroPanel"}], [
            node("HideHints", FULL, [{"type": "Image", "color": "#00000000"}, {"type": "Button"}]),
            label("NameText", "", (800, 80), (0, 610), 56, "Title"),
            selector,
            info,
            ability_block("Ability_1", (0, -110), a),
            ability_block("Ability_2", (0, -360), a),
            hints_panel,
            node("InputLocker", FULL, [{"type": "Image", "color": "#00000000", "raycastTarget": True}], active=False),
        ]),
    ])


# ----- Ability blocks and upgrade buttons -----

def ability_info(name, size, pos, prefix, clickable):
    """The ability's name, kind, level, description, icon and lock panel; on the block it is also the info button."""
    p = prefix + name + "/"
    comps = [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#24304F", "raycastTarget": clickable}]
    if clickable:
        comps.append({"type": "Button"})
    w, h = size
    comps.append({"type": "Panel", "_links": links([
        ("NameText", "NameText"), ("AbilityTypeText", "AbilityTypeText"), ("LevelText", "LevelText"), ("DescriptionText", "DescriptionText"),
        ("LockedText", "LockedPanel/LockedText"), ("Icon", "Icon"), ("LockedPanel", "LockedPanel")], p)})
    return node(name, rect(size=size, pos=pos), comps, [
        image("Icon", (130, 130), (-w / 2 + 90, 0), sprite="Sprites/Icons/Star"),
        label("NameText", "", (w - 420, 50), (-40, h / 2 - 40), 36, "Title", align="MiddleLeft"),
        label("AbilityTypeText", "", (240, 40), (w / 2 - 140, h / 2 - 40), 28),
        label("LevelText", "", (w - 420, 40), (-40, h / 2 - 85), 30, color="#FFE9A8", align="MiddleLeft"),
        label("DescriptionText", "", (w - 200, h - 120), (60, -30), 26, color="#C9CED9", align="MiddleLeft"),
        node("LockedPanel", FULL, [{"type": "Image", "color": "#0A0F1ECC", "raycastTarget": False}], [
            label("LockedText", "", (w - 80, 60), (0, 0), 34, color="#FFFFFF")], active=False),
    ])


def upgrade_enabled(name, pos, prefix):
    p = prefix + name + "/"
    return node(name, rect(size=(260, 120), pos=pos), [{"type": "Panel", "_links": links([
        ("Button", "Button"), ("ButtonText", "Button/ButtonText"), ("PointsTextActive", "Button/PointsTextActive"),
        ("PointsTextInactive", "Button/PointsTextInactive"), ("ArrowIcon", "Button/ArrowIcon"),
        ("DisabledLook", "Button/DisabledLook")], p)}], [
        button("Button", (260, 120), (0, 0), [
            # Over the green while the upgrade cannot be paid for: the button reads as not available.
            node("DisabledLook", FULL, [{"type": "Image", "sprite": "Sprites/Ui/ButtonGrey", "imageType": "Sliced", "raycastTarget": False}],
                 active=False),
            label("ButtonText", "", (220, 44), (0, 26), 30, "ButtonCaption"),
            label("PointsTextActive", "", (220, 50), (0, -22), 30, "ButtonCaption"),
            label("PointsTextInactive", "", (220, 50), (0, -22), 30, "ButtonCaption", color="#FF686C"),
            image("ArrowIcon", (44, 44), (110, 48), None, "Sprites/Icons/ArrowUp", active=False),
        ]),
    ])


def upgrade_disabled(name, pos, prefix):
    p = prefix + name + "/"
    return node(name, rect(size=(260, 120), pos=pos), [
        {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#4B5560", "raycastTarget": False},
        {"type": "Panel", "_links": links([("Text", "Text")], p)}], [
        label("Text", "", (230, 100), (0, 0), 28, color="#FFFFFF"),
    ], active=False)


def ability_block(name, pos, prefix):
    p = prefix + name + "/"
    return node(name, rect(size=(1000, 230), pos=pos), [{"type": "Panel", "_links": links([
        ("EffectText", "EffectText"), ("ButtonEnabled", "ButtonEnabled"), ("ButtonDisabled", "ButtonDisabled"),
        ("PanelObject", "PanelObject")], p)}], [
        ability_info("PanelObject", (720, 230), (-140, 0), p, True),
        upgrade_enabled("ButtonEnabled", (365, 0), p),
        upgrade_disabled("ButtonDisabled", (365, 0), p),
        label("EffectText", "", (260, 40), (365, -95), 24, color="#C9CED9"),
    ])


# ----- The screen -----

def screen():
    write("HeroesScreen", {
        "name": "HeroesScreen", "layer": 5, "rect": FULL,
        "components": [{"type": "Image", "color": "#0D1326FA", "raycastTarget": True}, {"type": "Panel", "_links": links([
            ("CloseButton", "CloseButton"), ("TopPanel", "TopPanel"), ("Title", "Title"),
            ("SummonButtonsPanel", "SummonButtonsPanel"), ("HeroPanel", "HeroPanel")])}],
        "children": [
            {"name": "TopPanel", "template": "Templates/Ui/MainScreen/ResourcesPanel"},
            label("Title", "", (760, 100), (0, 790), 64, "Title"),
            {"name": "CloseButton", "template": "Templates/Ui/CloseButton", "rect": rect(size=(110, 110), pos=(470, 790))},
            hero_panel(),
            node("SummonButtonsPanel", rect(size=(1000, 240), pos=(0, -760)), [{"type": "Panel", "_links": links([
                ("ContentRoot", "SummonButtonsPanel/ContentRoot")])}], [
                node("ContentRoot", FULL, [{"type": "HorizontalLayoutGroup", "spacing": 30, "childControlHeight": False,
                                           "childControlWidth": False, "childAlignment": "MiddleCenter"}]),
            ]),
        ],
    })


def text_offer(name, color="#24304F"):
    write(name, panel_root(name, (900, 170), [("Text", "Text")], [label("Text", "", (860, 150), (0, 0), 34, color="#FFFFFF")],
                           components=[{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": color,
                                        "raycastTarget": False}]))


def offers():
    text_offer("HeroUnavailableSummon", "#3A2430")
    text_offer("AlreadySummonedForTimeSubpanel")
    text_offer("AlreadySummonedPermanentSubpanel", "#2F4A2A")
    size = (440, 170)
    write("SummonForTimeSubpanel", panel_root("SummonForTimeSubpanel", size, [
        ("ButtonFree", "ButtonFree"), ("ButtonAds", "ButtonAds"), ("ButtonCrystals", "ButtonCrystals"), ("Unavailable", "Unavailable")], [
        nested("ButtonFree", "Templates/Ui/FreePriceButton", size, (0, 0)),
        nested("ButtonAds", "Templates/Ui/AdsPriceButton", size, (0, 0)),
        nested("ButtonCrystals", "Templates/Ui/CrystalsPriceButton", size, (0, 0)),
        node("Unavailable", FULL, [
            {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#3A2430", "raycastTarget": False},
            {"type": "Panel", "_links": [{"Name": "Text", "Object": "@Unavailable/Text"}]}],
             [label("Text", "", (400, 150), (0, 0), 30, color="#FFFFFF")], active=False),
    ]))
    write("SummonPermanentlySubpanel", panel_root("SummonPermanentlySubpanel", size, [("Button", "Button")], [
        nested("Button", "Templates/Ui/CrystalsPriceButton", size, (0, 0))]))


def timer():
    write("HeroTimeSubpanel", panel_root("HeroTimeSubpanel", (180, 170), [
        ("Animator", "Animator"), ("HeroIcon", "Animator/HeroIcon"), ("PermanentBorder", "Animator/PermanentBorder"),
        ("TimeText", "Animator/TimeText")], [
        node("Animator", FULL, [{"type": "CanvasGroup"}, {"type": "Animator", "controller": "Animations/HeroTimer"}], [
            # The art and the time stay inside the item's box: the time sits on the box's lower edge, outlined.
            image("Back", (150, 150), (0, 10), "#1B2540E6", "Sprites/Ui/Slot", sliced=True),
            image("PermanentBorder", (150, 150), (0, 10), None, "Sprites/Ui/GoldFrame", active=False, sliced=True),
            image("HeroIcon", (110, 110), (0, 22), sprite="Sprites/Icons/Heroes/Knight"),
            label("TimeText", "", (140, 36), (0, -42), 28, "Counter", color="#FFFFFF"),
        ]),
    ]))


# ----- The ability info popup -----

def popup_root(name, size, children, pairs):
    return {
        "name": name, "layer": 5, "rect": FULL,
        "components": [
            {"type": "Image", "color": "#0A0F1E99"},
            {"type": "Panel", "_links": [{"Name": "PopupAnimator", "Object": "@PopupAnimator"}]
             + [{"Name": k, "Object": "@PopupAnimator/" + v} for k, v in pairs]},
        ],
        "children": [node("PopupAnimator", rect(size=size), [
            {"type": "Image", "sprite": "Sprites/Ui/PopupBack", "imageType": "Sliced"},
            {"type": "CanvasGroup"},
            {"type": "Animator", "controller": "Animations/Popup"}],
            children + [{"name": "CloseButton", "template": "Templates/Ui/CloseButton",
                         "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-24, -24]}}])],
    }


def ability_popup():
    p = "PopupAnimator/"
    info = ability_info("AbilityInfo", (860, 260), (0, 280), p, False)
    write("HeroAbilityInfoPopup", popup_root("HeroAbilityInfoPopup", (940, 1200), [
        label("HeaderText", "", (760, 100), (0, 520), 60, "Title"),
        info,
        image("CounterSkillpointsIcon", (64, 64), (-90, -420), sprite="Sprites/Icons/Heroes/SkillpointKnight"),
        label("AbilityPointsText", "", (300, 70), (60, -420), 36, color="#FFFFFF"),
        upgrade_enabled("ButtonEnabled", (0, -510), p),
        upgrade_disabled("ButtonDisabled", (0, -510), p),
    ], [
        ("HeaderText", "HeaderText"), ("AbilityInfo", "AbilityInfo"), ("ButtonEnabled", "ButtonEnabled"),
        ("ButtonDisabled", "ButtonDisabled"), ("AbilityPointsText", "AbilityPointsText"),
        ("CounterSkillpointsIcon", "CounterSkillpointsIcon"), ("CloseButton", "CloseButton"),
    ]))

    # The parameter parts hang under "AbilityInfo", below its card.
    write("AbilityInfoPopupLockedSubpanel", panel_root("AbilityInfoPopupLockedSubpanel", (860, 300), [("LockedText", "LockedText")], [
        label("LockedText", "", (800, 200), (0, 0), 40, color="#FFE9A8")], pos=(0, -330)))
    params = node("ParamsRoot", rect(size=(860, 420), pos=(0, -60)),
                  [{"type": "Image", "color": "#00000001", "raycastTarget": True}, {"type": "Button"},
                   {"type": "VerticalLayoutGroup", "spacing": 10, "childControlHeight": False, "childControlWidth": False,
                    "childAlignment": "UpperCenter"}])
    write("AbilityInfoPopupLevelupSubpanel", panel_root("AbilityInfoPopupLevelupSubpanel", (860, 520), [
        ("TitleCurrentLevel", "TitleCurrentLevel"), ("TitleNextLevel", "TitleNextLevel"), ("ParamsRoot", "ParamsRoot")], [
        label("TitleCurrentLevel", "", (400, 60), (-215, 220), 34, "Title"),
        label("TitleNextLevel", "", (400, 60), (215, 220), 34, "Title", color="#8BEA62"),
        params,
    ], pos=(0, -420)))
    write("AbilityInfoPopupMaxLevelSubpanel", panel_root("AbilityInfoPopupMaxLevelSubpanel", (860, 520), [
        ("TitleCurrentLevel", "TitleCurrentLevel"), ("ParamsRoot", "ParamsRoot")], [
        label("TitleCurrentLevel", "", (600, 60), (0, 220), 34, "Title"),
        node("ParamsRoot", rect(size=(860, 420), pos=(0, -60)), [
            {"type": "VerticalLayoutGroup", "spacing": 10, "childControlHeight": False, "childControlWidth": False,
             "childAlignment": "UpperCenter"}]),
    ], pos=(0, -420)))
    row_back = [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#24304F", "raycastTarget": False}]
    write("AbilityInfoPopupLevelupParamDataSubpanel", panel_root("AbilityInfoPopupLevelupParamDataSubpanel", (840, 70), [
        ("TextCurrent", "TextCurrent"), ("TextNext", "TextNext")], [
        label("TextCurrent", "", (390, 60), (-215, 0), 32, color="#FFFFFF"),
        label("Arrow", "<sprite=11>", (40, 60), (0, 0), 32),
        label("TextNext", "", (390, 60), (215, 0), 32, color="#8BEA62"),
    ], components=row_back))
    write("AbilityInfoPopupMaxLevelParamDataSubpanel", panel_root("AbilityInfoPopupMaxLevelParamDataSubpanel", (840, 70), [
        ("TextCurrent", "TextCurrent")], [label("TextCurrent", "", (800, 60), (0, 0), 32, color="#FFFFFF")], components=row_back))

    def param(n, y):
        return node("Param_%d" % n, rect(size=(700, 70), pos=(0, y)), [{"type": "Panel", "_links": [
            {"Name": "Icon", "Object": "@Animator/Param_%d/Icon" % n}, {"Name": "Description", "Object": "@Animator/Param_%d/Description" % n}]}], [
            label("Icon", "", (70, 60), (-310, 0), 32), label("Description", "", (600, 64), (40, 0), 26, color="#1B2033", align="MiddleLeft")])

    write("HintAbilityInfo", panel_root("HintAbilityInfo", (760, 380), [
        ("Animator", "Animator"), ("Title", "Animator/Title"), ("TapToCloseText", "Animator/TapToCloseText"),
        ("Param_1", "Animator/Param_1"), ("Param_2", "Animator/Param_2"), ("Param_3", "Animator/Param_3")], [
        node("Animator", FULL, [
            {"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#F2F5FF", "raycastTarget": False},
            {"type": "CanvasGroup"}, {"type": "Animator", "controller": "Animations/HeroHint"}], [
            label("Title", "", (700, 60), (0, 150), 34, "Title", color="#1B2033"),
            param(1, 70), param(2, -10), param(3, -90),
            label("TapToCloseText", "", (700, 44), (0, -155), 24, color="#5A6278"),
        ]),
    ]))


# ----- The experience purchase popup -----

def buy_exp_popup():
    p = "PopupAnimator/"
    write("BuyExpPopup", popup_root("BuyExpPopup", (880, 1000), [
        label("HeaderText", "", (720, 100), (0, 420), 60, "Title"),
        image("HeroIcon", (200, 200), (0, 240), sprite="Sprites/Icons/Heroes/Knight"),
        label("HeroExpCurrentLevelTitle", "", (300, 50), (-200, 100), 30, color="#C9CED9"),
        label("HeroExpProgressLevel", "", (80, 50), (-20, 100), 36, "Title"),
        with_fill(bar("HeroExpProgress", (640, 50), (0, 30)), p + "HeroExpProgress"),
        label("HeroExpProgressText", "", (600, 46), (0, 30), 30, color="#FFFFFF"),
        node("BadgeCurrent", rect(size=(220, 150), pos=(-200, -110)),
             [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#24304F", "raycastTarget": False}], [
            label("BadgeCurrentLevelSubtitle", "", (200, 44), (0, 40), 28, color="#C9CED9"),
            label("BadgeCurrentLevelText", "", (200, 70), (0, -20), 56, "Title")]),
        label("BadgeArrow", "<sprite=11>", (80, 80), (0, -110), 56),
        node("BadgeNext", rect(size=(220, 150), pos=(200, -110)),
             [{"type": "Image", "sprite": "Sprites/Ui/PanelBack", "imageType": "Sliced", "color": "#2F4A2A", "raycastTarget": False}], [
            label("BadgeNextLevelSubtitle", "", (200, 44), (0, 40), 28, color="#C9CED9"),
            label("BadgeNextLevelText", "", (200, 70), (0, -20), 56, "Title", color="#8BEA62")]),
        label("XpToBuyText", "", (700, 60), (0, -230), 38, color="#FFE9A8"),
        label("XpDescriptionText", "", (740, 60), (0, -300), 28, color="#C9CED9"),
        nested("Button", "Templates/Ui/CrystalsPriceButton", (420, 140), (0, -410)),
    ], [
        ("HeaderText", "HeaderText"), ("HeroExpCurrentLevelTitle", "HeroExpCurrentLevelTitle"),
        ("BadgeCurrentLevelSubtitle", "BadgeCurrent/BadgeCurrentLevelSubtitle"), ("BadgeNextLevelSubtitle", "BadgeNext/BadgeNextLevelSubtitle"),
        ("XpDescriptionText", "XpDescriptionText"), ("HeroIcon", "HeroIcon"), ("HeroExpProgress", "HeroExpProgress"),
        ("HeroExpProgressText", "HeroExpProgressText"), ("HeroExpProgressLevel", "HeroExpProgressLevel"),
        ("BadgeCurrentLevelText", "BadgeCurrent/BadgeCurrentLevelText"), ("BadgeNextLevelText", "BadgeNext/BadgeNextLevelText"),
        ("XpToBuyText", "XpToBuyText"), ("Button", "Button"), ("CloseButton", "CloseButton"),
    ]))


# ----- The heroes' screen models -----

def ui_models():
    """Each hero's field figure without its field components, on the interface layer, with the "UI" greeting."""
    os.makedirs(os.path.join(OUT, DIR, "Models"), exist_ok=True)
    for hero in HEROES:
        with open(os.path.join("content", "Templates", "Units", hero + ".prefab.json"), encoding="utf-8") as f:
            unit = json.load(f)["root"]
        pose = copy.deepcopy(unit["children"][0]["children"][0])
        pose["name"] = "Pose"
        root = {"name": hero + "UiModel", "layer": 5, "components": [{"type": "Animator", "Controller": "Animations/HeroUiModel"}],
                "children": [pose]}
        with open(os.path.join(OUT, DIR, "Models", hero + ".prefab.json"), "w", encoding="utf-8") as f:
            json.dump({"format": 1, "root": root}, f, indent=2)
            f.write("\n")


def hero_objects():
    path = os.path.join("content", "Configs", "HeroObjectsConfig.json")
    with open(path, encoding="utf-8") as f:
        config = json.load(f)
    icons = "Sprites/Icons/Heroes/"
    for hero in HEROES:
        key = hero.lower()
        # The root turns the figure to face the camera, so the model's z comes out in front of the canvas plane.
        config["_heroUiModelConfigs"][key] = {"Template": "Templates/Ui/Heroes/Models/" + hero, "Position": [0, -135, 600],
                                              "Rotation": [0, 180, 0], "Scale": [300, 300, 300]}
        config["_heroScreenSkillpointIcons"][key] = icons + "Skillpoint" + hero
        config["_heroTimerIcons"][key] = icons + hero
        config["_heroOffersIcons"][key] = icons + hero
        config["_heroIcons"][key] = icons + hero
    for ability in config["_heroScreenAbilityIcons"]:
        config["_heroScreenAbilityIcons"][ability] = icons + ability
    with open(path, "w", encoding="utf-8") as f:
        json.dump(config, f, indent=2)
        f.write("\n")


os.makedirs(os.path.join(OUT, DIR), exist_ok=True)
screen()
offers()
timer()
ability_popup()
buy_exp_popup()
ui_models()
hero_objects()
