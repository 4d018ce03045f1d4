#!/usr/bin/env python3
"""Writes the game's scene files (src/Game/Content/scene.json and templates.json).

The board lies along x: the front edge, where coins fall into the scoring tray, is at x = -5;
the pusher slides at the back (x = 1 .. 3 for its front face). z runs across the board from the
player's left (-5) to right (+5); y is up, the floor's top is at y = 0. The camera stands in front
of the board (-x), looks at it from above, and the treasure targets swim across above the back.

Run from the repository root:  /usr/bin/python3 tools/board/make_scene.py [--out DIR]
"""
import json
import math
import os
import subprocess
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from scene_obj import obj  # noqa: E402
import cannon_content  # noqa: E402
import targets_content  # noqa: E402
import adverts_content  # noqa: E402
import dressing  # noqa: E402
import kinds  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
CONTENT = os.path.join(ROOT, "src", "Game", "Content")

GOLD = "#f2c14e"
RED = "#b3141e"
DARK_RED = "#5c0a0e"
WOOD = "#6b2a12"

COIN_R = 0.5
COIN_H = 0.12

# Physics layers, as the engine and the tap zone name them (PhysicsLayers, TapHereScript.ZoneLayer).
LAYER_DEFAULT = 0
LAYER_RAYCAST_HIDDEN = 2  # the pusher, the effect zone: presses go through them
LAYER_TAP_ZONE = 8
LAYER_GLASS = 3  # the cabinet's glass: only the lucky coins meet it (CabinetGlass), ray casts pass through
LAYER_LUCKY_COIN = 4  # LuckyCoin.ShotLayer

# The tap zone's press box, in the zone's own frame (the zone stands at x = 1.2): from x = -1.25,
# over the pusher's face, to x = 2.5, short of the bridge's front (3.2) by more than a coin's radius.
TAP_PRESS_SIZE = [3.75, 0.1, 9.0]
TAP_PRESS_CENTER = [-0.575, 0, 0]

# Shown, or shot at, never pressed: ray casts pass through them to the tap zone behind.
LOOK_ONLY = {"CaiShen"}


def box_visual(size, color, metallic=0.0, emissive=0.0, center=None):
    v = {"type": "ShapeVisual", "shape": "Box", "size": size, "color": color, "metallic": metallic, "emissive": emissive}
    if center:
        v["center"] = center
    return v


def static_box(name, position, size, color, metallic=0.1, visible=True, material=None):
    comps = [{"type": "BoxCollider", "size": size}]
    if material:
        comps[0]["material"] = material
    if visible:
        comps.append(box_visual(size, color, metallic))
    return obj(name, position=position, components=comps)


# The cabinet's glass: a lucky coin or a thrown piece that strikes it drops, it does not rebound across the board.
GLASS_MATERIAL = {"name": "glass", "dynamicFriction": 0.2, "staticFriction": 0.2, "bounciness": 0.0,
                  "frictionCombine": "Average", "bounceCombine": "Minimum"}
GLASS_TOP = 12.0
GLASS_T = 3.0                                   # thickness, outwards from the inner faces
GLASS_SPAN_X = (8.0 + GLASS_T) - (-7.6 - GLASS_T)  # from the front pane's outer face to the back pane's
GLASS_MID_X = round(((8.0 + GLASS_T) + (-7.6 - GLASS_T)) / 2, 4)
GLASS_SPAN_Z = 2 * (6.1 + GLASS_T)
# The slope over the bridge: slippery, so a coin lying flat on it slides off its front edge.
RAMP_MATERIAL = {"name": "slope", "dynamicFriction": 0.05, "staticFriction": 0.05, "bounciness": 0.0,
                 "frictionCombine": "Minimum", "bounceCombine": "Minimum"}
RAMP_RUN = 4.8   # from the bridge's front edge (x 3.2) to the back glass (x 8.0)
RAMP_RISE = 1.75

COIN_MATERIAL = {"name": "coin", "dynamicFriction": 0.32, "staticFriction": 0.4, "bounciness": 0.05,
                 "frictionCombine": "Average", "bounceCombine": "Minimum"}

# The coin and prize kinds come from the game's table of kinds (kinds.json, through kinds.py).
# The special coins' weights are a quarter of what they first were. With one special coin in ten
# taps, a player who only taps got back 146 % of his coins over 20 minutes (payout simulator, 10
# games): power-ups breed power-ups (jokers, showers, prizes). At half the weights 123 %; at a
# quarter the scoring zone gives back 99 % (adverts on top), one special coin in about 37 taps.
COINS = kinds.COINS
PRIZES = kinds.PRIZES


