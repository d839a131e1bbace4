#!/usr/bin/env bash
# Cold start to the first frame, pair by pair: a minimal Raylib-cs window (bench/MinimalWindow) and one or more
# builds of the game, each started in turn in every round so the machine's load falls on all alike. Each game
# keeps its own data folder, made by one untimed start first, so the timed starts are warm starts of a played save.
# Run on a display: xvfb-run -a -s "-screen 0 1280x1024x24" bench/start-pairs.sh ROUNDS MINIMAL_DLL LABEL=GAME_DLL...
set -euo pipefail
rounds=$1; minimal=$2; shift 2
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
declare -A total
names=(minimal)
for pair in "$@"; do
  name=${pair%%=*}; names+=("$name")
  dotnet "${pair#*=}" --data-dir "$work/$name" --frames 1 >/dev/null 2>&1
done
ms() { local s e; s=$(date +%s%N); "$@" >/dev/null 2>&1; e=$(date +%s%N); echo $(( (e - s) / 1000000 )); }
for ((r = 1; r <= rounds; r++)); do
  line="round $r:"
  t=$(ms dotnet "$minimal"); total[minimal]+="$t "; line+=" minimal $t"
  for pair in "$@"; do
    name=${pair%%=*}
    t=$(ms dotnet "${pair#*=}" --data-dir "$work/$name" --frames 1); total[$name]+="$t "; line+=" $name $t"
  done
  echo "$line ms"
done
median() { tr ' ' '\n' | grep . | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
m0=$(echo "${total[minimal]}" | median)
echo "| program | median ms | × minimal window |"
echo "|---|---|---|"
for name in "${names[@]}"; do
  m=$(echo "${total[$name]}" | median)
  echo "| $name | $m | $(awk -v a="$m" -v b="$m0" 'BEGIN {printf "%.2f", a / b}') |"
done
