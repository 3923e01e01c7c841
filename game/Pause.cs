/*
 * Runs defeat, revive and pause by switching panels, while OnFrame derives time scale and cursor
 * from the panels that are open. PlayerDefeat leads to the revive offer, or straight to the end
 * when the player can neither pay nor watch an advertisement. From the offer, PlayerChoosedLife
 * takes the coins and revives, and PlayerChoosedDeath starts the ending. Both endings set dying,
 * trigger the black overlay and call Die after a delay; dying then blocks further defeats, the
 * pause on lost focus and a reopened offer.
 */
using System.Collections;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The gameplay scene's flow around panels: pause, the revive offer with its growing price, the
/// rewarded-advertisement coins, the decline that ends the run, the blink after a revive, and the
/// rule that freezes game time and frees the cursor while any panel is open.
/// </summary>
public sealed class Pause : Component
{
    public DeviceTypeChecker? type;
    public CoinsScoreManager? coinsManager;
    public bool userRewardEarned;
    public int CoinsToRevive = 10;
    public EnemySpawner? spawner;
    public SceneObject? PausePanel;
    public SceneObject? RevivalPanel;
    public PlayerHealth? player;
    public UiText? coinToReviveText;
    public UiText? coinsText;
    public SceneObject? NotEnoughMoney;

    private Material? playerMaterial;
    private Routine? fadeRoutine;
    private ThirdPersonController? playerControls;
    /// <summary>
    /// No real coin count equals this start value, so the first frame writes the label even for an
    /// empty wallet.
    /// </summary>
    private int shownCoins = int.MinValue;
    private bool dying;
    /// <summary>
    /// Keeps the missing-player error to one log entry, whether OnStart or a later defeat finds it
    /// first.
    /// </summary>
    private bool missingPlayerLogged;

