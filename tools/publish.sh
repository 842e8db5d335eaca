#!/usr/bin/env bash
# The release build: a self-contained folder per platform under dist/ (dist/linux-x64, dist/win-x64),
# each holding the game as one executable, the window library's native library beside it, and the
# Assets folder. Nothing else is needed on the player's machine: no .NET install.
#
#   bash tools/publish.sh              both platforms
#   bash tools/publish.sh linux-x64    only the one named (linux-x64 or win-x64)
#
# Each folder is checked after it is made: the executable, the native library and every asset are
# there, byte for byte. The Linux one is also started from another working directory under a
# virtual display (when xvfb-run or a display is at hand), and must draw its frames and exit with
# nothing written to its log but information.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64) ;;
    *) echo "publish: unknown platform '$rid' (linux-x64 or win-x64)" >&2; exit 2 ;;
  esac
done

fail() { echo "publish: $*" >&2; exit 1; }

# The published folder must hold every file of src/Vantorel/Assets, unchanged.
check_assets() {
  local out=$1 missing=0 changed=0 file
  while IFS= read -r -d '' file; do
    local rel=${file#src/Vantorel/}
    if [ ! -f "$out/$rel" ]; then
      echo "publish: missing from $out: $rel" >&2; missing=$((missing + 1))
    elif ! cmp -s "$file" "$out/$rel"; then
      echo "publish: differs in $out: $rel" >&2; changed=$((changed + 1))
    fi
  done < <(find src/Vantorel/Assets -type f -print0)
  [ "$missing" = 0 ] && [ "$changed" = 0 ] || fail "$out: $missing assets missing, $changed changed"
}

# Starts the published Linux game from an empty working directory, with a data directory of its
# own, on the building page for a few hundred frames: the data, font, pictures, atlas and shaders
# must all be found from the executable's own folder.
check_start() {
  local exe=$1 run
  run=()
  if command -v xvfb-run >/dev/null 2>&1; then
    run=(xvfb-run -a -s "-screen 0 1920x1080x24 -noreset")
  elif [ -z "${DISPLAY:-}" ]; then
    echo "publish: not started (no display and no xvfb-run)"
    return 0
  fi
  local work data
  work=$(mktemp -d) data=$(mktemp -d)
  local status=0
  (cd "$work" && VANTOREL_DATA_DIR="$data" "${run[@]}" "$exe" --page building:office --seed 3 --time 0:08:30 \
    --screenshot "$work/shot.png" --frames 120 >"$work/out.txt" 2>&1) || status=$?
  local problem=""
  if [ "$status" != 0 ]; then problem="it exited with $status"
  elif [ ! -s "$work/shot.png" ]; then problem="it wrote no screenshot"
  elif ! grep -q "First frame drawn" "$data/Vantorel.log" 2>/dev/null; then problem="its log has no first frame"
  elif grep -E "[0-9]{4}-[0-9]{2}-[0-9]{2} [0-9:.]+ (WARNING|ERROR)( |:)" "$data/Vantorel.log" >&2; then problem="its log has warnings or errors (above)"
  fi
  if [ -n "$problem" ]; then
    cat "$work/out.txt" >&2
    rm -rf "$work" "$data"
    fail "the published game did not start cleanly from another directory: $problem"
  fi
  rm -rf "$work" "$data"
  echo "publish: started from another directory, drew its frames, log clean"
}

for rid in "${rids[@]}"; do
  out=dist/$rid
  rm -rf "$out"
  echo "publish: $rid -> $out"
  # Self-contained and one file: the runtime and every assembly are bundled into the executable,
  # compiled ahead of time (ready-to-run) for a quick start; the PDBs are embedded so that a
  # logged stack trace still has its line numbers. The native library stays beside the executable,
  # where the runtime finds it directly, rather than being unpacked into a temporary folder at
  # every start. The Windows build runs without a console window (see the project file).
  dotnet publish src/Vantorel/Vantorel.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=embedded \
    -o "$out" --nologo -clp:ErrorsOnly
  case "$rid" in
    linux-x64) exe=$out/Vantorel native=$out/libraylib.so ;;
    win-x64) exe=$out/Vantorel.exe native=$out/raylib.dll ;;
  esac
  [ -f "$exe" ] || fail "$rid: no executable $exe"
  [ "$rid" != linux-x64 ] || [ -x "$exe" ] || fail "$rid: $exe is not executable"
  [ -f "$native" ] || fail "$rid: no native library $native"
  # One file: no loose assemblies of ours or of the runtime beside it.
  loose=$(find "$out" -maxdepth 1 -type f \( -name '*.dll' -o -name '*.pdb' -o -name '*.json' \) ! -name "$(basename "$native")")
  [ -z "$loose" ] || fail "$rid: loose files beside the executable: $loose"
  check_assets "$out"
  echo "publish: $rid: $(du -sh "$out" | cut -f1) in $(find "$out" -type f | wc -l) files"
  if [ "$rid" = linux-x64 ]; then check_start "$root/$exe"; fi
done
