"""The cabinet's dressing: everything that is only looked at.

A lacquered frame with gold bands around the board, a lintel with two lanterns, two 福 signs,
marquee bulbs along the rails, a pattern of gold coins on the back wall and the bridge, a lit
tray at the front edge, and the gold trims of the rising walls. Nothing here has a collider, so
play is unchanged; every still piece is drawn in the cabinet's one merged mesh.

make_scene.py calls scene_objects() for the top of the scene and wall_trims() for each wall.
"""

from scene_obj import obj as _obj

GOLD = "#f2c14e"
LACQUER = "#8a1010"
DARK_LACQUER = "#4a0608"
LANTERN = "#e0201a"


def _shape(shape, size, color, metallic=0.0, emissive=0.0, glyph=None, glyph_color=None):
    v = {"type": "ShapeVisual", "shape": shape, "size": size, "color": color, "metallic": metallic, "emissive": emissive}
    if glyph:
        v["glyph"] = glyph
        v["glyphColor"] = glyph_color or GOLD
    return v


def _box(name, position, size, color, metallic=0.0, emissive=0.0, rotation=None):
    return _obj(name, position=position, rotation=rotation, components=[_shape("Box", size, color, metallic, emissive)])


def _pillar(name, x, z, top):
    """A lacquered pillar from below the floor to `top`, with gold bands and a gold cap."""
    bottom = -3.5
    height = top - bottom
    mid = (top + bottom) / 2
    parts = [_box(name, [x, mid, z], [0.7, height, 0.7], LACQUER, 0.25)]
    for i, y in enumerate((bottom + 0.6, 0.3, top - 0.6)):
        parts.append(_box(f"{name}Band{i}", [x, y, z], [0.78, 0.16, 0.78], GOLD, 1.0))
    parts.append(_box(f"{name}Cap", [x, top + 0.12, z], [0.95, 0.24, 0.95], GOLD, 1.0))
    return parts


def _lantern(name, x, y, z):
    """A red lantern with gold caps and a tassel, glowing softly."""
    return [
        _obj(f"{name}Cord", position=[x, y + 0.75, z], components=[_shape("Cylinder", [0.05, 0.6, 0.05], GOLD, 0.8)]),
        _obj(f"{name}CapTop", position=[x, y + 0.42, z], components=[_shape("Cylinder", [0.5, 0.14, 0.5], GOLD, 1.0)]),
        _obj(name, position=[x, y, z], components=[_shape("Sphere", [1.0, 0.85, 1.0], LANTERN, 0.1, 0.55)]),
        _obj(f"{name}CapBottom", position=[x, y - 0.42, z], components=[_shape("Cylinder", [0.44, 0.12, 0.44], GOLD, 1.0)]),
        _obj(f"{name}Tassel", position=[x, y - 0.75, z], components=[_shape("Cylinder", [0.09, 0.5, 0.09], "#ff3a2a", 0.0, 0.3)]),
    ]


def _frame():
    parts = []
    # Pillars at the cabinet's back corners, holding the lintel.
    for side, z in (("Left", -6.3), ("Right", 6.3)):
        parts += _pillar(f"FramePillarBack{side}", 8.7, z, 7.0)
        # A lacquered side panel between the pillars, with a gold rail along its top.
        parts.append(_box(f"FrameSide{side}", [1.5, -0.6, z], [14.0, 4.6, 0.3], DARK_LACQUER, 0.2))
        parts.append(_box(f"FrameSideRail{side}", [1.5, 1.75, z], [14.2, 0.14, 0.42], GOLD, 1.0))
        # Lattice on the side panel: gold diamonds.
        for i in range(6):
            parts.append(_box(f"FrameLattice{side}{i}", [-3.5 + 2.0 * i, -0.3, z + (0.16 if z < 0 else -0.16)],
                              [0.7, 0.7, 0.04], GOLD, 0.9, rotation=[0, 0, 45]))
    # The lintel over the back, with its own gold bands.
    parts.append(_box("FrameLintel", [8.7, 7.0, 0], [0.8, 0.8, 13.6], LACQUER, 0.25))
    parts.append(_box("FrameLintelBandTop", [8.6, 7.45, 0], [0.9, 0.14, 13.9], GOLD, 1.0))
    parts.append(_box("FrameLintelBandBottom", [8.6, 6.55, 0], [0.9, 0.14, 13.9], GOLD, 1.0))
    return parts


def _fu(name, position, rotation, size, spin=0):
    """A 福 sign: a red disc with a gold rim and an embossed gold character (drawn as a coin for the glyph).
    `spin` turns the disc about its own face, to stand the character upright."""
    return [
        _obj(f"{name}Rim", position=position, rotation=rotation,
             components=[_shape("Cylinder", [size * 1.15, 0.1, size * 1.15], GOLD, 1.0)]),
        _obj(f"{name}Mount", position=position, rotation=rotation, children=[
            _obj(name, rotation=[0, spin, 0],
                 components=[_shape("Coin", [size, 0.16, size], "#c8141e", 0.35, 0.15, glyph="福", glyph_color="#ffd24a")])]),
    ]


