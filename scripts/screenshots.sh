#!/usr/bin/env bash
# Writes the README's pictures into docs/screenshots/: the screen (the menu with its join card, a Coop tower
# played by the computer, a NoMercy round) through the app's own --screenshot/--frames capture under a virtual
# display; an online match between two windows on virtual displays of their own (the app's --shots capture,
# the two screens joined side by side); and the phone page as a phone opens it, in headless Chromium at phone size.
# Needs the .NET SDK, xvfb-run, chromium (.ci/run installs those two on Debian) and ImageMagick's convert.
set -euo pipefail
cd "$(dirname "$0")/.."

out=docs/screenshots
mkdir -p "$out"
work=$(mktemp -d)
app_pid=
host_pid=
stop_app() {
  [ -n "$app_pid" ] || return 0
  kill -TERM "$app_pid" 2>/dev/null || true
  # The app stops cleanly on SIGTERM; one that has not stopped in five seconds is killed.
  for _ in $(seq 1 25); do kill -0 "$app_pid" 2>/dev/null || break; sleep 0.2; done
  kill -KILL "$app_pid" 2>/dev/null || true
  wait "$app_pid" 2>/dev/null || true
  app_pid=
}
cleanup() {
  stop_app
  # An online window still running after a failure.
  app_pid=$host_pid
  stop_app
  rm -rf "$work"
}
trap cleanup EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# Runs never touch the player's own preferences, scores or logs.
export XDG_DATA_HOME="$work/data" XDG_CONFIG_HOME="$work/config" XDG_STATE_HOME="$work/state"

echo "building the app"
dotnet build src/App -c Release -o "$work/app" -v quiet -nologo >/dev/null
app=("dotnet" "$work/app/halvane.dll")
display=(xvfb-run -a -s "-screen 0 1920x1080x24")

# One capture: every frame lasts exactly 1/60 s, so frame N shows the same moment on any machine.
shot() {
  local name=$1; shift
  echo "screen: $name"
  "${display[@]}" "${app[@]}" --port 0 --seed 7 --screenshot "$out/$name.png" "$@" >"$work/$name.log" 2>&1 \
    || { cat "$work/$name.log" >&2; exit 1; }
}

shot menu --frames 180
shot coop-tower --mode Coop --bot --frames 2400
shot nomercy-round --mode NoMercy --bot --frames 3600

echo "screens: an online match, two windows on one machine"
# The first window hosts the room service and searches; the second joins it. The host's computer misses most of its
# drops, so its tower falls in seconds and the match lasts about a minute.
rooms_port=${ROOMS_PORT:-7790}
shots="$work/online"
"${display[@]}" "${app[@]}" --host-rooms --rooms-port "$rooms_port" --mode Online --bot --bot-skill 0.3 --seed 5 \
  --data-dir "$work/online-host" --shots "$shots/host" >"$work/online-host.log" 2>&1 &
host_pid=$!
for _ in $(seq 1 300); do
  grep -q "moment: menu-looking-for-an-opponent" "$work/online-host.log" && break
  kill -0 "$host_pid" 2>/dev/null || { cat "$work/online-host.log" >&2; exit 1; }
  sleep 0.2
done
"${display[@]}" "${app[@]}" --rooms "ws://127.0.0.1:$rooms_port" --mode Online --bot --seed 6 \
  --data-dir "$work/online-guest" --shots "$shots/guest" >"$work/online-guest.log" 2>&1 \
  || { cat "$work/online-guest.log" >&2; exit 1; }
wait "$host_pid" || { cat "$work/online-host.log" >&2; exit 1; }
host_pid=
for f in host/round1-play host/round1-results guest/round1-play; do
  [ -f "$shots/$f.png" ] || { echo "the online match never showed $f" >&2; cat "$work/online-host.log" "$work/online-guest.log" >&2; exit 1; }
done
# Both screens side by side at half size: the host on the left, the other screen on the right.
convert "$shots/host/round1-play.png" "$shots/guest/round1-play.png" +append -resize 50% "$out/online-two-screens.png"
cp "$shots/host/round1-results.png" "$out/online-results.png"

echo "phone: the page a phone opens from the join card"
"${app[@]}" --headless --port 0 >"$work/phone-app.log" 2>&1 &
app_pid=$!
address=
for _ in $(seq 1 150); do
  address=$(sed -nE 's/.*Join at (http[^ ]+).*/\1/p' "$work/phone-app.log" | head -n 1)
  [ -n "$address" ] && break
  kill -0 "$app_pid" 2>/dev/null || { cat "$work/phone-app.log" >&2; exit 1; }
  sleep 0.2
done
[ -n "$address" ] || { echo "the app never printed its join address" >&2; cat "$work/phone-app.log" >&2; exit 1; }
echo "  join address: $address"
# Chromium will not start as root without --no-sandbox; a user's run keeps the sandbox.
sandbox=()
[ "$(id -u)" -eq 0 ] && sandbox=(--no-sandbox)
chromium --headless "${sandbox[@]}" --disable-gpu --disable-background-networking --disable-component-update --disable-sync --no-first-run --hide-scrollbars --user-data-dir="$work/chromium" \
  --window-size=390,844 --force-device-scale-factor=2 --virtual-time-budget=5000 \
  --screenshot="$out/phone-join.png" "$address" >"$work/chromium.log" 2>&1 \
  || { cat "$work/chromium.log" >&2; exit 1; }
stop_app

ls -l "$out"/*.png
