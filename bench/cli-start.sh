#!/usr/bin/env bash
# Start-up of the command line program, side by side: an empty .NET program, the plain Release build
# (compiled as it starts) and the precompiled publish (ReadyToRun), each run in turn so the load
# falls on all alike; then the fresh search's depth in 100 ms with each build.
#   bench/cli-start.sh [RUNS]    (default 21; prints medians and minimums in ms)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-21}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/empty"
cat > "$work/empty/empty.csproj" <<'XML'
<Project Sdk="Microsoft.NET.Sdk"><PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework></PropertyGroup></Project>
XML
echo 'return 0;' > "$work/empty/Program.cs"
dotnet publish "$work/empty" -c Release -o "$work/empty/out" -v quiet -nologo >/dev/null
dotnet build src/Amazons.Cli -c Release -v quiet -nologo >/dev/null
dotnet publish src/Amazons.Cli -p:PublishProfile=linux-x64 -v quiet -nologo >/dev/null
jit=src/Amazons.Cli/bin/Release/net10.0/amazons-cli
r2r=src/Amazons.Cli/bin/publish/linux-x64/amazons-cli
echo "machine: $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "$runs" "$work/empty/out/empty" "$jit" "$r2r" <<'PY'
import subprocess, sys, time, statistics
runs, empty, jit, r2r = int(sys.argv[1]), sys.argv[2], sys.argv[3], sys.argv[4]
cases = {
    "empty program": [empty],
    "--help, plain build": [jit, "--help"],
    "--help, precompiled": [r2r, "--help"],
    "perft depth 1, plain build": [jit, "perft", "--width", "10", "--depth", "1"],
    "perft depth 1, precompiled": [r2r, "perft", "--width", "10", "--depth", "1"],
}
times = {k: [] for k in cases}
for _ in range(runs):
    for k, c in cases.items():
        t = time.perf_counter()
        subprocess.run(c, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True)
        times[k].append((time.perf_counter() - t) * 1000)
base = statistics.median(times["empty program"])
for k, v in times.items():
    m = statistics.median(v)
    print(f"{k:28s} median {m:6.1f} ms  min {min(v):6.1f} ms  {m / base:4.2f}x the empty program")
for name, exe in (("plain build", jit), ("precompiled", r2r)):
    out = subprocess.run([exe, "analyse", "--width", "10", "--ms", "100", "--threads", "1"], capture_output=True, text=True).stdout.strip()
    print(f"analyse 100 ms, {name}: {out}")
PY
