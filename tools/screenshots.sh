#!/usr/bin/env bash
# The README's screenshots (docs/screenshots/*.png), taken from the game itself with its own flags:
#
#   bash tools/screenshots.sh
#
# Each picture is a fresh start of the Release build in a virtual display (xvfb-run), with its own
# empty data directory (so no save or settings of yours are read or touched), a fixed seed and
# clock, and the window shown opened by --window: the README's four at 1600 × 900, and every page
# and window at 1280 × 720, 2560 × 1440, 1000 × 800 and 1600 × 600 (NAME-WxH.png); on a fixed step,
# and taken once the screen has come to rest, so that the same picture comes out on a slow machine
# as on a fast one.
set -euo pipefail
cd "$(dirname "$0")/.."

command -v xvfb-run >/dev/null 2>&1 || { echo "screenshots: needs xvfb-run (Debian's xvfb)" >&2; exit 1; }
out=docs/screenshots
mkdir -p "$out"
dotnet build -c Release src/Vantorel/Vantorel.csproj --nologo -v q -clp:ErrorsOnly
game=$(pwd)/src/Vantorel/bin/Release/net10.0/Vantorel

# name, then the game's flags
shots=(
  "start|--page start --frames 240"
  "select|--page select --frames 240"
  "building|--page building:clinic --seed 3 --time 0:09:00 --window drawer --frames 400"
  "building-fit|--page building:mall --seed 3 --time 0:10:00 --window drawer --zoom fit --frames 400"
  "menu|--page building:office --seed 3 --time 0:09:00 --window menu --frames 300"
  "help|--page start --window help --frames 240"
  "confirm|--page building:office --seed 3 --time 0:09:00 --window confirm --frames 300"
  "award|--page building:office --seed 3 --time 1:00:00 --window award --frames 240"
  # The award as midnight opens it by itself, an hour of play after the start, with the day's briefing.
  "briefing|--page building:clinic --seed 3 --time 5:23:00 --frames 900"
  "results|--page building:office --seed 3 --time 2:17:40 --window results --frames 240"
)
# The README's pictures, at 1600 × 900; then every page and window at each size a player is checked at.
readme=(start building award results)
sizes=(1280x720 2560x1440 1000x800 1600x600)

shoot() { # name size flags...
  local name=$1 size=$2
  shift 2
  local data
  data=$(mktemp -d)
  VANTOREL_DATA_DIR="$data" xvfb-run -a -s "-screen 0 2560x1440x24 -noreset" \
    "$game" "$@" --size "$size" --fixed-step --settle --screenshot "$(pwd)/$out/$name.png" >"$data/out.txt" 2>&1 \
    || { cat "$data/out.txt" >&2; echo "screenshots: $name: the game failed" >&2; exit 1; }
  # A picture taken while the game complained is not one to show.
  if grep -E "[0-9]{4}-[0-9]{2}-[0-9]{2} [0-9:.]+ (WARNING|ERROR)( |:)" "$data/Vantorel.log" >&2; then
    rm -rf "$data"
    echo "screenshots: $name: the game logged the warnings or errors above" >&2
    exit 1
  fi
  rm -rf "$data"
  echo "screenshots: $out/$name.png ($* --size $size)"
}

for shot in "${shots[@]}"; do
  name=${shot%%|*}
  read -r -a flags <<<"${shot#*|}"
  for r in "${readme[@]}"; do
    if [ "$r" = "$name" ]; then shoot "$name" 1600x900 "${flags[@]}"; fi
  done
  for size in "${sizes[@]}"; do shoot "$name-$size" "$size" "${flags[@]}"; done
done
