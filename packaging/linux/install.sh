#!/bin/sh
# Installs Framebeat for the current user, without root: the game into ~/.local/lib/framebeat, a `framebeat`
# command into ~/.local/bin, and its menu entry, icons and software-centre entry under ~/.local/share.
# Run it from the unpacked release folder. `./install.sh --uninstall` removes all of it again; the player's saves
# and settings (in ~/.local/share/Framebeat) are never touched.
set -eu

id=example.framebeat.Framebeat
here=$(cd "$(dirname "$0")" && pwd)
share="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/framebeat"
bin="$HOME/.local/bin"

refresh() {
    # Menus and icon themes pick the change up at once where their cache tools exist; later otherwise.
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
}

remove() {
    rm -rf "$lib"
    rm -f "$bin/framebeat" "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml"
    for icon in "$share"/icons/hicolor/*/apps/framebeat.png; do
        [ -e "$icon" ] && rm -f "$icon"
    done
    return 0
}

case "${1:-}" in
    --uninstall)
        remove
        refresh
        echo "Framebeat is uninstalled (your saves in ${XDG_DATA_HOME:-$HOME/.local/share}/Framebeat are kept)."
        exit 0
        ;;
    "") ;;
    *)
        echo "usage: $0 [--uninstall]" >&2
        exit 2
        ;;
esac

if [ ! -x "$here/Framebeat" ] || [ ! -d "$here/assets" ]; then
    echo "install.sh: run me from the unpacked Framebeat folder (Framebeat and assets/ beside me)" >&2
    exit 1
fi

# A new version replaces the old one whole, so no file of the old one is left behind.
remove
mkdir -p "$lib" "$bin" "$share/applications" "$share/metainfo"
for entry in "$here"/* "$here"/.[!.]*; do
    [ -e "$entry" ] || continue
    case "$(basename "$entry")" in
        install.sh | share) ;;
        *) cp -R "$entry" "$lib/" ;;
    esac
done
ln -sf "$lib/Framebeat" "$bin/framebeat"

# The menu entry starts the installed executable by its full path: ~/.local/bin is not on every desktop's PATH.
# Inside the quotes '"', '`', '$' and '\' are escaped, and the backslash once more for the file's string rules.
escaped=$(printf '%s' "$lib/Framebeat" | sed 's/[\\"`$]/\\\\&/g')
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$escaped" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/share/applications/$id.desktop" > "$share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/"
for size in "$here"/share/icons/hicolor/*; do
    name=$(basename "$size")
    mkdir -p "$share/icons/hicolor/$name/apps"
    cp "$size/apps/framebeat.png" "$share/icons/hicolor/$name/apps/"
done
refresh

echo "Framebeat is installed: start it from the menu, or run 'framebeat' ($bin/framebeat)."
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH: the menu entry works, or run $lib/Framebeat.)" ;;
esac
