#!/usr/bin/env python3
"""Start-up figures: wall time from process start to the line "First frame drawn." on stderr, median of N runs.

Usage: bench/startup_time.py RUNS -- COMMAND... [-- COMMAND...]...
Each command should quit after its first frame (e.g. --frames 1). With several commands the runs are interleaved
(A, B, A, B, ...), so that each round sees the same load on the machine; the last command is the yardstick, and each
other command's ratio to it is the median of the per-round ratios. Run under a display (DISPLAY=:84 with Xvfb).
Prints each run, the medians in milliseconds and the load average before and after.
"""
import os
import statistics
import subprocess
import sys
import time


def one_run(command):
    start = time.monotonic()
    process = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    first = None
    for line in process.stderr:
        if first is None and "First frame drawn." in line:
            first = time.monotonic()
    process.wait()
    end = time.monotonic()
    if first is None:
        raise SystemExit(f"no 'First frame drawn.' line from {' '.join(command)} (exit code {process.returncode})")
    return (first - start) * 1000, (end - start) * 1000


def split_commands(args):
    commands, current = [], None
    for a in args:
        if a == "--":
            current = []
            commands.append(current)
        elif current is not None:
            current.append(a)
    return [c for c in commands if c]


def load():
    return " ".join(f"{x:.1f}" for x in os.getloadavg())


def main():
    if len(sys.argv) < 4 or sys.argv[2] != "--":
        raise SystemExit(__doc__)
    runs = int(sys.argv[1])
    commands = split_commands(sys.argv[2:])
    print(f"load average before: {load()}")
    for command in commands:
        one_run(command)  # warm the disk cache and the driver's shader cache
    firsts = [[] for _ in commands]
    totals = [[] for _ in commands]
    for r in range(runs):
        for i, command in enumerate(commands):
            first, total = one_run(command)
            firsts[i].append(first)
            totals[i].append(total)
            print(f"  round {r + 1} [{i + 1}] first frame {first:7.1f} ms, exit {total:7.1f} ms")
    for i, command in enumerate(commands):
        print(f"[{i + 1}] {' '.join(command)}")
        print(f"    median over {runs}: first frame {statistics.median(firsts[i]):.1f} ms, exit {statistics.median(totals[i]):.1f} ms")
        if len(commands) > 1 and i < len(commands) - 1:
            ratios = [a / b for a, b in zip(firsts[i], firsts[-1])]
            print(f"    first frame / [{len(commands)}]: median of the rounds' ratios {statistics.median(ratios):.2f}"
                  f" (rounds {min(ratios):.2f} to {max(ratios):.2f})")
    print(f"load average after: {load()}")


if __name__ == "__main__":
    main()
