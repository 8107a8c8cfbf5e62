#!/bin/sh
# Puts Short Order into the desktop's menu for this user: the icon into the hicolor theme and a .desktop entry, both
# under $XDG_DATA_HOME (default ~/.local/share). Run it from the unpacked package; it uses the folder it sits in.
# ./install.sh --uninstall takes both out again (the saves in the data folder stay).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor
if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$apps/short-order.desktop"
    for d in "$icons"/*/apps; do rm -f "$d/short-order.png"; done
    echo "Short Order is out of the menu; its saves stay in $data/ShortOrder."
    exit 0
fi
mkdir -p "$apps"
for png in "$here"/icons/*/apps/short-order.png; do
    size=$(basename "$(dirname "$(dirname "$png")")")
    mkdir -p "$icons/$size/apps"
    cp "$png" "$icons/$size/apps/short-order.png"
done
# The path is quoted for the desktop entry's Exec line, which splits on spaces.
sed "s|@EXEC@|\"$here/ShortOrder\"|" "$here/short-order.desktop" > "$apps/short-order.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
# No icon cache of our own here: a cache in the user's theme folder would go stale for other programs' icons.
touch "$icons"
echo "Short Order is in the menu ($apps/short-order.desktop)."
