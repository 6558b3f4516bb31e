#!/usr/bin/env bash
# Packs the game for players: a self-contained build (the .NET runtime inside, no SDK or runtime to install) for
# each system asked for, in the form that system's players expect:
#   linux-x64  kestrano-VERSION-linux-x64.tar.gz  (the game, a desktop entry, the icon, install-desktop-entry.sh)
#   win-x64    kestrano-VERSION-win-x64.zip       (kestrano.exe with the icon, and the rest of the game)
#   osx-arm64  kestrano-VERSION-osx-arm64.zip     (Kestrano.app)
# Linux's is native code (Native AOT; needs gcc or clang and zlib's headers), the others trimmed and compiled ahead
# (ReadyToRun); the game's debug symbols go to kestrano-VERSION-RID-symbols.tar.gz.
# Usage: packaging/pack.sh [RID...]   (default: all three). Packages go to dist/ (or $KESTRANO_DIST).
# Needs the .NET SDK; the Linux package a C toolchain (sudo apt-get install gcc zlib1g-dev); the zip files zip or python3.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
dist="${KESTRANO_DIST:-$root/dist}"
rids=("$@")
[[ ${#rids[@]} -gt 0 ]] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
    case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "pack.sh: no package for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
project="$root/src/Kestrano.Desktop"
version="$(dotnet msbuild "$project" -nologo -getProperty:Version)"
mkdir -p "$dist"

# Zips FOLDER's content (it stays the archive's top folder) into ZIP, keeping the executable bits.
zip_folder() {
    local zip="$1" parent="$2" name="$3"
    rm -f "$zip"
    if command -v zip >/dev/null; then
        (cd "$parent" && zip -q -r -y "$zip" "$name")
    elif command -v python3 >/dev/null; then
        python3 - "$zip" "$parent" "$name" <<'PY'
import os, sys, zipfile
zip_path, parent, name = sys.argv[1:]
with zipfile.ZipFile(zip_path, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(os.path.join(parent, name)):
        for f in sorted(files):
            full = os.path.join(folder, f)
            z.write(full, os.path.relpath(full, parent))
PY
    else
        echo "pack.sh: neither zip nor python3 is installed (sudo apt-get install zip)" >&2
        exit 1
    fi
}

echo "Drawing the icon…"
dotnet run --project "$project" -c Release -v quiet -- --write-icons "$work/icons" >/dev/null

for rid in "${rids[@]}"; do
    echo "Publishing $rid…"
    out="$work/publish-$rid"
    extra=()
    [[ "$rid" == win-x64 ]] && extra+=("-p:ApplicationIcon=$work/icons/kestrano.ico")
    dotnet publish "$project" -p:PublishProfile="$rid" -o "$out" -nologo -v quiet "${extra[@]}" >"$work/publish-$rid.log" 2>&1 \
        || { cat "$work/publish-$rid.log" >&2; exit 1; }
    # The native libraries' debug files are for their own authors (HarfBuzz's alone is 24 MB).
    find "$out" -name 'lib*.pdb' -delete
    # The runtime's debugger and crash-dump support, its tracing provider and its alternative collectors: a
    # player's game never loads them (each only on a developer's request), and they are a sixth of the download.
    find "$out" -maxdepth 1 \( -name '*mscordaccore*' -o -name '*mscordbi*' -o -name 'createdump*' \
        -o -name '*coreclrtraceptprovider*' -o -name '*clrgc.*' -o -name '*clrgcexp.*' \) -delete
    name="kestrano-$version-$rid"
    # The game's own debug symbols go beside the package, for reading a player's stack trace, not into it.
    symbols="$work/symbols-$rid/$name-symbols"
    mkdir -p "$symbols"
    find "$out" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' \) -exec mv {} "$symbols/" \;
    tar -C "$work/symbols-$rid" -czf "$dist/$name-symbols.tar.gz" "$name-symbols"
    echo "  $dist/$name-symbols.tar.gz"
    stage="$work/stage-$rid"
    mkdir -p "$stage"
    case "$rid" in
    linux-x64)
        cp -a "$out" "$stage/$name"
        cp "$work/icons/kestrano.png" "$stage/$name/kestrano.png"
        sed "s/@VERSION@/$version/" "$root/packaging/linux/kestrano.desktop" >"$stage/$name/kestrano.desktop"
        install -m 755 "$root/packaging/linux/install-desktop-entry.sh" "$stage/$name/install-desktop-entry.sh"
        tar -C "$stage" -czf "$dist/$name.tar.gz" "$name"
        echo "  $dist/$name.tar.gz"
        ;;
    win-x64)
        cp -a "$out" "$stage/$name"
        cp "$work/icons/kestrano.ico" "$stage/$name/kestrano.ico"
        zip_folder "$dist/$name.zip" "$stage" "$name"
        echo "  $dist/$name.zip"
        ;;
    osx-arm64)
        app="$stage/$name/Kestrano.app/Contents"
        mkdir -p "$app/MacOS" "$app/Resources"
        cp -a "$out/." "$app/MacOS/"
        cp "$work/icons/kestrano.icns" "$app/Resources/kestrano.icns"
        sed "s/@VERSION@/$version/g" "$root/packaging/macos/Info.plist" >"$app/Info.plist"
        zip_folder "$dist/$name.zip" "$stage/$name" "Kestrano.app"
        echo "  $dist/$name.zip"
        ;;
    esac
done
