#!/usr/bin/env bash
# Checks the release archives as a player gets them:
#   tools/check-release.sh [RID...]   (default: linux-x64 win-x64)
# builds them with tools/release.sh at the checkout's version; checks each archive's contents (the
# executable, the native raylib library, content/, the players' README); unpacks the linux-x64 one
# into a temporary folder and runs the packed executable headless on the city for a few seconds with
# the autopilot, with no SDK on the path: the report must show the game's version, the city and the
# autopilot's level, and no exceptions.
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "error: no <Version> in Directory.Build.props" >&2; exit 1; }
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
tools/release.sh "$version" "${rids[@]}"

name=terminus-$version
fail() { echo "check-release: $*" >&2; exit 1; }
for rid in "${rids[@]}"; do
  case $rid in
    linux-*) archive=artifacts/$name-$rid.tar.gz; list=$(tar -tzf "$archive")
             want=(terminus libraylib.so README.txt install.sh share/applications/terminus.desktop share/icons/hicolor/48x48/apps/terminus.png) ;;
    osx-*) archive=artifacts/$name-$rid.tar.gz; list=$(tar -tzf "$archive"); want=(terminus libraylib.dylib README.txt) ;;
    win-*) archive=artifacts/$name-$rid.zip; list=$(unzip -Z1 "$archive"); want=(Terminus.exe raylib.dll e_sqlite3.dll README.txt) ;;
    *) fail "no layout known for $rid" ;;
  esac
  want+=(Terminus.Desktop.dll content/scenes/Menu.scene.yaml content/scenes/city.scene.yaml content/prefabs/)
  for f in "${want[@]}"; do
    grep -qxF "$name/$f" <<<"$list" || fail "$archive lacks $name/$f"
  done
  echo "check-release: $archive holds ${#want[@]} expected entries ($(wc -l <<<"$list") in all)"
done

if printf '%s\n' "${rids[@]}" | grep -qx linux-x64; then
  tmp=$(mktemp -d)
  trap 'rm -rf "$tmp"' EXIT
  tar -C "$tmp" -xzf "artifacts/$name-linux-x64.tar.gz"
  # The packed game alone: no SDK on the path, no .NET variables, a home of its own.
  mkdir -p "$tmp/home"
  code=0
  env -i HOME="$tmp/home" PATH=/nonexistent LANG=C.UTF-8 \
    "$tmp/$name/terminus" --headless --scene city --autopilot --seconds 4 \
    --report "$tmp/report.json" --log "$tmp/terminus.log" > "$tmp/out.txt" 2>&1 || code=$?
  [ "$code" -eq 0 ] || { cat "$tmp/out.txt" >&2; fail "the packed game failed (exit $code)"; }
  flat=$(tr -d ' \n' < "$tmp/report.json")
  grep -qF "\"version\":\"$version\"" <<<"$flat" || fail "the report does not carry version $version"
  grep -qF '"name":"city"' <<<"$flat" || fail "the city scene did not start: $(cat "$tmp/out.txt")"
  grep -qE '"text":"Autopilot:[^"]*Level' <<<"$flat" || fail "the autopilot found no level to drive"
  grep -qF '"exceptions":{"count":0,' <<<"$flat" || fail "exceptions in the packed run: $(grep -A5 '"exceptions"' "$tmp/report.json")"
  echo "check-release: the packed linux-x64 game ran the city headless: $(tail -n 1 "$tmp/out.txt")"
fi
