namespace MarketBrawl.Engine;

/// <summary>
/// Trigger enter contacts after each fixed step. Only triggers look for contacts, each among the
/// colliders in its own cells, so the cost follows the triggers and what is near them, not the
/// size of the world.
/// </summary>
public sealed partial class PhysicsWorld
{
    // The world's triggers in the order of the scan list, which is the order they look for contacts in;
    // room for a market's pickups, so one more item than ever before does not grow it mid-run.
    private readonly List<Collider> triggers = new(128);
    private bool triggersUnordered;
    private readonly List<Collider> triggerCandidates = new(256);
    // Sized for a crowd pressing on a few triggers, so a busier moment than the last does not grow them mid-run.
    private readonly List<(Collider Trigger, Collider Other)> newContacts = new(64);
    private HashSet<long> previousPairs = new(512);
    private HashSet<long> currentPairs = new(512);
    private int fixedSerial;

    /// <summary>Trigger enter contacts after a fixed step: once per pair that began to overlap since the last step.</summary>
    internal void RunContacts()
    {
        fixedSerial++;
        Sync();
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();
        newContacts.Clear();
        if (triggersUnordered)
        {
            OrderTriggers();
        }

        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            triggerCandidates.Clear();
            var bounds = shapes[trigger.Proxy];
            Gather(bounds.Min, bounds.Max, triggerCandidates);
            for (int j = 0; j < triggerCandidates.Count; j++)
            {
                var other = triggerCandidates[j];
                if (other == trigger || other.Object == trigger.Object || !ShapeMath.Overlaps(shapes[trigger.Proxy], shapes[other.Proxy]))
                {
                    continue;
                }

                long key = trigger.Serial < other.Serial ? ((long)trigger.Serial << 32) | (uint)other.Serial : ((long)other.Serial << 32) | (uint)trigger.Serial;
                if (currentPairs.Add(key) && !previousPairs.Contains(key))
                {
                    newContacts.Add((trigger, other));
                }
            }
        }

        triggerCandidates.Clear();
        for (int i = 0; i < newContacts.Count; i++)
        {
            var (trigger, other) = newContacts[i];
            Deliver(trigger.Object, other.Object);
            Deliver(other.Object, trigger.Object);
        }

        newContacts.Clear();
    }

    /// <summary>A collider of the world is a trigger exactly while its flag is set; the flag's changes reach here through the rehash queue.</summary>
    private void JoinOrLeaveTriggers(Collider c)
    {
        if (c.IsTrigger == c.InTriggerList)
        {
            return;
        }

        if (!c.IsTrigger)
        {
            LeaveTriggers(c);
            return;
        }

        if (triggers.Count > 0 && triggers[^1].WorldIndex > c.WorldIndex)
        {
            triggersUnordered = true;
        }

        c.InTriggerList = true;
        triggers.Add(c);
    }

    private void LeaveTriggers(Collider c)
    {
        if (c.InTriggerList)
        {
            c.InTriggerList = false;
            triggers.Remove(c);
        }
    }

    /// <summary>Back into scan order after colliders joined late or swapped places; the list is short and nearly in order.</summary>
    private void OrderTriggers()
    {
        triggersUnordered = false;
        for (int i = 1; i < triggers.Count; i++)
        {
            var c = triggers[i];
            int j = i - 1;
            while (j >= 0 && triggers[j].WorldIndex > c.WorldIndex)
            {
                triggers[j + 1] = triggers[j];
                j--;
            }

            triggers[j + 1] = c;
        }
    }

    private void Deliver(SceneObject target, SceneObject other)
    {
        if (target.IsGone || other.IsGone)
        {
            return;
        }

        var list = target.ComponentList;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var component = list[i];
            if (!component.Created || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                component.OnTriggerEnter(other);
            }
            catch (Exception ex) when (!runtime.RethrowExceptions)
            {
                runtime.Log.Error($"{component} failed on a trigger contact: {ex}");
            }
        }
    }
}
