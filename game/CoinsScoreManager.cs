/*
 * Keeps the coin balance in CurrentCoins and copies it to the preferences and the label at each
 * change. OnStart loads the saved balance; from then on trigger pickups, the debug keys and
 * callers from outside go through GetCoins and LoseCoins, so field, preference and label stay in
 * step. Touching a health item raises the PlayerHealth fetched in OnStart.
 */
using System.Globalization;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The coin wallet, kept in the preferences; on the player it also collects coins and potions.</summary>
public sealed class CoinsScoreManager : Component
{
    public AudioSource? source;
    /// <summary>
    /// Index 0 is the coin sound and index 1 the health sound; a list too short for an index makes
    /// that pickup silent.
    /// </summary>
    public List<AudioClip> clip = new();
    public bool IsDebug;
    public int DebugMoneyForRecieve;
    public int CurrentCoins;
    public PlayerHealth? health;
    public UiText? RecordCounter;
    public UiText? CoinsCounter;

    private long debugKeysFrame = -1;

    protected override void OnStart()
    {
        if (RecordCounter is not null)
        {
            RecordCounter.Text = Runtime.Preferences.GetInt("Record").ToString(CultureInfo.InvariantCulture);
        }

        CurrentCoins = Runtime.Preferences.GetInt("CurrentCoins");
        RefreshCoinsLabel();
        // Null when the object has no PlayerHealth, which OnTriggerEnter allows for.
        health = GetComponent<PlayerHealth>();
    }

    protected override void OnFixedStep()
    {
        // A key-down lasts the whole frame, and a frame can hold several fixed steps: one press, one change.
        if (!IsDebug || debugKeysFrame == Time.FrameCount)
        {
            return;
        }

        debugKeysFrame = Time.FrameCount;

        if (Runtime.Input.WentDown(Key.E))
        {
            GetCoins(DebugMoneyForRecieve);
        }

        if (Runtime.Input.WentDown(Key.Q))
        {
            LoseCoins(DebugMoneyForRecieve);
        }
    }

    [Callable]
    public void GetCoins(int amount)
    {
        CurrentCoins += amount;
        Runtime.Preferences.SetInt("CurrentCoins", CurrentCoins);
        RefreshCoinsLabel();
    }

    [Callable]
    public void LoseCoins(int amount)
    {
        // There is no floor at zero: with 3 coins, LoseCoins(5) stores and shows -2, so the caller
        // compares the price with CurrentCoins first.
        CurrentCoins -= amount;
        Runtime.Preferences.SetInt("CurrentCoins", CurrentCoins);
        RefreshCoinsLabel();
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.TryGetComponent(out Item item))
        {
            return;
        }

        if (item.type == Item.ItemType.coin)
        {
            PlayPickup(0);
            GetCoins(1);
            other.Destroy();
        }
        else if (item.type == Item.ItemType.health)
        {
            PlayPickup(1);
            if (health is not null)
            {
                // The field is written directly, so the text has to be refreshed by the call after
                // it.
                health.currentHealth += 2;
                health.UpdateHealthText();
            }

            other.Destroy();
        }
    }

    private void PlayPickup(int index)
    {
        // A "Sound" preference of 0 means sound on; any other value mutes pickups.
        if (Runtime.Preferences.GetInt("Sound") != 0 || source is null || index >= clip.Count)
        {
            return;
        }

        source.Clip = clip[index];
        source.Play();
    }

    private void RefreshCoinsLabel()
    {
        if (CoinsCounter is not null)
        {
            // Composed in place: a coin picked up builds no string.
            CoinsCounter.SetNumber(CurrentCoins);
        }
    }
}
