/*
 * Checks the coin wallet through its two labels and the stored preferences. Each test gets its own
 * host from Wallet, which fills the preferences, builds the component with its labels and runs one
 * frame; the test then changes coins by call or by debug key and reads back label, property and
 * store.
 */
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Game.Tests;

public class WalletTests
{
    private static (HeadlessHost Host, CoinsScoreManager Wallet) Wallet(Action<Preferences>? prepare = null)
    {
        var host = new HeadlessHost(seed: 1, rethrow: true);
        // Stored values must be in place before the component exists, so that whatever it reads on
        // starting is already there.
        prepare?.Invoke(host.Runtime.Preferences);
        var obj = host.Runtime.CreateObject("wallet");
        var wallet = obj.AddComponent<CoinsScoreManager>();
        wallet.RecordCounter = host.Runtime.CreateObject("record").AddComponent<UiText>();
        wallet.CoinsCounter = host.Runtime.CreateObject("coins").AddComponent<UiText>();
        // The placeholder text proves that the wallet writes the labels itself, even when the
        // value is zero.
        wallet.RecordCounter.Text = "design";
        wallet.CoinsCounter.Text = "design";
        host.Step();
        return (host, wallet);
    }

    [Fact]
    public void AFreshInstallShowsZeroOnBothLabels()
    {
        var (_, wallet) = Wallet();

        Assert.Equal("0", wallet.RecordCounter!.Text);
        Assert.Equal("0", wallet.CoinsCounter!.Text);
        Assert.Equal(0, wallet.CurrentCoins);
    }

    [Fact]
    public void StoredValuesAreShownAndEveryChangeIsStoredAtOnce()
    {
        var (host, wallet) = Wallet(p =>
        {
            p.SetInt("Record", 125);
            p.SetInt("CurrentCoins", 7);
        });

        Assert.Equal("125", wallet.RecordCounter!.Text);
        Assert.Equal("7", wallet.CoinsCounter!.Text);

        // No frame runs between call and check, so the store must change inside the call: 7 + 4 =
        // 11, then 11 - 10 = 1.
        wallet.GetCoins(4);
        Assert.Equal(11, host.Runtime.Preferences.GetInt("CurrentCoins"));
        wallet.LoseCoins(10);
        Assert.Equal(1, host.Runtime.Preferences.GetInt("CurrentCoins"));
        Assert.Equal("1", wallet.CoinsCounter.Text);
    }

    /// <summary>
    /// From 30 coins and a debug amount of 100, Q gives 30 - 100 = -70, so the balance may go below
    /// zero, and E gives 130.
    /// </summary>
    [Theory]
    [InlineData(false, Key.Q, 30)]
    [InlineData(true, Key.Q, -70)]
    [InlineData(true, Key.E, 130)]
    public void DebugKeysAddOrRemoveCoinsOnlyWhenSwitchedOn(bool debug, Key key, int expected)
    {
        var (host, wallet) = Wallet(p => p.SetInt("CurrentCoins", 30));
        wallet.IsDebug = debug;
        wallet.DebugMoneyForRecieve = 100;

        // Frames longer than the fixed step, so the frame the key goes down has a fixed step.
        host.TapKey(key, 1f / 32f);

        Assert.Equal(expected, wallet.CurrentCoins);
        Assert.Equal(expected, host.Runtime.Preferences.GetInt("CurrentCoins"));
    }
}
