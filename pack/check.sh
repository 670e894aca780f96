#!/usr/bin/env bash
# CI for the release packages: builds them all (pack/pack.sh), checks what the Windows and macOS
# archives hold, then installs the .deb with dpkg and the .tar.gz with install.sh (as an
# unprivileged user), validates the menu entry, metadata and man page, starts the installed game
# (--version, and a 15 s road under Xvfb through the menu entry's Exec line), checks that it wrote
# nothing beside itself, removes it again and checks that nothing installed is left.
# Needs root (dpkg -i); installs the Debian packages it lacks. A failing step prints one line.
set -Eeuo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
shopt -s inherit_errexit
step=setup
work=$(mktemp -d /tmp/cotton-candy-packages.XXXXXX)
# One line for a failure: the step's own reason, else the command that failed (said once, by the main shell).
trap '[ "$BASH_SUBSHELL" -gt 0 ] || [ -e "$work/failed" ] || echo "packages: FAILED: $step (line $LINENO: $BASH_COMMAND)" >&2' ERR
fail() { echo "packages: FAILED: $step: $*" >&2; touch "$work/failed"; exit 1; }
say() { echo "packages: $*"; }
id=org.cottoncandy.CottonCandy
chmod 755 "$work"
xvfb=
cleanup() {
  [ -z "$xvfb" ] || kill "$xvfb" 2>/dev/null || true
  if dpkg -s cotton-candy >/dev/null 2>&1; then dpkg -r cotton-candy >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

step="installing the tools"
need=()
for pkg in xvfb libgl1-mesa-dri libglx-mesa0 fontconfig fonts-dejavu-core desktop-file-utils appstream man-db file unzip; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq && apt-get install -y -qq "${need[@]}" >/dev/null
fi

step="pack/pack.sh"
# --no-pack checks what dist/ already holds.
[ "${1:-}" = --no-pack ] || pack/pack.sh
version=$(dotnet msbuild src/CottonCandy/CottonCandy.csproj -getProperty:Version)
deb=dist/cotton-candy_${version}_amd64.deb
tarball=dist/cotton-candy-$version-linux-x64.tar.gz
for f in "$deb" "$tarball" dist/cotton-candy-$version-win-x64.zip dist/cotton-candy-$version-macos-arm64.zip dist/cotton-candy-$version-macos-x64.zip; do
  [ -s "$f" ] || fail "$f was not made"
done
art=$(cd src/CottonCandy && find assets -type f | wc -l)

# An archive holds the executable (of the right kind), each native library, all the art and the licences.
check_archive() {
  local zip=$1 base=$2 game=$3 exe=$4 kind=$5; shift 5
  step="the contents of $zip"
  local list=$work/list
  at() { local p="$base/$1"; printf '%s' "${p//\/.\//\/}"; }
  unzip -Z1 "$zip" > "$list"
  for file in "$game/$exe" "$@" "$game/assets/app/icon.svg"; do grep -qxF "$(at "$file")" "$list" || fail "no $(at "$file")"; done
  local licence
  licence=$(grep -c -E '/(LICENSE\.txt|licences/index\.txt|licences/(MonoGame\.Library\.SDL|MonoGame\.Library\.OpenAL|SkiaSharp|HarfBuzzSharp)/LICENSE(\.txt)?)$' "$list" || true)
  [ "$licence" -ge 6 ] || fail "the licences are missing (found $licence of 6)"
  local count
  count=$(grep -F "$(at "$game/assets/")" "$list" | grep -vc '/$' || true)
  [ "$count" -eq "$art" ] || fail "$count art files, the game has $art"
  unzip -p "$zip" "$(at "$game/$exe")" > "$work/exe"
  file -b "$work/exe" | grep -q "$kind" || fail "$exe is $(file -b "$work/exe"), not $kind"
  say "$zip holds $exe ($kind), its native libraries, $count art files and the licences"
}
check_archive "dist/cotton-candy-$version-win-x64.zip" "cotton-candy-$version-win-x64" . CottonCandy.exe "PE32+ executable (GUI) x86-64" \
  ./SDL2.dll ./openal.dll ./libSkiaSharp.dll ./libHarfBuzzSharp.dll ./coreclr.dll
for arch in arm64 x64; do
  kind=arm64; [ $arch = x64 ] && kind=x86_64
  check_archive "dist/cotton-candy-$version-macos-$arch.zip" "Cotton Candy.app" Contents/MacOS CottonCandy "Mach-O 64-bit.*$kind" \
    Contents/MacOS/libSDL2-2.0.0.dylib Contents/MacOS/libopenal.dylib Contents/MacOS/libSkiaSharp.dylib Contents/MacOS/libHarfBuzzSharp.dylib \
    Contents/MacOS/libcoreclr.dylib Contents/Info.plist Contents/Resources/CottonCandy.icns
  unzip -p "dist/cotton-candy-$version-macos-$arch.zip" "Cotton Candy.app/Contents/Info.plist" | grep -q "<string>$version</string>" || fail "Info.plist does not give $version"
done

# Starts Xvfb on a free display for the roads below.
step="starting Xvfb"
for n in $(seq 140 199); do
  [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
  Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  for _ in $(seq 50); do [ -S "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
  if [ -S "/tmp/.X11-unix/X$n" ]; then display=:$n; break; fi
  kill "$xvfb" 2>/dev/null || true; xvfb=
done
[ -n "$xvfb" ] || fail "no display could be started"
cp pack/road.txt "$work/road.txt" && chmod 644 "$work/road.txt"

# The menu entry's command, its field codes dropped; a quoted path is unquoted.
exec_command() {
  local line
  line=$(sed -n 's/^Exec=//p' "$1" | head -1 | sed -E 's/ ?%[fFuUdDnNickvm]//g')
  if [[ $line == \"* ]]; then line=${line#\"}; line=${line%%\"*}; line=${line//\\\\/\\}; fi
  printf '%s' "$line"
}

# Validates an installed copy, asks its version, plays the road through its menu entry as USER
# from a folder that is not the repo, and checks what it wrote and where.
check_installed() {
  local share=$1 bin=$2 user=$3 home=$4
  step="validating the installed menu entry"
  desktop-file-validate "$share/applications/$id.desktop" || fail "desktop-file-validate rejects the menu entry"
  grep -qx 'Categories=Game;KidsGame;' "$share/applications/$id.desktop" || fail "the menu entry is not in Game;KidsGame"
  step="validating the installed metadata"
  appstreamcli validate --no-net "$share/metainfo/$id.metainfo.xml" >"$work/appstream" 2>&1 || { cat "$work/appstream" >&2; fail "appstreamcli validate rejects the metadata"; }
  grep -q "release version=\"$version\"" "$share/metainfo/$id.metainfo.xml" || fail "the metadata does not give $version"
  step="the installed icons"
  [ -s "$share/icons/hicolor/scalable/apps/$id.svg" ] || fail "no scalable icon"
  for s in 16 22 24 32 48 64 128 256 512; do
    file -b "$share/icons/hicolor/${s}x$s/apps/$id.png" | grep -q "PNG image data, $s x $s" || fail "no ${s}x$s icon"
  done
  step="the installed man page"
  MANWIDTH=80 man -l --warnings "$share/man/man6/cotton-candy.6.gz" >"$work/man" 2>"$work/man-warnings" || fail "man -l cannot render it"
  [ ! -s "$work/man-warnings" ] || fail "man -l warns: $(head -1 "$work/man-warnings")"
  as "$user" "$home" "$bin" --help >"$work/help"
  for option in $(grep -oE -- '--[a-z-]+' "$work/help" | sort -u); do grep -qF -- "$option" "$work/man" || fail "the man page lacks $option of --help"; done

  step="cotton-candy --version"
  local shown
  shown=$(as "$user" "$home" "$bin" --version)
  [ "$shown" = "Cotton Candy $version" ] || fail "it says '$shown', not 'Cotton Candy $version'"

  step="the road through the menu entry"
  local command
  command=$(exec_command "$share/applications/$id.desktop")
  local before=$work/before after=$work/after lib
  lib=$(dirname "$(readlink -f "$(as "$user" "$home" sh -c 'command -v "$1"' sh "$command")")")
  (cd "$lib" && find . -printf '%p %s %T@ %m\n' | sort) > "$before"
  as "$user" "$home" sh -c 'mkdir -p "$HOME/shots" && cd "$HOME" && exec "$@"' sh "$command" --script "$work/road.txt" --shots "$home/shots" --ads unavailable --mute >"$work/road-output" 2>&1 \
    || { local code=$?; grep -v '^Handle' "$work/road-output" | tail -3 >&2; fail "the road ended with exit code $code"; }
  for shot in privacy reward home shapes sticks; do
    [ "$(stat -c %s "$home/shots/$shot.png" 2>/dev/null || echo 0)" -gt 10000 ] || fail "no picture of $shot"
  done
  local log=$home/state/cotton-candy/game.log
  [ -s "$log" ] || fail "no log in XDG_STATE_HOME"
  [ -n "$(ls -A "$home/data/cotton-candy")" ] || fail "no saved progress in XDG_DATA_HOME"
  ! grep -q Exception "$log" || fail "the log has an exception: $(grep -m1 Exception "$log")"
  (cd "$lib" && find . -printf '%p %s %T@ %m\n' | sort) > "$after"
  diff -q "$before" "$after" >/dev/null || fail "the game changed its own folder: $(diff "$before" "$after" | head -3 | tr '\n' ' ')"
  first_frame=$(grep -oE 'First frame drawn [0-9]+ ms' "$log" | grep -oE '[0-9]+' | head -1 || true)
  say "$command played the road: 5 pictures, log and progress in the XDG folders, $lib untouched, first frame after ${first_frame:-?} ms"
}

# Runs a command as USER (root or nobody) with HOME and the XDG folders in HOME, on the display.
as() {
  local user=$1 home=$2; shift 2
  local run=()
  [ "$user" = root ] || run=(setpriv --reuid=65534 --regid=65534 --clear-groups)
  "${run[@]}" env -i PATH="$home/prefix/bin:/usr/local/bin:/usr/bin:/bin" HOME="$home" DISPLAY="$display" \
    XDG_DATA_HOME="$home/data" XDG_STATE_HOME="$home/state" XDG_CONFIG_HOME="$home/config" LANG=C.UTF-8 "$@"
}

# The .deb, with dpkg.
step="dpkg -i"
deps=$(dpkg-deb -f "$deb" Depends | tr ',' '\n' | sed -E 's/\|.*//; s/\(.*\)//; s/ //g')
missing=()
for pkg in $deps; do dpkg -s "$pkg" >/dev/null 2>&1 || missing+=("$pkg"); done
[ ${#missing[@]} -eq 0 ] || { DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null; }
dpkg -i "$deb" >/dev/null
dpkg -L cotton-candy > "$work/deb-files"
home=$work/root-home && mkdir -p "$home"
[ "$(command -v cotton-candy)" = /usr/bin/cotton-candy ] || fail "cotton-candy is not on the PATH"
check_installed /usr/share /usr/bin/cotton-candy root "$home"
step="dpkg --verify"
dpkg --verify cotton-candy || fail "installed files changed"

# The first frame of the installed ReadyToRun build beside the everyday build's (dotnet run), three
# starts each, for the release notes: speed is reported here, never asserted.
step="first frames"
printf 'wait 1\n' > "$work/short.txt"
first_frame_of() {
  local home=$work/frame-home
  rm -rf "$home" && mkdir -p "$home"
  as root "$home" env DOTNET_CLI_HOME="$work/dotnet-home" DOTNET_NOLOGO=1 NUGET_PACKAGES="$nuget_root" \
    sh -c 'cd "$HOME" && exec "$@"' sh "$@" --script "$work/short.txt" --ads unavailable --mute >/dev/null 2>&1 || fail "$* did not play"
  grep -oE 'First frame drawn [0-9]+ ms' "$home/state/cotton-candy/game.log" | grep -oE '[0-9]+' | head -1 || echo "?"
}
median() { printf '%s\n' "$@" | sort -n | sed -n 2p; }
dotnet build "$root/src/CottonCandy" -v quiet -nologo >/dev/null || fail "the everyday build does not build"
nuget_root=$(dotnet msbuild "$root/src/CottonCandy/CottonCandy.csproj" -getProperty:NuGetPackageRoot)
installed=() run=()
for _ in 1 2 3; do
  installed+=("$(first_frame_of /usr/bin/cotton-candy)")
  run+=("$(first_frame_of "$(command -v dotnet)" run --no-build --project "$root/src/CottonCandy" --)")
done
say "first frame drawn (median of 3 starts): installed ReadyToRun $(median "${installed[@]}") ms (${installed[*]}), dotnet run $(median "${run[@]}") ms (${run[*]})"
step="dpkg -r"
dpkg -r cotton-candy >/dev/null
left=$(while read -r f; do if [ -f "$f" ] || [ -L "$f" ]; then echo "$f"; fi; done < "$work/deb-files")
[ -z "$left" ] || fail "left behind: $(echo "$left" | head -3 | tr '\n' ' ')"
[ ! -e /usr/lib/cotton-candy ] || fail "/usr/lib/cotton-candy is left"
say "the .deb installs, starts and removes cleanly ($(wc -l < "$work/deb-files") paths)"

# The .tar.gz, by install.sh as a user without root, into a temporary prefix.
step="install.sh"
home=$work/user-home && mkdir -p "$home" && cp "$tarball" "$home/" && chown -R 65534:65534 "$home"
as nobody "$home" sh -c 'cd "$HOME" && tar xzf "$1" && "./${1%.tar.gz}/install.sh" --prefix "$HOME/prefix"' sh "$(basename "$tarball")" >/dev/null
[ -x "$home/prefix/bin/cotton-candy" ] || fail "no launcher in the prefix's bin"
check_installed "$home/prefix/share" "$home/prefix/bin/cotton-candy" nobody "$home"
step="uninstall.sh"
as nobody "$home" sh -c 'cd "$HOME" && "./${1%.tar.gz}/uninstall.sh" --prefix "$HOME/prefix"' sh "$(basename "$tarball")" >/dev/null
left=$(cd "$home/prefix" && find . ! -type d | head -3)
[ -z "$left" ] || fail "left behind in the prefix: $left"
say "the .tar.gz installs without root, starts and removes cleanly"

say "all package checks passed"
