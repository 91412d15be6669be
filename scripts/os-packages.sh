# Shared by run.sh and test.sh: checks Debian/Ubuntu packages and installs the missing ones.
# Installs with apt-get when running as root or when sudo is available; otherwise says what is missing.

missing_packages() {
    local p
    for p in "$@"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || echo "$p"
    done
}

ensure_packages() {
    if ! command -v dpkg-query >/dev/null 2>&1; then
        echo "warning: not a Debian-style system; make sure these are installed: $*" >&2
        return 0
    fi
    local missing
    missing=$(missing_packages "$@" | tr '\n' ' ')
    missing=${missing% }
    [ -z "$missing" ] && return 0

    local sudo=""
    if [ "$(id -u)" -ne 0 ]; then
        if command -v sudo >/dev/null 2>&1; then
            sudo="sudo"
        else
            echo "Missing OS packages: $missing" >&2
            echo "Install them as root:  apt-get update && apt-get install -y --no-install-recommends $missing" >&2
            return 1
        fi
    fi
    echo "Installing missing OS packages: $missing"
    # The package lists are refreshed once, and only because something is missing.
    if ! $sudo apt-get update -q || ! DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -q --no-install-recommends $missing; then
        echo "Could not install: $missing" >&2
        return 1
    fi
}

require_dotnet() {
    if ! command -v dotnet >/dev/null 2>&1; then
        echo "The .NET 10 SDK is missing: install it from https://dotnet.microsoft.com/download (dotnet must be on PATH)." >&2
        return 1
    fi
}

# What the app needs to open its window, draw text, play sound and video.
RUN_PACKAGES=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxi6 libxinerama1
    libfontconfig1 fonts-noto-core libasound2 ffmpeg xdg-utils)
