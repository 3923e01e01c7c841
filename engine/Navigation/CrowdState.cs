using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// The agents' fields the separation pass reads, in arrays indexed like the world's agent list (what
/// a neighbour is read for packed in one <see cref="CrowdMember"/>), so the pass over neighbours
/// reads memory in order instead of following a reference per neighbour. Each agent writes its own
/// row as it steers.
/// </summary>
internal sealed class CrowdState
{
    /// <summary>Agents below this one whose crowd arrival decides this one's are kept up to this many; more are looked up again.</summary>
    public const int MaxLowerContacts = 8;

    /// <summary>Each agent's position, size, goal and arrival; the positions are moved by the first push's corrections.</summary>
    public CrowdMember[] Members = new CrowdMember[256];
    public Vector3[] Corrections = new Vector3[256];
    public float[] Remaining = new float[256];

    /// <summary>Crowd arrival worked out this frame.</summary>
    public bool[] CrowdArrived = new bool[256];

    /// <summary>Has a path and no search pending: only such an agent can count as arrived in a crowd.</summary>
    public bool[] Planned = new bool[256];

    /// <summary>Touches an arrived agent of its goal whatever the agents below it decide.</summary>
    public bool[] TouchesArrived = new bool[256];

    /// <summary>
    /// Agents below this one, touching it and going to its goal, whose arrival in the crowd this frame
    /// decides this one's; a count past <see cref="MaxLowerContacts"/> means they must be looked up again.
    /// </summary>
    public int[] LowerContactCount = new int[256];
    public int[] LowerContacts = new int[256 * MaxLowerContacts];

    /// <summary>Walked outside the mesh or moved from outside since the last step: needs placing on the mesh.</summary>
    public bool[] NeedsPlacement = new bool[256];

    /// <summary>Carried by another agent's object, so it moves when that agent does.</summary>
    public bool[] Carried = new bool[256];

    /// <summary>Steered before the path searches, as nothing they do could change its steering.</summary>
    public bool[] Steered = new bool[256];

    /// <summary>Walked and wrote its transform in this step's last pass: its colliders go to the physics hash.</summary>
    public bool[] Moved = new bool[256];

    /// <summary>
    /// The moved agent's sole collider was given to the physics hash in the last pass, right after
    /// the write; only where this says so, and only for this step's hand-over.
    /// </summary>
    public bool[] ShapeReady = new bool[256];

    /// <summary>Where <see cref="ShapeReady"/>: the ticket the collider joins the hash's queue with in the hand-over, if it does.</summary>
    public int[] QueueTickets = new int[256];

    public void EnsureCapacity(int count)
    {
        if (Members.Length >= count)
        {
            return;
        }

        int size = Math.Max(count, Members.Length * 2);
        Members = new CrowdMember[size];
        Corrections = new Vector3[size];
        Remaining = new float[size];
        CrowdArrived = new bool[size];
        Planned = new bool[size];
        TouchesArrived = new bool[size];
        LowerContactCount = new int[size];
        LowerContacts = new int[size * MaxLowerContacts];
        NeedsPlacement = new bool[size];
        Carried = new bool[size];
        Steered = new bool[size];
        Moved = new bool[size];
        ShapeReady = new bool[size];
        QueueTickets = new int[size];
    }

    /// <summary>Copies what separation reads of one agent, just steered.</summary>
    public void Load(int i, NavigationAgent agent)
    {
        Members[i] = new CrowdMember
        {
            Position = agent.NextPosition,
            Radius = agent.Radius,
            Height = agent.Height,
            Index = i,
            Goal = agent.GoalNode,
            Arrived = agent.Arrived,
            WasCrowdArrived = agent.CrowdArrived,
        };
        Remaining[i] = agent.Remaining;
        Planned[i] = agent.HasPath && !agent.PathPending;
    }
}
