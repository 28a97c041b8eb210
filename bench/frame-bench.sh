#!/usr/bin/env bash
# The battle's frame in a window against bare drawing of the same draws, repeated (default 3 runs):
#   bench/frame-bench.sh [runs] [options of TankLanes.FrameBench: --warmup 45 --survey 3 --seconds 30 --slice 0.5 --seed 1]
# Each run opens its own Xvfb screen of the game's size and plays the battle in slices alternating with the bare replay.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=3
if [[ $# -gt 0 && $1 =~ ^[0-9]+$ ]]; then runs=$1; shift; fi
dotnet build bench/TankLanes.FrameBench -c Release -v q -nologo >/dev/null
dll=bench/TankLanes.FrameBench/bin/Release/net10.0/TankLanes.FrameBench.dll
for ((i = 1; i <= runs; i++)); do
  echo "== run $i of $runs"
  xvfb-run -a -s "-screen 0 1334x750x24" dotnet "$dll" "$@"
done
