#!/usr/bin/env bash
# Takes the three phase screenshots of level 1 (docs/screens/level1-*.png) from the shipped content, in the real
# window on a 720 x 1280 virtual display. Needs xvfb-run and xdotool; run from anywhere:
#   docs/screens/level1-shots.sh [OUT_DIR [rescue|cleaning|rebuild ...]]   (all three by default)
# Each shot starts from its own data folder under $WORK (default: a fresh temporary folder). The later phases start
# from a game saved by the autoplayer itself (headless, fixed 1/60 s frames, so the save is the same every time).
# The window runs at the display's pace, so the exact moment a shot catches varies a little from run to run.
set -euo pipefail

repo=$(cd "$(dirname "$0")/../.." && pwd)
out=$(cd "${1:-$repo/docs/screens}" && pwd)
shift || true
wanted=${*:-rescue cleaning rebuild}
work=${WORK:-$(mktemp -d)}
cd "$repo"
dotnet build app -v q -nologo >/dev/null

game() { dotnet run --no-build --project app -- "$@"; }

# One windowed shot: data folder, frames, output, extra option ("" or --autoplay), wheel notches toward the town,
# then an optional drag (x1 y1 x2 y2) that pans the camera; the mouse stands for the finger, as in the game.
shot() {
    local data=$1 frames=$2 png=$3 extra=$4 notches=$5; shift 5
    xvfb-run -a -s "-screen 0 720x1280x24" bash -c '
        data=$1 frames=$2 png=$3 extra=$4 notches=$5; shift 5
        dotnet run --no-build --project app -- --window-size 720x1280 --scene 1 --frames "$frames" --screenshot "$png" --data-dir "$data" $extra &
        pid=$!
        sleep 4
        xdotool mousemove 360 500
        for _ in $(seq "$notches"); do xdotool click 4; sleep 0.05; done
        if [ $# -eq 4 ]; then
            xdotool mousemove "$1" "$2" mousedown 1
            for s in 1 2 3 4 5 6 7 8 9 10; do
                xdotool mousemove $(( $1 + ($3 - $1) * s / 10 )) $(( $2 + ($4 - $2) * s / 10 )); sleep 0.03
            done
            xdotool mouseup 1
        fi
        wait $pid' _ "$data" "$frames" "$png" "$extra" "$notches" "$@"
}

# Rescue: a fresh install played by the autoplayer in the window (it buys the cheapest upgrade it can afford), 21 s
# in: the rescuers wheel the first injured to the ambulance in the camp yard.
if [[ " $wanted " == *" rescue "* ]]; then
    rm -rf "$work/rescue"
    shot "$work/rescue" 1250 "$out/level1-rescue.png" --autoplay 5 200 600 400 620
fi

# The later phases start from the autoplayer's own save 150 s into level 1: rescue done, 10 of the 30 wreckage pieces
# gone, the upgrades it bought so far.
saved="$work/saved"
if [[ " $wanted " == *" cleaning "* || " $wanted " == *" rebuild "* ]]; then
    rm -rf "$saved"
    game --headless --autoplay --scene 1 --frames 9000 --data-dir "$saved" >/dev/null
fi

# Cleaning: that save with the cleaning-time upgrade bought up to level 5, the "GameSettings" machineUpgradeLevel: a
# magnet machine joins the crew and 7 s later lowers its magnet over a pile while a worker wheels debris to the truck.
if [[ " $wanted " == *" cleaning "* ]]; then
    rm -rf "$work/cleaning"
    cp -r "$saved" "$work/cleaning"
    sed -i 's/"cleaning_time_level": [0-9]*/"cleaning_time_level": 5/' "$work/cleaning/prefs.json"
    shot "$work/cleaning" 420 "$out/level1-cleaning.png" "" 6 550 450 300 700
fi

# Rebuild: that save with its record of level 1 ("save_data", build index 1) listing every entity of the level (the
# injured, the wreckage pieces and their groups) as used up, as after the cleaning: the level starts in the rebuild
# and the new town rises out of the ground in puffs of dust.
if [[ " $wanted " == *" rebuild "* ]]; then
    rm -rf "$work/rebuild"
    cp -r "$saved" "$work/rebuild"
    entities=""
    for id in $(grep -o '"type": "Entity", "id": "[0-9a-f-]*"' content/scenes/Level1.json | grep -o '[0-9a-f-]\{36\}'); do
        entities+='{\"id\":\"'"$id"'\",\"destroyed\":true},'
    done
    SAVE_LINE='    "save_data": "{\"valid\":false,\"levels\":{\"1\":{\"valid\":false,\"entities\":['"${entities%,}"']}}}"' \
        awk '/^    "save_data": / { print ENVIRON["SAVE_LINE"]; next } { print }' "$saved/prefs.json" > "$work/rebuild/prefs.json"
    shot "$work/rebuild" 95 "$out/level1-rebuild.png" "" 0
fi

echo "screenshots in $out (data folders in $work)"
