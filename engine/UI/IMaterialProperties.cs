namespace MarketBrawl.Engine;

/// <summary>
/// The named float properties of a material, as far as screen drawing needs them: the GUI draws a
/// texture "through" a material and the renderer reads these when it draws the command.
/// </summary>
public interface IMaterialProperties
{
    bool TryGetFloat(string name, out float value);
}
