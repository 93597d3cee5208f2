#!/usr/bin/env bash
# Builds the Windows game on Linux, in its two forms:
#   OUT/Quillmere-Setup-VERSION.exe       the installer (per-user, no administrator rights)
#   OUT/Quillmere-VERSION-win-x64.zip     the portable folder: unpack anywhere, run Quillmere.exe
# Usage: packaging/windows/build.sh OUT
# Needs the .NET SDK, makensis (Debian's nsis) and zip. The program is self-contained (no .NET on
# the player's machine), compiled ahead of time as ReadyToRun and trimmed (Native AOT cannot be
# cross-compiled from Linux), a GUI program with the game's icon and version in its resources.
set -euo pipefail
out=${1:?usage: packaging/windows/build.sh OUT}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
for tool in dotnet makensis zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "build.sh: $tool is needed but not installed" >&2; exit 1; }
done
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(dotnet msbuild "$repo/src/Quillmere.Desktop/Quillmere.Desktop.csproj" -getProperty:Version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "build.sh: unexpected version '$version'" >&2; exit 1; }
name=Quillmere-$version-win-x64
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
program=$work/$name

# Its own intermediate folders: a build of the same tree at the same time (an editor, the tests'
# own Windows build) cannot share half-written files with this one.
dotnet publish "$repo/src/Quillmere.Desktop" -c Release -r win-x64 -o "$program" --artifacts-path "$work/artifacts" -nologo -v quiet
# The players' name for the program; the launcher inside finds the game's code by its own name.
mv "$program/Quillmere.Desktop.exe" "$program/Quillmere.exe"
# The installer's script quotes each path; a quote or a $ in one would change what it says.
if find "$program" -name '*["$`]*' -print | grep -q .; then
  echo "build.sh: a published file's name holds a quote or a \$; the installer cannot list it" >&2; exit 1
fi

# The portable folder, its files in a fixed order so the same tree zips the same.
rm -f "$out/$name.zip"
(cd "$work" && find "$name" -print | LC_ALL=C sort | zip -q -X -@ "$out/$name.zip")

# The installer's lists of files: each folder made and filled, and on uninstall each file removed,
# then each folder from the deepest, removed only if it is empty.
files=$work/files.nsh
unfiles=$work/unfiles.nsh
: > "$files"; : > "$unfiles"
while IFS= read -r dir; do
  rel=${dir#"$program"}; rel=${rel#/}
  printf 'SetOutPath "$INSTDIR%s"\n' "${rel:+\\${rel//\//\\}}" >> "$files"
  find "$dir" -maxdepth 1 -type f -print | LC_ALL=C sort | sed 's/^/File "/; s/$/"/' >> "$files"
done < <(find "$program" -type d -print | LC_ALL=C sort)
find "$program" -type f -print | LC_ALL=C sort | while IFS= read -r f; do
  rel=${f#"$program/"}
  printf 'Delete "$INSTDIR\\%s"\n' "${rel//\//\\}" >> "$unfiles"
done
find "$program" -mindepth 1 -type d -print | LC_ALL=C sort -r | while IFS= read -r dir; do
  rel=${dir#"$program/"}
  printf 'RMDir "$INSTDIR\\%s"\n' "${rel//\//\\}" >> "$unfiles"
done
# A shortcut's working folder is the output path when it is made: the program's own folder.
printf 'SetOutPath "$INSTDIR"\n' >> "$files"

makensis -V2 -INPUTCHARSET UTF8 \
  -DVERSION="$version" -DOUTFILE="$out/Quillmere-Setup-$version.exe" \
  -DFILES="$files" -DUNFILES="$unfiles" \
  "$here/installer.nsi"
echo "$out/Quillmere-Setup-$version.exe"
echo "$out/$name.zip"
