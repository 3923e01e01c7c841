/*
 * Checks the minimal overlay in its two forms: on a device it announces requests but builds no
 * popups, while in the editor it also shows popups that play the platform's part. Tests publish
 * requests on the bus, then compare the journal, the visible modules and the drawn boxes. The
 * editor cases go on to click the popup buttons, whose platform events are the answer a caller
 * would get. Drawn boxes come in stack order, bottom first, so a test picks a box by its index.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests.Overlay;

public class OverlayMinimalTests
{
    /// <summary>
    /// In the editor the two advertisement requests are followed by a platform Begin event, but a
    /// purchase is not: its popup opens after Loading alone. The "ignored" rows list a scope event
    /// that the test publishes itself, so it is no answer of the overlay.
    /// </summary>
    public static TheoryData<bool, string, string[], string[]> Requests => new()
    {
        { false, "interstitial", new[] { "overlay Interstitial Loading" }, Array.Empty<string>() },
        { false, "rewarded", new[] { "overlay Rewarded Loading" }, Array.Empty<string>() },
        { false, "purchase", new[] { "overlay ProductPurchase Loading" }, Array.Empty<string>() },
        { true, "interstitial", new[] { "overlay Interstitial Loading", "ads platform Interstitial Begin" }, new[] { nameof(PopupInterstitial) } },
        { true, "rewarded", new[] { "overlay Rewarded Loading", "ads platform Rewarded Begin" }, new[] { nameof(PopupRewarded) } },
        { true, "purchase", new[] { "overlay ProductPurchase Loading" }, new[] { nameof(PopupPurchase) } },
        { false, "ignored", new[] { "scope Rewarded Invoke" }, Array.Empty<string>() },
        { true, "ignored", new[] { "scope Rewarded Invoke" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_is_answered_at_once_and_only_the_editor_shows_its_popup(bool editor, string request, string[] published, string[] shown)
    {
        var rig = new OverlayRig(editor);
        rig.Language(LanguageType.English);
        rig.Step();

        switch (request)
        {
            case "interstitial":
                rig.Publish(AdsMasterEvent.invokeInterstitial);
                break;
            case "rewarded":
                rig.Publish(AdsMasterEvent.invokeRewarded);
                break;
            case "purchase":
                rig.Publish(PaymentsMasterEvent.invokeProductPurchase);
                break;
            // A batch of events the overlay must leave alone: outcomes instead of requests, and
            // sources or types paired in ways it does not handle. One reaction to any of them
            // would add a journal entry or a visible popup.
            default:
                rig.Publish(AdsMasterEvent.interstitialBegin);
                rig.Publish(AdsMasterEvent.interstitialClose);
                rig.Publish(AdsMasterEvent.rewardedError);
                rig.Publish(AdsMasterEvent.countdownBegin);
                rig.Publish(new AdsMasterEvent(EventSource.Rewarded, EventType.Interrupt));
                rig.Publish(PaymentsMasterEvent.productPurchaseBegin);
                rig.Publish(new PaymentsMasterEvent(EventSource.ResolveProducts, EventType.Invoke));
                rig.Publish(new OverlayScopeEvent(EventSource.Rewarded, EventType.Invoke));
                break;
        }

        // Compared before the next step, so the answer must be given inside Publish.
        Assert.Equal(published, rig.Journal.Entries);
        // The shadow follows the pause template, which some of these events pause; it has tests of its own.
        Assert.Equal(shown, Array.FindAll(VisibleModules(rig), name => name != nameof(ShadowBackground)));
        rig.Step();
        if (!editor)
        {
            Assert.Equal(0, rig.DrawnCommands);
        }
    }

    [Fact]
    public void On_a_device_only_the_shadow_and_the_countdown_exist_and_nothing_is_drawn_unless_a_countdown_runs()
    {
        var rig = new OverlayRig(editor: false);
        rig.Language(LanguageType.English);
        // The same kind of event makes the shadow visible in the editor; here the shadow exists
        // but must stay hidden.
        rig.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Interstitial, true));
        rig.Publish(AdsMasterEvent.invokeRewarded);

        rig.Step();

        Assert.Equal(0, rig.DrawnCommands);
        // The popup is not merely hidden: it was never registered, so resolving it throws.
        Assert.Throws<InvalidOperationException>(() => rig.Module<PopupInterstitial>());
        Assert.False(rig.Module<ShadowBackground>().Visible);
        rig.Publish(AdsMasterEvent.InvokeCountdown(2, 2));
        rig.Step();
        Assert.Equal(new[] { "Pause starts in 2" }, rig.DrawnTexts());
    }

    [Fact]
    public void Before_the_first_language_a_shown_module_draws_an_empty_text_in_the_empty_style()
    {
        var rig = new OverlayRig();
        // No language has been announced, so the module has neither text nor style to draw with.
        // It still counts as visible, yet leaves the draw list empty.
        rig.Publish(AdsMasterEvent.InvokeCountdown(3, 3));

        rig.Step();

        Assert.True(rig.Module<CountdownInterstitial>().Visible);
        Assert.Equal(0, rig.DrawnCommands);
    }

    [Fact]
    public void In_the_editor_the_shadow_lies_under_the_popups_and_the_countdown_on_top_of_all()
    {
        var rig = new OverlayRig(editor: true);
        rig.Language(LanguageType.English);
        rig.Publish(AdsMasterEvent.InvokeCountdown(2, 2));
        // Set directly instead of through requests, so that all modules are visible in one frame
        // and no platform events are involved.
        rig.Module<PopupInterstitial>().Visible = true;
        rig.Module<PopupRewarded>().Visible = true;
        rig.Module<PopupPurchase>().Visible = true;
        rig.Module<ShadowBackground>().Visible = true;

        rig.Step();

        // Texts are listed from the bottom of the stack upwards: the interstitial's two, the
        // rewarded popup's three, the purchase popup's four, and the countdown last, which puts it
        // on top.
        Assert.Equal(
            new[]
            {
                "Interstitial ad", "Close", "Rewarded ad", "Success", "Cancel", "Purchase", "Purchase and consume",
                "Purchase without consuming", "Cancel", "Pause starts in 2",
            },
            rig.DrawnTexts());
        // The shadow has no text, so its place is checked by its box: the first one drawn, as wide
        // as the screen.
        Assert.Equal(1280f, rig.DrawnBoxes()[0].Width);
    }

    /// <summary>
    /// The number counts buttons after the message box. Rewarded 0 is box 1, "Success", which
    /// reports Success and then Close; rewarded 1 is box 2, "Cancel", which reports Close alone, so
    /// a caller can tell that no reward was earned.
    /// </summary>
    public static TheoryData<string, int, string[]> Buttons => new()
    {
        { "interstitial", 0, new[] { "ads platform Interstitial Close" } },
        { "rewarded", 0, new[] { "ads platform Rewarded Success", "ads platform Rewarded Close" } },
        { "rewarded", 1, new[] { "ads platform Rewarded Close" } },
        { "purchase", 0, new[] { "payments platform ProductPurchase Success" } },
        { "purchase", 1, new[] { "payments platform ProductPurchase Unconsumed" } },
        { "purchase", 2, new[] { "payments platform ProductPurchase Error" } },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_click_on_an_editor_popup_button_reports_its_outcome_in_order_and_hides_the_popup(string popup, int button, string[] published)
    {
        var rig = new OverlayRig(editor: true);
        rig.Language(LanguageType.English);
        switch (popup)
        {
            case "interstitial":
                rig.Publish(AdsMasterEvent.invokeInterstitial);
                break;
            case "rewarded":
                rig.Publish(AdsMasterEvent.invokeRewarded);
                break;
            default:
                rig.Publish(PaymentsMasterEvent.invokeProductPurchase);
                break;
        }

        rig.Step();
        var boxes = rig.DrawnBoxes();
        // Drops the Loading and Begin entries of the request, leaving what the click itself
        // publishes.
        rig.Journal.Clear();

        // The first box is the message; the buttons follow it.
        rig.Click(boxes[1 + button].Center);
        // Further frames show that the outcome is reported once and that the popup does not come
        // back.
        rig.Step(2);

        Assert.Equal(published, rig.Journal.Entries);
        Assert.Empty(VisibleModules(rig));
        Assert.Equal(0, rig.DrawnCommands);
    }

    [Fact]
    public void An_editor_popup_button_stays_drawn_while_hovered_and_while_pressed()
    {
        var rig = new OverlayRig(editor: true);
        rig.Language(LanguageType.English);
        rig.Publish(AdsMasterEvent.invokeInterstitial);
        rig.Step();
        var button = rig.DrawnBoxes()[1];
        var input = rig.Host.InputDevice;

        // The move is relative to the present mouse position, which brings the pointer to the
        // centre of the "Close" button.
        input.MoveMouse(button.Center - input.MousePosition);
        rig.Step();
        var hovered = rig.DrawnBoxes();
        // Pressed but not released, so the click is not complete and the popup has to stay on
        // screen.
        input.SetMouseButton(MouseButton.Left, true);
        rig.Step();

        Assert.Equal(button, hovered[1]);
        Assert.Equal(button, rig.DrawnBoxes()[1]);
        Assert.Equal(new[] { "Interstitial ad", "Close" }, rig.DrawnTexts());
    }

    [Fact]
    public void The_editor_shadow_follows_the_pause_state_but_keeps_still_while_the_application_itself_is_paused()
    {
        var rig = new OverlayRig(editor: true);
        var shadow = rig.Module<ShadowBackground>();
        var seen = new List<bool>();
        // Records the shadow right after each event, so the list has one value per call, in call
        // order.
        void Send(EventSource source, bool value)
        {
            rig.Publish(PauseSharedEvent.CreatePauseValue(source, value));
            seen.Add(shadow.Visible);
        }

        // The countdown's pause shows the shadow. Losing the countdown's pause while the focus
        // source is held leaves it shown; it goes once the focus source is released too. In the
        // second half the interstitial's pause comes while ApplicationPause is held, so the shadow
        // stays hidden until that source is released, and then appears because the interstitial
        // still pauses.
        Send(EventSource.Countdown, true);
        Send(EventSource.ApplicationFocus, true);
        Send(EventSource.Countdown, false);
        Send(EventSource.ApplicationFocus, false);
        Send(EventSource.ApplicationPause, true);
        Send(EventSource.Interstitial, true);
        Send(EventSource.ApplicationPause, false);
        Send(EventSource.Interstitial, false);

        Assert.Equal(new[] { true, true, true, false, false, false, true, false }, seen);
    }

    [Fact]
    public void In_the_editor_the_countdown_pause_dims_the_game_under_the_countdown_box()
    {
        var rig = new OverlayRig(editor: true);
        rig.Language(LanguageType.English);
        rig.Step();
        rig.Publish(AdsMasterEvent.InvokeCountdown(1, 2));

        // One warning second and half a second of the pause phase have passed, so the count still
        // reads 2 and the pause has brought up the shadow.
        rig.StepSeconds(1.5f);

        var boxes = rig.DrawnBoxes();
        Assert.Equal(2, boxes.Count);
        Assert.Equal((0f, 0f, 1280f, 720f), (boxes[0].X, boxes[0].Y, boxes[0].Width, boxes[0].Height));
        // The box touches the right edge, 980 + 300 = 1280, and ends at 570 + 75 = 645, which is
        // one box height above the bottom of the 720 high screen.
        Assert.Equal((980f, 570f, 300f, 75f), (boxes[1].X, boxes[1].Y, boxes[1].Width, boxes[1].Height));
        Assert.Equal(new[] { "Ad starts in 2" }, rig.DrawnTexts());
    }

    [Fact]
    public void In_the_editor_the_end_of_a_countdown_reports_the_interstitial_begun_and_shows_its_popup()
    {
        var rig = new OverlayRig(editor: true);
        rig.Step();

        // With no seconds to wait the whole sequence runs inside Publish, so the journal and the
        // popup are checked without a step.
        rig.Publish(AdsMasterEvent.InvokeCountdown(0, 0));

        Assert.Equal(
            new[]
            {
                "scope Countdown BeforePause", "overlay Countdown BeforePause", "pause Countdown True", "scope Interstitial Invoke",
                "pause Countdown False", "overlay Countdown AfterPause", "overlay Interstitial Loading", "ads platform Interstitial Begin",
            },
            rig.Journal.Entries);
        Assert.Equal(new[] { nameof(PopupInterstitial) }, VisibleModules(rig));
    }

    /// <summary>
    /// Names come back in the fixed order of the checks below, not in stack order, and expected
    /// arrays have to follow it.
    /// </summary>
    private static string[] VisibleModules(OverlayRig rig)
    {
        var visible = new List<string>();
        var container = OverlayAccess.Container(rig.Overlay);
        void Check<T>()
            where T : OverlayModule
        {
            // Resolve throws for a type that was not registered, so an absent popup is treated
            // like a hidden one and the same helper serves both forms of the overlay.
            try
            {
                if (container.Resolve<T>().Visible)
                {
                    visible.Add(typeof(T).Name);
                }
            }
            catch (InvalidOperationException)
            {
                // Not built on a device.
            }
        }

        Check<ShadowBackground>();
        Check<PopupInterstitial>();
        Check<PopupRewarded>();
        Check<PopupPurchase>();
        Check<CountdownInterstitial>();
        return visible.ToArray();
    }
}
