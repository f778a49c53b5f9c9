#!/usr/bin/env bash
# Runs every test of the solution and ends with one line "N passed, N failed[, N skipped]".
# Installs what the window tests need (a virtual screen) when it is missing and we may install.
set -u
cd "$(dirname "$0")"

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_pkgs+=(xauth)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
if [ ${#need_pkgs[@]} -gt 0 ] && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  echo "Installing ${need_pkgs[*]} for the window tests..."
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}") >/tmp/topbins-apt.log 2>&1 \
    || echo "Could not install ${need_pkgs[*]}; window tests will be skipped (see /tmp/topbins-apt.log)."
fi

# The ad server's endpoint tests run on PostgreSQL too: Debian's server, in a throwaway cluster on a
# loopback port that lives as long as this run. Without one those tests are skipped and say why.
if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  echo "Installing postgresql for the ad server's tests..."
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql) >/tmp/topbins-apt-postgresql.log 2>&1 \
    || echo "Could not install postgresql; its tests will be skipped (see /tmp/topbins-apt-postgresql.log)."
fi
pg_dir=""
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
trap '[ -n "$pg_dir" ] && bash tests/throwaway-postgres.sh stop "$pg_dir"' EXIT

results=$(mktemp -d)
status=0
if dotnet build TopBins.sln -c Release -nologo -v quiet; then
  # One results file per test project, named after it, so none overwrites another.
  for proj in tests/*/*.csproj; do
    name=$(basename "$proj" .csproj)
    dotnet test "$proj" -c Release --no-build --logger "trx;LogFileName=$name.trx" --results-directory "$results" "$@" || status=$?
  done
else
  status=1
fi

# Sum the counters of every results file the runner wrote.
passed=0; failed=0; skipped=0; files=0
for f in "$results"/*.trx; do
  [ -e "$f" ] || continue
  files=$((files + 1))
  line=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
  get() { echo "$line" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
  p=$(get passed); fl=$(get failed); total=$(get total); executed=$(get executed)
  p=${p:-0}; fl=${fl:-0}; total=${total:-0}; executed=${executed:-0}
  passed=$((passed + p)); failed=$((failed + fl)); skipped=$((skipped + total - executed))
done
rm -rf "$results"
if [ "$files" -eq 0 ] && [ "$status" -ne 0 ]; then
  echo "The tests did not run (build failed?)."
  failed=$((failed + 1))
fi
echo "$passed passed, $failed failed, $skipped skipped"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
