#!/usr/bin/env python3
"""Writes the game's track pieces, its level templates and the level data set into content/.

The levels are described below as short tables (sections of track, lamps, snow, guards...);
this script expands them into the level template files the game loads. Run it from anywhere:

    python3 tools/content/make_content.py

then bake the pickups of every snow patch into the files:

    dotnet run --project src/Snowdrift -- bake-pickups content/templates/levels/*.json

A level file can also be written or edited by hand; see the README ("Writing a level").
"""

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


# ---------------------------------------------------------------------------------------------
# Meshes


def snow_mound_mesh(size=10.0, height=0.5, n=16):
    """A soft mound of snow, `size` wide and deep at scale 1, its top facing up."""
    verts, normals, uvs, tris = [], [], [], []
    for iz in range(n + 1):
        for ix in range(n + 1):
            u, v = ix / n, iz / n
            x, z = (u - 0.5) * size, (v - 0.5) * size
            r = min(1.0, math.hypot(u - 0.5, v - 0.5) * 2.0)
            # Flat-topped dome that falls to the ground at the rim.
            y = height * (1.0 - r ** 4) - 0.02
            verts.append([round(x, 4), round(y, 4), round(z, 4)])
            d = 4 * height * r ** 3 / (size * 0.5) if r > 0 else 0.0
            nx = (u - 0.5) * 2 / r * d if r > 0 else 0.0
            nz = (v - 0.5) * 2 / r * d if r > 0 else 0.0
            ln = math.sqrt(nx * nx + 1 + nz * nz)
            normals.append([round(nx / ln, 4), round(1 / ln, 4), round(nz / ln, 4)])
            uvs.append([round(u, 4), round(v, 4)])
    stride = n + 1
    for iz in range(n):
        for ix in range(n):
            i = iz * stride + ix
            tris += [i, i + 1, i + stride + 1, i, i + stride + 1, i + stride]
    return {"vertices": verts, "normals": normals, "uvs": uvs, "triangles": tris}


# ---------------------------------------------------------------------------------------------
# Track pieces (object templates under templates/track)


def floor_piece():
    # A solid slab whose top is the walkable snow at height 0.
    return obj("Floor", components=mesh("cube", "TrackSnow", shadow="Off") + [
        comp("BoxCollider"), comp("WalkableFloor")], layer="Ground")


def wall_piece():
    return obj("Wall", components=mesh("cube", "Wall") + [comp("BoxCollider")], layer="Obstacle", children=[
        obj("Cap", position=[0, 0.55, 0], scale=[1.15, 0.12, 1.0], components=mesh("cube", "WallCap", shadow="Off"))])


def spot_lamp():
    # The lamp's head hangs over the track at the root's position; the post stands 1.9 to the side (+x).
    return obj("SpotLamp", components=[
        comp("ActivationBehavior", _lights=[ref("Light", "Light")], _startOn=True, _showTime=2.0, _hideTime=1.5)],
        children=[
            obj("Post", position=[1.9, 2.0, 0], scale=[0.14, 2.0, 0.14], components=mesh("cylinder", "LampPost")),
            obj("Arm", position=[0.95, 4.0, 0], scale=[1.9, 0.1, 0.1], components=mesh("cube", "LampPost")),
            obj("Head", position=[0, 3.95, 0], scale=[0.5, 0.22, 0.5], components=mesh("sphere", "LampGlow", shadow="Off")),
            obj("Light", position=[0, 3.8, 0], rotation=[90, 0, 0], components=[
                comp("Light", Type="Spot", Color="#FFB85CFF", Intensity=2.4, Range=6.5, SpotAngle=64)]),
        ])


def lantern():
    return obj("Lantern", components=[
        comp("ActivationBehavior", _lights=[ref("Light", "Light")], _gameObjects=[ref("Glow")], _startOn=True,
             _showTime=2.0, _hideTime=1.5)],
        children=[
            obj("Post", position=[0, 0.6, 0], scale=[0.1, 0.6, 0.1], components=mesh("cylinder", "LampPost")),
            obj("Cage", position=[0, 1.35, 0], scale=[0.34, 0.42, 0.34], components=mesh("cube", "LampPost")),
            obj("Glow", position=[0, 1.35, 0], scale=0.3, components=mesh("sphere", "LampGlow", shadow="Off")),
            obj("Light", position=[0, 1.35, 0], components=[
                comp("Light", Type="Point", Color="#FFB060FF", Intensity=2.0, Range=3.2)]),
        ])


def snow_patch():
    # The patch itself is what the pickup generator samples; the "Snow" volume lets the player's
    # small states roll while inside it.
    return obj("SnowPatch", scale=[0.35, 1, 0.45], components=[
        comp("MeshFilter", Mesh={"mesh": "meshes/snow-mound.json"}),
        comp("MeshRenderer", SharedMaterials=[mat("SnowPatch")], ShadowCastingMode="Off"),
        comp("SnowPickupGenerator", _pickupSize=1.0, _PickupBorderSize=[1.0, 1.0])],
        children=[obj("SnowVolume", tag="Snow", position=[0, 0.5, 0], components=[
            comp("BoxCollider", IsTrigger=True, Size=[8.5, 1.0, 8.5])])])


def floor_button():
    return obj("FloorButton", components=[
        comp("GameTrigger", _button=ref("Button"), _collider=ref("", "BoxCollider")),
        comp("BoxCollider", IsTrigger=True, Center=[0, 0.5, 0], Size=[1.8, 1.0, 1.8])],
        children=[
            obj("Base", position=[0, 0.03, 0], scale=[1.6, 0.06, 1.6], components=mesh("cylinder", "ButtonBase", shadow="Off")),
            obj("Button", position=[0, 0.18, 0], scale=[1.1, 0.08, 1.1], components=mesh("cylinder", "Button", shadow="Off")),
        ])


