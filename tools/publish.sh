#!/usr/bin/env bash
# The player's builds: for each target a self-contained, single-file, ReadyToRun executable named Ropeway (no .NET
# needed), with the content folder beside it (a level fix is a file to replace, and nothing is unpacked at start),
# the licence, the third-party notices, the changelog and the icon, packed as artifacts/Ropeway-VERSION-RID.tar.gz
# (.zip for Windows). Prints each archive's size.
#
#   tools/publish.sh                 all four: linux-x64 win-x64 osx-x64 osx-arm64
#   tools/publish.sh linux-x64 ...   the targets named
#   tools/publish.sh --folder RID    the same build as a plain folder (runtime and libraries as separate files) in
#                                    artifacts/folder/Ropeway-VERSION-RID, not packed: Wine 8 cannot start a
#                                    single-file build, so CI runs this one
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "publish.sh: no <Version> in Directory.Build.props" >&2; exit 2; }
# Raylib-cs 7.0.2's libraylib.dylib is built for macOS 15.0 and later (.NET 10 itself asks for 12.0).
macos_min=15.0
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

folder=0
if [ "${1:-}" = --folder ]; then folder=1; shift; [ $# -eq 1 ] || { echo "usage: tools/publish.sh --folder RID" >&2; exit 2; }; fi
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "publish.sh: no build for '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2 ;; esac
done

mkdir -p artifacts
# Files every archive carries, with names that open anywhere.
add_docs() {
  cp LICENSE "$1/LICENSE.txt"
  cp THIRD-PARTY-NOTICES "$1/THIRD-PARTY-NOTICES.txt"
  cp CHANGELOG.md "$1/CHANGELOG.md"
}

publish() { # rid out single-file
  local props=(-c Release -r "$1" --self-contained true -p:DebugType=none -p:DebugSymbols=false -o "$2")
  # Not compressed: unpacking the assemblies into memory cost every start 65 ms (230 ms with ReadyToRun code) and
  # kept them resident in anonymous memory (23 MB more for an empty window; mapped from the file, only the pages
  # used are read); the archive is compressed anyway.
  if [ "$3" = 1 ]; then props+=(-p:PublishSingleFile=true); fi
  dotnet publish src/Ropeway.Desktop "${props[@]}" -v q -nologo >"$2.log" 2>&1 || { cat "$2.log" >&2; exit 1; }
  rm -f "$2.log"
  # The bundle carries the DejaVu licence in THIRD-PARTY-NOTICES; the font itself is inside the executable.
  rm -rf "$2/fonts"
  find "$2" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -delete
}

if [ "$folder" = 1 ]; then
  out=artifacts/folder/Ropeway-$version-${rids[0]}
  rm -rf "$out"
  mkdir -p "$(dirname "$out")"
  publish "${rids[0]}" "$out" 0
  add_docs "$out"
  echo "$out"
  exit 0
fi

stage=artifacts/stage
for rid in "${rids[@]}"; do
  name=Ropeway-$version-$rid
  rm -rf "$stage/$name"
  mkdir -p "$stage/$name"
  case "$rid" in
    linux-*)
      publish "$rid" "$stage/$name" 1
      add_docs "$stage/$name"
      mkdir -p "$stage/$name/icons"
      cp src/Ropeway.Desktop/icons/ropeway-*.png "$stage/$name/icons/"
      cp tools/package/ropeway.desktop tools/package/install-desktop-entry.sh "$stage/$name/"
      archive=artifacts/$name.tar.gz
      tar -C "$stage" -czf "$archive" "$name"
      ;;
    win-*)
      publish "$rid" "$stage/$name" 1
      add_docs "$stage/$name"
      cp src/Ropeway.Desktop/icons/ropeway.ico "$stage/$name/"
      archive=artifacts/$name.zip
      rm -f "$archive"
      (cd "$stage" && zip -qr9 "$root/$archive" "$name")
      ;;
    osx-*)
      app=$stage/$name/Ropeway.app/Contents
      mkdir -p "$app/MacOS" "$app/Resources"
      publish "$rid" "$app/MacOS" 1
      mv "$app/MacOS/content" "$app/Resources/content"
      cp src/Ropeway.Desktop/icons/ropeway.icns "$app/Resources/"
      sed -e "s/@VERSION@/$version/g" -e "s/@MACOS_MIN@/$macos_min/g" tools/package/Info.plist.in > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      add_docs "$app/Resources"
      add_docs "$stage/$name"
      archive=artifacts/$name.tar.gz
      tar -C "$stage" -czf "$archive" "$name"
      ;;
  esac
  printf '%s: %s bytes (%s MB)\n' "$archive" "$(stat -c %s "$archive")" "$(awk -v b="$(stat -c %s "$archive")" 'BEGIN { printf "%.1f", b / 1048576 }')"
done
