#!/usr/bin/env bash
# Plays every script under scripts/ (or the ones named) with the command lines in its header (the lines
# naming xvfb-run, in order: a later start may need an earlier run on the same folder) and prints one line
# per script with its result. Screenshots land in shots/.
cd "$(dirname "$0")/.."
dotnet build src/App -v q >/dev/null || exit 1
files=("$@"); [ ${#files[@]} -eq 0 ] && files=(scripts/*.txt)
fail=0
for f in "${files[@]}"; do
  cmd=""
  while IFS= read -r line; do cmd="${cmd:+$cmd && }$line"; done < <(grep -E '^#[[:space:]]+.*xvfb-run' "$f" | sed -E 's/^#[[:space:]]+//')
  [ -z "$cmd" ] && { echo "skip $f (no command in its header)"; continue; }
  cmd=${cmd//dotnet run --project src\/App/dotnet run --no-build --project src\/App}
  out=$(bash -c "$cmd" 2>&1); rc=$?
  if [ $rc -eq 0 ]; then echo "ok   $f"; else echo "FAIL $f (exit $rc)"; echo "$out" | grep -v '\[Info\]' | tail -3 | sed 's/^/     /'; fail=1; fi
done
exit $fail
