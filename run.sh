#!/usr/bin/env bash
# Restores, builds and starts the game. Arguments go to the game: ./run.sh --help
# It stays in the caller's folder, so a relative --data-dir or --log-file means what the caller sees.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
exec dotnet run --project "$here/src/Pebblegrove" -c Release -- "$@"