def guard():
    walk_clip = {
        "Name": "Walk", "Length": 0.5, "Loop": True, "Curves": [
            {"Path": "Rig", "Property": "PositionY", "Curve": [[0, 0], [0.125, 0.12], [0.25, 0], [0.375, 0.12], [0.5, 0]]},
            {"Path": "Rig", "Property": "RotationZ", "Curve": [[0, -4], [0.25, 4], [0.5, -4]]},
        ]}
    write("data/guard-animator.json", {"type": "AnimatorController", "fields": {
        "Bools": {"IsWalking": False},
        "States": [
            {"Name": "Walk", "Clip": walk_clip, "Conditions": [{"Parameter": "IsWalking", "Mode": "IsTrue"}]},
            {"Name": "Idle", "Clip": None},
        ]}})
    rig_children = [
        obj("Body", position=[0, 0.95, 0], layer="Ragdoll", components=mesh("capsule", "GuardBody") + [
            comp("PhysicsBody", IsKinematic=True, Mass=2.0), comp("CapsuleCollider", Radius=0.42, Height=1.4)],
            children=[
                obj("ArmLeft", position=[-0.5, 0.1, 0.2], rotation=[60, 0, 0], scale=[0.2, 0.35, 0.2], components=mesh("capsule", "GuardBody")),
                obj("ArmRight", position=[0.5, 0.1, 0.3], rotation=[75, 0, 0], scale=[0.2, 0.35, 0.2], components=mesh("capsule", "GuardBody")),
                obj("Torch", position=[0.5, 0.05, 0.75], rotation=[90, 0, 0], scale=[0.14, 0.22, 0.14], components=mesh("cylinder", "Torch", shadow="Off")),
                obj("TorchLight", position=[0.5, 0.2, 0.9], rotation=[28, 0, 0], components=[
                    comp("Light", Type="Spot", Color="#FFD27AFF", Intensity=2.2, Range=6.0, SpotAngle=54)]),
            ]),
        obj("Head", position=[0, 1.95, 0], layer="Ragdoll", scale=0.62, components=mesh("sphere", "GuardSkin") + [
            comp("PhysicsBody", IsKinematic=True, Mass=1.0), comp("SphereCollider", Radius=0.5)],
            children=[
                obj("Cap", position=[0, 0.42, 0], scale=[1.05, 0.25, 1.05], components=mesh("cylinder", "GuardCap")),
                obj("Visor", position=[0, 0.3, 0.45], scale=[0.9, 0.06, 0.5], components=mesh("cube", "GuardCap")),
                obj("EyeL", position=[-0.18, 0.08, 0.45], scale=0.12, components=mesh("sphere", "FinishDark", shadow="Off")),
                obj("EyeR", position=[0.18, 0.08, 0.45], scale=0.12, components=mesh("sphere", "FinishDark", shadow="Off")),
            ]),
    ]
    return obj("Guard", tag="Enemy", components=[
        comp("Enemy", _light=ref("Rig/Body/TorchLight", "Light"), _ragdoll=ref("Rig", "RagdollManager"),
             _animator=ref("", "Animator"), _nbCoinsOnDeath=6),
        comp("CapsuleCollider", IsTrigger=True, Center=[0, 1.0, 0], Radius=0.75, Height=2.2),
        comp("Animator", Controller={"asset": "data/guard-animator.json"})],
        children=[obj("Rig", components=[comp("RagdollManager",
                                                _positions=[[0, 0.95, 0], [0, 1.95, 0]],
                                                _rotations=[[0, 0, 0], [0, 0, 0]])],
                      children=rig_children)])


def barrier():
    # Crates (or an ice wall) across a lane; the volume reaches past the carved footprint plus the
    # agent's radius, so a character pressed against the edge of the walkable surface touches it.
    crates = []
    for i, x in enumerate([-1.5, -0.5, 0.5, 1.5]):
        for j, y in enumerate([0.45, 1.35]):
            if j == 1 and i in (0, 3):
                continue
            crates.append(obj(f"Crate{i}{j}", position=[x, y, 0], rotation=[0, (i * 17 + j * 29) % 20 - 10, 0], scale=0.9,
                              components=mesh("cube", "Crate"), children=[
                                  obj("Band", scale=[1.02, 0.2, 1.02], components=mesh("cube", "CrateBand", shadow="Off"))]))
    return obj("Barrier", components=[
        comp("BlockingObstacle", _requiredSize=1.0),
        comp("BoxCollider", IsTrigger=True, Center=[0, 1, 0], Size=[4.6, 2.0, 3.2])],
        children=[obj("Blocker", components=[comp("NavigationObstacle", Center=[0, 1, 0], Size=[4.0, 2.0, 1.0], Carve=True)],
                      children=crates + [
                          obj("Sign", position=[0, 2.35, 0], rotation=[0, 0, 0], components=[
                              comp("TextMesh", Text="1.0", FontSize=64, CharacterSize=0.09, Color="#FFFFFFFF")])])])


def finish_line():
    tiles = []
    for i in range(10):
        for j in range(2):
            tiles.append(obj(f"T{i}{j}", position=[-4.5 + i, 0.005, 0.5 * j - 0.25], scale=[1, 0.01, 0.5],
                             components=mesh("cube", "FinishWhite" if (i + j) % 2 == 0 else "FinishDark", shadow="Off")))
    return obj("FinishLine", tag="Finish", components=[
        comp("BoxCollider", IsTrigger=True, Center=[0, 1, 0], Size=[12, 2, 1])],
        children=tiles + [
            obj("PostL", position=[-5.2, 2.0, 0], scale=[0.25, 2.0, 0.25], components=mesh("cylinder", "FinishWhite")),
            obj("PostR", position=[5.2, 2.0, 0], scale=[0.25, 2.0, 0.25], components=mesh("cylinder", "FinishWhite")),
            obj("Banner", position=[0, 4.1, 0], scale=[10.6, 0.7, 0.15], components=mesh("cube", "FinishDark")),
            obj("Label", position=[0, 4.1, -0.1], components=[comp("TextMesh", Text="FINISH", FontSize=64, CharacterSize=0.12, Color="#FFFFFFFF")]),
        ])


ZONE_COLORS = ["#3D6BFFFF", "#2FB8FFFF", "#22D3C5FF", "#37D86BFF", "#9BE23AFF",
               "#FFE14DFF", "#FFAA33FF", "#FF6A3DFF", "#FF3D7FFF", "#C04DFFFF"]
ZONE_LENGTH = 7.0
RUN_WIDTH = 10.0


def multiplier_zone():
    sparkle = comp("ParticleSystem", Looping=True, PlayOnAwake=True, RateOverTime=14, Duration=2, LifetimeRange=[0.8, 1.4],
                   SpeedRange=[0.3, 0.8], SizeRange=[0.15, 0.35], Shape="Box", ShapeBoxSize=[9.5, 3.5, 0.2], GravityModifier=-0.05,
                   Material=mat("Sparkle"), StartColor="#FFF4C8FF", MaxParticles=60)
    burst = comp("ParticleSystem", Looping=False, PlayOnAwake=False, RateOverTime=0, Duration=1, LifetimeRange=[0.7, 1.1],
                 SpeedRange=[4, 8], SizeRange=[0.2, 0.45], Shape="Box", ShapeBoxSize=[9, 3.5, 0.2], GravityModifier=1.0,
                 Material=mat("Confetti"), StartColor="#FFFFFFFF", MaxParticles=120, Bursts=[{"Time": 0, "Count": 90}])
    return obj("Zone", components=[
        comp("EndLevelMultiplierZone", _portal=ref("Gate", "Portal"), _groundMesh=ref("Ground", "MeshRenderer"),
             _groundTxt=ref("Label", "TextMesh"), _snowChunk=ref("Snow", "SnowPickupGenerator"), _hasSnow=True,
             _snowChance=0.0, _snowScaleMin=[0.25, 0.2], _snowScaleMax=[0.4, 0.3],
             _snowPositionMin=[-5, -3.5], _snowPositionMax=[5, 3.5]),
        comp("BoxCollider", IsTrigger=True, Center=[0, 1, 0], Size=[RUN_WIDTH, 2, ZONE_LENGTH - 0.2])],
        children=[
            obj("Ground", position=[0, 0.01, 0], scale=[RUN_WIDTH - 0.3, 0.02, ZONE_LENGTH - 0.15], components=mesh("cube", "Zone", shadow="Off")),
            obj("Label", position=[0, 0.04, -0.6], rotation=[90, 0, 0], components=[
                comp("TextMesh", Text="x1", FontSize=96, CharacterSize=0.28, Color="#FFFFFFE6")]),
            obj("Snow", active=False, position=[0, 0, 0], components=[
                comp("MeshFilter", Mesh={"mesh": "meshes/snow-mound.json"}),
                comp("MeshRenderer", SharedMaterials=[mat("SnowPatch")], ShadowCastingMode="Off"),
                comp("SnowPickupGenerator", _pickupSize=1.0)]),
            obj("Gate", position=[0, 0, ZONE_LENGTH * 0.5 - 0.1], components=[
                comp("Portal", Text=ref("Gate/Sign", "TextMesh"), CloseFx=ref("Gate/Burst", "ParticleSystem"),
                     DoorFx1=ref("Gate/Sparkle", "ParticleSystem"))],
                 children=[
                     obj("PostL", position=[-4.9, 1.9, 0], scale=[0.3, 1.9, 0.3], components=mesh("cylinder", "Gate")),
                     obj("PostR", position=[4.9, 1.9, 0], scale=[0.3, 1.9, 0.3], components=mesh("cylinder", "Gate")),
                     obj("Beam", position=[0, 3.9, 0], scale=[10.1, 0.5, 0.3], components=mesh("cube", "Gate")),
                     obj("Sign", position=[0, 3.9, -0.2], components=[
                         comp("TextMesh", Text="x1", FontSize=64, CharacterSize=0.1, Color="#20263AFF")]),
                     obj("Sparkle", position=[0, 1.9, 0], components=[sparkle]),
                     obj("Burst", position=[0, 1.9, 0], components=[burst]),
                 ]),
        ])


