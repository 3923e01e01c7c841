using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// The runtime's screen interface: lays out and draws the enabled canvases into <see cref="DrawList"/>
/// at the start of each GUI stage, keeps the world bars for the renderer, and routes pointers to the
/// elements in the input stage, using the layout the player saw last frame.
/// </summary>
public sealed class UiSystem
{
    private const int MousePointer = -1;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<WorldBar> bars = new();
    private readonly List<InputRouter> routers = new();
    private readonly List<UiWidget> drawn = new();
    private readonly List<LookZone> lookZones = new();
    private readonly List<PointerState> pointers = new();
    private readonly int[] touchIds = new int[InputState.MaxTouches];
    private readonly int[] previousTouchIds = new int[InputState.MaxTouches];
    private int touchIdCount;
    private int previousTouchIdCount;
    private int enableCounter;

    private readonly UiNavigation navigation;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        navigation = new UiNavigation(this);
    }

    /// <summary>The element with keyboard and gamepad focus; null when none.</summary>
    public UiWidget? Focused => navigation.Focused;

    /// <summary>Whether the focus frame shows: from a navigation key until the mouse is used.</summary>
    public bool FocusVisible => navigation.FocusVisible && navigation.Focused is not null;

    /// <summary>The element that a mouse press would reach now; null when none.</summary>
    public UiWidget? Hovered { get; private set; }

    /// <summary>Colour of the focus frame's inner line; a dark line runs outside it so it shows on light and dark alike.</summary>
    public Color FocusColor { get; set; } = Color.White;

    public ScreenDrawList DrawList { get; } = new();

    /// <summary>Text metrics for layout; the desktop sets its real one.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    public IReadOnlyList<WorldBar> WorldBars => bars;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The elements drawn last frame, bottom first: the order pointers are tested in, from the end.</summary>
    public IReadOnlyList<UiWidget> DrawnElements => drawn;

    /// <summary>Whether an active, enabled input router delivers pointers now.</summary>
    public bool RoutingEnabled => routers.Count > 0;

    /// <summary>The topmost element that catches pointers at a screen point, from last frame's layout; null when none.</summary>
    public UiWidget? HitTest(Vector2 point)
    {
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            var widget = drawn[i];
            if (widget.RaycastTarget && !widget.IsGone && widget.IsActiveAndEnabled && widget.ScreenRect.Contains(point))
            {
                return widget;
            }
        }

        return null;
    }

    /// <summary>The element a press at the point would reach: the hit one or the nearest above it that acts on pointers.</summary>
    public UiWidget? HandlerAt(Vector2 point) => FindHandler(HitTest(point));

    internal void RegisterCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.EnableOrder = ++enableCounter;
            canvases.Add(canvas);
        }
    }

    internal void UnregisterCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void RegisterBar(WorldBar bar)
    {
        if (!bars.Contains(bar))
        {
            bars.Add(bar);
        }
    }

    internal void UnregisterBar(WorldBar bar) => bars.Remove(bar);

    internal void RegisterRouter(InputRouter router)
    {
        if (!routers.Contains(router))
        {
            routers.Add(router);
        }
    }

    internal void UnregisterRouter(InputRouter router) => routers.Remove(router);

    /// <summary>Clears the draw list and draws every canvas into it, laying out as it goes.</summary>
    internal void LayoutAndDraw()
    {
        DrawList.Clear();
        drawn.Clear();
        lookZones.Clear();
        SortCanvases();
        var screen = new ScreenRect(0f, 0f, runtime.ScreenWidth, runtime.ScreenHeight);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsGone || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            float scale = canvas.ScaleFactor;
            var transform = canvas.Transform;
            var rect = canvas.Object.TryGetComponent<UiRect>(out var own) ? own.ScreenRect = screen : screen;
            DrawObjectWidgets(canvas.Object, rect, scale);
            for (int c = 0; c < transform.ChildCount; c++)
            {
                LayoutTree(transform.GetChild(c).Object, rect, scale);
            }
        }

        DrawFocusFrame();
    }

    private void DrawFocusFrame()
    {
        if (!FocusVisible || navigation.Focused is not { IsGone: false } focused || !focused.IsActiveAndEnabled)
        {
            return;
        }

        float line = MathF.Max(2f, 4f * focused.Scale);
        var inner = focused.ScreenRect;
        var outer = new ScreenRect(inner.X - line, inner.Y - line, inner.Width + (2f * line), inner.Height + (2f * line));
        var shadow = new ScreenRect(outer.X - (line * 0.5f), outer.Y - (line * 0.5f), outer.Width + line, outer.Height + line);
        Outline(shadow, line * 0.5f, new Color(0.05f, 0.05f, 0.08f, 0.9f));
        Outline(outer, line, FocusColor);
    }

    private void Outline(ScreenRect r, float width, Color color)
    {
        DrawList.FillRect(new ScreenRect(r.X, r.Y, r.Width, width), color);
        DrawList.FillRect(new ScreenRect(r.X, r.Y + r.Height - width, r.Width, width), color);
        DrawList.FillRect(new ScreenRect(r.X, r.Y + width, width, r.Height - (2f * width)), color);
        DrawList.FillRect(new ScreenRect(r.X + r.Width - width, r.Y + width, width, r.Height - (2f * width)), color);
    }

    private void LayoutTree(SceneObject obj, ScreenRect parent, float scale)
    {
        if (!obj.ActiveInHierarchy || obj.IsGone || obj.TryGetComponent<Canvas>(out _))
        {
            // A nested canvas draws as a root of its own.
            return;
        }

        var rect = parent;
        if (obj.TryGetComponent<UiRect>(out var uiRect))
        {
            rect = uiRect.Compute(parent, scale);
            uiRect.ScreenRect = rect;
        }

        DrawObjectWidgets(obj, rect, scale);
        var transform = obj.Transform;
        for (int c = 0; c < transform.ChildCount; c++)
        {
            LayoutTree(transform.GetChild(c).Object, rect, scale);
        }
    }

    private void DrawObjectWidgets(SceneObject obj, ScreenRect rect, float scale)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiWidget widget || !widget.IsActiveAndEnabled)
            {
                continue;
            }

            widget.ScreenRect = rect;
            widget.Scale = scale;
            drawn.Add(widget);
            if (widget is LookZone zone)
            {
                lookZones.Add(zone);
            }

            try
            {
                widget.Draw(DrawList);
            }
            catch (Exception ex) when (!runtime.RethrowExceptions)
            {
                runtime.Log.Error($"{widget} failed to draw: {ex}");
            }
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: the list is short and nearly always sorted already, and it does not allocate.
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], item) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableOrder.CompareTo(b.EnableOrder);

    /// <summary>Presses, drags and releases of the mouse and of touches, to the elements under them.</summary>
    internal void RoutePointers()
    {
        var input = runtime.Input;
        bool routing = RoutingEnabled;
        Hovered = routing && input.TouchCount == 0 ? HandlerAt(input.MousePosition) : null;
        for (int i = 0; i < pointers.Count; i++)
        {
            pointers[i] = pointers[i] with { Seen = false };
        }

        // The mouse.
        if (input.IsHeld(MouseButton.Left) || input.WentUp(MouseButton.Left))
        {
            Track(MousePointer, input.MousePosition, input.MouseDelta, input.IsHeld(MouseButton.Left), input.WentDown(MouseButton.Left), routing);
        }

        Array.Copy(touchIds, previousTouchIds, touchIdCount);
        previousTouchIdCount = touchIdCount;
        touchIdCount = 0;
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            touchIds[touchIdCount++] = touch.Id;
            bool began = Array.IndexOf(previousTouchIds, touch.Id, 0, previousTouchIdCount) < 0;
            Track(touch.Id, touch.Position, Vector2.Zero, true, began, routing);
        }

        // Pointers that are gone (a lifted touch, a mouse press that ended unseen) are released.
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            var p = pointers[i];
            if (!p.Seen)
            {
                Release(p, p.Position, cancelled: !routing);
                pointers.RemoveAt(i);
            }
        }

        for (int i = 0; i < lookZones.Count; i++)
        {
            if (!lookZones[i].IsGone)
            {
                lookZones[i].EndFrame();
            }
        }

        navigation.Step(input);
    }

    private void Track(int id, Vector2 position, Vector2 mouseDelta, bool held, bool began, bool routing)
    {
        int index = -1;
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id == id)
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            // Only a press that starts now counts: one held since before the router was on is ignored.
            if (!held || !began || !routing)
            {
                return;
            }

            var target = FindHandler(HitTest(position));
            var state = new PointerState(id, target, position, position, true);
            pointers.Add(state);
            if (target is not null)
            {
                Deliver(target, new UiPointer(id, position, Vector2.Zero, position), Phase.Down, false, false);
            }

            return;
        }

        var p = pointers[index];
        if (!routing)
        {
            // Switching the router off cancels presses in progress.
            Release(p, position, cancelled: true);
            pointers.RemoveAt(index);
            return;
        }

        var delta = id == MousePointer ? mouseDelta : position - p.Position;
        if (!held)
        {
            Release(p with { Position = position }, position, cancelled: false);
            pointers.RemoveAt(index);
            return;
        }

        pointers[index] = p with { Position = position, Seen = true };
        if (p.Target is { IsGone: false } t && t.IsActiveAndEnabled && delta != Vector2.Zero)
        {
            Deliver(t, new UiPointer(id, position, delta, p.PressPosition), Phase.Drag, false, false);
        }
    }

    private void Release(PointerState p, Vector2 position, bool cancelled)
    {
        if (p.Target is { IsGone: false } target)
        {
            bool over = FindHandler(HitTest(position)) == target;
            Deliver(target, new UiPointer(p.Id, position, Vector2.Zero, p.PressPosition), Phase.Up, over, cancelled);
        }
    }

    private static UiWidget? FindHandler(UiWidget? hit)
    {
        if (hit is null)
        {
            return null;
        }

        // The element hit, or the nearest element above it that acts on pointers (a label on a button).
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (int i = components.Count - 1; i >= 0; i--)
            {
                if (components[i] is UiWidget { HandlesPointer: true } handler && handler.IsActiveAndEnabled)
                {
                    return handler;
                }
            }

            if (t.Object.TryGetComponent<Canvas>(out _))
            {
                break;
            }
        }

        return null;
    }

    private void Deliver(UiWidget target, in UiPointer pointer, Phase phase, bool over, bool cancelled)
    {
        try
        {
            switch (phase)
            {
                case Phase.Down:
                    target.OnPointerDown(pointer);
                    break;
                case Phase.Drag:
                    target.OnPointerDrag(pointer);
                    break;
                default:
                    target.OnPointerUp(pointer, over, cancelled);
                    break;
            }
        }
        catch (Exception ex) when (!runtime.RethrowExceptions)
        {
            runtime.Log.Error($"{target} failed on a pointer: {ex}");
        }
    }

    private enum Phase
    {
        Down,
        Drag,
        Up,
    }

    private readonly record struct PointerState(int Id, UiWidget? Target, Vector2 Position, Vector2 PressPosition, bool Seen);
}
