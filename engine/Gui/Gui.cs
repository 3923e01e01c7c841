using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// The immediate GUI. Each frame's GUI stage runs one pass over the components' GUI callbacks per
/// queued input event (mouse presses and releases, key presses), then a repaint pass that draws into
/// the screen draw list after the canvases. Controls handle input in the event passes and draw in the
/// repaint pass; a button's click is reported in exactly one pass, and of overlapping buttons the one
/// drawn first takes the press.
/// </summary>
public sealed class Gui
{
    private readonly Runtime runtime;
    private QueuedEvent[] queue = new QueuedEvent[16];
    private int queued;
    private int controlCounter;
    private int hotControl;

    internal Gui(Runtime runtime)
    {
        this.runtime = runtime;
        DefaultBoxStyle = new GuiStyle
        {
            Alignment = TextAlignment.UpperCenter,
            Padding = new GuiPadding(4, 4, 4, 4),
            Normal = { BackgroundColor = new Color(0f, 0f, 0f, 0.6f) },
        };
        DefaultButtonStyle = new GuiStyle
        {
            Alignment = TextAlignment.MiddleCenter,
            Padding = new GuiPadding(6, 6, 3, 3),
            Normal = { BackgroundColor = new Color(0.25f, 0.25f, 0.25f, 0.9f) },
            Hover = { BackgroundColor = new Color(0.35f, 0.35f, 0.35f, 0.9f) },
            Active = { BackgroundColor = new Color(0.15f, 0.15f, 0.15f, 0.9f) },
        };
    }

    /// <summary>The event of the pass running now.</summary>
    public GuiEvent CurrentEvent { get; } = new();

    public GuiStyle DefaultBoxStyle { get; }

    public GuiStyle DefaultButtonStyle { get; }

    public int ScreenWidth => runtime.ScreenWidth;

    public int ScreenHeight => runtime.ScreenHeight;

    private ScreenDrawList DrawList => runtime.Ui.DrawList;

    private bool Repainting => CurrentEvent.Kind == GuiEventKind.Repaint;

    /// <summary>A box with text; it draws only and takes no input.</summary>
    public void Box(ScreenRect rect, string? text, GuiStyle? style = null)
    {
        if (Repainting)
        {
            DrawStyled(rect, text, style ?? DefaultBoxStyle, (style ?? DefaultBoxStyle).Normal);
        }
    }

    /// <summary>A button; true in the one pass that completes a click on it (press and release over it).</summary>
    public bool Button(ScreenRect rect, string? text, GuiStyle? style = null)
    {
        style ??= DefaultButtonStyle;
        int id = ++controlCounter;
        var e = CurrentEvent;
        switch (e.Kind)
        {
            case GuiEventKind.MouseDown:
                if (!e.IsUsed && e.Button == MouseButton.Left && rect.Contains(e.MousePosition))
                {
                    hotControl = id;
                    e.Use();
                }

                return false;

            case GuiEventKind.MouseUp:
                if (hotControl != id || e.Button != MouseButton.Left)
                {
                    return false;
                }

                hotControl = 0;
                if (e.IsUsed)
                {
                    return false;
                }

                e.Use();
                return rect.Contains(e.MousePosition);

            case GuiEventKind.Repaint:
                bool over = rect.Contains(runtime.Input.MousePosition);
                var state = hotControl == id ? style.Active : over ? style.Hover : style.Normal;
                DrawStyled(rect, text, style, state);
                return false;

            default:
                return false;
        }
    }

    /// <summary>A texture stretched over the rectangle, drawn through a material whose float properties the renderer reads.</summary>
    public void DrawTexture(ScreenRect rect, ITexture? texture, IMaterialProperties? material = null)
    {
        if (Repainting && texture is not null)
        {
            DrawList.DrawTexture(rect, texture, Color.White, material);
        }
    }

    /// <summary>Runs this frame's passes: one per queued event, then the repaint pass.</summary>
    internal void RunPasses()
    {
        CollectEvents();
        for (int i = 0; i < queued; i++)
        {
            var q = queue[i];
            CurrentEvent.Reset(q.Kind, q.Mouse, q.Button, q.Key);
            controlCounter = 0;
            runtime.RunGuiPass();
            if (q.Kind == GuiEventKind.MouseUp && q.Button == MouseButton.Left)
            {
                // A press whose button was not drawn again must not turn a later release into a click.
                hotControl = 0;
            }
        }

        CurrentEvent.Reset(GuiEventKind.Repaint, runtime.Input.MousePosition, MouseButton.Left, Key.None);
        controlCounter = 0;
        runtime.RunGuiPass();
    }

    private void CollectEvents()
    {
        queued = 0;
        var input = runtime.Input;
        var mouse = input.MousePosition;
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            if (input.WentDown(button))
            {
                Enqueue(GuiEventKind.MouseDown, mouse, button, Key.None);
            }
        }

        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            if (input.WentUp(button))
            {
                Enqueue(GuiEventKind.MouseUp, mouse, button, Key.None);
            }
        }

        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (input.WentDown((Key)k))
            {
                Enqueue(GuiEventKind.KeyDown, mouse, MouseButton.Left, (Key)k);
            }
        }
    }

    private void Enqueue(GuiEventKind kind, Vector2 mouse, MouseButton button, Key key)
    {
        if (queued == queue.Length)
        {
            Array.Resize(ref queue, queue.Length * 2);
        }

        queue[queued++] = new QueuedEvent(kind, mouse, button, key);
    }

    private void DrawStyled(ScreenRect rect, string? text, GuiStyle style, GuiStyleState state)
    {
        var list = DrawList;
        if (state.Background is { } background)
        {
            list.DrawTexture(rect, background, state.BackgroundColor.A > 0f ? state.BackgroundColor : Color.White);
        }
        else
        {
            list.FillRect(rect, state.BackgroundColor);
        }

        if (!string.IsNullOrEmpty(text))
        {
            var padding = style.Padding;
            var inner = rect.Inset(padding.Left, padding.Right, padding.Top, padding.Bottom);
            list.DrawText(inner, text, style.Font, style.EffectiveFontSize, state.TextColor, style.Alignment, style.WordWrap);
        }
    }

    private readonly record struct QueuedEvent(GuiEventKind Kind, Vector2 Mouse, MouseButton Button, Key Key);
}
