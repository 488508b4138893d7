#!/usr/bin/env bash
# The Debian package on the oldest system it promises, Debian 11 (bullseye), in a minimal root made by debootstrap:
#   packaging/linux/smoke-oldest.sh DEB
# Installs it there with apt (which brings what Depends and Recommends name), checks --version, plays
# tests/scripts/to-stage-2.txt headless, starts a window under a virtual display of the root's own with
# LD_BIND_NOW=1 (every symbol bound at start) and waits for the title, then takes away the OpenGL and the X11
# libraries in turn and checks the sentence that names each. Needs root, debootstrap and the network to Debian's
# archive.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
deb="$(realpath "$1")"
[[ $(id -u) -eq 0 ]] || { echo "debootstrap and chroot need root" >&2; exit 1; }
command -v debootstrap >/dev/null || DEBIAN_FRONTEND=noninteractive apt-get install -y -qq debootstrap >/dev/null
version="$("$repo/scripts/version.sh")"

work="$(mktemp -d)"
root="$work/bullseye"
mounted=()
cleanup() {
  for ((i = ${#mounted[@]} - 1; i >= 0; i--)); do umount -l "${mounted[i]}" 2>/dev/null || true; done
  # Never into a mount that is somehow still there: that would be the machine's own /dev or /proc.
  rm -rf --one-file-system "$work"
}
trap cleanup EXIT
started=$SECONDS
debootstrap --variant=minbase bullseye "$root" http://deb.debian.org/debian >/dev/null
for fs in proc dev dev/pts; do
  mkdir -p "$root/$fs"
  mount --bind "/$fs" "$root/$fs"
  mounted+=("$root/$fs")
done
cp -L /etc/resolv.conf "$root/etc/resolv.conf"
in_root() { chroot "$root" /usr/bin/env -i PATH=/usr/sbin:/usr/bin:/sbin:/bin HOME=/root LC_ALL=C.UTF-8 "$@"; }

cp "$deb" "$root/tmp/quorvel.deb"
cp "$repo/tests/scripts/to-stage-2.txt" "$root/tmp/to-stage-2.txt"
in_root apt-get update -qq
in_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq /tmp/quorvel.deb xvfb xauth >/dev/null
echo "Debian 11: installed $(in_root dpkg-query -W -f='${Package} ${Version}' quorvel) in $((SECONDS - started)) s"

[[ "$(in_root quorvel --version)" == "Quorvel $version" ]] || { echo "Debian 11: quorvel --version is not $version" >&2; exit 1; }
out="$(in_root quorvel --headless --data-dir /tmp/data --script /tmp/to-stage-2.txt)"
grep -q '^state {"scene":"Main".*"stage":2' <<<"$out" || { echo "Debian 11: the headless run did not reach stage 2" >&2; echo "$out" >&2; exit 1; }
echo "Debian 11: --version and a headless run to stage 2"

# A virtual display of the root's own, started before any library is taken away (it needs libGL itself, and keeps
# what it loaded).
in_root Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp >"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
[[ -s "$work/display" ]] || { echo "Debian 11: its Xvfb did not start" >&2; exit 1; }
display=":$(head -n1 "$work/display")"
trap 'kill $xvfb 2>/dev/null; cleanup' EXIT
# The title comes after the studio's card and the opening; the scripted window run does not wait for the display.
window() {
  in_root env DISPLAY="$display" LD_BIND_NOW=1 quorvel --fixed-step --data-dir /tmp/window --script - <<<$'wait 10\nstate\nquit'
}
out="$(window 2>&1)" || { echo "Debian 11: the window run failed" >&2; echo "$out" >&2; exit 1; }
grep -q '^state {"scene":"Title"' <<<"$out" || { echo "Debian 11: the window did not reach the title" >&2; echo "$out" >&2; exit 1; }
echo "Debian 11: a window with LD_BIND_NOW=1 reaches the title"

# A missing library is named, with its package, in one sentence and the exit code of no window.
expect_missing() {
  local status=0 said
  said="$(window 2>&1 >/dev/null)" || status=$?
  if ((status != 2)) || [[ "$said" != "$1" ]]; then
    echo "Debian 11 without $2: exit $status, said: $said" >&2
    exit 1
  fi
}
in_root dpkg --remove --force-depends libgl1 libglx0 >/dev/null 2>&1
expect_missing "Quorvel needs the OpenGL library libGL.so.1, which is not installed; on Debian or Ubuntu, install the package libgl1." "libgl1 and libglx0"
in_root dpkg --remove --force-depends libx11-6 >/dev/null 2>&1
expect_missing "Quorvel needs the X11 library libX11.so.6, which is not installed; on Debian or Ubuntu, install the package libx11-6." libx11-6
echo "Debian 11: without libGL, then without libX11, one sentence names the package ($((SECONDS - started)) s in all)"
