#!/usr/bin/env bash
# Refits the evaluation's weights by matches and checks the fit, in the benchmark project's process:
#   1. simultaneous perturbation on self-play from the current defaults (a budget of positions a
#      turn, so the machine's load changes only how long it takes, not the games);
#   2. the fitted weights against the defaults, a fixed count at a short fixed time.
# A fit is kept only when a match shows it (then the defaults in src/Amazons/Engine/EvalWeights.cs
# change, and bench/README.md records the games); `bench/tune.sh PAIRS GAMES MS PARALLEL NODES SEED`.
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-200} games=${2:-200} ms=${3:-100} parallel=${4:-4} nodes=${5:-40000} seed=${6:-11}
dotnet build -c Release bench/Amazons.Bench -v quiet -nologo >/dev/null
out=$(mktemp -d)
cp -r bench/Amazons.Bench/bin/Release/net10.0 "$out/bench"    # a copy: a build in place would change under the run
B="$out/bench/Amazons.Bench.dll"
echo "machine: $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
dotnet "$B" tune spsa --nodes "$nodes" --pairs "$pairs" --parallel "$parallel" --seed "$seed" | tee "$out/spsa.log"
fitted=$(sed -n 's/^spsa done: //p' "$out/spsa.log")
echo "machine: $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
dotnet "$B" tune match --a "$fitted" --b default --ms "$ms" --games "$games" --parallel "$parallel" --seed "$((seed + 1000))" | tail -1
echo "machine: $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
rm -rf "$out"
