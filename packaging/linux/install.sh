#!/usr/bin/env bash
# Installs the Linux build (scripts/publish.sh linux-x64) for one user, or under PREFIX:
#   packaging/linux/install.sh [--uninstall] [PREFIX]     (default PREFIX: ~/.local)
# The program goes to PREFIX/lib/quorvel, the command `quorvel` to PREFIX/bin, the menu entry and the icons to
# PREFIX/share.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"

uninstall=false
if [[ "${1:-}" == "--uninstall" ]]; then
  uninstall=true
  shift
fi
prefix="${1:-$HOME/.local}"
build="${QUORVEL_BUILD:-$repo/publish/linux-x64}"

files=("$prefix/bin/quorvel" "$prefix/share/applications/quorvel.desktop"
  "$prefix/share/icons/hicolor/256x256/apps/quorvel.png" "$prefix/share/icons/hicolor/512x512/apps/quorvel.png")

if $uninstall; then
  rm -rf "$prefix/lib/quorvel"
  rm -f "${files[@]}"
else
  [[ -x "$build/Quorvel" ]] || { echo "No build in $build: run scripts/publish.sh linux-x64 first." >&2; exit 1; }
  mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share/applications" \
    "$prefix/share/icons/hicolor/256x256/apps" "$prefix/share/icons/hicolor/512x512/apps"
  rm -rf "$prefix/lib/quorvel"
  cp -r "$build" "$prefix/lib/quorvel"
  # The program finds its assets beside its real file, so a link is enough.
  ln -sfn "$prefix/lib/quorvel/Quorvel" "$prefix/bin/quorvel"
  cp "$here/quorvel.desktop" "$prefix/share/applications/quorvel.desktop"
  cp "$repo/packaging/icons/quorvel.png" "$prefix/share/icons/hicolor/256x256/apps/quorvel.png"
  cp "$repo/packaging/icons/quorvel-512.png" "$prefix/share/icons/hicolor/512x512/apps/quorvel.png"
  echo "Installed in $prefix; the command is $prefix/bin/quorvel."
fi
# Icon themes look again when their folder changes.
touch "$prefix/share/icons/hicolor" 2>/dev/null || true
