#!/usr/bin/env bash
# Faults the game must survive, with the figures: kill -9 during each kind of save, two writers at once, bad
# switches, and faults of the machine and the data folder (the real program, offscreen, null audio).
# Usage: tools/reliability-probe.sh [KILLS]   (KILLS per kind of save, default 50). Root runs the permission cases as
# the user nobody and mounts a small tmpfs for the full disk; without root those cases run as the calling user or
# are skipped.
set -uo pipefail
cd "$(dirname "$0")/.."
kills=${1:-50}
work=$(mktemp -d /tmp/quarvelline-probe.XXXXXX)
chmod 755 "$work"
trap 'mountpoint -q "$work/full" 2>/dev/null && umount "$work/full"; rm -rf "$work"' EXIT

dotnet build -c Release tools/Quarvelline.Probe -v q -nologo >/dev/null || exit 1
dotnet build -c Release src/Quarvelline.Desktop -v q -nologo >/dev/null || exit 1
probe="$PWD/tools/Quarvelline.Probe/bin/Release/net10.0/Quarvelline.Probe.dll"
game="$PWD/src/Quarvelline.Desktop/bin/Release/net10.0/Quarvelline.Desktop.dll"
root=0; [ "$(id -u)" -eq 0 ] && root=1

# Starts a saver, waits until it saves, lets it run a random 20..400 ms, kills it with SIGKILL by its own pid.
start_saver() { # dir kind tag -> pid in $saver
  dotnet "$probe" save "$1" "$2" "$3" > "$1/$3.out" 2>&1 &
  saver=$!
  for _ in $(seq 200); do grep -q ready "$1/$3.out" 2>/dev/null && return; sleep 0.02; done
}
random_pause() { sleep "0.$(printf '%03d' $(( (RANDOM % 380) + 20 )))"; }

echo "== kill -9 during a save ($kills kills each)"
for kind in settings records ghost; do
  : > "$work/tally"
  for i in $(seq "$kills"); do
    d="$work/kill-$kind-$i"; mkdir -p "$d"
    start_saver "$d" "$kind" w; random_pause
    kill -9 "$saver" 2>/dev/null; wait "$saver" 2>/dev/null
    dotnet "$probe" check "$d" >> "$work/tally"
    rm -rf "$d"
  done
  echo "$kind: $(sort "$work/tally" | uniq -c | sed 's/^ *//' | paste -sd ';' -)"
done

echo "== two writers saving the settings at once, killed together ($kills times)"
: > "$work/tally"
for i in $(seq "$kills"); do
  d="$work/two-$i"; mkdir -p "$d"
  start_saver "$d" settings a; a=$saver
  start_saver "$d" settings b; b=$saver
  random_pause
  kill -9 "$a" "$b" 2>/dev/null; wait "$a" "$b" 2>/dev/null
  dotnet "$probe" check "$d" >> "$work/tally"
  rm -rf "$d"
done
echo "two writers: $(sort "$work/tally" | uniq -c | sed 's/^ *//' | paste -sd ';' -)"

echo "== bad switches (exit code: message)"
for line in "--seconds abc" "--seconds -1" "--seconds" "--command 1,2" "--command 0.5,0,0,x" "--size 800" "--size 0x600" \
            "--virtual-pad 2" "--view side" "--graphics Fancy"; do
  # shellcheck disable=SC2086
  msg=$(QUARVELLINE_DATA_DIR="$work/switch" dotnet "$game" $line 2>&1 >/dev/null | head -n 1); code=$?
  code=$(QUARVELLINE_DATA_DIR="$work/switch" dotnet "$game" $line >/dev/null 2>&1; echo $?)
  echo "$line -> $code: $msg"
done

