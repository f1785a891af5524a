#!/usr/bin/env bash
# Shoots the showcase once per kitchen object of the catalogue (owned alone, the camera turned to it) and
# tiles the shots into one sheet: a way to look at every object at its place and size.
set -euo pipefail
out=${1:-catalogue-sheet.png}
here=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$here/tools/ShopDemo" -c Release -nologo -v q >/dev/null
tmp=$(mktemp -d)
names=$(awk '/^\{/{n=substr($0,2,length($0)-2)} /^category = item/{print n}' "$here/assets/Resources/Data/shop_items.txt")
shots=()
# First the home screen with every object owned at once, then each object alone.
all=$(echo $names | tr ' ' ',')
xvfb-run -a -s "-screen 0 1280x1024x24" "$here/tools/ShopDemo/bin/Release/net10.0/shopdemo" \
  --scenario home --own "$all" --screenshot "$tmp/_home.png" >/dev/null 2>&1
shots+=(-label "home, all objects" "$tmp/_home.png")
for n in $names; do
  xvfb-run -a -s "-screen 0 1280x1024x24" "$here/tools/ShopDemo/bin/Release/net10.0/shopdemo" \
    --scenario object --own "$n" --screenshot "$tmp/$n.png" >/dev/null 2>&1
  shots+=(-label "$n" "$tmp/$n.png")
done
montage "${shots[@]}" -tile 5x -geometry 270x480+4+4 "$out"
rm -rf "$tmp"
echo "$out"
