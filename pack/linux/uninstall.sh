#!/bin/sh
# Removes what ./install.sh put under a prefix: ./uninstall.sh [--prefix DIR] (default ~/.local).
# Saved progress and the pictures of finished candies stay where they are.
set -eu
prefix=${HOME:?HOME is not set}/.local
quiet=
while [ $# -gt 0 ]; do
  case $1 in
    --prefix) [ $# -ge 2 ] || { echo "uninstall.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    --quiet) quiet=1; shift ;;
    -h|--help) sed -n '2,3s/^# \{0,1\}//p' "$0"; exit 0 ;;
    *) echo "uninstall.sh: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
case $prefix in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
app=$prefix/lib/cotton-candy
manifest=$app/installed-files
if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Cotton Candy is not installed in $prefix (no $manifest)" >&2
  exit 1
fi
list=$(mktemp)
trap 'rm -f "$list"' EXIT
cp "$manifest" "$list"
# The game's folder is installed read-only.
chmod -R u+w "$app"
while IFS= read -r file; do
  case $file in /*|*..*) continue ;; esac
  rm -f "$prefix/$file"
done < "$list"
# Folders left empty go too, deepest first; a folder holding anything else stays.
while IFS= read -r file; do
  dir=$(dirname "$file")
  while [ "$dir" != . ] && [ "$dir" != / ]; do
    rmdir "$prefix/$dir" 2>/dev/null || break
    dir=$(dirname "$dir")
  done
done <<EOF
$(awk -F/ '{ print NF "\t" $0 }' "$list" | sort -rn | cut -f2-)
EOF
[ -n "$quiet" ] || echo "Cotton Candy is removed from $prefix. Saved progress stays in ${XDG_DATA_HOME:-$HOME/.local/share}/cotton-candy."
