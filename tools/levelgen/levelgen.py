#!/usr/bin/env python3
"""Drafts the layouts of the four level sets (levels 4..25 of each; 1..3 are hand-made) into src/Content/levels/.

Deterministic: the same script and the same validation record write the same files. The draft is a start for the
designer, who plays each layout and hand-tunes it; the files are the product, this script only their first cut.

    python3 tools/levelgen/levelgen.py [--times src/Content/data/validation.json] [--only level-07 ...]

Without a validation record every time limit is a generous placeholder. After `stuntdrive validate --record` wrote
the autopilot's best times, a second run sets the limits from them:
  - a timed level's limit leaves the autopilot's best time a margin that shrinks with the level number (twice the
    author time at level 1, 1.47x at level 25), so three stars (30 % of the limit left) stay reachable but get tight;
  - the game grades every mode's stars against the level set's limit at the same number, so a level's limit is
    also at least what gives the other sets' best times three stars;
  - a survival level's clock runs out before the finish can be reached.
"""
import argparse
import json
import math
import os
import random

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
LEVELS = os.path.join(ROOT, "src", "Content", "levels")
HAND_MADE = 3
SURVIVAL = {6, 11, 16, 21}          # level-set numbers played as survival missions
CIRCUITS = {5, 10, 15, 20, 25}      # race numbers run as lap races

LEVEL_NAMES = [
    "Harbour Warm-up", "Loop Bay", "Narrow Escape", "Dockside Dash", "Crane Corner", "Hold the Line",
    "Pier Pressure", "Container Hop", "Twin Loops", "Salt Spray", "Stay on Deck", "Gull's Flight",
    "Breakwater Run", "Tide Turner", "Lighthouse Leap", "Storm Watch", "Quay to Quay", "Rust Belt",
    "Anchor Drop", "Keel Over", "Last Ferry", "High Tide", "Cargo Cult", "Riptide", "Harbour Master",
]
CHALLENGE_NAMES = [
    "Tightrope", "Hop Scotch", "Gauntlet", "Needle Point", "Loop Ladder", "Balance Beam", "Stepping Stones",
    "Pinball", "Corkscrew Alley", "Knife Edge", "Triple Threat", "Hairpin Heaven", "Threading", "The Spine",
    "Loop the Loops", "Eye of the Needle", "Switchback", "Skyline Wire", "Leap of Faith", "Zig Zag",
    "Iron Nerve", "Ribbon", "Precision", "Razor Rail", "Grand Gauntlet",
]
MEGA_NAMES = [
    "First Drop", "Double Drop", "Big Air", "Cliff Diver", "Sky Dive", "Free Fall", "Cannonball",
    "Stratosphere", "Long Haul", "Condor", "Thunder Drop", "Jet Stream", "Mountain Jump", "Orbit",
    "Eagle Eye", "Vertigo", "Rocket Ride", "Cloud Nine", "Titan", "Skyfall", "Air Mail", "Meteor",
    "Apex", "Gravity Well", "The Big One",
]
RACE_NAMES = [
    "Harbour Sprint", "Loop Derby", "Sky Bridges", "Dock Duel", "Harbour Ring", "Crane Chase", "Pier Pursuit",
    "Causeway Clash", "Slipstream", "Lighthouse Laps", "Drag Strip", "Rooftop Rally", "Boost Alley",
    "Hammerhead", "Grand Circuit", "Wave Rider", "Cross Winds", "Night Shift", "Overtake", "Sea Wall Laps",
    "Photo Finish", "Breakneck", "Dead Heat", "Full Throttle", "Champions' Ring",
]


