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

    protected internal override void OnEnabled() => Runtime.Ui.RegisterBar(this);

    protected internal override void OnDisabled() => Runtime.Ui.UnregisterBar(this);

    protected internal override void OnCopied(Component source)
    {
        slider = null;
        sliderLooked = false;
    }
}
