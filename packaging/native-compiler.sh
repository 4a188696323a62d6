#!/usr/bin/env bash
# Prints the C compiler the Linux publish links the ahead-of-time compiled program with: `clang`, or
# else the newest versioned clang-N on the PATH. When there is none it installs Debian's clang first
# (as root, with apt-get), so a fresh machine can publish; without root it says what to install.
#   packaging/native-compiler.sh    ->  e.g. clang-14   (pass as -p:CppCompilerAndLinker=...)
set -euo pipefail
find_clang() {
    if command -v clang >/dev/null 2>&1; then echo clang; return 0; fi
    compgen -c clang- | grep -E '^clang-[0-9]+$' | sort -t- -k2 -n | tail -n 1 | grep . || return 1
}
if find_clang; then exit 0; fi
if [ "$(id -u)" != 0 ] || ! command -v apt-get >/dev/null 2>&1; then
    echo "native-compiler: the Linux build links with clang, which is not installed; install it (Debian, Ubuntu: apt-get install clang)" >&2
    exit 1
fi
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq >/dev/null
apt-get install -y -qq clang >/dev/null
find_clang || { echo "native-compiler: clang was installed but is not on the PATH" >&2; exit 1; }
