#!/usr/bin/env python3
"""Writes the skin data of the shop and the achievements from the skin table.

Run from the repository root:  python3 tools/skins/make_skin_data.py
It reads data/skin_table.json and writes:
- data/shop_catalogue.json: the packaged shop catalogue, one category "skins" holding one product per
  skin in table order (owned skins with quantity 1, the first tag naming the skin's shop page, the
  achievements that can give the skin under "achievement_ids"); the file's other categories (the
  chests) are edited by hand and kept as they stand, after the skins;
- data/achievements.json: the achievements "levels", "challenges" and "medals", whose thresholds give
  the skins unlocked that way, and one achievement per rewarded skin counting the videos watched for it;
- data/medias/<host>/skins/<id>.json: each skin's icon, a packaged image record (PNG as base64) of the
  skin's figure, found by the product's icon address and never downloaded;
- data/resources/Skins/<Name>.json: each skin's settings asset, whose name gives its controllers;
- data/resources/Skins/<Name>AnimationController.json and <Name>FinishAnimationController.json: the
  playing controller (the "State" values 0 to 6 of the swing, 9999 for the dance after the finish)
  and the finish dance of the shop's and the end screen's figure, both showing the skin's figure;
- data/resources/Skins/Sprites/<id>.png: the figure at the player's size (its body one unit across);
- data/resources/Revenbloom/BasicPlayer/Sprites/<id>.png: the same figure in the player's ghost sprite
  folder, since a ghost recorded in a skin names that skin's figure (its plain "Circle" stays there).
The output only changes when this script or the table changes.
"""
import base64
import json
import struct
import zlib
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
DATA = ROOT / "data"
SCRIPT = "tools/skins/make_skin_data.py"
GENERATED = f"by {SCRIPT} from data/skin_table.json: edit the table or the script and run it again, not this file"

CATEGORY = "skins"
ICON_HOST = "media.quillo.example"
ICON_SIZE = 128
SUPERSAMPLE = 4
# The shop pages, by the first tag of a skin's product.
PAGES = ["rewarded", "levels", "challenges", "race", "premium"]
# The achievement that counts each way of unlocking; a rewarded skin counts its own videos.
COUNTED_BY = {"levels": "levels", "challenges": "challenges", "race": "medals"}
ACHIEVEMENTS = {
    "levels": ("Levels", "Normal levels finished", "Finish level {at}"),
    "challenges": ("Challenges", "Challenge levels finished", "Finish challenge {at}"),
    "medals": ("Medals", "Race medals won", "Win {at} medals"),
}
REWARDED = ("{name}", "Rewarded videos watched for {name}", "Watch {at} videos")


def load_table():
    table = json.loads((DATA / "skin_table.json").read_text())
    skins = table["skins"]
    ids = [skin["id"] for skin in skins]
    problems = []
    if len(set(ids)) != len(ids):
        problems.append("skin ids repeat")
    if "basic" not in ids:
        problems.append('no "basic" skin')
    for skin in skins:
        if skin["id"] != skin["id"].lower():
            problems.append(skin["id"] + ": ids are lower case")
        if skin["unlock"] not in PAGES:
            problems.append(skin["id"] + ": unlock must be one of " + ", ".join(PAGES))
        if skin.get("owned") == ("at" in skin):
            problems.append(skin["id"] + ": a skin is either owned from the start or unlocked at a value")
        if skin["unlock"] == "premium" and not skin.get("owned"):
            problems.append(skin["id"] + ": premium skins are owned from the start")
        if skin["name"].lower() != skin["id"]:
            problems.append(skin["id"] + ": the name is the id with capitals, since it names the skin's asset")
        if skin["look"]["mark"] not in MARKS:
            problems.append(skin["id"] + ": unknown mark " + skin["look"]["mark"])
    if problems:
        raise SystemExit("data/skin_table.json: " + "; ".join(problems))
    return skins


def achievement_of(skin):
    """The id of the achievement whose threshold gives the skin, or None for a skin owned from the start."""
    if skin.get("owned"):
        return None
    return COUNTED_BY.get(skin["unlock"], skin["id"])


def icon_url(skin):
    return f"https://{ICON_HOST}/{CATEGORY}/{skin['id']}.png"


def product(skin, order):
    achievement = achievement_of(skin)
    return {
        "category_id": CATEGORY,
        "product_id": skin["id"],
        "level": 0,
        "promotion": 0,
        "icon_url": icon_url(skin),
        "name": skin["name"],
        "prices": {},
        "quantity": 1 if skin.get("owned") else 0,
        "activated": False,
        "notBuyable": True,
        "notInChest": True,
        "released": True,
        "order": order,
        "tags": [skin["unlock"]],
        "custom": {},
        "achievement_ids": [achievement] if achievement else [],
    }


