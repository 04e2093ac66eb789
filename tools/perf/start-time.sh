#!/bin/sh
# Start-up time: runs the built game RUNS times (default 5) under a virtual display, each with a
# fresh data folder, and prints when the main window was first on screen, in milliseconds after
# the process started (the game's own --report-start line). Build first:
#   dotnet build -c Release src/Carom
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
game="$root/src/Carom/bin/Release/net10.0/carom"
runs=${RUNS:-5}
i=0
while [ "$i" -lt "$runs" ]; do
    data=$(mktemp -d)
    xvfb-run -a "$game" --data-dir "$data" --seconds 3 --report-start | grep 'main window on screen'
    rm -rf "$data"
    i=$((i + 1))
done
