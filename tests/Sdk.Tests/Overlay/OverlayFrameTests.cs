/*
 * Checks how the overlay's container and frame hooks drive the modules, using journal modules that
 * write down each call they receive. Some tests call the container directly; others step the host
 * or publish a language and check that the overlay passes it on. Registration and the draw stack
 * are separate: layout and language reach registered modules, while drawing reaches the stacked
 * ones.
 */
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests.Overlay;

public class OverlayFrameTests
{
    private readonly HeadlessHost host = new(rethrow: true);
    private readonly EventAggregator aggregator = new();
    private readonly List<string> journal = new();
    private readonly BareOverlay overlay;

    public OverlayFrameTests()
    {
        overlay = new BareOverlay(aggregator, new EventDispatcher(host.Runtime), new RuntimeAssets(), host.Runtime);
    }

    private OverlayContainer Container => overlay.Container;

    [Fact]
    public void The_stack_is_drawn_from_the_module_pushed_last_and_a_module_pushed_twice_is_drawn_twice()
    {
        Container.Register(new FirstJournalModule(host.Runtime, journal));
        Container.Register(new SecondJournalModule(host.Runtime, journal));
        Container.StackModule<FirstJournalModule>();
        Container.StackModule<SecondJournalModule>();
        Container.StackModule<FirstJournalModule>();

        // Called without a host step, so no layout entries mix with the draws. Three pushes give
        // three draws although two modules are registered.
        Container.DrawStack();

        Assert.Equal(new[] { "draw first", "draw second", "draw first" }, journal);
    }

    [Fact]
    public void A_type_registered_twice_keeps_one_entry_in_its_first_place()
    {
        var replaced = new FirstJournalModule(host.Runtime, journal);
        Container.Register(replaced);
        Container.Register(new SecondJournalModule(host.Runtime, journal));
        var replacement = new FirstJournalModule(host.Runtime, journal);
        // Replaces the instance under the same type but keeps its place: the calls below still run
        // first, then second, and the replaced instance gets none, as its entries would make the
        // list longer.
        Container.Register(replacement);

        Container.LocalizeModules(LanguageType.Korean);
        Container.RecalculateModules(new ResponsiveValues(1080, 1920));

        Assert.Same(replacement, Container.Resolve<FirstJournalModule>());
        Assert.Equal(
            new[] { "localize first Korean", "localize second Korean", "recalculate first", "recalculate second" },
            journal);
    }

    [Fact]
    public void Resolving_or_stacking_an_unregistered_type_names_it_in_full()
    {
        Container.Register(new FirstJournalModule(host.Runtime, journal));

        var resolve = Assert.Throws<InvalidOperationException>(() => Container.Resolve<SecondJournalModule>());
        var stack = Assert.Throws<InvalidOperationException>(() => Container.StackModule<JournalModule>());

        // The message carries the namespace as well as the class name, so a failed lookup can be
        // told apart from a class of the same name elsewhere.
        Assert.Equal("No registration for type Sdk.Tests.Support.SecondJournalModule found.", resolve.Message);
        Assert.Equal("No registration for type Sdk.Tests.Support.JournalModule found.", stack.Message);
    }

    [Fact]
    public void Each_late_frame_lays_out_every_module_from_the_screen_size_and_each_gui_pass_draws_the_stack()
    {
        var shown = new FirstJournalModule(host.Runtime, journal);
        var hidden = new SecondJournalModule(host.Runtime, journal);
        Container.Register(shown);
        Container.Register(hidden);
        Container.StackModule<FirstJournalModule>();
        // Set before the step so that this frame's layout uses it: 1080 / 1920 gives the scale
        // ratio of 0.5625 expected below.
        host.SetScreenSize(1920, 1080);

        host.Step();

        // The hidden module is not on the stack, yet its layout is kept up to date.
        Assert.Equal(new[] { "recalculate first", "recalculate second", "draw first" }, journal);
        Assert.Equal((1920f, 1080f, 0.5625f), (hidden.LastValues.screenWidth, hidden.LastValues.screenHeight, hidden.LastValues.scaleRatio));
    }

    [Fact]
    public void A_click_frame_draws_the_stack_once_per_input_pass()
    {
        Container.Register(new FirstJournalModule(host.Runtime, journal));
        Container.StackModule<FirstJournalModule>();
        // The button goes down before the frame, which adds an input pass to the repaint. Code in
        // a module's draw method can therefore run more than once a frame and must not count
        // frames or time.
        host.InputDevice.SetMouseButton(MouseButton.Left, true);

        host.Step();

        // One pass for the press and the repaint pass.
        Assert.Equal(2, journal.FindAll(entry => entry == "draw first").Count);
    }

    [Fact]
    public void The_announced_language_localizes_every_registered_module_once()
    {
        Container.Register(new FirstJournalModule(host.Runtime, journal));
        Container.Register(new ThirdJournalModule(host.Runtime, journal));

        // No frame is stepped, so the language is handed to the modules inside Publish, in the
        // order of registration, and neither of them needs to be on the stack.
        aggregator.Publish(new LanguageMasterEvent(LanguageType.Hindi));

        Assert.Equal(new[] { "localize first Hindi", "localize third Hindi" }, journal);
    }
}
