#!/usr/bin/env bash
# What a frame of the match screen costs: the game's CPU (every thread: the frame thread, the CPU
# renderer's, the runtime's) per frame, read from /proc/PID/stat when the script prints its marks,
# over unpaced scripted runs under a virtual display (software rendering).
#   bench/frames.sh [DISPLAY] [WIDTHxHEIGHT] [FRAMES]      (defaults :25, 1920x1080, 300)
# WINDOW_BIN=path measures another build (a build of an older commit, to compare side by side).
# Unpaced phases: "whole" draws every frame whole (AMAZONS_FRAMES=whole; an older build always
# does); "kept" is the game as it runs; "hover" moves the pointer from button to button every frame;
# "clock" runs a countdown (a change of its text every 60 frames); "turns" plays a turn and takes it
# back every 60 frames (the per-frame figure counts the frames between); "analysing" runs "Analyse match"
# on bench/analysis-match.sgf (frames a second too). Paced phases (the script ends with "rest", and
# the window runs on as a player's): CPU over 20 s with the clocks paused and with a running clock
# (their difference is the cost of the clock's ticks, one a second), and of the window's threads
# (all but the search's workers) while analysing.
set -euo pipefail
cd "$(dirname "$0")/.."
display="${1:-:25}"
size="${2:-1920x1080}"
frames="${3:-300}"
source bench/window-setup.sh

# Into a new two-player match with 10-minute countdown clocks, the first turn played, so the clock runs.
into="frames 3; button Two players button; frames 3; button Starting time: 10 min; button After each turn: Keep as is; frames 2; button Start button; frames 4; cell 3 1; cell 3 5; cell 6 5; frames 40"
# Pointer positions over the Undo and Rematch buttons' row at the foot of the landscape column.
read -r ax ay < <(awk -v w="$w" -v h="$h" 'BEGIN { printf "%d %d\n", w * 0.588, h * 0.875 }')
read -r bx by < <(awk -v w="$w" -v h="$h" 'BEGIN { printf "%d %d\n", w * 0.745, h * 0.875 }')
hover=""
for i in $(seq 1 $((frames / 2))); do hover="$hover; move $ax $ay; move $bx $by"; done
# Turns played and taken back, 60 frames each: the squares, the move list and the panels change.
turns=""
for i in $(seq 1 $((frames / 60))); do turns="$turns; cell 3 10; cell 3 7; cell 5 7; frames 28; button Undo button; frames 2; button Undo button; frames 27"; done

# Runs a script; prints the milliseconds of CPU per frame between the marks "start" and "end".
measure() {
  local mode="$1" script="$2" a="" line pid t0
  [ "${3:-}" = keep ] || rm -rf "$work/data" "$work/config"
  coproc GAME { AMAZONS_FRAMES="$mode" exec "$bin" --size "$size" --config-dir "$work/config" --data-dir "$work/data" --script "$script" 2>/dev/null; }
  pid=$GAME_PID
  while read -r line <&"${GAME[0]}"; do
    case "$line" in
      start) a=$(awk '{print $14 + $15}' "/proc/$pid/stat"); t0=$(date +%s.%N) ;;
      end) b=$(awk '{print $14 + $15}' "/proc/$pid/stat")
           awk -v d=$((b - a)) -v hz="$hz" -v n="$frames" -v t0="$t0" -v t1="$(date +%s.%N)" 'BEGIN { printf "%.2f ms (%.1f frames/s)", d * 1000 / hz / n, n / (t1 - t0) }' ;;
    esac
  done
  wait "$pid" 2>/dev/null || true
}

# The record opened once, so "Resume" reopens it with its analysis to do.
opened() {
  rm -rf "$work/data" "$work/config"; mkdir -p "$work/data/records"
  cp bench/analysis-match.sgf "$work/data/records/"
  "$bin" --size "$size" --config-dir "$work/config" --data-dir "$work/data" --script "frames 5; button Open record button; frames 5; button Record file 1; frames 20; quit" >/dev/null 2>&1
  rm -f "$work/data/analysis.json"
}

# Runs a script ending in "rest"; after a warm-up (the third argument, else WARM, else 40 s: the
# runtime's compiler still works on the frame's code for the first half minute of a resting
# window), prints the per cent of one core over 20 s (all threads, or the window's).
paced() {
  local which="$1" script="$2" warm="${3:-${WARM:-40}}" a b
  AMAZONS_FRAMES=kept "$bin" --size "$size" --config-dir "$work/config" --data-dir "$work/data" --script "$script" >/dev/null 2>&1 &
  game_pid=$!
  sleep "$warm"
  if [ "$which" = all ]; then a=$(awk '{print $14 + $15}' "/proc/$game_pid/stat"); else a=$(window_ticks "$game_pid"); fi
  sleep 20
  if [ "$which" = all ]; then b=$(awk '{print $14 + $15}' "/proc/$game_pid/stat"); else b=$(window_ticks "$game_pid"); fi
  kill "$game_pid"; wait "$game_pid" 2>/dev/null || true; game_pid=""
  awk -v d=$((b - a)) -v hz="$hz" 'BEGIN { printf "%.1f", d * 100 / (hz * 20) }'
}

echo "window $size on $display, $frames frames a phase, load $(cut -d' ' -f1-3 /proc/loadavg)"
echo "whole frame: $(measure whole "$into; mark start; frames $frames; mark end; quit")"
echo "kept, nothing changes: $(measure kept "$into; key space; frames 5; mark start; frames $frames; mark end; quit")"
echo "kept, a running clock: $(measure kept "$into; mark start; frames $frames; mark end; quit")"
echo "kept, hover from button to button: $(measure kept "$into; key space; frames 5; mark start$hover; mark end; quit")"
echo "kept, turns played and taken back: $(measure kept "$into; mark start$turns; mark end; quit")"
opened
echo "kept, analysing (all threads): $(measure kept "frames 20; button Resume button; frames 30; button Analyse match button; frames 2; mark start; frames $frames; mark end; frames 30; quit" keep)"
rm -rf "$work/data" "$work/config"
rest=$(paced all "$into; key space; frames 5; rest")
echo "paced, nothing changes (clocks paused): $rest % of one core"
rm -rf "$work/data" "$work/config"
clock=$(paced all "$into; rest")
echo "paced, a running clock: $clock % of one core (a tick: $(awk -v c="$clock" -v r="$rest" 'BEGIN { printf "%.1f", (c - r) * 10 }') ms of CPU, the difference)"
opened
# After 5 s: the analysis of the whole match ends within a minute.
echo "paced, analysing: window threads $(paced window "frames 20; button Resume button; frames 30; button Analyse match button; frames 2; rest" 5) % of one core"
