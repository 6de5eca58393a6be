#!/usr/bin/env bash
# Self-contained builds of Wildborn: a folder and an archive per platform under dist/, each starting from its folder
# with no .NET installed. Usage: tools/publish.sh [rid ...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

for rid in "${rids[@]}"; do
    name="wildborn-$rid"
    out="dist/$name"
    rm -rf "$out"
    dotnet publish src/Wildborn.Desktop -c Release -r "$rid" --self-contained true \
        -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out"
    # Archives keep the executable bit where the platform has one.
    case "$rid" in
        win-*) (cd dist && rm -f "$name.zip" && python3 -m zipfile -c "$name.zip" "$name" >/dev/null) ;;
        *) tar -C dist -czf "dist/$name.tar.gz" "$name" ;;
    esac
    echo "published $out"
done
