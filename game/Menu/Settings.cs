using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// One on/off switch. Its preference key is the name of its own object, so the "Sound" and "Music"
/// switches are told apart by naming their objects; 0 means on, 1 means off.
/// </summary>
public sealed class Settings : Component
{
    public UiText? text;
    public int currentValue;
    public int oppositeValue;

    private string? labelsFor;
    private string onLabel = string.Empty;
    private string offLabel = string.Empty;

    protected override void OnStart()
    {
        currentValue = Runtime.Preferences.GetInt(Name);
    }

    protected override void OnFrame()
    {
        if (currentValue != 0 && currentValue != 1)
        {
            // A value the game never writes leaves the label as designed.
            return;
        }

        oppositeValue = 1 - currentValue;
        if (text is null)
        {
            return;
        }

        // Labels are built once per name, so a steady frame builds no string.
        if (!ReferenceEquals(labelsFor, Name))
        {
            labelsFor = Name;
            onLabel = Name + ": on";
            offLabel = Name + ": off";
        }

        text.Text = currentValue == 0 ? onLabel : offLabel;
    }

    [Callable]
    public void ChangeValue()
    {
        Runtime.Preferences.SetInt(Name, oppositeValue);
        currentValue = Runtime.Preferences.GetInt(Name);
    }
}
