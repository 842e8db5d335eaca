#!/usr/bin/env bash
# The README's screenshots (docs/screenshots/*.png), taken from the game itself with its own flags:
#
#   bash tools/screenshots.sh            (every picture)
#   bash tools/screenshots.sh NAME...    (only those named, e.g. report-1280x720)
#
# Each picture is a fresh start of the Release build in a virtual display (xvfb-run), with its own
# empty data directory (so no save of yours is read or touched), a fixed seed and clock, and the
# window the README shows opened by --window; on a fixed step, and taken once the screen has come to
# rest, so that the same picture comes out on a slow machine as on a fast one.
set -euo pipefail
cd "$(dirname "$0")/.."

command -v xvfb-run >/dev/null 2>&1 || { echo "screenshots: needs xvfb-run (Debian's xvfb)" >&2; exit 1; }
out=docs/screenshots
mkdir -p "$out"
dotnet build -c Release src/Vantorel/Vantorel.csproj --nologo -v q -clp:ErrorsOnly
game=$(pwd)/src/Vantorel/bin/Release/net10.0/Vantorel

# name, then the game's flags (at 1600 × 900 unless they give a size)
shots=(
  "start|--page start --frames 240"
  "building|--page building:clinic --seed 3 --time 0:09:00 --window drawer --frames 400"
  "award|--page building:office --seed 3 --time 1:00:00 --window award --frames 240"
  # The award as midnight opens it by itself, an hour of play after the start, with the day's briefing.
  "briefing-1280x720|--page building:clinic --seed 3 --time 5:23:00 --frames 900 --size 1280x720"
  "briefing-2560x1440|--page building:clinic --seed 3 --time 5:23:00 --frames 900 --size 2560x1440"
  "results|--page building:office --seed 3 --time 2:17:40 --window results --frames 240"
  # The report of a run that the scripted player lost, at the four sizes the window policy names,
  # and the building at the last anger's moment over it.
  "report-1280x720|--page building:clinic --seed 3 --time 0:09:00 --window report --frames 1000 --size 1280x720"
  "report-2560x1440|--page building:clinic --seed 3 --time 0:09:00 --window report --frames 1000 --size 2560x1440"
  "report-1000x800|--page building:clinic --seed 3 --time 0:09:00 --window report --frames 1000 --size 1000x800"
  "report-1600x600|--page building:clinic --seed 3 --time 0:09:00 --window report --frames 1000 --size 1600x600"
  "report-cases|--page building:clinic --seed 3 --time 0:09:00 --window cases --frames 1000 --size 1600x900"
  "report-moment|--page building:clinic --seed 3 --time 0:09:00 --window moment --frames 1000 --size 1600x900"
)

# Only the pictures named, when names are given (bash tools/screenshots.sh report-1280x720 results).
if [ $# -gt 0 ]; then
  wanted=()
  for shot in "${shots[@]}"; do
    for name in "$@"; do [ "${shot%%|*}" = "$name" ] && wanted+=("$shot"); done
  done
  [ ${#wanted[@]} -gt 0 ] || { echo "screenshots: none of them is named $*" >&2; exit 2; }
  shots=("${wanted[@]}")
fi

for shot in "${shots[@]}"; do
  name=${shot%%|*}
  read -r -a flags <<<"${shot#*|}"
  [[ " ${flags[*]} " == *" --size "* ]] || flags+=(--size 1600x900)
  data=$(mktemp -d)
  VANTOREL_DATA_DIR="$data" xvfb-run -a -s "-screen 0 2560x1440x24 -noreset" \
    "$game" "${flags[@]}" --fixed-step --settle --screenshot "$(pwd)/$out/$name.png" >"$data/out.txt" 2>&1 \
    || { cat "$data/out.txt" >&2; echo "screenshots: $name: the game failed" >&2; exit 1; }
  # A picture taken while the game complained is not one to show.
  if grep -E "[0-9]{4}-[0-9]{2}-[0-9]{2} [0-9:.]+ (WARNING|ERROR)( |:)" "$data/Vantorel.log" >&2; then
    rm -rf "$data"
    echo "screenshots: $name: the game logged the warnings or errors above" >&2
    exit 1
  fi
  rm -rf "$data"
  echo "screenshots: $out/$name.png (${flags[*]})"
done
