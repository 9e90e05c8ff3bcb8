#!/usr/bin/env bash
# Flies the benchmark path of every catalogue map (or of the maps named), one run of the real program each, at
# 1280x720 under a virtual display, each from a fresh data folder so the graphics preset is the one a first run
# picks on this machine, drawing as fast as it can; then times entering every map from the main menu. Prints each
# map's flyover figure as a share of the training ground's and the loading figures. DRAWS=1 also prints, per map,
# what its flyover drew a frame on average by kit part and by map section (the program's --draw-breakdown).
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build -c Release src/Quarvelline.Desktop -v q -nologo >/dev/null
game=src/Quarvelline.Desktop/bin/Release/net10.0/Quarvelline.Desktop.dll
if [ "$#" -gt 0 ]; then maps=("$@"); else mapfile -t maps < <(dotnet "$game" --list-maps); fi
# The reference first, and only once.
order=(testing)
for m in "${maps[@]}"; do [ "$m" = testing ] || order+=("$m"); done

draws=()
[ "${DRAWS:-}" = 1 ] && draws=(--draw-breakdown)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
run() { # data-folder, then the program's own switches
  local data=$1; shift
  QUARVELLINE_DATA_DIR="$data" SDL_AUDIO_DRIVER=dummy timeout 600 \
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --size 1280x720 "$@" 2>&1
}

flyover() { # map id -> "fps preset"
  local m=$1 dir
  dir=$(mktemp -d -p "$work")
  echo "$m" > "$dir/benchmark.flag"
  local out line
  out=$(run "$dir" --uncapped "${draws[@]}")
  line=$(grep -E '\[Bench\] (start|done)' <<<"$out" | tr '\n' ' ')
  # With DRAWS=1 the last run's breakdown of what was drawn is kept for the end.
  if [ "${#draws[@]}" -gt 0 ]; then sed -n '/\[Draws\] run/,$p' <<<"$out" | grep -F '[Draws]' | sed 's/^info: //' > "$work/draws-$m" || true; fi
  echo "$(sed -n 's/.*done: avg \([0-9.]*\) fps.*/\1/p' <<<"$line") $(sed -n 's/.*preset \([A-Za-z]*\),.*/\1/p' <<<"$line")"
}

# This machine's frame rate drifts by a fifth or more from one minute to the next even when nothing else runs, so a
# map is never judged against a reference flown minutes apart: each round flies the training ground, then a map, then
# the training ground again, and so on, and each map's flight counts against the mean of the two reference flights
# either side of it. With RUNS rounds (default 2) a map's share is the median of its rounds' shares.
runs=${RUNS:-2}
maps_only=()
for m in "${order[@]}"; do [ "$m" = testing ] || maps_only+=("$m"); done
log="$work/flights"
: > "$log"
for ((r = 1; r <= runs; r++)); do
  read -r f p < <(flyover testing); echo "$r testing $f $p" | tee -a "$log" >&2
  for m in "${maps_only[@]}"; do
    read -r f p < <(flyover "$m"); echo "$r $m $f $p" | tee -a "$log" >&2
    read -r f p < <(flyover testing); echo "$r testing $f $p" | tee -a "$log" >&2
  done
done
python3 - "$log" <<'PY'
import statistics, sys
flights = [line.split() for line in open(sys.argv[1]) if line.strip()]
shares, fps, preset, refs = {}, {}, {}, []
for i, (r, m, f, *p) in enumerate(flights):
    f = float(f or 0)
    if m == 'testing':
        refs.append(f); preset.setdefault(m, p[0] if p else '?'); continue
    before, after = float(flights[i - 1][2] or 0), float(flights[i + 1][2] or 0)
    ref = (before + after) / 2
    shares.setdefault(m, []).append(f / ref * 100 if ref else 0)
    fps.setdefault(m, []).append(f)
    preset.setdefault(m, p[0] if p else '?')
print(f"flyover testing      {preset.get('testing', '?'):<7} {statistics.median(refs):5.1f} fps median of {len(refs)} flights"
      f" ({min(refs):.1f}-{max(refs):.1f})")
for m, s in shares.items():
    med = statistics.median(s)
    rounds = ' / '.join(f'{x:.1f}' for x in s)
    print(f"flyover {m:<12} {preset[m]:<7} {statistics.median(fps[m]):5.1f} fps  {med:5.1f} % of testing"
          f" (rounds {rounds})" + ('' if med >= 90 else '  - BELOW 90 %'))
PY

for m in "${order[@]}"; do
  if [ -s "$work/draws-$m" ]; then echo "draws $m:"; cat "$work/draws-$m"; fi
done
mkdir -p "$work/load"
run "$work/load" --load-benchmark | grep '\[Load\]' | sed 's/^info: //'
