#!/usr/bin/env bash
# The window's private memory (RssAnon + RssShmem from /proc/PID/status) through a long match
# against the Expert: a scripted run in which the player's every turn is its hint ("hint-turn"), the
# Expert replying as in play, a rematch after each end. Printed once a minute.
#   bench/memory.sh [DISPLAY] [WIDTHxHEIGHT] [MINUTES]      (defaults :25, 1920x1080, 10)
# WINDOW_BIN=path measures another build; STDERR_LOG=file keeps what the game writes on standard error.
set -euo pipefail
cd "$(dirname "$0")/.."
display="${1:-:25}"
size="${2:-1920x1080}"
minutes="${3:-10}"
source bench/window-setup.sh

turns=""
for i in $(seq 1 3000); do turns="$turns; hint-turn; frames 5"; done
private() { awk '/^RssAnon|^RssShmem/ { kb += $2 } END { printf "%.0f", kb / 1024 }' "/proc/$1/status"; }
echo "window $size on $display, load $(cut -d' ' -f1-3 /proc/loadavg)"
"$bin" --size "$size" --config-dir "$work/config" --data-dir "$work/data" --script \
  "frames 3; button Computer button; frames 3; button Strength: Expert; frames 2; button Start button; frames 4$turns; quit" >/dev/null 2>"${STDERR_LOG:-/dev/null}" &
game_pid=$!
for m in $(seq 1 "$minutes"); do
  sleep 60
  kill -0 "$game_pid" 2>/dev/null || { echo "the game ended early"; exit 1; }
  echo "after $m min: $(private "$game_pid") MB private, $(ls "$work/data" | wc -l) files in the data folder, load $(cut -d' ' -f1 /proc/loadavg)"
done
