#!/usr/bin/env bash
# Adds Terminus to the desktop's application menu for this user: a desktop entry and the icon under
# the XDG data folder ($XDG_DATA_HOME, by default ~/.local/share). The game stays in this folder; run
# this again after moving the folder. Nothing needs root. The profile and log are not touched.
#   ./install.sh            install (or update) the menu entry and icon
#   ./install.sh --remove   take them away again (your profile and settings stay)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
[[ $data == /* ]] || data=$HOME/.local/share
entry=$data/applications/terminus.desktop
icons=$data/icons/hicolor
sizes=(48 64 128 256)

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  # Only a cache that already exists is refreshed: a new one would hide icons other programs add later.
  if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
  fi
}

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for s in "${sizes[@]}"; do rm -f "$icons/${s}x${s}/apps/terminus.png"; done
  refresh
  echo "Terminus is no longer in the application menu (the game folder, profile and settings are kept)."
  exit 0
elif [ $# -gt 0 ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

for f in terminus share/applications/terminus.desktop; do
  if [ ! -e "$here/$f" ]; then
    echo "error: '$here/$f' is missing; run install.sh from the unpacked game folder." >&2
    exit 1
  fi
done

# A desktop entry quotes a path with spaces in double quotes and escapes \ " ` $ inside them; % is doubled.
quoted=$(printf '%s' "$here/terminus" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')
mkdir -p "$(dirname "$entry")"
exec_value="\"$quoted\""
path_value=${here//\\/\\\\}
while IFS= read -r line; do
  line=${line//@EXEC@/"$exec_value"}
  line=${line//@DIR@/"$path_value"}
  printf '%s\n' "$line"
done < "$here/share/applications/terminus.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
for s in "${sizes[@]}"; do
  mkdir -p "$icons/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/terminus.png" "$icons/${s}x${s}/apps/terminus.png"
done
refresh
echo "Terminus is in the application menu ($entry)."
