#!/usr/bin/env bash
# Makes brivolt-<version>-linux-x64.tar.gz: the installed tree (bin/brivolt, lib/brivolt, share/ with the icons,
# the .desktop file and the metainfo) and the licence, in one folder of that name. Unpacked anywhere,
# bin/brivolt starts the game; copying share/ into ~/.local/share adds it to the desktop's applications.
# The archive goes to the folder given with --output (default: the current folder).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
output="$PWD"
while (($#)); do
  case "$1" in
    --output) [[ $# -ge 2 && -n "$2" ]] || { echo "tarball.sh: --output needs a folder" >&2; exit 2; }; output="$2"; shift 2 ;;
    -h|--help) echo "usage: packaging/linux/tarball.sh [--output DIR]"; exit 0 ;;
    *) echo "tarball.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
mkdir -p "$output"
output="$(cd "$output" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
"$here/install.sh" --prefix "$work/stage" --relocatable >/dev/null
version="$("$work/stage/bin/brivolt" --version)"
version="${version#Brivolt }"
name="brivolt-$version-linux-x64"
mv "$work/stage" "$work/$name"
cp "$root/LICENSE" "$work/$name/LICENSE"
tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$output/$name.tar.gz" "$name"
echo "$output/$name.tar.gz ($(du -h "$output/$name.tar.gz" | cut -f1))"
