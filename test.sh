#!/usr/bin/env bash
# Installs what the tests need, then runs every test project in Kelmoor.sln; exits non-zero on any failure.
# ./test.sh --fast runs the unit tier only: no flows, windows, sound or video (tests marked Tier=Slow are left out).
set -euo pipefail
cd "$(dirname "$0")"
. scripts/os-packages.sh

if [ "${1:-}" = "--fast" ]; then
    shift
    ensure_packages "${RUN_PACKAGES[@]}"
    require_dotnet
    dotnet build Kelmoor.sln -nologo -v quiet -clp:ErrorsOnly
    exec dotnet test Kelmoor.sln --no-build -nologo --filter "Tier!=Slow" "$@"
fi

ensure_packages "${RUN_PACKAGES[@]}" xvfb xdotool x11-utils espeak-ng pulseaudio nginx wrk
require_dotnet

# Tests that play sound need a device that plays in real time: PulseAudio with a null sink, in its own folders.
pulse_dir=$(mktemp -d "${TMPDIR:-/tmp}/kelmoor-pulse.XXXXXX")
pulse_pid=""
cleanup() {
    if [ -n "$pulse_pid" ]; then kill "$pulse_pid" 2>/dev/null || true; wait "$pulse_pid" 2>/dev/null || true; fi
    rm -rf "$pulse_dir"
}
trap cleanup EXIT
mkdir -p "$pulse_dir/home" "$pulse_dir/run"
chmod 700 "$pulse_dir/run"
HOME="$pulse_dir/home" XDG_RUNTIME_DIR="$pulse_dir/run" pulseaudio -n --daemonize=no --exit-idle-time=-1 \
    --load="module-null-sink sink_name=nullsink" --load="module-native-protocol-unix" \
    >"$pulse_dir/pulseaudio.log" 2>&1 &
pulse_pid=$!
for _ in $(seq 50); do
    [ -S "$pulse_dir/run/pulse/native" ] && break
    sleep 0.1
done
if [ -S "$pulse_dir/run/pulse/native" ]; then
    export PULSE_SERVER="unix:$pulse_dir/run/pulse/native"
else
    echo "warning: PulseAudio did not start; tests that play sound will run without a sound device" >&2
    sed 's/^/  pulseaudio: /' "$pulse_dir/pulseaudio.log" >&2 || true
fi

dotnet build Kelmoor.sln -nologo -v quiet -clp:ErrorsOnly
dotnet test Kelmoor.sln --no-build -nologo "$@"
