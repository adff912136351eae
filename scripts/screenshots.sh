#!/usr/bin/env bash
# Writes the README's pictures into docs/screenshots/: the screen (the menu with its join card, a Coop tower
# played by the computer, a NoMercy round) through the app's own --screenshot/--frames capture under a virtual
# display, and the phone page as a phone opens it, in headless Chromium at phone size.
# Needs the .NET SDK, xvfb-run and chromium (.ci/run installs the last two on Debian).
set -euo pipefail
cd "$(dirname "$0")/.."

out=docs/screenshots
mkdir -p "$out"
work=$(mktemp -d)
app_pid=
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
  rm -rf "$work"
}
trap cleanup EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# Runs never touch the player's own preferences, scores or logs.
export XDG_DATA_HOME="$work/data"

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
