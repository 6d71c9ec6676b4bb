#!/usr/bin/env bash
# Builds the installable packages of TinyQuest: self-contained (no .NET needed on the player's machine), named after
# the one version number in Directory.Build.props. linux-x64 holds one native program compiled ahead of time
# (NativeAOT, built on a linux-x64 machine; a trimming or AOT warning fails the build); Windows, macOS and
# linux-arm64 hold the program ReadyToRun-compiled (NativeAOT does not compile for another system or processor).
#
# Usage: bash tools/package.sh [--out DIR] [RID...]
#   RID: linux-x64, linux-arm64, win-x64, osx-arm64, osx-x64, or all (linux-x64 win-x64 osx-arm64 osx-x64);
#        default: this machine's own.
#   --out DIR: where the packages go (default: dist/).
#   --publish-flags: print the flags the ReadyToRun packages are published with, and stop (the benchmarks publish
#        their bare window with them, so that it is built exactly as the game is).
#   --native-publish-flags: the same for the NativeAOT package (linux-x64).
# Writes:
#   linux-*: TinyQuest-<version>-linux-x64.tar.gz (a folder with the program, its assets, the tinyquest launcher,
#            tinyquest.desktop and a 256 px icon) and tinyquest_<version>_amd64.deb (installs into /opt/tinyquest,
#            /usr/bin/tinyquest, the menu entry and the hicolor icon);
#   win-x64: TinyQuest-<version>-win-x64.zip (a folder with TinyQuest.exe, its icon embedded, and its assets);
#   osx-*:   TinyQuest-<version>-osx-arm64.zip / -osx-x64.zip holding TinyQuest.app (unsigned).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

# Self-contained (no .NET needed on the player's machine), ReadyToRun-compiled, no debug symbols.
publish_flags=(-c Release --self-contained -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false)
# NativeAOT: one native program, trimmed, nothing compiled at run time; the compiler's warnings are errors.
native_flags=(-c Release --self-contained -p:PublishAot=true -p:IlcTreatWarningsAsErrors=true -p:DebugType=none -p:DebugSymbols=false)

out=dist
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "package.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    all) rids+=(linux-x64 win-x64 osx-arm64 osx-x64); shift ;;
    linux-x64|linux-arm64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
    --publish-flags) echo "${publish_flags[*]}"; exit 0 ;;
    --native-publish-flags) echo "${native_flags[*]}"; exit 0 ;;
    -h|--help) awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"; exit 0 ;;
    *) echo "package.sh: unknown package '$1' (linux-x64, linux-arm64, win-x64, osx-arm64, osx-x64 or all)" >&2; exit 2 ;;
  esac
done
if [ ${#rids[@]} -eq 0 ]; then
  case "$(uname -s)-$(uname -m)" in
    Linux-x86_64) rids=(linux-x64) ;;
    Linux-aarch64|Linux-arm64) rids=(linux-arm64) ;;
    Darwin-arm64) rids=(osx-arm64) ;;
    Darwin-x86_64) rids=(osx-x64) ;;
    MINGW*|MSYS*|CYGWIN*) rids=(win-x64) ;;
    *) echo "package.sh: no package for this machine ($(uname -sm)); name one: linux-x64, win-x64, osx-arm64, osx-x64" >&2; exit 2 ;;
  esac
fi

need() { command -v "$1" >/dev/null 2>&1 || { echo "package.sh: '$1' is needed ($2)" >&2; exit 1; }; }
need dotnet "the .NET SDK"
for r in "${rids[@]}"; do
  case "$r" in
    linux-*) need tar "tar"; need dpkg-deb "Debian: apt-get install dpkg" ;;
    *) need zip "Debian: apt-get install zip" ;;
  esac
done

