#!/usr/bin/env bash
# Runs every test of the repository. On a fresh machine it first installs what the tests need
# (the virtual X screen for the window tests), as root through the system package manager.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
dpkg -s libasound2 >/dev/null 2>&1 || need+=(libasound2)
if ((${#need[@]})); then
  echo "installing: ${need[*]}"
  if [[ $(id -u) -eq 0 ]]; then sudo=(); else sudo=(sudo); fi
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
command -v dotnet >/dev/null 2>&1 || { echo "dotnet (the .NET 10 SDK) is not on PATH" >&2; exit 1; }

# A virtual screen for the tests that open a real window; Xvfb picks a free display number itself.
if [[ -z ${DISPLAY:-} ]]; then
  displayfile=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$displayfile" >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill $xvfb_pid 2>/dev/null || true; rm -f "$displayfile"' EXIT
  for _ in $(seq 100); do [[ -s $displayfile ]] && break; sleep 0.1; done
  [[ -s $displayfile ]] || { echo "the virtual X screen (Xvfb) did not start" >&2; exit 1; }
  export DISPLAY=:$(head -n1 "$displayfile")
fi
# No sound card on a test machine: let the audio device open on ALSA's null output.
export ALSA_CONFIG_PATH=${ALSA_CONFIG_PATH:-$PWD/scripts/alsa-null.conf}

dotnet build Rollway.slnx -c Debug -warnaserror -nologo -v quiet
dotnet test Rollway.slnx -c Debug --no-build -nologo -v quiet "$@"
