#!/usr/bin/env python3
"""Dresses the pattern templates with the visual effects, in place; running it again changes nothing.

    python3 tools/effects/dress_patterns.py

Every target, wall, bumper, cannon and finish line gets a drop shadow (SpriteShadow through
Materials/Shadow, which the level colours tint); every target's halo grows in when shown
(HaloAppearManager) and glows (Materials/Glow); each bumper gets a "Hit" child that its bounce
shows for a moment and that plays the bump sound; each finish line gets two posts with a banner
line drawn between them (DrawLine). Only the lines of the children it changes are rewritten.
"""
import copy
import json
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
PATTERNS = ROOT / "data" / "resources" / "Patterns"

SHADOW = {"asset": "Materials/Shadow"}
GLOW = {"asset": "Materials/Glow"}
CASTERS = {"Target", "FinishScript", "BumperAnimationController", "CannonBallController"}


def types(node):
    return {c["type"] for c in node.get("components", [])}


def component(node, kind):
    return next((c for c in node.get("components", []) if c["type"] == kind), None)


def add(node, entry):
    if component(node, entry["type"]) is None:
        node.setdefault("components", []).append(entry)


def is_wall(node):
    renderer = component(node, "SpriteRenderer")
    return renderer is not None and component(node, "BoxCollider") is not None and renderer.get("sprite") == {"asset": "Sprites/Square"}


def shadow(node, offset):
    add(node, {"type": "SpriteShadow", "offsetX": offset[0], "offsetY": offset[1], "ShadowMaterial": SHADOW, "sortingOrderDifference": 0})


def dress_target(node):
    shadow(node, (0.12, -0.18))
    for child in node.get("children", []):
        if child["name"] != "Halo":
            continue
        child["scale"] = 2.1
        renderer = component(child, "SpriteRenderer")
        if renderer is not None:
            renderer["sharedMaterial"] = GLOW
            renderer["color"] = "#FFF3B0"
        add(child, {"type": "HaloAppearManager", "appearDuration": 0.25})


def dress_bumper(node):
    """A shadow, and a "Hit" child that the bumper's bounce shows for a moment: it plays the bump."""
    shadow(node, (0.22, -0.28))
    children = node.setdefault("children", [])
    if not any(child["name"] == "Hit" for child in children):
        children.append({"name": "Hit", "active": False, "components": [{"type": "PlaySoundOnEnable", "category": "Bump", "mixerGroup": "FX"}]})


def dress_cannon(node):
    shadow(node, (0.15, -0.2))
    for child in node.get("children", []):
        if component(child, "SpriteRenderer") is not None:
            shadow(child, (0.15, -0.2))


def tidy(number):
    """A coordinate as the files write it: a whole number when it is one, else three decimals."""
    rounded = round(number, 3)
    return int(rounded) if rounded == int(rounded) else rounded


def banner(pattern, finish):
    """Two posts beside the finish line with a banner line from one to the other."""
    names = {child["name"] for child in pattern["children"]}
    if "BannerPostLeft" in names:
        return []
    x, y = finish["position"][0], finish["position"][1]
    width = finish["scale"][0] if isinstance(finish.get("scale"), list) else 1
    left_x, right_x = tidy(x - width / 2), tidy(x + width / 2)
    post = {"type": "SpriteRenderer", "sprite": {"asset": "Sprites/Square"}, "color": "#3D405B", "sortingOrder": 1}
    left = {"name": "BannerPostLeft", "position": [left_x, tidy(y + 1.6)], "scale": [0.18, 3], "components": [dict(post)]}
    right = {"name": "BannerPostRight", "position": [right_x, tidy(y + 1.6)], "scale": [0.18, 3], "components": [dict(post)]}
    line = {
        "name": "Banner",
        "position": [left_x, tidy(y + 3)],
        "components": [
            {"type": "LineRenderer", "width": 0.22, "color": "#FFC93C", "sortingOrder": 2},
            {"type": "DrawLine", "lr": {"ref": f"{pattern['name']}/Banner", "type": "LineRenderer"}, "go": {"ref": f"{pattern['name']}/BannerEnd"}},
        ],
    }
    end = {"name": "BannerEnd", "position": [right_x, tidy(y + 3)]}
    return [left, right, line, end]


def dress(pattern):
    added = []
    for child in pattern.get("children", []):
        kinds = types(child)
        if "Target" in kinds:
            dress_target(child)
        elif "CannonBallController" in kinds:
            dress_cannon(child)
        elif "BumperAnimationController" in kinds:
            dress_bumper(child)
        elif kinds & CASTERS or is_wall(child):
            shadow(child, (0.22, -0.28))
        if "FinishScript" in kinds:
            added += banner(pattern, child)
    pattern["children"] += added


def line(node):
    return json.dumps(node, separators=(", ", ": "))


def child_spans(text):
    """Where each child of the pattern stands in the file's text, as (start, end) offsets."""
    decoder = json.JSONDecoder()
    position = text.index('"children": [') + len('"children": [')
    spans = []
    while True:
        while text[position] in " \n\r\t,":
            position += 1
        if text[position] == "]":
            return spans, position
        _, end = decoder.raw_decode(text, position)
        spans.append((position, end))
        position = end


def rewrite(text, before, after):
    """The file's text with each changed child rewritten on one line and new children added at the
    end, leaving every other child as it was written."""
    spans, close = child_spans(text)
    extra = after["children"][len(before["children"]):]
    if extra:
        last = spans[-1][1] if spans else close
        text = text[:last] + "".join(",\n    " + line(child) for child in extra) + text[last:]
    for (start, end), old, new in reversed(list(zip(spans, before["children"], after["children"]))):
        if old != new:
            text = text[:start] + line(new) + text[end:]
    return text


def main():
    for path in sorted(PATTERNS.glob("*/*.json")):
        text = path.read_text()
        before = json.loads(text)
        pattern = copy.deepcopy(before)
        dress(pattern)
        if pattern != before:
            path.write_text(rewrite(text, before, pattern))
            print(f"dressed {path.relative_to(ROOT)}")


if __name__ == "__main__":
    main()
