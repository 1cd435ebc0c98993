#!/usr/bin/env bash
# Sets up the machine, builds the client and runs it in a window with its local servers and sample content.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build src/Kobalen.Desktop/Kobalen.Desktop.csproj -c Release --no-restore --verbosity quiet -nologo
if [ -z "${DISPLAY:-}" ]; then
  echo "run: no display is set; running under a virtual display (xvfb-run)"
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Kobalen.Desktop/bin/Release/net10.0/Kobalen.Desktop.dll "$@"
fi
exec dotnet src/Kobalen.Desktop/bin/Release/net10.0/Kobalen.Desktop.dll "$@"
