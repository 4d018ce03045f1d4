#!/usr/bin/env python3
"""Prints the positions of the coins on a new board: a few layers of hex-packed coins in front of
the pusher, denser towards the front edge, as a JSON array for StartingBoardScript.positions."""
import json
import math
import random

RADIUS = 0.5
HEIGHT = 0.12
GAP = 0.03
random.seed(8)

def layer(y, x_min, x_max, z_half):
    pitch = 2 * RADIUS + GAP
    row = pitch * math.sqrt(3) / 2
    out = []
    x = x_min
    i = 0
    while x <= x_max:
        off = (pitch / 2) if i % 2 else 0.0
        z = -z_half + off
        while z <= z_half:
            out.append([round(x + random.uniform(-0.04, 0.04), 3), round(y, 3), round(z + random.uniform(-0.04, 0.04), 3)])
            z += pitch
        x += row
        i += 1
    return out

coins = []
coins += layer(HEIGHT / 2 + 0.01, -4.45, 0.6, 4.45)
coins += layer(HEIGHT * 1.5 + 0.03, -4.2, 0.2, 4.0)
coins += layer(HEIGHT * 2.5 + 0.05, -3.9, -0.8, 3.5)
print(json.dumps(coins, separators=(",", ":")))
