#!/usr/bin/env bash
# Fault injection against a win: the built-in player plays on from a profile that has won level 1, while strace makes
# the kernel fail the store's or the log's file calls (writes, flushes, renames, opens) with the errors a full disk,
# a failing disk, a virus scanner or a locked file give. After each run: did the game end normally, and is the
# progress on the disk whole (gems exactly what the paid levels give)? Then, for a fault that passes (injected once),
# the wins made during the run must be on the disk; for one that stays, prefs.json must be exactly what it was before
# (never moved, emptied, or replaced by a file whose flush failed). A clean run after it must play on from there without paying a level twice.
# Prints one line per fault: survived or LOST. Needs strace. Usage: bash bench/fault-win.sh [FRAMES] (default 1500)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1500}
command -v strace >/dev/null || { echo "needs strace (apt-get install strace)"; exit 2; }
dotnet build src/Ropeway.Desktop -c Release -v q >/dev/null
dll=src/Ropeway.Desktop/bin/Release/net10.0/Ropeway.dll
[ -f "$dll" ] || dll=src/Ropeway.Desktop/bin/Release/net10.0/Ropeway.Desktop.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

start='{
  "levelNow": 2,
  "leverPlayed": 1,
  "pointGem": 10
}'

# profile folder -> "leverPlayed N" when whole, "BAD ..." when not
check() {
  python3 - "$1" content/levels <<'PY'
import json, os, re, sys
prof, levels = sys.argv[1], sys.argv[2]
path = os.path.join(prof, "prefs.json")
try:
    p = json.load(open(path, encoding="utf-8-sig")) if os.path.exists(path) else {}
except Exception as e:
    print("BAD unreadable prefs.json:", e); sys.exit()
gems = []
for name in sorted(os.listdir(levels)):
    text = re.sub(r"//[^\n]*", "", open(os.path.join(levels, name)).read())
    m = re.search(r'"gemGiveWin"\s*:\s*(\d+)', text)
    gems.append(int(m.group(1)) if m else 10)
paid = p.get("leverPlayed", 0)
ok = p.get("pointGem", 0) == sum(gems[:paid]) and p.get("levelNow", 0) in (paid, paid + 1)
print(("leverPlayed %d" % paid) if ok else "BAD leverPlayed %d, levelNow %s, pointGem %s" % (paid, p.get("levelNow"), p.get("pointGem")))
PY
}

# name | what must hold | strace arguments (PROFILE stands for the profile folder)
scenarios=(
  "save: write ENOSPC, every time|kept|-P PROFILE/prefs.json.tmp -e trace=openat,write,pwrite64 -e inject=write,pwrite64:error=ENOSPC"
  "save: write EIO, every time|kept|-P PROFILE/prefs.json.tmp -e trace=openat,write,pwrite64 -e inject=write,pwrite64:error=EIO"
  "save: write EIO, once|saved|-P PROFILE/prefs.json.tmp -e trace=openat,write,pwrite64 -e inject=write,pwrite64:error=EIO:when=1"
  "save: write EFBIG, every time|kept|-P PROFILE/prefs.json.tmp -e trace=openat,write,pwrite64 -e inject=write,pwrite64:error=EFBIG"
  "save: fsync EIO, every time|kept|-P PROFILE/prefs.json.tmp -e trace=openat,fsync,fdatasync -e inject=fsync,fdatasync:error=EIO"
  "save: fsync EIO, once|saved|-P PROFILE/prefs.json.tmp -e trace=openat,fsync,fdatasync -e inject=fsync,fdatasync:error=EIO:when=1"
  "save: folder fsync EIO, every time|saved|-P PROFILE -e trace=openat,fsync -e inject=fsync:error=EIO"
  "save: rename EIO, every time|kept|-e trace=rename,renameat,renameat2 -e inject=rename,renameat,renameat2:error=EIO"
  "save: rename EBUSY, 3 times (held by another program)|saved|-e trace=rename,renameat,renameat2 -e inject=rename,renameat,renameat2:error=EBUSY:when=1..3"
  "save: temp open ENOSPC, every time|kept|-P PROFILE/prefs.json.tmp -e trace=openat -e inject=openat:error=ENOSPC"
  "save: temp open EACCES, every time|kept|-P PROFILE/prefs.json.tmp -e trace=openat -e inject=openat:error=EACCES"
  "load: open prefs.json EACCES, every time|kept|-P PROFILE/prefs.json -e trace=openat -e inject=openat:error=EACCES"
  "load: open prefs.json EAGAIN, twice (held for a moment)|saved|-P PROFILE/prefs.json -e trace=openat -e inject=openat:error=EAGAIN:when=1..2"
  "load: read prefs.json EIO, every time|kept|-P PROFILE/prefs.json -e trace=openat,read,pread64 -e inject=read,pread64:error=EIO"
  "log: write ENOSPC from the 2nd on|saved|-P PROFILE/ropeway.log -e trace=openat,write,pwrite64 -e inject=write,pwrite64:error=ENOSPC:when=2+"
  "log: write EIO from the 2nd on|saved|-P PROFILE/ropeway.log -e trace=openat,write,pwrite64 -e inject=write,pwrite64:error=EIO:when=2+"
  "log: write EFBIG from the 2nd on|saved|-P PROFILE/ropeway.log -e trace=openat,write,pwrite64 -e inject=write,pwrite64:error=EFBIG:when=2+"
)

lost=0
printf '%-58s | %-5s | %-4s | %-24s | %-24s | %s\n' "fault" "must" "exit" "on the disk after" "after a clean run" "result"
for s in "${scenarios[@]}"; do
  IFS='|' read -r name must args <<<"$s"
  prof="$work/p$RANDOM$RANDOM"
  mkdir -p "$prof"
  printf '%s\n' "$start" >"$prof/prefs.json"
  before=$(sha1sum "$prof/prefs.json" | cut -d' ' -f1)
  # shellcheck disable=SC2086
  set +e
  strace -f -qq -o /dev/null ${args//PROFILE/$prof} dotnet "$dll" --headless --autoplay --frames "$frames" --profile "$prof" >"$prof.out" 2>&1
  code=$?
  set -e
  after=$(check "$prof")
  now=$(sha1sum "$prof/prefs.json" 2>/dev/null | cut -d' ' -f1 || echo none)
  dotnet "$dll" --headless --autoplay --frames 1200 --profile "$prof" >/dev/null 2>&1 || true
  again=$(check "$prof")
  ok=1
  [ "$code" -eq 0 ] || ok=0
  [[ $after == leverPlayed* && $again == leverPlayed* ]] || ok=0
  case $must in
    saved) [[ $after != "leverPlayed 1" ]] || ok=0 ;;                 # the run's wins reached the disk
    kept) [[ $now == "$before" ]] || ok=0 ;;                        # the good file stayed exactly as it was
  esac
  result=$([ $ok -eq 1 ] && echo survived || echo LOST)
  [ $ok -eq 1 ] || lost=$((lost + 1))
  printf '%-58s | %-5s | %-4s | %-24s | %-24s | %s\n' "$name" "$must" "$code" "$after" "$again" "$result"
done
echo "fault-win: ${#scenarios[@]} faults, $lost lost"
[ "$lost" -eq 0 ]
