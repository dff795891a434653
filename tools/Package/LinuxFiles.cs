namespace TinyGarage.Package;

/// <summary>The Linux package's launcher files: a desktop entry, its icon, and a script that puts both in the menu.</summary>
public static class LinuxFiles
{
    public const string DesktopFile = "TinyGarage.desktop";
    public const string IconFile = "tinygarage.png";
    public const int IconSize = 256;
    public const string MenuScript = "add-to-menu.sh";

    /// <summary>The class the game's window has on X11 (raylib's GLFW names it after the window's title): the menu matches the window to its entry by it.</summary>
    public const string WindowClass = "TinyGarage";

    /// <summary>The desktop entry as shipped: the program by name and the icon by its theme name.</summary>
    public static string DesktopEntry(string executable) =>
        $"""
        [Desktop Entry]
        Type=Application
        Name=TinyGarage
        GenericName=Car repair game for children
        Comment=Pick a car, repair its engine in the workshop and watch it drive off
        Exec={executable}
        Icon=tinygarage
        Terminal=false
        Categories=Game;KidsGame;
        StartupWMClass={WindowClass}

        """;

    /// <summary>
    /// Copies the desktop entry and the icon into the user's own menu folders, pointing at the program where the
    /// package was unpacked. Run by a person, once, if they want TinyGarage in their menu. The folder's path goes
    /// into the Exec line as the desktop entry standard asks: in double quotes, with \ " ` and $ behind a
    /// backslash (the quoting rule), every backslash then doubled (the string rule, which is read first), and %
    /// doubled (it starts field codes). The entry is written whole before anything is copied, so a failure leaves
    /// nothing half done.
    /// </summary>
    public const string AddToMenuScript =
        """
        #!/bin/sh
        # Puts TinyGarage in your desktop's application menu: copies TinyGarage.desktop and the icon into your own
        # menu folders, pointing at the program in this folder. Run it again after moving the folder.
        set -e
        here=$(cd "$(dirname "$0")" && pwd)
        case $here in
          *'
        '*)
            echo "add-to-menu.sh: the folder's path holds a line break, which a menu entry cannot name: rename the folder first." >&2
            exit 1 ;;
        esac
        data=${XDG_DATA_HOME:-$HOME/.local/share}
        applications="$data/applications"
        icons="$data/icons/hicolor/256x256/apps"
        mkdir -p "$applications" "$icons"
        # \ " ` $ get a backslash before them, then every backslash is doubled, then % is doubled.
        quoted=$(printf '%s\n' "$here/TinyGarage" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
        entry="$applications/tinygarage.desktop"
        while IFS= read -r line || [ -n "$line" ]; do
          case $line in
            Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
            *) printf '%s\n' "$line" ;;
          esac
        done < "$here/TinyGarage.desktop" > "$entry.new"
        cp "$here/tinygarage.png" "$icons/tinygarage.png"
        mv "$entry.new" "$entry"
        echo "TinyGarage is in the menu now (it may take a moment to show)."

        """;
}
