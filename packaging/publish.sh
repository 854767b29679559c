#!/usr/bin/env bash
# Builds the release: a self-contained Linux x64 folder (ReadyToRun, no .NET needed on the machine) with the
# desktop entry and the icon beside the executable, and a tarball of it.
# Usage, from the project root: packaging/publish.sh [OUTPUT_DIR]   (default artifacts/)
# Install for one user after unpacking: packaging/install.sh inside the folder does it (see README "Install").
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-artifacts}
dir="$out/wheelwing-linux-x64"
rm -rf "$dir"
dotnet publish src/Wheelwing.Desktop -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none -o "$dir" -v q -nologo
cp packaging/wheelwing.desktop packaging/wheelwing.png packaging/install.sh "$dir/"
tar -C "$out" -czf "$out/wheelwing-linux-x64.tar.gz" wheelwing-linux-x64
echo "published $dir ($(du -sh "$dir" | cut -f1)) and $out/wheelwing-linux-x64.tar.gz"
