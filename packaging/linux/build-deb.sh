#!/usr/bin/env bash
# Builds the Debian package from the Linux build (scripts/publish.sh linux-x64):
#   packaging/linux/build-deb.sh BUILD_DIR OUT_DIR      -> OUT_DIR/quorvel_VERSION_amd64.deb
# The program goes to /usr/lib/quorvel, the command to /usr/bin/quorvel, the menu entry, icons and AppStream
# metadata under /usr/share. SCREENSHOT_BASE_URL is where the screenshots (packaging/screenshots) are served,
# HOMEPAGE_URL the game's page, MAINTAINER the package's maintainer ('Name <address>').
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
build="$(cd "$1" && pwd)"
out="$2"
version="$("$repo/scripts/version.sh")"
# The publish's cut-down IPAexGothic, which may not carry the original's name.
gothic_subset=quorvel-gothic.ttf
[[ -f "$build/assets/Fonts/$gothic_subset" ]] || { echo "$build lacks assets/Fonts/$gothic_subset" >&2; exit 1; }
date="$(date -u -d "@${SOURCE_DATE_EPOCH:-$(git -C "$repo" log -1 --format=%ct 2>/dev/null || date +%s)}" +%Y-%m-%d)"
shots="${SCREENSHOT_BASE_URL:-https://quorvel.invalid/screenshots}"
homepage="${HOMEPAGE_URL:-https://quorvel.invalid/}"
maintainer="${MAINTAINER:-Nightdesk Games <games@nightdesk.invalid>}"

root="$(mktemp -d)"
trap 'rm -rf "$root"' EXIT
pkg="$root/quorvel_${version}_amd64"
lib="$pkg/usr/lib/quorvel"
mkdir -p "$lib" "$pkg/usr/bin" "$pkg/usr/share/applications" "$pkg/usr/share/metainfo" \
  "$pkg/usr/share/doc/quorvel" "$pkg/DEBIAN"
