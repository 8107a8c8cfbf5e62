#!/usr/bin/env python3
"""Start-up against a bare Raylib window: process start to the first frame on screen (the splash), and the whole run to quit.

    python3 bench/StartupRatio/startup_ratio.py [--rounds N] [--jit DLL] [--native EXE] [--bare EXE]

Builds what it is not given: bench/BareWindow (the yardstick), the plain Release build (run as `dotnet
ShortOrder.dll`, as `dotnet run -c Release` does) and the native build (`dotnet publish -r linux-x64`). Each round
runs the three in turn, in a rotating order, on one Xvfb screen (or the current DISPLAY with --display), each game
with `--frames 1` on a data folder of its own that holds a save and a warm picture cache.

The first frame: each program writes the moment its first frame went to the screen (just after the buffer swap, the
monotonic clock) to the file named by SHORTORDER_FIRST_FRAME_FILE; the process start is the moment just before this
script starts it. The whole run: wall time to the process's exit, and its CPU time (user + sys). For each it prints
each program's median and, the figures to quote on a shared machine, the median and range of the per-round ratios to
the bare window, with the load average before and after.
"""
import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))


def sh(args, **kw):
    subprocess.run(args, check=True, stdout=subprocess.DEVNULL, **kw)


def build(opts, work):
    if not opts.bare:
        out = os.path.join(work, "bare")
        sh(["dotnet", "publish", os.path.join(ROOT, "bench", "BareWindow"), "-c", "Release", "-o", out, "--nologo", "-v", "quiet"])
        opts.bare = os.path.join(out, "BareWindow")
    if not opts.jit:
        sh(["dotnet", "build", os.path.join(ROOT, "src", "ShortOrder"), "-c", "Release", "--nologo", "-v", "quiet"])
        opts.jit = os.path.join(ROOT, "src", "ShortOrder", "bin", "Release", "net10.0", "ShortOrder.dll")
    if not opts.native:
        out = os.path.join(work, "native")
        sh(["dotnet", "publish", os.path.join(ROOT, "src", "ShortOrder"), "-c", "Release", "-r", "linux-x64", "-o", out, "--nologo", "-v", "quiet"])
        shutil.copytree(os.path.join(ROOT, "content"), os.path.join(out, "content"))
        opts.native = os.path.join(out, "ShortOrder")


def commands(opts, work):
    cmds = {"bare": [opts.bare]}
    for name, prefix in (("plain", ["dotnet", opts.jit]), ("native", [opts.native])):
        data = os.path.join(work, name + "-data")
        # A save and accepted terms: a returning player's start, the splash alone.
        sh(prefix + ["--headless", "--accept-terms", "--frames", "10", "--data-dir", data])
        cmds[name] = prefix + ["--frames", "1", "--data-dir", data]
    return cmds


def timed(cmd, env, probe):
    """Seconds to the first frame on screen, wall seconds to the exit and CPU seconds (user + sys, the process and
    its threads) of one run."""
    if os.path.exists(probe):
        os.remove(probe)
    env = dict(env, SHORTORDER_FIRST_FRAME_FILE=probe)
    start = time.monotonic()
    p = subprocess.Popen(cmd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    _, status, usage = os.wait4(p.pid, 0)
    wall = time.monotonic() - start
    p.returncode = os.waitstatus_to_exitcode(status)
    if p.returncode != 0:
        sys.exit(f"{' '.join(cmd)} exited with {p.returncode}")
    try:
        with open(probe) as f:
            first = float(f.read()) - start
    except (OSError, ValueError):
        sys.exit(f"{' '.join(cmd)} wrote no first-frame moment to {probe}")
    if not 0 < first <= wall:
        sys.exit(f"{' '.join(cmd)}: first frame at {first:.3f} s of a {wall:.3f} s run; the clocks disagree")
    return first, wall, usage.ru_utime + usage.ru_stime


def load():
    return " ".join(f"{x:.2f}" for x in os.getloadavg())


def summary(label, values, names):
    print(f"  {label}:")
    for n in names:
        v = values[n]
        print(f"    {n:7} median {statistics.median(v) * 1000:7.0f} ms  (min {min(v) * 1000:.0f}, max {max(v) * 1000:.0f})")
    for n in names:
        if n == "bare":
            continue
        rs = [a / b for a, b in zip(values[n], values["bare"])]
        print(f"    {n:7} / bare: median {statistics.median(rs):.2f}x  (min {min(rs):.2f}, max {max(rs):.2f})")


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--rounds", type=int, default=9)
    ap.add_argument("--warmup", type=int, default=1)
    ap.add_argument("--jit", help="a built ShortOrder.dll")
    ap.add_argument("--native", help="a published native ShortOrder (with content/ beside it)")
    ap.add_argument("--bare", help="a built BareWindow")
    ap.add_argument("--display", action="store_true", help="use the current DISPLAY instead of a private Xvfb screen")
    opts = ap.parse_args()

    work = tempfile.mkdtemp(prefix="so-startup-")
    xvfb = None
    try:
        build(opts, work)
        env = dict(os.environ, XDG_CACHE_HOME=os.path.join(work, "cache"))
        if not opts.display:
            display = ":%d" % (90 + os.getpid() % 500)
            xvfb = subprocess.Popen(["Xvfb", display, "-screen", "0", "1080x1920x24", "-nolisten", "tcp"],
                                    stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(1.0)
            env["DISPLAY"] = display
        cmds = commands(opts, work)
        names = list(cmds)
        probe = os.path.join(work, "first-frame")
        figures = {k: {n: [] for n in names} for k in ("first", "wall", "cpu")}
        load_before = load()
        for r in range(opts.warmup + opts.rounds):
            order = names[r % 3:] + names[:r % 3]
            got = {n: timed(cmds[n], env, probe) for n in order}
            if r < opts.warmup:
                continue
            for n in names:
                for k, v in zip(("first", "wall", "cpu"), got[n]):
                    figures[k][n].append(v)

        print(f"start-up: {opts.rounds} rounds after {opts.warmup} warm-up, order rotating; load {load_before} before, {load()} after")
        summary("process start -> first frame on screen", figures["first"], names)
        summary("whole run (start, first frame, quit), wall", figures["wall"], names)
        summary("whole run, cpu (user + sys)", figures["cpu"], names)
    finally:
        if xvfb:
            xvfb.terminate()
            xvfb.wait()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