def end_run():
    zones = []
    for i in range(10):
        z = ZONE_LENGTH * (i + 0.5)
        overrides = [{"path": "Ground", "component": "MeshRenderer", "fields": {"SharedMaterials": [mat(f"Zone{i + 1}")]}}]
        fields = {"_snowChance": [0.0, 0.5, 0.0, 0.6, 0.0, 0.5, 0.0, 0.5, 0.0, 0.0][i]}
        if i == 9:
            fields["_isLastPortal"] = True
        overrides.append({"path": "", "component": "EndLevelMultiplierZone", "fields": fields})
        zones.append(inst("templates/track/multiplier-zone.json", f"Zone{i + 1}", position=[0, 0, z], overrides=overrides))
    length = ZONE_LENGTH * 10
    return obj("EndRun", children=[
        obj("Zones", children=zones),
        obj("Runway", position=[0, -0.25, length * 0.5], scale=[RUN_WIDTH, 0.5, length + 0.5],
            components=mesh("cube", "RunwaySnow", shadow="Off") + [comp("BoxCollider"), comp("WalkableFloor")], layer="Ground"),
        inst("templates/track/wall.json", "WallL", position=[-RUN_WIDTH * 0.5 - 0.25, 0.3, length * 0.5], scale=[0.5, 0.6, length]),
        inst("templates/track/wall.json", "WallR", position=[RUN_WIDTH * 0.5 + 0.25, 0.3, length * 0.5], scale=[0.5, 0.6, length]),
        inst("templates/track/wall.json", "WallEnd", position=[0, 0.3, length + 0.25], scale=[RUN_WIDTH + 1, 0.6, 0.5]),
        obj("Podium", position=[0, 0.15, length - 2.5], scale=[3, 0.3, 3], components=mesh("cylinder", "Coin")),
    ])


def tree():
    return obj("Tree", children=[
        obj("Trunk", position=[0, 0.5, 0], scale=[0.25, 0.5, 0.25], components=mesh("cylinder", "Trunk")),
        obj("Low", position=[0, 1.5, 0], scale=[1.6, 1.4, 1.6], components=mesh("cone", "PineGreen")),
        obj("High", position=[0, 2.4, 0], scale=[1.1, 1.2, 1.1], components=mesh("cone", "PineGreen")),
        obj("Snow", position=[0, 2.95, 0], scale=[0.5, 0.35, 0.5], components=mesh("cone", "WallCap", shadow="Off")),
    ])


def house():
    return obj("House", layer="Obstacle", children=[
        obj("Body", position=[0, 1.5, 0], scale=[4, 3, 3.5], components=mesh("cube", "Building") + [comp("BoxCollider")], layer="Obstacle"),
        obj("Roof", position=[0, 3.3, 0], scale=[4.4, 0.6, 3.9], components=mesh("cube", "BuildingRoof")),
        obj("Window1", position=[-1, 1.6, -1.76], scale=[0.8, 0.8, 0.05], components=mesh("cube", "Window", shadow="Off")),
        obj("Window2", position=[1, 1.6, -1.76], scale=[0.8, 0.8, 0.05], components=mesh("cube", "Window", shadow="Off")),
    ])


def coin():
    return obj("Coin", children=[obj("Disc", rotation=[90, 0, 0], scale=[0.5, 0.06, 0.5], components=mesh("cylinder", "Coin", shadow="Off"))])


# ---------------------------------------------------------------------------------------------
# Levels


