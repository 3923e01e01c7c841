/*
 * Subclasses of the overlay's base elements that fill in their styles and texts with fixed values
 * in Localize, whatever the language. Localize has to run before an element is drawn or its styles
 * are read, since the fixed values are assigned there and not in a constructor. Some classes
 * expose the protected styles or loading circle assets to tests, and the popups report button
 * clicks by adding a word to a list the caller owns.
 */
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>Base elements with opaque backgrounds and texts, so every rectangle they draw shows in the draw list.</summary>
internal static class Paint
{
    /// <summary>
    /// Builds a new style on each call, so elements and their parts do not share one instance.
    /// </summary>
    public static GuiStyle Opaque() => new() { Normal = { BackgroundColor = Color.Green } };
}

internal sealed class PaintedNotification(Runtime runtime) : CountdownNotification(runtime)
{
    /// <summary>
    /// Reads the field on each access, so it follows the replacement made by every Localize call.
    /// </summary>
    public GuiStyle Style => notificationStyle;

    public override void Localize(LanguageType languageType)
    {
        notificationStyle = Paint.Opaque();
        notificationText = "notice";
    }
}

internal sealed class PaintedShadow(Runtime runtime) : ShadowMessage(runtime)
{
    public GuiStyle Style => shadowStyle;

    public override void Localize(LanguageType languageType)
    {
        shadowStyle = Paint.Opaque();
        shadowText = "shadow";
    }
}

internal sealed class PaintedLoading(RuntimeAssets assets, Runtime runtime) : LoadingMessage(assets, runtime)
{
    public GuiStyle Style => headerStyle;

    /// <summary>
    /// Exposed as the base class holds it; Localize below sets only the header's style and text,
    /// not the circle.
    /// </summary>
    public Material CircleMaterial => loadingCircleMaterial;

    public ITexture? CircleTexture => loadingCircleTexture;

    public override void Localize(LanguageType languageType)
    {
        headerStyle = Paint.Opaque();
        headerText = "loading";
    }
}

internal sealed class PaintedOneButton(Runtime runtime, List<string> clicks) : PopupOneButton(runtime)
{
    /// <summary>
    /// Message first, then the button; the array is built anew on each read, so one taken before
    /// Localize does not pick up the styles assigned there.
    /// </summary>
    public GuiStyle[] Styles => new[] { messageStyle, buttonStyle };

    public override void Localize(LanguageType languageType)
    {
        (messageStyle, buttonStyle) = (Paint.Opaque(), Paint.Opaque());
        (messageText, buttonText) = ("message", "button");
    }

    /// <summary>
    /// Replaces the base class's click handling with a note in the list, so a test can check that a
    /// click reached the button.
    /// </summary>
    protected override void OnButtonClick() => clicks.Add("button");
}

internal sealed class PaintedTwoButtons(Runtime runtime, List<string> clicks) : PopupTwoButtons(runtime)
{
    public override void Localize(LanguageType languageType)
    {
        (messageStyle, firstButtonStyle, secondButtonStyle) = (Paint.Opaque(), Paint.Opaque(), Paint.Opaque());
        (messageText, firstButtonText, secondButtonText) = ("message", "first", "second");
    }

    /// <summary>
    /// Each handler adds its own word, so the list shows which button was hit and in what order.
    /// </summary>
    protected override void OnFirstButtonClick() => clicks.Add("first");

    protected override void OnSecondButtonClick() => clicks.Add("second");
}

internal sealed class PaintedThreeButtons(Runtime runtime, List<string> clicks) : PopupThreeButtons(runtime)
{
    /// <summary>
    /// The order is message, first, second, third, and a test that indexes the array depends on it.
    /// </summary>
    public GuiStyle[] Styles => new[] { messageStyle, firstButtonStyle, secondButtonStyle, thirdButtonStyle };

    /// <summary>
    /// All four parts get a background and a text, so none of them is missing from the draw list
    /// for want of either.
    /// </summary>
    public override void Localize(LanguageType languageType)
    {
        (messageStyle, firstButtonStyle, secondButtonStyle, thirdButtonStyle) = (Paint.Opaque(), Paint.Opaque(), Paint.Opaque(), Paint.Opaque());
        (messageText, firstButtonText, secondButtonText, thirdButtonText) = ("message", "first", "second", "third");
    }

    protected override void OnFirstButtonClick() => clicks.Add("first");

    protected override void OnSecondButtonClick() => clicks.Add("second");

    protected override void OnThirdButtonClick() => clicks.Add("third");
}
