#!/bin/sh
# Installs a published Linux build for the current user: the game under ~/.local/share/idle-crusher/app,
# a command in ~/.local/bin, the menu entry and its icon. Usage: packaging/linux/install.sh [PUBLISH_DIR]
set -eu
here=$(cd "$(dirname "$0")" && pwd)
from=${1:-"$here/../../publish/linux-x64"}
[ -x "$from/crusher" ] || { echo "install.sh: no published build in $from (see the README, \"Packages\")" >&2; exit 1; }
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
app="$data/idle-crusher/app"
mkdir -p "$app" "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/scalable/apps"
cp -R "$from/." "$app/"
ln -sf "$app/crusher" "$HOME/.local/bin/idle-crusher"
cp "$here/idle-crusher.desktop" "$data/applications/idle-crusher.desktop"
cp "$here/idle-crusher.svg" "$data/icons/hicolor/scalable/apps/idle-crusher.svg"
echo "Idle Crusher installed in $app; start it from the menu or with: idle-crusher"
