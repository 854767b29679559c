#!/usr/bin/env bash
# Before and after side by side in one run: builds REV (a commit, default main) in a temporary folder and this
# tree, then measures both by turns (so a busy machine slows both alike): the frame rates of bench/frames.sh at each
# size, and the CPU use of a paused level (bench/paused-cpu.sh).
# Usage, from the project root: bench/compare.sh [REV] [WxH ...]   (default: main 1280x720 1920x1080)
# Environment as for bench/frames.sh (FRAMES, LEVELS, SCENES).
set -uo pipefail
cd "$(dirname "$0")/.."
rev=${1:-main}; shift || true
sizes=("$@")
[ ${#sizes[@]} -eq 0 ] && sizes=(1280x720 1920x1080)
before=$(mktemp -d)
git archive "$rev" | tar -x -C "$before" || exit 1
mkdir -p "$before/bench" && cp bench/frames.sh bench/paused-cpu.sh "$before/bench/"
(cd "$before" && dotnet build src/Wheelwing.Desktop -c Release -v q -nologo >/dev/null) || { echo "the build of $rev failed"; exit 1; }
dotnet build src/Wheelwing.Desktop -c Release -v q -nologo >/dev/null || exit 1
levels=${LEVELS:-1 2 3 4 5 6 7 8 9 10}
scenes=${SCENES:-SplashScreen FlightTest}
for size in "${sizes[@]}"; do
  for what in $scenes $(printf 'level:%s ' $levels); do
    for side in before after; do
      dir=$([ $side = before ] && echo "$before" || pwd)
      if [[ $what == level:* ]]; then l=${what#level:}; s=" "; else l=" "; s=$what; fi
      line=$(cd "$dir" && NO_BUILD=1 LEVELS="$l" SCENES="$s" bench/frames.sh "$size" | tail -1)
      printf '%-6s %s\n' "$side" "$line"
    done
  done
done
for side in before after; do
  dir=$([ $side = before ] && echo "$before" || pwd)
  printf '%-6s %s\n' "$side" "$(cd "$dir" && bench/paused-cpu.sh "$dir/src/Wheelwing.Desktop/bin/Release/net10.0/Wheelwing.dll")"
done
rm -rf "$before"
