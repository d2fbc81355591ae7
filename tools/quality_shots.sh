#!/usr/bin/env bash
# Level 0 and the crate stage at each quality tier of content/Quality, held fixed through the saved
# player settings: docs/screenshots/look2-quality-TIER.png and look2-crate-TIER.png.
#   xvfb-run is started per shot; run from anywhere after dotnet build -c Release.
set -uo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
dll=src/App/bin/Release/net10.0/Bumpfall.dll
shot() { # tier, name, args...
    local tier=$1 name=$2; shift 2
    local d; d=$(mktemp -d)
    printf '{"playerSettings":"{\\"quality\\":\\"%s\\"}"}' "$tier" > "$d/settings.json"
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" "$@" --seed 1 --frames 90 \
        --screenshot "$out/look2-$name-${tier,,}.png" --data-dir "$d" > "$d/out.log" 2>&1 || echo "failed: $name $tier ($d)" >&2
    grep -h "Quality fixed" "$d/bumpfall.log" | tail -n1
}
for t in Low Medium High; do
    shot "$t" quality --level 0 &
    shot "$t" crate --scene Scenes/StageCrate &
done
wait