# Runs the game for a few seconds offscreen. run_game NAME DATA_DIR [as-nobody] [extra args...]
run_game() {
  local name=$1 data=$2 who=$3; shift 3
  local prefix=()
  if [ "$who" = nobody ]; then
    if [ $root -eq 1 ]; then prefix=(setpriv --reuid=65534 --regid=65534 --clear-groups env HOME="$work/home"); else prefix=(env); fi
  fi
  mkdir -p "$work/home"; chmod 777 "$work/home"
  SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy QUARVELLINE_DATA_DIR="$data" DOTNET_CLI_HOME="$work/home" \
    timeout 120 "${prefix[@]}" dotnet "$game" --map testing --seconds 3 "$@" > "$work/$name.log" 2>&1
  echo $?
}
say() { printf '%-42s exit %s; %s\n' "$1" "$2" "$3"; }
flew() { grep -q "Flight: altitude" "$work/$1.log" && echo "flew" || echo "DID NOT FLY"; }
line_of() { grep -m1 -o "$2.*" "$work/$1.log" | cut -c1-150; }

echo "== environment faults"
d="$work/env-file"; echo "not a folder" > "$d"
code=$(run_game data-is-a-file "$d" self); say "data folder is a file" "$code" "$(flew data-is-a-file); $(line_of data-is-a-file 'Nothing can be saved' | cut -c1-90)"

if [ $root -eq 1 ] || [ "$(id -u)" -ne 0 ]; then
  d="$work/env-ro"; mkdir -p "$d"; echo '{"CameraFov": 95}' > "$d/settings.json"; chmod 755 "$d"; chmod 444 "$d/settings.json"; chmod 555 "$d"
  code=$(run_game read-only "$d" nobody); say "data folder read-only (as nobody)" "$code" "$(flew read-only); settings kept: $(cat "$d/settings.json"); $(grep -c 'Nothing can be saved' "$work/read-only.log") clear line"
  chmod 755 "$d"

  d="$work/env-unreadable"; mkdir -p "$d"; chmod 777 "$d"; echo '{"CameraFov": 95}' > "$d/settings.json"; chmod 000 "$d/settings.json"
  code=$(run_game unreadable "$d" nobody); chmod 644 "$d/settings.json"
  say "settings.json unreadable (as nobody)" "$code" "$(flew unreadable); kept aside: $(cat "$d/settings.json.bad" 2>/dev/null || echo MISSING); new file: $( [ -f "$d/settings.json" ] && echo written || echo none)"

  d="$work/env-flag-stuck"; mkdir -p "$d"; echo "low testing" > "$d/benchmark.flag"; chmod 555 "$d"
  code=$(run_game flag-stuck "$d" nobody); chmod 755 "$d"
  say "benchmark.flag cannot be removed (as nobody)" "$code" "$(flew flag-stuck); $(line_of flag-stuck 'The benchmark flag' | cut -c1-60)...; bench runs: $(grep -c '\[Bench\]' "$work/flag-stuck.log")"

  d="$work/env-flag-unreadable"; mkdir -p "$d"; chmod 777 "$d"; echo "low testing" > "$d/benchmark.flag"; chmod 000 "$d/benchmark.flag"
  code=$(run_game flag-unreadable "$d" nobody)
  say "benchmark.flag unreadable (as nobody)" "$code" "$(flew flag-unreadable); flag removed: $( [ -e "$d/benchmark.flag" ] && echo no || echo yes); $(grep -c 'could not be read' "$work/flag-unreadable.log") line"
fi

d="$work/env-fifo"; mkdir -p "$d"; mkfifo "$d/settings.json" "$d/benchmark.flag"
code=$(run_game fifos "$d" self); say "settings.json and benchmark.flag are FIFOs" "$code" "$(flew fifos); settings.json now $(stat -c %F "$d/settings.json"); flag left $(stat -c %F "$d/benchmark.flag")"

d="$work/env-logfull"; mkdir -p "$d"; ln -s /dev/full "$d/quarvelline.log"
code=$(run_game log-full "$d" self)
say "every log write fails (log on /dev/full)" "$code" "$(flew log-full); $(grep -c 'cannot be written any more' "$work/log-full.log") line on the console"

