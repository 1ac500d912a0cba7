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
# ... joined into a cluster with redis-cli, and a TLS one with a certificate made by openssl
command -v redis-cli >/dev/null 2>&1 || missing+=(redis-tools)
command -v openssl >/dev/null 2>&1 || missing+=(openssl)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || missing+=(fonts-dejavu-core)
# the reminder tests run a private session bus
command -v dbus-daemon >/dev/null 2>&1 || missing+=(dbus)
# the challenge day is tested in a time zone with daylight-saving days
[ -f /usr/share/zoneinfo/Europe/Berlin ] || missing+=(tzdata)
# a click on a reminder brings the game in front of another window (xmessage's)
command -v xmessage >/dev/null 2>&1 || missing+=(x11-utils)
# the name field's window test puts German and Russian letters on the keyboard
command -v xkbcomp >/dev/null 2>&1 || missing+=(x11-xkb-utils)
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

# --- the packages -------------------------------------------------------------------------
# with CI set, only what the lock files (packages.lock.json) say; a project that asks for anything else fails here
if ! dotnet restore Pebblegrove.slnx -nologo; then
    echo "!!! restore failed; if the packages changed on purpose, run 'dotnet restore Pebblegrove.slnx --force-evaluate' and commit the lock files"
    exit 1
fi

# --- the tests ----------------------------------------------------------------------------
projects=(tests/Pebblegrove.Tests tests/Pebblegrove.HostTests tests/Pebblegrove.EndToEnd)
total_passed=0
total_failed=0
total_skipped=0
status=0
problems=()
log=$(mktemp)
list=$(mktemp)
results=$(mktemp -d)
trap 'rm -rf "$log" "$list" "$results"' EXIT

# the tests a run should run: the project's list, narrowed to the names a "FullyQualifiedName~A|..." filter names
listed_tests() {
    local project=$1 filter=$2
    dotnet test "$project" --list-tests >"$list" 2>&1 || { echo 0; return; }
    local names
    names=$(sed -n '/The following Tests are available:/,$p' "$list" | tail -n +2 | sed -E 's/^ +//' | grep .)
    if [ -n "$filter" ]; then
        local pattern
        pattern=$(sed -E 's/FullyQualifiedName~//g' <<<"$filter" | tr '|' '\n')
        names=$(grep -F -f <(echo "$pattern") <<<"$names")
    fi
    grep -c . <<<"$names"
}

# one test project's run, summed up; "$@" goes to dotnet test after the project.
# A test host that dies takes the tests it had not run with it: those count as failed, and the crash is named.
run_project() {
    local project=$1 name=$2
    shift 2
    local filter=""
    [ "${1:-}" = "--filter" ] && filter=${2:-}
    echo "=== $name"
    local expected
    expected=$(listed_tests "$project" "$filter")
    local trx="run$(ls "$results" | wc -l).trx"
    dotnet test "$project" --logger "trx;LogFileName=$trx" --results-directory "$results" "$@" 2>&1 | tee "$log"
    code=${PIPESTATUS[0]}
    # dotnet test closes each test assembly with "Passed!  - Failed: 0, Passed: 12, Skipped: 0, ..."
    line=$(grep -E '(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+, +Skipped: +[0-9]+' "$log" | tail -n 1)
    local failed=0 passed=0 skipped=0
    if [ -n "$line" ]; then
        failed=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<<"$line")
        passed=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$line")
        skipped=$(sed -E 's/.*Skipped: +([0-9]+).*/\1/' <<<"$line")
    elif [ -f "$results/$trx" ]; then
        # an aborted run prints no closing line; its result file still holds the tests that finished
        passed=$(grep -o 'outcome="Passed"' "$results/$trx" | grep -c .)
        failed=$(grep -o 'outcome="Failed"' "$results/$trx" | grep -c .)
        skipped=$(grep -o 'outcome="NotExecuted"' "$results/$trx" | grep -c .)
    fi
    local crash
    crash=$(grep -E 'The active test run was aborted|Test host process crashed|Test Run Aborted' "$log" | head -n 1 | sed -E 's/^ +//')
    local notrun=$((expected - passed - failed - skipped))
    [ "$notrun" -lt 0 ] && notrun=0
    if [ -n "$crash" ] || [ "$notrun" -gt 0 ]; then
        echo "!!! $name: ${crash:-the run ended early}: $notrun of $expected tests did not run, counted as failed"
        problems+=("$name: ${crash:-the run ended early}; $notrun of $expected tests did not run (counted as failed)")
        failed=$((failed + notrun))
        status=1
    fi
    if [ -z "$line" ] && [ "$expected" -eq 0 ]; then
        echo "!!! $name: no test results (build failure?)"
        problems+=("$name: no test results (build failure?)")
        status=1
        return
    fi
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

# the five slowest tests of the whole run (from the runs' result files)
echo
echo "The five slowest tests:"
cat "$results"/*.trx 2>/dev/null | grep -o '<UnitTestResult [^>]*>' \
    | sed -e "s/&quot;/\"/g" | sed -E 's/.*testName="([^"]*)".*duration="([0-9:.]+)".*/\2 \1/' | grep -E '^[0-9]' \
    | awk '{ split($1, t, ":"); s = t[1] * 3600 + t[2] * 60 + t[3]; $1 = ""; printf "%8.2f s %s\n", s, $0 }' \
    | sort -rn 2>/dev/null | head -n 5

echo
for p in "${problems[@]}"; do echo "!!! $p"; done
echo "Summary: $total_passed passed, $total_failed failed, $total_skipped skipped"
exit $status
