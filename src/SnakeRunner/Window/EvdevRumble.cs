using System.Buffers.Binary;
using System.Runtime.InteropServices;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// A gamepad's rumble through Linux's force-feedback interface: the pad's event device takes one
/// rumble effect, uploaded again with each request's length, and plays it. raylib's GLFW backend has
/// no rumble and no SDL binding is to be had, but the kernel drives every pad's motors the same way.
/// </summary>
internal sealed partial class EvdevRumble : IRumbleMotor, IDisposable
{
    public const string DeviceFolder = "/dev/input";

    private const int EvKey = 0x01;
    private const int EvFf = 0x15;
    private const int FfRumble = 0x50;
    private const int BtnGamepad = 0x130;
    private const int ORdWr = 2;

    /// <summary>The size of the kernel's struct ff_effect on a 64-bit system.</summary>
    public const int EffectSize = 48;

    private readonly int _fd;
    private short _effect = -1;

    private EvdevRumble(int fd, string name)
    {
        _fd = fd;
        Name = name;
    }

    public string Name { get; }

    /// <summary>The first gamepad in <paramref name="folder"/> whose device takes rumble effects, or none (no pad, no rumble, no permission).</summary>
    public static EvdevRumble? Find(string folder = DeviceFolder)
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(folder))
            return null;
        foreach (string device in Directory.EnumerateFiles(folder, "event*").Order(StringComparer.Ordinal))
        {
            int fd = open(device, ORdWr);
            if (fd < 0)
                continue;
            if (IsRumblePad(fd))
                return new EvdevRumble(fd, DeviceName(fd) ?? Path.GetFileName(device));
            _ = close(fd);
        }
        return null;
    }

    /// <summary>Whether bit <paramref name="bit"/> is set in a kernel capability bit mask (little-endian words, as the kernel writes them).</summary>
    public static bool HasBit(ReadOnlySpan<byte> mask, int bit) => bit / 8 < mask.Length && (mask[bit / 8] & (1 << (bit % 8))) != 0;

    /// <summary>The kernel's struct ff_effect for a rumble of both motors for <paramref name="milliseconds"/>.</summary>
    public static byte[] RumbleEffect(short id, int milliseconds, ushort strong, ushort weak)
    {
        var effect = new byte[EffectSize];
        Span<byte> e = effect;
        BinaryPrimitives.WriteUInt16LittleEndian(e, FfRumble);
        BinaryPrimitives.WriteInt16LittleEndian(e[2..], id);
        // Replay: the length, then no delay; the union of effect kinds starts 8-byte aligned at 16.
        BinaryPrimitives.WriteUInt16LittleEndian(e[10..], (ushort)Math.Clamp(milliseconds, 0, ushort.MaxValue));
        BinaryPrimitives.WriteUInt16LittleEndian(e[16..], strong);
        BinaryPrimitives.WriteUInt16LittleEndian(e[18..], weak);
        return effect;
    }

    public void Rumble(int milliseconds)
    {
        byte[] effect = RumbleEffect(_effect, milliseconds, strong: 0xC000, weak: 0x8000);
        if (ioctl(_fd, Iow(0x80, EffectSize), effect) < 0)
            return;
        _effect = BinaryPrimitives.ReadInt16LittleEndian(effect.AsSpan(2));
        // struct input_event: a time the kernel ignores here, then type, code and value.
        var play = new byte[24];
        BinaryPrimitives.WriteUInt16LittleEndian(play.AsSpan(16), EvFf);
        BinaryPrimitives.WriteUInt16LittleEndian(play.AsSpan(18), (ushort)_effect);
        BinaryPrimitives.WriteInt32LittleEndian(play.AsSpan(20), 1);
        _ = write(_fd, play, play.Length);
    }

    public void Dispose() => _ = close(_fd);

    private static bool IsRumblePad(int fd)
    {
        var keys = new byte[(BtnGamepad / 8) + 8];
        var effects = new byte[16];
        return ioctl(fd, Ior(0x20 + EvKey, keys.Length), keys) >= 0 && HasBit(keys, BtnGamepad)
            && ioctl(fd, Ior(0x20 + EvFf, effects.Length), effects) >= 0 && HasBit(effects, FfRumble);
    }

    private static string? DeviceName(int fd)
    {
        var name = new byte[128];
        int length = ioctl(fd, Ior(0x06, name.Length), name);
        return length > 0 ? System.Text.Encoding.UTF8.GetString(name, 0, Array.IndexOf(name, (byte)0) is >= 0 and var end ? end : length) : null;
    }

    // The kernel's _IOR and _IOW for the 'E' (event device) requests.
    private static nuint Ior(int number, int size) => (nuint)((2u << 30) | ((uint)size << 16) | ('E' << 8) | (uint)number);

    private static nuint Iow(int number, int size) => (nuint)((1u << 30) | ((uint)size << 16) | ('E' << 8) | (uint)number);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int ioctl(int fd, nuint request, byte[] argument);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int fd, byte[] buffer, nint count);
}
