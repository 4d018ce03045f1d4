"""The game's table of kinds (src/Game/Content/kinds.json), as the generator's modules use it.

The game reads the same file, so a kind's tag, template name, glyph, colours, weights and pay are
written once there; the looks that are geometry (a beast's parts, a collider) stay in the modules
that build them, keyed by the tag.
"""
import json
import os

_ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
PATH = os.path.join(_ROOT, "src", "Game", "Content", "kinds.json")

with open(PATH, encoding="utf-8") as _f:
    TABLE = json.load(_f)

# The coin kinds: tag, face glyph, face colour, rim colour, weight, points, XP, money (元).
COINS = [(c["tag"], c["glyph"], c["face"], c["rim"], c["weight"], c["points"], c["xp"], c["money"]) for c in TABLE["coins"]]

# The prize kinds: tag, name, shape, visual size, collider size, colour, weight, points, XP.
PRIZES = [(p["tag"], p["name"], p["shape"], p["size"], p["collider"], p["color"], p["weight"], p["points"], p["xp"])
          for p in TABLE["prizes"]]

# The drop items in the table's order: tag, name, shape, visual size, collider size, colour, points,
# XP, and whether it is already a catalogue kind (then only its tag and name are given).
DROP_ITEMS = [(d["tag"], d["name"], d.get("shape"), d.get("size"), d.get("collider"), d.get("color"),
               d.get("points"), d.get("xp"), "shape" not in d) for d in TABLE["dropItems"]]

BEASTS = TABLE["beasts"]


def swimmers(family):
    """The swimming targets of one family ("YZ" or "wlCS"), in the table's order."""
    return [s for s in TABLE["swimmers"] if s["family"] == family]
