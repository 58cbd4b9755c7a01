#!/usr/bin/env python3
"""Writes the snow character (its meshes, parts and object template) and the game's first scene into content/.

    python3 tools/content/make_player.py
"""

import math

from contentlib import *  # noqa: F401,F403
from make_content import ZONE_LENGTH  # noqa: F401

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

    def sphere(self, sub, c, r, segs=20, rings=14, sy=1.0, anchor=None, inward=False):
        base = len(self.v)
        k = -1.0 if inward else 1.0
        for i in range(rings + 1):
            th = math.pi * i / rings
            for j in range(segs + 1):
                ph = 2 * math.pi * j / segs
                nx, ny, nz = math.sin(th) * math.cos(ph), -math.cos(th), math.sin(th) * math.sin(ph)
                self._add([c[0] + r * nx, c[1] + r * ny * sy, c[2] + r * nz], [k * nx, k * ny, k * nz], [j / segs, i / rings], anchor)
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


def outlined(m, c, r, segs, rings, sy=1.0, anchor=None, width=0.06):
    """A snow sphere and its outline: a slightly bigger shell facing inwards, so only its far
    side shows, as a dark rim around the sphere's silhouette against the pale track."""
    m.sphere("snow", c, r, segs, rings, sy=sy, anchor=anchor)
    m.sphere("outline", c, r + width, max(12, segs - 6), max(8, rings - 4), sy=(r * sy + width) / (r + width), anchor=anchor,
             inward=True)


def face(m, head_c, head_r, coal="coal", carrot="carrot", anchor=True):
    a = head_c if anchor else None
    for sx in (-1, 1):
        m.sphere(coal, [sx * head_r * 0.35, head_c[1] + head_r * 0.22, head_c[2] + head_r * 0.88], head_r * 0.13, 10, 8, anchor=a)
    if carrot:
        m.cylinder(carrot, [head_c[0], head_c[1] - head_r * 0.02, head_c[2] + head_r * 1.15], head_r * 0.16, head_r * 0.7, 12,
                   anchor=a, axis="z", r_top=0.01, caps=False)


def snowman_mesh():
    m = MeshBuilder()
    outlined(m, [0, 0.62, 0], 0.62, 24, 16, sy=0.95)
    outlined(m, [0, 1.48, 0], 0.45, 22, 14)
    head = [0, 2.12, 0]
    outlined(m, head, 0.33, 20, 14, width=0.05)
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
    return m.finish(["snow", "coal", "carrot", "hat", "scarf", "outline"], melt_towards(2.9))


def snowball_mesh():
    # The smaller stages are seen smaller on the screen, where an outline as wide as the snowman's
    # swallows the snow: theirs are thinner, so they still read as white snow with a dark rim.
    m = MeshBuilder()
    outlined(m, [0, 0.45, 0], 0.45, 22, 14, width=0.04)
    head = [0, 1.05, 0]
    outlined(m, head, 0.3, 20, 12, width=0.03)
    face(m, head, 0.3)
    m.torus("scarf", [0, 0.8, 0], 0.25, 0.075, 20, 8, sy=1.2, anchor=[0, 0.8, 0])
    return m.finish(["snow", "coal", "carrot", "scarf", "outline"], melt_towards(1.4, shrink=0.7))


def ball_mesh():
    m = MeshBuilder()
    c = [0, 0.38, 0]
    outlined(m, c, 0.38, 20, 14, width=0.022)
    for sx in (-1, 1):
        m.sphere("coal", [sx * 0.12, 0.5, 0.34], 0.05, 8, 6, anchor=c)
    return m.finish(["snow", "coal", "outline"], melt_towards(0.8, shrink=0.7))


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


CONFETTI_COLORS = ["#FF4D6AFF", "#FFD54DFF", "#4DD2FFFF", "#7CF06BFF", "#C27CFFFF", "#FF9A3DFF", "#FFFFFFFF"]


def particle(name, position, rotation=None, **fields):
    base = {"PlayOnAwake": False}
    base.update(fields)
    return obj(name, position=position, rotation=rotation, components=[comp("ParticleSystem", **base)])


