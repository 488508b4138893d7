#!/usr/bin/env bash
# Installs the Linux build for one user, or under PREFIX:
#   ./install.sh [--uninstall] [PREFIX]     (default PREFIX: ~/.local)
# Run from the unpacked .tar.xz it installs the folder it sits in; run from the repository it installs
# publish/linux-x64 (scripts/publish.sh linux-x64), or QUORVEL_BUILD.
# The program goes to PREFIX/lib/quorvel, the command `quorvel` to PREFIX/bin, the menu entry and the icon in every
# size to PREFIX/share.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"

uninstall=false
if [[ "${1:-}" == "--uninstall" ]]; then
  uninstall=true
  shift
fi
prefix="${1:-$HOME/.local}"
if [[ -n "${QUORVEL_BUILD:-}" ]]; then
  build="$QUORVEL_BUILD"
elif [[ -x "$here/Quorvel" ]]; then
  build="$here"
else
  build="$(cd "$here/../.." && pwd)/publish/linux-x64"
fi

# The icon in every size the build carries (icons/SIZE/quorvel.png).
sizes=()
for dir in "$build"/icons/*/; do
  [[ -f "$dir/quorvel.png" ]] && sizes+=("$(basename "$dir")")
done
files=("$prefix/bin/quorvel" "$prefix/share/applications/quorvel.desktop")
for size in "${sizes[@]}"; do
  files+=("$prefix/share/icons/hicolor/$size/apps/quorvel.png")
done

if $uninstall; then
  rm -rf "$prefix/lib/quorvel"
  # Every size an install put there, whichever build it came from.
  rm -f "${files[@]}" "$prefix"/share/icons/hicolor/*/apps/quorvel.png
else
  [[ -x "$build/Quorvel" ]] || { echo "No build in $build: run scripts/publish.sh linux-x64 first." >&2; exit 1; }
  ((${#sizes[@]})) || { echo "The build in $build carries no icons." >&2; exit 1; }
  mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share/applications"
  # Unpacked where it is to be installed already: nothing to copy.
  if [[ "$(realpath -m "$build")" != "$(realpath -m "$prefix/lib/quorvel")" ]]; then
    rm -rf "$prefix/lib/quorvel"
    cp -r "$build" "$prefix/lib/quorvel"
  fi
  # The program finds its assets beside its real file, so a link is enough.
  ln -sfn "$prefix/lib/quorvel/Quorvel" "$prefix/bin/quorvel"
  cp "$build/quorvel.desktop" "$prefix/share/applications/quorvel.desktop"
  for size in "${sizes[@]}"; do
    mkdir -p "$prefix/share/icons/hicolor/$size/apps"
    cp "$build/icons/$size/quorvel.png" "$prefix/share/icons/hicolor/$size/apps/quorvel.png"
  done
  echo "Installed in $prefix; the command is $prefix/bin/quorvel."
fi
# Icon themes look again when their folder changes.
touch "$prefix/share/icons/hicolor" 2>/dev/null || true
