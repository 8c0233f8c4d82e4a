#!/usr/bin/env bash
# Pictures of the kit showcase from several camera placements, in the game's window at 540 x 960.
# Usage: tests/Game.Tests/Kit/Showcase/shoot.sh OUT_DIR [DISPLAY]
# Builds the app, copies it with a scratch content folder (the repository's content plus the
# showcase views as its build list) to OUT_DIR/app, and writes OUT_DIR/<view>.png.
# Needs an X server: pass its display (default :58), e.g. after `Xvfb :58 -screen 0 1280x1024x24 &`.
set -euo pipefail
out=$(realpath -m "${1:?usage: shoot.sh OUT_DIR [DISPLAY]}")
display=${2:-:58}
repo=$(cd "$(dirname "$0")/../../../.." && pwd)
here="$repo/tests/Game.Tests/Kit/Showcase"

dotnet build "$repo/app" -v q -nologo >/dev/null
rm -rf "$out/app"
mkdir -p "$out/app"
cp -r "$repo/app/bin/Debug/net10.0/." "$out/app/"
rm -rf "$out/app/content"
cp -r "$repo/content" "$out/app/content"

# Each view is the showcase with the camera moved: name, position, rotation, frames to run.
views=(
  "pickups     0 5 -4      27 0 0   60"
  "poses       0 5 9       27 0 0   60"
  "walker      0 5 22      27 0 0   60"
  "gates       0 5 44      27 0 0   60"
  "jump_line   0 5 64      27 0 0   60"
  "curves      0 6 88      24 0 0   60"
  "waypoints   0 6 112     22 0 0   60"
  "effects     0 3 -60     12 0 0   12"
  "billboard   -3 4 14     6 -25 0  60"
  "boutique    3 4 26      5 40 0   60"
  "pool        -2 7 52     30 -48 0 60"
  "boutique_b  0 5 62      8 -45 0  60"
  "gap         0 5 138     27 0 0   60"
  "finish      0 9 188     25 0 0   60"
  "finish_ugly -4.5 5 200.5 27 0 0   60"
  "finish_elite 4.5 5 200.5 27 0 0   60"
  "overview    0 14 -8     22 0 0   60"
)
names=()
for v in "${views[@]}"; do names+=("$(echo "$v" | awk '{print $1}')"); done
python3 - "$here/showcase.json" "$out/app/content" "${views[@]}" <<'PY'
import json, re, sys
src, content, views = sys.argv[1], sys.argv[2], sys.argv[3:]
text = re.sub(r'^\s*//.*$', '', open(src).read(), flags=re.M)
scene = json.loads(text)
names = []
for v in views:
    name, px, py, pz, rx, ry, rz, _ = v.split()
    for o in scene['objects']:
        if o.get('id') == 'camera':
            o['position'] = [float(px), float(py), float(pz)]
            o['rotation'] = [float(rx), float(ry), float(rz)]
    json.dump(scene, open(f'{content}/scenes/showcase_{name}.json', 'w'))
    names.append('showcase_' + name)
json.dump({'scenes': names}, open(f'{content}/build.json', 'w'))
PY
rm -f "$out"/*.png
failed=0
i=0
for v in "${views[@]}"; do
  name=$(echo "$v" | awk '{print $1}')
  frames=$(echo "$v" | awk '{print $8}')
  DISPLAY=$display LIBGL_ALWAYS_SOFTWARE=1 dotnet "$out/app/RunwayRush.dll" --level "$i" --frames "$frames" \
    --window 540x960 --screenshot "$out/$name.png" --data-dir "$out/data" --seed 3 >"$out/$name.log" 2>&1 \
    || { echo "view $name failed:"; cat "$out/$name.log"; failed=1; }
  i=$((i + 1))
done
ls "$out"/*.png
exit $failed
