#!/usr/bin/env bash
# Builds every release artefact into dist/ with a SHA256SUMS file:
#   scripts/release.sh [linux] [windows] [macos]        (default: all three)
# linux: quorvel_VERSION_amd64.deb and Quorvel-VERSION-linux-x64.tar.gz (the folder with install.sh);
# windows: Quorvel-VERSION-windows-x64-setup.exe (NSIS) and Quorvel-VERSION-windows-x64.zip;
# macos: Quorvel-VERSION-macos-arm64.zip (Quorvel.app). DIST_DIR and PUBLISH_DIR move the output folders.
# Needs dpkg-deb, strip, makensis and zip (scripts/setup.sh --release installs them).
set -euo pipefail
cd "$(dirname "$0")/.."

version="$(scripts/version.sh)"
dist="${DIST_DIR:-dist}"
publish="${PUBLISH_DIR:-publish}"
platforms=("$@")
((${#platforms[@]})) || platforms=(linux windows macos)

rids=()
for p in "${platforms[@]}"; do
  case "$p" in
    linux) rids+=(linux-x64) ;;
    windows) rids+=(win-x64) ;;
    macos) rids+=(osx-arm64) ;;
    *) echo "Unknown platform '$p' (linux, windows, macos)" >&2; exit 64 ;;
  esac
done

rm -rf "$dist"
mkdir -p "$dist"
dist="$(cd "$dist" && pwd)"
PUBLISH_DIR="$publish" scripts/publish.sh "${rids[@]}"

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
# A folder named for the release, so that unpacking never spills files into the player's folder.
folder() {
  rm -rf "${stage:?}"/*
  cp -r "$publish/$1" "$stage/$2"
}

for p in "${platforms[@]}"; do
  case "$p" in
    linux)
      packaging/linux/build-deb.sh "$publish/linux-x64" "$dist"
      folder linux-x64 "quorvel-$version"
      tar -C "$stage" --owner=0 --group=0 -cf - "quorvel-$version" | gzip -9n > "$dist/quorvel-$version-linux-x64.tar.gz"
      ;;
    windows)
      packaging/windows/build-installer.sh "$publish/win-x64" "$dist/Quorvel-$version-windows-x64-setup.exe"
      folder win-x64 "Quorvel-$version"
      (cd "$stage" && zip -qr -9 "$dist/Quorvel-$version-windows-x64.zip" "Quorvel-$version")
      ;;
    macos)
      packaging/macos/build-app.sh "$publish/osx-arm64" "$dist/Quorvel-$version-macos-arm64.zip"
      ;;
  esac
done

# Where the software centres' metadata says the screenshots are.
mkdir -p "$dist/screenshots"
cp packaging/screenshots/*.png "$dist/screenshots/"
(cd "$dist" && find . -type f ! -name SHA256SUMS | sed 's|^\./||' | sort | xargs sha256sum > SHA256SUMS)
echo "Release $version in $dist:"
(cd "$dist" && ls -l --block-size=K | tail -n +2)
