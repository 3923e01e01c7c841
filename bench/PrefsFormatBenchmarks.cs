/*
 * Measures the JSON encoder and decoder on the same data. Setup fills an ordered map from a seeded
 * random sequence and encodes it once; Encode then repeats that work on the map, while Decode
 * reads the text Setup kept. Neither benchmark changes the shared map or text, so their order does
 * not matter.
 */
using BenchmarkDotNet.Attributes;
using harrowfen.VantorelGames.CommonModules;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// Encoding and decoding one preference container of 1,000 mixed values (bools, small and large
/// integers, floats, Base64 texts) as the stored JSON text.
/// </summary>
[MemoryDiagnoser]
public class PrefsFormatBenchmarks
{
    private const int ValueCount = 1000;

    private readonly Log log = new();
    private OrderedDictionary<string, object?> map = null!;
    private string json = null!;

    [GlobalSetup]
    public void Setup()
    {
        map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        var random = new Random(5);
        for (int i = 0; i < ValueCount; i++)
        {
            // Padding to four digits makes every key eight characters long, from key-0000 to
            // key-0999.
            string key = "key-" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
            // Five kinds in turn, so 200 values of each.
            switch (i % 5)
            {
                case 0:
                    map.Set(key, random.Next(2) == 0);
                    break;
                case 1:
                    map.Set(key, random.Next(0, 200));
                    break;
                case 2:
                    // The largest magnitude is 1,000,000 * 1000 = 1,000,000,000, which still fits
                    // an int.
                    map.Set(key, random.Next(-1_000_000, 1_000_000) * 1000);
                    break;
                case 3:
                    map.Set(key, (float)(random.NextDouble() * 1000.0 - 500.0));
                    break;
                default:
                    map.Set(key, SerializationTools.EncodeBase64("skin-" + random.Next(), log));
                    break;
            }
        }

        json = SerializationTools.EncodeJSON(map);
    }

    [Benchmark]
    public string Encode() => SerializationTools.EncodeJSON(map);

    [Benchmark]
    public OrderedDictionary<string, object?> Decode() => SerializationTools.DecodeJSON<OrderedDictionary<string, object?>>(json, log);
}
