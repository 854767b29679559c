#!/usr/bin/env bash
# CPU use of a paused level: starts level 1 in a virtual screen, presses Escape (the pause panel), then reads the
# process's CPU time over 5 seconds. Needs Xvfb and xdotool. Usage, from the project root:
#   bench/paused-cpu.sh [path to a built Wheelwing.dll]   (default: this tree's Release build)
# Prints "N.NN cores while paused".
set -uo pipefail
cd "$(dirname "$0")/.."
dll=${1:-src/Wheelwing.Desktop/bin/Release/net10.0/Wheelwing.dll}
[ $# -eq 0 ] && { dotnet build src/Wheelwing.Desktop -c Release -v q -nologo >/dev/null || exit 1; }
disp=:$((RANDOM % 400 + 500))
Xvfb "$disp" -screen 0 1280x720x24 >/dev/null 2>&1 & xvfb=$!
sleep 1
data=$(mktemp -d)
DISPLAY=$disp dotnet "$dll" --width 1280 --height 720 --data-dir "$data" --scene MainLevels --level 1 --frames 100000 >/dev/null 2>&1 & game=$!
sleep 5
win=$(DISPLAY=$disp xdotool search --name Wheelwing | head -1)
# A press held for a few frames: a press and release inside one frame is missed.
DISPLAY=$disp xdotool keydown --window "$win" Escape; sleep 0.05; DISPLAY=$disp xdotool keyup --window "$win" Escape
sleep 2
t0=$(awk '{print $14 + $15}' /proc/$game/stat); sleep 5; t1=$(awk '{print $14 + $15}' /proc/$game/stat)
ticks=$(getconf CLK_TCK)
python3 -c "print(f'{($t1 - $t0) / $ticks / 5:.2f} cores while paused')"
kill $game; wait $game 2>/dev/null; kill $xvfb; wait $xvfb 2>/dev/null; rm -rf "$data"
