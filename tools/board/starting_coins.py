#!/usr/bin/env python3
"""Prints the positions of the coins on a new board as a JSON array for StartingBoardScript.positions.

A machine fresh from the shop: the floor in front of the pusher covered edge to edge, then layers
that thin out towards the back, each coin dropped a little above the one below into the hollows,
so the pile settles in the first second into something several deep and uneven, with a row of
coins reaching over the front lip. Coins start a little apart, with room for the tilt they are given
when placed, and fall the last few hundredths of a unit: nothing starts inside anything else.

A new player's first taps should be paid: the floor's coins lie close (no slack for a push to be
lost in) from the pusher's reach to a front row that hangs over the lip, so the first push (it ends
3 s after the start) tips the front row into the tray. Before, the first score came 9-15 s in, after
20-30 drops; now after 4-9 (payout simulator, 8 games of each strategy).
"""
import json
import math
import random

RADIUS = 0.5
HEIGHT = 0.12
GAP = 0.045
FLOOR_GAP = 0.012      # the floor's coins close together, so the first pushes reach the front row
TILT = 7.0             # degrees; StartingBoardScript tilts each coin by up to this much
LIFT = RADIUS * math.sin(math.radians(TILT))   # how far a tilted coin's edge dips below its centre
LAYER = HEIGHT + 2 * LIFT + 0.02               # vertical spacing: nothing starts inside the coin below
FRONT = -4.85          # the front row's centres: the coins overhang the lip at x = -5 by 0.28
PUSHER_FRONT = 1.4     # the back row is in the pusher's reach (its face comes forward to x = 1)
HALF_WIDTH = 4.45      # between the rails (z = +-5, minus a coin's radius and a little)
random.seed(8)


def layer(level, x_min, x_max, z_half, keep, shift, gap=GAP, jitter=0.02):
    """Hex-packed centres over a rectangle; each kept with the chance `keep`, the layer moved by `shift` into the hollows."""
    pitch = 2 * RADIUS + gap
    row = pitch * math.sqrt(3) / 2
    y = HEIGHT / 2 + LIFT + 0.015 + level * LAYER
    out = []
    x = x_min + shift[0]
    i = 0
    while x <= x_max:
        off = (pitch / 2) if i % 2 else 0.0
        z = -z_half + off + shift[1]
        while z <= z_half:
            if random.random() < keep:
                out.append([round(x + random.uniform(-jitter, jitter), 3),
                            round(y + random.uniform(0.0, 0.03), 3),
                            round(z + random.uniform(-jitter, jitter), 3)])
            z += pitch
        x += row
        i += 1
    return out


coins = []
# The floor, covered edge to edge.
coins += layer(0, FRONT, PUSHER_FRONT, HALF_WIDTH, 1.0, (0.0, 0.0), gap=FLOOR_GAP, jitter=0.0)
# Layers that thin out and step back from the edge, each over the hollows of the one below.
coins += layer(1, FRONT + 0.15, PUSHER_FRONT - 0.2, HALF_WIDTH - 0.3, 1.0, (0.3, 0.26))
coins += layer(2, FRONT + 0.35, -0.3, HALF_WIDTH - 0.6, 0.85, (0.0, 0.52))
coins += layer(3, FRONT + 0.5, -1.8, HALF_WIDTH - 1.0, 0.6, (0.3, 0.0))
coins += layer(4, FRONT + 0.7, -3.0, HALF_WIDTH - 1.5, 0.4, (0.0, 0.26))
print(json.dumps(coins, separators=(",", ":")))
