#!/bin/sh
# Adds Nova Patrol to your desktop's menu, for you alone: the menu entry, its icons and its
# description go under ~/.local/share (or $XDG_DATA_HOME) and point at the game in this folder.
# --remove takes them out again. Nothing outside your home folder is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=org.example.novapatrol.NovaPatrol
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "${1:-}" in
  --remove)
    rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
    for f in "$data"/icons/hicolor/*/apps/$id.png; do [ -e "$f" ] && rm -f "$f"; done
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
    echo "Nova Patrol is no longer in the menu (the game itself is still in $here)."
    exit 0 ;;
  "") ;;
  *) echo "usage: $0 [--remove]" >&2; exit 2 ;;
esac
mkdir -p "$data/applications" "$data/metainfo"
for dir in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/$id.png" "$data/icons/hicolor/$size/apps/$id.png"
done
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
# The entry starts the game where it was unpacked, its path quoted as the desktop entry
# standard asks (a backslash, quote, backquote or dollar escaped, then every backslash doubled).
exe=$(printf '%s' "$here/NovaPatrol" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
{ grep -v '^Exec=' "$here/share/applications/$id.desktop"; printf 'Exec="%s"\n' "$exe"; } > "$data/applications/$id.desktop.tmp"
mv "$data/applications/$id.desktop.tmp" "$data/applications/$id.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Nova Patrol is in your desktop's menu (Games). To take it out: $0 --remove"
