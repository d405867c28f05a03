#!/bin/sh
# Draws the sprite folders content/Resources/Number and content/Resources/Fruits with ImageMagick and
# the game's own font. The PNGs are committed; run this again only to change how they look.
#   Number/N#RRGGBB.png  the numbers 0 to 20 in the colour their name carries, green for small,
#                        through yellow, to red for large (as the walls grow stronger)
#   Fruits/NAME_N.png    the pickups by the number of their kind: cherry_12, diamond_20
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
font="$root/content/Fonts/DejaVuSans-Bold.ttf"
numbers="$root/content/Resources/Number"
fruits="$root/content/Resources/Fruits"
mkdir -p "$numbers" "$fruits"
rm -f "$numbers"/*.png "$fruits"/*.png

n=0
while [ "$n" -le 20 ]; do
  # Hue from 120 (green) down to 0 (red) over the numbers.
  hue=$(( 120 - n * 6 ))
  colour=$(convert xc:"hsl($hue,90%,50%)" -depth 8 -format '%[hex:p{0,0}]' info: | cut -c1-6)
  convert -size 64x64 xc:none -font "$font" -pointsize 40 -fill "#$colour" -stroke '#202020' -strokewidth 2 \
    -gravity center -annotate +0+0 "$n" -strip "PNG32:$numbers/$n#$colour.png"
  n=$(( n + 1 ))
done

convert -size 64x64 xc:none \
  -stroke '#3A7D22' -strokewidth 4 -fill none -draw "path 'M 22,40 Q 28,12 40,8'" -draw "path 'M 44,42 Q 42,20 40,8'" \
  -stroke '#5A0A12' -strokewidth 2 -fill '#D2162B' -draw 'circle 22,44 22,58' -draw 'circle 44,46 44,60' \
  -stroke none -fill '#FF9AA4' -draw 'circle 17,39 17,42' -draw 'circle 39,41 39,44' \
  -strip "PNG32:$fruits/cherry_12.png"
convert -size 64x64 xc:none \
  -stroke '#0E5A78' -strokewidth 2 -fill '#39C6F0' -draw 'polygon 32,6 56,26 32,58 8,26' \
  -fill '#A8ECFF' -draw 'polygon 32,6 44,26 32,26 20,26' \
  -strip "PNG32:$fruits/diamond_20.png"
