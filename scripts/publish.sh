#!/usr/bin/env bash
# Publishes the game as one self-contained executable per platform, native libraries inside, into dist/<platform>/.
#   scripts/publish.sh                 every platform the native libraries support
#   scripts/publish.sh linux-x64 ...   only those
#   TRIMMED=1 scripts/publish.sh ...   trimmed: about a third of the size (Orleans and Aether are kept whole)
# Linux also gets a desktop entry, the icon and install.sh (into ~/.local, or PREFIX=/usr/local as root), and the
# whole as dist/halvane-<version>-linux-x64.tar.gz. Needs the .NET SDK and the NuGet packages (restored on first use).
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-x64 osx-arm64)
version=$(sed -nE 's|.*<Version>([^<]+)</Version>.*|\1|p' Directory.Build.props | head -n1)

for rid in "${platforms[@]}"; do
  out="dist/$rid"
  rm -rf "$out"
  echo "publishing $rid into $out"
  trim=()
  [ "${TRIMMED:-0}" = 1 ] && trim=(-p:PublishTrimmed=true)
  dotnet publish src/App -c Release -r "$rid" --self-contained -p:PublishSingleFile=true "${trim[@]}" \
    -p:IncludeNativeLibrariesForSelfExtract=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    -o "$out" -nologo -v quiet
  # The node's own launcher settings come along with the project the game hosts; the game's one file needs none.
  rm -f "$out"/*.runtimeconfig.json "$out"/*.pdb "$out"/*.xml
  if [[ "$rid" == linux-* ]]; then
    "$out/halvane" --export-icon "$out/halvane.png"
    cp scripts/linux/halvane.desktop scripts/linux/install.sh "$out/"
    chmod +x "$out/install.sh"
    tar -C dist -czf "dist/halvane-$version-$rid.tar.gz" --transform "s|^$rid|halvane-$version|" "$rid"
  fi
  ls -l "$out"
done
