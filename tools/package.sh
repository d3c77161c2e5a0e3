#!/usr/bin/env bash
# Build the game for players: tools/package.sh [--r2r | --deb] OUTDIR
#   (default)  a native AOT build (one executable, no .NET needed) packed as OUTDIR/fusemaze-VERSION-linux-x64.tar.gz
#   --r2r      a self-contained, trimmed ReadyToRun build instead: OUTDIR/fusemaze-VERSION-linux-x64-r2r.tar.gz
#   --deb      the native AOT build as a Debian package: OUTDIR/fusemaze_VERSION_amd64.deb (/opt/fusemaze,
#              /usr/bin/fusemaze, menu entry, hicolor icons, AppStream metainfo, machine-readable copyright)
# A tarball unpacks to one folder "fusemaze": the launcher "fusemaze", install.sh and uninstall.sh (user-level menu
# entry and icons), fusemaze.desktop, icons/, lib/ (the program and, beside it, its content), licences/, LICENSE,
# README.txt. OUTDIR/SHA256SUMS lists the checksum of every package in OUTDIR.
# Reproducible: every file's time is SOURCE_DATE_EPOCH (default: the commit's time), entries sorted, owner 0, so two
# builds of one commit give the same bytes. No display is needed (the icons are committed, packaging/icons/).
set -euo pipefail

mode=aot
case "${1:-}" in
  --r2r) mode=r2r; shift ;;
  --deb) mode=deb; shift ;;
esac
if [ $# -ne 1 ] || [ -z "$1" ] || [ "${1#-}" != "$1" ]; then
  echo "usage: tools/package.sh [--r2r | --deb] OUTDIR" >&2
  exit 2
fi
root="$(cd "$(dirname "$0")/.." && pwd)"
mkdir -p -- "$1"
out="$(cd -- "$1" && pwd)"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)"
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
if [ -z "${SOURCE_DATE_EPOCH:-}" ]; then
  SOURCE_DATE_EPOCH="$(git -C "$root" log -1 --format=%ct 2>/dev/null)" \
    || { echo "package: not a git checkout; set SOURCE_DATE_EPOCH" >&2; exit 1; }
fi
export SOURCE_DATE_EPOCH
stage="$(mktemp -d)"
trap 'rm -rf -- "$stage"' EXIT
pkg="$stage/fusemaze"

# The publish restores for linux-x64 (and the AOT compiler or the trimmer), which the lock files of the plain
# build do not list: it writes its own lock file under obj/, leaving the committed ones as they are. The versions
# are the same central ones (Directory.Packages.props pins each exactly; the SDK band is global.json's).
publish=(dotnet publish "$root/src/Fusemaze/Fusemaze.csproj" --nologo -v quiet -c Release -r linux-x64
         -p:RestoreLockedMode=false -p:NuGetLockFilePath=obj/publish.packages.lock.json
         -p:ContinuousIntegrationBuild=true -o "$pkg/lib")
if [ "$mode" = r2r ]; then
  echo "package: publishing Fusemaze $version (linux-x64, self-contained, trimmed, ReadyToRun)"
  "${publish[@]}" --self-contained -p:PublishReadyToRun=true -p:PublishTrimmed=true \
    -p:IntermediateOutputPath="$root/obj/package-r2r/"
else
  echo "package: publishing Fusemaze $version (linux-x64, native AOT)"
  "${publish[@]}" -p:PublishAot=true -p:IntermediateOutputPath="$root/obj/package-aot/"
