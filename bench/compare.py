#!/usr/bin/env python3
"""Compares two builds of the bench, run alternately: old, new, old, new.

    bench/compare.py OLD.dll NEW.dll [SUITE ...] [--pairs 2] [--out runs.txt] [--lock FILE] [--cpus 0-7]
    bench/compare.py --table runs.txt [runs2.txt ...]

A figure is only worth comparing between builds that met the same machine, so each suite's runs alternate between
the two builds, and each pair of runs (old then new) is taken in one hold of the lock file when one is given (a
machine shared with others who measure). Suites that draw run under xvfb-run. The game-frame suite is split into its
cases, one pair of runs of a case per hold, so that no hold runs long. Every raw line goes to --out (appended, with
the build and the load average) and the table is printed at the end: figure, old runs, new runs, new/old (median of
the new runs over the median of the old), load average of each run.
"""
import argparse
import collections
import json
import os
import re
import shlex
import subprocess
import sys
import time

SUITES = ["core", "physics", "animation", "ui", "services", "tween", "quality", "battle", "battle-end",
          "battle-garbage", "render", "game-frame"]
DRAWING = {"render", "game-frame"}
GAME_FRAME_CASES = ["menu-1", "menu-6", "menu-11", "menu-21", "menu-35", "battle-200", "battle-1000", "battle-4000"]

# Fields that name which figure a line is (beside bench and n), and fields that are counts or labels, not figures.
IDENTITY = ["scene", "objects", "quality", "case", "mode", "undead", "kind", "per_side", "elements", "shape", "phase", "from_frame"]
NOT_FIGURES = {"bench", "n", "samples", "load_average", "colliders", "walkers", "warm_up_steps", "contacts", "threads",
               "solver_updates", "solver_batches", "solver_stages", "solver_items", "attacking_at_start",
               "army_array_bytes", "renderers", "pooled", "draw_calls", "shadow_draw_calls", "instances", "triangles",
               "particles", "target", "frames", "verdict", "survivors_hash", "collections", "sampled_kb_by_type",
               "quality_name", "seed", "corpus", "systems", "live", "running", "counted", "min_us"}


def jobs(suites):
    """(suite, environment) pairs: one per suite, one per case for game-frame; render leaves game-frame out."""
    for suite in suites:
        if suite == "game-frame":
            for case in GAME_FRAME_CASES:
                yield suite, {"GAME_FRAME_CASES": case}
        elif suite == "render":
            yield suite, {"GAME_FRAME_CASES": "none"}
        else:
            yield suite, {}


def command(dll, suite, cpus):
    cmd = ["dotnet", dll, suite]
    if cpus:
        cmd = ["taskset", "-c", cpus] + cmd
    if suite in DRAWING:
        cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24 -noreset"] + cmd
    return cmd


def run_pair(builds, suite, env, args, out):
    """One hold: each build once, in the order given. Lines are tagged with the build's name."""
    script = []
    for tag, dll in builds:
        script.append(f"echo '## {tag} {suite} start' $(cut -d' ' -f1 /proc/loadavg)")
        script.append(" ".join(shlex.quote(c) for c in command(dll, suite, args.cpus)) + f" | sed 's/^/{tag} /'")
    shell = " ; ".join(script)
    cmd = ["sh", "-c", shell]
    if args.lock:
        cmd = ["flock", "-o", args.lock] + cmd
    started = time.time()
    result = subprocess.run(cmd, env={**os.environ, **env}, capture_output=True, text=True)
    label = suite + (f" {env['GAME_FRAME_CASES']}" if suite == "game-frame" else "")
    out.write(f"# {label} {time.strftime('%H:%M:%S')} hold {time.time() - started:.0f} s\n")
    out.write(result.stdout)
    if result.returncode != 0 or result.stderr.strip():
        out.write("".join(f"# stderr: {line}\n" for line in result.stderr.strip().splitlines()[-5:]))
    out.flush()
    print(f"{label}: {time.time() - started:.0f} s", file=sys.stderr, flush=True)


