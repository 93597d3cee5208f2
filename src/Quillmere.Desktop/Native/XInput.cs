using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Native;

/// <summary>The X input extension's library (libXi): raw button events, which reach every client that asks.</summary>
internal static unsafe partial class XInput
{
    private const string Library = "libXi.so.6";

    public const int AllMasterDevices = 1;
    public const int RawButtonPress = 15;
    public const int RawButtonRelease = 16;

    /// <summary>Success (0) when the server speaks at least the asked version.</summary>
    [LibraryImport(Library, EntryPoint = "XIQueryVersion")]
    public static partial int QueryVersion(XDisplay display, ref int major, ref int minor);

    /// <summary>Success (0) when the selection was queued.</summary>
    [LibraryImport(Library, EntryPoint = "XISelectEvents")]
    public static partial int SelectEvents(XDisplay display, ulong window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    public struct EventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }
}
