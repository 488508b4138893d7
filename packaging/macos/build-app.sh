#!/usr/bin/env bash
# Wraps a macOS build (scripts/publish.sh osx-arm64 or osx-x64) as Quorvel.app and zips it:
#   packaging/macos/build-app.sh BUILD_DIR OUT_ZIP
# The program, .NET's libraries and raylib's sit together in Contents/MacOS; the assets and the licences, which are no
# code, in Contents/Resources, where the program looks for them (a code folder may hold only signed code). The bundle
# is then ad-hoc signed as one (tools/Quorvel.MacSign). It asks for macOS 15, the newest that any of its libraries
# names (raylib's). Time stamps are SOURCE_DATE_EPOCH (default: the last commit's), members sorted, so the same build
# gives the same zip.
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
mv "$app/Contents/MacOS/assets" "$app/Contents/MacOS/licenses" "$app/Contents/Resources/"
chmod 0755 "$app/Contents/MacOS/Quorvel"
cp "$here/../icons/quorvel.icns" "$app/Contents/Resources/quorvel.icns"
sed "s|@VERSION@|$version|g" "$here/Info.plist" > "$app/Contents/Info.plist"
printf 'APPL????' > "$app/Contents/PkgInfo"
dotnet run --project "$here/../../tools/Quorvel.MacSign" -c Release -v q -- "$app" >&2
chmod 0644 "$app/Contents/_CodeSignature/CodeResources"
epoch="${SOURCE_DATE_EPOCH:-$(git -C "$here" log -1 --format=%ct 2>/dev/null || echo 0)}"
find "$app" -type d -exec chmod 0755 {} +
find "$app" -exec touch -h -d "@$epoch" {} +
mkdir -p "$(dirname "$out")"
rm -f "$out"
(cd "$root" && find Quorvel.app | LC_ALL=C sort | TZ=UTC zip -q -X -y -9 -@ "$out")
echo "$out"
