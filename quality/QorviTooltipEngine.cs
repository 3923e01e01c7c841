/*
 * Holds one text per setting in plain string fields, all filled by the constructor, so an instance
 * is complete as soon as it is created. The texts also record units and ranges that the tuner's
 * settings follow, so change them together with the tuner's behaviour.
 */
namespace MarketBrawl.Quality;

/// <summary>Help texts the editor shows beside the tuner's settings; the running game never reads them.</summary>
public sealed class QorviTooltipEngine
{
    public string GLOBAL_levelthreshold;
    public string doDebug;
    public string settleDeadZone;
    public string disableVsync;
    public string fpsListLength;
    public string useSmoothedFps;
    public string currentLevel;
    public string DesiredFps;
    public string autoLevel;
    /// <summary>
    /// Spelled with one g, while the property in QorviApi has two, so a text search for either name
    /// misses the other.
    /// </summary>
    public string agressiveness;
    public string deadZone;
    public string dontDestroyOnLoad;
    public string fpsType;
    public string resetCamsTerrainsOnLoad;

    /// <summary>
    /// A field added above needs its own assignment here, or it stays null.
    /// </summary>
    public QorviTooltipEngine()
    {
        // For example, with a threshold of 0.5 a setting is on at level 0.7 and off at 0.3.
        GLOBAL_levelthreshold = "A setting with a threshold is on while the level is above its threshold and off below it. Thresholds lie between 0 and 1.";
        doDebug = "Log what the tuner does. Errors are always shown.";
        settleDeadZone = "Frames per second added to the dead zone while the tuner is settled, so frame-rate spikes lasting more than a couple of frames cause fewer quality changes.";
        disableVsync = "Recommended: with vertical sync off the tuner measures the real frame rate and works better.";
        fpsListLength = "How many frames the list that steadies the adjusted frame rate holds; a longer list avoids needless level changes.";
        useSmoothedFps = "Level with the adjusted, smoother frame rate. Highly recommended.";
        currentLevel = "The level from 0.0 to 1.0 that every setting follows. Auto level changes it, or set it through the API or by hand.";
        DesiredFps = "The frame rate auto level aims at.";
        autoLevel = "Move the level automatically. Switch it off to set the level yourself, for example from a menu slider through the API.";
        agressiveness = "From 0 to 100: higher changes quality faster and harder at the risk of lag; lower reacts more slowly with less jitter.";
        deadZone = "How close to the target, in frames per second, the rate must come to settle and stop changing settings.";
        dontDestroyOnLoad = "Keep the tuner when the game switches scenes.";
        // Raw follows single-frame spikes, while Avg spreads one spike over the whole list.
        fpsType = "Which rate drives the level: Raw (this frame only, not recommended), Adj (adjusted, recommended) or Avg (the mean over the list).";
        resetCamsTerrainsOnLoad = "Collect all cameras and terrains again whenever a new scene loads. On by default.";
    }
}
