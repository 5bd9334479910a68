#!/usr/bin/env bash
# Menu -> game -> menu in the real window (under Xvfb), N times (default 100), with the process's figures after
# each trip: resident memory, native heap, managed heap, open files, threads. Prints the first, tenth and last.
set -euo pipefail
cd "$(dirname "$0")/../.."
trips=${1:-100}
dotnet build Brivolt.slnx -v q -nologo >/dev/null
app=tests/Brivolt.Desktop.Tests/bin/Debug/net10.0
data=$(mktemp -d /tmp/brivolt-trips-XXXXXX)
BRIVOLT_TEST_TRIPS=$trips xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$app/Brivolt.dll" --diagnostics "$app/Brivolt.Diagnostics.dll" \
  --scene RoundTripTest --mute --size 500x800 --data-dir "$data" >"$data/out.txt" 2>&1
lines=$(grep -o 'round trip [0-9]*: .*' "$data/logs/brivolt.log" || true)
done=$(echo "$lines" | grep -c 'rss' || true)
echo "$((done - 1)) of $trips round trips in the real window (500x800):"
echo "$lines" | awk -v last="$trips" -F'[ :]' '$3==1 || $3==10 || $3==last || /did not load/ {print "  " $0}'
grep -E ' (warn|error) ' "$data/logs/brivolt.log" | head -5 || true
if ((done - 1 == trips)); then rm -rf "$data"; else echo "log kept in $data"; exit 1; fi
