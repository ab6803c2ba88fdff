#!/usr/bin/env bash
# Removes Twofold @VERSION@ that install.sh put in place for the current user: the game's folder, and the
# menu entry and icons while they are this version's. Saved progress and logs ($XDG_DATA_HOME/twofold) stay.
set -euo pipefail

version="@VERSION@"

main() {
    if [ -z "${HOME:-}" ] || [ "${HOME#/}" = "$HOME" ]; then
        fail "HOME must be set to an absolute folder"
    fi

    local data="${XDG_DATA_HOME:-}"
    if [ -z "$data" ] || [ "${data#/}" = "$data" ]; then
        data="$HOME/.local/share"
    fi

    local game="$HOME/.local/opt/twofold-$version"
    local entry="$data/applications/twofold.desktop"
    local icons="$data/icons/hicolor"

    # Another version's menu entry and icons are that version's to remove.
    if [ -f "$entry" ] && ! grep -qxF "X-Twofold-Version=$version" "$entry"; then
        echo "the menu entry belongs to another Twofold version; it and the icons stay"
    else
        rm -f "$entry"
        local dir
        for dir in "$icons"/*/apps; do
            rm -f "$dir/twofold.png"
        done
        if [ -d "$icons" ]; then
            touch "$icons"
        fi
        if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$data/applications" ]; then
            update-desktop-database -q "$data/applications" || true
        fi
    fi

    if [ -f "$game/.twofold-install" ]; then
        rm -rf "$game"
        rmdir "$HOME/.local/opt" 2>/dev/null || true
        echo "Twofold $version removed from $game"
    elif [ -e "$game" ]; then
        fail "$game is not a Twofold install; left as it is"
    else
        echo "Twofold $version is not installed in $game"
    fi

    echo "saved progress and logs in $data/twofold are kept"
}

fail() {
    echo "uninstall.sh: $*" >&2
    exit 1
}

main "$@"
