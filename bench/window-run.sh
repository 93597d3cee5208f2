#!/usr/bin/env bash
# Plays a returning player in a real window for a while and samples the process once a minute:
# resident memory (VmRSS), its peak (VmHWM) and CPU per wall second since the last sample.
#   bench/window-run.sh PROGRAM MINUTES [state [sample-seconds]]
# PROGRAM is the published game (or any command line that starts it); state is focused (default),
# unfocused (another window holds the focus) or minimised; samples are a minute apart unless
# given. It starts its own X server and window manager, so it runs beside anything else, and
# prints one CSV line per sample.
set -euo pipefail
program=${1:?usage: window-run.sh PROGRAM MINUTES [focused|unfocused|minimised]}
minutes=${2:?minutes}
state=${3:-focused}
every=${4:-60}
display=":$(( (RANDOM % 800) + 100 ))"
data=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$data"' EXIT
printf '{"FirstEnter":1,"DOG":2,"Name":2,"JiE":100,"KouKe":100,"KaiXin":100}' > "$data/prefs.json"
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
sleep 1
DISPLAY=$display openbox >/dev/null 2>&1 &
sleep 1
DISPLAY=$display $program --data-dir "$data" --quit-after $(( minutes * 60 + 30 )) >/dev/null 2>"$data/stderr" &
game=$!
sleep 5
window=$(DISPLAY=$display xdotool search --sync --name '^Quillmere$' | head -1)
case $state in
  minimised) DISPLAY=$display xdotool windowminimize "$window" ;;
  unfocused)
    # A small window of another program beside the game takes the focus.
    DISPLAY=$display xlogo -geometry 100x100+1100+0 &
    other=$(DISPLAY=$display xdotool search --sync --class xlogo | head -1)
    DISPLAY=$display xdotool windowactivate --sync "$other" ;;
esac
ticks=$(getconf CLK_TCK)
cpu() { awk '{print $14 + $15}' "/proc/$game/stat"; }
echo "seconds,rss_mib,peak_mib,cpu_ms_per_s"
last=$(cpu)
samples=$(( minutes * 60 / every ))
for ((i = 0; i <= samples; i++)); do
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$game/status")
  hwm=$(awk '/VmHWM/ {print $2}' "/proc/$game/status")
  now=$(cpu)
  echo "$(( i * every )),$(( rss / 1024 )),$(( hwm / 1024 )),$(( (now - last) * 1000 / ticks / every ))"
  last=$now
  [ "$i" -lt "$samples" ] && sleep "$every"
done
kill "$game" 2>/dev/null || true
wait "$game" 2>/dev/null || true
grep -c . "$data/stderr" >/dev/null && { echo "stderr:"; cat "$data/stderr"; } || true