class Level:
    def __init__(self, name, idea):
        self.name, self.idea = name, idea
        self.sections = []  # (z0, z1, x0, x1)
        self.children = []
        self.counter = {}

    def uid(self, base):
        self.counter[base] = self.counter.get(base, 0) + 1
        return f"{base}{self.counter[base]}"

    def track(self, length, width=8.0, offset=0.0):
        z0 = self.sections[-1][1] if self.sections else -6.0
        self.sections.append((z0, z0 + length, offset - width * 0.5, offset + width * 0.5))
        return self

    @property
    def length(self):
        return self.sections[-1][1]

    def spot(self, x, z, side=1, on=True, show=2.0, hide=1.5, delay=0.0, once=False, trigger=None, angle=64, rng=6.5):
        name = self.uid("Spot")
        fields = {"_startOn": on, "_showTime": show, "_hideTime": hide, "_initialDelay": delay, "_isOneTimeChange": once}
        if trigger:
            fields["_isTriggerActivated"] = True
            fields["_gameTrigger"] = {"ref": "Elements/" + trigger, "component": "GameTrigger"}
        ov = [{"path": "", "component": "ActivationBehavior", "fields": fields}]
        if angle != 64 or rng != 6.5:
            ov.append({"path": "Light", "component": "Light", "fields": {"SpotAngle": angle, "Range": rng}})
        self.children.append(inst("templates/track/spot-lamp.json", name, position=[x, 0, z],
                                  rotation=[0, 0 if side > 0 else 180, 0], overrides=ov))
        return name

    def always_on(self, x, z, side=1):
        # A lamp that never switches: shown once at the start and left on.
        return self.spot(x, z, side, on=True, once=False, show=10000, hide=1)

    def lantern(self, x, z, on=True, show=2.0, hide=1.5, delay=0.0):
        name = self.uid("Lantern")
        self.children.append(inst("templates/track/lantern.json", name, position=[x, 0, z], overrides=[
            {"path": "", "component": "ActivationBehavior",
             "fields": {"_startOn": on, "_showTime": show, "_hideTime": hide, "_initialDelay": delay}}]))
        return name

    def snow(self, x, z, w=3.5, d=4.5):
        name = self.uid("Snow")
        self.children.append(inst("templates/track/snow-patch.json", name, position=[x, 0, z], scale=[w / 10, 1, d / 10]))
        return name

    def button(self, x, z):
        name = self.uid("Button")
        self.children.append(inst("templates/track/floor-button.json", name, position=[x, 0, z]))
        return name

    def guard(self, x, z, path=None, waits=None, speed=2.0, facing=180, trigger=None, sweep=None):
        name = self.uid("Guard")
        comps = []
        if path:
            fields = {"PathPositions": path, "_speed": speed, "_rotateTowardsTarget": True, "_rotationDuration": 0.35}
            if waits:
                fields["_hasPathWaitTimes"] = True
                fields["_waitTimes"] = waits
            else:
                fields["_loopDelay"] = 0.6
            if trigger:
                fields["_isTriggerActivated"] = True
                fields["_gameTrigger"] = {"ref": "Elements/" + trigger, "component": "GameTrigger"}
            comps.append(comp("MovingBehavior", **fields))
        if sweep:
            comps.append(comp("RotationBehavior", _isBackAndForth=True, _angleRotation=sweep, _rotationSpeed=45,
                              _backAndForthDelay=0.8, _hasShakeFeedback=True))
        o = inst("templates/track/guard.json", name, position=[x, 0, z], rotation=[0, facing, 0])
        if comps:
            o["components"] = comps
        self.children.append(o)
        return name

    def barrier(self, x, z, required=1.0):
        name = self.uid("Barrier")
        self.children.append(inst("templates/track/barrier.json", name, position=[x, 0, z], overrides=[
            {"path": "", "component": "BlockingObstacle", "fields": {"_requiredSize": required}},
            {"path": "Blocker/Sign", "component": "TextMesh", "fields": {"Text": f"{required:.1f}"}}]))
        return name

    def mover_lamp(self, x, z, path, speed=2.5, waits=None, trigger=None, closed=False):
        name = self.spot(x, z)
        node = self.children[-1]
        fields = {"PathPositions": path, "_speed": speed, "_closePath": closed}
        if waits:
            fields["_hasPathWaitTimes"] = True
            fields["_waitTimes"] = waits
        if trigger:
            fields["_isTriggerActivated"] = True
            fields["_gameTrigger"] = {"ref": "Elements/" + trigger, "component": "GameTrigger"}
        node["components"] = [comp("MovingBehavior", **fields)]
        return name

    def sweeping_lamp(self, x, z, speed=40, pivot=(0, 0, 0)):
        name = self.spot(x, z, show=10000)
        node = self.children[-1]
        node["components"] = [comp("RotationBehavior", _rotationSpeed=speed, _pivotPoint=list(pivot))]
        return name

    def scenery(self, rnd):
        out = []
        z = -4.0
        while z < self.length + 2:
            for sgn in (-1, 1):
                x = sgn * (7.5 + rnd.uniform(0, 4))
                if rnd.random() < 0.75:
                    out.append(inst("templates/track/tree.json", self.uid("Tree"), position=[x, 0, z + rnd.uniform(-2, 2)],
                                    scale=round(rnd.uniform(0.8, 1.5), 2), rotation=[0, rnd.uniform(0, 360), 0]))
            z += rnd.uniform(5, 9)
        return out

    def build(self):
        rnd = random.Random(self.name)
        floors, walls = [], []
        prev = None
        for i, (z0, z1, x0, x1) in enumerate(self.sections):
            zc, xc = (z0 + z1) * 0.5, (x0 + x1) * 0.5
            floors.append(inst("templates/track/floor.json", f"Floor{i + 1}", position=[xc, -0.25, zc],
                               scale=[x1 - x0, 0.5, z1 - z0 + (0.02 if i else 0)]))
            walls.append(inst("templates/track/wall.json", f"WallL{i + 1}", position=[x0 - 0.25, 0.3, zc], scale=[0.5, 0.6, z1 - z0]))
            walls.append(inst("templates/track/wall.json", f"WallR{i + 1}", position=[x1 + 0.25, 0.3, zc], scale=[0.5, 0.6, z1 - z0]))
            if prev:
                # Steps in the width get a short cross wall on each side.
                for a, b in ((prev[2], x0), (prev[3], x1)):
                    if abs(a - b) > 0.01:
                        walls.append(inst("templates/track/wall.json", self.uid("WallStep"), position=[(a + b) * 0.5, 0.3, z0],
                                          scale=[abs(a - b) + 0.5, 0.6, 0.5]))
            prev = (z0, z1, x0, x1)
        z_end = self.length
        first = self.sections[0]
        walls.append(inst("templates/track/wall.json", "WallStart", position=[(first[2] + first[3]) * 0.5, 0.3, first[0] - 0.25],
                          scale=[first[3] - first[2] + 1, 0.6, 0.5]))
        field = obj("Field", position=[0, -0.06, z_end * 0.5 + 30], scale=[6, 1, (z_end + 80) / 10],
                    components=mesh("plane", "FieldSnow", shadow="Off"))
        return {
            "name": self.name.replace(" ", ""),
            "components": [comp("Level")],
            "children": [
                obj("Track", children=floors + walls + [field]),
                obj("Elements", children=self.children),
                obj("Scenery", children=self.scenery(rnd)),
                inst("templates/track/finish-line.json", "FinishLine", position=[0, 0, z_end]),
                inst("templates/track/end-run.json", "EndRun", position=[0, 0, z_end + 0.5]),
            ],
        }


def levels():
    out = []

    # 1: learn to steer and eat; the one lamp stands aside.
    lv = Level("Level 01", "steer and eat snow; one lamp to the side")
    lv.track(60)
    lv.snow(0, 10, 4, 5)
    lv.snow(-2, 22, 3.5, 4.5)
    lv.always_on(2.2, 32)
    lv.snow(-2.2, 33, 3, 5)
    lv.snow(1.5, 45, 4, 5)
    out.append(lv)

    # 2: lamps switch on and off; a guard to run over for coins.
    lv = Level("Level 02", "lamps that blink; a guard worth coins")
    lv.track(70)
    lv.snow(0, 9, 4, 4)
    lv.spot(-2, 20, side=-1, show=2.0, hide=2.0)
    lv.snow(2.2, 20, 3, 4)
    lv.guard(0, 32, facing=180)
    lv.snow(0, 40, 4, 4)
    lv.spot(2, 50, show=1.5, hide=2.0, delay=1.0)
    lv.lantern(-3.2, 56, show=2.0, hide=2.0)
    lv.snow(-1, 62, 3, 3)
    out.append(lv)

    # 3: guards walk across the track; a barrier guards a snowy shortcut.
    lv = Level("Level 03", "patrolling guards and a barrier for the big")
    lv.track(30).track(40, width=10).track(20)
    lv.snow(0, 8, 4, 6)
    lv.snow(-2, 18, 3, 5)
    lv.guard(-3, 30, path=[[0, 0, 0], [6, 0, 0]], waits=[1.2, 1.2], speed=2.0)
    lv.spot(2.5, 38, show=2.0, hide=1.5)
    lv.barrier(-2.5, 45, 1.0)
    lv.snow(-2.5, 51, 4, 4)
    lv.spot(-2.5, 58, side=-1, show=1.5, hide=1.5, delay=0.7)
    lv.guard(3, 64, path=[[0, 0, 0], [-6, 0, 0]], waits=[1.0, 1.0], speed=2.5)
    lv.snow(1, 78, 3, 4)
    out.append(lv)

    # 4: a floor button switches a row of lamps on behind you; a lamp rides the track.
    lv = Level("Level 04", "a button that wakes the lamps")
    lv.track(25).track(30, width=6).track(30)
    lv.snow(0, 8, 4, 5)
    b = lv.button(2, 18)
    lv.spot(-1.5, 28, side=-1, on=False, once=True, trigger=b)
    lv.spot(1.5, 36, on=False, once=True, delay=0.4, trigger=b)
    lv.snow(1.5, 28, 2.5, 4)
    lv.snow(-1.5, 38, 2.5, 4)
    lv.mover_lamp(-2.5, 56, [[0, 0, 0], [5, 0, 0]], speed=2.5, waits=[0.6, 0.6])
    lv.snow(0, 66, 4, 4)
    lv.lantern(3, 72, show=1.2, hide=1.2)
    out.append(lv)

    # 5: sweeping beams and lanterns in a narrow lane.
    lv = Level("Level 05", "sweeping beams in a narrow lane")
    lv.track(20).track(35, width=5).track(35)
    lv.snow(0, 6, 4, 5)
    lv.sweeping_lamp(1.2, 24, speed=50, pivot=(-1.2, 0, 0))
    lv.snow(0, 33, 2.5, 4)
    lv.lantern(-2.9, 40, show=1.0, hide=1.5)
    lv.lantern(2.9, 46, show=1.0, hide=1.5, delay=1.2)
    lv.guard(0, 62, sweep=90, facing=180)
    lv.snow(-2, 70, 3, 4)
    lv.spot(2, 78, show=1.2, hide=1.2)
    lv.barrier(2, 84, 1.2)
    lv.snow(2, 88, 3, 3)
    out.append(lv)

    # 6: the night watch: everything at once.
    lv = Level("Level 06", "the night watch")
    lv.track(25).track(30, width=10).track(25, width=6).track(25)
    lv.snow(0, 6, 4, 5)
    lv.guard(-4, 26, path=[[0, 0, 0], [8, 0, 0]], waits=[0.8, 0.8], speed=3.0)
    lv.spot(3, 32, show=1.5, hide=1.2)
    lv.spot(-3, 40, side=-1, show=1.5, hide=1.2, delay=0.8)
    lv.snow(0, 44, 3, 4)
    b = lv.button(0, 50)
    lv.mover_lamp(-2, 62, [[0, 0, 0], [4, 0, 0]], speed=3, trigger=b)
    lv.lantern(2.5, 70, show=1.0, hide=1.0)
    lv.snow(-1, 75, 3, 4)
    lv.guard(3, 86, path=[[0, 0, 0], [-6, 0, 0]], waits=[0.5, 0.5], speed=3.0)
    lv.barrier(0, 96, 1.3)
    lv.snow(0, 100, 4, 3)
    out.append(lv)
    return out


