"""The lucky beasts and the swimming treasure targets: their templates, spawners, greetings,
reward marker and exit effect. Called by make_scene.py.

Where they fly (the camera stands at x = -13, y = 15 and looks along +x, 43 degrees down):
- the beasts float in y 4..10, z -1..1 over "CreatJxsPoint", behind the god of wealth (x = -2.35)
  and in front of the bridge;
- the "YZ" targets glide at x = 4 (their code fixes it), y 3..8, z -7..6;
- the "CS" targets drift at x = 3, y 3..7, z -8..8, a little in front of the "YZ" ones.
Every target sits on physics layer 2, which ray casts skip, so none of them keeps a press from
reaching the tap zone; lucky coins still hit them.
"""

from scene_obj import obj as _obj
import kinds

TARGET_LAYER = 2  # ray casts skip it: a target in front of the tap zone never takes a press
CS_X = 3.0


def _look(shape, size, color, metallic=0.0, emissive=0.0, glyph=None, glyph_color=None, center=None):
    v = {"type": "ShapeVisual", "shape": shape, "size": size, "color": color, "metallic": metallic, "emissive": emissive}
    if glyph:
        v["glyph"] = glyph
        v["glyphColor"] = glyph_color or "#b3141e"
    if center:
        v["center"] = center
    return v


def _part(name, shape, size, color, position=(0, 0, 0), rotation=None, metallic=0.0, emissive=0.0, glyph=None, glyph_color=None):
    return _obj(name, position=list(position), rotation=rotation,
                components=[_look(shape, size, color, metallic, emissive, glyph, glyph_color)])


def _flying_body(collider_size):
    """What every target needs to be hit and moved by code: a collider and a kinematic body."""
    return [
        {"type": "BoxCollider", "size": collider_size},
        {"type": "RigidBody", "isKinematic": True, "useGravity": False, "mass": 5},
        {"type": "AudioPlayer"},
    ]


# ---------------------------------------------------------------- the five beasts

def _koi():
    # A golden carp leaping out of a splash of coins, seen from its side.
    return _obj("Leap", rotation=[-25, 0, 0], children=[
        _part("Body", "Fish", [1.3, 1.5, 2.8], "#ffb000", metallic=0.95, emissive=0.08),
        _part("Belly", "Sphere", [0.7, 0.36, 1.5], "#fff0b0", position=(0, -0.2, 0.25), metallic=0.4),
        _part("Coin1", "HoleCoin", [0.55, 0.07, 0.55], "#ffd34d", position=(0.3, -0.9, 0.9), rotation=[70, 0, 20], metallic=1.0),
        _part("Coin2", "HoleCoin", [0.45, 0.07, 0.45], "#ffd34d", position=(-0.3, -1.0, -0.5), rotation=[60, 0, -15], metallic=1.0),
    ])


def _toad():
    # The three-legged money toad sitting on a heap of coins, a coin in its mouth, facing the player.
    return _obj("Face", rotation=[0, -90, 0], children=[
        _part("Heap", "Cylinder", [1.9, 0.35, 1.9], "#e0a526", position=(0, -0.75, 0), metallic=1.0),
        _part("HeapTop", "Coin", [1.5, 0.12, 1.5], "#ffd34d", position=(0, -0.52, 0), metallic=1.0, glyph="财"),
        _part("Body", "Toad", [1.9, 1.5, 1.8], "#d9a21b", position=(0, 0.2, 0), metallic=0.95, emissive=0.05),
        _part("MouthCoin", "HoleCoin", [0.6, 0.08, 0.6], "#fff1a0", position=(0, 0.2, 0.95), rotation=[80, 0, 0], metallic=1.0, emissive=0.2),
    ])


def _turtle():
    # A jade-green turtle with a golden shell carrying coins, turned a little to show its head.
    return _obj("Face", rotation=[0, -60, 0], children=[
        _part("Body", "Turtle", [2.2, 1.3, 2.4], "#3c9a5f", metallic=0.3),
        _part("Shell", "Sphere", [1.7, 0.9, 1.9], "#e8b830", position=(0, 0.15, 0), metallic=1.0, emissive=0.05),
        _part("Coin1", "HoleCoin", [0.55, 0.07, 0.55], "#ffd34d", position=(0, 0.65, 0.2), rotation=[15, 0, 0], metallic=1.0),
    ])


def _qilin():
    # A golden qilin with a red mane striding on a ring of fire, seen three-quarters.
    return _obj("Stride", rotation=[0, -135, 0], children=[
        _part("Ring", "JadeDisc", [2.8, 0.12, 2.8], "#ffdf6b", position=(0, -1.05, 0), metallic=1.0, emissive=0.35),
        _part("Body", "Qilin", [2.0, 2.2, 2.8], "#e8a818", metallic=1.0, emissive=0.05),
        _part("Mane", "Sphere", [0.75, 0.85, 0.6], "#d42020", position=(0, 0.5, 0.6), metallic=0.2),
        _part("Cloud", "Sphere", [2.2, 0.35, 1.6], "#ff7a3a", position=(0, -1.0, 0), emissive=0.5),
    ])


