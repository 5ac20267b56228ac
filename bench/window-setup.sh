# Shared by bench/window.sh, thinking.sh, frames.sh and memory.sh (sourced after display, size and
# the options are read): a temporary work folder, an Xvfb on the display when none runs there, the build to
# measure, and the clean-up of the game and the Xvfb this run started.
w="${size%x*}"; h="${size#*x}"
work="$(mktemp -d)"
xvfb_pid=""
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf -- "$work"
}
trap cleanup EXIT
if ! xdpyinfo -display "$display" >/dev/null 2>&1 && ! [ -e "/tmp/.X11-unix/X${display#:}" ]; then
  Xvfb "$display" -screen 0 "${w}x${h}x24" -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  sleep 1
fi
export DISPLAY="$display"
# WINDOW_BIN=path measures another build, such as the installed one (~/.local/bin/amazons).
bin="${WINDOW_BIN:-src/Amazons.Desktop/bin/Release/net10.0/Amazons.Desktop}"
[ -n "${WINDOW_BIN:-}" ] || dotnet build src/Amazons.Desktop -c Release -v quiet -nologo >/dev/null
hz=$(getconf CLK_TCK)
# A point of the home screen's 1080 by 1920 column, scaled to the window's height.
home_point() { awk -v w="$w" -v h="$h" -v x="$1" -v y="$2" 'BEGIN { s = h / 1920; if (w / h < 0.5625) s = w / 1080; printf "%d %d\n", w / 2 + x * s, h / 2 - y * s }'; }
# A press held a moment, as a hand does (a press and release inside one frame read as no click).
click() { xdotool mousemove "$1" "$2" mousedown 1; sleep 0.1; xdotool mouseup 1; }
# Ticks of the process's threads, the search's workers left out.
window_ticks() {
  local total=0 t name
  for t in /proc/"$1"/task/*; do
    name=$(cat "$t/comm" 2>/dev/null) || continue
    case "$name" in ".NET TP Worker"|"expert search"*) continue ;; esac
    total=$((total + $(awk '{print $14 + $15}' "$t/stat" 2>/dev/null || echo 0)))
  done
  echo "$total"
}
