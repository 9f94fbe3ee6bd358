#!/usr/bin/env bash
# Builds the solution and runs every test project, then prints one line summed over all of them:
# "N passed, N failed, N skipped". Exits non-zero when the build or any test fails.
set -uo pipefail
cd "$(dirname "$0")/.."
log=$(mktemp)
# The whole solution first: the test run alone builds only what the tests reference, and the
# icon maker and the micro benchmarks must not break unseen when the engine changes.
dotnet build Fireworks.sln --nologo -v minimal 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
if [ "$status" -eq 0 ]; then
  dotnet test Fireworks.sln --no-build --nologo -v minimal 2>&1 | tee -a "$log"
  status=${PIPESTATUS[0]}
fi
passed=0; failed=0; skipped=0
while IFS= read -r line; do
  p=$(sed -nE 's/.*Passed: *([0-9]+).*/\1/p' <<<"$line")
  f=$(sed -nE 's/.*Failed: *([0-9]+),.*/\1/p' <<<"$line")
  s=$(sed -nE 's/.*Skipped: *([0-9]+),.*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0})); skipped=$((skipped + ${s:-0}))
done < <(grep -E '^(Passed|Failed)! +- ' "$log")
rm -f "$log"
echo "$passed passed, $failed failed, $skipped skipped"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  echo "build or test run failed (exit $status)" >&2
fi
exit "$status"
