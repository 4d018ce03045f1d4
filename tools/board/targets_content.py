"""The lucky targets' part of the scene: the five beasts that the cannon summons.

beast_templates() gives the templates that GameManagerScript's jy, jcc, jg, jql and jl copy under
"CreatJxsPoint": each carries its tag, a look and a collider. Their behaviour comes with their
own components.
"""

# tag, template name, shape, size, colour, height above the summoning point
BEASTS = [
    ("jy", "Beast_jy", "Fish", [1.2, 1.0, 2.0], "#ff8a2a", 6.0),
    ("jcc", "Beast_jcc", "Toad", [1.6, 1.2, 1.6], "#ffc21a", 6.5),
    ("jg", "Beast_jg", "Turtle", [1.8, 1.0, 2.0], "#3fbf7f", 7.0),
    ("jql", "Beast_jql", "Qilin", [1.8, 1.8, 1.2], "#ffd54a", 7.5),
    ("jl", "Beast_jl", "Dragon", [3.2, 1.6, 1.2], "#ffcf3a", 8.0),
]


def beast_templates(obj):
    t = []
    for tag, name, shape, size, color, y in BEASTS:
        t.append(obj(name, tag=tag, position=[0, y, 0], rotation=[0, -90, 0], components=[
            {"type": "ShapeVisual", "shape": shape, "size": size, "color": color, "metallic": 0.8, "emissive": 0.15},
            {"type": "BoxCollider", "size": [s * 0.85 for s in size]},
        ]))
    return t
