using System.Reflection;
using harrowfen.VantorelGames.OverlayService;

namespace Sdk.Tests.Support;

/// <summary>Reads the container a variant keeps to itself, so tests can find its modules as the variant does.</summary>
internal static class OverlayAccess
{
    private static readonly FieldInfo ContainerField =
        typeof(OverlayWrapper).GetField("overlayContainer", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static OverlayContainer Container(OverlayWrapper overlay) => (OverlayContainer)ContainerField.GetValue(overlay)!;
}
