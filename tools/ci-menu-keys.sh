#!/usr/bin/env bash
# Under a virtual display: opens the real program on its main menu and works the menu with the keyboard, as a
# player would (X test events through the window system): down, down, up, up, Enter. The first item is free flight,
# so a map must start. Usage: tools/ci-menu-keys.sh GAME_DLL SCREENSHOT (run inside xvfb-run).
set -u
dll=$1; shot=$2
dotnet "$dll" --seconds 14 --screenshot "$shot" &
game=$!
# Wait for the window, then for the menu's first frames; keep the pointer off the items.
timeout 60 xdotool search --sync --name Quarvelline >/dev/null
sleep 2
xdotool mousemove 1 1
for key in Down Down Up Up Return; do
  xdotool key "$key"
  sleep 0.3
done
wait "$game"