class Track:
    """The chain as it is written, with the heading and height kept, so curves keep the track from turning back."""

    def __init__(self, rnd):
        self.rnd = rnd
        self.entries = []
        self.heading = 0.0
        self.height = 0.0
        self.lowest = 0.0
        self.checkpoints = 0

    def add(self, kind, **kw):
        e = {"kind": kind}
        e.update({k: (round(v, 2) if isinstance(v, float) else v) for k, v in kw.items()})
        self.entries.append(e)
        return e

    def drop(self, dz):
        self.height -= dz
        self.lowest = min(self.lowest, self.height)

    def straight(self, length):
        # Two straights in a row are one longer straight.
        if self.entries and self.entries[-1]["kind"] == "straight":
            self.entries[-1]["length"] += round(length)
            return
        self.add("straight", length=round(length))

    def curve(self, angle, radius, banking):
        self.heading += angle
        self.add("curve", angle=round(angle), radius=round(radius), banking=round(banking))

    def turn(self, size, radius, banking):
        """A curve toward the side that keeps the heading within 80 degrees of the start's."""
        sign = self.rnd.choice([-1, 1])
        if abs(self.heading + sign * size) > 80:
            sign = -sign
        if abs(self.heading + sign * size) > 80:
            size = max(5, 80 - abs(self.heading))
            sign = -1 if self.heading > 0 else 1
        self.curve(sign * size, radius, banking)

    def chicane(self, size, radius, banking, between=0):
        sign = -1 if self.heading > 0 else 1
        self.curve(sign * size, radius, banking)
        if between:
            self.straight(between)
        self.curve(-sign * size, radius, banking)

    def jump(self, ramp, rise, gap, gap_drop, land, land_drop, camera=False, side=None):
        self.add("ramp", length=round(ramp), rise=rise)
        self.height += rise
        if camera:
            self.add("rampCamera", ahead=-round(ramp / 2), side=side if side is not None else self.rnd.choice([-18, -16, 16, 18]))
        self.add("gap", length=round(gap), drop=gap_drop)
        self.drop(gap_drop)
        self.add("landing", length=round(land), drop=land_drop)
        self.drop(land_drop)

    def mega(self, length, drop, lip, gap, gap_drop, land, land_drop, side=None):
        self.add("megaRamp", length=round(length), drop=drop, lip=lip)
        self.drop(drop)
        self.height += lip
        self.add("stuntCameraIn", ahead=-18)
        self.add("rampCamera", ahead=-12, side=side if side is not None else self.rnd.choice([-24, 24]), height=12)
        self.add("gap", length=round(gap), drop=gap_drop)
        self.drop(gap_drop)
        self.add("landing", length=round(land), drop=land_drop)
        self.drop(land_drop)
        self.add("stuntCameraOut", ahead=-round(land * 0.6))

    def loop(self, radius, width):
        self.add("loop", radius=radius, width=width)

    def bridge(self, length, width):
        self.add("bridge", length=round(length), width=width)

    def boost(self, length=16):
        self.add("boostPad", length=length)

    def checkpoint(self):
        self.add("checkpoint")
        self.checkpoints += 1

    def scenery(self, width):
        """Something beside the track at this point: a stack of containers or a beacon."""
        r = self.rnd.random()
        side = self.rnd.choice([-1, 1])
        if r < 0.55:
            # On the straight before the checkpoint (nothing else there), the stack's near end 3 m clear of the deck.
            ahead = 8 + (self.rnd.uniform(8, 24) - 8) * 0.4
            count, rows = self.rnd.randint(3, 5), self.rnd.randint(1, 3)
            self.add("containers", right=side * round(width / 2 + 3 + count * 1.3 + 0.75), ahead=-round(ahead), count=count, rows=rows)
        else:
            self.add("prop", right=side * round(width / 2 + 5), ahead=-round(8 + (self.rnd.uniform(6, 20) - 6) * 0.4),
                     size=self.rnd.choice([3, 4, 5]))


def lerp(a, b, t):
    return a + (b - a) * t


def opening(t, width, story=True, start_len=24):
    if story:
        t.add("storyCamera", right=16, up=9, ahead=-20, yaw=-30, pitch=14)
    t.straight(start_len)
    t.add("start", ahead=-8 if start_len < 30 else -10)
    t.add("checkpoint", ahead=-(start_len - 6))


def finale(t, width, run_out=40):
    t.straight(run_out)
    t.add("finish")
    t.straight(40)
    t.scenery(width)


def write(name, doc):
    path = os.path.join(LEVELS, name + ".json")
    lines = ["{"]
    top = [k for k in doc if k != "pieces"]
    for k in top:
        lines.append(f'  "{k}": {json.dumps(doc[k])},')
    lines.append('  "pieces": [')
    for i, e in enumerate(doc["pieces"]):
        body = ", ".join(f'"{k}": {json.dumps(v)}' for k, v in e.items())
        lines.append("    { " + body + " }" + ("," if i < len(doc["pieces"]) - 1 else ""))
    lines.append("  ]")
    lines.append("}")
    with open(path, "w") as f:
        f.write("\n".join(lines) + "\n")


