#!/usr/bin/env bash
# The five drawing, memory and start-up figures of the window program, measured the same way
# each time, with min / median / max over several runs:
#   1. start-up: process start to the first presented frame (the program logs
#      "First frame presented at unix T"; the script notes the instant it started the process)
#   2. CPU while idle on screen: 10 s of the first screen with no input, and of a ride of
#      level 1 standing still
#   3. CPU while riding at the frame cap: 10 s of level 8's recorded run at 60 fps
#   4. peak resident memory during that ride, with the resident size at 3 s and at the end, and
#      the resident size before and after 20 restarts (R key) of level 8
#   5. uncapped frames per second on one core at 800 x 600 (LP_NUM_THREADS=0, taskset), as
#      --bench-frames 2000 gives it and over level 8's recorded run
# With figures 1 or 4 it also gives the floor: bench/floor/window_floor.c, a C program that
# only opens a raylib window and draws a rectangle (built with cc when there is one), so its
# start-up and memory are the window library's and the GL driver's alone; with figure 4 also
# bench/floor/dotnet, the same window from a NativeAOT .NET program that loads the game's three
# native libraries (Raylib-cs, SkiaSharp, SQLite), the floor of any program made as ours is.
# Needs an X display (Xvfb is fine), xdotool for the restarts, and taskset.
#
#   bench/figures.sh [-n RUNS] [--bin PROGRAM | --r2r] [--threads N] [--only LIST] [--peer]
#
# --bin     the program to run (default: publishes src/desktop with NativeAOT into bench/out;
#           --r2r publishes the trimmed ReadyToRun composite instead)
# --threads LP_NUM_THREADS for figures 1-4 (default: the program's own choice)
# --only    comma-separated figure numbers, e.g. 2,3
# --peer    also measures the peer game (xmoto --nowww --nosound) on figures 1, 2, 4 and 5
#           (5 with its own --timedemo --benchmark over a replay of its first tutorial, which
#           the script records once by holding the gas through it), and figure 6
# --sizes   window sizes of figure 6 (default 800x600,1280x720)
#
#   6. like for like beside the peer (with --peer): both programs at each size, runs
#      interleaved (ours, the peer, ours, ...), each riding a recorded run at its frame cap
#      (ours level 8's, the peer its tutorial's): start-up to the first picture on screen for
#      both (screen grabs, bench/first_shown.py), pictures shown per second (Mesa's fps counter,
#      GALLIUM_HUD=fps, not drawn), CPU, peak resident memory, peak private memory as
#      Private_Dirty and as Private_Dirty + Private_Clean, resident and private dirty growth
#      from 3 s to the end;
#      the same on each program's menu at rest, and ours on a paused ride
set -euo pipefail
cd "$(dirname "$0")/.."

RUNS=3
BIN=""
THREADS=""
ONLY="1,2,3,4,5,6"
SIZES="800x600,1280x720"
PEER=0
R2R=0
CORE=${FIGURES_CORE:-3}
while [ $# -gt 0 ]; do
  case "$1" in
    -n) RUNS=$2; shift 2 ;;
    --bin) BIN=$2; shift 2 ;;
    --threads) THREADS=$2; shift 2 ;;
    --only) ONLY=$2; shift 2 ;;
    --peer) PEER=1; shift ;;
    --r2r) R2R=1; shift ;;
    --sizes) SIZES=$2; shift 2 ;;
    -h|--help) sed -n '2,38p' "$0"; exit 0 ;;
    *) echo "figures: unknown argument $1" >&2; exit 2 ;;
  esac
done
if [ -z "${DISPLAY:-}" ]; then echo "figures: no DISPLAY (start Xvfb first)" >&2; exit 2; fi

if [ -z "$BIN" ]; then
  # The composite's intermediate files differ from a framework-dependent ReadyToRun build's in
  # the same folder; mixing the two gives a program that aborts at start.
  rm -rf src/*/obj/Release/net10.0/linux-x64 bench/out
  if [ "$R2R" = 1 ]; then KIND=(--self-contained true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:PublishTrimmed=true)
  else KIND=(-p:PublishAot=true); fi
  dotnet publish src/desktop -c Release -r linux-x64 "${KIND[@]}" -o bench/out -v quiet -nologo >/dev/null
  rm -rf src/*/obj/Release/net10.0/linux-x64
  # Pages of a file just written stay dirty in the page cache until they are written back
  # (minutes later), and a process that maps them counts them as its own private dirty
  # memory: the program and its libraries would add some 18 MB to every figure until then.
  sync
  BIN=bench/out/TrialRidge
