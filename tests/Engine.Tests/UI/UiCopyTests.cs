/*
 * Checks that instantiating a template gives a button whose bindings point into the copy and whose
 * listener list is its own. The template gets a binding to a component on its own object, the copy
 * gets one more listener, and a click on the copy shows who was called.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.UI;

public sealed class UiCopyTests
{
    private sealed class Counter : Component
    {
        public int Clicks;

        [Callable]
        private void Count() => Clicks++;
    }

    [Fact]
    public void ACopiedButtonCallsItsOwnObjectsComponentAndKeepsItsOwnListeners()
    {
        var scene = new UiTestScene();
        var template = scene.Runtime.CreateTemplate("skin");
        template.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50));
        var templateButton = template.AddComponent<UiButton>();
        var templateCounter = template.AddComponent<Counter>();
        templateButton.Clicked.Bind(templateCounter, "Count");

        var copy = scene.Runtime.Instantiate(template, scene.Canvas.Transform);
        copy.GetComponent<UiButton>()!.Clicked.AddListener(() => { });
        scene.Host.Step();
        // Inside the copy's rectangle, which spans x 100 to 200 and y 100 to 150.
        scene.Click(new Vector2(150, 120));

        Assert.Equal(1, copy.GetComponent<Counter>()!.Clicks);
        Assert.Equal(0, templateCounter.Clicks);
        // Still 1: the listener added to the copy did not reach the template's list.
        Assert.Equal(1, templateButton.Clicked.Count);
        Assert.Equal(2, copy.GetComponent<UiButton>()!.Clicked.Count);
    }
}
