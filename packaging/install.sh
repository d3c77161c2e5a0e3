#!/bin/sh
# Installs this unpacked Fusemaze folder for the current user, where the desktop looks (XDG folders, made when
# missing): the command in ~/.local/bin, the menu entry in ~/.local/share/applications, the icons in the hicolor
# theme. The game stays in this folder; uninstall.sh takes the entries away again. Nothing needs root.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
bin="$HOME/.local/bin"

mkdir -p "$bin" "$data/applications"
ln -sfn "$here/fusemaze" "$bin/fusemaze"
for icon in "$here"/icons/fusemaze-*.png; do
  size="${icon##*/fusemaze-}"; size="${size%.png}"
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$icon" "$data/icons/hicolor/${size}x${size}/apps/fusemaze.png"
done
mkdir -p "$data/icons/hicolor/scalable/apps"
cp "$here/icons/fusemaze.svg" "$data/icons/hicolor/scalable/apps/fusemaze.svg"
# The menu entry starts this folder's launcher by its absolute path, so it works whether or not ~/.local/bin is on
# the session's PATH. A path with spaces is quoted as the desktop entry format asks.
exec_path="$(printf '%s' "$here/fusemaze" | sed 's/\\/\\\\\\\\/g; s/"/\\\\"/g; s/`/\\\\`/g; s/\$/\\\\$/g')"
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" -e "s|^TryExec=.*|TryExec=$here/fusemaze|" "$here/fusemaze.desktop" \
  > "$data/applications/fusemaze.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Fusemaze is installed for $(id -un): the menu's Games, or 'fusemaze' in a terminal."
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "($bin is not on PATH yet: it is on it from the next login on most systems, or run $here/fusemaze.)" ;;
esac
