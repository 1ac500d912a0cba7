#!/usr/bin/env bash
# Installs what the tests need when it is missing, builds everything once and runs every test project
# from that build, many test processes side by side, then sums up.
# Exits non-zero when anything fails (the build, a test, a test process that died, or a project that ran no test).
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
command -v unshare >/dev/null 2>&1 && command -v flock >/dev/null 2>&1 || missing+=(util-linux)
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
# Everything is built once; every test then runs from that build (--no-build) in units: one class of
# the window project, one class run against the shipped program, a slice of the headless project's
# classes, the host project. PG_TEST_JOBS units run at a time (by default three for every four cores).
# A unit is a dotnet test process of its own: its window tests start an Xvfb display of its own, and it
# gets a HOME and a runtime folder of its own and no session bus, so no two units share what a test
# changes. `./test.sh TEXT` runs only the classes whose full name contains TEXT.
only=${1:-}
started=$(date +%s)
work=$(mktemp -d)
# an interrupted run stops its workers (no unit starts after it) and leaves no folder behind
trap 'kill $(jobs -p) 2>/dev/null; rm -rf "$work"' EXIT
trap 'exit 1' INT TERM HUP
mkdir -p "$work/results"
status=0
problems=()

cores=$(nproc 2>/dev/null || echo 2)
# a machine already busy before the tests start (another build, stress-ng) has fewer cores to give:
# the cores its load already takes come off the count, down to a floor of a few units
busy=$(awk '{ printf "%d", $1 + 0.5 }' /proc/loadavg 2>/dev/null || echo 0)
spare=$(( cores - busy ))
auto=$(( spare * 3 / 4 ))
[ "$auto" -le "$(( cores * 3 / 4 ))" ] || auto=$(( cores * 3 / 4 ))
[ "$auto" -ge 4 ] || auto=4
jobs=${PG_TEST_JOBS:-$auto}
[[ "$jobs" =~ ^[0-9]+$ ]] && [ "$jobs" -ge 1 ] || jobs=1
# dotnet's own files and the packages stay where they are while each unit has a HOME of its own
dotnet_home=${DOTNET_CLI_HOME:-$HOME}
nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}

echo "=== build (once, for every project)"
if ! dotnet build Pebblegrove.slnx -nologo -v q >"$work/build.log" 2>&1; then
    cat "$work/build.log"
    echo "!!! the build failed: no test ran"
    echo "Summary: 0 passed, 0 failed, 0 skipped"
    exit 1
fi

# The game as it ships (run.sh's program, compiled ahead of time into .aot/), built beside the first
# tests. The units that start run.sh wait for it, so that no two builds write .aot/ at once.
# the exit code appears whole (written aside, then renamed): a unit waiting for the file never reads it empty
( tools/build-shipped.sh >"$work/shipped" 2>"$work/shipped.log"; echo $? >"$work/shipped.rc.tmp"; mv "$work/shipped.rc.tmp" "$work/shipped.rc" ) &

headless=tests/Pebblegrove.Tests
hosttests=tests/Pebblegrove.HostTests
window=tests/Pebblegrove.EndToEnd
# what the shipped program plays again: the journey, the whole cycle, the clean starts, the shared boards,
# the real desktop facilities and the window's icon and class
shipped_classes=(JourneyTests WholeCycleTests CleanStartTests SharedServicesWindowTests RealDesktopTests DesktopWindowTests)
# the window classes that start run.sh, which builds the shipped program when it is not there yet
runsh_classes=(InstallTests CommandLineTests)
# the slowest classes (as measured, slowest first) start first, so that the run ends on short ones;
# each of the headless ones is a unit of its own
slow_window=(ScreenTourTests GameAudioTests JourneyTests QuitTests PipeInDataFolderTests InstallTests WholeCycleTests RewardVideoTests
    PlayRunTests ShareSheetTests NameFieldWindowTests SharedServicesWindowTests FullDiskTests BoardTouchTests SelfTestSceneTests)
# the classes whose cases are units of their own, each case by a text of its name (the device the tour is
# on, the method, the theory's value)
declare -A split_window=([ScreenTourTests]='phone tall tablet' [GameAudioTests]='fresh_install music_flag False True')
slow_headless=(TlsGameServicesTests RedisGameServicesTests GameCrashSafetyTests RestrictedUserGameServicesTests ClusterGameServicesTests
    FlakyAdsMonkeyTests HostileRedisTests ReplayDeterminismTests MonkeyTests)

