#!/usr/bin/env bash
# Runs the game in a window. Extra options go to the game (--seed N, --data-dir DIR, --frames N, --screenshot FILE, ...).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh --runtime
exec dotnet run --project src/Inkbrawl.Desktop -c Release -- "$@"
