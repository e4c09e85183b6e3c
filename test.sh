#!/usr/bin/env bash
# Runs every test. Window tests draw under a virtual display when there is no real one.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh --tests
dotnet build Inkbrawl.sln -c Release -nologo -v quiet
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test Inkbrawl.sln -c Release --no-build -nologo "$@"
else
  exec dotnet test Inkbrawl.sln -c Release --no-build -nologo "$@"
fi
