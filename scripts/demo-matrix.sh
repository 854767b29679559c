#!/usr/bin/env bash
# Plays every level with every riding bike headless and prints the share of the clock left per level, bike and frame
# rate, so a course designer can tune the level times. The demo pilot flies by default; PILOT=newcomer flies the
# scripted newcomer at the keys instead, once per seed in SEEDS (cells then list the seeds' results in turn).
# Each run's replay is kept in the replays folder (default demo-replays/, or $REPLAYS) as
# level-N-bike-B-F fps[-seed-S].wwr and played back headless: a cell ends in "r" when the replay came out as the run
# did, and "REPLAY DIFFERS" is said otherwise.
# Usage: scripts/demo-matrix.sh [levels] [bikes]   e.g. scripts/demo-matrix.sh "1 2 3" "0 4"
#        FPS="30 60 300" PILOT=newcomer SEEDS="1 2 3" JOBS=8 scripts/demo-matrix.sh
set -uo pipefail
cd "$(dirname "$0")/.."
levels=${1:-"1 2 3 4 5 6 7 8 9 10"}
bikes=${2:-"0 1 2 3 4"}
fps_list=${FPS:-60}
pilot=${PILOT:-demo}
seeds=${SEEDS:-1}
jobs=${JOBS:-4}
[ "$pilot" = demo ] && seeds=1
replays=${REPLAYS:-demo-replays}
mkdir -p "$replays"
dotnet build src/Wheelwing.Desktop -c Release -v q -nologo >/dev/null 2>&1 || { echo "build failed"; exit 1; }
dll=src/Wheelwing.Desktop/bin/Release/net10.0/Wheelwing.dll
times=src/Wheelwing.Game/content/Levels/Levels.json
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

# One run: level, bike, frames per second, seed; writes its cell to a file of its own.
cell() {
  local n=$1 b=$2 f=$3 s=$4 data run line kept total left cell name check replayed
  data=$(mktemp -d)
  run=$(timeout 600 dotnet "$dll" --headless --scene MainLevels --level "$n" --bike "$b" --autoplay --pilot "$pilot" --seed "$s" \
    --frame-time "1/$f" --frames $((f * 600)) --data-dir "$data" 2>/dev/null)
  line=$(grep -E "^Level $n: " <<<"$run" | tail -1)
  kept=$(sed -n 's/^Run: .*, replay kept in //p' <<<"$run" | tail -1)
  total=$(python3 -c "import json,re; t=re.sub(r'^\s*//.*$', '', open('$times').read(), flags=re.M); l=json.loads(t)['levels'][$n-1]; print(l['minutes']*60+l['seconds'] if l['timed'] else 0)" 2>/dev/null || echo 0)
  if [[ $line =~ won\ with\ ([0-9]+):([0-9]+)\ left ]]; then
    left=$((10#${BASH_REMATCH[1]} * 60 + 10#${BASH_REMATCH[2]}))
    if [ "$total" -gt 0 ]; then cell="${left}s ($((100 * left / total))%)"; else cell="${left}s"; fi
  elif [[ $line =~ won ]]; then cell="won"
  elif [[ $line =~ lost\ \((.*)\) ]]; then cell="LOST: ${BASH_REMATCH[1]}"
  else cell="LOST"
  fi
  if [ -n "$kept" ] && [ -f "$kept" ]; then
    name="level-$n-bike-$b-${f}fps"
    [ "$pilot" = demo ] || name="$name-seed-$s"
    cp "$kept" "$replays/$name.wwr"
    check=$(mktemp -d)
    replayed=$(timeout 600 dotnet "$dll" --headless --replay "$replays/$name.wwr" --data-dir "$check" 2>/dev/null)
    rm -rf "$check"
    if grep -q "the same as recorded" <<<"$replayed"; then cell="$cell r"
    else cell="$cell REPLAY DIFFERS"; fi
  fi
  rm -rf "$data"
  echo "$cell" > "$out/$n-$b-$f-$s"
}
export -f cell
export dll times out pilot replays

for n in $levels; do for b in $bikes; do for f in $fps_list; do for s in $seeds; do echo "$n $b $f $s"; done; done; done; done |
  xargs -P "$jobs" -n 4 bash -c 'cell "$0" "$1" "$2" "$3"'

# A column wide enough for every seed's cell.
width=$((24 * $(wc -w <<< "$seeds") + 2))
printf '%-6s' level
for f in $fps_list; do for b in $bikes; do printf "%-${width}s" "bike $b, $f fps"; done; done
echo
failed=0
for n in $levels; do
  printf '%-6s' "$n"
  for f in $fps_list; do
    for b in $bikes; do
      cells=""
      for s in $seeds; do
        c=$(cat "$out/$n-$b-$f-$s" 2>/dev/null || echo LOST)
        [[ $c == LOST* || $c == *DIFFERS ]] && failed=$((failed + 1))
        cells="${cells:+$cells / }$c"
      done
      printf "%-${width}s" "$cells"
    done
  done
  echo
done
[ "$failed" -eq 0 ]
