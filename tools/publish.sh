#!/usr/bin/env bash
# The release build: a self-contained folder per platform under dist/ (dist/linux-x64, dist/win-x64),
# each holding the game, the window library's native library beside it, and the Assets folder.
# Nothing else is needed on the player's machine: no .NET install.
#
#   bash tools/publish.sh              both platforms
#   bash tools/publish.sh linux-x64    only the one named (linux-x64 or win-x64)
#
# Linux: the game compiled ahead of time to one native executable (Native AOT; it needs clang and
# zlib's headers, which .ci/run installs), at most 40 MB with its assets. Windows: ready-to-run
# assemblies in a folder (Native AOT does not build for Windows from here).
#
# Each folder is checked after it is made: the executable, the native library and every asset are
# there, byte for byte. Each is also started from another working directory under a virtual
# display (when xvfb-run or a display is at hand), and must draw its frames and exit with nothing
# written to its log but information.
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

# The Linux folder, assets included, is kept small enough to hand around.
linux_limit_mb=40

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

# Starts a published game from an empty working directory, with a data directory and a glyph cache
# of its own, on the building page for a hundred frames: the data, fonts, pictures and atlas must all
# be found from the executable's own folder. The Windows build is started under Wine when Wine is
# installed.
check_start() {
  local rid=$1 exe=$2 run=()
  if command -v xvfb-run >/dev/null 2>&1; then
    run=(xvfb-run -a -s "-screen 0 1920x1080x24 -noreset")
  elif [ -z "${DISPLAY:-}" ]; then
    echo "publish: $rid: not started (no display and no xvfb-run)"
    return 0
  fi
  local work data cache data_arg cache_arg shot_arg how=""
  work=$(mktemp -d) data=$(mktemp -d) cache=$(mktemp -d)
  data_arg=$data cache_arg=$cache shot_arg=$work/shot.png
  if [ "$rid" = win-x64 ]; then
    if ! command -v wine >/dev/null 2>&1; then
      echo "publish: $rid: not started (no wine)"
      rm -rf "$work" "$data"
      return 0
    fi
    # A prefix of our own, kept between runs: making one takes half a minute, and it must be whole
    # before the game's window can open in it.
    export WINEPREFIX=${WINEPREFIX:-${XDG_CACHE_HOME:-$HOME/.cache}/vantorel-wine} WINEDEBUG=${WINEDEBUG:--all}
    [ -f "$WINEPREFIX/system.reg" ] || "${run[@]}" wineboot -i >/dev/null 2>&1 || fail "$rid: no Wine prefix could be made in $WINEPREFIX"
    run+=(wine) how=" under Wine"
    # Wine's drive Z: is the root. (Not winepath: it would start Wine's server without the display.)
    data_arg="Z:${data//\//\\}" cache_arg="Z:${cache//\//\\}" shot_arg="Z:${work//\//\\}\\shot.png"
  fi
  # Started twice on one glyph cache of its own: the first start rasterises its glyphs and keeps
  # them, the second must read them back.
  local status=0 problem="" start
  for start in first second; do
    rm -f "$work/shot.png"
    (cd "$work" && VANTOREL_DATA_DIR="$data_arg" VANTOREL_CACHE_DIR="$cache_arg" "${run[@]}" "$exe" --page building:office --seed 3 --time 0:08:30 \
      --screenshot "$shot_arg" --frames 120 >"$work/out.txt" 2>&1) || status=$?
    if [ "$status" != 0 ]; then problem="it exited with $status"
    elif [ ! -s "$work/shot.png" ]; then problem="it wrote no screenshot"
    elif ! grep -q "First frame drawn" "$data/Vantorel.log" 2>/dev/null; then problem="its log has no first frame"
    elif grep -E "[0-9]{4}-[0-9]{2}-[0-9]{2} [0-9:.]+ (WARNING|ERROR)( |:)" "$data/Vantorel.log" >&2; then problem="its log has warnings or errors (above)"
    elif [ "$start" = second ] && ! grep -q "glyphs at .* were read from the cache" "$data/Vantorel.log"; then problem="its second start did not read its glyphs from the cache"
    fi
    [ -z "$problem" ] || break
  done
  if [ -n "$problem" ]; then
    cat "$work/out.txt" >&2
    rm -rf "$work" "$data" "$cache"
    fail "$rid: the published game did not start cleanly from another directory: $problem"
  fi
  rm -rf "$work" "$data" "$cache"
  echo "publish: $rid: started twice from another directory$how, drew its frames, log clean, its glyphs read from the cache the second time"
}

