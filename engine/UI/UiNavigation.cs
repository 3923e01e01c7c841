using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Keyboard and gamepad focus for the screen interface: arrow keys, the D-pad and the left stick move
/// focus to the nearest element that way, Tab and Shift+Tab step through elements in drawing order,
/// and Enter, Space or the south button press the focused element. Only elements a pointer could
/// reach (not covered by a panel) on navigable canvases take focus. The focus frame shows from the
/// first navigation input until the mouse is used again.
/// </summary>
internal sealed class UiNavigation
{
    private const float StickThreshold = 0.5f;

    private readonly UiSystem ui;
    private readonly UiWidget?[] history = new UiWidget?[16];
    private int historyCount;
    private UiWidget? submitting;
    private Vector2 stickHeld;

    public UiNavigation(UiSystem ui) => this.ui = ui;

    public UiWidget? Focused { get; private set; }

    public bool FocusVisible { get; private set; }

    public void Step(InputState input)
    {
        if (input.MouseDelta != Vector2.Zero || input.WentDown(MouseButton.Left))
        {
            FocusVisible = false;
        }

        if (!ui.RoutingEnabled)
        {
            CancelSubmit();
            return;
        }

        if (Focused is not null && !IsCandidate(Focused))
        {
            CancelSubmit();
            Remember(Focused);
            Focused = Recall();
        }

        var direction = ReadDirection(input);
        bool tab = input.WentDown(Key.Tab);
        if (direction != Vector2.Zero || tab)
        {
            if (!FocusVisible || Focused is null)
            {
                // The first navigation input shows where focus is before it moves anything.
                FocusVisible = true;
                Focused ??= First();
            }
            else if (tab)
            {
                MoveTo(Step(Focused, input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift) ? -1 : 1));
            }
            else if (direction.Y != 0f || !Focused.OnNavigateSideways(MathF.Sign(direction.X)))
            {
                MoveTo(Nearest(Focused, direction));
            }
        }

        bool submitDown = input.WentDown(Key.Enter) || input.WentDown(Key.Space) || input.WentDown(GamepadButton.South);
        if (submitDown && FocusVisible && Focused is not null && submitting is null)
        {
            submitting = Focused;
            Focused.OnSubmitDown();
        }

        bool submitUp = input.WentUp(Key.Enter) || input.WentUp(Key.Space) || input.WentUp(GamepadButton.South);
        if (submitUp && submitting is not null)
        {
            var widget = submitting;
            submitting = null;
            widget.OnSubmitUp(cancelled: !IsCandidate(widget));
        }
    }

    /// <summary>Whether focus could rest on the widget now: focusable, drawn last frame, uncovered, on a navigable canvas.</summary>
    public bool IsCandidate(UiWidget widget)
    {
        if (widget.IsGone || !widget.IsActiveAndEnabled || !widget.CanFocus || !OnNavigableCanvas(widget))
        {
            return false;
        }

        var rect = widget.ScreenRect;
        return rect.Width > 0f && rect.Height > 0f && ui.HandlerAt(rect.Center) == widget;
    }

    private void CancelSubmit()
    {
        if (submitting is not null)
        {
            var widget = submitting;
            submitting = null;
            widget.OnSubmitUp(cancelled: true);
        }
    }

    private Vector2 ReadDirection(InputState input)
    {
        var direction = Vector2.Zero;
        if (input.WentDown(Key.Up) || input.WentDown(GamepadButton.DpadUp))
        {
            direction = new Vector2(0f, -1f);
        }
        else if (input.WentDown(Key.Down) || input.WentDown(GamepadButton.DpadDown))
        {
            direction = new Vector2(0f, 1f);
        }
        else if (input.WentDown(Key.Left) || input.WentDown(GamepadButton.DpadLeft))
        {
            direction = new Vector2(-1f, 0f);
        }
        else if (input.WentDown(Key.Right) || input.WentDown(GamepadButton.DpadRight))
        {
            direction = new Vector2(1f, 0f);
        }

        // The stick navigates once per push past the threshold, in screen directions (y down).
        var stick = input.LeftStick;
        var pushed = new Vector2(
            MathF.Abs(stick.X) > StickThreshold ? MathF.Sign(stick.X) : 0f,
            MathF.Abs(stick.Y) > StickThreshold ? -MathF.Sign(stick.Y) : 0f);
        if (pushed != stickHeld && direction == Vector2.Zero)
        {
            if (pushed.Y != 0f && pushed.Y != stickHeld.Y)
            {
                direction = new Vector2(0f, pushed.Y);
            }
            else if (pushed.X != 0f && pushed.X != stickHeld.X)
            {
                direction = new Vector2(pushed.X, 0f);
            }
        }

        stickHeld = pushed;
        return direction;
    }

    private void MoveTo(UiWidget? next)
    {
        if (next is null || next == Focused)
        {
            return;
        }

        CancelSubmit();
        if (Focused is not null)
        {
            Remember(Focused);
        }

        Focused = next;
    }

    private void Remember(UiWidget widget)
    {
        // Each element once, latest last, so a long walk through one panel does not push out the way back.
        for (int i = 0; i < historyCount; i++)
        {
            if (history[i] == widget)
            {
                Array.Copy(history, i + 1, history, i, historyCount - i - 1);
                historyCount--;
                break;
            }
        }

        if (historyCount == history.Length)
        {
            Array.Copy(history, 1, history, 0, history.Length - 1);
            historyCount--;
        }

        history[historyCount++] = widget;
    }

    /// <summary>After the focused element went away (its panel closed): the latest earlier focus that is back, else the first element.</summary>
    private UiWidget? Recall()
    {
        for (int i = historyCount - 1; i >= 0; i--)
        {
            var widget = history[i];
            if (widget is not null && IsCandidate(widget))
            {
                Array.Copy(history, i + 1, history, i, historyCount - i - 1);
                historyCount--;
                return widget;
            }
        }

        return FocusVisible ? First() : null;
    }

    private UiWidget? First()
    {
        var drawn = ui.DrawnElements;
        for (int i = 0; i < drawn.Count; i++)
        {
            if (IsCandidate(drawn[i]))
            {
                return drawn[i];
            }
        }

        return null;
    }

    private UiWidget? Step(UiWidget from, int step)
    {
        var drawn = ui.DrawnElements;
        int start = -1;
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i] == from)
            {
                start = i;
                break;
            }
        }

        for (int n = 1; n <= drawn.Count; n++)
        {
            int i = ((start + (step * n)) % drawn.Count + drawn.Count) % drawn.Count;
            if (IsCandidate(drawn[i]))
            {
                return drawn[i];
            }
        }

        return null;
    }

    /// <summary>The candidate ahead in the direction, preferring the one most in line with the focused element.</summary>
    private UiWidget? Nearest(UiWidget from, Vector2 direction)
    {
        var origin = from.ScreenRect.Center;
        UiWidget? best = null;
        float bestScore = float.MaxValue;
        var drawn = ui.DrawnElements;
        for (int i = 0; i < drawn.Count; i++)
        {
            var widget = drawn[i];
            if (widget == from || !IsCandidate(widget))
            {
                continue;
            }

            var offset = widget.ScreenRect.Center - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = widget;
            }
        }

        return best;
    }

    private static bool OnNavigableCanvas(UiWidget widget)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.TryGetComponent<Canvas>(out var canvas))
            {
                return canvas.Navigable;
            }
        }

        return false;
    }
}
