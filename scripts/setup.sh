#!/usr/bin/env bash
# Installs what the game (and, with --tests, the window tests) needs from Debian's packages, if missing.
set -euo pipefail

packages=(libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libgl1 libgl1-mesa-dri libasound2)
if [[ "${1:-}" == "--tests" ]]; then
  packages+=(xvfb xauth strace x11-utils)
fi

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
