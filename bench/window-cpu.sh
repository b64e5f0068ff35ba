#!/usr/bin/env bash
# CPU seconds of 600 window frames: the game's renderer against a bare raylib loop drawing the same shapes and a
# line of text, one after the other in the same run. Needs an X display: DISPLAY, or Xvfb (started here).
# Usage: bench/window-cpu.sh [people=300] [frames=600]
set -euo pipefail
cd "$(dirname "$0")/.."
people=${1:-300}
frames=${2:-600}
dotnet build -c Release -v q bench/Ropeway.WindowBench >/dev/null
xvfb_pid=
if [ -z "${DISPLAY:-}" ]; then
  export DISPLAY=:97
  Xvfb "$DISPLAY" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill "$xvfb_pid" 2>/dev/null || true' EXIT
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${DISPLAY#:}" ] && break; sleep 0.1; done
fi
bench=bench/Ropeway.WindowBench/bin/Release/net10.0/Ropeway.WindowBench.dll
desktop=src/Ropeway.Desktop/bin/Release/net10.0/Ropeway.Desktop.dll
profile=$(mktemp -d)
TIMEFORMAT='  process cpu %3U s user + %3S s system, wall %3R s'
echo "== game renderer, $people people"; time dotnet "$bench" scene "$people" "$frames"
echo "== bare raylib loop, $people people"; time dotnet "$bench" bare "$people" "$frames"
echo "== the game as shipped (Ropeway.Desktop --frames $frames)"; time dotnet "$desktop" --frames "$frames" --profile "$profile" >/dev/null
echo "== bare raylib loop, 1 person"; time dotnet "$bench" bare 1 "$frames"
rm -rf "$profile"
