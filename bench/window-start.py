#!/usr/bin/env python3
"""The shipped window's start-up and peak memory against a bare Raylib-cs window, in turns.

Usage (from the repository root, with a display in DISPLAY, after
`dotnet publish src/Desktop -c Release -r linux-x64` and `dotnet build bench/BareWindow -c Release`):

    python3 bench/window-start.py [--runs N] [--play FRAMES] [--sound] [--game PATH] [--label NAME]

Each run is a whole process, start to exit, timed on the wall clock; its peak is the kernel's high-water
mark of resident memory (the same figure `/usr/bin/time -v` gives). Start-up is `--frames 1 --mute`: the
first frame presented, then exit, against the bare window's one cleared frame. `--play FRAMES` also plays
bench/play-night1.input (the first minute of night 1 as a player plays it) in the window for that many
frames, muted and, with `--sound`, with sound. `--game PATH` measures another build of the game in the same
turns (e.g. main's), so two builds compare under the same load. Everything the runs write goes into a
temporary folder; the asset cache is warmed by one run first.
"""

import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Desktop/bin/Release/net10.0/linux-x64/publish/NightShift.Desktop")
BARE = os.path.join(ROOT, "bench/BareWindow/bin/Release/net10.0/NightShift.BareWindow")
PLAY = os.path.join(ROOT, "bench/play-night1.input")


def run(command, env):
    start = time.perf_counter()
    child = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, env=env)
    _, status, usage = os.wait4(child.pid, 0)
    errors = child.stderr.read().decode(errors="replace").strip()
    child.stderr.close()
    if status != 0:
        sys.exit(f"{' '.join(command)} exited with {os.waitstatus_to_exitcode(status)}: {errors}")
    return (time.perf_counter() - start) * 1000, usage.ru_maxrss / 1024


def summary(label, results, baseline=None):
    wall = statistics.median(r[0] for r in results)
    peak = statistics.median(r[1] for r in results)
    line = f"{label:28s} wall {wall:7.1f} ms  peak {peak:6.1f} MB  (n={len(results)}, peak {min(r[1] for r in results):.0f}-{max(r[1] for r in results):.0f})"
    if baseline:
        line += f"  ratio {wall / statistics.median(r[0] for r in baseline):.2f}"
    return line


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--runs", type=int, default=11)
    parser.add_argument("--play", type=int, default=0, metavar="FRAMES")
    parser.add_argument("--sound", action="store_true")
    parser.add_argument("--game", action="append", default=[], metavar="PATH", help="another build to measure in the same turns")
    args = parser.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("no display: run under Xvfb (xvfb-run -a -s '-screen 0 1280x720x24' ...)")
    games = [("game", GAME)] + [(f"other build {i + 1}", p) for i, p in enumerate(args.game)]
    for _, path in games + [("bare", BARE)]:
        if not os.path.exists(path):
            sys.exit(f"{path} is missing: see the usage at the top of this file")
    scratch = tempfile.mkdtemp(prefix="nightshift-bench-")
    try:
        env = dict(os.environ)
        for name in ("XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME"):
            env[name] = os.path.join(scratch, name.lower())
        store = os.path.join(scratch, "store.json")
        commands = [(label, [path, "--frames", "1", "--mute", "--store", store]) for label, path in games]
        commands.append(("bare window", [BARE]))
        # Warms the asset cache and the driver's shader cache: the played minute's assets too.
        for _, command in commands:
            run(command, env)
        if args.play:
            for _, path in games:
                run([path, "--frames", "600", "--mute", "--store", store + ".warm", "--input", PLAY], env)
        results = {label: [] for label, _ in commands}
        for _ in range(args.runs):
            for label, command in commands:
                results[label].append(run(command, env))
        load = os.getloadavg()
        print(f"start-up, first frame and exit, {args.runs} runs in turn; load {load[0]:.1f} {load[1]:.1f} {load[2]:.1f}; LP_NUM_THREADS={os.environ.get('LP_NUM_THREADS', 'unset')}")
        bare = results["bare window"]
        for label, result in results.items():
            print(summary(label, result, None if result is bare else bare))
        # Two builds measured in the same turns compare directly: this build's wall against each other one's.
        for label, _ in games[1:]:
            print(f"game against {label}: wall {statistics.median(r[0] for r in results['game']) / statistics.median(r[0] for r in results[label]):.2f}, "
                  f"peak {statistics.median(r[1] for r in results['game']) - statistics.median(r[1] for r in results[label]):+.1f} MB")
        if args.play:
            modes = [("muted", ["--mute"])] + ([("sound", [])] if args.sound else [])
            for mode, extra in modes:
                for label, path in games:
                    command = [path, "--frames", str(args.play), "--store", store, "--input", PLAY] + extra
                    if os.path.exists(store):
                        os.remove(store)
                    print(summary(f"play {args.play} frames, {mode}, {label}", [run(command, env)]))
    finally:
        shutil.rmtree(scratch, ignore_errors=True)


if __name__ == "__main__":
    main()
