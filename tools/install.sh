#!/usr/bin/env bash
# Installs the shipped program for this user as a desktop application, or removes it again:
#   tools/install.sh install <folder of the shipped program>
#   tools/install.sh uninstall
# Everything goes under $XDG_DATA_HOME (~/.local/share) and ~/.local/bin; nothing outside the home.
# Install lists every file and folder it made in the install folder's "installed-files"; uninstall removes
# exactly those (folders only when empty), never the player's data folder (~/.local/share/Pebblegrove).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
app_id=io.github.pebblegrove.Pebblegrove
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
data_home="${XDG_DATA_HOME:-}"
# only an absolute path counts, as for every XDG variable
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
prefix="$data_home/pebblegrove"
bin_dir="$HOME/.local/bin"
launcher="$bin_dir/pebblegrove"
manifest="$prefix/installed-files"

made=()
# a folder and each missing parent, noted so uninstall can take away the ones it made
make_dir() {
    local dir=$1 missing=()
    while [ ! -d "$dir" ]; do
        missing=("$dir" "${missing[@]}")
        dir=$(dirname "$dir")
    done
    for dir in "${missing[@]}"; do
        mkdir -m 755 "$dir"
        made+=("d $dir")
    done
}
put() { # source target mode
    make_dir "$(dirname "$2")"
    # a link already there is replaced, never written through
    rm -f "$2"
    install -m "$3" "$1" "$2"
    made+=("f $2")
}

uninstall() {
    if [ ! -f "$manifest" ]; then
        echo "Pebblegrove is not installed for this user (no $manifest)."
        return 0
    fi
    local entries=() line
    mapfile -t entries <"$manifest"
    # files first, then folders deepest first, each only when empty
    for line in "${entries[@]}"; do
        [ "${line:0:2}" = "f " ] && rm -f -- "${line:2}"
    done
    rm -f -- "$manifest"
    for ((i = ${#entries[@]} - 1; i >= 0; i--)); do
        line=${entries[i]}
        [ "${line:0:2}" = "d " ] && rmdir -- "${line:2}" 2>/dev/null || true
    done
    echo "Pebblegrove is uninstalled. Your saves stay in ${XDG_DATA_HOME:-$HOME/.local/share}/Pebblegrove."
}

install_from() {
    local from=$1
    [ -x "$from/Pebblegrove" ] || { echo "install.sh: no program in $from" >&2; exit 1; }
    case "$launcher$prefix" in
        *[\"\`\$\\%]*) echo "install.sh: the home folder's path ($HOME) holds a character a desktop entry can't carry" >&2; exit 1 ;;
    esac
    # a fresh install over an earlier one leaves nothing of it behind
    [ -f "$manifest" ] && uninstall >/dev/null

    # the program and its assets (its debug symbols stay behind)
    local f rel
    while IFS= read -r -d '' f; do
        rel=${f#"$from"/}
        case "$rel" in *.pdb | *.dbg) continue ;; esac
        if [ -x "$f" ] && [ "$rel" = Pebblegrove ]; then put "$f" "$prefix/$rel" 755; else put "$f" "$prefix/$rel" 644; fi
    done < <(find "$from" -type f -print0 | sort -z)

    local tmp
    tmp=$(mktemp -d)
    trap 'rm -rf "$tmp"' RETURN
    printf '#!/bin/sh\n# Starts Pebblegrove as installed by its run.sh --install.\nexec "%s" "$@"\n' "$prefix/Pebblegrove" >"$tmp/pebblegrove"
    put "$tmp/pebblegrove" "$launcher" 755

    local exec_line=$launcher
    case "$launcher" in *" "*) exec_line="\"$launcher\"" ;; esac
    sed -e "s|^Exec=@LAUNCHER@|Exec=$exec_line|" -e "s|^TryExec=@LAUNCHER@|TryExec=$launcher|" \
        "$root/packaging/$app_id.desktop" >"$tmp/$app_id.desktop"
    put "$tmp/$app_id.desktop" "$data_home/applications/$app_id.desktop" 644
    put "$root/packaging/$app_id.metainfo.xml" "$data_home/metainfo/$app_id.metainfo.xml" 644

    # the icon at the theme's usual sizes, scaled from the game's own picture
    local icon="$root/assets/Textures/App/icon.png" size
    if command -v convert >/dev/null 2>&1; then
        for size in 16 24 32 48 64 128 256; do
            convert "$icon" -filter Lanczos -resize "${size}x${size}" "PNG32:$tmp/$size.png"
            put "$tmp/$size.png" "$data_home/icons/hicolor/${size}x${size}/apps/$app_id.png" 644
        done
    else
        echo "install.sh: ImageMagick's convert is missing: the icon goes in at 256x256 only." >&2
        put "$icon" "$data_home/icons/hicolor/256x256/apps/$app_id.png" 644
    fi

    made+=("f $manifest")
    printf '%s\n' "${made[@]}" >"$manifest"
    echo "Pebblegrove is installed: $launcher starts it, and the desktop's menu lists it."
    case ":${PATH:-}:" in *":$bin_dir:"*) ;; *) echo "($bin_dir is not on your PATH: the menu entry works all the same.)" ;; esac
}

case "${1:-}" in
    install) install_from "${2:?the folder of the shipped program}" ;;
    uninstall) uninstall ;;
    *) echo "usage: install.sh install <folder> | uninstall" >&2; exit 2 ;;
esac