# a project's tests as dotnet test lists them ("Namespace.Class.Method(arguments)"), one a line
list_tests() {
    dotnet test "$1" --no-build --list-tests 2>&1 | sed -n '/The following Tests are available:/,$p' | tail -n +2 | sed -E 's/^ +//' | grep . >"$2"
    true
}
# the classes of a list, narrowed to the ones that contain the text given to test.sh
classes_of() { sed -E 's/\(.*//; s/\.[^.]*$//' "$1" | sort -u | grep -F -- "$only"; }
# the short name of a class ("Pebblegrove.EndToEnd.Host.QuitTests" is "QuitTests")
short() { echo "${1##*.}"; }
contains() { local x=$1; shift; for e in "$@"; do [ "$e" = "$x" ] && return 0; done; return 1; }

listing=()
for p in "$headless" "$hosttests" "$window"; do list_tests "$p" "$work/$(basename "$p").list" & listing+=($!); done
wait "${listing[@]}"

# the units: project, label, classes (a space between two), what they need (- nothing, runsh: the shipped
# build done first, shipped: the shipped program, which they play)
u_project=() u_label=() u_classes=() u_needs=()
add_unit() { u_project+=("$1"); u_label+=("$2"); u_classes+=("$3"); u_needs+=("$4"); }
for p in "$headless" "$hosttests" "$window"; do
    if [ ! -s "$work/$(basename "$p").list" ]; then
        echo "!!! $p: no test listed (a build or discovery failure?)"
        problems+=("$p: no test listed")
        status=1
    fi
done

mapfile -t window_classes < <(classes_of "$work/Pebblegrove.EndToEnd.list")
mapfile -t headless_classes < <(classes_of "$work/Pebblegrove.Tests.list")
mapfile -t host_classes < <(classes_of "$work/Pebblegrove.HostTests.list")
# the slowest first: the window's long classes, the shipped ones beside them, the long headless ones
add_window_unit() {
    local c=$1 s needs=- case
    s=$(short "$c")
    contains "$s" "${runsh_classes[@]}" && needs=runsh
    if [ -n "${split_window[$s]:-}" ]; then
        # a unit's "class" may be Class@"text": the cases of the class whose names contain the text
        eval "local cases=(${split_window[$s]})"
        for case in "${cases[@]}"; do add_unit "$window" "$s $case" "$c@$case" "$needs"; done
    else
        add_unit "$window" "$s" "$c" "$needs"
    fi
    if contains "$s" "${shipped_classes[@]}"; then add_unit "$window" "$s (shipped)" "$c" shipped; fi
}
for s in "${slow_window[@]}"; do
    for c in "${window_classes[@]}"; do [ "$(short "$c")" = "$s" ] && add_window_unit "$c"; done
done
for s in "${slow_headless[@]}"; do
    for c in "${headless_classes[@]}"; do [ "$(short "$c")" = "$s" ] && add_unit "$headless" "$s" "$c" -; done
