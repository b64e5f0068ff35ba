#!/usr/bin/env bash
# Start time of the player's Linux build against `dotnet` running the built dll: wall time of a run to its first
# frame after the loading screen (`--headless --frames 1`, content loaded and checked, one frame, exit) and of
# `--version` (the runtime's start alone), RUNS runs each, the two builds alternated run by run, medians and ratio.
# Usage: bench/start-time.sh [runs=15]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-15}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
bash tools/publish.sh linux-x64 >/dev/null
dotnet build -c Release -v q src/Ropeway.Desktop >/dev/null
published=artifacts/stage/Ropeway-$version-linux-x64/Ropeway
dll=src/Ropeway.Desktop/bin/Release/net10.0/Ropeway.dll
profile=$(mktemp -d)
trap 'rm -rf "$profile"' EXIT

ms() { local t0 t1; t0=$(date +%s%N); "$@" >/dev/null 2>&1; t1=$(date +%s%N); echo $(((t1 - t0) / 1000000)); }
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

for what in "--headless --frames 1" "--version"; do
  # shellcheck disable=SC2086
  { ms "$published" $what --profile "$profile"; ms dotnet "$dll" $what --profile "$profile"; } >/dev/null # warm the file cache
  : >"$profile/a"; : >"$profile/b"
  for _ in $(seq 1 "$runs"); do
    # shellcheck disable=SC2086
    ms "$published" $what --profile "$profile" >>"$profile/a"
    # shellcheck disable=SC2086
    ms dotnet "$dll" $what --profile "$profile" >>"$profile/b"
  done
  a=$(median <"$profile/a"); b=$(median <"$profile/b")
  printf '%-22s published %5d ms   dotnet + dll %5d ms   ratio %.2f\n' "$what" "$a" "$b" "$(awk -v a="$a" -v b="$b" 'BEGIN { print a / b }')"
done
