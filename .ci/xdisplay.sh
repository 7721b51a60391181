# Sourced by the smoke tests: on_display CMD... runs CMD on a virtual X display of its own. Xvfb picks a free
# display number itself (-displayfd), so runs started at the same moment never share or take one another's
# display, as xvfb-run -a's guess can.
on_display() {
  local dir display pid rc
  dir="$(mktemp -d)"
  : >"$dir/display"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>>"$dir/display" >"$dir/xvfb.log" 2>&1 &
  pid=$!
  for _ in $(seq 1 100); do
    display="$(tr -dc '0-9' <"$dir/display" 2>/dev/null)"
    [ -n "$display" ] && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  if [ -z "$display" ]; then
    echo "no virtual X display could be started:" >&2
    cat "$dir/xvfb.log" >&2
    kill "$pid" 2>/dev/null
    rm -rf "$dir"
    return 1
  fi
  DISPLAY=":$display" "$@"
  rc=$?
  kill "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  rm -rf "$dir"
  return $rc
}

# retry_on_display LOG CMD...: on_display with the output in LOG (its exit code is CMD's), tried again (three times in all) when the X
# display could not be opened after all (a machine that runs many displays at once can refuse a connection).
# CMD should pass --verbose to the game, so that raylib's own message about the display reaches LOG.
retry_on_display() {
  local log="$1" attempt rc=1
  shift
  for attempt in 1 2 3; do
    on_display "$@" >"$log" 2>&1
    rc=$?
    [ "$rc" -eq 0 ] && return 0
    grep -qE "Failed to open display|can't be reached" "$log" || return "$rc"
    echo "the virtual display could not be opened (attempt $attempt); trying again" >&2
    sleep 1
  done
  return "$rc"
}
