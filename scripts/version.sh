#!/usr/bin/env bash
# Prints the game's version, as the build properties set it.
set -euo pipefail
sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$(dirname "$0")/../Directory.Build.props" | head -n1
