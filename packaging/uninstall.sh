#!/bin/sh
# Takes away what install.sh put in place (the command, the menu entry, the icons). This folder, and the player's
# preferences and log in ${XDG_DATA_HOME:-~/.local/share}/fusemaze, stay: delete them by hand if wanted.
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
bin="$HOME/.local/bin"
[ -L "$bin/fusemaze" ] && rm -f "$bin/fusemaze"
rm -f "$data/applications/fusemaze.desktop"
for dir in "$data"/icons/hicolor/*/apps; do
  [ -d "$dir" ] || continue
  rm -f "$dir/fusemaze.png" "$dir/fusemaze.svg"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Fusemaze's command, menu entry and icons are removed."
