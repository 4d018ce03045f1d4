"""The cannon's part of the scene: the cannon at the front of the cabinet with its aim pivot,
muzzle and direction, the four lucky coins and their strike effects, the god of wealth, the drop
table with its four drop points and nine items, the beasts' summoning point, and the cannon's
controls on the canvas (joystick, power buttons, fire button, multiplier label).

make_scene.py calls: templates(), prize_kinds(), scene_objects(), canvas_children(), game_fields().
The board's coordinates are make_scene.py's: the front edge at x = -5, the player's right at +z.
"""
import math

import kinds

GOLD = "#f2c14e"
RED = "#b3141e"

# The cannon stands in front of the tray; its aim pivot carries MoveHand. At rest the barrel
# points along +x (towards the board) raised by BASE_ELEVATION; the stick adds -16..+16 degrees
# of tilt and -28..+28 degrees of turn.
PIVOT = [-8.2, 3.2, 0.0]
BASE_ELEVATION = 22.0
BARREL_LENGTH = 1.9

# Force 3000 for one physics step of 1/120 s on a coin of mass 0.7: 3000 / 120 / 0.7 = 35.7 units
# per second. One mass for all four prices, so that every price flies the same way.
LUCKY_MASS = 0.7
PHYSICS_STEP = 1.0 / 120.0
LAUNCH_SPEED = 3000.0 * PHYSICS_STEP / LUCKY_MASS

# The lucky coins by price: Bullet1..Bullet4. Diameter, face colour, rim colour, glyph.
LUCKY_COINS = [
    (1, 0.8, "#f2c14e", "#a8741a", "福"),
    (3, 0.9, "#9fe0ff", "#2a6f9e", "禄"),
    (5, 1.0, "#ff8ad0", "#9c2a6e", "寿"),
    (10, 1.15, "#ff5a3a", "#ffd24a", "财"),
]

# The nine drop items, in the table's order (keys A..G, L, N), from the game's table of kinds. The
# catalogues hold each of them as a kind (weight 0 where only the drop table makes it), so they
# score, pay and are saved like any piece.
# tag, name, shape, visual size, collider size, colour, points, XP, already a catalogue kind
DROP_ITEMS = kinds.DROP_ITEMS

# Clear of the god of wealth's box at every point of his float (his collider reaches x -3.15 .. -1.75,
# z -2.8 .. 2.3, down to y 3.7): an item made inside him was shoved out by him. The outer two stand just
# behind him, as far from the side gutters as before; each lands on the board.
DROP_POINTS = [[-0.95, 4.5, -3.0], [-0.95, 4.5, 3.0], [-0.6, 4.5, -1.2], [-0.6, 4.5, 1.2]]

CANNON = "Cannon"
PIVOT_PATH = CANNON + "/Mount/CannonPivot"


def _matmul(a, b):
    return [[sum(a[i][k] * b[k][j] for k in range(3)) for j in range(3)] for i in range(3)]


def _euler_zxy(m):
    """Euler degrees [x, y, z] of a rotation matrix, for the scene's order (z, then x, then y)."""
    x = math.asin(max(-1.0, min(1.0, -m[1][2])))
    y = math.atan2(m[0][2], m[2][2])
    z = math.atan2(m[1][0], m[1][1])
    return [round(math.degrees(v), 4) for v in (x, y, z)]


def _aim_frame():
    """The rotation, in the pivot's frame, of a frame whose forward (+z) is the barrel's rest aim.

    The mount turns the pivot upside down (180 degrees about x) so that the stick's turn about y
    goes to the player's right and its tilt about z goes up: the pivot's +x is the board's +x and
    its -y is up. Forward = (cos e, -sin e, 0), up = (-sin e, -cos e, 0), right = up x forward."""
    e = math.radians(BASE_ELEVATION)
    f = [math.cos(e), -math.sin(e), 0.0]
    u = [-math.sin(e), -math.cos(e), 0.0]
    r = [u[1] * f[2] - u[2] * f[1], u[2] * f[0] - u[0] * f[2], u[0] * f[1] - u[1] * f[0]]
    m = [[r[i], u[i], f[i]] for i in range(3)]
    return _euler_zxy(m), f


def _shape(shape, size, color, metallic=0.0, emissive=0.0, center=None, glyph=None, glyph_color=None):
    v = {"type": "ShapeVisual", "shape": shape, "size": size, "color": color, "metallic": metallic, "emissive": emissive}
    if center:
        v["center"] = center
    if glyph:
        v["glyph"] = glyph
        v["glyphColor"] = glyph_color or "#b3141e"
    return v


