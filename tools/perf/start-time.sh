#!/bin/sh
# Start-up time: runs the game RUNS times (default 5) under a virtual display, each with a fresh
# data folder, and prints when the main window was first on screen, in milliseconds after the
# process started (the game's own --report-start line), then the median and the machine's load
# average (the figure depends on it). It runs the player's executable, compiled ahead of time;
# GAME=PATH runs another build (src/Carom/bin/Release/net10.0/carom: the shared-runtime Release
# build, precompiled). Build first:
#   dotnet publish -c Release src/Carom
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
game=${GAME:-"$root/src/Carom/bin/Release/net10.0/publish/carom"}
runs=${RUNS:-5}
times=$(mktemp)
i=0
while [ "$i" -lt "$runs" ]; do
    data=$(mktemp -d)
    xvfb-run -a "$game" --data-dir "$data" --seconds 3 --report-start | grep 'main window on screen' | tee -a "$times"
    rm -rf "$data"
    i=$((i + 1))
done
sed 's/.* \([0-9][0-9]*\) ms .*/\1/' "$times" | sort -n | awk '{ v[NR] = $1 } END { if (NR > 0) printf "median %d ms of %d runs (%d to %d)\n", (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2), NR, v[1], v[NR] }'
rm -f "$times"
printf 'load average: %s\n' "$(cut -d ' ' -f 1-3 /proc/loadavg)"
