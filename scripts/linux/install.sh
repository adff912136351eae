#!/usr/bin/env sh
# Installs Halvane for this user (~/.local), or system-wide with PREFIX=/usr/local (as root); uninstall with --remove.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
bin="$prefix/bin"
apps="$prefix/share/applications"
icons="$prefix/share/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$bin/halvane" "$apps/halvane.desktop" "$icons/halvane.png"
  echo "removed Halvane from $prefix"
  exit 0
fi
mkdir -p "$bin" "$apps" "$icons"
install -m 755 "$here/halvane" "$bin/halvane"
install -m 644 "$here/halvane.png" "$icons/halvane.png"
sed "s|^Exec=halvane|Exec=$bin/halvane|" "$here/halvane.desktop" > "$apps/halvane.desktop"
chmod 644 "$apps/halvane.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "installed Halvane in $prefix (run: halvane, or find it among your games)"
