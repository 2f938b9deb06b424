#!/usr/bin/env bash
# Plays the game in a window.
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Scooper.Desktop -c Release -- "$@"
