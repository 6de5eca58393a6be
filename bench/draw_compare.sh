#!/bin/bash
# Frame times of the battle view: the game's renderer beside the bare raylib program drawing the same picture (same
# camera, shaders, levels of detail and shadow technique), shadows on and off, runs interleaved so that both see
# the same load on the machine. Needs a display: DISPLAY=:84 after `Xvfb :84 &`.
# Usage: bench/draw_compare.sh [rounds] [frames] [enemies...]   (defaults: 3 rounds, 120 frames, 30 and 300 enemies)
# DRAW_CAMERA=x,y,z,yaw,pitch pins both cameras (default: the battle's follow view at its 130th frame);
# DRAW_CAMERA=menu is the main menu's camera, which sees the whole map.
# A run whose battle stops (paused, over) says so and ends the script.
set -eo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
rounds=${1:-3}
frames=${2:-120}
shift 2 2>/dev/null || true
enemies=${*:-30 300}
camera=${DRAW_CAMERA:-529.1,8.7,289.7,354.6,23.8}
[ "$camera" = menu ] && camera=500,100,-100,0,0
dotnet build -c Release "$root/bench/Wildborn.DrawBench" -v q -nologo >/dev/null
dotnet build -c Release "$root/bench/Wildborn.BareRaylib" -v q -nologo >/dev/null
game="$root/bench/Wildborn.DrawBench/bin/Release/net10.0/Wildborn.DrawBench.dll"
bare="$root/bench/Wildborn.BareRaylib/bin/Release/net10.0/Wildborn.BareRaylib.dll"
echo "camera $camera; load: $(cut -d' ' -f1-3 /proc/loadavg)"
for n in $enemies; do
  r=1
  while [ "$r" -le "$rounds" ]; do
    dotnet "$game" --enemies "$n" --frames "$frames" --camera "$camera" 2>&1 | grep -v '^\['
    dotnet "$bare" --enemies "$n" --frames "$frames" --camera "$camera" 2>&1 | grep -v '^\['
    dotnet "$game" --enemies "$n" --frames "$frames" --camera "$camera" --no-shadows 2>&1 | grep -v '^\['
    dotnet "$bare" --enemies "$n" --frames "$frames" --camera "$camera" --no-shadows 2>&1 | grep -v '^\['
    echo "  load: $(cut -d' ' -f1-3 /proc/loadavg)"
    r=$((r + 1))
  done
done
