#!/usr/bin/env bash
# Builds the Windows installer from the Windows build (scripts/publish.sh win-x64) with makensis (Debian: nsis):
#   packaging/windows/build-installer.sh BUILD_DIR OUT_FILE
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
build="$(cd "$1" && pwd)"
out="$(realpath -m "$2")"
version="$("$here/../../scripts/version.sh")"
[[ -f "$build/Quorvel.exe" ]] || { echo "No Windows build in $build" >&2; exit 1; }

# The exact file list, for the installer and for the uninstaller, which removes only what was installed.
files="$(mktemp --suffix=.nsh)"
trap 'rm -f "$files"' EXIT
{
  echo '!macro InstallFiles'
  (cd "$build" && find . -type d | sort) | while read -r d; do
    rel="${d#./}"
    win="${rel//\//\\}"
    [[ "$d" == "." ]] && echo '  SetOutPath "$INSTDIR"' || echo "  SetOutPath \"\$INSTDIR\\$win\""
    (cd "$build" && find "$d" -maxdepth 1 -type f | sort) | while read -r f; do
      echo "  File \"$build/${f#./}\""
    done
  done
  echo '  SetOutPath "$INSTDIR"'
  echo '!macroend'
  echo '!macro UninstallFiles'
  (cd "$build" && find . -type f | sort) | while read -r f; do
    rel="${f#./}"
    echo "  Delete \"\$INSTDIR\\${rel//\//\\}\""
  done
  (cd "$build" && find . -mindepth 1 -type d | sort -r) | while read -r d; do
    rel="${d#./}"
    echo "  RMDir \"\$INSTDIR\\${rel//\//\\}\""
  done
  echo '!macroend'
} > "$files"

mkdir -p "$(dirname "$out")"
# The installer's own icon comes from the repository: the build folder stays as it was published.
makensis -V2 -INPUTCHARSET UTF8 -DVERSION="$version" -DSOURCE="$build" -DOUTFILE="$out" -DICON="$here/../icons/quorvel.ico" \
  -DSIZE_KB="$(du -sk "$build" | cut -f1)" -X"!include $files" "$here/quorvel.nsi" >/dev/null
echo "$out"
