/*
 * Places overlay elements in a real overlay on a headless host and checks what they draw, how
 * their text scales, how clicks reach buttons and how the loading circle turns. A test registers a
 * module, publishes a language event where texts matter, steps the host, and then reads the draw
 * list, the styles or the click list. Register and Build do the set-up, DrawnRectangles flattens
 * the draw list for comparison, and Click plays a press and release over two frames.
 */
using System.Numerics;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests.Overlay;

public class BaseElementTests
{
    private readonly HeadlessHost host = new(rethrow: true);
    private readonly EventAggregator aggregator = new();
    private readonly List<string> clicks = new();
    private readonly RuntimeAssets assets;
    private readonly BareOverlay overlay;

    public BaseElementTests()
    {
        // The expected rectangles are in pixels of this 1080 by 1920 screen, so the size is set
        // before the overlay is built.
        host.SetScreenSize(1080, 1920);
        assets = OverlayRig.LoadShippedAssets(host.Runtime);
        overlay = new BareOverlay(aggregator, new EventDispatcher(host.Runtime), assets, host.Runtime);
    }

    /// <summary>
    /// Each group of four numbers is x, y, width and height, in drawing order. Popups are centred
    /// with gaps of 50: three buttons take 400 + 3 * (50 + 200) = 1150, so the message starts at
    /// (1920 - 1150) / 2 = 385 and the first button at 385 + 400 + 50 = 835.
    /// </summary>
    public static TheoryData<string, float[]> PortraitRectangles => new()
    {
        { "notification", new[] { 280f, 1520, 800, 200 } },
        { "shadow", new[] { 0f, 0, 1080, 1920 } },
        { "loading", new[] { 0f, 855, 1080, 55, 490, 1015, 100, 100 } },
        { "one button", new[] { 140f, 635, 800, 400, 140, 1085, 800, 200 } },
        { "two buttons", new[] { 140f, 510, 800, 400, 140, 960, 800, 200, 140, 1210, 800, 200 } },
        { "three buttons", new[] { 140f, 385, 800, 400, 140, 835, 800, 200, 140, 1085, 800, 200, 140, 1335, 800, 200 } },
    };

    [Theory]
    [MemberData(nameof(PortraitRectangles))]
    public void On_a_portrait_reference_screen_each_element_draws_its_rectangles_in_order(string element, float[] expected)
    {
        var module = Build(element);
        module.Visible = true;

        host.Step();

        Assert.Equal(expected, DrawnRectangles());
    }

    [Theory]
    [MemberData(nameof(PortraitRectangles))]
    public void A_hidden_element_draws_nothing_but_keeps_its_layout_current(string element, float[] expected)
    {
        var module = Build(element);

        host.Step();
        Assert.Equal(0, host.Runtime.Ui.DrawList.Count);

        // Drawn after the frame, with no layout in between: the rectangles are those of the hidden frames.
        module.Visible = true;
        // Draws directly, without a host step, so no new layout can hide a stale one. Matching
        // rectangles prove that layout was kept up while the element was hidden.
        module.Draw();
        Assert.Equal(expected, DrawnRectangles());
    }

    [Fact]
    public void Texts_take_the_default_size_and_headers_and_shadows_the_header_size()
    {
        var notification = Register(new PaintedNotification(host.Runtime));
        var shadow = Register(new PaintedShadow(host.Runtime));
        var loading = Register(new PaintedLoading(assets, host.Runtime));
        var popup = Register(new PaintedThreeButtons(host.Runtime, clicks));
        aggregator.Publish(new LanguageMasterEvent(LanguageType.English));
        // Changed after the elements are registered, so the sizes below are those that hold after
        // a frame on the landscape screen and not those of the portrait set-up.
        host.SetScreenSize(1920, 1080);

        host.Step();

        Assert.Equal((31, 43, 43), (notification.Style.FontSize, shadow.Style.FontSize, loading.Style.FontSize));
        foreach (var style in popup.Styles)
        {
            Assert.Equal(31, style.FontSize);
            Assert.Equal((14, 14, 0, 14), (style.Padding.Left, style.Padding.Right, style.Padding.Top, style.Padding.Bottom));
        }
    }

