"""Writes content/data/ambient.json: the game's visual themes over its shared materials.

Activating an ambient overwrites every colour, vector, float and texture property of every
material it drives, and a property its snapshot lacks goes to black, zero or no texture. So the
snapshots are never written by hand: this script reads content/materials/game.json, fills every
property of each material from its shader's property list (the same lists and defaults as
src/Platform/Rendering/StandardShaders.cs), and grades the colours per theme.

"normal" is the materials exactly as shipped. The other themes move the world (sky, fog, snow,
walls, buildings, plants) and leave alone what the player reads as rules: the warm lamps and
windows (danger), the coin and the golden hat (reward), the end-level zones, the button and the
character's hat, scarf and carrot.

Run from the repository root: python3 tools/content/make_ambient.py
"""

import colorsys
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from contentlib import MAT, ROOT, write  # noqa: E402

# Each shader's properties in order, with their kinds and defaults (mirrors StandardShaders).
# Range properties are neither captured nor applied, so they are listed only to be skipped.
LIT = [("_Color", "color"), ("_MainTex", "texture"), ("_EmissionColor", "color"), ("_Glossiness", "range"),
       ("_Tiling", "vector")]
BASIC = [("_Color", "color"), ("_MainTex", "texture")]
SHADERS = {
    "Lit": LIT,
    "LitTransparent": LIT,
    "Unlit": BASIC,
    "Transparent": BASIC,
    "Additive": BASIC,
    "Sprite": BASIC,
    "Particle": [("_Color", "color"), ("_MainTex", "texture"), ("_Additive", "float")],
    "Skybox": [("_SkyColor", "color"), ("_HorizonColor", "color"), ("_GroundColor", "color"), ("_Exposure", "range")],
}


def default_color(shader, name):
    if name == "_EmissionColor":
        return "#000000FF"
    return {("Skybox", "_SkyColor"): "#0D1438FF", ("Skybox", "_HorizonColor"): "#29386BFF",
            ("Skybox", "_GroundColor"): "#1A1F33FF"}.get((shader, name), "#FFFFFFFF")


def default_vector(name):
    return [1.0, 1.0, 0.0, 0.0] if name == "_Tiling" else [0.0, 0.0, 0.0, 0.0]


# ---------------------------------------------------------------------------------------------
# Colour helpers (components 0..1)


def parse(hex_):
    h = hex_.lstrip("#")
    if len(h) == 6:
        h += "FF"
    return [int(h[i:i + 2], 16) / 255.0 for i in (0, 2, 4, 6)]


def fmt(c):
    return "#" + "".join("%02X" % round(max(0.0, min(1.0, v)) * 255) for v in c)


def mix(a, b, t):
    return [a[i] + (b[i] - a[i]) * t for i in range(3)] + [a[3]]


def mul(c, tint):
    return [c[0] * tint[0], c[1] * tint[1], c[2] * tint[2], c[3]]


def shift(c, hue=0.0, sat=1.0, val=1.0):
    h, s, v = colorsys.rgb_to_hsv(c[0], c[1], c[2])
    r, g, b = colorsys.hsv_to_rgb((h + hue) % 1.0, min(1.0, s * sat), min(1.0, v * val))
    return [r, g, b, c[3]]


# ---------------------------------------------------------------------------------------------
# Themes. A theme grades a material's colour by its group; explicit colours win over the grade.
# Custom colours tint interface sprites that carry an AmbientSprite (multiplied with the sprite's
# own colours, so white leaves a sprite as painted): "Pill" is the coin counter's pill.

GROUPS = {
    "snow": ["TrackSnow", "FieldSnow", "RunwaySnow", "SnowPatch", "WallCap", "BuildingRoof", "FinishWhite", "Gate"],
    "scenery": ["Wall", "Hedge", "Trunk", "PineGreen", "Building", "LampPost", "ButtonBase", "Crate", "CrateBand",
                "FinishDark", "Ice"],
    "character": ["SnowmanSnow", "SnowmanOutline", "Puddle", "Coal"],
    "fx": ["Snowflake", "Steam", "SnowGlint"],
}


def group_of(name):
    for group, names in GROUPS.items():
        if name in names:
            return group
    # Lamps, windows, torches, coin, zones, button, hat, scarf, carrot, guards, sparkles, confetti.
    return "rules"


