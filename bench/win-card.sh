#!/usr/bin/env bash
# The win card's drawing: level 1's win card held open in a real window, its confetti thrown every 100 frames (each
# piece a feathered disc), the game ticked at a fixed 1/60 s so that every run draws the same frames; prints the
# drawing's time a frame (the batch handed over included: mean, p50, p99) with the confetti and without it
# ("win-still"), and compares the last frame's picture across builds to the pixel.
# With WIN_BASE=DIR (another checkout of the repository that has this bench, bench/Ropeway.WindowBench/WinLoop.cs;
# copy it and Program.cs into an older checkout to measure that) the two builds run alternately, RUNS times each,
# and their last pictures are compared: the machine may be shared, so only such pairs mean something.
# Needs an X display: DISPLAY, or Xvfb (started here).
# Usage: [WIN_BASE=DIR] bench/win-card.sh [frames=900] [runs=3]
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-900}
runs=${2:-3}
builds=("$PWD")
[ -n "${WIN_BASE:-}" ] && builds+=("$(cd "$WIN_BASE" && pwd)")
for b in "${builds[@]}"; do (cd "$b" && dotnet build -c Release -v q bench/Ropeway.WindowBench >/dev/null); done
xvfb_pid=
if [ -z "${DISPLAY:-}" ]; then
  fdfile=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$fdfile" >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -f "$fdfile"' EXIT
  for _ in $(seq 1 150); do [ -s "$fdfile" ] && break; sleep 0.1; done
  export DISPLAY=":$(tr -d '[:space:]' <"$fdfile")"
fi
shots=$(mktemp -d)
for r in $(seq 1 "$runs"); do
  for i in "${!builds[@]}"; do
    b=${builds[$i]}
    for mode in win win-still; do
      line=$(dotnet "$b/bench/Ropeway.WindowBench/bin/Release/net10.0/Ropeway.WindowBench.dll" "$mode" 1 "$frames" "$shots/$i-$mode.png")
      echo "$b $mode: $(echo "$line" | sed -n 's/.*\(drawing [^)]*)\).*/\1/p')"
    done
  done
done
if [ "${#builds[@]}" -gt 1 ]; then
  for mode in win win-still; do
    if cmp -s "$shots/0-$mode.png" "$shots/1-$mode.png"; then echo "$mode: the same picture"; else echo "$mode: THE PICTURES DIFFER"; fi
  done
fi
rm -rf "$shots"
