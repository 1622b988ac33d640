#!/usr/bin/env bash
# Builds the release archives of the game, self-contained (no .NET needed on the player's machine):
#   framebeat-VERSION-linux-x64.tar.gz   the game, its menu entry, icons, AppStream entry and install.sh
#   framebeat-VERSION-win-x64.zip        the game (a windowed Framebeat.exe with its icon)
#   framebeat-VERSION-osx-x64.zip        Framebeat.app (unsigned), for Intel Macs
#   framebeat-VERSION-osx-arm64.zip      Framebeat.app (unsigned), for Apple silicon
#
# usage: tools/publish.sh [--out DIR] [--rid RID]... [--no-ready-to-run] [--from-clone]
#   --out DIR            where the archives go (default: out/release)
#   --rid RID            only this platform (linux-x64, win-x64, osx-x64, osx-arm64); may be repeated
#   --no-ready-to-run    publish without ReadyToRun code (smaller, slower to start)
#   --from-clone         build from a fresh clone of the checkout's HEAD, so that nothing but committed files
#                        (no build output, no untracked file) can reach the archives
# Needs the .NET SDK, tar and zip.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/out/release"
rids=()
r2r=true
from_clone=false
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
        --rid) rids+=("$2"); shift 2 ;;
        --no-ready-to-run) r2r=false; shift ;;
        --from-clone) from_clone=true; shift ;;
        -h | --help) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "publish.sh: unknown argument '$1' (see --help)" >&2; exit 2 ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for tool in dotnet tar zip; do
    command -v "$tool" >/dev/null || { echo "publish.sh: $tool is missing" >&2; exit 1; }
done

work=$(mktemp -d "${TMPDIR:-/tmp}/framebeat-publish.XXXXXX")
trap 'rm -rf "$work"' EXIT

src="$root"
if $from_clone; then
    if [ -n "$(git -C "$root" status --porcelain)" ]; then
        echo "publish.sh: the checkout has uncommitted changes; the clone builds HEAD without them"
    fi
    git clone --quiet --no-hardlinks "$root" "$work/clone"
    src="$work/clone"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild "$src/src/Desktop/Framebeat.Desktop.csproj" -nologo -getProperty:Version)
# Apple's bundle versions are numbers only: 0.3.0-rc.1 is 0.3.0 there.
bundle_version=${version%%-*}
app_id=example.framebeat.Framebeat
mkdir -p "$out"
echo "Framebeat $version: ${rids[*]} (ReadyToRun: $r2r) into $out"

publish() { # rid folder
    # Each platform builds in folders of its own (bin/.../<rid>/, obj/.../<rid>/): the normal build keeps one output
    # folder, where a second platform would take the first one's compiled code as up to date.
    dotnet publish "$src/src/Desktop/Framebeat.Desktop.csproj" -c Release -r "$1" --self-contained true \
        -p:AppendRuntimeIdentifierToOutputPath=true -p:PublishReadyToRun="$r2r" -o "$2" -nologo -v quiet -warnaserror
}

# Archives made the same way every time: sorted entries, no owners, one date.
stamp=$(git -C "$src" log -1 --format=%cI 2>/dev/null || date -u +%FT%TZ)
tarball() { # folder-parent name archive
    tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime="$stamp" -czf "$3" "$2"
}
zipped() { # folder-parent name archive
    rm -f "$3"
    (cd "$1" && find "$2" -exec touch -h -d "$stamp" {} + && find "$2" -print | LC_ALL=C sort | zip -q -X -y -9 "$3" -@)
}

for rid in "${rids[@]}"; do
    name="framebeat-$version-$rid"
    stage="$work/$rid"
    mkdir -p "$stage"
    case "$rid" in
        linux-x64)
            game="$stage/$name"
            publish "$rid" "$game"
            cp "$src/packaging/linux/install.sh" "$game/"
            chmod +x "$game/install.sh" "$game/Framebeat"
            mkdir -p "$game/share/applications" "$game/share/metainfo"
            cp "$src/packaging/linux/$app_id.desktop" "$game/share/applications/"
            cp "$src/packaging/linux/$app_id.metainfo.xml" "$game/share/metainfo/"
            for icon in "$src"/packaging/icons/hicolor/*; do
                mkdir -p "$game/share/icons/hicolor/$(basename "$icon")/apps"
                cp "$icon/framebeat.png" "$game/share/icons/hicolor/$(basename "$icon")/apps/"
            done
            tarball "$stage" "$name" "$out/$name.tar.gz"
            ;;
        win-x64)
            publish "$rid" "$stage/$name"
            zipped "$stage" "$name" "$out/$name.zip"
            ;;
        osx-x64 | osx-arm64)
            # Framebeat.app/Contents: Info.plist, MacOS/ (the executable and its libraries), Resources/ (the icon,
            # the game's resources and the licences); the game finds Resources/assets from MacOS/ by itself.
            publish "$rid" "$stage/publish"
            contents="$stage/Framebeat.app/Contents"
            mkdir -p "$contents/MacOS" "$contents/Resources"
            sed "s/@VERSION@/$bundle_version/g" "$src/packaging/macos/Info.plist" > "$contents/Info.plist"
            printf 'APPL????' > "$contents/PkgInfo"
            cp "$src/packaging/icons/framebeat.icns" "$contents/Resources/"
            for resource in assets LICENSE THIRD-PARTY-NOTICES.md dotnet-THIRD-PARTY-NOTICES.txt; do
                mv "$stage/publish/$resource" "$contents/Resources/"
            done
            mv "$stage/publish/"* "$contents/MacOS/"
            chmod +x "$contents/MacOS/Framebeat"
            zipped "$stage" "Framebeat.app" "$out/$name.zip"
            ;;
        *)
            echo "publish.sh: no release layout for '$rid'" >&2
            exit 2
            ;;
    esac
    echo "  $(du -h "$out/$name".* | cut -f1)	$(basename "$out/$name".*)"
done
