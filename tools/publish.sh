#!/usr/bin/env bash
# Publishes the game as self-contained folders that need no .NET installed: the program, the runtime and the
# content, and the launcher of the target's kind. One folder per target, first-person-action-RID, under dist/ (or
# the folder given with --out). Targets: linux-x64 (the default), win-x64, osx-x64, osx-arm64 (the targets raylib ships a library for).
#   tools/publish.sh [--out DIR] [RID...]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/dist"
if [ "${1:-}" = "--out" ]; then
  out=$(mkdir -p "$2" && cd "$2" && pwd)
  shift 2
fi
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
    *) echo "Unknown target '$rid': linux-x64, win-x64, osx-x64 or osx-arm64." >&2; exit 2 ;;
  esac
done
# The build's own intermediate files stay out of the source tree's bin and obj folders.
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for rid in "${rids[@]}"; do
  folder="$out/first-person-action-$rid"
  rm -rf "$folder"
  dotnet publish "$root/src/Desktop" -c Release -r "$rid" --self-contained -p:DebugType=none \
    --artifacts-path "$work/$rid" -o "$folder" -nologo -v quiet
  case "$rid" in
    linux-*)
      cp "$root/packaging/linux/first-person-action" "$root/packaging/linux/install.sh" \
        "$root/packaging/linux/first-person-action.desktop" "$root/packaging/linux/first-person-action.png" "$folder/" ;;
    osx-*) cp "$root/packaging/linux/first-person-action" "$folder/" ;;
    win-*) cp "$root/packaging/windows/first-person-action.cmd" "$folder/" ;;
  esac
  echo "Published $rid to $folder"
done