def main():
    write("meshes/snow-mound.json", snow_mound_mesh())
    write("templates/track/floor.json", floor_piece())
    write("templates/track/wall.json", wall_piece())
    write("templates/track/spot-lamp.json", spot_lamp())
    write("templates/track/lantern.json", lantern())
    write("templates/track/snow-patch.json", snow_patch())
    write("templates/track/floor-button.json", floor_button())
    write("templates/track/guard.json", guard())
    write("templates/track/barrier.json", barrier())
    write("templates/track/finish-line.json", finish_line())
    write("templates/track/multiplier-zone.json", multiplier_zone())
    write("templates/track/end-run.json", end_run())
    write("templates/track/tree.json", tree())
    write("templates/track/house.json", house())
    write("templates/coin.json", coin())
    files = []
    for i, lv in enumerate(levels()):
        rel = f"templates/levels/level-{i + 1:02d}.json"
        write(rel, lv.build())
        files.append({"template": rel})
    write("data/levels.json", {"type": "LevelDataSet", "fields": {"_nbTutoLevels": 2, "_levels": files}})




# ---------------------------------------------------------------------------------------------
# The snow character: meshes generated here (one renderer, one sub-mesh per material)


class MeshBuilder:
    def __init__(self):
        self.v, self.n, self.uv = [], [], []
        self.subs = {}
        self.anchor = []  # per vertex: the point it moves with when the figure melts (None: itself)

    def _add(self, p, n, uv, anchor):
        self.v.append(p)
        self.n.append(n)
        self.uv.append(uv)
        self.anchor.append(anchor)
        return len(self.v) - 1

    def _tri(self, sub, a, b, c):
        self.subs.setdefault(sub, []).extend([a, b, c])

    def sphere(self, sub, c, r, segs=20, rings=14, sy=1.0, anchor=None):
        base = len(self.v)
        for i in range(rings + 1):
            th = math.pi * i / rings
            for j in range(segs + 1):
                ph = 2 * math.pi * j / segs
                nx, ny, nz = math.sin(th) * math.cos(ph), -math.cos(th), math.sin(th) * math.sin(ph)
                self._add([c[0] + r * nx, c[1] + r * ny * sy, c[2] + r * nz], [nx, ny, nz], [j / segs, i / rings], anchor)
        w = segs + 1
        for i in range(rings):
            for j in range(segs):
                a = base + i * w + j
                self._tri(sub, a, a + w, a + w + 1)
                self._tri(sub, a, a + w + 1, a + 1)

    def cylinder(self, sub, c, r, h, segs=20, anchor=None, axis="y", caps=True, r_top=None):
        r_top = r if r_top is None else r_top
        base = len(self.v)

        def place(x, y, z):
            if axis == "y":
                return [c[0] + x, c[1] + y, c[2] + z]
            if axis == "z":  # the cylinder's length along -z (pointing forward out of a face)
                return [c[0] + x, c[1] + z, c[2] + y]
            return [c[0] + y, c[1] + x, c[2] + z]

        def nplace(x, y, z):
            if axis == "y":
                return [x, y, z]
            if axis == "z":
                return [x, z, y]
            return [y, x, z]

        for i in (0, 1):
            rr = r if i == 0 else r_top
            for j in range(segs + 1):
                ph = 2 * math.pi * j / segs
                x, z = math.cos(ph), math.sin(ph)
                self._add(place(rr * x, (i - 0.5) * h, rr * z), nplace(x, 0, z), [j / segs, i], anchor)
        w = segs + 1
        for j in range(segs):
            a = base + j
            self._tri(sub, a, a + w, a + w + 1)
            self._tri(sub, a, a + w + 1, a + 1)
        if caps:
            for i, sgn in ((0, -1), (1, 1)):
                rr = r if i == 0 else r_top
                centre = self._add(place(0, (i - 0.5) * h, 0), nplace(0, sgn, 0), [0.5, 0.5], anchor)
                ring = []
                for j in range(segs + 1):
                    ph = 2 * math.pi * j / segs
                    ring.append(self._add(place(rr * math.cos(ph), (i - 0.5) * h, rr * math.sin(ph)), nplace(0, sgn, 0),
                                          [0.5, 0.5], anchor))
                for j in range(segs):
                    if sgn > 0:
                        self._tri(sub, centre, ring[j + 1], ring[j])
                    else:
                        self._tri(sub, centre, ring[j], ring[j + 1])

    def torus(self, sub, c, R, r, segs=24, sides=10, sy=1.0, anchor=None):
        base = len(self.v)
        for i in range(segs + 1):
            u = 2 * math.pi * i / segs
            for j in range(sides + 1):
                t = 2 * math.pi * j / sides
                nx, ny, nz = math.cos(u) * math.cos(t), math.sin(t), math.sin(u) * math.cos(t)
                self._add([c[0] + (R + r * math.cos(t)) * math.cos(u), c[1] + r * math.sin(t) * sy,
                           c[2] + (R + r * math.cos(t)) * math.sin(u)], [nx, ny, nz], [i / segs, j / sides], anchor)
        w = sides + 1
        for i in range(segs):
            for j in range(sides):
                a = base + i * w + j
                self._tri(sub, a, a + 1, a + w + 1)
                self._tri(sub, a, a + w + 1, a + w)

    def box(self, sub, c, size, anchor=None, rot_z=0.0):
        hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
        cz, sz = math.cos(math.radians(rot_z)), math.sin(math.radians(rot_z))

        def rz(p):
            return [p[0] * cz - p[1] * sz, p[0] * sz + p[1] * cz, p[2]]
        faces = [((1, 0, 0), (0, 1, 0), (0, 0, 1)), ((-1, 0, 0), (0, 1, 0), (0, 0, -1)),
                 ((0, 1, 0), (0, 0, 1), (1, 0, 0)), ((0, -1, 0), (0, 0, -1), (1, 0, 0)),
                 ((0, 0, 1), (-1, 0, 0), (0, 1, 0)), ((0, 0, -1), (1, 0, 0), (0, 1, 0))]
        for n, a, b in faces:
            idx = []
            for s, t in ((-1, -1), (1, -1), (1, 1), (-1, 1)):
                p = [n[k] * (hx, hy, hz)[k] + s * a[k] * (hx, hy, hz)[k] + t * b[k] * (hx, hy, hz)[k] for k in range(3)]
                p = rz(p)
                idx.append(self._add([c[0] + p[0], c[1] + p[1], c[2] + p[2]], rz(list(n)), [0, 0], anchor))
            self._tri(sub, idx[0], idx[2], idx[1])
            self._tri(sub, idx[0], idx[3], idx[2])

    def orient(self):
        # The engine's front faces wind so that the plain cross product of their edges points
        # into the surface (a left-handed world); flip every triangle that faces its normals.
        for tris in self.subs.values():
            for k in range(0, len(tris), 3):
                a, b, c = tris[k], tris[k + 1], tris[k + 2]
                pa, pb, pc = self.v[a], self.v[b], self.v[c]
                e1 = [pb[i] - pa[i] for i in range(3)]
                e2 = [pc[i] - pa[i] for i in range(3)]
                cr = [e1[1] * e2[2] - e1[2] * e2[1], e1[2] * e2[0] - e1[0] * e2[2], e1[0] * e2[1] - e1[1] * e2[0]]
                n = [self.n[a][i] + self.n[b][i] + self.n[c][i] for i in range(3)]
                if sum(cr[i] * n[i] for i in range(3)) > 0:
                    tris[k + 1], tris[k + 2] = c, b

    def finish(self, order, melt):
        """Mesh data with the sub-meshes in `order` and a blend shape "Melt" from `melt(point)`."""
        self.orient()
        # The whole figure shrinks and sags together, so hat and scarf stay in place on it.
        deltas = []
        for p in self.v:
            q = melt(p)
            deltas.append([round(q[k] - p[k], 4) for k in range(3)])
        return {
            "vertices": [[round(x, 4) for x in p] for p in self.v],
            "normals": [[round(x, 4) for x in n] for n in self.n],
            "uvs": [[round(x, 4) for x in t] for t in self.uv],
            "submeshes": [self.subs.get(s, []) for s in order],
            "blendShapes": [{"name": "Melt", "deltaVertices": deltas}],
        }


