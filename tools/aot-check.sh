#!/usr/bin/env bash
# Native AOT check: tools/aot-check.sh [FRAMES]
# Publishes the game as a native AOT build and plays the same scripted headless runs with it and with the
# JIT build; the state dumps must be identical byte for byte (same options, script and seed give the same
# game). A trimmed-away hook shows up here as a different dump (enemies standing, bricks not bursting).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
frames="${1:-1500}"
case "$frames" in ''|*[!0-9]*) echo "usage: tools/aot-check.sh [FRAMES]" >&2; exit 2 ;; esac
work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT

echo "aot-check: publishing the native AOT build"
# As tools/package.sh publishes: a lock file of its own under obj/ for the linux-x64 restore (see there).
dotnet publish "$root/src/Fusemaze/Fusemaze.csproj" --nologo -v quiet -c Release -r linux-x64 -p:PublishAot=true \
  -p:RestoreLockedMode=false -p:NuGetLockFilePath=obj/publish.packages.lock.json \
  -p:IntermediateOutputPath="$root/obj/package-aot/" -o "$work/aot"
echo "aot-check: building the JIT build"
dotnet build "$root/src/Fusemaze/Fusemaze.csproj" --nologo -v quiet -c Release -o "$work/jit"

failed=0
for seed in 1 2 3; do
  # A random walk with bombs and pauses, the same for both builds (bash's generator seeded).
  RANDOM=$seed
  script="$work/play-$seed.txt"
  : > "$script"
  f=10
  keys=(up down left right)
  while [ "$f" -lt "$frames" ]; do
    k=${keys[$((RANDOM % 4))]}
    len=$((10 + RANDOM % 50))
    echo "$f key-down $k" >> "$script"
    echo "$((f + len)) key-up $k" >> "$script"
    [ $((RANDOM % 4)) -eq 0 ] && echo "$((f + len + 1)) key-press space" >> "$script"
    f=$((f + len + 2))
  done
  for build in jit aot; do
    exe="$work/$build/Fusemaze"
    "$exe" --headless --frames "$frames" --seed "$seed" --data-dir "$work/data-$build-$seed" --input "$script" \
      --dump "$work/$build-$seed.json" > /dev/null
  done
  if cmp -s "$work/jit-$seed.json" "$work/aot-$seed.json"; then
    echo "aot-check: run $seed: same dump ($(wc -c < "$work/jit-$seed.json") bytes)"
  else
    echo "aot-check: run $seed: the dumps differ" >&2
    diff <(tr ',' '\n' < "$work/jit-$seed.json") <(tr ',' '\n' < "$work/aot-$seed.json") | head -n 20 >&2 || true
    failed=1
  fi
done
exit "$failed"
