#!/usr/bin/env sh
# Puts Kestrano in the desktop's application menu for this user, pointing at the game in this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/kestrano.desktop to take it out.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/kestrano.png" "$data/icons/hicolor/256x256/apps/kestrano.png"
# The path quoted as a desktop entry's Exec wants it: inside double quotes, with the escapes of the Exec
# rules (\" \` \$ \\) written again as the file's string escapes, and % doubled.
exec_path="$(printf '%s' "$here/kestrano" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')"
{
    echo '[Desktop Entry]'
    printf 'Exec="%s"\n' "$exec_path"
    grep -v -e '^Exec=' -e '^\[Desktop Entry\]' "$here/kestrano.desktop"
} >"$data/applications/kestrano.desktop"
if command -v update-desktop-database >/dev/null; then update-desktop-database -q "$data/applications" || true; fi
echo "Kestrano is in the application menu (it may take a moment to appear)."
