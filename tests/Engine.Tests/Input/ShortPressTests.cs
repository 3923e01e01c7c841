/*
 * Checks that input changes falling between two frames are not lost. A helper changes a key, mouse
 * button or pad button several times before a Step, and Edges then puts into words what InputState
 * reports for each following frame. The same cases run for all three devices, chosen by a short
 * name.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Input;

/// <summary>Presses shorter than a frame: at 10 frames per second an ordinary click lasts less than one.</summary>
public sealed class ShortPressTests
{
    /// <summary>
    /// An eighth of a second, long enough for a whole click to fit inside one frame.
    /// </summary>
    private const float SlowFrame = 1f / 8f;

    /// <summary>
    /// "pad" has no case of its own in the helpers below; it takes their default branch, as would a
    /// mistyped name.
    /// </summary>
    public static TheoryData<string> Devices => new() { "key", "mouse", "pad" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void APressAndReleaseInsideOneFrameIsAPressThenARelease(string device)
    {
        var host = new HeadlessHost(rethrow: true);
        var seen = new List<string>();
        host.Step(SlowFrame);

        Tap(host.InputDevice, device);
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step(SlowFrame);
            seen.Add(Edges(host.Runtime.Input, device));
        }

        // The first frame shows the press and still counts as held, although the device is already
        // up; the release waits for the second frame. The third shows that nothing is left over.
        Assert.Equal(new[] { "down held", "up", "" }, seen);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void AReleaseAndPressAgainInsideOneFrameIsAReleaseThenAPress(string device)
    {
        var host = new HeadlessHost(rethrow: true);
        Set(host.InputDevice, device, true);
        host.Step(SlowFrame);
        Assert.Equal("down held", Edges(host.Runtime.Input, device));

        // The device ends as it began, down, so comparing its state between frames would show no
        // change at all.
        Set(host.InputDevice, device, false);
        Set(host.InputDevice, device, true);
        var seen = new List<string>();
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step(SlowFrame);
            seen.Add(Edges(host.Runtime.Input, device));
        }

        // The release comes first and the new press a frame later, after which the button simply
        // stays held. Reporting both edges in one frame would leave their order unclear.
        Assert.Equal(new[] { "up", "down held", "held" }, seen);
    }

    /// <summary>
    /// Five taps are not replayed over ten frames. They shrink to one press and one release, so
    /// input cannot lag behind the player.
    /// </summary>
    [Fact]
    public void ABurstOfTapsInOneFrameEndsUpReleasedAfterOnePress()
    {
        var host = new HeadlessHost(rethrow: true);
        host.Step(SlowFrame);
        for (int i = 0; i < 5; i++)
        {
            host.InputDevice.PressAndRelease(Key.Enter);
        }

        var seen = new List<string>();
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step(SlowFrame);
            seen.Add(Edges(host.Runtime.Input, "key"));
        }

        Assert.Equal(new[] { "down held", "up", "" }, seen);
    }

    [Fact]
    public void AButtonClickedInsideOneSlowFrameIsClicked()
    {
        var scene = new Engine.Tests.UI.UiTestScene();
        var button = scene.Add<UiButton>("button", 100, 100, 200, 50);
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        // The pointer is put over the button and given a frame before the press.
        scene.Host.InputDevice.MousePosition = new System.Numerics.Vector2(150, 120);
        scene.Host.Step(SlowFrame);

        scene.Host.InputDevice.PressAndRelease(MouseButton.Left);
        // The release is reported a frame after the press, so a single frame would not complete
        // the click.
        scene.Host.StepFrames(3, SlowFrame);

        Assert.Equal(1, clicks);
    }

    private static void Tap(HeadlessInput input, string device)
    {
        switch (device)
        {
            case "key": input.PressAndRelease(Key.Enter); break;
            case "mouse": input.PressAndRelease(MouseButton.Left); break;
            default: input.PressAndRelease(GamepadButton.South); break;
        }
    }

    /// <summary>
    /// Changes just the state, unlike Tap, so a test can leave the button down or order the two
    /// changes itself.
    /// </summary>
    private static void Set(HeadlessInput input, string device, bool down)
    {
        switch (device)
        {
            case "key": input.SetKey(Key.Enter, down); break;
            case "mouse": input.SetMouseButton(MouseButton.Left, down); break;
            default: input.SetGamepadButton(GamepadButton.South, down); break;
        }
    }

    /// <summary>
    /// Lists the words in the fixed order down, up, held, whatever order the changes came in. A
    /// frame with no edge and nothing held adds no word.
    /// </summary>
    private static string Edges(InputState input, string device)
    {
        var (down, up, held) = device switch
        {
            "key" => (input.WentDown(Key.Enter), input.WentUp(Key.Enter), input.IsHeld(Key.Enter)),
            "mouse" => (input.WentDown(MouseButton.Left), input.WentUp(MouseButton.Left), input.IsHeld(MouseButton.Left)),
            _ => (input.WentDown(GamepadButton.South), input.WentUp(GamepadButton.South), input.IsHeld(GamepadButton.South)),
        };
        var parts = new List<string>();
        if (down)
        {
            parts.Add("down");
        }

        if (up)
        {
            parts.Add("up");
        }

        if (held)
        {
            parts.Add("held");
        }

        return string.Join(' ', parts);
    }
}
