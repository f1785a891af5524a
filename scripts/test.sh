#!/usr/bin/env bash
# Builds everything and runs every test project; prints one closing line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."

scripts/setup.sh || exit 1
dotnet build Kitchenette.sln -c Release -nologo -v q || exit 1

log=$(mktemp)
dotnet test Kitchenette.sln -c Release --no-build -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

passed=0; failed=0; skipped=0
while read -r f p s; do
  failed=$((failed + f)); passed=$((passed + p)); skipped=$((skipped + s))
done < <(sed -n 's/.*Failed: *\([0-9]*\), Passed: *\([0-9]*\), Skipped: *\([0-9]*\).*/\1 \2 \3/p' "$log")
rm -f "$log"

# The backend's PostgreSQL tests start a throw-away server when the programs are installed.
if [ -n "${KITCHENETTE_TEST_POSTGRES:-}" ] || compgen -G "/usr/lib/postgresql/*/bin/initdb" >/dev/null; then
  echo "PostgreSQL: store tests ran on a throw-away server"
else
  echo "PostgreSQL: not installed, its store tests were skipped"
fi
echo "Tests: $passed passed, $failed failed, $skipped skipped"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ] || [ "$passed" -eq 0 ]; then exit 1; fi
