/*
 * Checks the lookups of LocalizationTable and LocalizationFonts, and the conversion from
 * ElementStyle to GuiStyle. The constructor fills one table with awkward entries (a duplicate key,
 * a null and a text left out), and the tests read it by key and language while a recorder collects
 * the warnings.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

public class LocalizationTests
{
    private readonly LocalizationTable table = new();
    private readonly EventAggregator aggregator = new();
    private readonly Recorder<LoggerSharedEvent> log = new();

    public LocalizationTests()
    {
        aggregator.Subscribe(log);
        table.Initialize(aggregator);
        table.Texts.Add(new LocalizationText("Close", "Close", string.Empty, "閉じる"));
        // A second entry under the same key with a Russian text. Russian is empty in the first
        // entry, so an empty result shows that the first match wins and that the search does not
        // go on for a better text.
        table.Texts.Add(new LocalizationText("Close", "Second close", "Закрыть"));
        // Placed before Cancel, so finding Cancel requires the search to step over a null entry.
        table.Texts.Add(null);
        table.Texts.Add(new LocalizationText("Cancel", "Cancel", "Отмена", "キャンセル", "取消", "İptal", "रद्द करें", "취소", "Cancelar", "Batal", "Abbrechen", "Cancelar", "Annulla", "Скасувати", "Anuluj", "Annuler"));
    }

    [Theory]
    [InlineData("Cancel", "English", "Cancel")]
    [InlineData("Cancel", "Korean", "취소")]
    [InlineData("Cancel", "French", "Annuler")]
    [InlineData("Cancel", "Ukrainian", "Скасувати")]
    [InlineData("Close", "English", "Close")]
    [InlineData("Close", "Japanese", "閉じる")]
    [InlineData("Close", "Russian", "")]
    public void A_text_is_the_first_entrys_stored_text_in_that_language(string key, string language, string expected)
    {
        Assert.Equal(expected, table[key, Enum.Parse<LanguageType>(language)]);
        // An empty text that was stored, such as Russian for Close, is a valid answer and logs
        // nothing, unlike a text that was never given.
        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_value_outside_the_languages_reads_the_english_text()
    {
        Assert.Equal("Cancel", table["Cancel", (LanguageType)15]);
    }

    /// <summary>
    /// Matching is case sensitive, so "close" does not find "Close". A null key is treated as
    /// missing, and its warning shows empty brackets.
    /// </summary>
    [Theory]
    [InlineData("close")]
    [InlineData("Missing")]
    [InlineData(null)]
    public void A_key_the_table_lacks_is_no_entry_and_an_empty_text_with_a_warning(string? key)
    {
        Assert.Null(table[key]);

        Assert.Equal(string.Empty, table[key, LanguageType.English]);
        // Two lookups were made but only one warning is allowed, so asking for the entry and
        // asking for the text do not both log.
        var warning = Assert.Single(log.Events);
        Assert.Equal((EventType.Warning, "LocalizationTable", "Localization key (" + key + ") not found."), (warning.eventType, warning.sourceName, warning.message));
    }

    [Fact]
    public void A_language_without_a_text_gives_an_empty_text_with_a_warning()
    {
        // The Close entry was built without a German argument, which counts as having no text and
        // is reported with a message other than the one for a missing key.
        Assert.Equal(string.Empty, table["Close", LanguageType.German]);

        Assert.Equal("Localization key (Close) has no German text.", Assert.Single(log.Events).message);
    }

    [Theory]
    [InlineData("Japanese", "jp")]
    [InlineData("Chinese", "zh")]
    [InlineData("Korean", "ko")]
    [InlineData("Hindi", "base")]
    [InlineData("Ukrainian", "base")]
    [InlineData("English", "base")]
    public void The_font_follows_the_language(string language, string expected)
    {
        var fonts = new LocalizationFonts
        {
            baseFont = new Font("base"),
            japaneseFont = new Font("jp"),
            chineseFont = new Font("zh"),
            koreanFont = new Font("ko"),
        };

        Assert.Equal(expected, fonts[Enum.Parse<LanguageType>(language)]?.Name);
        // A value outside the enum falls back to the base font.
        Assert.Equal("base", fonts[(LanguageType)15]?.Name);
    }

    [Fact]
    public void An_empty_font_slot_gives_no_font()
    {
        var fonts = new LocalizationFonts { baseFont = new Font("base") };

        // The fallback to the base font is for languages without a slot of their own; Korean has
        // one, so leaving it empty yields null.
        Assert.Null(fonts[LanguageType.Korean]);
    }

    [Fact]
    public void An_element_style_converts_to_its_own_stored_style()
    {
        var element = new ElementStyle();
        GuiStyle style = element;
        style.Font = new Font("changed");

        // The conversion returns the same object and not a copy, so the font set through the
        // converted style is visible on the element.
        Assert.Same(element.style, style);
        Assert.Equal("changed", element.style.Font!.Name);
    }
}
