#!/usr/bin/env bash
# The release packages, into dist/: for Linux x64 a .deb and a .tar.gz (with install.sh and
# uninstall.sh), for Windows x64 a .zip, for macOS (arm64 and x64) an .app in a .zip. Each is
# self-contained (it carries its own .NET) and precompiled (ReadyToRun). Needs the .NET SDK,
# tar and gzip, and dpkg-deb for the .deb. Usage: pack/pack.sh
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
fail() { echo "pack: $*" >&2; exit 1; }
for tool in dotnet tar gzip dpkg-deb; do command -v "$tool" >/dev/null || fail "$tool is needed (dpkg-deb: apt-get install dpkg)"; done

id=org.cottoncandy.CottonCandy
version=$(dotnet msbuild src/CottonCandy/CottonCandy.csproj -getProperty:Version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "the project's version '$version' is not N.N.N"
# The release date comes from CHANGELOG.md, whose first entry must be this version.
first=$(grep -m1 '^## ' CHANGELOG.md || true)
[[ $first =~ ^'## '([0-9.]+)' - '([0-9]{4}-[0-9]{2}-[0-9]{2})$ ]] || fail "CHANGELOG.md's first entry '$first' is not '## VERSION - YYYY-MM-DD'"
[[ ${BASH_REMATCH[1]} == "$version" ]] || fail "CHANGELOG.md's first entry is ${BASH_REMATCH[1]}, the project says $version"
date=${BASH_REMATCH[2]}
echo "pack: Cotton Candy $version ($date)"

work=$root/out/pack
rm -rf "$work" && mkdir -p "$work" dist
rm -f dist/cotton-candy[-_]*
dotnet build pack/CottonCandy.Pack -c Release -v quiet -nologo --artifacts-path "$work/tool" >/dev/null || fail "the packaging tool does not build"
# Where NuGet keeps the packages, whose licence files go into every package.
packages=$(dotnet msbuild pack/CottonCandy.Pack/CottonCandy.Pack.csproj -getProperty:NuGetPackageRoot -p:UseArtifactsOutput=true "-p:ArtifactsPath=$work/tool")
[ -d "$packages" ] || fail "NuGet's package folder '$packages' is not there"
tool() { "$work/tool/bin/CottonCandy.Pack/release/CottonCandy.Pack" "$@"; }

tool ico src/CottonCandy/assets/app/icon.svg "$work/CottonCandy.ico"

# One publish per platform, each with its own obj and bin, so the everyday build is untouched.
publish() {
  local rid=$1 out=$work/publish/$1 kind=()
  # On Windows a window program, so no console window opens beside the game, with our icon.
  [ "$rid" != win-x64 ] || kind=(-p:OutputType=WinExe "-p:ApplicationIcon=$work/CottonCandy.ico")
  dotnet publish src/CottonCandy/CottonCandy.csproj -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true "${kind[@]}" \
    --artifacts-path "$work/artifacts/$rid" -o "$out" -v quiet -nologo >"$work/publish-$rid.log" 2>&1 \
    || { grep -E 'error|rror\(s\)' "$work/publish-$rid.log" | head -5 >&2; fail "dotnet publish for $rid failed (log: $work/publish-$rid.log)"; }
  # The native libraries' debug symbols are most of the size; the game's own stay for the log's stack traces.
  find "$out" -name '*.pdb' ! -name CottonCandy.pdb -delete
  mkdir -p "$work/licences/$rid"
  tool licences "$out/CottonCandy.deps.json" "$packages" pack/licences "$work/licences/$rid" || fail "the licences for $rid are incomplete"
}
# What every package carries beside the game: our licence, the changelog and every dependency's licence.
papers() {
  local rid=$1 into=$2
  mkdir -p "$into"
  cp LICENSE "$into/LICENSE.txt"
  cp CHANGELOG.md "$into/CHANGELOG.md"
  cp -r "$work/licences/$rid" "$into/licences"
}

# The four publishes run side by side; each waits for its own and says which one failed.
rids=(linux-x64 win-x64 osx-arm64 osx-x64)
pids=()
for rid in "${rids[@]}"; do publish "$rid" & pids+=($!); done
for pid in "${pids[@]}"; do wait "$pid" || exit 1; done

# Linux: one tree under /usr, made into the .deb and (without the usr/) the .tar.gz.
usr=$work/linux/usr
mkdir -p "$usr/bin" "$usr/lib" "$usr/share/applications" "$usr/share/metainfo" "$usr/share/man/man6" "$usr/share/icons/hicolor/scalable/apps"
cp -r "$work/publish/linux-x64" "$usr/lib/cotton-candy"
ln -s ../lib/cotton-candy/CottonCandy "$usr/bin/cotton-candy"
cp pack/linux/$id.desktop "$usr/share/applications/"
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" pack/linux/$id.metainfo.xml.in | grep -v '@VERSION@ and @DATE@' > "$usr/share/metainfo/$id.metainfo.xml"
cp src/CottonCandy/assets/app/icon.svg "$usr/share/icons/hicolor/scalable/apps/$id.svg"
tool icons src/CottonCandy/assets/app/icon.svg "$usr/share/icons/hicolor" "$id"
tool man "$version" "$date" "$work/cotton-candy.6"
gzip -9n < "$work/cotton-candy.6" > "$usr/share/man/man6/cotton-candy.6.gz"
papers linux-x64 "$usr/share/doc/cotton-candy"
cp LICENSE "$usr/share/doc/cotton-candy/copyright"
find "$usr" -type d -exec chmod 755 {} + && find "$usr" -type f -exec chmod 644 {} +
chmod 755 "$usr/lib/cotton-candy/CottonCandy" "$usr/lib/cotton-candy/createdump"

deb=$work/deb
mkdir -p "$deb/DEBIAN"
cp -a "$usr" "$deb/usr"
size=$(du -sk --apparent-size "$deb/usr" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" pack/linux/control.in > "$deb/DEBIAN/control"
(cd "$deb" && find usr -type f -exec md5sum {} + | LC_ALL=C sort -k2) > "$deb/DEBIAN/md5sums"
dpkg-deb --root-owner-group -Zxz --build "$deb" "dist/cotton-candy_${version}_amd64.deb" >/dev/null || fail "dpkg-deb failed"

name=cotton-candy-$version-linux-x64
tree=$work/tar/$name
mkdir -p "$tree"
cp -a "$usr/bin" "$usr/lib" "$usr/share" "$tree/"
cp pack/linux/install.sh pack/linux/uninstall.sh "$tree/"
cp LICENSE "$tree/LICENSE.txt"
cat > "$tree/README.txt" <<EOT
Cotton Candy $version for Linux (x64). To install it for yourself, no root needed:
    ./install.sh                      (into ~/.local; --prefix DIR for elsewhere)
then start it from the menu (Games) or with ~/.local/bin/cotton-candy. ./uninstall.sh (or
~/.local/lib/cotton-candy/uninstall.sh) removes it; saved progress stays in ~/.local/share/cotton-candy.
EOT
tar --owner=0 --group=0 --numeric-owner --sort=name -C "$work/tar" -czf "dist/$name.tar.gz" "$name"

# Windows: the published folder as it is, in a folder of its own inside the .zip.
name=cotton-candy-$version-win-x64
mkdir -p "$work/win"
cp -r "$work/publish/win-x64" "$work/win/$name"
papers win-x64 "$work/win/$name"
tool zip "$work/win/$name" "dist/$name.zip"

# macOS: Cotton Candy.app, the game in Contents/MacOS with its art beside it.
for rid in osx-arm64 osx-x64; do
  name=cotton-candy-$version-macos-${rid#osx-}
  contents="$work/$rid/Cotton Candy.app/Contents"
  mkdir -p "$contents/Resources"
  cp -r "$work/publish/$rid" "$contents/MacOS"
  sed "s/@VERSION@/$version/g" pack/macos/Info.plist.in > "$contents/Info.plist"
  tool icns src/CottonCandy/assets/app/icon.svg "$contents/Resources/CottonCandy.icns"
  papers "$rid" "$contents/Resources"
  tool zip "$work/$rid/Cotton Candy.app" "dist/$name.zip"
done

ls -l dist/ | sed -n '2,$p' | awk '{ printf "pack: %-45s %6.1f MB\n", $9, $5 / 1048576 }'
