using System.Globalization;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>Session signatures for platform save modules.</summary>
internal static class SignatureExtensions
{
    /// <summary>
    /// "yy:MM:dd:HH:mm:ss:fff" with colons and the Gregorian calendar on every device: a signature is
    /// compared with those other devices wrote, so it must not follow the local time separator or calendar.
    /// </summary>
    public static string ToSignature(this DateTime dateTime) =>
        dateTime.ToString("yy':'MM':'dd':'HH':'mm':'ss':'fff", CultureInfo.InvariantCulture);
}
