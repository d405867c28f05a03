/*
 * Checks the JSON text that ValueDocument makes from ordered maps, with most of the care given to
 * floats. Fixed examples pin the exact spelling, a random run through SingleFloatConverter checks
 * that the text parses back to the same float, and the remaining tests cover member order,
 * escaping and refused types.
 */
using KPL.GameEventProto;

namespace SnakeRunner.Telemetry.Tests;

public class ValueDocumentTests
{
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(-0f, "-0.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(1.0000001f, "1.00000012")]
    [InlineData(12f, "12.0")]
    [InlineData(652.25f, "652.25")]
    [InlineData(-3.5f, "-3.5")]
    [InlineData(1234567f, "1234567.0")]
    [InlineData(1e7f, "1E+07")]
    [InlineData(12345678f, "12345678.0")]
    [InlineData(123456789f, "123456792.0")]
    [InlineData(1.5e9f, "1.5E+09")]
    [InlineData(float.MaxValue, "3.40282347E+38")]
    [InlineData(float.Epsilon, "1.401298E-45")]
    public void FloatsUseSevenThenNineSignificantDigits(float value, string expected)
    {
        // Seven digits are kept when they read back exactly, as with 0.1. For 1.0000001f they
        // would give 1, so nine are used: 1.00000012. Text without a point or exponent gains ".0",
        // as in 12.0.
        Assert.Equal("{\"v\":" + expected + "}", ValueDocument.ToJson(new() { ["v"] = value }));
    }

    [Fact]
    public void FloatsThatNeedNineDigitsReadBackExactly()
    {
        var random = new Random(5);
        for (int i = 0; i < 20_000; i++)
        {
            // Next never returns a negative number, so the sign bit is clear and only non-negative
            // floats are tried. The fixed seed repeats the same values in each run.
            float value = BitConverter.Int32BitsToSingle(random.Next());
            // Some bit patterns are infinity or NaN, which the round trip doesn't cover.
            if (!float.IsFinite(value))
                continue;
            string text = SingleFloatConverter.Format(value);
            Assert.Equal(value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void MembersKeepTheirOrderAndEveryKindHasItsForm()
    {
        // The names are deliberately out of alphabetical order, in the nested map too, so sorting
        // would be noticed.
        var document = new OrderedDictionary<string, object?>
        {
            ["zeta"] = 3,
            ["alpha"] = true,
            ["no"] = false,
            ["text"] = "a \"b\" \\ \n\u0001\u0085\u2028\u2029 é",
            ["missing"] = null,
            ["nested"] = new OrderedDictionary<string, object?> { ["y"] = 0.5f, ["x"] = -7 },
            ["fps"] = 30f,
        };

        // Control characters and the two Unicode line separators are escaped, while é stays as it
        // is.
        Assert.Equal(
            "{\"zeta\":3,\"alpha\":true,\"no\":false,\"text\":\"a \\\"b\\\" \\\\ \\n\\u0001\\u0085\\u2028\\u2029 é\",\"missing\":null,\"nested\":{\"y\":0.5,\"x\":-7},\"fps\":30.0}",
            ValueDocument.ToJson(document));
    }

    [Fact]
    public void AValueOfAnotherKindIsRefusedNamingItsMember()
    {
        // The bad value sits one level down, so the message must name the inner member "when" and
        // not "value".
        var document = new OrderedDictionary<string, object?>
        {
            ["level_id"] = 2,
            ["value"] = new OrderedDictionary<string, object?> { ["when"] = DateTime.UnixEpoch },
        };

        var refused = Assert.Throws<ArgumentException>(() => ValueDocument.ToJson(document));

        Assert.Contains("The member when holds a DateTime", refused.Message);
    }
}
