using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// The agents' fields the separation pass reads, copied side by side into arrays once a frame, so
/// the pass over neighbours reads memory in order instead of following a reference per neighbour.
/// </summary>
internal sealed class CrowdState
{
    public Vector3[] Positions = new Vector3[256];
    public Vector3[] Corrections = new Vector3[256];
    public float[] Radius = new float[256];
    public float[] Height = new float[256];
    public float[] Remaining = new float[256];
    public int[] Goal = new int[256];
    public bool[] Arrived = new bool[256];
    public bool[] CrowdArrived = new bool[256];

    /// <summary>Has a path and no search pending: only such an agent can count as arrived in a crowd.</summary>
    public bool[] Planned = new bool[256];

    public void Load(List<NavigationAgent> agents)
    {
        int count = agents.Count;
        if (Positions.Length < count)
        {
            Grow(Math.Max(count, Positions.Length * 2));
        }

        for (int i = 0; i < count; i++)
        {
            var agent = agents[i];
            Positions[i] = agent.NextPosition;
            Radius[i] = agent.Radius;
            Height[i] = agent.Height;
            Remaining[i] = agent.Remaining;
            Goal[i] = agent.GoalNode;
            Arrived[i] = agent.Arrived;
            CrowdArrived[i] = agent.CrowdArrived;
            Planned[i] = agent.HasPath && !agent.PathPending;
        }
    }

    public void Store(List<NavigationAgent> agents)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            agent.NextPosition = Positions[i];
            agent.CrowdArrived = CrowdArrived[i];
        }
    }

    private void Grow(int size)
    {
        Positions = new Vector3[size];
        Corrections = new Vector3[size];
        Radius = new float[size];
        Height = new float[size];
        Remaining = new float[size];
        Goal = new int[size];
        Arrived = new bool[size];
        CrowdArrived = new bool[size];
        Planned = new bool[size];
    }
}
