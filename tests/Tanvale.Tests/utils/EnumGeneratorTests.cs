/*
 * Checks that EnumGenerator hands out the values of an enum one after another in ascending order,
 * starting again after the last. Listing the values with foreach or LINQ must leave the position
 * of GetNext alone.
 */
using Tanvale.Menu.Settings;
using Tanvale.Utils;

namespace Tanvale.Tests.Utils;

public class EnumGeneratorTests
{
    /// <summary>
    /// Declared out of order and with a negative value on purpose: Enum.GetValues sorts by unsigned
    /// value and would put -3 last.
    /// </summary>
    enum Scrambled { High = 5, Low = -3, Middle = 2 }

    [Fact]
    public void SoundStatesAlternateFromOn()
    {
        var gen = new EnumGenerator<SoundState>();
        var got = Enumerable.Range(0, 5).Select(_ => gen.GetNext()).ToArray();
        Assert.Equal(new[] { SoundState.On, SoundState.Off, SoundState.On, SoundState.Off, SoundState.On }, got);
    }

    [Fact]
    public void ValuesComeInAscendingOrderAndWrapAround()
    {
        var gen = new EnumGenerator<Scrambled>();
        Assert.Equal(new[] { Scrambled.Low, Scrambled.Middle, Scrambled.High }, gen.GetEnumValues());

        var got = Enumerable.Range(0, 4).Select(_ => gen.GetNext()).ToArray();
        Assert.Equal(new[] { Scrambled.Low, Scrambled.Middle, Scrambled.High, Scrambled.Low }, got);
    }

    [Fact]
    public void EnumeratingDoesNotMoveTheCycle()
    {
        var gen = new EnumGenerator<Scrambled>();
        Assert.Equal(Scrambled.Low, gen.GetNext());
        // Count and ToArray both run through the whole sequence between two GetNext calls, yet the
        // next value is still Middle.
        Assert.Equal(3, gen.Count());
        Assert.Equal(new[] { Scrambled.Low, Scrambled.Middle, Scrambled.High }, gen.ToArray());
        Assert.Equal(Scrambled.Middle, gen.GetNext());
    }
}
