/*
 * Checks EvdevRumble without a gamepad: a temporary folder serves as the device folder, a byte
 * array as the capability mask, and the built effect is read back at fixed offsets.
 */
using System.Buffers.Binary;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

/// <summary>The gamepad rumble through Linux's force-feedback devices: finding a pad, reading its capabilities, the effect handed to the kernel.</summary>
public sealed class RumbleTests
{
    [Fact]
    public void No_pad_means_no_motor()
    {
        // A plain file named like a device and a missing folder must both give null rather than
        // throw.
        using var empty = new TempDir();
        File.WriteAllText(Path.Combine(empty.Path, "event0"), "not a device");
        Assert.Null(EvdevRumble.Find(empty.Path));
        Assert.Null(EvdevRumble.Find(Path.Combine(empty.Path, "missing")));
    }

    [Theory]
    [InlineData(0x50, true)]
    [InlineData(0x51, false)]
    [InlineData(0x130, true)]
    [InlineData(0x800, false)]
    public void A_capability_bit_is_read_from_the_kernels_mask(int bit, bool set)
    {
        // Bit n is bit n % 8 of byte n / 8, so 0x130 is bit 0 of byte 38. The 40 bytes end at bit
        // 319; 0x800 lies beyond them and must read as unset.
        var mask = new byte[40];
        mask[0x50 / 8] |= 1 << (0x50 % 8);
        mask[0x130 / 8] |= 1 << (0x130 % 8);
        Assert.Equal(set, EvdevRumble.HasBit(mask, bit));
    }

    [Fact]
    public void The_rumble_effect_is_laid_out_as_the_kernels_struct()
    {
        // The duration 100 belongs at offset 10; the two strengths start at 16, after two bytes of
        // padding at 14.
        byte[] effect = EvdevRumble.RumbleEffect(-1, 100, strong: 0xC000, weak: 0x8000);
        Assert.Equal(EvdevRumble.EffectSize, effect.Length);
        Assert.Equal(0x50, BinaryPrimitives.ReadUInt16LittleEndian(effect));
        Assert.Equal(-1, BinaryPrimitives.ReadInt16LittleEndian(effect.AsSpan(2)));
        Assert.Equal(100, BinaryPrimitives.ReadUInt16LittleEndian(effect.AsSpan(10)));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(effect.AsSpan(12)));
        Assert.Equal(0xC000, BinaryPrimitives.ReadUInt16LittleEndian(effect.AsSpan(16)));
        Assert.Equal(0x8000, BinaryPrimitives.ReadUInt16LittleEndian(effect.AsSpan(18)));
    }
}
