/*
 * Serves as both the clock and the screen of the advertisement network. The network creates the
 * view and calls Attach, which builds the pointer blocker; from then on OnFrame feeds real time to
 * Tick, OnLateFrame holds the cursor free, and OnGui draws from the network's state and hands
 * clicks back to it. The view keeps no advertisement state of its own, so the network calls
 * Refresh when a full-screen advertisement opens or closes. Until Attach has run, the frame and
 * GUI callbacks do nothing.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.AdNetwork;

/// <summary>
/// Draws the network's advertisements over everything through the immediate GUI: the full-screen
/// one with its countdown and close button (or the Enter key), and active banners along the bottom.
/// It lives on a kept object and advances the network on real time, so it goes on through scene
/// loads and while game time stands still. While a full-screen advertisement is up, a top canvas
/// keeps pointers from the interface underneath and the cursor is freed so the close button can be hit.
/// </summary>
public sealed class AdView : Component
{
    /// <summary>
    /// Highest number the countdown can show, and the last valid index of both text tables; a
    /// longer wait stays at this number until the time left drops below it.
    /// </summary>
    private const int MaxCountdown = 30;

    /// <summary>
    /// Both tables are built once and indexed by whole seconds left, so drawing the countdown joins
    /// no strings on each GUI pass.
    /// </summary>
    private static readonly string[] CloseIn = BuildCountdown("Close in ");
    private static readonly string[] RewardIn = BuildCountdown("Reward in ");

    private readonly GuiStyle backdrop = new() { Normal = { BackgroundColor = new Color(0.04f, 0.05f, 0.09f, 0.97f) } };
    private readonly GuiStyle card = new() { Normal = { BackgroundColor = new Color(0.93f, 0.78f, 0.32f, 1f) } };
    private readonly GuiStyle title = new() { FontSize = 40, Alignment = TextAlignment.MiddleCenter, Normal = { TextColor = new Color(0.12f, 0.08f, 0.05f, 1f) } };
    private readonly GuiStyle body = new() { FontSize = 22, Alignment = TextAlignment.MiddleCenter, WordWrap = true, Normal = { TextColor = new Color(0.2f, 0.14f, 0.08f, 1f) } };
    private readonly GuiStyle caption = new() { FontSize = 20, Alignment = TextAlignment.MiddleRight, Normal = { TextColor = Color.White } };
    private readonly GuiStyle tag = new() { FontSize = 16, Alignment = TextAlignment.MiddleLeft, Padding = new GuiPadding(8, 8, 2, 2), Normal = { TextColor = new Color(0.9f, 0.9f, 0.9f, 1f), BackgroundColor = new Color(0.3f, 0.3f, 0.3f, 0.9f) } };
    private readonly GuiStyle progress = new() { Normal = { BackgroundColor = new Color(0.35f, 0.75f, 0.35f, 1f) } };
    private readonly GuiStyle closeButton = new()
    {
        FontSize = 22,
        Alignment = TextAlignment.MiddleCenter,
        Normal = { BackgroundColor = new Color(0.85f, 0.2f, 0.2f, 1f) },
        Hover = { BackgroundColor = new Color(0.95f, 0.3f, 0.3f, 1f) },
        Active = { BackgroundColor = new Color(0.6f, 0.12f, 0.12f, 1f) },
    };

    private readonly GuiStyle learnMore = new()
    {
        FontSize = 22,
        Alignment = TextAlignment.MiddleCenter,
        Normal = { BackgroundColor = new Color(0.16f, 0.36f, 0.7f, 1f), TextColor = Color.White },
        Hover = { BackgroundColor = new Color(0.22f, 0.45f, 0.82f, 1f), TextColor = Color.White },
        Active = { BackgroundColor = new Color(0.1f, 0.25f, 0.5f, 1f), TextColor = Color.White },
    };

    private readonly GuiStyle bannerStyle = new() { FontSize = 16, Alignment = TextAlignment.MiddleCenter, Normal = { BackgroundColor = new Color(0.98f, 0.95f, 0.85f, 1f), TextColor = new Color(0.2f, 0.14f, 0.08f, 1f) } };

    private AdNetwork? network;
    private SceneObject? blocker;

    internal void Attach(AdNetwork owner)
    {
        network = owner;
        blocker = Runtime.CreateObject("AdBlocker", Transform);
        var canvas = blocker.AddComponent<Canvas>();
        // The highest possible sort order puts the blocker above canvases with a lower one.
        canvas.SortOrder = int.MaxValue;
        var cover = Runtime.CreateObject("Cover", blocker.Transform);
        cover.AddComponent<UiRect>().Stretch();
        // Transparent because this image only has to catch pointers; what the viewer sees is drawn
        // in OnGui.
        cover.AddComponent<UiImage>().Color = Color.Clear;
        // Sets the blocker's first state: normally inactive, but active at once if the view is
        // rebuilt while an advertisement is still up.
        Refresh();
    }

    /// <summary>Matches the pointer blocker to whether a full-screen advertisement is up.</summary>
    internal void Refresh()
    {
        if (blocker is { IsGone: false } && network is not null)
        {
            blocker.SetActive(network.IsShowing);
        }
    }

    protected override void OnFrame()
    {
        if (network is not { } net)
        {
            return;
        }

        // Runs before the key check so this frame's time counts: with a 3 s delay, 2.99 s plus a
        // 0.02 s frame can be closed now. Tick may close the advertisement itself under AutoClose,
        // so the state is read afresh below.
        net.Tick(Time.UnscaledDelta);
        if (net.IsShowing && net.CanClose && Runtime.Input.WentDown(Key.Enter))
        {
            net.Close();
        }
    }

    /// <summary>
    /// Repeats in the late step of each frame, so it overrides cursor settings that other
    /// components made in OnFrame.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (network is { IsShowing: true })
        {
            // The game hides and locks the cursor while it plays; the viewer must reach the close button.
            Runtime.Cursor.Visible = true;
            Runtime.Cursor.LockMode = CursorLockMode.None;
        }
    }

    protected override void OnGui()
    {
        if (network is not { } net)
        {
            return;
        }

        var gui = Runtime.Gui;
        float w = gui.ScreenWidth;
        float h = gui.ScreenHeight;
        // Comes before the early return because banners also show without a full-screen
        // advertisement; when one is up, its backdrop is drawn over them.
        DrawBanners(gui, net, w, h);
        if (!net.IsShowing)
        {
            return;
        }

        bool rewarded = net.ShowingKind == AdKind.Rewarded;
        // Scales a 1280 × 720 layout by the tighter axis, never below half size: 1920 × 1080 gives
        // 1.5, 1920 × 720 gives 1, and 480 × 270 gives 0.5 rather than 0.375.
        float unit = MathF.Max(0.5f, MathF.Min(w / 1280f, h / 720f));
        gui.Box(new ScreenRect(0f, 0f, w, h), null, backdrop);
        var cardRect = new ScreenRect(w * 0.5f - 420f * unit, h * 0.5f - 230f * unit, 840f * unit, 420f * unit);
        gui.Box(cardRect, null, card);
        gui.Box(new ScreenRect(cardRect.X, cardRect.Y + 40f * unit, cardRect.Width, 90f * unit), rewarded ? "Lantern Row Tea House" : "Brassbell Forge", title);
        gui.Box(
            new ScreenRect(cardRect.X + 40f * unit, cardRect.Y + 140f * unit, cardRect.Width - 80f * unit, 120f * unit),
            rewarded ? "Steeped slow, poured hot. Watch to the end for your reward." : "Horseshoes, hinges and honest nails, hammered while you wait.",
            body);
        gui.Box(new ScreenRect(12f * unit, 12f * unit, 60f * unit, 26f * unit), "Ad", tag);
        if (gui.Button(new ScreenRect(w * 0.5f - 130f * unit, cardRect.Bottom - 110f * unit, 260f * unit, 56f * unit), "Learn more", learnMore))
        {
            net.Click();
        }

        // Matches the threshold CanClose uses, so the bar fills just as the button appears. With
        // the default times, a rewarded advertisement that will pay out takes 5 s, and one that
        // will not takes 3 s.
        float duration = rewarded ? net.EffectiveCloseDelay : net.CloseDelay;
        // A zero delay counts as complete, which avoids dividing by zero; 1.5 s of 3 s fills half
        // the width.
        float shown = MathX.Clamp01(duration > 0f ? net.ShowElapsed / duration : 1f);
        gui.Box(new ScreenRect(0f, h - 8f * unit, w * shown, 8f * unit), null, progress);

        var corner = new ScreenRect(w - 230f * unit, 14f * unit, 214f * unit, 48f * unit);
        if (net.CanClose)
        {
            if (gui.Button(corner, "Close  X", closeButton))
            {
                net.Close();
            }
        }
        else
        {
            // Rounds up, so 1.8 s left reads 2. The lower bound is 1 because the close button
            // replaces the text once the wait is over; the upper bound keeps the index inside the
            // tables.
            int left = Math.Clamp((int)MathF.Ceiling(duration - net.ShowElapsed), 1, MaxCountdown);
            gui.Box(corner, rewarded ? RewardIn[left] : CloseIn[left], caption);
        }
    }

    private void DrawBanners(Gui gui, AdNetwork net, float w, float h)
    {
        var banners = net.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (!banner.IsVisible)
            {
                continue;
            }

            float unit = MathF.Max(0.5f, MathF.Min(w / 1280f, h / 720f));
            var rect = new ScreenRect(w * 0.5f - 160f * unit, h - 50f * unit, 320f * unit, 50f * unit);
            // A click only queues a report on the main-thread queue, so listeners do not run
            // inside this loop over the banner list.
            if (gui.Button(rect, "Brassbell Forge - hinges & nails", bannerStyle))
            {
                banner.Click();
            }
        }
    }

    private static string[] BuildCountdown(string prefix)
    {
        // One extra entry makes the index equal the number of seconds, from 0 up to and including
        // MaxCountdown.
        var texts = new string[MaxCountdown + 1];
        for (int i = 0; i <= MaxCountdown; i++)
        {
            texts[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return texts;
    }

}