def coin_template(tag, glyph, face, rim, points, xp, money):
    return obj(tag, tag=tag, layer=LAYER_DEFAULT, components=[
        {"type": "ShapeVisual", "shape": "Coin", "size": [2 * COIN_R, COIN_H, 2 * COIN_R], "color": face,
         "metallic": 1.0, "glyph": glyph, "glyphColor": rim},
        {"type": "CylinderCollider", "radius": COIN_R, "height": COIN_H, "material": COIN_MATERIAL},
        {"type": "RigidBody", "mass": 1.0},
        {"type": "AudioPlayer"},
        {"type": "CoinStandardScript", "pointValue": points, "xPValue": xp, "ZQValue": money, "dropSound": "coin_drop"},
    ])


def prize_template(tag, shape, vsize, csize, color, points, xp):
    return obj(tag, tag=tag, layer=LAYER_DEFAULT, components=[
        {"type": "ShapeVisual", "shape": shape, "size": vsize, "color": color, "metallic": 0.6 if shape in ("Ingot", "Cat") else 0.2},
        {"type": "BoxCollider", "size": csize, "material": COIN_MATERIAL},
        {"type": "RigidBody", "mass": 2.0},
        {"type": "AudioPlayer"},
        {"type": "PrizeBasicScript", "pointValue": points, "xPValue": xp, "dropSound": "prize_drop",
         "collectSound": "prize_collect", "looseSound": "lose", "dropEffect": "template:PrizeGlow",
         "collectEffect": "template:CollectFX", "looseEffect": "template:LoseFX"},
    ])


def templates():
    t = [coin_template(tag, g, face, rim, p, xp, m) for (tag, g, face, rim, _w, p, xp, m) in COINS]
    t += [prize_template(tag, shape, vs, cs, col, p, xp) for (tag, _n, shape, vs, cs, col, _w, p, xp) in PRIZES]
    # The big token explodes on its first contact, then is an ordinary heavy coin worth a lot.
    t.append(obj("BigToken", tag="BigToken", layer=LAYER_DEFAULT, components=[
        {"type": "ShapeVisual", "shape": "Coin", "size": [2.4, 0.3, 2.4], "color": "#ffb52e", "metallic": 1.0,
         "glyph": "财", "glyphColor": "#b3141e"},
        {"type": "CylinderCollider", "radius": 1.2, "height": 0.3, "material": COIN_MATERIAL},
        {"type": "RigidBody", "mass": 4.0},
        {"type": "AudioPlayer"},
        {"type": "BigCoinScript"},
        {"type": "CoinStandardScript", "pointValue": 20, "xPValue": 20, "ZQValue": 2000, "dropSound": "explosion"},
    ]))
    t.append(obj("CollectFX", components=[
        {"type": "ShapeVisual", "shape": "Burst", "size": [2.2, 2.2, 2.2], "color": "#ffd966", "emissive": 1.0},
        {"type": "FX", "V": 1.2},
        {"type": "RetateFX"},
    ]))
    t.append(obj("LoseFX", components=[
        {"type": "ShapeVisual", "shape": "Burst", "size": [1.6, 1.6, 1.6], "color": "#8a8a9a", "emissive": 0.4},
        {"type": "DestroyMeInXXSeconds", "waitingTime": 0.8},
    ]))
    # Rides on a prize while it lives: a soft golden halo (a see-through glow, not rays).
    t.append(obj("PrizeGlow", components=[
        {"type": "ShapeVisual", "shape": "Sphere", "size": [2.0, 1.6, 2.0], "color": "#ffe08a30", "emissive": 0.9},
    ]))
    t += cannon_content.lucky_coin_templates(obj) + cannon_content.drop_item_templates(prize_template, coin_template)
    t += targets_content.beast_templates(obj) + targets_content.swimming_templates()
    return t


def ui_label(name, text, anchor, offset, size, font, color="#ffe08a", align="Center", pivot=None, extra=None):
    c = {"type": "TextLabel", "text": text, "fontSize": font, "color": color, "alignment": align,
         "anchorMin": anchor, "anchorMax": anchor, "offset": offset, "size": size}
    if pivot:
        c["pivot"] = pivot
    comps = [c]
    if extra:
        comps += extra
    return obj(name, components=comps)


def ui_panel(name, anchor, offset, size, color="#5c0a0ed9", children=None, pivot=None):
    c = {"type": "UiImage", "color": color, "shape": "Rounded", "borderColor": "#f2c14e", "borderWidth": 2,
         "anchorMin": anchor, "anchorMax": anchor, "offset": offset, "size": size}
    if pivot:
        c["pivot"] = pivot
    return obj(name, components=[c], children=children)


