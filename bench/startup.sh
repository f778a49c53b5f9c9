#!/usr/bin/env bash
# The app's start, side by side: the build as `dotnet run` makes it (methods compiled as first
# called, then by the background compiler once the window is open) against a ReadyToRun publish
# (methods compiled ahead into the assemblies), each with the background compiler on and off.
# For each: the time from exec to the first frame presented (TOPBINS_TRACE's "first frame" line,
# the process's start time from the system), and the longest frame of level 1 played to its
# results panel by a script of five kicks (scene loads and each scene's first frame left out).
# Rounds go variant after variant, so the machine's load falls on all alike; the disk cache is warm.
# Usage: bench/startup.sh [rounds] [level rounds]   (after dotnet build TopBins.sln -c Release)
set -u
rounds=${1:-3}
level_rounds=${2:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
built="$root/src/app/bin/Release/net10.0/TopBins"
[ -x "$built" ] || { echo "build the app first: dotnet build TopBins.sln -c Release" >&2; exit 2; }
command -v xvfb-run >/dev/null || { echo "xvfb-run is not installed" >&2; exit 2; }
work=$(mktemp -d /tmp/topbins-startup-XXXXXX)
trap 'rm -rf "$work"' EXIT

echo "publishing with ReadyToRun ..."
if ! dotnet publish "$root/src/app" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
        -o "$work/r2r" -nologo -v quiet >"$work/publish.log" 2>&1; then
    echo "the ReadyToRun publish failed (a runtime or crossgen pack that cannot be restored?):" >&2
    tail -20 "$work/publish.log" >&2
    exit 1
fi
r2r="$work/r2r/TopBins"

for i in 1 2 3 4 5; do printf 'wait 200\npress 600 180\ndrag 560 420 1\nhold 2\nrelease\n'; done > "$work/kick.txt"

# run <app> <precompile on|off> <frames> [script]: prints the trace lines of one run.
run() {
    local app=$1 pre=$2 frames=$3 script=${4:-}
    local data
    data=$(mktemp -d "$work/run-XXXXXX")
    env XDG_DATA_HOME="$data" TOPBINS_PREFS="$data/prefs.json" TOPBINS_SCENE=GameScene TOPBINS_TRACE=1 \
        TOPBINS_PRECOMPILE="$pre" TOPBINS_FRAMES="$frames" ${script:+TOPBINS_SCRIPT="$script"} \
        TOPBINS_AD_SERVER=off TOPBINS_ANALYTICS_SERVER=off TOPBINS_AD_PAGES=off TOPBINS_SCORES_SERVER=off \
        timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" "$app" 2>&1 | grep '^\(timing: \|trace: verdict\)'
    rm -rf "$data"
}

variants="jit-precompile jit-only r2r-only r2r-precompile"
app_of() { case $1 in jit-*) echo "$built";; *) echo "$r2r";; esac; }
pre_of() { case $1 in *-precompile) echo on;; *) echo off;; esac; }

# stats <numbers...>: min / median / max
stats() { printf '%s\n' "$@" | sort -g | awk '{v[NR]=$1} END {printf "%s / %s / %s", v[1], v[int((NR+1)/2)], v[NR]}'; }

echo "load before: $(uptime)"
declare -A start longest median verdicts
for ((r = 1; r <= rounds; r++)); do
    for v in $variants; do
        ms=$(run "$(app_of $v)" "$(pre_of $v)" 1 | sed -n 's/^timing: first frame \([0-9]*\) ms.*/\1/p')
        start[$v]="${start[$v]:-} $ms"
    done
done
for ((r = 1; r <= level_rounds; r++)); do
    for v in $variants; do
        out=$(run "$(app_of $v)" "$(pre_of $v)" 1200 "$work/kick.txt")
        longest[$v]="${longest[$v]:-} $(echo "$out" | sed -n 's/^timing: frames .* longest \([0-9.]*\) ms/\1/p')"
        median[$v]="${median[$v]:-} $(echo "$out" | sed -n 's/^timing: frames .*median \([0-9.]*\) ms.*/\1/p')"
        verdicts[$v]="${verdicts[$v]:-} $(echo "$out" | grep -c '^trace: verdict')"
    done
done
echo "load after: $(uptime)"
echo
echo "exec to first frame, ms (min / median / max of $rounds); level 1, $level_rounds runs: longest frame and median frame, ms"
for v in $variants; do
    # shellcheck disable=SC2086
    printf '%-15s start %s   longest %s   median %s   verdicts%s\n' "$v" "$(stats ${start[$v]:-})" "$(stats ${longest[$v]:-})" "$(stats ${median[$v]:-})" "${verdicts[$v]:-}"
done
