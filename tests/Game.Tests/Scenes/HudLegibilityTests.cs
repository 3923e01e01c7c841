/*
 * Walks the interface elements really drawn once the run has started, picks the HUD's
 * free-standing texts and computes the contrast of each against its own outline. The outline is
 * first blended over a background and the text over that result, so translucent colours are judged
 * as they would appear. The draw list is then searched for the outline's copies, since a colour
 * set on the text proves nothing if it isn't drawn. A second test compares the HUD's coin picture
 * with the shared texture.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>The HUD's texts stand on the open scene: each must read at 4.5:1 or better on the brightest and the darkest background.</summary>
public sealed class HudLegibilityTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void EveryHudTextOnTheSceneHasAnOutlineThatReadsOnAnyBackground(int width, int height)
    {
        var market = MarketFixture.Load();
        market.Host.SetScreenSize(width, height);
        market.SkipIntro();
        market.Host.StepFrames(2);

        var hud = market.Find("GameUI");
        int checkedTexts = 0;
        foreach (var widget in market.Runtime.Ui.DrawnElements)
        {
            // Texts directly under a button are left out, as they stand on the button and not on
            // the open scene. Empty texts have nothing to read.
            if (widget is not UiText text || !IsUnder(text, hud) || text.Transform.Parent?.Object.GetComponent<UiButton>() is not null || string.IsNullOrEmpty(text.Text))
            {
                continue;
            }

            checkedTexts++;
            Assert.True(text.OutlineColor.HasValue, text.Object.Name + " has no outline");
            var outline = text.OutlineColor!.Value;
            // White and black are the two extremes; the third is a light blue between them.
            foreach (var behind in new[] { Color.White, Color.Black, new Color(0.55f, 0.72f, 0.88f, 1f) })
            {
                var ring = Over(outline, behind);
                var glyph = Over(text.Color, ring);
                double ratio = Contrast(glyph, ring);
                Assert.True(ratio >= 4.5, $"{text.Object.Name} \"{text.Text}\" reads at {ratio:0.00}:1 over {behind}");
            }

            // The ring is drawn: eight copies in the outline's colour before the text itself.
            int rings = 0;
            foreach (var command in market.Runtime.Ui.DrawList.Commands)
            {
                if (command.Kind == ScreenDrawKind.Text && command.Color.R == outline.R && command.Color.G == outline.G && command.Color.B == outline.B)
                {
                    rings++;
                }
            }

            Assert.True(rings >= 8);
        }

        // Guards against a pass in which the filter above let nothing through and no text was
        // checked.
        Assert.True(checkedTexts >= 4, $"only {checkedTexts} HUD texts drawn");
    }

    [Fact]
    public void TheHudCoinIsTheMenusRoundCoin()
    {
        var market = MarketFixture.Load();
        var icon = market.Find("CoinIcon").GetComponent<UiImage>()!;
        // Same compares references: the icon must use the very texture instance that SkinTextures
        // hands out for this runtime, not an equal copy.
        Assert.Same(SkinTextures.Coin(market.Runtime), icon.Texture);
    }

    /// <summary>
    /// The walk starts at the component's own transform, so a component sitting on the root itself
    /// counts as under it.
    /// </summary>
    private static bool IsUnder(Component component, SceneObject root)
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            if (t.Object == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Blends by the top colour's alpha and returns an opaque result, which lets the calls be
    /// chained: outline over scene, then text over outline.
    /// </summary>
    private static Color Over(Color top, Color below) => new(
        (top.R * top.A) + (below.R * (1f - top.A)),
        (top.G * top.A) + (below.G * (1f - top.A)),
        (top.B * top.A) + (below.B * (1f - top.A)),
        1f);

    /// <summary>
    /// The WCAG contrast ratio. The lighter colour goes on top whichever argument it is, so the
    /// order doesn't matter; white against black gives 1.05 / 0.05 = 21, equal colours give 1.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    /// <summary>
    /// Undoes the sRGB curve, because luminance must be summed from linear light and not from the
    /// stored channel values.
    /// </summary>
    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
