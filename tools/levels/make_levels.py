#!/usr/bin/env python3
"""Writes the level definitions of the three game modes from the pattern templates.

Run from the repository root:  python3 tools/levels/make_levels.py
It reads data/resources/Patterns/<Folder>/<Folder><n>.json (the folder gives the difficulty tag,
n the pattern's place in that tag's list) and writes data/resources/Levels/<Mode>Levels.json.
Each level is a start pattern, a run of middle patterns whose entry heights follow the previous
pattern's exit heights, and a finish pattern. Levels grow longer and harder as they go; the
draws are seeded, so the output only changes when this script or the patterns change.
"""
import json
import math
import random
import re
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
PATTERNS = ROOT / "data" / "resources" / "Patterns"
LEVELS = ROOT / "data" / "resources" / "Levels"
SCRIPT = "tools/levels/make_levels.py"

# Difficulty tags of the pattern lists; the game scene's pickers use the same tags.
TAGS = {"Start": 0, "Easy": 1, "Medium": 2, "Hard": 3, "Expert": 4, "Finish": 5, "RaceStart": 6}
EASY, EXPERT = TAGS["Easy"], TAGS["Expert"]
HEIGHTS = {"Low": 1, "Mid": 2, "High": 4}
# Race levels that start from a set pattern of the RaceStart list instead of a drawn one; such a
# pattern is never drawn. RaceStart2 is RaceStart0 with its spawn points 2 and 3 moved to where a
# run can win the fourth race; with the same exit heights, the draws of every level stay as they were.
RACE_STARTS = {4: 2}


def heights(text):
    return sum(HEIGHTS[name.strip()] for name in text.split(","))


def load_patterns():
    """Per tag, the (index, entry, exit) of each template, in list order."""
    found = {}
    for folder, tag in TAGS.items():
        entries = []
        for path in (PATTERNS / folder).glob(folder + "*.json"):
            match = re.fullmatch(re.escape(folder) + r"(\d+)", path.stem)
            if not match:
                continue
            behaviour = next(c for c in json.loads(path.read_text())["components"] if c["type"] == "PatternBehavior")
            entries.append((int(match.group(1)), heights(behaviour["entryPositions"]), heights(behaviour["exitPositions"])))
        entries.sort()
        if [index for index, _, _ in entries] != list(range(len(entries))):
            raise SystemExit(f"{folder}: templates must be numbered 0 to n - 1 without gaps")
        found[tag] = entries
    return found


class LevelMaker:
    def __init__(self, patterns, seed):
        self.patterns = patterns
        self.random = random.Random(seed)
        self.last_used = {}
        self.starts = {}
        self.reserved = set()

    def set_starts(self, tag, starts):
        """Levels (by number) that start from a set template of the tag, which is then never drawn."""
        self.starts = starts
        self.reserved = {(tag, index) for index in starts.values()}

    def pick(self, tag, wanted, used, number):
        """A template of the tag not used yet in this level whose entry fits the wanted heights, the
        least recently used first; variety in a level comes before fitting heights."""
        candidates = [p for p in self.patterns[tag] if (tag, p[0]) not in self.reserved]
        unused = [p for p in candidates if p[0] not in used] or candidates
        choices = [p for p in unused if p[1] & wanted] or unused
        self.random.shuffle(choices)
        choices.sort(key=lambda p: self.last_used.get((tag, p[0]), -1))
        chosen = choices[0]
        self.last_used[(tag, chosen[0])] = number
        return chosen

    def level(self, number, start_tag, difficulties):
        index, _, exit_heights = self.pick(start_tag, 7, set(), number)
        if number in self.starts:
            drawn_exit = exit_heights
            index, _, exit_heights = next(p for p in self.patterns[start_tag] if p[0] == self.starts[number])
            if exit_heights != drawn_exit:
                raise SystemExit(f"level {number}: the set start pattern must exit where the drawn one does")
        slots = [(start_tag, index)]
        used = {}
        for difficulty in difficulties:
            index, _, exit_heights = self.pick(difficulty, exit_heights, used.setdefault(difficulty, set()), number)
            used[difficulty].add(index)
            slots.append((difficulty, index))
        index, _, _ = self.pick(TAGS["Finish"], exit_heights, set(), number)
        slots.append((TAGS["Finish"], index))
        return slots


def clamp(value, low, high):
    return max(low, min(high, value))


def normal_difficulties(number, count=40):
    """2 middle patterns at level 1, one more every 5 levels; from easy to expert, harder towards each level's end."""
    middles = 2 + (number - 1) // 5
    progress = (number - 1) / (count - 1)
    return [clamp(math.floor(1 + 3 * progress * (0.75 + 0.5 * k / max(1, middles - 1))), EASY, EXPERT) for k in range(middles)]


def challenge_difficulties(number, count=20):
    """Longer from the first level and never easy: medium and hard in turn at first, hard and expert at the end."""
    middles = 4 + (number - 1) // 4
    progress = (number - 1) / (count - 1)
    return [clamp(math.floor(2.5 + 1.5 * progress * (0.5 + 0.5 * k / (middles - 1)) + 0.5 * (k % 2)), TAGS["Medium"], EXPERT) for k in range(middles)]


def race_difficulties(number):
    """Medium and hard patterns in turn, 4 to 6 of them."""
    return [TAGS["Medium"] + (k + number) % 2 for k in range(4 + number // 2)]


def write(mode, levels):
    lines = [
        "{",
        f'  "generated": "by {SCRIPT}: edit the script or the patterns and run it again, not this file",',
        '  "type": "StageLaw",',
        '  "LevelDefinitions": [',
    ]
    rows = []
    for i, slots in enumerate(levels):
        patterns = ", ".join(f'{{"Difficulty": {tag}, "Index": {index}}}' for tag, index in slots)
        rows.append(f'    {{"FromStage": {i}, "ToStage": {i}, "Patterns": [{patterns}]}}')
    lines.append(",\n".join(rows))
    lines += ["  ]", "}", ""]
    LEVELS.mkdir(parents=True, exist_ok=True)
    (LEVELS / f"{mode}Levels.json").write_text("\n".join(lines))


def main():
    patterns = load_patterns()
    normal = LevelMaker(patterns, seed=1)
    write("Normal", [normal.level(n, TAGS["Start"], normal_difficulties(n)) for n in range(1, 41)])
    challenge = LevelMaker(patterns, seed=2)
    write("Challenge", [challenge.level(n, TAGS["Start"], challenge_difficulties(n)) for n in range(1, 21)])
    race = LevelMaker(patterns, seed=3)
    race.set_starts(TAGS["RaceStart"], RACE_STARTS)
    write("Race", [race.level(n, TAGS["RaceStart"], race_difficulties(n)) for n in range(1, 6)])


if __name__ == "__main__":
    main()
