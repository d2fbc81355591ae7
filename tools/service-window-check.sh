#!/bin/bash
# Runs the service test scene in a window, types the hidden code and shows an interstitial.
cd "$(dirname "$0")/.." && mkdir -p out
data=$(mktemp -d)
src/App/bin/Debug/net10.0/Bumpfall --data-dir "$data" --scene Scenes/ServiceTest --frames 1000 \
  --screenshot out/service.png --screenshot-frame 330,620,900 > out/app.log 2>&1 &
app=$!
for i in $(seq 1 50); do wid=$(xdotool search --name Bumpfall 2>/dev/null | head -1); [ -n "$wid" ] && break; sleep 0.2; done
eval $(xdotool getwindowgeometry --shell "$wid")
echo "window $wid at $X,$Y size ${WIDTH}x$HEIGHT" > out/geometry.txt
tap() { xdotool mousemove $((X + $1)) $((Y + $2)); sleep 0.08; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.25; }
sleep 2
w=$WIDTH; h=$HEIGHT
# 7 9 1 3: top-left, top-right, bottom-left, bottom-right cells
tap $((w/6)) $((h/6)); tap $((w*5/6)) $((h/6)); tap $((w/6)) $((h*5/6)); tap $((w*5/6)) $((h*5/6))
sleep 3.5
# the menu's close button sits 864 of 960 down the 540-wide layout
s=$(python3 -c "print(min($w/540,$h/960))")
cy=$(python3 -c "print(int($h/2 + (864-480)*$s))")
tap $((w/2)) "$cy"
sleep 0.5
xdotool keydown i; sleep 0.1; xdotool keyup i
wait $app
echo "exit $?" >> out/geometry.txt
