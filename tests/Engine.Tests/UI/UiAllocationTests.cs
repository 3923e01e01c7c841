/*
 * Checks that UI and GUI frames leave no garbage once they run steadily. Both tests first run the
 * same code uncounted, then take the thread's counter from ThreadAllocations, repeat the work and
 * read the counter before asserting anything. The first covers a busy screen under constant input,
 * the second a label whose number changes each frame. The work has to stay on the test's own
 * thread, as the counter sees no other.
 */
using System.Globalization;
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.UI;

public sealed class UiAllocationTests
{
    /// <summary>
    /// Receives the bound calls and stores them in plain fields, so that the receiver adds no
    /// allocation of its own.
    /// </summary>
    private sealed class Relay : Component
    {
        public Vector2 Move;
        public int Clicks;

        [Callable]
        private void VirtualMoveInput(Vector2 value) => Move = value;

        [Callable]
        private void ClickSkin(int index) => Clicks += index;
    }

    private sealed class Overlay : Component
    {
        /// <summary>
        /// Made once and kept, since creating a style in OnGui would be counted in each measured
        /// frame.
        /// </summary>
        private readonly GuiStyle style = GuiStyle.CreateEmpty();

        protected internal override void OnGui()
        {
            var gui = Runtime.Gui;
            gui.Box(new ScreenRect(0, 0, 400, 100), "Pause starts in 3", style);
            gui.Button(new ScreenRect(0, 200, 400, 100), "Close", style);
        }
    }

    [Fact]
    public void SteadyUiAndGuiFramesAllocateNothing()
    {
        var scene = new UiTestScene();
        var relay = scene.Runtime.CreateObject("relay").AddComponent<Relay>();
        scene.Runtime.CreateObject("overlay").AddComponent<Overlay>();
        // Forty buttons with labels fill 8 columns and 5 rows, from (300, 50) to (1000, 290). The
        // sliders form a second grid below, starting at y 400.
        for (int i = 0; i < 40; i++)
        {
            var button = scene.Add<UiButton>("skin", 300 + (i % 8) * 100, 50 + (i / 8) * 60, 90, 50);
            button.Clicked.Bind(relay, "ClickSkin", i);
            var label = scene.Add<UiText>("label", 0, 0, 90, 50, button.Object);
            label.Text = "Equip this skin now";
            var slider = scene.Add<UiSlider>("bar", 300 + (i % 8) * 100, 400 + (i / 8) * 30, 90, 20);
            slider.Value = i / 40f;
        }

        var stick = scene.Add<OnScreenStick>("stick", 0, 400, 200, 200);
        stick.Moved.Bind(relay, "VirtualMoveInput");
        scene.Add<LookZone>("look", 1000, 0, 280, 300);
        scene.Host.StepFrames(10);
        // The centre of the stick's 200 by 200 square. The mouse button stays down from here on,
        // so the moves in Frames are drags.
        scene.Press(new Vector2(100, 500));

        // Used for the warm-up and for the measured run alike, so both take the same paths through
        // the code.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Drag the stick, move a finger on the look zone, and queue GUI events with the right button now and then.
                scene.DragTo(new Vector2(100 + (i % 2 == 0 ? 20 : -20), 500));
                scene.Host.InputDevice.SetTouch(3, new Vector2(1100 + i % 3, 100));
                // The right button is down for one frame in 16, which brings both a press and a
                // release into the run.
                if (i % 16 == 0)
                {
                    scene.Host.InputDevice.SetMouseButton(MouseButton.Right, true);
                }
                else
                {
                    scene.Host.InputDevice.SetMouseButton(MouseButton.Right, false);
                }
            }
        }

        // Lets lists and caches grow and first-time work finish, so that one-off allocations fall
        // outside the count.
        Frames(200);
        long before = ThreadAllocations.Start();
        Frames(200);
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
        // Shows that the drag reached the stick and its binding. Without it, a scene that ignored
        // its input could pass with 0 bytes.
        Assert.NotEqual(Vector2.Zero, relay.Move);
    }

    /// <summary>
    /// A counter the game changes in play (coins, health) is composed in place: it reads and draws as the
    /// concatenation with invariant digits would, changing it and drawing it allocate nothing, and a
    /// plain text set afterwards replaces it.
    /// </summary>
    [Theory]
    [InlineData(0, "", "", "0")]
    [InlineData(1234567, "", "", "1234567")]
    [InlineData(-42, "You have: ", "", "You have: -42")]
    [InlineData(int.MinValue, "Yes (", ")", "Yes (-2147483648)")]
    [InlineData(160, "", "%", "160%")]
    public void ANumberComposedInPlaceReadsAsItsTextAndChangesWithoutGarbage(int number, string prefix, string suffix, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // A culture with its own digits and minus sign: the label must not follow it.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA") { NumberFormat = { NegativeSign = "\u2212" } };
        try
        {
            var scene = new UiTestScene();
            var label = scene.Add<UiText>("coins", 0, 0, 400, 50);
            label.SetNumber(number, prefix, suffix);
            scene.Host.Step();
            Assert.Equal(expected, scene.Runtime.Ui.DrawList[0].Text);

            long before = ThreadAllocations.Start();
            // The number changes with each pass, and from 0 it also gains a sign and a second
            // digit. From int.MinValue the subtraction wraps round to 2147483647 in C#'s default
            // unchecked arithmetic.
            for (int i = 0; i < 50; i++)
            {
                label.SetNumber(number - i, prefix, suffix);
                scene.Host.Step();
            }

            // Returns to the first number inside the counted stretch, so that the text can be
            // compared with expected afterwards.
            label.SetNumber(number, prefix, suffix);
            scene.Host.Step();
            long allocated = ThreadAllocations.Since(before);
            Assert.Equal(0, allocated);
            // Read after the counter because ToString makes a string.
            Assert.Equal(expected, scene.Runtime.Ui.DrawList[0].Characters.ToString());
            Assert.Equal(expected, label.Text);

            label.Text = "Paused";
            scene.Host.Step();
            Assert.Equal(("Paused", "Paused"), (label.Text, scene.Runtime.Ui.DrawList[0].Text));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
