/*
 * Checks the on-screen widgets as a player would use them: buttons, sliders, the stick, the look
 * zone and world bars, along with canvas scaling, anchors and draw order. Most tests build a
 * UiTestScene, run a frame, and then press, drag and release, with the scene stepping the host
 * after each pointer change. Results are read from the widget itself, from a counter, or from a
 * list that keeps the order of calls. Screen coordinates start at the top left with y growing
 * downwards, and the canvas is at scale 1 unless a test resizes the screen.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.UI;

public sealed class UiWidgetTests
{
    /// <summary>
    /// Writes each bound call with its argument into one list, so that a test can compare order,
    /// arguments and number of calls in a single assertion.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();

        [Callable]
        public void Resume() => Calls.Add("Resume");

        [Callable]
        public void ClickSkin(int index) => Calls.Add("ClickSkin " + index);

        [Callable]
        public void OpenURL(string url) => Calls.Add("OpenURL " + url);

        /// <summary>
        /// Invariant formatting with at most two decimals gives "Move 0.5 0" whatever the machine's
        /// culture.
        /// </summary>
        [Callable]
        public void VirtualMoveInput(Vector2 value) => Calls.Add(FormattableString.Invariant($"Move {value.X:0.##} {value.Y:0.##}"));

        [Callable]
        public void VirtualJumpInput(bool value) => Calls.Add("Jump " + value);

        [Callable]
        public void AttackInput() => Calls.Add("Attack");
    }

    [Fact]
    public void AClickRunsListenersAndBindingsWithNoIntOrStringArgumentInOrder()
    {
        var scene = new UiTestScene();
        var receiver = scene.Runtime.CreateObject("menu").AddComponent<Receiver>();
        var button = scene.Add<UiButton>("button", 100, 100, 200, 50);
        button.Clicked.Bind(receiver, nameof(Receiver.Resume));
        button.Clicked.Bind(receiver, nameof(Receiver.ClickSkin), 2);
        button.Clicked.Bind(receiver, nameof(Receiver.OpenURL), "https://example.org");
        button.Clicked.AddListener(() => receiver.Calls.Add("listener"));
        scene.Host.Step();

        scene.Click(new Vector2(150, 120));

        // The three bindings and the listener ran in the order they were added, and a single click
        // called each of them once.
        Assert.Equal(new[] { "Resume", "ClickSkin 2", "OpenURL https://example.org", "listener" }, receiver.Calls);
    }

    [Fact]
    public void WithTheInputRouterSwitchedOffAClickReachesNothing()
    {
        var scene = new UiTestScene();
        int clicks = 0;
        var button = scene.Add<UiButton>("button", 100, 100, 200, 50);
        button.Clicked.AddListener(() => clicks++);
        scene.Host.Step();

        // The same click is made twice, with the router off and then on. The second one shows that
        // the position does hit the button, so the earlier 0 is due to the router.
        scene.Router.Enabled = false;
        scene.Click(new Vector2(150, 120));
        Assert.Equal(0, clicks);

        scene.Router.Enabled = true;
        scene.Click(new Vector2(150, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SwitchingTheRouterOffDuringAPressCancelsIt()
    {
        var scene = new UiTestScene();
        int clicks = 0;
        var button = scene.Add<UiButton>("button", 100, 100, 200, 50);
        button.Clicked.AddListener(() => clicks++);
        scene.Host.Step();

        scene.Press(new Vector2(150, 120));
        // The release happens while the router is off. Turning it on again must neither complete
        // the old press as a click nor leave the button stuck as pressed.
        scene.Router.Enabled = false;
        scene.Release();
        scene.Router.Enabled = true;
        scene.Host.Step();

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void APressHeldSinceBeforeTheRouterWasOnIsNoClick()
    {
        var scene = new UiTestScene();
        int clicks = 0;
        var button = scene.Add<UiButton>("button", 100, 100, 200, 50);
        button.Clicked.AddListener(() => clicks++);
        scene.Router.Enabled = false;
        scene.Host.Step();

        scene.Press(new Vector2(150, 120));
        // The router comes on with the mouse button already down over the button. Only a press
        // that begins while it is on may become a click, so the release counts for nothing.
        scene.Router.Enabled = true;
        scene.Host.Step();
        scene.Release();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AListenerThatRemovesItselfLeavesTheOthersOfThatClickInPlace()
    {
        var scene = new UiTestScene();
        var button = scene.Add<UiButton>("once", 100, 100, 200, 50);
        var calls = new List<string>();
        // Declared before it is assigned because the lambda refers to itself to remove itself.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            button.Clicked.RemoveListener(once!);
        };
        button.Clicked.AddListener(() => calls.Add("first"));
        button.Clicked.AddListener(once);
        button.Clicked.AddListener(() => calls.Add("last"));

        // Called directly, without a pointer. The first call must still reach "last" although the
        // list shrinks while it is being run, and the second no longer finds "once".
        button.Click();
        button.Click();

        Assert.Equal(new[] { "first", "once", "last", "first", "last" }, calls);
    }

    [Fact]
    public void AStickListenerThatRemovesItselfLeavesTheNextOneInPlace()
    {
        var moved = new UiValueEvent<Vector2>();
        var host = new HeadlessHost(rethrow: true);
        int later = 0;
        Action<Vector2>? once = null;
        // Removes itself during the first Invoke. If that shifted the list under the loop, the
        // next listener would be skipped and later would end at 1 and not 2.
        once = _ => moved.RemoveListener(once!);
        moved.AddListener(once);
        moved.AddListener(_ => later++);

        moved.Invoke(host.Runtime, Vector2.One);
        moved.Invoke(host.Runtime, Vector2.Zero);

        Assert.Equal((2, 1), (later, moved.Count));
    }

    [Fact]
    public void AButtonThatIsNotInteractableIgnoresClicksAndStillCoversWhatIsBelow()
    {
        var scene = new UiTestScene();
        int below = 0, above = 0;
        var under = scene.Add<UiButton>("under", 100, 100, 200, 50);
        under.Clicked.AddListener(() => below++);
        // Same rectangle as the button before it, but added later and so on top.
        var over = scene.Add<UiButton>("over", 100, 100, 200, 50);
        over.Clicked.AddListener(() => above++);
        over.Interactable = false;
        scene.Host.Step();

        scene.Click(new Vector2(150, 120));
        // Interactable also blocks a click made from code, not only one from the pointer.
        over.Click();

        // The first 0 shows that the disabled button still took the pointer and did not let the
        // click fall through.
        Assert.Equal((0, 0), (below, above));
    }

    [Fact]
    public void AClickGoesToTheTopmostElementAndALabelPassesItToItsButton()
    {
        var scene = new UiTestScene();
        var hits = new List<string>();
        var first = scene.Add<UiButton>("first", 100, 100, 200, 50);
        first.Clicked.AddListener(() => hits.Add("first"));
        var second = scene.Add<UiButton>("second", 150, 100, 200, 50);
        second.Clicked.AddListener(() => hits.Add("second"));
        // Placed relative to the second button and as large as it, so it lies above that button
        // over its whole area.
        var label = scene.Add<UiText>("label", 0, 0, 200, 50, second.Object);
        // Makes the label itself a target for the pointer. The click then has to be passed up to
        // the button that is its parent.
        label.RaycastTarget = true;
        label.Text = "Yes (10)";
        scene.Host.Step();

        scene.Click(new Vector2(160, 120)); // both buttons and the label are under the pointer
        scene.Click(new Vector2(120, 120)); // only the first

        Assert.Equal(new[] { "second", "first" }, hits);
    }

    [Fact]
    public void APressThatLeavesTheButtonBeforeReleaseIsNoClick()
    {
        var scene = new UiTestScene();
        int clicks = 0;
        var button = scene.Add<UiButton>("button", 100, 100, 200, 50);
        button.Clicked.AddListener(() => clicks++);
        scene.Host.Step();

        scene.Press(new Vector2(150, 120));
        // Far outside the button, which ends at x 300 and y 150, so the release does not happen
        // over it.
        scene.DragTo(new Vector2(600, 600));
        scene.Release();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AHiddenPanelsButtonsTakeNoClicks()
    {
        var scene = new UiTestScene();
        int clicks = 0;
        var panel = scene.Place("PausePanel", 0, 0, 1280, 720);
        // Covers the whole screen, but lies behind its child button, so the first click still gets
        // through to that button.
        panel.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.5f);
        scene.Add<UiButton>("resume", 100, 100, 200, 50, panel).Clicked.AddListener(() => clicks++);
        scene.Host.Step();

        scene.Click(new Vector2(150, 120));
        // Switches off the parent only. The button below it must stop taking clicks too, and the
        // count stays at the 1 from before.
        panel.SetActive(false);
        scene.Host.Step();
        scene.Click(new Vector2(150, 120));

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// In a range of 0 to 10, 5 stays, 12 becomes 10 and -1 becomes 0. NaN, which plain comparisons
    /// would let through, ends as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 5f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    public void ASliderClampsItsValue(float min, float max, float set, float expected)
    {
        var slider = new HeadlessHost().Runtime.CreateObject("bar").AddComponent<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void ShrinkingASlidersRangeClampsTheValueAlreadyThere()
    {
        var slider = new HeadlessHost().Runtime.CreateObject("bar").AddComponent<UiSlider>();
        slider.MaxValue = 10f;
        slider.Value = 8f;

        // The value 8 no longer fits and is pulled down to 4 at once, without a new assignment to
        // Value or a frame. At the top of the range, the normalized value is 1.
        slider.MaxValue = 4f;

        Assert.Equal(4f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void DraggingASliderSetsItsValueFromThePointer()
    {
        var scene = new UiTestScene();
        var slider = scene.Add<UiSlider>("volume", 100, 100, 200, 20);
        slider.MaxValue = 10f;
        scene.Host.Step();

        scene.Press(new Vector2(150, 110));
        // The pointer is 50 pixels into a slider 200 wide, a quarter of the way, which is 2.5 in a
        // range up to 10.
        Assert.Equal(2.5f, slider.Value);
        // Past the right end at x 300: the slider keeps following a drag that leaves it, and stops
        // at its maximum.
        scene.DragTo(new Vector2(900, 110));
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void TheStickGivesItsDeflectionWhileDraggedAndZeroOnRelease()
    {
        var scene = new UiTestScene();
        var receiver = scene.Runtime.CreateObject("relay").AddComponent<Receiver>();
        var stick = scene.Add<OnScreenStick>("stick", 100, 400, 200, 200);
        // The distance in pixels that counts as full deflection, so a drag of 25 gives 0.5.
        stick.Radius = 50f;
        stick.Moved.Bind(receiver, nameof(Receiver.VirtualMoveInput));
        scene.Host.Step();

        // The centre of the stick's square. A press there deflects nothing, and the list of calls
        // below has no entry for it.
        scene.Press(new Vector2(200, 500));
        scene.DragTo(new Vector2(225, 500));
        Assert.Equal(new Vector2(0.5f, 0f), stick.Value);
        scene.DragTo(new Vector2(200, 300)); // far up: clamped to length 1
        // Up on the screen is a smaller y, but the stick reports it as positive.
        Assert.Equal(new Vector2(0f, 1f), stick.Value);
        scene.Release();

        Assert.Equal(Vector2.Zero, stick.Value);
        // The release sends a final zero, without which a receiver that keeps the last value would
        // go on moving.
        Assert.Equal(new[] { "Move 0.5 0", "Move 0 1", "Move 0 0" }, receiver.Calls);
    }

    [Fact]
    public void TheStickFollowsATouch()
    {
        var scene = new UiTestScene();
        var stick = scene.Add<OnScreenStick>("stick", 100, 400, 200, 200);
        stick.Radius = 50f;
        scene.Host.Step();

        scene.Host.InputDevice.SetTouch(7, new Vector2(200, 500));
        scene.Host.Step();
        // The same finger, 25 pixels further down, half of the radius. Down comes out as negative,
        // hence -0.5.
        scene.Host.InputDevice.SetTouch(7, new Vector2(200, 525));
        scene.Host.Step();
        Assert.Equal(new Vector2(0f, -0.5f), stick.Value);

        // Lifting the finger must centre the stick just as releasing the mouse button does.
        scene.Host.InputDevice.ReleaseTouch(7);
        scene.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Fact]
    public void TheLookZoneGivesTheDragDeltaAndZeroWhenStill()
    {
        var scene = new UiTestScene();
        var zone = scene.Add<LookZone>("look", 640, 0, 640, 720);
        var deltas = new List<Vector2>();
        zone.Moved.AddListener(deltas.Add);
        scene.Host.Step();

        scene.Press(new Vector2(900, 300));
        scene.DragTo(new Vector2(910, 296));
        // The movement since the frame before, in pixels. Unlike the stick's value, y keeps the
        // screen's direction, so moving up gives -4.
        Assert.Equal(new Vector2(10, -4), zone.Delta);
        scene.Host.Step(); // held still
        Assert.Equal(Vector2.Zero, zone.Delta);
        scene.Release();

        // Two calls in all: the drag and a single zero once the pointer stops. Neither the press
        // nor the release adds another.
        Assert.Equal(new[] { new Vector2(10, -4), Vector2.Zero }, deltas);
    }

    [Fact]
    public void AnOnScreenButtonReportsPressAndRelease()
    {
        var scene = new UiTestScene();
        var receiver = scene.Runtime.CreateObject("relay").AddComponent<Receiver>();
        var jump = scene.Add<OnScreenButton>("jump", 1100, 550, 100, 100);
        jump.Changed.Bind(receiver, nameof(Receiver.VirtualJumpInput));
        jump.Pressed.Bind(receiver, nameof(Receiver.AttackInput));
        scene.Host.Step();

        scene.Press(new Vector2(1150, 600));
        Assert.True(jump.IsPressed);
        scene.Release();

        // On a press Changed comes before Pressed. On the release only Changed fires, with false.
        Assert.Equal(new[] { "Jump True", "Attack", "Jump False" }, receiver.Calls);
    }

    /// <summary>
    /// The factor is the square root of the width ratio times the height ratio. At 640 by 720 these
    /// are 0.5 and 1, and the root of 0.5 is 0.7071.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 720, 0.7071068f)]
    public void TheCanvasScalesFromItsReferenceResolution(int width, int height, float scale)
    {
        var scene = new UiTestScene();
        scene.Host.SetScreenSize(width, height);
        var rect = scene.Place("box", 10, 20, 100, 50).GetComponent<UiRect>()!;

        scene.Host.Step();

        Assert.Equal(scale, scene.Canvas.ScaleFactor, 5);
        Assert.Equal(100 * scale, rect.ScreenRect.Width, 3);
        Assert.Equal(50 * scale, rect.ScreenRect.Height, 3);
    }

    [Fact]
    public void AnchorsStretchAndPlaceInsideTheParent()
    {
        var scene = new UiTestScene();
        var panel = scene.Place("panel", 100, 100, 400, 200);
        // Fills the parent less a margin of 10 on each side: the panel at (100, 100) sized 400 by
        // 200 leaves (110, 110) and 380 by 180.
        var fill = scene.Runtime.CreateObject("fill", panel.Transform).AddComponent<UiRect>().Stretch(10f);
        // Anchored to the parent's lower right corner at (500, 300) and moved by -5 both ways. The
        // box's own lower right corner lands on (495, 295), so a 20 by 20 box starts at (475,
        // 275).
        var corner = scene.Runtime.CreateObject("corner", panel.Transform).AddComponent<UiRect>()
            .Place(new Vector2(1f, 1f), new Vector2(-5f, -5f), new Vector2(20f, 20f));

        scene.Host.Step();

        Assert.Equal(new ScreenRect(110, 110, 380, 180), fill.ScreenRect);
        Assert.Equal(new ScreenRect(475, 275, 20, 20), corner.ScreenRect);
    }

    [Fact]
    public void CanvasesDrawInSortOrderIntoTheScreenDrawList()
    {
        var scene = new UiTestScene();
        scene.Add<UiImage>("back", 0, 0, 10, 10).Color = Color.Red;
        var overlay = scene.Runtime.CreateObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 10;
        var front = scene.Runtime.CreateObject("front", overlay.Transform).AddComponent<UiText>();
        front.Text = "Hello";
        // Puts the canvas that was created first behind the other in the order, so sorting by
        // creation alone would give the wrong list. The list runs from low to high: the text of
        // order 10, then the red rectangle of order 20.
        scene.Canvas.SortOrder = 20;

        scene.Host.Step();

        var list = scene.Runtime.Ui.DrawList;
        Assert.Equal(2, list.Count);
        Assert.Equal((ScreenDrawKind.Text, "Hello"), (list[0].Kind, list[0].Text));
        Assert.Equal((ScreenDrawKind.FillRect, Color.Red), (list[1].Kind, list[1].Color));
    }

    [Fact]
    public void AWorldBarTakesItsFillFromTheSliderBesideIt()
    {
        var host = new HeadlessHost(rethrow: true);
        var bar = host.Runtime.CreateObject("HealthBar");
        var slider = bar.AddComponent<UiSlider>();
        var world = bar.AddComponent<WorldBar>();

        // No frame is stepped before the check, so the bar has to show the slider's new value
        // straight away.
        slider.Value = 0.3f;

        Assert.Equal(0.3f, world.Fill);
        Assert.Same(world, Assert.Single(host.Runtime.Ui.WorldBars));
        // Switching the object off takes its bar out of the list that was just shown to hold it.
        bar.SetActive(false);
        Assert.Empty(host.Runtime.Ui.WorldBars);
    }
}
