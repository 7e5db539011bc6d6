#!/usr/bin/env bash
# Builds and starts the game in a window. Extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
command -v dotnet >/dev/null 2>&1 || { echo "dotnet (the .NET 10 SDK) is not on PATH" >&2; exit 1; }
# No sound card: let the audio device open on ALSA's null output (as scripts/test.sh does), so the
# game runs with silent sound instead of searching for a device that is not there.
if [[ -z ${ALSA_CONFIG_PATH:-} ]] && ! grep -qsv 'no soundcards' /proc/asound/cards; then
  export ALSA_CONFIG_PATH=$PWD/scripts/alsa-null.conf
fi
exec dotnet run --project src/App -c Release -- "$@"
