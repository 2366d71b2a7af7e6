#!/usr/bin/env python3
"""The reliability suite: the game's own process, killed, damaged, doubled and soaked.

usage: reliability.py GAME_DLL [--kills N] [--soak-frames N] [--seed N] [--work DIR]

1. Kills: headless autoplay runs on one data folder, each killed (SIGKILL, the game process itself, checked alive
   first) at a random moment. After every kill the settings file and its previous generation must read as strict
   JSON, nothing may have been moved aside as damaged, the saved cars must begin with every car the file held
   before, and every car the log reported saved must be in the file.
2. Damaged files: a table of damaged settings files (over a sound previous generation); each case says what the
   game must keep. A file the game's user cannot read is left untouched and the run exits non-zero.
3. Two processes on one folder: the second says so in one line on stderr and exits with code 3; the first runs on.
4. Soak: one headless autoplay run of at least a million frames through every scene, with no error in the log and a
   resident memory that does not grow with the run's length.

Every figure is printed; the exit code is 0 only when every check passed.
"""
import argparse
import json
import os
import random
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import time

ALREADY_RUNNING = 3
UNSAVED = 4
SCENES = ["PacksScene", "ItemsScene", "GameScene", "PrizeScene", "CarScene"]
SAVED_LINE = re.compile(r"prize car .* saved \((\d+) in the garage\)")
# The window registry's busy lines are written at error level on purpose.
INFORMATIONAL_ERRORS = re.compile(r"ERROR (add busy:|close busy:)")

problems = []


def fail(what):
    problems.append(what)
    print("  FAIL:", what, flush=True)


def game_env(home):
    env = dict(os.environ)
    env.update(HOME=home, DOTNET_CLI_TELEMETRY_OPTOUT="1", DOTNET_NOLOGO="1")
    env.pop("DISPLAY", None)
    return env


def start(args, game, data, log, extra_env=None, prefix=()):
    env = game_env(os.path.dirname(data))
    env.update(extra_env or {})
    out = open(log, "w", encoding="utf-8")
    cmd = [*prefix, "dotnet", game, *args, "--data-dir", data]
    return subprocess.Popen(cmd, stdout=out, stderr=subprocess.STDOUT, env=env), out


def alive(proc):
    if proc.poll() is not None:
        return False
    try:
        with open(f"/proc/{proc.pid}/stat", encoding="ascii") as f:
            state = f.read().rsplit(")", 1)[1].split()[0]
        with open(f"/proc/{proc.pid}/cmdline", "rb") as f:
            cmd = f.read()
    except OSError:
        return False
    # The process itself is the game: dotnet running the game's dll, not a shell around it.
    return state not in ("Z", "X") and b"partsy.dll" in cmd


def rss_mb(pid):
    try:
        with open(f"/proc/{pid}/status", encoding="ascii") as f:
            for line in f:
                if line.startswith("VmRSS:"):
                    return int(line.split()[1]) / 1024.0
    except OSError:
        pass
    return None


def read_store(path):
    """The strict reading of a settings file: (ints, floats, strings); raises on anything unsound."""
    with open(path, "rb") as f:
        raw = f.read()
    doc = json.loads(raw.decode("utf-8"))
    return doc["int"], doc["float"], doc["string"]


def cars_of(strings):
    text = strings.get("p_Cars", "")
    if not text:
        return []
    return [tuple(c[k] for k in ("Id", "backwheel", "headwheel", "door", "hood", "body")) for c in json.loads(text)["_carsInfo"]]


def logged_saved(data):
    """The most cars any log line reported saved (the log is flushed line by line, so it survives a kill)."""
    most = 0
    for name in os.listdir(data):
        if name.startswith("partsy.log"):
            with open(os.path.join(data, name), encoding="utf-8", errors="replace") as f:
                for line in f:
                    m = SAVED_LINE.search(line)
                    if m:
                        most = max(most, int(m.group(1)))
    return most


def error_lines(path):
    found = []
    with open(path, encoding="utf-8", errors="replace") as f:
        for line in f:
            if INFORMATIONAL_ERRORS.search(line):
                continue
            if " ERROR " in line or "exception" in line.lower():
                found.append(line.rstrip()[:200])
    return found