fi
rm -f "$pkg"/lib/*.pdb "$pkg"/lib/*.dbg
# raylib's library comes with its symbol table; the players' copy does without (a third smaller).
if command -v strip >/dev/null; then strip --strip-unneeded "$pkg/lib/libraylib.so"; fi
for need in lib/Fusemaze lib/libraylib.so lib/content/levels lib/content/fonts/DejaVuSans.ttf lib/content/fonts/DejaVuSans-Bold.ttf; do
  [ -e "$pkg/$need" ] || { echo "package: $need is missing from the build" >&2; exit 1; }
done

cat > "$pkg/fusemaze" <<'LAUNCHER'
#!/bin/sh
# Fusemaze: starts the game in lib/ beside this script, wherever the folder was unpacked (symlinks followed).
here="$(dirname "$(readlink -f "$0")")"
exec "$here/lib/Fusemaze" "$@"
LAUNCHER
cp "$root/packaging/install.sh" "$root/packaging/uninstall.sh" "$root/packaging/fusemaze.desktop" "$pkg/"
mkdir -p "$pkg/icons"
cp "$root"/packaging/icons/fusemaze-*.png "$root/packaging/icons/fusemaze.svg" "$pkg/icons/"
cp "$root/LICENSE" "$pkg/LICENSE"

# The notices of everything shipped; tools/licence-check.sh matches each binary to its own.
nuget="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
lic="$pkg/licences"
mkdir -p "$lic"
cp "$root"/packaging/licenses/*.txt "$lic/"
rm -f "$lic/binaries.txt"
cp "$root/LICENSE" "$lic/LICENSE.txt"
cp "$root/content/fonts/LICENSE-DejaVu.txt" "$lic/DejaVu.txt"
central() { sed -n "s:.*\"$1\" Version=\"\([^\"]*\)\".*:\1:p" "$root/Directory.Packages.props"; }
cp "$nuget/jitter2/$(central Jitter2)/LICENSE" "$lic/Jitter2.txt"
assets="$root/src/Fusemaze/obj/project.assets.json"
# The exact versions this publish resolved (the runtime packs and BouncyCastle, which MimeKit brings in).
resolved() { grep -o "\"$1/[0-9][^\"]*\"" "$assets" | head -n 1 | sed 's:.*/\([^"]*\)":\1:'; }
bouncy="$(resolved BouncyCastle.Cryptography)"
cp "$nuget/bouncycastle.cryptography/$bouncy/LICENSE.md" "$lic/BouncyCastle.txt"
runtime="$(sed -n '/"Microsoft.NETCore.App.Runtime.linux-x64"/{n;s/.*"\[\([^],]*\).*/\1/p}' "$assets" | head -n 1)"
[ -n "$runtime" ] || { echo "package: no runtime pack in $assets" >&2; exit 1; }
pack="$nuget/microsoft.netcore.app.runtime.linux-x64/$runtime"
[ -f "$pack/THIRD-PARTY-NOTICES.TXT" ] || { echo "package: the runtime pack's notices are not in $pack" >&2; exit 1; }
cp "$pack/LICENSE.TXT" "$lic/dotnet-LICENSE.txt"
cp "$pack/THIRD-PARTY-NOTICES.TXT" "$lic/dotnet-ThirdPartyNotices.txt"
if [ "$mode" != r2r ]; then
  # The AOT compiler links its own runtime (garbage collector, native parts) into the program.
  aot="$nuget/runtime.linux-x64.microsoft.dotnet.ilcompiler/$runtime/THIRD-PARTY-NOTICES.TXT"
  [ -f "$aot" ] || { echo "package: the AOT runtime's notices are not at $aot" >&2; exit 1; }
  cp "$aot" "$lic/dotnet-native-aot-ThirdPartyNotices.txt"
fi
map="$stage/map"
sed "s/^Fusemaze: \(.*\)$/Fusemaze: \1$([ "$mode" != r2r ] && echo ' dotnet-native-aot-ThirdPartyNotices.txt')/" \
  "$root/packaging/licenses/binaries.txt" > "$map"
bash "$root/tools/licence-check.sh" "$pkg/lib" "$lic" "$map" packaging/licenses/binaries.txt

sed "s/@VERSION@/$version/" > "$pkg/README.txt" <<'README'
Fusemaze @VERSION@ for Linux (x86-64)

  ./fusemaze            play (arrow keys move, space drops a bomb, Esc pauses, F11 full screen)
  ./fusemaze --help     every option (--data-dir, --window, --headless, ...)
  ./install.sh          add Fusemaze to your menu and ~/.local/bin (for you alone; no root needed)
  ./uninstall.sh        take those away again

Nothing else needs installing: the folder carries the program, raylib and the font. Preferences and the log go to
$XDG_DATA_HOME/fusemaze (else ~/.local/share/fusemaze). install.sh leaves the game in this folder: move the folder
first if you want it elsewhere, then run install.sh again.

The game is under the MIT licence (LICENSE); the licences of what it ships are in licences/.
README

# Reproducible bytes: fixed modes (not the builder's umask), every time the commit's.
normalise() {
  find "$1" -type d -exec chmod 755 {} +
  find "$1" -type f -exec chmod 644 {} +
  find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
}
tarball() {
  tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" --format=gnu -cf - "$2" \
    | gzip -n -9 > "$3"
}

if [ "$mode" = deb ]; then
  bash "$root/packaging/debian/build.sh" "$pkg" "$version" "$out"
else
  normalise "$pkg"
  chmod 755 "$pkg/fusemaze" "$pkg/install.sh" "$pkg/uninstall.sh" "$pkg/lib/Fusemaze"
  [ "$mode" = r2r ] && find "$pkg/lib" -maxdepth 1 -name createdump -exec chmod 755 {} +
  suffix=""
  [ "$mode" = r2r ] && suffix="-r2r"
  tarball="$out/fusemaze-$version-linux-x64$suffix.tar.gz"
  tarball "$stage" fusemaze "$tarball"
  echo "package: $tarball ($(du -h "$tarball" | cut -f1); $(du -sh --apparent-size "$pkg" | cut -f1) unpacked)"
fi
(cd "$out" && find . -maxdepth 1 -type f \( -name 'fusemaze-*.tar.gz' -o -name 'fusemaze_*.deb' \) -printf '%f\n' | sort \
  | xargs -r sha256sum > SHA256SUMS)
echo "package: $out/SHA256SUMS"
