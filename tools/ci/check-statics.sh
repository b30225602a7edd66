#!/usr/bin/env bash
# Fails when src/ has a public static member anyone may assign (see check-statics.pl).
set -euo pipefail
cd "$(dirname "$0")/../.."
exec perl tools/ci/check-statics.pl src