def _dragon():
    # The golden dragon, the rarest and largest: long, in profile, chasing a flaming pearl.
    return _obj("Chase", rotation=[0, 0, 0], children=[
        _part("Body", "Dragon", [2.4, 2.2, 5.2], "#e0a000", metallic=1.0, emissive=0.04),
        _part("Pearl", "Sphere", [0.8, 0.8, 0.8], "#ffe680", position=(0, 0.2, 3.3), metallic=0.3, emissive=0.7),
        _part("PearlGlow", "Sphere", [1.2, 1.2, 1.2], "#ff7a2a80", position=(0, 0.2, 3.3), emissive=0.6),
    ])


# By tag (the kinds, their template names and catch sounds are in the game's table of kinds): the
# beast's look, collider size, scale (the rarer the larger), place above the summoning point (each a
# little apart in depth, so that two beasts out together pass by each other)
BEAST_LOOKS = {
    "jy": (_koi, [1.4, 2.0, 3.0], 1.0, [-0.6, 6.0, 0]),
    "jcc": (_toad, [1.9, 1.9, 1.9], 1.05, [0.3, 6.5, 0]),
    "jg": (_turtle, [2.3, 1.5, 2.3], 1.1, [-0.3, 7.0, 0]),
    "jql": (_qilin, [2.6, 2.4, 2.6], 1.2, [0.6, 7.5, 0]),
    "jl": (_dragon, [2.4, 2.2, 6.0], 1.3, [0.0, 8.0, 0]),
}


def beast_templates(obj=None):
    """The templates that GameManagerScript's jy, jcc, jg, jql and jl copy under "CreatJxsPoint"."""
    t = []
    for beast in kinds.BEASTS:
        tag, name, catch = beast["tag"], beast["template"], beast["catchSound"]
        look, collider, scale, at = BEAST_LOOKS[tag]
        comps = _flying_body(collider) + [
            {"type": "Animator", "hitDuration": 0.35, "shakeDistance": 0.2, "deadDuration": 1.0, "spinTurns": 2, "sinkDepth": 0.5, "deadScale": 0.3},
            {"type": "JiXiangShou", "hitaudio": "beast_hit", "deadaudio": catch},
        ]
        t.append(_obj(name, tag=tag, layer=TARGET_LAYER, position=at, scale=scale, components=comps, children=[look()]))
    return t


# ---------------------------------------------------------------- the swimming targets

def _yz_template(tag, name, shape, size, color, extra_parts, collider):
    # The first child carries the look and the animator; the parent moves, turns and is hit.
    body = _obj("Body", components=[
        _look(shape, size, color, metallic=0.7, emissive=0.1),
        {"type": "Animator", "hitDuration": 0.3, "shakeDistance": 0.15},
    ], children=extra_parts)
    return _obj(name, tag=tag, layer=TARGET_LAYER, position=[4, 3, 1],
                components=_flying_body(collider) + [{"type": "YZ", "hitaudio": "swim_hit", "deadaudio": "swim_catch", "speed": 10, "rotatespeed": 6}],
                children=[body])


# By tag (the kinds and their template names are in the game's table of kinds): shape, size,
# colour, extra parts, collider size.
YZ_LOOKS = {
    "YZyu": ("Fish", [1.2, 1.4, 2.6], "#ff4a2c", lambda: [
        # A red-and-white koi: white patches on the back, sunk into the body.
        _part("Spots", "Sphere", [0.42, 0.2, 0.7], "#fff7f0", position=(0, 0.27, 0.3), metallic=0.2),
        _part("Spots2", "Sphere", [0.36, 0.16, 0.45], "#fff7f0", position=(0, 0.25, -0.35), metallic=0.2),
    ], [1.2, 1.5, 2.6]),
    "YZniu": ("Dragon", [1.8, 1.6, 3.8], "#2fbf74", lambda: [
        _part("Pearl", "Sphere", [0.55, 0.55, 0.55], "#fff6d0", position=(0, 0.1, 2.2), emissive=0.8),
    ], [1.7, 1.6, 3.8]),
    "YZhg": ("Turtle", [2.0, 1.2, 2.2], "#2e8c8c", lambda: [
        _part("Shell", "Sphere", [1.5, 0.8, 1.65], "#d6a531", position=(0, 0.15, 0), metallic=1.0),
    ], [2.0, 1.3, 2.2]),
}


