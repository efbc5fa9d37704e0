#!/usr/bin/env bash
# Plays every script under scripts/ (or the ones named) with the command line in its header (the line naming xvfb-run) and
# prints one line per script with its exit code. Screenshots land in shots/.
cd "$(dirname "$0")/.."
dotnet build src/App -v q >/dev/null || exit 1
fail=0
files=("$@"); [ ${#files[@]} -eq 0 ] && files=(scripts/*.txt)
for f in "${files[@]}"; do
  cmd=$(grep -m1 -E '^#\s+.*xvfb-run' "$f" | sed -E 's/^#\s+//')
  [ -z "$cmd" ] && { echo "skip $f (no command in its header)"; continue; }
  cmd=${cmd//dotnet run --project src\/App/dotnet run --no-build --project src\/App}
  out=$(bash -c "$cmd" 2>&1); rc=$?
  if [ $rc -eq 0 ]; then echo "ok   $f"; else echo "FAIL $f (exit $rc)"; echo "$out" | grep -v '\[Info\]' | tail -3 | sed 's/^/     /'; fail=1; fi
done
exit $fail
