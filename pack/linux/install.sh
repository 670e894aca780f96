#!/bin/sh
# Installs Cotton Candy for this user, no root needed: ./install.sh [--prefix DIR] (default ~/.local).
# The game goes to DIR/lib/cotton-candy (read-only), the command to DIR/bin/cotton-candy, the menu
# entry, icons, metadata and man page under DIR/share. ./uninstall.sh with the same prefix removes them.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${HOME:?HOME is not set}/.local
while [ $# -gt 0 ]; do
  case $1 in
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) sed -n '2,4s/^# \{0,1\}//p' "$0"; exit 0 ;;
    *) echo "install.sh: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
case $prefix in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
app=$prefix/lib/cotton-candy
id=org.cottoncandy.CottonCandy

# A copy installed before is taken away first, so no file of an older version stays behind.
if [ -f "$app/installed-files" ]; then sh "$here/uninstall.sh" --prefix "$prefix" --quiet; fi

mkdir -p "$prefix"
list=$(mktemp)
trap 'rm -f "$list"' EXIT
(cd "$here" && find bin lib share \( -type f -o -type l \) | LC_ALL=C sort) > "$list"
while IFS= read -r file; do
  mkdir -p "$prefix/$(dirname "$file")"
  cp -P "$here/$file" "$prefix/$file"
done < "$list"

# The menu entry starts this copy by its full path: DIR/bin need not be on the PATH.
launcher=$prefix/bin/cotton-candy
case $launcher in
  *[!A-Za-z0-9/._+-]*) exec_line="Exec=\"$(printf '%s' "$launcher" | sed 's/[\\"`$]/\\\\&/g')\"" ;;
  *) exec_line="Exec=$launcher" ;;
esac
entry=$prefix/share/applications/$id.desktop
awk -v line="$exec_line" '/^Exec=/ { print line; next } { print }' "$here/share/applications/$id.desktop" > "$entry"

cp "$here/uninstall.sh" "$app/uninstall.sh"
{ cat "$list"; echo lib/cotton-candy/uninstall.sh; echo lib/cotton-candy/installed-files; } > "$app/installed-files"
chmod -R a-w "$app"

# Desktops see the new entry and icons by themselves (the entry names no file types, so no cache needs updating).
touch "$prefix/share/icons/hicolor" 2>/dev/null || true

echo "Cotton Candy is installed in $prefix. Start it from the menu (Games) or with: $launcher"
if [ "$prefix" = "$HOME/.local" ]; then echo "To remove it: $app/uninstall.sh"; else echo "To remove it: \"$app/uninstall.sh\" --prefix \"$prefix\""; fi
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH, so type the whole path above, or use the menu.)" ;; esac
if command -v ldconfig >/dev/null 2>&1 && ! ldconfig -p 2>/dev/null | grep -q 'libicuuc\.so'; then
  echo "Cotton Candy needs ICU (on Debian or Ubuntu: sudo apt install libicu72, or the libicu of your release)."
fi
command -v fc-match >/dev/null 2>&1 || echo "Labels need fontconfig and a sans-serif font (on Debian or Ubuntu: sudo apt install fontconfig fonts-dejavu-core)."
