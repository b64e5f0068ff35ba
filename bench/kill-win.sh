#!/usr/bin/env bash
# Kills the game (SIGKILL, as a crash or a pulled plug would) at its N-th rename, for N = 1, 2, ..., while the
# built-in player wins the first levels from a fresh profile, and checks after each kill that the stored progress
# is whole: the gems are exactly what the paid levels give ("leverPlayed" levels paid), and "levelNow" is that
# level or the next. Then plays on from the killed state and checks again, so a level is never paid twice.
# Needs strace. Usage: bash bench/kill-win.sh [KILLS] (default 12)
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-12}
command -v strace >/dev/null || { echo "needs strace (apt-get install strace)"; exit 2; }
dotnet build src/Ropeway.Desktop -c Release -v q >/dev/null
dll=src/Ropeway.Desktop/bin/Release/net10.0/Ropeway.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

check() { # profile folder -> "ok ..." or "BAD ..."
  python3 - "$1" content/levels <<'PY'
import json, os, re, sys
prof, levels = sys.argv[1], sys.argv[2]
path = os.path.join(prof, "prefs.json")
p = json.load(open(path, encoding="utf-8-sig")) if os.path.exists(path) else {}
gems = []
for name in sorted(os.listdir(levels)):
    text = re.sub(r"//[^\n]*", "", open(os.path.join(levels, name)).read())
    m = re.search(r'"gemGiveWin"\s*:\s*(\d+)', text)
    gems.append(int(m.group(1)) if m else 10)
paid = p.get("leverPlayed", 0)
want = sum(gems[:paid])
now = p.get("levelNow", 0)
ok = p.get("pointGem", 0) == want and now in (paid, paid + 1, 0 if paid == 0 else paid)
print(("ok" if ok else "BAD"), f"leverPlayed {paid}, levelNow {now}, pointGem {p.get('pointGem', 0)} (paid levels give {want})")
PY
}

bad=0
for n in $(seq 1 "$kills"); do
  prof="$work/p$n"
  mkdir -p "$prof"
  (strace -f -qq -o /dev/null -e trace=rename,renameat,renameat2 -e inject=rename,renameat,renameat2:signal=SIGKILL:when=$n \
    dotnet "$dll" --headless --autoplay --frames 4000 --profile "$prof") >/dev/null 2>&1 || true
  after=$(check "$prof")
  dotnet "$dll" --headless --autoplay --frames 2500 --profile "$prof" >/dev/null 2>&1 || true
  again=$(check "$prof")
  echo "kill at rename $n: $after; played on: $again"
  [[ $after == ok* && $again == ok* ]] || bad=$((bad + 1))
done
echo "kill-win: $kills kills, $bad with progress not whole"
[ "$bad" -eq 0 ]