def catalogue(skins):
    category = {
        "generated": GENERATED,
        "category_id": CATEGORY,
        "name": "Skins",
        "products": [product(skin, order) for order, skin in enumerate(skins)],
        "is_complete": True,
        "hasAssets": False,
        "buyable": False,
        "consommable": False,
        "activable": True,
        "multiActivations": 3,
        "multiOwnership": False,
        "stacked": False,
        "isCustomizable": False,
        "inChest": False,
        "fields": [],
    }
    return [{CATEGORY: category, **hand_edited_categories()}]


def hand_edited_categories():
    """The categories of the packaged catalogue that this script does not make, in their order."""
    path = DATA / "shop_catalogue.json"
    if not path.exists():
        return {}
    held = json.loads(path.read_text())[0]
    return {name: category for name, category in held.items() if name != CATEGORY}


def achievements(skins):
    made = {"generated": GENERATED}
    for achievement_id, (name, description, _) in ACHIEVEMENTS.items():
        made[achievement_id] = {"id": achievement_id, "name": name, "description": description, "user_value": 0, "thresholds": []}
    for skin in skins:
        achievement_id = achievement_of(skin)
        if achievement_id is None:
            continue
        if achievement_id in ACHIEVEMENTS:
            threshold_text = ACHIEVEMENTS[achievement_id][2]
        else:
            name, description, threshold_text = (text.format(name=skin["name"], at="{at}") for text in REWARDED)
            made[achievement_id] = {"id": achievement_id, "name": name, "description": description, "user_value": 0, "thresholds": []}
        made[achievement_id]["thresholds"].append({
            "xp": 0,
            "description": threshold_text.format(at=skin["at"]),
            "value": skin["at"],
            "prize": {"category_id": CATEGORY, "product_id": skin["id"], "quantity": 1},
        })
    for achievement in made.values():
        if isinstance(achievement, dict):
            achievement["thresholds"].sort(key=lambda threshold: threshold["value"])
    return [made]


# The figure: a round body with two eyes, as the player is drawn, and one mark. Coordinates are in a
# 128 x 128 picture with y going down; the body's centre and radius match the other marks.
CX, CY, R = 64.0, 70.0, 42.0


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ellipse(cx, cy, rx, ry):
    return lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def polygon(*points):
    def inside(x, y):
        hit = False
        for (ax, ay), (bx, by) in zip(points, points[1:] + points[:1]):
            if (ay > y) != (by > y) and x < ax + (y - ay) * (bx - ax) / (by - ay):
                hit = not hit
        return hit
    return inside


def both(first, second):
    return lambda x, y: first(x, y) and second(x, y)


def either(*shapes):
    return lambda x, y: any(shape(x, y) for shape in shapes)


BODY = circle(CX, CY, R)
EYES_Y = CY - 10


def on_body(shape):
    return both(BODY, shape)


