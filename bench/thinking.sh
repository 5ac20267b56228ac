#!/usr/bin/env bash
# What the window costs while the computer thinks: the Master (5 s a turn) plays white and opens a
# resumed match; over 2.5 s of its search, the CPU of every thread but the search's own (the frame
# thread, the CPU renderer's, the runtime's), in per cent of one core, from /proc/PID/task/*/stat.
#   bench/thinking.sh [DISPLAY] [WIDTHxHEIGHT] [RUNS]      (defaults :25, 1920x1080, 3)
# Needs Xvfb and xdotool. WINDOW_BIN=path measures another build.
set -euo pipefail
cd "$(dirname "$0")/.."
display="${1:-:25}"
size="${2:-1920x1080}"
runs="${3:-3}"
source bench/window-setup.sh

# A saved match against the Master, which plays white and is to move.
"$bin" --size "$size" --config-dir "$work/config" --data-dir "$work/data" --script \
  "frames 3; button Computer button; frames 3; button Strength: Master; button You play: Black; button Starting time: None; frames 2; button Start button; frames 3; quit" >/dev/null 2>&1
cp -r "$work/data" "$work/saved"
cp -r "$work/config" "$work/config-saved"

read -r rx ry < <(home_point 0 280)
echo "window $size on $display, load $(cut -d' ' -f1-3 /proc/loadavg)"
for run in $(seq 1 "$runs"); do
  rm -rf "$work/data" "$work/config"
  cp -r "$work/saved" "$work/data"
  cp -r "$work/config-saved" "$work/config"
  "$bin" --size "$size" --config-dir "$work/config" --data-dir "$work/data" >/dev/null 2>&1 &
  game_pid=$!
  sleep 5
  click "$rx" "$ry"
  # The search starts with the resume and takes five seconds; the turn lands after it.
  sleep 1.2
  a=$(window_ticks "$game_pid"); sleep 2.5; b=$(window_ticks "$game_pid")
  [ -n "${WINDOW_SHOTS:-}" ] && import -window root -display "$display" "$WINDOW_SHOTS/thinking-$run.png"
  [ -n "${WINDOW_THREADS:-}" ] && for t in /proc/"$game_pid"/task/*; do echo "$(cat $t/comm) $(awk '{print $14 + $15}' $t/stat)"; done
  awk -v d=$((b - a)) -v hz="$hz" -v r="$run" 'BEGIN { printf "run %d: window threads while the computer thinks: %.1f %% of one core\n", r, d * 100 / (hz * 2.5) }'
  kill "$game_pid"; wait "$game_pid" 2>/dev/null || true; game_pid=""
done
