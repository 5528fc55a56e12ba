#!/usr/bin/env bash
# Makes the terrain layer textures of content/textures/terrain with ImageMagick: a base colour with blurred noise,
# blurred with wrap-around so the textures tile without seams. Fixed seeds give the same files on every run. The
# game only reads the PNG files; run this again to change them.
set -euo pipefail
out="$(dirname "$0")/../content/textures/terrain"
mkdir -p "$out"
make() { # name colour seed
  convert -size 128x128 xc:"$2" -seed "$3" -attenuate 0.6 +noise Uniform -virtual-pixel tile -blur 0x1.5 \
    -define png:exclude-chunks=date,time "$out/$1.png"
}
make grass '#4f7f32' 11
make sand '#b8a47a' 12
make rock '#7a7570' 13
