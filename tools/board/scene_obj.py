"""One scene object as the scene files write it; shared by the generator and its content modules."""


def obj(name, position=None, rotation=None, scale=None, components=None, children=None, tag=None, layer=None, active=None):
    o = {"name": name}
    if tag is not None:
        o["tag"] = tag
    if layer is not None:
        o["layer"] = layer
    if active is not None:
        o["active"] = active
    if position is not None:
        o["position"] = position
    if rotation is not None:
        o["rotation"] = rotation
    if scale is not None:
        o["scale"] = scale
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o
