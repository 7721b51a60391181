#!/bin/sh
# Adds Car Parking to the desktop's application menu for this user, pointing at the folder this script is in.
# Run it again after moving the folder. To take the entry out: rm ~/.local/share/applications/parking-game.desktop
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/parking-game.png" "$icons/parking-game.png"
sed -e "s|^Exec=.*|Exec=\"$here/ParkingGame\"|" -e "s|^Icon=.*|Icon=$icons/parking-game.png|" \
  "$here/parking-game.desktop" > "$apps/parking-game.desktop"
echo "Car Parking is in the application menu now ($apps/parking-game.desktop)."
