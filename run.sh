#!/usr/bin/env bash
# Sets up what is missing and plays the game. Extra arguments go to the game (e.g. --data-dir DIR).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
exec dotnet run --project src/Quorvel.Desktop -c Release -- "$@"
