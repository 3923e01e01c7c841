using System.Globalization;
using System.Runtime.InteropServices;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// The first gamepad's buttons read from its Linux event device, one event at a time. Raylib samples a
/// pad once per frame, so a button pressed and let go between two frames would never be seen; the
/// device's own queue keeps every press, and the held state comes from the same queue so both agree.
/// </summary>
internal sealed partial class EvdevGamepad : IDisposable
{
    private const int EventSize = 24;
    private const ushort KeyEvent = 1;
    private const ushort AbsoluteEvent = 3;
    private const ushort HatX = 0x10;
    private const ushort HatY = 0x11;
    private const int ReadOnlyNonBlocking = 0x800;

    /// <summary>Linux button codes of the engine's gamepad buttons.</summary>
    private static readonly (int Code, GamepadButton Button)[] Codes =
    {
        (0x130, GamepadButton.South), (0x131, GamepadButton.East), (0x133, GamepadButton.North), (0x134, GamepadButton.West),
        (0x136, GamepadButton.LeftShoulder), (0x137, GamepadButton.RightShoulder), (0x138, GamepadButton.LeftTrigger), (0x139, GamepadButton.RightTrigger),
        (0x13a, GamepadButton.Select), (0x13b, GamepadButton.Start), (0x13d, GamepadButton.LeftStick), (0x13e, GamepadButton.RightStick),
        (0x220, GamepadButton.DpadUp), (0x221, GamepadButton.DpadDown), (0x222, GamepadButton.DpadLeft), (0x223, GamepadButton.DpadRight),
    };

    private readonly int fd;
    private readonly bool[] down = new bool[(int)GamepadButton.Count];
    private readonly int[] presses = new int[(int)GamepadButton.Count];
    private readonly bool[] reported = new bool[(int)GamepadButton.Count];
    private readonly byte[] buffer = new byte[EventSize * 32];

    internal EvdevGamepad(int fd) => this.fd = fd;

    /// <summary>Whether the device has reported the button at all; others are left to the frame sampling.</summary>
    public bool Knows(GamepadButton button) => reported[(int)button];

    public bool IsDown(GamepadButton button) => down[(int)button];

    /// <summary>Presses since the last take of this button.</summary>
    public int Take(GamepadButton button)
    {
        int n = presses[(int)button];
        presses[(int)button] = 0;
        return n;
    }

    /// <summary>The first gamepad's event device, or null (no such device, not Linux, or no permission to read it).</summary>
    public static EvdevGamepad? Open()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            string? device = FindGamepad(File.ReadAllText("/proc/bus/input/devices"));
            if (device is null)
            {
                return null;
            }

            return OpenPath("/dev/input/" + device);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A reader of an event file; null when it cannot be opened.</summary>
    internal static EvdevGamepad? OpenPath(string path)
    {
        int fd = OpenFile(path, ReadOnlyNonBlocking);
        return fd < 0 ? null : new EvdevGamepad(fd);
    }

    /// <summary>The event handler name ("event5") of the first device in the kernel's list with a south face button.</summary>
    public static string? FindGamepad(string devices)
    {
        string? handler = null;
        bool isPad = false;
        foreach (var raw in devices.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                if (isPad && handler is not null)
                {
                    return handler;
                }

                handler = null;
                isPad = false;
                continue;
            }

            if (line.StartsWith("H: Handlers=", StringComparison.Ordinal))
            {
                foreach (var name in line["H: Handlers=".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (name.StartsWith("event", StringComparison.Ordinal))
                    {
                        handler = name;
                    }
                }
            }
            else if (line.StartsWith("B: KEY=", StringComparison.Ordinal))
            {
                isPad = HasBit(line["B: KEY=".Length..], 0x130);
            }
        }

        return isPad ? handler : null;
    }

    /// <summary>Reads every queued event.</summary>
    public void Drain()
    {
        while (true)
        {
            int read = ReadFile(fd, buffer, buffer.Length);
            if (read < EventSize)
            {
                return;
            }

            for (int offset = 0; offset + EventSize <= read; offset += EventSize)
            {
                Apply(BitConverter.ToUInt16(buffer, offset + 16), BitConverter.ToUInt16(buffer, offset + 18), BitConverter.ToInt32(buffer, offset + 20));
            }
        }
    }

    /// <summary>One event: a button going down or up (repeats ignored), or the D-pad hat moving.</summary>
    internal void Apply(ushort type, ushort code, int value)
    {
        if (type == KeyEvent && value is 0 or 1)
        {
            for (int i = 0; i < Codes.Length; i++)
            {
                if (Codes[i].Code == code)
                {
                    Set(Codes[i].Button, value == 1);
                    return;
                }
            }
        }
        else if (type == AbsoluteEvent && code is HatX or HatY)
        {
            // Pads that report the D-pad as a hat: -1 and 1 on one axis are two buttons.
            var (negative, positive) = code == HatX ? (GamepadButton.DpadLeft, GamepadButton.DpadRight) : (GamepadButton.DpadUp, GamepadButton.DpadDown);
            Set(negative, value < 0);
            Set(positive, value > 0);
        }
    }

    public void Dispose() => CloseFile(fd);

    private void Set(GamepadButton button, bool pressed)
    {
        int i = (int)button;
        reported[i] = true;
        if (pressed && !down[i])
        {
            presses[i]++;
        }

        down[i] = pressed;
    }

    private static bool HasBit(string hexWords, int bit)
    {
        // Words of the machine's long, most significant first.
        var words = hexWords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int bitsPerWord = IntPtr.Size * 8;
        int index = words.Length - 1 - (bit / bitsPerWord);
        return index >= 0
            && ulong.TryParse(words[index], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong word)
            && (word & (1UL << (bit % bitsPerWord))) != 0;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial int ReadFile(int fd, byte[] buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFile(int fd);
}
