#!/bin/sh
# Installs the published game under PREFIX: the program and its settings in PREFIX/lib/checkpoint,
# a link to it in PREFIX/bin, the desktop entry, the icon at the usual sizes (painted by the
# program itself) and the AppStream metainfo.
#   dotnet publish desktop -c Release -r linux-x64
#   packaging/install.sh PREFIX [PUBLISHED-FOLDER]
set -eu
if [ $# -lt 1 ] || [ -z "$1" ]; then
  echo "usage: packaging/install.sh PREFIX [PUBLISHED-FOLDER]" >&2
  exit 2
fi
prefix=$1
here=$(cd "$(dirname "$0")" && pwd)
published=${2:-$here/../desktop/bin/Release/net10.0/linux-x64/publish}
if [ ! -x "$published/checkpoint" ]; then
  echo "no published program at $published/checkpoint (run: dotnet publish desktop -c Release -r linux-x64)" >&2
  exit 1
fi

install -d "$prefix/lib/checkpoint" "$prefix/bin"
install -m 755 "$published/checkpoint" "$prefix/lib/checkpoint/checkpoint"
install -m 644 "$published/settings.json" "$prefix/lib/checkpoint/settings.json"
ln -sf ../lib/checkpoint/checkpoint "$prefix/bin/checkpoint"
install -D -m 644 "$here/checkpoint.desktop" "$prefix/share/applications/checkpoint.desktop"
install -D -m 644 "$here/com.checkpoint.game.metainfo.xml" "$prefix/share/metainfo/com.checkpoint.game.metainfo.xml"
for size in 16 24 32 48 64 128 256 512; do
  "$prefix/lib/checkpoint/checkpoint" --write-icon "$size" "$prefix/share/icons/hicolor/${size}x${size}/apps/checkpoint.png"
done
echo "installed checkpoint under $prefix"
