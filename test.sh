#!/usr/bin/env bash
# Runs every test of the solution and ends with one line "N passed, N failed[, N skipped]".
# Installs what the window tests need (a virtual screen) and the web view tests need (chromium)
# when it is missing and we may install.
set -u
cd "$(dirname "$0")"

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_pkgs+=(xauth)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
command -v import >/dev/null 2>&1 || need_pkgs+=(imagemagick)
command -v strace >/dev/null 2>&1 || need_pkgs+=(strace)
command -v chromium >/dev/null 2>&1 || need_pkgs+=(chromium)
if [ ${#need_pkgs[@]} -gt 0 ] && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  echo "Installing ${need_pkgs[*]} for the window and web view tests..."
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}") >/tmp/topbins-apt.log 2>&1 \
    || echo "Could not install ${need_pkgs[*]}; window and web view tests will be skipped (see /tmp/topbins-apt.log)."
fi

# The ad server's endpoint tests run on PostgreSQL too: Debian's server, in a throwaway cluster on a
# loopback port that lives as long as this run. Without one those tests are skipped and say why.
if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  echo "Installing postgresql for the ad server's tests..."
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql) >/tmp/topbins-apt-postgresql.log 2>&1 \
    || echo "Could not install postgresql; its tests will be skipped (see /tmp/topbins-apt-postgresql.log)."
fi
pg_dir=""
results=""
# One clean-up for the whole run: the results folder and the cluster, if this run started one.
trap '[ -z "$results" ] || rm -rf "$results"; [ -z "$pg_dir" ] || bash tests/throwaway-postgres.sh stop "$pg_dir"' EXIT
if [ -z "${TOPBINS_TEST_POSTGRES:-}" ]; then
  pg_dir=$(mktemp -d /tmp/topbins-pg.XXXXXX)
  pg_log=$(mktemp)
  if pg_conn=$(bash tests/throwaway-postgres.sh start "$pg_dir" 2>"$pg_log"); then
    export TOPBINS_TEST_POSTGRES="$pg_conn"
  else
    echo "No PostgreSQL for the ad server's tests ($(cat "$pg_log")); they will be skipped."
    rm -rf "$pg_dir"; pg_dir=""
  fi
  rm -f "$pg_log"
fi

results=$(mktemp -d)
if dotnet build TopBins.sln -c Release -nologo -v quiet; then
  # One results file per test project, named after it, so none overwrites another, and its exit
  # code beside it: a test host that crashes leaves empty counters, only the exit code tells.
  # A test stuck for five minutes is stopped and named rather than running into CI's limit.
  for proj in $(grep -l '<IsTestProject>true</IsTestProject>' tests/*/*.csproj); do
    name=$(basename "$proj" .csproj)
    code=0
    # What it discovers, so tests that never run (their host died) are counted as not run.
    dotnet test "$proj" -c Release --no-build --list-tests "$@" > "$results/$name.list" 2>&1 || true
    dotnet test "$proj" -c Release --no-build --logger "trx;LogFileName=$name.trx" --results-directory "$results" \
      --blame-hang-timeout 5m --blame-hang-dump-type none "$@" || code=$?
    echo "$code" > "$results/$name.exit"
  done
else
  echo "The build failed; no test ran."
fi

# The counting itself is checked on made-up results first, so a broken summary cannot say "0 failed".
if ! bash tests/summarize-results-check.sh; then
  echo "test.sh's own summary check failed."
  echo "1" > "$results/summary-check.exit"
fi
bash tests/summarize-results.sh "$results"
