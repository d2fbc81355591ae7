# Drives the real window with xdotool through the start screen, keyboard play of the first level,
# the HUD, the pause menu and the settings (changed, then seen again after a restart, then the
# window made landscape and seen again after another restart), saving F9 screenshots.
#   dotnet build -c Release src/App && xvfb-run -a -s "-screen 0 1280x1024x24" bash tools/menus_window_tour.sh
set -u
APP=${APP:-$(cd "$(dirname "$0")/.." && pwd)/src/App/bin/Release/net10.0/Bumpfall.dll}
D=${DATA:-$(mktemp -d)}
OUT=${OUT:-$(cd "$(dirname "$0")/.." && pwd)/docs/screenshots}
mkdir -p $OUT
tap() { xdotool keydown $1; sleep 0.09; xdotool keyup $1; sleep 0.05; }
shot() { rm -rf $D/screenshots; tap F9; sleep 0.4; f=$(ls $D/screenshots/*.png | head -n1); mv "$f" $OUT/$1.png; echo "shot $1"; }
click() { xdotool mousemove --window "$win" $1 $2; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.1; }
open_app() { dotnet $APP --data-dir $D --seed 3 > $D/run$1.log 2>&1 & app=$!; win=$(xdotool search --sync --name '^Bumpfall$' | head -n1); xdotool mousemove --window "$win" 270 300; xdotool windowfocus --sync "$win" 2>/dev/null || true; sleep 4; }

# Run 1: start screen, keyboard play of level 1 (index 0), HUD, pause, settings by keys, quit.
open_app 1
shot menus-start
xdotool keydown space; sleep 0.8
shot menus-keyboard-play
xdotool keydown Right; sleep 0.35; xdotool keyup Right
sleep 0.5
xdotool keydown Left; sleep 0.2; xdotool keyup Left
sleep 1.2
xdotool keyup space
sleep 4.5
shot menus-hud
tap Escape; sleep 0.7
shot menus-pause
tap Down; sleep 0.1; tap Down; sleep 0.1; tap Return; sleep 0.6
tap Left; sleep 0.1; tap Left; sleep 0.1; tap Left; sleep 0.1
for i in 1 2 3 4 5 6; do tap Down; sleep 0.08; done
tap Return; sleep 0.1; tap Down; sleep 0.1; tap Return; sleep 0.6
shot menus-settings
tap Escape; sleep 0.4
tap Down; sleep 0.1; tap Return
wait $app; echo "run 1 exit $?"

# Run 2: the settings are still set; make the window landscape from the settings; quit with the mouse.
open_app 2
click 270 780; sleep 0.8
shot menus-settings-after-restart
for i in 1 2 3 4 5 6; do tap Down; sleep 0.08; done
tap Right; sleep 0.3; tap Right; sleep 0.3; tap Right; sleep 1.0
shot menus-settings-landscape
tap Escape; sleep 0.5
xdotool mousemove --window "$win" 640 300; xdotool mousedown 1; sleep 1.2
shot menus-hud-landscape
xdotool mouseup 1; sleep 0.2
tap Escape; sleep 0.6
shot menus-pause-landscape
# Quit is the last button, centred 150 canvas units below the middle (scale 1.33 at 1280 x 720).
click 640 495; sleep 1
wait $app; echo "run 2 exit $?"

# Run 3: the window opens landscape as it was left.
open_app 3
shot menus-start-landscape-remembered
kill $app; wait $app
echo done
