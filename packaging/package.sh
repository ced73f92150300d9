#!/usr/bin/env bash
# packaging/package.sh [RID...]: the game's packages, in dist/, each named with the version; with no
# RID, all four: linux-x64, win-x64, osx-x64, osx-arm64. Needs the .NET SDK (and its NuGet feed, for
# the other systems' runtimes and the native compiler) and, for Linux, a C compiler and linker (clang
# or gcc): the Linux game is compiled ahead of time, the others carry their runtime; none needs .NET.
#   linux-x64   novapatrol-V-linux-x64.tar.gz: the game's folder, with a desktop entry, icons and
#               AppStream metadata under share/ and install-menu-entry.sh to put them in the menu
#   win-x64     novapatrol-V-win-x64.zip: the game's folder; a windowed NovaPatrol.exe with the icon
#               and version information
#   osx-*       novapatrol-V-osx-*.zip: "Nova Patrol.app" (unsigned)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "package: no package for '$rid'" >&2; exit 2 ;; esac
  # The Linux game is linked by the system's C compiler: say so before a long build fails on it.
  if [ "$rid" = linux-x64 ] && ! command -v clang >/dev/null 2>&1 && ! command -v gcc >/dev/null 2>&1; then
    echo "package: linux-x64 is compiled ahead of time and needs a C compiler and linker (clang or gcc; on Debian: apt-get install gcc libc6-dev)" >&2
    exit 2
  fi
done

id=org.example.novapatrol.NovaPatrol
version=$(dotnet msbuild game/NovaPatrol.csproj -getProperty:Version -nologo)
# The release date of the metadata is the day of the commit packaged, so the same source packs the same.
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
out=$root/dist
work=$out/work
rm -rf "$work"
mkdir -p "$work/stage"

dotnet build packaging/NovaPatrol.Packager/NovaPatrol.Packager.csproj -c Release -nologo -v quiet -o "$work/packager" >/dev/null
packager() { dotnet "$work/packager/NovaPatrol.Packager.dll" "$@"; }
packager icons "$work/icons" "$id"

for rid in "${rids[@]}"; do
  name=novapatrol-$version-$rid
  pub=$work/publish-$rid
  echo "package: $name"
  # Linux's game is compiled ahead of time (game/NativeAot.targets): one native program, no runtime
  # or JIT in the folder. The other systems' cannot be linked from here and carry the runtime.
  aot=()
  [ "$rid" = linux-x64 ] && aot=(-p:NativeAot=true)
  if ! dotnet publish game/NovaPatrol.csproj -c Release -r "$rid" --self-contained -nologo -v quiet -o "$pub" \
      -p:NovaPatrolIcon="$work/icons/novapatrol.ico" "${aot[@]}" >"$work/publish.log" 2>&1; then
    grep -E "error|warning" "$work/publish.log" >&2 || cat "$work/publish.log" >&2
    echo "package: publishing $rid failed" >&2
    exit 1
  fi
  # The symbols stay out of the package (a native program's in NovaPatrol.dbg).
  rm -f "$pub"/*.pdb "$pub"/*.dbg
  stage=$work/stage/$name
  case $rid in
    linux-*)
      mkdir -p "$stage/share/applications" "$stage/share/metainfo" "$stage/share/icons"
      cp -a "$pub"/. "$stage/"
      cp -a "$work/icons/hicolor" "$stage/share/icons/"
      cp packaging/linux/$id.desktop "$stage/share/applications/"
      sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" packaging/linux/$id.metainfo.xml > "$stage/share/metainfo/$id.metainfo.xml"
      install -m 755 packaging/linux/install-menu-entry.sh "$stage/"
      cp README.md "$stage/"
      packager tgz "$stage" "$out/$name.tar.gz"
      echo "package: dist/$name.tar.gz" ;;
    win-*)
      mkdir -p "$stage"
      cp -a "$pub"/. "$stage/"
      cp README.md "$stage/README.md"
      packager zip "$stage" "$out/$name.zip"
      echo "package: dist/$name.zip" ;;
    osx-*)
      app="$stage/Nova Patrol.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$pub"/. "$app/MacOS/"
      cp "$work/icons/novapatrol.icns" "$app/Resources/"
      sed -e "s/@VERSION@/$version/" packaging/macos/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      cp README.md "$stage/README.md"
      packager zip "$stage" "$out/$name.zip"
      echo "package: dist/$name.zip" ;;
  esac
done
rm -rf "$work"
