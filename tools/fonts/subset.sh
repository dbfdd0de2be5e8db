#!/bin/sh
# Builds the fonts in src/Tressil/data/fonts from the Noto families of the npm registry's font packages.
# Run again after the texts change: every character of the text and data tables is kept in every font that has it.
# Needs npm and fontTools' pyftsubset (Debian: apt-get install fonttools).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out="$repo/src/Tressil/data/fonts"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

fetch() { # package -> folder of its unpacked files
    (cd "$work" && npm pack --silent "@expo-google-fonts/$1@$2" >/dev/null && mkdir -p "$1" && tar xzf expo-google-fonts-"$1"-"$2".tgz -C "$1")
}

# set source-ttf output-name
subset() {
    python3 "$here/charsets.py" "$1" "$repo/src/Tressil/data" > "$work/$1.txt"
    pyftsubset "$2" --unicodes-file="$work/$1.txt" --output-file="$out/$3" \
        --layout-features='*' --no-hinting --desubroutinize --name-IDs='*' --name-languages='*'
}

mkdir -p "$out"
fetch noto-sans 0.4.2
fetch noto-sans-sc 0.4.3
fetch noto-sans-tc 0.4.3
fetch noto-sans-jp 0.4.3
fetch noto-sans-kr 0.4.3
fetch noto-sans-thai 0.4.2

subset latin "$work/noto-sans/package/400Regular/NotoSans_400Regular.ttf" NotoSans-Regular.ttf
subset latin "$work/noto-sans/package/700Bold/NotoSans_700Bold.ttf" NotoSans-Bold.ttf
subset sc "$work/noto-sans-sc/package/400Regular/NotoSansSC_400Regular.ttf" NotoSansSC-Regular.ttf
subset tc "$work/noto-sans-tc/package/400Regular/NotoSansTC_400Regular.ttf" NotoSansTC-Regular.ttf
subset ja "$work/noto-sans-jp/package/400Regular/NotoSansJP_400Regular.ttf" NotoSansJP-Regular.ttf
subset ko "$work/noto-sans-kr/package/400Regular/NotoSansKR_400Regular.ttf" NotoSansKR-Regular.ttf
subset thai "$work/noto-sans-thai/package/400Regular/NotoSansThai_400Regular.ttf" NotoSansThai-Regular.ttf

cp "$work/noto-sans/package/LICENSE_FONT" "$out/OFL-NotoSans.txt"
cp "$work/noto-sans-sc/package/LICENSE_FONT" "$out/OFL-NotoSansCJK.txt"
cp "$work/noto-sans-thai/package/LICENSE_FONT" "$out/OFL-NotoSansThai.txt"
ls -l "$out"
