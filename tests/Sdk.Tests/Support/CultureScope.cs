using System.Globalization;

namespace Sdk.Tests.Support;

/// <summary>Runs the enclosed code under another current culture, such as one with a decimal comma.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo uiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    /// <summary>The cultures every test of stored text runs under: invariant, a decimal comma, a dotless i.</summary>
    public static readonly string[] Cultures = { "", "de-DE", "tr-TR" };

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
    }
}
