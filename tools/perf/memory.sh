#!/bin/sh
# Resident memory after SECONDS_OF_PLAY (default 60) seconds of play: the built game at level 1
# from a fresh data folder, and a bare Raylib window of the same size (tools/BareWindow), each
# under its own virtual display on the same software renderer. Prints VmRSS, RssAnon and RssFile
# from /proc for both, then the game's resident memory over the bare window's. Build first:
#   dotnet build -c Release src/Carom && dotnet build -c Release tools/BareWindow
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
seconds=${SECONDS_OF_PLAY:-60}
data=$(mktemp -d)
game=$(xvfb-run -a sh -c "'$root/src/Carom/bin/Release/net10.0/carom' --data-dir '$data' --seconds $((seconds + 6)) & p=\$!; sleep $seconds; grep -E 'VmRSS|RssAnon|RssFile' /proc/\$p/status | tr -s ' \t\n' ' '; echo; wait \$p" | head -n 1)
rm -rf "$data"
echo "game: $game"
bare=$(xvfb-run -a dotnet "$root/tools/BareWindow/bin/Release/net10.0/BareWindow.dll" "$seconds")
echo "bare: $bare"
g=$(echo "$game" | sed 's/.*VmRSS: \([0-9]*\) kB.*/\1/')
b=$(echo "$bare" | sed 's/.*resident \([0-9]*\) MB.*/\1/')
awk -v g="$g" -v b="$b" 'BEGIN { if (b > 0) printf "game / bare window: %.2f (%d MiB / %d MiB)\n", g / 1024 / b, g / 1024, b }'
