#!/usr/bin/env bash
# What a frame of the match screen costs: the game's CPU (every thread: the frame thread, the CPU
# renderer's, the runtime's) per frame, read from /proc/PID/stat when the script prints its marks,
# over unpaced scripted runs under a virtual display (software rendering).
#   bench/frames.sh [DISPLAY] [WIDTHxHEIGHT] [FRAMES]      (defaults :25, 1920x1080, 300)
# WINDOW_BIN=path measures another build (a build of an older commit, to compare side by side).
# Each phase: "whole" draws every frame whole (AMAZONS_FRAMES=whole; an older build always does);
# "kept" is the game as it runs; "hover" moves the pointer from button to button every frame;
# "clock" runs a countdown (a change of its text every 60 frames).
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

# Runs a script; prints the milliseconds of CPU per frame between the marks "start" and "end".
measure() {
  local mode="$1" script="$2" a="" line pid
  rm -rf "$work/data" "$work/config"
  coproc GAME { AMAZONS_FRAMES="$mode" exec "$bin" --size "$size" --config-dir "$work/config" --data-dir "$work/data" --script "$script" 2>/dev/null; }
  pid=$GAME_PID
  while read -r line <&"${GAME[0]}"; do
    case "$line" in
      start) a=$(awk '{print $14 + $15}' "/proc/$pid/stat") ;;
      end) b=$(awk '{print $14 + $15}' "/proc/$pid/stat")
           awk -v d=$((b - a)) -v hz="$hz" -v n="$frames" 'BEGIN { printf "%.2f", d * 1000 / hz / n }' ;;
    esac
  done
  wait "$pid" 2>/dev/null || true
}

echo "window $size on $display, $frames frames a phase, load $(cut -d' ' -f1-3 /proc/loadavg)"
echo "whole frame: $(measure whole "$into; mark start; frames $frames; mark end; quit") ms"
echo "kept, nothing changes: $(measure kept "$into; key space; frames 5; mark start; frames $frames; mark end; quit") ms"
echo "kept, a running clock: $(measure kept "$into; mark start; frames $frames; mark end; quit") ms"
echo "kept, hover from button to button: $(measure kept "$into; key space; frames 5; mark start$hover; mark end; quit") ms"
