#!/usr/bin/env bash
# Screenshots of the same moments (seed 1, frame 90) on levels 0-9 and the gimmick stages,
# for comparing the look before and after a change: tools/look_shots.sh before|after
set -euo pipefail
cd "$(dirname "$0")/.."
tag=${1:-after}
out=docs/screenshots
mkdir -p "$out"
dll=src/App/bin/Release/net10.0/Bumpfall.dll
shot() { # name, args...
    local name=$1; shift
    local d; d=$(mktemp -d)
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" "$@" --seed 1 --frames 90 \
        --screenshot "$out/look-$tag-$name.png" --data-dir "$d" >/dev/null 2>&1 || echo "failed: $name" >&2
    rm -rf "$d"
}
for n in 0 1 2 3 4 5 6 7 8 9; do shot "$n" --level "$n" & done
for s in StageBomb StageCrate StageWater; do shot "$s" --scene "Scenes/$s" & done
wait
ls "$out"/look-"$tag"-*.png
