#!/usr/bin/env bash
# The real window survives resizing, full screen on and off, and minimising, with the game state intact.
# Run under a virtual screen larger than the window, so that full screen changes its size:
#   xvfb-run -a -s "-screen 0 1920x1080x24" bash benchmarks/window-check.sh [OUT]
# Needs xdotool and ImageMagick (import, compare, convert); a window manager (openbox) makes full screen and
# minimising real: without one the window cannot be iconified. Build first: dotnet build -c Release.
# Leaves a screenshot after each step in OUT (default out/window-check) and ends with "N passed, N failed".
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/out/window-check}
game="$root/src/FourWalls.Desktop/bin/Release/net10.0/FourWalls.Desktop.dll"
mkdir -p "$out"
rm -f "$out"/*.png "$out"/*.txt
passed=0
failed=0
pass() { passed=$((passed + 1)); echo "PASS: $1"; }
fail() { failed=$((failed + 1)); echo "FAIL: $1"; }

wm=none
if command -v openbox >/dev/null 2>&1; then
    openbox >"$out/wm.txt" 2>&1 &
    wm_pid=$!
    wm=openbox
    sleep 1
fi
echo "window manager: $wm"

# The state to keep: the room stage turned to its second wall.
cache=$(mktemp -d "${TMPDIR:-/tmp}/fourwalls-check-cache.XXXXXX")
trap 'rm -rf "$cache"' EXIT
args=(--scene Room --no-ads --cache-dir "$cache" --tap ArrowRight@30)
(cd "$out" && dotnet "$game" "${args[@]}" --frames 120 --screenshot "$out/reference.png" >"$out/reference.txt" 2>&1) \
    || fail "the reference run failed: $(cat "$out/reference.txt")"

(cd "$out" && dotnet "$game" "${args[@]}" --screenshot "$out/final.png" --log "$out/log.txt" >"$out/game.txt" 2>&1) &
game_pid=$!
wid=$(timeout 30 xdotool search --sync --name "Four Walls" | head -1)
if [ -z "$wid" ]; then fail "no game window appeared"; echo "$passed passed, $failed failed"; exit 1; fi
sleep 2

n=0
shot() {
    # the whole screen, as a player would see it; a flat picture means the window drew nothing
    n=$((n + 1))
    local f="$out/$n-$1.png"
    sleep 1.5
    import -window root "$f"
    local geometry spread
    geometry=$(xdotool getwindowgeometry "$wid" 2>/dev/null | sed -n 's/.*Geometry: //p')
    spread=$(convert "$f" -colorspace gray -format '%[fx:standard_deviation]' info:)
    echo "  $n-$1: window $geometry, picture spread $spread"
    if [ "$2" = drawn ]; then
        awk -v s="$spread" 'BEGIN { exit !(s > 0.05) }' && pass "$1: the game is drawn" || fail "$1: the screen is flat ($f)"
    fi
}

shot start drawn
xdotool windowsize "$wid" 1600 900
shot larger-than-the-screen drawn
xdotool windowsize "$wid" 960 720
shot narrow drawn
xdotool windowsize "$wid" 1280 400
shot wide drawn
xdotool windowsize "$wid" 1280 720
xdotool windowactivate --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
xdotool key --clearmodifiers F11
shot full-screen drawn
xdotool key --clearmodifiers F11
shot windowed-again drawn
xdotool windowminimize --sync "$wid" 2>/dev/null || xdotool windowminimize "$wid"
shot minimised none
state=$(xwininfo -id "$wid" 2>/dev/null | sed -n 's/.*Map State: //p')
echo "  map state while minimised: $state"
if [ "$wm" != none ]; then
    [ "$state" != IsViewable ] && pass "minimised: the window is iconified" || fail "minimised: the window is still viewable"
fi
sleep 3 # a while minimised: the game idles, it does not stop
xdotool windowmap "$wid" 2>/dev/null
xdotool windowactivate --sync "$wid" 2>/dev/null || true
shot restored drawn
xdotool windowsize "$wid" 1280 720
sleep 1.5

# Closing the window leaves the screenshot of its last frame: the same wall as the reference.
if [ "$wm" != none ]; then xdotool windowactivate --sync "$wid" key --clearmodifiers alt+F4; else xdotool windowclose "$wid"; fi
for _ in $(seq 1 40); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.25; done
if kill -0 "$game_pid" 2>/dev/null; then kill "$game_pid"; fail "the game did not end when its window was closed"; fi
wait "$game_pid"
code=$?
[ "$code" -eq 0 ] && pass "the game ended normally" || fail "the game exited with $code: $(cat "$out/game.txt")"
if [ -s "$out/final.png" ] && [ -s "$out/reference.png" ]; then
    size_ref=$(identify -format '%wx%h' "$out/reference.png")
    size_fin=$(identify -format '%wx%h' "$out/final.png")
    if [ "$size_ref" = "$size_fin" ]; then
        # textures rendered again at another size resample every edge a little; another picture is far off
        rmse=$(compare -metric RMSE "$out/reference.png" "$out/final.png" null: 2>&1 | sed -n 's/.*(\(.*\)).*/\1/p')
        echo "  final frame against the reference: normalised RMSE $rmse"
        awk -v d="$rmse" 'BEGIN { exit !(d != "" && d < 0.03) }' \
            && pass "after all that the game still shows the room's second wall" \
            || fail "the last frame differs from the reference ($out/final.png, $out/reference.png)"
    else
        fail "the last frame is $size_fin, the reference $size_ref"
    fi
else
    fail "no last frame or no reference screenshot"
fi
if grep -q "Content error" "$out/log.txt" 2>/dev/null; then fail "the log has content errors"; else pass "no content error in the log"; fi

[ -n "${wm_pid:-}" ] && kill "$wm_pid" 2>/dev/null
echo
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
