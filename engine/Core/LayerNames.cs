/*
 * Maps layer numbers to names and back through one array indexed by layer, and builds bit masks
 * from names.
 */
namespace MarketBrawl.Engine;

/// <summary>Names of the 32 layers; "Default" is 0.</summary>
public sealed class LayerNames
{
    private readonly string[] names = new string[32];

    public LayerNames()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public void Name(int layer, string name) => names[layer] = name;

    /// <summary>
    /// Scans upward, so a name given to two layers resolves to the lower one.
    /// </summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The cast turns negative numbers into huge ones, so one comparison rejects both ends.
    /// </summary>
    public string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? string.Empty : string.Empty;

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                // "Water" and "UI" give 16 | 32 = 48; layer 31 makes the mask negative.
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
