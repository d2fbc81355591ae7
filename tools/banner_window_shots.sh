# Plays a level in the real window by holding Space (and steering Right when asked) and saves an F9
# screenshot every second, to catch the clear or the failure banner as it pops in.
#   xvfb-run -a -s "-screen 0 1280x1024x24" bash tools/banner_window_shots.sh LEVEL NAME [STEER_KEY]
set -u
LEVEL=${1:-0}; NAME=${2:-banner}; STEER=${3:-}
APP=${APP:-$(cd "$(dirname "$0")/.." && pwd)/src/App/bin/Release/net10.0/Bumpfall.dll}
D=$(mktemp -d)
OUT=${OUT:-$D/out}
mkdir -p $OUT
dotnet $APP --data-dir $D --seed 1 --level $LEVEL > $D/run.log 2>&1 & app=$!
win=$(xdotool search --sync --name '^Bumpfall$' | head -n1)
xdotool mousemove --window "$win" 270 300; xdotool windowfocus --sync "$win" 2>/dev/null || true; sleep 4
xdotool keydown space
if [ -n "$STEER" ]; then xdotool keydown $STEER; fi
for i in $(seq 1 16); do
  sleep 0.7
  xdotool keydown F9; sleep 0.35; xdotool keyup F9; sleep 0.3
  f=$(ls -t $D/screenshots/*.png 2>/dev/null | head -n1); [ -n "$f" ] && mv "$f" $OUT/$NAME-$i.png
done
xdotool keyup space
kill $app; wait $app 2>/dev/null
echo $OUT