def table(paths):
    runs = collections.OrderedDict()   # figure -> tag -> [(value, load)]
    for path in paths:
        start_load = {}
        suite = ""
        for raw in open(path):
            raw = raw.rstrip("\n")
            m = re.match(r"## (\w+) (\S+) start (\S+)", raw)
            if m:
                start_load[m.group(1)] = float(m.group(3))
                suite = m.group(2)
                continue
            m = re.match(r"(\w+) (\{.*\})$", raw)
            if not m:
                continue
            tag, line = m.group(1), json.loads(m.group(2))
            # The suite first: two suites may report a figure of the same name (a step's stages in the crowd and in
            # the battle).
            ident = f"{suite}: {line['bench']} n={line.get('n')}"
            if line["bench"] == "battle-garbage":
                # Before the suite said where it began counting, it always began a second into the battle.
                line.setdefault("from_frame", 60)
            for k in IDENTITY:
                if k in line and not (k == "objects" and not line["bench"].startswith("tag-lookup")):
                    ident += f" {k}={line[k]}"
            load = line.get("load_average", start_load.get(tag))
            for k, v in line.items():
                if k in NOT_FIGURES or k in IDENTITY or isinstance(v, bool) or not isinstance(v, (int, float)):
                    continue
                key = ident if k == "median_us" else f"{ident} · {k}"
                runs.setdefault(key, collections.defaultdict(list))[tag].append((v, load))
            for k, v in (line.get("passes_ms") or {}).items():
                if isinstance(v, (int, float)):
                    runs.setdefault(f"{ident} · pass {k}_ms", collections.defaultdict(list))[tag].append((v, load))

    def median(xs):
        xs = sorted(xs)
        n = len(xs)
        return xs[n // 2] if n % 2 else (xs[n // 2 - 1] + xs[n // 2]) / 2

    def fmt(v):
        return f"{v:,.0f}" if abs(v) >= 100 else f"{v:.3g}"

    print("| figure | old runs | new runs | new/old | load old / new |")
    print("|---|---|---|---|---|")
    for key, t in runs.items():
        old, new = t.get("old", []), t.get("new", [])
        ratio = "—"
        if old and new and median([v for v, _ in old]):
            ratio = f"{median([v for v, _ in new]) / median([v for v, _ in old]):.2f}"
        loads = " / ".join("/".join("—" if l is None else f"{l:.1f}" for _, l in side) for side in (old, new))
        print(f"| {key} | {' / '.join(fmt(v) for v, _ in old) or '—'} | {' / '.join(fmt(v) for v, _ in new) or '—'} "
              f"| {ratio} | {loads} |")


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("old", nargs="?")
    p.add_argument("new", nargs="?")
    p.add_argument("suites", nargs="*")
    p.add_argument("--pairs", type=int, default=2)
    p.add_argument("--out", default="bench-compare.txt")
    p.add_argument("--lock", help="a lock file held for each pair of runs (flock)")
    p.add_argument("--cpus", help="cores the runs are pinned to (taskset -c)")
    p.add_argument("--old-for", action="append", default=[], metavar="SUITE=DLL",
                   help="another old build for one suite (one the old tree does not have)")
    p.add_argument("--table", nargs="+", metavar="RUNS", help="only print the table of earlier runs")
    args = p.parse_args()
    if args.table:
        table(args.table)
        return
    if not (args.old and args.new):
        p.error("give the old and the new bench dll")
    suites = args.suites or SUITES
    unknown = [s for s in suites if s not in SUITES]
    if unknown:
        p.error(f"unknown suite(s): {', '.join(unknown)}")
    old_for = dict(o.split("=", 1) for o in args.old_for)
    with open(args.out, "a") as out:
        for suite, env in jobs(suites):
            for _ in range(args.pairs):
                run_pair([("old", old_for.get(suite, args.old)), ("new", args.new)], suite, env, args, out)
    table([args.out])


if __name__ == "__main__":
    main()