def cannon(obj):
    aim_rotation, f = _aim_frame()
    muzzle = [f[0] * BARREL_LENGTH, f[1] * BARREL_LENGTH, 0.0]
    # The barrel: drawn along the aim frame's forward; cylinders stand along local y, so each part
    # is turned a further 90 degrees about x.
    # The barrel is drawn along the aim frame's forward, its breech at the pivot.
    barrel = obj("Barrel", rotation=aim_rotation, components=[
        _shape("CannonBarrel", [1.5, 1.5, 2.4], GOLD, 1.0, 0.05, center=[0, 0, 0.6]),
        {"type": "CannonKick", "flash": "template:MuzzleFlash", "muzzle": "../FPonit"}])
    pivot = obj("CannonPivot", components=[{"type": "MoveHand"}], children=[
        barrel,
        obj("Direction", rotation=aim_rotation),
        obj("FPonit", position=[round(v, 4) for v in muzzle], rotation=aim_rotation),
    ])
    mount = obj("Mount", rotation=[180, 0, 0], children=[pivot])
    # The pedestal stands still: a drum on a plinth, the yoke on top. Drawn only: a lucky coin must
    # not strike its own cannon.
    pedestal = obj("Pedestal", position=[0, -0.95, 0], components=[_shape("CannonMount", [2.5, 2.3, 2.5], RED, 0.35)])
    return obj(CANNON, position=PIVOT, children=[pedestal, mount])


def lucky_coin_templates(obj):
    t = []
    for i, (price, d, face, rim, glyph) in enumerate(LUCKY_COINS):
        t.append(obj(f"LuckyCoin{price}", tag="LuckyCoin", layer=4, components=[  # LuckyCoin.ShotLayer
            _shape("HoleCoin", [d, 0.12, d], face, 1.0, 0.35, glyph=glyph, glyph_color=rim),
            {"type": "CylinderCollider", "radius": d / 2, "height": 0.12},
            {"type": "RigidBody", "mass": LUCKY_MASS, "linearDamping": 0.0},
            {"type": "AudioPlayer", "clip": "cannon_shot", "playOnCreate": True, "volume": 0.5},
            {"type": "LuckyCoin", "collisionFX": "template:CaiShenHitFX", "collisionFX2": "template:TargetHitFX"},
        ], children=[
            # A soft glow that looks the same however the coin spins: the shot reads in flight.
            obj("Glow", components=[_shape("Sphere", [d * 1.1, d * 1.1, d * 1.1], face[:7] + "66", 0.0, 1.0)]),
        ]))
    t.append(obj("MuzzleFlash", components=[
        _shape("Burst", [1.1, 1.1, 1.1], "#ffb43a", 0.0, 1.0),
        _shape("Sphere", [0.6, 0.6, 0.6], "#fff2b0cc", 0.0, 1.0),
    ]))
    t.append(obj("CaiShenHitFX", components=[
        _shape("Burst", [1.6, 1.6, 1.6], "#ffe066", 0.0, 1.0),
        {"type": "RetateFX"},
    ]))
    t.append(obj("TargetHitFX", components=[
        _shape("Burst", [1.3, 1.3, 1.3], "#ff7a4a", 0.0, 1.0),
        {"type": "RetateFX"},
    ]))
    return t


def drop_item_templates(prize_template, coin_template):
    """The drop items that are new kinds (prizes of weight 0)."""
    t = []
    for (tag, _name, shape, vs, cs, col, points, xp, existing) in DROP_ITEMS:
        if existing:
            continue
        if shape == "Coin":
            # A big red double-joy token: a prize that looks like a coin.
            p = prize_template(tag, "Coin", vs, cs, col, points, xp)
            p["components"][0].update({"metallic": 0.6, "glyph": "囍", "glyphColor": "#ffd24a"})
            p["components"][1] = {"type": "CylinderCollider", "radius": cs[0] / 2, "height": cs[1],
                                  "material": p["components"][1]["material"]}
            t.append(p)
        else:
            p = prize_template(tag, shape, vs, cs, col, points, xp)
            if shape in ("Gem", "GoldBar", "GoldOx", "Toad"):
                p["components"][0]["metallic"] = 0.9 if col in ("#ffcf3a", "#ffc21a", "#ffd54a") else 0.5
                p["components"][0]["emissive"] = 0.12
            t.append(p)
    return t


def prize_kinds():
    """The catalogue entries of the new drop items: name, tag, weight 0."""
    return [(tag, name) for (tag, name, _s, _v, _c, _col, _p, _x, existing) in DROP_ITEMS if not existing]


