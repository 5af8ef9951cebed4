#!/bin/sh
# Adds Vantiro to the desktop's applications menu for this user, pointing at this folder (run it again after moving
# the folder). Remove the entry with: rm ~/.local/share/applications/vantiro.desktop
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# Exec quotes the path (a folder name may hold spaces); Icon takes a full path as it stands.
sed -e "s|^Exec=.*|Exec=\"$here/vantiro\"|" -e "s|^Icon=.*|Icon=$here/vantiro.png|" "$here/vantiro.desktop" > "$apps/vantiro.desktop"
chmod 644 "$apps/vantiro.desktop"
echo "Added $apps/vantiro.desktop"
