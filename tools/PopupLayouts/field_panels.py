#!/usr/bin/env python3
"""Writes the templates of the small world panels over field entities (health panels, warrior levels) into
content/Templates/Ui.

Run from the repository root: python3 tools/PopupLayouts/field_panels.py
They hang under the field's world-space canvas, which scales them by 0.01 (100 interface units per field unit); the
placing systems turn them toward the camera, so they carry no tilt of their own.
"""
import json
import os

OUT = os.path.join("content", "Templates", "Ui")
LAYER = 6
RED = "#E5483A"
GATE_RED = "#C0392B"
BUILDING_ORANGE = "#E58A3A"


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


def image(sprite, color=None, filled=False):
    c = {"type": "Image", "raycastTarget": False, "sprite": sprite, "imageType": "Sliced"}
    if color:
        c["color"] = color
    if filled:
        c.update({"imageType": "Filled", "fillMethod": "Horizontal", "fillOrigin": 0, "fillAmount": 1})
    return c


def text(name, size, pos, font, style="Counter"):
    return node(name, rect(size, pos), [{"type": "RichLabel", "text": "", "fontSize": font, "alignment": "MiddleCenter",
                                         "raycastTarget": False, "style": style, "wrap": False, "autoSize": True,
                                         "minFontSize": 10}])


def panel(links):
    return {"type": "Panel", "_links": [{"Name": k, "Object": "@" + v} for k, v in links]}


def write(name, root):
    with open(os.path.join(OUT, name + ".prefab.json"), "w", encoding="utf-8") as f:
        json.dump({"format": 1, "root": root}, f, indent=2)
        f.write("\n")


LOOKS = ["EnemyNonDamaged", "EnemyDamaged", "BuildingNonDamaged", "BuildingDamaged", "Gates"]
DAMAGED = {"EnemyDamaged": RED, "BuildingDamaged": BUILDING_ORANGE, "Gates": GATE_RED}


# A gate's health panel is placed one field unit right of the gate's middle (its panel offset + 1 along x), so the
# gate looks draw their content one unit (100 interface units) back to stand over the gate's middle.
GATE_SHIFT = -100


def layout(name, shift=0):
    """Where a look draws its level badge, its bar and its time, centred over the entity: the badge alone while it is
    unharmed, the badge left of the bar once it is damaged."""
    if name not in DAMAGED:
        return {"badge": (shift, 0)}
    return {"badge": (shift - 43, 0), "bar": (shift + 21, 0), "time": (shift + 21, 20)}


def look_images(name):
    """The images of one look: the level badge's back, and on the damaged looks the bar."""
    at = layout(name, GATE_SHIFT if name == "Gates" else 0)
    children = [node("LevelBadge", rect((40, 40), at["badge"]), [image("Sprites/Ui/ButtonBlue" if name != "Gates" else "Sprites/Ui/ButtonRed")])]
    links = []
    if name in DAMAGED:
        children.append(node("HealthBack", rect((84, 16), at["bar"]), [image("Sprites/Ui/ProgressBarFrame")], [
            node("HealthProgress", rect((78, 10)), [image("Sprites/Ui/ProgressBarFill", DAMAGED[name], filled=True)])]))
        links.append(("HealthProgress", name + "/HealthBack/HealthProgress"))
    return node(name, rect((120, 36)), [panel(links)], children, active=False)


def look_texts(name):
    """The texts of one look: the level, and on the damaged looks the time its attackers still need."""
    at = layout(name, GATE_SHIFT if name == "Gates" else 0)
    children = [text("LevelLabel", (38, 38), at["badge"], 30, "MainSDF 47")]
    links = [("LevelLabel", name + "/LevelLabel")]
    if name in DAMAGED:
        children.append(text("TimeLeftText", (84, 18), at["time"], 14))
        links.append(("TimeLeftText", name + "/TimeLeftText"))
    return node(name, rect((120, 36)), [panel(links)], children, active=False)


def group(name, looks):
    """One half of the split panel; its look links are relative to the half, their binds to the half as well."""
    def relink(look):
        for comp in look["components"]:
            for link in comp["_links"]:
                link["Object"] = "@" + name + "/" + link["Object"][1:]
        return look
    built = [relink(l) for l in looks]
    return node(name, rect((120, 36)), [panel([(l, name + "/" + l) for l in LOOKS])], built)


def destroyable_split():
    images = group("ImagesGroup", [look_images(n) for n in LOOKS])
    texts = group("TextsGroup", [look_texts(n) for n in LOOKS])
    root = node("DestroyableObjectsUIWithSeparating", rect((120, 36), anchor=(0, 0)),
                [panel([("ImagesGroup", "ImagesGroup"), ("TextsGroup", "TextsGroup")])], [images, texts])
    write("DestroyableObjectsUIWithSeparating", root)


def plant_boss():
    looks = []
    for name in LOOKS:
        # The plant boss is a gate: every look of its panel stands one unit right of the gate's middle.
        at = layout(name, GATE_SHIFT)
        children = [node("LevelBadge", rect((40, 40), at["badge"]), [image("Sprites/Ui/ButtonRed")]), text("LevelLabel", (38, 38), at["badge"], 30, "MainSDF 47")]
        links = [("LevelLabel", name + "/LevelLabel")]
        if name in DAMAGED:
            children.append(node("HealthBack", rect((84, 16), at["bar"]), [image("Sprites/Ui/ProgressBarFrame")], [
                node("HealthProgress", rect((78, 10)), [image("Sprites/Ui/ProgressBarFill", DAMAGED[name], filled=True)])]))
            children.append(text("TimeLeftText", (84, 18), at["time"], 14))
            links += [("HealthProgress", name + "/HealthBack/HealthProgress"), ("TimeLeftText", name + "/TimeLeftText")]
        look = node(name, rect((120, 36)), [panel(links)], children, active=False)
        if name == "Gates":
            look["components"] += [{"type": "Animator", "controller": "Animations/PlantBossCounter"}, {"type": "AnimationMarkerTrigger"}]
        looks.append(look)
    root = node("DestroyableUIPlantBoss", rect((120, 36), anchor=(0, 0)), [panel([(n, n) for n in LOOKS])], looks)
    write("DestroyableUIPlantBoss", root)


def warrior():
    # The badge stands over the unit's head, centred on its tile, with the timer bar just under it.
    level = node("Level", rect((52, 52), (0, 40)), [image("Sprites/Ui/ProgressBarFrame")], [text("LevelText", (48, 48), (0, 0), 42, "MainSDF 47")])
    timer = node("TimerBack", rect((52, 10), (0, 8)), [image("Sprites/Ui/ProgressBarFrame")], [
        node("Timer", rect((44, 6)), [image("Sprites/Ui/ProgressBarFill", "#F2C94C", filled=True)])])
    sleep = node("SleepIcon", rect((24, 24), (24, 62)), [image("Sprites/Ui/PanelBack")], active=False)
    root = node("WarriorUI", rect((60, 60), anchor=(0, 0)), [panel([
        ("LevelText", "Level/LevelText"), ("SleepIcon", "SleepIcon"), ("Timer", "TimerBack/Timer"), ("Level", "Level")])],
        [timer, level, sleep])
    write("WarriorUI", root)


if __name__ == "__main__":
    destroyable_split()
    plant_boss()
    warrior()
