#!/usr/bin/env bash
# Builds the three releases a player can run without .NET: release/make.sh VERSION
#   release/out/Warline-VERSION-linux-x64.tar.gz, ...-win-x64.zip, ...-osx-arm64.tar.gz and their SHA256SUMS
# Each holds one folder, Warline/, with the executable, its content/ (scenes, fonts) and licences/.
set -euo pipefail
cd "$(dirname "$0")/.."

version=${1:-}
if [[ ! $version =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.][0-9A-Za-z.]+)?$ ]]; then
  echo "usage: release/make.sh VERSION   (for example 1.0.0 or 1.2.0-beta.1)" >&2
  exit 2
fi
command -v dotnet >/dev/null || { echo "release: the .NET SDK (dotnet) is needed to build a release" >&2; exit 1; }

out=release/out
rm -rf "$out"
mkdir -p "$out"
for rid in linux-x64 win-x64 osx-arm64; do
  echo "== $rid"
  dotnet publish app -p:PublishProfile="$rid" -p:Version="$version" --nologo -v quiet
  dir="$out/$rid"
  # The version the folder holds, for a player's bug report.
  echo "Warline $version ($rid)" > "$dir/Warline/VERSION.txt"
  name="Warline-$version-$rid"
  case $rid in
    win-*)
      if command -v zip >/dev/null; then (cd "$dir" && zip -qr "../$name.zip" Warline)
      else (cd "$dir" && python3 -m zipfile -c "../$name.zip" Warline); fi ;;
    *) tar -C "$dir" -czf "$out/$name.tar.gz" Warline ;;
  esac
  rm -rf "$dir"
done
# Checksums a player can compare against what they downloaded.
(cd "$out" && sha256sum Warline-"$version"-* > "Warline-$version-SHA256SUMS.txt")
ls -l "$out"
