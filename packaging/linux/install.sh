#!/usr/bin/env bash
# Installs Brivolt as a desktop application: publishes the game self-contained (no .NET needed to run it) and puts
# the program in PREFIX/lib/brivolt, the `brivolt` launcher in PREFIX/bin, the icons in the hicolor theme, the
# .desktop file and the AppStream metainfo. PREFIX is ~/.local unless --prefix says otherwise.
# `--uninstall` removes exactly those files again; saves, settings and logs in the game's data folder stay.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
id=com.brivolt.game
prefix="${HOME:-}/.local"
uninstall=0
relocatable=0

usage() {
  cat <<USAGE
usage: packaging/linux/install.sh [--prefix DIR] [--uninstall]
  --prefix DIR   where to install (default: ~/.local); the launcher goes to DIR/bin
  --uninstall    remove what an install into DIR put there (your saves and settings stay)
USAGE
}

while (($#)); do
  case "$1" in
    --prefix) [[ $# -ge 2 && -n "$2" ]] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix="$2"; shift 2 ;;
    --prefix=*) prefix="${1#--prefix=}"; shift ;;
    --uninstall) uninstall=1; shift ;;
    # For tarball.sh: the .desktop file names the launcher by name, not by where this install put it.
    --relocatable) relocatable=1; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done
[[ -n "$prefix" && "$prefix" != "/.local" ]] || { echo "install.sh: no home folder; give --prefix DIR" >&2; exit 2; }
if ((uninstall)); then
  [[ -d "$prefix" ]] || { echo "install.sh: there is no $prefix to uninstall from" >&2; exit 1; }
else
  mkdir -p "$prefix"
fi
prefix="$(cd "$prefix" && pwd)"
# The .desktop file's Exec line cannot carry these unescaped.
case "$prefix" in *[\"\`\$\\]*) echo "install.sh: the prefix may not contain \", \`, \$ or \\: $prefix" >&2; exit 2 ;; esac

lib="$prefix/lib/brivolt"
files=("$prefix/bin/brivolt" "$prefix/share/applications/$id.desktop" "$prefix/share/metainfo/$id.metainfo.xml"
  "$prefix/share/icons/hicolor/scalable/apps/$id.svg")
for size in 16 24 32 48 64 128 256 512; do
  files+=("$prefix/share/icons/hicolor/${size}x${size}/apps/$id.png")
done

if ((uninstall)); then
  rm -f "${files[@]}"
  rm -rf "$lib"
  echo "Brivolt removed from $prefix (saves, settings and logs are kept in the game's data folder)"
  exit 0
fi

command -v dotnet >/dev/null || { echo "install.sh: building needs the .NET 10 SDK (dotnet) on the PATH" >&2; exit 1; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

echo "Publishing Brivolt (self-contained, linux-x64, compiled ahead)..."
# Compiled ahead (ReadyToRun): the game's own code starts as machine code instead of waiting on the JIT, which
# takes about a fifth off the time to the first scene; the code is still recompiled where it runs hot.
dotnet publish "$root/src/Brivolt.Desktop" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false \
  -o "$work/app" -nologo -v q >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; echo "install.sh: publishing failed" >&2; exit 1; }
version="$("$work/app/Brivolt" --version)"
version="${version#Brivolt }"
dotnet run --project "$root/tools/Brivolt.Packaging" -c Release -- icons "$work/icons" >/dev/null
# The release date is the day of the commit built, so two installs of one version agree.
date="$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)"
dotnet run --project "$root/tools/Brivolt.Packaging" -c Release --no-build -- metainfo "$here/$id.metainfo.xml" "$work/$id.metainfo.xml" "$version" "$date" >/dev/null

rm -rf "$lib"
mkdir -p "$lib" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo" "$prefix/share/icons"
cp -a "$work/app/." "$lib/"
cat >"$prefix/bin/brivolt" <<'LAUNCHER'
#!/bin/sh
# Brivolt's launcher: the program lives in ../lib/brivolt beside this file's real place.
exec "$(dirname "$(readlink -f "$0")")/../lib/brivolt/Brivolt" "$@"
LAUNCHER
chmod 755 "$prefix/bin/brivolt"
if ((relocatable)); then
  cp "$here/$id.desktop" "$prefix/share/applications/$id.desktop"
else
  # In the Exec line a percent sign is written twice; in sed's replacement & and the | delimiter need a backslash.
  exec_line="Exec=\"${prefix//%/%%}/bin/brivolt\""
  exec_line="${exec_line//&/\\&}"
  exec_line="${exec_line//|/\\|}"
  sed "s|^Exec=brivolt\$|$exec_line|" "$here/$id.desktop" >"$prefix/share/applications/$id.desktop"
fi
cp "$work/$id.metainfo.xml" "$prefix/share/metainfo/$id.metainfo.xml"
cp -r "$work/icons/hicolor" "$prefix/share/icons/"

echo "Brivolt $version installed in $prefix ($(du -sh "$lib" | cut -f1) program)"
case ":${PATH:-}:" in
  *":$prefix/bin:"*) echo "Start it with: brivolt" ;;
  *) echo "Start it with: $prefix/bin/brivolt ($prefix/bin is not on your PATH)" ;;
esac