THEMES = [
    {
        "tag": "normal",
        "fog": "#14224FFF", "camera": "#0B1431FF",
        "grade": {},
        "colors": {},
        "custom": {"Pill": "#FFFFFFFF"},
    },
    {
        # An evening in town: violet sky over an orange-pink horizon, rosy fog, snow that has
        # caught the last warm light. The snow stays pale lilac, not orange, so the amber pools
        # of the lamps still stand out as the only hot thing on the ground.
        "tag": "dusk",
        "fog": "#5A3566FF", "camera": "#3A2457FF",
        "grade": {
            "snow": lambda c: mix(c, mul(c, [1.0, 0.9, 0.95]), 0.9),
            "scenery": lambda c: shift(mul(c, [1.18, 0.9, 0.95]), hue=-0.05, sat=0.95, val=0.95),
            "character": lambda c: mix(c, mul(c, [1.0, 0.95, 0.97]), 0.6),
            "fx": lambda c: mul(c, [1.0, 0.93, 0.96]),
        },
        "colors": {
            "NightSky": {"_SkyColor": "#2B1850FF", "_HorizonColor": "#D9735FFF", "_GroundColor": "#3A2148FF"},
            # The moon and the ambient light stay blue, so the snow's own colour leans rosy to read warm.
            "TrackSnow": {"_Color": "#FFD6E4FF"},
            "RunwaySnow": {"_Color": "#FFE2ECFF"},
            "WallCap": {"_Color": "#FFDDE9FF"},
            "BuildingRoof": {"_Color": "#FFD9E6FF"},
            "FieldSnow": {"_Color": "#D9A5C8FF"},
            "SnowPatch": {"_Color": "#FFF4F8FF", "_EmissionColor": "#4A3A5CFF"},
            "Hedge": {"_Color": "#3D4F5AFF"},
            "PineGreen": {"_Color": "#34505AFF"},
            "Building": {"_Color": "#6E5385FF"},
            "Gate": {"_EmissionColor": "#5A3048FF"},
        },
        "custom": {"Pill": "#FFC8DCFF"},
    },
    {
        # A clear cold night far from town: near-black blue sky with a teal glow low on the
        # horizon, deep blue-green fog, and the snow itself gone dark grey-teal under it, so this is
        # the darkest of the three places: the white snowman and the amber pools stand out most here.
        "tag": "night",
        "fog": "#06202EFF", "camera": "#020812FF",
        "grade": {
            "snow": lambda c: mul(c, [0.7, 0.86, 0.9]),
            "scenery": lambda c: shift(mul(c, [0.7, 0.92, 0.9]), hue=-0.06, sat=1.1, val=0.75),
            "character": lambda c: mix(c, mul(c, [0.94, 1.0, 1.0]), 0.6),
            "fx": lambda c: mul(c, [0.9, 1.0, 1.0]),
        },
        "colors": {
            "NightSky": {"_SkyColor": "#01040DFF", "_HorizonColor": "#12605EFF", "_GroundColor": "#03121AFF"},
            # The track keeps enough red that a lamp's amber pool still reads orange on it, not green.
            "TrackSnow": {"_Color": "#8AA4BEFF"},
            "RunwaySnow": {"_Color": "#A8C2D6FF"},
            "WallCap": {"_Color": "#B4D6E0FF"},
            "BuildingRoof": {"_Color": "#A8CCD8FF"},
            "FieldSnow": {"_Color": "#3E6A7EFF"},
            "PondIce": {"_Color": "#8098B8FF"},
            "SnowPatch": {"_Color": "#F0FFFFFF", "_EmissionColor": "#245862FF"},
            "Hedge": {"_Color": "#1C4A45FF"},
            "PineGreen": {"_Color": "#17473FFF"},
            "Gate": {"_EmissionColor": "#1A5060FF"},
        },
        "custom": {"Pill": "#A8FFF0FF"},
    },
]


# ---------------------------------------------------------------------------------------------
# Snapshots


def base_values(material):
    """Every colour, vector, float and texture property of a loaded material, as the loader would set them."""
    shader = material["shader"]
    if shader not in SHADERS:
        raise SystemExit(f"unknown shader '{shader}': add its property list to make_ambient.py")
    given = material.get("properties", {})
    declared = dict(SHADERS[shader])
    colors, floats, vectors, textures = [], [], [], []
    for name, kind in SHADERS[shader]:
        v = given.get(name)
        if kind == "color":
            colors.append([name, v if isinstance(v, str) else default_color(shader, name)])
        elif kind == "float":
            floats.append([name, float(v) if v is not None else 0.0])
        elif kind == "vector":
            vectors.append([name, list(v) if v is not None else default_vector(name)])
        elif kind == "texture":
            textures.append([name, v if isinstance(v, dict) else None])
    # Properties a material declares beyond its shader's list come after it, in file order.
    for name, v in given.items():
        if name in declared:
            continue
        kind = v.get("kind") if isinstance(v, dict) and "kind" in v else None
        value = v.get("value") if kind else v
        if kind is None:
            kind = "color" if isinstance(value, str) else "texture" if isinstance(value, dict) else "vector" \
                if isinstance(value, list) else "float"
        if kind == "color":
            colors.append([name, value])
        elif kind == "float":
            floats.append([name, float(value)])
        elif kind == "vector":
            vectors.append([name, list(value)])
        elif kind == "texture":
            textures.append([name, value])
    return colors, floats, vectors, textures


def snapshot(name, material, theme):
    colors, floats, vectors, textures = base_values(material)
    grade = theme["grade"].get(group_of(name))
    explicit = theme["colors"].get(name, {})
    graded = []
    for prop, value in colors:
        if prop in explicit:
            value = explicit[prop]
        elif grade is not None:
            value = fmt(grade(parse(value)))
        graded.append({"Name": prop, "Value": value})
    return {
        "_shaderName": material["shader"],
        "_assetName": name,
        "_colors": graded,
        "_floats": [{"Name": n, "Value": v} for n, v in floats],
        "_textures": [{"Name": n, "Value": v} for n, v in textures],
        "_vectors": [{"Name": n, "Value": v} for n, v in vectors],
    }


def main():
    with open(os.path.join(ROOT, "materials", "game.json"), encoding="utf-8") as f:
        materials = json.load(f)["materials"]
    ambients = []
    for theme in THEMES:
        ambients.append({
            "Tag": theme["tag"],
            "UseFogColor": True,
            "UseSkybox": True,
            "UseBackgroundColor": True,
            "_materials": [snapshot(name, m, theme) for name, m in materials.items()],
            "_fogColor": theme["fog"],
            "_camColor": theme["camera"],
            "_skybox": {"material": MAT + "NightSky"},
            "_customColors": [{"Name": k, "Value": v} for k, v in theme["custom"].items()],
        })
    write("data/ambient.json", {"type": "AmbientPreset", "fields": {
        "Materials": [{"material": MAT + name} for name in materials],
        "AmbientMaterials": ambients,
        "ScenesAmbient": [{"SceneName": "game", "AmbientIndex": 0}],
    }})


if __name__ == "__main__":
    main()