cp -r "$build/." "$lib/"
# What the folder build carries for a hand install belongs elsewhere in a package.
rm -rf "$lib/install.sh" "$lib/quorvel.desktop" "$lib/quorvel.png" "$lib/icons"
find "$lib" -type f -exec chmod 0644 {} +
chmod 0755 "$lib/Quorvel"
ln -s ../lib/quorvel/Quorvel "$pkg/usr/bin/quorvel"
cp "$here/quorvel.desktop" "$pkg/usr/share/applications/quorvel.desktop"
for dir in "$build"/icons/*/; do
  size="$(basename "$dir")"
  mkdir -p "$pkg/usr/share/icons/hicolor/$size/apps"
  cp "$dir/quorvel.png" "$pkg/usr/share/icons/hicolor/$size/apps/quorvel.png"
done
mkdir -p "$pkg/usr/share/man/man6" "$pkg/usr/share/lintian/overrides"
sed "s|@VERSION@|$version|" "$here/quorvel.6" | gzip -9n > "$pkg/usr/share/man/man6/quorvel.6.gz"
cp "$here/lintian-overrides" "$pkg/usr/share/lintian/overrides/quorvel"
sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$date|" -e "s|@HOMEPAGE@|$homepage|" \
  -e "s|<image\( xml:lang=\"[a-z]*\"\)\{0,1\}>\([a-z-]*\.png\)</image>|<image\1>$shots/\2</image>|" \
  "$here/jp.quorvel.fax.metainfo.xml" > "$pkg/usr/share/metainfo/jp.quorvel.fax.metainfo.xml"

# Every notice of what the package ships, each stanza naming its files; the fonts' licences are whatever licence
# files sit beside the fonts. The last stanza that matches a file is the one that holds for it, so the catch-all of
# the fonts' folder comes before the stanzas of each font.
{
  cat <<COPYRIGHT
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Quorvel

Files: *
Copyright: 2026 Nightdesk Games
License: proprietary
 All rights reserved. The game may be installed and played; it may not be resold.
COPYRIGHT
  notices=()
  for notice in "$lib"/assets/Fonts/*; do
    case "$notice" in *.ttf | *.otf | *.ttc) ;; *) notices+=("$notice") ;; esac
  done
  names=()
  for notice in "${notices[@]}"; do
    name="$(basename "$notice")"
    names+=("${name%.*}")
  done
  printf '\nFiles: usr/lib/quorvel/assets/Fonts/*\nCopyright: the fonts'"'"' authors, as each licence names them\n'
  printf 'License: %s\n' "$(printf '%s\n' "${names[@]}" | paste -sd' ' | sed 's/ / and /g')"
  printf ' Each font'"'"'s licence sits beside it in usr/lib/quorvel/assets/Fonts/.\n'
  cat <<COPYRIGHT

Files: usr/lib/quorvel/assets/Fonts/$gothic_subset
Copyright: IPA
License: IPA
 The IPA Font License Agreement v1.0, in usr/lib/quorvel/assets/Fonts/. A Derived
 Program of IPAexGothic: its characters cut down to those the game shows, and renamed
 as the agreement asks; usr/lib/quorvel/licenses/gothic-subset.txt says how it was
 made and how to put the original font in its place.

Files: usr/lib/quorvel/assets/Fonts/CourierPrime-Regular.otf
Copyright: 2015 Quote-Unquote Apps
License: OFL-1.1
 The SIL Open Font License 1.1, in usr/lib/quorvel/assets/Fonts/CourierPrime-OFL.txt.

Files: usr/lib/quorvel/assets/Fonts/Inter-Medium.otf
Copyright: 2016-2022 The Inter Project Authors
License: OFL-1.1
 The SIL Open Font License 1.1, in usr/lib/quorvel/assets/Fonts/Inter-OFL.txt.

Files: usr/lib/quorvel/Quorvel
Copyright: 2026 Nightdesk Games
 .NET Foundation and Contributors
 2018-2025 raylib-cs team
License: proprietary and MIT and Zlib
 The game, compiled into one program with the .NET runtime (MIT:
 usr/lib/quorvel/licenses/dotnet-LICENSE.txt, with the notices of the components it
 includes in usr/lib/quorvel/licenses/dotnet-THIRD-PARTY-NOTICES.txt) and Raylib-cs
 (Zlib: usr/lib/quorvel/licenses/Raylib-cs.txt).

Files: usr/lib/quorvel/libraylib.so
Copyright: 2013-2026 Ramon Santamaria (@raysan5)
License: Zlib
 raylib: usr/lib/quorvel/licenses/raylib.txt; the libraries raylib includes and their
 terms in usr/lib/quorvel/licenses/raylib-components.txt; GLFW, built into it, in
 usr/lib/quorvel/licenses/glfw.txt.

COPYRIGHT
  for notice in "${notices[@]}"; do
    name="$(basename "$notice")"
    printf '\nLicense: %s\n' "${name%.*}"
    sed -e 's/\r$//' -e 's/[[:space:]]*$//' -e 's/^$/./' -e 's/^/ /' "$notice"
  done
} > "$pkg/usr/share/doc/quorvel/copyright"
printf 'quorvel (%s) stable; urgency=low\n\n  * Release %s.\n\n -- %s  %s\n' \
  "$version" "$version" "$maintainer" "$(date -u -R -d "$date")" | gzip -9n > "$pkg/usr/share/doc/quorvel/changelog.gz"

size_kb="$(du -sk "$pkg/usr" | cut -f1)"
# What the program and its libraries link against, as dpkg-shlibdeps reads it from their symbol versions against
# Debian 11's libraries (the oldest the release runs on; packaging/linux/oldest-dpkg.sh); then what GLFW and raylib
# open by name at run time (X11, OpenGL, ALSA), which no link shows.
shlibs="$root/shlibs"
mkdir -p "$shlibs/debian"
printf 'Source: quorvel\n\nPackage: quorvel\nArchitecture: amd64\n' > "$shlibs/debian/control"
"$here/oldest-dpkg.sh" "$shlibs/dpkg"
# dpkg-shlibdeps says nothing of a library's unbound symbol when a program is analysed beside it; the loader does.
"$here/check-symbols.sh" "$lib" >/dev/null
mapfile -t elves < <(find "$lib" -type f \( -name '*.so' -o -name Quorvel \) | sort)
linked="$(cd "$shlibs" && dpkg-shlibdeps --admindir="$shlibs/dpkg" -O "${elves[@]}" 2>"$shlibs/warnings" | sed -n 's/^shlibs:Depends=//p')"
[[ -n "$linked" ]] || { cat "$shlibs/warnings" >&2; echo "dpkg-shlibdeps found no dependencies" >&2; exit 1; }
# A symbol that no needed library defines, or a library whose package is unknown, would make Depends a lie.
if grep -E 'found in none of the libraries|cannot be found|no dependency information' "$shlibs/warnings" >&2; then
  echo "dpkg-shlibdeps cannot account for every symbol and library of the build" >&2
  exit 1
fi
depends="$linked"
for opened in libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libgl1 libasound2; do
  [[ ", $depends," == *", $opened"[\ ,]* ]] || depends+=", $opened"
done
cat > "$pkg/DEBIAN/control" <<CONTROL
Package: quorvel
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $size_kb
Depends: $depends
Recommends: libgl1-mesa-dri
Section: games
Priority: optional
Description: mystery puzzle game about a fax machine in a locked room
 Read the papers the fax prints, work out the four-digit numbers, type them
 on the fax keypad and send them. Eight stages, eight endings and a second
 playthrough. It plays in Japanese or in English.
CONTROL
# Menus and icon caches refresh themselves through dpkg triggers; nothing to run by hand.
find "$pkg" -type d -exec chmod 0755 {} +
find "$pkg/usr/share" -type f -exec chmod 0644 {} +
(cd "$pkg" && find usr -type f -exec md5sum {} + | sort -k2 > DEBIAN/md5sums)
mkdir -p "$out"
dpkg-deb --root-owner-group -Zxz --build "$pkg" "$out/quorvel_${version}_amd64.deb" >/dev/null
echo "$out/quorvel_${version}_amd64.deb"
