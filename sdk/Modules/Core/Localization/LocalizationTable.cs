using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// The overlay's texts by key. Lookups walk the list from the start: the table is small and read only
/// when the language is announced.
/// </summary>
internal sealed class LocalizationTable
{
    public List<LocalizationText?> Texts = new();

    private IEventAggregator? eventAggregator;

    /// <summary>The first entry whose key equals the given one exactly; none when there is no such entry.</summary>
    public LocalizationText? this[string? key]
    {
        get
        {
            if (key is null)
            {
                return null;
            }

            for (int i = 0; i < Texts.Count; i++)
            {
                var text = Texts[i];
                if (text is not null && string.Equals(text.Key, key, StringComparison.Ordinal))
                {
                    return text;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// The text of the key in the language. A key the table lacks, or a language without a text, gives
    /// an empty text and a warning, so one missing entry cannot stop the SDK from starting.
    /// </summary>
    public string this[string? key, LanguageType languageType]
    {
        get
        {
            var entry = this[key];
            if (entry is null)
            {
                Warn("Localization key (" + key + ") not found.");
                return string.Empty;
            }

            string? text = entry[languageType];
            if (text is null)
            {
                Warn("Localization key (" + key + ") has no " + languageType.ToString() + " text.");
                return string.Empty;
            }

            return text;
        }
    }

    internal void Initialize(IEventAggregator eventAggregator) => this.eventAggregator = eventAggregator;

    private void Warn(string message) => eventAggregator?.Publish(LoggerSharedEvent.CreateWarning(this, message));
}
