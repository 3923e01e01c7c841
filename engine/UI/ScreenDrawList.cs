namespace MarketBrawl.Engine;

/// <summary>
/// This frame's 2D commands in draw order: the screen-space canvases first, then the immediate GUI's
/// repaint pass. The renderer draws them after the 3D scene. Cleared at the start of each GUI stage;
/// the storage is reused, so filling it does not allocate once it has grown.
/// </summary>
public sealed class ScreenDrawList
{
    private ScreenDrawCommand[] commands = new ScreenDrawCommand[64];
    private int count;
    private int clipDepth;

    public int Count => count;

    public ReadOnlySpan<ScreenDrawCommand> Commands => new(commands, 0, count);

    public ref readonly ScreenDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref commands[index];
        }
    }

    public void Clear()
    {
        // Drop references so textures and strings of earlier frames are not kept alive.
        Array.Clear(commands, 0, count);
        count = 0;
        clipDepth = 0;
    }

    public void FillRect(ScreenRect rect, Color color)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        ref var c = ref Add(ScreenDrawKind.FillRect);
        c.Rect = rect;
        c.Color = color;
    }

    public void DrawTexture(ScreenRect rect, ITexture texture, Color tint, IMaterialProperties? material = null)
    {
        ref var c = ref Add(ScreenDrawKind.Texture);
        c.Rect = rect;
        c.Texture = texture;
        c.Color = tint;
        c.Material = material;
    }

    public void DrawText(ScreenRect rect, string text, Font? font, float size, Color color, TextAlignment alignment, bool wordWrap) =>
        DrawText(rect, text.AsMemory(), font, size, color, alignment, wordWrap);

    /// <summary>Text from characters the caller keeps unchanged until the list has been drawn.</summary>
    public void DrawText(ScreenRect rect, ReadOnlyMemory<char> text, Font? font, float size, Color color, TextAlignment alignment, bool wordWrap)
    {
        if (text.Length == 0 || color.A <= 0f)
        {
            return;
        }

        ref var c = ref Add(ScreenDrawKind.Text);
        c.Rect = rect;
        c.Characters = text;
        c.Font = font;
        c.FontSize = size;
        c.Color = color;
        c.Alignment = alignment;
        c.WordWrap = wordWrap;
    }

    public void PushClip(ScreenRect rect)
    {
        ref var c = ref Add(ScreenDrawKind.PushClip);
        c.Rect = rect;
        clipDepth++;
    }

    public void PopClip()
    {
        if (clipDepth == 0)
        {
            return;
        }

        clipDepth--;
        Add(ScreenDrawKind.PopClip);
    }

    private ref ScreenDrawCommand Add(ScreenDrawKind kind)
    {
        if (count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        ref var c = ref commands[count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}
