#!/usr/bin/env bash
# Makes the match announcer's voice bank: one 16 kHz mono WAV per commentary line in data/sounds/announcer/
# and manifest.tsv (field, words, file, seconds, edition). The voice is synthetic (espeak-ng), trimmed, levelled and given
# a little room with sox. Run by hand when the lines change; the game and CI only read the committed files.
set -euo pipefail

usage() {
    cat <<'EOF'
usage: tools/voice/make-announcer.sh [--help]

Speaks every clip name of tools/voice/clips.txt and writes data/sounds/announcer/*.wav and manifest.tsv.
Needs espeak-ng and sox (Debian: apt-get install espeak-ng sox). The title line is made once per edition,
with the game's name from GameEdition, and so is every line tools/voice/basketball.tsv gives basketball
words for.
EOF
}

case "${1:-}" in
    -h|--help) usage; exit 0 ;;
    "") ;;
    *) echo "make-announcer: unknown argument \"$1\"" >&2; usage >&2; exit 2 ;;
esac

for tool in espeak-ng sox soxi; do
    command -v "$tool" >/dev/null || { echo "make-announcer: $tool is not installed (apt-get install espeak-ng sox)" >&2; exit 1; }
done

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out="$repo/data/sounds/announcer"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The editions' names, read where the game keeps them: GameEdition's Basketball and Soccer, whose fourth
# argument is the title.
editions="$repo/src/Game/App/Records/GameEdition.cs"
title_of() {
    grep -oE "public static GameEdition $1 \{ get; \} = new\(\"[a-z]+\", (true|false), [0-9]+, \"[^\"]+\"" "$editions" \
        | sed -E 's/.*"([^"]+)"$/\1/'
}
basketball_title=$(title_of Basketball)
soccer_title=$(title_of Soccer)
[[ -n $basketball_title && -n $soccer_title ]] \
    || { echo "make-announcer: the editions' titles were not found in src/Game/App/Records/GameEdition.cs" >&2; exit 1; }
# The clip that names the game carries the soccer edition's name.
title_word="Kelvora"

# The take number of a clip name: its "_vN" suffix, 1 without one.
take_of() {
    if [[ $1 =~ _v([0-9]+)$ ]]; then echo "${BASH_REMATCH[1]}"; else echo 1; fi
}

# The spoken words of a clip name: take suffix dropped, scores said as a commentator says them, underscores as
# spaces, and the contractions the names had to leave out put back so the voice pronounces them.
words_of() {
    local w=$1 title=$2
    w=$(sed -E 's/_v[0-9]+$//; s/^_//' <<<"$w")
    # "Oh_my_goodness_2" is a second take of the words, not a number to say.
    [[ $w =~ ^(.*[A-Za-z])_[0-9]$ && $w != *_1_1 ]] && w=${BASH_REMATCH[1]}
    w=$(sed -E 's/(^|_)1_1($|_)/\1one_all\2/; s/(^|_)1_nil/\1one_nil/; s/(^|_)2_nil/\1two_nil/; s/(^|_)3_nil/\1three_nil/' <<<"$w")
    w=${w//$title_word/$title}
    w=${w//_/ }
    # A drawn-out word ("innnn", "Owww") is said once, and drawn out by speak().
    sed -E 's/([a-z])\1{2,}/\1/g; s/\bIm\b/I'"'"'m/; s/\b([Ii])ts (in|one|all|the)\b/\1t'"'"'s \2/g; s/\bWere\b/We'"'"'re/;
            s/\bdont\b/don'"'"'t/; s/\bcant\b/can'"'"'t/; s/\b([Hh])es\b/\1e'"'"'s/; s/\b([Ss])hes\b/\1he'"'"'s/;
            s/\bThats\b/That'"'"'s/; s/\bOhho\b/Oh ho/' <<<"$w"
}

# The word a clip name draws out (a letter written three times or more), as it is said; empty when none.
drawn_word_of() {
    grep -oE '[A-Za-z]*([a-z])\1{2,}[a-z]*' <<<"$1" | sed -E 's/([a-z])\1{2,}/\1/g' | head -n 1 || true
}

# Three variants of one excited commentator, picked by the take: a bright lead, a higher shout and a lower,
# rounder call. Each: espeak voice+variant, words per minute, base pitch.
voice_of() {
    case $(( ($1 - 1) % 3 )) in
        0) echo "en-gb+m3 182 60" ;;
        1) echo "en-gb+m1 190 68" ;;
        *) echo "en-gb-x-rp+m7 176 52" ;;
    esac
}

speak() {
    local words=$1 take=$2 file=$3 drawn=$4
    local voice speed pitch
    read -r voice speed pitch <<<"$(voice_of "$take")"
    if [[ -n $drawn ]]; then
        words=$(sed -E "s/\\b$drawn\\b/<prosody rate=\"35%\" pitch=\"+25%\">$drawn<\\/prosody>/" <<<"$words")
    fi
    # Wide pitch range, a little faster and higher than speech, and the line delivered as an exclamation.
    printf '<speak><prosody rate="112%%" pitch="+10%%" range="x-high"><emphasis level="strong">%s!</emphasis></prosody></speak>\n' "$words" >"$work/line.xml"
    espeak-ng -m -v "$voice" -s "$speed" -p "$pitch" -a 170 -g 2 -w "$work/raw.wav" -f "$work/line.xml"
    # Trim the silence at both ends, leave room for the reverb's tail, press the dynamics together like a
    # broadcast chain, add a small hall, then level every line to the same peak.
    sox "$work/raw.wav" -r 16000 -c 1 -b 16 "$file" \
        gain -6 highpass 110 \
        silence 1 0.01 0.4% reverse silence 1 0.01 0.4% reverse \
        pad 0.02 0.18 \
        compand 0.005,0.12 -70,-70,-45,-28,-25,-12,0,-6 0 -90 0.02 \
        equalizer 2800 1.2q 3 \
        reverb 22 55 40 100 0 -4 channels 1 \
        norm -1
}

mkdir -p "$out"
rm -f "$out"/*.wav "$out/manifest.tsv"
# Tab-separated, one line per file; the edition is empty for lines both editions share.
manifest="$work/manifest.tsv"
printf 'field\twords\tfile\tseconds\tedition\n' >"$manifest"
files=0
add_entry() {
    local field=$1 words=$2 file=$3 edition=$4
    printf '%s\t%s\t%s\t%.3f\t%s\n' "$field" "$words" "$file" "$(soxi -D "$out/$file")" "$edition" >>"$manifest"
    files=$((files + 1))
}

# The basketball edition's own words for the lines that speak of soccer (a goal, the post, the goal line):
# field, tab, words. Such a line is made once per edition, the basketball file named after its words.
declare -A basketball_words=()
while IFS=$'\t' read -r field words; do
    [[ -n $field ]] && basketball_words[$field]=$words
done <"$here/basketball.tsv"

count=0
while IFS= read -r field; do
    [[ -z $field ]] && continue
    take=$(take_of "$field")
    if [[ -n ${basketball_words[$field]:-} ]]; then
        words=$(words_of "$field" "$soccer_title")
        speak "$words" "$take" "$out/$field.wav" "$(drawn_word_of "$field")"
        add_entry "$field" "$words" "$field.wav" soccer
        words=${basketball_words[$field]}
        file="$(tr -cd 'A-Za-z ' <<<"$words" | tr ' ' '_')_v$take.wav"
        speak "$words" "$take" "$out/$file" ""
        add_entry "$field" "$words" "$file" basketball
    elif [[ $field == *"$title_word"* ]]; then
        for edition in basketball soccer; do
            title=$basketball_title
            [[ $edition == soccer ]] && title=$soccer_title
            words=$(words_of "$field" "$title")
            file="${field//$title_word/$title}.wav"
            speak "$words" "$take" "$out/$file" ""
            add_entry "$field" "$words" "$file" "$edition"
        done
    else
        words=$(words_of "$field" "$soccer_title")
        file="$field.wav"
        speak "$words" "$take" "$out/$file" "$(drawn_word_of "$field")"
        add_entry "$field" "$words" "$file" ""
    fi
    count=$((count + 1))
done <"$here/clips.txt"

mv "$manifest" "$out/manifest.tsv"
echo "make-announcer: $count lines, $files files, $(du -sh "$out" | cut -f1) in $out"
