#!/usr/bin/env bash
# Frame pacing of the shipped game in a window, as a player starts it (through the loading screen), from the
# game's own frame log (ROPEWAY_FRAME_LOG: the time from one buffer swap to the next, with what each frame did):
#   autoplay  the built-in player through every level from a fresh profile (win panels, interstitials, level loads)
#   screens   a script through the skin collection (twice), a rewarded video, the settings and SKIP
#   resize    a level with the window resized twice and borderless fullscreen toggled on and off (F11)
# For each: p50, p99 and max frame time and the frames over 25, 33 and 50 ms after the first levels frame, and
# what each frame over 25 ms coincided with. Goals: p99 <= 17.5 ms, no frame over 33 ms (a resize or a toggle:
# at most one each). Each run gets an Xvfb of its own; the machine may be shared, so read a long frame with
# nothing beside it (no raster, bake, collection, scene or level change) as the machine's, not the game's; the
# "work" line (each frame's game step and drawing) is the game's own share.
# Needs Xvfb and xdotool. Usage: bench/frame-pacing.sh [autoplay|screens|resize|all] (default all)
# The game run is the player's Linux build (tools/publish.sh: self-contained, single file, ReadyToRun), started
# from its folder as the README says. PACING_GAME=PATH runs another build instead (to compare two builds side by
# side): a published folder or its Ropeway executable, or a folder with a Ropeway.dll (run through dotnet);
# PACING_NO_BUILD=1 uses this tree's last publish (artifacts/stage) as it is.
# PACING_DISPLAY=N puts the runs on Xvfb displays N, N+1, ... instead of free ones picked by Xvfb.
# The frame log's jit columns: methods the runtime compiled on the game's thread in that frame, and their time.
set -euo pipefail
cd "$(dirname "$0")/.."
which=${1:-all}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
game=()
if [ -n "${PACING_GAME:-}" ]; then
  if [ -f "$PACING_GAME" ] && [ -x "$PACING_GAME" ]; then
    game=("$(realpath "$PACING_GAME")")
  elif [ -x "$PACING_GAME/Ropeway" ]; then
    game=("$(realpath "$PACING_GAME/Ropeway")")
  elif [ -f "$PACING_GAME/Ropeway.dll" ]; then
    game=(dotnet "$(realpath "$PACING_GAME/Ropeway.dll")")
  else
    echo "frame-pacing.sh: no Ropeway executable or Ropeway.dll in '$PACING_GAME'" >&2
    exit 2
  fi
else
  [ -n "${PACING_NO_BUILD:-}" ] || bash tools/publish.sh linux-x64 >/dev/null
  game=("$(pwd)/artifacts/stage/Ropeway-$version-linux-x64/Ropeway")
