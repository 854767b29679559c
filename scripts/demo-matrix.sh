#!/usr/bin/env bash
# Plays every level with every riding bike headless with the demo pilot and prints the share of the
# clock left per level and bike, so a course designer can tune the level times. Each run's replay is
# kept in the replays folder (default demo-replays/, or $REPLAYS) as level-N-bike-B.wwr and played back
# headless: a cell ends in "r" when the replay came out as the run did, and "REPLAY DIFFERS" is said otherwise.
# Usage: scripts/demo-matrix.sh [levels] [bikes] [frame time]   e.g. scripts/demo-matrix.sh "1 2 3" "0 4" 1/300
set -uo pipefail
cd "$(dirname "$0")/.."
levels=${1:-"1 2 3 4 5 6 7 8 9 10"}
bikes=${2:-"0 1 2 3 4"}
frametime=${3:-1/60}
replays=${REPLAYS:-demo-replays}
mkdir -p "$replays"
dotnet build src/Wheelwing.Desktop -c Release -v q -nologo >/dev/null 2>&1 || { echo "build failed"; exit 1; }
dll=src/Wheelwing.Desktop/bin/Release/net10.0/Wheelwing.dll
times=src/Wheelwing.Game/content/Levels/Levels.json
printf '%-6s' level; for b in $bikes; do printf '%-20s' "bike $b"; done; echo
failed=0
for n in $levels; do
  total=$(python3 -c "import json,re; t=re.sub(r'^\s*//.*$', '', open('$times').read(), flags=re.M); l=json.loads(t)['levels'][$n-1]; print(l['minutes']*60+l['seconds'] if l['timed'] else 0)" 2>/dev/null || echo 0)
  printf '%-6s' "$n"
  for b in $bikes; do
    data=$(mktemp -d)
    out=$(timeout 300 dotnet "$dll" --headless --scene MainLevels --level "$n" --bike "$b" --autoplay --frames 60000 --frame-time "$frametime" --data-dir "$data" 2>/dev/null)
    line=$(grep -E "^Level $n: " <<<"$out" | tail -1)
    kept=$(sed -n 's/^Run: .*, replay kept in //p' <<<"$out" | tail -1)
    if [[ $line =~ won\ with\ ([0-9]+):([0-9]+)\ left ]]; then
      left=$((10#${BASH_REMATCH[1]} * 60 + 10#${BASH_REMATCH[2]}))
      if [ "$total" -gt 0 ]; then cell="${left}s ($((100 * left / total))%)"; else cell="${left}s"; fi
    elif [[ $line =~ won ]]; then cell="won, untimed"
    else cell="LOST"; failed=$((failed + 1)); [ -n "$line" ] && echo "  $line" >&2
    fi
    if [ -n "$kept" ] && [ -f "$kept" ]; then
      cp "$kept" "$replays/level-$n-bike-$b.wwr"
      check=$(mktemp -d)
      replayed=$(timeout 300 dotnet "$dll" --headless --replay "$replays/level-$n-bike-$b.wwr" --data-dir "$check" 2>/dev/null)
      rm -rf "$check"
      if grep -qxF "$line" <<<"$replayed" && grep -q 'the same as recorded' <<<"$replayed"; then cell="$cell r"
      else cell="$cell REPLAY DIFFERS"; failed=$((failed + 1)); fi
    fi
    rm -rf "$data"
    printf '%-20s' "$cell"
  done
  echo
done
[ "$failed" -eq 0 ]
