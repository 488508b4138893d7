#!/usr/bin/env bash
# Installs what the game (and, with --tests, the window and packaging tests; with --release, the release tools; with
# --papers, the paper generator) needs from Debian's packages, if missing.
set -euo pipefail

# The AppImage's runtime is linked statically: the compiler, libsquashfs and the static compression libraries it needs.
appimage=(gcc libc6-dev libsquashfs-dev liblz4-dev libzstd-dev liblzma-dev zlib1g-dev squashfs-tools)
# Every publish cuts the fonts down and packs the pictures with fontTools and Pillow; the Linux one links the native
# program with gcc and binutils against Debian 11's C library, fetched with apt against Debian's keys.
publish=(python3 python3-fonttools python3-pil gcc binutils debian-archive-keyring)
packages=(libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libgl1 libgl1-mesa-dri libasound2)
case "${1:-}" in
  # zip and llvm (llvm-objdump reads the signed Mach-O files) for the macOS bundle's test; nsis and Wine (64-bit
  # only: the installer and the game are x64) for the Windows installer's; optipng for every publish; git, dpkg-dev,
  # binutils and xz for the twice-built release; the AppImage's tools for its test and the release.
  --tests) packages+=(xvfb xauth strace x11-utils zip llvm nsis wine wine64 optipng git dpkg-dev binutils xz-utils
    "${publish[@]}" "${appimage[@]}") ;;
  # scripts/release.sh and the package checks of CI.
  --release) packages+=(binutils dpkg-dev optipng xz-utils nsis zip lintian desktop-file-utils appstream xvfb xauth
    "${publish[@]}" "${appimage[@]}") ;;
  # tools/papers/build.sh: the renderer, ImageMagick and the faces of both editions' papers.
  --papers) packages+=(python3 librsvg2-bin imagemagick fonts-ipaexfont-mincho fonts-ipaexfont-gothic fonts-klee
    fonts-dejavu-core fonts-courier-prime fonts-inter) ;;
esac

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if ((${#missing[@]})); then
  echo "Installing: ${missing[*]}"
  sudo=""
  [[ $(id -u) -eq 0 ]] || sudo="sudo"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
fi

command -v dotnet >/dev/null || { echo "The .NET 10 SDK is needed (dotnet on PATH)."; exit 1; }