fi
echo "game: ${game[*]}"
display=${PACING_DISPLAY:-}
work=$(mktemp -d)
pids=()
# PACING_KEEP=DIR keeps the frame logs there.
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  if [ -n "${PACING_KEEP:-}" ]; then mkdir -p "$PACING_KEEP"; cp "$work"/*.tsv "$PACING_KEEP"/ 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

# Starts an Xvfb of its own and sets xd to its display (not in a subshell: its pid must reach the cleanup).
xvfb() {
  local fd="$work/fd.$RANDOM"
  if [ -n "$display" ]; then
    Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    pids+=($!)
    for _ in $(seq 1 50); do DISPLAY=":$display" xdotool getmouselocation >/dev/null 2>&1 && break; sleep 0.1; done
    xd=":$display"
    display=$((display + 1))
    return
  fi
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$fd" >/dev/null 2>&1 &
  pids+=($!)
  for _ in $(seq 1 150); do [ -s "$fd" ] && break; sleep 0.1; done
  xd=":$(tr -d '[:space:]' <"$fd")"
}

report() { # name log
  python3 - "$1" "$2" <<'PY'
import sys
name, path = sys.argv[1], sys.argv[2]
rows = [l.rstrip("\n").split("\t") for l in open(path, encoding="utf-8")][1:]
first = next((i for i, r in enumerate(rows) if r[4] == "SenceLevels"), None)
if first is None:
    print(f"{name}: the levels scene never came up"); sys.exit(1)
after = rows[first + 1:]
ms = sorted(float(r[1]) for r in after)
def pct(p): return ms[min(len(ms) - 1, int(p / 100 * len(ms)))]
over = lambda t: sum(1 for v in ms if v > t)
levels = sorted({int(r[5]) for r in after if int(r[5]) > 0})
print(f"{name}: {len(ms)} frames after the first levels frame ({float(rows[first][1]):.1f} ms), levels {levels[0] if levels else '-'}..{levels[-1] if levels else '-'}")
print(f"  p50 {pct(50):.2f} ms  p99 {pct(99):.2f} ms (<= 17.5)  max {ms[-1]:.2f} ms  over 25: {over(25)}  over 33: {over(33)} (0)  over 50: {over(50)}")
# The frame's own work (game step + drawing): what the game costs, apart from the scheduler on a busy machine.
work = sorted(float(r[2]) + float(r[3]) for r in after)
wpct = lambda p: work[min(len(work) - 1, int(p / 100 * len(work)))]
print(f"  work (step + draw): p50 {wpct(50):.2f} ms  p99 {wpct(99):.2f} ms  max {work[-1]:.2f} ms  over 16: {sum(1 for v in work if v > 16)}  over 25: {sum(1 for v in work if v > 25)}  over 33: {sum(1 for v in work if v > 33)}")
jit = [r for r in after if len(r) > 14 and r[13] != "0"]
if jit:
    print(f"  jit: {sum(int(r[13]) for r in jit)} methods compiled on the game's thread in {len(jit)} frames, {sum(float(r[14]) for r in jit):.1f} ms; in frames of more than 16 ms of work: {sum(int(r[13]) for r in jit if float(r[2]) + float(r[3]) > 16)}")
for r in after:
    if float(r[1]) > 25:
        what = [f"step {r[2]} ms, draw {r[3]} ms"]
        for col, label in ((6, "rasters"), (7, "bakes"), (8, "gen0"), (9, "gen1"), (10, "gen2")):
            if r[col] != "0": what.append(f"{r[col]} {label}")
        if len(r) > 14 and r[13] != "0": what.append(f"{r[13]} jitted ({r[14]} ms)")
        if len(r) > 17: what.append(f"{r[15]} shapes, {r[16]} quads" + (f", {r[17]} stand-ins" if r[17] != "0" else ""))
        if len(r) > 20: what.append(f"drawing: {r[18]} ms bakes and rasters, {r[19]} world, {r[20]} interface")
        ev = [e for e in r[12].split("; ") if e and not (e.startswith("log: ") and len(e) < 12)] if len(r) > 12 else []
        print(f"  frame {r[0]}: {r[1]} ms, level {r[5]}, {r[11]}: " + ", ".join(what) + ("; " + "; ".join(ev)[:300] if ev else ""))
PY
}

run_autoplay() {
  xvfb; local d=$xd
  # The window closes after the last level (--quit-when-done); AUTOPLAY_FRAMES (default 90000, 25 minutes) only
  # bounds a run that never gets there. PACING_QUIT=no for a build without that option.
  local quit=--quit-when-done
  [ "${PACING_QUIT:-}" = no ] && quit=
  DISPLAY=$d ROPEWAY_FRAME_LOG="$work/autoplay.tsv" "${game[@]}" --autoplay $quit --frames "${AUTOPLAY_FRAMES:-90000}" --profile "$work/p-auto" --state-out "$work/autoplay.json" >/dev/null 2>&1 || true
  python3 - "$work/autoplay.json" <<'PY'
import json, sys
try:
    s = json.load(open(sys.argv[1]))
except (OSError, ValueError):
    sys.exit(0)
print("autoplay: ended on level", s.get("prefs", {}).get("levelNow", "?"), "after", s.get("window", {}).get("frames", "?"), "frames")
PY
  report autoplay "$work/autoplay.tsv"
}

run_screens() {
  xvfb; local d=$xd
  cat >"$work/screens.txt" <<'SCRIPT'
wait 120
click btnSkins
wait 120
click btnFreeGems
wait 360
click btnAdClose
wait 60
click btnCloseSkins
wait 60
click btnSetting
wait 60
click btnSound
wait 40
click btnSound
wait 40
click btnSetting
wait 60
click btnSkins
wait 90
click btnCloseSkins
wait 60
click btnSkip
wait 360
click btnAdClose
wait 180
SCRIPT
  DISPLAY=$d ROPEWAY_FRAME_LOG="$work/screens.tsv" "${game[@]}" --input "$work/screens.txt" --frames 1800 --profile "$work/p-screens" --state-out "$work/screens.json" >/dev/null 2>&1 || true
  python3 - "$work/screens.json" <<'PY'
import json, sys
s = json.load(open(sys.argv[1]))
ads = s.get("ads", {})
print("screens: rewarded videos completed", {k: v for k, v in ads.items() if "reward" in k.lower() or "shown" in k.lower()}, "level", s.get("level", {}).get("levelNow", "?"))
PY
  report screens "$work/screens.tsv"
}

run_resize() {
  xvfb; local d=$xd
  DISPLAY=$d ROPEWAY_FRAME_LOG="$work/resize.tsv" "${game[@]}" --frames 1200 --level 4 --profile "$work/p-resize" >/dev/null 2>&1 &
  local game=$!
  local win=
  for _ in $(seq 1 200); do win=$(DISPLAY=$d xdotool search --name '^Ropeway' 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.1; done
  sleep 6
  DISPLAY=$d xdotool windowsize "$win" 720 1000 || true
  sleep 3
  DISPLAY=$d xdotool key --delay 0 F11 || true
  sleep 3
  DISPLAY=$d xdotool key --delay 0 F11 || true
  sleep 3
  DISPLAY=$d xdotool windowsize "$win" 540 960 || true
  wait "$game" || true
  report resize "$work/resize.tsv"
  python3 - "$work/resize.tsv" <<'PY'
import sys
rows = [l.rstrip("\n").split("\t") for l in open(sys.argv[1], encoding="utf-8")][1:]
sizes = [i for i in range(1, len(rows)) if rows[i][11] != rows[i - 1][11]]
for i in sizes:
    window = rows[i:i + 120]
    print(f"  size {rows[i - 1][11]} -> {rows[i][11]} at frame {rows[i][0]}: frames over 33 ms in the next 2 s: {sum(1 for r in window if float(r[1]) > 33)} (<= 1), longest {max(float(r[1]) for r in window):.1f} ms")
PY
}

case $which in
  autoplay) run_autoplay ;;
  screens) run_screens ;;
  resize) run_resize ;;
  all) run_screens; run_resize; run_autoplay ;;
  *) echo "usage: bench/frame-pacing.sh [autoplay|screens|resize|all]"; exit 2 ;;
esac
