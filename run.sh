#!/usr/bin/env bash
# Restores, builds and starts the game. Arguments go to the game: ./run.sh --help
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Pebblegrove -c Release -- "$@"
