/*
 * Checks the immediate-mode GUI by running it headless: small components draw in OnGui, a
 * HeadlessHost is fed mouse and key input, and each Step runs the GUI passes. Clicks are read from
 * what the components recorded during those passes, drawing from the runtime's draw list after the
 * step. Input set on the device takes effect only in the next Step, so the order of set and step
 * calls decides what each test proves.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Gui;

public sealed class GuiTests
{
    /// <summary>
    /// The rectangles overlap from (150, 150) to (300, 200), so one point can lie over both
    /// buttons. A click is stored with the kind of the event being handled, which shows the pass in
    /// which Button returned true.
    /// </summary>
    private sealed class TwoButtons : Component
    {
        public readonly List<(string Button, GuiEventKind Pass)> Clicks = new();
        public int Passes;

        protected internal override void OnGui()
        {
            // Counts every OnGui call, not frames; one frame can make several.
            Passes++;
            var gui = Runtime.Gui;
            if (gui.Button(new ScreenRect(100, 100, 200, 100), "first"))
            {
                Clicks.Add(("first", gui.CurrentEvent.Kind));
            }

            if (gui.Button(new ScreenRect(150, 150, 200, 100), "second"))
            {
                Clicks.Add(("second", gui.CurrentEvent.Kind));
            }
        }
    }

    private sealed class StyledBox : Component
    {
        public GuiStyle Style = GuiStyle.CreateEmpty();

        protected internal override void OnGui() => Runtime.Gui.Box(new ScreenRect(0, 0, 400, 100), "Pause starts in 3", Style);
    }

    /// <summary>
    /// Acts as its own material: it hands itself to DrawTexture, so the test can query the recorded
    /// command for the value defined here.
    /// </summary>
    private sealed class Circle : Component, IMaterialProperties
    {
        public ITexture? Texture;

        public bool TryGetFloat(string name, out float value)
        {
            // An out parameter must be set on every path, so unknown names also get 1.5; only the
            // return value tells whether the name exists.
            value = 1.5f;
            return name == "_RotationAngle";
        }

        protected internal override void OnGui() => Runtime.Gui.DrawTexture(new ScreenRect(10, 10, 50, 50), Texture, this);
    }

    private sealed class FakeTexture : ITexture
    {
        public int Width => 64;

        public int Height => 64;
    }

    private static void Click(HeadlessHost host, Vector2 at)
    {
        // MoveMouse takes an offset, so the present position is subtracted to land on the given
        // point.
        host.InputDevice.MoveMouse(at - host.InputDevice.MousePosition);
        host.InputDevice.SetMouseButton(MouseButton.Left, true);
        // Press and release each get a frame of their own, so the button sees the press before the
        // release.
        host.Step();
        host.InputDevice.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    [Theory]
    [InlineData(200f, 160f, "first")] // over both: the first drawn takes it
    [InlineData(120f, 110f, "first")]
    [InlineData(320f, 230f, "second")]
    public void AClickOverOverlappingButtonsIsReportedOnceToTheFirstDrawn(float x, float y, string expected)
    {
        var host = new HeadlessHost(rethrow: true);
        var buttons = host.Runtime.CreateObject("overlay").AddComponent<TwoButtons>();
        host.Step();

        Click(host, new Vector2(x, y));
        // Idle frames after the click would expose a second or late report.
        host.StepFrames(3);

        var click = Assert.Single(buttons.Clicks);
        // The click counts on the release, not on the press.
        Assert.Equal((expected, GuiEventKind.MouseUp), click);
    }

    /// <summary>
    /// A click needs press and release on the same button. The first press loses its button before
    /// the release; the second starts at (600, 600), outside both rectangles, and ends over the
    /// first. Neither may count, nor may the old press be remembered when the component returns.
    /// </summary>
    [Fact]
    public void AReleaseAfterThePressedButtonVanishedIsNoClick()
    {
        var host = new HeadlessHost(rethrow: true);
        var buttons = host.Runtime.CreateObject("overlay").AddComponent<TwoButtons>();
        host.Step();
        host.InputDevice.MoveMouse(new Vector2(120, 110));
        host.InputDevice.SetMouseButton(MouseButton.Left, true);
        host.Step();

        buttons.Enabled = false;
        host.InputDevice.SetMouseButton(MouseButton.Left, false);
        host.Step();
        buttons.Enabled = true;
        host.InputDevice.MoveMouse(new Vector2(600, 600) - host.InputDevice.MousePosition);
        host.InputDevice.SetMouseButton(MouseButton.Left, true);
        host.Step(); // a press on no button
        host.InputDevice.MoveMouse(new Vector2(120, 110) - host.InputDevice.MousePosition);
        host.InputDevice.SetMouseButton(MouseButton.Left, false);
        host.Step(); // released over the first

        Assert.Empty(buttons.Clicks);
    }

    [Fact]
    public void EachQueuedEventGetsAPassBeforeTheRepaintPass()
    {
        var host = new HeadlessHost(rethrow: true);
        var buttons = host.Runtime.CreateObject("overlay").AddComponent<TwoButtons>();
        host.Step();
        // With no input a frame has just the repaint pass.
        Assert.Equal(1, buttons.Passes);

        host.InputDevice.SetMouseButton(MouseButton.Left, true);
        host.SetKey(Key.Escape, true);
        host.Step();

        // One pass from the quiet frame, then three: mouse press, key press and repaint.
        Assert.Equal(1 + 3, buttons.Passes);
    }

    [Fact]
    public void AStyleChangedInPlaceKeepsItsChangeInLaterPasses()
    {
        var host = new HeadlessHost(rethrow: true);
        var box = host.Runtime.CreateObject("overlay").AddComponent<StyledBox>();
        host.Step();
        // The empty style has font size 0, which is drawn at the default size. It has no
        // background either, so the text is the first command.
        Assert.Equal(GuiStyle.DefaultFontSize, host.Runtime.Ui.DrawList[0].FontSize);

        // The same style object is changed, not replaced, so the later passes must read it afresh
        // and must not reset it.
        var shared = box.Style;
        shared.FontSize = 31;
        shared.Padding = new GuiPadding(14, 14, 0, 14);
        shared.Font = new Font("Latin");
        shared.Normal.BackgroundColor = Color.Black;
        host.StepFrames(3);

        var list = host.Runtime.Ui.DrawList;
        Assert.Equal(2, list.Count);
        Assert.Equal((ScreenDrawKind.FillRect, Color.Black), (list[0].Kind, list[0].Color));
        Assert.Equal(ScreenDrawKind.Text, list[1].Kind);
        Assert.Equal(31f, list[1].FontSize);
        Assert.Equal("Latin", list[1].Font!.Name);
        // Padding is left, right, top, bottom: x = 14, y = 0, width = 400 - 14 - 14 = 372, height
        // = 100 - 0 - 14 = 86.
        Assert.Equal(new ScreenRect(14, 0, 372, 86), list[1].Rect);
    }

    [Fact]
    public void EmptyStylesAreFreshObjectsAndACopyIsIndependent()
    {
        var a = GuiStyle.CreateEmpty();
        var b = GuiStyle.CreateEmpty();
        a.FontSize = 55;
        var copy = new GuiStyle(a);
        // Changing the copy's padding must not reach the source, so the two may not share padding
        // state.
        copy.Padding.Left = 9;

        Assert.Equal(0, b.FontSize);
        Assert.Equal(55, copy.FontSize);
        Assert.Equal(0, a.Padding.Left);
    }

    [Fact]
    public void ATextureIsDrawnThroughItsMaterial()
    {
        var host = new HeadlessHost(rethrow: true);
        var circle = host.Runtime.CreateObject("loading").AddComponent<Circle>();
        circle.Texture = new FakeTexture();

        host.Step();

        var command = Assert.Single(host.Runtime.Ui.DrawList.Commands.ToArray());
        Assert.Equal(ScreenDrawKind.Texture, command.Kind);
        Assert.Same(circle.Texture, command.Texture);
        Assert.True(command.Material!.TryGetFloat("_RotationAngle", out float angle));
        Assert.Equal(1.5f, angle);
    }

    [Fact]
    public void TheGuiDrawsAfterTheCanvases()
    {
        var host = new HeadlessHost(rethrow: true);
        // The GUI object is made before the canvas, so creation order alone would put green first;
        // the test needs the canvas to win regardless.
        host.Runtime.CreateObject("overlay").AddComponent<StyledBox>().Style.Normal.BackgroundColor = Color.Green;
        var canvas = host.Runtime.CreateObject("Canvas").AddComponent<Canvas>();
        host.Runtime.CreateObject("panel", canvas.Transform).AddComponent<UiImage>().Color = Color.Red;

        host.Step();

        var list = host.Runtime.Ui.DrawList;
        Assert.Equal(Color.Red, list[0].Color);
        Assert.Equal(Color.Green, list[1].Color);
    }
}
