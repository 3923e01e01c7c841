/*
 * Holds one overlay text in fifteen languages, filled either by JSON deserialization or by the
 * positional constructor. LocalizationTable finds an entry by its key and then asks the indexer
 * for a language. A missing text stays null here, and the table turns that null into a warning and
 * an empty string.
 */
using System.Text.Json.Serialization;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>One key with its text in each of the SDK's languages.</summary>
internal sealed class LocalizationText : DataAsset
{
    public string? Key;

    /// <summary>
    /// System.Text.Json skips private fields unless they carry this attribute. The field name is
    /// also the default JSON name, so renaming a field stops existing data from filling it.
    /// </summary>
    [JsonInclude]
    private string? englishValue;

    [JsonInclude]
    private string? russianValue;

    [JsonInclude]
    private string? japaneseValue;

    [JsonInclude]
    private string? chineseValue;

    [JsonInclude]
    private string? turkishValue;

    [JsonInclude]
    private string? hindiValue;

    [JsonInclude]
    private string? koreanValue;

    /// <summary>
    /// From here on the names have no "Value" suffix, and the JSON names differ in the same way.
    /// </summary>
    [JsonInclude]
    private string? portuguese;

    [JsonInclude]
    private string? indonesian;

    [JsonInclude]
    private string? german;

    [JsonInclude]
    private string? spanish;

    [JsonInclude]
    private string? italian;

    [JsonInclude]
    private string? ukrainian;

    [JsonInclude]
    private string? polish;

    [JsonInclude]
    private string? french;

    /// <summary>
    /// Has to be written out, because declaring the other constructor removes the implicit
    /// parameterless one.
    /// </summary>
    public LocalizationText()
    {
    }

    /// <summary>
    /// Texts are matched by position in the order of the fields above, so a new language belongs at
    /// the end to keep existing calls valid. With the key "ok" and the texts "Yes" and "Да",
    /// English and Russian are set and the other thirteen stay null; texts after the fifteenth are
    /// ignored.
    /// </summary>
    internal LocalizationText(string? key, params string?[] texts)
    {
        Key = key;
        englishValue = texts.Length > 0 ? texts[0] : null;
        russianValue = texts.Length > 1 ? texts[1] : null;
        japaneseValue = texts.Length > 2 ? texts[2] : null;
        chineseValue = texts.Length > 3 ? texts[3] : null;
        turkishValue = texts.Length > 4 ? texts[4] : null;
        hindiValue = texts.Length > 5 ? texts[5] : null;
        koreanValue = texts.Length > 6 ? texts[6] : null;
        portuguese = texts.Length > 7 ? texts[7] : null;
        indonesian = texts.Length > 8 ? texts[8] : null;
        german = texts.Length > 9 ? texts[9] : null;
        spanish = texts.Length > 10 ? texts[10] : null;
        italian = texts.Length > 11 ? texts[11] : null;
        ukrainian = texts.Length > 12 ? texts[12] : null;
        polish = texts.Length > 13 ? texts[13] : null;
        french = texts.Length > 14 ? texts[14] : null;
    }

    /// <summary>The stored text of the language, unchanged; English for English and for any value outside the table.</summary>
    public string? this[LanguageType languageType] => languageType switch
    {
        LanguageType.Russian => russianValue,
        LanguageType.Japanese => japaneseValue,
        LanguageType.Chinese => chineseValue,
        LanguageType.Turkish => turkishValue,
        LanguageType.Hindi => hindiValue,
        LanguageType.Korean => koreanValue,
        LanguageType.Portuguese => portuguese,
        LanguageType.Indonesian => indonesian,
        LanguageType.German => german,
        LanguageType.Spanish => spanish,
        LanguageType.Italian => italian,
        LanguageType.Ukrainian => ukrainian,
        LanguageType.Polish => polish,
        LanguageType.French => french,
        _ => englishValue,
    };
}
