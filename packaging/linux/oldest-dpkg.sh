#!/usr/bin/env bash
# Makes a dpkg database that knows only the libraries the Linux build links against, as Debian 11 (glibc 2.31, the
# oldest system the release runs on) ships them, for dpkg-shlibdeps --admindir:
#   packaging/linux/oldest-dpkg.sh DIR
# A newer system's own database would ask for more than the game needs: bookworm's, for one, marks sysconf as 2.34.
# Fetches libc6, libgcc-s1, libstdc++6 and libx11-6 (which raylib links) from Debian 11 with apt-get download, lists their files and keeps their
# symbols files; nothing is installed.
set -euo pipefail
adm="$(realpath -m "$1")"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/lists/partial" "$work/sources.d" "$work/debs" "$adm/info" "$adm/updates"
cat > "$work/sources.d/bullseye.sources" <<SOURCES
Types: deb
URIs: http://deb.debian.org/debian
Suites: bullseye
Components: main
Architectures: amd64
Signed-By: /usr/share/keyrings/debian-archive-keyring.gpg
SOURCES
opts=(-o Dir::Etc::SourceList=/dev/null -o Dir::Etc::SourceParts="$work/sources.d" -o Dir::State::Lists="$work/lists"
  -o Dir::State::Status=/dev/null -o APT::Architecture=amd64)
apt-get "${opts[@]}" update -qq 2>/dev/null
(cd "$work/debs" && apt-get "${opts[@]}" download -qq libc6:amd64 libgcc-s1:amd64 libstdc++6:amd64 libx11-6:amd64 2>/dev/null)
: > "$adm/status"
# The multiarch layout (PACKAGE:ARCH.list), as a real database says in info/format.
echo 1 > "$adm/info/format"
for deb in "$work"/debs/*.deb; do
  pkg="$(dpkg-deb -f "$deb" Package)"
  dpkg-deb -e "$deb" "$work/control-$pkg"
  for f in symbols shlibs; do
    [[ -f "$work/control-$pkg/$f" ]] && cp "$work/control-$pkg/$f" "$adm/info/$pkg:amd64.$f"
  done
  dpkg-deb --fsys-tarfile "$deb" | tar -t | sed -e 's|^\./|/|' -e 's|/$||' | grep -v '^/\?$' > "$adm/info/$pkg:amd64.list"
  { dpkg-deb -f "$deb" Package; echo "Status: install ok installed"; dpkg-deb -f "$deb" | grep -v '^Package:'; echo; } \
    | sed '1s/^/Package: /' >> "$adm/status"
done
grep -c '^Package:' "$adm/status" | grep -qx 4 || { echo "Debian 11's libraries were not all fetched" >&2; exit 1; }
