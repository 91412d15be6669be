#!/usr/bin/env bash
# Builds a self-contained Linux x64 kelmoor (no .NET needed to run it) as a tarball laid out like ~/.local:
#   bin/kelmoor, lib/kelmoor/… (with the demo guide in lib/kelmoor/demo/), share/applications/kelmoor.desktop,
#   share/icons/hicolor/…/kelmoor.{png,svg}
# Usage: scripts/package.sh [--out DIR]   (default out/; prints the tarball's path last)
# The build runs in a copy of the sources in a temporary folder, so it never touches this checkout's bin/ and obj/.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
. "$repo/scripts/os-packages.sh"
require_dotnet

out="$repo/out"
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out=${2:?--out needs a folder}; shift 2 ;;
        -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "Unknown option $1" >&2; exit 64 ;;
    esac
done
mkdir -p "$out"
out=$(cd "$out" && pwd)

work=$(mktemp -d "${TMPDIR:-/tmp}/kelmoor-package.XXXXXX")
trap 'rm -rf "$work"' EXIT

# The sources the app is built from: tracked and new (not ignored) files, without the demo media and the tests.
if ! git -C "$repo" rev-parse --is-inside-work-tree >/dev/null 2>&1; then
    echo "Not a git checkout: $repo" >&2
    exit 1
fi
mkdir -p "$work/src"
(cd "$repo" && git ls-files -z --cached --others --exclude-standard -- \
    global.json Directory.Build.props Directory.Packages.props 'NuGet.Config' 'nuget.config' src packaging \
    | while IFS= read -r -d '' f; do [ -f "$f" ] && printf '%s\0' "$f"; done \
    | xargs -0 cp --parents -t "$work/src")

version=$(git -C "$repo" describe --always --dirty 2>/dev/null || echo dev)
name="kelmoor-$version-linux-x64"
stage="$work/$name"
mkdir -p "$stage/bin" "$stage/lib/kelmoor" "$stage/share/applications" \
    "$stage/share/icons/hicolor/256x256/apps" "$stage/share/icons/hicolor/128x128/apps" \
    "$stage/share/icons/hicolor/48x48/apps" "$stage/share/icons/hicolor/scalable/apps"

echo "Publishing kelmoor $version for linux-x64 (self-contained) in $work"
(cd "$work/src" && dotnet publish src/Kelmoor.Desktop/Kelmoor.Desktop.csproj -c Release -r linux-x64 --self-contained \
    -p:DebugType=none -p:DebugSymbols=false -nologo -v quiet -clp:ErrorsOnly -o "$stage/lib/kelmoor")
# The app host finds Kelmoor.Desktop.dll by the name built into it, whatever the file is called.
mv "$stage/lib/kelmoor/Kelmoor.Desktop" "$stage/lib/kelmoor/kelmoor"
ln -s ../lib/kelmoor/kelmoor "$stage/bin/kelmoor"

(cd "$work/src" && dotnet run -c Release --project packaging/Kelmoor.IconGen -v quiet -- "$work/icons") >/dev/null
cp "$work/icons/kelmoor.svg" "$stage/share/icons/hicolor/scalable/apps/kelmoor.svg"
for size in 256 128 48; do
    cp "$work/icons/kelmoor-$size.png" "$stage/share/icons/hicolor/${size}x${size}/apps/kelmoor.png"
done
cp "$repo/packaging/kelmoor.desktop" "$stage/share/applications/kelmoor.desktop"

# The demo guide (content, media, web pages, town map), which kelmoor serves in-process when no server is set.
# It sits beside the program, where the program looks for it, as tracked in git.
(cd "$repo" && git ls-files -z --cached -- demo/content demo/media demo/web demo/map \
    | while IFS= read -r -d '' f; do [ -f "$f" ] && printf '%s\0' "$f"; done \
    | xargs -0 cp --parents -t "$stage/lib/kelmoor")

tarball="$out/$name.tar.gz"
tar -C "$work" -czf "$tarball.partial" "$name"
mv "$tarball.partial" "$tarball"
echo "$tarball"