def melt_towards(height, shrink=0.6, squash=0.85):
    def f(p):
        h = max(0.0, min(1.0, p[1] / height))
        spread = shrink * (1.0 + 0.25 * (1.0 - h) ** 2)
        return [p[0] * spread, p[1] * shrink * squash, p[2] * spread]
    return f


def face(m, head_c, head_r, coal="coal", carrot="carrot", anchor=True):
    a = head_c if anchor else None
    for sx in (-1, 1):
        m.sphere(coal, [sx * head_r * 0.35, head_c[1] + head_r * 0.22, head_c[2] + head_r * 0.88], head_r * 0.13, 10, 8, anchor=a)
    if carrot:
        m.cylinder(carrot, [head_c[0], head_c[1] - head_r * 0.02, head_c[2] + head_r * 1.15], head_r * 0.16, head_r * 0.7, 12,
                   anchor=a, axis="z", r_top=0.01, caps=False)


def snowman_mesh():
    m = MeshBuilder()
    m.sphere("snow", [0, 0.62, 0], 0.62, 24, 16, sy=0.95)
    m.sphere("snow", [0, 1.48, 0], 0.45, 22, 14, anchor=None)
    head = [0, 2.12, 0]
    m.sphere("snow", head, 0.33, 20, 14)
    face(m, head, 0.33)
    for y, z in ((1.62, 0.43), (1.36, 0.44)):
        m.sphere("coal", [0, y, z], 0.055, 8, 6, anchor=[0, y, z])
    hat_anchor = [0, 2.42, 0]
    m.cylinder("hat", [0, 2.41, 0], 0.36, 0.05, 24, anchor=hat_anchor)
    m.cylinder("hat", [0, 2.66, 0], 0.24, 0.48, 24, anchor=hat_anchor)
    m.torus("scarf", [0, 1.86, 0], 0.3, 0.09, 24, 10, sy=1.2, anchor=[0, 1.86, 0])
    m.box("scarf", [0.2, 1.64, 0.3], [0.16, 0.42, 0.06], anchor=[0, 1.86, 0], rot_z=12)
    # The arms: two twigs.
    for sx in (-1, 1):
        m.cylinder("carrot", [sx * 0.62, 1.6, 0], 0.035, 0.55, 6, anchor=[sx * 0.45, 1.48, 0], axis="x")
    return m.finish(["snow", "coal", "carrot", "hat", "scarf"], melt_towards(2.9))


def snowball_mesh():
    m = MeshBuilder()
    m.sphere("snow", [0, 0.45, 0], 0.45, 22, 14)
    head = [0, 1.05, 0]
    m.sphere("snow", head, 0.3, 20, 12)
    face(m, head, 0.3)
    m.torus("scarf", [0, 0.8, 0], 0.25, 0.075, 20, 8, sy=1.2, anchor=[0, 0.8, 0])
    return m.finish(["snow", "coal", "carrot", "scarf"], melt_towards(1.4, shrink=0.7))


def ball_mesh():
    m = MeshBuilder()
    c = [0, 0.38, 0]
    m.sphere("snow", c, 0.38, 20, 14)
    for sx in (-1, 1):
        m.sphere("coal", [sx * 0.12, 0.5, 0.34], 0.05, 8, 6, anchor=c)
    return m.finish(["snow", "coal"], melt_towards(0.8, shrink=0.7))


def part(name, mesh_kind, material, scale, collider):
    return obj(name, layer="Ragdoll", components=[
        comp("PhysicsBody", Mass=0.3),
        collider,
        comp("MeshFilter", Mesh={"mesh": mesh_kind}), comp("MeshRenderer", SharedMaterials=[mat(material)])],
        children=[], scale=scale)


def dropped_parts():
    write("templates/parts/hat.json", obj("DroppedHat", layer="Ragdoll", components=[
        comp("PhysicsBody", Mass=0.3), comp("BoxCollider", Size=[0.5, 0.45, 0.5], Center=[0, 0.22, 0])],
        children=[obj("Brim", position=[0, 0.02, 0], scale=[0.72, 0.025, 0.72], components=mesh("cylinder", "Hat")),
                  obj("Crown", position=[0, 0.26, 0], scale=[0.48, 0.24, 0.48], components=mesh("cylinder", "Hat"))]))
    write("templates/parts/carrot.json", obj("DroppedCarrot", layer="Ragdoll", components=[
        comp("PhysicsBody", Mass=0.1), comp("CapsuleCollider", Radius=0.06, Height=0.3, Direction="Z")],
        children=[obj("Cone", rotation=[90, 0, 0], scale=[0.1, 0.24, 0.1], components=mesh("cone", "Carrot"))]))
    write("templates/parts/stone.json", obj("DroppedStone", layer="Ragdoll", components=[
        comp("PhysicsBody", Mass=0.05), comp("SphereCollider", Radius=0.06)],
        children=[obj("Ball", scale=0.12, components=mesh("sphere", "Coal"))]))
    write("templates/parts/scarf.json", obj("DroppedScarf", layer="Ragdoll", components=[
        comp("PhysicsBody", Mass=0.1), comp("BoxCollider", Size=[0.5, 0.12, 0.5])],
        children=[obj("Ring", scale=[1.2, 1.3, 1.2], components=mesh("torus", "Scarf"))]))


