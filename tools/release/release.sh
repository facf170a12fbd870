#!/usr/bin/env bash
# Builds the player archives from a clean checkout on Linux, into out/release/ (git-ignored):
#   vellomar-<version>-<rid>.tar.gz (.zip for Windows)  self-contained, trimmed, precompiled (ReadyToRun), one file
#   vellomar-<version>-linux-x64-native.tar.gz          native AOT (ReadyToRun single-file when AOT cannot build)
#   vellomar-<version>-SHA256SUMS                       checksums of every archive
# Each archive holds one folder: the game, Resources/, licences/, README.txt, CHANGELOG.md (and on Linux the
# desktop entry, its icon and install-desktop-entry.sh).
#
# Usage: tools/release/release.sh [--rid RID]... [--no-native] [--out DIR]
#   --rid RID    build only these runtimes (default: linux-x64 win-x64 osx-arm64 osx-x64)
#   --no-native  skip the native Linux build
#   --out DIR    where the archives go (default: out/release in the checkout)
set -euo pipefail

root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/tools/release"
project="$root/src/Vellomar.Desktop/Vellomar.Desktop.csproj"
out="$root/out/release"
rids=()
native=1

die() { echo "release: $*" >&2; exit 1; }

while [ $# -gt 0 ]; do
  case $1 in
    --rid) [ $# -ge 2 ] || die "--rid needs a runtime name"; rids+=("$2"); shift 2 ;;
    --no-native) native=0; shift ;;
    --out) [ $# -ge 2 ] || die "--out needs a folder"; out=$2; shift 2 ;;
    -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) die "unknown option $1 (try --help)" ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|linux-arm64|win-x64|win-arm64|osx-x64|osx-arm64) ;; *) die "unsupported runtime $rid" ;; esac
done

command -v dotnet >/dev/null 2>&1 || die "the .NET SDK (dotnet) is needed to build the archives"
command -v zip >/dev/null 2>&1 || command -v python3 >/dev/null 2>&1 || die "zip or python3 is needed for the Windows archive"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(dotnet msbuild "$project" -getProperty:Version -nologo | tr -d '[:space:]')
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.+][0-9A-Za-z.-]+)?$ ]] || die "the project's version '$version' is not a release number"
# Archives carry the last commit's time, not the build's: the same checkout gives the same archive listing.
epoch=$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)
packages=$(dotnet nuget locals global-packages --list | sed 's/^[^:]*: *//')
echo "Vellomar $version: ${rids[*]}$([ $native = 1 ] && echo ' + linux-x64 native')"

mkdir -p "$out"
out=$(cd "$out" && pwd)
work="$out/.work"
rm -rf "$work"
mkdir -p "$work"
trap 'rm -rf "$work"' EXIT

# Player-facing text that differs by system.
readme() { # rid exe folder
  local rid=$1 exe=$2 start data trouble
  case $rid in
    linux-*)
      start="Unpack the archive and run ./vellomar in the folder (or double-click it).
To add the game to your application menu, run ./install-desktop-entry.sh once
(./install-desktop-entry.sh --uninstall removes it).
Needs OpenGL 3.3 (any graphics driver of the last ten years); sound uses ALSA or PulseAudio."
      data='  ~/.local/share/vellomar  (or $XDG_DATA_HOME/vellomar)'
      trouble='- "No display": the game needs a desktop session (X11 or Wayland with XWayland).' ;;
    win-*)
      start="Unzip the archive and double-click Vellomar.exe in the folder.
Windows may ask once whether to run a program from the internet: choose More info, Run anyway."
      data='  %LOCALAPPDATA%\Vellomar'
      trouble='- A message about OpenGL: update the graphics driver.' ;;
    osx-*)
      start="Unpack the archive and run ./vellomar from Terminal in the folder. The program is not
signed: the first time, allow it under System Settings, Privacy & Security (on Apple silicon
\"codesign --force --sign - vellomar libraylib.dylib\" in the folder may be needed first)."
      data='  ~/Library/Application Support/Vellomar'
      trouble='- This build is made on Linux and has not been tried on a Mac.' ;;
  esac
  while IFS= read -r line; do
    case $line in
      @START@) printf '%s\n' "$start" ;;
      @DATA@) printf '%s\n' "$data" ;;
      @TROUBLE@) printf '%s\n' "$trouble" ;;
      *) line=${line//@VERSION@/$version}; line=${line//@RID@/$rid}; printf '%s\n' "${line//@EXE@/$exe}" ;;
    esac
  done < "$here/README-player.txt"
}

