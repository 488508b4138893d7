#!/usr/bin/env bash
# Fails when a program or library of the Linux build uses a symbol that none of the libraries it needs defines:
#   packaging/linux/check-symbols.sh BUILD_DIR
# Such a file loads only while symbols are bound lazily; with LD_BIND_NOW=1 (or a hardened loader) the game would
# stop at start. The system's loader binds every symbol of each ELF file (ldd -r), with the build's own folder first,
# as the program finds its libraries; a needed library that is not installed fails too.
set -euo pipefail
build="$(cd "$1" && pwd)"
status=0
checked=0
while IFS= read -r -d '' f; do
  head -c 4 "$f" | grep -q $'^\x7fELF' || continue
  # A static program (the AppImage's runtime) binds nothing.
  readelf -d "$f" 2>/dev/null | grep -q '(NEEDED)' || continue
  checked=$((checked + 1))
  report="$(LD_LIBRARY_PATH="$build" LD_BIND_NOW=1 ldd -r "$f" 2>&1 || true)"
  if problems="$(grep -E 'undefined symbol|not found' <<<"$report")"; then
    echo "${f#"$build"/} cannot be bound:" >&2
    sed 's/^[[:space:]]*/  /' <<<"$problems" >&2
    status=1
  fi
done < <(find "$build" -type f -print0 | sort -z)
((checked > 0)) || { echo "No dynamic ELF file in $build" >&2; exit 1; }
((status == 0)) && echo "All $checked dynamic ELF files in $build bind every symbol they use."
exit $status