def skinned(mesh_file, materials):
    return comp("SkinnedMeshRenderer", SharedMesh={"mesh": mesh_file}, SharedMaterials=[mat(m) for m in materials])


def particle(name, position, rotation=None, **fields):
    base = {"PlayOnAwake": False}
    base.update(fields)
    return obj(name, position=position, rotation=rotation, components=[comp("ParticleSystem", **base)])


def player():
    stages = [
        obj("Ball", components=[
            comp("CharacterState", _sizeValueRange=[0.0, 0.4], _blendShapeMax=60, _mesh=ref("Graphics/Ball/Model", "SkinnedMeshRenderer"),
                 _droppedObjectsOnAppear=[{"template": "templates/parts/stone.json"}, {"template": "templates/parts/stone.json"},
                                          {"template": "templates/parts/scarf.json"}],
                 _droppedObjectSpawnPoints=[ref("Graphics/Ball/DropA"), ref("Graphics/Ball/DropB"), ref("Graphics/Ball/DropC")],
                 _contextualBehavior=ref("Graphics/Ball", "JumpingBehavior")),
            comp("JumpingBehavior", _model=ref("Graphics/Ball/Model"), _sploshFx=ref("Graphics/Ball/Splosh", "ParticleSystem"))],
            children=[
                obj("Model", position=[0, 0, 0], components=[skinned("meshes/ball.json", ["SnowmanSnow", "Coal"])]),
                obj("DropA", position=[0.15, 0.6, 0.3]), obj("DropB", position=[-0.15, 0.6, 0.3]), obj("DropC", position=[0, 0.7, 0]),
                particle("Splosh", [0, 0.05, 0], [-90, 0, 0], Looping=False, Duration=0.3, RateOverTime=0, SpeedRange=[1.5, 3],
                         LifetimeRange=[0.3, 0.5], SizeRange=[0.08, 0.18], GravityModifier=1.2, Shape="Cone", ShapeAngle=60,
                         ShapeRadius=0.3, Bursts=[{"Time": 0, "Count": 14}], Material=mat("Snowflake"), MaxParticles=60),
            ]),
        obj("Snowball", components=[
            comp("CharacterState", _sizeValueRange=[0.4, 0.6], _blendShapeMax=60, DisappearingDelay=0.35,
                 _mesh=ref("Graphics/Snowball/Model", "SkinnedMeshRenderer"),
                 _droppedObjectsOnAppear=[{"template": "templates/parts/hat.json"}, {"template": "templates/parts/stone.json"},
                                          {"template": "templates/parts/stone.json"}],
                 _droppedObjectSpawnPoints=[ref("Graphics/Snowball/DropHat"), ref("Graphics/Snowball/DropA"), ref("Graphics/Snowball/DropB")],
                 _poppingObjectsOnDisappear=[ref("Graphics/Snowball/Model/PopHat")],
                 _contextualBehavior=ref("Graphics/Snowball", "JumpingBehavior")),
            comp("JumpingBehavior", _model=ref("Graphics/Snowball/Model"), _sploshFx=ref("Graphics/Snowball/Splosh", "ParticleSystem"))],
            children=[
                obj("Model", components=[skinned("meshes/snowball.json", ["SnowmanSnow", "Coal", "Carrot", "Scarf"])], children=[
                    obj("PopHat", active=False, position=[0, 1.33, 0], children=[
                        obj("Brim", scale=[0.62, 0.025, 0.62], components=mesh("cylinder", "Hat")),
                        obj("Crown", position=[0, 0.22, 0], scale=[0.4, 0.2, 0.4], components=mesh("cylinder", "Hat"))])]),
                obj("DropHat", position=[0, 1.5, 0]), obj("DropA", position=[0.2, 1.1, 0.3]), obj("DropB", position=[-0.2, 0.9, 0.4]),
                particle("Splosh", [0, 0.05, 0], [-90, 0, 0], Looping=False, Duration=0.3, RateOverTime=0, SpeedRange=[1.5, 3.5],
                         LifetimeRange=[0.3, 0.5], SizeRange=[0.1, 0.22], GravityModifier=1.2, Shape="Cone", ShapeAngle=60,
                         ShapeRadius=0.4, Bursts=[{"Time": 0, "Count": 18}], Material=mat("Snowflake"), MaxParticles=60),
            ]),
        obj("Snowman", components=[
            comp("CharacterState", _sizeValueRange=[0.6, 1.5], _blendShapeMax=100, DisappearingDelay=0.0,
                 _mesh=ref("Graphics/Snowman/Model", "SkinnedMeshRenderer"))],
            children=[obj("Model", components=[skinned("meshes/snowman.json", ["SnowmanSnow", "Coal", "Carrot", "Hat", "Scarf"])])]),
    ]
    root = obj("Player", tag="Player", layer="Player", components=[
        comp("PhysicsBody", IsKinematic=True),
        comp("BoxCollider", IsTrigger=True, Size=[0.9, 1.6, 0.9], Center=[0, 0.8, 0]),
        comp("PlayerController", _speed=5.0, _endLevelSpeed=8.0, _graphics=ref("Graphics"),
             _endLevelFX=[ref("Effects/Confetti", "ParticleSystem"), ref("Effects/ConfettiHigh", "ParticleSystem")]),
        comp("MeltingManager", _meltingSpeed=0.45, _endLevelMeltingSpeed=0.22, _endLevelGrowIncrement=0.08, _growIncrement=0.06,
             _obstaclesLayer="Obstacle", _playerPickupCollider=ref("PickupBox", "BoxCollider"),
             _colliderSizeCurve=[[0, 0.6], [1, 1.1], [2, 1.6]],
             _deathHaloFeedbackForceCurve=[[0.2, 0.9], [0.35, 0.6], [0.55, 0.0]],
             _deathPuddle=ref("Puddle"), _steamFx=ref("Effects/Steam", "ParticleSystem"),
             _goldenModeFx=ref("Effects/Golden", "ParticleSystem"),
             _goldenHatMat=mat("GoldenHat"), _normalHatMat=mat("Hat"), _normalScarfMat=mat("Scarf"),
             _hatMesh=ref("Graphics/Snowman/Model", "SkinnedMeshRenderer"), _hatMeshMatIndex=3, _scarfMeshMatIndex=4),
        comp("StatesManager"),
        comp("PlayerSnowInteraction", _snowRenderParticles=ref("Effects/Trail", "ParticleSystem")),
        comp("NavigationAgent", Radius=0.35)],
        children=[
            obj("PickupBox", layer="Pickup", components=[comp("BoxCollider", IsTrigger=True, Size=[1, 1.2, 1], Center=[0, 0.6, 0])]),
            obj("Graphics", children=stages),
            obj("Puddle", position=[0, 0.02, 0], scale=0, children=[
                obj("Water", scale=[6, 0.02, 6], components=mesh("cylinder", "Puddle", shadow="Off"))]),
            obj("Effects", children=[
                particle("Steam", [0, 1.2, 0], [-90, 0, 0], Looping=True, RateOverTime=22, SpeedRange=[0.6, 1.4], LifetimeRange=[0.6, 1.1],
                         SizeRange=[0.3, 0.6], Shape="Sphere", ShapeRadius=0.45, GravityModifier=-0.15, SimulationSpace="World",
                         ColorOverLifetime=["#FFFFFF00", "#FFFFFFC0", "#FFFFFF00"], Material=mat("Steam"), MaxParticles=80),
                particle("Golden", [0, 1.2, 0], [-90, 0, 0], Looping=True, RateOverTime=24, SpeedRange=[0.3, 0.9], LifetimeRange=[0.5, 0.9],
                         SizeRange=[0.08, 0.2], Shape="Sphere", ShapeRadius=0.9, SimulationSpace="World",
                         Material=mat("Sparkle"), StartColor="#FFD54DFF", MaxParticles=80),
                particle("Trail", [0, 0.05, 0], [-90, 0, 0], PlayOnAwake=True, Looping=True, RateOverTime=18, SpeedRange=[0.05, 0.2],
                         LifetimeRange=[1.5, 2.2], SizeRange=[0.35, 0.55], Shape="Sphere", ShapeRadius=0.25, SimulationSpace="World",
                         ColorOverLifetime=["#DDE8FFB0", "#DDE8FF00"], Material=mat("Steam"), MaxParticles=80),
                particle("Confetti", [0, 0.5, 0], [-90, 0, 0], Looping=False, Duration=1.0, RateOverTime=0, SpeedRange=[6, 10],
                         LifetimeRange=[1.2, 1.8], SizeRange=[0.15, 0.3], Shape="Cone", ShapeAngle=35, ShapeRadius=0.5,
                         GravityModifier=1.0, SimulationSpace="World", Bursts=[{"Time": 0, "Count": 70}], Material=mat("Confetti"),
                         StartColor="#FFD54DFF", MaxParticles=100),
                particle("ConfettiHigh", [0, 0.5, 0], [-90, 0, 0], Looping=False, Duration=1.0, RateOverTime=0, SpeedRange=[5, 9],
                         LifetimeRange=[1.2, 1.8], SizeRange=[0.15, 0.3], Shape="Cone", ShapeAngle=45, ShapeRadius=0.5,
                         GravityModifier=1.0, SimulationSpace="World", Bursts=[{"Time": 0.15, "Count": 60}], Material=mat("Confetti"),
                         StartColor="#4DD2FFFF", MaxParticles=100),
            ]),
        ])
    return root


