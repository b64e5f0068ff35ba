#!/usr/bin/env bash
# Memory of the shipped window: the player's Linux build (tools/publish.sh), started as a player starts it (through
# the loading screen) with the built-in player (--autoplay) from a fresh profile, beside an empty raylib window
# published the same way (the floor: the runtime, raylib, GLFW and Mesa's software GL with nothing drawn). Every
# window runs at the same time, each on an Xvfb of its own, so the machine's load falls on all alike.
# Prints VmRSS of each every INTERVAL seconds, then for each: the peak (VmHWM), RSS at one minute and at the end,
# the rise after the first minute, and the resident memory by kind of mapping at the end (/proc/PID/smaps), the
# executable's resident pages by bundled assembly (/proc/PID/pagemap), and the game's own GC and JIT figures
# (ROPEWAY_MEMORY_LOG). Goal: game peak <= 145 MB over 10 minutes, flat after the first minute.
#
#   bench/memory.sh [minutes=10] [EXE ...]   EXE: other game executables (an older build) run beside, for pairs
#   MEMORY_INTERVAL=10  MEMORY_ARGS="--autoplay"  MEMORY_NO_BUILD=1 (use the builds already in artifacts/)
#   MEMORY_DISPLAY=N (the Xvfbs take displays N, N + 1, ...; default: any free ones)
# Needs Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-10}
shift || true
interval=${MEMORY_INTERVAL:-10}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
game=artifacts/stage/Ropeway-$version-linux-x64/Ropeway
empty=artifacts/bench/empty-window/Ropeway.EmptyWindow
if [ -z "${MEMORY_NO_BUILD:-}" ]; then
  bash tools/publish.sh linux-x64 >/dev/null
  # The floor is published as the game is (tools/publish.sh's single-file settings).
  dotnet publish bench/Ropeway.EmptyWindow -c Release -r linux-x64 --self-contained true -p:DebugType=none -p:DebugSymbols=false \
    -p:PublishSingleFile=true -o "$(dirname "$empty")" -v q -nologo >/dev/null
fi
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

next_display=${MEMORY_DISPLAY:-}
xvfb() { # starts an Xvfb (on MEMORY_DISPLAY, MEMORY_DISPLAY + 1, ... when set, else any free display); sets $display
  local fd="$work/fd.$RANDOM"
  if [ -n "$next_display" ]; then
    Xvfb ":$next_display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    pids+=($!)
    display=":$next_display"
    next_display=$((next_display + 1))
    for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
    return
  fi
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$fd" >/dev/null 2>&1 &
  pids+=($!)
  for _ in $(seq 1 150); do [ -s "$fd" ] && break; sleep 0.1; done
  display=":$(tr -d '[:space:]' <"$fd")"
}

end_s=$(awk -v m="$minutes" 'BEGIN { printf "%d", m * 60 }')
names=(game)
cmds=("$game")
for exe in "$@"; do names+=("other$((${#names[@]}))"); cmds+=("$exe"); done
names+=(empty)
cmds+=("$empty")
procs=()
for i in "${!names[@]}"; do
  xvfb
  d=$display
  if [ "${names[$i]}" = empty ]; then
    # It draws this many frames (a minute more than the run) and closes.
    DISPLAY=$d "${cmds[$i]}" $(((${end_s} + 60) * 60)) >/dev/null 2>&1 &
  else
    # shellcheck disable=SC2086
    DISPLAY=$d ROPEWAY_MEMORY_LOG="$work/${names[$i]}.gc" "${cmds[$i]}" ${MEMORY_ARGS:---autoplay} --profile "$work/p-${names[$i]}" >/dev/null 2>&1 &
  fi
  procs+=($!)
  pids+=($!)
done
for i in "${!names[@]}"; do echo "${names[$i]}: ${cmds[$i]} (pid ${procs[$i]})"; done

kb() { sed -n "s/^$2:[[:space:]]*\([0-9]*\) kB/\1/p" "/proc/$1/status" 2>/dev/null || true; }
printf '%6s' s
for n in "${names[@]}"; do printf ' %10s' "$n"; done
echo "   (VmRSS, MB)"
end=$((SECONDS + end_s))
: >"$work/series"
while [ $SECONDS -lt "$end" ]; do
  sleep "$interval"
  t=$((SECONDS))
  line="$t"
  printf '%6d' "$t"
  for i in "${!names[@]}"; do
    r=$(kb "${procs[$i]}" VmRSS)
    line="$line ${r:-0}"
    if [ -n "$r" ]; then printf ' %10.1f' "$(awk -v k="$r" 'BEGIN { print k / 1024 }')"; else printf ' %10s' gone; fi
  done
  echo
  echo "$line" >>"$work/series"
  for i in "${!names[@]}"; do
    h=$(kb "${procs[$i]}" VmHWM)
    [ -n "$h" ] && echo "$h" >"$work/hwm.$i"
    cp "/proc/${procs[$i]}/smaps" "$work/smaps.$i" 2>/dev/null || true
    # The breakdown at the first minute too, for what rose after it.
    [ "$t" -ge 60 ] && [ ! -e "$work/smaps60.$i" ] && cp "$work/smaps.$i" "$work/smaps60.$i" 2>/dev/null
  done
