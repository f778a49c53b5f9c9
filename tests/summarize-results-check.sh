#!/usr/bin/env bash
# Checks summarize-results.sh on made-up results folders: a crash, a hang, failures of every kind,
# a missing results file and tests discovered but never run must all reach the summary line and the exit code.
set -u
here=$(cd "$(dirname "$0")" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
problems=0

# project NAME EXIT_CODE [COUNTERS]: one project's leftovers; no COUNTERS means no results file.
project() {
  echo "$2" > "$case_dir/$1.exit"
  [ $# -ge 3 ] && printf '<TestRun><ResultSummary outcome="Completed"><Counters %s /></ResultSummary></TestRun>\n' "$3" > "$case_dir/$1.trx"
  return 0
}

# listed NAME COUNT: the tests a project discovered, as `dotnet test --list-tests` prints COUNT of them.
listed() {
  { echo "Test run for $1.dll (.NETCoreApp,Version=v10.0)"; echo "The following Tests are available:"
    for ((i = 1; i <= $2; i++)); do echo "    $1.Tests.Case$i(x: \"a b\")"; done; } > "$case_dir/$1.list"
}

# expect CASE WANTED_LAST_LINE WANTED_EXIT [WANTED_TEXT]
expect() {
  local out code last
  out=$(bash "$here/summarize-results.sh" "$case_dir"); code=$?
  last=$(echo "$out" | tail -n 1)
  if [ "$last" != "$2" ] || { [ "$3" = 0 ] && [ "$code" -ne 0 ]; } || { [ "$3" != 0 ] && [ "$code" -eq 0 ]; } \
     || { [ $# -ge 4 ] && ! echo "$out" | grep -qF "$4"; }; then
    echo "summary check '$1': got '$last' (exit $code), wanted '$2' (exit $3)${4:+ mentioning '$4'}:"
    echo "$out"
    problems=$((problems + 1))
  fi
}

new_case() { case_dir="$work/$1"; mkdir -p "$case_dir"; }

new_case clean
project Alpha 0 'total="10" executed="9" passed="9" failed="0" error="0" timeout="0" aborted="0"'
project Beta 0 'total="3" executed="3" passed="3" failed="0"'
expect clean "12 passed, 0 failed, 1 skipped, 0 not run" 0

new_case crashed-host
project Alpha 0 'total="10" executed="10" passed="10" failed="0"'
project Crashy 1 'total="0" executed="0" passed="0" failed="0" error="0" timeout="0" aborted="0"'
expect crashed-host "10 passed, 1 failed, 0 skipped, 0 not run" 1 "Crashy"

new_case failures-of-every-kind
project Alpha 1 'total="9" executed="9" passed="3" failed="2" error="1" timeout="1" aborted="2"'
expect failures-of-every-kind "3 passed, 6 failed, 0 skipped, 0 not run" 1

new_case no-results
project Alpha 0 'total="4" executed="4" passed="4" failed="0"'
project Silent 134
expect no-results "4 passed, 1 failed, 0 skipped, 0 not run" 1 "Silent"

new_case nothing-ran
expect nothing-ran "0 passed, 1 failed, 0 skipped, 0 not run" 1

# A test host that died: its results hold nothing, its list names what never ran.
new_case host-died-with-its-tests
project Alpha 0 'total="10" executed="9" passed="9" failed="0"'
listed Alpha 10
project Dead 134 'total="0" executed="0" passed="0" failed="0" error="0" timeout="0" aborted="0"'
listed Dead 37
expect host-died-with-its-tests "9 passed, 1 failed, 1 skipped, 37 not run" 1 "Dead: 37 of its 37 tests were discovered but never ran."

# A run stopped part way through: fewer results than tests discovered, even with no failure counted.
new_case stopped-part-way
project Alpha 0 'total="6" executed="6" passed="6" failed="0"'
listed Alpha 8
expect stopped-part-way "6 passed, 0 failed, 0 skipped, 2 not run" 1 "Alpha: 2 of its 8 tests"

# Theories whose cases show only as they run: more results than listed names lose nothing.
new_case theories-unfold
project Alpha 0 'total="12" executed="12" passed="12" failed="0"'
listed Alpha 5
expect theories-unfold "12 passed, 0 failed, 0 skipped, 0 not run" 0

[ "$problems" -eq 0 ]