if [ $root -eq 1 ]; then
  d="$work/full"; mkdir -p "$d"; mount -t tmpfs -o size=512k tmpfs "$d"; chmod 777 "$d"; echo '{"CameraFov": 95}' > "$d/settings.json"
  dd if=/dev/zero of="$d/filler" bs=4k 2>/dev/null
  code=$(run_game full-disk "$d" self)
  say "disk full (tmpfs)" "$code" "$(flew full-disk); $(grep -c 'Nothing can be saved' "$work/full-disk.log") clear line; settings.json: $(cat "$d/settings.json")"
  umount "$d"
fi

d="$work/env-normal"; mkdir -p "$d"
start=$(date +%s.%N)
code=$(run_game normal "$d" self)
normal=$(python3 -c "import sys; print(round(float(sys.argv[2])-float(sys.argv[1]),1))" "$start" "$(date +%s.%N)")
say "nothing wrong (for comparison)" "$code" "$(flew normal); whole run $normal s"

mkdir -p "$work/fakebin"; printf '#!/bin/sh\nexec sleep 600\n' > "$work/fakebin/fc-match"; chmod 755 "$work/fakebin/fc-match"
d="$work/env-fc"; mkdir -p "$d"
start=$(date +%s.%N)
code=$(PATH="$work/fakebin:$PATH" run_game fc-hangs "$d" self)
say "fc-match hangs" "$code" "$(flew fc-hangs); whole run $(python3 -c "import sys; print(round(float(sys.argv[2])-float(sys.argv[1]),1))" "$start" "$(date +%s.%N)") s"

d="$work/env-two"; mkdir -p "$d"
( SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy QUARVELLINE_DATA_DIR="$d" timeout 120 dotnet "$game" --map testing --seconds 3 --settings-at 1 > "$work/two-a.log" 2>&1; echo $? > "$work/two-a.rc" ) &
first=$!
code=$(run_game two-b "$d" self --settings-at 1); wait $first
say "two copies at once, same data folder" "$code/$(cat "$work/two-a.rc")" "settings.json $(python3 -c 'import json,sys; json.load(open(sys.argv[1])); print("parses")' "$d/settings.json" 2>&1 | tail -1); temps left $(ls "$d" | grep -c '\.tmp$')"

code=$(env -u DISPLAY -u WAYLAND_DISPLAY SDL_AUDIO_DRIVER=dummy QUARVELLINE_DATA_DIR="$work/env-nodisplay" timeout 60 dotnet "$game" --map testing --seconds 1 > "$work/nodisplay.log" 2>&1; echo $?)
say "no display" "$code" "$(grep -m1 -o 'Could not open the game window.*' "$work/nodisplay.log" | cut -c1-90)"

d="$work/env-noaudio"; mkdir -p "$d"
code=$(SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=alsa QUARVELLINE_DATA_DIR="$d" timeout 120 dotnet "$game" --map testing --seconds 3 > "$work/noaudio.log" 2>&1; echo $?)
say "no sound card" "$code" "$(flew noaudio)"

code=$(SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy QUARVELLINE_DATA_DIR="$work/env-size" timeout 120 dotnet "$game" --map testing --seconds 2 --size 100000x100000 > "$work/size.log" 2>&1; echo $?)
say "--size 100000x100000" "$code" "$(flew size); $(grep -m1 -o 'using [0-9]*x[0-9]*' "$work/size.log")"

if command -v xvfb-run >/dev/null 2>&1; then
  code=$(SDL_AUDIO_DRIVER=dummy QUARVELLINE_DATA_DIR="$work/env-size-x" timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$game" --map testing --seconds 2 --size 100000x100000 > "$work/size-x.log" 2>&1; echo $?)
  say "--size 100000x100000 on a 1280x720 X display" "$code" "$(flew size-x); $(grep -m1 -o 'using [0-9]*x[0-9]*' "$work/size-x.log")"
fi