version=$(dotnet msbuild src/Desktop/TinyQuest.Desktop.csproj -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || { echo "package.sh: no Version in Directory.Build.props" >&2; exit 1; }
# Files in the packages carry the time of the last commit, so that the same sources make the same archives.
epoch=$(git log -1 --format=%ct 2>/dev/null || echo 0)

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/tinyquest-package.XXXXXX")
trap 'rm -rf "$work"' EXIT

publish() { # RID DIR
  local flags=("${publish_flags[@]}") how=ReadyToRun
  if [ "$1" = linux-x64 ]; then
    [ "$(uname -sm)" = "Linux x86_64" ] || { echo "package.sh: linux-x64 is compiled with NativeAOT, which needs a linux-x64 machine" >&2; exit 1; }
    flags=("${native_flags[@]}") how=NativeAOT
  fi
  echo "package.sh: publishing $1 ($how)"
  # No build servers: nothing lingers after the command (callers may wait for its output to close).
  dotnet publish src/Desktop/TinyQuest.Desktop.csproj -r "$1" "${flags[@]}" --disable-build-servers -nologo -v q -o "$2" >"$work/publish-$1.log" 2>&1 \
    || { cat "$work/publish-$1.log" >&2; echo "package.sh: publishing $1 failed" >&2; exit 1; }
  # A trimming or AOT warning from any project (the analysers run in each) fails the package as well.
  if [ "$how" = NativeAOT ] && grep -E "warning IL[0-9]+" "$work/publish-$1.log" >&2; then
    echo "package.sh: publishing $1 gave trimming or AOT warnings (above)" >&2; exit 1
  fi
  rm -f "$2"/*.pdb "$2"/*.dbg
}

copy_assets() { # DIR
  mkdir -p "$1"
  cp -R assets "$1/assets"
}

stamp() { find "$1" -exec touch -h -d "@$epoch" {} +; }

zip_folder() { # PARENT NAME ZIP
  stamp "$1/$2"
  rm -f "$3"
  (cd "$1" && find "$2" -print | LC_ALL=C sort | zip -q -X -y -9 "$3" -@)
}

linux() {
  local rid=$1 arch
  case "$rid" in linux-x64) arch=amd64 ;; linux-arm64) arch=arm64 ;; esac
  local name="TinyQuest-$version-$rid" dir="$work/$rid/TinyQuest-$version-$rid"
  publish "$rid" "$dir"
  copy_assets "$dir"
  install -m 755 packaging/linux/tinyquest "$dir/tinyquest"
  install -m 644 packaging/linux/tinyquest.desktop "$dir/tinyquest.desktop"
  install -m 644 packaging/icons/tinyquest-256.png "$dir/tinyquest.png"
  chmod -R u=rwX,go=rX "$dir"
  chmod 755 "$dir/TinyQuest" "$dir/tinyquest"
  stamp "$dir"
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$work/$rid" -czf "$out/$name.tar.gz" "$name"
  echo "package.sh: $out/$name.tar.gz"

  # The Debian package: the same folder as /opt/tinyquest.
  local deb="$work/$rid/deb"
  mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/icons/hicolor/256x256/apps"
  cp -a "$dir" "$deb/opt/tinyquest"
  ln -s /opt/tinyquest/tinyquest "$deb/usr/bin/tinyquest"
  install -m 644 packaging/linux/tinyquest.desktop "$deb/usr/share/applications/tinyquest.desktop"
  install -m 644 packaging/icons/tinyquest-256.png "$deb/usr/share/icons/hicolor/256x256/apps/tinyquest.png"
  local size
  size=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
  cat > "$deb/DEBIAN/control" <<CONTROL
Package: tinyquest
Version: $version
Architecture: $arch
Maintainer: TinyQuest <tinyquest@users.noreply.invalid>
Installed-Size: $size
Depends: libc6, libgcc-s1, libstdc++6, libgl1, libx11-6
Recommends: libssl3 | libssl3t64
Section: games
Priority: optional
Homepage: https://tinyquest.invalid/
Description: small Chinese puzzle games for children of 5 to 9
 TinyQuest collects small puzzle games in Chinese: find the wrongly written
 characters, join word pairs, spot the difference, find the odd one out, and a
 word contest. Self-contained: no .NET installation is needed.
CONTROL
  chmod 644 "$deb/DEBIAN/control"
  chmod 755 "$deb" "$deb/DEBIAN"
  stamp "$deb"
  SOURCE_DATE_EPOCH=$epoch dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/tinyquest_${version}_${arch}.deb" >/dev/null
  echo "package.sh: $out/tinyquest_${version}_${arch}.deb"
}

windows() {
  local rid=$1 name="TinyQuest-$version-$1"
  local dir="$work/$rid/$name"
  publish "$rid" "$dir"
  copy_assets "$dir"
  zip_folder "$work/$rid" "$name" "$out/$name.zip"
  echo "package.sh: $out/$name.zip"
}

macos() {
  local rid=$1 name="TinyQuest-$version-$1"
  local app="$work/$rid/TinyQuest.app"
  publish "$rid" "$app/Contents/MacOS"
  mkdir -p "$app/Contents/Resources"
  copy_assets "$app/Contents/Resources"
  install -m 644 packaging/icons/TinyQuest.icns "$app/Contents/Resources/TinyQuest.icns"
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  chmod -R u=rwX,go=rX "$app"
  chmod 755 "$app/Contents/MacOS/TinyQuest"
  zip_folder "$work/$rid" "TinyQuest.app" "$out/$name.zip"
  echo "package.sh: $out/$name.zip"
}

for r in "${rids[@]}"; do
  case "$r" in
    linux-*) linux "$r" ;;
    win-*) windows "$r" ;;
    osx-*) macos "$r" ;;
  esac
done
