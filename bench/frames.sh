#!/usr/bin/env bash
# Frame rates of every level and the menus in a virtual screen (Xvfb, Mesa's software renderer), uncapped.
# Each level is flown whole by the demo pilot with a fixed step (every frame moves the game on by 1/60 s), so every run
# draws the same frames, from the start to the level's outcome; the scenes are drawn for FRAMES frames.
# Usage, from the project root: bench/frames.sh [WxH ...] (default 1280x720 1920x1080).
# Environment: FRAMES (default 600, the scenes), LEVEL_FRAMES (default 20000, a cap on a level's run),
# LEVELS (default "1 2 3 4 5 6 7 8 9 10"), SCENES (default "SplashScreen FlightTest"),
# EXTRA (more host arguments, e.g. "--quality low"), NO_BUILD=1 (measure the build that is there).
# Prints one line per run: the resolution, what was drawn, and the host's own end-of-run figures (frames per second,
# time per frame in the game, drawing and presenting phases, CPU time of all the process's threads per frame, draws
# and triangles of the last frame).
set -uo pipefail
cd "$(dirname "$0")/.."
sizes=("$@")
[ ${#sizes[@]} -eq 0 ] && sizes=(1280x720 1920x1080)
frames=${FRAMES:-600}
level_frames=${LEVEL_FRAMES:-20000}
levels=${LEVELS:-1 2 3 4 5 6 7 8 9 10}
scenes=${SCENES:-SplashScreen FlightTest}
[ -n "${NO_BUILD:-}" ] || dotnet build src/Wheelwing.Desktop -c Release -v q -nologo >/dev/null || exit 1
data=$(mktemp -d)
run() { # size label host-args...
  local size=$1 label=$2 n=$3; shift 3
  local w=${size%x*} h=${size#*x}
  local line
  line=$(xvfb-run -a -s "-screen 0 ${w}x${h}x24" dotnet run --project src/Wheelwing.Desktop -c Release --no-build -- \
    --width "$w" --height "$h" --uncapped --fixed-step --frames "$n" --data-dir "$data" ${EXTRA:-} "$@" 2>&1 | grep -o 'Drew .*')
  if [ -z "$line" ]; then printf '%-9s %-12s %s\n' "$size" "$label" "no figures (the run failed)"; return; fi
  # "Drew N frames at WxH: F fps ... game G ms, drawing D ms, presenting P ms; B bytes allocated; CPU C ms ...;
  # ... D draws of T triangles ..."
  echo "$line" | sed -E 's/Drew ([0-9]+) frames.*: ([0-9.]+) fps.*game ([0-9.]+) ms, drawing ([0-9.]+) ms, presenting ([0-9.]+) ms; ([0-9]+) bytes[^;]*; CPU ([0-9.]+) ms.* ([0-9]+) draws of ([0-9]+) triangles.*/\1 \2 \3 \4 \5 \7 \8 \9/' |
    { read -r n fps game draw present cpu draws tris
      printf '%-9s %-12s %6s frames %7s fps  game %5s ms  drawing %5s ms  presenting %5s ms  CPU %5s ms  %4s draws %6s triangles\n' \
        "$size" "$label" "$n" "$fps" "$game" "$draw" "$present" "$cpu" "$draws" "$tris"; }
}
for size in "${sizes[@]}"; do
  for s in $scenes; do run "$size" "$s" "$frames" --scene "$s"; done
  for l in $levels; do run "$size" "level $l" "$level_frames" --scene MainLevels --level "$l" --autoplay; done
done
rm -rf "$data"
