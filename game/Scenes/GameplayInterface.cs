/*
 * Builds the widgets of a run's screen and hands them out through read-only properties; nothing
 * here reacts to input or updates a readout. Build is the one entry point: it creates the object,
 * fills it through the private Build methods and returns it, and until then the properties hold
 * null. Three canvases are stacked by order number, the HUD at 0, the panels at 10 and the death
 * overlay at 20. Within a canvas, later siblings lie on top, so the order of the calls decides
 * what is drawn and hit first.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The gameplay scene's screen interface: the run's readouts and touch controls (mobile), the same
/// readouts for a desktop (kept hidden by the device checker, but updated), the pause, revive-offer
/// and not-enough-money panels, and the black overlay of a death. Behaviours are bound by
/// <see cref="MarketScene"/> once both exist.
/// </summary>
internal sealed class GameplayInterface
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: 0 is the top edge and 1 the
    /// bottom. Offsets follow the same direction, so an element on the right or bottom edge needs a
    /// negative offset to move inwards, as PauseButton's -30 does.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Root of the mobile and desktop groups. Hiding it leaves the panels and the death overlay
    /// alone, since they hang from canvases of their own.
    /// </summary>
    public SceneObject Hud { get; private set; } = null!;

    /// <summary>
    /// Holds the pause button as well as the readouts, so hiding this group also takes away the
    /// touch way to pause.
    /// </summary>
    public SceneObject MobileUi { get; private set; } = null!;

    /// <summary>
    /// A sibling of MobileUi, not its child, so the touch controls can be hidden while the readouts
    /// stay.
    /// </summary>
    public SceneObject MobileControls { get; private set; } = null!;

    public SceneObject DesktopUi { get; private set; } = null!;

    public UiSlider HealthBarMobile { get; private set; } = null!;

    public UiText HealthTextMobile { get; private set; } = null!;

    public UiText TimerMobile { get; private set; } = null!;

    /// <summary>
    /// The coin count has no counterpart in the desktop group, unlike health and time, which must
    /// be written to both.
    /// </summary>
    public UiText CoinsMobile { get; private set; } = null!;

    public UiButton PauseButton { get; private set; } = null!;

    public OnScreenStick Stick { get; private set; } = null!;

    public LookZone Look { get; private set; } = null!;

    public OnScreenButton AttackButton { get; private set; } = null!;

    public OnScreenButton JumpButton { get; private set; } = null!;

    public OnScreenButton SprintButton { get; private set; } = null!;

    public UiSlider HealthBarDesktop { get; private set; } = null!;

    public UiText HealthTextDesktop { get; private set; } = null!;

    public UiText TimerDesktop { get; private set; } = null!;

    public SceneObject PausePanel { get; private set; } = null!;

    public UiButton ResumeButton { get; private set; } = null!;

    public UiButton MenuButton { get; private set; } = null!;

    public SceneObject RevivalPanel { get; private set; } = null!;

    public UiButton YesButton { get; private set; } = null!;

    /// <summary>
    /// This is YesButton's own label, so writing to it changes the caption on the button, price
    /// included.
    /// </summary>
    public UiText CoinToReviveText { get; private set; } = null!;

    public UiButton NoButton { get; private set; } = null!;

    public SceneObject NotEnoughMoney { get; private set; } = null!;

    public UiText CoinsText { get; private set; } = null!;

    public UiButton WatchAdButton { get; private set; } = null!;

    public UiButton GiveUpButton { get; private set; } = null!;

    public SceneObject DeathBlackPanel { get; private set; } = null!;

    /// <summary>
    /// Returns a complete interface whose HUD groups are active and whose three panels are
    /// inactive. Call it once per scene, because each call creates a new set of canvases and
    /// another InputRouter.
    /// </summary>
    public static GameplayInterface Build(Runtime runtime)
    {
        var ui = new GameplayInterface();
        runtime.CreateObject("InputRouter").AddComponent<InputRouter>();
        var hudCanvas = UiKit.Canvas(runtime, "GameUI", 0);
        ui.Hud = hudCanvas;

        // In a run the arrow keys and Space steer the player; focus belongs to the panels only.
        hudCanvas.GetComponent<Canvas>()!.Navigable = false;
        ui.BuildMobile(runtime, hudCanvas.Transform);
        ui.BuildDesktop(runtime, hudCanvas.Transform);
        // Runs after both groups exist, because it only reaches texts already under the HUD
        // canvas; a label added to the HUD later gets no outline. The panels are on another canvas
        // and are not touched.
        OutlineHudTexts(hudCanvas);

        var panels = UiKit.Canvas(runtime, "Panels", 10).Transform;
        // Escape opens the pause panel over an open offer, so it is drawn (and hit) above both of them.
        ui.BuildRevival(runtime, panels);
        ui.BuildNotEnoughMoney(runtime, panels);
        ui.BuildPause(runtime, panels);

        var overlay = UiKit.Canvas(runtime, "Overlay", 20).Transform;
        var death = runtime.CreateObject("DeathBlackPanel", overlay);
        death.AddComponent<UiRect>().Stretch();
        var black = death.AddComponent<UiImage>();
        // Starts fully transparent, so the stretched image hides nothing until its colour changes.
        // It covers the whole screen on the topmost canvas, and without RaycastTarget off it would
        // swallow the clicks meant for the panels beneath.
        black.Color = new Color(0f, 0f, 0f, 0f);
        black.RaycastTarget = false;
        death.AddComponent<Animator>().Controller = CharacterAnimators.DeathPanel();
        ui.DeathBlackPanel = death;
        return ui;
    }

    /// <summary>Dark outline of the HUD's texts: they stand on the open sky and the market alike.</summary>
    public static readonly Color HudOutline = new(0.03f, 0.03f, 0.06f, 0.9f);

    /// <summary>
    /// Every HUD label drawn straight on the scene gets a dark outline, so it reads at well over 4.5:1
    /// whatever is behind it; labels on buttons have the button behind them and are left as they are.
    /// </summary>
    private static void OutlineHudTexts(SceneObject hud)
    {
        var texts = new List<UiText>();
        // Inactive objects are included so that a group that happens to be hidden is outlined too
        // and looks right when shown later.
        hud.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            // Only the direct parent is tested. A text without a parent also passes and is
            // outlined, since the null-conditional chain then yields null.
            if (text.Object.Transform.Parent?.Object.GetComponent<UiButton>() is null)
            {
                text.OutlineColor = HudOutline;
                text.OutlineWidth = 3f;
            }
        }
    }

    private void BuildMobile(Runtime runtime, Transform canvas)
    {
        MobileUi = UiKit.Group(runtime, "MobileUI", canvas);
        var t = MobileUi.Transform;
        // The frame is made first so that it lies behind the bar and the text. It ends at x = 30 +
        // 560 = 590; the bar runs from 42 to 462 and the percentage from 470 to 580, so widening
        // either means widening the frame.
        UiKit.Image(runtime, "HealthFrame", t, new Color(0f, 0f, 0f, 0.45f), TopLeft, new Vector2(30f, 30f), new Vector2(560f, 64f));
        HealthBarMobile = UiKit.Bar(runtime, "HealthBar", t, TopLeft, new Vector2(42f, 42f), new Vector2(420f, 40f), new Color(0.85f, 0.12f, 0.1f, 1f));
        HealthTextMobile = UiKit.Label(runtime, "HealthText", t, "100%", 36f, TopLeft, new Vector2(470f, 36f), new Vector2(110f, 52f));
        // The menu's round coin, so the HUD shows the same coin the shop prices are in.
        UiKit.Image(runtime, "CoinIcon", t, Color.White, TopLeft, new Vector2(42f, 110f), new Vector2(36f, 36f), SkinTextures.Coin(runtime));
        CoinsMobile = UiKit.Label(runtime, "Coins", t, "0", 36f, TopLeft, new Vector2(92f, 104f), new Vector2(200f, 48f), UiKit.Gold, TextAlignment.MiddleLeft);
        UiKit.Label(runtime, "TimeCaption", t, "Survived", 30f, TopCentre, new Vector2(0f, 22f), new Vector2(300f, 38f));
        TimerMobile = UiKit.Label(runtime, "SurvivalTime", t, "0", 64f, TopCentre, new Vector2(0f, 58f), new Vector2(300f, 76f));
        PauseButton = UiKit.Button(runtime, "PauseButton", t, "II", TopRight, new Vector2(-30f, 30f), new Vector2(100f, 100f), 48f);

        MobileControls = UiKit.Group(runtime, "MobileControls", canvas);
        var c = MobileControls.Transform;
        // The look zone comes before the stick and buttons, so these lie above it and get their
        // touches first.
        var lookObject = runtime.CreateObject("LookZone", c);
        var lookRect = lookObject.AddComponent<UiRect>();
        // With a size of zero the rectangle is exactly the area between the anchors: the right 55%
        // of the width and the lower 85% of the height. The top 15%, where PauseButton is
        // anchored, stays out of it.
        lookRect.AnchorMin = new Vector2(0.45f, 0.15f);
        lookRect.AnchorMax = new Vector2(1f, 1f);
        lookRect.Size = Vector2.Zero;
        Look = lookObject.AddComponent<LookZone>();
        Look.Sensitivity = 15f;

        var stickObject = UiKit.Node(runtime, "Stick", c, new Vector2(0f, 1f), new Vector2(120f, -120f), new Vector2(300f, 300f));
        Stick = stickObject.AddComponent<OnScreenStick>();
        Stick.Radius = 110f;
        // Jump sits 270 units left of Attack and Sprint 270 units above it. That is more than
        // Attack's full size of 230, so the three do not overlap; keep this in mind when enlarging
        // one.
        AttackButton = UiKit.PadButton(runtime, "AttackButton", c, "Attack", new Vector2(-110f, -110f), 230f);
        JumpButton = UiKit.PadButton(runtime, "JumpButton", c, "Jump", new Vector2(-380f, -90f), 150f);
        SprintButton = UiKit.PadButton(runtime, "SprintButton", c, "Sprint", new Vector2(-130f, -380f), 150f);
    }

    private void BuildDesktop(Runtime runtime, Transform canvas)
    {
        // Object names such as "HealthBar" and "SurvivalTime" repeat those in the mobile group, so
        // a search by name is ambiguous; use the properties instead.
        DesktopUi = UiKit.Group(runtime, "DesktopUI", canvas);
        var t = DesktopUi.Transform;
        UiKit.Label(runtime, "HealthCaption", t, "Health", 26f, TopLeft, new Vector2(24f, 20f), new Vector2(140f, 36f), alignment: TextAlignment.MiddleLeft);
        HealthBarDesktop = UiKit.Bar(runtime, "HealthBar", t, TopLeft, new Vector2(24f, 58f), new Vector2(320f, 26f), new Color(0.85f, 0.12f, 0.1f, 1f));
        HealthTextDesktop = UiKit.Label(runtime, "HealthText", t, "100%", 26f, TopLeft, new Vector2(352f, 52f), new Vector2(100f, 38f), alignment: TextAlignment.MiddleLeft);
        UiKit.Label(runtime, "TimeCaption", t, "Time", 26f, TopRight, new Vector2(-24f, 20f), new Vector2(200f, 36f), alignment: TextAlignment.MiddleRight);
        // Right alignment pins the last digit to the screen's edge, so the number grows to the
        // left as the time gains digits.
        TimerDesktop = UiKit.Label(runtime, "SurvivalTime", t, "0", 48f, TopRight, new Vector2(-24f, 56f), new Vector2(200f, 56f), alignment: TextAlignment.MiddleRight);
        UiKit.Label(runtime, "Hint", t, "WASD move, mouse look, click attack, Space jump, Shift sprint, Esc pause", 22f, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1200f, 32f), new Color(1f, 1f, 1f, 0.7f));
    }

    private void BuildPause(Runtime runtime, Transform canvas)
    {
        PausePanel = UiKit.Panel(runtime, "PausePanel", canvas, new Vector2(640f, 460f), out var box);
        UiKit.Label(runtime, "Title", box.Transform, "Paused", 72f, TopCentre, new Vector2(0f, 40f), new Vector2(560f, 90f), UiKit.Gold);
        // Offsets count down from the box's centre. Resume at 10 and Main menu at 140 are 130
        // apart, which leaves 30 between buttons 100 high.
        ResumeButton = UiKit.Button(runtime, "ResumeButton", box.Transform, "Resume", Centre, new Vector2(0f, 10f), new Vector2(420f, 100f));
        MenuButton = UiKit.Button(runtime, "MenuButton", box.Transform, "Main menu", Centre, new Vector2(0f, 140f), new Vector2(420f, 100f));
        PausePanel.SetActive(false);
    }

    private void BuildRevival(Runtime runtime, Transform canvas)
    {
        RevivalPanel = UiKit.Panel(runtime, "RevivalPanel", canvas, new Vector2(760f, 480f), out var box);
        UiKit.Label(runtime, "Title", box.Transform, "Knocked out!", 68f, TopCentre, new Vector2(0f, 36f), new Vector2(700f, 90f), UiKit.Gold);
        UiKit.Label(runtime, "Question", box.Transform, "Pay coins to get back up?", 40f, TopCentre, new Vector2(0f, 140f), new Vector2(700f, 60f));
        // Yes and No mirror each other at -170 and 170; at a width of 300 that leaves a gap of 40
        // between them.
        YesButton = UiKit.Button(runtime, "YesButton", box.Transform, "Yes (10)", Centre, new Vector2(-170f, 120f), new Vector2(300f, 110f));
        CoinToReviveText = UiKit.LabelOf(YesButton);
        NoButton = UiKit.Button(runtime, "NoButton", box.Transform, "No", Centre, new Vector2(170f, 120f), new Vector2(300f, 110f));
        RevivalPanel.SetActive(false);
    }

    private void BuildNotEnoughMoney(Runtime runtime, Transform canvas)
    {
        NotEnoughMoney = UiKit.Panel(runtime, "NotEnoughMoney", canvas, new Vector2(760f, 520f), out var box);
        UiKit.Label(runtime, "Title", box.Transform, "Not enough coins", 64f, TopCentre, new Vector2(0f, 36f), new Vector2(700f, 90f), UiKit.Gold);
        CoinsText = UiKit.Label(runtime, "CoinsText", box.Transform, "You have: 0", 40f, TopCentre, new Vector2(0f, 136f), new Vector2(700f, 60f));
        WatchAdButton = UiKit.Button(runtime, "WatchAdButton", box.Transform, "Watch an ad: +4 coins", Centre, new Vector2(0f, 60f), new Vector2(560f, 100f), 40f);
        // Carries the same caption as NoButton but is a separate button on a separate panel, so
        // each needs its own handler.
        GiveUpButton = UiKit.Button(runtime, "GiveUpButton", box.Transform, "No", Centre, new Vector2(0f, 180f), new Vector2(560f, 90f), 40f);
        NotEnoughMoney.SetActive(false);
    }
}
