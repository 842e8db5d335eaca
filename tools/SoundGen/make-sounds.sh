#!/usr/bin/env bash
# Regenerates src/Vantorel/Assets/Audio: installs oggenc (vorbis-tools) and sox when missing,
# synthesises the sounds and prints what was written.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
need=()
command -v oggenc >/dev/null || need+=(vorbis-tools)
command -v soxi >/dev/null || need+=(sox)
if [ ${#need[@]} -gt 0 ]; then
  sudo=""; [ "$(id -u)" -eq 0 ] || sudo=sudo
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}"
fi
cd "$repo"
dotnet run --project tools/SoundGen
soxi src/Vantorel/Assets/Audio/*
