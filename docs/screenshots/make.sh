#!/usr/bin/env bash
# Regenerates the screenshots in this folder from the game's own window:
#   bash docs/screenshots/make.sh [OUT_DIR]
# Every picture is taken on the virtual 1/60 s clock (--screenshot-at), so it shows the same
# moment on any machine. Starts its own Xvfb when DISPLAY is unset.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-$here}"
mkdir -p "$out"
work="$(mktemp -d "${TMPDIR:-/tmp}/runwayrush-shots.XXXXXX")"
xvfb_pid=""
cleanup() {
    if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "make.sh: Xvfb is needed when DISPLAY is unset" >&2; exit 2; }
    for n in $(seq 90 140); do
        [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
        Xvfb ":$n" -screen 0 1280x1024x24 -noreset >/dev/null 2>&1 &
        xvfb_pid=$!
        for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
        if kill -0 "$xvfb_pid" 2>/dev/null && [ -e "/tmp/.X11-unix/X$n" ]; then export DISPLAY=":$n"; break; fi
        xvfb_pid=""
    done
    [ -n "${DISPLAY:-}" ] || { echo "make.sh: could not start Xvfb" >&2; exit 2; }
fi

if ! dotnet build "$root/app" -nologo -v q >"$work/build.log" 2>&1; then
    echo "make.sh: the game does not build:" >&2; grep -E "error|warn" "$work/build.log" >&2 || cat "$work/build.log" >&2; exit 1
fi
app="$(find "$root/app/bin/Debug" -name RunwayRush.dll | head -n 1)"

# shot NAME LEVEL ARGS...: one window run of level LEVEL saving $out/NAME.png. Each run gets a fresh
# data directory whose saved progress is that level, so the HUD shows its real number. EXTRA adds
# saved values (the coin bank, the wardrobe), SCRIPT is the run's input script (clicks), APP another
# copy of the game to run and PNG another file to save.
shot() {
    local name="$1" level="$2"; shift 2
    local data="$work/$name"
    mkdir -p "$data"
    printf '{"version": 2, "values": {"curLevelNum": %d, "curRealLevelNum": %d, "nextLevelNum": %d, "nextRealLevelNum": %d%s}}\n' \
        "$level" $((level + 1)) $((level + 1)) $((level + 2)) "${EXTRA:+, $EXTRA}" >"$data/prefs.json"
    local game="${APP:-$app}" png="${PNG:-$out/$name.png}" dir="$root"
    if [ -n "${APP:-}" ]; then dir="$(dirname "$APP")"; fi
    if ! (cd "$dir" && RUNWAYRUSH_INPUT_SCRIPT="${SCRIPT:-}" dotnet "$game" --window 540x960 --seed 1 --data-dir "$data" --screenshot "$png" "$@") >"$work/$name.log" 2>&1; then
        echo "make.sh: $name failed:" >&2; cat "$work/$name.log" >&2; return 1
    fi
    echo "$png"
}

# The looks beside the boulevard: their demo scenes (level 5's layout in each look), played from a
# copy of the game whose build list ends with them.
looks="$work/looks"
cp -r "$(dirname "$app")" "$looks"
sed -i 's/]}/, "look_boardwalk", "look_night"]}/' "$looks/content/build.json"
look_index=$(( $(grep -o '"[^"]*"' "$looks/content/build.json" | wc -l) - 3 ))

# Mid-run with the bot steering toward the good items, at moments that show the outfits it wears
# on the way (DECENT at the start, BEAUTIFUL, PARTYMODE later) and gates or rivals ahead.
pids=()
at=(12 20 8 12 8 20 8 12)
for k in 1 2 3 4 5 6 7 8; do
    shot "$(printf 'level_%02d' "$k")" "$k" --bot smart --screenshot-at "${at[$((k - 1))]}" & pids+=($!)
done
# Shipped levels of each look with a hazard in view: a paint cart on the boardwalk (10), its first
# catwalk over a canal (11), a wind machine blowing toward the mud on the night avenue (13) and a
# cart back on the boulevard (15).
shot level_10 10 --bot smart --screenshot-at 20 & pids+=($!)
shot level_11 11 --bot smart --screenshot-at 38.5 & pids+=($!)
shot level_13 13 --bot smart --screenshot-at 33 & pids+=($!)
shot level_15 15 --bot smart --screenshot-at 20.6 & pids+=($!)
# The panels: a win of level 1, and a loss of level 2 by a runner that never steers, each with its
# coins about to be counted into a bank that holds some already.
EXTRA='"coins": 120' shot result_success 1 --bot smart --screenshot-at result & pids+=($!)
EXTRA='"coins": 120' shot result_failure 2 --bot straight --screenshot-at result & pids+=($!)

# The home screen with its buttons and the bank; the wardrobe opened by a click on the hanger, on its
# head tab, with the sunglasses bought and worn and the cap bought; and a run in a worn look (Skye
# with pink hair, a cap and angel wings). Clicks are in window pixels from the bottom-left corner.
EXTRA='"coins": 245' shot home 1 --screenshot-at 1 & pids+=($!)
EXTRA='"coins": 120, "wardrobe": "v1;character=ruby;owned=sunglasses,cap;worn=sunglasses"' SCRIPT='click:75,450@20 click:332,407@30' \
    shot wardrobe 1 --screenshot-at 2 & pids+=($!)
EXTRA='"wardrobe": "v1;character=skye;owned=cap,wings_angel,hair_pink;worn=cap,wings_angel,hair_pink"' \
    shot level_worn 1 --bot smart --screenshot-at 12 & pids+=($!)
# The two looks mid-run, the night avenue also in a worn look (Kiko with blue hair, a tiara and butterfly wings).
APP="$looks/RunwayRush.dll" shot look_boardwalk 5 --level "$look_index" --bot smart --screenshot-at 20 & pids+=($!)
APP="$looks/RunwayRush.dll" shot look_night 5 --level $((look_index + 1)) --bot smart --screenshot-at 8 & pids+=($!)
EXTRA='"wardrobe": "v1;character=kiko;owned=tiara,wings_butterfly,hair_blue;worn=tiara,wings_butterfly,hair_blue"' APP="$looks/RunwayRush.dll" \
    shot look_night_worn 5 --level $((look_index + 1)) --bot smart --screenshot-at 14 & pids+=($!)
# The pause and the settings, opened with the keys two seconds into level 1 (so the focus shows):
# Space starts, Escape pauses, down twice and Enter open the settings.
SCRIPT="Space@5 Escape@120" shot pause 1 --screenshot-at 3 & pids+=($!)
SCRIPT="Space@5 Escape@120 ArrowDown@130 ArrowDown@135 Enter@140" shot settings 1 --screenshot-at 4 & pids+=($!)

# The four outfits side by side, from the front and from behind as the game camera sees them: a copy
# of the game whose build list ends with two small scenes of runner models.
lineup() {
    local name="$1" turn="$2" clip="$3"
    local copy="$work/lineup_$name"
    cp -r "$(dirname "$app")" "$copy"
    sed -i 's/]}/, "lineup"]}/' "$copy/content/build.json"
    # Its build index: the quoted names in the list, less the "scenes" key, less one.
    local index=$(( $(grep -o '"[^"]*"' "$copy/content/build.json" | wc -l) - 2 ))
    local models="" x=-1.5 state
    for state in UGLY DECENT BEAUTIFUL PARTYMODE; do
        models="$models
  {\"name\": \"$state\", \"position\": [$x, 0, 0], \"rotation\": [0, $turn, 0],
   \"components\": [{\"type\": \"BlobShadow\", \"fields\": {\"Radius\": 0.42, \"Opacity\": 0.4}}],
   \"children\": [{\"template\": \"templates/characters/runner.json\", \"overrides\": [
     {\"path\": \"Body/Outfit_DECENT\", \"active\": false}, {\"path\": \"Body/Outfit_$state\", \"active\": true},
     {\"component\": \"FAnimator\", \"fields\": {\"defaultClip\": {\"clip\": {\"asset\": \"clips/runner/$clip.json\"}, \"speed\": 1, \"mode\": \"Loop\"}}}]}]},"
        x=$(awk "BEGIN { print $x + 1 }")
    done
    cat >"$copy/content/scenes/lineup.json" <<JSON
{"objects": [$models
  {"name": "Main Camera", "tag": "MainCamera", "position": [0, 1.55, -3.5], "rotation": [9, 0, 0],
   "components": [{"type": "Camera", "fields": {"FieldOfView": 50, "NearClip": 0.1, "FarClip": 300, "BackgroundColor": "#BFE3FF"}}]},
  {"name": "Lighting", "components": [{"type": "SceneLighting", "fields": {"Settings": {
    "AmbientColor": "#7D86A8", "LightDirection": [0.45, -0.8, 0.35], "LightColor": "#A08C74",
    "FogEnabled": true, "FogStart": 45, "FogEnd": 190, "SkyEnabled": true, "SkyTopColor": "#8CCBFF", "SkyHorizonColor": "#FFD3E6"}}}]},
  {"template": "templates/track/ground_40.json", "position": [0, 0, -20]},
  {"template": "templates/track/ground_40.json", "position": [0, 0, 20]},
  {"template": "templates/props/lawn_40.json", "position": [-23.7, 0, 0]},
  {"template": "templates/props/lawn_40.json", "position": [23.7, 0, 0]},
  {"template": "templates/props/lawn_40.json", "position": [-23.7, 0, 40]},
  {"template": "templates/props/lawn_40.json", "position": [23.7, 0, 40]}
]}
JSON
    local data="$work/$name"
    mkdir -p "$data"
    if ! (cd "$copy" && dotnet RunwayRush.dll --window 960x540 --seed 1 --level "$index" --data-dir "$data" --screenshot "$out/$name.png" --screenshot-at 0.6) >"$work/$name.log" 2>&1; then
        echo "make.sh: $name failed:" >&2; cat "$work/$name.log" >&2; return 1
    fi
    echo "$out/$name.png"
}
lineup outfits_front 180 idle & pids+=($!)
lineup outfits_back 0 run & pids+=($!)

# The hazards on their demo runway (content/scenes/hazards.json, kept out of the build list): a copy of
# the game whose build list ends with it, played by the bot; the catwalk again with the gizmos on (F2).
hazards_copy="$work/hazards_app"
cp -r "$(dirname "$app")" "$hazards_copy"
sed -i 's/]}/, "hazards"]}/' "$hazards_copy/content/build.json"
hazards_index=$(( $(grep -o '"[^"]*"' "$hazards_copy/content/build.json" | wc -l) - 2 ))
hazard() {
    local name="$1" at="$2"
    local data="$work/$name"
    mkdir -p "$data"
    if ! (cd "$hazards_copy" && RUNWAYRUSH_INPUT_SCRIPT="${SCRIPT:-}" dotnet RunwayRush.dll --window 540x960 --seed 1 --level "$hazards_index" --data-dir "$data" \
        --bot smart --screenshot "$out/$name.png" --screenshot-at "$at") >"$work/$name.log" 2>&1; then
        echo "make.sh: $name failed:" >&2; cat "$work/$name.log" >&2; return 1
    fi
    echo "$out/$name.png"
}
hazard hazard_catwalk 7.7 & pids+=($!)
SCRIPT="F2@5" hazard hazard_gizmos 7.3 & pids+=($!)
hazard hazard_cart 12.2 & pids+=($!)
hazard hazard_wind 15.9 & pids+=($!)

status=0
for p in "${pids[@]}"; do wait "$p" || status=1; done

# The clip at the top of the README: level 1 from 8 s on with the bot playing, 6 s at 15 frames a
# second, each frame one window run on the virtual clock stopping at its moment (so the frames are
# those of one play, whatever the machine), joined by tools/gifclip at half size.
frames="$work/clip"
mkdir -p "$frames"
clip_frame() {
    local k="$1"
    PNG="$frames/$(printf '%03d' "$k").png" shot "clip_$k" 1 --bot smart \
        --screenshot-at "$(awk "BEGIN { printf \"%.4f\", 8 + $k / 15 }")" >/dev/null
}
clip_pids=()
for k in $(seq 0 89); do
    clip_frame "$k" & clip_pids+=($!)
    # Eight windows at a time.
    if [ ${#clip_pids[@]} -ge 8 ]; then wait "${clip_pids[0]}" || status=1; clip_pids=("${clip_pids[@]:1}"); fi
done
for p in "${clip_pids[@]}"; do wait "$p" || status=1; done
if [ $status -eq 0 ]; then
    dotnet run "$root/tools/gifclip/gifclip.cs" -- "$out/play.gif" 270 480 15 "$frames"/*.png || status=1
fi
exit $status
