#!/usr/bin/env python3
"""
Kill test: the real game in a real window (under a private Xvfb) is played and killed with SIGKILL at random
moments, again and again, on one data folder, as a player whose machine keeps dying would.

Two launches in three open the game scene at the saved level and play that level's reference solution in real
time mixed with random clicks anywhere in the window (dialog buttons, the pause button, the bar), Escape presses
and double clicks; every third opens the menu and clicks at random (the mode buttons, their questions, the way
into the game), so kills land during taps, dialogs, deaths, level ends and scene changes. The game runs with
--trace-store, which appends every change of the store to a file the moment it is made; after each kill the
save left on disk must be readable by the game's rules, and must be the store as it stood at the end of some
recent frame: the clicks registered after that state are the clicks the kill lost.

    tools/reliability/kill_test.py [--kills 200] [--seed 1]

Prints each kill's outcome and a summary: unreadable saves (goal 0) and the largest loss in clicks (goal <= 1).
"""
import argparse
import json
import os
import random
import signal
import sys
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import common  # noqa: E402

WIDTH, HEIGHT = 400, 640
SCALE = WIDTH / 800.0


def design_to_window(x, y):
    return int(x * SCALE), int((1280 - y) * SCALE)


def solution(level):
    path = os.path.join(common.APP, "Content", "solutions", f"{level}.json")
    with open(path) as f:
        return [(t["at"], t["screen"]) for t in json.load(f)["taps"]]


def parse_trace(path):
    changes = []
    if os.path.exists(path):
        with open(path, encoding="utf-8") as f:
            for line in f:
                if line.endswith("\n") and "=" in line:
                    key, value = line[:-1].rsplit("=", 1)
                    changes.append((key, value))
    return changes


def lost_clicks(before, changes, saved):
    """Clicks registered after the newest traced state that matches the save; None when no state matches."""
    state = dict(before)
    keys = {k for k, _ in changes}

    def matches():
        return all(saved.get(k) == state.get(k) for k in keys)

    best = -1 if matches() else None
    for i, (k, v) in enumerate(changes):
        state[k] = v
        if matches():
            best = i
    if best is None:
        return None
    return sum(1 for k, v in changes[best + 1:] if k.startswith("CurrentClicks_") and v != "0")


def as_text(save):
    ints, floats = save
    out = {k: str(v) for k, v in ints.items()}
    # As the trace writes them: an integral float without its ".0", others in their shortest exact form.
    out.update({k: str(int(v)) if v == int(v) else repr(v) for k, v in floats.items()})
    return out


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--kills", type=int, default=200)
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--no-build", action="store_true")
    options = parser.parse_args()
    rng = random.Random(options.seed)
    if not options.no_build:
        common.build()
    data = common.fresh_folder("brivolt-kill-")
    save_path = os.path.join(data, "prefs.json")
    unreadable, unmatched, worst, total_clicks, kept_aside = 0, 0, 0, 0, 0
    with common.XServer() as x:
        for kill in range(1, options.kills + 1):
            before = as_text(common.read_save(save_path)) if os.path.exists(save_path) else {}
            level = int(before.get("CurrentLevel_0", "1"))
            level = level if 1 <= level <= 10 else 1
            trace = os.path.join(data, f"trace-{kill}.txt")
            log = open(os.path.join(data, f"out-{kill}.txt"), "w")
            in_game = kill % 3 != 0
            scene = ["--scene", "PlayGame"] if in_game else []
            game = common.start_game(x, data, [*scene, "--size", f"{WIDTH}x{HEIGHT}", "--trace-store", trace], log)
            shown = common.wait_for_line(log.name, "First scene shown", 60, game)
            window = x.xdo("search", "--sync", "--name", "^Brivolt$").split()
            start = time.time()
            kill_at = start + rng.uniform(0.2, 6.0)
            taps = solution(level) if shown and in_game else []
            while shown and window and time.time() < kill_at and game.poll() is None:
                roll = rng.random()
                if taps and time.time() - start >= taps[0][0]:
                    point = design_to_window(*taps.pop(0)[1])
                    x.xdo("mousemove", "--window", window[0], str(point[0]), str(point[1]), "click", "1")
                elif roll < 0.08:
                    px, py = rng.randrange(WIDTH), rng.randrange(HEIGHT)
                    x.xdo("mousemove", "--window", window[0], str(px), str(py), "click", "--repeat", "2", "--delay", "30", "1")
                elif roll < (0.25 if in_game else 0.6):
                    px, py = rng.randrange(WIDTH), rng.randrange(HEIGHT)
                    x.xdo("mousemove", "--window", window[0], str(px), str(py), "click", "1")
                elif roll < 0.29:
                    x.xdo("key", "Escape")
                time.sleep(rng.uniform(0.02, 0.25))
            game.send_signal(signal.SIGKILL)
            game.wait()
            log.close()
            changes = parse_trace(trace)
            total_clicks += sum(1 for k, v in changes if k.startswith("CurrentClicks_") and v != "0")
            kept_aside += sum(1 for f in os.listdir(data) if ".corrupt-" in f) - kept_aside
            outcome = "no save yet"
            if os.path.exists(save_path):
                try:
                    saved = as_text(common.read_save(save_path))
                except (ValueError, OSError) as ex:
                    unreadable += 1
                    outcome = f"UNREADABLE ({ex})"
                else:
                    lost = lost_clicks(before, changes, saved)
                    if lost is None:
                        unmatched += 1
                        outcome = "save matches no state the game had"
                    else:
                        worst = max(worst, lost)
                        outcome = f"readable, level {saved.get('CurrentLevel_0', '1')}, {lost} click(s) lost"
            print(f"kill {kill:3}: after {time.time() - start:4.1f} s, {len(changes)} changes: {outcome}", flush=True)
    print(f"\n{options.kills} SIGKILLs during play: {unreadable} unreadable save(s), {unmatched} save(s) matching no state, "
          f"{kept_aside} file(s) kept aside, largest loss {worst} click(s) of {total_clicks} registered; data in {data}")
    return 0 if unreadable == 0 and unmatched == 0 and worst <= 1 else 1


if __name__ == "__main__":
    sys.exit(main())
