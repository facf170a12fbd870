#!/bin/sh
# Adds Vellomar to the desktop's application menu for this user: a desktop entry that starts the game from
# this folder, and the icon. Run it again after moving the folder; remove with --uninstall.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$apps/vellomar.desktop" "$icons/vellomar.png"
  echo "removed the desktop entry"
  exit 0
fi
[ -x "$here/vellomar" ] || { echo "vellomar is not in $here: run this script from the unpacked game folder" >&2; exit 1; }
mkdir -p "$apps" "$icons"
cp "$here/vellomar.png" "$icons/vellomar.png"
# The folder may hold spaces or quotes: quote and escape it as the desktop entry format asks (inside quotes
# " ` $ \ take a backslash, then every backslash is doubled once more, and % is written %%).
exec_path=$(printf '%s' "$here/vellomar" | sed -e 's/["`$\\]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/vellomar.desktop" > "$apps/vellomar.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "added Vellomar to the application menu ($apps/vellomar.desktop)"
