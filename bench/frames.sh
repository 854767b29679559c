#!/usr/bin/env bash
# Frame rates of every level and the menus in a virtual screen (Xvfb, Mesa's software renderer), uncapped.
# Usage, from the project root: bench/frames.sh [WxH ...] (default 1280x720 1920x1080).
# Environment: FRAMES (default 600), LEVELS (default "1 2 3 4 5 6 7 8 9 10"), SCENES (default "SplashScreen"),
# EXTRA (more host arguments, e.g. "--quality low").
# Prints one line per run: the resolution, what was drawn, and the host's own end-of-run figures.
set -uo pipefail
cd "$(dirname "$0")/.."
sizes=("$@")
[ ${#sizes[@]} -eq 0 ] && sizes=(1280x720 1920x1080)
frames=${FRAMES:-600}
levels=${LEVELS:-1 2 3 4 5 6 7 8 9 10}
scenes=${SCENES:-SplashScreen}
dotnet build src/Wheelwing.Desktop -c Release -v q -nologo >/dev/null || exit 1
data=$(mktemp -d)
run() { # size label host-args...
  local size=$1 label=$2; shift 2
  local w=${size%x*} h=${size#*x}
  local line
  line=$(xvfb-run -a -s "-screen 0 ${w}x${h}x24" dotnet run --project src/Wheelwing.Desktop -c Release --no-build -- \
    --width "$w" --height "$h" --uncapped --frames "$frames" --data-dir "$data" ${EXTRA:-} "$@" 2>&1 | grep -o 'Drew .*')
  printf '%-9s %-12s %s\n' "$size" "$label" "${line:-no figures (the run failed)}"
}
for size in "${sizes[@]}"; do
  for s in $scenes; do run "$size" "$s" --scene "$s"; done
  for l in $levels; do run "$size" "level $l" --scene MainLevels --level "$l" --autoplay; done
done
rm -rf "$data"
