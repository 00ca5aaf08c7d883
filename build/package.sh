#!/usr/bin/env bash
# The school builds: the game and the server, self-contained for win-x64 and linux-x64, each a zip of
# one folder that runs on a computer without .NET. Usage: build/package.sh [OUTPUT_FOLDER]
# (default: artifacts/). Needs the .NET SDK, zip, jq and Debian's fonts-dejavu-core.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(mkdir -p "${1:-$root/artifacts}" && cd "${1:-$root/artifacts}" && pwd)"
here="$root/build"
rids=(win-x64 linux-x64)
fonts=/usr/share/fonts/truetype/dejavu
font_licence=/usr/share/doc/fonts-dejavu-core/copyright

missing=()
for tool in dotnet zip jq; do
  command -v "$tool" >/dev/null 2>&1 || missing+=("$tool")
done
for file in "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$font_licence"; do
  [ -f "$file" ] || missing+=("$file (apt-get install fonts-dejavu-core)")
done
if [ ${#missing[@]} -gt 0 ]; then
  printf 'Falta: %s\n' "${missing[@]}" >&2
  exit 1
fi

# The same version the assemblies carry: the release, then the commit when there is one.
version="$(dotnet msbuild "$root/src/Aventura.Desktop/Aventura.Desktop.csproj" -getProperty:Version)"
commit="$(git -C "$root" rev-parse --short=7 HEAD 2>/dev/null || true)"
full="$version${commit:++$commit}"

stage="$(mktemp -d "${TMPDIR:-/tmp}/aventura-paquetes.XXXXXX")"
trap 'rm -rf "$stage"' EXIT

publish() { # project rid folder
  echo "== $(basename "$1") para $2"
  dotnet publish "$root/src/$1" -c Release -r "$2" --self-contained true \
    -p:PublishReadyToRun=true -o "$3" -nologo -v quiet
}

# Teachers on Windows open the text files in Notepad: they get Windows line ends there.
text() { # source destination rid [servicio]
  local service=""
  [ $# -gt 3 ] && service="$(cat "$4")"
  local system=Linux
  [[ "$3" == win-* ]] && system=Windows
  SERVICIO="$service" VERSION="$full" SISTEMA="$system (${3#*-})" \
    awk '{ gsub(/@VERSION@/, ENVIRON["VERSION"]); gsub(/@SISTEMA@/, ENVIRON["SISTEMA"]);
           if ($0 == "@SERVICIO@") print ENVIRON["SERVICIO"]; else print }' "$1" > "$2"
  if [[ "$3" == win-* ]]; then
    sed -i 's/$/\r/' "$2"
  fi
}

pack() { # folder-inside-stage zip-name
  rm -f "$out/$2"
  (cd "$stage/$1/.." && zip -qr "$out/$2" "$(basename "$1")")
  echo "   $out/$2 ($(du -h "$out/$2" | cut -f1))"
}

for rid in "${rids[@]}"; do
  game="$stage/juego-$rid/Aventura"
  publish Aventura.Desktop "$rid" "$game"
  mkdir -p "$game/Fonts"
  cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$game/Fonts/"
  cp "$font_licence" "$game/Fonts/LICENCIA-DejaVu.txt"
  cp "$here/juego/appsettings.json" "$game/appsettings.json"
  text "$here/juego/LEEME.txt" "$game/LEEME.txt" "$rid"
  pack "juego-$rid/Aventura" "aventura-$version-$rid.zip"

  server="$stage/servidor-$rid/AventuraServidor"
  publish Aventura.Server "$rid" "$server"
  # The server's own settings, with the school's address, data folder and HTTPS slots laid over them.
  jq -s '.[0] * .[1]' "$root/src/Aventura.Server/appsettings.json" "$here/servidor/appsettings.json" > "$server/appsettings.json"
  mkdir -p "$server/datos"
  if [[ "$rid" == win-* ]]; then
    text "$here/servidor/LEEME.txt" "$server/LEEME.txt" "$rid" "$here/servidor/servicio-windows.txt"
  else
    text "$here/servidor/LEEME.txt" "$server/LEEME.txt" "$rid" "$here/servidor/servicio-linux.txt"
    cp "$here/servidor/aventura-servidor.service" "$server/"
  fi
  pack "servidor-$rid/AventuraServidor" "aventura-servidor-$version-$rid.zip"
done
echo "Versión $full"
