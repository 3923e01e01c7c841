using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// A named action ("Move", "Jump") read from its bindings of the current control scheme; the
/// binding with the strongest value wins. Its message is "On" + the name.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> bindings = new();

    public InputAction(string name, InputActionKind kind)
    {
        Name = name;
        Kind = kind;
        MessageName = "On" + name;
    }

    public string Name { get; }

    public InputActionKind Kind { get; }

    /// <summary>The method called on the player object's components when the value changes.</summary>
    public string MessageName { get; }

    public IReadOnlyList<InputBinding> Bindings => bindings;

    public InputAction Bind(InputBinding binding)
    {
        bindings.Add(binding);
        return this;
    }

    public Vector2 Read(InputState input, string scheme)
    {
        var best = Vector2.Zero;
        float bestLength = 0f;
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.Scheme != scheme)
            {
                continue;
            }

            var v = binding.Read(input);
            float length = v.LengthSquared();
            if (length > bestLength)
            {
                best = v;
                bestLength = length;
            }
        }

        return Kind == InputActionKind.Button ? (bestLength > 0f ? Vector2.UnitX : Vector2.Zero) : best;
    }
}
