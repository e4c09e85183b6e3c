#!/usr/bin/env bash
# Installs what the game and the tests need on a fresh Debian machine: the .NET SDK is expected; the rest comes
# from Debian's packages. Does nothing when everything is there already.
set -euo pipefail
want=(libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2)
if [ "${1:-}" = "--tests" ]; then
  # postgresql: the service server's tests and bench start throwaway clusters of their own.
  want+=(xvfb xauth postgresql)
elif [ "${1:-}" = "--replays" ]; then
  # scripts/record-replays.sh picks the replays it keeps with a short Python script.
  want+=(python3)
fi
missing=()
for p in "${want[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "Installing: ${missing[*]}"
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${missing[@]}" >/dev/null
fi
if ! command -v dotnet >/dev/null; then
  echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2
  exit 1
fi