done
# the host project's tests share a process-wide runtime: one unit, its tests one after another
[ ${#host_classes[@]} -gt 0 ] && add_unit "$hosttests" "host" "${host_classes[*]}" -
# the rest of the headless project in slices of classes, dealt out in turn
rest=()
for c in "${headless_classes[@]}"; do contains "$(short "$c")" "${slow_headless[@]}" || rest+=("$c"); done
slices=$(( jobs < 2 ? 1 : jobs / 2 ))
for ((k = 0; k < slices && k < ${#rest[@]}; k++)); do
    slice=()
    for ((j = k; j < ${#rest[@]}; j += slices)); do slice+=("${rest[j]}"); done
    add_unit "$headless" "headless $((k + 1))/$slices" "${slice[*]}" -
done
# the other window classes, and the shipped program's
for c in "${window_classes[@]}"; do
    contains "$(short "$c")" "${slow_window[@]}" || add_window_unit "$c"
done
units=${#u_project[@]}
echo "=== $units test units, $jobs at a time (load $busy on $cores cores when the tests began)"

# the tests of a unit's classes in the project's list
expected_of() {
    local i=$1 list="$work/$(basename "${u_project[$1]}").list"
    local c
    for c in ${u_classes[i]}; do
        if [[ "$c" == *@* ]]; then awk -v p="${c%%@*}." 'index($0, p) == 1' "$list" | grep -F -- "${c#*@}"
        else awk -v p="$c." 'index($0, p) == 1' "$list"; fi
    done | grep -c .
}

# the dotnet test filter of a unit: its classes, or the cases of one class whose display names contain a text
filter_of() {
    local i=$1 c filter=""
    for c in ${u_classes[i]}; do
        if [[ "$c" == *@* ]]; then filter+="${filter:+|}(FullyQualifiedName~${c%%@*}.&DisplayName~${c#*@})"
        else filter+="${filter:+|}FullyQualifiedName~$c."; fi
    done
    echo "$filter"
}

# every listed test in one unit: a case of a split class that no text names would be left out
for p in "$headless" "$hosttests" "$window"; do
    listed=$(grep -c -F -- "$only" "$work/$(basename "$p").list")
    covered=0
    for ((i = 0; i < units; i++)); do
        [ "${u_project[i]}" = "$p" ] && [ "${u_needs[i]}" != shipped ] && covered=$((covered + $(expected_of "$i")))
    done
    if [ -z "$only" ] && [ "$covered" -ne "$listed" ]; then
        echo "!!! $p: the units hold $covered of its $listed tests (a split class's new case? see split_window)"
        problems+=("$p: the units hold $covered of its $listed tests")
        status=1
    fi
done

run_unit() {
    local i=$1 u="$work/unit$i"
    local project=${u_project[i]} label=${u_label[i]} needs=${u_needs[i]}
    local filter
    filter=$(filter_of "$i")
    local expected
    expected=$(expected_of "$i")
    local -a extra=()
    if [ "$needs" != - ]; then
        while [ ! -f "$work/shipped.rc" ]; do sleep 1; done
        if [ "$needs" = shipped ]; then
            if [ "$(cat "$work/shipped.rc")" != 0 ]; then
                echo "0 0 0 $expected 1 0" >"$u.result"
                echo "$label: the ahead-of-time build failed; $expected tests did not run (counted as failed)" >"$u.problem"
                report "$i" "!!! $label: the ahead-of-time build failed: $expected tests did not run, counted as failed"
                return
            fi
            extra=(PG_GAME_PROGRAM="$(cat "$work/shipped")")
        fi
    fi
    mkdir -p "$u.home" "$u.run"
    chmod 700 "$u.run"
    local t0
    t0=$(date +%s)
    # every signal at its default: a test.sh started in the background or under nohup would hand its
    # ignored SIGINT or SIGHUP down to the games, whose quit tests send exactly those
    env --default-signal -u DBUS_SESSION_BUS_ADDRESS -u DISPLAY -u XDG_CONFIG_HOME -u XDG_DATA_HOME -u XDG_CACHE_HOME -u XDG_STATE_HOME \
        -u XDG_PICTURES_DIR -u PG_GAME_PROGRAM HOME="$u.home" XDG_RUNTIME_DIR="$u.run" DOTNET_CLI_HOME="$dotnet_home" \
        NUGET_PACKAGES="$nuget" "${extra[@]}" \
        dotnet test "$project" --no-build --filter "$filter" --logger "trx;LogFileName=unit$i.trx" --results-directory "$work/results" \
        </dev/null >"$u.log" 2>&1
    local code=$? secs=$(( $(date +%s) - t0 ))
    # dotnet test closes each test assembly with "Passed!  - Failed: 0, Passed: 12, Skipped: 0, ..."
    local line failed=0 passed=0 skipped=0
    line=$(grep -E '(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+, +Skipped: +[0-9]+' "$u.log" | tail -n 1)
    if [ -n "$line" ]; then
        failed=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<<"$line")
        passed=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$line")
        skipped=$(sed -E 's/.*Skipped: +([0-9]+).*/\1/' <<<"$line")
    elif [ -f "$work/results/unit$i.trx" ]; then
        # an aborted run prints no closing line; its result file still holds the tests that finished
        passed=$(grep -o 'outcome="Passed"' "$work/results/unit$i.trx" | grep -c .)
        failed=$(grep -o 'outcome="Failed"' "$work/results/unit$i.trx" | grep -c .)
        skipped=$(grep -o 'outcome="NotExecuted"' "$work/results/unit$i.trx" | grep -c .)
    fi
    # a test host that dies takes the tests it had not run with it: those count as failed, and the crash is named
    local crash notrun
    crash=$(grep -E 'The active test run was aborted|Test host process crashed|Test Run Aborted' "$u.log" | head -n 1 | sed -E 's/^ +//')
    notrun=$((expected - passed - failed - skipped))
    [ "$notrun" -lt 0 ] && notrun=0
    echo "$passed $failed $skipped $notrun $code $secs ${crash:+crash}" >"$u.result"
    local head="$passed passed"
    [ "$skipped" -gt 0 ] && head+=", $skipped skipped"
    if [ -n "$crash" ] || [ "$notrun" -gt 0 ]; then
        echo "$label: ${crash:-the run ended early}: $notrun of $expected tests did not run" >"$u.problem"
        report "$i" "!!! $label: ${crash:-the run ended early}: $notrun of $expected tests did not run, counted as failed ($secs s)" "$u.log"
    elif [ "$code" -ne 0 ] || [ "$failed" -ne 0 ] || [ "$passed" -eq 0 ]; then
        echo "$label: $passed passed, $failed failed (exit code $code)" >"$u.problem"
        report "$i" "!!! $label: $head, $failed failed (exit code $code, $secs s)" "$u.log"
    else
        report "$i" "ok  $label: $head ($secs s)"
    fi
}

# one unit's line, and the whole output of a unit that failed with the command that runs it again; one
# unit's lines at a time
report() {
    local i=$1 text=$2 log=${3:-}
    (
        flock 9
        echo "[$(( $(ls "$work" | grep -c '\.result$') ))/$units] $text"
        if [ -n "$log" ]; then
            sed -n '/A total of .* test files matched/,$p' "$log" | tail -n +2
            echo "    again: dotnet test ${u_project[i]} --no-build --filter '$(filter_of "$i")'"
        fi
    ) 9>"$work/print.lock"
}

# each worker takes the next unit until none is left
echo 0 >"$work/next"
take() { flock "$work/next" bash -c 'n=$(cat "$1"); echo $((n + 1)) >"$1"; echo "$n"' _ "$work/next"; }
worker() {
    local i
    while i=$(take) && [ "$i" -lt "$units" ]; do run_unit "$i"; done
}
pids=()
for ((w = 0; w < jobs; w++)); do worker & pids+=($!); done
wait "${pids[@]}"
wait

# the sums, and each project's time (its units' times added up: the work it is, not the time it took here)
total_passed=0 total_failed=0 total_skipped=0
declare -A project_secs=() project_units=()
for ((i = 0; i < units; i++)); do
    u="$work/unit$i"
    if [ ! -f "$u.result" ]; then
        problems+=("${u_label[i]}: never ran")
        status=1
        continue
    fi
    read -r passed failed skipped notrun code secs _ <"$u.result"
    total_passed=$((total_passed + passed))
    total_failed=$((total_failed + failed + notrun))
    total_skipped=$((total_skipped + skipped))
    if [ -f "$u.problem" ]; then
        problems+=("$(cat "$u.problem")")
        status=1
    fi
    key=${u_project[i]}
    case "${u_label[i]}" in *"(shipped)") key="the shipped build" ;; esac
    project_secs[$key]=$(( ${project_secs[$key]:-0} + secs ))
    project_units[$key]=$(( ${project_units[$key]:-0} + 1 ))
done
if [ "$(cat "$work/shipped.rc" 2>/dev/null)" != 0 ]; then
    cat "$work/shipped.log"
    problems+=("the shipped build: the ahead-of-time build failed")
    status=1
fi

# the five slowest tests of the whole run (from the units' result files)
echo
echo "The five slowest tests:"
cat "$work/results"/*.trx 2>/dev/null | grep -o '<UnitTestResult [^>]*>' \
    | sed -E 's/.*testName="([^"]*)".*duration="([0-9:.]+)".*/\2 \1/' | sed -e 's/&quot;/"/g' -e 's/&amp;/\&/g' | grep -E '^[0-9]' \
    | awk '{ split($1, t, ":"); s = t[1] * 3600 + t[2] * 60 + t[3]; $1 = ""; printf "%8.2f s %s\n", s, $0 }' \
    | sort -rn 2>/dev/null | head -n 5
echo
echo "Time per project (its units' times added up):"
for key in "${!project_secs[@]}"; do printf '%8d s %s (%d units)\n' "${project_secs[$key]}" "$key" "${project_units[$key]}"; done | sort -rn
echo "The whole run: $(( $(date +%s) - started )) s, $jobs units at a time."

echo
for p in "${problems[@]}"; do echo "!!! $p"; done
[ "$total_passed" -eq 0 ] && status=1
echo "Summary: $total_passed passed, $total_failed failed, $total_skipped skipped"
exit $status
