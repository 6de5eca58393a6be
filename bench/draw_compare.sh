#!/bin/sh
# Frame times of the battle view: the game's renderer (shadows on and off) beside the bare raylib program, runs
# interleaved so that both see the same load on the machine. Needs a display: DISPLAY=:84 after `Xvfb :84 &`.
# Usage: bench/draw_compare.sh [rounds] [frames] [enemies...]   (defaults: 3 rounds, 120 frames, 30 and 300 enemies)
set -e
root=$(cd "$(dirname "$0")/.." && pwd)
rounds=${1:-3}
frames=${2:-120}
shift 2 2>/dev/null || true
enemies=${*:-30 300}
dotnet build -c Release "$root/bench/Wildborn.DrawBench" -v q -nologo >/dev/null
dotnet build -c Release "$root/bench/Wildborn.BareRaylib" -v q -nologo >/dev/null
game="$root/bench/Wildborn.DrawBench/bin/Release/net10.0/Wildborn.DrawBench.dll"
bare="$root/bench/Wildborn.BareRaylib/bin/Release/net10.0/Wildborn.BareRaylib.dll"
for n in $enemies; do
  r=1
  while [ "$r" -le "$rounds" ]; do
    dotnet "$game" --enemies "$n" --frames "$frames" 2>/dev/null | grep -v '^\['
    dotnet "$game" --enemies "$n" --frames "$frames" --no-shadows 2>/dev/null | grep -v '^\['
    dotnet "$bare" --enemies "$n" --frames "$frames" 2>/dev/null | grep -v '^\['
    r=$((r + 1))
  done
done
