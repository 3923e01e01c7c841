namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// A nested object or array found in stored text written by something else. The SDK never stores one
/// itself; it is kept as its JSON text and written back unchanged, so such text survives a rewrite.
/// </summary>
internal sealed class RawJsonValue
{
    public RawJsonValue(string text) => Text = text;

    public string Text { get; }

    public override string ToString() => Text;

    public override bool Equals(object? obj) => obj is RawJsonValue other && other.Text == Text;

    public override int GetHashCode() => Text.GetHashCode(StringComparison.Ordinal);
}
