#!/usr/bin/env python3
"""Frame cost, start-up, scene changes and memory of the game against its replayed floor, in a real window.

usage: bench/figures.py [--display :N] [--runs 3] [--frames 600] [--road-frames 8000] [--out DIR]
                        [--cases scenes,road,garage] [--garage 10,1000,10000] [--published DIR]

Needs an X display at 1280x720 (start one with `Xvfb :N -screen 0 1280x720x24 &`) and a Release build. Each game run
(`--bench`) is followed at once by its floor (`--bench-baseline OUT --replay FILE.draws.json`), so every pair shares
the machine's state. Prints a Markdown table per case and writes every JSON under --out. With --published, both
sides run the game as it is shipped: the folder `packaging/publish.sh DIR` made (ReadyToRun code, trimmed libraries).
"""
import argparse
import json
import os
import statistics
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(ROOT, "src", "Partsy", "bin", "Release", "net10.0", "partsy.dll")
COMMAND = ["dotnet", DLL]
SCENES = ["PacksScene", "ItemsScene", "GameScene", "PrizeScene", "CarScene"]
CAR_MODELS = 15


def cars_prefs(n):
    """A settings file holding n won cars of mixed models."""
    cars = [
        {"Id": i % CAR_MODELS, "backwheel": 1 + i % 10, "headwheel": 1 + i % 10, "door": i % 3, "hood": i % 3, "body": i % 4}
        for i in range(n)
    ]
    return {"int": {"soundState": 1}, "float": {}, "string": {"p_Cars": json.dumps({"_carsInfo": cars})}}


# As CI plays the road: a first run long ago, so that the ad pacing shows interstitials on the way.
ROAD_PREFS = {"int": {}, "float": {}, "string": {"firstRunData": "01.01.2025 00:00:00"}}


def run(args, env, log):
    with open(log, "w") as f:
        return subprocess.run([*COMMAND, *args], env=env, stdout=f, stderr=subprocess.STDOUT, timeout=1800).returncode


def pair(name, game_args, out, run_no, env, data_dir):
    bench = os.path.join(out, f"{name}.{run_no}.json")
    base = os.path.join(out, f"{name}.{run_no}.floor.json")
    rc = run(["--size", "1280x720", "--mute", "--data-dir", data_dir, "--bench", bench, *game_args], env, bench + ".log")
    if rc != 0 or not os.path.exists(bench):
        print(f"{name} run {run_no}: the game exited with {rc}", file=sys.stderr)
        return None
    rc = run(["--bench-baseline", base, "--replay", bench + ".draws.json"], env, base + ".log")
    if rc != 0 or not os.path.exists(base):
        print(f"{name} run {run_no}: the floor exited with {rc}", file=sys.stderr)
        return None
    with open(bench) as g, open(base) as b:
        return json.load(g), json.load(b)


def ratio(a, b):
    return a / b if b else float("nan")


def row(name, pairs):
    cells = []
    for g, b in pairs:
        gp50, gp99 = g["frame_ms"]["p50"], g["frame_ms"]["p99"]
        bp50, bp99 = b["frame_ms"]["p50"], b["frame_ms"]["p99"]
        gs, bs = g.get("startup_ms", 0), b.get("startup_ms", 0)
        # Scene changes in play only; the first scene's build is the start-up's and has its own column.
        loads = {k: v["load_ms_max"] for k, v in g.get("scenes", {}).items() if v.get("load_frames_max", 0) > 0}
        cells.append(
            f"| {name} | {gp50:.3f} / {bp50:.3f} = {ratio(gp50, bp50):.2f} | {gp99:.3f} / {bp99:.3f} = {ratio(gp99, bp99):.2f} "
            f"| {gs:.0f} / {bs:.0f} = {ratio(gs, bs):.2f} | {g.get('first_scene_ready_ms', 0):.0f} "
            f"| {g.get('first_scene_frame_ms_max', 0):.1f} / {g.get('first_scene_frames', 0)} | {g.get('peak_rss_mb', 0):.0f} "
            f"| {g['draw_calls_per_frame']['p50']:.0f} | {', '.join(f'{k} {v:.2f}' for k, v in loads.items())} |"
        )
    return cells


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--display", default=os.environ.get("DISPLAY", ":0"))
    p.add_argument("--runs", type=int, default=3)
    p.add_argument("--frames", type=int, default=600)
    p.add_argument("--road-frames", type=int, default=8000)
    p.add_argument("--out", default=None)
    p.add_argument("--cases", default="scenes,road,garage")
    p.add_argument("--garage", default="10,1000,10000")
    p.add_argument("--published", default=None, help="a folder made by packaging/publish.sh: run its executable")
    a = p.parse_args()
    if a.published:
        global COMMAND
        COMMAND = [os.path.join(os.path.abspath(a.published), "partsy")]
    out = a.out or tempfile.mkdtemp(prefix="partsy-figures-")
    os.makedirs(out, exist_ok=True)
    env = dict(os.environ, DISPLAY=a.display, DOTNET_CLI_TELEMETRY_OPTOUT="1")
    cases = []
    if "scenes" in a.cases:
        cases += [(s, ["--scene", s, "--frames", str(a.frames)], None) for s in SCENES]
    if "road" in a.cases:
        cases.append(("road", ["--autoplay", "--seed", "2", "--frames", str(a.road_frames)], "road"))
    if "garage" in a.cases:
        cases += [(f"garage-{n}", ["--scene", "CarScene", "--frames", str(a.frames)], n) for n in map(int, a.garage.split(","))]
    results = {}
    for run_no in range(1, a.runs + 1):
        for name, args, cars in cases:
            data_dir = tempfile.mkdtemp(prefix="partsy-data-", dir=out)
            if cars is not None:
                with open(os.path.join(data_dir, "prefs.json"), "w") as f:
                    json.dump(ROAD_PREFS if cars == "road" else cars_prefs(cars), f)
            got = pair(name, args, out, run_no, env, data_dir)
            if got:
                results.setdefault(name, []).append(got)
    print("| case | p50 game / floor (ms) | p99 game / floor (ms) | start-up game / floor (ms) | first scene ready (ms) "
          "| start's worst frame (ms) / frames | peak MB | draws | load_ms_max of changes in play |")
    print("|---|---|---|---|---|---|---|---|---|")
    for name, _, _ in cases:
        for line in row(name, results.get(name, [])):
            print(line)
    singles = [g["peak_rss_mb"] for s in SCENES for g, _ in results.get(s, [])]
    roads = [g["peak_rss_mb"] for g, _ in results.get("road", [])]
    if singles and roads:
        print(f"\nroad peak {statistics.median(roads):.0f} MB against the largest single scene's "
              f"{statistics.median(sorted(singles)[-a.runs:]):.0f} MB")
    print(f"\nJSON under {out}")


if __name__ == "__main__":
    main()
