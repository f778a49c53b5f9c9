#!/usr/bin/env bash
# The app started on displays that pass its start-up check and then go away: each X server here
# quits as soon as its last client leaves (Xvfb -terminate), which is the moment the check hangs up.
# Every run must end with the one line and exit code 3 (or open its window, if the server lived);
# counts the exit codes, segfaults (139) among them.  Usage: bench/display-loss.sh [runs] [at once]
set -u
runs=${1:-1000}
parallel=${2:-4}
root=$(cd "$(dirname "$0")/.." && pwd)
app="$root/src/app/bin/Release/net10.0/TopBins"
[ -x "$app" ] || { echo "build the app first: dotnet build TopBins.sln -c Release" >&2; exit 2; }
command -v Xvfb >/dev/null || { echo "Xvfb is not installed" >&2; exit 2; }
work=$(mktemp -d /tmp/topbins-display-loss-XXXXXX)
trap 'rm -rf "$work"' EXIT

one() {
    local i=$1 n=$(( 20000 + (i * 7919 + RANDOM) % 30000 ))
    while [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ]; do n=$(( (n + 1) % 30000 + 20000 )); done
    Xvfb :$n -screen 0 640x480x24 -nolisten tcp -terminate >/dev/null 2>&1 &
    local server=$!
    for _ in $(seq 100); do [ -e /tmp/.X11-unix/X$n ] && break; sleep 0.02; done
    local data="$work/$i"
    mkdir -p "$data"
    DISPLAY=:$n XDG_DATA_HOME="$data" TOPBINS_SCENE=Demo TOPBINS_FRAMES=3 TOPBINS_AD_SERVER=off \
        TOPBINS_ANALYTICS_SERVER=off TOPBINS_AD_PAGES=off TOPBINS_SCORES_SERVER=off timeout 60 "$app" >"$data/out" 2>&1
    local code=$?
    kill $server 2>/dev/null; wait $server 2>/dev/null
    local lines
    lines=$(grep -c '^\[error\] Could not open the window' "$data/out")
    echo "$code $lines" >> "$work/codes.$(( i % parallel ))"
    [ "$code" = 139 ] && cp "$data/out" "$work/segfault-$i.log"
    rm -rf "$data"
}

start=$(date +%s)
for ((i = 0; i < runs; i++)); do
    one "$i" &
    if (( (i + 1) % parallel == 0 )); then wait; fi
    if (( (i + 1) % 100 == 0 )); then echo "  ... $((i + 1)) runs, $(( $(date +%s) - start )) s"; fi
done
wait
cat "$work"/codes.* > "$work/all"
echo "$runs runs in $(( $(date +%s) - start )) s; exit codes:"
awk '{ c[$1]++ } END { for (k in c) printf "  %s: %d\n", k, c[k] }' "$work/all" | sort
echo "  exit 3 with exactly one line: $(awk '$1 == 3 && $2 == 1' "$work/all" | wc -l)"
echo "segfaults: $(awk '$1 == 139' "$work/all" | wc -l)"
ls "$work"/segfault-*.log >/dev/null 2>&1 && head -5 "$work"/segfault-*.log | head -20
exit 0
