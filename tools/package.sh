#!/usr/bin/env bash
# Builds the players' packages in one command:
#   tools/package.sh [OUT_DIR]            (default artifacts/packages)
# linux-x64 and win-x64 always; osx-arm64 when the native assets of Raylib-cs and SkiaSharp for it are in the NuGet
# cache. linux-x64 is the Native AOT build (it needs clang or gcc: see .ci/run); win-x64 and osx-arm64 are
# self-contained ReadyToRun builds, since Native AOT compiles only for the machine's own system. Each package has
# the content, the licences (CREDITS.md), a README and a list of its native libraries (NATIVE-LIBRARIES.txt); the
# Linux one also carries the icon, a .desktop entry and install.sh.
# PACKAGE_RIDS="linux-x64" builds only the packages named.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out=$(realpath -m "${1:-$root/artifacts/packages}")
nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
version=$(sed -n 's/.*<Version>\(.*\)<\/Version>.*/\1/p' "$root/Directory.Build.props" | head -n1)
version=${version:-1.0.0}

# ---------------------------------------------------------------------------------------------------------------
# NATIVE AOT SWITCH for linux-x64 (default on). LINUX_AOT=0 makes linux-x64 a self-contained ReadyToRun build like
# the others; win-x64 and osx-arm64 stay ReadyToRun whatever this says.
linux_aot=${LINUX_AOT:-1}
# ---------------------------------------------------------------------------------------------------------------

package_version() { sed -n "s/.*Include=\"$1\" Version=\"\([^\"]*\)\".*/\1/p" "$root/Directory.Packages.props"; }
raylib=$(package_version Raylib-cs)
skia=$(package_version SkiaSharp)

rids=(linux-x64 win-x64)
if [ -n "${PACKAGE_RIDS:-}" ]; then
    read -r -a rids <<< "$PACKAGE_RIDS"
elif [ -d "$nuget/raylib-cs/$raylib/runtimes/osx-arm64/native" ] && [ -d "$nuget/skiasharp.nativeassets.macos/$skia/runtimes/osx/native" ]; then
    rids+=(osx-arm64)
else
    echo "osx-arm64: no native assets of Raylib-cs $raylib and SkiaSharp $skia in $nuget; skipped."
fi

# The native libraries of a package: shared objects, and those DLLs without a CLR header (data directory 14 of the PE).
list_native() {
    python3 - "$1" <<'PY'
import os, struct, sys
def managed(path):
    with open(path, "rb") as f:
        data = f.read(4096)
    if data[:2] != b"MZ": return False
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    magic = struct.unpack_from("<H", data, pe + 24)[0]
    directories = pe + 24 + (96 if magic == 0x10B else 112)
    rva, size = struct.unpack_from("<II", data, directories + 14 * 8)
    return size != 0
for name in sorted(os.listdir(sys.argv[1])):
    path = os.path.join(sys.argv[1], name)
    if name.endswith((".so", ".dylib")) or ".so." in name: print(name)
    elif name.endswith(".dll") and not managed(path): print(name)
PY
}

mkdir -p "$out"
for rid in "${rids[@]}"; do
    name=ShortOrder-$version-$rid
    stage=$out/$name
    rm -rf "$stage"
    mode=(-p:PublishReadyToRun=true -p:PublishAot=false)
    kind="self-contained, ReadyToRun"
    runtime="the runtime"
    if [ "$rid" = linux-x64 ] && [ "$linux_aot" = 1 ]; then
        mode=(-p:PublishAot=true)
        kind="Native AOT"
        runtime="the game compiled to native code"
    fi
    echo "== $rid ($kind)"
    dotnet publish "$root/src/ShortOrder/ShortOrder.csproj" -c Release -r "$rid" --self-contained true \
        "${mode[@]}" -p:DebugType=none -o "$stage" --nologo -v quiet
    # Symbols and the API documentation are for developers, not players.
    rm -f "$stage"/*.dbg "$stage"/*.pdb "$stage"/*.xml
    cp -r "$root/content" "$stage/content"
    cp "$root/content/CREDITS.md" "$stage/CREDITS.md"

    case "$rid" in
        win-*) exe=ShortOrder.exe; run="Double-click ShortOrder.exe." ;;
        osx-*) exe=ShortOrder; run="Run ./ShortOrder from a terminal in this folder (the build is not signed: allow it in System Settings, Privacy & Security)." ;;
        *) exe=ShortOrder; run="Run ./ShortOrder, or ./install.sh once to put Short Order into the desktop's menu (./install.sh --uninstall takes it out)." ;;
    esac
    if [[ "$rid" == linux-* ]]; then
        cp "$root/packaging/linux/short-order.desktop" "$root/packaging/linux/install.sh" "$stage/"
        chmod +x "$stage/install.sh"
        dotnet run -c Release --project "$root/tools/Icon" -- "$root/content/icon/short-order.svg" "$stage/icons" >/dev/null
    fi
    cat > "$stage/README.txt" <<TEXT
Short Order $version ($rid, $kind)

Bring a shuttered roadside diner back to life: merge ingredients on the board into better dishes, serve the
customers' orders for gold, and spend it on the story that reopens the diner one area at a time.

To play: $run
Needs OpenGL 3.3. Sound plays when a sound device is present.

Saves and the log live in the data folder: \$XDG_DATA_HOME/ShortOrder, else ~/.local/share/ShortOrder (the same
path under your user folder on Windows and macOS). $exe --help lists every option and says how to start afresh.
Nothing needs installing: the folder holds $runtime, the game's content and its native libraries
(NATIVE-LIBRARIES.txt). The licences of the art, fonts and libraries are in CREDITS.md.
TEXT
    list_native "$stage" > "$stage/NATIVE-LIBRARIES.txt"
    echo "   native libraries: $(tr '\n' ' ' < "$stage/NATIVE-LIBRARIES.txt")"
    rm -f "$out/$name.tar.gz" "$out/$name.zip"
    case "$rid" in
        win-*) (cd "$out" && zip -qr "$name.zip" "$name") && echo "   $out/$name.zip" ;;
        *) tar -C "$out" -czf "$out/$name.tar.gz" "$name" && echo "   $out/$name.tar.gz" ;;
    esac
done
