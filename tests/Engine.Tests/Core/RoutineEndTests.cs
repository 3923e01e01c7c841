/*
 * Uses a routine that adds one to Steps each time it resumes, so a count that stops growing shows
 * that the routine has ended. The test ends one Looper through its object or its parent, and keeps
 * a second one running as a control.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

/// <summary>Deactivating or destroying an object ends its routines, also those started as it goes.</summary>
public sealed class RoutineEndTests
{
    private sealed class Looper : Component
    {
        public int Steps;
        public bool StartOnDisable;

        protected internal override void OnStart() => StartRoutine(Loop());

        protected internal override void OnDisabled()
        {
            if (StartOnDisable)
            {
                // This routine starts while the object is already going, so it has to be ended as
                // well as the one from OnStart.
                StartRoutine(Loop());
            }
        }

        private System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData("deactivate", false)]
    [InlineData("deactivate", true)]
    [InlineData("destroy", false)]
    [InlineData("destroy parent", true)]
    public void RoutinesEndWithTheirObject(string how, bool startOnDisable)
    {
        var host = new HeadlessHost(rethrow: true);
        var parent = host.Runtime.CreateObject("parent");
        var bystander = host.Runtime.CreateObject("bystander").AddComponent<Looper>();
        var looper = host.Runtime.CreateObject("looper", parent.Transform).AddComponent<Looper>();
        looper.StartOnDisable = startOnDisable;
        host.StepFrames(3);
        int bystanderBefore = bystander.Steps;

        switch (how)
        {
            case "deactivate": looper.Object.SetActive(false); break;
            case "destroy": host.Runtime.Destroy(looper.Object); break;
            default: host.Runtime.Destroy(parent); break;
        }

        host.Step();
        // The count is taken after one full frame, so a last step made in the frame of the change
        // would not fail the test.
        int after = looper.Steps;
        host.StepFrames(3);

        Assert.Equal(after, looper.Steps);
        // The bystander ran through all frames since its count was read, 1 + 3 = 4, which shows
        // that routines in general kept going.
        Assert.Equal(bystanderBefore + 4, bystander.Steps);
    }
}
