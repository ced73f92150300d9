#!/usr/bin/env bash
# The packages: builds all four with packaging/package.sh, checks the Linux desktop entry and
# metadata with their validators, runs the Linux package (compiled ahead of time) with no .NET in
# sight: its three pilot reports equal the JIT build's, recordings verify both ways, its window plays
# with sound and the tests whose games are processes pass against it; and the Windows package under
# wine on a private X server: the pilot's report equals Linux's, a recording made on either verifies
# on the other without a warning, and a windowed run saves a picture that is not blank.
set -euo pipefail
cd "$(dirname "$0")/.."
start=$SECONDS

need=()
command -v wine >/dev/null 2>&1 || need+=(wine wine64)
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
# The Linux package is compiled ahead of time and linked by the system's C compiler against the C
# library's start files; its zlib comes with the compiler's own runtime.
command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1 || need+=(gcc)
[ -e "/usr/lib/$(uname -m)-linux-gnu/crt1.o" ] || need+=(libc6-dev)
command -v objcopy >/dev/null 2>&1 || need+=(binutils)
if [ ${#need[@]} -gt 0 ]; then
    echo "packages: installing ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

work="$(mktemp -d)"
xvfb=""
trap '[ -z "$xvfb" ] || kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
packaging/package.sh
version=$(dotnet msbuild game/NovaPatrol.csproj -getProperty:Version -nologo)
ls -l dist/novapatrol-"$version"-*
for rid in linux-x64 win-x64 osx-x64 osx-arm64; do
    ls dist/novapatrol-"$version"-"$rid".* >/dev/null
done

# Unpacked where the path has a space, quotes and a dollar, as a player's folder may.
unpacked="$work/a player's \"games\" \$folder"
mkdir -p "$unpacked"
tar xzf "dist/novapatrol-$version-linux-x64.tar.gz" -C "$unpacked"
python3 -c 'import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])' "dist/novapatrol-$version-win-x64.zip" "$work"
lin="$unpacked/novapatrol-$version-linux-x64"
win="$work/novapatrol-$version-win-x64"

desktop-file-validate "$lin"/share/applications/*.desktop
appstreamcli validate --no-net "$lin"/share/metainfo/*.xml

# The menu entry the archive's script installs starts this very folder's game, and --remove takes
# it all out again.
mkdir -p "$work/home-menu"
HOME="$work/home-menu" XDG_DATA_HOME="" "$lin/install-menu-entry.sh" >/dev/null
entry=("$work/home-menu/.local/share/applications/"*.desktop)
desktop-file-validate "${entry[0]}"
python3 .ci/desktop_exec.py "${entry[0]}" "$lin/NovaPatrol"
HOME="$work/home-menu" XDG_DATA_HOME="" "$lin/install-menu-entry.sh" --remove >/dev/null
# (the desktop's own caches, which the script refreshes, stay)
left=$(find "$work/home-menu" -type f ! -name '*.cache' | wc -l)
[ "$left" -eq 0 ] || { echo "packages: --remove left $left files"; find "$work/home-menu" -type f; exit 1; }

# The Linux package with nothing of .NET on the path, in a home of its own; where this machine lets
# us, the SDK's folder is hidden too.
mkdir -p "$work/home-linux"
dotnet_dir=$(dirname "$(readlink -f "$(command -v dotnet)")")
hide=0
# Only a folder of its own (…/dotnet), never one the shell itself needs.
[ "$(basename "$dotnet_dir")" = dotnet ] && unshare -m true 2>/dev/null && hide=1
linux() {
    if [ $hide = 1 ]; then
        unshare -m bash -c 'mount -t tmpfs none "$0" && exec env -i PATH=/nonexistent HOME="$1" "${@:2}"' \
            "$dotnet_dir" "$work/home-linux" "$lin/NovaPatrol" "$@"
    else
        env -i PATH=/nonexistent HOME="$work/home-linux" "$lin/NovaPatrol" "$@"
    fi
}
[ $hide = 1 ] && echo "packages: the Linux package runs with $dotnet_dir hidden and no PATH"
pilot=(--headless --autoplay --god --seconds 600 --seed 3)
linux "${pilot[@]}" --report "$work/linux.json" --record "$work/linux.npr"
[ "$(head -c 4 "$lin/NovaPatrol" | od -An -c | tr -d ' ')" = '177ELF' ] && [ ! -e "$lin/libcoreclr.so" ] && [ ! -e "$lin/NovaPatrol.dll" ] \
    || { echo "packages: the Linux package is not the game compiled ahead of time"; ls "$lin"; exit 1; }

# Compiled ahead of time, the Linux game plays what the JIT build plays: the three pilot reports
# (the ship immortal, and mortal on two seeds) are the same field by field, and each build's
# recordings verify on the other. A member the trimmer cut that the game reaches by name stops it.
dotnet build game/NovaPatrol.csproj -c Release -nologo -v quiet >/dev/null
jit_game() { HOME="$work/home-jit" dotnet game/bin/Release/net10.0/NovaPatrol.dll "$@"; }
mkdir -p "$work/home-jit"
for run in "god --god --seed 3" "seed3 --seed 3" "seed4 --seed 4"; do
    set -- $run
    name=$1; shift
    linux --headless --autoplay --seconds 600 "$@" --report "$work/aot-$name.json" --record "$work/aot-$name.npr"
    jit_game --headless --autoplay --seconds 600 "$@" --report "$work/jit-$name.json" --record "$work/jit-$name.npr"
done
python3 - "$work" <<'PY'
import json, sys
timing = {"wallSeconds", "realtimeFactor", "warmFrameUsP50", "allocatedBytesPerFrame", "gcCollections"}
for name in ("god", "seed3", "seed4"):
    a, b = (json.load(open(f"{sys.argv[1]}/{kind}-{name}.json")) for kind in ("aot", "jit"))
    diff = [k for k in sorted(set(a) | set(b)) if k not in timing and a.get(k) != b.get(k)]
    if diff:
        sys.exit(f"packages: the Linux package's {name} report differs from the JIT build's in "
                 + ", ".join(f"{k} ({a.get(k)} / {b.get(k)})" for k in diff))
    print(f"packages: the Linux package's {name} report is the JIT build's: score {a['score']}, level {a['level']}")
PY

# Wine: its own prefix and its own X server from the start (wine's desktop process, started with the
# first program, keeps the display it found), quiet; the runtime's write-xor-execute left on.
Xvfb -displayfd 3 -screen 0 720x1080x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(tr -d '[:space:]' <"$work/display")"
export WINEPREFIX="$work/wine" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml="
mkdir -p "$work/home-wine"
w() { HOME="$work/home-wine" winepath -w "$1" 2>/dev/null; }
wine_game() { HOME="$work/home-wine" timeout 600 wine "$win/NovaPatrol.exe" "$@"; }
# wine itself (its first start, its menu builder, its sound driver) writes under HOME as well.
HOME="$work/home-wine" wineboot -i >/dev/null 2>&1 || true
wine_game "${pilot[@]}" --report "$(w "$work/wine.json")" --record "$(w "$work/wine.npr")"

python3 - "$work/linux.json" "$work/wine.json" <<'PY'
import json, sys
timing = {"wallSeconds", "realtimeFactor", "warmFrameUsP50", "allocatedBytesPerFrame", "gcCollections"}
a, b = (json.load(open(p)) for p in sys.argv[1:3])
diff = [k for k in sorted(set(a) | set(b)) if k not in timing and a.get(k) != b.get(k)]
if diff:
    sys.exit("packages: the wine report differs from Linux's in " + ", ".join(f"{k} ({a.get(k)} / {b.get(k)})" for k in diff))
print(f"packages: the same pilot report on Linux and under wine: score {a['score']}, level {a['level']}, {a['spawns']} spawns")
PY

verify() { # $1: where, $2...: the command; passes only with exit 0 and no line about another version
    local where=$1; shift
    if ! "$@" >"$work/verify.out" 2>"$work/verify.err"; then
        echo "packages: the recording did not verify $where"; cat "$work/verify.err"; exit 1
    fi
    if grep -qi "version" "$work/verify.err"; then
        echo "packages: verifying $where warned:"; cat "$work/verify.err"; exit 1
    fi
    echo "packages: verified $where with no warning"
}
verify "under wine (made on Linux)" wine_game --verify-replay "$(w "$work/linux.npr")"
verify "on Linux (made under wine)" linux --verify-replay "$work/wine.npr"
for name in god seed3 seed4; do
    verify "on Linux (the JIT build's $name)" linux --verify-replay "$work/jit-$name.npr"
    verify "by the JIT build (the Linux package's $name)" jit_game --verify-replay "$work/aot-$name.npr"
done

# A window's run of 300 frames: its report (every frame, no exception, in a window) and its screenshot,
# which must hold a picture, not a blank or flat frame.
window_ran() { # $1: whose window, $2: its report, $3: its screenshot
    python3 - "$1" "$2" <<'PY'
import json, sys
what, r = sys.argv[1], json.load(open(sys.argv[2]))
if r.get("frames") != 300 or r.get("exceptions") != 0 or r.get("mode") != "windowed":
    sys.exit(f"packages: {what}: {r.get('frames')} frames, {r.get('exceptions')} exceptions, mode {r.get('mode')}")
print(f"packages: {what} ran 300 frames, frame time p50 {r['frameMsP50']} ms, p99 {r['frameMsP99']} ms")
PY
    local stats colours
    stats="$(python3 .ci/png_colours.py "$3")"
    echo "packages: $1 screenshot $stats"
    colours="$(echo "$stats" | awk '{print $2}')"
    if [ "$colours" -lt 500 ]; then echo "packages: $1: the screenshot looks blank ($colours colours)"; exit 1; fi
}

# The Linux package's window, on the same private X server: 300 frames of the pilot playing with the
# sound on through ALSA's null device, and a screenshot that must hold a picture.
printf 'pcm.!default { type null }\n' >"$work/alsa-null.conf"
mkdir -p "$work/home-linux-window"
timeout 120 env -i PATH=/nonexistent HOME="$work/home-linux-window" DISPLAY="$DISPLAY" \
    ALSA_CONFIG_PATH="/usr/share/alsa/alsa.conf:$work/alsa-null.conf" "$lin/NovaPatrol" \
    --autoplay --frames 300 --prefs "$work/prefs-linux.json" --screenshot "$work/linux.png" \
    --report "$work/linux-window.json" 2>"$work/linux-window.err" || { cat "$work/linux-window.err"; exit 1; }
if grep -q "no sound device" "$work/linux-window.err"; then
    echo "packages: the Linux package's sound device did not open"; cat "$work/linux-window.err"; exit 1
fi
window_ran "the Linux package's window, with sound," "$work/linux-window.json" "$work/linux.png"
# The tests whose games are processes run once more against the Linux package's program: signals and
# a lost display, unusable paths and response files, two games on one preferences file, and the
# window tests (the first frame, clicks, alt+Enter, screenshots, a minimised window's pause, the
# replays list and a watched replay, the frame limit, an undecodable picture).
NOVAPATROL_TEST_GAME="$lin/NovaPatrol" dotnet test tests/NovaPatrol.EndToEnd.Tests -nologo -v quiet \
    --filter "$(printf 'FullyQualifiedName~Tests.%s.|' SignalTests PathTests SharedFilesTests WindowTests WindowPauseTests \
        WindowFrameLimitTests WindowTitleRunTests BackdropCopyTests QuadBatchTests | sed 's/|$//')" >"$work/e2e.log" 2>&1 \
    || { cat "$work/e2e.log"; echo "packages: the tests failed against the Linux package"; exit 1; }
echo "packages: against the Linux package, $(grep -oE 'Passed: +[0-9]+' "$work/e2e.log" | tail -1 | tr -s ' ') tests"

# The window under wine: 300 frames, then a screenshot that must hold a picture.
printf '{"consentAnswered": 1}' >"$work/prefs.json"
HOME="$work/home-wine" timeout 300 wine "$win/NovaPatrol.exe" \
    --mute --autoplay --frames 300 --prefs "$(w "$work/prefs.json")" --screenshot "$(w "$work/wine.png")" \
    --report "$(w "$work/wine-window.json")"
window_ran "the window under wine" "$work/wine-window.json" "$work/wine.png"
# A quick click (pressed and let go between two frames, as a touchpad tap is) on "Press Enter to
# start" starts a game under wine too, where the X server's raw button events are not the game's.
if command -v xdotool >/dev/null 2>&1; then
    HOME="$work/home-wine" timeout 120 wine "$win/NovaPatrol.exe" --mute --windowed --size 480x686 --frames 900 \
        --prefs "$(w "$work/prefs.json")" --report "$(w "$work/wine-click.json")" &
    game=$!
    window=""
    for _ in $(seq 300); do
        window=$(xdotool search --name '^Nova Patrol$' 2>/dev/null | head -1) && [ -n "$window" ] && break
        sleep 0.1
    done
    [ -n "$window" ] || { echo "packages: the window under wine did not come up"; exit 1; }
    sleep 1
    xdotool windowfocus "$window" 2>/dev/null || true
    xdotool mousemove --window "$window" 240 350 sleep 0.3 click 1
    wait "$game"
    python3 - "$work/wine-click.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
if r.get("gamesStarted", 0) < 1: sys.exit("packages: a quick click on the start under wine started no game")
print("packages: a quick click under wine starts a game")
PY
fi
echo "packages: passed in $((SECONDS - start)) s"
