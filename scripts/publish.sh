#!/usr/bin/env bash
# Self-contained builds of the game, one folder per platform: publish/<rid>/ with the program, the .NET runtime
# (trimmed to what the game uses, compiled ahead to native code), raylib's native library, the assets and, in
# licenses/, the notices of what it ships. The Linux program is one native executable (native AOT), linked against
# Debian 11's C library (packaging/linux/sysroot.sh); the others keep the runtime beside the game's assemblies,
# compiled ahead (ReadyToRun), as native AOT compiles only for the system it runs on.
#   scripts/publish.sh [RID...]        (default: linux-x64 win-x64 osx-arm64 osx-x64)
# PUBLISH_DIR puts the folders elsewhere (default: publish). The fonts are cut down to the characters the game can
# show and the pictures stored in fewer bytes, drawing the same pixels (packaging/subset-fonts.py,
# packaging/pack-pictures.py with tools/Quorvel.Pictures). Needs optipng, gcc and Debian's python3-fonttools and
# python3-pil (scripts/setup.sh --release).
set -euo pipefail
cd "$(dirname "$0")/.."

root="${PUBLISH_DIR:-publish}"
rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
command -v optipng >/dev/null || { echo "optipng is needed (scripts/setup.sh --release)" >&2; exit 1; }
/usr/bin/python3 -c 'import fontTools, PIL' 2>/dev/null \
  || { echo "Debian's python3-fonttools and python3-pil are needed (scripts/setup.sh --release)" >&2; exit 1; }
# The tool that lists the characters the game can show, built once, outside the working tree's bin/ and obj/.
dotnet build tools/Quorvel.Glyphs/Quorvel.Glyphs.csproj -c Release --artifacts-path "$root/.build/glyphs" \
  -p:ContinuousIntegrationBuild=true -nologo -v:quiet >/dev/null
glyphs_tool="$root/.build/glyphs/bin/Quorvel.Glyphs/release/Quorvel.Glyphs.dll"
# The writer of the game's own picture form, with the program's codec in it.
dotnet build tools/Quorvel.Pictures/Quorvel.Pictures.csproj -c Release --artifacts-path "$root/.build/pictures" \
  -p:ContinuousIntegrationBuild=true -nologo -v:quiet >/dev/null
pictures_tool="$root/.build/pictures/bin/Quorvel.Pictures/release/Quorvel.Pictures.dll"
nuget="${NUGET_PACKAGES:-$HOME/.nuget/packages}"

