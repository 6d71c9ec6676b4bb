#!/usr/bin/env bash
# Runs every TinyQuest benchmark and prints tables that can be compared from run to run:
#   headless: every stage in steady state, stage switches, the 121-cell grid stage;
#   BenchmarkDotNet: the per-frame hot paths on every stage and the 10,000-record level table;
#   in a window under an X server of its own (Xvfb): every stage with the real SpriteBatch renderer, stage switches,
#   peak memory, the raw SpriteBatch loop against the engine, the executable's start-up, and the CPU each stage takes
#   left untouched against the bare MonoGame window's.
# Usage: benchmarks/run.sh [--quick] [--full-bdn] [--no-bdn] [--no-window]
#   --quick      fewer frames and runs (a couple of minutes in all); --full-bdn: BenchmarkDotNet's default job
set -euo pipefail
cd "$(dirname "$0")/.."

frames=600; window_frames=300; switches=20; starts=10; warm=2
bdn=(--job short); run_bdn=1; run_window=1
for a in "$@"; do
  case "$a" in
    --quick) frames=300; window_frames=150; switches=5; starts=4; warm=1; bdn=(--job dry) ;;
    --full-bdn) bdn=() ;;
    --no-bdn) run_bdn=0 ;;
    --no-window) run_window=0 ;;
    *) echo "usage: benchmarks/run.sh [--quick] [--full-bdn] [--no-bdn] [--no-window]" >&2; exit 2 ;;
  esac
done

echo "== build (Release)"
dotnet build -c Release benchmarks/TinyQuest.Benchmarks -v q -nologo | grep -E "error|Warn|Error" || true
bench=benchmarks/TinyQuest.Benchmarks/bin/Release/net10.0/TinyQuest.Benchmarks.dll
run() { dotnet "$bench" "$@"; }

echo
echo "== machine"
echo "$(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ *//'), $(awk '/MemTotal/ {printf "%.1f GiB", $2/1048576}' /proc/meminfo) memory, $(uname -sr), .NET SDK $(dotnet --version), load average $(cut -d' ' -f1-3 /proc/loadavg)"

echo
echo "== headless"
run stages --frames "$frames" --warm "$warm"
echo
run switch --repeat "$switches"
echo
run grid --frames 2000

if [ "$run_bdn" = 1 ]; then
  echo
  echo "== BenchmarkDotNet (${bdn[*]:-default job})"
  # Only the summary tables; the full log and reports are in BenchmarkDotNet.Artifacts/.
  run --bdn "${bdn[@]}" --filter '*' --exporters markdown | awk '/^\| Method|^\|---|^\| *'"'"'|^\| [A-Za-z]/ {print} /^\/\/ \* Summary/ {print ""}'
fi

if [ "$run_window" = 1 ]; then
  echo
  echo "== window"
  if ! command -v Xvfb >/dev/null 2>&1; then
    echo "Xvfb is not installed (Debian: apt-get install xvfb libgl1-mesa-dri); the windowed runs are skipped" >&2
  else
    fd_file=$(mktemp)
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$fd_file" 2>/dev/null &
    xvfb=$!
    trap 'kill "$xvfb" 2>/dev/null || true; rm -f "$fd_file"' EXIT
    for _ in $(seq 100); do [ -s "$fd_file" ] && break; sleep 0.1; done
    export DISPLAY=":$(head -n1 "$fd_file")" ALSOFT_DRIVERS=null
    run window --frames "$window_frames" --warm 1 --repeat 5
    echo
    run startup --repeat "$starts"
    echo
    peak=$( { /usr/bin/time -v dotnet "$bench" window --shots "$(mktemp -d)" >/dev/null; } 2>&1 | awk -F': ' '/Maximum resident set size/ {printf "%.0f", $2/1024}')
    echo "Peak resident memory of a whole process touring every stage once (/usr/bin/time -v): ${peak:-?} MiB"
    echo
    dotnet build -c Release benchmarks/BareWindow -v q -nologo | grep -E "error|Warn|Error" || true
    run rest --game src/Desktop/bin/Release/net10.0/TinyQuest --bare benchmarks/BareWindow/bin/Release/net10.0/BareWindow
  fi
fi
