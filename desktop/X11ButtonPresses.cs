using System.Runtime.InteropServices;

namespace MarketBrawl.Desktop;

/// <summary>
/// Mouse-button presses as the X server saw them, one by one. Raylib keeps only the state at each poll,
/// so a click that goes down and up between two frames would be lost; raw input events on the root
/// window arrive on a connection of our own whatever window has the pointer. Both the presses and the
/// held state come from this one stream, so the two never disagree about a click's order.
/// </summary>
internal sealed partial class X11ButtonPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int EventSize = 192;

    private readonly int[] pressed = new int[3];
    private readonly bool[] down = new bool[3];
    private IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer;

    private X11ButtonPresses(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>A reader on its own connection, or null where X or its input extension is missing.</summary>
    public static X11ButtonPresses? Open()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }

            // Raw events reach root-window selections from version 2.1 on.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }

            SelectRawPresses(display);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads every queued event; afterwards <see cref="Take"/> gives the presses per button.</summary>
    public void Drain()
    {
        if (display == IntPtr.Zero)
        {
            return;
        }

        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode)
            {
                continue;
            }

            if (XGetEventData(display, eventBuffer) == 0)
            {
                continue;
            }

            int kind = Marshal.ReadInt32(eventBuffer, 36);
            if (kind is RawButtonPress or RawButtonRelease)
            {
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                int detail = Marshal.ReadInt32(data, 56);
                int index = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (index >= 0)
                {
                    bool press = kind == RawButtonPress;
                    if (press)
                    {
                        pressed[index]++;
                    }

                    down[index] = press;
                }
            }

            XFreeEventData(display, eventBuffer);
        }
    }

    /// <summary>Presses counted since the last take of this button (0 left, 1 right, 2 middle).</summary>
    public int Take(int button)
    {
        int count = pressed[button];
        pressed[button] = 0;
        return count;
    }

    /// <summary>Whether the button is down after the last drained event.</summary>
    public bool IsDown(int button) => down[button];

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            display = IntPtr.Zero;
            Marshal.FreeHGlobal(eventBuffer);
        }
    }

    private static unsafe void SelectRawPresses(IntPtr display)
    {
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
        {
            bits[i] = 0;
        }

        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = (IntPtr)bits };
        XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
        XFlush(display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
}
