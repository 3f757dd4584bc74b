#!/usr/bin/env python3
"""Gives the field objects a drop area: a box on the drop-area layer over what each draws, in content/Templates/Level.

Run from the repository root: python3 tools/FieldTemplates/drop_areas.py
The field's own ray-cast surface lies on the tiles' tops, so a pointer on the upper part of a tall object (an
enemy's body, a tower's roof, a house) would name the tile behind it, the ground it hides. The drop area, a box round
the object's standing shapes (kept inside its tiles), makes a carried warrior or bomb land where the object is
drawn. Only objects that stand still get one: a carried unit's own box would stand under the pointer.
The box replaces any earlier "DropArea" child and is the root's last child. Its layer (4) is the one a moving finger's
ray is cast on besides the level's, and not the one the camera drag reads the ground from.
"""
import json
import os

LEVEL = os.path.join("content", "Templates", "Level")
DROP_AREA_LAYER = 4
INSET = 0.04
FLAT = 0.12
OBJECTS = [
    "Skeleton", "SkeletonWarrior", "SkeletonBoss", "Mage", "Plant", "Cage", "HeroCage", "DynamiteBarrel", "ChestBox",
    "House", "Farm", "Workshop", "ProtectedHall", "Generator", "Tower", "PlayerTower", "WatchTower",
    "Gate_5", "Gate_6", "Gate_7", "BossGate_5", "BossGate_6", "BossGate_7",
]


def shape_boxes(node, base=(0.0, 0.0, 0.0), scale=(1.0, 1.0, 1.0)):
    """The box of every shape under the node, (low corner, high corner) in the root's space; shapes are unit cubes,
    scaled, and a turned one counts with its larger extent on both ground axes."""
    t = node.get("transform", {})
    p = t.get("position", [0, 0, 0])
    s = t.get("scale", [1, 1, 1])
    turned = any(abs(a) > 1 for a in t.get("rotation", [0, 0, 0]))
    at = tuple(base[i] + p[i] * scale[i] for i in range(3))
    size = tuple(scale[i] * s[i] for i in range(3))
    boxes = []
    if any(c["type"] == "ShapeRenderer" for c in node.get("components", [])):
        half = [abs(v) / 2 for v in size]
        if turned:
            half[0] = half[2] = max(half[0], half[2])
        boxes.append(([at[i] - half[i] for i in range(3)], [at[i] + half[i] for i in range(3)]))
    for child in node.get("children", []):
        if child.get("name") != "DropArea":
            boxes += shape_boxes(child, at, size)
    return boxes


def footprint(root):
    """Columns and rows the object covers: its first tile and the extra tiles it names, authored (column, row)."""
    columns, rows = 1, 1
    for component in root.get("components", []):
        for offset in component.get("_additionalTilesOffsets") or []:
            columns = max(columns, offset["x"] + 1)
            rows = max(rows, offset["y"] + 1)
    return columns, rows


def drop_area(root):
    """A box round the object's standing shapes (not its flat ground plate, which the tile's surface already is),
    from the ground up to their top, kept inside the object's tiles."""
    columns, rows = footprint(root)
    standing = [b for b in shape_boxes(root) if b[1][1] - b[0][1] > FLAT]
    low = [max(min(b[0][0] for b in standing), INSET), 0.0, max(min(b[0][2] for b in standing), INSET)]
    high = [min(max(b[1][0] for b in standing), columns - INSET), max(b[1][1] for b in standing),
            min(max(b[1][2] for b in standing), rows - INSET)]
    box = {"type": "BoxCollider", "Center": [round((low[i] + high[i]) / 2, 3) for i in range(3)],
           "Size": [round(high[i] - low[i], 3) for i in range(3)], "IsTrigger": True}
    return {"name": "DropArea", "layer": DROP_AREA_LAYER, "components": [box]}


def rewrite(name):
    path = os.path.join(LEVEL, name + ".prefab.json")
    with open(path, encoding="utf-8") as f:
        text = f.read()
    area = drop_area(json.loads(text)["root"])

    # Keep the file as it is written and put the box, as a block of its own, before the end of the root's children.
    start = text.find(',\n      {\n        "name": "DropArea"')
    if start >= 0:
        end = text.index("\n      }", text.index('"components"', start)) + len("\n      }")
        text = text[:start] + text[end:]
    tail = "\n    ]\n  }\n}"
    cut = text.rstrip().rindex(tail)
    block = json.dumps(area, indent=2).replace("\n", "\n      ")
    text = text[:cut] + ",\n      " + block + text[cut:]
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


if __name__ == "__main__":
    for template in OBJECTS:
        rewrite(template)
