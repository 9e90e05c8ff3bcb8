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

# Other work on the machine only ever slows a run down: each map is flown RUNS times (default 2) and its best run
# counts; the training ground is flown first and again last, and its best run is the reference.
runs=${RUNS:-2}
best() { # map id -> "fps preset" of its best run
  local m=$1 top=0 p="" f q
  for ((i = 0; i < runs; i++)); do
    read -r f q < <(flyover "$m")
    if python3 -c "import sys; sys.exit(0 if float(sys.argv[1] or 0) > float(sys.argv[2]) else 1)" "$f" "$top"; then top=$f; p=$q; fi
  done
  echo "$top $p"
}
declare -A fps preset
for m in "${order[@]}"; do read -r fps[$m] preset[$m] < <(best "$m"); done
read -r last _ < <(best testing)
reference=$(python3 -c "import sys; print(max(float(sys.argv[1] or 0), float(sys.argv[2] or 0)))" "${fps[testing]}" "$last")
echo "flyover testing      ${preset[testing]:-?}  best ${fps[testing]} fps first, ${last} fps last: reference ${reference}"
for m in "${order[@]}"; do
  [ "$m" = testing ] && continue
  python3 -c "import sys; m,f,r,p=sys.argv[1:]; f=float(f or 0); r=float(r or 0); s=f/r*100 if r else 0; print(f'flyover {m:<12} {p:<7} {f:5.1f} fps  {s:5.1f} % of testing' + ('' if s >= 90 else '  - BELOW 90 %'))" "$m" "${fps[$m]}" "$reference" "${preset[$m]}"
done

for m in "${order[@]}"; do
  if [ -s "$work/draws-$m" ]; then echo "draws $m:"; cat "$work/draws-$m"; fi
done
mkdir -p "$work/load"
run "$work/load" --load-benchmark | grep '\[Load\]' | sed 's/^info: //'
