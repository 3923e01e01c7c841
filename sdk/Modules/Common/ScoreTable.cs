/*
 * Holds leaderboard rows in a fixed order and builds them from a platform's JSON text. TryParse
 * checks the array, turns each object into a row through TextOf and NumberOf, and hands out a
 * table only when the whole text was readable. Rows are never sorted here, so index 0 is simply
 * the first row received.
 */
using System.Text.Json;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>Rows of a leaderboard, best first as the platform sent them.</summary>
public sealed class ScoreTable : IScoreTable
{
    private readonly PlayerScore[] scores;

    public ScoreTable(PlayerScore[] scores)
    {
        this.scores = scores ?? Array.Empty<PlayerScore>();
    }

    public PlayerScore this[int index] => index >= 0 && index < scores.Length
        ? scores[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, "The score table has " + scores.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " rows.");

    public int Count => scores.Length;

    /// <summary>
    /// Reads a platform's table text: a JSON array of rows with the members name, position, score and
    /// pictureURL (absent members give empty values). False for anything else.
    /// </summary>
    internal static bool TryParse(string? text, out ScoreTable table)
    {
        // Set before any check, so a false result still leaves the caller an empty table, not
        // null.
        table = new ScoreTable(Array.Empty<PlayerScore>());
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            var rows = new List<PlayerScore>();
            foreach (JsonElement row in document.RootElement.EnumerateArray())
            {
                // One unsuitable row refuses the whole table; the rows already read are dropped.
                if (row.ValueKind != JsonValueKind.Object)
                {
                    return false;
                }

                rows.Add(new PlayerScore(TextOf(row, "name"), NumberOf(row, "position"), NumberOf(row, "score"), TextOf(row, "pictureURL")));
            }

            table = new ScoreTable(rows.ToArray());
            return true;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            // Wrongly typed members end here too: a score of 12.5 makes GetInt32 throw
            // FormatException, and a score of "7" in quotes InvalidOperationException.
            return false;
        }
    }

    private static string? TextOf(JsonElement row, string name) =>
        row.TryGetProperty(name, out JsonElement value) && value.ValueKind != JsonValueKind.Null ? value.GetString() : null;

    /// <summary>
    /// An absent number gives 0, but an explicit null makes GetInt32 throw, whereas TextOf accepts
    /// null as no text.
    /// </summary>
    private static int NumberOf(JsonElement row, string name) =>
        row.TryGetProperty(name, out JsonElement value) ? value.GetInt32() : 0;
}
