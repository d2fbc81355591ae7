# Plays the first level in the real window by holding the mouse, waits for the clear's instant
# replay and saves F9 screenshots of its slow motion.
#   dotnet build -c Release src/App && xvfb-run -a -s "-screen 0 1280x1024x24" bash tools/replay_window_shots.sh
set -u
APP=${APP:-$(cd "$(dirname "$0")/.." && pwd)/src/App/bin/Release/net10.0/Bumpfall.dll}
D=${DATA:-$(mktemp -d)}
OUT=${OUT:-$(cd "$(dirname "$0")/.." && pwd)/docs/screenshots}
mkdir -p $OUT
tap() { xdotool keydown $1; sleep 0.09; xdotool keyup $1; sleep 0.05; }
# At a few frames a second of slow motion a key must be held over a frame to be seen.
shot() { rm -rf $D/screenshots; xdotool keydown F9; sleep 0.7; xdotool keyup F9; sleep 0.8; f=$(ls $D/screenshots/*.png | head -n1); mv "$f" $OUT/$1.png; echo "shot $1"; }
waitlog() { for i in $(seq 1 300); do grep -q "$1" $D/bumpfall.log 2>/dev/null && return 0; sleep 0.1; done; echo "no '$1' in the log"; return 1; }

dotnet $APP --data-dir $D --seed 3 --level 0 > $D/run.log 2>&1 & app=$!
win=$(xdotool search --sync --name '^Bumpfall$' | head -n1)
xdotool windowfocus --sync "$win" 2>/dev/null || true
sleep 4
# The first press starts the level; holding it sprints at the enemy.
xdotool mousemove --window "$win" 270 600; sleep 0.2
xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.2
xdotool mousedown 1
waitlog "Instant replay: slow motion" || { xdotool mouseup 1; kill $app; exit 1; }
xdotool mouseup 1
# The slow part starts 2.5 s of game time before its end; the tackle comes near its end.
sleep ${SHOT_DELAY:-3.0}
shot replay-instant
waitlog "Instant replay ended" && echo "the replay played to its end"
sleep 3
ls $D/replays
kill $app 2>/dev/null; wait $app 2>/dev/null
grep -E "Instant replay|error|Exception" $D/bumpfall.log | head