fi
ASSETS=$(dirname "$BIN")/assets/levels
# Ours talks to no game server, as the peer runs with --nowww: a loopback address where nothing
# listens refuses at once. (A server of the machine's own on the default address would show
# its pages' adverts and overlays over the figures.)
OFFLINE=(--server http://127.0.0.2/)
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
want() { case ",$ONLY," in *",$1,"*) return 0 ;; *) return 1 ;; esac; }
now() { date +%s.%N; }
# Prints "min median max" of the numbers on standard input.
stats() { sort -g | awk '{v[NR]=$1} END {if (NR==0) {print "- - -"; exit} m=(NR%2)?v[(NR+1)/2]:(v[NR/2]+v[NR/2+1])/2; printf "%.3g %.3g %.3g\n", v[1], m, v[NR]}'; }
report() { printf '%-58s %s\n' "$1" "$(stats)"; }
# CPU seconds (user + system, all threads) of a process so far.
cputime() { awk -v hz="$(getconf CLK_TCK)" '{sub(/^.*\) /, ""); print ($12 + $13) / hz}' "/proc/$1/stat"; }
rss_mb() { awk '/^VmRSS/ {print $2 / 1024}' "/proc/$1/status"; }
hwm_mb() { awk '/^VmHWM/ {print $2 / 1024}' "/proc/$1/status"; }
# Memory of the process's own (not shared with the files it maps: libLLVM, the runtime).
private_mb() { awk '/^Private_Dirty/ {print $2 / 1024}' "/proc/$1/smaps_rollup"; }
# The same with the private file pages it has read (its own program and libraries): "dirty clean".
private2_mb() { awk '/^Private_Dirty/ {d = $2} /^Private_Clean/ {c = $2} END {printf "%.1f %.1f\n", d / 1024, (d + c) / 1024}' "/proc/$1/smaps_rollup"; }
# Waits until FILE has a line matching PATTERN (at most 20 s).
wait_line() { for _ in $(seq 1 400); do grep -q "$2" "$1" 2>/dev/null && return 0; sleep 0.05; done; return 1; }
# CPU share of a core used by PID over SECONDS.
cpu_share() {
  local c0 c1 t0 t1
  c0=$(cputime "$1"); t0=$(now); sleep "$2"; c1=$(cputime "$1"); t1=$(now)
  echo "$c0 $c1 $t0 $t1" | awk '{printf "%.1f\n", 100 * ($2 - $1) / ($4 - $3)}'
}
stop() { kill "$1" 2>/dev/null || true; wait "$1" 2>/dev/null || true; }

# Starts the program in the background with its log in $WORK/log; sets PID and STARTED.
launch() {
  : >"$WORK/log"
  STARTED=$(now)
  if [ -n "$THREADS" ]; then
    LP_NUM_THREADS=$THREADS "$BIN" --data-dir "$WORK/data" "${OFFLINE[@]}" --verbose "$@" >"$WORK/log" 2>&1 &
  else
    "$BIN" --data-dir "$WORK/data" "${OFFLINE[@]}" --verbose "$@" >"$WORK/log" 2>&1 &
  fi
  PID=$!
}
first_frame_ms() {
  sed -n 's/.*First frame presented at unix \([0-9.]*\).*/\1/p' "$WORK/log" | head -1 |
    awk -v s="$STARTED" '{printf "%.0f\n", ($1 - s) * 1000}'
}