licences() { # folder rid runtime-pack-kind
  local dir=$1/licences rid=$2 kind=$3 pack
  mkdir -p "$dir"
  cp "$here"/licences/*.txt "$dir/"
  cp "$root/src/Vellomar.Game/Resources/Fonts/OFL.txt" "$dir/font-OFL.txt"
  # The .NET runtime inside the program: its licence and notices, from the runtime pack the build used.
  if [ "$kind" = native ]; then pack="$packages/runtime.$rid.microsoft.dotnet.ilcompiler"
  else pack="$packages/microsoft.netcore.app.runtime.$rid"; fi
  pack=$(ls -d "$pack"/*/ 2>/dev/null | sort -V | tail -1)
  [ -n "$pack" ] || die "no runtime pack for $rid in $packages"
  for f in LICENSE.TXT THIRD-PARTY-NOTICES.TXT; do
    if [ -f "$pack/$f" ]; then cp "$pack/$f" "$dir/dotnet-$f"; fi
  done
  [ -f "$dir/dotnet-LICENSE.TXT" ] || cp "$packages"/microsoft.netcore.app.runtime.linux-x64/*/LICENSE.TXT "$dir/dotnet-LICENSE.TXT" 2>/dev/null || true
  [ -f "$dir/dotnet-THIRD-PARTY-NOTICES.TXT" ] || die "the .NET runtime's third-party notices were not found for $rid"
}

# Publishes one form into a staging folder named like the archive. $@: extra publish properties.
stage() { # rid name kind props...
  local rid=$1 name=$2 kind=$3; shift 3
  local dir="$work/$name" log="$work/$name.log"
  echo "  building $name"
  if ! dotnet publish "$project" -c Release -r "$rid" --self-contained true -p:DebugType=none -p:StripSymbols=true \
        "$@" -o "$work/$name.bin" >"$log" 2>&1; then
    tail -n 30 "$log" >&2
    return 1
  fi
  mkdir -p "$dir"
  local exe=Vellomar
  case $rid in win-*) exe=Vellomar.exe ;; esac
  [ -f "$work/$name.bin/$exe" ] || die "$name: the build made no $exe"
  [ -d "$work/$name.bin/Resources" ] || die "$name: the build made no Resources folder"
  # On Linux and macOS the program is "vellomar": the process name and the desktop entry's command.
  case $rid in win-*) cp "$work/$name.bin/$exe" "$dir/$exe" ;; *) cp "$work/$name.bin/$exe" "$dir/vellomar"; exe=vellomar ;; esac
  cp -r "$work/$name.bin/Resources" "$dir/"
  for lib in "$work/$name.bin"/*.so "$work/$name.bin"/*.dylib "$work/$name.bin"/*.dll; do
    [ -e "$lib" ] && cp "$lib" "$dir/"
  done
  readme "$rid" "$exe" > "$dir/README.txt"
  cp "$root/CHANGELOG.md" "$dir/"
  licences "$dir" "$rid" "$kind"
  case $rid in
    linux-*)
      cp "$here/vellomar.desktop" "$dir/"
      cp "$root/src/Vellomar.Game/Resources/Sprites/Icon/vellomar_256.png" "$dir/vellomar.png"
      install -m 755 "$here/install-desktop-entry.sh" "$dir/" ;;
  esac
  rm -rf "$work/$name.bin"
  # Packages arrive with odd modes; a player's copy is plain: readable files, executable programs.
  chmod -R u=rwX,go=rX "$dir"
}

archive() { # rid name
  local rid=$1 name=$2
  find "$work/$name" -exec touch -h -d "@$epoch" {} +
  case $rid in
    win-*)
      rm -f "$out/$name.zip"
      if command -v zip >/dev/null 2>&1; then
        (cd "$work" && find "$name" | LC_ALL=C sort | zip -q -X -@ "$out/$name.zip")
      else
        (cd "$work" && python3 -m zipfile -c "$out/$name.zip" "$name")
      fi
      echo "  $name.zip $(du -h "$out/$name.zip" | cut -f1)" ;;
    *)
      tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$work" -czf "$out/$name.tar.gz" "$name"
      echo "  $name.tar.gz $(du -h "$out/$name.tar.gz" | cut -f1)" ;;
  esac
}

# The native compiler links with clang and zlib; a fresh Debian machine has neither.
native_tools() {
  command -v clang >/dev/null 2>&1 && [ -e /usr/include/zlib.h ] && return 0
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "  installing clang and zlib1g-dev for the native build"
    apt-get update -qq >/dev/null 2>&1 || true
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends clang zlib1g-dev >/dev/null 2>&1 || return 1
    return 0
  fi
  echo "  clang and zlib1g-dev are missing (apt-get install clang zlib1g-dev)" >&2
  return 1
}

made=()
for rid in "${rids[@]}"; do
  name="vellomar-$version-$rid"
  stage "$rid" "$name" runtime -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true \
    || die "the $rid build failed (its log is above)"
  archive "$rid" "$name"
  case $rid in win-*) made+=("$name.zip") ;; *) made+=("$name.tar.gz") ;; esac
done

if [ $native = 1 ]; then
  name="vellomar-$version-linux-x64-native"
  if native_tools && stage linux-x64 "$name" native -p:PublishAot=true; then
    archive linux-x64 "$name"
  else
    echo "  native AOT did not build: the native archive is a ReadyToRun single-file build instead" >&2
    rm -rf "${work:?}/$name"
    stage linux-x64 "$name" runtime -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
      -p:IncludeNativeLibrariesForSelfExtract=false || die "the ReadyToRun fallback failed too"
    archive linux-x64 "$name"
  fi
  made+=("$name.tar.gz")
fi

(cd "$out" && sha256sum "${made[@]}" > "vellomar-$version-SHA256SUMS")
echo "done: $out (checksums in vellomar-$version-SHA256SUMS)"
