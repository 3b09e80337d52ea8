#!/bin/sh
# Peak memory (resident set) of headless level runs, one per level set and the free ride:
#   bench/peak-memory.sh     (builds Release first; needs /usr/bin/time)
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release src/Desktop >/dev/null
dll=src/Desktop/bin/Release/net10.0/stuntdrive.dll
data=$(mktemp -d)
for run in "level 3" "race 3" "challenge 3" "megaramp 3" "free 1"; do
  set -- $run
  /usr/bin/time -f "%M" -o "$data/peak" dotnet "$dll" play --mode "$1" --level "$2" --autopilot --headless --data-dir "$data" >"$data/line"
  echo "$(cat "$data/line")  ->  peak $(( $(cat "$data/peak") / 1024 )) MB"
done
rm -rf "$data"
