#!/usr/bin/env bash
# Restores, builds and starts the game. Arguments go to the game: ./run.sh --help
# It stays in the caller's folder, so a relative --data-dir or --log-file means what the caller sees.
# The game is compiled ahead of time into .aot/ (the first build takes a minute, later ones only
# what changed); where that can't be done it is started through dotnet instead.
#   ./run.sh --install     installs that program for this user as a desktop application
#   ./run.sh --uninstall   removes it again (the saves stay)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
case "${1:-}" in
    --uninstall) exec "$here/tools/install.sh" uninstall ;;
    --install)
        program="$("$here/tools/build-shipped.sh")" || { echo "run.sh: the ahead-of-time build failed (see above): nothing installed." >&2; exit 1; }
        exec "$here/tools/install.sh" install "$(dirname "$program")" ;;
esac
if program="$("$here/tools/build-shipped.sh")"; then
    exec "$program" "$@"
fi
echo "run.sh: the ahead-of-time build failed (see above); starting the game through dotnet." >&2
exec dotnet run --project "$here/src/Pebblegrove" -c Release -- "$@"
