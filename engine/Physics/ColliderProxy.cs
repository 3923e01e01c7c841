using System.Numerics;
using System.Runtime.Intrinsics;

namespace MarketBrawl.Engine;

/// <summary>
/// A hashed collider's bounds and flags as of its last hashing, in one flat array, so the test
/// every candidate gets is two vector loads and compares instead of a visit to the collider.
/// </summary>
internal struct ColliderProxy
{
    /// <summary>
    /// The bounds' low corner in x, y, z; the fourth lane is 1 for a trigger, else 0, so a query that
    /// leaves triggers out rejects them with the same compare as the bounds (see <see cref="QueryHigh"/>).
    /// </summary>
    public Vector128<float> Low;

    /// <summary>The bounds' high corner in x, y, z; the fourth lane holds the serial's bits, which a query's -∞ never exceeds.</summary>
    public Vector128<float> High;

    /// <summary>The order the collider joined the world; results are sorted by it.</summary>
    public readonly int Serial => High.AsInt32().GetElement(3);

    public static ColliderProxy Of(Vector3 min, Vector3 max, int serial, bool trigger) => new()
    {
        Low = Vector128.Create(min.X, min.Y, min.Z, trigger ? 1f : 0f),
        High = Vector128.Create(max.X, max.Y, max.Z, BitConverter.Int32BitsToSingle(serial)),
    };

    /// <summary>A query box's low corner to compare <see cref="High"/> against.</summary>
    public static Vector128<float> QueryLow(Vector3 min) => Vector128.Create(min.X, min.Y, min.Z, float.NegativeInfinity);

    /// <summary>A query box's high corner to compare <see cref="Low"/> against; triggers exceed the fourth lane when left out.</summary>
    public static Vector128<float> QueryHigh(Vector3 max, bool includeTriggers) => Vector128.Create(max.X, max.Y, max.Z, includeTriggers ? float.PositiveInfinity : 0.5f);

    /// <summary>
    /// All lanes set when the bounds lie apart from the query box on some axis (or the trigger is
    /// left out). A bound that is not a number is never apart, as in the scalar test this replaced.
    /// </summary>
    public readonly Vector128<int> Apart(Vector128<float> queryLow, Vector128<float> queryHigh) =>
        (Vector128.LessThan(High, queryLow) | Vector128.GreaterThan(Low, queryHigh)).AsInt32();

    /// <summary>Every lane set when the bounds touch the query box on every axis; a bound that is not a number never touches.</summary>
    public readonly Vector128<int> Within(Vector128<float> queryLow, Vector128<float> queryHigh) =>
        (Vector128.GreaterThanOrEqual(High, queryLow) & Vector128.LessThanOrEqual(Low, queryHigh)).AsInt32();
}
