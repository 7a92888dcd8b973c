#!/usr/bin/env bash
# Records the game's real mix (OpenAL Soft's wave writer) in a window under Xvfb and measures it:
# a lobby, a battle left idle (music and the start call only), the same battle with volleys fired, and the first
# boss battle left idle.
# Usage: bash tools/mix/record-mix.sh [OUT_DIR]   (needs xvfb-run, sox and ffmpeg; prints a table)
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-/tmp/vornhalt-mix}
mkdir -p "$out"
stage=41
frames=1500          # 25 s; the battle is entered by frame ~60
volley_at=300        # frame of the first volley (after the start call has faded)

for p in src/Vornhalt.Desktop tools/mix/MixArmy; do dotnet build -v q -nologo "$p" >/dev/null; done

# The lobby: past the title (its music starts there), then after 8 s two enlists and a merge of the new recruits.
lobby_script="$out/lobby.txt"
printf '%s\n' "wait 20" "down 621 2238" "up 621 2238" "wait 480" "down 621 1978" "up 621 1978" "wait 60" \
  "down 621 1978" "up 621 1978" "wait 60" "down 454 510" "wait 1" "move 620 510" "wait 1" "move 788 510" "wait 1" "up 788 510" >"$lobby_script"

# A volley every 300 frames from the board's middle, aimed a little left, then right.
script="$out/volleys.txt"
{
  echo "wait $volley_at"
  for x in 400 840 500 760; do
    echo "down 621 1300"; echo "wait 2"; echo "move $x 1100"; echo "wait 2"; echo "up $x 1100"; echo "wait 298"
  done
} >"$script"

record() { # NAME ARGS...
  local name=$1; shift
  local conf="$out/$name.conf" data
  printf '[general]\ndrivers=wave\n[wave]\nfile=%s\n' "$out/$name.wav" >"$conf"
  data=$(mktemp -d)
  [[ $name == lobby ]] || dotnet run --no-build --project tools/mix/MixArmy -- "$data" 18 25 >/dev/null 2>&1
  xvfb-run -a -s "-screen 0 1800x1400x24" env ALSOFT_CONF="$conf" \
    dotnet run --no-build --project src/Vornhalt.Desktop -- --data-dir "$data" --window 540x1170 --seed 7 "$@" >/dev/null 2>&1
  rm -rf "$data"
  # the writer leaves its header unfinished when the game quits: keep the 48 kHz float samples under a whole header
  tail -c +69 "$out/$name.wav" | sox -t f32 -r 48000 -c 2 - -e floating-point -b 32 "$out/$name.fixed.wav"
  mv "$out/$name.fixed.wav" "$out/$name.wav"
}

record lobby --frames 900 --script "$lobby_script"
record idle --battle $stage --frames $frames
record volley --battle $stage --frames $frames --script "$script"
record boss --battle 1000001 --frames 900

db() { awk -v x="$1" 'BEGIN { if (x <= 0) print "-inf"; else printf "%.1f", 20 * log(x) / log(10) }'; }
stat() { sox "$1" -n "${@:2}" stats 2>&1 | awk -v k="$STAT" '$0 ~ "^"k { print $4; exit }'; }
peak() { STAT="Pk lev dB" stat "$@"; }
rms() { STAT="RMS lev dB" stat "$@"; }
lufs() { ffmpeg -hide_banner -nostats -i "$1" -af "${2:-anull},ebur128=peak=true" -f null - 2>&1 |
  awk '/Integrated loudness/ { f = 1 } f && /I:/ { i = $2 } /True peak/ { t = 1 } t && /Peak:/ { p = $2 } END { printf "%s LUFS, true peak %s dBTP", i, p }'; }

# The volley window: from 1 s after the first volley to the end, counted back from the file's end (the game
# quits at the last frame; the device opens a little after start-up, so the front varies).
len=$(soxi -D "$out/volley.wav")
from=$(awk -v l="$len" -v f=$frames -v v=$volley_at 'BEGIN { printf "%.2f", l - (f - v) / 60 + 1 }')
ilen=$(soxi -D "$out/idle.wav")
ifrom=$(awk -v l="$ilen" -v f=$frames -v v=$volley_at 'BEGIN { printf "%.2f", l - (f - v) / 60 + 1 }')

echo "recorded in $out"
for n in lobby idle volley boss; do
  printf '%-7s peak %6s dBFS  RMS %6s dBFS  %s\n' "$n" "$(peak "$out/$n.wav")" "$(rms "$out/$n.wav")" "$(lufs "$out/$n.wav")"
done
vr=$(rms "$out/volley.wav" trim "$from")
ir=$(rms "$out/idle.wav" trim "$ifrom")
printf 'volley window (from %ss): RMS %s dBFS, the same stretch of the idle battle (music alone) %s dBFS\n' "$from" "$vr" "$ir"
awk -v v="$vr" -v m="$ir" 'BEGIN { lift = v - m; e = 10 ^ (lift / 10) - 1;
  over = e > 0 ? sprintf("%.1f", 10 * log(e) / log(10)) : "-inf"
  printf "volley lifts the mix %.1f dB over the music: effects %s dB over the music\n", lift, over }'
echo "RMS in 1 s windows (dBFS), volley and idle battle:"
rows=()
for n in volley idle; do
  row=""
  for ((s = 0; s < ${len%.*}; s++)); do row+="$(rms "$out/$n.wav" trim "$s" 1) "; done
  echo "$row"; rows+=("$row")
done
# the seconds the volleys are heard in (the mix 1 dB or more over the music alone), and the busiest of them
awk -v a="${rows[0]}" -v b="${rows[1]}" -v from="$from" 'function over(lift,  e) { e = 10 ^ (lift / 10) - 1
    return e > 0 ? sprintf("%.1f", 10 * log(e) / log(10)) : "-inf" }
  BEGIN { n = split(a, v); split(b, m); best = -99; pv = pm = k = 0
  for (i = int(from) + 1; i <= n; i++) {
    if (v[i] - m[i] > best) { best = v[i] - m[i]; at = i - 1 }
    if (v[i] - m[i] >= 1) { pv += 10 ^ (v[i] / 10); pm += 10 ^ (m[i] / 10); k++ } }
  if (k) { lift = 10 * log(pv / pm) / log(10)
    printf "during the volleys (%d s heard): the mix %.1f dB over the music alone, effects %s dB over the music\n", k, lift, over(lift) }
  printf "busiest second (%d s): the mix %.1f dB over the music alone, effects %s dB over the music\n", at, best, over(best) }'

# Each music track at the volume the game plays it at.
for t in lobby:0.35 battle:0.3 boss:0.2; do
  printf 'bgm_%-7s at %-4s %s\n' "${t%%:*}" "${t##*:}" "$(lufs "content/sounds/bgm_${t%%:*}.ogg" "volume=${t##*:}")"
done
