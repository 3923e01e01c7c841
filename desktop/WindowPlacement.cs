using System.Globalization;

namespace MarketBrawl.Desktop;

/// <summary>
/// The window's size and position between starts, kept in the user's state folder
/// ($XDG_STATE_HOME/market-brawl, else ~/.local/state/market-brawl) as one line "x y width height".
/// </summary>
public static class WindowPlacement
{
    /// <summary>Room left on the screen for a title bar and the desktop's panels when choosing a first size.</summary>
    public const int DecorationAllowance = 80;

    public const int MinimumSize = 320;

    public const int MaximumSize = 16384;

    public static string DefaultPath()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
        {
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }

        return Path.Combine(state, "market-brawl", "window.txt");
    }

    /// <summary>The stored geometry; null when there is none or it cannot be read.</summary>
    public static WindowGeometry? Load(string path)
    {
        try
        {
            return File.Exists(path) ? Parse(File.ReadAllText(path)) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static WindowGeometry? Parse(string text)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
        {
            return null;
        }

        var values = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
            {
                return null;
            }
        }

        var geometry = new WindowGeometry(values[0], values[1], values[2], values[3]);
        return IsSaneSize(geometry.Width) && IsSaneSize(geometry.Height) ? geometry : null;
    }

    /// <summary>Writes the geometry through a temporary file, so a crash never leaves half a line; false when it could not.</summary>
    public static bool Save(string path, WindowGeometry geometry)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllText(temp, Format(geometry));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static string Format(WindowGeometry g) =>
        string.Create(CultureInfo.InvariantCulture, $"{g.X} {g.Y} {g.Width} {g.Height}\n");

    /// <summary>
    /// The first window size: the wanted one when it fits the monitor with room for a title bar, else the
    /// largest of the same shape that does.
    /// </summary>
    public static (int Width, int Height) FitDefault(int wantedWidth, int wantedHeight, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (wantedWidth, wantedHeight);
        }

        float roomWidth = monitorWidth - (DecorationAllowance / 2f);
        float roomHeight = monitorHeight - DecorationAllowance;
        float scale = MathF.Min(1f, MathF.Min(roomWidth / wantedWidth, roomHeight / wantedHeight));
        int width = Math.Max(MinimumSize, (int)MathF.Floor(wantedWidth * scale));
        int height = Math.Max(MinimumSize * wantedHeight / Math.Max(1, wantedWidth), (int)MathF.Floor(wantedHeight * scale));
        return (width, height);
    }

    /// <summary>The stored geometry kept on the monitor: no larger than it, and with its top left corner on it.</summary>
    public static WindowGeometry Clamp(WindowGeometry g, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return g;
        }

        int width = Math.Min(g.Width, monitorWidth);
        int height = Math.Min(g.Height, monitorHeight);
        int x = Math.Clamp(g.X, 0, Math.Max(0, monitorWidth - width));
        int y = Math.Clamp(g.Y, 0, Math.Max(0, monitorHeight - height));
        return new WindowGeometry(x, y, width, height);
    }

    private static bool IsSaneSize(int size) => size >= MinimumSize && size <= MaximumSize;
}
