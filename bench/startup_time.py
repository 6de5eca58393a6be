#!/usr/bin/env python3
"""Start-up figures: wall time from process start to the line "First frame drawn." on stderr, median of N runs.

Usage: bench/startup_time.py RUNS -- COMMAND...   (the command should quit after its first frame, e.g. --frames 1)
Run under a display (DISPLAY=:84 with Xvfb). Prints each run and the median, in milliseconds.
"""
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
        raise SystemExit(f"no 'First frame drawn.' line from {command[0]} (exit code {process.returncode})")
    return (first - start) * 1000, (end - start) * 1000


def main():
    if len(sys.argv) < 4 or sys.argv[2] != "--":
        raise SystemExit(__doc__)
    runs = int(sys.argv[1])
    command = sys.argv[3:]
    one_run(command)  # warm the disk cache and the driver's shader cache
    firsts, totals = [], []
    for _ in range(runs):
        first, total = one_run(command)
        firsts.append(first)
        totals.append(total)
        print(f"  first frame {first:7.1f} ms, exit {total:7.1f} ms")
    print(f"median over {runs}: first frame {statistics.median(firsts):.1f} ms, exit {statistics.median(totals):.1f} ms")


if __name__ == "__main__":
    main()
