#!/usr/bin/env python3
"""Writes the game's track pieces, its level templates, the chunks of the composed levels and the
level data sets into content/.

The levels are described below as short tables (sections of track, lamps, snow, guards...);
this script expands them into the level template files the game loads. Run it from anywhere:

    python3 tools/content/make_content.py

then bake the pickups of every snow patch into the files (levels and chunks alike):

    dotnet run --project src/Snowdrift -- bake-pickups content/templates/levels/*.json content/templates/chunks/*.json

A level file can also be written or edited by hand; see the README ("Writing a level").
"""

import math
import random

from contentlib import *  # noqa: F401,F403

# ---------------------------------------------------------------------------------------------
# Meshes


def snow_mound_mesh(size=10.0, height=0.32, rings=10, segments=32):
    """A cushion of fresh snow, `size` across at scale 1: a lumpy raised top that drops in a soft
    round edge to a slightly wavy rim resting just above the ground (so no stair-stepped seam shows
    where it meets the track). Vertex colours keep the tops white and shade the lower snow and the
    hollows between lumps pale blue, so the heap reads as fluffy under any light. Its patch's
    `SnowPatchSurface` draws a copy of it and carves that copy where the pickups are eaten."""
    top, low = [1.0, 1.0, 1.0, 1.0], [0.84, 0.9, 1.0, 1.0]

    def rim(a):
        # Wavy, but reaching the full radius across x and z, so the bounds (and the pickup grid
        # laid over them) are those of a round patch of the same size.
        return 1.0 - math.sin(2 * a) ** 2 * (0.045 + 0.03 * math.sin(5 * a + 1.3))

    def lumps(x, z):
        u, v = x / size * 10.0, z / size * 10.0
        return (0.55 * math.sin(1.9 * u + 0.4) * math.sin(1.6 * v + 1.3) + 0.3 * math.sin(2.7 * u - 3.1 * v + 0.8)
                + 0.15 * math.sin(4.3 * u + 3.7 * v + 2.2))

    def point(r, a):
        rr = r * rim(a)
        x, z = math.cos(a) * rr * size * 0.5, math.sin(a) * rr * size * 0.5
        shape = max(0.0, 1.0 - r ** 4) ** 0.5
        bump = lumps(x, z)
        y = height * shape * (1.0 + 0.16 * bump) + 0.01
        shade = max(0.0, min(1.0, 0.25 + 0.75 * shape ** 2 + 0.2 * bump))
        colour = [low[k] + (top[k] - low[k]) * shade for k in range(4)]
        return [round(x, 4), round(y, 4), round(z, 4)], [round(c, 3) for c in colour], [round(0.5 + x / size, 4), round(0.5 + z / size, 4)]

    verts, colours, uvs, tris = [], [], [], []
    p, c, t = point(0.0, 0.0)
    verts.append(p), colours.append(c), uvs.append(t)
    for i in range(1, rings + 1):
        # Rings closer together towards the edge, where the snow curves down.
        r = 1.0 - (1.0 - i / rings) ** 1.6
        for j in range(segments):
            p, c, t = point(r, 2 * math.pi * j / segments)
            verts.append(p), colours.append(c), uvs.append(t)

    def ring(i, j):
        return 1 + (i - 1) * segments + (j % segments)
    # Triangles wound like the engine's plane (the top faces up).
    for j in range(segments):
        tris += [0, ring(1, j), ring(1, j + 1)]
    for i in range(1, rings):
        for j in range(segments):
            a, b, c2, d = ring(i, j), ring(i, j + 1), ring(i + 1, j + 1), ring(i + 1, j)
            tris += [a, c2, b, a, d, c2]
    # Normals straight up: the patch's surface works out its own from the triangles.
    return {"vertices": verts, "normals": [[0.0, 1.0, 0.0]] * len(verts), "uvs": uvs, "colors": colours, "triangles": tris}


# ---------------------------------------------------------------------------------------------
# Track pieces (object templates under templates/track)


def floor_piece():
    # A solid slab whose top is the walkable snow at height 0.
    return obj("Floor", components=mesh("cube", "TrackSnow", shadow="Off") + [
        comp("BoxCollider"), comp("WalkableFloor")], layer="Ground")


def wall_cap():
    # The snow on a wall sits on its top, flush with its sides: a cap that overhung them showed its
    # thin side face along the whole track as a broken dark line at any distance.
    return obj("Cap", position=[0, 0.56, 0], scale=[1.0, 0.12, 1.0], components=mesh("cube", "WallCap", shadow="Off"))


def wall_piece():
    return obj("Wall", components=mesh("cube", "Wall") + [comp("BoxCollider")], layer="Obstacle", children=[
        wall_cap()])


