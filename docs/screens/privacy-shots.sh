#!/usr/bin/env bash
# Takes the opt-out screenshots (docs/screens/optout-none.png, optout-gdpr.png): the Privacy control tapped in level 1,
# in the real window on a 720 x 1280 virtual display, each from a fresh data folder; then the same popups in a
# 1280 x 720 window (consent-gdpr-1280x720.png, optout-gdpr-1280x720.png). Needs xvfb-run and xdotool:
#   docs/screens/privacy-shots.sh [OUT_DIR]
# none: a player under no law (--force-grant-consent true, as the tests run); gdpr: the shipped game, the player
# switches both agreements of the GDPR consent popup on and continues, as a new player does; in the opt-out popup a
# tap on the Ads knob switches Ads off.
set -euo pipefail

repo=$(cd "$(dirname "$0")/../.." && pwd)
out=$(cd "${1:-$repo/docs/screens}" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$repo"
dotnet build app -v q -nologo >/dev/null

# One windowed shot: output, frames, then the taps (x y ...) made a few seconds in, each a press held 80 ms (longer than a frame of the software renderer).
# SCREEN is the virtual display and WINDOW the window's size (both 720x1280 unless set).
shot() {
    local png=$1 frames=$2 data=$3; shift 3
    xvfb-run -a -s "-screen 0 ${SCREEN:-720x1280}x24" bash -c '
        png=$1 frames=$2 data=$3; shift 3
        dotnet run --no-build --project app -- --window-size "${WINDOW:-720x1280}" --frames "$frames" --screenshot "$png" --data-dir "$data" $EXTRA &
        pid=$!
        sleep 10
        while [ $# -ge 2 ]; do
            xdotool mousemove "$1" "$2" mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 1.5
            shift 2
        done
        wait $pid' _ "$png" "$frames" "$data" "$@"
}

privacy="638 174"
EXTRA="--force-grant-consent true" shot "$out/optout-none.png" 1000 "$work/none" $privacy
EXTRA="" shot "$out/optout-gdpr.png" 1300 "$work/gdpr" 564 570 564 685 360 883 $privacy 592 615

# Turned: the popups shrink to the window's height. The consent popup as a new player sees it; then both agreements
# tapped on their labels, Continue, the Privacy control in the corner and the Ads row's name.
export SCREEN=1280x720 WINDOW=1280x720
EXTRA="" shot "$out/consent-gdpr-1280x720.png" 120 "$work/wide-consent"
EXTRA="" shot "$out/optout-gdpr-1280x720.png" 1300 "$work/wide" 520 309 520 392 640 533 1198 174 460 340