def canvas():
    top_left = [0, 0]
    top_right = [1, 0]
    top = [0.5, 0]
    bottom_left = [0, 1]
    wallet = ui_panel("WalletPanel", top_left, [20, 20], [250, 96], pivot=[0, 0], children=[
        ui_label("WalletCaption", "金币", top_left, [16, 10], [100, 30], 24, pivot=[0, 0], align="Left"),
        ui_label("Wallet", "0", top_left, [16, 40], [220, 48], 40, color="#fff3c4", pivot=[0, 0], align="Left"),
    ])
    money = ui_panel("MoneyPanel", top_right, [-20, 20], [280, 96], pivot=[1, 0], children=[
        ui_label("MoneyCaption", "财富", top_left, [16, 10], [100, 30], 24, pivot=[0, 0], align="Left"),
        ui_label("Money", "0万", top_left, [16, 40], [250, 48], 40, color="#fff3c4", pivot=[0, 0], align="Left",
                 extra=[{"type": "Animator"}]),
    ])
    # The HUD keeps to the two side columns of a wide window (the board, the beasts and the swimming
    # targets have the middle to themselves): wallet, free coins, level on the left; money, the tap
    # hint, the advert button, the energy gauge, the fire button and the prices on the right.
    xp = ui_panel("XpPanel", top_left, [20, 226], [250, 70], pivot=[0, 0], children=[
        ui_label("LevelCaption", "等级", top_left, [14, 8], [70, 30], 24, pivot=[0, 0], align="Left"),
        ui_label("Level", "1", top_left, [84, 6], [60, 34], 30, color="#fff3c4", pivot=[0, 0], align="Left"),
        ui_label("XpNumbers", "0", top_right, [-66, 8], [80, 30], 22, color="#ffe08a", pivot=[1, 0], align="Right"),
        ui_label("XpSlash", "/", top_right, [-52, 8], [14, 30], 22, color="#ffe08a", pivot=[1, 0]),
        ui_label("XpSpan", "0", top_right, [-10, 8], [42, 30], 22, color="#ffe08a", pivot=[1, 0], align="Left"),
        obj("XpBar", components=[{"type": "Slider", "minValue": 0, "maxValue": 1, "fillColor": "#ffcf4a",
                                  "backColor": "#2a0508e6", "anchorMin": [0, 1], "anchorMax": [0, 1],
                                  "pivot": [0, 1], "offset": [14, -10], "size": [222, 16]}]),
    ])
    regen = ui_panel("RegenPanel", top_left, [20, 126], [250, 44], color="#3a0508cc", pivot=[0, 0], children=[
        ui_label("RegenCaption", "免费金币", top_left, [14, 8], [120, 28], 22, pivot=[0, 0], align="Left"),
        ui_label("RegenTimer", "", top_left, [140, 6], [90, 32], 26, color="#fff3c4", pivot=[0, 0], align="Left"),
    ])
    # Short enough that the count and the next beast's name under it clear the prices.
    energy = ui_panel("EnergyPanel", [1, 0.5], [-20, 40], [56, 250], color="#3a0508cc", pivot=[1, 0.5], children=[
        obj("Energy", components=[{"type": "Slider", "minValue": 0, "maxValue": 5000, "direction": "BottomToTop",
                                   "fillColor": "#ff6a3d", "backColor": "#1a0204e6", "anchorMin": [0.5, 0.5],
                                   "anchorMax": [0.5, 0.5], "size": [24, 196], "offset": [0, 14]}]),
        ui_label("EnergyCaption", "能量", [0.5, 0], [0, 4], [56, 26], 20, pivot=[0.5, 0]),
    ])
    tap_hint = ui_label("TapHint", "点击金色区域投币", top_right, [-20, 126], [280, 34], 26, color="#fff3c4", pivot=[1, 0])
    popup_extra = [{"type": "WLCStext"}, {"type": "PopupFloat", "riseSpeed": 70}]
    coin_popup = ui_label("AddCoinText", "", [0.28, 0.55], [0, 0], [260, 50], 40, color="#fff3a0", extra=popup_extra)
    money_popup = ui_label("AddrmbText", "", [0.72, 0.55], [0, 0], [300, 50], 40, color="#ffb0a0", extra=popup_extra)
    return obj("Canvas", components=[{"type": "UiCanvas", "referenceResolution": [1280, 720], "matchHeight": 0.5}],
               children=[wallet, money, xp, regen, energy, tap_hint]
               + hud_places(cannon_content.canvas_children(obj, ui_label, ui_panel)) + [coin_popup, money_popup] + targets_content.canvas_children()
               + [adverts_content.offer_panel()])


# Places in the wide HUD for controls that other modules make: name -> (anchor, pivot, offset).
HUD_PLACES = {
    # Over the prices, left of the energy gauge and the beasts' names beside it: clear of the board's front edge.
    "FireButton": ([1, 1], [1, 1], [-150, -172]),
}