# Each mark: the shapes drawn behind the body and those drawn in front of it.
MARKS = {
    "none": ([], []),
    "band": ([], [on_body(box(0, EYES_Y - 9, 128, EYES_Y + 9)), polygon((100, 52), (122, 44), (118, 62))]),
    "tricorn": ([], [polygon((18, 40), (64, 8), (110, 40), (64, 32))]),
    "antenna": ([box(62, 12, 66, 30)], [circle(64, 12, 7)]),
    "antennae": ([polygon((44, 34), (30, 10), (34, 8), (50, 32)), polygon((84, 34), (98, 10), (94, 8), (78, 32))], [circle(32, 10, 6), circle(96, 10, 6)]),
    "visor": ([], [ellipse(CX, EYES_Y + 2, 30, 16)]),
    "plume": ([polygon((60, 30), (52, 4), (76, 10), (68, 30))], [on_body(box(0, EYES_Y + 4, 128, EYES_Y + 8))]),
    "pointy": ([], [polygon((28, 42), (64, 0), (100, 42))]),
    "horns": ([polygon((30, 50), (8, 16), (40, 38)), polygon((98, 50), (120, 16), (88, 38))], []),
    "topknot": ([circle(64, 26, 10)], [on_body(box(0, 28, 128, 40))]),
    "brim": ([], [ellipse(CX, 34, 52, 8), box(40, 10, 88, 34)]),
    "toque": ([], [either(circle(44, 20, 14), circle(64, 14, 16), circle(84, 20, 14), box(38, 20, 90, 38))]),
    "nose": ([], [circle(CX, CY + 6, 9)]),
    "scar": ([], [on_body(polygon((70, 74), (96, 86), (94, 90), (68, 78))), on_body(polygon((78, 76), (82, 74), (86, 90), (82, 92)))]),
    "fangs": ([], [polygon((52, 88), (58, 88), (55, 98)), polygon((70, 88), (76, 88), (73, 98))]),
    "spikes": ([polygon((40, 34), (46, 12), (56, 30)), polygon((56, 30), (64, 6), (72, 30)), polygon((72, 30), (82, 12), (88, 34))], []),
    "panda": ([circle(32, 34, 12), circle(96, 34, 12)], []),
    "beak": ([], [polygon((54, 74), (74, 74), (64, 88))]),
    "pointyears": ([polygon((26, 48), (30, 10), (56, 32)), polygon((102, 48), (98, 10), (72, 32))], [on_body(ellipse(CX, CY + 30, 30, 22))]),
    "bulges": ([circle(46, 36, 14), circle(82, 36, 14)], []),
    "stripes": ([], [on_body(box(0, 82, 128, 90)), on_body(box(0, 98, 128, 106))]),
    "snorkel": ([], [box(102, 20, 108, 66), ellipse(CX, EYES_Y, 30, 13)]),
    "wraps": ([], [on_body(polygon((20, 40), (110, 50), (110, 56), (20, 46))), on_body(polygon((18, 86), (110, 76), (110, 82), (18, 92)))]),
    "stem": ([polygon((60, 32), (62, 12), (74, 8), (70, 32))], [on_body(box(62, 28, 66, 112))]),
    "horn": ([], [polygon((56, 34), (64, 0), (72, 34))]),
}
# Marks whose front shapes lie under the eyes (a mask or a band the eyes look through); the others
# are drawn over the whole face. A panda also has dark patches around its eyes.
UNDER_EYES = {"band", "visor", "snorkel"}
EYE_PATCHES = {"panda"}


def colour(text):
    return tuple(int(text[i:i + 2], 16) for i in (1, 3, 5)) + (255,)


def layers(look):
    """The figure's shapes from back to front, each with its colour."""
    behind, front = MARKS[look["mark"]]
    mark, body, eyes = colour(look["markColor"]), colour(look["body"]), colour(look["eyes"])
    under_eyes = look["mark"] in UNDER_EYES
    drawn = [(shape, mark) for shape in behind] + [(BODY, body)]
    if look["mark"] in EYE_PATCHES:
        drawn += [(ellipse(CX - 16, EYES_Y, 11, 13), mark), (ellipse(CX + 16, EYES_Y, 11, 13), mark)]
    if under_eyes:
        drawn += [(shape, mark) for shape in front]
    drawn += [(circle(CX - 14, EYES_Y, 6.5), eyes), (circle(CX + 14, EYES_Y, 6.5), eyes)]
    if not under_eyes:
        drawn += [(shape, mark) for shape in front]
    return drawn


def render(look, size=ICON_SIZE):
    """RGBA rows of the figure at size x size pixels, each the average of SUPERSAMPLE x SUPERSAMPLE samples."""
    drawn = list(reversed(layers(look)))
    scale = ICON_SIZE / size
    step = 1.0 / SUPERSAMPLE
    samples = SUPERSAMPLE * SUPERSAMPLE
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            total = [0, 0, 0, 0]
            for sy in range(SUPERSAMPLE):
                for sx in range(SUPERSAMPLE):
                    x, y = (px + (sx + 0.5) * step) * scale, (py + (sy + 0.5) * step) * scale
                    for shape, rgba in drawn:
                        if shape(x, y):
                            for i in range(3):
                                total[i] += rgba[i] * rgba[3]
                            total[3] += rgba[3]
                            break
            alpha = total[3] / samples
            row += bytes(round(total[i] / total[3]) if total[3] else 0 for i in range(3)) + bytes([round(alpha)])
        rows.append(bytes(row))
    return rows


def png(rows):
    size = len(rows)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    raw = b"".join(b"\x00" + row for row in rows)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def icon_record(skin):
    return [{"generated": GENERATED, "suffix": "", "image64": base64.b64encode(png(render(skin["look"]))).decode("ascii")}]