def spot_lamp():
    # The lamp's head hangs over the track at the root's position; the post stands 1.9 to the side (+x).
    return obj("SpotLamp", components=[
        comp("ActivationBehavior", _lights=[ref("Light", "Light")], _startOn=True, _showTime=2.0, _hideTime=1.5),
        comp("CulledObject", _visibleObject=ref("Solid"), _transparentObject=ref("Glass")),
        # A trigger, so the light's own obstacle ray (which ignores triggers) passes it; high above
        # any character, so nothing ever touches it but the camera's ray.
        comp("BoxCollider", IsTrigger=True, Center=[0.7, 3.95, 0], Size=[2.8, 0.9, 1.3])],
        children=[
            obj("Post", position=[1.9, 2.0, 0], scale=[0.14, 2.0, 0.14], components=mesh("cylinder", "LampPost")),
            # The arm and the head hang between the camera and a character that has just passed under
            # them: they turn see-through then, like the scenery over the track.
            obj("Solid", children=[
                obj("Arm", position=[0.95, 4.0, 0], scale=[1.9, 0.1, 0.1], components=mesh("cube", "LampPost")),
                obj("Head", position=[0, 3.95, 0], scale=[0.5, 0.22, 0.5], components=mesh("sphere", "LampGlow", shadow="Off"))]),
            obj("Glass", active=False, children=[
                obj("Arm", position=[0.95, 4.0, 0], scale=[1.9, 0.1, 0.1], components=mesh("cube", "BuildingGlass", shadow="Off")),
                obj("Head", position=[0, 3.95, 0], scale=[0.5, 0.22, 0.5], components=mesh("sphere", "BuildingGlass", shadow="Off"))]),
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


def snow_glints():
    # Tiny cold twinkles the patch's surface emits one at a time on the snow still standing (the
    # effect never plays by itself); on the generator's own object, since generating pickups
    # replaces every child of it.
    return comp("ParticleSystem", PlayOnAwake=False, Looping=False, RateOverTime=0, Duration=1, LifetimeRange=[0.35, 0.6],
                SpeedRange=[0, 0.05], SizeRange=[0.22, 0.34], Shape="Sphere", ShapeRadius=0.02, SimulationSpace="World",
                SizeOverLifetime=[[0, 0.2], [0.4, 1.0], [1, 0.1]], ColorOverLifetime=["#FFFFFF00", "#FFFFFFFF", "#FFFFFF00"],
                Material=mat("SnowGlint"), MaxParticles=8)


def snow_surface(glints=""):
    """What the player sees of a patch: carved where its pickups were eaten, glinting elsewhere
    (`glints`: the path of the patch's own object in its template)."""
    return comp("SnowPatchSurface", _carvedHeight=0.03, _carveRadius=0.75, _carvedTint="#9AAAD0FF",
                _glints=ref(glints, "ParticleSystem"), _glintInterval=[0.1, 0.3])


def snow_mound():
    # The mound is what the pickup generator samples; its baked pickups become the mound's
    # children (generating replaces every child of the generator's object, so nothing else lives
    # there). A level places it as an instance, so the baker can write the pickups into the file.
    return obj("Mound", components=[
        comp("MeshFilter", Mesh={"mesh": "meshes/snow-mound.json"}),
        comp("MeshRenderer", SharedMaterials=[mat("SnowPatch")], ShadowCastingMode="Off"),
        comp("SnowPickupGenerator", _pickupSize=1.0, _PickupBorderSize=[1.0, 1.0]),
        snow_surface(), snow_glints()])


def snow_patch(name, position, scale):
    """A snow patch of a level file: the mound instance and, beside it, the "Snow" volume that lets
    the player's small states roll while inside it. The mound is turned by a quarter turn picked
    from the name, so neighbouring patches do not show the same lumps (a round footprint turned by
    quarter turns keeps its bounds, and so its pickup grid)."""
    turn = 90 * (sum(ord(ch) for ch in name) % 4)
    return obj(name, position=position, scale=scale, children=[
        inst("templates/track/snow-mound.json", "Mound", rotation=[0, turn, 0] if turn else None),
        obj("SnowVolume", tag="Snow", position=[0, 0.5, 0], components=[
            comp("BoxCollider", IsTrigger=True, Size=[8.5, 1.0, 8.5])])])


def floor_button():
    return obj("FloorButton", components=[
        comp("GameTrigger", _button=ref("Button"), _collider=ref("", "BoxCollider")),
        comp("BoxCollider", IsTrigger=True, Center=[0, 0.5, 0], Size=[1.8, 1.0, 1.8])],
        children=[
            obj("Base", position=[0, 0.03, 0], scale=[1.6, 0.06, 1.6], components=mesh("cylinder", "ButtonBase", shadow="Off")),
            # The button's object sinks to 0 when pressed; its cap sits above that, so a pressed button
            # still shows its top just over the base instead of vanishing into it.
            obj("Button", position=[0, 0.1, 0], children=[
                obj("Cap", position=[0, 0.08, 0], scale=[1.1, 0.08, 1.1], components=mesh("cylinder", "Button", shadow="Off"))]),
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
            # The word lies on the snow before the line: a board over the track would sweep through the
            # level's title and bar at the top of the screen. The first zone's gate is the arch.
            obj("Label", position=[0, 0.02, -1.6], rotation=[90, 0, 0], components=[
                comp("TextMesh", Text="FINISH", FontSize=96, CharacterSize=0.2, Color="#FFFFFFF0")]),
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
                comp("SnowPickupGenerator", _pickupSize=1.0),
                snow_surface("Snow"),
                snow_glints()]),
            # The gate stands at the zone's entrance: crossing it is entering the zone, which sets the
            # zone's multiplier, so the gate's number is the one the floor beyond it shows.
            obj("Gate", position=[0, 0, -ZONE_LENGTH * 0.5 + 0.1], components=[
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


def searchlight():
    # A mast beside the track whose head turns (the head's RotationBehavior is set per level:
    # a full turn, or a sweep back and forth); the beam points down and ahead of the head, so its
    # pool sweeps the snow around the mast.
    return obj("Searchlight", components=[
        comp("ActivationBehavior", _lights=[ref("Head/Light", "Light")], _startOn=True, _showTime=10000.0, _hideTime=1.0)],
        children=[
            obj("Base", position=[0, 0.2, 0], scale=[0.7, 0.4, 0.7], components=mesh("cylinder", "Searchlight")),
            obj("Mast", position=[0, 2.4, 0], scale=[0.18, 2.4, 0.18], components=mesh("cylinder", "LampPost")),
            obj("Head", position=[0, 4.7, 0], components=[
                comp("RotationBehavior", _rotationSpeed=40.0, _hasShakeFeedback=False)],
                children=[
                    obj("Housing", position=[0, 0, 0.2], rotation=[55, 0, 0], scale=[0.55, 0.7, 0.55], components=mesh("cylinder", "Searchlight")),
                    obj("Lens", position=[0, -0.25, 0.45], rotation=[55, 0, 0], scale=[0.5, 0.06, 0.5], components=mesh("cylinder", "LampGlow", shadow="Off")),
                    obj("Light", position=[0, -0.3, 0.5], rotation=[55, 0, 0], components=[
                        comp("Light", Type="Spot", Color="#FFC870FF", Intensity=2.8, Range=9.0, SpotAngle=42)]),
                ]),
        ])


def culled(name, solid_parts, collider_center, collider_size):
    """Scenery that turns see-through while it hides the player: the same shapes twice, solid and
    in glass, with the collider the camera's ray hits on the root."""
    glass = []
    for part in solid_parts:
        g = dict(part)
        g["components"] = mesh(part["_mesh"], "BuildingGlass", shadow="Off")
        glass.append(g)
    solid = []
    for part in solid_parts:
        s = dict(part)
        s["components"] = mesh(part["_mesh"], part["_mat"])
        solid.append(s)
    for part in solid + glass:
        part.pop("_mesh", None)
        part.pop("_mat", None)
    return obj(name, components=[
        comp("CulledObject", _visibleObject=ref("Solid"), _transparentObject=ref("Glass")),
        comp("BoxCollider", Center=collider_center, Size=collider_size)],
        children=[obj("Solid", children=solid), obj("Glass", active=False, children=glass)])


def part(name, kind, material, position, scale, rotation=None):
    o = obj(name, position=position, scale=scale, rotation=rotation)
    o["_mesh"], o["_mat"] = kind, material
    return o


def town_gate():
    # An arch over a track 8 wide: pillars outside the walls, a stone lintel high enough to run under.
    return culled("TownGate", [
        part("PillarL", "cube", "GateStone", [-4.9, 2.3, 0], [1.2, 4.6, 1.6]),
        part("PillarR", "cube", "GateStone", [4.9, 2.3, 0], [1.2, 4.6, 1.6]),
        part("Lintel", "cube", "GateStone", [0, 3.9, 0], [11.0, 1.4, 1.8]),
        part("Crown", "cube", "BuildingRoof", [0, 4.75, 0], [11.4, 0.3, 2.1]),
    ], [0, 3.9, 0], [11.0, 1.4, 1.8])


def bridge_house():
    # A house built over the track on a passage: it hides the runner for a good second after it
    # passes underneath.
    return culled("BridgeHouse", [
        part("PillarL", "cube", "Building", [-4.8, 1.5, 0], [1.0, 3.0, 4.0]),
        part("PillarR", "cube", "Building", [4.8, 1.5, 0], [1.0, 3.0, 4.0]),
        part("Body", "cube", "Building", [0, 4.4, 0], [10.6, 2.8, 4.0]),
        part("Roof", "cube", "BuildingRoof", [0, 6.1, 0], [11.2, 0.6, 4.6]),
        part("WindowL", "cube", "Window", [-2.5, 4.4, -2.02], [1.2, 1.0, 0.05]),
        part("WindowR", "cube", "Window", [2.5, 4.4, -2.02], [1.2, 1.0, 0.05]),
    ], [0, 4.6, 0], [10.6, 3.4, 4.0])


def pine_arch():
    # Two big pines leaning over the track, their crowns meeting above it.
    return culled("PineArch", [
        part("TrunkL", "cylinder", "Trunk", [-4.6, 1.2, 0], [0.4, 1.2, 0.4]),
        part("TrunkR", "cylinder", "Trunk", [4.6, 1.2, 0], [0.4, 1.2, 0.4]),
        part("CrownL", "cone", "PineGreen", [-2.6, 3.9, 0], [5.4, 3.0, 3.2], rotation=[0, 0, -18]),
        part("CrownR", "cone", "PineGreen", [2.6, 3.9, 0], [5.4, 3.0, 3.2], rotation=[0, 0, 18]),
        part("SnowL", "cone", "WallCap", [-2.2, 5.1, 0], [2.4, 1.2, 1.8], rotation=[0, 0, -18]),
        part("SnowR", "cone", "WallCap", [2.2, 5.1, 0], [2.4, 1.2, 1.8], rotation=[0, 0, 18]),
    ], [0, 4.0, 0], [9.0, 2.4, 3.0])


def windmill():
    blades = [obj(f"Blade{i}", rotation=[0, 0, i * 90], children=[
        obj("Sail", position=[0, 1.6, 0], scale=[0.5, 3.0, 0.08], components=mesh("cube", "WindmillSail"))]) for i in range(4)]
    return obj("Windmill", children=[
        obj("Tower", position=[0, 2.5, 0], scale=[1.8, 5.0, 1.8], components=mesh("cylinder", "WindmillBody")),
        obj("Cap", position=[0, 5.4, 0], scale=[2.2, 1.2, 2.2], components=mesh("cone", "BuildingRoof")),
        obj("Rotor", position=[0, 4.4, -1.05], components=[comp("PropsRotator", _speed=[0, 0, 60])], children=[
            obj("Hub", rotation=[90, 0, 0], scale=[0.5, 0.2, 0.5], components=mesh("cylinder", "LampPost"))] + blades),
    ])


def snowflake_sign():
    arms = [obj(f"Arm{i}", rotation=[0, 0, i * 60], scale=[0.22, 2.4, 0.12], components=mesh("cube", "SnowflakeSign", shadow="Off"))
            for i in range(3)]
    return obj("SnowflakeSign", children=[
        obj("Pole", position=[0, 1.8, 0], scale=[0.12, 1.8, 0.12], components=mesh("cylinder", "LampPost")),
        obj("Arm", position=[-0.7, 3.55, 0], scale=[1.4, 0.08, 0.08], components=mesh("cube", "LampPost")),
        obj("Flake", position=[-1.4, 4.5, 0], components=[comp("PropsRotator", _speed=[0, 70, 0])], children=arms + [
            obj("Core", scale=0.5, components=mesh("sphere", "SnowflakeSign", shadow="Off"))]),
    ])


def sled():
    return obj("Sled", children=[
        obj("Seat", position=[0, 0.45, 0], scale=[0.9, 0.18, 1.6], components=mesh("cube", "SledWood")),
        obj("Back", position=[0, 0.8, -0.7], scale=[0.9, 0.6, 0.12], components=mesh("cube", "SledWood")),
        obj("RunnerL", position=[-0.4, 0.15, 0.05], scale=[0.08, 0.1, 1.9], components=mesh("cube", "SledRunner")),
        obj("RunnerR", position=[0.4, 0.15, 0.05], scale=[0.08, 0.1, 1.9], components=mesh("cube", "SledRunner")),
        obj("Rider", position=[0, 1.0, 0.1], scale=0.55, components=mesh("sphere", "SnowmanSnow")),
        obj("RiderScarf", position=[0, 0.8, 0.1], rotation=[0, 0, 0], scale=[0.6, 0.3, 0.6], components=mesh("torus", "Scarf")),
    ])


def ice_floe():
    # A raft of ice; the level puts a snow patch on it (see Level.floe).
    return obj("IceFloe", children=[
        obj("Slab", position=[0, 0.04, 0], scale=[3.4, 0.08, 3.0], components=mesh("cylinder", "Ice", shadow="Off")),
        obj("Rim", position=[0, 0.02, 0], scale=[3.6, 0.04, 3.2], components=mesh("cylinder", "PondIce", shadow="Off")),
    ])


def divider():
    # A low wall down the middle of the track that splits it into two lanes: it carves the
    # walkable surface, so the lanes are really apart.
    return obj("Divider", layer="Obstacle", components=mesh("cube", "Wall") + [
        comp("BoxCollider"), comp("NavigationObstacle", Center=[0, 0, 0], Size=[1, 1, 1], Carve=True)],
        children=[wall_cap()])


def coin():
    return obj("Coin", children=[obj("Disc", rotation=[90, 0, 0], scale=[0.5, 0.06, 0.5], components=mesh("cylinder", "Coin", shadow="Off"))])


# ---------------------------------------------------------------------------------------------
# Levels


class Level:
    """A straight track of sections with its elements. A level ends at its finish line and the
    end-level run; a chunk (see `Chunk`) ends at its end tile and is joined to the next one."""

    def __init__(self, name, idea, theme="normal", melting=1.0, growth=1.0):
        self.name, self.idea, self.theme = name, idea, theme
        self.melting, self.growth = melting, growth
        self.sections = []  # (z0, z1, x0, x1, material)
        self.children = []
        self.props = []
        self.walls = []
        self.counter = {}
        self.start_z = -6.0

    def uid(self, base):
        self.counter[base] = self.counter.get(base, 0) + 1
        return f"{base}{self.counter[base]}"

    def track(self, length, width=8.0, offset=0.0, material=None):
        z0 = self.sections[-1][1] if self.sections else self.start_z
        self.sections.append((z0, z0 + length, offset - width * 0.5, offset + width * 0.5, material))
        return self

    @property
    def length(self):
        return self.sections[-1][1]

    def _trigger_fields(self, fields, trigger):
        if trigger:
            fields["_isTriggerActivated"] = True
            fields["_gameTrigger"] = {"ref": "Elements/" + trigger, "component": "GameTrigger"}

    def spot(self, x, z, side=1, on=True, show=2.0, hide=1.5, delay=0.0, once=False, trigger=None, angle=64, rng=6.5):
        name = self.uid("Spot")
        fields = {"_startOn": on, "_showTime": show, "_hideTime": hide, "_initialDelay": delay, "_isOneTimeChange": once}
        self._trigger_fields(fields, trigger)
        ov = [{"path": "", "component": "ActivationBehavior", "fields": fields}]
        if angle != 64 or rng != 6.5:
            ov.append({"path": "Light", "component": "Light", "fields": {"SpotAngle": angle, "Range": rng}})
        self.children.append(inst("templates/track/spot-lamp.json", name, position=[x, 0, z],
                                  rotation=[0, 0 if side > 0 else 180, 0], overrides=ov))
        return name

    def always_on(self, x, z, side=1):
        # A lamp that never switches: on from the start and for far longer than a run lasts.
        return self.spot(x, z, side, on=True, once=False, show=10000, hide=1)

    def lantern(self, x, z, on=True, show=2.0, hide=1.5, delay=0.0):
        name = self.uid("Lantern")
        self.children.append(inst("templates/track/lantern.json", name, position=[x, 0, z], overrides=[
            {"path": "", "component": "ActivationBehavior",
             "fields": {"_startOn": on, "_showTime": show, "_hideTime": hide, "_initialDelay": delay}}]))
        return name

    def snow(self, x, z, w=3.5, d=4.5):
        name = self.uid("Snow")
        self.children.append(snow_patch(name, [x, 0, z], [w / 10, 1, d / 10]))
        return name

    def button(self, x, z):
        name = self.uid("Button")
        self.children.append(inst("templates/track/floor-button.json", name, position=[x, 0, z]))
        return name

    def guard(self, x, z, path=None, waits=None, speed=2.0, facing=180, trigger=None, sweep=None, turn=True,
              sweep_speed=45, sweep_delay=0.8, loop_delay=0.6):
        """A guard: standing, patrolling a path (point to point when `waits` is given), and/or
        turning back and forth by `sweep` degrees with a shake before each later swing."""
        name = self.uid("Guard")
        comps = []
        if path:
            fields = {"PathPositions": path, "_speed": speed, "_rotateTowardsTarget": turn, "_rotationDuration": 0.35}
            if waits:
                fields["_hasPathWaitTimes"] = True
                fields["_waitTimes"] = waits
            else:
                fields["_loopDelay"] = loop_delay
            self._trigger_fields(fields, trigger)
            comps.append(comp("MovingBehavior", **fields))
        if sweep:
            comps.append(comp("RotationBehavior", _isBackAndForth=True, _angleRotation=sweep, _rotationSpeed=sweep_speed,
                              _backAndForthDelay=sweep_delay, _hasShakeFeedback=True))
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

    def mover_lamp(self, x, z, path, speed=2.5, waits=None, trigger=None, closed=False, delay=0.0, loop_delay=0.0):
        """A spot lamp carried along `path` (offsets): point to point with `waits`, else the whole
        path as one run (closed loops go round, open paths back and forth)."""
        name = self.always_on(x, z)
        node = self.children[-1]
        fields = {"PathPositions": path, "_speed": speed, "_closePath": closed, "_initialDelay": delay}
        if waits:
            fields["_hasPathWaitTimes"] = True
            fields["_waitTimes"] = waits
        else:
            fields["_loopDelay"] = loop_delay
        self._trigger_fields(fields, trigger)
        node["components"] = [comp("MovingBehavior", **fields)]
        return name

    def orbit_lamp(self, x, z, speed=40, pivot=(0, 0, 0), trigger=None):
        """A spot lamp turning for ever about a vertical axis through `pivot` (an offset): its pool
        runs round a circle."""
        name = self.always_on(x, z)
        node = self.children[-1]
        fields = {"_rotationSpeed": speed, "_pivotPoint": list(pivot)}
        self._trigger_fields(fields, trigger)
        node["components"] = [comp("RotationBehavior", **fields)]
        return name

    def searchlight(self, x, z, yaw=0, speed=40, sweep=None, delay=0.6, start_delay=0.0):
        """A mast whose head turns round (`sweep` None) or sweeps back and forth by `sweep` degrees."""
        name = self.uid("Searchlight")
        fields = {"_rotationSpeed": speed, "_initialDelay": start_delay}
        if sweep:
            fields.update(_isBackAndForth=True, _angleRotation=sweep, _backAndForthDelay=delay, _hasShakeFeedback=False)
        self.children.append(inst("templates/track/searchlight.json", name, position=[x, 0, z], rotation=[0, yaw, 0],
                                  overrides=[{"path": "Head", "component": "RotationBehavior", "fields": fields}]))
        return name

    def arch(self, kind, z):
        template = {"gate": "town-gate", "house": "bridge-house", "pines": "pine-arch"}[kind]
        self.props.append(inst(f"templates/track/{template}.json", self.uid("Arch"), position=[0, 0, z]))

    def divider(self, z0, z1, x=0.0):
        self.walls.append(inst("templates/track/divider.json", self.uid("Divider"), position=[x, 0.3, (z0 + z1) * 0.5],
                               scale=[0.6, 0.6, z1 - z0]))

    def windmill(self, x, z, yaw=0):
        self.props.append(inst("templates/track/windmill.json", self.uid("Windmill"), position=[x, 0, z], rotation=[0, yaw, 0]))

    def snowflake(self, x, z):
        # The flake hangs from its pole over the track's edge.
        self.props.append(inst("templates/track/snowflake-sign.json", self.uid("Snowflake"), position=[x, 0, z],
                               rotation=[0, 0 if x > 0 else 180, 0]))

    def _mover(self, base, carried, points, speed, looping):
        name = self.uid(base)
        carried["name"] = "Carried"
        carried["position"] = [round(c, 3) for c in points[0]]
        self.props.append(obj(name, components=[
            comp("PropsMover", _props=ref(f"Scenery/{name}/Carried"), _pathContainer=ref(f"Scenery/{name}/Path"), _speed=speed,
                 _isLooping=looping, _gizmosDisplay="Never")],
            children=[carried, obj("Path", children=[obj(f"P{i}", position=p) for i, p in enumerate(points)])]))
        return name

    def sled_ride(self, points, speed=3.0):
        """A decorative sled going round the waypoints in the field beside the track."""
        return self._mover("SledRide", inst("templates/track/sled.json", "Carried"), [[x, 0, z] for x, z in points], speed, True)

    def floe(self, z, x0=-2.4, x1=2.4, speed=1.2, start_left=True):
        """An ice floe with snow on it sliding across the track and back."""
        a, b = ([x0, 0, z], [x1, 0, z]) if start_left else ([x1, 0, z], [x0, 0, z])
        # The heap is an ordinary snow patch of the level file (its pickups are baked with the
        # level's other patches), riding on the floe with its snow volume.
        carried = obj("Carried", children=[
            inst("templates/track/ice-floe.json", "Floe"),
            snow_patch("Snow", [0, 0.05, 0], [0.26, 1, 0.24])])
        return self._mover("Floe", carried, [a, b], speed, False)

    def scenery(self, rnd, z_from, z_to):
        out = []
        z = z_from + 2
        while z < z_to - 1:
            for sgn in (-1, 1):
                x = sgn * (8.6 + rnd.uniform(0, 4))
                if rnd.random() < 0.7:
                    out.append(inst("templates/track/tree.json", self.uid("Tree"), position=[x, 0, z + rnd.uniform(-2, 2)],
                                    scale=round(rnd.uniform(0.8, 1.5), 2), rotation=[0, rnd.uniform(0, 360), 0]))
            z += rnd.uniform(5, 9)
        return out

    def track_objects(self, start_wall=True):
        floors, walls = [], []
        prev = None
        for i, (z0, z1, x0, x1, material) in enumerate(self.sections):
            zc, xc = (z0 + z1) * 0.5, (x0 + x1) * 0.5
            ov = None
            if material:
                ov = [{"path": "", "component": "MeshRenderer", "fields": {"SharedMaterials": [mat(material)]}}]
            # Floors overlap a little so the walkable surface has no crack between them; every second
            # one sits a millimetre lower, so the overlap is never two coplanar tops (a lamp's pool over
            # the seam would light that strip once per floor: a bright line across the pool).
            floors.append(inst("templates/track/floor.json", f"Floor{i + 1}", position=[xc, -0.25 - 0.001 * (i % 2), zc],
                               scale=[x1 - x0, 0.5, z1 - z0 + 0.02], overrides=ov))
            walls.append(inst("templates/track/wall.json", f"WallL{i + 1}", position=[x0 - 0.25, 0.3, zc], scale=[0.5, 0.6, z1 - z0]))
            walls.append(inst("templates/track/wall.json", f"WallR{i + 1}", position=[x1 + 0.25, 0.3, zc], scale=[0.5, 0.6, z1 - z0]))
            if prev:
                # Steps in the width get a short cross wall on each side.
                for a, b in ((prev[2], x0), (prev[3], x1)):
                    if abs(a - b) > 0.01:
                        walls.append(inst("templates/track/wall.json", self.uid("WallStep"), position=[(a + b) * 0.5, 0.3, z0],
                                          scale=[abs(a - b) + 0.5, 0.6, 0.5]))
            prev = (z0, z1, x0, x1)
        if start_wall:
            first = self.sections[0]
            walls.append(inst("templates/track/wall.json", "WallStart", position=[(first[2] + first[3]) * 0.5, 0.3, first[0] - 0.25],
                              scale=[first[3] - first[2] + 1, 0.6, 0.5]))
        z0, z1 = self.sections[0][0], self.length
        field = obj("Field", position=[0, -0.06, (z0 + z1) * 0.5], scale=[6, 1, (z1 - z0) / 10],
                    components=mesh("plane", "FieldSnow", shadow="Off"))
        return floors + walls + self.walls + [field]

    def build(self):
        rnd = random.Random(self.name)
        z_end = self.length
        track = self.track_objects()
        # The field runs on under the end-level run.
        track[-1] = obj("Field", position=[0, -0.06, z_end * 0.5 + 30], scale=[6, 1, (z_end + 80) / 10],
                        components=mesh("plane", "FieldSnow", shadow="Off"))
        return {
            "name": self.name.replace(" ", ""),
            "components": [comp("Level")] + level_theme(self.theme) + level_rates(self.melting, self.growth),
            "children": [
                obj("Track", children=track),
                obj("Elements", children=self.children),
                obj("Scenery", children=self.props + self.scenery(rnd, self.start_z, z_end)),
                inst("templates/track/finish-line.json", "FinishLine", position=[0, 0, z_end]),
                inst("templates/track/end-run.json", "EndRun", position=[0, 0, z_end + 0.5]),
            ],
        }


class Chunk(Level):
    """A piece of track for composed levels: entered at local z 0 (its start tile), left at its
    length (its end tile), with its own elements and scenery; `difficulty` is its class."""

    def __init__(self, name, idea, difficulty):
        super().__init__(name, idea)
        self.difficulty = difficulty
        self.start_z = 0.0

    def build(self):
        rnd = random.Random(self.name)
        return {
            "name": self.name,
            "components": [comp("LevelChunk", _startTile=ref("Start", "LevelStartTile"), _endTile=ref("End", "LevelEndTile"),
                                _difficulty=self.difficulty)],
            "children": [
                obj("Start", position=[0, 0, 0], components=[comp("LevelStartTile", _startPoint=ref("Start"))]),
                obj("End", position=[0, 0, self.length], components=[comp("LevelEndTile", _endPoint=ref("End"))]),
                obj("Track", children=self.track_objects(start_wall=False)),
                obj("Elements", children=self.children),
                obj("Scenery", children=self.props + self.scenery(rnd, 0, self.length)),
            ],
        }


def level_theme(theme):
    """The level's own visual theme, applied after the game's "normal" at every reset."""
    return [] if theme == "normal" else [comp("LevelAmbient", _ambientTag=theme)]


def level_rates(melting, growth):
    """How much harder than a first lamp the level is: scales of the character's own melting speed
    and growth per pickup (the character's are set for the tutorials)."""
    if melting == 1.0 and growth == 1.0:
        return []
    return [comp("LevelMelting", _meltingSpeedScale=melting, _growIncrementScale=growth)]


def composed_level(name, level_data, chunk_set, theme="normal", melting=1.0, growth=1.0):
    """The template of a composed level: the run-up before the first chunk, the chunks built from
    `level_data` at creation (ComposedLevel), and the finish with the end-level run, which the
    composed level moves to the end of its last chunk."""
    lv = Level(name, "")
    lv.track(6.0)
    return {
        "name": name.replace(" ", ""),
        "components": [comp("Level"), comp("ComposedLevel", _levelData={"asset": level_data}, _chunkSet={"asset": chunk_set},
                                           _finish=ref("Finish"))] + level_theme(theme) + level_rates(melting, growth),
        "children": [
            obj("RunUp", children=lv.track_objects()),
            obj("Finish", children=[
                inst("templates/track/finish-line.json", "FinishLine", position=[0, 0, 0]),
                inst("templates/track/end-run.json", "EndRun", position=[0, 0, 0.5]),
                obj("Field", position=[0, -0.06, 35], scale=[6, 1, 8], components=mesh("plane", "FieldSnow", shadow="Off")),
            ]),
        ],
    }


# The tutorials play at the character's own rates, gentle enough that a first lamp teaches (see
# make_player.py); from level 3 on the light melts faster and a pickup gives less, by these scales
# (melting speed, growth per pickup).
HARDER = {3: (1.45, 0.8), 4: (1.5, 0.8), **{n: (1.6, 0.8) for n in range(5, 13)}}


def levels():
    out = []

    # 1: learn to steer and eat; the one lamp stands aside. A windmill and a sled liven the park.
    lv = Level("Level 01", "steer and eat snow; one lamp to the side", "normal")
    lv.track(60)
    lv.snow(0, 10, 4, 5)
    lv.snow(-2, 22, 3.5, 4.5)
    lv.always_on(2.2, 32)
    lv.snow(-2.2, 33, 3, 5)
    lv.snow(1.5, 45, 4, 5)
    lv.snowflake(5.0, 8)
    lv.windmill(-7.8, 30)
    lv.sled_ride([(6.2, 2), (6.2, 50), (7.8, 50), (7.8, 2)], speed=3.0)
    out.append(lv)

    # 2: lamps switch on and off; a guard to run over for coins; trees to run under.
    lv = Level("Level 02", "lamps that blink; a guard worth coins", "normal")
    lv.track(70)
    lv.snow(0, 9, 4, 4)
    lv.spot(-2, 20, side=-1, show=2.0, hide=2.0)
    lv.snow(2.2, 20, 3, 4)
    lv.guard(0, 32, facing=180)
    lv.snow(0, 40, 4, 4)
    lv.arch("pines", 44)
    lv.spot(2, 50, show=1.5, hide=2.0, delay=1.0)
    lv.lantern(-3.2, 56, show=2.0, hide=2.0)
    lv.snow(-1, 62, 3, 3)
    lv.windmill(7.8, 36)
    out.append(lv)

    # 3: guards patrol the sides; a barrier closes a lane full of snow for the big.
    lv = Level("Level 03", "patrolling guards and a barrier for the big", "normal", *HARDER[3])
    lv.track(30).track(32, width=10).track(30)
    lv.snow(-1.8, 8, 3, 6)
    lv.snow(-2, 17, 3, 5)
    lv.always_on(0, 24)
    lv.guard(3.2, 32, path=[[0, 0, 0], [0, 0, 9]], waits=[1.2, 1.2], speed=2.0)
    lv.always_on(0, 40)
    lv.divider(45, 58)
    lv.barrier(2.6, 47, 1.0)
    lv.snow(2.6, 52, 3, 5)
    lv.spot(-4.4, 52, side=-1, show=1.5, hide=1.5, delay=0.7)
    lv.guard(-3, 68, path=[[0, 0, 0], [0, 0, 8]], waits=[1.0, 1.0], speed=2.5)
    lv.always_on(0, 72)
    lv.snow(1, 82, 3, 4)
    lv.sled_ride([(-6.7, 10), (-6.7, 70), (-8.2, 70), (-8.2, 10)], speed=3.5)
    out.append(lv)

    # 4: a floor button in the middle wakes the lamps ahead and sets a lamp moving; a lamp
    # shuttles with pauses, a lantern blinks.
    lv = Level("Level 04", "the button that wakes the lamps", "dusk", *HARDER[4])
    lv.track(25).track(30, width=6).track(35)
    lv.snow(-1.8, 7, 3, 5)
    lv.always_on(0, 15)
    lv.snow(-2.4, 15, 2.5, 4)
    b = lv.button(0, 24)
    lv.spot(0, 34, on=False, once=True, trigger=b)
    lv.snow(2.0, 34, 1.8, 4)
    lv.mover_lamp(-2.2, 44, [[0, 0, 0], [4.4, 0, 0]], speed=2.5, trigger=b)
    lv.mover_lamp(-3.4, 62, [[0, 0, 0], [3.0, 0, 0]], speed=2.0, waits=[0.8, 0.8])
    lv.snow(3.0, 60, 2.5, 5)
    lv.lantern(3, 72, show=1.2, hide=1.2)
    lv.snow(-1.5, 78, 3, 4)
    lv.snowflake(-4.9, 20)
    out.append(lv)

    # 5: searchlights: one turns round, one sweeps, a lamp circles; lanterns and a sweeping guard.
    lv = Level("Level 05", "searchlights that turn and sweep", "night", *HARDER[5])
    lv.track(24).track(40).track(40)
    lv.snow(-1.8, 6, 3, 5)
    lv.searchlight(5.1, 16, speed=45)
    lv.always_on(0, 26)
    lv.snow(-2.6, 26, 2, 4)
    lv.orbit_lamp(-3.0, 38, speed=50, pivot=(-1.5, 0, 0))
    lv.searchlight(-5.1, 50, yaw=90, speed=40, sweep=90, delay=0.8)
    lv.snow(2.4, 48, 2.5, 4)
    lv.lantern(3.0, 58, show=1.0, hide=1.5)
    lv.lantern(-3.0, 64, show=1.0, hide=1.5, delay=1.2)
    lv.always_on(0, 72)
    lv.guard(-2.5, 82, facing=180, sweep=70)
    lv.spot(2.2, 88, show=1.2, hide=1.2)
    lv.barrier(2, 94, 1.2)
    lv.snow(2, 98, 3, 3)
    lv.always_on(0, 101)
    out.append(lv)

    # 6: the old town: gates and a house over the street hide the runner (they turn see-through),
    # lanterns by the doors, a lamp running up and down the street.
    lv = Level("Level 06", "under the gates of the old town", "dusk", *HARDER[6])
    lv.track(100)
    lv.snow(-1.8, 6, 3, 4)
    lv.lantern(-3.3, 14)
    lv.lantern(3.3, 20, delay=1.0)
    lv.arch("gate", 24)
    lv.always_on(0, 30)
    lv.snow(2.6, 32, 2.2, 4)
    lv.mover_lamp(2.4, 40, [[0, 0, 0], [0, 0, 12]], speed=3.0, loop_delay=0.5)
    lv.snow(-2.4, 44, 2.5, 5)
    lv.always_on(0, 46)
    lv.arch("house", 52)
    lv.always_on(-2.2, 60, side=-1)
    lv.always_on(2.2, 66)
    lv.snow(-1.5, 68, 2.5, 3)
    lv.arch("gate", 76)
    lv.always_on(0, 82)
    lv.lantern(3.3, 88, show=1.5, hide=1.0)
    lv.snow(-2, 92, 3, 4)
    lv.snowflake(5.0, 50)
    for z in (8, 36, 70):
        lv.props.append(inst("templates/track/house.json", lv.uid("House"), position=[-8.5, 0, z], rotation=[0, 90, 0]))
        lv.props.append(inst("templates/track/house.json", lv.uid("House"), position=[8.5, 0, z + 12], rotation=[0, -90, 0]))
    out.append(lv)

    # 7: the frozen pond: floes with snow slide across the ice, a lamp circles the pond on a rail,
    # sleds go round the banks.
    lv = Level("Level 07", "floes on the frozen pond", "night", *HARDER[7])
    lv.track(20).track(50, width=10, material="PondIce").track(30)
    lv.snow(-1.8, 6, 3, 4)
    lv.always_on(0, 16)
    lv.floe(24, x0=-3, x1=3, speed=1.4)
    lv.mover_lamp(-3.0, 30, [[0, 0, 0], [4, 0, 0], [4, 0, 8], [0, 0, 8]], speed=2.2, closed=True)
    lv.always_on(0, 41)
    lv.floe(46, x0=-3, x1=3, speed=1.8, start_left=False)
    lv.always_on(-2.6, 50, side=-1)
    lv.always_on(2.6, 56)
    lv.floe(62, x0=-3.2, x1=3.2, speed=1.5)
    lv.always_on(0, 70)
    lv.spot(0, 76, show=1.5, hide=1.5)
    lv.lantern(-3, 82, show=1.0, hide=1.0)
    lv.snow(2, 88, 3, 4)
    lv.sled_ride([(-6.4, 14), (-6.4, 70), (-8.0, 70), (-8.0, 14)], speed=4.0)
    lv.sled_ride([(6.4, 80), (6.4, 20), (8.0, 20), (8.0, 80)], speed=3.0)
    out.append(lv)

    # 8: composed from chunks in a fixed order.
    out.append(("Level 08", "a walk through the park, joined from chunks", "dusk", "data/level-08.json", HARDER[8]))

    # 9: the night watch: guards turn back and forth with a shake before each turn, others
    # patrol; a button sends a hidden guard out.
    lv = Level("Level 09", "the night watch", "night", *HARDER[9])
    lv.track(25).track(40, width=10).track(40)
    lv.snow(-1.8, 6, 3, 5)
    lv.guard(-2.4, 20, facing=180, sweep=80, sweep_delay=1.0)
    lv.guard(2.4, 30, facing=180, sweep=-80, sweep_delay=1.0)
    lv.snow(-3, 32, 2.5, 4)
    lv.always_on(0, 38)
    b = lv.button(3.2, 44)
    lv.guard(-6.5, 54, path=[[0, 0, 0], [5.5, 0, 0]], speed=2.5, trigger=b, turn=True, loop_delay=1.0)
    lv.guard(3.5, 50, path=[[0, 0, 0], [0, 0, 10]], waits=[0.8, 0.8], speed=2.5)
    lv.snow(-3, 60, 2.5, 4)
    lv.always_on(0, 68)
    lv.guard(0, 80, facing=0, sweep=90, sweep_delay=0.6)
    lv.lantern(-3.2, 86)
    lv.always_on(2.2, 94)
    lv.snow(-1.5, 98, 3, 3)
    out.append(lv)

    # 10: composed from a random draw of chunks.
    out.append(("Level 10", "back streets, drawn at random from the chunks", "night", "data/level-10.json", HARDER[10]))

    # 11: two lanes: the barrier lanes are full of snow for a big runner, the open lanes are lit.
    lv = Level("Level 11", "two lanes: the big way and the lit way", "dusk", *HARDER[11])
    lv.track(20).track(80, width=9).track(20)
    lv.snow(-1.8, 6, 3, 6)
    lv.snow(-2, 14, 3, 4)
    lv.always_on(0, 20)
    lv.divider(22, 46)
    lv.barrier(2.35, 24, 1.0)
    lv.snow(2.35, 31, 3, 6)
    lv.snow(2.35, 40, 3, 5)
    lv.spot(-4.3, 30, side=-1, show=1.4, hide=1.4)
    lv.mover_lamp(-4.3, 36, [[0, 0, 0], [0, 0, 8]], speed=2.0, waits=[0.6, 0.6])
    lv.always_on(0, 52)
    lv.divider(58, 84)
    lv.barrier(-2.35, 60, 1.3)
    lv.snow(-2.35, 68, 3, 6)
    lv.snow(-2.35, 78, 3, 5)
    lv.orbit_lamp(4.4, 70, speed=60, pivot=(0, 0, -1.2))
    lv.spot(4.4, 78, show=1.0, hide=1.6, delay=0.4)
    lv.always_on(0, 92)
    lv.snow(2.5, 104, 3, 4)
    lv.windmill(-8.3, 60)
    out.append(lv)

    # 12: the gauntlet: every trick at once.
    lv = Level("Level 12", "the gauntlet", "night", *HARDER[12])
    lv.track(20).track(36, width=10).track(30, width=7).track(44)
    lv.snow(-1.8, 6, 3, 5)
    lv.always_on(0, 14)
    lv.searchlight(6.2, 24, speed=55)
    lv.guard(-3.2, 28, facing=180, sweep=70, sweep_delay=0.7)
    lv.snow(1.5, 30, 2, 3)
    lv.arch("gate", 36)
    lv.mover_lamp(-3.5, 44, [[0, 0, 0], [4.0, 0, 0]], speed=2.5, waits=[0.5, 0.5])
    lv.always_on(3.0, 50)
    b = lv.button(0, 58)
    lv.spot(-1.8, 66, on=False, once=True, trigger=b, side=-1)
    lv.spot(1.8, 72, on=False, once=True, trigger=b, delay=0.5)
    lv.always_on(0, 78)
    lv.arch("house", 88)
    lv.orbit_lamp(-3.2, 96, speed=55, pivot=(-1.2, 0, 0))
    lv.guard(3, 100, path=[[0, 0, 0], [0, 0, 12]], waits=[0.6, 0.6], speed=3.0)
    lv.always_on(0, 108)
    lv.lantern(-3.2, 116, show=1.0, hide=1.0)
    lv.snow(1.5, 122, 3, 4)
    lv.windmill(8.3, 70)
    out.append(lv)
    return out


def chunks():
    out = []
    c = Chunk("chunk-zigzag", "lamps on alternate sides, snow on the safe side", 0)
    c.track(28)
    c.always_on(2.2, 8)
    c.snow(-2, 8, 2.5, 4)
    c.always_on(-2.2, 17, side=-1)
    c.snow(2, 17, 2.5, 4)
    c.always_on(0, 25)
    out.append(c)

    c = Chunk("chunk-gate", "a town gate between blinking lanterns", 0)
    c.track(26)
    c.lantern(-3.2, 6, show=1.5, hide=1.5)
    c.snow(1.5, 6, 2.5, 4)
    c.arch("gate", 12)
    c.lantern(3.2, 18, show=1.5, hide=1.5, delay=0.7)
    c.snow(-1.5, 18, 2.5, 4)
    out.append(c)

    c = Chunk("chunk-patrol", "a guard patrols the right side under a street lamp", 1)
    c.track(28)
    c.guard(3.0, 5, path=[[0, 0, 0], [0, 0, 14]], waits=[0.8, 0.8], speed=2.5)
    c.always_on(0, 14)
    c.snow(-2.5, 22, 2.5, 4)
    out.append(c)

    c = Chunk("chunk-pond", "floes cross a frozen pond beside a street lamp", 1)
    c.track(28, width=9, material="PondIce")
    c.floe(7, x0=-3, x1=3, speed=1.4)
    c.always_on(0, 13)
    c.floe(20, x0=-3, x1=3, speed=1.6, start_left=False)
    out.append(c)

    c = Chunk("chunk-searchlight", "a sweeping searchlight on the left, a circling lamp on the right", 1)
    c.track(30)
    c.searchlight(-5.1, 10, yaw=90, speed=45, sweep=90, delay=0.6)
    c.orbit_lamp(3.4, 21, speed=50, pivot=(1.2, 0, 0))
    c.snow(0.6, 27, 2, 3)
    out.append(c)

    c = Chunk("chunk-watch", "two guards turn back and forth with a shake", 2)
    c.track(28)
    c.guard(-2.2, 10, facing=180, sweep=80, sweep_delay=0.8)
    c.guard(2.6, 21, facing=180, sweep=-80, sweep_delay=0.8)
    c.snow(-1.8, 24, 2, 3)
    out.append(c)

    c = Chunk("chunk-button", "a button on the middle line wakes a lamp ahead", 2)
    c.track(28)
    b = c.button(0, 6)
    c.always_on(-2.4, 12, side=-1)
    c.spot(0, 17, on=False, once=True, trigger=b)
    c.mover_lamp(-3.0, 22, [[0, 0, 0], [2.4, 0, 0]], speed=2.0, waits=[0.5, 0.5], trigger=b)
    c.snow(2.4, 20, 2, 4)
    out.append(c)
    return out


def main():
    write("meshes/snow-mound.json", snow_mound_mesh())
    pieces = {
        "floor": floor_piece(), "wall": wall_piece(), "spot-lamp": spot_lamp(), "lantern": lantern(),
        "snow-mound": snow_mound(), "floor-button": floor_button(), "guard": guard(), "barrier": barrier(),
        "finish-line": finish_line(), "multiplier-zone": multiplier_zone(), "end-run": end_run(), "tree": tree(),
        "house": house(), "searchlight": searchlight(), "town-gate": town_gate(), "bridge-house": bridge_house(),
        "pine-arch": pine_arch(), "windmill": windmill(), "snowflake-sign": snowflake_sign(), "sled": sled(),
        "ice-floe": ice_floe(), "divider": divider(),
    }
    for name, piece in pieces.items():
        write(f"templates/track/{name}.json", piece)
    write("templates/coin.json", coin())

    chunk_files = {}
    for c in chunks():
        rel = f"templates/chunks/{c.name}.json"
        write(rel, c.build())
        chunk_files[c.name] = rel
    write("data/chunks.json", {"type": "LevelChunkSet", "fields": {
        "_levelChunks": [{"template": rel} for rel in chunk_files.values()]}})
    write("data/level-08.json", {"type": "LevelData", "fields": {
        "_levelType": "Fixed",
        "_fixedChunks": [{"template": chunk_files[n]} for n in
                         ("chunk-zigzag", "chunk-gate", "chunk-patrol", "chunk-pond", "chunk-searchlight")]}})
    write("data/level-10.json", {"type": "LevelData", "fields": {
        "_levelType": "Random", "_chunkCount": {"X": 4, "Y": 5},
        "_levelDifficulties": [{"Difficulty": 0, "Weight": 1}, {"Difficulty": 1, "Weight": 2}, {"Difficulty": 2, "Weight": 2}]}})

    files = []
    for i, lv in enumerate(levels()):
        rel = f"templates/levels/level-{i + 1:02d}.json"
        if isinstance(lv, tuple):
            name, _idea, theme, data, (melting, growth) = lv
            write(rel, composed_level(name, data, "data/chunks.json", theme, melting, growth))
        else:
            write(rel, lv.build())
        files.append({"template": rel})
    write("data/levels.json", {"type": "LevelDataSet", "fields": {"_nbTutoLevels": 2, "_levels": files}})


if __name__ == "__main__":
    main()