def hud_places(children):
    for o in children:
        place = HUD_PLACES.get(o.get("name"))
        if place:
            c = o["components"][0]
            c["anchorMin"] = c["anchorMax"] = place[0]
            c["pivot"], c["offset"] = place[1], place[2]
    return children


def starting_coins():
    out = subprocess.run([sys.executable, os.path.join(ROOT, "tools", "board", "starting_coins.py")],
                         check=True, capture_output=True, text=True).stdout
    return json.loads(out)


# What spills over the walls (coins grown by the expander stand higher than the rails, a blast throws)
# lands in a gutter, as the cabinet's title promises: the side gutters' catch runs outside the rails the
# cabinet's whole length and round behind the back wall, and a glass for every piece stands outside it
# (and above the tray's glass), far enough out that a grown coin falls between it and the rail instead
# of lodging on the rail. The catch is under the board's height, so nothing lies in it: no jam.
SPILL_Y = -1.8           # the gutters' height
SPILL_INNER_Z = 6.05     # just outside the rails' colliders (|z| 6)
SPILL_OUTER_Z = 12.0     # the spill glass's inner face at the sides
SPILL_FRONT_X = -8.6     # the tray glass's outer face
SPILL_BACK_X = 14.0      # the spill glass's inner face at the back
SPILL_GLASS_T = 3.0
SPILL_GLASS_TOP = 20.0  # well over the lucky coins' roof: a piece a shot or a blast throws high comes down inside


def gutter_run(side):
    """The side gutter's catch: along the outside of its rail, and its half of the back (z < 0 or > 0)."""
    length = SPILL_BACK_X - SPILL_FRONT_X
    width = SPILL_OUTER_Z - SPILL_INNER_Z
    # Centres relative to the gutter's own position (-3, -1.8, side * 6).
    along = {"type": "BoxCollider", "size": [round(length, 4), 0.6, round(width, 4)],
             "center": [round((SPILL_FRONT_X + SPILL_BACK_X) / 2 + 3.0, 4), 0, round(side * ((SPILL_INNER_Z + SPILL_OUTER_Z) / 2 - 6.0), 4)]}
    back = {"type": "BoxCollider", "size": [round(SPILL_BACK_X - 8.5, 4), 0.6, SPILL_INNER_Z],
            "center": [round((8.5 + SPILL_BACK_X) / 2 + 3.0, 4), 0, round(side * (SPILL_INNER_Z / 2 - 6.0), 4)]}
    return [along, back]


def outer_glass():
    """Glass for every piece round the spill gutters and over the tray's glass; ray casts pass through it."""
    span_x = SPILL_BACK_X + SPILL_GLASS_T - (SPILL_FRONT_X - SPILL_GLASS_T)
    mid_x = round((SPILL_BACK_X + SPILL_GLASS_T + SPILL_FRONT_X - SPILL_GLASS_T) / 2, 4)
    height = SPILL_GLASS_TOP - (SPILL_Y - 0.3)
    mid_y = round((SPILL_GLASS_TOP + SPILL_Y - 0.3) / 2, 4)
    span_z = 2 * (SPILL_OUTER_Z + SPILL_GLASS_T)
    panes = [
        static_box("SpillGlassLeft", [mid_x, mid_y, -(SPILL_OUTER_Z + SPILL_GLASS_T / 2)], [span_x, height, SPILL_GLASS_T], GOLD, visible=False, material=GLASS_MATERIAL),
        static_box("SpillGlassRight", [mid_x, mid_y, SPILL_OUTER_Z + SPILL_GLASS_T / 2], [span_x, height, SPILL_GLASS_T], GOLD, visible=False, material=GLASS_MATERIAL),
        static_box("SpillGlassBack", [SPILL_BACK_X + SPILL_GLASS_T / 2, mid_y, 0], [SPILL_GLASS_T, height, span_z], GOLD, visible=False, material=GLASS_MATERIAL),
        # In front, beside the tray's glass (|z| > 7), and over it from its top (y 6) up.
        static_box("SpillGlassFrontLeft", [SPILL_FRONT_X - SPILL_GLASS_T / 2, mid_y, -(7.0 + SPILL_OUTER_Z + SPILL_GLASS_T) / 2],
                   [SPILL_GLASS_T, height, SPILL_OUTER_Z + SPILL_GLASS_T - 7.0], GOLD, visible=False, material=GLASS_MATERIAL),
        static_box("SpillGlassFrontRight", [SPILL_FRONT_X - SPILL_GLASS_T / 2, mid_y, (7.0 + SPILL_OUTER_Z + SPILL_GLASS_T) / 2],
                   [SPILL_GLASS_T, height, SPILL_OUTER_Z + SPILL_GLASS_T - 7.0], GOLD, visible=False, material=GLASS_MATERIAL),
        static_box("TrayGlassHigh", [-8.1, (6.0 + SPILL_GLASS_TOP) / 2, 0], [1.0, SPILL_GLASS_TOP - 6.0, 14.0], GOLD, visible=False, material=GLASS_MATERIAL),
    ]
    for g in panes:
        g["layer"] = LAYER_RAYCAST_HIDDEN
        g["tag"] = cannon_content.BOARD_TAG
    return panes


