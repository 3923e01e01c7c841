/*
 * Drives the player's health in a small arena, stepping a headless host frame by frame and reading
 * health, text, colour and position in between. Pickups and hits go through the arena's helpers,
 * while some tests write currentHealth directly to start near a limit. Several results depend on
 * the exact frame or moment they are read, so the steps between an action and its asserts are part
 * of the test.
 */
using System.Numerics;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Game.Tests;

public class PlayerHealthTests
{
    [Fact]
    public void ACoinIsStoredTheMomentItIsPickedUp()
    {
        var arena = Arena.Build(coins: 4);
        var coin = arena.PickupOnPlayer(Item.ItemType.coin);

        Assert.True(arena.Host.StepUntil(() => coin.IsGone, maxFrames: 8));

        Assert.Equal(5, arena.Wallet.CurrentCoins);
        Assert.Equal(5, arena.Runtime.Preferences.GetInt("CurrentCoins"));
        Assert.Equal(10, arena.Health.currentHealth);
    }

    [Fact]
    public void APotionRaisesHealthBySixAndTheNextFrameClampsItToTheMaximum()
    {
        var arena = Arena.Build();
        var potion = arena.PickupOnPlayer(Item.ItemType.health);

        Assert.True(arena.Host.StepUntil(() => potion.IsGone, maxFrames: 8));

        // The frame of the pickup shows the heal unclamped, then clamps after its text update.
        Assert.Equal("160%", arena.HealthText.Text);
        // Health is already back at 10 while the text still reads 160% (10 + 6 of 10); it takes
        // the next step to refresh the text.
        Assert.Equal(10, arena.Health.currentHealth);
        arena.Host.Step();
        Assert.Equal("100%", arena.HealthText.Text);
        Assert.Equal(0, arena.Wallet.CurrentCoins);
    }

    /// <summary>
    /// From 5 the heal gives 11, shown as 110% and then cut to 10. From 2 it gives 8, which is
    /// under the maximum and stays.
    /// </summary>
    [Theory]
    [InlineData(5, "110%", 10)]
    [InlineData(2, "80%", 8)]
    public void APotionHealsSixInTotalBeforeTheClamp(int before, string shown, int after)
    {
        var arena = Arena.Build();
        arena.Health.currentHealth = before;
        var potion = arena.PickupOnPlayer(Item.ItemType.health);

        Assert.True(arena.Host.StepUntil(() => potion.IsGone, maxFrames: 8));

        Assert.Equal(shown, arena.HealthText.Text);
        Assert.Equal(after, arena.Health.currentHealth);
    }

    /// <summary>
    /// Both rows with a maximum of 8 fall on a half: 12.5 becomes 12 and 37.5 becomes 38, so halves
    /// go to the even number.
    /// </summary>
    [Theory]
    [InlineData(8, 1, "12%")]
    [InlineData(8, 3, "38%")]
    [InlineData(10, -1, "-10%")]
    [InlineData(10, 7, "70%")]
    public void TheReadoutsShowTheRoundedPercentageAndTheBarsTheFraction(int max, int health, string text)
    {
        var arena = Arena.Build();
        arena.Health.maxHealth = max;
        arena.Health.currentHealth = health;

        arena.Health.UpdateHealthText();

        Assert.Equal(text, arena.HealthText.Text);
        // The slider runs from 0 to 10 whatever the maximum: 3 of 8 gives 3.75. Negative health
        // keeps its sign in the text but leaves the bar at 0.
        Assert.Equal(MathF.Max(0f, 10f * health / max), arena.Health.healthSliderMOBILE!.Value, 4);
    }

    [Fact]
    public void AHitWhileTheDefeatOverlayShowsLeavesHealthNegativeWithoutASecondDefeat()
    {
        var arena = Arena.Build(coins: 50);
        // Zero health and a half-opaque death image set up a defeat already in progress, without a
        // hit that would trigger one.
        arena.Health.currentHealth = 0;
        arena.DeathImage.Color = new Color(0f, 0f, 0f, 0.5f);

        arena.Hit();
        arena.Host.StepFrames(2);

        Assert.Equal(-1, arena.Health.currentHealth);
        Assert.Equal("-10%", arena.HealthText.Text);
        Assert.False(arena.RevivalPanel.ActiveSelf);
    }

    [Fact]
    public void AHitFlashesThePlayerRedAndASecondHitRestartsTheFlashFromThePlainColour()
    {
        var arena = Arena.Build();
        var material = arena.Player.GetComponentInChildren<MeshRenderer>()!.Material!;
        var plain = material.Color;
        var halfRed = new Color(1f, 0.45f, 0.45f, 1f);

        arena.Hit();
        arena.Host.StepFor(0.125f);
        Assert.Equal(halfRed, material.Color);
        arena.Hit();
        // No frame passes between the second hit and this check, so the hit itself has to restore
        // the plain colour. Otherwise the new flash would start from a reddened one.
        Assert.Equal(plain, material.Color);
        arena.Host.StepFor(0.125f);
        // Reaching the same shade 0.125 s after the second hit proves a restart; a flash that
        // simply ran on would be 0.25 s in.
        Assert.Equal(halfRed, material.Color);
        arena.Host.StepFor(0.5f);
        Assert.Equal(plain, material.Color);
    }

    [Fact]
    public void TheDefeatingHitStartsNoFlashButStillKnocksBack()
    {
        var arena = Arena.Build(coins: 50);
        var material = arena.Player.GetComponentInChildren<MeshRenderer>()!.Material!;
        var plain = material.Color;
        arena.Health.currentHealth = 1;

        arena.Hit();
        arena.Host.StepFor(0.125f);

        Assert.Equal(plain, material.Color);
        Assert.True(arena.Player.Position.Z < -0.5f);
    }

    [Fact]
    public void AReviveDuringAKnockbackFrozenByTheOfferLetsTheKnockbackFinish()
    {
        var arena = Arena.Build(coins: 50);
        arena.Health.currentHealth = 1;
        arena.Hit();
        arena.Host.StepFrames(3);
        float frozenZ = arena.Player.Position.Z;
        Assert.Equal(0f, arena.Runtime.Clock.TimeScale);

        arena.Pause.PlayerChoosedLife();
        // The lowest Z is kept, not the last one, so any later movement back cannot hide how far
        // the push went.
        float farthest = frozenZ;
        for (int i = 0; i < 32; i++)
        {
            arena.Host.Step();
            farthest = MathF.Min(farthest, arena.Player.Position.Z);
        }

        // The player has to travel at least one more unit after the revive; a knockback lost in
        // the freeze would leave this near frozenZ.
        Assert.InRange(farthest, -3.05f, frozenZ - 1f);
        Assert.True(arena.Controller.Enabled);
    }
}
