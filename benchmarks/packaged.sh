#!/usr/bin/env bash
# Start-up and memory of the game as families get it, against a bare MonoGame window (clear and one quad) built the
# same way: packages the game with tools/package.sh (linux-x64, NativeAOT), publishes benchmarks/BareWindow with the
# same flags and runtime settings both ReadyToRun and NativeAOT, prints the package sizes, and runs the three under
# an X server of their own (Xvfb), taking turns; then the CPU each stage takes left untouched, against the bare
# window's.
# Usage: benchmarks/packaged.sh [--repeat N] [--tour SECONDS] [--play MINUTES]
#   (default: 10 runs each, 1.5 s a stage, then one run of 15 minutes of scripted ordinary play; --play 0 skips it)
set -euo pipefail
cd "$(dirname "$0")/.."
repeat=10; tour=1.5; play=15
while [ $# -gt 0 ]; do
  case "$1" in
    --repeat) repeat=$2; shift 2 ;;
    --tour) tour=$2; shift 2 ;;
    --play) play=$2; shift 2 ;;
    *) echo "usage: benchmarks/packaged.sh [--repeat N] [--tour SECONDS] [--play MINUTES]" >&2; exit 2 ;;
  esac
done
command -v Xvfb >/dev/null 2>&1 || { echo "Xvfb is needed (Debian: apt-get install xvfb libgl1-mesa-dri)" >&2; exit 1; }

work=$(mktemp -d)
xvfb=
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
bash tools/package.sh --out "$work/dist" linux-x64 >/dev/null
tar -xzf "$work"/dist/TinyQuest-*-linux-x64.tar.gz -C "$work"
game=$(echo "$work"/TinyQuest-*-linux-x64/TinyQuest)
# The bare window both ways: ReadyToRun as the Windows and macOS packages are, NativeAOT as the linux-x64 one is.
# shellcheck disable=SC2046
dotnet publish benchmarks/BareWindow/BareWindow.csproj -r linux-x64 $(bash tools/package.sh --publish-flags) \
  --disable-build-servers -nologo -v q -o "$work/bare" >/dev/null
# shellcheck disable=SC2046
dotnet publish benchmarks/BareWindow/BareWindow.csproj -r linux-x64 $(bash tools/package.sh --native-publish-flags) \
  --disable-build-servers -nologo -v q -o "$work/bare-native" >/dev/null
dotnet build -c Release benchmarks/TinyQuest.Benchmarks -v q -nologo >/dev/null
# The packages just written (a few hundred MB) go to disk before anything is timed, not while it is.
sync

Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$work/display")" ALSOFT_DRIVERS=null

echo "$(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ *//'), $(uname -sr), load average $(cut -d' ' -f1-3 /proc/loadavg)"
echo "runtime alone (TinyQuest --version): $( { /usr/bin/time -f '%M' "$game" --version >/dev/null; } 2>&1 | awk '{printf "%.0f MiB peak resident", $1/1024}')"
mib() { du -sb "$@" | awk '{s += $1} END {printf "%.1f MB", s / 1e6}'; }
echo "package sizes: tarball $(mib "$work"/dist/TinyQuest-*-linux-x64.tar.gz), .deb $(mib "$work"/dist/tinyquest_*.deb);" \
  "unpacked folder $(mib "$(dirname "$game")") (program $(mib "$game"), assets $(mib "$(dirname "$game")/assets"));" \
  "bare window folder: ReadyToRun $(mib "$work/bare"), NativeAOT $(mib "$work/bare-native")"
echo
dotnet benchmarks/TinyQuest.Benchmarks/bin/Release/net10.0/TinyQuest.Benchmarks.dll packaged --game "$game" --bare "$work/bare/BareWindow" \
  --bare-native "$work/bare-native/BareWindow" --repeat "$repeat" --tour "$tour" --play "$play"
echo
dotnet benchmarks/TinyQuest.Benchmarks/bin/Release/net10.0/TinyQuest.Benchmarks.dll rest --game "$game" --bare "$work/bare/BareWindow"
