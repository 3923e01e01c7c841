/*
 * Checks how the engine logger turns logger events and direct calls into lines of the engine log:
 * level, source, escaping and the editor switch. Most tests build their own LoggedRig, in device
 * or editor form, publish to its aggregator or call its logger, and compare the rig's recorded
 * lines. Both routes are expected to give the same text, so several tests send the same content
 * through each. The last test leaves the rig out and shows the log staying empty under the decoy
 * logger.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.DecoyModules;
using harrowfen.VantorelGames.EngineModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

public class EngineLoggerTests
{
    /// <summary>
    /// Rich text markup put around the source name, but not the message, when running in the
    /// editor. The device form prints the name bare.
    /// </summary>
    private const string Prefix = "<color=white><b>";
    private const string Postfix = "</b></color>";

    [Theory]
    [InlineData(false, "DecoyPlayer: InvokeAuthorization is called.")]
    [InlineData(true, Prefix + "DecoyPlayer" + Postfix + ": InvokeAuthorization is called.")]
    public void An_event_prints_one_line_in_the_device_or_the_editor_form(bool editor, string line)
    {
        var rig = new LoggedRig(editor);

        rig.Aggregator.Publish(LoggerSharedEvent.CreateMessage("DecoyPlayer", "InvokeAuthorization is called."));

        Assert.Equal(new[] { (LogLevel.Info, line) }, rig.Lines);
    }

    /// <summary>
    /// Only 4 and 5 have a level of their own. 6, 0, 2 and the undefined 99 all end up as Error, so
    /// an unknown type is printed loudly and not dropped.
    /// </summary>
    [Theory]
    [InlineData(4, LogLevel.Info)]
    [InlineData(5, LogLevel.Warning)]
    [InlineData(6, LogLevel.Error)]
    [InlineData(0, LogLevel.Error)]
    [InlineData(2, LogLevel.Error)]
    [InlineData(99, LogLevel.Error)]
    public void The_event_type_chooses_the_level_and_anything_but_message_and_warning_is_an_error(int type, LogLevel level)
    {
        var rig = new LoggedRig();

        // The cast lets values through that the enum may not define, which the factory methods for
        // messages, warnings and errors would not produce.
        rig.Aggregator.Publish(new LoggerSharedEvent("Source", (EventType)type, "text"));

        Assert.Equal(new[] { (level, "Source: text") }, rig.Lines);
    }

    [Fact]
    public void The_six_direct_operations_print_like_events_with_the_object_short_name_as_source()
    {
        var rig = new LoggedRig();
        ILogger logger = rig.Logger;
        // Any module would do as an object source. It is printed by its class name without the
        // namespace, as "EngineTimeScale".
        var source = new EngineTimeScale(rig.Aggregator, rig.Runtime);

        logger.Message("Name", "a");
        logger.Message(source, "b");
        logger.Warning("Name", "c");
        logger.Warning(source, "d");
        logger.Error("Name", "e");
        logger.Error(source, "f");

        Assert.Equal(
            new[]
            {
                (LogLevel.Info, "Name: a"),
                (LogLevel.Info, "EngineTimeScale: b"),
                (LogLevel.Warning, "Name: c"),
                (LogLevel.Warning, "EngineTimeScale: d"),
                (LogLevel.Error, "Name: e"),
                (LogLevel.Error, "EngineTimeScale: f"),
            },
            rig.Lines);
    }

    /// <summary>
    /// Null behaves like empty text on either side, and the ": " separator stays, so null with null
    /// gives just ": ".
    /// </summary>
    [Theory]
    [InlineData("", "text", ": text")]
    [InlineData(null, null, ": ")]
    [InlineData("Source", "", "Source: ")]
    public void Absent_or_empty_names_and_messages_print_as_empty_text(string? source, string? message, string line)
    {
        var rig = new LoggedRig();

        rig.Aggregator.Publish(LoggerSharedEvent.CreateWarning(source, message));
        rig.Logger.Error(source, message);

        // One line comes from the event and one from the direct call, with equal text, so the two
        // routes must treat missing values alike.
        Assert.Equal(new[] { (LogLevel.Warning, line), (LogLevel.Error, line) }, rig.Lines);
    }

    [Fact]
    public void Inside_the_editor_the_switch_silences_events_and_direct_calls_alike()
    {
        // The switch is honoured only in the editor, so the rig has to be built in editor form for
        // it to matter.
        var rig = new LoggedRig(editor: true);
        rig.Settings.EditorLogger = false;

        rig.Aggregator.Publish(LoggerSharedEvent.CreateError("Source", "event"));
        rig.Logger.Message("Source", "direct");
        // The object overload is called too, since it would otherwise be easy to miss when the
        // switch is checked.
        rig.Logger.Error(new object(), "direct");

        Assert.Empty(rig.Lines);

        // The switch is read on every line.
        rig.Settings.EditorLogger = true;
        rig.Logger.Message("Source", "again");
        Assert.Single(rig.Lines);
    }

    [Fact]
    public void Outside_the_editor_the_switch_has_no_effect()
    {
        var rig = new LoggedRig();
        rig.Settings.EditorLogger = false;

        rig.Aggregator.Publish(LoggerSharedEvent.CreateMessage("Source", "event"));
        rig.Logger.Warning("Source", "direct");

        Assert.Equal(new[] { "Source: event", "Source: direct" }, rig.Texts());
    }

    [Theory]
    [InlineData("Open URL https://example.com/\nerror: forged line.", "Source: Open URL https://example.com/\\nerror: forged line.")]
    [InlineData("tab\tand\rreturn", "Source: tab\\tand\\rreturn")]
    [InlineData("bell\u0007 escape\u001b[31m", "Source: bell\\u0007 escape\\u001b[31m")]
    [InlineData("Käse ¥ 価格", "Source: Käse ¥ 価格")]
    public void Control_characters_of_outside_values_are_escaped_so_one_event_stays_one_line(string message, string line)
    {
        var rig = new LoggedRig();

        rig.Aggregator.Publish(LoggerSharedEvent.CreateError("Source", message));

        Assert.Equal(line, Assert.Single(rig.Lines).Message);
    }

    [Fact]
    public void A_disposed_logger_prints_no_more_events()
    {
        var rig = new LoggedRig();
        rig.Logger.Dispose();
        // Disposing twice must not throw.
        rig.Logger.Dispose();

        rig.Aggregator.Publish(LoggerSharedEvent.CreateMessage("Source", "text"));

        Assert.Empty(rig.Lines);
    }

    [Fact]
    public void With_the_decoy_logger_no_sdk_line_reaches_the_engine_log()
    {
        var host = new HeadlessHost(rethrow: true);
        var aggregator = new EventAggregator();
        ILogger logger = new DecoyLogger();

        // Nothing has subscribed to this aggregator: the decoy logger is built without one, so the
        // event ends here and the direct calls below print nothing.
        aggregator.Publish(LoggerSharedEvent.CreateMessage("VantorelSDK", "Logger by None."));
        logger.Message("Source", "a");
        logger.Warning(new object(), "b");
        logger.Error("Source", "c");

        Assert.Empty(host.Log.Lines);
    }
}
