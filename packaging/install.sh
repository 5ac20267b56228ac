#!/usr/bin/env bash
# Installs the game for this user under ~/.local: the self-contained build, a command on the PATH,
# the icons and the desktop menu entry. `packaging/install.sh --uninstall` removes them again.
set -euo pipefail
cd "$(dirname "$0")/.."

prefix="${HOME:?HOME is not set}/.local"
app_dir="$prefix/lib/amazons"
bin_link="$prefix/bin/amazons"
cli_link="$prefix/bin/amazons-cli"
data_home="${XDG_DATA_HOME:-$prefix/share}"
case "$data_home" in /*) ;; *) data_home="$prefix/share" ;; esac
icons="$data_home/icons/hicolor"
entry="$data_home/applications/amazons.desktop"
sizes="16 24 32 48 64 128 256 512"

refresh_menus() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f -- "$entry"
  for s in $sizes; do rm -f -- "$icons/${s}x${s}/apps/amazons.png"; done
  # Only the link this script made, never a file of the same name that is not ours.
  if [ -L "$bin_link" ] && [ "$(readlink -- "$bin_link")" = "$app_dir/Amazons.Desktop" ]; then rm -f -- "$bin_link"; fi
  if [ -L "$cli_link" ] && [ "$(readlink -- "$cli_link")" = "$app_dir/cli/amazons-cli" ]; then rm -f -- "$cli_link"; fi
  rm -rf -- "$app_dir"
  refresh_menus
  echo "removed Amazons from $prefix (your saved match and settings are kept)"
  exit 0
elif [ $# -gt 0 ]; then
  echo "usage: packaging/install.sh [--uninstall]" >&2
  exit 2
fi

# The path goes into the menu entry quoted; a path the entry or sed could misread is refused.
case "$app_dir" in *'"'* | *'\'* | *'`'* | *'$'* | *'|'* | *'&'* | *'%'*)
  echo "cannot write a menu entry for the path $app_dir" >&2; exit 1 ;;
esac
command -v dotnet >/dev/null 2>&1 || { echo "the .NET 10 SDK is needed to build the game" >&2; exit 1; }
dotnet publish src/Amazons.Desktop -p:PublishProfile=linux-x64 -v quiet -nologo
dotnet publish src/Amazons.Cli -p:PublishProfile=linux-x64 -v quiet -nologo
built="src/Amazons.Desktop/bin/publish/linux-x64"
built_cli="src/Amazons.Cli/bin/publish/linux-x64"

# The new build replaces the old one whole.
mkdir -p -- "$prefix/lib" "$prefix/bin"
staging="$(mktemp -d "$prefix/lib/.amazons.XXXXXX")"
trap 'rm -rf -- "$staging"' EXIT
cp -R -- "$built/." "$staging/"
mkdir -p -- "$staging/cli"
cp -R -- "$built_cli/." "$staging/cli/"
rm -rf -- "$app_dir"
mv -- "$staging" "$app_dir"
trap - EXIT
ln -sfn -- "$app_dir/Amazons.Desktop" "$bin_link"
ln -sfn -- "$app_dir/cli/amazons-cli" "$cli_link"

"$app_dir/Amazons.Desktop" --export-icons "$icons"
mkdir -p -- "$(dirname "$entry")"
sed "s|@BIN@|$app_dir/Amazons.Desktop|" packaging/amazons.desktop.in > "$entry.tmp"
mv -- "$entry.tmp" "$entry"
refresh_menus
echo "installed Amazons in $app_dir; run it from the menu or with: $bin_link (the engine commands: $cli_link)"