def kills(game, work, count, rng):
    print(f"kills: {count} runs on one data folder, each killed at a random moment", flush=True)
    data = os.path.join(work, "kills", "data")
    os.makedirs(data)
    before = []
    survived = 0
    for i in range(count):
        log = os.path.join(work, "kills", f"run{i}.log")
        proc, out = start(["--headless", "--autoplay", "--seed", str(i + 1), "--frames", "100000000"], game, data, log)
        time.sleep(rng.uniform(0.6, 4.0))
        if not alive(proc):
            out.close()
            fail(f"run {i}: the game was not running when it was to be killed (exit code {proc.poll()})")
            continue
        os.kill(proc.pid, signal.SIGKILL)
        proc.wait()
        out.close()
        path = os.path.join(data, "prefs.json")
        if not os.path.exists(path):
            # Killed before its first save: nothing to check yet.
            survived += 1
            continue
        try:
            _, _, strings = read_store(path)
            cars = cars_of(strings)
            if os.path.exists(path + ".bak"):
                read_store(path + ".bak")
        except (ValueError, KeyError, OSError) as e:
            fail(f"run {i}: the settings are unreadable after the kill: {e}")
            continue
        damaged = [n for n in os.listdir(data) if ".corrupt-" in n]
        if damaged:
            fail(f"run {i}: files were moved aside as damaged: {damaged}")
        if cars[: len(before)] != before:
            fail(f"run {i}: cars saved before were lost or changed ({len(before)} before, {len(cars)} now)")
        reported = logged_saved(data)
        if len(cars) < reported:
            fail(f"run {i}: the log reported {reported} cars saved, the file holds {len(cars)}")
        errors = error_lines(log)
        if errors:
            fail(f"run {i}: errors in the log: {errors[:3]}")
        before = cars
        survived += 1
    print(f"kills: {survived} of {count} kills survived; {len(before)} cars in the garage, "
          f"{logged_saved(data)} reported saved", flush=True)
    return survived, len(before)


def store_text(ints, strings):
    """A settings file as the store writes it."""
    return json.dumps({"int": ints, "float": {}, "string": strings}, indent=2, sort_keys=True)


CAR = {"Id": 3, "backwheel": 3, "headwheel": 3, "door": 0, "hood": 1, "body": 2}
ONE = json.dumps({"_carsInfo": [CAR]}, separators=(",", ":"))
TWO = json.dumps({"_carsInfo": [CAR, dict(CAR, Id=5, body=1)]}, separators=(",", ":"))
PREVIOUS = store_text({"Axselerometr": 1, "soundState": 1}, {"p_Cars": ONE})
LATEST = store_text({"Axselerometr": 1, "soundState": 0}, {"p_Cars": TWO})


def damage(how):
    t = LATEST.encode("utf-8")
    if how == "byte order mark":
        return b"\xef\xbb\xbf" + t
    if how == "last brace missing":
        return t[: t.rindex(b"}")]
    if how == "cut inside the cars":
        return t[: t.index(b'"p_Cars"') + 40]
    if how == "garbage over the sound line":
        return t.replace(b'"soundState": 0', b"\x01\xff#@!")
    if how == "deep nesting in an unread key":
        return b'{"junk": ' + b"[" * 20000 + b"]" * 20000 + b"," + t.lstrip()[1:]
    if how == "empty":
        return b""
    if how == "root is an array":
        return b"[1, 2, 3]"
    if how == "int section is not an object":
        return re.sub(rb'"int": \{[^}]*\}', b'"int": 5', t)
    if how == "unreadable by its user":
        return t
    raise ValueError(how)


# Each damaged main file over the previous generation, and what the game must keep: sound state, cars, and
# whether the damaged file is moved aside.
TABLE = [
    ("byte order mark", 0, 2, False),
    ("last brace missing", 0, 2, True),
    ("cut inside the cars", 0, 1, True),
    ("garbage over the sound line", 1, 2, True),
    ("deep nesting in an unread key", 0, 2, False),
    ("empty", 1, 1, True),
    ("root is an array", 1, 1, True),
    ("int section is not an object", 1, 2, True),
]


