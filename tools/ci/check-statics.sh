#!/usr/bin/env bash
# Fails when src/ has a public static member anyone may assign (see check-statics.pl).
# The checker first proves itself on two fixtures: one with seven such members, one with none.
set -euo pipefail
cd "$(dirname "$0")/../.."
fixtures=tools/ci/fixtures
found=$(perl tools/ci/check-statics.pl "$fixtures/assignable" | grep -c ': public static ' || true)
if [ "$found" != 7 ]; then
  echo "check-statics: the checker found $found of the 7 assignable members of its fixture." >&2
  exit 1
fi
perl tools/ci/check-statics.pl "$fixtures/fine" >/dev/null || { echo "check-statics: the checker flags fine declarations:" >&2; perl tools/ci/check-statics.pl "$fixtures/fine" >&2 || true; exit 1; }
exec perl tools/ci/check-statics.pl src
