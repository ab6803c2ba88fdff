#!/usr/bin/env bash
# Installs Twofold @VERSION@ for the current user, following the freedesktop conventions: the game in
# ~/.local/opt/twofold-@VERSION@, a menu entry in $XDG_DATA_HOME/applications and the icons in
# $XDG_DATA_HOME/icons/hicolor. Needs no root. Saved progress ($XDG_DATA_HOME/twofold) is never touched.
set -euo pipefail

version="@VERSION@"

main() {
    local from
    from=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd -P)
    if [ -z "${HOME:-}" ] || [ "${HOME#/}" = "$HOME" ]; then
        fail "HOME must be set to an absolute folder"
    fi

    # The freedesktop base directory rules: a relative XDG_DATA_HOME is invalid and ignored.
    local data="${XDG_DATA_HOME:-}"
    if [ -z "$data" ] || [ "${data#/}" = "$data" ]; then
        data="$HOME/.local/share"
    fi

    local game="$HOME/.local/opt/twofold-$version"
    local apps="$data/applications"
    local icons="$data/icons/hicolor"
    # A path that cannot be written into a desktop entry (a line break, another control character) is refused.
    case "$game$data" in
        *[[:cntrl:]]*) fail "the install folders must not contain control characters: $game, $data" ;;
    esac

    [ -x "$from/Twofold" ] && [ -d "$from/content" ] && [ -d "$from/icons" ] \
        || fail "run install.sh from the unpacked twofold-$version folder (Twofold, content/ and icons/ beside it)"

    if [ "$from" = "$(cd "$game" 2>/dev/null && pwd -P)" ]; then
        fail "this copy is already the installed one ($game)"
    fi

    # Copy next to the final place, then swap, so a failed copy leaves any earlier install as it was.
    mkdir -p "$HOME/.local/opt"
    local staging
    staging=$(mktemp -d "$HOME/.local/opt/.twofold-$version.XXXXXX")
    trap 'rm -rf "$staging"' EXIT
    cp -R "$from/." "$staging/"
    rm -f "$staging/install.sh"
    : > "$staging/.twofold-install"
    chmod 755 "$staging"
    if [ -e "$game" ]; then
        [ -f "$game/.twofold-install" ] || fail "$game exists and is not a Twofold install; move it away first"
        rm -rf "$game"
    fi
    mv "$staging" "$game"
    trap - EXIT

    local size
    for png in "$game"/icons/twofold-*.png; do
        if [ ! -f "$png" ]; then
            continue
        fi
        size=${png##*/twofold-}
        size=${size%.png}
        mkdir -p "$icons/${size}x${size}/apps"
        cp "$png" "$icons/${size}x${size}/apps/twofold.png"
    done
    # Icon lookups cache by the theme folder's time.
    touch "$icons"

    mkdir -p "$apps"
    local entry="$apps/twofold.desktop"
    desktop_entry "$game" > "$entry.new"
    chmod 644 "$entry.new"
    mv "$entry.new" "$entry"
    if command -v update-desktop-database >/dev/null 2>&1; then
        update-desktop-database -q "$apps" || true
    fi

    echo "Twofold $version installed in $game"
    echo "menu entry: $entry"
    echo "remove it with: $game/uninstall.sh"
}

# The menu entry. Exec holds the program's path quoted as the desktop entry rules ask: inside double
# quotes a backslash, double quote, backquote and dollar are escaped, a percent sign is doubled, and the
# file's own string rules then write every backslash twice.
desktop_entry() {
    local program="$1/Twofold"
    local exec=$program
    exec=${exec//\\/\\\\}
    exec=${exec//\"/\\\"}
    exec=${exec//\`/\\\`}
    exec=${exec//\$/\\\$}
    exec="\"$exec\""
    exec=${exec//%/%%}
    exec=${exec//\\/\\\\}
    local try=${program//\\/\\\\}
    cat <<ENTRY
[Desktop Entry]
Type=Application
Version=1.4
Name=Twofold
GenericName=Racing Game
Comment=Carry your numbered ball over three stages and pass each gate with the exact value
Exec=$exec
TryExec=$try
Icon=twofold
Terminal=false
Categories=Game;ArcadeGame;
Keywords=race;ball;numbers;2048;
StartupWMClass=Twofold
X-Twofold-Version=$version
ENTRY
}

fail() {
    echo "install.sh: $*" >&2
    exit 1
}

main "$@"
