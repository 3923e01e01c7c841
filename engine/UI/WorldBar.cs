using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// A bar in the 3D world (an enemy's health, for example), drawn by the renderer at the object's
/// position, facing the camera. The fill comes from a <see cref="UiSlider"/> on the same object when
/// there is one, so game code can treat the bar as a slider.
/// </summary>
public sealed class WorldBar : Component
{
    private float fill = 1f;
    private UiSlider? slider;
    private bool sliderLooked;

    /// <summary>0..1; ignored while a slider sits on the same object.</summary>
    public float Fill
    {
        get
        {
            if (!sliderLooked)
            {
                sliderLooked = true;
                slider = GetComponent<UiSlider>();
            }

            return slider is { IsGone: false } s ? s.NormalizedValue : fill;
        }

        set => fill = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = new(1f, 0.12f);

    public Color FillColor { get; set; } = new(0.85f, 0.1f, 0.1f, 1f);

    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>When false the bar keeps its transform's rotation instead of turning to the camera.</summary>
    public bool FaceCamera { get; set; } = true;

    /// <summary>Largest width on screen, as a share of the screen's height: near the camera the bar stops growing.</summary>
    public float MaxScreenShare { get; set; } = 0.12f;

    /// <summary>Closer to the camera than this (world units) the bar is not drawn; 0 draws it at any distance.</summary>
    public float HideNearerThan { get; set; }

    /// <summary>Share of the screen's height kept free at the top (for a HUD): a bar that would reach into it is drawn just below.</summary>
    public float KeepBelowTop { get; set; }

    /// <summary>
    /// Where and how large to draw the bar for a camera: its size capped by <see cref="MaxScreenShare"/>,
    /// and its position moved down along the camera's up axis out of the <see cref="KeepBelowTop"/> band.
    /// The camera looks along its rotation's +Z; <paramref name="tanHalfFov"/> is of the vertical field of view.
    /// </summary>
    public (Vector3 Position, Vector2 Size) BoundOnScreen(Vector3 position, Vector3 cameraPosition, Quaternion cameraRotation, float tanHalfFov)
    {
        var size = Size;
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        var offset = position - cameraPosition;
        float depth = Vector3.Dot(offset, forward);
        if (depth <= 1e-3f || !(tanHalfFov > 0f))
        {
            return (position, size);
        }

        // The screen's height in world units at the bar's depth.
        float screenHeight = 2f * depth * tanHalfFov;
        if (MaxScreenShare > 0f && size.X > MaxScreenShare * screenHeight)
        {
            size *= MaxScreenShare * screenHeight / size.X;
        }

        if (KeepBelowTop > 0f)
        {
            float top = Vector3.Dot(offset, up) + (size.Y * 0.5f);
            float limit = (0.5f - KeepBelowTop) * screenHeight;
            if (top > limit)
            {
                position -= up * (top - limit);
            }
        }

        return (position, size);
    }

    protected internal override void OnEnabled() => Runtime.Ui.RegisterBar(this);

    protected internal override void OnDisabled() => Runtime.Ui.UnregisterBar(this);

    protected internal override void OnCopied(Component source)
    {
        slider = null;
        sliderLooked = false;
    }
}
