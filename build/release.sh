#!/usr/bin/env bash
# Builds the game players download: for each runtime identifier given (by default linux-x64 win-x64 osx-arm64) a
# self-contained, ReadyToRun build with its content, a players' readme and the licences of what it ships, packed as
# artifacts/aftermath-VERSION-RID.tar.gz (.zip for Windows). The unpacked folder stays beside each archive, so the
# startup benchmark and CI can run it. Needs only the .NET SDK (and zip or python3 for the Windows archive).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)
version="$(dotnet msbuild app/Aftermath.App.csproj -nologo -getProperty:Version)"
packages="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')"
mkdir -p artifacts

# One composite precompiled image of the game and the runtime together: code a game assembly instantiates from the
# runtime's (lists, dictionaries and serializers of the game's own types) is then precompiled too instead of compiled
# at the start, which took the first frame of a returning player from about 730 to 590 ms (+3 MB to the archive).
# Trimming only the runtime's own assemblies (partial mode) is safe: the game's assemblies and the libraries it uses
# are kept whole, because content names component kinds and fields that no code refers to. Saves are written with
# System.Text.Json's reflection, which a trimmed build turns off unless asked to keep it.
publish_flags=(
    -c Release --self-contained true
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true
    -p:JsonSerializerIsReflectionEnabledByDefault=true
    -p:DebugType=none -p:GenerateDocumentationFile=false
)

# Copies the licence texts of every package the build ships, from the NuGet cache, into licences/PACKAGE/; a package
# without one must have a text under build/licences/, so nothing ships without its terms.
collect_licences() {
    local stage="$1" deps="$1/Aftermath.deps.json" id version dir found
    mkdir -p "$stage/licences"
    grep -oE '^    "[^"/]+/[0-9][^"]*": \{' "$deps" | sed -E 's/^    "([^"]+)\/([^"]+)".*/\1 \2/' | sort -u |
    while read -r id version; do
        id="${id#runtimepack.}"
        case "$id" in Aftermath | Aftermath.*) continue ;; esac
        dir="$packages/${id,,}/$version"
        found=0
        mkdir -p "$stage/licences/$id"
        for f in "$dir"/LICENSE* "$dir"/license* "$dir"/THIRD-PARTY-NOTICES* "$dir"/Notices/* "$dir"/NOTICE*; do
            [ -f "$f" ] || continue
            cp "$f" "$stage/licences/$id/"
            found=1
        done
        if [ -f "build/licences/$id.txt" ]; then
            cp "build/licences/$id.txt" "$stage/licences/$id/"
            found=1
        fi
        if ((found == 0)); then
            echo "release: no licence text for $id $version; add build/licences/$id.txt" >&2
            exit 1
        fi
    done
    cp content/fonts/LICENSE.txt "$stage/licences/DejaVu-fonts.txt"
}

for rid in "${rids[@]}"; do
    name="aftermath-$version-$rid"
    stage="artifacts/$name"
    echo "== $name"
    rm -rf "$stage" "artifacts/$name.tar.gz" "artifacts/$name.zip"
    rid_flags=()
    # A double-clicked Windows game opens no console window beside its own.
    case "$rid" in win-*) rid_flags=(-p:WindowsGui=true) ;; esac
    dotnet publish app -r "$rid" "${publish_flags[@]}" "${rid_flags[@]}" -o "$stage"
    collect_licences "$stage"
    sed "s/@VERSION@/$version/g" build/player-readme.txt > "$stage/README.txt"
    case "$rid" in
        linux-*)
            dotnet run --project tools/IconMaker -c Release -- "$stage/aftermath.png" 256
            cp build/aftermath.desktop "$stage/aftermath.desktop"
            ;;
    esac
    case "$rid" in
        win-*)
            if command -v zip >/dev/null; then
                (cd artifacts && zip -qr9 "$name.zip" "$name")
            else
                (cd artifacts && python3 -m zipfile -c "$name.zip" "$name")
            fi
            ls -l "artifacts/$name.zip"
            ;;
        *)
            tar -C artifacts -czf "artifacts/$name.tar.gz" "$name"
            ls -l "artifacts/$name.tar.gz"
            ;;
    esac
done
