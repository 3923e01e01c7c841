/*
 * Replays a frame's list of 2D commands through Raylib in list order, so later commands cover
 * earlier ones. Paint walks the list once and hands each command to a drawing or clipping step;
 * textures come from GpuResources, and text is split into lines by TextLayout and drawn by
 * FontLibrary. The clip stack and the reused line list are shared state, so one Paint call has to
 * finish before the next begins.
 */
using System.Numerics;
using MarketBrawl.Engine;
using Raylib_cs;
using Color = MarketBrawl.Engine.Color;

namespace MarketBrawl.Desktop;

/// <summary>Draws the frame's 2D command list (screen UI, then the immediate GUI) over the 3D scene.</summary>
internal sealed class ScreenPainter
{
    // A material's "_RotationAngle" is in radians, as the overlay's loading circle sets it.
    private const string RotationProperty = "_RotationAngle";

    private readonly FontLibrary fonts;
    private readonly GpuResources resources;
    private readonly List<TextLine> lines = new();
    private readonly ScreenRect[] clips = new ScreenRect[32];
    private int clipDepth;

    public ScreenPainter(FontLibrary fonts, GpuResources resources)
    {
        this.fonts = fonts;
        this.resources = resources;
    }

    public int Commands { get; private set; }

    public void Paint(ScreenDrawList list, int mipLimit, long frame)
    {
        // Each list starts unclipped, whatever an earlier Paint that ended in an exception left
        // behind.
        clipDepth = 0;
        var commands = list.Commands;
        Commands = commands.Length;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case ScreenDrawKind.FillRect:
                    Raylib.DrawRectangleRec(ToRect(c.Rect), ToRaylib(c.Color));
                    break;
                case ScreenDrawKind.Texture:
                    DrawTexture(in c, mipLimit, frame);
                    break;
                case ScreenDrawKind.Text:
                    DrawText(in c);
                    break;
                case ScreenDrawKind.PushClip:
                    PushClip(c.Rect);
                    break;
                case ScreenDrawKind.PopClip:
                    PopClip();
                    break;
            }
        }

        // Pushes without a matching pop are undone here, so the scissor does not stay on for
        // whatever is drawn next.
        while (clipDepth > 0)
        {
            PopClip();
        }
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 becomes 128 and 1 becomes 255.
    /// The clamp keeps channels outside 0 to 1 from wrapping round in the byte cast.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private static Rectangle ToRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawTexture(in ScreenDrawCommand c, int mipLimit, long frame)
    {
        if (c.Texture is not MarketBrawl.Engine.Texture texture)
        {
            // Only engine textures carry pixels; anything else draws as its tint.
            Raylib.DrawRectangleRec(ToRect(c.Rect), ToRaylib(c.Color));
            return;
        }

        var gpu = resources.GetTexture(texture, mipLimit);
        gpu.LastUsedFrame = frame;
        float rotation = 0f;
        if (c.Material is { } material && material.TryGetFloat(RotationProperty, out float angle) && float.IsFinite(angle))
        {
            // Raylib takes degrees, so a material angle of pi / 2 becomes 90.
            rotation = angle * (180f / MathF.PI);
        }

        var source = new Rectangle(0f, 0f, gpu.Width, gpu.Height);
        var size = new Vector2(c.Rect.Width, c.Rect.Height);
        // Rotate about the rectangle's centre.
        var dest = new Rectangle(c.Rect.X + size.X * 0.5f, c.Rect.Y + size.Y * 0.5f, size.X, size.Y);
        // Raylib puts the origin point of the quad at dest's corner, so dest is moved by the same
        // half size. A 40 by 20 rectangle at (100, 50) gets dest (120, 60) and origin (20, 10),
        // and unrotated covers its own area again.
        Raylib.DrawTexturePro(gpu.AsRaylib, source, dest, size * 0.5f, rotation, ToRaylib(c.Color));
    }

    private void DrawText(in ScreenDrawCommand c)
    {
        if (c.Characters.IsEmpty || c.FontSize <= 0f)
        {
            return;
        }

        var text = c.Characters.Span;
        // One list serves every text command, so the previous command's lines are dropped first.
        lines.Clear();
        TextLayout.Layout(text, c.Font, c.FontSize, c.Rect, c.Alignment, c.WordWrap, fonts, lines);
        var tint = ToRaylib(c.Color);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            fonts.DrawLine(text.Slice(line.Start, line.Length), c.Font, c.FontSize, new Vector2(line.X, line.Y), tint);
        }
    }

    private void PushClip(ScreenRect rect)
    {
        // A nested clip is cut to the one around it, so it can only narrow the visible area.
        var clip = clipDepth > 0 ? clips[clipDepth - 1].Intersect(rect) : rect;
        if (clipDepth < clips.Length)
        {
            clips[clipDepth] = clip;
        }

        clipDepth++;
        ApplyClip(clip);
    }

    private void PopClip()
    {
        if (clipDepth == 0)
        {
            return;
        }

        // Raylib holds a single scissor rectangle, not a stack. Leaving an inner clip must
        // therefore set the enclosing one again, and only leaving the outermost turns the scissor
        // off.
        clipDepth--;
        if (clipDepth == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            ApplyClip(clips[Math.Min(clipDepth, clips.Length) - 1]);
        }
    }

    private static void ApplyClip(ScreenRect clip)
    {
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));
    }
}
