#!/usr/bin/env bash
# Self-contained builds of the game, one folder per platform: publish/<rid>/ with the program, the .NET runtime
# (trimmed to what the game uses, compiled ahead to native code), raylib's native library and the assets. Usage: scripts/publish.sh [RID...] (default: linux-x64 win-x64 osx-arm64).
# PUBLISH_DIR puts the folders elsewhere (default: publish).
set -euo pipefail
cd "$(dirname "$0")/.."

root="${PUBLISH_DIR:-publish}"
rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)

for rid in "${rids[@]}"; do
  out="$root/$rid"
  rm -rf "$out"
  echo "Publishing $rid to $out"
  # Trimming takes only the .NET library's unused parts: the game's own assemblies stay whole (partial mode), so the
  # handlers that buttons name and the JSON of settings and script lines keep what they reach by reflection; the
  # trimmer's warnings about those calls do not apply to them. CI's run of the installed package proves it.
  # Its own build folders, so that a publish never disturbs the bin/ and obj/ of the working tree.
  dotnet publish src/Quorvel.Desktop/Quorvel.Desktop.csproj -c Release -r "$rid" --self-contained true \
    --artifacts-path "$root/.build/$rid" -o "$out" \
    -p:DebugType=None -p:DebugSymbols=false -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
    -p:CustomAfterMicrosoftCommonTargets="$PWD/packaging/publish.targets" \
    -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
    -p:JsonSerializerIsReflectionEnabledByDefault=true -p:UseSystemResourceKeys=true -p:EventSourceSupport=false \
    -nologo -v:quiet

  case "$rid" in
    win-*) exe="Quorvel.exe" native="raylib.dll" ;;
    osx-*) exe="Quorvel" native="libraylib.dylib" ;;
    *) exe="Quorvel" native="libraylib.so" ;;
  esac
  # The long clips ship as the sound build's Ogg Vorbis copies only; the game reads an .ogg before a .wav.
  for ogg in "$out"/assets/Sounds/*.ogg; do
    rm -f "${ogg%.ogg}.wav"
  done
  # The runtime's debugger, dump and tracing helpers serve no player.
  rm -f "$out"/createdump "$out"/createdump.exe "$out"/*mscordbi.* "$out"/*mscordaccore* "$out"/*mscordaccore_*.* "$out"/libcoreclrtraceptprovider.so
  for f in "$exe" "$native" assets/Fonts/ipaexg.ttf assets/Fonts/Inter-Medium.otf assets/Fonts/CourierPrime-Regular.otf assets/Shaders/crt.fs "assets/Icon/quorvel.png"; do
    [[ -e "$out/$f" ]] || { echo "$out lacks $f" >&2; exit 1; }
  done
  cp packaging/icons/quorvel.png "$out/quorvel.png"
  if [[ $rid == linux-* ]]; then
    cp packaging/linux/quorvel.desktop packaging/linux/install.sh packaging/icons/quorvel-512.png "$out/"
  fi
  echo "  $(du -sh "$out" | cut -f1) in $out"
done
