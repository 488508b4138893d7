#!/usr/bin/env bash
# Sets up what is missing (the virtual display included) and runs every test.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh --tests
exec dotnet test Quorvel.slnx "$@"
