#!/usr/bin/env bash
# Usage: summarize-results.sh RESULTS_FOLDER
# Reads what test.sh left for each test project it ran: NAME.exit (the runner's exit code), NAME.trx
# (its results, when it wrote any) and NAME.list (the tests it discovered, as `dotnet test
# --list-tests` prints them). Prints one line per project whose run went wrong without saying so in
# its counters, then "N passed, N failed, N skipped, N not run"; exits 1 when anything failed or
# did not run.
# Failed counts failures, errors, timeouts and aborted tests, plus one for every project whose
# runner exited non-zero (a crashed or killed test host) or wrote no results, with no failure counted.
# Not run counts the tests a project discovered beyond those its results account for (a test host
# that died takes the rest of its tests with it); a project without a list counts none.
set -u
results=${1:?usage: summarize-results.sh RESULTS_FOLDER}

passed=0; failed=0; skipped=0; not_run=0; projects=0
for exit_file in "$results"/*.exit; do
  [ -e "$exit_file" ] || continue
  projects=$((projects + 1))
  name=$(basename "$exit_file" .exit)
  code=$(tr -dc '0-9' < "$exit_file"); code=${code:-1}
  trx="$results/$name.trx"
  bad=0
  total=0
  discovered=0
  list="$results/$name.list"
  # The names follow the line "The following Tests are available:", four spaces in.
  [ -f "$list" ] && discovered=$(sed -n '/^The following Tests are available:/,$p' "$list" | grep -c '^    [^ ]')
  if [ -f "$trx" ]; then
    line=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
    get() { local v; v=$(echo "$line" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9][0-9]*'); echo "${v:-0}"; }
    total=$(get total); executed=$(get executed)
    bad=$(( $(get failed) + $(get error) + $(get timeout) + $(get aborted) ))
    passed=$((passed + $(get passed)))
    skipped=$((skipped + total - executed))
    if [ "$code" -ne 0 ] && [ "$bad" -eq 0 ]; then
      echo "$name: the test run exited with code $code but its results report no failure (the test host crashed or was stopped); counted as failed."
      bad=1
    fi
  else
    echo "$name: the test run wrote no results (exit code $code); counted as failed."
    bad=1
  fi
  failed=$((failed + bad))
  # Theories whose cases are only known when they run list as one test: more results than names is no loss.
  missing=$((discovered - total))
  if [ "$missing" -gt 0 ]; then
    echo "$name: $missing of its $discovered tests were discovered but never ran."
    not_run=$((not_run + missing))
  fi
done
if [ "$projects" -eq 0 ]; then
  echo "No test project ran."
  failed=$((failed + 1))
fi
echo "$passed passed, $failed failed, $skipped skipped, $not_run not run"
[ "$failed" -eq 0 ] && [ "$not_run" -eq 0 ]
