#!/usr/bin/env bash
# Draws the game's icon with the game's own art (tools/IconMaker) into src/Ropeway.Desktop/icons: PNGs of several
# sizes, ropeway.ico (Windows) and ropeway.icns (macOS). The files are committed; run this after changing the art.
# Needs an X display: DISPLAY, or Xvfb (started here).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release -v q tools/IconMaker >/dev/null
xvfb_pid=
if [ -z "${DISPLAY:-}" ]; then
  fdfile=$(mktemp)
  Xvfb -displayfd 3 -screen 0 640x480x24 -nolisten tcp 3>"$fdfile" >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -f "$fdfile"' EXIT
  for _ in $(seq 1 150); do [ -s "$fdfile" ] && break; sleep 0.1; done
  export DISPLAY=":$(tr -d '[:space:]' <"$fdfile")"
fi
dotnet tools/IconMaker/bin/Release/net10.0/IconMaker.dll src/Ropeway.Desktop/icons