    [Theory]
    [InlineData(0, "first")]
    [InlineData(1, "second")]
    [InlineData(2, "third")]
    public void A_click_on_a_button_runs_its_handler_once_and_a_click_on_the_message_runs_none(int button, string handler)
    {
        var popup = Register(new PaintedThreeButtons(host.Runtime, clicks));
        aggregator.Publish(new LanguageMasterEvent(LanguageType.English));
        popup.Visible = true;
        // One frame passes with the popup visible before the first click, so the buttons have been
        // laid out where the clicks will land.
        host.Step();

        Click(new Vector2(540f, 500f));
        // The first click falls inside the message, which spans y 385 to 785. Button centres start
        // at 835 + 100 = 935 and lie 250 apart, so index 2 is hit at 1435.
        Click(new Vector2(540f, 935f + button * 250f));
        // Extra frames give a handler that repeats the chance to show up as a second entry.
        host.Step(3);

        Assert.Equal(new[] { handler }, clicks);
    }

    [Fact]
    public void The_loading_circle_turns_four_radians_a_second_of_real_time_and_restarts_at_exactly_zero()
    {
        var loading = Register(new PaintedLoading(assets, host.Runtime));
        // With scaled time stopped, any turning has to come from real time.
        host.Runtime.Clock.TimeScale = 0f;
        var angles = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            // A quarter second at four radians a second adds exactly 1. The seventh step would
            // reach 7, beyond a full turn of about 6.283, and the angle restarts at 0 instead of
            // keeping the remainder.
            host.Step(0.25f);
            angles.Add(Angle(loading));
        }

        host.Step(0f);

        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 0f }, angles);
        Assert.Equal(0f, Angle(loading));
        // The element was never shown, so the angles above also prove that the circle turns while
        // hidden.
        Assert.False(loading.Visible);
    }

    [Fact]
    public void The_loading_circle_is_drawn_through_its_material_with_a_texture_of_its_own()
    {
        var loading = Register(new PaintedLoading(assets, host.Runtime));
        loading.Visible = true;

        host.Step(0.125f);

        var circle = Assert.Single(host.Runtime.Ui.DrawList.Commands.ToArray(), c => c.Kind == ScreenDrawKind.Texture);
        Assert.Same(loading.CircleTexture, circle.Texture);
        Assert.Same(loading.CircleMaterial, circle.Material);
        Assert.Equal("LoadingCircle", loading.CircleMaterial.Name);
        Assert.True(circle.Material!.TryGetFloat("_RotationAngle", out float angle));
        // 0.125 seconds at four radians a second gives 0.5, read here from the material of the
        // draw command itself.
        Assert.Equal(0.5f, angle);
    }

    /// <summary>
    /// NaN equals none of the expected angles, so a missing property cannot pass for a circle at
    /// zero.
    /// </summary>
    private static float Angle(PaintedLoading loading) => loading.CircleMaterial.GetFloat("_RotationAngle", float.NaN);

    private OverlayModule Build(string element)
    {
        // Names not listed fall through to the three-button popup, so a misspelt name would show
        // up as wrong rectangles and not as an exception.
        OverlayModule module = element switch
        {
            "notification" => Register(new PaintedNotification(host.Runtime)),
            "shadow" => Register(new PaintedShadow(host.Runtime)),
            "loading" => Register(new PaintedLoading(assets, host.Runtime)),
            "one button" => Register(new PaintedOneButton(host.Runtime, clicks)),
            "two buttons" => Register(new PaintedTwoButtons(host.Runtime, clicks)),
            _ => Register(new PaintedThreeButtons(host.Runtime, clicks)),
        };
        // Published after registration, so the module is already in the container when the
        // language is announced.
        aggregator.Publish(new LanguageMasterEvent(LanguageType.English));
        return module;
    }

    /// <summary>
    /// T is inferred from the argument's declared type and also selects the module to stack, so
    /// callers must pass the concrete type and not a variable typed as OverlayModule.
    /// </summary>
    private T Register<T>(T module)
        where T : OverlayModule
    {
        overlay.Container.Register(module);
        overlay.Container.StackModule<T>();
        return module;
    }

    private float[] DrawnRectangles()
    {
        var values = new List<float>();
        foreach (var c in host.Runtime.Ui.DrawList.Commands)
        {
            // Other kinds of draw command, such as text, are left out, so the expected arrays list
            // only filled and textured rectangles.
            if (c.Kind is ScreenDrawKind.FillRect or ScreenDrawKind.Texture)
            {
                values.AddRange(new[] { c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height });
            }
        }

        return values.ToArray();
    }

    private void Click(Vector2 at)
    {
        var input = host.InputDevice;
        // MoveMouse takes an offset, so the current position is subtracted to land on the target.
        input.MoveMouse(at - input.MousePosition);
        input.SetMouseButton(MouseButton.Left, true);
        // Press and release need a frame each; without a step between them the host would see only
        // the final, released state.
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }
}
