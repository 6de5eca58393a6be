#!/usr/bin/env python3
"""Peak resident memory of whole runs, as the system counts it (the children's ru_maxrss), median of N rounds.

Usage: bench/peak_memory.py RUNS -- COMMAND... [-- COMMAND...]...
Each run is a first launch: '{data}' in a command is replaced by a fresh data folder, and XDG_CACHE_HOME points at a
fresh folder too, so the interface cache starts cold. With several commands the runs are interleaved (A, B, A, B,
...). Run under a display (DISPLAY=:84 with Xvfb). Prints each run, the medians and the load average before and after.
"""
import os
import shutil
import statistics
import subprocess
import sys
import tempfile


def one_run(command):
    folder = tempfile.mkdtemp(prefix="wildborn-peak-")
    try:
        env = dict(os.environ, XDG_CACHE_HOME=os.path.join(folder, "cache"))
        argv = [a.replace("{data}", os.path.join(folder, "data")) for a in command]
        process = subprocess.Popen(argv, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)
        _, status, usage = os.wait4(process.pid, 0)
        code = os.waitstatus_to_exitcode(status)
        if code != 0:
            raise SystemExit(f"{' '.join(argv)} exited with {code}")
        return usage.ru_maxrss / 1024.0  # kB on Linux
    finally:
        shutil.rmtree(folder, ignore_errors=True)


def main():
    args = sys.argv[1:]
    if len(args) < 3 or args[1] != "--":
        raise SystemExit(__doc__)
    runs = int(args[0])
    commands, current = [], []
    for a in args[2:]:
        if a == "--":
            commands.append(current)
            current = []
        else:
            current.append(a)
    commands.append(current)
    print("load average before:", " ".join(f"{x:.1f}" for x in os.getloadavg()))
    peaks = [[] for _ in commands]
    for r in range(runs):
        for i, command in enumerate(commands):
            peaks[i].append(one_run(command))
            print(f"round {r + 1} [{i + 1}]: {peaks[i][-1]:.0f} MB")
    for i, command in enumerate(commands):
        print(f"[{i + 1}] {' '.join(command)}")
        print(f"    median over {runs}: {statistics.median(peaks[i]):.0f} MB (from {min(peaks[i]):.0f} to {max(peaks[i]):.0f})")
    print("load average after:", " ".join(f"{x:.1f}" for x in os.getloadavg()))


if __name__ == "__main__":
    main()
