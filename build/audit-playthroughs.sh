#!/usr/bin/env bash
# Plays every level's playthrough script in the real window under Xvfb at each text size (normal,
# large, extra large) and each window size, and prints, per script, window and text size, the text
# audit and the overlap audit:
#   build/audit-playthroughs.sh [OUT_FOLDER] [SCRIPT...]      (default: every level, into ./auditoria)
# AUDIT_WINDOWS lists the window sizes (default "1280x720 1024x768": the usual wide screen and the
# school's 4:3 one), AUDIT_JOBS how many games play at once (3), AUDIT_SCRIPTS the scripts' folder,
# AUDIT_DLL a game already built. Each run starts in the scenario menu with every level open, so a
# script can be played on its own. The screenshots each script takes land in
# OUT_FOLDER/<script>-<window>-<size>/capturas/. Needs xvfb-run and sqlite3.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(mkdir -p "${1:-auditoria}" && cd "${1:-auditoria}" && pwd)"
shift || true
scripts=("$@")
[ ${#scripts[@]} -gt 0 ] || scripts=(tutorial fundo_1 fundo_2 fundo_3 analisis hospital_1 hospital_2 catedral_1 catedral_2 catedral_3 catedral_4 molino_1 molino_2 molino_3)
jobs="${AUDIT_JOBS:-3}"
windows="${AUDIT_WINDOWS:-1280x720 1024x768}"
for w in $windows; do
    [[ "$w" =~ ^[1-9][0-9]{2,3}x[1-9][0-9]{2,3}$ ]] || { echo "AUDIT_WINDOWS: \"$w\" is not WIDTHxHEIGHT" >&2; exit 2; }
done
dll="${AUDIT_DLL:-$root/src/Aventura.Desktop/bin/Debug/net10.0/Aventura.dll}"
[ -n "${AUDIT_DLL:-}" ] || dotnet build "$root/src/Aventura.Desktop" -v q -nologo >/dev/null

schema="CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK (kind IN ('int', 'string')), int_value INTEGER, text_value TEXT) WITHOUT ROWID;"
levels="catedral_1 catedral_2 catedral_3 catedral_4 fundo_1 fundo_2 fundo_3 hospital_1 hospital_2 molino_1 molino_2 molino_3"

run() {
    local name="$1" window="$2" size="$3"
    local width="${window%x*}" height="${window#*x}"
    local dir="$out/$name-$window-$size"
    rm -rf "$dir" && mkdir -p "$dir/datos"
    local open=""
    for l in $levels; do open+="INSERT INTO preferences VALUES ('esenario_$l', 'int', 2, NULL);"; done
    sqlite3 "$dir/datos/preferencias.db" "$schema $open"
    sqlite3 "$dir/datos/ajustes.db" "$schema INSERT INTO preferences VALUES ('tamano_texto', 'int', $size, NULL);"
    local script="${AUDIT_SCRIPTS:-$root/tests/Aventura.Content.Tests/Scripts}/$name.txt"
    local last
    last=$(grep -v '^#' "$script" | awk 'NF{t=$1} END{print t}')
    local frames
    frames=$(awk -v t="$last" 'BEGIN{printf "%d", (t + 4) * 60}')
    (cd "$dir" && xvfb-run -a -s "-screen 0 ${window}x24" dotnet "$dll" \
        --scene _Menu_esenarios --script "$script" --frames "$frames" --audit-text --audit-overlap \
        --Window:Width="$width" --Window:Height="$height" \
        --Data:Folder="$dir/datos" --Servicios:Servidor=http://127.0.0.1:9 >"$dir/salida.txt" 2>&1) || true
    printf '%-11s %-9s tamaño %s  %s  %s\n' "$name" "$window" "$size" "$(grep -m1 '^text-audit=' "$dir/salida.txt" || echo 'text-audit=?')" "$(grep -m1 '^overlap-audit=' "$dir/salida.txt" || echo 'overlap-audit=?')"
}

export -f run
export root out schema levels dll
for name in "${scripts[@]}"; do for window in $windows; do for size in 0 1 2; do echo "$name $window $size"; done; done; done |
    xargs -P "$jobs" -L 1 bash -c 'run "$0" "$1" "$2"'