def game_scene():
    ui = [
        inst("templates/ui/joystick.json", "Joystick"),
        inst("templates/ui/level-window.json", "LevelWindow"),
        inst("templates/ui/lose-window.json", "LoseWindow"),
        inst("templates/ui/win-window.json", "WinWindow"),
        inst("templates/ui/currency-window.json", "CurrencyWindow"),
        obj("DeathHalo", components=[
            comp("RectTransform", AnchorMin=[0, 0], AnchorMax=[1, 1], Pivot=[0.5, 0.5], SizeDelta=[0, 0], AnchoredPosition=[0, 0]),
            comp("Image", Sprite={"sprite": "ui-vignette"}, Color="#FFFFFF00")]),
    ]
    cams = [
        obj("GameplayCamera", position=[0, 8.2, -6.8], rotation=[42, 0, 0], components=[comp("VirtualCamera", Priority=10, FieldOfView=56)]),
        obj("EndLevelCamera", position=[0, 7.0, -8.0], rotation=[30, 0, 0], components=[
            comp("VirtualCamera", Priority=20, FieldOfView=62, FollowOffset=[0, 7.0, -8.0])]),
        obj("EndScreenCamera", position=[0, 3.2, 6.5], rotation=[18, 180, 0], components=[
            comp("VirtualCamera", Priority=30, FieldOfView=50, FollowOffset=[2.2, 3.0, 6.0], LookAt=ref("Player/Graphics"))]),
    ]
    return {
        "name": "game",
        "renderSettings": {"Fog": True, "FogMode": "ExponentialSquared", "FogColor": "#1B2A55FF", "FogDensity": 0.022,
                           "AmbientLight": "#5A6A94FF", "AmbientIntensity": 1.0, "Skybox": mat("NightSky")},
        "objects": [
            obj("TemplateGraph", components=[comp("MarketDistributionBehaviour"), comp("TemplateGraph")]),
            obj("GameManager", components=[comp("GameManager")]),
            obj("FlowManager", components=[comp("FlowManager")]),
            obj("LevelManager", components=[comp("LevelManager", _levelsData={"asset": "data/levels.json"}, _levelHolder=ref("LevelHolder"))]),
            obj("UIManager", components=[comp("UIManager", _winWindow=ref("UICanvas/WinWindow", "WinWindow"),
                                              _loseWindow=ref("UICanvas/LoseWindow", "LoseWindow"),
                                              _levelWindow=ref("UICanvas/LevelWindow", "LevelWindow"),
                                              _currencyWindow=ref("UICanvas/CurrencyWindow", "CurrencyWindow"),
                                              _tutoWindow=ref("TutoWindow", "TutoWindow"))]),
            obj("CameraManager", components=[comp("CameraManager", _gameplayCamera=ref("Cameras/GameplayCamera", "VirtualCamera"),
                                                  _endLevelCamera=ref("Cameras/EndLevelCamera", "VirtualCamera"),
                                                  _endScreenCam=ref("Cameras/EndScreenCamera", "VirtualCamera"),
                                                  _playerSizeOffsetMultiplier=3.0)]),
            obj("CoinPoolManager", components=[comp("CoinPoolManager", _coinTemplate={"template": "templates/coin.json"})]),
            obj("RuntimeAmbient", components=[comp("RuntimeAmbient")]),
            obj("WalkableSurface", components=[comp("WalkableSurfaceBuilder", AgentRadius=0.35)]),
            obj("EventSystem", components=[comp("EventSystem")]),
            obj("Moon", rotation=[50, -30, 0], components=[comp("Light", Type="Directional", Color="#A8BBFFFF", Intensity=0.55, CastsShadows=True)]),
            obj("MainCamera", tag="MainCamera", position=[0, 8.2, -6.8], rotation=[42, 0, 0], components=[
                comp("Camera", IsMain=True, FieldOfView=56, ClearMode="Skybox", BackgroundColor="#0B1431FF", NearClipPlane=0.3,
                     FarClipPlane=160, CullingMask="Everything"),
                comp("CameraBrain", DefaultBlendTime=1.0, DefaultBlendEase="InOutSine")]),
            obj("Cameras", children=cams),
            obj("Snowfall", position=[0, 12, 24], rotation=[90, 0, 0], components=[comp("ParticleSystem",
                Shape="Box", ShapeBoxSize=[22, 40, 1], SpeedRange=[1.2, 2.2], LifetimeRange=[6, 8], SizeRange=[0.07, 0.16], RateOverTime=60,
                MaxParticles=600, SimulationSpace="World", ColorOverLifetime=["#FFFFFF00", "#FFFFFFFF", "#FFFFFFFF", "#FFFFFF00"],
                Material=mat("Snowflake"))]),
            obj("UICanvas", components=[
                comp("RectTransform", AnchorMin=[0.5, 0.5], AnchorMax=[0.5, 0.5], Pivot=[0.5, 0.5], SizeDelta=[100, 100], AnchoredPosition=[0, 0]),
                comp("Canvas", Mode="Screen", SortOrder=0)], children=ui),
            inst("templates/ui/tuto-window.json", "TutoWindow"),
            obj("LevelHolder"),
            inst("templates/player.json", "Player"),
        ],
    }


def main_player():
    write("meshes/snowman.json", snowman_mesh())
    write("meshes/snowball.json", snowball_mesh())
    write("meshes/ball.json", ball_mesh())
    dropped_parts()
    write("templates/player.json", player())
    write("scenes/game.json", game_scene())


if __name__ == "__main__":
    main()
    main_player()
