#!/usr/bin/env bash
# Fails when a program or library of the Linux build needs a glibc newer than the oldest the release promises:
#   packaging/linux/check-glibc.sh BUILD_DIR [MAX]       (default MAX: 2.31, Debian 11 and the Steam Runtime 3.0)
# Reads every ELF file's needed symbol versions with objdump -T.
set -euo pipefail
build="$1"
max="${2:-2.31}"
status=0
checked=0
while IFS= read -r -d '' f; do
  head -c 4 "$f" | grep -q $'^\x7fELF' || continue
  checked=$((checked + 1))
  newest="$(objdump -T "$f" | grep -o 'GLIBC_[0-9][0-9.]*' | sed 's/GLIBC_//' | sort -Vu | tail -n1)"
  [[ -n "$newest" ]] || continue
  if [[ "$(printf '%s\n%s\n' "$newest" "$max" | sort -V | tail -n1)" != "$max" ]]; then
    echo "${f#"$build"/} needs glibc $newest (newer than $max):" >&2
    objdump -T "$f" | grep -E "GLIBC_$newest\b" | awk '{print "  " $NF}' | sort -u >&2
    status=1
  fi
done < <(find "$build" -type f -print0 | sort -z)
((checked > 0)) || { echo "No ELF file in $build" >&2; exit 1; }
((status == 0)) && echo "All $checked ELF files in $build need glibc $max or older."
exit $status
