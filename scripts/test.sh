#!/usr/bin/env bash
# Sets up the machine, builds everything and runs every test.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Kobalen.sln -c Release --no-restore --verbosity quiet -nologo
dotnet test Kobalen.sln -c Release --no-build --verbosity quiet -nologo