# Records the peer's replay of its first tutorial once, by holding the gas through it (the
# peer keeps its last run as Latest.rpl); sets REPLAYS.
peer_replay() {
  REPLAYS=${XDG_DATA_HOME:-$HOME/.local/share}/xmoto/Replays
  [ -f "$REPLAYS/figures_tut1.rpl" ] && return 0
  mkdir -p "$REPLAYS"
  touch "$WORK/mark"
  "$XMOTO" --nowww --nosound -win -res 800x600 --level tut1 >/dev/null 2>&1 &
  PID=$!
  WIN=$(xdotool search --sync --onlyvisible --pid "$PID" 2>/dev/null | head -1)
  sleep 3
  xdotool windowfocus "$WIN" 2>/dev/null || true
  xdotool keydown Up
  for _ in $(seq 1 180); do [ "$REPLAYS/Latest.rpl" -nt "$WORK/mark" ] && break; sleep 0.5; done
  xdotool keyup Up
  stop "$PID"
  if [ "$REPLAYS/Latest.rpl" -nt "$WORK/mark" ]; then cp "$REPLAYS/Latest.rpl" "$REPLAYS/figures_tut1.rpl"
  else echo "figures: could not record the peer's replay" >&2; fi
}

echo "figures: $(date -u +%Y-%m-%dT%H:%MZ), $(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), $RUNS runs, program $BIN, LP_NUM_THREADS=${THREADS:-default}"

if want 1; then
  for _ in $(seq 1 "$RUNS"); do
    launch --frames 20
    wait "$PID" || true
    first_frame_ms
  done | report "1. start-up to the first frame, ms"
fi

if want 2; then
  # The first screen (the menu), then a ride of level 1 standing still with no input.
  for mode in first ride; do
    for _ in $(seq 1 "$RUNS"); do
      if [ "$mode" = first ]; then launch; else launch --level 1; fi
      wait_line "$WORK/log" "First frame presented" || { echo "figures: no first frame" >&2; stop "$PID"; exit 1; }
      sleep 3
      cpu_share "$PID" 10
      stop "$PID"
    done | if [ "$mode" = first ]; then report "2. CPU idle on the first screen, 10 s, % of a core"; else report "   CPU on a standing ride of level 1, 10 s, % of a core"; fi
  done
fi

if want 3 || want 4; then
  : >"$WORK/cpu"; : >"$WORK/peak"; : >"$WORK/rss3"; : >"$WORK/rssend"; : >"$WORK/rst0"; : >"$WORK/rst1"; : >"$WORK/prv3"; : >"$WORK/prvend"
  for _ in $(seq 1 "$RUNS"); do
    # A replay with --report stops at its outcome.
    launch --replay "$ASSETS/level8.replay" --report "$WORK/report.json"
    wait_line "$WORK/log" "First frame presented" || { echo "figures: no first frame" >&2; stop "$PID"; exit 1; }
    sleep 1
    c0=$(cputime "$PID"); t0=$(now)
    hwm=0; rss=0; at3=""; prv=0; prv3=""
    # Samples every 0.25 s until the run ends (the replay stops at its outcome).
    while [ -e "/proc/$PID/status" ]; do
      # The ride's figures end at its outcome line; shutting down is not part of the ride.
      grep -q "^level 8:" "$WORK/log" && break
      h=$(hwm_mb "$PID" 2>/dev/null || true); r=$(rss_mb "$PID" 2>/dev/null || true)
      [ -n "$h" ] && hwm=$h; [ -n "$r" ] && rss=$r
      p=$(private_mb "$PID" 2>/dev/null || true); [ -n "$p" ] && prv=$p
      el=$(echo "$(now) $t0" | awk '{print $1 - $2}')
      if [ -z "$at3" ] && awk -v e="$el" 'BEGIN {exit !(e >= 2)}'; then at3=$rss; prv3=$prv; fi
      if [ -n "${c1:-}" ] || awk -v e="$el" 'BEGIN {exit !(e < 10)}'; then :; else
        c1=$(cputime "$PID"); t1=$(now)
        echo "$c0 $c1 $t0 $t1" | awk '{printf "%.1f\n", 100 * ($2 - $1) / ($4 - $3)}' >>"$WORK/cpu"
      fi
      sleep 0.25
    done
    wait "$PID" || true
    unset c1
    echo "$hwm" >>"$WORK/peak"; echo "${at3:-0}" >>"$WORK/rss3"; echo "$rss" >>"$WORK/rssend"
    echo "${prv3:-0}" >>"$WORK/prv3"; echo "$prv" >>"$WORK/prvend"

    # 20 restarts of level 8, standing, through the R key.
    launch --level 8
    wait_line "$WORK/log" "First frame presented" || { stop "$PID"; exit 1; }
    sleep 2
    rss_mb "$PID" >>"$WORK/rst0"
    win=$(xdotool search --sync --pid "$PID" 2>/dev/null | head -1 || true)
    for _ in $(seq 1 20); do
      if [ -n "$win" ]; then xdotool key --window "$win" r; fi
      sleep 0.4
    done
    sleep 1
    rss_mb "$PID" >>"$WORK/rst1"
    stop "$PID"
  done
  if want 3; then report "3. CPU riding level 8 at the frame cap, 10 s, % of a core" <"$WORK/cpu"; fi
  if want 4; then
    report "4. peak resident memory, level 8 ride, MB" <"$WORK/peak"
    report "   resident at 3 s of the ride, MB" <"$WORK/rss3"
    report "   resident at the end of the ride, MB" <"$WORK/rssend"
    report "   private (not file-backed) at 3 s of the ride, MB" <"$WORK/prv3"
    report "   private (not file-backed) at the end of the ride, MB" <"$WORK/prvend"
    report "   resident before 20 restarts of level 8, MB" <"$WORK/rst0"
    report "   resident after 20 restarts of level 8, MB" <"$WORK/rst1"
  fi
