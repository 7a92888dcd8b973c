#!/usr/bin/env bash
# Times the game against a blank MonoGame window, as whole processes: start to the first drawn title frame
# (wall and CPU) and peak resident memory at the title, the lobby, stage 41 and a boss battle.
# Usage: tools/startbench/run.sh [RUNS]   (medians of RUNS runs, default 5; needs Xvfb and GNU time)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-5}"

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1800x1400x24" "$0" "$@"
fi
export ALSOFT_DRIVERS=null DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
echo "building into $out ..." >&2
dotnet build -c Release tools/startbench/Blank -o "$out/blank" >/dev/null
dotnet build -c Release src/Vornhalt.Desktop -o "$out/release" >/dev/null
# The players' command from the README.
dotnet publish src/Vornhalt.Desktop -c Release -r linux-x64 -o "$out/published" >/dev/null
# The plain build finds content/ by walking up from its folder; give it the repository's.
ln -s "$PWD/content" "$out/content"

# The title is left after 60 frames by pressing START; the lobby is measured 300 frames later.
cat > "$out/lobby.txt" <<'EOF'
wait 60
down 621 2217
wait 2
up 621 2217
wait 300
EOF

# One timed run: prints "wall cpu peak_kib".
timed() {
  local data
  data="$(mktemp -d -p "$out")"
  /usr/bin/time -f "%e %U %S %M" -o "$out/time.txt" "$@" --data-dir "$data" >/dev/null 2>&1 || true
  awk '{ printf "%s %.2f %s\n", $1, $2 + $3, $4 }' "$out/time.txt"
}

# Median of column $1 over $runs runs of the rest.
median() {
  local col="$1"; shift
  for _ in $(seq "$runs"); do timed "$@"; done | awk -v c="$col" '{ print $c }' | sort -g |
    awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}

blank_start() {
  # The blank game takes no options; "timed" appends --data-dir, so wrap it.
  /usr/bin/time -f "%e %U %S %M" -o "$out/time.txt" "$out/blank/Blank" >/dev/null 2>&1 || true
  awk '{ printf "%s %.2f %s\n", $1, $2 + $3, $4 }' "$out/time.txt"
}

blank_median() {
  local col="$1"
  for _ in $(seq "$runs"); do blank_start; done | awk -v c="$col" '{ print $c }' | sort -g |
    awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}

mib() { awk '{ printf "%.0f", $1 / 1024 }'; }

window=(--window 540x1170)
echo "| figure (medians of $runs runs) | blank MonoGame | Release build | published build |"
echo "|---|---|---|---|"
bw="$(blank_median 1)"; bc="$(blank_median 2)"; bm="$(blank_median 3 | mib)"
row() { # label, then the game's arguments
  local label="$1" col="$2"; shift 2
  local r p
  r="$(median "$col" "$out/release/Vornhalt.Desktop" "${window[@]}" "$@")"
  p="$(median "$col" "$out/published/Vornhalt.Desktop" "${window[@]}" "$@")"
  if [ "$col" = 3 ]; then r="$(echo "$r" | mib) MiB"; p="$(echo "$p" | mib) MiB"; fi
  echo "$label $r | $p |"
}
# One drawn frame: the process ends once the first title frame is on the screen.
row "| start to the first drawn title frame, wall (s) | $bw |" 1 --frames 1
row "| CPU of that start (s) | $bc |" 2 --frames 1
row "| peak resident memory, title | $bm MiB |" 3 --frames 300
row "| peak resident memory, lobby | |" 3 --frames 400 --script "$out/lobby.txt"
row "| peak resident memory, stage 41 | |" 3 --battle 41 --frames 400
row "| peak resident memory, boss battle | |" 3 --battle 1000001 --frames 400
