namespace MarketBrawl.Engine;

public enum ScreenDrawKind
{
    /// <summary>A rectangle filled with <see cref="ScreenDrawCommand.Color"/>.</summary>
    FillRect,

    /// <summary><see cref="ScreenDrawCommand.Texture"/> stretched over the rectangle, tinted by the colour, optionally through a material.</summary>
    Texture,

    /// <summary>Text laid out inside the rectangle (see <see cref="TextLayout"/>).</summary>
    Text,

    /// <summary>Later commands are clipped to the rectangle (intersected with any enclosing clip).</summary>
    PushClip,

    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}
