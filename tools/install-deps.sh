#!/usr/bin/env bash
# Installs the system packages the game and its tests need on Debian, only those that are missing.
# The window needs X11 and Mesa's GL; the window tests run under Xvfb; fonts come from fontconfig.
set -euo pipefail
pkgs=(xvfb xauth libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libgl1 libgl1-mesa-dri libglx-mesa0
      fontconfig fonts-dejavu-core pulseaudio pulseaudio-utils)
missing=()
for p in "${pkgs[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -eq 0 ]; then
  echo "system packages: all present"
  exit 0
fi
echo "installing: ${missing[*]}"
SUDO=""
[ "$(id -u)" -ne 0 ] && SUDO="sudo"
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -qq
$SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
