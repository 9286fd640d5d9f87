#!/bin/bash
# Win rates of the automatic player's policies: 12 levels for each policy and seed 1, 2, 3, run in parallel on
# the Release build, each with a fresh data folder. Build first: dotnet build -c Release src/PowerRace
set -euo pipefail
cd "$(dirname "$0")/.."
dll=src/PowerRace/bin/Release/net10.0/PowerRace.dll
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
for p in fitting wrong burst none; do
  for s in 1 2 3; do
    (
      d=$(mktemp -d)
      dotnet "$dll" --headless --autoplay --levels 12 --seed "$s" --policy "$p" --data-dir "$d" > "$out/$p.$s.txt"
      rm -rf "$d"
    ) &
  done
done
wait
for p in fitting wrong burst none; do
  line="$p:"
  total=0
  for s in 1 2 3; do
    w=$(grep -c '"winner":"player"' "$out/$p.$s.txt" || true)
    total=$((total + w))
    line="$line seed $s $w/12,"
  done
  echo "$line total $total/36 ($((total * 100 / 36)) %)"
done
