#!/usr/bin/env bash
# Licence check of a package: tools/licence-check.sh LIBDIR LICENCEDIR [MAP [MAP-NAME]]
# Lists every binary under LIBDIR (.so, .dll, and every ELF executable) and matches each to its notices by MAP
# (default packaging/licenses/binaries.txt): a binary no pattern matches, or a notice missing from LICENCEDIR,
# fails the check, so a new library cannot ship without its licence.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
[ $# -ge 2 ] || { echo "usage: tools/licence-check.sh LIBDIR LICENCEDIR [MAP]" >&2; exit 2; }
lib="$1"; notices="$2"; map="${3:-$root/packaging/licenses/binaries.txt}"; name="${4:-${map#"$root"/}}"
failed=0; count=0
while IFS= read -r -d '' file; do
  rel="${file#"$lib"/}"
  case "$rel" in
    *.so|*.so.*|*.dll) ;;
    *) [ "$(head -c 4 "$file" | od -An -c | tr -d ' ')" = '177ELF' ] || continue ;;
  esac
  count=$((count + 1))
  found=""
  while IFS= read -r line; do
    case "$line" in ''|'#'*) continue ;; esac
    pattern="${line%%:*}"
    # shellcheck disable=SC2053 # the pattern is a glob on purpose
    if [[ "$rel" == $pattern ]]; then found="${line#*:}"; break; fi
  done < "$map"
  if [ -z "$found" ]; then
    echo "licence-check: $rel has no notice (add a line for it to $name)" >&2
    failed=1
    continue
  fi
  for n in $found; do
    [ -s "$notices/$n" ] || { echo "licence-check: $rel needs $n, which is not in the package's licences" >&2; failed=1; }
  done
done < <(find "$lib" -type f -print0 | sort -z)
[ "$failed" -eq 0 ] && echo "licence-check: $count binaries, each matched to its notices"
exit "$failed"
