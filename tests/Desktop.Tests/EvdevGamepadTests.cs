/*
 * Checks how the pad reader picks a device out of a text listing and how it turns raw input events
 * into button state. The second test writes binary events to a temporary file, which the reader
 * opens by path as it would a device. One Drain has to consume them before press counts and held
 * state are read.
 */
using MarketBrawl.Desktop;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

public sealed class EvdevGamepadTests
{
    /// <summary>
    /// The last word of a KEY line holds the lowest 64 bits. Button code 0x130 is 304 = 4 * 64 +
    /// 48, so it is bit 48 of the fifth word from the right: set in the pad's line, while the power
    /// button's line has only two words.
    /// </summary>
    private const string Devices = """
        I: Bus=0019 Vendor=0000 Product=0001 Version=0000
        N: Name="Power Button"
        H: Handlers=kbd event0
        B: KEY=10000000000000 0

        I: Bus=0003 Vendor=045e Product=028e Version=0114
        N: Name="Microsoft X-Box 360 pad"
        H: Handlers=event17 js0
        B: KEY=7cdb000000000000 0 0 0 0

        """;

    [Fact]
    public void TheFirstDeviceWithASouthButtonIsThePad()
    {
        Assert.Equal("event17", EvdevGamepad.FindGamepad(Devices));
        Assert.Null(EvdevGamepad.FindGamepad(Devices[..Devices.IndexOf("I: Bus=0003", StringComparison.Ordinal)]));
    }

    [Fact]
    public void APressAndReleaseBetweenTwoReadsIsOnePressAndTheButtonIsUpAgain()
    {
        string path = Path.Combine(Path.GetTempPath(), "mb-evdev-" + Guid.NewGuid().ToString("N"));
        try
        {
            // South down and up, a key repeat that is no press, and the hat pushed left then centred.
            File.WriteAllBytes(path, Events((1, 0x130, 1), (0, 0, 0), (1, 0x130, 0), (1, 0x131, 1), (1, 0x131, 2), (3, 0x10, -1), (3, 0x10, 0)));
            using var pad = EvdevGamepad.OpenPath(path)!;
            pad.Drain();

            Assert.Equal((1, false), (pad.Take(GamepadButton.South), pad.IsDown(GamepadButton.South)));
            Assert.Equal((1, true), (pad.Take(GamepadButton.East), pad.IsDown(GamepadButton.East)));
            Assert.Equal((1, false), (pad.Take(GamepadButton.DpadLeft), pad.IsDown(GamepadButton.DpadLeft)));
            // Take empties the count it returns, so the press taken above is not reported again.
            Assert.Equal(0, pad.Take(GamepadButton.South));
            Assert.False(pad.Knows(GamepadButton.Start));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static byte[] Events(params (ushort Type, ushort Code, int Value)[] events)
    {
        // Each event takes 24 bytes: a 16-byte timestamp, left zero here, then type, code and
        // value in the machine's byte order.
        var bytes = new byte[events.Length * 24];
        for (int i = 0; i < events.Length; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan((i * 24) + 16), events[i].Type);
            BitConverter.TryWriteBytes(bytes.AsSpan((i * 24) + 18), events[i].Code);
            BitConverter.TryWriteBytes(bytes.AsSpan((i * 24) + 20), events[i].Value);
        }

        return bytes;
    }
}
