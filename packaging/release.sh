#!/usr/bin/env bash
# The archives a player downloads, for every system or the ones named:
#   packaging/release.sh [linux-x64] [win-x64] [osx-arm64]       (default: all three)
# into out/release/: vexlark-VERSION-linux-x64.tar.gz (run bits kept), vexlark-VERSION-win-x64.zip,
# vexlark-VERSION-osx-arm64.zip (Vexlark.app). VERSION is the build's version (Directory.Build.props)
# when a tag vVERSION is on the commit, else VERSION-COMMIT; a tree outside git says so in the name.
# Each build is one self-contained executable with the native window and SQLite libraries beside it
# (nothing is unpacked at start). Linux: the program compiled ahead of time to machine code, linked
# with clang (packaging/native-compiler.sh finds it, or installs it when missing). Windows and macOS
# cannot be compiled so from Linux: there the executable holds the runtime and precompiled
# (ReadyToRun) assemblies; RELEASE_COMPRESS=1 compresses those (smaller download, slower start;
# measured in the README). The Windows executable and the macOS bundle are checked by reading them
# (packaging/check-package.py).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
    case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "release: no archive is made for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done

version=$(dotnet msbuild src/Vexlark -getProperty:Version)
if commit=$(git rev-parse --short=12 HEAD 2>/dev/null); then
    if [ "$(git tag --points-at HEAD | grep -Fx "v$version")" = "v$version" ]; then label=$version
    else
        label=$version-$commit
        [ -z "$(git status --porcelain 2>/dev/null)" ] || label=$label-modified
    fi
else
    label=$version-outside-git
fi
compress=${RELEASE_COMPRESS:-0}
out=out/release
work=$out/work
rm -rf "$work"
mkdir -p "$work"

# The icon files come from the art code: refresh them before the builds that carry them.
dotnet build src/Vexlark -c Release -v quiet -nologo >"$work/build.txt" 2>&1 || { cat "$work/build.txt" >&2; exit 1; }
game=src/Vexlark/bin/Release/net10.0/vexlark.dll
dotnet "$game" --export-icon packaging/windows/vexlark.ico
dotnet "$game" --export-icon packaging/macos/vexlark.icns
dotnet "$game" --export-icon "$work/vexlark.png"
if ! git diff --quiet -- packaging/windows/vexlark.ico packaging/macos/vexlark.icns 2>/dev/null; then
    echo "release: the icon files were stale and have been made afresh; commit packaging/windows/vexlark.ico and packaging/macos/vexlark.icns" >&2
fi

publish() {  # RID FOLDER
    local native=()
    case "$1" in linux-*) native=(-p:CppCompilerAndLinker="$(packaging/native-compiler.sh)") ;; esac
    if ! dotnet publish src/Vexlark -c Release -r "$1" -o "$2" -p:EnableCompressionInSingleFile=$([ "$compress" = 1 ] && echo true || echo false) \
            "${native[@]}" >"$work/publish-$1.txt" 2>&1; then
        echo "release: dotnet publish for $1 failed; its output:" >&2
        cat "$work/publish-$1.txt" >&2
        exit 1
    fi
    rm -f "$2"/*.pdb "$2"/*.dbg   # debug symbols stay out of the download (the .dbg beside a native build is 17 MB)
    chmod -R u+rwX,go+rX,go-w "$2"   # the libraries as the executable: readable by everyone, written by none
}

# A zip that keeps each file's run bit (Archive Utility and unzip honour it), files in a fixed order.
zip_folder() {  # FOLDER ZIP
    python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
root, target = sys.argv[1], sys.argv[2]
base = os.path.dirname(os.path.abspath(root))
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(root):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, base))
            info.external_attr = (os.stat(path).st_mode & 0o777 | 0o100000) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read(), compresslevel=9)
PY
}

made=()
for rid in "${rids[@]}"; do
    name=vexlark-$label-$rid
    case "$rid" in
    linux-x64)
        dir=$work/$name
        publish "$rid" "$dir"
        cp packaging/linux/vexlark.desktop "$work/vexlark.png" "$dir/"
        chmod 755 "$dir/vexlark"
        tar -C "$work" --owner=0 --group=0 --sort=name -czf "$out/$name.tar.gz" "$name"
        made+=("$out/$name.tar.gz")
        ;;
    win-x64)
        dir=$work/$name/Vexlark
        publish "$rid" "$dir"
        python3 packaging/check-package.py exe "$dir/vexlark.exe"
        (cd "$work/$name" && zip_folder Vexlark "$OLDPWD/$out/$name.zip")
        made+=("$out/$name.zip")
        ;;
    osx-arm64)
        app=$work/$name/Vexlark.app
        publish "$rid" "$app/Contents/MacOS"
        mkdir -p "$app/Contents/Resources"
        cp packaging/macos/vexlark.icns "$app/Contents/Resources/vexlark.icns"
        sed -e "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
        chmod 755 "$app/Contents/MacOS/vexlark"
        python3 packaging/check-package.py app "$app"
        (cd "$work/$name" && zip_folder Vexlark.app "$OLDPWD/$out/$name.zip")
        made+=("$out/$name.zip")
        ;;
    esac
done
for f in "${made[@]}"; do
    echo "release: $f $(du -k "$f" | cut -f1) KB ($(stat -c %s "$f") bytes)"
done
