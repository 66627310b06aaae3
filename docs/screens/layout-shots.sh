#!/usr/bin/env bash
# Takes the window-shape screenshots (docs/screens/layout-*.png) and the guide's first step (guide-first-step.png)
# from the shipped level 1 (started from the consent scene with consent granted, so the Privacy control is there), each in the real window on a virtual display of the window's own size, from a fresh data
# folder, with no input: the game as a new player sees it before touching anything. Needs xvfb-run; run from anywhere:
#   docs/screens/layout-shots.sh [OUT_DIR]
# The window runs at the display's pace, so the exact moment a shot catches varies a little from run to run.
set -euo pipefail

repo=$(cd "$(dirname "$0")/../.." && pwd)
out=$(cd "${1:-$repo/docs/screens}" && pwd)
work=${WORK:-$(mktemp -d)}
cd "$repo"
dotnet build app -v q -nologo >/dev/null

# One shot: window size, frames, output file.
shot() {
    local size=$1 frames=$2 png=$3
    rm -rf "$work/$size-$frames"
    xvfb-run -a -s "-screen 0 ${size}x24" dotnet run --no-build --project app -- \
        --scene 0 --force-grant-consent true --window-size "$size" --frames "$frames" --screenshot "$png" --data-dir "$work/$size-$frames" 2>/dev/null
}

# About 18 s in: the first level-up waits (its button names the reward, the guide's hand points at it), the rescuers
# card reads "all busy" while every injured person has a rescuer, the other two "tap to buy".
for size in 720x1280 480x854 1280x720 1920x1080; do
    shot "$size" 1100 "$out/layout-$size.png"
done
# A few seconds in, once the rescue splash is gone (the guide waits it out): the guide's first step, the hand over a
# smoking pile.
shot 720x1280 480 "$out/guide-first-step.png"
echo "screenshots in $out (data folders in $work)"
