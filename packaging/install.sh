#!/usr/bin/env bash
# Installs the unpacked release for the current user: the folder under ~/.local/lib/wheelwing, a `wheelwing`
# command in ~/.local/bin, the menu entry and the icon. Run it from inside the unpacked folder.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib="$HOME/.local/lib/wheelwing"
mkdir -p "$lib" "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
cp -r "$here/." "$lib/"
ln -sf "$lib/Wheelwing" "$HOME/.local/bin/wheelwing"
sed "s|^Exec=.*|Exec=$lib/Wheelwing|" "$here/wheelwing.desktop" > "$data/applications/wheelwing.desktop"
cp "$here/wheelwing.png" "$data/icons/hicolor/256x256/apps/wheelwing.png"
echo "Installed to $lib; start it from the menu or with: wheelwing"
