/*
 * Turns the clips of the playing states into alpha values on UI images and texts, as the last part
 * of a step. ApplyCurves samples the current state and, during a transition, the next one.
 * SampleCurves splits a blend tree into its weighted clips, and SampleClip adds each curve's value
 * to the shared curveSamples list, one entry per target and property. Only then is each sum
 * divided by its weight and written, so the order of sampling decides nothing.
 */
namespace MarketBrawl.Engine;

/// <summary>Property curves: sampled for the playing states, blended and applied to their targets.</summary>
public sealed partial class Animator
{
    private void ApplyCurves()
    {
        if (next is null && current!.BlendTree is null && (current.Clip is null || current.Clip.Curves.Count == 0))
        {
            // Most states drive no property; a crowd's animators skip the sampling (and their sample list).
            return;
        }

        // Targets are other components, which a worker must not touch; stopping here has the whole
        // step taken again on the main thread.
        if (guarded)
        {
            aborted = true;
            return;
        }

        curveSamples.Clear();
        // With a duration of 0.4 and 0.1 elapsed, the current state weighs 0.75 and the next 0.25.
        // The division is sound because Take only sets next when the duration is above zero.
        float weight = next is null ? 1f : 1f - MathX.Clamp01(transitionElapsed / transitionDuration);
        SampleCurves(current!, currentTime, weight);
        if (next is not null)
        {
            SampleCurves(next, nextTime, 1f - weight);
        }

        for (int i = 0; i < curveSamples.Count; i++)
        {
            var s = curveSamples[i];
            // A transition taken in this very step has elapsed 0, so a property only the next
            // state drives has weight 0 and would divide to NaN.
            if (s.Weight <= 0f || s.Target.IsGone)
            {
                continue;
            }

            // Dividing by the gathered weight keeps a property driven by one state at full value:
            // 0.8 at weight 0.25 sums to 0.2 and comes out as 0.8 again.
            float value = s.Sum / s.Weight;
            switch (s.Property)
            {
                case CurveProperty.ImageAlpha when s.Target is UiImage image:
                    image.Alpha = value;
                    break;
                case CurveProperty.TextAlpha when s.Target is UiText text:
                    text.Alpha = value;
                    break;
            }
        }
    }

    private void SampleCurves(AnimatorState state, float normalizedTime, float weight)
    {
        if (state.Clip is { } clip)
        {
            SampleClip(clip, normalizedTime, weight);
        }
        else if (state.BlendTree is { Children.Count: > 0 } tree)
        {
            Span<float> weights = stackalloc float[tree.Children.Count];
            tree.ComputeWeights(Read(tree.ParameterId), weights);
            for (int i = 0; i < weights.Length; i++)
            {
                if (weights[i] > 0f)
                {
                    SampleClip(tree.Children[i].Clip, normalizedTime, weight * weights[i]);
                }
            }
        }
    }

    private void SampleClip(AnimationClip clip, float normalizedTime, float weight)
    {
        var curves = clip.Curves;
        if (curves.Count == 0)
        {
            return;
        }

        // Looping wraps, so 2.25 samples at 0.25; otherwise a finished clip holds its end.
        float position = clip.Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathX.Clamp01(normalizedTime);
        float seconds = position * clip.Length;
        for (int i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var target = ResolveTarget(curve);
            if (target is null)
            {
                continue;
            }

            float value = curve.Curve.Evaluate(seconds);
            int found = -1;
            for (int s = 0; s < curveSamples.Count; s++)
            {
                if (ReferenceEquals(curveSamples[s].Target, target) && curveSamples[s].Property == curve.Property)
                {
                    found = s;
                    break;
                }
            }

            if (found < 0)
            {
                curveSamples.Add(new CurveSample(target, curve.Property, value * weight, weight));
            }
            else
            {
                var s = curveSamples[found];
                curveSamples[found] = s with { Sum = s.Sum + value * weight, Weight = s.Weight + weight };
            }
        }
    }

    private Component? ResolveTarget(PropertyCurve curve)
    {
        // A cached null is an answer too: a missing target is not searched for again until the
        // cache is cleared, while a destroyed one is looked up anew.
        if (curveTargets.TryGetValue(curve, out var cached) && (cached is null || !cached.IsGone))
        {
            return cached;
        }

        var obj = Object;
        if (curve.Path.Length > 0)
        {
            obj = Transform.Find(curve.Path)?.Object ?? null!;
        }

        Component? target = obj is null ? null : curve.Property switch
        {
            CurveProperty.ImageAlpha => obj.GetComponent<UiImage>(),
            CurveProperty.TextAlpha => obj.GetComponent<UiText>(),
            _ => null,
        };
        curveTargets[curve] = target;
        return target;
    }

    private readonly record struct CurveSample(Component Target, CurveProperty Property, float Sum, float Weight);
}
