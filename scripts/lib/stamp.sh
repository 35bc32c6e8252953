# Stamps that let setup and run skip work when nothing changed since it was last done.
# Sourced by scripts/setup and scripts/run:
#   stamp_fresh STAMP OUTPUT... -- INPUT...   true when STAMP exists, was made with the same tools, every OUTPUT
#                                            exists and no INPUT file or folder is newer; bin/ and obj/ are left
#                                            out, and so is any INPUT given as !PATH (what the work itself writes)
#   stamp_begin STAMP                        before the work: notes its start (a change made during it counts later)
#   stamp_commit STAMP                       after the work succeeded: the stamp takes the start's time
# "The same tools": the .NET SDKs installed and the Debian packages (dpkg's status file changes with any install).

stamp_tools() {
  local dotnet sdk
  dotnet="$(command -v dotnet 2>/dev/null || true)"
  if [ -n "$dotnet" ]; then
    dotnet="$(readlink -f "$dotnet")"
    sdk="$(dirname "$dotnet")/sdk"
  fi
  printf '%s %s %s\n' "${dotnet:-no-dotnet}" "$(stat -c %Y "${sdk:-/nonexistent}" 2>/dev/null || echo -)" \
    "$(stat -c %Y /var/lib/dpkg/status 2>/dev/null || echo -)"
}

stamp_fresh() {
  local stamp="$1"; shift
  local outputs=()
  while [ $# -gt 0 ] && [ "$1" != "--" ]; do outputs+=("$1"); shift; done
  [ "${1:-}" = "--" ] && shift
  [ -f "$stamp" ] || return 1
  local o
  for o in "${outputs[@]}"; do [ -e "$o" ] || return 1; done
  [ "$(cat "$stamp")" = "$(stamp_tools)" ] || return 1
  local inputs=() skip=(-name bin -o -name obj) i
  for i in "$@"; do
    if [ "${i#!}" != "$i" ]; then skip+=(-o -path "${i#!}"); else inputs+=("$i"); fi
  done
  [ -z "$(find "${inputs[@]}" \( "${skip[@]}" \) -prune -o -newer "$stamp" -print -quit 2>/dev/null)" ]
}

# The start is noted in a file of this process's own, so two setups running at once do not trip over each other.
stamp_begin() {
  mkdir -p "$(dirname "$1")"
  stamp_tools >"$1.new.$$"
}

stamp_commit() {
  mv -f "$1.new.$$" "$1"
}