# ---- level set: mixed stunts, checkpoints against the clock ----------------------------------------------------

def level_layout(n, rnd):
    d = (n - 1) / 24
    width = round(lerp(9, 8, d), 1)
    t = Track(rnd)
    opening(t, width)
    survival = n in SURVIVAL
    blocks = int(round(lerp(8, 17, d)))
    if survival:
        blocks *= 2
    menu = ["curve", "jump", "boost", "chicane", "bridge", "loop"]
    last = None
    for b in range(blocks):
        kind = rnd.choice([m for m in menu if m != last and (m != "loop" or n >= 2) and (m != "bridge" or n >= 3)])
        last = kind
        t.straight(rnd.uniform(25, 45))
        if kind == "curve":
            t.turn(rnd.choice([45, 60, 90]), lerp(60, 36, d) + rnd.uniform(-5, 5), lerp(8, 14, d))
        elif kind == "chicane":
            t.chicane(rnd.choice([35, 45, 55]), lerp(55, 34, d), lerp(8, 14, d), between=16)
        elif kind == "jump":
            gap = lerp(10, 24, d) + rnd.uniform(-2, 3)
            t.straight(20)
            t.jump(lerp(12, 16, d), round(lerp(2.5, 4.0, d), 1), gap, round(lerp(0.5, 2.5, d), 1), lerp(26, 36, d),
                   round(lerp(2.5, 5, d), 1), camera=rnd.random() < 0.5)
        elif kind == "boost":
            t.boost()
            if rnd.random() < 0.5:
                t.add("healthKit", right=rnd.choice([-2, 2]))
        elif kind == "bridge":
            t.bridge(lerp(36, 60, d) + rnd.uniform(-4, 6), round(lerp(6.0, 4.6, d), 1))
        elif kind == "loop":
            t.straight(20)
            t.loop(round(lerp(10, 12.5, d) + rnd.uniform(-0.5, 0.5), 1), round(lerp(8, 7, d), 1))
        if b % 2 == 1 or survival:
            t.straight(20)
            t.checkpoint()
            if rnd.random() < 0.4:
                t.scenery(width)
    finale(t, width)
    return t, width


# ---- challenge set: technical -- narrow bridges, loops in sequence, precise jumps ----------------------------------

def challenge_layout(n, rnd):
    d = (n - 1) / 24
    width = 8
    t = Track(rnd)
    opening(t, width, story=False)
    blocks = int(round(lerp(4, 7, d)))
    # Picks up where the hand-made third challenge leaves off (3.2 m bridges, 24-28 m jumps).
    bridge_w = lambda: round(lerp(3.8, 3.2, d) + rnd.uniform(-0.1, 0.2), 1)
    menu = ["bridges", "loops", "precise", "hairpins", "bridge_jump"]
    last = None
    for b in range(blocks):
        kind = rnd.choice([m for m in menu if m != last])
        last = kind
        t.straight(rnd.uniform(24, 34))
        if kind == "bridges":
            t.bridge(lerp(40, 70, d) + rnd.uniform(-5, 5), bridge_w())
            if n >= 8:
                t.straight(16)
                t.bridge(lerp(30, 50, d), bridge_w())
        elif kind == "loops":
            count = 1 if n < 5 else 2 if n < 15 else 3
            for _ in range(count):
                t.straight(36)
                t.loop(round(lerp(10.5, 12.5, d) + rnd.uniform(-0.4, 0.4), 1), round(lerp(6.0, 5.5, d), 1))
        elif kind == "precise":
            t.straight(24)
            t.jump(16, round(lerp(3.8, 4.6, d), 1), lerp(22, 32, d), round(lerp(2, 3, d), 1), lerp(32, 38, d),
                   round(lerp(4, 6, d), 1), camera=True)
        elif kind == "hairpins":
            r = lerp(34, 26, d)
            t.chicane(rnd.choice([60, 75, 90]), r, lerp(12, 16, d), between=12)
        elif kind == "bridge_jump":
            t.bridge(lerp(30, 44, d), bridge_w())
            t.straight(30)
            t.jump(16, 4.0, lerp(16, 26, d), 2.0, 34, 5.0)
        t.straight(20)
        if kind in ("bridges", "loops", "bridge_jump"):
            # A kit after the hard part, for the knocks taken on it.
            t.add("healthKit", right=2 if b % 2 else -2)
        t.checkpoint()
        if rnd.random() < 0.35:
            t.scenery(width)
    finale(t, width)
    return t, width