# The player's body is one unit across at 100 texels a unit: the figure's body (2R of 128) is 100 pixels.
FIGURE_SIZE = round(ICON_SIZE * 100 / (2 * R))
SKINS = DATA / "resources" / "Skins"
# The sprite folder the player's ghosts are drawn from, and the plain body sprite it keeps.
GHOST_SPRITES = DATA / "resources" / "Revenbloom" / "BasicPlayer" / "Sprites"
GHOST_PLAIN_SPRITE = "Circle"
STATES = ["Roll", "Fall", "Hook", "HookFast", "HookSlow", "HookStopped", "Finished"]


def figure_path(skin):
    return "Skins/Sprites/" + skin["id"]


def swing_clip(skin, state):
    """One state of the swing: the skin's figure in place of the plain body and its painted face."""
    figure = [
        {"path": "", "property": "sprite", "keys": [{"time": 0, "value": figure_path(skin)}]},
        {"path": "", "property": "color", "keys": [{"time": 0, "value": "#FFFFFF"}]},
        {"path": "Face", "property": "active", "keys": [{"time": 0, "value": False}]},
    ]
    return {"name": state, "loop": False, "length": 0.25, "tracks": figure}


def playing_controller(skin):
    clips = [swing_clip(skin, state) for state in STATES + ["Dance"]]
    return {
        "generated": GENERATED,
        "parameters": [{"name": "State", "type": "int", "default": 1}],
        "clips": clips,
        "states": [{"name": clip["name"], "clip": clip["name"]} for clip in clips],
        "defaultState": "Fall",
        "transitions": [{"to": state, "conditions": [{"parameter": "State", "mode": "equals", "threshold": value}]}
                        for value, state in list(enumerate(STATES)) + [(9999, "Dance")]],
    }


def finish_controller(skin):
    """The figure of a screen (a "Figure" image under the animator) dancing in the skin's look."""
    dance = {"name": "Dance", "loop": True, "length": 0.8, "tracks": [
        {"path": "Figure", "property": "sprite", "keys": [{"time": 0, "value": figure_path(skin)}]},
        {"path": "Figure", "property": "rotation", "keys": [{"time": 0, "value": -12, "easing": "easeInOut"}, {"time": 0.4, "value": 12, "easing": "easeInOut"}, {"time": 0.8, "value": -12}]},
        {"path": "Figure", "property": "position", "keys": [{"time": 0, "value": [0, 0], "easing": "easeOut"}, {"time": 0.2, "value": [0, 40], "easing": "easeIn"}, {"time": 0.4, "value": [0, 0], "easing": "easeOut"}, {"time": 0.6, "value": [0, 40], "easing": "easeIn"}, {"time": 0.8, "value": [0, 0]}]},
    ]}
    return {"generated": GENERATED, "parameters": [], "clips": [dance], "states": [{"name": "Dance", "clip": "Dance"}], "defaultState": "Dance", "transitions": []}


def skin_assets(skins):
    for old in list(SKINS.glob("*.json")) + list((SKINS / "Sprites").glob("*.png")):
        old.unlink()
    for old in GHOST_SPRITES.glob("*.png"):
        if old.stem != GHOST_PLAIN_SPRITE:
            old.unlink()
    for skin in skins:
        name = skin["name"]
        write(SKINS / (name + ".json"), {"generated": GENERATED, "type": "PlayerSkinScriptable"})
        write(SKINS / (name + "AnimationController.json"), playing_controller(skin))
        write(SKINS / (name + "FinishAnimationController.json"), finish_controller(skin))
        (SKINS / "Sprites").mkdir(parents=True, exist_ok=True)
        figure = png(render(skin["look"], FIGURE_SIZE))
        (SKINS / "Sprites" / (skin["id"] + ".png")).write_bytes(figure)
        GHOST_SPRITES.mkdir(parents=True, exist_ok=True)
        (GHOST_SPRITES / (skin["id"] + ".png")).write_bytes(figure)


def write(path, document, one_line_items=False):
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_text(json.dumps(document, indent=None if one_line_items else 2, ensure_ascii=False) + "\n")


def main():
    skins = load_table()
    write(DATA / "shop_catalogue.json", catalogue(skins))
    write(DATA / "achievements.json", achievements(skins))
    icons = DATA / "medias" / ICON_HOST / CATEGORY
    for old in icons.glob("*.json"):
        old.unlink()
    for skin in skins:
        write(icons / (skin["id"] + ".json"), icon_record(skin), one_line_items=True)
    skin_assets(skins)
    print(f"{len(skins)} skins: catalogue, achievements, icons, skin assets, controllers and figures written")


if __name__ == "__main__":
    main()