def _sign():
    """Two big 福 signs, one on each side of the cabinet in the screen's empty thirds, turned to the player."""
    return (_fu("FuSignLeft", [0.6, 3.4, -11.2], [0, 40, 236], 3.2, spin=145)
            + _fu("FuSignRight", [0.6, 3.4, 11.2], [0, -40, 56], 3.2, spin=-35))


def _bulbs():
    """Marquee bulbs along both rails' gold trims."""
    parts = []
    for side, z in (("Left", -5.25), ("Right", 5.25)):
        for i in range(9):
            parts.append(_obj(f"Bulb{side}{i}", position=[-0.6 + 1.0 * i, 2.7, z],
                              components=[_shape("Sphere", [0.22, 0.22, 0.22], "#fff2c0", 0.0, 0.9)]))
    return parts


def _back_pattern():
    """Gold coins in a row on the back wall above the bridge, and bands on the bridge's face."""
    parts = []
    for i in range(9):
        parts.append(_obj(f"BackCoin{i}", position=[7.98, 3.05, -4.0 + 1.0 * i], rotation=[0, 0, 90],
                          components=[_shape("Cylinder", [0.55, 0.05, 0.55], GOLD, 1.0)]))
    parts.append(_box("BackBand", [7.98, 3.45, 0], [0.04, 0.1, 10.0], GOLD, 1.0))
    parts.append(_box("BridgeBandTop", [3.18, 2.52, 0], [0.04, 0.1, 10.0], GOLD, 1.0))
    parts.append(_box("BridgeBandBottom", [3.18, 1.42, 0], [0.04, 0.1, 10.0], GOLD, 1.0))
    for i in range(8):
        parts.append(_box(f"BridgeDiamond{i}", [3.17, 1.97, -3.5 + 1.0 * i], [0.04, 0.42, 0.42], GOLD, 0.9, rotation=[45, 0, 0]))
    return parts


def _tray():
    """The scoring tray's walls and a warm light in it, so coins are seen dropping in."""
    return [
        _box("TrayFloorShine", [-6.2, -1.29, 0], [1.9, 0.02, 11.6], "#b8861e", 0.9, 0.2),
        _box("TrayEndLeft", [-6.2, -0.9, -6.05], [2.2, 1.4, 0.12], GOLD, 1.0),
        _box("TrayEndRight", [-6.2, -0.9, 6.05], [2.2, 1.4, 0.12], GOLD, 1.0),
        _obj("TrayLight", position=[-6.4, 0.6, 0], components=[
            {"type": "LightComponent", "kind": "Point", "color": "#ffd58a", "intensity": 0.9, "range": 5.5}]),
    ]


def _lights():
    """Warm light from the lanterns onto the back of the board."""
    return [
        _obj("LanternLightLeft", position=[7.6, 4.6, -4.6], components=[
            {"type": "LightComponent", "kind": "Point", "color": "#ff7a4a", "intensity": 0.9, "range": 9}]),
        _obj("LanternLightRight", position=[7.6, 4.6, 4.6], components=[
            {"type": "LightComponent", "kind": "Point", "color": "#ff7a4a", "intensity": 0.9, "range": 9}]),
    ]


def scene_objects():
    """The dressing, as one top-level object of the scene."""
    children = _frame() + _sign() + _bulbs() + _back_pattern() + _tray()
    children += _lantern("LanternLeft", 8.2, 5.3, -4.6) + _lantern("LanternRight", 8.2, 5.3, 4.6)
    return [_obj("Dressing", children=children)] + _lights()


def wall_trims(inward):
    """Gold-trimmed faces for a rising wall (size 4.2 x 4.0 x 0.5); `inward` is +1 or -1 along z, towards the board."""
    z = 0.26 * inward
    return [
        _obj("Inset", position=[0, 0, z], components=[_shape("Box", [3.5, 3.3, 0.03], "#b3141e", 0.3, 0.1)]),
        _obj("TrimTop", position=[0, 1.85, z], components=[_shape("Box", [4.2, 0.3, 0.06], GOLD, 1.0, 0.2)]),
        _obj("TrimFront", position=[-1.95, 0, z], components=[_shape("Box", [0.3, 4.0, 0.06], GOLD, 1.0, 0.2)]),
        _obj("TrimBack", position=[1.95, 0, z], components=[_shape("Box", [0.3, 4.0, 0.06], GOLD, 1.0, 0.2)]),
    ]
