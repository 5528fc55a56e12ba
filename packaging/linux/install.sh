#!/bin/sh
# Adds the game in this folder to the desktop's application menu: a launcher in
# $XDG_DATA_HOME/applications (else ~/.local/share/applications) that starts this folder's first-person-action, and
# the icon in the icon theme's folder. Nothing is copied but those two files; the game stays where it is.
#   ./install.sh              add the launcher and the icon
#   ./install.sh --uninstall  remove them again
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
entry="$apps/first-person-action.desktop"
icon="$icons/first-person-action.png"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$entry" "$icon"
  echo "Removed $entry and $icon."
  exit 0
fi

# The launcher's path is written as one quoted argument of Exec, with the characters the desktop entry format
# reserves inside quotes escaped (and the backslashes of those escapes escaped again for the string value), so any
# folder name starts this program and nothing else.
exec_path=$(printf '%s' "$here/first-person-action" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g')
case "$exec_path" in
  *"
"*) echo "The folder's path holds a line break; a launcher cannot name it." >&2; exit 1 ;;
esac
mkdir -p "$apps" "$icons"
cp "$here/first-person-action.png" "$icon"
tmp="$entry.tmp.$$"
while IFS= read -r line; do
  case "$line" in
    Exec=@EXEC@) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/first-person-action.desktop" > "$tmp"
mv "$tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Added $entry and $icon."
