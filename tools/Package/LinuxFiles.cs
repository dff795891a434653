namespace TinyGarage.Package;

/// <summary>The Linux package's launcher files: a desktop entry, its icon, and a script that puts both in the menu.</summary>
public static class LinuxFiles
{
    public const string DesktopFile = "TinyGarage.desktop";
    public const string IconFile = "tinygarage.png";
    public const int IconSize = 256;
    public const string MenuScript = "add-to-menu.sh";

    /// <summary>The desktop entry as installed: the program by name and the icon by its theme name.</summary>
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

        """;

    /// <summary>
    /// Copies the desktop entry and the icon into the user's own menu folders, pointing at the program where the
    /// package was unpacked. Run by a person, once, if they want TinyGarage in their menu.
    /// </summary>
    public const string AddToMenuScript =
        """
        #!/bin/sh
        # Puts TinyGarage in your desktop's application menu: copies TinyGarage.desktop and the icon into your own
        # menu folders, pointing at the program in this folder. Run it again after moving the folder.
        set -e
        here=$(cd "$(dirname "$0")" && pwd)
        data=${XDG_DATA_HOME:-$HOME/.local/share}
        mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
        cp "$here/tinygarage.png" "$data/icons/hicolor/256x256/apps/tinygarage.png"
        # Inside the desktop entry's quotes, \ " ` and $ are written with a backslash before them.
        quoted=$(printf '%s' "$here/TinyGarage" | sed -e 's/[\\"`$]/\\&/g')
        sed -e "s|^Exec=.*|Exec=\"$quoted\"|" "$here/TinyGarage.desktop" > "$data/applications/tinygarage.desktop"
        echo "TinyGarage is in the menu now (it may take a moment to show)."

        """;
}
