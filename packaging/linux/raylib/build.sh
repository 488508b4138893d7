#!/usr/bin/env bash
# Rebuilds packaging/linux/raylib/libraylib.so, the raylib that the Linux releases ship in place of the NuGet
# package's (which needs glibc 2.35), so that the game starts on glibc 2.31 (Debian 11, RHEL 9, Steam Runtime 3.0):
#   packaging/linux/raylib/build.sh [OUT]        (default OUT: packaging/linux/raylib/libraylib.so)
# CI rebuilds it into a temporary file and compares the bytes with the committed one.
# Sources: Debian's source packages raylib 6.0+ds-2 (raylib's own release, without its bundled GLFW) and glfw3 3.4-3
# (GLFW's own 3.4 release, put back where raylib's rglfw.c includes it), fetched with apt-get source and checked
# against the hashes below. Compiled with Debian 11's gcc against its glibc 2.31, in a Debian 11 folder made by
# debootstrap, at fixed paths, so that the same sources give the same bytes. Needs root, debootstrap and the network
# to Debian's archive. RAYLIB_BUILD_ROOT keeps the Debian 11 folder between runs (default: a temporary one).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$(realpath -m "${1:-$here/libraylib.so}")"
[[ $(id -u) -eq 0 ]] || { echo "debootstrap and chroot need root" >&2; exit 1; }
command -v debootstrap >/dev/null || DEBIAN_FRONTEND=noninteractive apt-get install -y -qq debootstrap >/dev/null

sources=(
  "raylib_6.0+ds.orig.tar.gz 48063be6305afd417a7f44fc588b2f266354cb30c0073ba8fb503d5a0429688e"
  "glfw3_3.4.orig.tar.gz c038d34200234d071fae9345bc455e4a8f2f544ab60150765d7704e08f3dac01"
)

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
root="${RAYLIB_BUILD_ROOT:-$work/bullseye}"

# The source packages come from trixie and sid, the build tools from bullseye: apt here is given its own lists, so
# the system's sources stay as they are.
apt_dir="$work/apt"
mkdir -p "$apt_dir/lists/partial" "$apt_dir/sources.d"
cat > "$apt_dir/sources.d/src.sources" <<SOURCES
Types: deb-src
URIs: http://deb.debian.org/debian
Suites: trixie sid
Components: main
Signed-By: /usr/share/keyrings/debian-archive-keyring.gpg
SOURCES
apt_opts=(-o Dir::Etc::SourceList=/dev/null -o Dir::Etc::SourceParts="$apt_dir/sources.d" -o Dir::State::Lists="$apt_dir/lists")
# Exit 69 (unavailable) when the archive no longer serves these versions, so that a check can tell that apart.
apt-get "${apt_opts[@]}" update -qq 2>/dev/null
(cd "$work" && apt-get "${apt_opts[@]}" source --download-only -qq raylib=6.0+ds-2 glfw3=3.4-3 2>/dev/null) \
  || { echo "Debian's archive no longer serves raylib 6.0+ds-2 or glfw3 3.4-3" >&2; exit 69; }
for s in "${sources[@]}"; do
  read -r file sum <<<"$s"
  echo "$sum  $work/$file" | sha256sum -c --quiet
done

if [[ ! -x "$root/usr/bin/gcc" ]]; then
  debootstrap --variant=minbase \
    --include=gcc,libc6-dev,make,libx11-dev,libxrandr-dev,libxinerama-dev,libxcursor-dev,libxi-dev,libxext-dev,libxrender-dev,libxfixes-dev \
    bullseye "$root" http://deb.debian.org/debian >/dev/null
fi

build="$root/build"
rm -rf "$build"
mkdir -p "$build"
tar -C "$build" -xzf "$work/raylib_6.0+ds.orig.tar.gz"
mv "$build/raylib-6.0+ds" "$build/raylib"
mkdir -p "$build/raylib/src/external/glfw"
tar -C "$build/raylib/src/external/glfw" --strip-components=1 -xzf "$work/glfw3_3.4.orig.tar.gz"

# raylib's own Makefile flags for the desktop GLFW build on X11, without its debug and machine-specific ones. GLFW
# 3.4 opens X11 and GL itself at run time, but raylib's clipboard calls Xlib directly, so the library links libX11;
# GLFW's null platform, which its platform table names, is built in as GLFW's own build does. Nothing may stay
# undefined: a loader that binds every symbol at start (LD_BIND_NOW) would refuse the library.
cat > "$build/make.sh" <<'BUILD'
set -eu
cd /build/raylib/src
flags="-O2 -std=gnu99 -fPIC -Wall -Wno-missing-braces -Werror=pointer-arith -fno-strict-aliasing
  -D_GNU_SOURCE -DPLATFORM_DESKTOP_GLFW -DGRAPHICS_API_OPENGL_33 -D_GLFW_X11 -DBUILD_LIBTYPE_SHARED
  -fvisibility=hidden -Iexternal/glfw/include -ffile-prefix-map=/build/raylib/="
for c in rcore rshapes rtextures rtext rmodels raudio rglfw; do
  gcc $flags -c "$c.c" -o "$c.o"
done
for c in null_init null_monitor null_window null_joystick; do
  gcc $flags -c "external/glfw/src/$c.c" -o "$c.o"
done
gcc -shared -o libraylib.so rcore.o rshapes.o rtextures.o rtext.o rmodels.o raudio.o rglfw.o \
  null_init.o null_monitor.o null_window.o null_joystick.o \
  -Wl,-soname,libraylib.so.600 -Wl,--no-undefined -Wl,--as-needed -Wl,--build-id=sha1 -lX11 -lm -lpthread -ldl -lrt
strip --strip-unneeded libraylib.so
BUILD
chroot "$root" /usr/bin/env -i PATH=/usr/bin:/bin LC_ALL=C SOURCE_DATE_EPOCH=0 /bin/sh /build/make.sh
mkdir -p "$(dirname "$out")"
cp "$build/raylib/src/libraylib.so" "$out"
rm -rf "$build"
echo "$out: $(sha256sum "$out" | cut -d' ' -f1)"
