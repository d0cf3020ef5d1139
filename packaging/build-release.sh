#!/usr/bin/env bash
# Release builds, each as its system installs it, under out/release/:
#   packaging/build-release.sh linux     skyhop-VERSION-linux-x64.tar.gz (the folder) and skyhop_VERSION_amd64.deb
#   packaging/build-release.sh windows   skyhop-VERSION-windows-x64.zip (a folder with Skyhop.exe, its icon inside)
#   packaging/build-release.sh macos     skyhop-VERSION-macos-arm64.zip (Skyhop.app)
#   packaging/build-release.sh all       the three
# Each publishes with its profile (src/Skyhop.Desktop/Properties/PublishProfiles) into out/publish/RID first.
# The Linux program is compiled natively (it needs clang and zlib's headers: Debian's clang and zlib1g-dev); the
# Windows and macOS ones are ReadyToRun single files, since a native build links with the target system's own tools,
# which a Linux machine does not have.
set -euo pipefail
cd "$(dirname "$0")/.."

targets=("$@")
[ ${#targets[@]} -gt 0 ] || { echo "usage: $0 linux|windows|macos|all ..." >&2; exit 2; }
if [ "${targets[*]}" = all ]; then targets=(linux windows macos); fi
for t in "${targets[@]}"; do
  case "$t" in linux|windows|macos) ;; *) echo "$0: unknown target $t (linux, windows, macos or all)" >&2; exit 2 ;; esac
done

project=src/Skyhop.Desktop
release=out/release
id=org.skyhop.Skyhop
version=$(dotnet msbuild "$project" -getProperty:Version -p:Configuration=Release | tr -d '[:space:]')
mkdir -p "$release"
say() { echo "release: $*"; }

# The icon is painted by the game itself (--write-icon), by a build for this machine, before any publish needs it:
# the Windows executable has the .ico built in, the Linux theme takes PNGs of each size, the bundle an .icns.
icon_sizes=(16 24 32 48 64 128 256 512)
paint_icons() {
  dotnet build "$project" -c Release -v quiet -nologo
  local painter=(dotnet "$project/bin/Release/net10.0/Skyhop.dll")
  rm -rf out/icons && mkdir -p out/icons
  "${painter[@]}" --write-icon out/icons/skyhop.ico
  "${painter[@]}" --write-icon out/icons/skyhop.icns
  for s in "${icon_sizes[@]}"; do "${painter[@]}" --write-icon "out/icons/skyhop-$s.png" --icon-size "$s"; done
}