def player():
    stages = [
        obj("Ball", components=[
            comp("CharacterState", _blendShapeMax=60, _mesh=ref("Graphics/Ball/Model", "SkinnedMeshRenderer"),
                 _droppedObjectsOnAppear=[{"template": "templates/parts/stone.json"}, {"template": "templates/parts/stone.json"},
                                          {"template": "templates/parts/scarf.json"}],
                 _droppedObjectSpawnPoints=[ref("Graphics/Ball/DropA"), ref("Graphics/Ball/DropB"), ref("Graphics/Ball/DropC")],
                 _contextualBehavior=ref("Graphics/Ball", "JumpingBehavior")),
            comp("JumpingBehavior", _model=ref("Graphics/Ball/Model"), _sploshFx=ref("Graphics/Ball/Splosh", "ParticleSystem"))],
            children=[
                obj("Model", position=[0, 0, 0], components=[skinned("meshes/ball.json", ["SnowmanSnow", "Coal", "SnowmanOutline"])]),
                obj("DropA", position=[0.15, 0.6, 0.3]), obj("DropB", position=[-0.15, 0.6, 0.3]), obj("DropC", position=[0, 0.7, 0]),
                particle("Splosh", [0, 0.05, 0], [-90, 0, 0], Looping=False, Duration=0.3, RateOverTime=0, SpeedRange=[1.5, 3],
                         LifetimeRange=[0.3, 0.5], SizeRange=[0.08, 0.18], GravityModifier=1.2, Shape="Cone", ShapeAngle=60,
                         ShapeRadius=0.3, Bursts=[{"Time": 0, "Count": 14}], Material=mat("Snowflake"), MaxParticles=60),
            ]),
        obj("Snowball", components=[
            comp("CharacterState", _blendShapeMax=60, DisappearingDelay=0.35,
                 _mesh=ref("Graphics/Snowball/Model", "SkinnedMeshRenderer"),
                 _droppedObjectsOnAppear=[{"template": "templates/parts/hat.json"}, {"template": "templates/parts/stone.json"},
                                          {"template": "templates/parts/stone.json"}],
                 _droppedObjectSpawnPoints=[ref("Graphics/Snowball/DropHat"), ref("Graphics/Snowball/DropA"), ref("Graphics/Snowball/DropB")],
                 _poppingObjectsOnDisappear=[ref("Graphics/Snowball/Model/PopHat")],
                 _contextualBehavior=ref("Graphics/Snowball", "JumpingBehavior")),
            comp("JumpingBehavior", _model=ref("Graphics/Snowball/Model"), _sploshFx=ref("Graphics/Snowball/Splosh", "ParticleSystem"))],
            children=[
                obj("Model", components=[skinned("meshes/snowball.json", ["SnowmanSnow", "Coal", "Carrot", "Scarf", "SnowmanOutline"])], children=[
                    obj("PopHat", active=False, position=[0, 1.33, 0], children=[
                        obj("Brim", scale=[0.62, 0.025, 0.62], components=mesh("cylinder", "Hat")),
                        obj("Crown", position=[0, 0.22, 0], scale=[0.4, 0.2, 0.4], components=mesh("cylinder", "Hat"))])]),
                obj("DropHat", position=[0, 1.5, 0]), obj("DropA", position=[0.2, 1.1, 0.3]), obj("DropB", position=[-0.2, 0.9, 0.4]),
                particle("Splosh", [0, 0.05, 0], [-90, 0, 0], Looping=False, Duration=0.3, RateOverTime=0, SpeedRange=[1.5, 3.5],
                         LifetimeRange=[0.3, 0.5], SizeRange=[0.1, 0.22], GravityModifier=1.2, Shape="Cone", ShapeAngle=60,
                         ShapeRadius=0.4, Bursts=[{"Time": 0, "Count": 18}], Material=mat("Snowflake"), MaxParticles=60),
            ]),
        obj("Snowman", components=[
            comp("CharacterState", _blendShapeMax=100, DisappearingDelay=0.0,
                 _mesh=ref("Graphics/Snowman/Model", "SkinnedMeshRenderer"))],
            children=[obj("Model", components=[skinned("meshes/snowman.json", ["SnowmanSnow", "Coal", "Carrot", "Hat", "Scarf", "SnowmanOutline"])])]),
    ]
    root = obj("Player", tag="Player", layer="Player", components=[
        comp("PhysicsBody", IsKinematic=True),
        comp("BoxCollider", IsTrigger=True, Size=[0.9, 1.6, 0.9], Center=[0, 0.8, 0]),
        comp("PlayerController", _speed=5.0, _endLevelSpeed=8.0, _graphics=ref("Graphics"),
             _endLevelFX=[ref("Effects/Confetti", "ParticleSystem"), ref("Effects/ConfettiHigh", "ParticleSystem")]),
        # The stages' ranges follow from the melting manager's bounds: 0 to the first threshold, then
        # threshold to threshold, the last up to the maximum size.
        # Gentle enough for a first lamp to teach: from the start size a full pool melts the character
        # to a snowball in 0.7 s and to the death size in 2.1 s. Later levels scale both rates (LevelMelting).
        comp("MeltingManager", _stageSizeThresholds=[0.4, 0.6], _meltingSpeed=0.28, _endLevelMeltingSpeed=0.4, _endLevelGrowIncrement=0.06, _growIncrement=0.05,
             _obstaclesLayer="Obstacle", _playerPickupCollider=ref("PickupBox", "BoxCollider"),
             _colliderSizeCurve=[[0, 0.6], [1, 1.1], [2, 1.6]],
             _deathHaloFeedback=ref("DeathHalo/Vignette", "Image"),
             _deathHaloFeedbackForceCurve=[[0.2, 0.9], [0.35, 0.6], [0.55, 0.0]],
             _deathPuddle=ref("Puddle"), _steamFx=ref("Effects/Steam", "ParticleSystem"),
             _goldenModeFx=ref("Effects/Golden", "ParticleSystem"),
             _goldenHatMat=mat("GoldenHat"), _normalHatMat=mat("Hat"), _normalScarfMat=mat("Scarf"),
             _hatMesh=ref("Graphics/Snowman/Model", "SkinnedMeshRenderer"), _hatMeshMatIndex=3, _scarfMeshMatIndex=4),
        comp("StatesManager"),
        comp("PlayerSnowInteraction", _snowRenderParticles=ref("Effects/Trail", "ParticleSystem")),
        comp("PickupFeedback", _puffFx=ref("Effects/EatPuff", "ParticleSystem"), _puffCount=7, _puffOffset=[0, 0.2, 0.4],
             _popTarget=ref("Graphics"), _popScale=1.14, _popDuration=0.28),
        comp("NavigationAgent", Radius=0.35)],
        children=[
            obj("PickupBox", layer="Pickup", components=[comp("BoxCollider", IsTrigger=True, Size=[1, 1.2, 1], Center=[0, 0.6, 0])]),
            obj("Graphics", children=stages),
            # The danger halo is the character's own: a screen canvas of its own, drawn over the game's UI
            # canvas and under the tutorial's, so the character's melting manager finds it in its own file.
            obj("DeathHalo", components=[comp("RectTransform"), comp("Canvas", Mode="Screen", SortOrder=1)], children=[
                obj("Vignette", components=[
                    comp("RectTransform", AnchorMin=[0, 0], AnchorMax=[1, 1], Pivot=[0.5, 0.5], SizeDelta=[0, 0], AnchoredPosition=[0, 0]),
                    comp("Image", Sprite={"sprite": "ui-vignette"}, Color="#FFFFFF00")])]),
            obj("Puddle", position=[0, 0.02, 0], scale=0, children=[
                obj("Water", scale=[6, 0.02, 6], components=mesh("cylinder", "Puddle", shadow="Off"))]),
            obj("Effects", children=[
                particle("Steam", [0, 1.2, 0], [-90, 0, 0], Looping=True, RateOverTime=22, SpeedRange=[0.6, 1.4], LifetimeRange=[0.6, 1.1],
                         SizeRange=[0.3, 0.6], Shape="Sphere", ShapeRadius=0.45, GravityModifier=-0.15, SimulationSpace="World",
                         ColorOverLifetime=["#FFFFFF00", "#FFFFFFC0", "#FFFFFF00"], Material=mat("Steam"), MaxParticles=80),
                particle("Golden", [0, 1.2, 0], [-90, 0, 0], Looping=True, RateOverTime=24, SpeedRange=[0.3, 0.9], LifetimeRange=[0.5, 0.9],
                         SizeRange=[0.08, 0.2], Shape="Sphere", ShapeRadius=0.9, SimulationSpace="World",
                         Material=mat("Sparkle"), StartColor="#FFD54DFF", MaxParticles=80),
                # A puff of snow thrown up at each pickup (emitted by the pickup feedback where the snow was).
                particle("EatPuff", [0, 0.2, 0], [-90, 0, 0], Looping=False, Duration=0.5, RateOverTime=0, SpeedRange=[1.2, 2.6],
                         LifetimeRange=[0.35, 0.6], SizeRange=[0.14, 0.3], Shape="Cone", ShapeAngle=55, ShapeRadius=0.3,
                         GravityModifier=0.9, SimulationSpace="World", SizeOverLifetime=[[0, 1.0], [1, 0.4]],
                         ColorOverLifetime=["#FFFFFFFF", "#FFFFFFE0", "#FFFFFF00"], Material=mat("Snowflake"), MaxParticles=60),
                particle("Trail", [0, 0.05, 0], [-90, 0, 0], PlayOnAwake=True, Looping=True, RateOverTime=18, SpeedRange=[0.05, 0.2],
                         LifetimeRange=[1.5, 2.2], SizeRange=[0.35, 0.55], Shape="Sphere", ShapeRadius=0.25, SimulationSpace="World",
                         ColorOverLifetime=["#DDE8FFB0", "#DDE8FF00"], Material=mat("Steam"), MaxParticles=80),
                # Small paper pieces of many colours that spin and turn over as they flutter down: a
                # fast burst that the air slows, then a slow fall.
                particle("Confetti", [0, 0.5, 0], [-90, 0, 0], Looping=False, Duration=1.0, RateOverTime=0, SpeedRange=[8, 13],
                         LifetimeRange=[2.4, 3.4], SizeRange=[0.09, 0.15], Shape="Cone", ShapeAngle=40, ShapeRadius=0.5,
                         GravityModifier=0.35, Drag=1.8, SimulationSpace="World", Bursts=[{"Time": 0, "Count": 90}],
                         Material=mat("Confetti"), StartColors=CONFETTI_COLORS, StartRotationRange=[0, 360],
                         RotationSpeedRange=[240, 620], Tumble=True, AspectRatio=0.55,
                         ColorOverLifetime=["#FFFFFFFF", "#FFFFFFFF", "#FFFFFFFF", "#FFFFFF00"], MaxParticles=120),
                particle("ConfettiHigh", [0, 0.5, 0], [-90, 0, 0], Looping=False, Duration=1.0, RateOverTime=0, SpeedRange=[7, 11],
                         LifetimeRange=[2.4, 3.4], SizeRange=[0.09, 0.15], Shape="Cone", ShapeAngle=55, ShapeRadius=0.5,
                         GravityModifier=0.35, Drag=1.8, SimulationSpace="World", Bursts=[{"Time": 0.15, "Count": 70}],
                         Material=mat("Confetti"), StartColors=CONFETTI_COLORS, StartRotationRange=[0, 360],
                         RotationSpeedRange=[240, 620], Tumble=True, AspectRatio=0.55,
                         ColorOverLifetime=["#FFFFFFFF", "#FFFFFFFF", "#FFFFFFFF", "#FFFFFF00"], MaxParticles=100),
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
        # The upgrades window builds its rows (and the menu's button beside it) from the game's catalogue.
        obj("UpgradesWindow", components=[
            comp("RectTransform", AnchorMin=[0, 0], AnchorMax=[1, 1], Pivot=[0.5, 0.5], SizeDelta=[0, 0], AnchoredPosition=[0, 0]),
            comp("Canvas"), comp("InputGroup", Interactable=True),
            comp("UpgradesWindow", _canvas=ref("UICanvas/UpgradesWindow", "Canvas"), _canvasGroup=ref("UICanvas/UpgradesWindow", "InputGroup"))]),
    ]
    # The pause and settings windows (written by make_menus.py) have a canvas of their own, drawn
    # over every other one (the interface, the buttons it makes as it goes, the danger halo).
    menus = [
        inst("templates/ui/pause-window.json", "PauseWindow"),
        inst("templates/ui/settings-window.json", "SettingsWindow"),
    ]
    cams = [
        obj("GameplayCamera", position=[0, 8.2, -6.8], rotation=[42, 0, 0], components=[comp("VirtualCamera", Priority=10, FieldOfView=56)]),
        obj("EndLevelCamera", position=[0, 7.0, -8.0], rotation=[30, 0, 0], components=[
            comp("VirtualCamera", Priority=20, FieldOfView=62, FollowOffset=[0, 7.0, -8.0])]),
        obj("EndScreenCamera", position=[0, 3.2, 6.5], rotation=[18, 180, 0], components=[
            comp("VirtualCamera", Priority=30, FieldOfView=50, FollowOffset=[2.2, 3.0, 6.0]),
            comp("EndScreenOrbit")]),
    ]
    return {
        "name": "game",
        "renderSettings": {"Fog": True, "FogMode": "ExponentialSquared", "FogColor": "#14224FFF", "FogDensity": 0.03,
                           "AmbientLight": "#4E5C88FF", "AmbientIntensity": 1.0, "Skybox": mat("NightSky")},
        "objects": [
            obj("TemplateGraph", components=[comp("MarketDistributionBehaviour"), comp("TemplateGraph")]),
            obj("GameManager", components=[comp("GameManager")]),
            obj("FlowManager", components=[comp("FlowManager"), comp("LevelProgressTracker")]),
            obj("LevelManager", components=[comp("LevelManager", _levelsData={"asset": "data/levels.json"}, _levelHolder=ref("LevelHolder"))]),
            obj("UIManager", components=[comp("UIManager", _winWindow=ref("UICanvas/WinWindow", "WinWindow"),
                                              _loseWindow=ref("UICanvas/LoseWindow", "LoseWindow"),
                                              _levelWindow=ref("UICanvas/LevelWindow", "LevelWindow"),
                                              _currencyWindow=ref("UICanvas/CurrencyWindow", "CurrencyWindow"),
                                              _tutoWindow=ref("TutoWindow", "TutoWindow"),
                                              _upgradesWindow=ref("UICanvas/UpgradesWindow", "UpgradesWindow")),
                                         comp("SwerveTeaching", _tutoSwerveWindow=ref("TutoSwerveWindow", "TutoWindow"))]),
            obj("CameraManager", components=[comp("CameraManager", _gameplayCamera=ref("Cameras/GameplayCamera", "VirtualCamera"),
                                                  _endLevelCamera=ref("Cameras/EndLevelCamera", "VirtualCamera"),
                                                  _endScreenCam=ref("Cameras/EndScreenCamera", "VirtualCamera"),
                                                  _playerSizeOffsetMultiplier=3.0)]),
            obj("CoinPoolManager", components=[comp("CoinPoolManager", _coinTemplate={"template": "templates/coin.json"})]),
            obj("RuntimeAmbient", components=[comp("RuntimeAmbient", AmbientPresets={"asset": "data/ambient.json"})]),
            obj("WalkableSurface", components=[comp("WalkableSurfaceBuilder", AgentRadius=0.35)]),
            obj("EventSystem", components=[comp("EventSystem")]),
            obj("GameAudio", components=[comp("GameAudio")]),
            obj("PauseManager", components=[comp("PauseManager", _pauseWindow=ref("MenuCanvas/PauseWindow", "PauseWindow"),
                                                 _settingsWindow=ref("MenuCanvas/SettingsWindow", "SettingsWindow"),
                                                 _hiddenWhilePaused=ref("TutoWindow")),
                                            comp("MenuKeys")]),
            obj("Moon", rotation=[50, -30, 0], components=[comp("Light", Type="Directional", Color="#A8BBFFFF", Intensity=0.55, CastsShadows=True)]),
            obj("MainCamera", tag="MainCamera", position=[0, 8.2, -6.8], rotation=[42, 0, 0], components=[
                comp("Camera", IsMain=True, FieldOfView=56, ClearMode="Skybox", BackgroundColor="#0B1431FF", NearClipPlane=0.3,
                     FarClipPlane=160, CullingMask="Everything"),
                # After "Next" the new level starts at once where the character stands: a blend
                # from the end screen would fly the camera through the whole level to get there.
                comp("CameraBrain", DefaultBlendTime=1.0, DefaultBlendEase="InOutSine", Blends=[
                    {"From": ref("Cameras/EndScreenCamera", "VirtualCamera"), "To": ref("Cameras/GameplayCamera", "VirtualCamera"),
                     "Time": 0}]),
                comp("CullingManager")]),
            obj("Cameras", children=cams),
            obj("Snowfall", position=[0, 12, 24], rotation=[90, 0, 0], components=[comp("ParticleSystem",
                Shape="Box", ShapeBoxSize=[22, 40, 1], SpeedRange=[1.2, 2.2], LifetimeRange=[6, 8], SizeRange=[0.07, 0.16], RateOverTime=60,
                MaxParticles=600, SimulationSpace="World", ColorOverLifetime=["#FFFFFF00", "#FFFFFFFF", "#FFFFFFFF", "#FFFFFF00"],
                Material=mat("Snowflake"))]),
            obj("UICanvas", components=[
                comp("RectTransform", AnchorMin=[0.5, 0.5], AnchorMax=[0.5, 0.5], Pivot=[0.5, 0.5], SizeDelta=[100, 100], AnchoredPosition=[0, 0]),
                comp("Canvas", Mode="Screen", SortOrder=0)], children=ui),
            obj("MenuCanvas", components=[
                comp("RectTransform", AnchorMin=[0.5, 0.5], AnchorMax=[0.5, 0.5], Pivot=[0.5, 0.5], SizeDelta=[100, 100], AnchoredPosition=[0, 0]),
                comp("Canvas", Mode="Screen", SortOrder=5)], children=menus),
            inst("templates/ui/tuto-window.json", "TutoWindow"),
            inst("templates/ui/tuto-swerve-window.json", "TutoSwerveWindow"),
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
    main_player()