def damaged_files(game, work):
    print("damaged files: each case over a sound previous generation", flush=True)
    kept = []
    for n, (how, sound, cars, aside) in enumerate(TABLE):
        data = os.path.join(work, "damaged", str(n), "data")
        os.makedirs(data)
        with open(os.path.join(data, "prefs.json.bak"), "w", encoding="utf-8") as f:
            f.write(PREVIOUS)
        with open(os.path.join(data, "prefs.json"), "wb") as f:
            f.write(damage(how))
        log = os.path.join(work, "damaged", str(n), "run.log")
        proc, out = start(["--headless", "--frames", "60"], game, data, log)
        code = proc.wait(timeout=120)
        out.close()
        try:
            ints, _, strings = read_store(os.path.join(data, "prefs.json"))
            got = (ints.get("soundState"), len(cars_of(strings)), ints.get("Axselerometr"))
        except (ValueError, KeyError, OSError) as e:
            got = ("unreadable", str(e)[:80], None)
        moved = any(".corrupt-" in name for name in os.listdir(data))
        ok = code == 0 and got == (sound, cars, 1) and moved == aside
        kept.append(f"{how}: kept sound {got[0]}, {got[1]} car(s), tilt {got[2]}, moved aside {moved}")
        print(("  ok   " if ok else "  FAIL ") + kept[-1], flush=True)
        if not ok:
            fail(f"damaged file '{how}': exit {code}, kept {got}, moved aside {moved}; expected ({sound}, {cars}, 1), {aside}")
    kept.append(unreadable_file(game, work))
    return kept


def unreadable_file(game, work):
    """A settings file its user may not read: run as an unprivileged user, since root reads everything."""
    how = "unreadable by its user"
    if os.geteuid() != 0 or not shutil.which("setpriv"):
        return f"{how}: not tried (needs root to run the game as another user)"
    base = os.path.join(work, "damaged", "unreadable")
    data = os.path.join(base, "data")
    os.makedirs(data)
    with open(os.path.join(data, "prefs.json.bak"), "w", encoding="utf-8") as f:
        f.write(PREVIOUS)
    main = os.path.join(data, "prefs.json")
    with open(main, "w", encoding="utf-8") as f:
        f.write(LATEST)
    for root, dirs, files in os.walk(base):
        for name in dirs + files:
            os.chown(os.path.join(root, name), 65534, 65534)
    os.chown(base, 65534, 65534)
    os.chmod(main, 0)
    log = os.path.join(work, "damaged", "unreadable.log")
    prefix = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"]
    proc, out = start(["--headless", "--autoplay", "--frames", "40000"], game, data, log,
                      extra_env={"DOTNET_CLI_HOME": base}, prefix=prefix)
    code = proc.wait(timeout=300)
    out.close()
    os.chmod(main, 0o600)
    with open(main, encoding="utf-8") as f:
        untouched = f.read() == LATEST
    with open(log, encoding="utf-8", errors="replace") as f:
        text = f.read()
    said = "NOT saved" in text and "cannot be read" in text
    result = f"{how}: left untouched {untouched}, exit code {code}, said so {said}"
    ok = untouched and code == UNSAVED and said
    print(("  ok   " if ok else "  FAIL ") + result, flush=True)
    if not ok:
        fail(result)
    return result


def two_processes(game, work):
    print("two processes on one data folder", flush=True)
    data = os.path.join(work, "two", "data")
    os.makedirs(data)
    first, out1 = start(["--headless", "--autoplay", "--frames", "100000000"], game, data, os.path.join(work, "two", "first.log"))
    time.sleep(2.0)
    second_args = ["dotnet", game, "--autoplay", "--data-dir", data]
    env = game_env(os.path.join(work, "two"))
    if os.environ.get("DISPLAY"):
        # With a display the second launch must still open nothing: the lock is taken before the window.
        env["DISPLAY"] = os.environ["DISPLAY"]
    else:
        second_args.insert(2, "--headless")
    t0 = time.time()
    second = subprocess.run(second_args, capture_output=True, text=True, env=env, timeout=60)
    took = time.time() - t0
    lines = [l for l in second.stderr.splitlines() if l.strip()]
    first_alive = alive(first)
    if first_alive:
        os.kill(first.pid, signal.SIGKILL)
    first.wait()
    out1.close()
    print(f"  second: exit code {second.returncode} after {took:.1f} s, stderr {lines}, stdout {second.stdout.strip()!r}; "
          f"first still running {first_alive}", flush=True)
    if second.returncode != ALREADY_RUNNING or len(lines) != 1 or "already running" not in lines[0] or second.stdout.strip():
        fail("the second process did not stop with one clear line and exit code 3")
    if not first_alive:
        fail("the first process did not survive the second's start")
    try:
        read_store(os.path.join(data, "prefs.json"))
    except (ValueError, KeyError, OSError) as e:
        fail(f"the first process's settings are unreadable: {e}")
    return second.returncode