done

for i in "${!names[@]}"; do
  python3 - "${names[$i]}" "$i" "$work" "${procs[$i]}" "$(readlink -f "/proc/${procs[$i]}/exe" 2>/dev/null || true)" <<'PY'
import re, sys, collections, struct, bisect
name, i, work, pid, exe = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4], sys.argv[5]
series = [(int(l.split()[0]), int(l.split()[1 + i])) for l in open(f"{work}/series") if int(l.split()[1 + i]) > 0]
try: hwm = int(open(f"{work}/hwm.{i}").read())
except OSError: hwm = 0
mb = lambda k: k / 1024
if series:
    first = min(series, key=lambda s: abs(s[0] - 60))
    later = [r for t, r in series if t >= first[0]]
    print(f"{name}: peak {mb(hwm):.1f} MB, RSS at {first[0]} s {mb(first[1]):.1f}, at {series[-1][0]} s {mb(series[-1][1]):.1f}, "
          f"rise after the first minute {mb(max(later) - first[1]):+.1f} MB")
def breakdown(smaps):
    kinds = collections.Counter()
    cur = None
    try:
        for line in open(smaps):
            if re.match(r"^[0-9a-f]+-[0-9a-f]+ ", line):
                p = line.split(None, 5)
                path = p[5].strip() if len(p) > 5 else ""
                if path == "": cur = "anonymous (GC heap, native allocations, textures)"
                elif path == "[heap]": cur = "malloc heap [heap]"
                elif path.startswith("/dev/zero"): cur = "shared anonymous (/dev/zero)"
                elif "doublemapper" in path: cur = "runtime code and stubs (doublemapper)"
                elif "libLLVM" in path: cur = "libLLVM (Mesa's shader compiler)"
                elif "/dri/" in path: cur = "Mesa driver (swrast_dri)"
                elif path.startswith("/SYSV"): cur = "X shared memory image"
                elif path.endswith(("/Ropeway", "/Ropeway.EmptyWindow")): cur = "the executable (runtime, bundled assemblies)"
                elif path.startswith("["): cur = "stacks and kernel " + path
                else: cur = "other libraries and files"
            elif line.startswith("Rss:") and cur:
                kinds[cur] += int(line.split()[1])
    except OSError:
        pass
    return kinds
kinds, minute = breakdown(f"{work}/smaps.{i}"), breakdown(f"{work}/smaps60.{i}")
for k, v in kinds.most_common():
    if v >= 512: print(f"  {mb(v):7.1f} MB  {k}" + (f"   ({mb(v - minute[k]):+.1f} since the first minute)" if minute else ""))
def bundled(exe):
    # The single file's bundled files (offset, size, name), from its manifest; [] for anything else.
    try:
        data = open(exe, "rb").read()
    except OSError:
        return []
    sig = bytes.fromhex("8b1202b96a612038727b930214d7a03213f5b9e6efae3318ee3b2dce24b36aae")
    at = data.find(sig)
    if at < 8:
        return []
    p = struct.unpack_from("<q", data, at - 8)[0]
    major, _, count = struct.unpack_from("<IIi", data, p)
    p += 12
    def text(p):
        n = shift = 0
        while True:
            b = data[p]; p += 1; n |= (b & 0x7F) << shift; shift += 7
            if b < 0x80: return data[p:p + n].decode(), p + n
    _, p = text(p)
    p += 40
    files = []
    for _ in range(count):
        off, size = struct.unpack_from("<qq", data, p)
        p += 24 if major >= 6 else 16
        path, p = text(p + 1)
        files.append((off, size, path))
    return sorted(files)
# The executable's resident pages by bundled assembly (the page map's present bits, read while it still runs).
files = bundled(exe) if exe else []
if files:
    starts = [f[0] for f in files]
    by = collections.Counter()
    try:
        pm = open(f"/proc/{pid}/pagemap", "rb")
        for line in open(f"/proc/{pid}/maps"):
            m = re.match(r"^([0-9a-f]+)-([0-9a-f]+) \S+ ([0-9a-f]+) \S+ \S+\s+(.*)$", line)
            if not m or m.group(4).strip() != exe:
                continue
            s, e, o = int(m.group(1), 16), int(m.group(2), 16), int(m.group(3), 16)
            pm.seek(s // 4096 * 8)
            ent = pm.read((e - s) // 4096 * 8)
            for k in range(len(ent) // 8):
                if struct.unpack_from("<Q", ent, k * 8)[0] >> 63:
                    f = bisect.bisect_right(starts, o + k * 4096) - 1
                    by[files[f][2] if f >= 0 and o + k * 4096 < files[f][0] + files[f][1] else "the host (runtime)"] += 4
    except OSError:
        pass
    if by:
        print("  the executable by bundled file: " + ", ".join(f"{n} {mb(v):.1f}" for n, v in by.most_common(10)) + " MB")
try:
    lines = open(f"{work}/{name}.gc").read().splitlines()
    if lines: print("  GC (last): " + lines[-1])
except OSError:
    pass
PY
done
