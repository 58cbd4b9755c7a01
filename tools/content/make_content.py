#!/usr/bin/env python3
"""Writes the game's track pieces, its level templates and the level data set into content/.

The levels are described below as short tables (sections of track, lamps, snow, guards...);
this script expands them into the level template files the game loads. Run it from anywhere:

    python3 tools/content/make_content.py

then bake the pickups of every snow patch into the files:

    dotnet run --project src/Snowdrift -- bake-pickups content/templates/levels/*.json

A level file can also be written or edited by hand; see the README ("Writing a level").
"""

import math
import random

from contentlib import *  # noqa: F401,F403

# ---------------------------------------------------------------------------------------------
# Meshes


def snow_mound_mesh(size=10.0, height=0.5, rings=8, segments=28):
    """A soft round mound of snow, `size` across at scale 1, its top facing up and its rim a smooth
    circle resting just above the ground (so no stair-stepped seam shows where it meets the track)."""
    verts, normals, uvs, tris = [[0.0, height, 0.0]], [[0.0, 1.0, 0.0]], [[0.5, 0.5]], []
    for i in range(1, rings + 1):
        r = i / rings
        y = height * (1.0 - r ** 3) + 0.01
        slope = 3 * height * r ** 2 / (size * 0.5)
        for j in range(segments):
            a = 2 * math.pi * j / segments
            x, z = math.cos(a) * r * size * 0.5, math.sin(a) * r * size * 0.5
            verts.append([round(x, 4), round(y, 4), round(z, 4)])
            n = [math.cos(a) * slope, 1.0, math.sin(a) * slope]
            ln = math.sqrt(n[0] ** 2 + 1 + n[2] ** 2)
            normals.append([round(n[0] / ln, 4), round(1 / ln, 4), round(n[2] / ln, 4)])
            uvs.append([round(0.5 + x / size, 4), round(0.5 + z / size, 4)])

    def ring(i, j):
        return 1 + (i - 1) * segments + (j % segments)
    # Triangles wound like the engine's plane (the top faces up).
    for j in range(segments):
        tris += [0, ring(1, j), ring(1, j + 1)]
    for i in range(1, rings):
        for j in range(segments):
            a, b, c, d = ring(i, j), ring(i, j + 1), ring(i + 1, j + 1), ring(i + 1, j)
            tris += [a, c, b, a, d, c]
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
                 Material=mat("Sparkle"), StartColor="#FFE08AFF", MaxParticles=120, Bursts=[{"Time": 0, "Count": 90}])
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
        # The runway reaches back under the track's end, so the walkable surface runs on unbroken past the finish.
        obj("Runway", position=[0, -0.25, length * 0.5 - 0.75], scale=[RUN_WIDTH, 0.5, length + 2.0],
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




if __name__ == "__main__":
    main()