# The corner posts stand 0.75 over the floor; their colliders reach down to just over the tray
# (y -1.2). A coin that grows into a post left it by the shortest way out: with the post's foot
# 0.15 under the floor's top that was downwards, and the post pressed it into the floor's front face.
POST_TOP = 0.75
POST_FOOT = -1.2


def corner_post(name, z):
    size = [0.3, 0.9, 0.5]
    centre_y = 0.3
    return obj(name, position=[-5.1, centre_y, z], components=[
        {"type": "BoxCollider", "size": [0.3, POST_TOP - POST_FOOT, 0.5], "center": [0, round((POST_TOP + POST_FOOT) / 2 - centre_y, 4), 0]},
        box_visual(size, GOLD, 1.0)])


def board():
    ground_mat = None  # the game gives the floor and the pusher their shared material
    # The floor's collider runs 3 deep under its 0.5-thick slab: a coin pressed into a thin box is
    # pushed out through its underside, into a deep one back up.
    floor = obj("Floor", position=[1.5, -0.25, 0], components=[
        {"type": "BoxCollider", "size": [13, 3.0, 10], "center": [0, -1.25, 0]},
        box_visual([13, 0.5, 10], "#7a1c12", 0.15),
    ])
    # A golden inlay on the floor, drawn only.
    inlay = obj("Inlay", position=[-2.0, 0.002, 0], components=[box_visual([5.8, 0.004, 9.6], "#8f2a18", 0.3)])
    rails = [
        # The rails' colliders are a unit thick, outwards: a coin squeezed into one by the pile comes
        # back out on the board's side instead of through.
        obj("RailLeft", position=[3.5, 1.0, -5.25], components=[
            {"type": "BoxCollider", "size": [9, 3, 1.0], "center": [0, 0, -0.25]}, box_visual([9, 3, 0.5], WOOD, 0.2)]),
        obj("RailRight", position=[3.5, 1.0, 5.25], components=[
            {"type": "BoxCollider", "size": [9, 3, 1.0], "center": [0, 0, 0.25]}, box_visual([9, 3, 0.5], WOOD, 0.2)]),
        static_box("BackWall", [8.25, 1.5, 0], [0.5, 4, 11], DARK_RED, 0.1),
        # The bridge above the pusher: coins riding on the pusher are scraped off as it draws back.
        # Its underside reaches below the pusher's top, so no coin slips between them onto the pusher's back.
        static_box("Bridge", [5.7, 1.9, 0], [5.0, 1.5, 10], "#8c1a14", 0.25),
        # Gold trims along the rails.
        obj("TrimLeft", position=[3.5, 2.55, -5.25], components=[box_visual([9, 0.1, 0.6], GOLD, 1.0)]),
        obj("TrimRight", position=[3.5, 2.55, 5.25], components=[box_visual([9, 0.1, 0.6], GOLD, 1.0)]),
        # Short posts at the front corners hold the side gaps' ends.
        corner_post("PostLeft", -5.25),
        corner_post("PostRight", 5.25),
    ]
    # The pusher's collider reaches 0.6 into the floor: a coin driven under its front edge (a blast)
    # is pushed along, not pressed down through the floor.
    pusher = obj("Pusher", position=[5.5, 0.55, 0], components=[
        {"type": "BoxCollider", "size": [5, 1.8, 10], "center": [0, -0.25, 0]},
        {"type": "RigidBody", "isKinematic": True, "useGravity": False, "mass": 50},
        box_visual([5, 1.3, 10], "#d4a017", 0.9),
        {"type": "PusherScript"},
    ])
    pusher_max = obj("PusherMaxDist", position=[3.5, 0.55, 0], components=[
        {"type": "BoxCollider", "size": [0.2, 0.2, 0.2], "isTrigger": True},
        {"type": "PusherMaxDistScript"},
    ], layer=LAYER_RAYCAST_HIDDEN)
    # The rising walls close the side gaps at the front; lowered, they sit under the floor as triggers.
    walls = obj("Walls", position=[-3.0, -2.3, 0], components=[
        {"type": "RigidBody", "isKinematic": True, "useGravity": False, "mass": 50},
        {"type": "AudioPlayer"},
        {"type": "WallsScript"},
    ], children=[
        obj("WallLeft", position=[0, 0, -5.25], components=[
            {"type": "BoxCollider", "size": [4.2, 4.0, 0.5]},
            box_visual([4.2, 4.0, 0.5], "#ffd24a", 0.8, 0.15)], children=dressing.wall_trims(1)),
        obj("WallRight", position=[0, 0, 5.25], components=[
            {"type": "BoxCollider", "size": [4.2, 4.0, 0.5]},
            box_visual([4.2, 4.0, 0.5], "#ffd24a", 0.8, 0.15)], children=dressing.wall_trims(-1)),
    ])
    # The tray reaches in under the floor's front edge: whatever goes over the edge lands in it.
    collector = obj("ScoringZone", position=[-6.1, -1.6, 0], components=[
        {"type": "BoxCollider", "size": [3.0, 0.6, 12]},
        box_visual([3.0, 0.6, 12], "#2b0a08", 0.1),
        {"type": "CoinCollectorScript"},
    ])
    tray_lip = obj("TrayLip", position=[-7.7, -0.9, 0], components=[
        box_visual([0.2, 1.6, 12], GOLD, 1.0)])
    # The cabinet's glass around the tray, not drawn: a piece flung over the front edge (the big
    # token's blast) drops into the tray instead of flying past it.
    # A unit thick: a piece thrown at it edge first is pushed back out, not through. Its inner face
    # is clear of the cannon's muzzle and of a lucky coin made there at every aim (x > -7.5).
    tray_glass = [
        static_box("TrayGlassFront", [-8.1, 2.05, 0], [1.0, 7.9, 14.0], GOLD, visible=False),
        static_box("TrayGlassLeft", [-6.3, 2.05, -6.5], [2.6, 7.9, 1.0], GOLD, visible=False),
        static_box("TrayGlassRight", [-6.3, 2.05, 6.5], [2.6, 7.9, 1.0], GOLD, visible=False),
    ]
    # The cabinet's glass over the board, not drawn: a back, sides and a roof that hold every lucky coin
    # that misses (it drops onto the board, the bridge or into a gutter) and every piece a blast throws.
    # On the layer ray casts skip, so presses reach the tap zone through it. Three units thick, outwards,
    # as the floor is: a piece squeezed into a thin pane (coins grown again and again by the expander do not
    # fit between the rails) was pushed out through its far side; into a thick one, back in.
    glass = [
        # Above the back wall, its inner face on the wall's.
        static_box("GlassBack", [8.0 + GLASS_T / 2, (3.5 + GLASS_TOP) / 2, 0], [GLASS_T, GLASS_TOP - 3.5, GLASS_SPAN_Z], GOLD,
                   visible=False, material=GLASS_MATERIAL),
        # On the rails, their inner faces on the rails': a miss aimed wide slides down onto the board's edge.
        static_box("RailGlassLeft", [3.75, (2.5 + GLASS_TOP) / 2, -5.5], [9.5, GLASS_TOP - 2.5, 1.0], GOLD, visible=False,
                   material=GLASS_MATERIAL),
        static_box("RailGlassRight", [3.75, (2.5 + GLASS_TOP) / 2, 5.5], [9.5, GLASS_TOP - 2.5, 1.0], GOLD, visible=False,
                   material=GLASS_MATERIAL),
        # Outside the gutters, front to back: what flies over a side gap falls into its gutter.
        static_box("GlassLeft", [GLASS_MID_X, (-1.5 + GLASS_TOP) / 2, -(6.1 + GLASS_T / 2)], [GLASS_SPAN_X, GLASS_TOP + 1.5, GLASS_T], GOLD,
                   visible=False, material=GLASS_MATERIAL),
        static_box("GlassRight", [GLASS_MID_X, (-1.5 + GLASS_TOP) / 2, 6.1 + GLASS_T / 2], [GLASS_SPAN_X, GLASS_TOP + 1.5, GLASS_T], GOLD,
                   visible=False, material=GLASS_MATERIAL),
        # In front of the tray's glass and over it, up to the roof; the muzzle stays inside at every aim (x > -7.0).
        static_box("GlassFront", [-7.6 - GLASS_T / 2, (-1.85 + GLASS_TOP) / 2, 0], [GLASS_T, GLASS_TOP + 1.85, GLASS_SPAN_Z], GOLD,
                   visible=False, material=GLASS_MATERIAL),
        # The roof, above the highest shot (a lucky coin's arc peaks under y 11).
        static_box("GlassRoof", [GLASS_MID_X, GLASS_TOP + GLASS_T / 2, 0], [GLASS_SPAN_X, GLASS_T, GLASS_SPAN_Z], GOLD,
                   visible=False, material=GLASS_MATERIAL),
    ]
    # A glass slope over the bridge, from its front edge up to the back glass: what drops behind the
    # targets slides forward onto the pusher and the board, among the coins, instead of lying on the bridge.
    ramp_angle = math.degrees(math.atan2(RAMP_RISE, RAMP_RUN))
    ramp_len = math.hypot(RAMP_RUN, RAMP_RISE) + 0.4  # tucked into the back glass
    a = math.radians(ramp_angle)
    top_mid = [3.2 + ramp_len / 2 * math.cos(a), 2.65 + ramp_len / 2 * math.sin(a)]
    glass.append(obj("BridgeGlass", position=[round(top_mid[0] + 0.25 * math.sin(a), 4), round(top_mid[1] - 0.25 * math.cos(a), 4), 0],
                     rotation=[0, 0, round(ramp_angle, 4)], components=[
        {"type": "BoxCollider", "size": [round(ramp_len, 4), 0.5, 10.0], "material": RAMP_MATERIAL},
        box_visual([round(ramp_len, 4), 0.02, 10.0], "#ffe9b01c", 0.0, 0.2, center=[0, 0.24, 0])]))
    # Only the lucky coins meet the glass: the board's pieces spill over the walls as they always did.
    for g in glass:
        g["layer"] = LAYER_GLASS
        g["components"].append({"type": "CabinetGlass"})
    glass += outer_glass()
    losses = [
        obj("LossLeft", position=[-3.0, -1.8, -6.0], components=[
            {"type": "BoxCollider", "size": [4.6, 0.6, 2.2]}, box_visual([4.6, 0.6, 2.2], "#1a0505", 0.0)]
            + gutter_run(-1) + [{"type": "CoinDestroyerScript"}]),
        obj("LossRight", position=[-3.0, -1.8, 6.0], components=[
            {"type": "BoxCollider", "size": [4.6, 0.6, 2.2]}, box_visual([4.6, 0.6, 2.2], "#1a0505", 0.0)]
            + gutter_run(1) + [{"type": "CoinDestroyerScript"}]),
        # Nothing falls forever: coins grown many times over can be thrown hundreds of units out of
        # the cabinet, past any board-sized catch, and went on falling (and growing) for the rest of
        # the game. Its top stays where it was; it is thick so that nothing falls through it in one step.
        # Its second box lies on the glass's top: a coin grown wider than the cabinet is pushed up out of
        # it and lay on the glass like a lid over the board (and grew on); anything up there has left.
        obj("LossBottom", position=[0, -39.5, 0], layer=LAYER_RAYCAST_HIDDEN, components=[
            {"type": "BoxCollider", "size": [20000, 40, 20000]},
            {"type": "BoxCollider", "size": [round(SPILL_BACK_X - SPILL_FRONT_X + 2 * SPILL_GLASS_T, 4), 1.0, round(2 * (SPILL_OUTER_Z + SPILL_GLASS_T), 4)],
             "center": [round((SPILL_BACK_X + SPILL_FRONT_X) / 2, 4), SPILL_GLASS_TOP + 0.5 + 39.5, 0]},
            {"type": "CoinDestroyerScript"}]),
    ]
    # The tap zone's first collider is the box the prize drop and the coin shower measure: the shower
    # spreads over its full size on each side, scaled by 0.8, so it is kept narrow enough for every
    # shower coin to land between the rails and in front of the bridge. The second, full-width box
    # takes the presses: it reaches forward over the pusher's gold face as the camera sees it
    # (a player presses the whole gold tray, not only the glass band at its back) and stops short of
    # the bridge, so that no coin is dropped onto the bridge's top.
    tap_zone = obj("TapHere", position=[1.2, 3.2, 0], layer=LAYER_TAP_ZONE, components=[
        {"type": "BoxCollider", "size": [2.6, 0.1, 5.6]},
        {"type": "BoxCollider", "size": TAP_PRESS_SIZE, "center": TAP_PRESS_CENTER},
        {"type": "ShapeVisual", "shape": "Box", "size": TAP_PRESS_SIZE, "center": TAP_PRESS_CENTER, "color": "#ffd24a38", "emissive": 0.6},
        {"type": "AudioPlayer"},
        {"type": "TapHereScript"},
    ])
    effect_zone = obj("EffectZone", position=[-4.6, 1.8, 0], layer=LAYER_RAYCAST_HIDDEN, components=[
        {"type": "BoxCollider", "size": [0.8, 0.6, 2.5], "isTrigger": True},
        {"type": "EffectZoneScript"},
    ])
    big_point = obj("BigCoinPoint", position=[-1.5, 7, 0])
    return cannon_content.tag_board_surfaces(
        obj("Board", children=[floor, inlay] + rails + [pusher, pusher_max, walls, collector, tray_lip] + tray_glass + glass + losses + [tap_zone, effect_zone, big_point]))


