# Drives the real window through a hot reload: edits a copy of the content while the first level
# runs (the arena's colour, then its size), breaks the level file, then fixes it, saving F9 screenshots.
#   dotnet build -c Release src/App && xvfb-run -a -s "-screen 0 1280x1024x24" bash tools/hot_reload_window_shots.sh
set -u
REPO=$(cd "$(dirname "$0")/.." && pwd)
APP=${APP:-$REPO/src/App/bin/Release/net10.0/Bumpfall.dll}
D=${DATA:-$(mktemp -d)}
OUT=${OUT:-$REPO/docs/screenshots}
C=$D/content
mkdir -p $OUT
cp -r $REPO/content $C
tap() { xdotool keydown $1; sleep 0.09; xdotool keyup $1; sleep 0.05; }
shot() { rm -rf $D/screenshots; tap F9; sleep 0.4; f=$(ls $D/screenshots/*.png | head -n1); mv "$f" $OUT/$1.png; echo "shot $1"; }

dotnet $APP --data-dir $D --content $C --seed 3 --level 0 > $D/run.log 2>&1 & app=$!
win=$(xdotool search --sync --name '^Bumpfall$' | head -n1)
xdotool mousemove --window "$win" 270 300; xdotool windowfocus --sync "$win" 2>/dev/null || true
sleep 4
shot hotreload-before
# A material the arena template uses: the top turns red.
sed -i 's/"color": \[0.96, 0.86, 0.66, 1\]/"color": [0.9, 0.15, 0.12, 1]/' $C/Materials/Arena.json
sleep 1.5
shot hotreload-after-colour
# The level itself: the arena shrinks from 12 to 7 wide.
sed -i 's/\[12, 1, 12\]/[7, 1, 7]/g; s/\[12.16, 0.24, 12.16\]/[7.16, 0.24, 7.16]/; s/\[9.6, 3.2, 9.6\]/[5.6, 3.2, 5.6]/' $C/Levels/Level_01.json
sleep 1.5
shot hotreload-after-size
# Half an edit: the level file no longer parses; the last good level stays, with the error over it.
sed -i 's/"hurryAfter": 40/"hurryAfter": 40 ]/' $C/Levels/Level_01.json
sleep 1.5
shot hotreload-broken
sed -i 's/"hurryAfter": 40 ]/"hurryAfter": 40/' $C/Levels/Level_01.json
sleep 1.5
shot hotreload-fixed
tap F5; sleep 1
shot hotreload-f5
kill $app; wait $app
grep -E "Content changed|Reload|malformed" $D/run.log
rm -rf $D
echo done
