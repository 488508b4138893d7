#!/usr/bin/env bash
# Builds the AppImage from the Linux build (scripts/publish.sh linux-x64):
#   packaging/linux/build-appimage.sh BUILD_DIR OUT_FILE        -> OUT_FILE (Quorvel-VERSION-x86_64.AppImage)
# One file: our static runtime (appimage/runtime.c, reading the image with libsquashfs) followed by a squashfs image
# of the game's folder with AppRun, the menu entry and the icon at its root. The runtime unpacks into a temporary
# folder and runs from there, so the player needs neither FUSE nor anything installed.
# Needs gcc, libsquashfs-dev with the static compression libraries, and mksquashfs (scripts/setup.sh --release).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
build="$(cd "$1" && pwd)"
out="$2"
epoch="${SOURCE_DATE_EPOCH:-0}"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Static, so the floor of glibc versions does not apply to it, and no build id or path of this machine in it.
mkdir "$work/head"
gcc -std=c11 -O2 -Wall -Wextra -Werror -static -ffile-prefix-map="$here"=. -Wl,--build-id=none \
  -o "$work/head/runtime" "$here/appimage/runtime.c" -lsquashfs -llz4 -lzstd -llzma -lz -lpthread
strip --strip-all "$work/head/runtime"
"$here/check-glibc.sh" "$work/head"
# The AppImage type 2 mark, where the ELF header has room for it.
printf 'AI\002' | dd of="$work/head/runtime" bs=1 seek=8 conv=notrunc status=none

app="$work/Quorvel.AppDir"
cp -a "$build" "$app"
rm -f "$app/install.sh"
# The icons where desktop integration looks for them inside an AppImage.
for dir in "$app"/icons/*/; do
  size="$(basename "$dir")"
  mkdir -p "$app/usr/share/icons/hicolor/$size/apps"
  mv "$dir/quorvel.png" "$app/usr/share/icons/hicolor/$size/apps/quorvel.png"
done
rm -r "$app/icons"
ln -s Quorvel "$app/AppRun"
ln -s quorvel.png "$app/.DirIcon"

# The runtime's own notices: it links libsquashfs (LGPL-3.0+), the compression libraries and glibc statically. Its
# source and the line that builds it go along, so that it can be linked again with other versions of them.
lic="$app/licenses"
cp "$here/appimage/runtime.c" "$lic/appimage-runtime.c"
{
  echo "The start of this AppImage is a program of Quorvel's own (appimage-runtime.c beside this file), built with"
  echo "  gcc -std=c11 -O2 -static -o runtime appimage-runtime.c -lsquashfs -llz4 -lzstd -llzma -lz -lpthread"
  echo "It includes the libraries below, from Debian's packages, under the terms that follow."
  for p in libsquashfs1 liblz4-1 libzstd1 liblzma5 zlib1g libc6; do
    printf '\n==== %s %s ====\n\n' "$p" "$(dpkg-query -W -f='${Version}' "$p")"
    cat "/usr/share/doc/$p/copyright"
  done
  for l in LGPL-3 GPL-3 LGPL-2.1; do
    printf '\n==== %s ====\n\n' "$l"
    cat "/usr/share/common-licenses/$l"
  done
} > "$lic/appimage-runtime.txt"

find "$app" -type d -exec chmod 0755 {} +
find "$app" -type f -exec chmod 0644 {} +
chmod 0755 "$app/Quorvel"
find "$app" -exec touch -h -d "@$epoch" {} +
# zstd at its highest level in 1 MB blocks: 0.7 MB smaller than its defaults, and as quick to unpack (xz would save
# 0.9 MB more, but take ten times as long at every start).
# It would take SOURCE_DATE_EPOCH itself, but refuses it beside the options that say the same.
env -u SOURCE_DATE_EPOCH mksquashfs "$app" "$work/image" -noappend -quiet -no-progress -no-xattrs -all-root \
  -comp zstd -Xcompression-level 22 -b 1M \
  -reproducible -mkfs-time "$epoch" -all-time "$epoch" >/dev/null

cat "$work/head/runtime" "$work/image" > "$out"
chmod 0755 "$out"
touch -d "@$epoch" "$out"
