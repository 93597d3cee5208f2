#!/usr/bin/env bash
# Installs the published game for the current user, the way desktop programs are installed:
#   program   $XDG_DATA_HOME/Quillmere/app            (default ~/.local/share/Quillmere/app)
#   launcher  $XDG_DATA_HOME/applications/org.quillmere.Quillmere.desktop
#   icon      $XDG_DATA_HOME/icons/hicolor/{48x48,128x128,256x256,scalable}/apps/
#   metadata  $XDG_DATA_HOME/metainfo/org.quillmere.Quillmere.metainfo.xml
#   command   ~/.local/bin/quillmere
# Usage: packaging/install.sh [--from PUBLISHED_DIR]     publishes first unless given a published build
#        packaging/install.sh --uninstall                removes exactly what the install wrote
# Every file it writes outside the program folder is listed in the program folder, and so is
# every folder it had to make, so uninstalling removes those (folders only when left empty) and
# nothing else. The save, the window state and the log are never touched.
# Every path is quoted: a home folder may hold spaces and any letters.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")
id=org.quillmere.Quillmere
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
app=$data/Quillmere/app
manifest=$app/installed-files
folders=$app/installed-folders

refresh() {
  # Menus pick the change up without a new login where the tool exists.
  [ -d "$data/applications" ] || return 0
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
}

# Where the game keeps what is the player's, for the lines that say it stays.
kept() {
  local save=${QUILLMERE_DATA_DIR:-$data/Quillmere}
  local config=${XDG_CONFIG_HOME:-$HOME/.config}/Quillmere/window.json
  local log=${XDG_STATE_HOME:-$HOME/.local/state}/Quillmere/quillmere.log
  [ -e "$save/prefs.json" ] && echo "  the save:         $save/prefs.json"
  [ -e "$config" ] && echo "  the window state: $config"
  [ -e "$log" ] && echo "  the log:          $log"
  return 0
}

uninstall() {
  if [ ! -e "$app" ] && [ ! -e "$manifest" ]; then
    echo "Quillmere is not installed (nothing in $app)"
    return 0
  fi
  if [ -f "$manifest" ]; then
    while IFS= read -r file; do
      [ -n "$file" ] && rm -f -- "$file"
    done < "$manifest"
  fi
  local made=()
  if [ -f "$folders" ]; then
    while IFS= read -r dir; do
      [ -n "$dir" ] && made+=("$dir")
    done < "$folders"
  fi
  rm -rf -- "$app"
  refresh
  # Folders the install made go once empty, deepest first; one that holds anything else stays.
  # A launcher folder the install made, left with only the menu cache of no launcher, goes too.
  local i
  for ((i = ${#made[@]} - 1; i >= 0; i--)); do
    if [ "${made[i]}" = "$data/applications" ] && [ "$(ls -A -- "${made[i]}" 2>/dev/null)" = "mimeinfo.cache" ]; then
      rm -f -- "${made[i]}/mimeinfo.cache"
    fi
    rmdir -- "${made[i]}" 2>/dev/null || true
  done
  # The save's folder stays while it keeps the save.
  rmdir -- "$data/Quillmere" 2>/dev/null || true
  echo "Quillmere removed"
  local what
  what=$(kept)
  if [ -n "$what" ]; then
    echo "These stay (delete them by hand to forget the pet):"
    echo "$what"
  fi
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
  trap 'rm -rf -- "$from"' EXIT
  echo "publishing the game (a minute or so)..."
  if ! dotnet publish "$repo/src/Quillmere.Desktop" -c Release -r linux-x64 -o "$from" --nologo -v quiet > "$from/publish.log" 2>&1; then
    echo "install.sh: publishing the game failed; the end of its output:" >&2
    tail -n 30 -- "$from/publish.log" >&2
    exit 1
  fi
  rm -f -- "$from/publish.log"
fi
if [ ! -x "$from/Quillmere.Desktop" ] || [ ! -d "$from/assets" ]; then
  echo "install.sh: $from holds no published game (Quillmere.Desktop and assets/)" >&2
  exit 1
fi

# A new install replaces an old one whole, so no file of an older version lingers; the folders
# an older install made are still its to remove later.
made_before=()
if [ -f "$folders" ]; then
  while IFS= read -r dir; do
    [ -n "$dir" ] && made_before+=("$dir")
  done < "$folders"
fi
[ -d "$app" ] && uninstall >/dev/null
# Folders made now that did not exist before, outermost first.
note_folders() { # note_folders DIR
  local dir=$1 missing=()
  while [ ! -d "$dir" ]; do
    missing=("$dir" "${missing[@]}")
    dir=$(dirname -- "$dir")
  done
  local d
  for d in "${missing[@]}"; do made_now+=("$d"); done
}
made_now=("${made_before[@]}")
note_folders "$app"
mkdir -p -- "$app"
# Debug symbols stay out of what is installed.
cp -R -- "$from/." "$app/"
find "$app" -type f \( -name '*.dbg' -o -name '*.pdb' \) -delete
: > "$manifest"
put() { # put SOURCE DEST [mode]
  note_folders "$(dirname -- "$2")"
  mkdir -p -- "$(dirname -- "$2")"
  install -m "${3:-644}" -- "$1" "$2"
  printf '%s\n' "$2" >> "$manifest"
}

# The launcher's program as its Exec key wants it: quoted when it holds a reserved character, with
# \ " ` $ escaped inside the quotes, then every \ doubled again as a desktop entry's strings need,
# and % written %%.
exec_arg() {
  local s=$1
  case $s in
    *[[:space:]\"\'\\\>\<~\|\&\;\$\*\?\#\(\)\`]*)
      s=${s//\\/\\\\}
      s=${s//\"/\\\"}
      s=${s//\`/\\\`}
      s=${s//\$/\\\$}
      s="\"$s\""
      s=${s//\\/\\\\}
      ;;
  esac
  printf '%s' "${s//%/%%}"
}
# The command's program as the shell reads it: single-quoted, a single quote written '\''.
sh_arg() {
  local q="'\\''"
  printf "'%s'" "${1//\'/$q}"
}

tmp=$(mktemp -d)
entry=$(cat -- "$here/$id.desktop")
program=$(exec_arg "$app/Quillmere.Desktop")
printf '%s\n' "${entry//@EXEC@/"$program"}" > "$tmp/$id.desktop"
printf '#!/bin/sh\nexec %s "$@"\n' "$(sh_arg "$app/Quillmere.Desktop")" > "$tmp/quillmere"
put "$tmp/$id.desktop" "$data/applications/$id.desktop"
put "$here/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
for size in 48 128 256; do
  put "$here/icons/quillmere-$size.png" "$data/icons/hicolor/${size}x$size/apps/$id.png"
done
put "$here/icons/quillmere.svg" "$data/icons/hicolor/scalable/apps/$id.svg"
put "$tmp/quillmere" "$bin/quillmere" 755
rm -rf -- "$tmp"
printf '%s\n' "${made_now[@]}" | awk 'NF && !seen[$0]++' > "$folders"
refresh
echo "Quillmere installed: start it from the menu or with 'quillmere'"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it to run 'quillmere' from a terminal)";; esac
