#!/usr/bin/env bash
# Runs every benchmark once, one after another on this machine, for the README's Figures.
# Usage: bash bench/figures.sh [OUT]   (OUT defaults to docs/figures.txt)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/figures.txt}"
mkdir -p "$(dirname "$out")"

dotnet build -c Release bench -v quiet -nologo >/dev/null

xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "figures: Xvfb is needed for the render benchmarks (apt-get install -y xvfb)" >&2; exit 2; }
  for n in $(seq 140 180); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
    Xvfb ":$n" -screen 0 1280x1024x24 -noreset >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY=":$n"
    sleep 1
    break
  done
fi
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true' EXIT

{
  echo "# $(date -u +%Y-%m-%dT%H:%MZ) on $(nproc) cores, $(uname -sr), .NET $(dotnet --version)"
  for args in frame physics animation actors fanimator render "render --supersampling 2" "render --level 1" "render --level 8" "render --level 8 --supersampling 2" level soak startup "hitches --level 8"; do
    echo "## bench -- $args"
    # shellcheck disable=SC2086
    dotnet run -c Release --no-build --project bench -- $args
  done
} 2>&1 | tee "$out"
