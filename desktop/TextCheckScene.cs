/*
 * Builds a camera and a 1280 by 720 canvas in the given runtime, then fills the canvas with text
 * labels. Two fixed sample lines go along the top; below them is a grid with one row per
 * localization entry and one column per language. The rows come from a JSON resource embedded in
 * the SDK's assembly, which is searched recursively, so row order is the order of entries in that
 * JSON.
 */
using System.Numerics;
using System.Text.Json;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// The desktop's text check scene: words whose shaping is easy to get wrong (Devanagari conjuncts and
/// reph, Latin kerning and ligatures) and every overlay text of the SDK's localization in Hindi,
/// Japanese, Korean and Russian, side by side, to be looked at in a screenshot.
/// </summary>
public static class TextCheckScene
{
    public const string Name = "TextCheck";

    /// <summary>
    /// JSON property names, matched case-sensitively; their order here is the left-to-right order
    /// on screen.
    /// </summary>
    private static readonly string[] Columns = { "hindiValue", "japaneseValue", "koreanValue", "russianValue" };

    public static void Build(Runtime runtime)
    {
        var cameraObject = runtime.CreateObject("Main Camera", new Vector3(0f, 1f, -5f));
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.12f, 0.13f, 0.16f);

        var canvasObject = runtime.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = 1280f;
        canvas.ReferenceHeight = 720f;

        Line(canvasObject, "नमस्ते  क्षत्रिय  प्रत्येक  कार्य", new Vector2(24f, 12f), new Vector2(760f, 56f), 40f);
        Line(canvasObject, "AVATAR Toffee", new Vector2(800f, 12f), new Vector2(460f, 56f), 40f);

        var texts = OverlayTexts();
        // 1232 is the 1280 reference width less a 24 margin on both sides; four columns get 308
        // each.
        float columnWidth = 1232f / Columns.Length;
        for (int column = 0; column < Columns.Length; column++)
        {
            for (int row = 0; row < texts.Count; row++)
            {
                texts[row].TryGetValue(Columns[column], out var text);
                // Column 1, row 2 lands at x = 24 + 308 = 332, y = 84 + 64 = 148. The label is 8
                // narrower than its column, which leaves a gap between languages. A missing
                // translation becomes an empty label, so the other cells keep their places.
                Line(canvasObject, text ?? string.Empty, new Vector2(24f + column * columnWidth, 84f + row * 32f), new Vector2(columnWidth - 8f, 32f), 20f);
            }
        }
    }

    private static void Line(SceneObject parent, string text, Vector2 position, Vector2 size, float fontSize)
    {
        var line = parent.Runtime.CreateObject("Text", parent.Transform);
        line.AddComponent<UiRect>().Place(Vector2.Zero, position, size);
        var label = line.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = TextAlignment.MiddleLeft;
        label.Color = Color.White;
    }

    /// <summary>The localization entries of the SDK's shipped settings, read straight from its data file.</summary>
    private static List<Dictionary<string, string>> OverlayTexts()
    {
        var result = new List<Dictionary<string, string>>();
        var assembly = typeof(harrowfen.VantorelGames.VantorelSDK).Assembly;
        using var stream = assembly.GetManifestResourceStream("assets/VantorelSDK/BootstrapSettings.json");
        // Without the resource the grid is empty, but the sample lines still appear.
        if (stream is null)
        {
            return result;
        }

        using var document = JsonDocument.Parse(stream);
        // GetString makes ordinary strings, so the entries stay valid after the document is
        // disposed.
        Collect(document.RootElement, result);
        return result;
    }

    private static void Collect(JsonElement element, List<Dictionary<string, string>> result)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            // Holding both names marks an object as an entry, whatever their values are.
            if (element.TryGetProperty("Key", out _) && element.TryGetProperty("hindiValue", out _))
            {
                var entry = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    // GetString throws on numbers, booleans, objects and arrays, so those
                    // properties are left out.
                    if (property.Value.ValueKind == JsonValueKind.String)
                    {
                        // The indexer lets the last of duplicate names win, where Add would throw.
                        entry[property.Name] = property.Value.GetString()!;
                    }
                }

                result.Add(entry);
                // An entry is not searched for further entries inside it.
                return;
            }

            foreach (var property in element.EnumerateObject())
            {
                Collect(property.Value, result);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                Collect(item, result);
            }
        }
    }
}
