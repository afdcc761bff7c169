#!/usr/bin/env bash
# Builds and runs every test headless; window tests run under a virtual screen when xvfb-run exists.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Terminus.sln -c Release -warnaserror -nologo -v q
# A failing test prints its message and stack; a test that hangs fails the run after five minutes
# instead of holding CI.
run=(dotnet test tests/Terminus.Tests -c Release --no-build --nologo -v q --logger "console;verbosity=minimal" --blame-hang-timeout 5m --blame-hang-dump-type none)
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}"
else
  "${run[@]}"
fi