def yz_templates():
    t = []
    for k in kinds.swimmers("YZ"):
        shape, size, color, parts, collider = YZ_LOOKS[k["tag"]]
        t.append(_yz_template(k["tag"], k["template"], shape, size, color, parts(), collider))
    return t


# tag, template name, glyph, face colour, rim (glyph) colour: from the game's table of kinds
CS_KINDS = [(k["tag"], k["template"], k["glyph"], k["face"], k["rim"]) for k in kinds.swimmers("wlCS")]


def cs_templates():
    t = []
    for i, (tag, name, glyph, face, rim) in enumerate(CS_KINDS):
        # A big medallion facing the camera with a ring of rays behind it; no turning, so it stays readable.
        look = _obj("Medallion", rotation=[0, 0, 47], components=[
            _look("Coin", [1.9, 0.22, 1.9], face, metallic=0.9, emissive=0.15, glyph=glyph, glyph_color=rim)])
        rays = _obj("Halo", rotation=[0, 0, 47], components=[
            _look("JadeDisc", [2.6, 0.12, 2.6], face, metallic=0.6, emissive=0.5)])
        comps = _flying_body([0.6, 1.9, 1.9]) + [
            {"type": "Animator", "hitDuration": 0.3, "shakeDistance": 0.15},
            {"type": "wlCS", "hitaudio": "treasure_hit", "deadaudio": "treasure_catch"},
        ]
        # Spawned along the back row at staggered heights and places, so new ones do not sit on each other.
        t.append(_obj(name, tag=tag, layer=TARGET_LAYER, position=[0, 3.5 + 0.7 * i, -6 + 3 * i], components=comps, children=[rays, look]))
    return t


def swimming_templates():
    return yz_templates() + cs_templates()


# ---------------------------------------------------------------- scene objects

def scene_objects():
    """The spawners, the reward marker with its point and the exit effect."""
    # The spawners' fields yz1.., cs1.. take the families' templates in the table's order.
    yz = {f"yz{i + 1}": "template:" + k["template"] for i, k in enumerate(kinds.swimmers("YZ"))}
    yy = _obj("YYpoint", position=[4, 5, 0], components=[dict({"type": "CreateYZ"}, **yz)])
    cs_fields = {f"cs{i + 1}": "template:" + k["template"] for i, k in enumerate(kinds.swimmers("wlCS"))}
    cs = _obj("CSpoint", position=[CS_X, 0, 0], components=[dict({"type": "CreateWLCS"}, **cs_fields, point="CSpoint")])
    # Reward markers appear over the front of the board, where the player looks when a beast is caught.
    yb_point = _obj("YB_point", position=[-3.4, 3.0, -3.6])
    # The marker and the exit effect are copied from these live objects; they wait out of sight.
    yb = _obj("YB_jxs", position=[0, -40, 0], components=[
        _look("Ingot", [2.4, 1.2, 1.4], "#ffcc33", metallic=1.0, emissive=0.25),
        {"type": "Animator"},
    ], children=[_part("Glow", "Burst", [2.8, 2.8, 2.8], "#ffc94a", emissive=0.45)])
    fx = _obj("eixtfx", position=[0, -45, 0], components=[
        _look("Burst", [3.0, 3.0, 3.0], "#ffe066", emissive=1.0),
        {"type": "RetateFX"},
    ])
    return [yy, cs, yb_point, yb, fx]


def canvas_children():
    """The greeting templates: large festive banners, the beasts' above the targets', so that two never cover each other."""
    def greeting(name, anchor, font, color, banner_width, lanes_go):
        placed = {"anchorMin": anchor, "anchorMax": anchor, "offset": [0, 0]}
        return _obj(name, components=[
            dict({"type": "UiImage", "color": "#a80d16d0", "shape": "Rounded", "borderColor": "#ffd24a", "borderWidth": 3,
                  "size": [banner_width, font + 22]}, **placed),
            dict({"type": "TextLabel", "text": "", "fontSize": font, "color": color, "alignment": "Center",
                  "size": [banner_width, font + 16]}, **placed),
            {"type": "WLCStext"},
            {"type": "PopupFloat", "hiddenWhileIdle": True, "riseSpeed": 20, "fadePart": 0.3, "popScale": 0.4, "popTime": 0.25,
             "staggerPixels": font + 30, "staggerWindow": 1.5, "staggerDirection": [0, lanes_go], "staggerBothWays": False},
        ])
    return [
        # Greetings made together stack away from each other: the beasts' upwards, the targets' downwards.
        greeting("JXSGXText", [0.5, 0.32], 50, "#ffe14d", 680, -1),
        greeting("WLCSText", [0.5, 0.47], 46, "#fff1b8", 420, 1),
    ]