def game_controller():
    coins = [{"coinName": tag, "coinGo": f"template:{tag}", "coinWeight": w} for (tag, _g, _f, _r, w, _p, _x, _m) in COINS]
    prizes = [{"prizeName": name, "prizeGo": f"template:{tag}", "prizeWeight": w} for (tag, name, _s, _v, _c, _col, w, _p, _x) in PRIZES]
    # Kinds that only the drop table makes: weight 0.
    prizes += [{"prizeName": name, "prizeGo": f"template:{tag}", "prizeWeight": 0.0} for (tag, name) in cannon_content.prize_kinds()]
    gm = {
        "type": "GameManagerScript",
        "ground": "Board/Floor", "walls": "Board/Walls", "pusher": "Board/Pusher", "tapHereZone": "Board/TapHere",
        "groundFriction": 0.22, "groundBounciness": 0.0, "spawnHeightFromGround": 4, "pusherSpeed": 1,
        "wallMoveHeight": 4, "wallSpeed": 1, "tapActionRegenTime": 0.5, "tapActionLimit": 6,
        "regenOfflineSpeed": 120, "regenOfflineMaxCoin": 50, "regenOnlineSpeed": 30, "regenOnlineMaxCoin": 100,
        "wallDuration": 6, "jokerCoinNumber": 4, "bigCoinGo": "template:BigToken", "bigCoinPower": 1800, "bigCoinRadius": 4.5,
        "multiplXpDuration": 15, "multiplValueDuration": 15, "expanderMultiplicator": 1.5,
        "showerCoinNumber": 12, "showerCoinDelay": 0.15, "startingCoin": 100, "manageXP": True,
        "XpPerLevel": [0, 50, 100, 150, 220, 300, 400, 520, 660, 820, 1000, 1250, 1550, 1900, 2300, 2800],
        "ZQtext": "Canvas/MoneyPanel/Money", "coinText": "Canvas/WalletPanel/Wallet",
        "xpTotalToNextLevelText": "Canvas/XpPanel/XpSpan", "xpCurrentToNextLevelText": "Canvas/XpPanel/XpNumbers",
        "xpSlider": "Canvas/XpPanel/XpBar", "playerLevelText": "Canvas/XpPanel/Level",
        "timerOnlineText": "Canvas/RegenPanel/RegenTimer", "effectZone": "Board/EffectZone",
        "nengliang": "Canvas/EnergyPanel/Energy",
        "wallUpSound": "wall_up", "wallDownSound": "wall_down", "tapEmptySound": "tap_empty",
        "CreatCoinPoint": "Board/BigCoinPoint",
    }
    gm.update(cannon_content.game_fields())
    return obj("GameController", tag="GameController", components=[
        gm,
        {"type": "CoinsManagerScript", "coinS": coins},
        {"type": "PrizesManagerScript", "prizeS": prizes},
        {"type": "SaveManagerScript"},
        {"type": "RegenManagerScript"},
        {"type": "StartingBoardScript", "coinTemplate": "template:CoinStandard", "positions": starting_coins(), "tiltDegrees": 7},
    ])


