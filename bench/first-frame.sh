#!/usr/bin/env bash
# Start to the first drawn frame, as shipped: the player's Linux build (tools/publish.sh, unpacked from its archive,
# started as the README says) against an empty raylib window on the same runtime, published the same way
# (bench/Ropeway.EmptyWindow). Each is timed from exec to its first buffer swap by itself (the game's frame log,
# ROPEWAY_FRAME_LOG, first line; the empty window prints the same figure); RUNS runs each, alternated run by run, on an
# Xvfb of its own, after one warm-up run each (file cache). Prints both medians and quartiles, the ratio of the
# medians and, for the spread of a shared machine, the ratio of each round (a game run over the empty window's run
# right after it): its median and quartiles. Goal: ratio <= 1.5.
# Needs Xvfb. Usage: bench/first-frame.sh [runs=21]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-21}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
work=$(mktemp -d)
xvfb_pid=
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

bash tools/publish.sh linux-x64 >/dev/null
tar -C "$work" -xzf "artifacts/Ropeway-$version-linux-x64.tar.gz"
game=$work/Ropeway-$version-linux-x64/Ropeway
# The same publish as the game's (self-contained, single file; ReadyToRun and the runtime options from its project).
dotnet publish bench/Ropeway.EmptyWindow -c Release -r linux-x64 --self-contained true -p:DebugType=none \
  -p:DebugSymbols=false -p:PublishSingleFile=true -o "$work/empty" -v q -nologo >/dev/null
empty=$work/empty/Ropeway.EmptyWindow

Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/fd" >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 1 150); do [ -s "$work/fd" ] && break; sleep 0.1; done
export DISPLAY=":$(tr -d '[:space:]' <"$work/fd")"

# The game runs through its loading screen and one levels frame (--frames counts from there), then writes its log.
game_ms() {
  ROPEWAY_FRAME_LOG="$work/frames.tsv" "$game" --frames 1 --profile "$work/profile" >/dev/null 2>&1
  sed -n 2p "$work/frames.tsv" | sed -n 's/.*first frame \([0-9]*\) ms after exec.*/\1/p'
}
empty_ms() { "$empty" | sed -n 's/^first frame \([0-9]*\) ms after exec$/\1/p'; }

game_ms >/dev/null; empty_ms >/dev/null # warm-up; the profile then holds a returning player's prefs
: >"$work/game"; : >"$work/empty.ms"
for _ in $(seq 1 "$runs"); do
  game_ms >>"$work/game"
  empty_ms >>"$work/empty.ms"
done

python3 - "$work/game" "$work/empty.ms" <<'PY'
import statistics, sys
def read(path):
    v = [int(l) for l in open(path) if l.strip()]
    if not v:
        sys.exit(f"no figures in {path}")
    return v
rounds = [g / e for g, e in zip(read(sys.argv[1]), read(sys.argv[2]))]
game, empty = sorted(read(sys.argv[1])), sorted(read(sys.argv[2]))
def line(name, v):
    q = statistics.quantiles(v, n=4) if len(v) > 1 else [v[0]] * 3
    print(f"{name:<13} median {statistics.median(v):6.0f} ms   quartiles {q[0]:.0f}..{q[2]:.0f}   min {v[0]}  max {v[-1]}   ({len(v)} runs)")
line("game", game)
line("empty window", empty)
print(f"ratio of the medians {statistics.median(game) / statistics.median(empty):.2f} (goal <= 1.5)")
rq = statistics.quantiles(rounds, n=4) if len(rounds) > 1 else [rounds[0]] * 3
print(f"ratio by round: median {statistics.median(rounds):.2f}   quartiles {rq[0]:.2f}..{rq[2]:.2f}   min {min(rounds):.2f}  max {max(rounds):.2f}")
PY
