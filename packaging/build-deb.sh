#!/usr/bin/env bash
# Builds the Debian package: packaging/build-deb.sh [OUT_DIR] writes OUT_DIR/partsy_<version>_amd64.deb (default:
# the repository's out/ folder) and prints its path on the last line.
#
# The game is published once, straight into the package tree under /opt/partsy; /usr/bin/partsy points at it. The
# dependencies are what the bundled binaries link against (dpkg-shlibdeps) plus the libraries the runtime and raylib
# open at run time: X11, GL, ALSA, ICU and OpenSSL, named for the release this machine runs.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/.." && pwd)"
out="$(mkdir -p "${1:-$root/out}" && cd "${1:-$root/out}" && pwd)"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Partsy/Partsy.csproj" | head -n 1)"
[ -n "$version" ] || { echo "build-deb: no <Version> in src/Partsy/Partsy.csproj" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
tree="$work/partsy"
mkdir -p "$tree/DEBIAN" "$tree/usr/bin" "$tree/usr/share/applications" "$tree/usr/share/metainfo" \
  "$tree/usr/share/man/man6" "$tree/usr/share/doc/partsy" "$tree/usr/share/lintian/overrides"

"$here/publish.sh" "$tree/opt/partsy"
app="$tree/opt/partsy"
# libraylib.so keeps its symbol table: the window reads it to take mouse presses as events (a one-frame click).
find "$app" -type d -exec chmod 0755 {} +
find "$app" -type f -exec chmod 0644 {} +
chmod 0755 "$app/partsy" "$app/createdump"

# The game's font is Debian's own DejaVu Sans: use the system's copy (and its license) in place of a second one.
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
cmp -s "$app/assets/Fonts/DejaVuSans.ttf" "$font" || { echo "build-deb: assets/Fonts/DejaVuSans.ttf is not $font" >&2; exit 1; }
ln -sf "$font" "$app/assets/Fonts/DejaVuSans.ttf"
rm -f "$app/assets/Fonts/LICENSE.txt"

# The apphost finds its runtime and assets through the link's target, so a link is enough.
ln -s /opt/partsy/partsy "$tree/usr/bin/partsy"
install -m 0644 "$here/partsy.desktop" "$tree/usr/share/applications/partsy.desktop"
install -m 0644 "$here/example.partsy.Partsy.metainfo.xml" "$tree/usr/share/metainfo/"
(cd "$here/icons" && find hicolor -type f) | while read -r icon; do
  install -D -m 0644 "$here/icons/$icon" "$tree/usr/share/icons/$icon"
done
gzip -9n < "$here/partsy.6" > "$tree/usr/share/man/man6/partsy.6.gz"
gzip -9n < "$here/debian/changelog" > "$tree/usr/share/doc/partsy/changelog.gz"
install -m 0644 "$here/debian/copyright" "$tree/usr/share/doc/partsy/copyright"
install -m 0644 "$here/debian/lintian-overrides" "$tree/usr/share/lintian/overrides/partsy"
find "$tree/usr" -type d -exec chmod 0755 {} +

# The package that holds a library on this machine, for the libraries the runtime opens by name.
owner() {
  local pkg
  pkg="$(dpkg -S "$1" 2>/dev/null | grep -v -- '-dev' | head -n 1 | cut -d: -f1)"
  [ -n "$pkg" ] || { echo "build-deb: no installed package holds $1" >&2; exit 1; }
  echo "$pkg"
}
mkdir -p "$work/shlibs/debian"
printf 'Source: partsy\n\nPackage: partsy\nArchitecture: amd64\n' > "$work/shlibs/debian/control"
mapfile -t elves < <(find "$app" -type f \( -name '*.so' -o -name partsy -o -name createdump \))
linked="$(cd "$work/shlibs" && dpkg-shlibdeps -O "${elves[@]/#/-e}" 2>"$work/shlibdeps.log" | sed -n 's/^shlibs:Depends=//p')" \
  || { cat "$work/shlibdeps.log" >&2; exit 1; }
[ -n "$linked" ] || { cat "$work/shlibdeps.log" >&2; echo "build-deb: dpkg-shlibdeps found nothing" >&2; exit 1; }
opened="$(owner 'libicuuc.so.[0-9]*'), $(owner 'libssl.so.3'), libgl1, libglx-mesa0 | libglx-vendor, libx11-6, libxext6, libxrandr2, libxi6, libxcursor1, libxinerama1, $(owner 'libasound.so.2'), $(owner "$font")"
depends="$linked, $opened"

installed_kib="$(du -sk --exclude=DEBIAN "$tree" | cut -f1)"
sed -e "s/@VERSION@/$version/" -e "s/@INSTALLED_SIZE@/$installed_kib/" -e "s/@DEPENDS@/$depends/" \
  "$here/debian/control.in" > "$tree/DEBIAN/control"

(cd "$tree" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | sort -z | xargs -0 md5sum) > "$tree/DEBIAN/md5sums"

deb="$out/partsy_${version}_amd64.deb"
# xz at level 3: a few percent larger than the default level and several times faster to build.
dpkg-deb --root-owner-group -Zxz -z3 --build "$tree" "$deb" >/dev/null
echo "Depends: $depends"
echo "built $deb ($(du -h "$deb" | cut -f1), installed $((installed_kib / 1024)) MiB)"
echo "$deb"
