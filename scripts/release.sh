#!/usr/bin/env bash
# Builds every release artefact into dist/ with a SHA256SUMS file:
#   scripts/release.sh [--placeholder-urls] [linux] [windows] [macos]        (default: all three)
# linux: quorvel_VERSION_amd64.deb, quorvel-VERSION-linux-x64.tar.xz (the folder with install.sh) and
# Quorvel-VERSION-x86_64.AppImage;
# windows: Quorvel-VERSION-windows-x64-setup.exe (NSIS) and Quorvel-VERSION-windows-x64.zip;
# macos: Quorvel-VERSION-macos-arm64.zip and Quorvel-VERSION-macos-x64.zip (Quorvel.app for each kind of Mac).
# DIST_DIR and PUBLISH_DIR move the output folders. SCREENSHOT_BASE_URL says where the screenshots will be served,
# HOMEPAGE_URL where the game's page is and MAINTAINER who answers for the Debian package ('Name <address>'); left on
# the placeholders (.invalid), the release is refused unless --placeholder-urls says it is not for publishing.
# The same commit gives the same bytes: every time stamp is the last commit's (or SOURCE_DATE_EPOCH), archives list
# their members sorted, with no owner and no local time zone.
# Needs dpkg-deb, dpkg-shlibdeps, objdump, optipng, makensis, zip, xz, and gcc, libsquashfs-dev and mksquashfs for the
# AppImage (scripts/setup.sh --release installs them).
set -euo pipefail
cd "$(dirname "$0")/.."

placeholder_ok=false
platforms=()
for a in "$@"; do
  case "$a" in
    --placeholder-urls) placeholder_ok=true ;;
    linux | windows | macos) platforms+=("$a") ;;
    *) echo "Unknown platform '$a' (linux, windows, macos)" >&2; exit 64 ;;
  esac
done
((${#platforms[@]})) || platforms=(linux windows macos)

export SCREENSHOT_BASE_URL="${SCREENSHOT_BASE_URL:-https://quorvel.invalid/screenshots}"
export HOMEPAGE_URL="${HOMEPAGE_URL:-https://quorvel.invalid/}"
export MAINTAINER="${MAINTAINER:-Nightdesk Games <games@nightdesk.invalid>}"
[[ "$MAINTAINER" =~ ^[^\<\>]+\ \<[^\<\>@\ ]+@[^\<\>@\ ]+\>$ ]] \
  || { echo "MAINTAINER is not 'Name <address>': $MAINTAINER" >&2; exit 64; }
for name in SCREENSHOT_BASE_URL HOMEPAGE_URL MAINTAINER; do
  # A host under .invalid, in an address or a mail address, is a placeholder: the name never resolves.
  if [[ "${!name}" =~ (://|@)[^/\>]*\.invalid(/|\>|$) ]] && ! $placeholder_ok; then
    echo "$name is the placeholder ${!name}: set it to the real address," >&2
    echo "or pass --placeholder-urls for a release that is not to be published." >&2
    exit 65
  fi
done

version="$(scripts/version.sh)"
dist="${DIST_DIR:-dist}"
publish="${PUBLISH_DIR:-publish}"
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 0)}"
export TZ=UTC LC_ALL=C.UTF-8

rids=()
for p in "${platforms[@]}"; do
  case "$p" in
    linux) rids+=(linux-x64) ;;
    windows) rids+=(win-x64) ;;
    macos) rids+=(osx-arm64 osx-x64) ;;
  esac
done

rm -rf "$dist"
mkdir -p "$dist"
dist="$(cd "$dist" && pwd)"
PUBLISH_DIR="$publish" scripts/publish.sh "${rids[@]}"

# Nothing of the machine that built it in what ships: one time stamp, plain permissions.
for rid in "${rids[@]}"; do
  find "$publish/$rid" -type d -exec chmod 0755 {} +
  find "$publish/$rid" -type f -exec chmod 0644 {} +
  # Only what is run: the program and the installer, not the assemblies and .json files beside them.
  for program in Quorvel Quorvel.exe install.sh; do
    [[ ! -f "$publish/$rid/$program" ]] || chmod 0755 "$publish/$rid/$program"
  done
  find "$publish/$rid" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
done

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
# A folder named for the release, so that unpacking never spills files into the player's folder.
folder() {
  rm -rf "${stage:?}"/*
  cp -a "$publish/$1" "$stage/$2"
}
# A zip whose bytes depend on the files alone: sorted members, no owners or extra time fields, times in UTC.
zip_sorted() {
  (cd "$1" && find "$3" -mindepth 0 | sort | zip -q -X -y -9 -@ "$2")
}

for p in "${platforms[@]}"; do
  case "$p" in
    linux)
      packaging/linux/check-glibc.sh "$publish/linux-x64"
      packaging/linux/check-symbols.sh "$publish/linux-x64"
      packaging/linux/build-deb.sh "$publish/linux-x64" "$dist"
      folder linux-x64 "quorvel-$version"
      tar -C "$stage" --sort=name --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner \
        --pax-option=exthdr.name=%d/PaxHeaders/%f,delete=atime,delete=ctime --format=posix \
        -cf - "quorvel-$version" | xz -9 -T1 > "$dist/quorvel-$version-linux-x64.tar.xz"
      packaging/linux/build-appimage.sh "$publish/linux-x64" "$dist/Quorvel-$version-x86_64.AppImage"
      ;;
    windows)
      packaging/windows/build-installer.sh "$publish/win-x64" "$dist/Quorvel-$version-windows-x64-setup.exe"
      folder win-x64 "Quorvel-$version"
      zip_sorted "$stage" "$dist/Quorvel-$version-windows-x64.zip" "Quorvel-$version"
      ;;
    macos)
      packaging/macos/build-app.sh "$publish/osx-arm64" "$dist/Quorvel-$version-macos-arm64.zip"
      packaging/macos/build-app.sh "$publish/osx-x64" "$dist/Quorvel-$version-macos-x64.zip"
      ;;
  esac
done

# Where the software centres' metadata says the screenshots are.
mkdir -p "$dist/screenshots"
cp packaging/screenshots/*.png "$dist/screenshots/"
(cd "$dist" && find . -type f ! -name SHA256SUMS | sed 's|^\./||' | sort | xargs sha256sum > SHA256SUMS)
echo "Release $version in $dist:"
(cd "$dist" && find . -type f | sed 's|^\./||' | sort | xargs ls -l | awk '{printf "%12d  %s\n", $5, $9}')
