#!/usr/bin/env bash
# Builds and starts the game; arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
dotnet build src/App -c Release -nologo -v q
exec src/App/bin/Release/net10.0/kitchenette "$@"
