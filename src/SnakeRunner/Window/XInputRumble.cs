using System.Runtime.InteropServices;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// A gamepad's rumble on Windows through XInput, which every Xbox-style pad speaks: both motors on,
/// and off again once the request's time is up.
/// </summary>
internal sealed partial class XInputRumble : IRumbleMotor, IDisposable
{
    private readonly Timer _stop;

    private XInputRumble()
    {
        _stop = new Timer(_ => Set(0, 0));
    }

    public string Name => "XInput pad 1";

    /// <summary>The first XInput pad, or none when there is none (or no XInput).</summary>
    public static XInputRumble? Find()
    {
        if (!OperatingSystem.IsWindows())
            return null;
        try
        {
            Span<byte> state = stackalloc byte[16];
            return XInputGetState(0, ref MemoryMarshal.GetReference(state)) == 0 ? new XInputRumble() : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Rumble(int milliseconds)
    {
        Set(0xC000, 0x8000);
        _stop.Change(milliseconds, Timeout.Infinite);
    }

    public void Dispose()
    {
        _stop.Dispose();
        Set(0, 0);
    }

    private static void Set(ushort left, ushort right)
    {
        var vibration = new XInputVibration { Left = left, Right = right };
        _ = XInputSetState(0, ref vibration);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XInputVibration
    {
        public ushort Left;
        public ushort Right;
    }

    [LibraryImport("xinput1_4.dll")]
    private static partial uint XInputGetState(uint user, ref byte state);

    [LibraryImport("xinput1_4.dll")]
    private static partial uint XInputSetState(uint user, ref XInputVibration vibration);
}
