#!/usr/bin/env bash
# The package's checks: tools/package-check.sh (tools/test.sh --package runs it before the tests; CI does).
# Native AOT plays as the JIT build (aot-check.sh); the default package builds, its binaries' licences match, and a
# second build gives the same bytes; the menu entry and the AppStream metainfo validate; the tarball's install.sh
# works on a fresh account; the .deb installs, runs (--version, a headless level) and removes cleanly.
# Installs what these need when missing (Debian, apt): the native AOT build's C toolchain (clang-14, binutils,
# zlib1g-dev), desktop-file-utils and appstream. Ends with "N passed, N failed".
set -uo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
sudo=""
[ "$(id -u)" -ne 0 ] && sudo="sudo"

missing=()
for p in clang-14 binutils zlib1g-dev xz-utils desktop-file-utils appstream; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "installing: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  $sudo apt-get update -qq && $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT
passed=0; failed=0
check() {
  local name="$1"; shift
  local start=$SECONDS
  if "$@" > "$work/log" 2>&1; then
    passed=$((passed + 1)); echo "package check: $name: ok ($((SECONDS - start)) s)"
  else
    failed=$((failed + 1)); echo "package check: $name: FAILED"; tail -n 30 "$work/log"
  fi
}

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
tarball="fusemaze-$version-linux-x64.tar.gz"

check "native AOT plays as the JIT build" bash tools/aot-check.sh
check "AOT package (licences matched)" bash tools/package.sh "$work/a"
reproducible() {
  rm -rf obj/package-aot
  bash tools/package.sh "$work/b" && cmp "$work/a/$tarball" "$work/b/$tarball" && cmp "$work/a/SHA256SUMS" "$work/b/SHA256SUMS"
}
check "a second build gives the same bytes" reproducible
unmatched_binary_fails() {
  # A library no line of packaging/licenses/binaries.txt names must fail the licence check.
  mkdir -p "$work/lc/lib" "$work/lc/licences"
  printf '\177ELF' > "$work/lc/lib/libnew.so"
  ! bash tools/licence-check.sh "$work/lc/lib" "$work/lc/licences"
}
check "the licence check fails on a binary without a notice" unmatched_binary_fails
check "desktop-file-validate" desktop-file-validate packaging/fusemaze.desktop
check "appstreamcli validate" appstreamcli validate --no-net packaging/com.fusemaze.game.metainfo.xml
user_install() {
  local home="$work/home" unpacked="$work/unpacked"
  mkdir -p "$home" "$unpacked" && tar -C "$unpacked" -xzf "$work/a/$tarball" || return 1
  HOME="$home" XDG_DATA_HOME="" sh "$unpacked/fusemaze/install.sh" || return 1
  desktop-file-validate "$home/.local/share/applications/fusemaze.desktop" || return 1
  [ -f "$home/.local/share/icons/hicolor/48x48/apps/fusemaze.png" ] && [ -f "$home/.local/share/icons/hicolor/scalable/apps/fusemaze.svg" ] || return 1
  "$home/.local/bin/fusemaze" --version || return 1
  HOME="$home" XDG_DATA_HOME="" sh "$unpacked/fusemaze/uninstall.sh" && [ ! -e "$home/.local/bin/fusemaze" ]
}
check "install.sh and uninstall.sh on a fresh account" user_install
deb_round_trip() {
  bash tools/package.sh --deb "$work/d" || return 1
  local deb="$work/d/fusemaze_${version}_amd64.deb"
  $sudo dpkg -i "$deb" || return 1
  local ok=0
  fusemaze --version | grep -qx "Fusemaze $version" \
    && fusemaze --headless --frames 600 --seed 1 --data-dir "$work/deb-data" --dump "$work/deb.json" \
    && grep -q '"scene"' "$work/deb.json" || ok=1
  $sudo dpkg -r fusemaze || return 1
  [ ! -e /usr/bin/fusemaze ] && [ ! -e /opt/fusemaze ] && return $ok
}
check ".deb: dpkg -i, --version, a headless level, dpkg -r" deb_round_trip
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