# A profile's folder, published afresh; files as an installer would leave them (the NuGet cache's modes vary).
publish() {
  local rid=$1
  rm -rf "out/publish/$rid"
  dotnet publish "$project" -p:PublishProfile="$rid" -nologo
  find "out/publish/$rid" -type f -exec chmod 644 {} +
  chmod 755 "out/publish/$rid"/Skyhop*
  chmod 644 "out/publish/$rid"/*.png "out/publish/$rid"/*.desktop 2>/dev/null || true
}

# What the game loads, by Debian's names. Linked: glibc (2.35 for libraylib.so; the natively compiled program needs
# only libc and libm), fontconfig (libSkiaSharp.so). Opened at run time by the window library (libraylib.so's GLFW and
# miniaudio): X11 and its extensions, GL, ALSA (renamed libasound2t64 in Debian 13 and Ubuntu 24.04).
# Recommended: a bold font the game looks for first, and OpenSSL for the promotion icons fetched over https.
deb_depends="libc6 (>= 2.35), libfontconfig1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6, libxext6, libxrender1, libgl1, libasound2t64 | libasound2"
deb_recommends="fonts-dejavu-core, libgl1-mesa-dri, libssl3t64 | libssl3"

linux() {
  publish linux-x64
  local folder=out/publish/linux-x64 stage="$release/stage-linux"
  rm -rf "$stage" && mkdir -p "$stage"

  # The archive: one folder, skyhop/, as published (program, native libraries, desktop entry, icon).
  cp -a "$folder" "$stage/skyhop"
  rm -f "$release"/skyhop-*-linux-x64.tar.gz
  tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$release/skyhop-$version-linux-x64.tar.gz" skyhop
  say "$release/skyhop-$version-linux-x64.tar.gz"

  # The package: the folder under /usr/lib/skyhop, skyhop on the PATH, the menu entry, the icon theme, the
  # software centre's metadata and the copyright.
  local root="$stage/deb"
  install -d "$root/DEBIAN" "$root/usr/lib/skyhop" "$root/usr/bin" "$root/usr/share/applications" \
    "$root/usr/share/metainfo" "$root/usr/share/doc/skyhop"
  install -m755 "$folder/Skyhop" "$root/usr/lib/skyhop/Skyhop"
  install -m644 "$folder"/*.so "$root/usr/lib/skyhop/"
  # The program finds its libraries beside its own resolved path, so a link on the PATH is enough.
  ln -s ../lib/skyhop/Skyhop "$root/usr/bin/skyhop"
  install -m644 packaging/linux/skyhop.desktop "$root/usr/share/applications/$id.desktop"
  for s in "${icon_sizes[@]}"; do
    install -Dm644 "out/icons/skyhop-$s.png" "$root/usr/share/icons/hicolor/${s}x$s/apps/skyhop.png"
  done
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%Y-%m-%d)/" packaging/linux/$id.metainfo.xml \
    > "$root/usr/share/metainfo/$id.metainfo.xml"
  install -m644 packaging/linux/copyright "$root/usr/share/doc/skyhop/copyright"
  local size
  size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" -e "s/@DEPENDS@/$deb_depends/" -e "s/@RECOMMENDS@/$deb_recommends/" \
    packaging/linux/control > "$root/DEBIAN/control"
  (cd "$root" && find usr -type f -exec md5sum {} + > DEBIAN/md5sums)
  chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
  rm -f "$release"/skyhop_*_amd64.deb
  dpkg-deb --build --root-owner-group "$root" "$release/skyhop_${version}_amd64.deb" >/dev/null
  say "$release/skyhop_${version}_amd64.deb"
}

# Zips keep the files' modes (the bundle's programs must stay executable) and no extra attributes.
zip_folder() { (cd "$1" && rm -f "$2" && zip -qr -X "$2" "$3"); }

windows() {
  publish win-x64
  local stage="$release/stage-windows"
  rm -rf "$stage" && mkdir -p "$stage"
  cp -a out/publish/win-x64 "$stage/Skyhop"
  cp packaging/linux/copyright "$stage/Skyhop/copyright.txt"
  rm -f "$release"/skyhop-*-windows-x64.zip
  zip_folder "$stage" "$PWD/$release/skyhop-$version-windows-x64.zip" Skyhop
  say "$release/skyhop-$version-windows-x64.zip"
}

macos() {
  publish osx-arm64
  local stage="$release/stage-macos"
  local app="$stage/Skyhop.app/Contents"
  rm -rf "$stage" && mkdir -p "$app/MacOS" "$app/Resources"
  # The program and its libraries together in MacOS/, where it looks for them; both are signed ad hoc by their
  # builds (Apple silicon runs nothing unsigned).
  cp -a out/publish/osx-arm64/. "$app/MacOS/"
  sed -e "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Info.plist"
  printf 'APPL????' > "$app/PkgInfo"
  cp out/icons/skyhop.icns "$app/Resources/skyhop.icns"
  cp packaging/linux/copyright "$app/Resources/copyright.txt"
  rm -f "$release"/skyhop-*-macos-arm64.zip
  zip_folder "$stage" "$PWD/$release/skyhop-$version-macos-arm64.zip" Skyhop.app
  say "$release/skyhop-$version-macos-arm64.zip"
}

paint_icons
for t in "${targets[@]}"; do "$t"; done
