#!/usr/bin/env bash
# Kills the real game at random moments while it saves, over and over, and checks that every save left behind
# can be continued. Each run continues the room from the last run's save and presses somewhere every other
# frame, so a save is being written most of the time. Needs Xvfb (the window runs on a virtual screen).
#   tools/savekill.sh [RUNS]     default 40 runs
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-40}
dotnet build src/FourWalls.Desktop -c Release -v q -nologo >/dev/null
game=src/FourWalls.Desktop/bin/Release/net10.0/FourWalls.Desktop
saves=$(mktemp -d /tmp/fourwalls-savekill-XXXXXX)
logs=$saves.logs
mkdir -p "$logs"

display=$((200 + RANDOM % 600))
Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true' EXIT
sleep 1
export DISPLAY=":$display"

presses=()
for ((f = 40; f <= 6000; f += 2)); do
  presses+=(--press "$((RANDOM % 1280)),$((RANDOM % 720))@$f")
done

killed=0
midwrite=0
for ((i = 1; i <= runs; i++)); do
  start=(--scene 1)
  [[ -f "$saves/Room.json" ]] && start=(--continue Room)
  "$game" "${start[@]}" --save-dir "$saves" --no-ads --mute --no-cache --fixed-dt --frames 6000 "${presses[@]}" \
    >"$logs/run$i.out" 2>"$logs/run$i.err" &
  pid=$!
  # from start-up until well into the presses: a kill lands before, between and during writes
  sleep "$((1 + RANDOM % 5)).$((RANDOM % 10))"
  if kill -KILL "$pid" 2>/dev/null; then killed=$((killed + 1)); fi
  wait "$pid" 2>/dev/null || true
  # a temporary file left beside the save: this kill came in the middle of a write (the next run removes it)
  if ls "$saves"/*.tmp >/dev/null 2>&1; then midwrite=$((midwrite + 1)); fi
  saved=$(grep -o '"saved": "[^"]*"' "$saves/Room.json" 2>/dev/null || echo "no save yet")
  echo "run $i: killed; $saved"
done

# the last save, continued once more by a run that ends normally
"$game" --continue Room --save-dir "$saves" --no-ads --mute --no-cache --fixed-dt --frames 30 >"$logs/final.out" 2>"$logs/final.err" || true

bad=0
if ls "$saves"/*.unreadable-*.json >/dev/null 2>&1; then echo "FAIL: saves were found unreadable:"; ls "$saves"/*.unreadable-*.json; bad=1; fi
if grep -h "could not be used\|there is no saved run\|not restored" "$logs"/*.err; then echo "FAIL: a continued run did not get its save back whole"; bad=1; fi
[[ -f "$saves/Room.json" ]] || { echo "FAIL: no save at all"; bad=1; }
left=$(ls "$saves" | grep -c '\.tmp$' || true)
echo "$killed of $runs runs killed, $midwrite of them in the middle of a write; $left temporary files left at the end; logs in $logs"
if [[ $bad == 0 ]]; then echo "PASS: every save left by a kill was continued"; rm -rf "$saves" "$logs"; else exit 1; fi
