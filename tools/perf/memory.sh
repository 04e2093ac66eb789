#!/bin/sh
# Resident memory after SECONDS (default 60) of play: the built game at level 1 from a fresh data
# folder, and a bare Raylib window of the same size (tools/BareWindow), each under its own virtual
# display on the same software renderer. Prints VmRSS, RssAnon and RssFile from /proc. Build first:
#   dotnet build -c Release src/Carom && dotnet build -c Release tools/BareWindow
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
seconds=${SECONDS_OF_PLAY:-60}
data=$(mktemp -d)
printf 'game: '
xvfb-run -a sh -c "'$root/src/Carom/bin/Release/net10.0/carom' --data-dir '$data' --seconds $((seconds + 6)) & p=\$!; sleep $seconds; grep -E 'VmRSS|RssAnon|RssFile' /proc/\$p/status | tr -s ' \t\n' ' '; echo; wait \$p"
rm -rf "$data"
printf 'bare: '
xvfb-run -a dotnet "$root/tools/BareWindow/bin/Release/net10.0/BareWindow.dll" "$seconds"
