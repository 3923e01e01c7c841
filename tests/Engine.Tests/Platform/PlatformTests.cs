/*
 * Checks how the engine deals with the platform around it: opening addresses, focus and
 * minimizing, the cursor, messages and work posted to the main thread, escaping of logged text,
 * and start-up hooks. Tests that need a runtime build their own HeadlessHost, drive it by frames,
 * and read what nested components, the log or the host recorded. Posted messages and work wait in
 * the runtime until a host step drains them, so the asserts on them come after a step. The hook
 * counter is static and outlives a single test, so it is compared with an earlier reading.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Platform;

public sealed class PlatformTests
{
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<Uri> Opened = new();

        public void Open(Uri address) => Opened.Add(address);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf /", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyHttpAndHttpsAddressesAreOpened(string? address, bool opened)
    {
        var host = new HeadlessHost();
        var opener = new RecordingOpener();
        host.Runtime.App.UrlOpener = opener;
        Assert.Equal(opened, host.Runtime.App.OpenUrl(address));
        // The return value alone is not enough: a refused address must also never reach the
        // opener, and an accepted one must reach it once.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    private sealed class FocusWatcher : Component
    {
        /// <summary>
        /// Both callbacks write to one list, so the order between focus and pause events is checked
        /// too.
        /// </summary>
        public readonly List<string> Trace = new();

        protected internal override void OnFocus(bool hasFocus) => Trace.Add("focus " + hasFocus);

        protected internal override void OnSystemPause(bool paused) => Trace.Add("pause " + paused);
    }

    [Fact]
    public void AHeadlessRunRecordsAddressesInsteadOfStartingABrowser()
    {
        var host = new HeadlessHost();
        Assert.True(host.Runtime.App.OpenUrl("https://example.org/"));
        Assert.Equal("https://example.org/", host.UrlOpener.Opened[0].AbsoluteUri);
    }

    [Fact]
    public void FocusAndSystemPauseAreReportedOnChangeOnly()
    {
        var host = new HeadlessHost(rethrow: true);
        var watcher = host.Runtime.CreateObject("w").AddComponent<FocusWatcher>();
        // These frames leave no entry in the expected trace: the starting state is not reported as
        // a change.
        host.StepFrames(2);
        host.Focus = false;
        host.StepFrames(3);
        host.Minimized = true;
        host.StepFrames(2);
        // Both states change before a single step, and the trace expects the focus entry ahead of
        // the pause entry whatever the order of these assignments.
        host.Minimized = false;
        host.Focus = true;
        host.Step();
        Assert.Equal(new[] { "focus False", "pause True", "focus True", "pause False" }, watcher.Trace);
    }

    [Fact]
    public void TheCursorIsAppliedToTheWindowOnlyWhenItChanges()
    {
        var host = new HeadlessHost();
        host.StepFrames(2);
        // Nothing has touched the cursor yet, so its starting values must not be applied to the
        // window.
        Assert.Equal(0, host.CursorApplyCount);
        // The same two values are set five times. Only the first round differs from what the
        // window has, hence a count of 1, not 5 or 10.
        for (int i = 0; i < 5; i++)
        {
            host.Runtime.Cursor.LockMode = CursorLockMode.Locked;
            host.Runtime.Cursor.Visible = false;
            host.Step();
        }

        Assert.Equal(1, host.CursorApplyCount);
        Assert.Equal((false, CursorLockMode.Locked), host.AppliedCursor);
    }

    private sealed class Receiver : Component, IMessageReceiver
    {
        public readonly List<string> Got = new();

        public bool ReceiveMessage(string entryPoint, string text)
        {
            if (entryPoint != "OnPing")
            {
                // False tells the sender's side that the entry point is unknown, which ends as the
                // 'Hidden' warning checked below.
                return false;
            }

            // Needs no lock: messages are handed over during the host's step, not on the threads
            // that send them.
            Got.Add(text);
            return true;
        }
    }

    [Fact]
    public void MessagesFromOtherThreadsReachTheNamedObjectOnTheNextPoll()
    {
        var host = new HeadlessHost(rethrow: true);
        var receiver = host.Runtime.CreateObject("JSCallbacks").AddComponent<Receiver>();
        var threads = new Thread[4];
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                for (int i = 0; i < 100; i++)
                {
                    host.Runtime.MainThread.SendMessage("JSCallbacks", "OnPing", "x");
                }
            });
            threads[t].Start();
        }

        // All senders must have finished before the step. Otherwise messages could still be on
        // their way and the count could fall short of 4 × 100 = 400.
        foreach (var thread in threads)
        {
            thread.Join();
        }

        // Neither an unknown entry point nor an unknown object may stop the drain; both only leave
        // a warning.
        host.Runtime.MainThread.SendMessage("JSCallbacks", "Hidden", "y");
        host.Runtime.MainThread.SendMessage("Nobody", "OnPing", "z");
        host.Step();
        Assert.Equal(400, receiver.Got.Count);
        Assert.True(host.Log.Contains("no entry point 'Hidden'", LogLevel.Warning));
        Assert.True(host.Log.Contains("no such object", LogLevel.Warning));
    }

    private sealed class PickyReceiver : Component, IMessageReceiver
    {
        public bool ReceiveMessage(string entryPoint, string text) =>
            entryPoint == "OnWord" ? throw new ArgumentException("OnWord received unknown eventValue: " + text + ".") : false;
    }

    [Theory]
    [InlineData("x\nerror: forged line")]
    [InlineData("x\r\n\u001b[1A")]
    [InlineData(null)]
    public void ARefusedMessageIsOneEscapedCutLineWithoutAStackTrace(string? value)
    {
        // Null stands for a text of 1,048,576 characters, built here because it is too long to
        // write out in an attribute.
        value ??= new string('v', 1 << 20);
        var host = new HeadlessHost();
        host.Runtime.CreateObject("JSCallbacks").AddComponent<PickyReceiver>();
        host.Runtime.MainThread.SendMessage("JSCallbacks", "OnWord", value);
        host.Step();

        var line = Assert.Single(host.Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("refused message 'OnWord': OnWord received unknown eventValue: ", line.Message, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with this indented word, so its absence shows that
        // only the exception's message was logged.
        Assert.DoesNotContain("   at ", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(line.Message, char.IsControl);
        // Leaves 200 characters for the fixed wording and twice the cap for the value, so the
        // million-character text passes only if it was cut.
        Assert.InRange(line.Message.Length, 1, 200 + (2 * Log.ValueCap));
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheNextPoll()
    {
        var host = new HeadlessHost(rethrow: true);
        int runs = 0;
        // Posts itself again on each run. If a drain also took work added while it ran, the first
        // step would never end; as it is, one step gives 1 run and three more give 4.
        void Again()
        {
            runs++;
            host.Runtime.MainThread.Post(Again);
        }

        host.Runtime.MainThread.Post(Again);
        host.Step();
        Assert.Equal(1, runs);
        host.StepFrames(3);
        Assert.Equal(4, runs);
    }

    /// <summary>
    /// U+2028 is a line separator that char.IsControl does not count as a control character, yet it
    /// is expected to be escaped as well. Null becomes the word null instead of failing.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("bell\u0007", "bell\\u0007")]
    [InlineData("esc\u001b[2J\u0085\u2028", "esc\\u001b[2J\\u0085\\u2028")]
    [InlineData(null, "null")]
    public void LoggedValuesHaveTheirControlCharactersEscaped(string? value, string expected) =>
        Assert.Equal(expected, Log.Escape(value));

    /// <summary>
    /// The cap counts escaped characters: a line feed turns into two, so half the cap of them fills
    /// it. A text of exactly the cap gets no ellipsis. In the last row the emoji's two UTF-16 units
    /// straddle the cap and are kept together, so the result runs one unit over it instead of
    /// ending in half a pair.
    /// </summary>
    public static TheoryData<string, string> LongValues => new()
    {
        { new string('a', Log.ValueCap), new string('a', Log.ValueCap) },
        { new string('a', Log.ValueCap + 1), new string('a', Log.ValueCap) + "…" },
        { new string('\n', 1 << 20), string.Concat(Enumerable.Repeat("\\n", Log.ValueCap / 2)) + "…" },
        { new string('a', Log.ValueCap - 1) + "\U0001F600tail", new string('a', Log.ValueCap - 1) + "\U0001F600…" },
    };

    [Theory]
    [MemberData(nameof(LongValues))]
    public void LoggedValuesAreCutAfterTheCapAndEndInAnEllipsis(string value, string expected) =>
        Assert.Equal(expected, Log.Escape(value));

    private static int hookRuns;

    /// <summary>
    /// RunStartupHooks finds this method by its attribute when it is given this assembly, so
    /// nothing here calls it directly.
    /// </summary>
    [BeforeFirstScene]
    private static void CountHook(Runtime runtime) => Interlocked.Increment(ref hookRuns);

    [Fact]
    public void StartUpHooksRunOncePerRuntime()
    {
        var host = new HeadlessHost();
        // Read before the hooks run, so counts left by other runtimes do not matter. The second
        // call on the same runtime must then add nothing.
        int before = Volatile.Read(ref hookRuns);
        host.Runtime.RunStartupHooks(typeof(PlatformTests).Assembly);
        host.Runtime.RunStartupHooks(typeof(PlatformTests).Assembly);
        Assert.Equal(before + 1, Volatile.Read(ref hookRuns));
    }
}
