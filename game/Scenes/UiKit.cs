/*
 * Creates interface objects in a few shared steps: an object under a parent, a UiRect on it, then
 * the widget component. Node places a rectangle by anchor, position and size, and the label,
 * image, button, bar and pad button start from it; Group, FillLabel and Panel stretch over their
 * parent instead. Canvas makes a root without a parent. The builders return the object or
 * component they made, so the caller can bind events and set values. Apart from the shared
 * colours, the class holds nothing.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Small builders for the gameplay interface, so the layout code reads as the layout.</summary>
internal static class UiKit
{
    public static readonly Color PanelColor = new(0.1f, 0.08f, 0.07f, 0.94f);
    /// <summary>
    /// Black at 0.55 opacity, so with ordinary blending the view behind a panel keeps 45 percent of
    /// its brightness.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ButtonColor = new(0.96f, 0.74f, 0.16f, 1f);
    public static readonly Color ButtonPressed = new(0.8f, 0.56f, 0.08f, 1f);
    public static readonly Color DarkText = new(0.14f, 0.1f, 0.06f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.3f, 1f);

    /// <summary>
    /// Each canvas gets the same 1920 by 1080 reference, so sizes passed to the other builders mean
    /// the same on all of them.
    /// </summary>
    public static SceneObject Canvas(Runtime runtime, string name, int sortOrder)
    {
        var obj = runtime.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceWidth = 1920f;
        canvas.ReferenceHeight = 1080f;
        canvas.SortOrder = sortOrder;
        return obj;
    }

    /// <summary>
    /// Has no image or text of its own; it serves as a full-size holder whose children can be
    /// handled as one.
    /// </summary>
    public static SceneObject Group(Runtime runtime, string name, Transform parent)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Stretch();
        return obj;
    }

    public static SceneObject Node(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        return obj;
    }

    /// <summary>
    /// The colour is nullable because Color.White is not a compile-time constant and can't be a
    /// default value; null becomes white below. Wrapping is off, so text longer than the given size
    /// stays on one line.
    /// </summary>
    public static UiText Label(Runtime runtime, string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Node(runtime, name, parent, anchor, position, size).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.WordWrap = false;
        label.Color = color ?? Color.White;
        return label;
    }

    public static UiImage Image(Runtime runtime, string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size, ITexture? texture = null)
    {
        var image = Node(runtime, name, parent, anchor, position, size).AddComponent<UiImage>();
        image.Color = color;
        image.Texture = texture;
        return image;
    }

    /// <summary>A text filling its parent's rectangle.</summary>
    public static UiText FillLabel(Runtime runtime, string name, Transform parent, string text, float fontSize, Color color)
    {
        // Alignment is not set here, unlike in Label, so the text component's own default applies.
        var obj = runtime.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Stretch();
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.WordWrap = false;
        return label;
    }

    /// <summary>A button with its label filling it; returns the button, the label is its first child.</summary>
    public static UiButton Button(Runtime runtime, string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 44f)
    {
        var obj = Node(runtime, name, parent, anchor, position, size);
        var button = obj.AddComponent<UiButton>();
        button.NormalColor = ButtonColor;
        button.PressedColor = ButtonPressed;
        // The label must stay the first child, because LabelOf finds it by index 0. Add icons or
        // other children after it.
        FillLabel(runtime, "Label", obj.Transform, text, fontSize, DarkText);
        return button;
    }

    /// <summary>
    /// Works only for buttons laid out as Button does it. If the first child carries no UiText, the
    /// result is null despite the non-null return type.
    /// </summary>
    public static UiText LabelOf(UiButton button) => button.Transform.GetChild(0).Object.GetComponent<UiText>()!;

    /// <summary>A screen-wide dimmer that catches every pointer, with a centred box on it; the box is returned.</summary>
    public static SceneObject Panel(Runtime runtime, string name, Transform parent, Vector2 size, out SceneObject box)
    {
        var panel = runtime.CreateObject(name, parent);
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<UiImage>().Color = Dim;
        // The box is a child of the dimmer, so showing or hiding the returned panel takes both
        // along. Content belongs in the box, visibility on the panel.
        box = Image(runtime, "Box", panel.Transform, PanelColor, new Vector2(0.5f, 0.5f), Vector2.Zero, size).Object;
        return panel;
    }

    public static UiSlider Bar(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var slider = Node(runtime, name, parent, anchor, position, size).AddComponent<UiSlider>();
        // Makes the slider display only: it can't be dragged, and with raycasts off it doesn't
        // catch pointers meant for what lies beneath. Its range and value are left to the caller.
        slider.Interactable = false;
        slider.RaycastTarget = false;
        slider.FillColor = fill;
        slider.BackgroundColor = new Color(0.1f, 0.05f, 0.05f, 0.75f);
        return slider;
    }

    public static OnScreenButton PadButton(Runtime runtime, string name, Transform parent, string text, Vector2 position, float size)
    {
        // The anchor is fixed at (1, 1), so the position is an offset from that corner, and one
        // size gives a square.
        var obj = Node(runtime, name, parent, new Vector2(1f, 1f), position, new Vector2(size, size));
        var button = obj.AddComponent<OnScreenButton>();
        button.Color = new Color(1f, 1f, 1f, 0.28f);
        button.PressedColor = new Color(1f, 0.85f, 0.4f, 0.6f);
        var label = runtime.CreateObject("Label", obj.Transform);
        label.AddComponent<UiRect>().Stretch();
        var caption = label.AddComponent<UiText>();
        caption.Text = text;
        // Scales the caption with the button: a size of 200 gives a font size of 48.
        caption.FontSize = size * 0.24f;
        caption.WordWrap = false;
        return button;
    }
}