def scene():
    camera = obj("Main Camera", position=[-13, 15, 0], rotation=[43, 90, 0], components=[
        {"type": "CameraComponent", "fieldOfView": 50, "background": "#1a0406"}])
    key = obj("KeyLight", rotation=[55, 60, 0], components=[
        {"type": "LightComponent", "kind": "Directional", "color": "#fff1d6", "intensity": 1.1, "ambient": "#4a2a26"}])
    glow = obj("GoldGlow", position=[-3, 5, 0], components=[
        {"type": "LightComponent", "kind": "Point", "color": "#ffc866", "intensity": 0.8, "range": 14}])
    return {"include": ["templates.json"],
            "objects": [camera, key, glow, game_controller(), board(), canvas()] + look_only(cannon_content.scene_objects(obj)) + targets_content.scene_objects()
            + dressing.scene_objects()}


def look_only(objects):
    """Puts the objects that are only looked at or shot at on the layer that ray casts leave out."""
    for o in objects:
        if o.get("name") in LOOK_ONLY:
            o["layer"] = LAYER_RAYCAST_HIDDEN
        look_only(o.get("children", []))
    return objects


def write(name, data, folder=CONTENT):
    path = os.path.join(folder, name)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print("wrote", os.path.relpath(path, ROOT))


if __name__ == "__main__":
    # --out DIR writes the files there instead (the CI compares them with the committed ones).
    out = sys.argv[sys.argv.index("--out") + 1] if "--out" in sys.argv else CONTENT
    write("templates.json", {"templates": templates()}, out)
    write("scene.json", scene(), out)
