#!/bin/sh
# Resident memory after SECONDS_OF_PLAY (default 60) seconds of play: the game at level 1 from a
# fresh data folder, and a bare Raylib window of the same size (tools/BareWindow), each under its
# own virtual display on the same software renderer. Prints VmRSS, RssAnon and RssFile from /proc
# for each, where each one's resident pages lie (from /proc/PID/smaps, MiB), then the game's
# resident memory over the bare window's built the same way as the game, and, for continuity with
# the figures before the game shipped compiled ahead of time, over the bare window on the shared
# runtime. BUILD=native (the default) measures the player's executable, compiled ahead of time,
# beside the bare window compiled so too; BUILD=jit the shared-runtime Release build beside the
# bare window on the shared runtime; GAME=PATH measures another executable of that kind (a trial
# build, say) in place of the game. Build first:
#   dotnet publish -c Release src/Carom && dotnet publish -c Release tools/BareWindow
#   dotnet build -c Release tools/BareWindow    (the bare window on the shared runtime)
#   dotnet build -c Release src/Carom           (only for BUILD=jit)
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
            else if (path ~ /\/(carom|BareWindow)$/) kind = "the executable (all its code when compiled ahead of time)"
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

build=${BUILD:-native}
bare_jit="dotnet '$root/tools/BareWindow/bin/Release/net10.0/BareWindow.dll'"
case $build in
    native)
        game="$root/src/Carom/bin/Release/net10.0/publish/carom"
        bare_same="'$root/tools/BareWindow/bin/Release/net10.0/publish/BareWindow'" ;;
    jit)
        game="$root/src/Carom/bin/Release/net10.0/carom"
        bare_same=$bare_jit ;;
    *) echo "BUILD must be native or jit" >&2; exit 2 ;;
esac

game=${GAME:-$game}
sample "'$game' --data-dir '$work/data' --seconds $((seconds + 6))" "$work/game"
sample "$bare_same $((seconds + 6))" "$work/bare"
echo "game ($build): $(cat "$work/game.status")"
breakdown "$work/game.smaps"
echo "bare window ($build): $(cat "$work/bare.status")"
breakdown "$work/bare.smaps"
if [ "$build" = native ]; then
    sample "$bare_jit $((seconds + 6))" "$work/barejit"
    echo "bare window (jit): $(cat "$work/barejit.status")"
    breakdown "$work/barejit.smaps"
else
    cp "$work/bare.status" "$work/barejit.status"
fi
rss() { sed 's/.*VmRSS: \([0-9]*\) kB.*/\1/' "$1"; }
g=$(rss "$work/game.status")
b=$(rss "$work/bare.status")
j=$(rss "$work/barejit.status")
awk -v g="$g" -v b="$b" -v w="$build" 'BEGIN { if (b > 0) printf "game / bare window, both %s: %.2f (%.1f MiB / %.1f MiB)\n", w, g / b, g / 1024, b / 1024 }'
awk -v g="$g" -v j="$j" -v w="$build" 'BEGIN { if (j > 0) printf "game (%s) / bare window on the shared runtime (jit): %.2f (%.1f MiB / %.1f MiB)\n", w, g / j, g / 1024, j / 1024 }'
