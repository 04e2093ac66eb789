#!/bin/sh
# Resident memory after SECONDS_OF_PLAY (default 60) seconds of play: the built game at level 1
# from a fresh data folder, and a bare Raylib window of the same size (tools/BareWindow), each
# under its own virtual display on the same software renderer. Prints VmRSS, RssAnon and RssFile
# from /proc for both, where each one's resident pages lie (from /proc/PID/smaps, MiB), then the
# game's resident memory over the bare window's. Build first:
#   dotnet build -c Release src/Carom && dotnet build -c Release tools/BareWindow
# Run it under the measuring lock: flock /work/.measure.lock tools/perf/memory.sh
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
seconds=${SECONDS_OF_PLAY:-60}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Samples a process at $seconds: its status lines into $2.status and its mappings into $2.smaps.
sample() {
    xvfb-run -a sh -c "$1 >/dev/null 2>&1 & p=\$!; sleep $seconds; grep -E 'VmRSS|RssAnon|RssFile' /proc/\$p/status | tr -s ' \t\n' ' ' > '$2.status'; cat /proc/\$p/smaps > '$2.smaps'; wait \$p"
}

# Resident MiB by kind of mapping, largest first.
breakdown() {
    awk '
        /^[0-9a-f]+-[0-9a-f]+ / { path = $6; next }
        /^Rss:/ {
            kind = "other files"
            if (path == "") kind = "anonymous (collected heap, textures, stacks, arenas)"
            else if (path == "[heap]") kind = "C heap"
            else if (path ~ /^\[/) kind = "kernel and stacks"
            else if (path ~ /libLLVM/) kind = "LLVM (shader compiler)"
            else if (path ~ /dri\//) kind = "Mesa driver"
            else if (path ~ /doublemapper/) kind = "JIT code and stubs"
            else if (path ~ /System\.Private\.CoreLib/) kind = "runtime library (CoreLib)"
            else if (path ~ /\.dll$/) kind = "other managed modules"
            else if (path ~ /libcoreclr|libclrjit|libhost|libSystem\./) kind = "runtime"
            else if (path ~ /libicu/) kind = "ICU"
            else if (path ~ /libcrypto|libssl/) kind = "OpenSSL"
            rss[kind] += $2
        }
        END { for (k in rss) printf "  %6.1f  %s\n", rss[k] / 1024, k }' "$1" | sort -rn
}

sample "'$root/src/Carom/bin/Release/net10.0/carom' --data-dir '$work/data' --seconds $((seconds + 6))" "$work/game"
sample "dotnet '$root/tools/BareWindow/bin/Release/net10.0/BareWindow.dll' $((seconds + 6))" "$work/bare"
echo "game: $(cat "$work/game.status")"
breakdown "$work/game.smaps"
echo "bare: $(cat "$work/bare.status")"
breakdown "$work/bare.smaps"
g=$(sed 's/.*VmRSS: \([0-9]*\) kB.*/\1/' "$work/game.status")
b=$(sed 's/.*VmRSS: \([0-9]*\) kB.*/\1/' "$work/bare.status")
awk -v g="$g" -v b="$b" 'BEGIN { if (b > 0) printf "game / bare window: %.2f (%.1f MiB / %.1f MiB)\n", g / b, g / 1024, b / 1024 }'
