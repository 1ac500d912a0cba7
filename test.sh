#!/usr/bin/env bash
# Installs what the tests need when it is missing, then runs every test project and sums up.
# Exits non-zero when anything fails (a build, a test, or a project that ran no test).
set -uo pipefail
cd "$(dirname "$0")"

# --- what the tests need on the machine -------------------------------------------------
missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
command -v import >/dev/null 2>&1 || missing+=(imagemagick)
command -v sox >/dev/null 2>&1 || missing+=(sox)
# the shared leaderboard's tests start a Redis server of their own
command -v redis-server >/dev/null 2>&1 || [ -x /usr/bin/redis-server ] || missing+=(redis-server)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || missing+=(fonts-dejavu-core)
# the reminder tests run a private session bus
command -v dbus-daemon >/dev/null 2>&1 || missing+=(dbus)
# a click on a reminder brings the game in front of another window (xmessage's)
command -v xmessage >/dev/null 2>&1 || missing+=(x11-utils)
# the real desktop facilities: a notification daemon, user timers of a private systemd --user (in a mount
# namespace of unshare's), xdg-open and xdg-user-dir, and the installed desktop entry's and metainfo's checkers
command -v dunst >/dev/null 2>&1 || missing+=(dunst)
[ -x /lib/systemd/systemd ] && command -v systemd-run >/dev/null 2>&1 || missing+=(systemd)
command -v unshare >/dev/null 2>&1 || missing+=(util-linux)
command -v xdg-open >/dev/null 2>&1 || missing+=(xdg-utils)
command -v xdg-user-dir >/dev/null 2>&1 || missing+=(xdg-user-dirs)
command -v desktop-file-validate >/dev/null 2>&1 || missing+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || missing+=(appstream)
# raylib's window needs OpenGL (Mesa's software renderer under Xvfb) and the X11 client libraries
have_lib() { ldconfig -p 2>/dev/null | grep -q "$1"; }
have_lib 'libGL.so.1' || missing+=(libgl1)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || ls /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || missing+=(libgl1-mesa-dri)
have_lib 'libXrandr.so.2' || missing+=(libxrandr2)
have_lib 'libXinerama.so.1' || missing+=(libxinerama1)
have_lib 'libXcursor.so.1' || missing+=(libxcursor1)
have_lib 'libXi.so.6' || missing+=(libxi6)
have_lib 'libasound.so.2' || missing+=(libasound2)

if [ ${#missing[@]} -gt 0 ]; then
    echo "Installing what the tests need: ${missing[*]}"
    sudo=""
    [ "$(id -u)" -ne 0 ] && sudo="sudo"
    $sudo apt-get update -q
    # some names differ between Debian releases (libasound2 / libasound2t64): try one by one if the set fails
    if ! DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -q --no-install-recommends "${missing[@]}"; then
        for p in "${missing[@]}"; do
            DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -q --no-install-recommends "$p" \
                || { [ "$p" = libasound2 ] && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -q --no-install-recommends libasound2t64; } \
                || echo "warning: couldn't install $p"
        done
    fi
fi

# --- the tests ----------------------------------------------------------------------------
projects=(tests/Pebblegrove.Tests tests/Pebblegrove.EndToEnd)
total_passed=0
total_failed=0
total_skipped=0
status=0
log=$(mktemp)
trap 'rm -f "$log"' EXIT

# one test project's run, summed up; "$@" goes to dotnet test after the project
run_project() {
    local project=$1 name=$2
    shift 2
    echo "=== $name"
    dotnet test "$project" "$@" 2>&1 | tee "$log"
    code=${PIPESTATUS[0]}
    # dotnet test closes each test assembly with "Passed!  - Failed: 0, Passed: 12, Skipped: 0, ..."
    line=$(grep -E '(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+, +Skipped: +[0-9]+' "$log" | tail -n 1)
    if [ -z "$line" ]; then
        echo "!!! $name: no test results (build failure?)"
        status=1
        return
    fi
    failed=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<<"$line")
    passed=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$line")
    skipped=$(sed -E 's/.*Skipped: +([0-9]+).*/\1/' <<<"$line")
    total_passed=$((total_passed + passed))
    total_failed=$((total_failed + failed))
    total_skipped=$((total_skipped + skipped))
    if [ "$code" -ne 0 ] || [ "$failed" -ne 0 ] || [ "$passed" -eq 0 ]; then
        echo "!!! $name: $passed passed, $failed failed (exit code $code)"
        status=1
    fi
}

for project in "${projects[@]}"; do
    run_project "$project" "$project"
done

# the game as it ships (run.sh): compiled ahead of time, played through the whole journey and cycle again
if shipped="$(tools/build-shipped.sh)"; then
    PG_GAME_PROGRAM="$shipped" run_project tests/Pebblegrove.EndToEnd "the shipped build ($shipped)" \
        --filter "FullyQualifiedName~JourneyTests|FullyQualifiedName~WholeCycleTests|FullyQualifiedName~CleanStartTests|FullyQualifiedName~SharedServicesWindowTests|FullyQualifiedName~RealDesktopTests|FullyQualifiedName~DesktopWindowTests"
else
    echo "!!! the shipped build: the ahead-of-time build failed"
    status=1
fi

echo
echo "Summary: $total_passed passed, $total_failed failed, $total_skipped skipped"
exit $status