    public enum RenderingMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }

    /// <summary>True from the decline (or an unpaid defeat without advertisements) until the scene ends.</summary>
    internal bool IsDying => dying;

    private bool AdsOn => type is not null && type.Ads;

    protected override void OnCreated()
    {
        // The time scale belongs to the runtime and not to this scene, so a freeze left by an open
        // panel could carry over.
        Runtime.Clock.TimeScale = 1f;
    }

    protected override void OnStart()
    {
        Runtime.Clock.TimeScale = 1f;
        // Replaces a price set on the field beforehand; each run starts at 10.
        CoinsToRevive = 10;
        var playerObject = Runtime.Objects.FindWithTag("Player");
        player = playerObject?.GetComponent<PlayerHealth>();
        playerControls = playerObject?.GetComponent<ThirdPersonController>();
        // The first mesh renderer found supplies the material that Blink fades; without one the
        // revive works but shows no blink.
        playerMaterial = playerObject?.GetComponentInChildren<MeshRenderer>()?.Material;
        if (player is null)
        {
            missingPlayerLogged = true;
            Log.Error("Pause: no object tagged \"Player\" with a PlayerHealth.");
        }
    }

    protected override void OnCopied(Component source)
    {
        // A copy must not hold the source's routine, which PlayerRevive would try to stop, and it
        // has to write its own coin label.
        fadeRoutine = null;
        shownCoins = int.MinValue;
    }

    protected override void OnFrame()
    {
        UpdateCoinsText();

        int survival = spawner?.survivalTime ?? 0;
        // Zero is ruled out because 0 % 300 is also 0; the values that pass are 300, 600 and so
        // on.
        if (survival != 0 && survival % 300 == 0 && AdsOn)
        {
            AdRequests.ShowInterstitial(Runtime);
        }

        if (Runtime.Input.WentDown(Key.Escape))
        {
            PauseGame();
        }

        // Tested after Escape, so a panel opened by that key freezes time in the same frame.
        if (IsOpen(PausePanel) || IsOpen(RevivalPanel) || IsOpen(NotEnoughMoney))
        {
            Runtime.Cursor.LockMode = CursorLockMode.Confined;
            Runtime.Cursor.Visible = true;
            Runtime.Clock.TimeScale = 0f;
        }
        else
        {
            Runtime.Clock.TimeScale = 1f;
            Runtime.Cursor.Visible = false;
            Runtime.Cursor.LockMode = CursorLockMode.Locked;
        }
    }

    /// <summary>
    /// Losing focus mid-run opens the pause panel as Escape does: a time scale of 0 set by anything
    /// else would last one frame here, and the run would go on unwatched.
    /// </summary>
    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus && !dying && !IsOpen(PausePanel) && !IsOpen(RevivalPanel) && !IsOpen(NotEnoughMoney))
        {
            PauseGame();
        }
    }

    /// <summary>The defeat entry, called inside the defeating hit.</summary>
    public void PlayerDefeat()
    {
        // A defeat during the fade would reopen the offer, and a revive paid then would still end the run.
        if (dying || !HasPlayer())
        {
            return;
        }

        player!.StopAllRoutines();
        SetPlayerDie(true);
        SetPlayerControls(false);

        if (!AdsOn)
        {
            // Without advertisements there is no way to earn the missing coins, so at a price of
            // 20 a wallet of 15 ends the run and one of 20 gets the offer.
            if (Coins < CoinsToRevive)
            {
                TriggerDeathOverlay();
                dying = true;
                // The text must match the method's name, so renaming DieWithDelay means changing
                // it here and in PlayerChoosedDeath.
                CallLater("DieWithDelay", 1.8f);
            }
            else
            {
                CallLater("ResumeGame", 0f);
                CallLater("ShowRevival", 0f);
            }
        }
        else
        {
            CallLater("ResumeGame", 0f);
            CallLater("ShowRevival", 0f);
        }

        SetPlayerControls(false);
    }

    [Callable]
    public void PauseGame() => PausePanel?.SetActive(true);

    [Callable]
    public void ResumeGame()
    {
        PausePanel?.SetActive(false);
        // Holds only if no other panel is open; otherwise OnFrame sets the scale back to 0.
        Runtime.Clock.TimeScale = 1f;
    }

    [Callable]
    public void Menu()
    {
        Runtime.Scenes.Load("MainMenu");
        // The menu scene builds no Pause of its own to undo a freeze.
        Runtime.Clock.TimeScale = 1f;
    }

    [Callable]
    public void PlayerChoosedLife()
    {
        if (Coins >= CoinsToRevive)
        {
            // The wallet cannot be null here: without one Coins is 0, while the price starts at 10
            // and only rises.
            coinsManager!.LoseCoins(CoinsToRevive);
            NotEnoughMoney?.SetActive(false);
            PlayerRevive();
        }
        else if (AdsOn)
        {
            // Replaces the offer with the advertisement panel. Without advertisements, too few
            // coins change nothing and the offer stays open.
            NotEnoughMoney?.SetActive(true);
            RevivalPanel?.SetActive(false);
            PausePanel?.SetActive(false);
        }
    }

    [Callable]
    public void PlayerChoosedDeath()
    {
        ResumeGame();
        RevivalPanel?.SetActive(false);
        NotEnoughMoney?.SetActive(false);
        PausePanel?.SetActive(false);
        if (player is not null)
        {
            // Takes the player out of play for the length of the fade; DieWithDelay still calls
            // Die on the disabled component.
            player.Enabled = false;
            var collider = player.Object.GetComponent<Collider>();
            if (collider is not null)
            {
                collider.Enabled = false;
            }
        }

        TriggerDeathOverlay();
        dying = true;
        CallLater("DieWithDelay", 1.8f);
    }

    [Callable]
    public void PlayerRevive()
    {
        SetPlayerControls(true);
        if (player is not null)
        {
            player.Revive();
            player.UpdateHealthText();
        }

        RevivalPanel?.SetActive(false);
        PausePanel?.SetActive(false);
        // Two blinks at once would both write the same material's alpha, so a running one is
        // stopped first.
        if (fadeRoutine is not null)
        {
            StopRoutine(fadeRoutine);
        }

        fadeRoutine = StartRoutine(Blink());
        // Raised after the payment in PlayerChoosedLife, so successive revives cost 10, 20, 30.
        CoinsToRevive += 10;
    }

    [Callable]
    public void AdCompleted()
    {
        userRewardEarned = true;
        // Only a reward for the not-enough-money panel's advertisement brings the offer back.
        bool offerWaiting = IsOpen(NotEnoughMoney) && !dying;
        // Hidden only after its state was read above, or the offer would never come back.
        NotEnoughMoney?.SetActive(false);
        // The offer returns even if the coins still fall short: 5 plus 4 is 9, and accepting at a
        // price of 10 opens this panel again.
        coinsManager?.GetCoins(4);
        if (offerWaiting)
        {
            ShowRevival();
        }
    }

    [Callable]
    public void PlayerWatchAd() => userRewardEarned = false;

    [Callable]
    private void ShowRevival()
    {
        PausePanel?.SetActive(false);
        // Lasts until the next OnFrame, which sees the offer open and freezes time.
        Runtime.Clock.TimeScale = 1f;
        RevivalPanel?.SetActive(true);
        if (coinToReviveText is not null)
        {
            coinToReviveText.SetNumber(CoinsToRevive, "Yes (", ")");
        }
    }

    [Callable]
    private void DieWithDelay() => player?.Die();

    [Callable]
    private void OnRewardedAdClosed()
    {
        Log.Info("ADDDDDD");
        NotEnoughMoney?.SetActive(false);
    }

    /// <summary>
    /// A missing wallet counts as empty.
    /// </summary>
    private int Coins => coinsManager?.CurrentCoins ?? 0;

    private static bool IsOpen(SceneObject? panel) => panel is not null && panel.ActiveSelf;

    private bool HasPlayer()
    {
        if (player is not null)
        {
            return true;
        }

        if (!missingPlayerLogged)
        {
            missingPlayerLogged = true;
            Log.Error("Pause: no object tagged \"Player\" with a PlayerHealth.");
        }

        return false;
    }

    private void UpdateCoinsText()
    {
        int coins = Coins;
        if (coinsText is null || coins == shownCoins)
        {
            return;
        }

        shownCoins = coins;
        // Composed in place: the wallet changes in play (a coin picked up) and builds no string.
        coinsText.SetNumber(coins, "You have: ");
    }

    private void SetPlayerControls(bool enabled)
    {
        if (playerControls is not null)
        {
            playerControls.Enabled = enabled;
        }
    }

    private void SetPlayerDie(bool value)
    {
        var animator = playerControls?.GetComponent<Animator>();
        animator?.SetBool("Die", value);
    }

    private void TriggerDeathOverlay()
    {
        // Inactive objects are searched too, so the overlay is found even while it is switched
        // off.
        var panel = Runtime.Objects.FindByName("DeathBlackPanel", includeInactive: true);
        panel?.GetComponent<Animator>()?.SetTrigger("Death");
    }

    private IEnumerator Blink()
    {
        var material = playerMaterial;
        if (material is null)
        {
            yield break;
        }

        // The alpha changes below need a blended mode to show as a gradual fade.
        SetMaterialRenderingMode(material, RenderingMode.Fade);
        const float duration = 3f;
        float elapsed = 0f;
        var color = material.Color;
        while (elapsed < duration)
        {
            float l = duration / 6f;
            float r = MathX.Clamp(elapsed % (2f * l), 0f, 2f * l);
            // A triangle wave: l is 0.5, so r runs from 0 to 1 three times in the 3 seconds. At
            // 0.25 s alpha is 0.5, at 0.5 s it is 1, at 0.75 s 0.5 again.
            float alpha = (l - MathF.Abs(r - l)) / l;
            material.Color = new Color(color.R, color.G, color.B, alpha);
            // Unscaled, so a pause that sets the time scale to 0 does not stretch the blink.
            elapsed += Time.UnscaledDelta;
            yield return null;
        }

        SetMaterialRenderingMode(material, RenderingMode.Cutout);
        var last = material.Color;
        // The last pulse ends close to alpha 0, so full opacity has to be restored or the player
        // would stay invisible.
        material.Color = new Color(last.R, last.G, last.B, 1f);
    }

    private static void SetMaterialRenderingMode(Material material, RenderingMode mode)
    {
        switch (mode)
        {
            case RenderingMode.Opaque:
                ApplyBlend(material, 1, 0, 1, alphaTest: false, alphaBlend: false, premultiply: false, renderQueue: -1);
                break;
            case RenderingMode.Cutout:
                ApplyBlend(material, 1, 0, 1, alphaTest: true, alphaBlend: false, premultiply: false, renderQueue: 2450);
                break;
            case RenderingMode.Fade:
                ApplyBlend(material, 5, 10, 0, alphaTest: false, alphaBlend: true, premultiply: false, renderQueue: 3000);
                break;
            case RenderingMode.Transparent:
                ApplyBlend(material, 1, 10, 0, alphaTest: false, alphaBlend: false, premultiply: true, renderQueue: 3000);
                break;
        }
    }

    /// <summary>
    /// Writes the whole blend state and switches each keyword explicitly on or off, since a
    /// material keeps what the previous mode set.
    /// </summary>
    private static void ApplyBlend(Material material, int source, int destination, int depthWrite, bool alphaTest, bool alphaBlend, bool premultiply, int renderQueue)
    {
        material.SetInt("_SrcBlend", source);
        material.SetInt("_DstBlend", destination);
        material.SetInt("_ZWrite", depthWrite);
        SetKeyword(material, "_ALPHATEST_ON", alphaTest);
        SetKeyword(material, "_ALPHABLEND_ON", alphaBlend);
        SetKeyword(material, "_ALPHAPREMULTIPLY_ON", premultiply);
        material.RenderQueue = renderQueue;
    }

    private static void SetKeyword(Material material, string keyword, bool on)
    {
        if (on)
        {
            material.EnableKeyword(keyword);
        }
        else
        {
            material.DisableKeyword(keyword);
        }
    }
}
