#!/usr/bin/env bash
# Build the game for players: tools/package.sh [--aot] OUTDIR
# A self-contained linux-x64 ReadyToRun build (--aot: native AOT; no .NET needed on the player's machine either way) packed as
# OUTDIR/fusemaze-VERSION-linux-x64.tar.gz, which unpacks to one folder "fusemaze": the launcher
# "fusemaze", fusemaze.desktop, fusemaze.png (painted by the game itself), lib/ (the program and, beside it,
# its content), licences/ and README.txt. Painting the icon needs a display: DISPLAY, or xvfb-run
# (tools/test.sh installs it).
set -euo pipefail

mode=readytorun
if [ "${1:-}" = "--aot" ]; then
  mode=aot
  shift
fi
if [ $# -ne 1 ] || [ -z "$1" ] || [ "${1#-}" != "$1" ]; then
  echo "usage: tools/package.sh [--aot] OUTDIR" >&2
  exit 2
fi
root="$(cd "$(dirname "$0")/.." && pwd)"
mkdir -p -- "$1"
out="$(cd -- "$1" && pwd)"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Fusemaze/Fusemaze.csproj")"
[ -n "$version" ] || { echo "package: no <Version> in src/Fusemaze/Fusemaze.csproj" >&2; exit 1; }
stage="$(mktemp -d)"
trap 'rm -rf -- "$stage"' EXIT
pkg="$stage/fusemaze"

if [ "$mode" = aot ]; then
  echo "package: publishing Fusemaze $version (linux-x64, native AOT)"
  dotnet publish "$root/src/Fusemaze/Fusemaze.csproj" --nologo -v quiet -c Release -r linux-x64 \
    -p:PublishAot=true -p:IntermediateOutputPath="$stage/obj/" -o "$pkg/lib"
  rm -f "$pkg"/lib/*.dbg
else
  echo "package: publishing Fusemaze $version (linux-x64, self-contained, ReadyToRun)"
  dotnet publish "$root/src/Fusemaze/Fusemaze.csproj" --nologo -v quiet -c Release -r linux-x64 --self-contained \
    -p:PublishReadyToRun=true -o "$pkg/lib"
fi
rm -f "$pkg"/lib/*.pdb
for need in lib/Fusemaze lib/libraylib.so lib/content/levels lib/content/fonts/DejaVuSans.ttf lib/content/fonts/DejaVuSans-Bold.ttf; do
  [ -e "$pkg/$need" ] || { echo "package: $need is missing from the build" >&2; exit 1; }
done

cat > "$pkg/fusemaze" <<'LAUNCHER'
#!/bin/sh
# Fusemaze: starts the game in lib/ beside this script, wherever the folder was unpacked (symlinks followed).
here="$(dirname "$(readlink -f "$0")")"
exec "$here/lib/Fusemaze" "$@"
LAUNCHER
chmod 755 "$pkg/fusemaze"

echo "package: painting the icon"
if [ -n "${DISPLAY:-}" ]; then
  "$pkg/lib/Fusemaze" --write-icon "$pkg/fusemaze.png"
elif command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 640x480x24" "$pkg/lib/Fusemaze" --write-icon "$pkg/fusemaze.png"
else
  echo "package: no display and no xvfb-run to paint the icon with (bash tools/test.sh installs Xvfb)" >&2
  exit 1
fi

cat > "$pkg/fusemaze.desktop" <<'DESKTOP'
[Desktop Entry]
Type=Application
Name=Fusemaze
Comment=A 3D maze action game: drop bombs, burst bricks, defeat the enemies, take the key to the door
Exec=fusemaze
TryExec=fusemaze
Icon=fusemaze
StartupWMClass=Fusemaze
Terminal=false
Categories=Game;ActionGame;
DESKTOP

mkdir -p "$pkg/licences"
cp "$root"/packaging/licenses/*.txt "$pkg/licences/"
nuget="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
jitter="$(sed -n 's:.*"Jitter2" Version="\([^"]*\)".*:\1:p' "$root/Directory.Packages.props")"
cp "$nuget/jitter2/$jitter/LICENSE" "$pkg/licences/Jitter2.txt"
bouncy="$(find "$nuget/bouncycastle.cryptography" -mindepth 2 -maxdepth 2 -name LICENSE.md | sort | tail -n 1)"
[ -n "$bouncy" ] && cp "$bouncy" "$pkg/licences/BouncyCastle.txt"
dotnet_root="$(dirname "$(readlink -f "$(command -v dotnet)")")"
cp "$dotnet_root/LICENSE.txt" "$pkg/licences/dotnet-LICENSE.txt"
cp "$dotnet_root/ThirdPartyNotices.txt" "$pkg/licences/dotnet-ThirdPartyNotices.txt"
cp "$root/content/fonts/LICENSE-DejaVu.txt" "$pkg/licences/DejaVu.txt"

sed "s/@VERSION@/$version/" > "$pkg/README.txt" <<'README'
Fusemaze @VERSION@ for Linux (x86-64)

  ./fusemaze            play (arrow keys move, space drops a bomb, Esc pauses, F11 full screen)
  ./fusemaze --help     every option (--headless, --data-dir, ...)

Nothing needs installing: the folder carries the .NET runtime, raylib and the font. Preferences and the
log go to $XDG_DATA_HOME/fusemaze (else ~/.local/share/fusemaze). For the desktop's menu:

  ln -s "$PWD/fusemaze" ~/.local/bin/fusemaze
  cp fusemaze.png ~/.local/share/icons/ && cp fusemaze.desktop ~/.local/share/applications/

The licences of what is shipped are in licences/.
README

suffix=""
[ "$mode" = aot ] && suffix="-aot"
tarball="$out/fusemaze-$version-linux-x64$suffix.tar.gz"
tar -C "$stage" -czf "$tarball" fusemaze
echo "package: $tarball ($(du -h "$tarball" | cut -f1))"
