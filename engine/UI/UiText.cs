using System.Globalization;

namespace MarketBrawl.Engine;

/// <summary>A label. The font size is in the canvas's reference units; pointers pass through it by default.</summary>
public sealed class UiText : UiWidget
{
    private string text = string.Empty;

    // A text composed in place from a number (a counter the game changes in play) is drawn from
    // these characters; a string of it is only made when someone reads Text.
    private char[]? composed;
    private int composedLength = -1;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get
        {
            if (composedLength >= 0)
            {
                text = new string(composed!, 0, composedLength);
                composedLength = -1;
            }

            return text;
        }

        set
        {
            text = value ?? string.Empty;
            composedLength = -1;
        }
    }

    public Font? Font { get; set; }

    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool WordWrap { get; set; } = true;

    /// <summary>A ring drawn around the glyphs so the text reads on any background; null draws none.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Thickness of the outline in reference units; at least one screen pixel is drawn.</summary>
    public float OutlineWidth { get; set; } = 2f;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(MathX.Clamp01(value));
    }

    /// <summary>
    /// Shows <paramref name="prefix"/>, <paramref name="number"/> in invariant digits and
    /// <paramref name="suffix"/>, reading as their concatenation would, without making a string.
    /// </summary>
    public void SetNumber(int number, string prefix = "", string suffix = "")
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        // Eleven characters hold any int with its sign.
        int longest = prefix.Length + 11 + suffix.Length;
        if (composed is null || composed.Length < longest)
        {
            composed = new char[Math.Max(longest, 32)];
        }

        var into = composed.AsSpan();
        prefix.CopyTo(into);
        number.TryFormat(into[prefix.Length..], out int digits, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(into[(prefix.Length + digits)..]);
        composedLength = prefix.Length + digits + suffix.Length;
    }

    // Eight directions around the glyph: enough for an even ring at the widths labels use.
    private static readonly (float X, float Y)[] Ring =
    {
        (1f, 0f), (0.7071f, 0.7071f), (0f, 1f), (-0.7071f, 0.7071f), (-1f, 0f), (-0.7071f, -0.7071f), (0f, -1f), (0.7071f, -0.7071f),
    };

    protected internal override void Draw(ScreenDrawList list)
    {
        var text = composedLength >= 0 ? composed.AsMemory(0, composedLength) : this.text.AsMemory();
        float size = FontSize * Scale;
        if (OutlineColor is { } outline && outline.A > 0f && text.Length > 0)
        {
            float width = MathF.Max(1f, OutlineWidth * Scale);
            var color = outline.WithAlpha(outline.A * Color.A);
            var rect = ScreenRect;
            for (int i = 0; i < Ring.Length; i++)
            {
                list.DrawText(rect with { X = rect.X + (Ring[i].X * width), Y = rect.Y + (Ring[i].Y * width) }, text, Font, size, color, Alignment, WordWrap);
            }
        }

        list.DrawText(ScreenRect, text, Font, size, Color, Alignment, WordWrap);
    }
}