# ---- mega-ramp set: huge ramps, long flights ------------------------------------------------------------------

def mega_layout(n, rnd):
    d = (n - 1) / 24
    width = 10
    t = Track(rnd)
    opening(t, width, story=False)
    megas = 2 if n < 12 else 3
    for m in range(megas):
        t.straight(rnd.uniform(24, 36))
        t.checkpoint()
        # From about the hand-made third mega ramp's size (200 m, 60 m drop) up.
        size = lerp(0.45, 1.0, d) * rnd.uniform(0.85, 1.0)
        length = lerp(140, 240, size)
        drop = round(lerp(35, 70, size))
        t.mega(length, drop, round(lerp(6, 9, size), 1), lerp(36, 72, size), round(lerp(6, 14, size)), lerp(70, 110, size),
               round(lerp(12, 20, size)))
        t.straight(24)
        t.add("healthKit", right=2 if m % 2 else -2)
        if m < megas - 1:
            t.checkpoint()
            between = rnd.choice(["curve", "bridge", "loop", "jump"])
            t.straight(20)
            if between == "curve":
                t.turn(90, 45, 12)
            elif between == "bridge":
                t.bridge(40, round(lerp(5.5, 4.2, d), 1))
            elif between == "loop":
                t.straight(20)
                t.loop(round(lerp(10, 12, d), 1), 6.5)
            else:
                t.jump(14, 3.0, 16, 1.0, 30, 3.0)
            t.straight(24)
    finale(t, width)
    return t, width


# ---- race set: wide decks, three opponents, reset markers after every hazard -------------------------------------

def race_layout(n, rnd):
    d = (n - 1) / 24
    width = 12
    t = Track(rnd)
    if n in CIRCUITS:
        return race_circuit(n, rnd, d), width
    t.straight(30)
    t.add("start", ahead=-10)
    t.add("checkpoint", ahead=-20)
    t.add("opponentSpawn", lane=-4, ahead=-4)
    t.add("opponentSpawn", lane=4, ahead=-4)
    t.add("opponentSpawn", lane=-4, ahead=-16)
    blocks = int(round(lerp(5, 9, d)))
    # No loops in a race: the opponents race through what the player races through, side by side.
    menu = ["curve", "jump", "boost", "chicane", "bridge", "sweeper"]
    last = None
    for b in range(blocks):
        kind = rnd.choice([m for m in menu if m != last])
        last = kind
        t.straight(rnd.uniform(40, 70))
        if kind == "curve":
            t.turn(rnd.choice([60, 90]), lerp(72, 54, d), 14)
        elif kind == "chicane":
            # A straight between the bends settles the car before it leans the other way (a fast car flew off the
            # straight after a back-to-back S).
            t.chicane(rnd.choice([30, 40]), lerp(70, 55, d), 8, between=20)
        elif kind == "jump":
            t.jump(16, 3.5, lerp(12, 20, d), 1.5, 34, 4.0, camera=rnd.random() < 0.5)
        elif kind == "boost":
            t.boost()
        elif kind == "bridge":
            t.bridge(lerp(40, 60, d), round(lerp(8, 7.5, d), 1))
        elif kind == "sweeper":
            # Two bends the same way with a short straight between: a long banked sweep to overtake in.
            size = rnd.choice([30, 40]) - 5
            sign = -1 if t.heading > 0 else 1
            t.curve(sign * size, lerp(95, 80, d), 8)
            t.straight(30)
            t.curve(sign * size, lerp(95, 80, d), 8)
        t.add("opponentReset")
        t.straight(24)
        t.checkpoint()
        if rnd.random() < 0.4:
            t.scenery(width)
    t.straight(70)
    t.add("finish")
    t.straight(50)
    return t, width


