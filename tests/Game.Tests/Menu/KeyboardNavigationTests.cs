/*
 * Drives the main menu with key taps, gamepad presses and mouse moves, and checks where focus
 * goes, when its frame shows and how buttons are tinted. Every test starts from a fresh
 * MenuFixture and feeds its input device, then runs frames so the interface can react. Focus is
 * read by object name through the runtime's Ui, while tints are read from the commands it drew.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Menu;

/// <summary>The menu driven from the keyboard and the gamepad alone, as a player without a mouse would.</summary>
public sealed class KeyboardNavigationTests
{
    [Fact]
    public void TheKeyboardWalksTheMenuIntoTheShopBuysNothingAndComesBack()
    {
        var menu = new MenuFixture(beforeLoad: p => p.SetInt("CurrentCoins", 0));
        var ui = menu.Runtime.Ui;
        Assert.False(ui.FocusVisible);

        // The first arrow shows the focus on the first button without moving it.
        Tap(menu, Key.Down);
        Assert.True(ui.FocusVisible);
        Assert.Equal("Play", FocusName(menu));

        Tap(menu, Key.Down);
        Assert.Equal("Shop", FocusName(menu));
        Tap(menu, Key.Enter);
        Assert.True(menu.Find("ShopPanel").ActiveSelf);

        // The menu's buttons lie under the shop: focus moves into it and stays there.
        menu.Host.Step();
        Assert.True(IsInside(ui.Focused!, menu.Find("ShopPanel")), FocusName(menu));
        // Twelve tabs at most, so focus that never reaches Close fails the check after the loop
        // instead of hanging. Each tab must also stay inside the panel.
        for (int i = 0; i < 12 && FocusName(menu) != "Close"; i++)
        {
            Tap(menu, Key.Tab);
            Assert.True(IsInside(ui.Focused!, menu.Find("ShopPanel")), FocusName(menu));
        }

        Assert.Equal("Close", FocusName(menu));
        Tap(menu, Key.Space);
        Assert.False(menu.Find("ShopPanel").ActiveSelf);

        // Back in the menu, focus returns to the button that opened the shop.
        menu.Host.Step();
        Assert.Equal("Shop", FocusName(menu));
        Tap(menu, Key.Down);
        Tap(menu, Key.Enter);
        Assert.True(menu.Find("SettingsPanel").ActiveSelf);
    }

    [Fact]
    public void TheGamepadTogglesASwitchAndTheMouseHidesTheFocusFrame()
    {
        var menu = new MenuFixture();
        var ui = menu.Runtime.Ui;
        menu.Click("SettingsButton");
        menu.Host.Step();

        Press(menu, GamepadButton.DpadDown);
        Assert.Equal("Sound", FocusName(menu));
        Press(menu, GamepadButton.South);
        Assert.Equal("Sound: off", menu.SwitchLabel("Sound").Text);

        menu.Host.InputDevice.MoveMouse(new System.Numerics.Vector2(5f, 5f));
        menu.Host.Step();
        Assert.False(ui.FocusVisible);
    }

    [Fact]
    public void AButtonTintsUnderTheMouseAndWhileASubmitKeyHoldsIt()
    {
        var menu = new MenuFixture();
        var play = menu.Find("Play").GetComponent<UiButton>()!;
        menu.Host.Step();
        var normal = Fill(menu, play);

        // Tints are read from the draw list, so frames have to run after the pointer moves before
        // the new colour can be seen.
        menu.Host.InputDevice.MousePosition = play.ScreenRect.Center;
        menu.Host.StepFrames(2);
        var hovered = Fill(menu, play);
        Assert.NotEqual(normal, hovered);

        // The pointer leaves the button, so the tint that follows comes from keyboard focus alone
        // and must equal the hover tint.
        menu.Host.InputDevice.MousePosition = default;
        Tap(menu, Key.Down);
        Assert.Equal(hovered, Fill(menu, play));
        // The key is held down, not tapped, because a tap would release it before the pressed
        // colour could be read.
        menu.Host.SetKey(Key.Enter, true);
        menu.Host.StepFrames(2);
        Assert.Equal(play.PressedColor, Fill(menu, play));
    }

    /// <summary>
    /// Finds the first filled rectangle that matches the button's bounds exactly. A missing one
    /// throws, so a button that was not drawn cannot pass as some default colour.
    /// </summary>
    private static Color Fill(MenuFixture menu, UiButton button)
    {
        foreach (var command in menu.Runtime.Ui.DrawList.Commands)
        {
            if (command.Kind == ScreenDrawKind.FillRect && command.Rect == button.ScreenRect)
            {
                return command.Color;
            }
        }

        throw new InvalidOperationException("the button drew no fill");
    }

    /// <summary>
    /// Climbs from the widget's own transform to the root, so a widget sitting on the panel object
    /// itself also counts as inside.
    /// </summary>
    private static bool IsInside(UiWidget widget, SceneObject panel)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t.Object == panel)
            {
                return true;
            }
        }

        return false;
    }

    private static string FocusName(MenuFixture menu) => menu.Runtime.Ui.Focused?.Object.Name ?? "(none)";

    private static void Tap(MenuFixture menu, Key key) => menu.Host.TapKey(key);

    /// <summary>
    /// One step sees the button down and another sees it released, so a later press of the same
    /// button registers as new.
    /// </summary>
    private static void Press(MenuFixture menu, GamepadButton button)
    {
        menu.Host.InputDevice.SetGamepadButton(button, true);
        menu.Host.Step();
        menu.Host.InputDevice.SetGamepadButton(button, false);
        menu.Host.Step();
    }
}