def soak(game, work, frames):
    print(f"soak: {frames} headless autoplay frames", flush=True)
    base = os.path.join(work, "soak")
    os.makedirs(base)
    data = os.path.join(base, "data")
    bench = os.path.join(base, "soak.json")
    log = os.path.join(base, "soak.log")
    t0 = time.time()
    proc, out = start(["--headless", "--autoplay", "--seed", "3", "--frames", str(frames), "--bench", bench], game, data, log)
    samples = []
    while proc.poll() is None:
        m = rss_mb(proc.pid)
        if m is not None:
            samples.append((time.time() - t0, m))
        time.sleep(0.25)
    out.close()
    took = time.time() - t0
    code = proc.returncode
    if code != 0:
        fail(f"soak: exit code {code}")
    errors = error_lines(log)
    if errors:
        fail(f"soak: {len(errors)} error line(s) in the log, first: {errors[:3]}")
    # Memory by share of the run. The collector lets the resident size swing by a hundred megabytes or more, so
    # windows are compared, not single samples: the median of the last third may not pass the median of the second
    # tenth to fourth tenth (start-up is over by then) by more than a quarter and 48 MB. The garage fills up during
    # the soak (some 80 cars a million frames), and the store and the garage's data grow with it; a leak per frame or
    # per scene change goes far past that.
    def window(lo, hi):
        return sorted(m for t, m in samples if lo * took <= t <= hi * took) or [0.0]

    def median(ms):
        return ms[len(ms) // 2]

    early, middle, late = window(0.1, 0.4), window(0.4, 0.67), window(0.67, 1.0)
    start_mb, mid_mb, end_mb = median(early), median(middle), median(late)
    print(f"soak: {took:.0f} s; resident memory (median, highest) {start_mb:.0f}, {early[-1]:.0f} MB early; "
          f"{mid_mb:.0f}, {middle[-1]:.0f} MB in the middle; {end_mb:.0f}, {late[-1]:.0f} MB late; "
          f"peak of the run {max((s[1] for s in samples), default=0):.0f} MB", flush=True)
    if end_mb > start_mb * 1.25 + 48:
        fail(f"soak: memory grew with the run's length (median {start_mb:.0f} MB early, {end_mb:.0f} MB late)")
    try:
        with open(bench, encoding="utf-8") as f:
            b = json.load(f)
    except (OSError, ValueError) as e:
        fail(f"soak: no bench record: {e}")
        return took, (start_mb, mid_mb, end_mb), {}
    loads = {s: b.get("scenes", {}).get(s, {}).get("loads", 0) for s in SCENES}
    print(f"soak: frames {b.get('frames')}, scene loads {loads}, game {b.get('game')}", flush=True)
    if b.get("frames", 0) < frames:
        fail(f"soak: {b.get('frames')} frames run, {frames} asked")
    missing = [s for s, n in loads.items() if n < 1]
    if missing:
        fail(f"soak: scenes never visited: {missing}")
    return took, (start_mb, mid_mb, end_mb), loads


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("game")
    p.add_argument("--kills", type=int, default=12)
    p.add_argument("--soak-frames", type=int, default=1_000_000)
    p.add_argument("--seed", type=int, default=1)
    p.add_argument("--work")
    a = p.parse_args()
    work = a.work or tempfile.mkdtemp(prefix="partsy-reliability-")
    os.makedirs(work, exist_ok=True)
    os.chmod(work, 0o755)
    rng = random.Random(a.seed)
    t0 = time.time()
    kills(a.game, work, a.kills, rng)
    damaged_files(a.game, work)
    two_processes(a.game, work)
    soak(a.game, work, a.soak_frames)
    print(f"reliability: {time.time() - t0:.0f} s, {len(problems)} problem(s); work folder {work}", flush=True)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
