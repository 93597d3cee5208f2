#!/bin/sh
# Rebuilds the font subsets in assets/Fonts from Debian's Noto packages. Run it again whenever
# the data or the C# sources gain characters; the subsets are committed so a fresh machine
# needs neither the packages nor this script.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)

missing=""
[ -f /usr/share/fonts/truetype/noto/NotoSans-Regular.ttf ] || missing="$missing fonts-noto-core"
[ -f /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc ] || missing="$missing fonts-noto-cjk"
/usr/bin/python3 -c 'import fontTools' 2>/dev/null || missing="$missing python3-fonttools"
if [ -n "$missing" ]; then
    echo "subset.sh: missing Debian packages:$missing (apt-get install -y$missing)" >&2
    exit 1
fi

# Debian's fontTools lives with the system Python, not with whatever python3 is first on PATH.
exec /usr/bin/python3 "$here/subset.py" --root "$root" "$@"
