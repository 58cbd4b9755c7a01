#!/usr/bin/env bash
# Takes the README's pictures with the game's own --screenshot: each picture is one short run of
# the Release build in a window under a virtual screen (Xvfb), at 360 x 640, with fresh folders,
# the bot playing where there is play to show. Re-run it after visual changes:
#
#     bash tools/screenshots.sh            # writes docs/*.png
#     bash tools/screenshots.sh OUT_DIR    # somewhere else
#
# Every frame is 1/60 s of play (--fixed-frame-time) and the bot is seeded, so a frame number is
# the same moment on any machine; the numbers below are picked for the levels as they are, and a
# level whose layout or timing changed may need others.
set -euo pipefail

cd "$(dirname "$0")/.."
out="${1:-docs}"
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build -c Release src/Snowdrift -v quiet -nologo > "$work/build.log" || { cat "$work/build.log"; exit 1; }
game="src/Snowdrift/bin/Release/net10.0/Snowdrift.dll"

# shot NAME FRAMES [OPTIONS...]: one run, its picture in $out/NAME.png.
shot() {
    local name="$1" frames="$2"
    shift 2
    mkdir -p "$work/$name"
    xvfb-run -a -s '-screen 0 1280x2000x24' dotnet "$game" --window 360x640 --offline --no-sound --fixed-frame-time \
        --data-dir "$work/$name/data" --config-dir "$work/$name/config" --log-dir "$work/$name/log" \
        --frames "$frames" --screenshot "$out/$name.png" "$@" > "$work/$name/out.log" 2>&1 \
        || { echo "$name failed:"; tail -n 20 "$work/$name/out.log"; return 1; }
    echo "$out/$name.png"
}

# A save file of a player some levels in, for the menu and the upgrades window.
seasoned() {
    mkdir -p "$work/$1/data"
    printf '%s' '{"Currency_drift_roll_coins_value":1250,"Level_drift_roll_level":3,"Perks_startsize_level":2,"Looks_hat-royal_owned":1,"Looks_hat_choice":1}' \
        > "$work/$1/data/drift_roll_data.data"
}

# The pictures are independent runs: take them a few at a time. Each argument is one picture's
# "NAME FRAMES [OPTIONS...]", split on spaces (no option here holds one).
failed=0
batch() {
    local pids=() picture words
    for picture in "$@"; do
        read -r -a words <<< "$picture"
        shot "${words[@]}" &
        pids+=($!)
    done
    for pid in "${pids[@]}"; do
        wait "$pid" || failed=1
    done
}
seasoned menu
seasoned upgrades
batch "menu 90" "upgrades 90 --open-upgrades" \
      "run 240 --autoplay --seed 2 --start-level 2" \
      "melting 280 --autoplay --bot-skill straight --start-size 0.45 --seed 2 --start-level 2"
batch "zones 800 --autoplay --seed 2 --start-level 0" "win 895 --autoplay --seed 2 --start-level 0"
exit "$failed"
