/*
 * Decides, once per step while no transition is running, whether the current state is left, and
 * starts the change. TryTransitions takes the first transition that passes, then stops. When all
 * fail it remembers the state and the stamps, so later steps test only exit-time transitions until
 * a stamp or the state differs. Take clears the tested triggers and either switches at once or
 * fills the next state, which Step then advances and promotes.
 */
namespace MarketBrawl.Engine;

/// <summary>Transitions: which one passes in the current state, and taking it.</summary>
public sealed partial class Animator
{
    private void TryTransitions(float previousTime)
    {
        if (ReferenceEquals(quietState, current) && quietStamp == parameterStamp && quietShape == controller!.Shape.Stamp)
        {
            // Conditions read nothing but parameter values, and none changed since every transition
            // failed in this state: only one waiting for its exit time can pass now.
            TryExitTimeTransitions(previousTime);
            return;
        }

        // These come before the state's own transitions and so win over them; their exit time is
        // not looked at.
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, current))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }

        var own = current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.HasExitTime && !ExitTimePassed(t.ExitTime, previousTime, currentTime))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }

        // Recorded after the tests because Slot may bump parameterStamp while making room. A
        // transition skipped above for its exit time has untested conditions, which is why the
        // short path still tests them.
        quietState = current;
        quietStamp = parameterStamp;
        quietShape = controller.Shape.Stamp;
    }

    private void TryExitTimeTransitions(float previousTime)
    {
        if (guarded && !current!.ExitTimeTransitionsKnown)
        {
            // Gathering writes the shared state: the main thread does it.
            aborted = true;
            return;
        }

        var own = current!.ExitTimeTransitions;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (ExitTimePassed(t.ExitTime, previousTime, currentTime) && ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
    }

    private static bool ExitTimePassed(float exitTime, float previous, float now)
    {
        if (exitTime < 1f)
        {
            // Tested once per loop: did this step pass k + exitTime for some loop k?
            float k = MathF.Floor(now - exitTime);
            // For exit time 0.75, a step from 1.7 to 1.8 gives k = 1 and passes, as 1.75 > 1.7;
            // the next, from 1.8 to 1.9, does not. A negative k means the first loop has not
            // reached it.
            return k >= 0f && k + exitTime > previous;
        }

        // From 1 up the exit time is a single moment, not one per loop: 2.5 passes only in the
        // step that crosses it.
        return previous < exitTime && exitTime <= now;
    }

    /// <summary>
    /// All conditions must hold, so an empty list passes and leaves the exit time to decide alone.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int index = Slot(c.ParameterId);
            if (index < 0)
            {
                WarnUnknown(c.ParameterId, c.Parameter);
                return false;
            }

            float v = values[index];
            // Every kind is stored as a float; the equality modes drop fractions on both sides, so
            // 2.7 equals 2.
            bool holds = c.Mode switch
            {
                ConditionMode.IsTrue => v != 0f,
                ConditionMode.IsFalse => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equal => (int)v == (int)c.Threshold,
                ConditionMode.NotEqual => (int)v != (int)c.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition transition)
    {
        // The transition consumes the triggers it tested.
        var conditions = transition.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int index = Slot(conditions[i].ParameterId);
            // A trigger already at zero is skipped, so it neither bumps the stamp nor uses up room
            // in the step record.
            if (index >= 0 && controller!.KindAt(index) == AnimatorParameterKind.Trigger && BitConverter.SingleToInt32Bits(values[index]) != 0)
            {
                // Noted before it is cleared, since the record keeps the old value for Restore. A
                // fifth trigger finds no room and stops the step.
                if (guarded && !NoteConsumed(index))
                {
                    aborted = true;
                    return;
                }

                values[index] = 0f;
                parameterStamp++;
            }
        }

        if (transition.Duration <= 0f)
        {
            // Zeroed before Enter, because a behaviour told there may call Play, whose start time
            // would otherwise be overwritten.
            currentTime = 0f;
            Enter(transition.Destination, out current, out currentFresh);
            return;
        }

        transitionDuration = transition.Duration;
        transitionElapsed = 0f;
        nextTime = 0f;
        Enter(transition.Destination, out next, out nextFresh);
    }
}
