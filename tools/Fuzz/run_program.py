#!/usr/bin/env python3
"""Feeds mutated level files and replays (written by `dotnet run --project tools/Fuzz -- write`)
to the real program, `--headless --level N --replay FILE`, and counts how each case ends:
a clear error (exit 2, one line, no stack trace), accepted (a ride outcome is printed), or a
crash (anything else) or hang (no exit within the timeout).

    python3 tools/Fuzz/run_program.py PROGRAM_DIR CASES_DIR [--jobs 6] [--timeout 20]

PROGRAM_DIR is a build output holding TrialRidge.dll (`dotnet build src/desktop -c Release -o
DIR`). A level case replaces levelN.txt in a private hard-linked copy of PROGRAM_DIR and rides
level N with its own replay; a replay case rides level N with the mutated replay. Each run's
managed heap is capped at 2 GB (DOTNET_GCHeapHardLimit), so a run that would take all memory
ends as a crash instead of taking the machine down.
"""
import argparse
import os
import queue
import re
import shutil
import subprocess
import sys
import tempfile
import time
from concurrent.futures import ThreadPoolExecutor

OUTCOME = re.compile(r"^level \d+: (finished|crashed|time limit)", re.M)


def classify(rc, out, err, timed_out):
    if timed_out:
        return "hang"
    trace = "   at " in err or "Unhandled exception" in err
    if not trace and OUTCOME.search(out):
        return "accepted"
    # Lines as a terminal shows them: a message may quote odd characters of the file.
    if rc == 2 and not trace and len(err.strip().split("\n")) == 1:
        return "clear error"
    return "crash"


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("program")
    ap.add_argument("cases")
    ap.add_argument("--jobs", type=int, default=6)
    ap.add_argument("--timeout", type=float, default=20)
    ap.add_argument("--tsv", help="write one line per case (name, kind, outcome, seconds, exit code, first error line)")
    args = ap.parse_args()
    program = os.path.abspath(args.program)
    cases = sorted(os.listdir(args.cases))
    work = tempfile.mkdtemp(prefix="trialridge-fuzz-")
    workers = queue.Queue()
    for k in range(args.jobs):
        copy = os.path.join(work, f"w{k}")
        subprocess.run(["cp", "-al", program, copy], check=True)
        workers.put(copy)
    env = dict(os.environ, DOTNET_GCHeapHardLimit="0x80000000")

    def run(name):
        m = re.match(r"(level|replay)-\d+-L(\d)\.", name)
        kind, level = m.group(1), m.group(2)
        case = os.path.abspath(os.path.join(args.cases, name))
        copy = workers.get()
        levels = os.path.join(copy, "assets", "levels")
        target = os.path.join(levels, f"level{level}.txt")
        try:
            if kind == "level":
                os.unlink(target)  # a hard link: never write through it into PROGRAM_DIR
                shutil.copyfile(case, target)
                replay = os.path.join(levels, f"level{level}.replay")
            else:
                replay = case
            cmd = ["dotnet", os.path.join(copy, "TrialRidge.dll"), "--headless", "--level", level,
                   "--replay", replay, "--data-dir", os.path.join(copy, "data")]
            start = time.monotonic()
            try:
                p = subprocess.run(cmd, capture_output=True, text=True, errors="replace", timeout=args.timeout, env=env)
                result = (p.returncode, p.stdout, p.stderr, False)
            except subprocess.TimeoutExpired as e:
                result = (None, "", "", True)
            seconds = time.monotonic() - start
        finally:
            if kind == "level":
                os.unlink(target)
                os.link(os.path.join(program, "assets", "levels", f"level{level}.txt"), target)
            workers.put(copy)
        rc, out, err, timed_out = result
        return name, kind, classify(rc, out, err, timed_out), seconds, rc, ascii(err.strip().split("\n")[0][:160])

    with ThreadPoolExecutor(args.jobs) as pool:
        results = list(pool.map(run, cases))
    shutil.rmtree(work, ignore_errors=True)

    if args.tsv:
        with open(args.tsv, "w") as f:
            for r in results:
                f.write("\t".join(str(x) for x in r) + "\n")

    kinds = ["clear error", "accepted", "crash", "hang"]
    print(f"{'':8} {'tried':>6} " + " ".join(f"{k:>12}" for k in kinds) + f" {'slowest s':>10}")
    for kind in ("level", "replay"):
        rows = [r for r in results if r[1] == kind]
        counts = {k: sum(1 for r in rows if r[2] == k) for k in kinds}
        slowest = max((r[3] for r in rows), default=0)
        print(f"{kind:8} {len(rows):>6} " + " ".join(f"{counts[k]:>12}" for k in kinds) + f" {slowest:>10.1f}")
    bad = [r for r in results if r[2] in ("crash", "hang")]
    for r in bad[:15]:
        print(f"  {r[2]}: {r[0]} rc={r[4]} {r[3]:.1f}s {r[5]}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
