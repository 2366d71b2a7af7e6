#!/usr/bin/env bash
# Publishes the game as a self-contained linux-x64 folder (the .NET runtime inside, nothing to install first) with
# the assets beside the executable: packaging/publish.sh OUT_DIR
#
# The .NET libraries are trimmed; the game's own assemblies, R3 and System.Text.Json are kept whole because the game
# reaches them by reflection (see src/Partsy/Partsy.csproj). ReadyToRun code makes the first frame come sooner.
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: packaging/publish.sh OUT_DIR" >&2; exit 2; }
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(mkdir -p "$1" && cd "$1" && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet publish "$root/src/Partsy/Partsy.csproj" -c Release -r linux-x64 --self-contained -o "$out" \
  -p:PackagePublish=true -p:PublishReadyToRun=true -warnaserror -nologo -v:q

# The runtime's tracing provider needs LTTng, which a desktop does not have; the runtime runs without it.
rm -f "$out/libcoreclrtraceptprovider.so"
[ -x "$out/partsy" ] && [ -f "$out/assets/Data.json" ] || { echo "publish: $out lacks the executable or its assets" >&2; exit 1; }
echo "published to $out ($(du -sh "$out" | cut -f1))"
