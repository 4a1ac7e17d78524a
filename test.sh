#!/usr/bin/env bash
# Runs the whole test suite. Picture tests need a display: without one, the suite runs under a
# virtual screen (xvfb-run) when it is installed, and they skip with a message when it is not.
set -euo pipefail
cd "$(dirname "$0")"
args=(test Apexline.slnx -c Release --logger "console;verbosity=normal" "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "${args[@]}"
fi
exec dotnet "${args[@]}"
