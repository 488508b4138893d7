#!/usr/bin/env bash
# Wraps the macOS build (scripts/publish.sh osx-arm64) as Quorvel.app and zips it:
#   packaging/macos/build-app.sh BUILD_DIR OUT_ZIP
# The program, raylib's library and the assets sit together in Contents/MacOS, where the program looks for them.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
build="$(cd "$1" && pwd)"
out="$(realpath -m "$2")"
version="$("$here/../../scripts/version.sh")"
[[ -f "$build/Quorvel" && -f "$build/libraylib.dylib" ]] || { echo "No macOS build in $build" >&2; exit 1; }

root="$(mktemp -d)"
trap 'rm -rf "$root"' EXIT
app="$root/Quorvel.app"
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
cp -R "$build/." "$app/Contents/MacOS/"
rm -f "$app/Contents/MacOS/quorvel.png"
chmod 0755 "$app/Contents/MacOS/Quorvel"
cp "$here/../icons/quorvel.icns" "$app/Contents/Resources/quorvel.icns"
sed "s|@VERSION@|$version|g" "$here/Info.plist" > "$app/Contents/Info.plist"
printf 'APPL????' > "$app/Contents/PkgInfo"
mkdir -p "$(dirname "$out")"
rm -f "$out"
(cd "$root" && zip -qry -9 "$out" Quorvel.app)
echo "$out"
