#!/usr/bin/env bash
# Builds the archives a player downloads and starts without the .NET SDK:
#   artifacts/terminus-VERSION-linux-x64.tar.gz, -win-x64.zip (and -osx-arm64.tar.gz)
# each a folder terminus-VERSION/ with the executable, the .NET runtime, the native raylib and SQLite
# libraries, content/ and README.txt (how to start, controls, where the profile and log live).
#   tools/release.sh VERSION [RID...]      (default RIDs: linux-x64 win-x64 osx-arm64)
# RELEASE_READY_TO_RUN=false builds without ReadyToRun (smaller archives, slower start).
set -euo pipefail
cd "$(dirname "$0")/.."

version=${1:-}
if [[ ! $version =~ ^[0-9]+\.[0-9]+\.[0-9]+([-+][0-9A-Za-z.-]+)?$ ]]; then
  echo "usage: tools/release.sh VERSION [RID...]   (VERSION like 1.2.0 or 1.2.0-rc1)" >&2
  exit 2
fi
shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
r2r=${RELEASE_READY_TO_RUN:-true}

root=$PWD
out=$root/artifacts
mkdir -p "$out"
name=terminus-$version

for rid in "${rids[@]}"; do
  case $rid in
    linux-*) exe=terminus; native=libraylib.so; sqlite=libe_sqlite3.so; archive=$out/$name-$rid.tar.gz ;;
    osx-*) exe=terminus; native=libraylib.dylib; sqlite=libe_sqlite3.dylib; archive=$out/$name-$rid.tar.gz ;;
    win-*) exe=Terminus.exe; native=raylib.dll; sqlite=e_sqlite3.dll; archive=$out/$name-$rid.zip ;;
    *) echo "error: no archive layout for '$rid'" >&2; exit 2 ;;
  esac
  stage=$out/stage/$rid
  rm -rf "$stage" "$archive"
  dir=$stage/$name
  echo "== $rid: publishing $version (ReadyToRun $r2r)"
  # A build folder of its own, so a release never disturbs the checkout's bin/ and obj/.
  if ! dotnet publish src/Desktop -c Release -r "$rid" --self-contained -nologo -v q \
      --artifacts-path "$out/build/$rid" -o "$dir" \
      -p:Version="$version" -p:PublishReadyToRun="$r2r"; then
    echo "error: publishing for $rid failed (is its runtime pack in the package feed?)" >&2
    exit 1
  fi
  # The executable under the player's name; the program file it starts stays Terminus.Desktop.dll.
  if [[ $rid == win-* ]]; then mv "$dir/Terminus.Desktop.exe" "$dir/$exe"; else mv "$dir/Terminus.Desktop" "$dir/$exe"; chmod +x "$dir/$exe"; fi
  rm -f "$dir"/*.xml
  if [[ $rid == win-* ]]; then
    sed -e "s/@VERSION@/$version/g" -e 's/$/\r/' tools/release/README.txt > "$dir/README.txt"
  else
    sed "s/@VERSION@/$version/g" tools/release/README.txt > "$dir/README.txt"
  fi
  if [[ $rid == linux-* ]]; then
    # The menu entry and the icon (drawn by the game itself) that install.sh puts in the XDG data folder.
    cp tools/install.sh "$dir/install.sh"
    chmod +x "$dir/install.sh"
    mkdir -p "$dir/share/applications"
    cp tools/release/linux/terminus.desktop "$dir/share/applications/"
    if [[ $(uname -s)-$(uname -m) == Linux-x86_64 && $rid == linux-x64 ]]; then
      "$dir/$exe" --write-icons "$dir/share/icons" >/dev/null
    else
      dotnet run --project src/Desktop -c Release --artifacts-path "$out/build/host" -- --write-icons "$dir/share/icons" >/dev/null
    fi
  fi

  missing=()
  wanted=("$exe" "$native" "$sqlite" README.txt content/scenes/Menu.scene.yaml content/scenes/city.scene.yaml Terminus.Desktop.dll)
  [[ $rid == linux-* ]] && wanted+=(install.sh share/applications/terminus.desktop share/icons/hicolor/256x256/apps/terminus.png share/icons/hicolor/48x48/apps/terminus.png)
  for f in "${wanted[@]}"; do
    [ -e "$dir/$f" ] || missing+=("$f")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    echo "error: the $rid build lacks: ${missing[*]}" >&2
    exit 1
  fi

  if [[ $archive == *.zip ]]; then
    (cd "$stage" && zip -qr -9 "$archive" "$name")
  else
    tar -C "$stage" -czf "$archive" "$name"
  fi
  echo "   $(du -h "$archive" | cut -f1)  $archive"
done
