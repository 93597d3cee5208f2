#!/usr/bin/env bash
# Installs the published game for the current user, the way desktop programs are installed:
#   program   $XDG_DATA_HOME/Quillmere/app            (default ~/.local/share/Quillmere/app)
#   launcher  $XDG_DATA_HOME/applications/org.quillmere.Quillmere.desktop
#   icon      $XDG_DATA_HOME/icons/hicolor/{48x48,128x128,256x256,scalable}/apps/
#   metadata  $XDG_DATA_HOME/metainfo/org.quillmere.Quillmere.metainfo.xml
#   command   ~/.local/bin/quillmere
# Usage: packaging/install.sh [--from PUBLISHED_DIR]     publishes first unless given a published build
#        packaging/install.sh --uninstall                removes exactly what the install wrote
# Every file it writes outside the program folder is listed in the program folder, so uninstalling
# removes those and nothing else. The save ($XDG_DATA_HOME/Quillmere/prefs.json) is never touched.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")
id=org.quillmere.Quillmere
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
app=$data/Quillmere/app
manifest=$app/installed-files

refresh() {
  # Menus pick the change up without a new login where the tool exists.
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
}

uninstall() {
  if [ -f "$manifest" ]; then
    while IFS= read -r file; do
      [ -n "$file" ] && rm -f -- "$file"
    done < "$manifest"
  fi
  rm -rf -- "$app"
  # Folders the install made stay unless they are now empty; the save's folder keeps the save.
  rmdir -- "$data/Quillmere" 2>/dev/null || true
  refresh
  echo "Quillmere removed (the save, if any, stays in $data/Quillmere)"
}

if [ "${1:-}" = "--uninstall" ]; then
  # The game's own "Start when I log in" entry would point at a program no longer there. Only an
  # uninstall removes it: installing again (an update) keeps the player's choice.
  rm -f -- "${XDG_CONFIG_HOME:-$HOME/.config}/autostart/$id.desktop"
  uninstall
  exit 0
fi

from=""
if [ "${1:-}" = "--from" ]; then
  from=${2:?--from needs the published folder}
elif [ $# -gt 0 ]; then
  echo "usage: install.sh [--from PUBLISHED_DIR] | --uninstall" >&2
  exit 2
fi
if [ -z "$from" ]; then
  from=$(mktemp -d)
  trap 'rm -rf "$from"' EXIT
  echo "publishing the game (a minute or so)..."
  dotnet publish "$repo/src/Quillmere.Desktop" -c Release -r linux-x64 -o "$from" --nologo -v quiet >/dev/null
fi
if [ ! -x "$from/Quillmere.Desktop" ] || [ ! -d "$from/assets" ]; then
  echo "install.sh: $from holds no published game (Quillmere.Desktop and assets/)" >&2
  exit 1
fi

# A new install replaces an old one whole, so no file of an older version lingers.
[ -d "$app" ] && uninstall >/dev/null
mkdir -p "$app"
# Debug symbols stay out of what is installed.
cp -R "$from/." "$app/"
find "$app" -type f \( -name '*.dbg' -o -name '*.pdb' \) -delete
: > "$manifest"
put() { # put SOURCE DEST [mode]
  mkdir -p "$(dirname "$2")"
  install -m "${3:-644}" "$1" "$2"
  echo "$2" >> "$manifest"
}
tmp=$(mktemp -d)
sed "s|@APP@|$app|g" "$here/$id.desktop" > "$tmp/$id.desktop"
printf '#!/bin/sh\nexec "%s/Quillmere.Desktop" "$@"\n' "$app" > "$tmp/quillmere"
put "$tmp/$id.desktop" "$data/applications/$id.desktop"
put "$here/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
for size in 48 128 256; do
  put "$here/icons/quillmere-$size.png" "$data/icons/hicolor/${size}x$size/apps/$id.png"
done
put "$here/icons/quillmere.svg" "$data/icons/hicolor/scalable/apps/$id.svg"
put "$tmp/quillmere" "$bin/quillmere" 755
rm -rf "$tmp"
refresh
echo "Quillmere installed: start it from the menu or with 'quillmere'"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it to run 'quillmere' from a terminal)";; esac
