using System.Diagnostics;

namespace MarketBrawl.Desktop;

/// <summary>Finds font files through fontconfig's command-line tools; no font is ever required.</summary>
public static class FontLocator
{
    /// <summary>
    /// The best file for a fontconfig pattern that is a single TrueType or OpenType file (Raylib cannot
    /// read collections) and covers the sample code point; null when there is none or fontconfig is missing.
    /// </summary>
    public static string? Find(string pattern, int sample, out FontCoverage coverage)
    {
        coverage = FontCoverage.Everything;
        var output = Run("fc-match", "-s", "-f", "%{file}\\n", pattern);
        if (output is null)
        {
            return null;
        }

        int checkedFiles = 0;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!(line.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || line.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) || !File.Exists(line))
            {
                continue;
            }

            var cover = Coverage(line);
            if (cover.Contains(sample))
            {
                coverage = cover;
                return line;
            }

            if (++checkedFiles > 40)
            {
                break;
            }
        }

        return null;
    }

    public static FontCoverage Coverage(string file)
    {
        var charset = Run("fc-query", "--format", "%{charset}", file);
        return string.IsNullOrWhiteSpace(charset) ? FontCoverage.Everything : FontCoverage.Parse(charset);
    }

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in args)
            {
                info.ArgumentList.Add(arg);
            }

            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            var text = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            return process.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
