using System.Numerics;
using System.Runtime.Intrinsics;

namespace MarketBrawl.Engine;

/// <summary>
/// A hashed collider's bounds and flags as of its last hashing, in one flat array, so the test
/// every candidate gets is two vector loads and compares instead of a visit to the collider.
/// </summary>
internal struct ColliderProxy
{
    /// <summary>The bounds' low corner in x, y, z; the fourth lane holds the serial's bits.</summary>
    public Vector128<float> Low;

    /// <summary>The bounds' high corner in x, y, z; the fourth lane holds 1 for a trigger, else 0.</summary>
    public Vector128<float> High;

    /// <summary>The order the collider joined the world; results are sorted by it.</summary>
    public readonly int Serial => Low.AsInt32().GetElement(3);

    /// <summary>1 for a trigger, else 0.</summary>
    public readonly int TriggerBit => High.AsInt32().GetElement(3);

    public static ColliderProxy Of(Vector3 min, Vector3 max, int serial, bool trigger) => new()
    {
        Low = Vector128.Create(min.X, min.Y, min.Z, BitConverter.Int32BitsToSingle(serial)),
        High = Vector128.Create(max.X, max.Y, max.Z, BitConverter.Int32BitsToSingle(trigger ? 1 : 0)),
    };

    /// <summary>Lanes x, y, z of a compare's result, as three bits.</summary>
    public static uint Xyz(Vector128<float> compare) => compare.ExtractMostSignificantBits() & 7u;
}
