#!/usr/bin/env bash
# Checks summarize-results.sh on made-up results folders: a crash, a hang, failures of every kind
# and a missing results file must all reach the summary line and the exit code.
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
expect clean "12 passed, 0 failed, 1 skipped" 0

new_case crashed-host
project Alpha 0 'total="10" executed="10" passed="10" failed="0"'
project Crashy 1 'total="0" executed="0" passed="0" failed="0" error="0" timeout="0" aborted="0"'
expect crashed-host "10 passed, 1 failed, 0 skipped" 1 "Crashy"

new_case failures-of-every-kind
project Alpha 1 'total="9" executed="9" passed="3" failed="2" error="1" timeout="1" aborted="2"'
expect failures-of-every-kind "3 passed, 6 failed, 0 skipped" 1

new_case no-results
project Alpha 0 'total="4" executed="4" passed="4" failed="0"'
project Silent 134
expect no-results "4 passed, 1 failed, 0 skipped" 1 "Silent"

new_case nothing-ran
expect nothing-ran "0 passed, 1 failed, 0 skipped" 1

[ "$problems" -eq 0 ]
