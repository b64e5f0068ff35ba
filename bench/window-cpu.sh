#!/usr/bin/env bash
# The window's cost, side by side, on level 1 and on the busiest level: CPU seconds of 600 frames (after a
# two-second warm-up, each loop a process of its own, the median of RUNS runs) of
#   game    the shipped game on the level, started through the loading screen as a player starts it, ticked and
#           drawn by the host (sprites from the atlas),
#   shapes  a bare loop drawing the same picture with raylib's shape calls, shape by shape,
#   quads   a bare loop drawing one frame of the game again from its recorded draw calls (triangles, quads and
#           texts with the game's fonts): exactly the game's picture (a test holds --floor-screenshot to it);
# and the peak memory of the shipped executable on the level at the default window size.
# Targets: game <= 0.7 x shapes, game <= 1.1 x quads, peak memory <= 145 MB.
# Needs an X display: DISPLAY, or Xvfb (started here).
# Usage: bench/window-cpu.sh [frames=600] [runs=3]
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-600}
runs=${2:-3}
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
desktop=src/Ropeway.Desktop/bin/Release/net10.0/Ropeway.dll

# CPU seconds of one mode on one level: the median of the runs.
cpu() {
  for _ in $(seq 1 "$runs"); do
    dotnet "$bench" "$1" "$2" "$frames" | sed -n 's/.*cpu \([0-9.]*\) s.*/\1/p'
  done | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'
}

# Peak resident memory (MB) of the shipped executable on a level, read from /proc while it runs.
peak() {
  local profile pid kb=0 now
  profile=$(mktemp -d)
  dotnet "$desktop" --frames "$frames" --level "$1" --profile "$profile" >/dev/null &
  pid=$!
  while kill -0 "$pid" 2>/dev/null; do
    now=$(awk '/^VmHWM:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
    [ -n "$now" ] && kb=$now
    sleep 0.1
  done
  wait "$pid" || true
  rm -rf "$profile"
  awk -v kb="$kb" 'BEGIN { printf "%.1f", kb / 1024 }'
}

read -r busiest busiest_shapes < <(dotnet "$bench" busiest)
echo "CPU seconds of $frames frames (median of $runs runs), and peak memory of the game at 540x960"
printf '%-34s %8s %8s %8s   %-16s %-16s %s\n' level game shapes quads game/shapes game/quads "peak memory"
for level in 1 "$busiest"; do
  label="level $level"
  [ "$level" = "$busiest" ] && label="level $level (busiest, $busiest_shapes shapes)"
  g=$(cpu game "$level"); s=$(cpu shapes "$level"); q=$(cpu quads "$level"); m=$(peak "$level")
  awk -v l="$label" -v g="$g" -v s="$s" -v q="$q" -v m="$m" 'BEGIN {
    printf "%-34s %8.2f %8.2f %8.2f   %-16s %-16s %s\n", l, g, s, q,
      sprintf("%.2f (<= 0.70)", g / s), sprintf("%.2f (<= 1.10)", g / q), sprintf("%.0f MB (<= 145)", m) }'
done
