#!/usr/bin/env bash
# CPU seconds of 600 window frames: the game's renderer against a bare raylib loop drawing the same shapes and a
# line of text, and the shipped game against its first level replayed as plain raylib calls; one after the other. Needs an X display: DISPLAY, or Xvfb (started here).
# Usage: bench/window-cpu.sh [people=300] [frames=600]
set -euo pipefail
cd "$(dirname "$0")/.."
people=${1:-300}
frames=${2:-600}
dotnet build -c Release -v q bench/Ropeway.WindowBench >/dev/null
dotnet build -c Release -v q src/Ropeway.Desktop >/dev/null
xvfb_pid=
if [ -z "${DISPLAY:-}" ]; then
  # Xvfb picks a free display and writes its number once it listens.
  fdfile=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$fdfile" >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -f "$fdfile"' EXIT
  for _ in $(seq 1 150); do [ -s "$fdfile" ] && break; sleep 0.1; done
  export DISPLAY=":$(tr -d '[:space:]' <"$fdfile")"
fi
bench=bench/Ropeway.WindowBench/bin/Release/net10.0/Ropeway.WindowBench.dll
desktop=src/Ropeway.Desktop/bin/Release/net10.0/Ropeway.Desktop.dll
profile=$(mktemp -d)
TIMEFORMAT='  process cpu %3U s user + %3S s system, wall %3R s'
echo "== game renderer, $people people"; time dotnet "$bench" scene "$people" "$frames"
echo "== bare raylib loop, $people people"; time dotnet "$bench" bare "$people" "$frames"
echo "== the game as shipped (Ropeway.Desktop --frames $frames)"
time dotnet "$desktop" --frames "$frames" --profile "$profile" --state-out "$profile/state.json" >/dev/null
shapes=$(grep -o '"shapes": *[0-9]*' "$profile/state.json" | grep -o '[0-9]*$')
echo "  it drew $shapes shapes a frame"
echo "== bare raylib loop, the same number of shapes"; time dotnet "$bench" bare $(((shapes + 2) / 3)) "$frames"
echo "== the first level replayed as raylib's own shape calls (same picture, no game code)"; time dotnet "$bench" replay "$profile" "$frames"
rm -rf "$profile"
