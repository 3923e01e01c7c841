namespace MarketBrawl.Engine;

/// <summary>
/// One device's buttons: what the device reports, and the state the game sees, which changes at most
/// once per frame so that a press and its release inside one poll still reach the game as two edges.
/// </summary>
internal sealed class ButtonTrack
{
    private readonly bool[] previous;
    private readonly int[] owed;

    public ButtonTrack(int count)
    {
        Held = new bool[count];
        previous = new bool[count];
        owed = new int[count];
        Physical = new bool[count];
        Presses = new int[count];
    }

    /// <summary>The state the game sees this frame.</summary>
    public bool[] Held { get; }

    /// <summary>The device's state at this poll.</summary>
    public bool[] Physical { get; }

    /// <summary>Presses the device reported since the previous poll.</summary>
    public int[] Presses { get; }

    public bool WentDown(int i) => Held[i] && !previous[i];

    public bool WentUp(int i) => !Held[i] && previous[i];

    public void BeginPoll()
    {
        Array.Copy(Held, previous, Held.Length);
    }

    /// <summary>Folds the poll into the seen state; true when any seen button changed.</summary>
    public bool EndPoll()
    {
        bool changed = false;
        for (int i = 0; i < Held.Length; i++)
        {
            // Edges since the previous poll: a press means up-then-down; ending up after it adds one more.
            // Only their parity matters past two, so a burst of clicks becomes one press and one release.
            int presses = Presses[i];
            Presses[i] = 0;
            int target = Held[i] ^ (owed[i] % 2 == 1) ? 1 : 0;
            int edges = presses == 0
                ? (Physical[i] == (target == 1) ? 0 : 1)
                : target + (2 * presses) - (Physical[i] ? 1 : 0);
            int total = owed[i] + edges;
            if (total > 2)
            {
                total = 2 - (total % 2);
            }

            if (total > 0)
            {
                Held[i] = !Held[i];
                total--;
                changed = true;
            }

            owed[i] = total;
        }

        return changed;
    }
}
