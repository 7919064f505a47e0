using System.Runtime.InteropServices;

namespace Kelm.Engine.Raylib;

/// <summary>
/// Every press and release of the mouse's buttons, in order, from the X server's raw input. The window library keeps
/// only the buttons' state at each poll, so a click that begins and ends between two polls would be lost; at a low
/// frame rate that is an ordinary click. Where there is no X server, or it lacks raw input, this reports nothing.
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    public const int Left = 1;
    public const int Right = 3;

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    // An XEvent is a union of 24 longs; a generic event's cookie and a raw event's button lie at these offsets on 64 bits.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly nint mDisplay;
    private readonly int mOpcode;
    private readonly delegate* unmanaged[Cdecl]<nint, int> mPending;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> mNextEvent;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> mGetEventData;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, void> mFreeEventData;
    private readonly delegate* unmanaged[Cdecl]<nint, int> mCloseDisplay;

    private RawButtons(nint x11, nint display, int opcode)
    {
        (mDisplay, mOpcode) = (display, opcode);
        mPending = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        mNextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        mGetEventData = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        mFreeEventData = (delegate* unmanaged[Cdecl]<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        mCloseDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A connection of its own to the window's display, or none where raw input cannot be had.</summary>
    public static RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            return null;
        }

        if (!NativeLibrary.TryLoad(X11, out var x11) || !NativeLibrary.TryLoad(Xi, out var xi))
        {
            return null;
        }

        try
        {
            return Connect(x11, xi);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static RawButtons? Connect(nint x11, nint xi)
    {
        var openDisplay = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var display = openDisplay(0);
        if (display == 0)
        {
            return null;
        }

        var buttons = Select(x11, xi, display);
        if (buttons is null)
        {
            ((delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
        }

        return buttons;
    }

    private static RawButtons? Select(nint x11, nint xi, nint display)
    {
        var queryExtension = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)
            NativeLibrary.GetExport(x11, "XQueryExtension");
        var rootWindow = (delegate* unmanaged[Cdecl]<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        var queryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)
            NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged[Cdecl]<nint, nuint, EventMask*, int, int>)
            NativeLibrary.GetExport(xi, "XISelectEvents");

        int opcode,
            firstEvent,
            firstError;
        var name = "XInputExtension\0"u8;
        fixed (byte* text = name)
        {
            if (queryExtension(display, text, &opcode, &firstEvent, &firstError) == 0)
            {
                return null;
            }
        }
        // From 2.1 on the server sends raw events whichever window holds the pointer.
        int major = 2,
            minor = 2;
        if (queryVersion(display, &major, &minor) != 0 || (major, minor) is not ((2, >= 1) or (> 2, _)))
        {
            return null;
        }

        var bits = stackalloc byte[4];
        bits[RawButtonPress / 8] |= 1 << (RawButtonPress % 8);
        bits[RawButtonRelease / 8] |= 1 << (RawButtonRelease % 8);
        var mask = new EventMask
        {
            DeviceId = AllMasterDevices,
            Length = 4,
            Bits = bits,
        };
        if (selectEvents(display, rootWindow(display), &mask, 1) != 0)
        {
            return null;
        }

        flush(display);
        return new(x11, display, opcode);
    }

    /// <summary>Adds the buttons pressed (true) and released (false) since the last call, in order.</summary>
    public void Drain(List<(int Button, bool IsDown)> changes)
    {
        var buffer = stackalloc byte[EventSize];
        while (mPending(mDisplay) > 0)
        {
            mNextEvent(mDisplay, buffer);
            if (*(int*)buffer != GenericEvent || *(int*)(buffer + CookieExtension) != mOpcode)
            {
                continue;
            }

            if (mGetEventData(mDisplay, buffer) == 0)
            {
                continue;
            }

            var type = *(int*)(buffer + CookieType);
            var data = *(byte**)(buffer + CookieData);
            if (type is RawButtonPress or RawButtonRelease && data is not null)
            {
                changes.Add((*(int*)(data + RawDetail), type == RawButtonPress));
            }

            mFreeEventData(mDisplay, buffer);
        }
    }

    public void Dispose() => mCloseDisplay(mDisplay);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }
}
