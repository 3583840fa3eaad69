#!/usr/bin/env bash
# The X-Moto importer's figures on the installed set (Debian's xmoto-data), min / median / max
# over several runs:
#   1. the import of the whole archive into a fresh data folder (the import command's wall time)
#   2. the largest imported level (default l9162, the most points) ridden in the window at the
#      frame cap for 600 frames: peak resident memory, and the frame times of --bench-frames
#      beside those of built-in level 8
# The converted level's own load time is ImportBench's (dotnet run -c Release --project bench
# -- --filter '*ImportBench*'). Needs an X display (Xvfb is fine) for figure 2.
#
#   bench/import_figures.sh [-n RUNS] [--level STEM]
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS=3
LEVEL=l9162
ARCHIVE=/usr/share/games/xmoto/xmoto.bin
while [ $# -gt 0 ]; do
  case "$1" in
    -n) RUNS=$2; shift 2 ;;
    --level) LEVEL=$2; shift 2 ;;
    -h|--help) sed -n '2,12p' "$0"; exit 0 ;;
    *) echo "import_figures: unknown argument $1" >&2; exit 2 ;;
  esac
done
[ -f "$ARCHIVE" ] || { echo "import_figures: $ARCHIVE is absent (apt-get install xmoto-data)" >&2; exit 2; }
dotnet build -c Release src/desktop -warnaserror >/dev/null
BIN=src/desktop/bin/Release/net10.0/TrialRidge
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
stats() { sort -g | awk '{a[NR]=$1} END {printf "min %s  median %s  max %s\n", a[1], a[int((NR+1)/2)], a[NR]}'; }

for i in $(seq 1 "$RUNS"); do
  rm -rf "$WORK/data"
  start=$(date +%s.%N)
  "$BIN" import --data-dir "$WORK/data" "$ARCHIVE" >"$WORK/import.txt"
  echo "$(date +%s.%N) - $start" | bc
done | stats | sed 's/^/1. import of the whole set (s): /'
head -n 1 "$WORK/import.txt"

FILE=$(find "$WORK/data/packs" -name "$LEVEL.txt" | head -n 1)
[ -n "$FILE" ] || { echo "import_figures: $LEVEL was not imported" >&2; exit 1; }
for i in $(seq 1 "$RUNS"); do
  /usr/bin/time -f '%M' "$BIN" --data-dir "$WORK/play" --level-file "$FILE" --frames 600 2>&1 >/dev/null | tail -n 1
done | awk '{print $1 / 1024}' | stats | sed 's/^/2. peak resident memory over 600 frames at the frame cap (MiB): /'
"$BIN" --data-dir "$WORK/play" --level-file "$FILE" --bench-frames 600 2>/dev/null | grep '^bench: frames' | sed 's/^bench: /2. uncapped frame times: /'
# The same on the longest built-in level, measured alongside: the machine's load moves both.
"$BIN" --data-dir "$WORK/play" --level 8 --bench-frames 600 2>/dev/null | grep '^bench: frames' | sed 's/^bench: /   built-in level 8, for comparison: /'
