"""Small builders for the content format, shared by the content scripts."""

import json
import math
import os
import random

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "content"))
MAT = "materials/game.json#"

# ---------------------------------------------------------------------------------------------
# Small builders for the content format


def mat(name):
    return {"material": MAT + name}


def obj(name, position=None, rotation=None, scale=None, components=None, children=None, **extra):
    o = {"name": name}
    for k, v in extra.items():
        o[k] = v
    if position is not None:
        o["position"] = [round(c, 3) for c in position]
    if rotation is not None:
        o["rotation"] = [round(c, 3) for c in rotation]
    if scale is not None:
        o["scale"] = scale if isinstance(scale, (int, float)) else [round(c, 3) for c in scale]
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def comp(type_, enabled=None, **fields):
    c = {"type": type_}
    if enabled is not None:
        c["enabled"] = enabled
    if fields:
        c["fields"] = fields
    return c


def mesh(kind, material, shadow=None, receive=None):
    r = {"SharedMaterials": [mat(material)]}
    if shadow is not None:
        r["ShadowCastingMode"] = shadow
    if receive is not None:
        r["ReceiveShadows"] = receive
    return [comp("MeshFilter", Mesh={"mesh": kind}), comp("MeshRenderer", **r)]


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def inst(template, name, position=None, rotation=None, scale=None, overrides=None, **extra):
    o = {"template": template, "name": name}
    for k, v in extra.items():
        o[k] = v
    if position is not None:
        o["position"] = [round(c, 3) for c in position]
    if rotation is not None:
        o["rotation"] = [round(c, 3) for c in rotation]
    if scale is not None:
        o["scale"] = scale if isinstance(scale, (int, float)) else [round(c, 3) for c in scale]
    if overrides:
        o["overrides"] = overrides
    return o


def write(rel, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


