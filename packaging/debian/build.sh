#!/usr/bin/env bash
# The Debian package from a staged package folder: packaging/debian/build.sh STAGED VERSION OUTDIR
# (tools/package.sh --deb calls it). The game goes to /opt/fusemaze (it is one folder that finds its content beside
# itself), /usr/bin/fusemaze links to its launcher, and the desktop's files go where the desktop looks for them.
# Times are SOURCE_DATE_EPOCH's and owners root's, so two builds of one commit give the same bytes.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
staged="$1"; version="$2"; out="$3"
: "${SOURCE_DATE_EPOCH:?}"
# The maintainer line (and the changelog's): DEB_MAINTAINER where a real address is set.
maintainer="${DEB_MAINTAINER:-The Fusemaze developers <fusemaze@localhost>}"
work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT
deb="$work/root"
doc="$deb/usr/share/doc/fusemaze"

mkdir -p "$deb/opt/fusemaze" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo" "$doc" "$deb/DEBIAN"
cp -r "$staged/lib" "$staged/fusemaze" "$deb/opt/fusemaze/"
# Absolute: the link leaves /usr for /opt (the policy for links between top-level folders).
ln -s /opt/fusemaze/fusemaze "$deb/usr/bin/fusemaze"
cp "$root/packaging/fusemaze.desktop" "$deb/usr/share/applications/fusemaze.desktop"
cp "$root/packaging/com.fusemaze.game.metainfo.xml" "$deb/usr/share/metainfo/"
for icon in "$root"/packaging/icons/fusemaze-*.png; do
  size="${icon##*/fusemaze-}"; size="${size%.png}"
  mkdir -p "$deb/usr/share/icons/hicolor/${size}x${size}/apps"
  cp "$icon" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/fusemaze.png"
done
mkdir -p "$deb/usr/share/icons/hicolor/scalable/apps"
cp "$root/packaging/icons/fusemaze.svg" "$deb/usr/share/icons/hicolor/scalable/apps/fusemaze.svg"
mkdir -p "$deb/usr/share/lintian/overrides"
cp "$here/lintian-overrides" "$deb/usr/share/lintian/overrides/fusemaze"
mkdir -p "$deb/usr/share/man/man6"
sed "s/@VERSION@/$version/; s/@DATE@/$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)/" "$here/fusemaze.6" \
  | gzip -n -9 > "$deb/usr/share/man/man6/fusemaze.6.gz"

# The machine-readable copyright: the stanzas of packaging/debian/copyright, then each licence's full text.
{
  cat "$here/copyright"
  for entry in "Expat:$root/LICENSE" "Zlib-raylib:$root/packaging/licenses/raylib.txt" \
               "raylib-bundled:$root/packaging/licenses/raylib-bundled.txt" \
               "Zlib-Raylib-cs:$root/packaging/licenses/Raylib-cs.txt" "Expat-Jitter2:$staged/licences/Jitter2.txt" \
               "Expat-MailKit:$root/packaging/licenses/MailKit.txt" "Expat-MimeKit:$root/packaging/licenses/MimeKit.txt" \
               "Expat-BouncyCastle:$staged/licences/BouncyCastle.txt" "Bitstream-Vera-DejaVu:$root/content/fonts/LICENSE-DejaVu.txt" \
               "Expat-dotnet:$staged/licences/dotnet-LICENSE.txt" \
               "dotnet-third-party:$staged/licences/dotnet-ThirdPartyNotices.txt" \
               "dotnet-native-aot-third-party:$staged/licences/dotnet-native-aot-ThirdPartyNotices.txt"; do
    name="${entry%%:*}"; file="${entry#*:}"
    [ -f "$file" ] || continue
    printf '\nLicense: %s\n' "$name"
    # Every line indented by one space, an empty line as " ." (the format's continuation lines); no trailing blanks.
    sed -e 's/\r$//' -e 's/[[:space:]]*$//' -e 's/^$/./' -e 's/^/ /' "$file"
  done
} > "$doc/copyright"
printf 'fusemaze (%s) unstable; urgency=medium\n\n  * Release %s; see CHANGELOG.md in the source.\n\n -- %s  %s\n' \
  "$version" "$version" "$maintainer" "$(date -u -R -d "@$SOURCE_DATE_EPOCH")" \
  | gzip -n -9 > "$doc/changelog.gz"

size="$(du -sk --apparent-size "$deb" | cut -f1)"
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" -e "s|@MAINTAINER@|$maintainer|" "$here/control" > "$deb/DEBIAN/control"
(cd "$deb" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | sort -z | xargs -0 md5sum) > "$deb/DEBIAN/md5sums"

find "$deb" -type d -exec chmod 755 {} +
find "$deb" -type f -exec chmod 644 {} +
chmod 755 "$deb/opt/fusemaze/fusemaze" "$deb/opt/fusemaze/lib/Fusemaze"
find "$deb" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
file="$out/fusemaze_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$deb" "$file" > /dev/null
echo "package: $file ($(du -h "$file" | cut -f1))"
