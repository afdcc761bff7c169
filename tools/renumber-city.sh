#!/usr/bin/env bash
# Moves level content written for the 6 x 6 city onto the 8 x 8 one. The city grew by one ring of
# blocks round the same centre, so every place keeps its world position and only its numbers change:
# junction (i, j) becomes (i + 1, j + 1) and block (bx, bz) becomes (bx + 1, bz + 1).
#
# In each file named it rewrites, in place:
#   - CitySpot fields   from: [i, j]   to: [i, j]   block: [bx, bz]   (both numbers + 1);
#   - object names      Junction i_j   Crosswalk i_j N   and quoted "i_j" junction keys (both + 1);
#   - in comments (#...) every pair written (i,j) or (i, j)             (both + 1).
# Nothing else is touched (offsets, along, yaw, positions stay as they are). Run it once per file:
#   bash tools/renumber-city.sh content/prefabs/levels/level_12.prefab.yaml ...
set -euo pipefail
[ $# -gt 0 ] || { echo "usage: $0 FILE..." >&2; exit 2; }
for f in "$@"; do
  perl -i -pe '
    s/\b(from|to|block):(\s*)\[\s*(\d+)\s*,\s*(\d+)\s*\]/"$1:$2\[".($3+1).", ".($4+1)."\]"/ge;
    s/\b(Junction|Crosswalk) (\d+)_(\d+)/"$1 ".($2+1)."_".($3+1)/ge;
    s/"(\d+)_(\d+)"/"\"".($1+1)."_".($2+1)."\""/ge;
    if (/#/) { my ($code, $comment) = /^([^#]*)(#.*)$/s; $comment =~ s/\((\d+),(\s?)(\d+)\)/"(".($1+1).",$2".($3+1).")"/ge; $_ = $code.$comment; }
  ' "$f"
done
