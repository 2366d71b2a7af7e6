#!/usr/bin/env python3
"""Checks a headless autoplay run of the road of play: its log and its bench JSON.

usage: check_road.py BENCH_JSON LOG [MIN_ITEMS_VISITS]

- The log has no error and no exception (the window registry's busy lines are written at error level on purpose
  and do not count).
- The run started in the packs menu and reached the items menu at least MIN_ITEMS_VISITS times (default 3).
- At least five pictures were finished, and the fifth led through the prize scene to a won car in the garage.
- Interstitials were attempted, and at least one house interstitial was opened and closed again (every one that
  opened was closed, but for one opened in the run's last 10 seconds, whose close button may not have shown yet).
"""
import json
import re
import sys

# Informational texts that the window registry and the ads write at error level on purpose.
INFORMATIONAL_ERRORS = re.compile(
    r"ERROR (add busy:|close busy:|ShowDefaultAd$|waitPLay$|Start show$|Revarderd admob( close)?$|Kovro end$)")


# An interstitial opened this near the run's end (10 s at 60 frames a second) may still be open when it stops: its
# close button shows after 3 s, and the built-in player waits a moment more before it taps it.
OPEN_AT_END_FRAMES = 600


def main() -> int:
    if len(sys.argv) < 3:
        print(__doc__)
        return 2
    bench_path, log_path = sys.argv[1], sys.argv[2]
    min_items = int(sys.argv[3]) if len(sys.argv) > 3 else 3
    problems = []

    with open(log_path, encoding="utf-8", errors="replace") as f:
        for n, line in enumerate(f, 1):
            if INFORMATIONAL_ERRORS.search(line.rstrip()):
                continue
            if " ERROR " in line or "exception" in line.lower():
                problems.append(f"log line {n}: {line.rstrip()[:300]}")

    with open(bench_path, encoding="utf-8") as f:
        bench = json.load(f)
    scenes = bench.get("scenes", {})
    game = bench.get("game", {})
    loads = {name: s.get("loads", 0) for name, s in scenes.items()}
    print("road: frames", bench.get("frames"), "loads", loads, "game", game)
    if loads.get("PacksScene", 0) < 1:
        problems.append("the run never showed the packs menu")
    if loads.get("ItemsScene", 0) < min_items:
        problems.append(f"the items menu was entered {loads.get('ItemsScene', 0)} times, expected at least {min_items}")
    if game.get("pictures_finished", 0) < 5:
        problems.append(f"{game.get('pictures_finished', 0)} pictures were finished, expected at least 5")
    if game.get("cars_won", 0) < 1 or loads.get("PrizeScene", 0) < 1 or loads.get("CarScene", 0) < 1:
        problems.append("the fifth picture did not lead through the prize scene to a won car in the garage")

    attempts = game.get("interstitial_attempts", 0)
    opened = game.get("house_interstitials_opened", 0)
    closed = game.get("house_interstitials_closed", 0)
    if attempts < 1:
        problems.append("no interstitial was attempted")
    last_opened = game.get("house_interstitial_last_opened_frame")
    frames = bench.get("frames", 0)
    open_at_end = opened == closed + 1 and last_opened is not None and frames - last_opened < OPEN_AT_END_FRAMES
    if closed < 1 or (closed != opened and not open_at_end):
        problems.append(f"house interstitials: {opened} opened, {closed} closed; expected at least one, all closed")

    for p in problems[:20]:
        print("road:", p)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
