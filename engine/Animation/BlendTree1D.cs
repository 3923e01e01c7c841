namespace MarketBrawl.Engine;

/// <summary>
/// Clips blended by one float parameter: between two neighbouring thresholds the weights run
/// linearly from one clip to the other; below the first or above the last only that clip plays.
/// All clips share one normalised time; the tree lasts the weighted average of their lengths.
/// </summary>
public sealed class BlendTree1D
{
    private readonly List<BlendTreeChild> children = new();

    public BlendTree1D(string parameter)
    {
        Parameter = parameter;
        ParameterId = Animator.ParameterId(parameter);
    }

    public string Parameter { get; }

    public int ParameterId { get; }

    public IReadOnlyList<BlendTreeChild> Children => children;

    /// <summary>Adds a clip; children are kept in ascending threshold order.</summary>
    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        int index = children.Count;
        while (index > 0 && children[index - 1].Threshold > threshold)
        {
            index--;
        }

        children.Insert(index, new BlendTreeChild(clip, threshold));
        ControllerEdits.Note();
        return this;
    }

    /// <summary>Writes each child's weight for the parameter value into the span (length at least the child count).</summary>
    public void ComputeWeights(float value, Span<float> weights)
    {
        int n = children.Count;
        for (int i = 0; i < n; i++)
        {
            weights[i] = 0f;
        }

        if (n == 0)
        {
            return;
        }

        if (float.IsNaN(value) || value <= children[0].Threshold)
        {
            weights[0] = 1f;
            return;
        }

        if (value >= children[n - 1].Threshold)
        {
            weights[n - 1] = 1f;
            return;
        }

        for (int i = 1; i < n; i++)
        {
            float hi = children[i].Threshold;
            if (value <= hi)
            {
                float lo = children[i - 1].Threshold;
                float t = hi > lo ? (value - lo) / (hi - lo) : 1f;
                weights[i - 1] = 1f - t;
                weights[i] = t;
                return;
            }
        }
    }
}