def drop_table(obj):
    d = {"type": "Droprate", "BLshow": "Canvas/PowerPanel/BLshow"}
    for i, item in enumerate(DROP_ITEMS):
        d[f"DropItem{i + 1}"] = f"template:{item[0]}"
    for i in range(4):
        d[f"pos{i + 1}"] = f"Droprate/DropPoint{i + 1}"
    return obj("Droprate", components=[d], children=[
        obj(f"DropPoint{i + 1}", position=p) for i, p in enumerate(DROP_POINTS)])


def god_of_wealth(obj):
    # The start hook puts him at (-2.35, 6, 0); he faces the player (-x).
    return obj("CaiShen", tag="CaiShen", position=[-2.35, 6, 0], rotation=[0, -90, 0], components=[
        {"type": "BoxCollider", "size": [1.6, 2.6, 1.4], "center": [0, 0, 0.1]},
        {"type": "AudioPlayer", "clip": "hit"},
        {"type": "CaiShen", "DropObj": "Droprate"},
        _shape("CaiShenFigure", [1.8, 2.8, 1.5], "#c8141e", 0.35, 0.1),
    ])


def beast_point(obj):
    # The beasts float in y 4..10, z -1..1 over the middle of the board.
    return obj("CreatJxsPoint", position=[0.8, 0, 0])


def scene_objects(obj):
    return [cannon(obj), god_of_wealth(obj), drop_table(obj), beast_point(obj)]


def canvas_children(obj, ui_label, ui_panel):
    bottom_left = [0, 1]
    bottom_right = [1, 1]
    stick = obj("MoveBGImage", components=[
        {"type": "Joystick", "anchorMin": bottom_left, "anchorMax": bottom_left, "pivot": [0.5, 0.5],
         "offset": [140, -140], "size": [200, 200], "backColor": "#4a0608a6", "knobColor": "#ffcf4af2"}])
    stick_caption = ui_label("AimCaption", "瞄准", bottom_left, [140, -20], [200, 30], 22, pivot=[0.5, 1])

    def power(price, x):
        key = str([1, 3, 5, 10].index(price) + 1)
        return obj(f"Power{price}", components=[
            {"type": "Button", "target": "GameController", "message": "ChoseTupl", "text": f"×{price}", "shortcut": key,
             "fontSize": 28, "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1],
             "offset": [x, -12], "size": [72, 56]},
            {"type": "PriceButtonMark", "price": price}])

    panel = ui_panel("PowerPanel", bottom_right, [-20, -20], [340, 126], color="#3a0508cc", pivot=[1, 1], children=[
        ui_label("BLshow", "1倍招财", [0, 0], [14, 8], [200, 36], 26, color="#fff3c4", pivot=[0, 0], align="Left"),
        ui_label("PriceCaption", "每炮价格", [1, 0], [-14, 10], [120, 30], 20, pivot=[1, 0], align="Right"),
        power(1, 14), power(3, 96), power(5, 178), power(10, 260),
    ])
    fire = obj("FireButton", components=[
        {"type": "Button", "text": "发射", "fontSize": 34, "holdInput": "Fire1", "shape": "Circle",
         "anchorMin": bottom_right, "anchorMax": bottom_right, "pivot": [1, 1], "offset": [-380, -24], "size": [110, 110],
         "normalColor": "#c8141ef2", "hoverColor": "#e0281ef2", "pressedColor": "#7a0a0af2"}])
    return [stick, stick_caption, panel, fire]


def game_fields():
    """GameManagerScript's cannon fields."""
    return {
        "direction": PIVOT_PATH + "/Direction",
        "Bullet1": "template:LuckyCoin1", "Bullet2": "template:LuckyCoin3",
        "Bullet3": "template:LuckyCoin5", "Bullet4": "template:LuckyCoin10",
        "FPonit": PIVOT_PATH + "/FPonit",
        "GetDrop": "Droprate",
        # The beasts' fields are named after their tags.
        **{b["tag"]: "template:" + b["template"] for b in kinds.BEASTS},
        "creatjxspoint": "CreatJxsPoint",
    }


# The cabinet's surfaces carry a tag of their own: a lucky coin removes itself at anything
# untagged, and one that misses every target should land on the board among the coins.
BOARD_TAG = "Board"
BOARD_SURFACES = {"Floor", "RailLeft", "RailRight", "BackWall", "Bridge", "PostLeft", "PostRight",
                  "Pusher", "Walls", "WallLeft", "WallRight",
                  "TrayGlassFront", "TrayGlassLeft", "TrayGlassRight", "GlassBack", "RailGlassLeft", "RailGlassRight",
                  "GlassLeft", "GlassRight", "GlassFront", "GlassRoof", "BridgeGlass"}


def tag_board_surfaces(o):
    if o.get("name") in BOARD_SURFACES and "tag" not in o:
        o["tag"] = BOARD_TAG
    for c in o.get("children", []):
        tag_board_surfaces(c)
    return o
