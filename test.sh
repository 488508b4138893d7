#!/usr/bin/env bash
# Sets up what is missing (the virtual display included) and runs every test.
# --fast runs only the quick headless tests (no window, crash loop, packaging or long random play); other arguments go
# to dotnet test.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh --tests
args=("$@")
if [[ "${1:-}" == "--fast" ]]; then
  args=(--filter "Speed!=Window&Speed!=Crash&Speed!=Packaging&Speed!=Wander" "${@:2}")
fi
exec dotnet test Quorvel.slnx "${args[@]}"