fi

if want 5; then
  for _ in $(seq 1 "$RUNS"); do
    LP_NUM_THREADS=0 taskset -c "$CORE" "$BIN" --data-dir "$WORK/data" "${OFFLINE[@]}" --bench-frames 2000 --width 800 --height 600 2>&1 |
      sed -n 's/.*fps=\([0-9.]*\).*/\1/p'
  done | report "5. uncapped fps, one core, 800x600"
  # The run above is over in four seconds and spends the rest on the win page; riding is
  # what a player does, so the same measure over level 8's recorded run too.
  for _ in $(seq 1 "$RUNS"); do
    LP_NUM_THREADS=0 taskset -c "$CORE" "$BIN" --data-dir "$WORK/data" "${OFFLINE[@]}" --bench-frames 800 --width 800 --height 600 \
      --level 8 --replay "$ASSETS/level8.replay" 2>&1 | sed -n 's/.*fps=\([0-9.]*\).*/\1/p' || true
  done | report "   uncapped fps riding level 8, one core, 800x600"
fi

if { want 1 || want 4; } && command -v cc >/dev/null && [ -f "$(dirname "$BIN")/libraylib.so" ]; then
  cc -O2 -o "$WORK/floor" bench/floor/window_floor.c -ldl
  : >"$WORK/f1"; : >"$WORK/f4"; : >"$WORK/f4p"
  for _ in $(seq 1 "$RUNS"); do
    STARTED=$(now)
    # The driver's thread count the program chooses for its 800 x 480 window.
    LP_NUM_THREADS=${THREADS:-1} "$WORK/floor" "$(dirname "$BIN")/libraylib.so" 300 >"$WORK/flog" 2>&1 || true
    sed -n 's/^floor: first frame at unix \([0-9.]*\).*/\1/p' "$WORK/flog" | awk -v s="$STARTED" '{printf "%.0f\n", ($1 - s) * 1000}' >>"$WORK/f1"
    sed -n 's/^floor: peak \([0-9]*\) kB.*/\1/p' "$WORK/flog" | awk '{print $1 / 1024}' >>"$WORK/f4"
    sed -n 's/^floor: .*private \([0-9]*\) kB.*/\1/p' "$WORK/flog" | awk '{print $1 / 1024}' >>"$WORK/f4p"
  done
  if want 1; then report "floor 1. a bare raylib window to its first frame, ms" <"$WORK/f1"; fi
  if want 4; then
    report "floor 4. a bare raylib window, peak resident, MB" <"$WORK/f4"
    report "   private (not file-backed), MB" <"$WORK/f4p"
  fi
fi

