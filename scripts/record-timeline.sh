#!/usr/bin/env bash
# Records again what TimelineTests compares the game with (tests/timeline/): run it only for a change a player is
# meant to see, hear or time differently, and say in the commit what changed and why.
set -euo pipefail
cd "$(dirname "$0")/.."
QUORVEL_RECORD_TIMELINE=1 dotnet test tests/Quorvel.Tests --filter "FullyQualifiedName~Quorvel.Tests.TimelineTests." "$@"
git status --short tests/timeline