for rid in "${rids[@]}"; do
  out=dist/$rid
  rm -rf "$out"
  echo "publish: $rid -> $out"
  # Self-contained, so that no .NET install is needed, and source paths are written from the
  # repository's root. Linux: compiled ahead of time to native code (no JIT at start, a few MB), the
  # trimming and compiling warnings are errors (every project is checked for them on every build
  # too), and the native debug symbols go beside the folder rather than into it. The native library
  # stays beside the executable, where the game loads it directly. Windows: ready-to-run (compiled
  # ahead of time, still on the runtime) with the PDBs embedded, so that a logged stack trace keeps
  # its line numbers; a plain folder, since a bundled Windows executable fails to load its own core
  # library under Wine, the one Windows we can start here, while the folder runs there. It opens no
  # console window (see the project file).
  case "$rid" in
    linux-x64)
      exe=$out/Vantorel native=$out/libraylib.so
      how=(-p:PublishAot=true -p:TreatWarningsAsErrors=true -p:StripSymbols=true -p:AllowedReferenceRelatedFileExtensions=none) ;;
    win-x64)
      exe=$out/Vantorel.exe native=$out/raylib.dll
      how=(-p:PublishSingleFile=false -p:PublishReadyToRun=true -p:DebugType=embedded) ;;
  esac
  dotnet publish src/Vantorel/Vantorel.csproj -c Release -r "$rid" --self-contained true "${how[@]}" \
    -p:PathMap="$root=." -o "$out" --nologo -clp:ErrorsOnly
  [ -f "$exe" ] || fail "$rid: no executable $exe"
  [ "$rid" != linux-x64 ] || [ -x "$exe" ] || fail "$rid: $exe is not executable"
  [ -f "$native" ] || fail "$rid: no native library $native"
  if [ "$rid" = linux-x64 ]; then
    # The native symbols (for a debugger reading a crash) are kept beside the release, not in it.
    if [ -f "$out/Vantorel.dbg" ]; then
      mkdir -p dist/symbols/$rid
      mv "$out/Vantorel.dbg" dist/symbols/$rid/
    fi
    # One native file: no assemblies, symbols or runtime settings beside it.
    loose=$(find "$out" -maxdepth 1 -type f \( -name '*.dll' -o -name '*.pdb' -o -name '*.json' -o -name '*.dbg' -o -name '*.so' \) ! -name "$(basename "$native")")
    [ -z "$loose" ] || fail "$rid: loose files beside the executable: $loose"
  else
    # The game's assemblies, the window library's binding and the runtime, beside the executable.
    for f in Vantorel.dll Vantorel.Engine.dll Vantorel.Engine.Raylib.dll Raylib-cs.dll System.Private.CoreLib.dll coreclr.dll Vantorel.runtimeconfig.json; do
      [ -f "$out/$f" ] || fail "$rid: $f is missing from $out"
    done
  fi
  check_assets "$out"
  echo "publish: $rid: $(du -sh "$out" | cut -f1) in $(find "$out" -type f | wc -l) files"
  if [ "$rid" = linux-x64 ]; then
    size_mb=$(( ($(du -sb "$out" | cut -f1) + 1048575) / 1048576 ))
    [ "$size_mb" -le "$linux_limit_mb" ] || fail "$rid: the folder is $size_mb MB, more than $linux_limit_mb MB"
  fi
  check_start "$rid" "$root/$exe"
done
