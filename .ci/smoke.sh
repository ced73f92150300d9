#!/usr/bin/env bash
# Windowed smoke check: the real game opens its window under Xvfb, runs 120 frames, saves a
# screenshot that must show a picture (not a blank or flat frame); then once more with sound on
# through ALSA's null device, so the real audio path runs.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "smoke: installing xvfb"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq xvfb xauth >/dev/null
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# The window keeps every game it plays: here they go to the scratch folder, not the home folder.
export XDG_DATA_HOME="$work/data"

dotnet build game/NovaPatrol.csproj -c Release -nologo -v quiet
# The game runs in a home of its own too: the sound library's client writes its own files under it.
export HOME="$work/home"
mkdir -p "$HOME"
game="game/bin/Release/net10.0/NovaPatrol.dll"
shot=/tmp/smoke.png
rm -f "$shot"

check_report() { # $1: report file, $2: frames expected
    python3 - "$1" "$2" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
want = int(sys.argv[2])
problems = []
if r.get("frames") != want: problems.append(f"frames {r.get('frames')} instead of {want}")
if r.get("exceptions") != 0: problems.append(f"{r.get('exceptions')} exceptions")
if r.get("mode") != "windowed": problems.append(f"mode {r.get('mode')}")
if problems: sys.exit("smoke: report: " + "; ".join(problems))
print(f"smoke: {r['frames']} frames, frame time p50 {r['frameMsP50']} ms, p99 {r['frameMsP99']} ms, "
      f"work p50 {r['workMsP50']} ms, p99 {r['workMsP99']} ms, {r['maxLiveObjects']} objects at most")
PY
}

echo "smoke: windowed, muted, 120 frames"
xvfb-run -a -s "-screen 0 720x1080x24" dotnet "$game" --mute --frames 120 --seed 1 \
    --prefs "$work/prefs.json" --screenshot "$shot" --report - >"$work/report.json"
check_report "$work/report.json" 120

if [ ! -s "$shot" ]; then echo "smoke: no screenshot at $shot"; exit 1; fi
stats="$(python3 .ci/png_colours.py "$shot")"
echo "smoke: screenshot $stats"
colours="$(echo "$stats" | awk '{print $2}')"
if [ "$colours" -lt 500 ]; then echo "smoke: the screenshot looks blank ($colours colours)"; exit 1; fi

echo "smoke: windowed, sound through ALSA's null device, pilot playing"
printf 'pcm.!default { type null }\n' >"$work/alsa-null.conf"
ALSA_CONFIG_PATH="/usr/share/alsa/alsa.conf:$work/alsa-null.conf" \
    xvfb-run -a -s "-screen 0 720x1080x24" dotnet "$game" --autoplay --frames 120 --seed 2 \
    --prefs "$work/prefs2.json" --report "$work/report2.json" 2>"$work/stderr2.txt" || { cat "$work/stderr2.txt"; exit 1; }
check_report "$work/report2.json" 120
if grep -q "no sound device" "$work/stderr2.txt"; then
    echo "smoke: the sound device did not open, so the audio path did not run"
    cat "$work/stderr2.txt"
    exit 1
fi
echo "smoke: passed"
