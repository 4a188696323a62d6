#!/usr/bin/env bash
# Before/after check for changes that must not change the simulation (physics, transforms, drawing,
# allocation): runs the same scripted headless games with two builds of the program and compares
# their JSON reports byte for byte (but for the wall-clock time a save may hold).
#
#   bench/same-reports.sh BEFORE_DIR AFTER_DIR
#
# Each DIR is a build output holding vexlark.dll, e.g. made with
#   git archive REV | tar -x -C /tmp/before && dotnet build /tmp/before/src/Vexlark -c Release -o /tmp/before/out
# Cases: several seeds, two styles of scripted player (steady taps and frantic taps with every
# button pressed now and then), 60 and 50 frames a second, and each case run three times in one
# data folder, so the second and third runs start from the saves the first left behind.
set -euo pipefail
if [ $# -ne 2 ]; then echo "usage: $0 BEFORE_DIR AFTER_DIR" >&2; exit 2; fi
before=$1 after=$2
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# A scripted player: taps at a seeded random rhythm and presses every button of the run's screens
# in turn, so play, the keep-going offer, game over and restart all happen within a few minutes.
make_script() {  # seed, mean gap between taps in frames, frames
    python3 - "$@" <<'PY'
import random, sys
seed, gap, frames = int(sys.argv[1]), int(sys.argv[2]), int(sys.argv[3])
rng = random.Random(seed)
buttons = ["PlayButton", "KeepGoingButton", "DeclineKeepGoingButton", "VideoCloseButton",
           "StopCountButton", "RestartButton", "PauseButton", "ResumeButton", "TutorialNextButton"]
f = 40
while f < frames:
    if rng.random() < 0.15:
        print(f, "tap", round(rng.uniform(-500, 500), 1), round(rng.uniform(-900, 900), 1))
    else:
        print(f, "tap")
    if rng.random() < 0.08:
        print(f + 1, "press", rng.choice(buttons))
    f += 1 + rng.randrange(2 * gap)
PY
}

# The internet time is asked once a run where the program can; when the reply (or the failure) lands is
# up to the network, so both builds are told not to ask when both know how.
offline=()
if dotnet "$before/vexlark.dll" --help | grep -q -- --time-service && dotnet "$after/vexlark.dll" --help | grep -q -- --time-service; then
    offline=(--time-service off)
fi

fail=0 cases=0
for seed in 1 7 42 1234; do
    for gap in 9 30; do
        frames=$((gap == 9 ? 18000 : 12000))
        script=$work/script-$seed-$gap.txt
        make_script "$seed" "$gap" "$frames" >"$script"
        for fps in 60 50; do
            for side in before after; do
                dir=$before; [ $side = after ] && dir=$after
                data=$work/data-$side-$seed-$gap-$fps
                mkdir -p "$data"
                for run in 1 2 3; do
                    dotnet "$dir/vexlark.dll" --headless --frames "$frames" --seed "$((seed + run))" --fps "$fps" \
                        --script "$script" --data-dir "$data" "${offline[@]}" --report "$work/$side-$seed-$gap-$fps-$run.json" >/dev/null
                done
            done
            for run in 1 2 3; do
                cases=$((cases + 1))
                name=$seed-$gap-$fps-$run
                # The one wall-clock value a report holds (when the free-gems clock last saved) is
                # blanked on both sides; every other byte must match.
                for side in before after; do
                    sed -E 's/("savedtime": )"[^"]*"/\1"(wall clock)"/' "$work/$side-$name.json" >"$work/$side-$name.cmp"
                done
                if ! cmp -s "$work/before-$name.cmp" "$work/after-$name.cmp"; then
                    echo "DIFFERENT: seed $seed, tap gap $gap, $fps fps, run $run"
                    diff "$work/before-$name.cmp" "$work/after-$name.cmp" | head -20 || true
                    fail=1
                fi
            done
            summary=$(python3 -c "import json,sys; r=json.load(open(sys.argv[1])); print(r['state'], 'score', r['score'], 'gems', r['gems'], 'log lines', len(r['log']))" "$work/after-$seed-$gap-$fps-3.json")
            echo "seed $seed, tap gap $gap, $fps fps: third run ends $summary"
        done
    done
done
if [ $fail = 0 ]; then echo "all $cases reports byte-identical"; else echo "reports differ"; exit 1; fi