if want 4 && command -v dotnet >/dev/null; then
  # The same floor built as the game is: NativeAOT with Raylib-cs, SkiaSharp and SQLite loaded.
  rm -rf bench/floor/dotnet/obj bench/floor/dotnet/bin
  if dotnet publish bench/floor/dotnet -c Release -r linux-x64 -p:PublishAot=true -o "$WORK/dfloor" -v quiet -nologo >/dev/null; then
    sync
    # At 800 x 480, as before, and at each of the like-for-like sizes.
    IFS=, read -r -a FLOOR_SIZES <<<"800x480,$SIZES"
    for size in "${FLOOR_SIZES[@]}"; do
      : >"$WORK/d4"; : >"$WORK/d4p"
      for _ in $(seq 1 "$RUNS"); do
        LP_NUM_THREADS=${THREADS:-1} "$WORK/dfloor/window_floor_dotnet" "$WORK" 300 "$size" >"$WORK/flog" 2>&1 || true
        sed -n 's/^floor: peak \([0-9]*\) kB.*/\1/p' "$WORK/flog" | awk '{print $1 / 1024}' >>"$WORK/d4"
        sed -n 's/^floor: .*private \([0-9]*\) kB.*/\1/p' "$WORK/flog" | awk '{print $1 / 1024}' >>"$WORK/d4p"
      done
      report "floor 4. the same window from NativeAOT .NET at $size, peak resident, MB" <"$WORK/d4"
      report "   private dirty, MB" <"$WORK/d4p"
    done
  else
    echo "figures: could not publish bench/floor/dotnet" >&2
  fi
  rm -rf bench/floor/dotnet/obj bench/floor/dotnet/bin
fi

if [ "$PEER" = 1 ]; then
  XMOTO=$(command -v xmoto || echo /usr/games/xmoto)
  if [ ! -x "$XMOTO" ]; then echo "figures: xmoto is not installed (apt-get install xmoto)" >&2; exit 1; fi
  : >"$WORK/p1"; : >"$WORK/p2"; : >"$WORK/p4"
  for _ in $(seq 1 "$RUNS"); do
    # The peer logs nothing at its first frame: the screen grabs see its first picture, once
    # the last run's window is gone from the screen.
    sleep 1
    python3 bench/first_shown.py 20 >"$WORK/shown" &
    GRABBER=$!
    for _ in $(seq 1 200); do grep -q ready "$WORK/shown" 2>/dev/null && break; sleep 0.01; done
    STARTED=$(now)
    "$XMOTO" --nowww --nosound >"$WORK/plog" 2>&1 &
    PID=$!
    wait "$GRABBER" 2>/dev/null || true
    sed -n 2p "$WORK/shown" | awk -v s="$STARTED" '{printf "%.0f\n", ($1 - s) * 1000}' >>"$WORK/p1"
    sleep 4
    cpu_share "$PID" 10 >>"$WORK/p2"
    hwm_mb "$PID" >>"$WORK/p4"
    stop "$PID"
  done
  report "peer 1. start-up to its first picture on screen, ms" <"$WORK/p1"
  report "peer 2. CPU idle on its menu, 10 s, % of a core" <"$WORK/p2"
  report "peer 4. peak resident memory on its menu, MB" <"$WORK/p4"
  if want 4 || want 5; then
    # The peer's own benchmark (--timedemo --benchmark) plays a replay back as fast as it can
    # draw and prints its average framerate. The replay, of its first tutorial, is recorded
    # here once by holding the gas through it; the peer keeps its last run as Latest.rpl.
    peer_replay
    if [ -f "$REPLAYS/figures_tut1.rpl" ]; then
      : >"$WORK/p5"; : >"$WORK/p4r"
      for _ in $(seq 1 "$RUNS"); do
        LP_NUM_THREADS=0 taskset -c "$CORE" "$XMOTO" --nowww --nosound -win -res 800x600 \
          --replay figures_tut1 --timedemo --benchmark >"$WORK/plog" 2>&1 &
        PID=$!
        peak=0
        while kill -0 "$PID" 2>/dev/null; do h=$(hwm_mb "$PID" 2>/dev/null) && peak=$h; sleep 0.5; done
        wait "$PID" 2>/dev/null || true
        sed -n 's/.*Average framerate: \([0-9.]*\) fps.*/\1/p' "$WORK/plog" >>"$WORK/p5"
        echo "$peak" >>"$WORK/p4r"
      done
      report "peer 4. peak resident riding its replay uncapped, MB" <"$WORK/p4r"
      report "peer 5. uncapped fps, one core, 800x600 (its --benchmark)" <"$WORK/p5"
    fi
  fi
