#!/bin/sh
# Adds Ropeway to the desktop's application menu for this user: the icons, and a launcher that runs the game
# from this folder. Run it again after moving the folder; remove with: rm ~/.local/share/applications/ropeway.desktop
set -e
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
for png in "$here"/icons/ropeway-*.png; do
  side=$(basename "$png" .png); side=${side#ropeway-}
  mkdir -p "$data/icons/hicolor/${side}x${side}/apps"
  cp "$png" "$data/icons/hicolor/${side}x${side}/apps/ropeway.png"
done
mkdir -p "$data/applications"
sed "s|^Exec=.*|Exec=\"$here/Ropeway\"|" "$here/ropeway.desktop" > "$data/applications/ropeway.desktop"
echo "Ropeway is in the application menu (launcher: $data/applications/ropeway.desktop)"