for rid in "${rids[@]}"; do
  out="$root/$rid"
  rm -rf "$out"
  echo "Publishing $rid to $out"
  if [[ $rid == linux-* ]]; then
    # Native AOT: the whole program, runtime and all, trimmed and compiled into one executable. Every trimming or AOT
    # warning fails the build (the projects' TreatWarningsAsErrors), so nothing reached by reflection is lost.
    sysroot="$root/.build/sysroot-debian11"
    packaging/linux/sysroot.sh "$sysroot"
    mode=(-p:PublishAot=true -p:TrimmerSingleWarn=false -p:CppCompilerAndLinker=gcc -p:SysRoot="$(cd "$sysroot" && pwd)")
  else
    # Trimming takes only the .NET library's unused parts: the game's own assemblies stay whole (partial mode).
    mode=(-p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial)
  fi
  # Its own build folders, so that a publish never disturbs the bin/ and obj/ of the working tree.
  # Deterministic, with the clone's own folder mapped away, so that two clones of one commit build the same bytes.
  dotnet publish src/Quorvel.Desktop/Quorvel.Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:ContinuousIntegrationBuild=true -p:Deterministic=true \
    --artifacts-path "$root/.build/$rid" -o "$out" \
    -p:DebugType=None -p:DebugSymbols=false -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
    -p:CustomAfterMicrosoftCommonTargets="$PWD/packaging/publish.targets" "${mode[@]}" \
    -p:UseSystemResourceKeys=true -p:EventSourceSupport=false \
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
  # The runtime's debugger, dump and tracing helpers serve no player, nor do the standalone garbage collectors (loaded
  # only when a setting names them), the symbol reader of stack traces with line numbers, or QUIC (no HTTP/3 here).
  rm -f "$out"/createdump "$out"/createdump.exe "$out"/*mscordbi.* "$out"/*mscordaccore* "$out"/*mscordaccore_*.* \
    "$out"/libcoreclrtraceptprovider.so "$out"/*clrgc.* "$out"/*clrgcexp.* "$out"/Microsoft.DiaSymReader.Native.*.dll \
    "$out"/msquic.dll "$out"/libmsquic.*
  # The Linux raylib is our own build for an older glibc (packaging/linux/raylib/build.sh), not the package's.
  if [[ $rid == linux-x64 ]]; then
    cp packaging/linux/raylib/libraylib.so "$out/libraylib.so"
  fi
  # What the build ships, and under which terms; the fonts' licences sit beside the fonts in assets/Fonts.
  if [[ $rid == linux-* ]]; then
    runtime="$(grep -A1 "\"Microsoft.NETCore.App.Runtime.NativeAOT.$rid\"" "$root/.build/$rid/obj/Quorvel.Desktop/project.assets.json" \
      | sed -n 's/.*"\[\([^,]*\),.*/\1/p' | head -n1)"
    pack="$nuget/microsoft.netcore.app.runtime.nativeaot.$rid/$runtime"
  else
    runtime="$(sed -n 's:.*"runtimepack\.Microsoft\.NETCore\.App\.Runtime\.[^/]*/\([^"]*\)".*:\1:p' "$out/Quorvel.deps.json" | head -n1)"
    pack="$nuget/microsoft.netcore.app.runtime.$rid/$runtime"
  fi
  [[ -f "$pack/LICENSE.TXT" ]] || { echo "No .NET runtime pack $runtime for $rid in $nuget" >&2; exit 1; }
  mkdir -p "$out/licenses"
  cp "$pack/LICENSE.TXT" "$out/licenses/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$out/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  cp packaging/licenses/*.txt "$out/licenses/"
  # Every text of the game, in both languages, is among its assemblies' strings: those the program was compiled from
  # (a native program carries no assemblies to read).
  assemblies="$root/.build/$rid/bin/Quorvel.Desktop/release_$rid"
  dotnet "$glyphs_tool" "$out/assets" "$assemblies/Quorvel.Game.dll" "$assemblies/Quorvel.dll" "$assemblies/Quorvel.Runtime.dll" \
    > "$root/.build/$rid/characters.txt"
  /usr/bin/python3 -B packaging/subset-fonts.py "$out/assets/Fonts" "$root/.build/$rid/characters.txt"
  for f in "$exe" "$native" assets/Fonts/quorvel-gothic.ttf assets/Fonts/Inter-Medium.otf assets/Fonts/CourierPrime-Regular.otf assets/Shaders/crt.fs "assets/Icon/quorvel.png"; do
    [[ -e "$out/$f" ]] || { echo "$out lacks $f" >&2; exit 1; }
  done
  cp packaging/icons/quorvel.png "$out/quorvel.png"
  if [[ $rid == linux-* ]]; then
    cp packaging/linux/quorvel.desktop packaging/linux/install.sh "$out/"
    cp -r packaging/icons/hicolor "$out/icons"
  fi
  # Pictures recompressed without loss, the papers in the game's own form (a language's copy coded over its original):
  # the same pixels in fewer bytes. The icons beside the program only need recompressing.
  /usr/bin/python3 -B packaging/pack-pictures.py "$out/assets" "$pictures_tool"
  find "$out" -name '*.png' ! -path "$out/assets/*" -print0 | sort -z | xargs -0 -r optipng -quiet -o2 -strip all
  echo "  $(du -sh "$out" | cut -f1) in $out"
done
