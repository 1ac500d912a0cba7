#!/usr/bin/env bash
# Compiles the game ahead of time into .aot/<rid>/ (only what changed after the first build) and
# prints the program's path. The build's own lines go to stderr. Fails when no program was made.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
case "$(uname -m)" in
    aarch64 | arm64) rid=linux-arm64 ;;
    *) rid=linux-x64 ;;
esac
out="$root/.aot/$rid"
dotnet publish "$root/src/Pebblegrove" -c Release -r "$rid" -o "$out" -nologo -v q >&2
[ -x "$out/Pebblegrove" ] || { echo "build-shipped.sh: no program in $out" >&2; exit 1; }
echo "$out/Pebblegrove"
