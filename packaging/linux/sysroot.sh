#!/usr/bin/env bash
# The Debian 11 C library that the Linux program is linked against, so that it asks for no glibc newer than 2.31:
#   packaging/linux/sysroot.sh DIR        (made once; a DIR that holds this very set is left as it is)
# The native program is linked on the build machine, whose own glibc would give it its newer symbol versions
# (__libc_start_main@GLIBC_2.34 and the like); linked against these files instead, it runs wherever Debian 11's
# libraries do. Debian's packages, at the versions and hashes below, fetched with apt-get download from lists of its
# own (the system's sources stay as they are) and unpacked with dpkg-deb. Needs the network to Debian's archive.
set -euo pipefail
dir="$(realpath -m "$1")"
packages=(
  "libc6 2.31-13+deb11u11 05f7264da867b37f4c5ce49266b558ea1e81e05a9464f623152fca70f3550282"
  "libc6-dev 2.31-13+deb11u11 e7f7b45d9c5cfcf37609f0b6efd3c645272c812144703af89dfd32218fcb0fd3"
  "libgcc-s1 10.2.1-6 e478f2709d8474165bb664de42e16950c391f30eaa55bc9b3573281d83a29daf"
)
stamp="$(printf '%s\n' "${packages[@]}" | sha256sum | cut -c1-16)"
[[ -f "$dir/.quorvel-sysroot" && "$(cat "$dir/.quorvel-sysroot")" == "$stamp" ]] && exit 0

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/lists/partial" "$work/cache/archives/partial" "$work/sources.d" "$work/debs"
cat > "$work/sources.d/bullseye.sources" <<SOURCES
Types: deb
URIs: http://deb.debian.org/debian
Suites: bullseye
Components: main
Architectures: amd64
Signed-By: /usr/share/keyrings/debian-archive-keyring.gpg
SOURCES
apt_opts=(-o Dir::Etc::SourceList=/dev/null -o Dir::Etc::SourceParts="$work/sources.d" -o Dir::State::Lists="$work/lists"
  -o Dir::Cache="$work/cache" -o Dir::State::status=/dev/null -o APT::Sandbox::User=root)
apt-get "${apt_opts[@]}" update -qq
wanted=()
for p in "${packages[@]}"; do
  read -r name version _ <<<"$p"
  wanted+=("$name=$version")
done
(cd "$work/debs" && apt-get "${apt_opts[@]}" download -qq "${wanted[@]}") \
  || { echo "Debian's archive no longer serves ${wanted[*]}" >&2; exit 69; }

rm -rf "$dir"
mkdir -p "$dir"
for p in "${packages[@]}"; do
  read -r name version sum <<<"$p"
  deb="$(ls "$work/debs/${name}_"*.deb)"
  echo "$sum  $deb" | sha256sum -c --quiet
  dpkg-deb -x "$deb" "$dir"
done
# The packages' links name their targets as installed (/lib/x86_64-linux-gnu/…): made relative, they stay inside this
# folder rather than reach the build machine's own libraries.
while IFS= read -r -d '' link; do
  target="$(readlink "$link")"
  ln -sfn "$(realpath -m --relative-to="$(dirname "$link")" "$dir$target")" "$link"
done < <(find "$dir" -type l -lname '/*' -print0)
echo "$stamp" > "$dir/.quorvel-sysroot"
