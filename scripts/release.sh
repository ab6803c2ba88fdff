#!/usr/bin/env bash
# Builds the Linux release from a clone: a self-contained, single-file, ReadyToRun Twofold for linux-x64
# with its content, licences, icons (painted by the game itself) and install scripts, laid out in
# artifacts/release/twofold-<version>/ and packed as artifacts/twofold-<version>-linux-x64.tar.gz.
# Needs the .NET SDK; no display. Usage: scripts/release.sh
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

rid=linux-x64
version=$(dotnet msbuild src/Twofold.Desktop/Twofold.Desktop.csproj -nologo -getProperty:Version)
case "$version" in
    "" | *[!0-9A-Za-z.-]*) echo "release.sh: the project's version '$version' is not a plain version" >&2; exit 1 ;;
esac

name="twofold-$version"
out=artifacts
publish="$out/publish/$rid"
stage="$out/release/$name"
tarball="$out/$name-$rid.tar.gz"
rm -rf "$publish" "$stage" "$tarball"

# ReadyToRun starts the game about a quarter faster than compiling at start-up (docs/release.md has the
# figures); trimming is left off (see there too).
dotnet publish src/Twofold.Desktop/Twofold.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none \
    -p:GenerateDocumentationFile=false -o "$publish"

mkdir -p "$stage/licenses"
cp "$publish/Twofold" "$publish/libraylib.so" "$stage/"
cp -R "$publish/content" "$stage/content"
cp LICENSE "$stage/LICENSE"
cp content/fonts/LICENSE-Apache-2.0.txt "$stage/LICENSE-font"
cp packaging/linux/LICENSE-raylib.txt "$stage/licenses/"

# The runtime inside Twofold and the physics library bring their own notices.
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
for f in LICENSE.txt ThirdPartyNotices.txt; do
    if [ -f "$dotnet_root/$f" ]; then
        cp "$dotnet_root/$f" "$stage/licenses/dotnet-$f"
    fi
done
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
jitter=$(sed -n 's/.*PackageVersion Include="Jitter2" Version="\([^"]*\)".*/\1/p' Directory.Packages.props)
for f in LICENSE THIRD-PARTY-NOTICES.txt; do
    if [ -f "$packages/jitter2/$jitter/$f" ]; then
        cp "$packages/jitter2/$jitter/$f" "$stage/licenses/jitter2-$f"
    fi
done

for f in install.sh uninstall.sh README; do
    sed "s/@VERSION@/$version/g" "packaging/linux/$f" > "$stage/$f"
done
chmod 755 "$stage/install.sh" "$stage/uninstall.sh" "$stage/Twofold" "$stage/libraylib.so"
chmod 644 "$stage"/licenses/*

# The icons come from the shipped program itself.
"$stage/Twofold" export-icons "$stage/icons" >/dev/null

tar -C "$out/release" --sort=name --owner=0 --group=0 --numeric-owner -czf "$tarball" "$name"
echo "$("$stage/Twofold" --version)"
echo "release folder: $stage"
echo "tarball: $tarball ($(du -h "$tarball" | cut -f1), $(stat -c %s "$tarball") bytes)"
