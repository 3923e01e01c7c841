/*
 * Overlay modules that draw nothing and instead append a line such as "draw first" to a list the
 * caller supplies. Modules given the same list show the order in which they were called relative
 * to each other.
 */
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>A module that writes each call it receives, with its name, into a shared journal.</summary>
internal class JournalModule : OverlayModule
{
    private readonly List<string> journal;

    public JournalModule(Runtime runtime, string name, List<string> journal)
        : base(runtime)
    {
        Name = name;
        this.journal = journal;
    }

    public string Name { get; }

    /// <summary>
    /// Holds the values of the latest Recalculate call, and the type's default until then.
    /// </summary>
    public ResponsiveValues LastValues { get; private set; }

    public override void Localize(LanguageType languageType) => journal.Add("localize " + Name + " " + languageType);

    public override void Recalculate(ResponsiveValues responsiveValues)
    {
        LastValues = responsiveValues;
        journal.Add("recalculate " + Name);
    }

    public override void Draw() => journal.Add("draw " + Name);
}

/// <summary>
/// Each name has its own type because an overlay container resolves modules by type, so one test
/// can tell several apart.
/// </summary>
internal sealed class FirstJournalModule(Runtime runtime, List<string> journal) : JournalModule(runtime, "first", journal);

internal sealed class SecondJournalModule(Runtime runtime, List<string> journal) : JournalModule(runtime, "second", journal);

internal sealed class ThirdJournalModule(Runtime runtime, List<string> journal) : JournalModule(runtime, "third", journal);
