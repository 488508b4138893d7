#!/usr/bin/env bash
# Fails when a program or library of the Linux build needs a glibc newer than the oldest the release promises:
#   packaging/linux/check-glibc.sh BUILD_DIR [MAX]       (default MAX: 2.31, Debian 11 and the Steam Runtime 3.0)
# Reads every ELF file's needed symbol versions with objdump -T.
set -euo pipefail
build="$1"
max="${2:-2.31}"
status=0
checked=0
needed=0
while IFS= read -r -d '' f; do
  head -c 4 "$f" | grep -q $'^\x7fELF' || continue
  checked=$((checked + 1))
  if ! symbols="$(objdump -T "$f" 2>&1)"; then
    # A static program (the AppImage's runtime) takes nothing from the system's glibc.
    grep -q 'not a dynamic object' <<<"$symbols" && continue
    echo "${f#"$build"/}: $symbols" >&2
    status=1
    continue
  fi
  newest="$(grep -o 'GLIBC_[0-9][0-9.]*' <<<"$symbols" | sed 's/GLIBC_//' | sort -Vu | tail -n1)"
  [[ -n "$newest" ]] || continue
  [[ "$(printf '%s\n%s\n' "$newest" "$needed" | sort -V | tail -n1)" == "$newest" ]] && needed="$newest"
  if [[ "$(printf '%s\n%s\n' "$newest" "$max" | sort -V | tail -n1)" != "$max" ]]; then
    echo "${f#"$build"/} needs glibc $newest (newer than $max):" >&2
    grep -E "GLIBC_$newest\b" <<<"$symbols" | awk '{print "  " $NF}' | sort -u >&2
    status=1
  fi
done < <(find "$build" -type f -print0 | sort -z)
((checked > 0)) || { echo "No ELF file in $build" >&2; exit 1; }
((status == 0)) && echo "All $checked ELF files in $build need glibc $max or older (the newest any of them needs: $needed)."
exit $status