def race_circuit(n, rnd, d):
    """A closed lap: two long sides of the same pieces and two ends, four right-angle curves the same way."""
    t = Track(rnd)
    radius = round(lerp(40, 32, d))
    side_pieces = []
    side = rnd.choice([["boost", "jump"], ["jump", "boost"], ["bridge", "jump"], ["boost", "bridge"]])
    if n >= 15:
        side = side + ["jump"]
    t.add("finishLine", ahead=8)
    t.add("start", ahead=20)
    t.add("opponentSpawn", lane=-4, ahead=14)
    t.add("opponentSpawn", lane=4, ahead=14)
    t.add("opponentSpawn", lane=-4, ahead=2)

    def long_side(first):
        t.straight(60 if first else 40)
        for kind in side:
            if kind == "boost":
                t.boost()
                t.straight(30)
            elif kind == "jump":
                t.straight(20)
                # Rises as far as it drops, so the lap closes on its own start.
                t.jump(14, 3.0, lerp(12, 18, d), 0.5, 30, 2.5)
                t.add("opponentReset")
                t.straight(24)
            elif kind == "bridge":
                t.bridge(40, round(lerp(8, 7, d), 1))
                t.add("opponentReset")
                t.straight(20)
        t.straight(40 if first else 60)

    long_side(True)
    t.curve(90, radius, 12)
    t.straight(50)
    t.curve(90, radius, 12)
    t.add("lapMarker")
    t.add("opponentReset")
    long_side(False)
    t.curve(90, radius, 12)
    t.straight(50)
    t.curve(90, radius, 12)
    return t


SETS = {
    "level": (level_layout, LEVEL_NAMES, "Level"),
    "challenge": (challenge_layout, CHALLENGE_NAMES, "Challenge"),
    "mega": (mega_layout, MEGA_NAMES, "Mega Ramp"),
    "race": (race_layout, RACE_NAMES, "Race"),
}


def round5(x):
    return int(math.ceil(x / 5.0) * 5)


def level_limit(n, times, survival):
    """The level's clock: tight but fair for the level itself and three stars within reach for the other sets."""
    d = (n - 1) / 24
    own = times.get(f"level-{n:02d}")
    # A lap race is graded by its place, not the clock (the game gives it no stars): it sets no floor.
    others = [times.get(f"{s}-{n:02d}") for s in ("challenge", "mega") + (() if n in CIRCUITS else ("race",))]
    others = [o for o in others if o]
    star_floor = max(others) / 0.7 * 1.04 if others else 0
    if own is None:
        return 600
    if survival:
        limit = round5(max(star_floor, own * 0.6))
        if limit > own * 0.85:
            print(f"level-{n:02d}: survival clock {limit} s is too close to the {own:.0f} s finish: lengthen the track")
        return limit
    share = lerp(0.50, 0.68, d)
    return round5(max(own / share, star_floor))


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--times", default=os.path.join(ROOT, "src", "Content", "data", "validation.json"))
    ap.add_argument("--only", nargs="*")
    args = ap.parse_args()
    times, outlasted = {}, set()
    if os.path.exists(args.times):
        with open(args.times) as f:
            for k, v in json.load(f)["layouts"].items():
                best = v.get("bestTime", v.get("authorTime"))
                if not best:
                    continue
                # A survival run that lasted to the clock tells nothing of the finish: its limit stands.
                if v.get("limitKind") == "survive" and best >= v["limit"] - 1:
                    outlasted.add(k)
                else:
                    times[k] = best
    for prefix, (make, names, title) in SETS.items():
        for n in range(HAND_MADE + 1, 26):
            name = f"{prefix}-{n:02d}"
            if args.only and name not in args.only:
                continue
            rnd = random.Random(f"{prefix}-{n}")
            t, width = make(n, rnd)
            survival = prefix == "level" and n in SURVIVAL
            doc = {"name": f"{title} {n}: {names[n - 1]}"}
            if prefix == "level":
                doc["time"] = level_limit(n, times, survival)
                if name in outlasted:
                    with open(os.path.join(LEVELS, name + ".json")) as f:
                        doc["time"] = json.load(f)["time"]
                doc["isTimedMission"] = True
                doc["isSurvivalMission"] = survival
            else:
                own = times.get(name)
                doc["time"] = round5(own / 0.7) if own else 300
                doc["isTimedMission"] = False
                doc["isSurvivalMission"] = False
            if prefix == "race":
                doc["carsToSpawn"] = 3
            doc["trackWidth"] = width
            doc["origin"] = [0, round(40 - t.lowest + 10), 0]
            doc["pieces"] = t.entries
            write(name, doc)


if __name__ == "__main__":
    main()
