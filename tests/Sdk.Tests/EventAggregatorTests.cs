/*
 * Pins down the delivery rules of EventAggregator: order, duplicates, removal, nested publishing,
 * changes during a delivery, exceptions and allocation. Most tests build recorders through Named,
 * which append "name:scale" to one shared list, so the order across subscribers can be compared as
 * a single sequence. xUnit builds the class anew for each test case, so the aggregator and the
 * list start empty every time. The allocation test uses a subscriber that only counts, because
 * formatting strings would itself allocate.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using Sdk.Tests.Support;

namespace Sdk.Tests;

public class EventAggregatorTests
{
    private readonly EventAggregator aggregator = new();
    private readonly List<string> order = new();

    /// <summary>
    /// Sets the recorder's handler by assignment. Tests that need more behaviour add a second
    /// handler with +=, which runs after the entry has been written. The invariant culture keeps
    /// 0.5 from turning into "0,5" on a machine with another decimal separator.
    /// </summary>
    private Recorder<TimeMasterEvent> Named(string name)
    {
        var recorder = new Recorder<TimeMasterEvent>();
        recorder.OnReceive = e => order.Add(name + ":" + e.scale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return recorder;
    }

    [Fact]
    public void Delivers_in_subscription_order_and_only_to_the_exact_type()
    {
        var a = Named("A");
        var b = Named("B");
        // Listens for another event type, so an entry here would show a publish leaking across
        // types.
        var audio = new Recorder<AudioMasterEvent>();
        aggregator.Subscribe(a);
        aggregator.Subscribe(b);
        aggregator.Subscribe(audio);

        aggregator.Publish(new TimeMasterEvent(0.5f));

        Assert.Equal(new[] { "A:0.5", "B:0.5" }, order);
        Assert.Empty(audio.Events);
    }

    [Fact]
    public void A_duplicate_receives_twice_and_one_unsubscribe_removes_only_its_first_entry()
    {
        var a = Named("A");
        var b = Named("B");
        aggregator.Subscribe(a);
        aggregator.Subscribe(b);
        aggregator.Subscribe(a);

        aggregator.Publish(new TimeMasterEvent(1f));
        // The list is A, B, A at this point. Removing the first A leaves B, A, which is why the
        // second publish gives B:2 before A:2; removing the last one would give the reverse.
        aggregator.Unsubscribe(a);
        aggregator.Publish(new TimeMasterEvent(2f));

        Assert.Equal(new[] { "A:1", "B:1", "A:1", "B:2", "A:2" }, order);
    }

    [Fact]
    public void Unsubscribe_matches_by_reference_and_unknown_types_are_silent()
    {
        var a = Named("A");
        var other = Named("other");
        // Nothing has subscribed to this type yet, so the removal and the publish after it must
        // both pass without an exception or an entry.
        aggregator.Unsubscribe(a);
        aggregator.Publish(new TimeMasterEvent(1f));
        aggregator.Subscribe(a);
        aggregator.Unsubscribe(other);
        aggregator.Unsubscribe(a);
        aggregator.Publish(new TimeMasterEvent(2f));
        // Subscribing works again after the last subscriber has gone, so only the third publish
        // leaves an entry.
        aggregator.Subscribe(a);
        aggregator.Publish(new TimeMasterEvent(3f));

        Assert.Equal(new[] { "A:3" }, order);
    }

    [Fact]
    public void A_nested_publish_of_the_same_type_reaches_everyone_before_the_outer_event_goes_on()
    {
        var a = Named("A");
        var b = Named("B");
        var c = Named("C");
        b.OnReceive += e =>
        {
            // B also receives the event it publishes, so without this check it would publish
            // without end. Event 1 reaches A and B, then event 2 runs through A, B and C, and only
            // then does C get event 1.
            if (e.scale == 1f)
            {
                aggregator.Publish(new TimeMasterEvent(2f));
            }
        };
        aggregator.Subscribe(a);
        aggregator.Subscribe(b);
        aggregator.Subscribe(c);

        aggregator.Publish(new TimeMasterEvent(1f));

        Assert.Equal(new[] { "A:1", "B:1", "A:2", "B:2", "C:2", "C:1" }, order);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changing_the_list_being_delivered_fails_after_the_handler_and_the_change_stays(bool subscribe)
    {
        var a = Named("A");
        var b = Named("B");
        var c = Named("C");
        var late = Named("late");
        aggregator.Subscribe(a);
        aggregator.Subscribe(b);
        aggregator.Subscribe(c);
        // B changes the list while it is being delivered. "B done" shows that the handler got this
        // far, and the missing C:1 shows that the delivery stops after B.
        b.OnReceive += _ =>
        {
            order.Add("B done");
            if (subscribe)
            {
                aggregator.Subscribe(late);
            }
            else
            {
                aggregator.Unsubscribe(a);
            }
        };

        Assert.Throws<InvalidOperationException>(() => aggregator.Publish(new TimeMasterEvent(1f)));
        Assert.Equal(new[] { "A:1", "B:1", "B done" }, order);

        order.Clear();
        // Assignment drops both earlier handlers of B. Otherwise the second publish would change
        // the list again and fail like the first. The new delivery shows that the change was kept:
        // late comes last, or A is gone.
        b.OnReceive = e => order.Add("B:" + e.scale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        aggregator.Publish(new TimeMasterEvent(2f));
        Assert.Equal(subscribe ? new[] { "A:2", "B:2", "C:2", "late:2" } : new[] { "B:2", "C:2" }, order);
    }

    [Fact]
    public void Changes_of_other_types_and_removals_that_find_nothing_do_not_disturb_a_delivery()
    {
        var a = Named("A");
        var b = Named("B");
        var stranger = Named("stranger");
        // Both calls run in the middle of a delivery but leave the list of TimeMasterEvent as it
        // is: one adds to another type, the other finds no entry to remove. B must still be
        // reached.
        a.OnReceive += _ =>
        {
            aggregator.Subscribe(new Recorder<AudioMasterEvent>());
            aggregator.Unsubscribe(stranger);
        };
        aggregator.Subscribe(a);
        aggregator.Subscribe(b);

        aggregator.Publish(new TimeMasterEvent(1f));

        Assert.Equal(new[] { "A:1", "B:1" }, order);
    }

    [Fact]
    public void A_throwing_handler_reaches_the_publisher_and_later_subscribers_miss_the_event()
    {
        var a = Named("A");
        var b = Named("B");
        var c = Named("C");
        var failure = new InvalidTimeZoneException("handler failed");
        // The throw is added after B's own entry, so B:1 is in the list while C:1 never gets
        // there.
        b.OnReceive += _ => throw failure;
        aggregator.Subscribe(a);
        aggregator.Subscribe(b);
        aggregator.Subscribe(c);

        var thrown = Assert.Throws<InvalidTimeZoneException>(() => aggregator.Publish(new TimeMasterEvent(1f)));

        // Compares the instance itself, so wrapping the exception on its way to the publisher
        // would fail the test.
        Assert.Same(failure, thrown);
        Assert.Equal(new[] { "A:1", "B:1" }, order);
    }

    [Fact]
    public void Publishing_allocates_nothing()
    {
        var subscribers = new CountingSubscriber[3];
        for (int i = 0; i < subscribers.Length; i++)
        {
            subscribers[i] = new CountingSubscriber();
            // The type argument is required: the subscriber implements ISubscriber for two event
            // types, so the compiler cannot infer which one is meant.
            aggregator.Subscribe<LoggerSharedEvent>(subscribers[i]);
            aggregator.Subscribe<PauseSharedEvent>(subscribers[i]);
        }

        var line = LoggerSharedEvent.CreateMessage("Source", "text");
        var pause = PauseSharedEvent.CreatePauseValue(EventSource.Countdown, true);
        // Each kind is published once before measuring, so that one-time costs such as JIT
        // compilation stay out of the count. TimeMasterEvent has no subscriber here, which covers
        // the empty case too.
        aggregator.Publish(line);
        aggregator.Publish(pause);
        aggregator.Publish(new TimeMasterEvent(1f));

        long before = ThreadAllocations.Start();
        for (int i = 0; i < 1000; i++)
        {
            aggregator.Publish(line);
            aggregator.Publish(pause);
            // The event is created inside the measured loop, so its construction must not allocate
            // either.
            aggregator.Publish(new TimeMasterEvent(1f));
        }

        long allocated = ThreadAllocations.Since(before);
        Assert.Equal(0, allocated);
        // Two deliveries from the warm-up plus 2 × 1000 from the loop.
        Assert.Equal(2002, subscribers[0].Count);
    }

    private sealed class CountingSubscriber : ISubscriber<LoggerSharedEvent>, ISubscriber<PauseSharedEvent>
    {
        public int Count { get; private set; }

        public void OnEvent(LoggerSharedEvent eventToHandle) => Count++;

        public void OnEvent(PauseSharedEvent eventToHandle) => Count++;
    }
}
