#!/usr/bin/env bash
# Makes the players' packages in dist/: self-contained (no .NET needed), precompiled for each target.
#   ./package.sh [RID ...]     default: linux-x64 win-x64 osx-x64 osx-arm64
# Needs the .NET SDK, zip, and the DejaVu Sans font file of Debian's fonts-dejavu-core (installed with apt-get when
# run as root), which goes into every package as the fallback for systems without a Latin/Greek/Cyrillic font.
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "package.sh: unknown target '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 1 ;; esac
done

need_apt=()
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
font_licence=/usr/share/doc/fonts-dejavu-core/copyright
[ -f "$font" ] && [ -f "$font_licence" ] || need_apt+=(fonts-dejavu-core)
command -v zip >/dev/null || need_apt+=(zip)
if [ ${#need_apt[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "Installing: ${need_apt[*]}"
    export DEBIAN_FRONTEND=noninteractive
    { apt-get install -y -qq --no-install-recommends "${need_apt[@]}" || { apt-get update -qq && apt-get install -y -qq --no-install-recommends "${need_apt[@]}"; }; } >/dev/null
  else
    echo "package.sh needs: sudo apt-get install ${need_apt[*]}" >&2
    exit 1
  fi
fi

project=app/Vantiro.App.csproj
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
bundle_id=$(dotnet msbuild "$project" -nologo -getProperty:VantiroBundleId)
product=$(dotnet msbuild "$project" -nologo -getProperty:Product)
# Precompiling needs crossgen2 for this machine's own processor; the registry serves it for x64 hosts. Elsewhere
# the packages are IL only (they run, starting a little slower), and say so.
precompile=true
if [ "$(uname -m)" != x86_64 ]; then
  precompile=false
  echo "package.sh: this machine is $(uname -m), not x86_64: the packages are made without precompiling (IL only)."
fi
stage="$root/out/package"
rm -rf "$stage"
mkdir -p "$stage" dist
echo "precompiled=$precompile" > dist/package-info.txt

echo "Drawing the icon..."
dotnet run --project tools/icon -c Release -v quiet -- "$stage/icon" >/dev/null

for rid in "${rids[@]}"; do
  echo "Publishing $rid..."
  pub="$stage/$rid/publish"
  # -warnaserror: a precompilation that fails for an assembly is a warning of crossgen2; none may be left.
  dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v quiet -clp:ErrorsOnly -warnaserror \
    -p:PublishReadyToRun=$precompile -p:VantiroIcon="$stage/icon/vantiro.ico" -o "$pub"
  mkdir -p "$pub/fonts"
  cp "$font" "$pub/fonts/DejaVuSans.ttf"
  cp "$font_licence" "$pub/fonts/DejaVuSans-LICENSE.txt"
  # Debug symbols, and the stand-in server's own launcher (the app runs it in-process), are not for players.
  rm -f "$pub"/*.pdb "$pub"/Vantiro.StandIn "$pub"/Vantiro.StandIn.exe "$pub"/Vantiro.StandIn.deps.json "$pub"/Vantiro.StandIn.runtimeconfig.json

  name="vantiro-$version-$rid"
  case "$rid" in
    linux-*)
      dir="$stage/$rid/vantiro"
      mv "$pub" "$dir"
      cp "$stage/icon/vantiro.png" "$dir/vantiro.png"
      sed -e "s/@VERSION@/$version/" -e "s/@NAME@/$product/" build/package/vantiro.desktop > "$dir/vantiro.desktop"
      cp build/package/install-menu-entry.sh "$dir/install-menu-entry.sh"
      chmod 755 "$dir/vantiro" "$dir/install-menu-entry.sh"
      tar -C "$stage/$rid" --owner=0 --group=0 -czf "dist/$name.tar.gz" vantiro
      ;;
    win-*)
      dir="$stage/$rid/Vantiro"
      mv "$pub" "$dir"
      (cd "$stage/$rid" && rm -f "$root/dist/$name.zip" && zip -qr9 "$root/dist/$name.zip" Vantiro)
      ;;
    osx-*)
      app="$stage/$rid/Vantiro.app"
      mkdir -p "$app/Contents/Resources"
      mv "$pub" "$app/Contents/MacOS"
      cp "$stage/icon/vantiro.icns" "$app/Contents/Resources/vantiro.icns"
      sed -e "s/@VERSION@/$version/g" -e "s/@BUNDLE_ID@/$bundle_id/g" -e "s/@NAME@/$product/g" \
        build/package/Info.plist > "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      chmod 755 "$app/Contents/MacOS/vantiro"
      tar -C "$stage/$rid" --owner=0 --group=0 -czf "dist/$name.tar.gz" Vantiro.app
      ;;
  esac
done

echo "Packages:"
for rid in "${rids[@]}"; do
  f=$(ls "dist/vantiro-$version-$rid".* 2>/dev/null | head -1)
  printf '  %s  %s\n' "$(du -h "$f" | cut -f1)" "$f"
done
