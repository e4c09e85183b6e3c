#!/usr/bin/env bash
# Records the replays the determinism tests play back, one decided battle per arena, into
# tests/Inkbrawl.Game.Tests/Replay/Recorded/. Run it after a change that is meant to change how battles play
# (physics, rules, content); the test then pins the new hashes.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh --replays
seed="${1:-3}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
dotnet build src/Inkbrawl.Desktop -c Release -nologo -v quiet
dotnet run --project src/Inkbrawl.Desktop -c Release --no-build -- --sim 12 --seed "$seed" --record "$scratch/all" \
  --data-dir "$scratch/data" >/dev/null
target=tests/Inkbrawl.Game.Tests/Replay/Recorded
rm -f "$target"/*.inkreplay
python3 - "$scratch/all" "$target" <<'PY'
import gzip, json, os, shutil, sys
source, target = sys.argv[1], sys.argv[2]
chosen = {}
for name in sorted(os.listdir(source)):
    with gzip.open(os.path.join(source, name)) as f:
        replay = json.load(f)
    arena = replay["arena"]
    if replay["outcome"] in ("victory", "defeat") and arena not in chosen:
        chosen[arena] = name
for arena, name in sorted(chosen.items()):
    shutil.copy(os.path.join(source, name), os.path.join(target, f"arena{arena + 1}.inkreplay"))
    print(f"arena {arena + 1}: {name}")
missing = sorted({0, 1, 2} - chosen.keys())
if missing:
    sys.exit(f"no decided battle in arena(s) {[m + 1 for m in missing]}; try another seed: scripts/record-replays.sh SEED")
PY