fi

if [ "$PEER" = 1 ] && want 6; then
  XMOTO=$(command -v xmoto || echo /usr/games/xmoto)
  peer_replay
  # Starts "$@" in the background with the screen grabber watching (PID, STARTED); the time of
  # its first picture is read with shown_ms.
  launch_watched() {
    # The last program's window is gone from the screen first.
    sleep 1
    python3 bench/first_shown.py 20 >"$WORK/shown" &
    GRABBER=$!
    for _ in $(seq 1 200); do grep -q ready "$WORK/shown" 2>/dev/null && break; sleep 0.01; done
    rm -rf "$WORK/hud"; mkdir -p "$WORK/hud"
    STARTED=$(now)
    GALLIUM_HUD=fps GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_PERIOD=1 GALLIUM_HUD_DUMP_DIR="$WORK/hud" "$@" >"$WORK/log" 2>&1 &
    PID=$!
  }
  shown_ms() {
    wait "$GRABBER" 2>/dev/null || true
    sed -n 2p "$WORK/shown" | awk -v s="$STARTED" '{printf "%.0f\n", ($1 - s) * 1000}'
  }
  # Samples the process every 0.05 s (a start-up surge lasts a few tenths of a second) for
  # SECONDS (or until a line of the log matches STOP): peak resident, peak private (dirty;
  # dirty + clean), resident at 3 s and at the end, CPU share after the first 2 s, private
  # dirty at 3 s and at the end. Prints "peak pd pdc rss3 rssend cpu pd3 pdend".
  sample() {
    local secs=$1 stop_at=${2:-} t0 c0 c0t c el h r p pd=0 pdc=0 hwm=0 rss=0 at3="" c1="" t1="" pdnow=0 pd3=""
    t0=$(now); c0=""
    while [ -e "/proc/$PID/status" ]; do
      [ -n "$stop_at" ] && grep -q "$stop_at" "$WORK/log" && break
      el=$(echo "$(now) $t0" | awk '{print $1 - $2}')
      awk -v e="$el" -v s="$secs" 'BEGIN {exit !(e >= s)}' && break
      h=$(hwm_mb "$PID" 2>/dev/null || true); r=$(rss_mb "$PID" 2>/dev/null || true)
      [ -n "$h" ] && hwm=$h; [ -n "$r" ] && rss=$r
      p=$(private2_mb "$PID" 2>/dev/null || true)
      if [ -n "$p" ]; then
        pdnow=${p%% *}
        pd=$(echo "$p $pd" | awk '{print ($1 > $3) ? $1 : $3}'); pdc=$(echo "$p $pdc" | awk '{print ($2 > $3) ? $2 : $3}')
      fi
      if [ -z "$c0" ] && awk -v e="$el" 'BEGIN {exit !(e >= 2)}'; then c0=$(cputime "$PID"); c0t=$(now); fi
      # The last reading stands for the end: a replay of ours ends the program at its outcome.
      if [ -n "$c0" ]; then c=$(cputime "$PID" 2>/dev/null || true); [ -n "$c" ] && { c1=$c; t1=$(now); }; fi
      if [ -z "$at3" ] && awk -v e="$el" 'BEGIN {exit !(e >= 3)}'; then at3=$rss; pd3=$pdnow; fi
      sleep 0.05
    done
    c=$(cputime "$PID" 2>/dev/null || true)
    if [ -n "$c" ]; then c1=$c; t1=$(now); fi
    c1=${c1:-${c0:-0}}; t1=${t1:-$(now)}
    echo "$hwm $pd $pdc ${at3:-$rss} $rss $(echo "${c0:-$c1} $c1 ${c0t:-$t1} $t1" | awk '{d = $4 - $3; printf "%.1f", (d > 0 ? 100 * ($2 - $1) / d : 0)}') ${pd3:-$pdnow} $pdnow"
  }
  # Median of the fps counter's one-second values from the third on (the start is the menu's
  # slide or the peer's loading), as pictures a second.
  pictures() { find "$WORK/hud" -name fps -exec awk 'NR > 2 {print $1}' {} + 2>/dev/null | stats | awk '{print $2}'; }

  IFS=, read -r -a SIZE_LIST <<<"$SIZES"
  for size in "${SIZE_LIST[@]}"; do
    w=${size%x*}; h=${size#*x}
    for f in ours peer; do for k in start pics cpu peak pd pdc grow pgrow mpeak mpd mpdc mcpu pause; do : >"$WORK/6$f$k"; done; done
    for _ in $(seq 1 "$RUNS"); do
      for who in ours peer; do
        # Riding a recorded run at the frame cap.
        if [ "$who" = ours ]; then
          launch_watched "$BIN" --data-dir "$WORK/data" "${OFFLINE[@]}" --width "$w" --height "$h" --replay "$ASSETS/level8.replay" --report "$WORK/report.json"
          m=$(sample 30 "^level 8:")
        else
          launch_watched "$XMOTO" --nowww --nosound -win -res "$size" --replay figures_tut1
          m=$(sample 12)
        fi
        shown_ms >>"$WORK/6${who}start"
        stop "$PID"
        pictures >>"$WORK/6${who}pics"
        read -r pk pd pdc r3 re cpu p3 pe <<<"$m"
        echo "$p3 $pe" | awk '{print $2 - $1}' >>"$WORK/6${who}pgrow"
        echo "$pk" >>"$WORK/6${who}peak"; echo "$pd" >>"$WORK/6${who}pd"; echo "$pdc" >>"$WORK/6${who}pdc"; echo "$cpu" >>"$WORK/6${who}cpu"
        echo "$r3 $re" | awk '{print $2 - $1}' >>"$WORK/6${who}grow"
        # The menu at rest.
        if [ "$who" = ours ]; then launch_watched "$BIN" --data-dir "$WORK/data" "${OFFLINE[@]}" --width "$w" --height "$h"
        else launch_watched "$XMOTO" --nowww --nosound -win -res "$size"; fi
        m=$(sample 12)
        wait "$GRABBER" 2>/dev/null || true
        stop "$PID"
        read -r pk pd pdc r3 re cpu <<<"$m"
        echo "$pk" >>"$WORK/6${who}mpeak"; echo "$pd" >>"$WORK/6${who}mpd"; echo "$pdc" >>"$WORK/6${who}mpdc"; echo "$cpu" >>"$WORK/6${who}mcpu"
      done
      # Ours paused: P three seconds into a ride of level 1.
      launch --width "$w" --height "$h" --level 1
      wait_line "$WORK/log" "First frame presented" || true
      sleep 3
      win=$(xdotool search --sync --pid "$PID" 2>/dev/null | head -1 || true)
      if [ -n "$win" ]; then xdotool keydown --window "$win" p; sleep 0.15; xdotool keyup --window "$win" p; fi
      sleep 2
      cpu_share "$PID" 10 >>"$WORK/6ourspause"
      stop "$PID"
    done
    echo "6. like for like at $size (ours, then the peer):"
    for f in ours peer; do
      report "   $f: start-up to the first picture on screen, ms" <"$WORK/6${f}start"
      report "   $f: pictures shown a second riding" <"$WORK/6${f}pics"
      report "   $f: CPU riding at the frame cap, % of a core" <"$WORK/6${f}cpu"
      report "   $f: peak resident riding, MB" <"$WORK/6${f}peak"
      report "   $f: peak private dirty riding, MB" <"$WORK/6${f}pd"
      report "   $f: peak private dirty + clean riding, MB" <"$WORK/6${f}pdc"
      report "   $f: resident growth from 3 s to the end of the ride, MB" <"$WORK/6${f}grow"
      report "   $f: private dirty growth from 3 s to the end of the ride, MB" <"$WORK/6${f}pgrow"
      report "   $f: menu at rest, peak resident, MB" <"$WORK/6${f}mpeak"
      report "   $f: menu at rest, peak private dirty, MB" <"$WORK/6${f}mpd"
      report "   $f: menu at rest, peak private dirty + clean, MB" <"$WORK/6${f}mpdc"
      report "   $f: menu at rest, CPU, % of a core" <"$WORK/6${f}mcpu"
    done
    report "   ours: a paused ride, CPU, % of a core" <"$WORK/6ourspause"
  done
fi
