# Sourced by the benchmark scripts, from the repository's root. The caller sets `script` (its name, for messages)
# and, for a window, traps EXIT to call stop_display.

# Builds the game unless build=0, and sets dll to its Release build (the caller stops when it is missing).
game_dll() {
  [ "${build:-1}" = 1 ] && dotnet build src/Scooper.Desktop -c Release --nologo -v q >/dev/null
  dll=src/Scooper.Desktop/bin/Release/net10.0/Scooper.dll
  [ -f "$dll" ] || { echo "$script: $dll is missing (build it, or drop --no-build)" >&2; exit 1; }
}

xvfb=
stop_display() { if [ -n "$xvfb" ]; then kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; xvfb=; fi; }

# A private Xvfb of WxH on a free display from :90 on, as the window tests pick theirs, under Mesa's software
# renderer (llvmpipe); sets DISPLAY and n.
start_display() {
  stop_display
  n=90
  while [ -e /tmp/.X$n-lock ] || [ -e /tmp/.X11-unix/X$n ]; do n=$((n + 1)); done
  Xvfb :$n -screen 0 "$1"x24 -nolisten tcp -noreset >/dev/null 2>&1 &
  xvfb=$!
  for _ in $(seq 100); do [ -e /tmp/.X11-unix/X$n ] && break; sleep 0.1; done
  [ -e /tmp/.X11-unix/X$n ] || { echo "$script: Xvfb did not start on :$n" >&2; exit 1; }
  export DISPLAY=:$n LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe
  unset WAYLAND_DISPLAY
}
