#!/usr/bin/env bash
# Scores the charts made from bare audio against charts made by people: the songs of Debian's
# fretsonfire-songs-sectoid (the expert guitar part of each notes.mid against the Schizoid chart made from
# the mix of the song's stems), with aubio's onset detector on the same mix beside it, and the tempo found
# against the tempo map. sox mixes the stems; aubio is the yardstick only (the game never uses it).
# usage: tests/AutoChartScore/run.sh [WORK_FOLDER]   (as root it installs what is missing with apt-get)
set -euo pipefail
cd "$(dirname "$0")/../.."

songs=/usr/share/games/fretsonfire/data/songs/sectoid
work="${1:-${TMPDIR:-/tmp}/framebeat-autochart-score}"

missing=""
command -v sox >/dev/null 2>&1 || missing="$missing sox"
command -v aubioonset >/dev/null 2>&1 || missing="$missing aubio-tools"
[ -d "$songs" ] || missing="$missing fretsonfire-songs-sectoid"
if [ -n "$missing" ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing:$missing"
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $missing >/dev/null
  else
    echo "missing:$missing (install them, e.g. sudo apt-get install$missing)" >&2
    exit 2
  fi
fi

dotnet build tests/AutoChartScore -c Release -nologo -v q >/dev/null
dotnet tests/AutoChartScore/bin/Release/net10.0/Framebeat.AutoChartScore.dll "$songs" "$work"
