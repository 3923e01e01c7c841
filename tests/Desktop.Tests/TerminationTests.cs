/*
 * Sends this process a real TERM signal and checks that the handler registered through
 * DesktopHost.OnTerminate runs while the process lives on.
 */
using System.Diagnostics;
using System.Globalization;

namespace MarketBrawl.Desktop.Tests;

public sealed class TerminationTests
{
    [Fact]
    public void A_termination_request_ends_the_run_instead_of_the_process()
    {
        if (!OperatingSystem.IsLinux())
        {
            // Other systems leave here, so the test passes there without checking anything.
            return;
        }

        using var requested = new ManualResetEventSlim();
        // The registration is disposed before the event it sets.
        using (DesktopHost.OnTerminate(requested.Set))
        {
            using var kill = Process.Start("kill", ["-TERM", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();

            // Signals arrive on their own thread; this process is still here to see it.
            Assert.Equal(0, kill.ExitCode);
            Assert.True(requested.Wait(TimeSpan.FromSeconds(30)));
        }
    }
}
