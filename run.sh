#!/usr/bin/env bash
# Builds Kelmoor guide and opens its window. Arguments go to the kelmoor command (./run.sh --help).
set -euo pipefail
cd "$(dirname "$0")"
. scripts/os-packages.sh

ensure_packages "${RUN_PACKAGES[@]}"
require_dotnet

headless=0
for a in "$@"; do
    case "$a" in --headless|--flow|--flow=*|sync|-h|--help|'-?') headless=1 ;; esac
done
if [ "$headless" = 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    echo "No graphical display (DISPLAY is not set): run this on a desktop, or use ./run.sh --headless --flow flows/FILE.yaml" >&2
    exit 1
fi

# Published ahead of time (ReadyToRun): the app's own code is not compiled at start, which takes about a fifth off the time to the
# first frame.
rid="linux-$(uname -m | sed 's/^x86_64$/x64/; s/^aarch64$/arm64/')"
out="src/Kelmoor.Desktop/bin/Release/net10.0/$rid/publish"
dotnet publish src/Kelmoor.Desktop/Kelmoor.Desktop.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
    -nologo -v quiet -clp:ErrorsOnly -o "$out"
exec "$out/kelmoor" "$@"
