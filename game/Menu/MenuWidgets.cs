/*
 * Gives the menu's elements one set of colours and passes their layout on to UiKit. The simple
 * builders forward their arguments unchanged, while Button and Panel are put together from them
 * and fill in the palette. Nothing is kept between calls: each one creates a new object under the
 * given parent, and wiring clicks is left to the caller.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The menu's palette over the shared screen-element builders, so the scene code reads as its layout.</summary>
internal static class MenuWidgets
{
    public static readonly Color PanelColor = new(0.09f, 0.11f, 0.16f, 1f);
    public static readonly Color ButtonColor = new(0.96f, 0.74f, 0.16f, 1f);
    public static readonly Color ButtonPressedColor = new(0.82f, 0.58f, 0.08f, 1f);
    public static readonly Color ButtonDisabledColor = new(0.45f, 0.45f, 0.48f, 0.9f);
    public static readonly Color ButtonTextColor = new(0.12f, 0.1f, 0.08f, 1f);
    /// <summary>
    /// Seen only as a rim: the shop puts a 164-unit outline behind a 140-unit swatch, which leaves
    /// 12 units on each side.
    /// </summary>
    public static readonly Color OutlineColor = new(1f, 0.92f, 0.3f, 1f);

    public static SceneObject Node(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiKit.Node(runtime, name, parent, anchor, position, size);

    public static UiText Label(Runtime runtime, string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiKit.Label(runtime, name, parent, text, fontSize, anchor, position, size, alignment: alignment);

    public static UiText FillLabel(Runtime runtime, string name, Transform parent, string text, float fontSize, Color color) =>
        UiKit.FillLabel(runtime, name, parent, text, fontSize, color);

    public static UiImage Image(Runtime runtime, string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size, ITexture? texture = null) =>
        UiKit.Image(runtime, name, parent, color, anchor, position, size, texture);

    /// <summary>A button with a label filling it; the label is the returned button's first child.</summary>
    public static UiButton Button(Runtime runtime, string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 40f)
    {
        var obj = Node(runtime, name, parent, anchor, position, size);
        var button = obj.AddComponent<UiButton>();
        button.NormalColor = ButtonColor;
        button.PressedColor = ButtonPressedColor;
        button.DisabledColor = ButtonDisabledColor;
        // Has to stay the first child made here, because the settings switches and the shop's
        // action button fetch their text with GetChild(0).
        FillLabel(runtime, "Label", obj.Transform, text, fontSize, ButtonTextColor);
        return button;
    }

    /// <summary>A centred panel that catches every pointer inside it, so nothing under it is pressed.</summary>
    public static SceneObject Panel(Runtime runtime, string name, Transform parent, Vector2 size)
    {
        // The centre is only a starting place; the settings and shop builders move the panel
        // afterwards through its UiRect.
        var image = Image(runtime, name, parent, PanelColor, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return image.Object;
    }
}
