#!/bin/bash
# Frame rate in the window: runs the built game under a virtual display at level 1 with BALLS
# level-1 balls added (default 2000) for 25 seconds, fresh data folder, fixed seed, its frame rate
# logged once a second ("ShowFps"). Prints the load average before and after, the one-second
# reports from the sixth on (the first ones include start-up and the balls' arrival) with their
# median, and the CPU time per frame, between the 9th and the 19th second, of the main thread and
# of the software renderer's rasteriser threads (Mesa's llvmpipe names them llvmpipe-N), and the
# resident memory at the end of those ten seconds: the frame rate follows the machine's load, the
# CPU time per frame much less. It runs the player's executable, compiled ahead of time; GAME=PATH
# runs another build (src/Carom/bin/Release/net10.0/carom: the shared-runtime Release build).
# Build first:
#   dotnet publish -c Release src/Carom
# Usage: tools/perf/window-fps.sh [BALLS]
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
game=${GAME:-"$root/src/Carom/bin/Release/net10.0/publish/carom"}
balls=${1:-2000}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
tick=$(getconf CLK_TCK)
load_before=$(cut -d' ' -f1 /proc/loadavg)

xvfb-run -a "$game" --data-dir "$data/save" --seed 1 --console "AddBalls $balls 1" --console ShowFps \
    --verbose --seconds 25 > "$data/log" 2>&1 &
runner=$!

# The game's own process, once it is up.
pid=
for _ in $(seq 100); do
    pid=$(pgrep -f -- "--data-dir $data/save" | while read -r p; do
        [ "$(cat "/proc/$p/comm" 2>/dev/null)" = carom ] && echo "$p"; done | head -1 || true)
    [ -n "$pid" ] && break
    sleep 0.1
done
[ -n "$pid" ] || { echo "window-fps: the game did not start" >&2; exit 1; }

# CPU ticks per thread group: main (the thread named carom), llvmpipe, the rest.
ticks() {
    for t in /proc/"$pid"/task/*; do
        name=$(cat "$t/comm" 2>/dev/null) || continue
        # utime and stime are the 12th and 13th fields after the parenthesised name.
        used=$(sed 's/^.*) //' "$t/stat" 2>/dev/null | awk '{print $12 + $13}') || continue
        case $name in
            carom) echo "main $used" ;;
            llvmpipe-*) echo "raster $used" ;;
            *) echo "other $used" ;;
        esac
    done | awk '{s[$1] += $2} END {printf "%d %d %d\n", s["main"], s["raster"], s["other"]}'
}

sleep 9
read -r main0 raster0 other0 < <(ticks)
reports0=$(grep -c 'FPS [0-9.]* with' "$data/log" || true)
sleep 10
read -r main1 raster1 other1 < <(ticks)
reports1=$(grep -c 'FPS [0-9.]* with' "$data/log" || true)
rss=$(awk '/^VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
wait "$runner" || true
load_after=$(cut -d' ' -f1 /proc/loadavg)

grep -o 'FPS [0-9.]* with [0-9]* balls' "$data/log" > "$data/fps" || true
frames=$(awk -v a="$reports0" -v b="$reports1" 'NR > a && NR <= b {s += $2} END {print s + 0}' "$data/fps")
echo "load average $load_before before, $load_after after; $(tail -1 "$data/fps" | cut -d' ' -f3-)"
tail -n +6 "$data/fps" | awk '{print $2}' | sort -n | awk '
    {v[NR] = $1; line = line (NR > 1 ? " " : "") $1}
    END {if (NR == 0) {print "no frame rate reports"; exit 1}
         printf "FPS reports (sorted): %s\nmedian %s, lowest %s, highest %s\n", line, v[int((NR + 1) / 2)], v[1], v[NR]}'
awk -v f="$frames" -v t="$tick" -v m="$((main1 - main0))" -v r="$((raster1 - raster0))" -v o="$((other1 - other0))" 'BEGIN {
    if (f <= 0) {print "no frames counted"; exit 1}
    printf "CPU per frame over %d frames: main thread %.2f ms, rasteriser threads %.2f ms, other threads %.2f ms\n", f, m * 1000 / t / f, r * 1000 / t / f, o * 1000 / t / f}'
echo "resident memory at the 19th second: $((${rss:-0} / 1024)) MB"
