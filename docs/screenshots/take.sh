#!/usr/bin/env bash
# Takes the review screenshots of the game: levels 1, 7, 11 and 200 at 540 x 960 (the default
# window), 270 x 480 (small) and 1200 x 700 (wide), each from a fresh data folder; the money pill
# with its longest texts; the away-earnings window, from a data folder whose save says the game
# was left two hours ago (written by tools/AwaySave).
# Run from the repository root: docs/screenshots/take.sh
# Needs Xvfb and xdotool. The window is resized with xdotool a few seconds in; the shot is taken
# at 8 seconds, after the loading window and a few seconds of play.
set -euo pipefail
out="$(cd "$(dirname "$0")" && pwd)"
dotnet build src/Carom -v q -nologo > /dev/null
dotnet build tools/AwaySave -v q -nologo > /dev/null
display=":$(( 90 + RANDOM % 400 ))"
Xvfb "$display" -screen 0 1600x1200x24 > /dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb' EXIT
sleep 1
# One shot: shot NAME SIZE [console command ...]; with PAUSE set, the game is paused once it shows;
# AT sets the second of the shot (8 by default);
# with KEY set, that key is pressed once the main window is up (Escape opens the settings window);
# with AWAY set, the data folder holds a save left that many minutes ago on level AWAY_LEVEL (1 by
# default), and the shot is at 5 s.
shot() {
  local name=$1 size=$2
  shift 2
  local w=${size%x*} h=${size#*x} at=${AT:-8}
  data=$(mktemp -d)
  if [ -n "${AWAY:-}" ]; then
    dotnet run --no-build --project tools/AwaySave -- "$data" "$AWAY" 10 "${AWAY_LEVEL:-1}" > /dev/null
    at=5
  fi
  args=(--data-dir "$data" --screenshot "$out/${name}-${size}.png" --at-seconds "$at")
  for c in "$@"; do args+=(--console "$c"); done
  DISPLAY=$display dotnet run --no-build --project src/Carom -- "${args[@]}" > /dev/null &
  game=$!
  if [ "$size" != 540x960 ] || [ -n "${PAUSE:-}" ] || [ -n "${KEY:-}" ]; then
    for _ in $(seq 40); do
      id=$(DISPLAY=$display xdotool search --name Carom 2>/dev/null | head -1 || true)
      [ -n "$id" ] && break
      sleep 0.1
    done
    sleep 1
    DISPLAY=$display xdotool windowsize "$id" "$w" "$h"
    # P pauses the game as soon as the main window is up: no hit changes the money shown.
    if [ -n "${PAUSE:-}" ]; then sleep 0.8; DISPLAY=$display xdotool key --window "$id" p; fi
    if [ -n "${KEY:-}" ]; then sleep 3; DISPLAY=$display xdotool key --window "$id" "$KEY"; fi
  fi
  wait $game
  rm -rf "$data"
  echo "$name at $size: $out/${name}-${size}.png"
}

# PARTS picks what to take (all by default): levels money away settings loading effects.
part() { [[ " ${PARTS:-levels money away settings loading effects} " == *" $1 "* ]]; }

part levels && for size in ${SIZES:-540x960 270x480 1200x700}; do
  shot level1 "$size"
  for level in 7 11 200; do
    shot "level$level" "$size" "StepToLevel $level"
  done
done

# The longest money texts in the money pill: 999,999 coins ("1000.0k") and 2.1 billion ("2.1g"),
# set from zero (money is held at 0, so the first command empties it whatever was earned).
part money && for size in 540x960 270x480; do
  PAUSE=1 shot money-1000.0k "$size" "StepToLevel 7" "AddGameMoney -2000000000" "AddGameMoney 999999"
  PAUSE=1 shot money-2.1g "$size" "StepToLevel 7" "AddGameMoney -2000000000" "AddGameMoney 2100000000"
done

# The away-earnings window: two hours away at 10 coins a second, a quarter of it paid (18,000),
# on level 2, whose progress bar behind the window reads its own total ("1.0k/1.0k").
part away && for size in ${SIZES:-540x960 270x480 1200x700}; do
  AWAY=120 AWAY_LEVEL=2 shot away "$size"
done

# The settings window with its switches, opened by Escape on level 1.
part settings && for size in ${SIZES:-540x960 270x480 1200x700}; do
  KEY=Escape shot settings "$size"
done

# The loading window a moment in, its bar part filled (rounded at its left end).
part loading && AT=0.7 shot loading 540x960

# The effects, in the default window: frames grabbed every few hundredths of a second, and the one
# that shows the effect best kept (the most pixels of its colour in a part of the window).
# grab NAME SECONDS COLOUR CROP [console command ...]
grab() {
  local name=$1 seconds=$2 colour=$3 crop=$4
  shift 4
  data=$(mktemp -d)
  frames=$(mktemp -d)
  args=(--data-dir "$data")
  for c in "$@"; do args+=(--console "$c"); done
  DISPLAY=$display dotnet run --no-build --project src/Carom -- "${args[@]}" > /dev/null &
  game=$!
  end=$(( $(date +%s) + seconds ))
  id=""
  i=0
  while [ "$(date +%s)" -lt "$end" ]; do
    [ -n "$id" ] || id=$(DISPLAY=$display xdotool search --name Carom 2>/dev/null | head -1 || true)
    [ -n "$id" ] && DISPLAY=$display import -window "$id" "$frames/$(printf %04d $i).png" 2> /dev/null || true
    i=$((i + 1))
    sleep 0.03
  done
  kill $game 2> /dev/null || true
  wait $game 2> /dev/null || true
  best=$(for f in "$frames"/*.png; do
    echo "$(convert "$f" -crop "$crop" -fuzz 10% -fill black +opaque "$colour" -fill white -opaque "$colour" -format '%[fx:mean]' info:) $f"
  done | sort -g | tail -1 | cut -d' ' -f2)
  cp "$best" "$out/${name}-540x960.png"
  rm -rf "$data" "$frames"
  echo "$name at 540x960: $out/${name}-540x960.png"
}

# Coins: 999,999 coins from the console fly from the middle of the field to the counter, which
# waits for the first and counts up to "1000.0k" (gold between the field's top and the counter).
part effects && grab effects-coins 7 "#FFC83D" 350x190+190+150 "AddGameMoney 999999"
# The burst: forty level-12 balls win level 1 in a few seconds; confetti round the crown (cyan
# flakes above the settle window's panel).
part effects && grab effects-burst 14 "#38D6FF" 440x160+100+0 "AddBalls 40 12"
exit 0
