# Sourced by the window benchmarks: a private Xvfb under Mesa's software renderer (llvmpipe). The caller sets
# `script` (its name, for messages) and traps EXIT to call stop_display.

xvfb=
stop_display() { if [ -n "$xvfb" ]; then kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; xvfb=; fi; }

# A private Xvfb of WxH on a free display from :90 on, as the window tests pick theirs; sets DISPLAY and n.
start_display() {
  stop_display
  n=90
  while [ -e /tmp/.X$n-lock ] || [ -e /tmp/.X11-unix/X$n ]; do n=$((n + 1)); done
  Xvfb :$n -screen 0 "$1"x24 -nolisten tcp -noreset >/dev/null 2>&1 &
  xvfb=$!
  for _ in $(seq 100); do [ -e /tmp/.X11-unix/X$n ] && break; sleep 0.1; done
  [ -e /tmp/.X11-unix/X$n ] || { echo "$script: Xvfb did not start on :$n" >&2; exit 1; }
  export DISPLAY=:$n
}

export LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe
unset WAYLAND_DISPLAY
